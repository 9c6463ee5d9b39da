namespace Quillora.Game.Unattached;

/// <summary>Puts the inputs panel back to its first page and the cursor on the menu's home widget.</summary>
public class InputsHelper : Behaviour
{
    public SceneObject? canvasElement;
    public SceneObject? inputsSelector;
    public SceneObject? sensibilitySelector;
    public SceneObject? restartGamepadPosition;

    public void DeactivacteEvent()
    {
        inputsSelector?.SetActive(true);
        sensibilitySelector?.SetActive(false);
        UiSelection.Select(restartGamepadPosition, false);
        canvasElement?.SetActive(false);
    }
}
