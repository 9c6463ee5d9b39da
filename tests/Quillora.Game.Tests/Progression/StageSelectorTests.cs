
/*
 * Covers the stage selector from its star arithmetic to its focus path, its locked stages and its
 * input timing. Selector() stores best scores, boots the game state, registers made-up stages and
 * opens the select scene with a builder that returns its Screen. Stars are counted from those
 * stored scores, and their total decides whether the shown stage can start or offers a locked PLAY
 * that explains what is missing. As the buttons and focus links follow the current stage during a
 * frame, tests step the world after changing stage before reading them.
 */
namespace Quillora.Game.Tests.Progression;

public class StageSelectorTests
{
    /// <summary>Three stages in scenes "A", "B", "C" with best scores stored first.</summary>
    static (ProgressionWorld w, StageSelectScene.Screen s) Selector(float[] best, int[] unlock, int scoreForStar = 100, int maximumStars = 3, Action? store = null)
    {
        var w = new ProgressionWorld(() =>
        {
            // The key is built from the scene letter, the same name the theme gets below, so index
            // 0 belongs to "A". The extra store action runs last and can override what was written
            // here.
            for (int i = 0; i < best.Length; i++) Prefs.SetFloat(SaveKeys.HighScore(((char)('A' + i)).ToString()), best[i]);
            store?.Invoke();
        });
        var themes = new List<StageTheme>();
        for (int i = 0; i < unlock.Length; i++)
        {
            string scene = ((char)('A' + i)).ToString();
            themes.Add(new StageTheme { sceneName = scene, stageName = "STAGE " + scene, starsToUnlock = unlock[i] });
            // An empty scene is registered for each stage, so starting one has somewhere to go and
            // shows up in Scenes.activeName.
            Scenes.Register(scene, () => { });
        }
        StageSelectScene.Screen? screen = null;
        Scenes.Register(StageSelectScene.Name, () =>
        {
            screen = StageSelectScene.Build(themes);
            // Threshold and maximum are set inside the builder, before the scene's first frame, so
            // that frame already works with the test's values.
            screen.selector.scoreForStar = scoreForStar;
            screen.selector.maximumStars = maximumStars;
        });
        w.Open(StageSelectScene.Name);
        return (w, screen!);
    }

    /// <summary>
    /// Whole thresholds count: 250 / 100 gives 2 and 99 gives 0. A best of 1000 would give 10 but
    /// stops at the maximum of 3, and a negative best stops at 0. A threshold of zero gives no
    /// stars instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(250f, 100, 3, 2)]
    [InlineData(300f, 100, 3, 3)]
    [InlineData(1000f, 100, 3, 3)]
    [InlineData(99f, 100, 3, 0)]
    [InlineData(-40f, 100, 3, 0)]
    [InlineData(500f, 0, 3, 0)]
    [InlineData(500f, 100, 0, 0)]
    public void Stars_are_one_per_threshold_clamped_and_nothing_when_the_threshold_or_maximum_is_zero(float best, int scoreForStar, int maximum, int stars)
    {
        var selector = new KelStageSelector { scoreForStar = scoreForStar, maximumStars = maximum };
        Assert.Equal(stars, selector.StarsOf(new Stage { highscore = best }));
    }

