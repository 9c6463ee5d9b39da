/*
 * Checks pausing and resuming: what pauses a run, what the pause keeps or lets run on, how windows
 * over the pause screen close, and how a resume counts down. Each test takes a running scene from
 * InMode, which fixes the control mode, then pauses it by key, by a call on the controller or by a
 * lost window. Key presses and steps move the scene on, and the tests read the controller,
 * Clock.timeScale and the selected button. ResumeAndCount serves the tests that look at the count
 * after a pause.
 */
using System.Numerics;

namespace Quillora.Game.Tests.Run;

public class PauseTests
{
    /// <summary>
    /// Any text other than tilt or touch selects the gamepad, so a misspelt mode does not fail.
    /// </summary>
    static RunScene InMode(string mode)
    {
        var scene = new RunScene().Start();
        if (mode == "tilt") scene.state.SelectTilt();
        else if (mode == "touch") scene.state.SelectTouch();
        else scene.state.SelectGamePad();
        // The mode is set on the game state; the step lets the running scene take it up before a
        // test begins.
        scene.Step();
        return scene;
    }

    [Fact]
    public void Losing_the_window_pauses_a_run_in_play_and_coming_back_leaves_it_paused()
    {
        using var scene = InMode("touch");
        // The pause takes effect within this call, with no step needed; getting the window back
        // must not undo it.
        scene.world.host.SetPaused(true);
        Assert.True(scene.run.isPaused);
        Assert.True(scene.run.pauseCanvas!.active);
        Assert.Equal(0f, Clock.timeScale);
        scene.world.host.SetPaused(false);
        scene.Step();
        Assert.True(scene.run.isPaused);
    }

    [Fact]
    public void Losing_the_window_after_the_run_is_lost_changes_nothing()
    {
        using var scene = InMode("touch");
        // A lost run has its own screen, so losing the window must not lay a pause over it.
        scene.player.Die();
        scene.Step();
        scene.world.host.SetPaused(true);
        Assert.False(scene.run.isPaused);
    }

