using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.MainMenu;

/// <summary>The display and motion window off SETTINGS, the stand-in display it drives, and the store behind it.</summary>
[Collection(ProcessWide.Name)]
public class DisplaySettingsTests
{
    /// <summary>
    /// Looked up on every use, so it follows a test that puts a new backend in place. The cast
    /// throws if the backend is anything but the headless one.
    /// </summary>
    static HeadlessDisplay Screen => (HeadlessDisplay)Display.backend;

    /// <summary>
    /// Returns with the display window open and its first row selected; the caller disposes the
    /// scene. The keeper is spawned before the menu, and each click is followed by steps and a
    /// settle so that the next button is ready when it is clicked.
    /// </summary>
    static MainMenuScene OpenDisplayWindow()
    {
        var s = new MainMenuScene(beforeMenu: () =>
        {
            var keeper = new SceneObject("Display");
            keeper.Add(new DisplayKeeper());
            World.Spawn(keeper);
        });
        s.menu.settings.Click();
        s.world.Step(2);
        s.world.Settle();
        s.menu.window.display.Click();
        s.world.Step(2);
        s.world.Settle();
        return s;
    }

    /// <summary>
    /// Reads the label from the row's child named "State". A row without that child, or without a
    /// Text on it, fails here with a null reference instead of an assertion.
    /// </summary>
    static string State(Button b) => b.sceneObject.transform.Find("State")!.sceneObject.GetComponent<Text>()!.text;

    /// <summary>
    /// The third column follows from the defaults: vsync and the ghost start on, so one click
    /// stores 0, while the other switches start off and store 1. The size steps from 1280 to 1600,
    /// and the render scale from AUTO to 100.
    /// </summary>
    public static TheoryData<string, string, int> Rows() => new()
    {
        // row, the key it writes, the value after one click from the defaults
        { "FullScreenSwitch", SaveKeys.FullScreen, 1 },
        { "VsyncSwitch", SaveKeys.Vsync, 0 },
        { "ReducedMotionSwitch", SaveKeys.ReducedMotion, 1 },
        { "HighContrastSwitch", SaveKeys.HighContrast, 1 },
        { "WindowSizeChoice", SaveKeys.WindowWidth, 1600 },
        { "GhostSwitch", SaveKeys.Ghosts, 0 },
        { "RenderScaleChoice", SaveKeys.RenderScale, 100 },
        { "ResumeCountdownSwitch", SaveKeys.ResumeCountdown, 1 },
    };

    /// <summary>
    /// Checks the navigation links in both columns, since a new row has to be linked in by
    /// hand-over: the row above points to it and it points to BACK. The two clicks then show that
    /// the switch goes off and on again.
    /// </summary>
    [Fact]
    public void The_ghost_switch_starts_on_sits_above_back_and_turns_the_ghost_off_under_its_own_key()
    {
        using var s = OpenDisplayWindow();
        var d = s.menu.display;
        Assert.Equal("ON", State(d.ghost));
        Assert.Same(d.ghost, d.highContrast.navigation.selectOnDown);
        Assert.Same(d.back, d.ghost.navigation.selectOnDown);
        // RESUME COUNTDOWN ends the left column, under the window size.
        Assert.Same(d.resumeCountdown, d.size.navigation.selectOnDown);
        Assert.Same(d.back, d.resumeCountdown.navigation.selectOnDown);

        d.ghost.Click();
        s.world.Step();
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(SaveKeys.Ghosts, -1));
        Assert.Equal("OFF", State(d.ghost));
        // The camera setting must not move with the ghost. The fallback is 0, so an absent key
        // passes as well as a stored 0.
        Assert.Equal(0, Prefs.GetInt(SaveKeys.RotateCamera, 0));

