
/*
 * Drives a run to its end, won or lost, and checks what is booked, saved, shown and played, and
 * where the player can go next. Most tests start from Bare, then call Finish or Lose to reach the
 * end state, and read the controller, the game state's records, Prefs, the sounds and the active
 * scene. Time passes only through steps of the scene, 60 to the second, so the step counts in the
 * tests place them just before or after a delay. Restarting, moving on or continuing by video
 * replaces the controller, so tests keep the old one in a local before they compare it with
 * scene.run.
 */
namespace Quillora.Game.Tests.Run;

public class OutcomeTests
{
    /// <summary>A run with no track, so the section count is whatever the test sets.</summary>
    static RunScene Bare(int level = 0, int levelCount = 50)
    {
        var scene = new RunScene { level = level, levelCount = levelCount };
        // The sections have to go before Start, or the run would begin with a track to lay and
        // amountOfSections would not stay as the tests set it.
        scene.sections.Clear();
        return scene.Start();
    }

    /// <summary>Puts the carrier on the finish and runs until the win is booked.</summary>
    static void Finish(RunScene scene)
    {
        scene.Freeze();
        // The carrier starts from 0 even in a continued run, so the distance already carried is
        // taken off: with 1200 to go and 700 saved, the finish lies at 500.
        scene.PlaceAt(scene.run.distToEnd - scene.run.savedDistance);
        scene.Step(2);
        Assert.True(scene.run.win);
        // winOnces is a latch that starts true and drops to false when the win has been booked, so
        // false here means the booking is done.
        Assert.False(scene.run.winOnces);
    }

    /// <summary>Kills the vehicle and runs until the game-over screen has been shown for a frame.</summary>
    static void Lose(RunScene scene)
    {
        scene.player.Die();
        // Dying sets the lost state and blocks pausing at once, before any step; only the screen
        // comes later.
        Assert.True(scene.run.isGameOver);
        Assert.False(scene.run.canPause);
        scene.StepUntil(() => scene.run.gameOverCanvas!.active);
        // The loss is booked and its labels are filled by the end of this extra step, so callers
        // can read them straight away.
        scene.Step();
    }

    /// <summary>
    /// With 47 sections the possible gold is 47 - 27 = 20. 17 of 20 (85%) earns three stars, 16
    /// (80%) and 10 (50%) earn two, 9 (45%) and 0 earn one. When the possible gold is zero or
    /// negative, as with 27 or 10 sections, three stars are given without any gold.
    /// </summary>
    [Theory]
    [InlineData(47, 17, 3)]
    [InlineData(47, 16, 2)]
    [InlineData(47, 10, 2)]
    [InlineData(47, 9, 1)]
    [InlineData(47, 0, 1)]
    [InlineData(27, 0, 3)]
    [InlineData(10, 0, 3)]
    public void Stars_come_from_the_share_of_the_possible_gold(int sectionsPlaced, int gold, int expected)
    {
        using var scene = Bare();
        var run = scene.run;
        run.amountOfSections = sectionsPlaced;
        // Each call counts one piece of gold whatever its argument, so passing 0 collects gold
        // without adding pickup score.
        for (int i = 0; i < gold; i++) run.ChangeScore(0);
        Finish(scene);

        // The possible gold is not clamped: the row with 10 sections expects -17 in both fields.
        Assert.Equal(sectionsPlaced - 27, run.totalPisiblesCoins);
        Assert.Equal(sectionsPlaced - 27, run.posiblesCoins);
        Assert.Equal(expected, run.starAmount);
        for (int i = 0; i < 3; i++) Assert.Equal(i < expected, run.stars[i].sceneObject.active);
        var record = scene.state.levels[0];
        Assert.Equal(1, record.isPassed);
        Assert.Equal(expected, record.stars);
    }