    [Fact]
    public void The_way_down_goes_to_the_locked_play_of_a_closed_stage_and_to_play_when_it_opens()
    {
        // The second stage needs three stars; the first has none.
        var (w, s) = Selector(new[] { 0f, 0f }, new[] { 0, 3 });
        using var _ = w;
        w.Step();
        Assert.True(s.start.interactable);
        Assert.False(s.lockedStart.sceneObject.active);
        // The neighbours must lead to whichever PLAY is shown. A link left on the hidden one would
        // strand the cursor, so the stand, the arrows and BACK are each checked around a change of
        // stage.
        Assert.Same(s.start, s.stand.FindSelectableOnDown());
        Assert.Same(s.start, s.back.FindSelectableOnUp());
        Assert.Same(s.start, s.back.FindSelectableOnRight());

        s.selector.ChangeStage(1);
        w.Step();
        Assert.False(s.start.interactable);
        Assert.True(s.lockedStart.sceneObject.active);
        Assert.Same(s.lockedStart, s.stand.FindSelectableOnDown());
        Assert.Same(s.lockedStart, s.prev.FindSelectableOnDown());
        Assert.Same(s.lockedStart, s.back.FindSelectableOnUp());
        Assert.Same(s.lockedStart, s.back.FindSelectableOnRight());

        s.selector.ChangeStage(-1);
        w.Step();
        Assert.False(s.lockedStart.sceneObject.active);
        Assert.Same(s.start, s.next.FindSelectableOnDown());
    }

    /// <summary>
    /// The number is how many stars are missing, not what the stage asks for. With 2 stars earned,
    /// 4 makes a stage of 6 and 1 makes a stage of 3, which also exercises the singular wording.
    /// </summary>
    [Theory]
    [InlineData("the locked PLAY by Enter", 4)]
    [InlineData("the locked PLAY by a click", 4)]
    [InlineData("the stand by Enter", 1)]
    public void A_closed_stage_started_opens_STAGE_LOCKED_with_the_stars_missing_and_cancel_or_OK_goes_back_to_where_the_cursor_was(string how, int needs)
    {
        // Stage one has 2 stars (250 best pickups); the second needs 2 + needs.
        var (w, s) = Selector(new[] { 250f, 0f }, new[] { 0, 2 + needs });
        using var _ = w;
        s.selector.ChangeStage(1);
        w.world.Settle();
        // The starting point is read from the case's text and kept, because closing the window has
        // to give focus back to that same control.
        var from = how.StartsWith("the stand") ? s.stand : s.lockedStart;
        from.Select();
        w.Step();
        if (how.EndsWith("a click")) s.lockedStart.Click();
        else w.Press(KeyCode.Return);
        w.Step();
        Assert.True(s.lockedWindow.active);
        Assert.Equal(StageSelectScene.Name, Scenes.activeName);
        string missing = needs == 1 ? "1 more star opens " : needs + " more stars open ";
        Assert.Contains(ScreenReport.VisibleTexts(), t => t.StartsWith(missing, StringComparison.Ordinal));
        Assert.Contains("STAGE LOCKED", ScreenReport.VisibleTexts());
        Assert.Same(s.lockedOk.sceneObject, EventSystem.selected);

        // Escape closes the window, not the screen; the next one leaves.
        w.Press(KeyCode.Escape);
        // A whole fade is waited out, so an Escape that closed the window and also left the screen
        // would be caught by the scene check.
        w.Step(ProgressionWorld.FadeFrames);
        Assert.False(s.lockedWindow.active);
        Assert.Equal(StageSelectScene.Name, Scenes.activeName);
        Assert.Same(from.sceneObject, EventSystem.selected);

        w.world.Settle();
        // The window opens a second time by Enter and is closed by Enter on its OK. That closing
        // press must not reach the control underneath, or the window would open again at once.
        w.Press(KeyCode.Return);
        w.world.Settle();
        Assert.True(s.lockedWindow.active);
        w.Press(KeyCode.Return);
        Assert.False(s.lockedWindow.active);
        Assert.Same(from.sceneObject, EventSystem.selected);
    }

