/*
 * Checks where the selection cursor goes in menus and run windows, and what it does there: finding
 * a lost selection, ticking, clicking, and landing on the right widget when a window opens. Each
 * test builds a WindowScene and adds the component under test through the extra callback, where
 * B(n) are its widgets and W(n) its windows. It then sets EventSystem selection or simulated
 * input, steps frames, and reads the selection or the effect back. EventSystem and the game state
 * are static, so tests set the values they depend on themselves.
 */
using System.Numerics;

namespace Quillora.Game.Tests.Windows;

public class CursorTests
{
    /// <summary>
    /// Tests recognise the sound by this name in the list of played sounds; its samples are
    /// silence.
    /// </summary>
    static readonly AudioClip Tick = new("tick", new float[441]);

    // Past the stick's dead zone but short of a navigation step, so only the manager reacts.
    static readonly Vector2 Nudge = new(0.3f, 0f);

    /// <summary>
    /// The manager is created inside the extra callback, which has to run during the scene's
    /// construction for the returned reference to be set. It shares its object with the audio
    /// source that it plays through.
    /// </summary>
    static (WindowScene scene, GamePadButton_Manager manager) WithManager()
    {
        GamePadButton_Manager manager = null!;
        var scene = new WindowScene(WindowStack.Shop, extra: s =>
        {
            var obj = new SceneObject("Event system");
            var source = obj.Add(new AudioSource());
            manager = obj.Add(new GamePadButton_Manager { source = source, sound = Tick });
            World.Spawn(obj);
        });
        return (scene, manager);
    }

    [Fact]
    public void Moving_the_stick_with_nothing_selected_finds_the_last_selected_widget_again()
    {
        var (s, _) = WithManager();
        using var _s = s;
        // The first-selected widget is deliberately a different one, so landing on button 1 proves
        // that the remembered selection takes priority over it.
        EventSystem.firstSelected = s.B(3);
        EventSystem.SetSelected(s.B(1));
        // The manager needs this frame to notice button 1 as selected, because the selection is
        // cleared right after it.
        s.world.Step();
        EventSystem.SetSelected(null);
        s.world.Step();
        // With the stick centred, an empty selection is left empty.
        Assert.Null(EventSystem.selected);

        s.world.input.state.stick = Nudge;
        s.world.Step();
        Assert.Same(s.B(1), EventSystem.selected);
    }

    [Fact]
    public void Moving_the_stick_on_a_screen_where_nothing_was_ever_selected_picks_the_first_selected_widget()
    {
        var (s, _) = WithManager();
        using var _s = s;
        EventSystem.firstSelected = s.B(2);
        s.world.Step();
        Assert.Null(EventSystem.selected);
        s.world.input.state.stick = Nudge;
        s.world.Step();
        Assert.Same(s.B(2), EventSystem.selected);
    }

    [Fact]
    public void The_cursor_ticks_when_it_reaches_a_new_widget_with_the_stick_off_centre_only()
    {
        var (s, _) = WithManager();
        using var _s = s;
        EventSystem.SetSelected(s.B(1));
        s.world.Step();
        EventSystem.SetSelected(s.B(2));
        s.world.Step();
        // The selection moved from button 1 to button 2 with the stick centred, as it would by
        // pointer or code, and that stays silent.
        Assert.DoesNotContain("tick", s.sounds.played);

        s.world.input.state.stick = Nudge;
        EventSystem.SetSelected(s.B(3));
        // The new widget stays selected for three frames with the stick held, yet one tick is
        // expected: the sound follows the change of selection, not the state.
        s.world.Step(3);
        Assert.Equal(1, s.sounds.played.Count(n => n == "tick"));
    }

