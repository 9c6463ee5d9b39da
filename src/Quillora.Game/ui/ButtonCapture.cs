namespace Quillora.Game.Ui;

// The capture of the next gamepad button for one mapping slot, started from the main menu.
public partial class Input_Manager
{
    /// <summary>Delays, in scaled seconds, before the prompt closes after a capture.</summary>
    public const float PlainCloseDelay = 0.6f, AlternativeCloseDelay = 0.5f;

    static readonly string[] padButtons = PadButtonNames();

    static string[] PadButtonNames()
    {
        var names = new string[20];
        for (int n = 0; n < names.Length; n++) names[n] = KeyNames.JoystickPrefix + n;
        return names;
    }

    protected override void OnFrame()
    {
        if (Actions.PadSlot(index) is not { } slot) return;
        isChanging = true;
        // Without a gamepad a capture would never end: Escape gives up and closes the prompt.
        if (Input.GetKeyDown(Actions.Back))
        {
            index = 0;
            // isChanging holds until the close, so this Escape closes nothing else this frame.
            if (!IsInvoking(nameof(AbortCapture))) Invoke(nameof(AbortCapture), 0f);
            return;
        }
        switch (slot.action)
        {
            case GameAction.PadAccept: AcceptButton = PlainCapture(AcceptButton); break;
            case GameAction.PadCancel: CancelButton = PlainCapture(CancelButton); break;
            case GameAction.PadRight: AlternativeCapture(right: true); break;
            case GameAction.PadLeft: AlternativeCapture(right: false); break;
        }
    }

    string PlainCapture(string slot)
    {
        for (int n = 0; n < padButtons.Length; n++)
        {
            if (!Input.GetKeyDown(padButtons[n])) continue;
            // Every button down in this frame is taken in turn; the highest stays.
            slot = padButtons[n];
            index = 0;
            ScheduleClose(PlainCloseDelay);
        }
        return slot;
    }

    void AlternativeCapture(bool right)
    {
        for (int n = 0; n < padButtons.Length; n++)
        {
            var name = padButtons[n];
            if (!Input.GetKeyDown(name)) continue;
            if (name == AcceptButton || name == CancelButton)
            {
                Log.Info("Invalid");
                var menu = MenuTools.instance;
                if (Alive.Is(menu)) menu.alreadyInUseCanvas?.SetActive(true);
                return;
            }
            if (right)
            {
                altRightButton = name;
                if (altLeftButton == name) altLeftButton = "";
            }
            else
            {
                altLeftButton = name;
                if (altRightButton == name) altRightButton = "";
            }
            index = 0;
            ScheduleClose(AlternativeCloseDelay);
        }
    }

    // One close per capture: a second one would also shut the window under the prompt.
    void ScheduleClose(float delay)
    {
        if (!IsInvoking(nameof(CloseActual))) Invoke(nameof(CloseActual), delay);
    }

    /// <summary>The delayed close after a capture: the prompt (the menu's top window) goes, and the capture ends.</summary>
    public void CloseActual()
    {
        var menu = MenuTools.instance;
        if (Alive.Is(menu)) menu.CloseActual();
        isChanging = false;
    }

    /// <summary>A capture given up with Escape: closes the prompt if it is on top, and ends the capture.</summary>
    public void AbortCapture()
    {
        var menu = MenuTools.instance;
        if (Alive.Is(menu) && menu.PromptOnTop()) menu.CloseActual();
        isChanging = false;
    }
}
