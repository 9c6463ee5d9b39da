/*
 * Brings a booted run to a chosen moment and checks what its screens show and where their buttons
 * and keys lead. Each test builds an InterfaceScene, uses its helpers to win, die or let time
 * pass, then reads the controller, the built screens and the cursor in EventSystem.selected.
 * Button tests mostly call Click() on a widget, while key tests send presses through the world,
 * where a newly shown screen first ignores input. Timing matters after a death: the game-over
 * panel needs about 1.6 seconds to appear, and its continue offer gives way to the buttons within
 * another 3.1.
 */
using System.Reflection;
using Quillora.Game.Tests.Harness;
using Xunit;

namespace Quillora.Game.Tests.Interface;

/// <summary>The run's widgets reach the controller, and every screen answers to its buttons.</summary>
public class RunScreensWiringTests
{
    /// <summary>
    /// Compared by exact type, so a property declared with a derived or other component type is not
    /// examined.
    /// </summary>
    static readonly Type[] WidgetTypes = { typeof(SceneObject), typeof(Text), typeof(Image), typeof(List<Image>) };

    [Fact]
    public void Every_widget_field_the_controller_leans_on_is_set()
    {
        using var scene = new InterfaceScene().Start();
        var run = scene.run;
        var nullability = new NullabilityInfoContext();
        // Names are gathered rather than asserted one by one, so a single failure lists every
        // unset widget.
        var missing = new List<string>();
        // The controller's widget names are properties over its display.
        foreach (var field in typeof(KelGameController).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Array.IndexOf(WidgetTypes, field.PropertyType) < 0) continue;
            // Fields declared optional are tested by the controller; those not optional must be there.
            if (nullability.Create(field).WriteState == NullabilityState.Nullable) continue;
            // Only properties whose setter is annotated as taking no null get this far; a null
            // here breaks a promise the controller relies on without testing.
            if (field.GetValue(run) == null) missing.Add(field.Name);
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Complements the test above, which skips nullable properties. The names are looked up by
    /// reflection, so renaming one of these properties breaks this test at run time, not at compile
    /// time.
    /// </summary>
    [Theory]
    [InlineData("scoreText")]
    [InlineData("distanceText")]
    [InlineData("gameCanvas")]
    [InlineData("progressCanvas")]
    [InlineData("pauseCanvas")]
    [InlineData("winCanvas")]
    [InlineData("gameOverCanvas")]
    [InlineData("levelUpCanvas")]
    [InlineData("ShieldOnLight")]
    [InlineData("ClocklOnLight")]
    [InlineData("restartGamepadPosition")]
    [InlineData("nextLevelButton")]
    public void Optional_widgets_are_given_too(string fieldName)
    {
        using var scene = new InterfaceScene().Start();
        var field = typeof(KelGameController).GetProperty(fieldName)!;
        Assert.NotNull(field.GetValue(scene.run));
    }

    [Fact]
    public void Widgets_carry_the_parts_the_controller_reaches_for()
    {
        using var scene = new InterfaceScene().Start();
        var run = scene.run;
        Assert.NotNull(run.scoreText!.GetComponent<Text>());
        Assert.NotNull(run.distanceText!.GetComponent<Text>());
        Assert.NotNull(run.progressCanvas!.GetComponent<Image>());
        Assert.NotNull(run.restartButton.GetComponent<Button>());
        Assert.Equal(3, run.stars.Count);
        Assert.Equal(FillMethod.Radial360, run.goldFillAmount.fillMethod);
        // The fill method checked above is not enough on its own: each bar must also be an image
        // of the Filled type.
        foreach (var fill in new[] { run.goldFillAmount, run.finishBar, run.gameOverProgressBar, run.ShieldBar, run.ClockBar, run.progressCanvas.GetComponent<Image>()! })
            Assert.Equal(ImageType.Filled, fill.type);
        var banner = run.levelUpCanvas!.GetComponent<Animation>()!;
        var clip = banner.clips[RunHud.LevelUpClip];
        Assert.Equal(RunHud.LevelUpClip, banner.defaultClip);
        // Banner tests lean on the lower bound: they look 0.3 or 0.4 seconds into the clip and
        // expect it to be still running.
        Assert.InRange(clip.length, 1.2f, 1.8f);
        // Needed for the banner to run out during a pause, when the time scale is 0.
        Assert.True(banner.unscaledTime);
        Assert.Same(scene.screens.paused.resume.sceneObject, run.restartGamepadPosition);
        Assert.Same(scene.screens.gameOver.restart.sceneObject, run.restartButton);
    }

    [Fact]
    public void Screens_start_hidden_and_the_display_shows()
    {
        using var scene = new InterfaceScene().Start();
        var run = scene.run;
        Assert.True(run.gameCanvas!.activeInHierarchy);
        // Reads the object's own flag rather than its state in the hierarchy, so a screen that is
        // hidden only through its parent would fail.
        Assert.False(run.pauseCanvas!.active);
        Assert.False(run.winCanvas!.active);
        Assert.False(run.gameOverCanvas!.active);
        Assert.False(run.countDownRewardText.sceneObject.active);
        Assert.False(run.stars[0].sceneObject.active);
        Assert.False(run.shieldImage.active);
        // Touch mode shows the steer arrows.
        Assert.True(run.botonIzquierdo.active);
        Assert.True(run.botonDerecho.active);
    }

    [Fact]
    public void The_touch_arrows_show_while_the_mouse_steers_go_on_a_key_or_pad_press_and_come_back_on_a_click_or_touch()
    {
        using var scene = new InterfaceScene().Start();
        var arrows = scene.run.gameCanvas!.GetComponent<RunHud.TouchArrows>()!;
        // Any key will do: it moves the player's hand to the keyboard, which hides the arrow faces
        // while touch mode itself stays selected.
        scene.input.Tap(KeyCode.Z);
        scene.Step(2);
        // Touch mode keeps the buttons up; their faces follow the hand.
        Assert.True(scene.run.botonDerecho.active);
        Assert.False(arrows.shown);

        // The steps share one scene and run in order, so each starts from what the last one left.
        // Letting go of a touch must keep the arrows up, and the key, click and pad steps each
        // flip the previous state.
        var steps = new (string what, Action act, bool shown)[]
        {
            ("a touch on the right half", () => scene.input.SetTouch(new System.Numerics.Vector2(1000f, 400f)), true),
            ("the touch let go", () => scene.input.SetTouch(null), true),
            ("a key", () => scene.input.Tap(KeyCode.RightArrow), false),
            ("a click", () => scene.input.Tap(KeyCode.Mouse0), true),
            ("a pad button", () => { scene.input.PlugIn(); scene.input.Tap(KeyCode.JoystickButton5); }, false),
        };
        foreach (var (what, act, shown) in steps)
        {
            act();
            scene.Step(2);
            Assert.True(shown == arrows.shown, what);
        }

        // Tilt hides them whatever the hand.
        scene.input.Tap(KeyCode.Mouse0);
        // The click just before would show the arrows by itself, so their absence afterwards is
        // down to tilt alone.
        scene.state.SelectTilt();
        scene.Step(2);
        Assert.False(arrows.shown);
    }

    [Fact]
    public void The_win_screen_takes_the_vehicle_out_of_the_view_so_none_of_it_shows_round_the_panel()
    {
        using var scene = new InterfaceScene().Start();
        // Checked first so that the final assertion shows a change made by winning, not a vehicle
        // that was never visible.
        Assert.True(scene.run.playerObject!.activeInHierarchy);
        scene.Win();
        scene.Step(2);
        Assert.True(scene.run.winCanvas!.active);
        Assert.False(scene.run.playerObject!.activeInHierarchy);
    }

    [Fact]
    public void The_level_up_banner_plays_at_the_start_and_runs_out_even_while_paused()
    {
        using var scene = new InterfaceScene().Start();
        var banner = scene.run.levelUpCanvas!.GetComponent<Animation>()!;
        Assert.True(banner.isPlaying);
        scene.run.Pause(true);
        // Stops scaled time completely, so only a clip running on unscaled time can advance
        // through the waits below.
        Clock.timeScale = 0f;
        scene.Wait(0.7f);
        // Hidden behind the pause panel, it still runs its course.
        var face = scene.screens.banner.transform.Find("Banner")!.sceneObject.GetComponent<Image>()!;
        Assert.True(face.color.a > 0.5f);
        // Brings the total to about 1.7 seconds plus the opening frames, enough for the clip to
        // end and leave the face fully transparent.
        scene.Wait(1f);
        Assert.False(banner.isPlaying);
        Assert.Equal(0f, face.color.a, 3);
    }
}

/// <summary>The figures of the outcome screens say what they show.</summary>
public class RunOutcomeFigureTests
{
    /// <summary>Caption and number of every gold figure a player can see on the game-over panel.</summary>
    static Dictionary<string, string> ShownFigures(RunScreens.Screens screens)
    {
        var shown = new Dictionary<string, string>();
        // Hidden figures are left out. The expected strings name only two of these three, so a
        // figure that should be hidden but shows adds a third part and fails the comparison. The
        // order of the names here is the order in those strings.
        foreach (var name in new[] { "RunGold", "CollectedGold", "PurseGold" })
        {
            var figure = screens.gameOver.canvas.transform.Find("GameOverPanel/" + name)!;
            if (!figure.sceneObject.activeInHierarchy) continue;
            var caption = figure.Find("Caption")!.sceneObject.GetComponent<Text>()!.text;
            // The sign is optional: the purse is expected as a bare number such as 103, while the
            // run's gold reads +3.
            var sign = figure.Find("Row/Sign")?.sceneObject.GetComponent<Text>()!.text ?? "";
            shown[caption] = sign + figure.Find("Row/Number")!.sceneObject.GetComponent<Text>()!.text;
        }
        return shown;
    }