    /// <summary>
    /// The cases fix two rules: a button that is not interactable is still clicked, and nothing is
    /// clicked while a new button mapping is being captured.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 1)]
    [InlineData(true, true, 0)]
    public void Accept_clicks_the_selected_button_once(bool capturing, bool interactable, int clicks)
    {
        var (s, _) = WithManager();
        using var _s = s;
        int count = 0;
        var button = s.B(1).GetComponent<Button>()!;
        button.interactable = interactable;
        button.onClick.AddListener(() => count++);
        EventSystem.SetSelected(s.B(1));
        Input_Manager.instance.isChanging = capturing;
        s.world.Settle();
        s.world.input.Hold(KeyCode.JoystickButton0);
        // The button stays down for five frames, so a count of one shows that the click comes from
        // the press and does not repeat while held.
        s.world.Step(5);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Accept_with_nothing_selected_clicks_nothing()
    {
        var (s, _) = WithManager();
        using var _s = s;
        int count = 0;
        // The listener sits on a button that exists but is not selected, so a click going to some
        // default widget would be counted.
        s.B(1).GetComponent<Button>()!.onClick.AddListener(() => count++);
        s.world.Press(KeyCode.JoystickButton0);
        Assert.Equal(0, count);
    }

    // The mode window puts the cursor on the current mode's button once the window shows.
    [Theory]
    [InlineData("gamepad", 1)]
    [InlineData("touch", 2)]
    [InlineData("tilt", 3)]
    public void The_mode_window_lands_on_the_current_mode(string mode, int expected)
    {
        HelperInputs helper = null!;
        using var s = new WindowScene(WindowStack.MainMenu, extra: scene =>
            helper = scene.W(1).Add(new HelperInputs { gamepad = scene.B(1), touch = scene.B(2), tilt = scene.B(3) }));
        // The mode is chosen before the window opens, because the helper picks its target from the
        // current mode once the window shows.
        var state = Game_Manager.instance;
        if (mode == "gamepad") state.SelectGamePad();
        else if (mode == "touch") state.SelectTouch();
        else state.SelectTilt();

        s.Open(1);
        s.world.Step(2);
        Assert.Same(s.B(expected), EventSystem.selected);
        // The request is cleared once it has been carried out, so the helper does not keep pulling
        // the cursor back.
        Assert.False(helper.change);
    }

    [Fact]
    public void A_mode_window_without_a_target_keeps_its_request_pending()
    {
        HelperInputs helper = null!;
        using var s = new WindowScene(WindowStack.MainMenu, extra: scene => helper = scene.W(1).Add(new HelperInputs()));
        s.Open(1);
        s.world.Step(3);
        // None of the three buttons is assigned, so the request cannot be carried out and stays
        // set, in contrast to the test above.
        Assert.True(helper.change);
        Assert.Null(EventSystem.selected);
    }

    /// <summary>
    /// Higher sensibility maps to the soft button: 1.5 to soft, 1 to normal and 0.5 to hard. NaN
    /// equals no number, itself included, so it reaches normal only if that is the fallback and not
    /// an exact match on 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1)]
    [InlineData(1f, 2)]
    [InlineData(0.5f, 3)]
    [InlineData(float.NaN, 2)]
    public void The_sensitivity_window_lands_on_the_current_step(float sensibility, int expected)
    {
        using var s = new WindowScene(WindowStack.MainMenu, extra: scene =>
            scene.W(1).Add(new SeeControlHelper { soft = scene.B(1), normal = scene.B(2), hard = scene.B(3) }));
        Game_Manager.instance.sensibility = sensibility;
        s.Open(1);
        s.world.Step(2);
        Assert.Same(s.B(expected), EventSystem.selected);
    }

    [Fact]
    public void GoToButton_reselects_after_a_tenth_of_a_second()
    {
        GoBackToButton back = null!;
        using var s = new WindowScene(WindowStack.Shop, extra: scene =>
        {
            var o = new SceneObject("Back");
            back = o.Add(new GoBackToButton());
            World.Spawn(o);
        });
        back.GoToButton(s.B(2));
        // Three frames of 0.03 add up to 0.09 seconds, just short of the delay; the two that
        // follow bring the total to 0.15.
        s.world.Step(3, 0.03f);
        Assert.Null(EventSystem.selected);
        s.world.Step(2, 0.03f);
        Assert.Same(s.B(2), EventSystem.selected);
    }

    [Fact]
    public void The_selected_widget_swells_toward_its_enlarged_size_and_snaps_back_when_left()
    {
        using var s = new WindowScene(WindowStack.Shop, extra: scene =>
        {
            // An uneven starting scale shows that growth is relative to the widget's own size: 1.2
            // times (2, 2, 1) gives (2.4, 2.4, 1.2).
            scene.B(1).transform.localScale = new Vector3(2f, 2f, 1f);
            scene.B(1).Add(new SelectedButton());
        });
        var t = s.B(1).transform;
        EventSystem.SetSelected(s.B(1));
        s.world.Step();
        // One frame covers part of the way from 2 to 2.4, which shows that the growth is gradual;
        // 120 more frames are enough to settle on the target.
        Assert.True(t.localScale.X > 2f && t.localScale.X < 2.4f);
        s.world.Step(120);
        Assert.Equal(2.4f, t.localScale.X, 3);
        Assert.Equal(1.2f, t.localScale.Z, 3);

        EventSystem.SetSelected(s.B(2));
        s.world.Step();
        // Leaving is immediate and exact: one frame restores the original scale with no easing
        // back.
        Assert.Equal(new Vector3(2f, 2f, 1f), t.localScale);

        // With nothing selected the scale stays as it was.
        EventSystem.SetSelected(s.B(1));
        s.world.Step(5);
        var grown = t.localScale;
        EventSystem.SetSelected(null);
        s.world.Step(5);
        Assert.Equal(grown, t.localScale);
    }

    [Fact]
    public void The_gamepad_settings_link_exists_only_in_gamepad_mode()
    {
        Button settings = null!, up = null!;
        using var s = new WindowScene(WindowStack.Shop, extra: scene =>
        {
            settings = scene.B(2).GetComponent<Button>()!;
            up = scene.B(3).GetComponent<Button>()!;
            var own = scene.B(1).GetComponent<Button>()!;
            own.navigation = new Navigation { mode = NavigationMode.Explicit, selectOnUp = up };
            scene.B(1).Add(new DisableGamepadNavigation { GamepadSettings = settings });
        });
        // Reads the navigation anew at each call, so that the checks see what the component has
        // assigned since.
        var nav = () => s.B(1).GetComponent<Button>()!.navigation;
        Game_Manager.instance.SelectTouch();
        s.world.Step();
        Assert.Null(nav().selectOnDown);

        Game_Manager.instance.SelectGamePad();
        s.world.Step();
        Assert.Same(settings, nav().selectOnDown);
        // The component changes the downward link only; the upward link and the explicit mode set
        // by the scene must survive the switch.
        Assert.Same(up, nav().selectOnUp);
        Assert.Equal(NavigationMode.Explicit, nav().mode);
    }

    [Fact]
    public void Entry_selectors_put_the_cursor_on_their_widget_when_shown()
    {
        SceneObject menuPanel = null!, runPanel = null!;
        using var s = new WindowScene(WindowStack.Shop, extra: scene =>
        {
            menuPanel = new SceneObject("Menu panel");
            menuPanel.Add(new MenuGamePad_Manager { firstObjectActivated = scene.B(1) });
            menuPanel.SetActive(false);
            World.Spawn(menuPanel);
            runPanel = new SceneObject("Run panel");
            runPanel.Add(new Kelvane.KelSelectButton { selectedButton = scene.B(2) });
            runPanel.SetActive(false);
            World.Spawn(runPanel);
        });
        menuPanel.SetActive(true);
        // No frame is stepped between showing the panel and this check, so the selection has to
        // happen during activation itself.
        Assert.Same(s.B(1), EventSystem.selected);
        runPanel.SetActive(true);
        Assert.Same(s.B(2), EventSystem.selected);
    }

    /// <summary>
    /// Each case removes one of the two conditions, and either one missing must leave the earlier
    /// selection alone.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_run_entry_selector_needs_a_running_event_system_and_a_target(bool eventSystemRuns, bool withTarget)
    {
        SceneObject panel = null!;
        using var s = new WindowScene(WindowStack.Run, extra: scene =>
        {
            panel = new SceneObject("Run panel");
            panel.Add(new Kelvane.KelSelectButton { selectedButton = withTarget ? scene.B(2) : null });
            panel.SetActive(false);
            World.Spawn(panel);
        });
        // Button 1 is selected beforehand, so the test can tell "left alone" from "cleared" as
        // well as from "moved to button 2".
        EventSystem.SetSelected(s.B(1));
        EventSystem.enabled = eventSystemRuns;
        panel.SetActive(true);
        Assert.Same(s.B(1), EventSystem.selected);
    }

    [Fact]
    public void Resetting_the_inputs_panel_shows_its_first_page_and_goes_home()
    {
        InputsHelper helper = null!;
        using var s = new WindowScene(WindowStack.Shop, extra: scene =>
        {
            var o = new SceneObject("Inputs helper");
            helper = o.Add(new InputsHelper
            {
                canvasElement = scene.W(1),
                inputsSelector = scene.W(2),
                sensibilitySelector = scene.W(3),
                restartGamepadPosition = scene.B(1),
            });
            World.Spawn(o);
        });
        // The panel and its sensitivity page are opened first, so the reset has something to close
        // as well as a page to show.
        s.W(1).SetActive(true);
        s.W(3).SetActive(true);
        helper.DeactivacteEvent();
        // In window order: the panel is hidden, its input selector page is shown ready for the
        // next opening, and the sensitivity page is hidden.
        Assert.Equal(new[] { false, true, false }, s.Shown());
        Assert.Same(s.B(1), EventSystem.selected);
    }
}
