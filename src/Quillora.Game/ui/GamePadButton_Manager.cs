namespace Quillora.Game.Ui;

/// <summary>
/// A screen's gamepad cursor: finds a lost selection again when the stick moves, ticks when the
/// cursor moves, and clicks the selected button on the mapped accept button.
/// </summary>
public class GamePadButton_Manager : Behaviour
{
    public AudioSource? source;
    public AudioClip? sound;
    SceneObject? oldSelected;

    protected override void OnFrame()
    {
        bool stickMoves = Input.GetAxis(EventSystem.HorizontalAxis) != 0f || Input.GetAxis(EventSystem.VerticalAxis) != 0f;
        var selected = EventSystem.selected;
        if (oldSelected != null && selected != null && selected != oldSelected && stickMoves)
            source?.PlayOneShot(sound);

        if (stickMoves && selected == null)
        {
            UiSelection.Select(oldSelected ?? EventSystem.firstSelected, false);
            selected = EventSystem.selected;
        }

        var mapping = Input_Manager.instance;
        // A share making its picture holds the pad's accept too, as it holds the interface's.
        if (selected != null && !mapping.isChanging && !KeyCapture.waiting && !ShareSheet.preparing && Actions.Down(GameAction.PadAccept))
        {
            // Straight to the listeners: a non-interactable button still answers the gamepad, but
            // not in the moment its screen appears.
            var button = selected.GetComponent<Button>();
            if (button != null && button.IsSettled) button.onClick.Invoke();
            selected = EventSystem.selected;
        }

        if (selected != null) oldSelected = selected;
    }
}