    [Fact]
    public void A_win_books_once_without_crediting_the_gold_again_and_saves_at_once()
    {
        using var scene = Bare();
        var run = scene.run;
        for (int i = 0; i < 10; i++) run.ChangeScore(5);
        // The gold reaches the purse as it is picked up, so the win must leave this amount
        // unchanged.
        int purse = scene.state.money;
        Assert.Equal(10, purse);
        Finish(scene);
        // A second of further steps would show a booking that repeats on each step, as extra gold
        // or a second win sound.
        scene.Step(60);

        Assert.Equal(purse, scene.state.money);
        Assert.Equal(1, scene.sounds.Count(scene.winClip));
        // The default of -1 makes a key that was never written fail the comparison.
        Assert.Equal(purse, Prefs.GetInt(SaveKeys.Money, -1));
        Assert.Equal(1, Prefs.GetInt(SaveKeys.LevelPassed(0), -1));
        Assert.Equal(run.starAmount, Prefs.GetInt(SaveKeys.LevelStars(0), -1));
        // The level score is the 1200 of distance plus ten pickups of 5, which gives 1250.
        Assert.Equal(1250, Prefs.GetInt(SaveKeys.LevelScore(0), -1));
        Assert.True(run.winCanvas!.active);
        Assert.False(run.gameCanvas!.active);
        Assert.Equal("1250", run.ScoreWin.text);
        // The best pickup score belongs to a loss; a win leaves its key unwritten.
        Assert.False(Prefs.HasKey(SaveKeys.HighScore(RunScene.Name)));
    }

    /// <summary>
    /// Both rows finish with 1200 points and no gold out of 20, worth one star. The first record,
    /// 5000 and three stars, is better and stays; the second, 100 and none, is raised to 1200 and
    /// one star.
    /// </summary>
    [Theory]
    [InlineData(5000, 3, 5000, 3)]
    [InlineData(100, 0, 1200, 1)]
    public void A_won_level_keeps_its_best_score_and_never_loses_stars(int oldScore, int oldStars, int score, int stars)
    {
        using var scene = Bare();
        var record = scene.state.levels[0];
        record.score = oldScore;
        record.stars = oldStars;
        scene.run.amountOfSections = 47;
        Finish(scene);

        Assert.Equal(score, record.score);
        Assert.Equal(stars, record.stars);
        Assert.Equal(1, record.isPassed);
    }

    /// <summary>
    /// Slow motion would otherwise hold the time scale below 1 on the win screen. The label counts
    /// from one, so level index 0 reads LEVEL 1.
    /// </summary>
    [Fact]
    public void The_won_step_ends_slow_motion_and_cancel_leaves_for_the_menu()
    {
        using var scene = Bare();
        scene.run.ActivateSlowmotion(4f);
        Finish(scene);
        Assert.Equal(1f, Clock.timeScale);
        Assert.Equal("LEVEL 1", scene.run.winLevelText.text);

        scene.Press(KeyCode.JoystickButton1);
        Assert.Equal(RunScene.Menu, Scenes.activeName);
    }

    [Fact]
    public void When_won_and_lost_are_both_set_the_win_is_what_runs()
    {
        // Both flags are set by hand to force the conflict. loseOnces staying true shows that the
        // loss was not booked beside the win.
        using var scene = Bare();
        scene.run.isGameOver = true;
        scene.run.win = true;
        scene.Step();

        Assert.False(scene.run.winOnces);
        Assert.True(scene.run.loseOnces);
        Assert.True(scene.run.winCanvas!.active);
    }

    [Fact]
    public void The_next_level_counts_an_interstitial_and_plays_the_following_record()
    {
        using var scene = Bare();
        Finish(scene);
        Assert.True(scene.run.nextLevelButton!.active);
        // Kept because scene.run refers to a new controller once the scene has been loaded again.
        var old = scene.run;
        old.NextLevel();
        scene.Step();

        Assert.Equal(1, scene.state.dificult);
        Assert.Equal(1, scene.ads.actualIndex);
        Assert.Equal(RunScene.Name, Scenes.activeName);
        Assert.NotSame(old, scene.run);
        Assert.False(Alive.Is(old));
        // The new scene needs a step of its own before its length and label are read. Level index
        // 1 is 1300 long, against 1200 for index 0.
        scene.Step();
        Assert.Equal(1300f, scene.run.distToEnd);
        Assert.Equal("LEVEL 2", scene.run.levelText.text);
    }

