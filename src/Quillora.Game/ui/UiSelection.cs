namespace Quillora.Game.Ui;

/// <summary>The gamepad cursor: selecting a widget, and optionally telling its button.</summary>
public static class UiSelection
{
    /// <summary>Makes the widget the selected one; with tellButton its button selects itself too.</summary>
    public static void Select(SceneObject? widget, bool tellButton)
    {
        EventSystem.SetSelected(widget);
        if (tellButton && widget != null) widget.GetComponent<Selectable>()?.Select();
    }
}
