namespace Quillora.Game.Ui;

/// <summary>Everything a player can ask of the game with a key or a button.</summary>
public enum GameAction
{
    SteerLeft, SteerRight, Accept, Cancel, Pause, MenuUp, MenuDown, MenuLeft, MenuRight, FullScreen,
    PadAccept, PadCancel, PadRight, PadLeft,
}

/// <summary>Where an action is read: two actions read in the same place may not share a key.</summary>
[Flags]
public enum ActionPlace { Run = 1, Menus = 2, Everywhere = Run | Menus }

/// <summary>
/// One action: its caption, where it is read, its default keys (two slots), the pad button that
/// always does it, and for a pad slot the mapping's field it names. Escape does some whatever is
/// bound; those and a few others may be left without a key.
/// </summary>
public sealed record ActionRow(GameAction action, string id, string caption, ActionPlace place, KeyCode key1, KeyCode key2, KeyCode pad,
    int padSlot = 0, bool escapeToo = false, bool optional = false)
{
    public bool rebindable => padSlot == 0;
    public KeyCode DefaultKey(int slot) => slot == 0 ? key1 : key2;
}

/// <summary>The game's actions, once: every reader of a key or a button goes through this table.</summary>
public static class Actions
{
    /// <summary>The key that backs out of a menu, whatever is bound: no binding can take it.</summary>
    public const KeyCode Back = KeyCode.Escape;

    /// <summary>The rows, in the order the KEYBOARD window lists them.</summary>
    public static readonly ActionRow[] Table =
    {
        new(GameAction.SteerLeft, "steerleft", "STEER LEFT", ActionPlace.Run, KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickButton13),
        new(GameAction.SteerRight, "steerright", "STEER RIGHT", ActionPlace.Run, KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickButton11),
        new(GameAction.Accept, "accept", "ACCEPT", ActionPlace.Menus, KeyCode.Return, KeyCode.Space, KeyCode.JoystickButton0),
        new(GameAction.Cancel, "cancel", "BACK", ActionPlace.Menus, KeyCode.None, KeyCode.None, KeyCode.None, escapeToo: true, optional: true),
        new(GameAction.Pause, "pause", "PAUSE", ActionPlace.Everywhere, KeyCode.P, KeyCode.None, KeyCode.JoystickButton7, escapeToo: true, optional: true),
        new(GameAction.MenuUp, "menuup", "MENU UP", ActionPlace.Menus, KeyCode.UpArrow, KeyCode.W, KeyCode.JoystickButton10),
        new(GameAction.MenuDown, "menudown", "MENU DOWN", ActionPlace.Menus, KeyCode.DownArrow, KeyCode.S, KeyCode.JoystickButton12),
        new(GameAction.MenuLeft, "menuleft", "MENU LEFT", ActionPlace.Menus, KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickButton13),
        new(GameAction.MenuRight, "menuright", "MENU RIGHT", ActionPlace.Menus, KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickButton11),
        new(GameAction.FullScreen, "fullscreen", "FULL SCREEN", ActionPlace.Everywhere, KeyCode.F11, KeyCode.None, KeyCode.None, optional: true),
        new(GameAction.PadAccept, "padaccept", "ACCEPT", ActionPlace.Menus, KeyCode.None, KeyCode.None, KeyCode.JoystickButton0, padSlot: 1),
        new(GameAction.PadCancel, "padcancel", "CANCEL", ActionPlace.Everywhere, KeyCode.None, KeyCode.None, KeyCode.JoystickButton1, padSlot: 2),
        new(GameAction.PadRight, "padright", "STEER RIGHT", ActionPlace.Run, KeyCode.None, KeyCode.None, KeyCode.JoystickButton5, padSlot: 3),
        new(GameAction.PadLeft, "padleft", "STEER LEFT", ActionPlace.Run, KeyCode.None, KeyCode.None, KeyCode.JoystickButton4, padSlot: 4),
    };

    static readonly ActionRow[] byAction = ByAction();

    static ActionRow[] ByAction()
    {
        var rows = new ActionRow[Enum.GetValues<GameAction>().Length];
        foreach (var row in Table) rows[(int)row.action] = row;
        return rows;
    }

    public static ActionRow Row(GameAction action) => byAction[(int)action];

    /// <summary>The rows the KEYBOARD window offers: every action a key does.</summary>
    public static IEnumerable<ActionRow> KeyRows => Table.Where(r => r.rebindable);

    /// <summary>The pad slot's row: 1 accept, 2 cancel, 3 steer right, 4 steer left.</summary>
    public static ActionRow? PadSlot(int slot)
    {
        // Asked every frame by the capture: a loop, no closure.
        if (slot < 1) return null;
        foreach (var row in Table) if (row.padSlot == slot) return row;
        return null;
    }

    // ---- the named axes and buttons the engine is given ----

    /// <summary>The run's steering axis; the menus move on the event system's own two.</summary>
    public const string SteerAxis = "Steer";
    /// <summary>The run's named buttons: the game-over restart and the pause toggle.</summary>
    public const string SubmitButton = "Submit", PauseButton = "Cancel";
    /// <summary>The keys that click the selected widget.</summary>
    public const string MenuSubmitButton = "MenuSubmit";

    // ---- what the readers ask ----

    public static bool Down(GameAction action) => ActionMap.current.Down(action);

    public static bool Held(GameAction action) => ActionMap.current.Held(action);

    /// <summary>
    /// Back out of a menu: the cancel keys, the pad's cancel slot, Escape and the mouse's right
    /// button, the last two whatever is bound.
    /// </summary>
    public static bool BackDown() => Down(GameAction.PadCancel) || KeyBackDown();

    /// <summary>Back out by key or mouse: the cancel keys, Escape and the right button.</summary>
    public static bool KeyBackDown() => Down(GameAction.Cancel) || EscapeDown();

    /// <summary>Escape or the mouse's right button: the ways out that no binding changes.</summary>
    public static bool EscapeDown() => Input.GetKeyDown(Back) || Input.GetKeyDown(KeyCode.Mouse1);
}
