using System.Globalization;

namespace Quillora.Game.Ui;

/// <summary>
/// The keys bound to each action now: two slots an action, read from the store under keys of
/// its own ("input.key.pause.1"), apart from the game state's, and handed to the engine as its
/// named axes and buttons. The pad slots are the button mapping's own fields.
/// </summary>
public sealed class ActionMap
{
    public const string KeyPrefix = "input.key.";
    public const string PadFacesKey = "input.padfaces";
    public const int Slots = 2;

    static readonly PerEngine<ActionMap> slot = new(static () => new ActionMap().Loaded());

    /// <summary>This engine's map, read from the store and given to the engine on first use.</summary>
    public static ActionMap current => slot.Value;

    readonly KeyCode[] keys = new KeyCode[Actions.Table.Length * Slots];
    /// <summary>Changes whenever a binding or the chosen pad faces do, so prompts know to write again.</summary>
    public int version { get; private set; }
    /// <summary>The pad faces chosen in the settings; null follows the pad's name.</summary>
    public PadFamily? chosenFamily { get; private set; }

    public static string StoreKey(ActionRow row, int slot) => KeyPrefix + row.id + "." + (slot + 1).ToString(CultureInfo.InvariantCulture);

    public KeyCode Key(GameAction action, int slot) => keys[(int)action * Slots + slot];

    void Set(GameAction action, int slot, KeyCode key) => keys[(int)action * Slots + slot] = key;

    /// <summary>Both slots, the empty ones left out.</summary>
    public IEnumerable<KeyCode> KeysOf(GameAction action)
    {
        for (int s = 0; s < Slots; s++) if (Key(action, s) != KeyCode.None) yield return Key(action, s);
    }

    // ---- reading ----

    public bool Down(GameAction action) => Pressed(action, down: true);

    public bool Held(GameAction action) => Pressed(action, down: false);

    bool Pressed(GameAction action, bool down)
    {
        var row = Actions.Row(action);
        if (!row.rebindable) return down ? Input.GetKeyDown(PadField(row.padSlot)) : Input.GetKey(PadField(row.padSlot));
        for (int s = 0; s < Slots; s++)
        {
            var k = Key(action, s);
            if (k != KeyCode.None && (Is(k, down) || Is(Twin(k), down))) return true;
        }
        return row.pad != KeyCode.None && Is(row.pad, down);
    }

    static bool Is(KeyCode k, bool down) => down ? Input.GetKeyDown(k) : Input.GetKey(k);

    /// <summary>The mapping's key name of a pad slot; "" (never pressed) without a mapping.</summary>
    public static string PadField(int padSlot)
    {
        var m = Input_Manager.instance;
        if (!Alive.Is(m)) return "";
        return padSlot switch
        {
            1 => m.AcceptButton,
            2 => m.CancelButton,
            3 => m.altRightButton,
            4 => m.altLeftButton,
            _ => "",
        };
    }

    /// <summary>The keypad's Enter is the same key as Enter to a player.</summary>
    static KeyCode Twin(KeyCode k) => k == KeyCode.Return ? KeyCode.KeypadEnter : KeyCode.None;

    /// <summary>A key a slot may hold: a keyboard key, not Escape (it always backs out).</summary>
    public static bool Bindable(KeyCode k) =>
        k > KeyCode.None && k < KeyCode.Count && k != Actions.Back && Input.DeviceOf(k) == DeviceKind.Keyboard;

    /// <summary>What a pressed key binds as: the keypad's Enter as Enter.</summary>
    public static KeyCode Normal(KeyCode k) => k == KeyCode.KeypadEnter ? KeyCode.Return : k;

    static bool Share(ActionRow a, ActionRow b) => a.action != b.action && (a.place & b.place) != 0;

    // ---- the engine's named axes and buttons ----

    void Apply()
    {
        Input.BindAxis(EventSystem.HorizontalAxis, With(GameAction.MenuRight), With(GameAction.MenuLeft), StickAxis.LeftX);
        Input.BindAxis(EventSystem.VerticalAxis, With(GameAction.MenuUp), With(GameAction.MenuDown), StickAxis.LeftY);
        Input.BindAxis(Actions.SteerAxis, With(GameAction.SteerRight), With(GameAction.SteerLeft), StickAxis.LeftX);
        var accept = With(GameAction.Accept);
        Input.BindButton(Actions.SubmitButton, accept);
        accept.Remove(Actions.Row(GameAction.Accept).pad);
        // The pad clicks through the mapping's accept button alone, so nothing clicks twice.
        Input.BindButton(Actions.MenuSubmitButton, accept);
        var pause = With(GameAction.Pause);
        if (Actions.Row(GameAction.Pause).escapeToo) pause.Add(Actions.Back);
        Input.BindButton(Actions.PauseButton, pause);
        EventSystem.submitButton = Actions.MenuSubmitButton;
        version++;
    }