    [Fact]
    public void After_the_last_level_the_next_level_action_goes_to_the_menu()
    {
        // Index 2 of 3 levels is the last one, so no next button is offered, and calling the
        // action anyway must leave the level index at 2.
        using var scene = Bare(level: 2, levelCount: 3);
        Finish(scene);
        Assert.False(scene.run.nextLevelButton!.active);

        scene.run.NextLevel();
        scene.Step();
        Assert.Equal(RunScene.Menu, Scenes.activeName);
        Assert.Equal(2, scene.state.dificult);
        Assert.Equal(1f, Clock.timeScale);
    }

    [Fact]
    public void A_loss_shows_the_screen_after_the_delay_and_books_the_gold_only_once()
    {
        using var scene = Bare();
        var run = scene.run;
        for (int i = 0; i < 10; i++) run.ChangeScore(1);
        scene.Step();
        scene.player.Die();
        // After 80 steps, about 1.3 seconds, the play display is still up; the screen has to
        // appear by step 95, so the delay ends between the two.
        scene.Step(80);
        Assert.False(run.gameOverCanvas!.active);
        Assert.True(run.gameCanvas!.active);

        scene.Step(15);
        Assert.True(run.gameOverCanvas.active);
        Assert.False(run.gameCanvas.active);
        Assert.False(run.pauseCanvas!.active);
        scene.Step();

        Assert.False(run.loseOnces);
        Assert.Equal(10, scene.state.money);
        // totalGold shows the purse and actualGold the gold of this run; they agree only because
        // the purse began empty.
        Assert.Equal("10", run.totalGold.text);
        Assert.Equal("10", run.actualGold.text);
        Assert.Equal(1, scene.sounds.Count(scene.loseClip));
        Assert.Equal(1, scene.sounds.Count(scene.gameOverClip));
        scene.Step(60);
        Assert.Equal(10, scene.state.money);
        Assert.Equal(1, scene.sounds.Count(scene.loseClip));
    }

    [Fact]
    public void A_loss_without_gold_shows_the_purse_and_nothing_won()
    {
        using var scene = Bare();
        // A purse filled beforehand tells the two labels apart: 250 owned, 0 won in this run.
        scene.state.money = 250;
        Lose(scene);

        Assert.Equal("250", scene.run.totalGold.text);
        Assert.Equal("0", scene.run.actualGold.text);
        Assert.Equal(250, scene.state.money);
    }

    [Fact]
    public void The_best_pickup_score_is_written_by_a_loss_only_when_beaten()
    {
        using var scene = Bare();
        Prefs.SetFloat(SaveKeys.HighScore(RunScene.Name), 30f);
        // The stored value is read when the scene boots, so it has to be written first and the
        // scene booted again.
        scene.world.host.Boot(RunScene.Name);
        scene.Step();
        Assert.Equal(30f, scene.run.highScore);

        // 20 stays under the stored 30 and must not overwrite it; the 40 of the second run beats
        // it and is written.
        scene.run.ChangeScore(20);
        Lose(scene);
        Assert.Equal(30f, Prefs.GetFloat(SaveKeys.HighScore(RunScene.Name)));

        scene.world.host.Boot(RunScene.Name);
        scene.Step();
        scene.run.ChangeScore(40);
        Lose(scene);
        Assert.Equal(40f, scene.run.highScore);
        Assert.Equal(40f, Prefs.GetFloat(SaveKeys.HighScore(RunScene.Name)));
    }