    [Theory]
    [InlineData("touch", KeyCode.Escape)]
    [InlineData("touch", KeyCode.P)]
    [InlineData("touch", KeyCode.JoystickButton7)]
    [InlineData("touch", KeyCode.JoystickButton1)]
    [InlineData("gamepad", KeyCode.Escape)]
    [InlineData("gamepad", KeyCode.JoystickButton1)]
    [InlineData("tilt", KeyCode.Escape)]
    [InlineData("tilt", KeyCode.JoystickButton1)]
    public void The_pause_button_the_mapped_cancel_and_Escape_pause_and_resume_in_every_mode(string mode, KeyCode key)
    {
        // One key does both jobs: the first press pauses and swaps the game display for the pause
        // screen, the second swaps them back.
        using var scene = InMode(mode);
        scene.Press(key);
        Assert.True(scene.run.isPaused);
        Assert.True(scene.run.pauseCanvas!.active);
        Assert.False(scene.run.gameCanvas!.active);

        scene.Press(key);
        Assert.False(scene.run.isPaused);
        Assert.False(scene.run.pauseCanvas!.active);
        Assert.True(scene.run.gameCanvas!.active);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void The_next_toggle_resumes_at_the_time_scale_the_run_had(bool slowMotion, float scale)
    {
        using var scene = InMode("touch");
        var run = scene.run;
        if (slowMotion) run.ActivateSlowmotion(4f);
        scene.Step();
        scene.Press(KeyCode.P);
        Assert.True(run.isPaused);
        // Kept to show that the slow-motion time does not run down during the two seconds of pause
        // below.
        float clockLeft = scene.player.slowmotionDuration;
        scene.Step(120);
        // Slow motion keeps the pause at time scale 0; otherwise the vehicle sets it back to 1.
        Assert.Equal(slowMotion ? 0f : 1f, Clock.timeScale);
        Assert.Equal(clockLeft, scene.player.slowmotionDuration);

        scene.Press(KeyCode.P);
        Assert.False(run.isPaused);
        // The scale in force before the pause comes back: 0.5 in slow motion, 1 without it,
        // whatever the clock read while paused.
        Assert.Equal(scale, Clock.timeScale);
        Assert.False(run.pauseCanvas!.active);
        Assert.True(run.gameCanvas!.active);
    }

    /// <summary>Resumes the paused run and steps through its count, collecting the numbers shown; the run must not move meanwhile.</summary>
    static List<string> ResumeAndCount(RunScene scene, KeyCode resume = KeyCode.P)
    {
        var run = scene.run;
        // The distance at the resume; it is compared exactly before each step, so the slightest
        // movement during the count fails.
        float at = run.distance;
        scene.Press(resume);
        Assert.False(run.isPaused);
        Assert.False(run.pauseCanvas!.active);
        var shown = new List<string>();
        // The limit of 600 steps, ten seconds, keeps a count that never ends from hanging the
        // test. Without a count resumeIn is already 0, the loop is skipped and the list stays
        // empty.
        for (int i = 0; i < 600 && run.resumeIn > 0f; i++)
        {
            var label = run.countDownRewardText;
            // A number is added only when it differs from the last one, so the many steps that
            // show 3 give a single entry.
            if (label.sceneObject.activeInHierarchy && (shown.Count == 0 || shown[^1] != label.text)) shown.Add(label.text);
            Assert.Equal(at, run.distance);
            scene.Step();
        }
        return shown;
    }

    /// <summary>
    /// The setting matters only for a chosen pause: a lost window counts with it on or off, while a
    /// pause by key counts only with it on.
    /// </summary>
    [Theory]
    [InlineData("focus lost", false, true)]
    [InlineData("focus lost", true, true)]
    [InlineData("chosen", false, false)]
    [InlineData("chosen", true, true)]
    public void Resuming_counts_3_2_1_after_a_pause_the_game_made_and_after_a_chosen_one_with_RESUME_COUNTDOWN_on(string pause, bool setting, bool counts)
    {
        using var scene = InMode("touch");
        GameSettings.ResumeCountdown.Set(setting);
        var run = scene.run;
        scene.Step(30);
        if (pause == "focus lost")
        {
            scene.world.host.SetPaused(true);
            // The window comes back at once, so the run is still paused when the count is asked
            // for, and the count belongs to the resume, not to the return of the window.
            scene.world.host.SetPaused(false);
        }
        else scene.Press(KeyCode.P);
        scene.Step();
        Assert.True(run.isPaused);
        float at = run.distance;

        var shown = ResumeAndCount(scene);
        Assert.Equal(counts ? new[] { "3", "2", "1" } : Array.Empty<string>(), shown);
        // A few steps of play are needed before the distance can exceed the one noted at the
        // pause.
        scene.Step(3);
        Assert.True(run.distance > at, "the run goes on after the count");
        Assert.False(run.countDownRewardText.sceneObject.activeInHierarchy);
        Assert.Equal(1f, Clock.timeScale);
    }

    [Fact]
    public void A_pause_in_the_count_stops_it_and_the_next_resume_counts_from_3_again()
    {
        using var scene = InMode("touch");
        var run = scene.run;
        scene.Step(30);
        scene.world.host.SetPaused(true);
        scene.world.host.SetPaused(false);
        scene.Press(KeyCode.P);
        // The press above resumed the run; 70 steps are over a second into the three-second count,
        // so it is under way but not finished.
        scene.Step(70);
        Assert.True(run.resumeIn > 0f);

        // The window lost again part way through the count.
        scene.world.host.SetPaused(true);
        Assert.True(run.isPaused);
        Assert.True(run.pauseCanvas!.active);
        scene.world.host.SetPaused(false);
        // Half a second more shows that the interrupted count does not go on behind the pause
        // screen and resume the run.
        scene.Step(30);
        Assert.True(run.isPaused);
        // Seeing 3 again proves that the count starts afresh and does not take up its remainder.
        Assert.Equal(new[] { "3", "2", "1" }, ResumeAndCount(scene));

        // Escape in the count pauses too.
        scene.world.host.SetPaused(true);
        scene.world.host.SetPaused(false);
        scene.Press(KeyCode.P);
        scene.Step(20);
        Assert.True(run.resumeIn > 0f);
        scene.Press(KeyCode.Escape);
        Assert.True(run.isPaused);
        // Pausing clears the remaining count, so nothing is left to run when the game resumes.
        Assert.Equal(0f, run.resumeIn);
    }

    [Fact]
    public void Cancel_closes_the_windows_newest_first_each_time_pausing_again_and_then_resumes()
    {
        using var scene = InMode("touch");
        var run = scene.run;
        var settings = new SceneObject("Settings");
        var modes = new SceneObject("Modes");
        var settingsButton = new SceneObject("SettingsButton");
        var modesButton = new SceneObject("ModesButton");
        World.Spawn(settings);
        World.Spawn(modes);
        World.Spawn(settingsButton);
        World.Spawn(modesButton);

        scene.Press(KeyCode.P);
        run.OpenWindow(settings);
        // Each OpenWindow is paired with an AddButton that names the button to select when that
        // window closes. The two stacks must stay in step, or the cursor would return to the wrong
        // button.
        run.AddButton(settingsButton);
        run.OpenWindow(modes);
        run.AddButton(modesButton);
        scene.Step();
        Assert.Equal(2, run.windowsOpen);
        Assert.True(modes.active);
        // Opening a second window hides the first without closing it, so the count is 2 while just
        // one is visible.
        Assert.False(settings.active);

        // Closing the newest window brings back the one beneath and selects the button stored with
        // it; the run stays paused.
        scene.Press(KeyCode.JoystickButton1);
        Assert.True(run.isPaused);
        Assert.Equal(1, run.windowsOpen);
        Assert.False(modes.active);
        Assert.True(settings.active);
        Assert.Same(modesButton, EventSystem.selected);

        scene.Press(KeyCode.JoystickButton1);
        Assert.True(run.isPaused);
        Assert.Equal(0, run.windowsOpen);
        Assert.False(settings.active);
        Assert.Same(settingsButton, EventSystem.selected);

        // With no window left, the same key now resumes the run.
        scene.Press(KeyCode.JoystickButton1);
        Assert.False(run.isPaused);
        // Back in play nothing holds the cursor.
        Assert.Null(EventSystem.selected);
    }

    [Fact]
    public void Escape_first_closes_the_open_window_then_resumes_the_run()
    {
        using var scene = InMode("touch");
        var run = scene.run;
        var window = World.Spawn(new SceneObject("Settings"));
        run.Pause(true);
        run.OpenWindow(window);
        run.AddButton(World.Spawn(new SceneObject("SettingsButton")));
        scene.Step();

        // One press must do one thing: if closing the window also resumed the run, the player
        // would be dropped straight into play.
        scene.Press(KeyCode.Escape);
        Assert.Equal(0, run.windowsOpen);
        Assert.False(window.active);
        Assert.True(run.isPaused);
        scene.Press(KeyCode.Escape);
        Assert.False(run.isPaused);
    }

    [Fact]
    public void A_window_stays_open_while_a_button_capture_is_under_way()
    {
        using var scene = InMode("gamepad");
        var run = scene.run;
        var capture = World.Spawn(new SceneObject("Capture"));
        run.Pause(true);
        run.OpenWindow(capture);
        run.AddButton(World.Spawn(new SceneObject("CaptureButton")));
        // While a button is being captured, the cancel button may be the very one the player wants
        // to assign, so the press must not close the window.
        Input_Manager.instance.isChanging = true;
        scene.Press(KeyCode.JoystickButton1);

        Assert.Equal(1, run.windowsOpen);
        Assert.True(capture.active);
        Assert.True(run.isPaused);
    }

    [Fact]
    public void A_mode_chosen_on_the_pause_screen_steers_once_the_run_resumes()
    {
        using var scene = InMode("touch");
        var run = scene.run;
        scene.Press(KeyCode.P);
        run.Tilt();
        scene.Step();
        Assert.True(run.tiltControls);
        // The steering buttons are still active here, although tilt is already chosen; they go
        // only in the first step after the resume.
        Assert.True(run.botonDerecho.active);

        scene.Press(KeyCode.P);
        Assert.False(run.isPaused);
        scene.input.state.acceleration = new Vector3(0.6f, 0f, 0f);
        scene.Step();
        Assert.False(run.botonDerecho.active);
        Assert.False(run.botonIzquierdo.active);
        // The tilt of 0.6 works out as 0.6 × 80 / 60 × 1.25 = 1, compared to five decimals.
        Assert.Equal(0.6f * 80f / 60f * 1.25f, run.rotateDirection, 5);
    }

    /// <summary>
    /// The GamePad and Touch buttons both switch on the gamepad and touch flags together and differ
    /// only in the canvas they select; Tilt switches both off. The run starts in tilt, so the first
    /// two rows also show that the old mode is cleared.
    /// </summary>
    [Theory]
    [InlineData("GamePad", true, true, false, true, false, false)]
    [InlineData("Touch", true, true, false, false, true, false)]
    [InlineData("Tilt", false, false, true, false, false, true)]
    public void The_mode_buttons_set_the_game_states_mode(string button, bool gamePad, bool touch, bool tilt, bool gamepadCanvas, bool touchCanvas, bool tiltCanvas)
    {
        using var scene = InMode("tilt");
        var run = scene.run;
        if (button == "GamePad") run.GamePad();
        else if (button == "Touch") run.Touch();
        else run.Tilt();
        scene.Step();

        var gm = scene.state;
        Assert.Equal((gamePad, touch, tilt), (gm.GamePad, gm.touch, gm.tilt));
        Assert.Equal((gamepadCanvas, touchCanvas, tiltCanvas), (gm.GamepadCanvas, gm.touchCanvas, gm.tiltCanvas));
        // The controller's own flags have to follow the game state after one step.
        Assert.Equal((gamePad, touch, tilt), (run.usingGamepad, run.usingTouchControls, run.tiltControls));
    }

    [Fact]
    public void A_shield_runs_down_during_a_pause_without_slow_motion()
    {
        using var scene = InMode("touch");
        scene.run.ActivateShield(6f);
        scene.Step();
        scene.run.Pause(true);
        // Six seconds of shield are 360 steps, and five more pass the end. The time goes on
        // because without slow motion the clock is back at 1 during a pause.
        scene.Step(6 * 60 + 5);

        Assert.True(scene.run.isPaused);
        Assert.True(scene.player.shieldDuration <= 0f);
        Assert.False(scene.player.shieldActivate);
    }

    [Fact]
    public void A_pause_without_the_menu_halts_the_run_and_keeps_the_display()
    {
        using var scene = InMode("touch");
        scene.Step(30);
        float z = scene.carrier.position.Z;
        // The argument decides only whether the pause screen appears; with false the vehicle must
        // still stand exactly where it was, and the game display stays.
        scene.run.Pause(false);
        scene.Step(60);

        Assert.Equal(z, scene.carrier.position.Z);
        Assert.False(scene.run.pauseCanvas!.active);
        Assert.True(scene.run.gameCanvas!.active);
    }

    [Fact]
    public void A_menu_button_holds_the_cursor_only_while_paused()
    {
        using var scene = InMode("touch");
        var run = scene.run;
        // A selection made during play is dropped by the next step, so that a confirm press cannot
        // trigger a menu button while steering.
        EventSystem.SetSelected(run.restartGamepadPosition);
        scene.Step();
        Assert.Null(EventSystem.selected);

        run.Pause(true);
        run.ResetGamePadPosition();
        // Several steps show that the selection is kept for as long as the pause lasts, not just
        // for one step.
        scene.Step(10);
        Assert.Same(run.restartGamepadPosition, EventSystem.selected);
    }

    [Fact]
    public void Losing_while_paused_drops_the_pause_screen()
    {
        using var scene = InMode("touch");
        scene.run.Pause(true);
        scene.Step();
        // Death overrides the pause: one step later the run is lost, no longer paused, and the
        // pause screen is gone.
        scene.player.Die();
        scene.Step();

        Assert.False(scene.run.isPaused);
        Assert.False(scene.run.pauseCanvas!.active);
        Assert.True(scene.run.isGameOver);
    }
}
