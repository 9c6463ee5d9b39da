namespace Quillora.Game.Unattached;

/// <summary>Puts the cursor on a panel's first widget whenever the panel is shown.</summary>
public class MenuGamePad_Manager : Behaviour
{
    public SceneObject? firstObjectActivated;

    protected override void OnEnabled() => EventSystem.SetSelected(firstObjectActivated);
}
