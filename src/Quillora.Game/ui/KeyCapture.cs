using System.Globalization;

namespace Quillora.Game.Ui;

/// <summary>
/// The KEYBOARD window's wait for a key: a slot chosen, the next keyboard key becomes its key.
/// Escape, either mouse button or the pad's cancel gives up, and so does the countdown running out.
/// While it waits the interface takes no key, so the key pressed binds and clicks nothing.
/// </summary>
public sealed class KeyCapture : Behaviour
{
    /// <summary>Unscaled seconds the wait lasts.</summary>
    public const float Seconds = 5f;
    public const string IdleLine = "A key another action uses moves here, and that action takes the old one";

    static readonly PerEngine<KeyCapture?> active = new();

    /// <summary>
    /// A key is awaited, or the wait ended in this frame: then the key that ended it (Escape
    /// too) is the wait's own and closes no window.
    /// </summary>
    public static bool waiting => active.Value is { } c && Alive.Is(c) && (c.pending != null || c.endedFrame == Clock.frameCount);

    public GameAction? pending { get; private set; }
    public int pendingSlot { get; private set; }
    public float secondsLeft { get; private set; }
    /// <summary>The line under the rows: what the last key did, or how a conflict is settled.</summary>
    public string line { get; private set; } = IdleLine;
    /// <summary>The last key was refused.</summary>
    public bool refused { get; private set; }
    /// <summary>Changes with every change of what the window shows.</summary>
    public int version { get; private set; }

    int startFrame = -1, endedFrame = -1;
    bool eventsBefore;

    public void Begin(GameAction action, int slot)
    {
        if (pending != null) End(line, refused);
        pending = action;
        pendingSlot = slot;
        secondsLeft = Seconds;
        startFrame = Clock.frameCount;
        active.Value = this;
        eventsBefore = EventSystem.enabled;
        EventSystem.enabled = false;
        version++;
    }

    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int countdown => (int)MathF.Ceiling(MathF.Max(0f, secondsLeft));

    public static string WaitLine(GameAction action, int seconds) =>
        "Press a key for " + Actions.Row(action).caption + "  ·  ESC or a click keeps the old one  ·  " + seconds.ToString(CultureInfo.InvariantCulture);

    protected override void OnFrame()
    {
        if (pending is not { } action || Clock.frameCount == startFrame) return;
        if (Actions.EscapeDown() || Input.GetKeyDown(KeyCode.Mouse0) || Actions.Down(GameAction.PadCancel))
        {
            End("Nothing changed", false);
            return;
        }
        int before = countdown;
        secondsLeft -= Clock.unscaledDt;
        if (secondsLeft <= 0f)
        {
            End("No key came: nothing changed", false);
            return;
        }
        var key = KeyDown();
        if (key != KeyCode.None)
        {
            var r = ActionMap.current.Rebind(action, pendingSlot, key);
            End(r.line, !r.taken);
            return;
        }
        if (countdown != before) version++;
    }

    /// <summary>The first keyboard key that went down this frame.</summary>
    static KeyCode KeyDown()
    {
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            if (Input.DeviceOf(k) == DeviceKind.Keyboard && Input.GetKeyDown(k)) return k;
        return KeyCode.None;
    }

    void End(string said, bool wasRefused)
    {
        pending = null;
        line = said;
        refused = wasRefused;
        endedFrame = Clock.frameCount;
        EventSystem.enabled = eventsBefore;
        version++;
    }

    /// <summary>Back to the line that says how conflicts go, as the window opens.</summary>
    public void Clear()
    {
        line = IdleLine;
        refused = false;
        version++;
    }

    protected override void OnDisabled()
    {
        if (pending != null) End(line, refused);
    }
}