    /// <summary>
    /// Each pickup of 10 points is worth one gold, so three of them show +3 and lift the purse from
    /// 100 to 103.
    /// </summary>
    [Theory]
    [InlineData(0, "THIS RUN=+0 PURSE=100")]
    [InlineData(3, "THIS RUN=+3 PURSE=103")]
    public void Game_over_shows_the_runs_gold_and_the_real_purse(int pickups, string expected)
    {
        using var scene = new InterfaceScene().Start();
        // Set before the pickups, so the purse on the panel has to be this amount plus the run's
        // gold.
        scene.state.money = 100;
        for (int i = 0; i < pickups; i++) scene.run.ChangeScore(10);
        scene.Step();
        scene.Die();
        scene.Wait(0.5f);
        var shown = ShownFigures(scene.screens);
        Assert.Equal(expected, string.Join(" ", shown.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// The marker moves 210 units for a full tilt and the tilt is limited to the range -1 to 1: 0.5
    /// gives 105, while 3 stops at 210.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 105f)]
    [InlineData(-1f, -210f)]
    [InlineData(3f, 210f)]
    public void While_tilt_steers_a_gauge_marks_the_centre_and_the_pointers_offset(float tilt, float markerX)
    {
        using var scene = new InterfaceScene().Start();
        // The driver is looked up by name because it is a separate object from the gauge it shows
        // and hides, and the gauge starts hidden in touch mode.
        var gauge = SceneObject.Find("TiltGaugeDriver")!.GetComponent<RunHud.TiltGauge>()!;
        scene.Step();
        Assert.False(gauge.gauge.activeInHierarchy);

        scene.state.SelectTilt();
        scene.input.state.acceleration = new System.Numerics.Vector3(tilt, 0f, 0f);
        scene.Step(2);
        Assert.True(gauge.gauge.activeInHierarchy);
        Assert.NotNull(gauge.gauge.transform.Find("Track")!.Find("Centre"));
        Assert.Equal(markerX, gauge.marker.anchoredPosition.X, 2);
        // The bar from the centre to the marker is sized by distance without sign: a marker at
        // -210 needs a bar 210 wide.
        Assert.Equal(MathF.Abs(markerX), gauge.toward.sizeDelta.X, 2);
        // The mode's rule is untouched: the roll still comes from the tilt alone.
        Assert.Equal(Math.Clamp(tilt * KelGameController.TiltGain * TestWorld.Dt * KelGameController.TiltBoost, -1f, 1f), scene.run.rotateDirection, 4);

        // Tilt is still selected here, so pausing alone must hide the gauge.
        scene.world.Press(KeyCode.P);
        Assert.False(gauge.gauge.activeInHierarchy);
    }

    [Theory]
    // stored best, pickups this run: the best shown, and whether it is marked new
    [InlineData(0f, 30, 30, true)]
    [InlineData(100f, 30, 100, false)]
    [InlineData(30f, 30, 30, false)]
    [InlineData(20f, 30, 30, true)]
    public void Game_over_shows_the_runs_score_and_the_best_and_marks_a_new_best(float storedBest, int pickups, int bestShown, bool marked)
    {
        // Not started yet: the stored best has to be in Prefs before the run scene is built.
        using var scene = new InterfaceScene();
        Prefs.SetFloat(SaveKeys.HighScore(InterfaceScene.Name), storedBest);
        scene.Start();
        // One pickup is worth 10, so 30 means three calls; a value that is not a multiple of ten
        // would be rounded down and no longer match the expected text.
        for (int i = 0; i < pickups / 10; i++) scene.run.ChangeScore(10);
        scene.Wait(0.5f);
        scene.Die();
        scene.Wait(0.5f);
        var g = scene.screens.gameOver;
        Assert.Equal(MathX.RoundToInt(scene.run.finalScore).ToString(System.Globalization.CultureInfo.InvariantCulture), g.score.text);
        // The half second of driving adds to the final score, so it exceeds the 30 from pickups.
        // This proves that the panel's score and pickup figures are different numbers.
        Assert.True(scene.run.finalScore > pickups);
        Assert.Equal(pickups.ToString(System.Globalization.CultureInfo.InvariantCulture), g.pickups.text);
        // The best on this panel is measured in pickups, not in final score. A stored 20 gives way
        // to 30 and is marked new; a stored 30 is only equalled, so it isn't marked.
        Assert.Equal(bestShown.ToString(System.Globalization.CultureInfo.InvariantCulture), g.best.text);
        Assert.Equal(marked, g.newBest.activeInHierarchy);
        Assert.True(g.score.sceneObject.activeInHierarchy && g.best.sceneObject.activeInHierarchy);
        // The best must also be saved. The fallback of -1 can't match an expected value, so an
        // absent key fails.
        Assert.Equal((float)bestShown, Prefs.GetFloat(SaveKeys.HighScore(InterfaceScene.Name), -1f));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5000, false)]
    public void The_win_screen_shows_the_gold_earned_and_the_levels_best_score(int bestBefore, bool thisRunIsBest)
    {
        using var scene = new InterfaceScene().Start();
        // The scene starts at level index 0, so this is the entry the win is compared with; it
        // must be set before winning.
        scene.state.levels[0].score = bestBefore;
        for (int i = 0; i < 4; i++) scene.run.ChangeScore(10);
        scene.Win();
        scene.Step();
        var w = scene.screens.win;
        Assert.Equal("+4", w.goldEarned.text);
        // Unlike the game-over panel, this best is the rounded final score: with 0 stored the
        // run's own score shows, while a stored 5000 stays above it.
        int best = thisRunIsBest ? MathX.RoundToInt(scene.run.finalScore) : bestBefore;
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), w.bestScore.text);
    }
}

/// <summary>The level-up banner shows only over the race itself.</summary>
public class RunBannerTests
{
    /// <summary>
    /// Dying is the delay after the death while the game-over panel is still hidden; GameOver is
    /// the time after it has appeared.
    /// </summary>
    public enum Moment { Paused, ContinueCountdown, Dying, GameOver, Won }