    /// <summary>An action's keys, their twins and its fixed pad button.</summary>
    List<KeyCode> With(GameAction action)
    {
        var list = new List<KeyCode>(4);
        foreach (var k in KeysOf(action))
        {
            list.Add(k);
            if (Twin(k) != KeyCode.None) list.Add(Twin(k));
        }
        var pad = Actions.Row(action).pad;
        if (pad != KeyCode.None) list.Add(pad);
        return list;
    }

    // ---- the store ----

    ActionMap Loaded()
    {
        Load();
        return this;
    }

    /// <summary>
    /// Reads each action's slots from the store. An action whose stored keys are unknown, the same
    /// twice, or taken by an action read in the same place goes back to its defaults, with a line
    /// in the log; a default key already taken is left out.
    /// </summary>
    public void Load()
    {
        foreach (var row in Actions.Table)
        {
            var stored = new KeyCode[Slots];
            string? problem = null;
            for (int s = 0; s < Slots; s++)
            {
                string storeKey = StoreKey(row, s);
                if (!row.rebindable || !Prefs.HasKey(storeKey)) { stored[s] = row.DefaultKey(s); continue; }
                int v = Prefs.GetInt(storeKey, -1);
                var k = (KeyCode)v;
                if (v == 0) stored[s] = KeyCode.None;
                else if (Bindable(k) && Normal(k) == k) stored[s] = k;
                else problem ??= "an unknown key (" + v.ToString(CultureInfo.InvariantCulture) + ")";
            }
            if (problem == null && stored[0] != KeyCode.None && stored[0] == stored[1]) problem = "the same key twice";
            if (problem == null)
                for (int s = 0; s < Slots && problem == null; s++)
                    if (TakenBefore(row, stored[s]) is { } other) problem = KeyName(stored[s]) + ", which " + other.caption + " has";
            if (problem != null)
            {
                Log.Info("Keys: " + row.caption + " had " + problem + " stored; it is back on its default keys");
                for (int s = 0; s < Slots; s++) stored[s] = TakenBefore(row, row.DefaultKey(s)) == null ? row.DefaultKey(s) : KeyCode.None;
            }
            for (int s = 0; s < Slots; s++) Set(row.action, s, stored[s]);
        }
        int faces = Prefs.GetInt(PadFacesKey, 0);
        bool known = faces >= 1 && faces <= Enum.GetValues<PadFamily>().Length;
        if (!known && Prefs.HasKey(PadFacesKey))
            Log.Info("Keys: the pad faces stored (" + faces.ToString(CultureInfo.InvariantCulture) + ") are none known; they follow the pad's name");
        chosenFamily = known ? (PadFamily)(faces - 1) : null;
        Apply();
    }

    /// <summary>The action earlier in the table, read in the same place, that holds the key.</summary>
    ActionRow? TakenBefore(ActionRow row, KeyCode key)
    {
        if (key == KeyCode.None) return null;
        foreach (var other in Actions.Table)
        {
            if (other == row) return null;
            if (Share(row, other) && KeysOf(other.action).Contains(key)) return other;
        }
        return null;
    }

    void Store(GameAction action)
    {
        var row = Actions.Row(action);
        for (int s = 0; s < Slots; s++) Prefs.SetInt(StoreKey(row, s), (int)Key(action, s));
    }

    /// <summary>RESET TO DEFAULTS: every action on the table's keys, and the stored bindings gone.</summary>
    public void ResetToDefaults()
    {
        foreach (var row in Actions.Table)
            for (int s = 0; s < Slots; s++)
            {
                Set(row.action, s, row.DefaultKey(s));
                Prefs.DeleteKey(StoreKey(row, s));
            }
        Apply();
    }

    /// <summary>The pad faces to show: a family, or null to follow the pad's name.</summary>
    public void ChooseFamily(PadFamily? family)
    {
        chosenFamily = family;
        if (family == null) Prefs.DeleteKey(PadFacesKey);
        else Prefs.SetInt(PadFacesKey, (int)family.Value + 1);
        version++;
    }

    /// <summary>PAD FACES clicked: the pad's own name, then each family in turn, then the name again.</summary>
    public void NextFamily()
    {
        int next = chosenFamily is { } f ? (int)f + 1 : 0;
        ChooseFamily(next < Enum.GetValues<PadFamily>().Length ? (PadFamily)next : null);
    }

    // ---- rebinding ----