    [Fact]
    public void The_offer_runs_three_seconds_before_the_regular_buttons_and_the_way_out()
    {
        using var scene = Bare();
        var run = scene.run;
        Lose(scene);
        Assert.True(run.countDownBool);
        Assert.True(run.rewardCanvas.active);
        Assert.False(run.normalButtons.active);
        Assert.Equal("3", run.countDown.text);

        // While the offer runs canPause is false and leaving for the menu is ignored, so the scene
        // must stay the same.
        run.MainMenu();
        scene.Step();
        Assert.Equal(RunScene.Name, Scenes.activeName);
        Assert.False(run.canPause);

        // One second into the count the label reads 2; the 120 steps after that bring the total
        // past the 180 of three seconds, which ends the offer.
        scene.Step(60);
        Assert.Equal("2", run.countDown.text);
        scene.Step(120);
        Assert.True(run.canPause);
        Assert.False(run.rewardCanvas.active);
        Assert.True(run.normalButtons.active);

        scene.Press(KeyCode.Escape);
        Assert.Equal(RunScene.Menu, Scenes.activeName);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton1)]
    public void Back_during_the_offer_declines_it_at_once_and_brings_up_the_game_over_buttons(KeyCode back)
    {
        using var scene = Bare();
        var run = scene.run;
        Lose(scene);
        Assert.True(run.rewardCanvas.active);
        scene.Step(20);
        scene.Press(back);
        Assert.False(run.rewardCanvas.active);
        Assert.True(run.normalButtons.active);
        // Declining selects the restart button at once, without waiting for the rest of the three
        // seconds.
        Assert.Same(run.restartButton, EventSystem.selected);
        // The press that declined does not also leave; the next one does.
        scene.Step(5);
        Assert.Equal(RunScene.Name, Scenes.activeName);
        scene.Press(back);
        Assert.Equal(RunScene.Menu, Scenes.activeName);
    }

    [Fact]
    public void The_restart_button_takes_the_cursor_three_seconds_after_the_screen()
    {
        using var scene = Bare();
        var run = scene.run;
        Lose(scene);
        // With the step inside Lose this makes 171, still short of the 180 of three seconds; the
        // 15 below pass it.
        scene.Step(170);
        Assert.Null(EventSystem.selected);

        scene.Step(15);
        Assert.Same(run.restartButton, EventSystem.selected);
    }

    [Fact]
    public void Confirm_during_the_delay_restarts_at_once_and_cancel_does_nothing()
    {
        using var scene = Bare();
        var old = scene.run;
        scene.player.Die();
        // Ten steps lie well inside the delay, so the game-over screen is not up yet when the keys
        // are pressed.
        scene.Step(10);
        scene.Press(KeyCode.P);
        Assert.Same(old, scene.run);

        scene.Press(KeyCode.Return);
        Assert.NotSame(old, scene.run);
        Assert.Equal(RunScene.Name, Scenes.activeName);
        // The restart also advances the count of the ads, as moving to the next level does.
        Assert.Equal(1, scene.ads.actualIndex);
        Assert.False(scene.run.isGameOver);
    }

    [Fact]
    public void While_the_offer_runs_accept_belongs_to_it_and_restarts_only_afterwards()
    {
        using var scene = Bare();
        var old = scene.run;
        Lose(scene);
        Assert.True(old.rewardCanvas!.active);
        scene.Press(KeyCode.Return);
        // The same controller means that accept did not restart the run; the same key does so once
        // the offer has gone.
        Assert.Same(old, scene.run);

        scene.StepUntil(() => !old.rewardCanvas!.active);
        scene.Press(KeyCode.Return);
        Assert.NotSame(old, scene.run);
    }

    [Fact]
    public void Keys_that_close_a_video_over_the_game_over_screen_do_not_reach_the_run()
    {
        using var scene = Bare();
        var old = scene.run;
        Lose(scene);
        // The offer has to be over first, because Escape leaves for the menu only from the regular
        // buttons; otherwise the test could pass without the video holding the key.
        scene.StepUntil(() => !old.rewardCanvas!.active);
        scene.StepUntil(() => AdNetwork.current.rewardedVideo.IsLoaded());
        AdNetwork.current.rewardedVideo.Show();
        Assert.True(AdNetwork.current.holdsInput);
        // Escape closes the video; the game-over screen must not leave on the same press.
        scene.Press(KeyCode.Escape);
        Assert.False(AdNetwork.current.holdsInput);
        Assert.Same(old, scene.run);
        Assert.True(old.IsAlive);
    }

    [Fact]
    public void Continue_puts_the_vehicle_back_behind_where_it_died()
    {
        using var scene = Bare();
        var run = scene.run;
        scene.Step(30);
        Lose(scene);
        float diedAt = scene.carrier.position.Z;

        run.Continue();
        // The step back scales with the gap between sections: 0.8 of the current gap, measured
        // from the place of death.
        Assert.Equal(diedAt - 0.8f * run.currentGap, scene.carrier.position.Z, 3);
        Assert.True(run.playerObject!.active);
        Assert.False(scene.player.isDead);
        Assert.False(run.isGameOver);
        Assert.True(run.gameCanvas!.active);
        Assert.False(run.gameOverCanvas!.active);

        scene.Step(10);
        Assert.True(scene.carrier.position.Z > diedAt - 0.8f * run.currentGap);
    }

    [Fact]
    public void A_watched_video_continues_the_run_in_a_new_scene_from_the_distance_speed_and_gold_it_had()
    {
        // This test keeps its sections, unlike Bare, because it also counts the track laid during
        // the countdown.
        using var scene = new RunScene().Start();
        var run = scene.run;
        for (int i = 0; i < 5; i++) run.ChangeScore(1);
        scene.Step();
        scene.player.Die();
        // Where it died; the lost step moves nothing.
        run.distance = 700f;
        scene.StepUntil(() => run.gameOverCanvas!.active);
        scene.Step();
        Assert.Equal(5, scene.state.money);

        // What the advertising manager does when the video pays out.
        run.RewardContinue();
        Assert.True(scene.state.continueFromPos);
        Assert.Equal(700f, scene.state.saveDistance);
        Assert.Equal(8f, scene.state.saveSpeed);
        Assert.Equal(5, scene.state.saveCoins);
        Assert.Equal(0, scene.state.savedPosiblesCoins);
        // Counted before the scene changes, so that cues played by the new run can be told apart.
        int cues = scene.sounds.Count(scene.levelUpClip);
        scene.Step();

        var next = scene.run;
        Assert.NotSame(run, next);
        Assert.True(next.startCountDown);
        Assert.False(scene.state.continueFromPos);
        Assert.Equal(700f, next.savedDistance);
        Assert.Equal(5, next.savedGold);

        scene.Step();
        // The target is 3 above the saved 8, but the level-up cue must not sound until the
        // countdown ends.
        Assert.Equal(11f, next.targetSpeed);
        Assert.Equal(cues, scene.sounds.Count(scene.levelUpClip));
        Assert.False(SceneObject.FindWithTag("Sound")!.GetComponent<AudioSource>()!.isPlaying);
        Assert.True(next.countDownRewardText.sceneObject.active);
        Assert.Equal("3", next.countDownRewardText.text);
        Assert.Equal(700f / 1200f, next.finishBar.fillAmount, 5);
        Assert.Equal("5", next.goldAmount.text);

        // Just short of the 180 steps of three seconds: the count is on and the vehicle has not
        // moved.
        scene.Step(170);
        Assert.True(next.startCountDown);
        Assert.Equal(0f, scene.carrier.position.Z);
        Assert.Equal(0f, next.moveSpeed);
        // The track is still laid ahead during the countdown: 20, 75, ... 460 at the carried speed's gap.
        Assert.Equal(9, next.amountOfSections);

        scene.Step(15);
        Assert.False(next.startCountDown);
        Assert.Equal(cues + 1, scene.sounds.Count(scene.levelUpClip));
        scene.Step(10);
        Assert.False(next.countDownRewardText.sceneObject.active);
        Assert.True(scene.carrier.position.Z > 0f);

        scene.Freeze();
        // Frozen, the carrier cannot creep over the line during the steps. 700 + 499.9 is just
        // under 1200 and must not win; 700 + 500 reaches it exactly and must.
        scene.PlaceAt(499.9f);
        scene.Step(2);
        Assert.False(next.win);
        scene.PlaceAt(500f);
        scene.Step(2);
        Assert.True(next.win);
        // The carried gold was in the purse already.
        Assert.Equal(5, scene.state.money);
        // The run's own total still includes the 5 carried over, though the purse is not credited
        // with them again.
        Assert.Equal(5, next.finalGold);
    }
}
