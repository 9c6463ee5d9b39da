/*
 * Checks how game actions get their keys and how those keys reach the engine and the prompts.
 * Actions.Table holds the defaults, ActionMap.current lays the stored bindings over them, and
 * Rebind changes them under the rule that actions read in the same place share no key. The Input
 * axes and buttons and the Prompts texts then follow the map. Stored values have to be written
 * before a test first touches ActionMap.current; a test that writes them later calls Load to have
 * them read. Pad families are a separate matter, found from the pad's name unless one was chosen.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.MainMenu;

/// <summary>
/// Slots count from 0 in code but from 1 in the store: slot 1 of STEER LEFT is kept under a key
/// ending in "steerleft.2".
/// </summary>
public class KeyBindingTests
{
    // ---- the table ----

    /// <summary>Every action's keys and pad button as the game shipped them before they could be changed.</summary>
    public static TheoryData<GameAction, KeyCode, KeyCode, KeyCode> Defaults => new()
    {
        { GameAction.SteerLeft, KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickButton13 },
        { GameAction.SteerRight, KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickButton11 },
        { GameAction.Accept, KeyCode.Return, KeyCode.Space, KeyCode.JoystickButton0 },
        { GameAction.Cancel, KeyCode.None, KeyCode.None, KeyCode.None },
        { GameAction.Pause, KeyCode.P, KeyCode.None, KeyCode.JoystickButton7 },
        { GameAction.MenuUp, KeyCode.UpArrow, KeyCode.W, KeyCode.JoystickButton10 },
        { GameAction.MenuDown, KeyCode.DownArrow, KeyCode.S, KeyCode.JoystickButton12 },
        { GameAction.MenuLeft, KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickButton13 },
        { GameAction.MenuRight, KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickButton11 },
        { GameAction.FullScreen, KeyCode.F11, KeyCode.None, KeyCode.None },
        { GameAction.PadAccept, KeyCode.None, KeyCode.None, KeyCode.JoystickButton0 },
        { GameAction.PadCancel, KeyCode.None, KeyCode.None, KeyCode.JoystickButton1 },
        { GameAction.PadRight, KeyCode.None, KeyCode.None, KeyCode.JoystickButton5 },
        { GameAction.PadLeft, KeyCode.None, KeyCode.None, KeyCode.JoystickButton4 },
    };

    /// <summary>
    /// Compares the literal defaults with the table row and then with the map, since the map is
    /// what the game reads and it is filled in a step of its own. CANCEL has no key in the table,
    /// although Escape does cancel, as the reads further down show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void Each_action_starts_on_the_keys_and_pad_button_it_always_had(GameAction action, KeyCode key1, KeyCode key2, KeyCode pad)
    {
        using var w = new TestWorld();
        var row = Actions.Row(action);
        Assert.Equal((key1, key2, pad), (row.key1, row.key2, row.pad));
        var map = ActionMap.current;
        Assert.Equal((key1, key2), (map.Key(action, 0), map.Key(action, 1)));
        // The pad's slots are the mapping's own fields, with the defaults the scenes give them.
        if (row.padSlot > 0)
        {
            // The pad's fields belong to the Input_Manager, so a scene with one has to be booted
            // before PadField can answer. The fields hold button names, hence the comparison with
            // NameOf and not with the key code.
            w.Boot("S", () => World.Spawn(new SceneObject("M")).Add(new Input_Manager().WithDefaultMapping()));
            Assert.Equal(KeyNames.NameOf(pad), ActionMap.PadField(row.padSlot));
        }
    }

    /// <summary>What each default key did before the map, as the engine now reads it from the map.</summary>
    public static TheoryData<KeyCode, string, float> Reads => new()
    {
        { KeyCode.RightArrow, "Horizontal", 1f }, { KeyCode.D, "Horizontal", 1f }, { KeyCode.JoystickButton11, "Horizontal", 1f },
        { KeyCode.LeftArrow, "Horizontal", -1f }, { KeyCode.A, "Horizontal", -1f }, { KeyCode.JoystickButton13, "Horizontal", -1f },
        { KeyCode.UpArrow, "Vertical", 1f }, { KeyCode.W, "Vertical", 1f }, { KeyCode.JoystickButton10, "Vertical", 1f },
        { KeyCode.DownArrow, "Vertical", -1f }, { KeyCode.S, "Vertical", -1f }, { KeyCode.JoystickButton12, "Vertical", -1f },
        { KeyCode.RightArrow, Actions.SteerAxis, 1f }, { KeyCode.A, Actions.SteerAxis, -1f }, { KeyCode.JoystickButton13, Actions.SteerAxis, -1f },
        { KeyCode.Return, "Submit", 1f }, { KeyCode.KeypadEnter, "Submit", 1f }, { KeyCode.JoystickButton0, "Submit", 1f },
        { KeyCode.Escape, "Cancel", 1f }, { KeyCode.P, "Cancel", 1f }, { KeyCode.JoystickButton7, "Cancel", 1f },
        { KeyCode.Return, "MenuSubmit", 1f }, { KeyCode.KeypadEnter, "MenuSubmit", 1f }, { KeyCode.Space, "MenuSubmit", 1f },
        { KeyCode.JoystickButton0, "MenuSubmit", 0f }, { KeyCode.JoystickButton1, "Cancel", 0f }, { KeyCode.Q, "Horizontal", 0f },
    };

    /// <summary>
    /// Each case holds one key for one step with nothing stored. The rows that expect 0 matter as
    /// much as the others: the pad's button 0 gives "Submit" but not "MenuSubmit", and its button 1
    /// does not give "Cancel".
    /// </summary>
    [Theory]
    [MemberData(nameof(Reads))]
    public void The_engine_reads_the_default_keys_as_before(KeyCode key, string name, float value)
    {
        using var w = new TestWorld();
        w.Boot("S", () => World.Spawn(new SceneObject("M")).Add(new Input_Manager().WithDefaultMapping()));
        w.input.Hold(key);
        w.Step();
        // Buttons and axes are brought to one number so that a single table serves both. The three
        // named here count as 1 in the step the key goes down and otherwise 0; the rest are axes
        // that give -1, 0 or 1.
        float read = name is "Submit" or "Cancel" or "MenuSubmit" ? (Input.GetButtonDown(name) ? 1f : 0f) : Input.GetAxisRaw(name);
        Assert.Equal(value, read);
    }

    // ---- the store ----

    [Fact]
    public void Bindings_go_through_the_store_under_keys_of_their_own_and_come_back_at_the_next_start()
    {
        string dir = Directory.CreateTempSubdirectory("keys").FullName;
        string file = Path.Combine(dir, Prefs.FileName);
        try
        {
            // This world is disposed at the end of the block, before the file is read and before
            // the second world opens it.
            using (new TestWorld())
            {
                // The store has to be opened before ActionMap.current is touched, since the map
                // takes its bindings from whatever store is open then.
                Prefs.Open(file);
                var map = ActionMap.current;
                Assert.True(map.Rebind(GameAction.SteerLeft, 1, KeyCode.J).taken);
                Assert.True(map.Rebind(GameAction.Pause, 1, KeyCode.Backspace).taken);
                map.ChooseFamily(PadFamily.PlayStation);
                Prefs.Save();
            }
            var text = File.ReadAllText(file);
            // The file is searched for the key's name, so a binding kept only in memory would not
            // pass.
            Assert.Contains(ActionMap.KeyPrefix + "steerleft.2", text);
            Assert.Contains(ActionMap.PadFacesKey, text);

            // Declared inside the try, so this world is disposed before the finally block deletes
            // the folder that holds its store.
            using var w = new TestWorld();
            Prefs.Open(file);
            var back = ActionMap.current;
            Assert.Equal(new[] { KeyCode.LeftArrow, KeyCode.J }, back.KeysOf(GameAction.SteerLeft));
            Assert.Equal(new[] { KeyCode.P, KeyCode.Backspace }, back.KeysOf(GameAction.Pause));
            Assert.Equal(PadFamily.PlayStation, back.chosenFamily);
            // The engine steers on the key that came back, and no longer on the one it replaced.
            w.Boot("S", () => World.Spawn(new SceneObject("M")).Add(new Input_Manager().WithDefaultMapping()));
            w.input.Hold(KeyCode.J);
            w.Step();
            Assert.Equal(-1f, Input.GetAxisRaw(Actions.SteerAxis));
            // J has to be let go first; otherwise it would still steer and hide whether A does.
            w.input.ReleaseAll();
            w.input.Hold(KeyCode.A);
            w.Step();
            Assert.Equal(0f, Input.GetAxisRaw(Actions.SteerAxis));

            back.ResetToDefaults();
            Assert.Equal(new[] { KeyCode.LeftArrow, KeyCode.A }, back.KeysOf(GameAction.SteerLeft));
            // Going back to the defaults removes the stored keys and does not write the defaults
            // in their place. Every slot of every row is looked up, so one key left behind fails
            // the test.
            Assert.DoesNotContain(Actions.Table, r => Enumerable.Range(0, ActionMap.Slots).Any(s => Prefs.HasKey(ActionMap.StoreKey(r, s))));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Game keys and input settings live in one store, and the "input." prefix is what keeps them
    /// apart.
    /// </summary>
    [Fact]
    public void The_keys_and_the_pad_faces_are_settings_whose_store_keys_no_game_key_shares()
    {
        Assert.StartsWith("input.", GameSettings.Keyboard.key);
        Assert.StartsWith("input.", GameSettings.Faces.key);
        // Collects the public string constants of SaveKeys by reflection, so a constant added
        // there is checked without a change here. IsLiteral keeps const fields and leaves out
        // static readonly ones.
        var gameKeys = typeof(SaveKeys).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        // Guards the next check, which would pass on an empty list if the filter ever found
        // nothing.
        Assert.NotEmpty(gameKeys);
        Assert.DoesNotContain(gameKeys, k => k.StartsWith("input.", StringComparison.Ordinal));
        foreach (var row in Actions.Table)
            for (int s = 0; s < ActionMap.Slots; s++) Assert.StartsWith(ActionMap.KeyPrefix, ActionMap.StoreKey(row, s));
    }

    /// <summary>Stored values a hand, another build or a broken disk may leave, and what each action falls back to.</summary>
    public static TheoryData<string, Action, GameAction, KeyCode[]> Hostile => new()
    {
        { "a number no key has", () => Prefs.SetInt("input.key.pause.1", 9999), GameAction.Pause, new[] { KeyCode.P } },
        { "a negative number", () => Prefs.SetInt("input.key.accept.2", -4), GameAction.Accept, new[] { KeyCode.Return, KeyCode.Space } },
        { "Escape", () => Prefs.SetInt("input.key.cancel.1", (int)KeyCode.Escape), GameAction.Cancel, Array.Empty<KeyCode>() },
        { "a mouse button", () => Prefs.SetInt("input.key.menuup.1", (int)KeyCode.Mouse1), GameAction.MenuUp, new[] { KeyCode.UpArrow, KeyCode.W } },
        { "a pad button", () => Prefs.SetInt("input.key.steerleft.1", (int)KeyCode.JoystickButton3), GameAction.SteerLeft, new[] { KeyCode.LeftArrow, KeyCode.A } },
        { "a float", () => Prefs.SetFloat("input.key.fullscreen.1", 3.5f), GameAction.FullScreen, new[] { KeyCode.F11 } },
        { "the same key twice", () => { Prefs.SetInt("input.key.menudown.1", (int)KeyCode.K); Prefs.SetInt("input.key.menudown.2", (int)KeyCode.K); }, GameAction.MenuDown, new[] { KeyCode.DownArrow, KeyCode.S } },
        { "the accept key on pause", () => Prefs.SetInt("input.key.pause.2", (int)KeyCode.Return), GameAction.Pause, new[] { KeyCode.P } },
        { "full screen on a steering key", () => Prefs.SetInt("input.key.fullscreen.1", (int)KeyCode.D), GameAction.FullScreen, new[] { KeyCode.F11 } },
    };

    /// <summary>
    /// The case writes its bad value first, and the map meets it when ActionMap.current is read. An
    /// action whose stored keys clash goes back to its defaults, while the action it clashed with
    /// keeps its own: with D stored for full screen, full screen returns to F11 and STEER RIGHT
    /// still has D.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_stored_binding_that_cannot_stand_puts_its_action_back_on_its_defaults_with_a_log_line(string what, Action store, GameAction action, KeyCode[] keys)
    {
        using var w = new TestWorld();
        store();
        var map = ActionMap.current;
        // Compared through SequenceEqual so that the failure message can carry the case's
        // description.
        Assert.True(keys.SequenceEqual(map.KeysOf(action)), what);
        Assert.Contains(Log.Recent, l => l.Contains("Keys: " + Actions.Row(action).caption, StringComparison.Ordinal));
        // The others keep theirs, and no two actions read in one place share a key.
        Assert.Equal(new[] { KeyCode.RightArrow, KeyCode.D }, map.KeysOf(GameAction.SteerRight));
        // The place values are bit flags, and a shared bit means that both actions are read in one
        // place. Only such pairs must have no key in common, which is why STEER LEFT and MENU LEFT
        // can both start on LEFT and A.
        foreach (var a in Actions.KeyRows)
            foreach (var b in Actions.KeyRows)
                if (a != b && (a.place & b.place) != 0) Assert.Empty(map.KeysOf(a.action).Intersect(map.KeysOf(b.action)));
    }

    /// <summary>
    /// Zero counts as unknown too, so it does not stand for a family. A null choice leaves the
    /// decision to the pad's name. The log is checked last because reading the map is what brings
    /// up the stored value.
    /// </summary>
    [Theory]
    [InlineData(42)]
    [InlineData(-1)]
    [InlineData(0)]
    public void Unknown_stored_pad_faces_follow_the_pads_name_with_a_log_line(int stored)
    {
        using var w = new TestWorld();
        Prefs.SetInt(ActionMap.PadFacesKey, stored);
        Assert.Null(ActionMap.current.chosenFamily);
        Assert.Contains(Log.Recent, l => l.Contains("Keys: the pad faces stored", StringComparison.Ordinal));
    }

    /// <summary>
    /// Falling back to the defaults does not by itself keep keys apart, because another action may
    /// have taken one of them. PAUSE cannot keep the stored ENTER, which ACCEPT has by default, nor
    /// return to P, which ACCEPT has from the store, so it ends with no key at all.
    /// </summary>
    [Fact]
    public void A_default_key_already_taken_by_a_stored_one_is_left_out_rather_than_shared()
    {
        using var w = new TestWorld();
        // Accept, read before pause, keeps P; pause's stored keys clash, and its default P is taken.
        Prefs.SetInt("input.key.accept.2", (int)KeyCode.P);
        Prefs.SetInt("input.key.pause.1", (int)KeyCode.Return);
        var map = ActionMap.current;
        Assert.Equal(new[] { KeyCode.Return, KeyCode.P }, map.KeysOf(GameAction.Accept));
        Assert.Empty(map.KeysOf(GameAction.Pause));
    }

    // ---- conflicts ----

    public static TheoryData<GameAction, int, KeyCode, string, GameAction, KeyCode[]> Swaps => new()
    {
        // W leaves MENU UP, which takes accept's old second key.
        { GameAction.Accept, 1, KeyCode.W, "W moved from MENU UP, which now has SPACE", GameAction.MenuUp, new[] { KeyCode.UpArrow, KeyCode.Space } },
        // P leaves PAUSE, which had nothing else: it has Escape still.
        { GameAction.FullScreen, 0, KeyCode.P, "P moved from PAUSE, which now has F11", GameAction.Pause, new[] { KeyCode.F11 } },
        // Steering and the menus are read apart: both may have the arrows.
        { GameAction.SteerLeft, 1, KeyCode.DownArrow, "STEER LEFT: DOWN", GameAction.MenuDown, new[] { KeyCode.DownArrow, KeyCode.S } },
        // The keypad's Enter is Enter.
        { GameAction.MenuUp, 1, KeyCode.KeypadEnter, "ENTER moved from ACCEPT, which now has W", GameAction.Accept, new[] { KeyCode.W, KeyCode.Space } },
        // The marks and the keypad bind as any key.
        { GameAction.SteerLeft, 0, KeyCode.Comma, "STEER LEFT: ,", GameAction.SteerLeft, new[] { KeyCode.Comma, KeyCode.A } },
        { GameAction.Pause, 1, KeyCode.Keypad5, "PAUSE: NUM 5", GameAction.Pause, new[] { KeyCode.P, KeyCode.Keypad5 } },
        // Within one action the two slots change places.
        { GameAction.SteerRight, 0, KeyCode.D, "STEER RIGHT: D moved to this slot", GameAction.SteerRight, new[] { KeyCode.D, KeyCode.RightArrow } },
    };

    /// <summary>
    /// The action that loses the key gets the old key of the slot being bound, and gets it in the
    /// slot it lost. Binding W to ACCEPT's slot 1 frees SPACE, so MENU UP goes from UP and W to UP
    /// and SPACE.
    /// </summary>
    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_key_in_use_moves_to_the_new_action_and_the_line_says_which_action_lost_it(GameAction action, int slot, KeyCode key, string line, GameAction other, KeyCode[] otherKeys)
    {
        using var w = new TestWorld();
        var map = ActionMap.current;
        var r = map.Rebind(action, slot, key);
        Assert.True(r.taken);
        Assert.Equal(line, r.line);
        // Compared after Normal, because the map stores the keypad's Enter as the main one. In
        // that case MENU UP gives up W, and ACCEPT takes it in the slot where ENTER was.
        Assert.Equal(ActionMap.Normal(key), map.Key(action, slot));
        Assert.Equal(otherKeys, map.KeysOf(other));
    }

    /// <summary>
    /// The second column prepares the map before the attempt and does nothing in most cases. The
    /// last one stores 0, no key, in two slots; it has to call Load because the map was already
    /// read by then.
    /// </summary>
    public static TheoryData<string, Action<ActionMap>, GameAction, int, KeyCode> Refusals => new()
    {
        { "Escape", _ => { }, GameAction.Cancel, 0, KeyCode.Escape },
        { "a pad button", _ => { }, GameAction.Accept, 0, KeyCode.JoystickButton2 },
        { "a mouse button", _ => { }, GameAction.Accept, 0, KeyCode.Mouse0 },
        { "a pad slot", _ => { }, GameAction.PadAccept, 0, KeyCode.K },
        // MENU UP would be left without a key: accept has no old key in that slot to give it.
        { "the only key of a needed action", m => { Prefs.SetInt("input.key.accept.2", 0); Prefs.SetInt("input.key.menuup.2", 0); m.Load(); }, GameAction.Accept, 1, KeyCode.UpArrow },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_key_that_cannot_be_bound_is_refused_and_nothing_changes(string what, Action<ActionMap> before, GameAction action, int slot, KeyCode key)
    {
        using var w = new TestWorld();
        var map = ActionMap.current;
        // Runs before the snapshot, so what the preparation changes is not taken for an effect of
        // the refused binding.
        before(map);
        // The keys are copied into arrays, so the snapshot cannot change with the map. It covers
        // every action, because a refusal must also leave alone the action that holds the wanted
        // key.
        var keys = Actions.Table.Select(r => map.KeysOf(r.action).ToArray()).ToArray();
        var r = map.Rebind(action, slot, key);
        Assert.False(r.taken, what);
        // A refusal still has to give a line of text to show.
        Assert.NotEmpty(r.line);
        Assert.Equal(keys, Actions.Table.Select(r => map.KeysOf(r.action).ToArray()).ToArray());
    }

    // ---- pad families ----

    /// <summary>Pad names as the window library reports them on Linux, Windows and macOS.</summary>
    public static TheoryData<string, PadFamily?> PadNames => new()
    {
        { "Xbox 360 Controller", PadFamily.Xbox },
        { "Microsoft X-Box 360 pad", PadFamily.Xbox },
        { "Xbox Wireless Controller", PadFamily.Xbox },
        { "Microsoft Xbox Series S|X Controller", PadFamily.Xbox },
        { "Generic X-Box pad", PadFamily.Xbox },
        { "XInput Gamepad (GLFW)", PadFamily.Xbox },
        { "Logitech Gamepad F310", PadFamily.Xbox },
        { "Steam Virtual Gamepad", PadFamily.Xbox },
        { "Sony Interactive Entertainment Wireless Controller", PadFamily.PlayStation },
        { "Wireless Controller", PadFamily.PlayStation },
        { "DualSense Wireless Controller", PadFamily.PlayStation },
        { "DUALSHOCK 4 Wireless Controller", PadFamily.PlayStation },
        { "Sony PLAYSTATION(R)3 Controller", PadFamily.PlayStation },
        { "PS4 Controller", PadFamily.PlayStation },
        { "Nintendo Switch Pro Controller", PadFamily.Nintendo },
        { "Pro Controller", PadFamily.Nintendo },
        { "Nintendo Co., Ltd. Pro Controller", PadFamily.Nintendo },
        { "8BitDo SN30 Pro", PadFamily.Nintendo },
        { "Joy-Con (L/R)", PadFamily.Nintendo },
        { "Logitech Dual Action", PadFamily.Generic },
        { "USB Gamepad", PadFamily.Generic },
        { "DragonRise Inc.   Generic   USB  Joystick  ", PadFamily.Generic },
        { "", null },
        { "   ", null },
    };

    /// <summary>
    /// No single word settles the family. "Wireless Controller" alone is PlayStation, but "Xbox
    /// Wireless Controller" is Xbox, and of two Logitech pads one is Xbox and the other generic. An
    /// empty or blank name gives null, no pad named, which is not the same as Generic, a pad whose
    /// name says nothing known.
    /// </summary>
    [Theory]
    [MemberData(nameof(PadNames))]
    public void The_pads_family_comes_from_its_name(string name, PadFamily? family) => Assert.Equal(family, PadFaces.Detect(name));

    /// <summary>
    /// The mapped buttons are the same in every row, and only their marks differ. The accept button
    /// is "A BUTTON" on an Xbox pad and "B BUTTON" on a Nintendo pad, because the mapping goes by
    /// position and not by letter.
    /// </summary>
    public static TheoryData<string, string, string, string> Faces => new()
    {
        { "Xbox Wireless Controller", "A BUTTON", "B BUTTON", "RB" },
        { "Nintendo Switch Pro Controller", "B BUTTON", "A BUTTON", "R" },
        { "Wireless Controller", "\u2715 BUTTON", "\u25CB BUTTON", "R1" },
        { "USB Gamepad", "BOTTOM BUTTON", "RIGHT BUTTON", "RIGHT SHOULDER" },
        // No pad named: the window library's own layout, as before.
        { "", "A BUTTON", "B BUTTON", "RB" },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Prompts_name_the_mapped_buttons_by_the_marks_on_the_pad_in_hand(string padName, string accept, string cancel, string right)
    {
        using var w = new TestWorld();
        w.Boot("S", () => World.Spawn(new SceneObject("M")).Add(new Input_Manager().WithDefaultMapping()));
        // The pad is plugged in after the boot and one step is run before the prompts are asked
        // for, so the name has reached the input by then.
        w.input.PlugIn(padName);
        w.Step();
        Assert.Equal(accept + ": go  ·  " + cancel + ": back  ·  " + right, Prompts.Fill("{accept}: go  ·  {cancel}: back  ·  {pad right}", DeviceKind.Gamepad));
        // A family chosen in the settings wins over the name.
        ActionMap.current.ChooseFamily(PadFamily.Generic);
        // No step is needed between the choice and the prompt, and the named pad is still plugged
        // in, so the new text can only come from the chosen family.
        Assert.Equal("BOTTOM BUTTON", Prompts.For(PromptAction.PadAccept));
    }

    /// <summary>
    /// An action's first key names it, so ACCEPT reads ENTER and leaves out SPACE. Steering pairs
    /// its keys by slot: LEFT / RIGHT from the first, A / D from the second. The cancel prompt is
    /// ESC, although the CANCEL row has no key of its own.
    /// </summary>
    [Fact]
    public void Keyboard_prompts_name_the_keys_as_bound_now()
    {
        using var w = new TestWorld();
        w.Boot("S", () => World.Spawn(new SceneObject("M")).Add(new Input_Manager().WithDefaultMapping()));
        const string hint = "{accept}: go  ·  {steer}  ·  {move}  ·  {pause}  ·  {cancel}";
        Assert.Equal("ENTER: go  ·  LEFT / RIGHT OR A / D  ·  ARROWS  ·  P  ·  ESC", Prompts.Fill(hint, DeviceKind.Keyboard));
        // None of the four new keys is a default of another action, so nothing is swapped and only
        // the rebound actions change their text.
        var map = ActionMap.current;
        map.Rebind(GameAction.Accept, 0, KeyCode.K);
        map.Rebind(GameAction.SteerLeft, 1, KeyCode.J);
        map.Rebind(GameAction.MenuUp, 0, KeyCode.I);
        map.Rebind(GameAction.Pause, 0, KeyCode.Backspace);
        Assert.Equal("K: go  ·  LEFT / RIGHT OR J / D  ·  I / LEFT / DOWN / RIGHT  ·  BACKSPACE  ·  ESC", Prompts.Fill(hint, DeviceKind.Keyboard));
    }
}