    /// <summary>
    /// Puts a key in an action's slot. A key another action of the same place holds moves here,
    /// and that action takes this slot's old key in its place when nothing else of its place has
    /// it; the move is refused when it would leave an action that has to have a key without one.
    /// </summary>
    public Rebound Rebind(GameAction action, int slot, KeyCode pressed)
    {
        var row = Actions.Row(action);
        var key = Normal(pressed);
        if (!row.rebindable) return Rebound.Refused("The pad's buttons are set in GAMEPAD BUTTONS");
        if (key == Actions.Back) return Rebound.Refused("ESC always backs out: it cannot be bound");
        if (!Bindable(key)) return Rebound.Refused("Only keyboard keys can be bound here");
        var old = Key(action, slot);
        int other = 1 - slot;
        if (old == key) return Rebound.Took(KeyName(key) + " is already " + row.caption + "'s");
        if (Key(action, other) == key)
        {
            Set(action, other, old);
            Set(action, slot, key);
            Store(action);
            Apply();
            return Rebound.Took(row.caption + ": " + KeyName(key) + " moved to this slot");
        }
        var holders = new List<(ActionRow row, int slot)>();
        foreach (var h in Actions.Table)
            if (h.rebindable && Share(row, h))
                for (int s = 0; s < Slots; s++)
                    if (Key(h.action, s) == key) holders.Add((h, s));
        // Work the swap out on a copy first: a refusal leaves everything as it was.
        var before = (KeyCode[])keys.Clone();
        Set(action, slot, key);
        var said = new List<string>();
        bool given = false;
        foreach (var (h, s) in holders)
        {
            bool takesOld = !given && old != KeyCode.None && Key(h.action, 1 - s) != old && !Clashes(h, old);
            Set(h.action, s, takesOld ? old : KeyCode.None);
            given |= takesOld;
            if (!KeysOf(h.action).Any() && !h.optional)
            {
                Array.Copy(before, keys, keys.Length);
                return Rebound.Refused(KeyName(key) + " is " + h.caption + "'s only key: give it another first");
            }
            said.Add(h.caption + (takesOld ? ", which now has " + KeyName(old) : ", which lost it"));
        }
        string line = said.Count == 0 ? row.caption + ": " + KeyName(key) : KeyName(key) + " moved from " + string.Join("; from ", said);
        Store(action);
        foreach (var (h, _) in holders) Store(h.action);
        Apply();
        return Rebound.Took(line);
    }

    /// <summary>Another action read where this one is already has the key.</summary>
    bool Clashes(ActionRow row, KeyCode key)
    {
        foreach (var other in Actions.Table)
            if (other.rebindable && Share(row, other) && KeysOf(other.action).Contains(key)) return true;
        return false;
    }

    // ---- words ----

    /// <summary>A key as a player reads it: "ENTER", "SPACE", "LEFT", "F11", "P"; "—" for none.</summary>
    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.None => "—",
        KeyCode.Return or KeyCode.KeypadEnter => "ENTER",
        KeyCode.Escape => "ESC",
        KeyCode.LeftShift => "L SHIFT",
        KeyCode.RightShift => "R SHIFT",
        KeyCode.LeftControl => "L CTRL",
        KeyCode.RightControl => "R CTRL",
        KeyCode.LeftAlt => "L ALT",
        KeyCode.RightAlt => "R ALT",
        KeyCode.PageUp => "PG UP",
        KeyCode.PageDown => "PG DOWN",
        >= KeyCode.Keypad0 and <= KeyCode.KeypadPlus => "NUM " + KeyNames.NameOf(k)[1..^1],
        _ => KeyNames.NameOf(k).ToUpperInvariant(),
    };

    /// <summary>For the report: each action's keys by their names ("left", "a"), a pad slot's by its stored name.</summary>
    public List<KeyValuePair<string, object>> Report()
    {
        var map = new List<KeyValuePair<string, object>>();
        foreach (var row in Actions.Table)
        {
            var keys = row.rebindable ? KeysOf(row.action).Select(KeyNames.NameOf).ToList() : new List<string> { PadField(row.padSlot) };
            map.Add(new(row.id, keys));
        }
        return map;
    }


    /// <summary>The bindings and the pad faces in the closing report.</summary>
    public static void AddReport()
    {
        ReportFields.Add("bindings", list =>
        {
            list.Add(new("bindings", current.Report()));
            list.Add(new("padFamily", PadFaces.current.ToString()));
            list.Add(new("padFamilyChosen", current.chosenFamily?.ToString()!));
        });
    }
}

/// <summary>What a rebinding did: whether the key was taken, and the line the window shows.</summary>
public readonly record struct Rebound(bool taken, string line)
{
    public static Rebound Took(string line) => new(true, line);
    public static Rebound Refused(string line) => new(false, line);
}