    /// <summary>
    /// The clip fades the banner by its alpha, so being active is not enough: a fully transparent
    /// face counts as not showing.
    /// </summary>
    static bool BannerShows(InterfaceScene scene)
    {
        var banner = scene.screens.banner.transform.Find("Banner")!.sceneObject;
        return banner.activeInHierarchy && banner.GetComponent<Image>()!.color.a > 0f;
    }

    [Theory]
    [InlineData(Moment.Paused)]
    [InlineData(Moment.ContinueCountdown)]
    [InlineData(Moment.Dying)]
    [InlineData(Moment.GameOver)]
    [InlineData(Moment.Won)]
    public void The_banner_keeps_out_of_the_pause_the_outcome_and_the_continue_countdown(Moment moment)
    {
        using var scene = new InterfaceScene().Start();
        scene.Wait(0.4f);
        // Establishes that the banner is visible before the moment arrives; without it the final
        // check could pass on a banner that never appeared.
        Assert.True(BannerShows(scene));
        switch (moment)
        {
            case Moment.Paused:
                // The pause key, handled inside the run's own frame.
                scene.world.input.Hold(KeyCode.P);
                scene.Step();
                Assert.True(scene.run.isPaused);
                break;
            case Moment.ContinueCountdown:
                // Marks the run to continue and then reloads the scene. Build replaces the
                // controller and the screens, so the reads after this go to the new ones, whose
                // banner starts afresh.
                scene.run.ContinueFromPositionSave();
                Scenes.Load(InterfaceScene.Name);
                scene.Step(2);
                Assert.True(scene.run.startCountDown);
                break;
            case Moment.Dying:
                // Calls the player directly instead of the scene's Die helper, which would wait
                // out the delay that this case is about.
                scene.player.Die();
                scene.Step();
                break;
            case Moment.GameOver:
                scene.Die();
                // By now about two seconds have passed and the first showing is over, so the clip
                // is started again to give the panel something to keep hidden.
                scene.run.levelUpCanvas!.GetComponent<Animation>()!.Play();
                scene.Wait(0.4f);
                break;
            case Moment.Won:
                scene.Win();
                break;
        }
        // The clip must still be running in every case; that way the banner is absent because it
        // was hidden, not because it had finished.
        Assert.True(scene.run.levelUpCanvas!.GetComponent<Animation>()!.isPlaying);
        Assert.False(BannerShows(scene));
    }