    /// <summary>
    /// The thresholds are multiples of the first: 250 with three stars reads 250, 500 and 750. One
    /// star takes the singular form, and a threshold of zero gives an empty line since no star can
    /// be earned.
    /// </summary>
    [Theory]
    [InlineData(250, 3, "Stars at 250, 500 and 750 BEST PICKUPS, kept when a run crashes")]
    [InlineData(100, 2, "Stars at 100 and 200 BEST PICKUPS, kept when a run crashes")]
    [InlineData(300, 1, "A star at 300 BEST PICKUPS, kept when a run crashes")]
    [InlineData(0, 3, "")]
    public void One_line_says_what_earns_the_stars(int scoreForStar, int maximum, string line)
    {
        // The text is checked as a plain function first and then as shown, so a failure tells
        // wrong wording from a line that never reached the screen.
        Assert.Equal(line, StageSelectScene.StarRule(scoreForStar, maximum));
        var (w, s) = Selector(new[] { 0f }, new[] { 0 }, scoreForStar, maximum);
        using var _ = w;
        w.Step();
        Assert.Equal(line, s.starRule.text);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(250f, 2)]
    [InlineData(999f, 3)]
    public void The_star_bar_fills_the_stars_earned_and_outlines_the_rest(float best, int earned)
    {
        var (w, s) = Selector(new[] { best }, new[] { 0 });
        using var _ = w;
        w.Step();
        Assert.Equal(3, s.starMarks.Length);
        for (int i = 0; i < s.starMarks.Length; i++)
        {
            // The sprites are compared by reference, so the icon methods must return the same
            // texture on each call. With 250 points, marks 0 and 1 are filled and gold while mark
            // 2 is outlined and dim.
            Assert.Same(i < earned ? Quillora.Game.Content.Textures.StarIcon() : Quillora.Game.Content.Textures.StarEmptyIcon(), s.starMarks[i].sprite);
            Assert.Equal(i < earned ? UiKit.Gold : UiKit.Dim, s.starMarks[i].color);
        }
    }

    [Fact]
    public void Scores_250_80_and_0_make_two_stars_and_a_stage_needing_five_asks_for_three_more()
    {
        var (w, s) = Selector(new[] { 250f, 80f, 0f }, new[] { 0, 0, 5 });
        using var _ = w;
        var sel = s.selector;
        // 250 gives two stars while 80 and 0 give none, so the total is 2. The third stage asks
        // for 5, which leaves the 3 named in its text.
        Assert.Equal(2, sel.totalStars);
        Assert.Equal("STAGE A", sel.starTextObject!.text);
        Assert.Equal("250", sel.highScoreText!.text);
        Assert.True(s.start.interactable);

        // One step back from the first stage wraps to the last, index 2. The choice is written to
        // the store in the same call, as no frame runs before it is read.
        sel.ChangeStage(-1);
        Assert.Equal(2, sel.currentStage);
        Assert.Equal(2, Prefs.GetInt("CurrentStage", -1));
        Assert.Equal("GET " + 3 + " STARS", sel.starTextObject.text);
        Assert.False(s.start.interactable);
    }

    /// <summary>
    /// In the last case the maximum is zero, and the width must come out as 0 despite a best of
    /// 900. The height stays at 40 throughout.
    /// </summary>
    [Theory]
    [InlineData(250f, 3, 200f)]
    [InlineData(0f, 3, 0f)]
    [InlineData(900f, 0, 0f)]
    public void The_star_bar_is_its_share_of_the_full_width(float best, int maximum, float width)
    {
        var (w, s) = Selector(new[] { best }, new[] { 0 }, maximumStars: maximum);
        using var _ = w;
        Assert.Equal(StageSelectScene.StarBarSize, s.selector.starBarSize);
        Assert.Equal(new System.Numerics.Vector2(width, 40f), s.selector.starBar!.sizeDelta);
    }

