namespace Quillora.Game.Ui;

/// <summary>On the control-mode window: the cursor lands on the button of the current mode.</summary>
public class HelperInputs : Behaviour
{
    public SceneObject? gamepad;
    public SceneObject? tilt;
    public SceneObject? touch;
    public SceneObject? selectButton;
    public bool change;

    public void ChangeCursor() => change = true;

    protected override void OnEnabled()
    {
        var state = Game_Manager.instance;
        if (state.GamepadCanvas) selectButton = gamepad;
        else if (state.touchCanvas) selectButton = touch;
        else if (state.tiltCanvas) selectButton = tilt;
    }

    protected override void OnFrame()
    {
        // Without a target the request waits.
        if (!change || selectButton == null) return;
        UiSelection.Select(selectButton, true);
        change = false;
    }
}