    [Fact]
    public void A_banner_still_running_shows_again_after_the_pause()
    {
        using var scene = new InterfaceScene().Start();
        // Early enough that the pause and resume frames still fall within the clip, so there is a
        // running banner to bring back.
        scene.Wait(0.3f);
        scene.run.Pause(true);
        scene.Step();
        Assert.False(BannerShows(scene));
        scene.run.Unpause();
        scene.Step();
        Assert.True(BannerShows(scene));
    }
}

/// <summary>
/// Click() takes effect within the call, so controller state is often read with no frame between;
/// what the next frame does, such as opening a window or changing scene, needs a Step first.
/// </summary>
public class RunScreensButtonTests
{
    /// <summary>
    /// A listener's failure is looked for in the log, since a Click() that returns normally does
    /// not show that its listeners succeeded.
    /// </summary>
    static void NoListenerFailed() =>
        Assert.DoesNotContain(Log.Recent, line => line.Contains("listener failed", StringComparison.Ordinal));

    [Fact]
    public void Pause_button_pauses_onto_resume_and_resume_plays_on()
    {
        using var scene = new InterfaceScene().Start();
        var s = scene.screens;
        s.pause.Click();
        Assert.True(scene.run.isPaused);
        Assert.True(scene.run.pauseCanvas!.active);
        Assert.False(scene.run.gameCanvas!.active);
        Assert.Same(s.paused.resume.sceneObject, EventSystem.selected);

        scene.Step();
        s.paused.resume.Click();
        Assert.False(scene.run.isPaused);
        Assert.False(scene.run.pauseCanvas.active);
        Assert.True(scene.run.gameCanvas.active);
        NoListenerFailed();
    }