    [Fact]
    public void A_closed_stage_is_not_started_by_the_gamepad_accept_nor_by_its_listener()
    {
        var (w, s) = Selector(new[] { 0f, 0f }, new[] { 0, 3 });
        using var _ = w;
        w.world.Settle();
        s.selector.ChangeStage(1);
        // Focus is put on the closed PLAY by hand, then both ways in are tried: the accept button
        // and a direct StartGame call. Neither may leave the select scene, and the locked window
        // ends up open.
        s.start.Select();
        w.Press(KeyCode.JoystickButton0);
        s.selector.StartGame();
        w.Step();
        Assert.Equal(StageSelectScene.Name, Scenes.activeName);
        Assert.True(s.lockedWindow.active);
        s.selector.CloseLocked();
        Assert.Same(s.lockedStart.sceneObject, EventSystem.selected);

        // Open again: PLAY is back in its place under the cursor.
        s.selector.ChangeStage(1);
        w.Step();
        Assert.Same(s.start.sceneObject, EventSystem.selected);
        w.world.Settle();
        w.Press(KeyCode.JoystickButton0);
        Assert.Equal("A", Scenes.activeName);
    }

    [Fact]
    public void The_stage_remembered_in_the_store_opens_first_and_one_out_of_range_wraps_once()
    {
        // A stored 7 with three stages opens stage 0. Taking a remainder would give 1, so an index
        // beyond the end goes to the start and is not reduced by the count.
        var (w, s) = Selector(new[] { 0f, 0f, 0f }, new[] { 0, 0, 0 }, store: () => Prefs.SetInt("CurrentStage", 7));
        using var _ = w;
        Assert.Equal(0, s.selector.currentStage);

        // The second world starts while the first is still alive, and both are disposed in reverse
        // order when the test ends.
        var (w2, s2) = Selector(new[] { 0f, 0f, 0f }, new[] { 0, 0, 0 }, store: () => Prefs.SetInt("CurrentStage", 2));
        using var __ = w2;
        Assert.Equal(2, s2.selector.currentStage);
        Assert.Equal("STAGE C", s2.selector.starTextObject!.text);
    }

    [Fact]
    public void No_stages_show_nothing_and_leave_the_start_closed()
    {
        var (w, s) = Selector(Array.Empty<float>(), Array.Empty<int>());
        using var _ = w;
        w.Step(3);
        Assert.False(s.start.interactable);
        Assert.Equal(0f, s.selector.starBar!.sizeDelta.X);
        // With an empty list there is no current stage to start and no count to wrap around, so
        // both calls must return without indexing or throwing.
        s.selector.StartGame();
        s.selector.ChangeStage(1);
        w.Step();
        Assert.Equal(StageSelectScene.Name, Scenes.activeName);
    }

    [Theory]
    [InlineData(true, KeyCode.Escape)]
    [InlineData(false, KeyCode.Escape)]
    [InlineData(true, KeyCode.JoystickButton1)]
    [InlineData(false, KeyCode.JoystickButton1)]
    public void Escape_and_the_mapped_cancel_back_out_in_every_control_mode(bool gamePad, KeyCode key)
    {
        var (w, _) = Selector(new[] { 0f }, new[] { 0 });
        using var __ = w;
        // The mode is set both ways against both keys: cancel has to work from keyboard and
        // gamepad whichever control mode is stored.
        w.State.GamePad = gamePad;
        w.Press(key);
        w.Step(ProgressionWorld.FadeFrames);
        Assert.Equal("KelMenu", Scenes.activeName);
    }

    [Fact]
    public void The_stick_held_on_next_steps_twenty_frames_after_selecting_it_then_every_twenty()
    {
        var (w, s) = Selector(new[] { 0f, 0f, 0f }, new[] { 0, 0, 0 });
        using var _ = w;
        s.next.Select();
        w.world.input.Hold(KeyCode.RightArrow);
        // Unlike the stand, the focused arrow does not step at once. Nothing has happened after 18
        // frames, the first step is in by frame 20 and the next by frame 40.
        w.Step(18);
        Assert.Equal(0, s.selector.currentStage);
        w.Step(2);
        Assert.Equal(1, s.selector.currentStage);
        w.Step(20);
        Assert.Equal(2, s.selector.currentStage);
        // The key is still held when focus moves to BACK. Twenty-five frames exceed one repeat, so
        // a repeat still tied to NEXT would have wrapped the stage from 2 to 0.
        s.back.Select();
        w.Step(25);
        Assert.Equal(2, s.selector.currentStage);
    }

