namespace Quillora.Game.Ui;

/// <summary>On a window: once the window stack has opened it, moves the cursor to a fixed widget.</summary>
public class SelectGamepadCursor : Behaviour
{
    public SceneObject? selectButton;
    public bool change;

    public void ChangeCursor() => change = true;

    protected override void OnFrame()
    {
        if (!change) return;
        if (selectButton != null) UiSelection.Select(selectButton, true);
        change = false;
    }
}