    [Fact]
    public void Controls_window_opens_on_the_current_mode_switches_mode_and_closes_back_to_its_opener()
    {
        using var scene = new InterfaceScene().Start();
        var p = scene.screens.paused;
        scene.screens.pause.Click();
        scene.Step();
        p.controls.Click();
        // The controller counts the window at once, but the window and its first cursor position
        // are checked only after frames have run.
        Assert.Equal(1, scene.run.windowsOpen);
        scene.Step(2);
        Assert.True(p.controlsWindow.activeInHierarchy);
        Assert.Same(p.touch.sceneObject, EventSystem.selected);

        p.tilt.Click();
        Assert.True(scene.state.tilt);
        p.gamePad.Click();
        Assert.True(scene.state.GamepadCanvas);
        // Clicked last, which brings the mode back to the touch one the run began with.
        p.touch.Click();
        Assert.True(scene.state.touchCanvas);

        // Closes only the window: the pause stays on and the cursor goes back to the button that
        // opened it, so a stick player doesn't lose their place.
        p.controlsBack.Click();
        Assert.Equal(0, scene.run.windowsOpen);
        Assert.False(p.controlsWindow.active);
        Assert.Same(p.controls.sceneObject, EventSystem.selected);
        Assert.True(scene.run.isPaused);
        NoListenerFailed();
    }