    [Fact]
    public void The_stand_takes_the_cursor_first_and_steps_a_stage_a_tap_and_at_the_sticks_rhythm_when_held()
    {
        var (w, s) = Selector(new[] { 0f, 0f, 0f }, new[] { 0, 0, 0 });
        using var _ = w;
        w.world.Settle();
        Assert.Same(s.stand.sceneObject, EventSystem.selected);
        // Two taps in one frame count as two steps, from 0 to 2. The hold then steps in its first
        // frame, wrapping 2 to 0, and reaches 1 after one full rhythm.
        w.world.input.Tap(KeyCode.RightArrow, 2);
        w.Step(4);
        Assert.Equal(2, s.selector.currentStage);
        w.world.input.Hold(KeyCode.RightArrow);
        w.Step();
        Assert.Equal(0, s.selector.currentStage);
        w.Step(StageSelectScene.StandRhythm);
        Assert.Equal(1, s.selector.currentStage);
        w.world.input.Release(KeyCode.RightArrow);
        w.Step(30);
        Assert.Equal(1, s.selector.currentStage);
        Assert.Same(s.stand.sceneObject, EventSystem.selected);
    }

    [Theory]
    [InlineData(0, new[] { "StagePanel", "StartButton", "BackButton" })]
    // A closed stage's PLAY gives way to its locked stand-in, which says why it does not start.
    [InlineData(9, new[] { "StagePanel", "LockedStartButton", "BackButton" })]
    public void Up_and_down_go_between_the_stand_play_and_back(int needs, string[] order)
    {
        // No stars are earned, so a need of 9 closes the first stage and 0 leaves it open. The
        // other two stages are never reached, as vertical moves must keep index 0.
        var (w, s) = Selector(new[] { 0f, 0f, 0f }, new[] { needs, 0, 0 });
        using var _ = w;
        w.world.Settle();
        // The stand holds focus already, so the walk starts at entry 1. With the null-conditional
        // access, a lost selection fails as a wrong name and not as an exception.
        for (int i = 1; i < order.Length; i++) { w.Press(KeyCode.DownArrow); Assert.Equal(order[i], EventSystem.selected?.name); }
        for (int i = order.Length - 2; i >= 0; i--) { w.Press(KeyCode.UpArrow); Assert.Equal(order[i], EventSystem.selected?.name); }
        Assert.Equal(0, s.selector.currentStage);
    }

    [Theory]
    [InlineData(true, DeviceKind.Keyboard)]
    [InlineData(true, DeviceKind.Gamepad)]
    [InlineData(false, DeviceKind.Keyboard)]
    public void The_hint_names_the_back_key_of_the_device_in_hand_in_every_mode(bool gamePadMode, DeviceKind device)
    {
        var (w, s) = Selector(new[] { 0f }, new[] { 0 });
        using var _ = w;
        w.State.GamePad = gamePadMode;
        // The pad is plugged in before its button is tapped. The tap is there to make that device
        // the last one used, which the hint follows whatever the stored control mode says.
        if (device == DeviceKind.Gamepad) { w.world.input.PlugIn(); w.world.input.Tap(KeyCode.JoystickButton3); }
        else w.world.input.Tap(KeyCode.Z);
        w.Step(3);
        Assert.Equal(device, Input.lastDevice);
        // Single also fails if the hint is drawn twice or not at all, so one lookup checks its
        // presence and its uniqueness.
        var hint = ScreenReport.VisibleTexts().Single(t => t.Contains("other stage"));
        Assert.EndsWith((device == DeviceKind.Gamepad ? "B BUTTON" : "ESC") + ": back", hint);
        Assert.StartsWith(device == DeviceKind.Gamepad ? "STICK LEFT / RIGHT" : "LEFT / RIGHT", hint);
    }
}
