namespace Quillora.Game.Ui;

/// <summary>On the sensitivity window: the cursor lands on the button of the current step.</summary>
public class SeeControlHelper : Behaviour
{
    public SceneObject? soft;
    public SceneObject? hard;
    public SceneObject? normal;
    public SceneObject? selectButton;
    public bool change;

    public void ChangeCursor() => change = true;

    protected override void OnEnabled()
    {
        float s = Game_Manager.instance.sensibility;
        selectButton = s > 1f ? soft : s < 1f ? hard : normal;
    }

    protected override void OnFrame()
    {
        if (!change || selectButton == null) return;
        UiSelection.Select(selectButton, true);
        change = false;
    }
}