    [Fact]
    public void Sound_window_flips_both_switches_and_cancel_closes_it()
    {
        using var scene = new InterfaceScene().Start();
        var p = scene.screens.paused;
        scene.screens.pause.Click();
        scene.Step();
        p.sound.Click();
        scene.Step(2);
        Assert.True(p.soundWindow.activeInHierarchy);
        Assert.Same(p.soundSwitch.sceneObject, EventSystem.selected);

        // Read before the clicks, so the test asks for a flip from whatever the settings were and
        // doesn't depend on a default.
        bool sound = scene.state.muteSound, music = scene.state.muteMusic;
        p.soundSwitch.Click();
        p.musicSwitch.Click();
        scene.Step();
        Assert.Equal(!sound, scene.state.muteSound);
        Assert.Equal(!music, scene.state.muteMusic);
        var state = p.soundSwitch.sceneObject.transform.Find("State")!.sceneObject.GetComponent<Text>()!;
        // The label is the reverse of the flag: a true muteSound reads OFF.
        Assert.Equal(scene.state.muteSound ? "OFF" : "ON", state.text);

        // The cancel key closes the window and re-applies the pause; the next one resumes.
        scene.world.Press(KeyCode.JoystickButton1);
        Assert.Equal(0, scene.run.windowsOpen);
        Assert.False(p.soundWindow.active);
        Assert.True(scene.run.isPaused);
        scene.world.Press(KeyCode.JoystickButton1);
        Assert.False(scene.run.isPaused);
        NoListenerFailed();
    }

    [Fact]
    public void Pause_main_menu_leaves_for_the_menu_scene()
    {
        using var scene = new InterfaceScene().Start();
        scene.screens.pause.Click();
        scene.Step();
        scene.screens.paused.menu.Click();
        // The scene change is carried out by the next frame, so the active name is read only after
        // it.
        scene.Step();
        Assert.Equal(InterfaceScene.Menu, Scenes.activeName);
    }

    [Fact]
    public void Win_screen_shows_its_level_and_lands_on_next_level()
    {
        // The index counts from zero, so level 3 must be announced as LEVEL 4. With 50 levels it
        // isn't the last, which is why a next button exists.
        using var scene = new InterfaceScene { level = 3 }.Start();
        scene.Win();
        var w = scene.screens.win;
        Assert.True(w.canvas.active);
        Assert.Equal("LEVEL 4", scene.run.winLevelText.text);
        Assert.Same(w.next!.sceneObject, EventSystem.selected);
        Assert.True(scene.run.stars[2].sceneObject.active);
    }

