/*
 * Exercises the main menu from the disclaimer to the scene changes, with MainMenuScene supplying
 * the game state and a simulated world. Tests act by clicking widgets, pressing keys or calling
 * MenuTools directly, then step the world, because several effects show only on the menu's next
 * frame. Results are read from Game_Manager, the stored preferences, the cursor's selection and
 * the list of scenes loaded. The second class covers CONTINUE and PLAY, whose scene change must
 * happen once however often they are pressed.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.MainMenu;

public class MainMenuTests
{
    static Sprite? Face(Button b) => ((Image)b.targetGraphic!).sprite;

    /// <summary>
    /// Above 1 is soft, below 1 is hard, and anything else is normal. NaN is neither above nor
    /// below 1, so it lights normal; infinity counts as soft and 0 as hard.
    /// </summary>
    public static IEnumerable<object[]> SensitivityCases() => new[]
    {
        new object[] { 1.5f, "soft" },
        new object[] { 1f, "normal" },
        new object[] { 0.5f, "hard" },
        new object[] { float.NaN, "normal" },
        new object[] { float.PositiveInfinity, "soft" },
        new object[] { 0f, "hard" },
    };

    [Theory]
    [MemberData(nameof(SensitivityCases))]
    public void Only_the_button_of_the_current_sensitivity_shows_the_selected_picture(float sensibility, string lit)
    {
        using var s = new MainMenuScene();
        s.gm.sensibility = sensibility;
        s.world.Step();
        var t = s.tools;
        // Were the two pictures the same object, the loop below would pass whichever button was
        // lit.
        Assert.NotSame(t.SelectedColor, t.normalColor);
        foreach (var (name, button) in new[] { ("soft", t.soft!), ("normal", t.normal!), ("hard", t.hard!) })
            Assert.Same(name == lit ? t.SelectedColor : t.normalColor, Face(button));
    }

    /// <summary>
    /// The sign is that of sensibility minus 1: soft raises it above 1, normal sets exactly 1, hard
    /// takes it below 1.
    /// </summary>
    [Theory]
    [InlineData("soft", 1)]
    [InlineData("normal", 0)]
    [InlineData("hard", -1)]
    public void Each_sensitivity_button_sets_its_step_and_lights_up(string name, int sign)
    {
        using var s = new MainMenuScene();
        var t = s.tools;
        var button = name switch { "soft" => t.soft!, "normal" => t.normal!, _ => t.hard! };
        // Start from a value the button has to change: 0.5 when normal is expected, otherwise 1. A
        // button that did nothing would then fail.
        s.gm.sensibility = sign == 0 ? 0.5f : 1f;
        s.menu.settings.Click();
        s.world.Step(2);
        button.Click();
        s.world.Step();
        Assert.Equal(sign, Math.Sign(s.gm.sensibility - 1f));
        Assert.Same(t.SelectedColor, Face(button));
    }

    [Fact]
    public void The_mode_and_the_sensitivity_in_use_wear_one_chosen_look_whatever_the_cursor_rests_on()
    {
        using var s = new MainMenuScene();
        var w = OpenSettings(s);
        s.tools.Tilt();
        s.gm.sensibility = 0.5f;
        s.world.Step(2);
        var rows = new[] { (w.tilt, new[] { w.gamePad, w.touch, w.tilt }), (w.hard, new[] { w.soft, w.normal, w.hard }) };
        // The cursor visits an unused button of the mode row, the one in use, an unused one of the
        // sensitivity row, and BACK, outside both rows. All six buttons are checked again each
        // time, so a look that followed the cursor would show up.
        foreach (var cursorOn in new[] { w.gamePad, w.tilt, w.normal, w.back })
        {
            cursorOn.Select();
            s.world.Step(2);
            foreach (var (inUse, row) in rows)
                foreach (var b in row)
                {
                    var face = (Image)b.targetGraphic!;
                    bool chosen = b == inUse;
                    Assert.Same(chosen ? Textures.RoundedPanel() : Textures.RoundedOutline(), face.sprite);
                    Assert.Equal(chosen ? UiKit.ChosenLook.Chosen : UiKit.Accent, face.color);
                }
        }
        // The chosen look is not the cursor's: that one is the pale rim, over any button.
        Assert.NotEqual(UiKit.SelectedRim, UiKit.ChosenLook.Chosen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_sound_device_the_sound_switches_say_so_and_stay_as_set(bool missing)
    {
        using var s = new MainMenuScene();
        AudioBus.deviceMissing = missing;
        var w = OpenSettings(s);
        s.world.Step();
        foreach (var (button, muted) in new[] { (w.sound, (Func<bool>)(() => s.gm.muteSound)), (w.music, () => s.gm.muteMusic) })
        {
            // Read before the click, so the expectations hold whichever way the switch starts.
            // With a device, an unmuted switch goes from ON to OFF; without one, both the text and
            // the flag must stay put.
            bool before = muted();
            Assert.Equal(missing ? GameSettings.NoSoundDeviceText : before ? "OFF" : "ON", State(button).text);
            button.Click();
            s.world.Step();
            Assert.Equal(missing ? before : !before, muted());
            Assert.Equal(missing ? GameSettings.NoSoundDeviceText : !before ? "OFF" : "ON", State(button).text);
        }
    }

    /// <summary>
    /// Shows the window but does not wait out the moment in which a new screen ignores input. Tests
    /// here go on with Click and Select; one that presses keys should call Settle first.
    /// </summary>
    static KelMenuScene.Settings OpenSettings(MainMenuScene s)
    {
        s.menu.settings.Click();
        s.world.Step(2);
        return s.menu.window;
    }

    /// <summary>The ON or OFF a switch spells out.</summary>
    static Text State(Button b) => b.sceneObject.transform.Find("State")!.sceneObject.GetComponent<Text>()!;

    [Fact]
    public void The_settings_switches_flip_effects_music_and_the_stored_camera_roll()
    {
        using var s = new MainMenuScene();
        var w = OpenSettings(s);

        w.sound.Click();
        w.music.Click();
        w.cameraRoll.Click();
        s.world.Step();
        Assert.True(s.gm.muteSound && s.gm.muteMusic);
        // The fallback of -1 tells a key that was never written from a stored 0.
        Assert.Equal(1, Prefs.GetInt(SaveKeys.RotateCamera, -1));
        // The sound flags are mutes, so true reads OFF, while a stored camera roll of 1 reads ON.
        Assert.Equal(new[] { "OFF", "OFF", "ON" }, new[] { w.sound, w.music, w.cameraRoll }.Select(b => State(b).text));

        w.cameraRoll.Click();
        s.world.Step();
        Assert.Equal(0, Prefs.GetInt(SaveKeys.RotateCamera, -1));
        Assert.Equal("OFF", State(w.cameraRoll).text);
    }

    [Fact]
    public void The_gamepad_buttons_entry_follows_the_mode_from_the_next_frame()
    {
        using var s = new MainMenuScene();
        var entry = s.tools.GamepadConfigure!;
        s.tools.GamePad();
        s.world.Step();
        Assert.True(entry.active);

        s.tools.Touch();
        Assert.True(entry.active, "nothing changes before the menu's next frame");
        s.world.Step();
        Assert.False(entry.active);
        // Touch mode leaves the GamePad flag set as well, so that flag alone does not tell whether
        // the gamepad entry should show.
        Assert.True(s.gm.GamePad && s.gm.touch && s.gm.touchCanvas);

        s.tools.Tilt();
        s.world.Step();
        Assert.False(s.gm.GamePad || s.gm.touch);
        Assert.True(s.gm.tilt && s.gm.tiltCanvas);
        Assert.False(entry.active);

        s.tools.GamePad();
        s.world.Step();
        Assert.True(entry.active);
    }

    /// <summary>
    /// The first call is made at 0 s and the second at 0.2 s. At 0.45 s the index is still 0, and
    /// at 0.55 s it is 2. The last check, at about 1.05 s, lies beyond 0.7 s, when the second call
    /// would have taken effect had it been queued instead of dropped.
    /// </summary>
    [Fact]
    public void A_second_remap_within_half_a_second_is_dropped_and_the_first_slot_is_set_after_the_delay()
    {
        using var s = new MainMenuScene();
        s.tools.SelectInput(2);
        s.Seconds(0.2f);
        s.tools.SelectInput(3);
        s.Seconds(0.25f);
        Assert.Equal(0, s.mapping.index);
        s.Seconds(0.1f);
        Assert.Equal(2, s.mapping.index);
        s.Seconds(0.5f);
        Assert.Equal(2, s.mapping.index);
        Assert.True(s.mapping.isChanging);
    }

    [Fact]
    public void Before_the_disclaimer_is_accepted_cancel_does_nothing_and_accept_moves_the_cursor_to_play()
    {
        using var s = new MainMenuScene(disclaimerAccepted: false);
        var disclaimer = s.gm.disclaimerObject!;
        Assert.True(disclaimer.active);
        Assert.Same(s.menu.accept.sceneObject, s.Selected);

        // Both the keyboard and the pad form of cancel are tried, as either would otherwise bring
        // up the exit question.
        foreach (var key in new[] { KeyCode.Escape, KeyCode.JoystickButton1 })
        {
            s.Press(key);
            Assert.Equal(0, s.tools.windowsOpen);
            Assert.False(s.menu.exitQuestion.window.active);
        }
        // Hidden from elsewhere, the game state shows it again at once.
        disclaimer.SetActive(false);
        s.world.Step();
        Assert.True(disclaimer.active);

        // The disclaimer has just been shown again, so input has to be waited for before the pad
        // can accept it.
        s.world.Settle();
        s.Pad(0);
        Assert.True(s.gm.disclaimer);
        Assert.False(disclaimer.active);
        Assert.Same(s.menu.play.sceneObject, s.Selected);

        // The same two keys work now that the disclaimer is accepted: one opens the exit question,
        // the other closes it and returns the cursor to PLAY.
        s.Press(KeyCode.Escape);
        Assert.True(s.menu.exitQuestion.window.active);
        s.Press(KeyCode.JoystickButton1);
        Assert.False(s.menu.exitQuestion.window.active);
        Assert.Same(s.menu.play.sceneObject, s.Selected);
    }

    [Fact]
    public void Quit_on_the_disclaimer_leaves_at_once()
    {
        using var s = new MainMenuScene(disclaimerAccepted: false);
        s.menu.quit.Click();
        // No frame is stepped after the click, so the request must be made by the click itself.
        // Leaving this way must not count as accepting.
        Assert.True(Application.quitRequested);
        Assert.False(s.gm.disclaimer);
    }

    [Fact]
    public void The_exit_question_no_closes_it_onto_exit_and_yes_leaves_through_the_exit_advertisement()
    {
        using var s = new MainMenuScene();
        var exit = s.menu.exitQuestion;
        s.menu.exit.Click();
        s.world.Step(2);
        Assert.True(exit.window.active);
        // The cursor starts on NO, so the accept button pressed below answers no and the game
        // keeps running.
        Assert.Same(exit.no.sceneObject, s.Selected);
        s.world.Settle();
        s.Pad(0);
        Assert.False(exit.window.active);
        Assert.Same(s.menu.exit.sceneObject, s.Selected);
        Assert.False(Application.quitRequested);

        s.menu.exit.Click();
        s.world.Step(2);
        exit.yes.Click();
        // No exit advertisement is ready on this network: the game leaves at once.
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void The_cursor_runs_down_from_play_to_exit_and_never_wraps_round()
    {
        using var s = new MainMenuScene();
        var m = s.menu;
        Assert.Same(m.play.sceneObject, s.Selected);
        s.Press(KeyCode.UpArrow);
        Assert.Same(m.play.sceneObject, s.Selected);
        // Exit stands twice at the end: the fifth press reaches it and the sixth must leave the
        // cursor there.
        foreach (var next in new[] { m.stages, m.challenge, m.settings, m.moreGames, m.exit, m.exit })
        {
            s.Press(KeyCode.DownArrow);
            s.Seconds(0.1f);
            Assert.Same(next.sceneObject, s.Selected);
        }
    }

    [Fact]
    public void Stages_fades_to_the_stage_selector_once()
    {
        using var s = new MainMenuScene();
        // Lets the opening fade finish before the clicks.
        s.Seconds(Fader.FadeInSeconds);
        s.menu.stages.Click();
        s.menu.stages.Click();
        s.Seconds(Fader.FadeOutSeconds + 0.1f);
        // The list gains an entry for each load, so a second click that got through would show as
        // a second entry.
        Assert.Equal(new[] { KelMenuScene.StagesScene }, s.loaded);
    }
}

public class MainMenuPlayTests
{
    /// <summary>Levels passed, as the store keeps them: P passed, - not yet.</summary>
    static List<Game_Manager.LevelsInGame> Progress(string passed)
    {
        var levels = new List<Game_Manager.LevelsInGame>();
        // Only P counts as passed: "P-P--" becomes 1, 0, 1, 0, 0.
        foreach (char c in passed) levels.Add(new Game_Manager.LevelsInGame { isPassed = c == 'P' ? 1 : 0 });
        return levels;
    }

    /// <summary>
    /// The result is an index from 0. "PPP--" gives 3, the first gap in "P-P--" gives 1, and five
    /// passed levels give 4, the last index. An empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData("-----", 0)]
    [InlineData("P----", 1)]
    [InlineData("PPP--", 3)]
    // A gap left behind (a level opened some other way and won) is the one to go back to.
    [InlineData("P-P--", 1)]
    [InlineData("PPPPP", 4)]
    [InlineData("", 0)]
    public void Continue_goes_to_the_first_level_not_yet_passed_or_the_last_when_all_are(string passed, int level)
    {
        Assert.Equal(level, KelMenuScene.ContinueLevel(Progress(passed)));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("pad")]
    [InlineData("enter")]
    public void Continue_fades_to_the_run_of_that_level_once_with_the_vehicle_in_use(string how)
    {
        using var s = new MainMenuScene();
        // Levels 0 to 2 are passed, so CONTINUE must choose 3. The difficulty is set to 0 first,
        // so the 3 checked later can only come from the choice.
        for (int i = 0; i < 3; i++) s.gm.levels[i].isPassed = 1;
        s.gm.dificult = 0;
        s.Seconds(Fader.FadeInSeconds);
        if (how == "click") s.ClickWithMouse(s.menu.continueRun.sceneObject);
        else
        {
            // Right from PLAY, where the cursor starts.
            Assert.Same(s.menu.play.sceneObject, s.Selected);
            s.Press(KeyCode.RightArrow);
            s.Seconds(0.1f);
            Assert.Same(s.menu.continueRun.sceneObject, s.Selected);
            if (how == "pad") s.Pad(0);
            else s.Press(KeyCode.Return);
        }
        s.world.Step();
        Assert.Equal(3, s.gm.dificult);
        // The other buttons are shut off once the run is chosen, so PLAY cannot start a competing
        // scene change during the fade.
        Assert.False(s.menu.play.IsInteractable);
        // A second press does nothing.
        s.menu.continueRun.Click();
        s.Seconds(Fader.FadeOutSeconds + 0.1f);
        Assert.Equal(new[] { LevelSelectScene.RunScene }, s.loaded);
    }

    [Fact]
    public void Play_sends_the_showcased_vehicle_off_then_fades_to_the_shop_and_a_second_press_does_nothing()
    {
        using var s = new MainMenuScene();
        var car = SceneObject.Find(KelMenuScene.ShowcaseName)!.GetComponent<MenuManager>()!.showcase!;
        Assert.Equal(System.Numerics.Vector3.One, car.transform.localScale);
        s.Pad(0);
        s.Pad(0);
        s.world.Step();
        Assert.Equal("Outro", car.GetComponentInChildren<Animator>()!.currentState);
        // The vehicle's exit takes time before the fade: after 1.2 s nothing has loaded, yet the
        // menu is already locked and Escape brings up no exit question. Another 0.3 s plus the
        // fade is enough for the shop to load, and to load once.
        s.Seconds(1.2f);
        Assert.Empty(s.loaded);
        Assert.False(s.menu.stages.IsInteractable);
        s.Press(KeyCode.Escape);
        Assert.False(s.menu.exitQuestion.window.active);
        s.Seconds(0.3f + Fader.FadeOutSeconds);
        Assert.Equal(new[] { KelMenuScene.ShopScene }, s.loaded);
    }
}
