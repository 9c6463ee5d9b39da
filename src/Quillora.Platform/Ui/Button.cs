/*
 * Routes pointer clicks and keyboard submits through one guarded Click, which invokes the
 * listeners.
 */
namespace Quillora.Platform;

public sealed class Button : Selectable
{
    public UiEvent onClick = new();

    /// <summary>Runs the click listeners, only when interactable and active.</summary>
    public void Click()
    {
        // EventState checks this before dispatching; direct callers of Click rely on it here.
        if (!IsInteractable) return;
        onClick.Invoke();
    }

    internal override void HandleSubmit() => Click();
    internal override void HandleClick() => Click();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // The clone gets its own event from Copy, replacing the one it arrived with.
        onClick = onClick.Copy();
    }
}