    public enum WinChoice { Next, Restart, Menu }

    /// <summary>
    /// Next moves the index from 3 to 4, while the other two leave it alone. The build count tells
    /// a real reload from staying put: one build at the start and a second when the run loads
    /// again; the menu scene adds none.
    /// </summary>
    [Theory]
    [InlineData(WinChoice.Next, 4, true)]
    [InlineData(WinChoice.Restart, 3, true)]
    [InlineData(WinChoice.Menu, 3, false)]
    public void Win_buttons_lead_on(WinChoice choice, int levelAfter, bool reloadsRun)
    {
        using var scene = new InterfaceScene { level = 3 }.Start();
        scene.Win();
        var w = scene.screens.win;
        (choice switch { WinChoice.Next => w.next!, WinChoice.Restart => w.restart, _ => w.menu }).Click();
        scene.Step();
        Assert.Equal(levelAfter, scene.state.dificult);
        Assert.Equal(reloadsRun ? InterfaceScene.Name : InterfaceScene.Menu, Scenes.activeName);
        Assert.Equal(reloadsRun ? 2 : 1, scene.builds);
        NoListenerFailed();
    }

    [Fact]
    public void The_last_level_offers_no_next_level_and_lands_on_restart()
    {
        using var scene = new InterfaceScene { level = 4, levelCount = 5 }.Start();
        scene.Win();
        // The button is not made at all rather than hidden, so code that uses it has to allow for
        // null.
        Assert.Null(scene.screens.win.next);
        Assert.Same(scene.screens.win.restart.sceneObject, EventSystem.selected);
    }

    [Fact]
    public void Game_over_offers_the_video_first_then_settles_on_restart()
    {
        using var scene = new InterfaceScene().Start();
        scene.Wait(0.2f);
        // The helper waits out the death delay, so the panel is up with its offer when the call
        // returns. The buttons stay hidden until the offer is gone.
        scene.Die();
        var g = scene.screens.gameOver;
        Assert.True(g.canvas.active);
        Assert.True(g.offer.active);
        Assert.False(g.buttons.active);
        Assert.Same(g.watchVideo.sceneObject, EventSystem.selected);

        g.watchVideo.Click();
        Assert.IsType<SimRewardedVideo>(scene.ads.showing);
        // Closed straight away, far short of the five seconds the simulated network is set to ask
        // for a reward, so the run isn't continued and the panel goes on to its buttons.
        scene.ads.Close();

        scene.Wait(3.1f);
        Assert.False(g.offer.active);
        Assert.True(g.buttons.active);
        Assert.Same(g.restart.sceneObject, EventSystem.selected);
        NoListenerFailed();
    }

    [Theory]
    [InlineData(true, InterfaceScene.Name)]
    [InlineData(false, InterfaceScene.Menu)]
    public void Game_over_buttons_restart_or_leave(bool restart, string sceneAfter)
    {
        using var scene = new InterfaceScene().Start();
        scene.Die();
        // Nobody takes the offer here; it lapses by itself, and only then are the restart and menu
        // buttons available.
        scene.Wait(3.1f);
        var g = scene.screens.gameOver;
        (restart ? g.restart : g.menu).Click();
        scene.Step();
        Assert.Equal(sceneAfter, Scenes.activeName);
        // A restart builds the run a second time; leaving for the menu keeps the count at one.
        Assert.Equal(restart ? 2 : 1, scene.builds);
    }
}

/// <summary>The keys that press a button on the run's screens, and what each press may do.</summary>
public class RunScreensKeyTests
{
    /// <summary>
    /// Each key that means accept must start the video, including when the panel appeared while
    /// input was switched off. The cursor has to be on the offer by the first frame after input
    /// returns.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return, false)]
    [InlineData(KeyCode.Space, false)]
    [InlineData(KeyCode.JoystickButton0, false)]
    [InlineData(KeyCode.Return, true)]
    [InlineData(KeyCode.JoystickButton0, true)]
    public void Accept_takes_the_continue_offer(KeyCode key, bool shownWhileInputHeldOff)
    {
        using var scene = new InterfaceScene().Start();
        scene.player.Die();
        // The death delay is split into 1 and 0.6 seconds so that input can be switched off before
        // the panel appears and is still off when it does.
        scene.Wait(1f);
        // A screen can come up while the interface ignores input; the offer must still get the cursor.
        if (shownWhileInputHeldOff) EventSystem.enabled = false;
        scene.Wait(0.6f);
        // Switched on in every row, as the flag belongs to the whole process and the press below
        // needs it.
        EventSystem.enabled = true;
        scene.Step();
        var g = scene.screens.gameOver;
        Assert.True(g.offer.activeInHierarchy);
        Assert.Same(g.watchVideo.sceneObject, EventSystem.selected);

        // Past the moment a newly shown screen ignores input.
        scene.world.Settle();
        scene.world.Press(key);
        Assert.IsType<SimRewardedVideo>(scene.ads.showing);
    }

