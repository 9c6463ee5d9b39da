namespace Quillora.Game.Ui;

/// <summary>
/// The mouse wheel on a screen that shows one item of a list at a time (the shop's vehicles, the
/// stages): each notch down is a click on the next arrow, each notch up on the previous one,
/// while no window is over the list.
/// </summary>
public sealed class WheelFlip : Behaviour
{
    public Button? next, previous;
    /// <summary>Whether the list is in front: false while a window covers it.</summary>
    public Func<bool>? inFront;
    float notches;

    protected override void OnFrame()
    {
        float wheel = Input.pointerInside ? Input.scrollWheel : 0f;
        if (wheel == 0f) return;
        if (inFront != null && !inFront()) { notches = 0f; return; }
        // A touchpad sends parts of a notch: they add up to whole ones.
        notches += wheel;
        while (notches <= -1f) { notches += 1f; Click(next); }
        while (notches >= 1f) { notches -= 1f; Click(previous); }
    }

    static void Click(Button? b)
    {
        if (b != null && b.IsInteractable && b.sceneObject.activeInHierarchy) b.onClick.Invoke();
    }
}