        d.ghost.Click();
        s.world.Step();
        Assert.Equal(1, Prefs.GetInt(SaveKeys.Ghosts, -1));
        Assert.Equal("ON", State(d.ghost));
    }

    /// <summary>
    /// Runs once for each entry in Rows, in a fresh scene, so every run begins at the defaults and
    /// exactly one row is clicked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_changes_the_display_and_the_store_at_once_and_a_second_click_goes_on(string row, string key, int afterOne)
    {
        using var s = OpenDisplayWindow();
        var button = s.menu.display.rows[row];
        string before = State(button);
        button.Click();
        s.world.Step();
        Assert.Equal(afterOne, Prefs.GetInt(key, -1));
        Assert.NotEqual(before, State(button));
        // The expected values are worked out from the row's name, so these six checks cover both
        // the change and its limits. For "VsyncSwitch" vsync must be off while the size is still
        // 1280x720 and the scale still AUTO. The ghost and countdown rows have no value here, so
        // for them all six must stay at the defaults.
        Assert.Equal(row == "FullScreenSwitch", Screen.fullScreen);
        Assert.Equal(row != "VsyncSwitch", Screen.vsync);
        Assert.Equal(row == "WindowSizeChoice" ? (1600, 900) : (1280, 720), Screen.windowSize);
        Assert.Equal(row == "ReducedMotionSwitch", DisplaySettings.reducedMotion);
        Assert.Equal(row == "HighContrastSwitch", DisplaySettings.highContrast);
        Assert.Equal(row == "RenderScaleChoice" ? 100 : RenderScale.Auto, Screen.renderScale);

        button.Click();
        s.world.Step();
        // A switch turns back; the size steps on to the next that fits this 1920x1080 monitor; the scale to the next smaller.
        Assert.Equal(row switch { "WindowSizeChoice" => 1920, "RenderScaleChoice" => 85, _ => 1 - afterOne }, Prefs.GetInt(key, -1));
        if (row == "WindowSizeChoice") Assert.Equal("1920x1080", State(button));
        if (row == "RenderScaleChoice") Assert.Equal("85 %", State(button));
    }

    /// <summary>
    /// The key changes the display without going through the row, so the label and the store are
    /// checked after each press, once for on and once for off.
    /// </summary>
    [Fact]
    public void F11_toggles_full_screen_and_the_switch_and_the_store_follow()
    {
        using var s = OpenDisplayWindow();
        var full = s.menu.display.fullScreen;
        Assert.Equal("OFF", State(full));
        s.Press(KeyCode.F11);
        Assert.True(Screen.fullScreen);
        Assert.Equal(1, Prefs.GetInt(SaveKeys.FullScreen, -1));
        Assert.Equal("ON", State(full));
        s.Press(KeyCode.F11);
        Assert.False(Screen.fullScreen);
        Assert.Equal(0, Prefs.GetInt(SaveKeys.FullScreen, -1));
        // F11 is not a menu key: the window stays open, the cursor where it was.
        Assert.True(s.menu.display.window.active);
        Assert.Same(full.sceneObject, s.Selected);
    }

    [Fact]
    public void Keys_and_pad_walk_the_window_without_wrapping_and_back_returns_to_its_button()
    {
        using var s = OpenDisplayWindow();
        var d = s.menu.display;
        Assert.Same(d.fullScreen.sceneObject, s.Selected);
        // Each entry starts from the row the one before it selected, so the order matters and an
        // entry put in the middle shifts all that follow. A repeated target, such as RIGHT twice
        // on the render scale, shows that the edge holds. The walk has to end on the size row,
        // because the pad's accept below acts on whatever is selected.
        var walk = new (KeyCode key, Button then)[]
        {
            (KeyCode.UpArrow, d.fullScreen), (KeyCode.LeftArrow, d.fullScreen),
            (KeyCode.RightArrow, d.renderScale), (KeyCode.RightArrow, d.renderScale),
            (KeyCode.DownArrow, d.reducedMotion), (KeyCode.LeftArrow, d.vsync),
            (KeyCode.DownArrow, d.size), (KeyCode.RightArrow, d.highContrast),
            (KeyCode.DownArrow, d.ghost), (KeyCode.LeftArrow, d.resumeCountdown), (KeyCode.UpArrow, d.size),
            (KeyCode.DownArrow, d.resumeCountdown), (KeyCode.DownArrow, d.back), (KeyCode.DownArrow, d.back), (KeyCode.UpArrow, d.resumeCountdown),
            (KeyCode.UpArrow, d.size),
        };
        foreach (var (key, then) in walk)
        {
            s.Press(key);
            s.Seconds(0.1f);
            Assert.Same(then.sceneObject, s.Selected);
        }
        // The pad's accept steps the size; its cancel closes onto the button that opened the window.
        s.Pad(0);
        Assert.Equal(1600, Prefs.GetInt(SaveKeys.WindowWidth, -1));
        s.Pad(1);
        Assert.False(d.window.active);
        Assert.True(s.menu.window.window.active);
        Assert.Same(s.menu.window.display.sceneObject, s.Selected);
    }

    [Fact]
    public void A_mouse_click_on_a_switch_flips_it_once()
    {
        using var s = OpenDisplayWindow();
        // The layout has to be computed before screenRect is read, or the pointer could be sent to
        // a stale place.
        UiLayout.Compute();
        var at = s.menu.display.highContrast.GetComponent<UiRect>()!.screenRect.center;
        s.world.input.state.pointer = at;
        s.world.input.state.pointerInside = true;
        // One step with the pointer already on the row, before the button goes down. High contrast
        // starts off, so a click handled twice would end at off again and fail the check below.
        s.world.Step();
        s.Press(KeyCode.Mouse0);
        Assert.True(DisplaySettings.highContrast);
        Assert.True(s.menu.display.window.active);
    }

    /// <summary>
    /// The store asks for 1920x1080, vsync off and scale 70, while the open window has 1280x720,
    /// vsync on and scale 50. Each expected value therefore shows which side won: with only the
    /// size given, 1280x720 stays but vsync goes off and the scale goes to 70.
    /// </summary>
    public static TheoryData<bool, bool, bool, (int, int), bool, int> StartCases() => new()
    {
        // size, vsync and render scale from the command line; what the display shows after the start
        { false, false, false, (1920, 1080), false, 70 },
        { true, false, false, (1280, 720), false, 70 },
        { false, true, false, (1920, 1080), true, 70 },
        { true, true, false, (1280, 720), true, 70 },
        { false, false, true, (1920, 1080), false, 50 },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void At_start_the_store_is_applied_except_what_the_command_line_gave_and_the_store_keeps_its_values(
        bool sizeGiven, bool vsyncGiven, bool scaleGiven, (int, int) size, bool vsync, int scale)
    {
        using var world = new TestWorld();
        Prefs.SetInt(SaveKeys.FullScreen, 1);
        Prefs.SetInt(SaveKeys.Vsync, 0);
        Prefs.SetInt(SaveKeys.WindowWidth, 1920);
        Prefs.SetInt(SaveKeys.WindowHeight, 1080);
        Prefs.SetInt(SaveKeys.RenderScale, 70);
        // The window as the command line opened it.
        Display.backend = new HeadlessDisplay { windowSize = (1280, 720), vsync = true, renderScale = 50 };
        world.Boot("Boot", () =>
        {
            var o = new SceneObject("Display");
            o.Add(new DisplayKeeper { sizeFromCommandLine = sizeGiven, vsyncFromCommandLine = vsyncGiven, renderScaleFromCommandLine = scaleGiven });
            World.Spawn(o);
        });
        Assert.True(Screen.fullScreen);
        Assert.Equal(size, Screen.windowSize);
        Assert.Equal(vsync, Screen.vsync);
        Assert.Equal(scale, Screen.renderScale);
        // The command line's values hold for the run only and must not be written back. Vsync is
        // read with a fallback of 1, so a lost key cannot pass for the stored 0.
        Assert.Equal((1, 0, 1920, 1080, 70), (Prefs.GetInt(SaveKeys.FullScreen), Prefs.GetInt(SaveKeys.Vsync, 1), Prefs.GetInt(SaveKeys.WindowWidth), Prefs.GetInt(SaveKeys.WindowHeight), Prefs.GetInt(SaveKeys.RenderScale)));
    }

    [Fact]
    public void A_fresh_store_asks_the_display_for_nothing()
    {
        using var world = new TestWorld();
        world.Boot("Boot", () =>
        {
            var o = new SceneObject("Display");
            o.Add(new DisplayKeeper());
            World.Spawn(o);
        });
        // Counts the calls instead of comparing values, since setting a value the display already
        // has would otherwise go unnoticed.
        Assert.Equal((0, 0, 0, 0), (Screen.fullScreenCalls, Screen.vsyncCalls, Screen.sizeCalls, Screen.renderScaleCalls));
    }

    /// <summary>
    /// The sizes in play are 960x540, 1280x720, 1600x900 and 1920x1080, and a step past the last
    /// one that fits wraps to the smallest. On 1366x728 the 1280x720 window is already the largest
    /// that fits, so the next is 960x540.
    /// </summary>
    public static TheoryData<(int, int), (int, int), (int, int)> SizeCases() => new()
    {
        // the largest window the monitor takes, the window now, the size one click gives
        { (1920, 1080), (1280, 720), (1600, 900) },
        { (1920, 1080), (1920, 1080), (960, 540) },
        { (1366, 728), (1280, 720), (960, 540) },
        // A window the player dragged to a size of its own goes to the next one up.
        { (2560, 1400), (1700, 950), (1920, 1080) },
        // A monitor too small for any of them keeps the smallest; the window shrinks it to fit.
        { (800, 560), (800, 450), (960, 540) },
    };

    /// <summary>
    /// Calls StepWindowSize directly, with no keeper and nothing stored, so the step has to start
    /// from the display's current window. Width and height are both written to the store.
    /// </summary>
    [Theory]
    [MemberData(nameof(SizeCases))]
    public void The_size_steps_through_the_sizes_that_fit_the_monitor((int, int) largest, (int, int) now, (int, int) next)
    {
        using var world = new TestWorld();
        Display.backend = new HeadlessDisplay { largestWindow = largest, windowSize = now };
        DisplaySettings.StepWindowSize();
        Assert.Equal(next, Screen.windowSize);
        Assert.Equal(next, (Prefs.GetInt(SaveKeys.WindowWidth), Prefs.GetInt(SaveKeys.WindowHeight)));
    }

    [Theory]
    // kept from the last start, where AUTO starts
    [InlineData(-1, 100)]
    [InlineData(65, 65)]
    [InlineData(50, 50)]
    [InlineData(63, 100)]
    [InlineData(45, 100)]
    [InlineData(105, 100)]
    public void AUTO_starts_where_it_stood_when_the_game_last_closed_and_keeps_where_it_stands_for_the_next(int kept, int starts)
    {
        using var world = new TestWorld();
        // A kept value of -1 means that nothing is stored, so the key stays absent. Of the stored
        // values 65 and 50 are taken as they are, while 63, 45 and 105 fall back to 100.
        if (kept >= 0) Prefs.SetInt(SaveKeys.AutoRenderScale, kept);
        world.Boot("Boot", () =>
        {
            var o = new SceneObject("Display");
            o.Add(new DisplayKeeper());
            World.Spawn(o);
        });
        Assert.Equal(starts, Screen.autoScale);
        // The window moved it; leaving the game keeps it.
        Screen.autoScale = 70;
        // Pausing and quitting each save the scale. The value changes from 70 to 75 in between, so
        // the save on quitting cannot pass on what the pause had written.
        world.host.SetPaused(true);
        Assert.Equal(70, Prefs.GetInt(SaveKeys.AutoRenderScale, -1));
        Screen.autoScale = 75;
        world.host.Quit();
        Assert.Equal(75, Prefs.GetInt(SaveKeys.AutoRenderScale, -1));
    }

    /// <summary>
    /// An unknown number is not rounded to a near choice: 63 reads as AUTO, and the step then goes
    /// from AUTO to 100, just as it does from an empty store.
    /// </summary>
    [Theory]
    [InlineData(63)]
    [InlineData(-100)]
    [InlineData(100000)]
    public void A_stored_render_scale_that_is_no_choice_counts_as_auto(int stored)
    {
        using var world = new TestWorld();
        Prefs.SetInt(SaveKeys.RenderScale, stored);
        Assert.Equal(RenderScale.Auto, DisplaySettings.storedRenderScale);
        DisplaySettings.StepRenderScale();
        Assert.Equal(100, Screen.renderScale);
    }

    /// <summary>
    /// Width and height stand or fall together: with 100000 by 720 the height is fine, yet both
    /// sides go back to the default.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100000, 720)]
    [InlineData(-1280, 720)]
    public void A_stored_size_out_of_reason_counts_as_the_default(int w, int h)
    {
        using var world = new TestWorld();
        Prefs.SetInt(SaveKeys.WindowWidth, w);
        Prefs.SetInt(SaveKeys.WindowHeight, h);
        Assert.Equal((DisplaySettings.DefaultWidth, DisplaySettings.DefaultHeight), DisplaySettings.storedSize);
    }
}