    /// <summary>
    /// Nothing stands for a lost cursor; confirm must then fall back to restarting.
    /// </summary>
    public enum Focus { Restart, Menu, Nothing }

    [Theory]
    [InlineData(Focus.Menu, KeyCode.Return, InterfaceScene.Menu, 0)]
    [InlineData(Focus.Menu, KeyCode.JoystickButton0, InterfaceScene.Menu, 0)]
    [InlineData(Focus.Restart, KeyCode.Return, InterfaceScene.Name, 1)]
    [InlineData(Focus.Restart, KeyCode.JoystickButton0, InterfaceScene.Name, 1)]
    [InlineData(Focus.Nothing, KeyCode.Return, InterfaceScene.Name, 1)]
    [InlineData(Focus.Nothing, KeyCode.JoystickButton0, InterfaceScene.Name, 1)]
    public void Confirm_on_game_over_does_what_the_focused_button_says_once(Focus focus, KeyCode key, string sceneAfter, int restarts)
    {
        using var scene = new InterfaceScene().Start();
        scene.Die();
        scene.Wait(3.1f);
        scene.world.Settle();
        var g = scene.screens.gameOver;
        EventSystem.SetSelected(focus switch { Focus.Restart => g.restart.sceneObject, Focus.Menu => g.menu.sceneObject, _ => null });
        // The counter lives on a process-wide object, so the test compares the difference and not
        // the absolute value.
        int before = ADManager.instance.actualIndex;

        // Held for a single frame, and the count is read before the release, so everything that
        // one key press sets off in that frame is included.
        scene.world.input.Hold(key);
        scene.Step();
        // Each restart counts toward the next interstitial: a double restart shows as 2.
        Assert.Equal(restarts, ADManager.instance.actualIndex - before);
        scene.world.input.Release(key);
        scene.Step();
        Assert.Equal(sceneAfter, Scenes.activeName);
    }

    /// <summary>
    /// With only two buttons side by side, a repeating direction would bounce the cursor between
    /// them, so a hold has to count as one move.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow)]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.JoystickButton11)]
    public void A_held_direction_on_game_over_moves_to_the_other_button_and_stays(KeyCode key)
    {
        using var scene = new InterfaceScene().Start();
        scene.Die();
        scene.Wait(3.1f);
        scene.world.Settle();
        var g = scene.screens.gameOver;
        Assert.Same(g.restart.sceneObject, EventSystem.selected);

        var seen = new List<SceneObject?>();
        scene.world.input.Hold(key);
        for (int i = 0; i < 90; i++)
        {
            scene.Step();
            // Records only changes of the cursor. The expected list holds the menu button alone,
            // so the move must come in the first frame and nothing may follow in the other 89.
            if (seen.Count == 0 || seen[^1] != EventSystem.selected) seen.Add(EventSystem.selected);
        }
        Assert.Equal(new SceneObject?[] { g.menu.sceneObject }, seen);
    }
}
