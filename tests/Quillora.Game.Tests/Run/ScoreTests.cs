
/*
 * Checks how a run books score, gold, levels and power-ups, and how the screen follows. Every test
 * starts its own RunScene and calls the run directly or by message name, so both routes must end
 * in the same methods. Totals are booked inside the call, while the score label and power-up bars
 * need a frame, which is why asserts sit on both sides of a Step. The purse in scene.state and the
 * gold of the run are separate counters that grow together.
 */
namespace Quillora.Game.Tests.Run;

public class ScoreTests
{
    [Fact]
    public void Each_pickup_is_one_gold_in_the_run_and_in_the_purse_and_the_label_catches_up()
    {
        using var scene = new RunScene().Start();
        var run = scene.run;
        int purse = scene.state.money;
        for (int i = 0; i < 3; i++) Messages.Send(run.sceneObject, "ChangeScore", 10f);

        Assert.Equal(30f, run.score);
        Assert.Equal(3, run.gold);
        Assert.Equal(purse + 3, scene.state.money);
        // No frame has passed since the pickups, so the label still shows the old count although
        // the score is already 30.
        Assert.Equal("0", run.scoreText!.GetComponent<Text>()!.text);

        scene.Step();
        // The shown count closes only part of the distance per frame: about 5 of the 30 on the
        // first one.
        Assert.InRange(run.scoreCount, 4f, 6f);
        scene.Step(120);
        Assert.Equal("30", run.scoreText.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Gold_stops_at_the_integer_limit_in_the_purse_and_the_run_and_is_saved_that_way()
    {
        using var scene = new RunScene().Start();
        var run = scene.run;
        scene.state.money = int.MaxValue - 5;
        run.gold = int.MaxValue - 1;
        // The run reaches the limit on the first pickup and the purse on the fifth; the others
        // would wrap to negative numbers if the sums were not capped.
        for (int i = 0; i < 10; i++) run.ChangeScore(10);

        Assert.Equal(int.MaxValue, scene.state.money);
        Assert.Equal(int.MaxValue, run.gold);

        // A continued run carries its earlier gold; the sum shown and booked stays at the limit.
        run.savedGold = int.MaxValue;
        // finalGold adds savedGold to gold. Both are at the limit here, and a plain int sum would
        // come out as -2.
        scene.Step();
        Assert.Equal(int.MaxValue, run.finalGold);

        scene.state.Save();
        Assert.Equal(int.MaxValue, Prefs.GetInt("money"));
    }

    [Fact]
    public void A_pickup_worth_nothing_still_counts_one_gold()
    {
        using var scene = new RunScene().Start();
        int purse = scene.state.money;
        // Gold is counted per call and not worked out from the amount, so a zero pickup leaves the
        // score alone and still pays 1.
        Messages.Send(scene.run.sceneObject, "ChangeScore", 0f);

        Assert.Equal(0f, scene.run.score);
        Assert.Equal(1, scene.run.gold);
        Assert.Equal(purse + 1, scene.state.money);
    }

    [Fact]
    public void A_large_pickup_levels_up_once_per_call_and_works_off_the_rest_while_the_score_catches_up()
    {
        using var scene = new RunScene().Start();
        var run = scene.run;
        // A level costs 500: 1200 - 500 leaves 700, still enough for another level, but one call
        // takes only one.
        run.ChangeScore(1200);

        Assert.Equal(700, run.levelUpCount);
        Assert.Equal(1, run.currentLevel);
        Assert.Equal(11f, run.targetSpeed);
        // The gap is five times the speed: 11 * 5 = 55, and 14 * 5 = 70 after the next level.
        Assert.Equal(55f, run.currentGap);
        // 700 of 500 would be 1.4, so the bar stands at its full 1.
        Assert.Equal(1f, run.progressCanvas!.GetComponent<Image>()!.fillAmount);

        // The frame takes the second level: 700 - 500 = 200.
        scene.Step();
        Assert.Equal(200, run.levelUpCount);
        Assert.Equal(2, run.currentLevel);
        Assert.Equal(14f, run.targetSpeed);
        Assert.Equal(70f, run.currentGap);

        scene.Step(200);
        Assert.Equal(2, run.currentLevel);
        Assert.Equal(200, run.levelUpCount);
        // 200 is short of 500, so no further level follows and the bar settles at 200 / 500 = 0.4.
        Assert.Equal(0.4f, run.progressCanvas.GetComponent<Image>()!.fillAmount, 5);
    }

    [Fact]
    public void A_level_up_plays_the_banner_the_speed_up_trigger_and_the_cue()
    {
        using var scene = new RunScene().Start();
        var run = scene.run;
        var banner = run.levelUpCanvas!.GetComponent<Animation>()!;
        var animator = run.playerObject!.GetComponent<Animator>()!;
        // The start of every run plays them too.
        Assert.True(banner.isPlaying);
        Assert.Equal("Boost", animator.currentState);
        Assert.Equal(1, scene.sounds.Count(scene.levelUpClip));

        scene.Step(120);
        // Leaving Boost by hand, once the opening banner has run out, makes sure that the later
        // asserts see the new level-up and not the one from the start.
        animator.Play("Idle");
        Assert.False(banner.isPlaying);
        run.LevelUp();
        scene.Step();

        Assert.True(banner.isPlaying);
        Assert.Equal("Boost", animator.currentState);
        Assert.Equal(2, scene.sounds.Count(scene.levelUpClip));
        Assert.Equal(1f, run.soundSource!.GetComponent<AudioSource>()!.pitch);
    }

    [Fact]
    public void The_multiplier_is_stored_and_changes_nothing_else()
    {
        using var scene = new RunScene().Start();
        Messages.Send(scene.run.sceneObject, "SetScoreMultiplier", 2f);
        scene.run.ChangeScore(10);

        Assert.Equal(2f, scene.run.scoreMultiplier);
        Assert.Equal(10f, scene.run.score);
    }

    [Fact]
    public void Power_ups_reach_the_vehicle_through_the_controller()
    {
        using var scene = new RunScene().Start();
        Messages.Send(scene.run.sceneObject, "ActivateShield", 6f);
        Messages.Send(scene.run.sceneObject, "ActivateSlowmotion", 4f);

        // No frame has run since the messages, so the durations are still whole.
        Assert.Equal(6f, scene.player.shieldDuration);
        Assert.Equal(4f, scene.player.slowmotionDuration);
        Assert.Equal(0.5f, Clock.timeScale);
    }

    [Fact]
    public void The_bars_show_the_power_ups_left_and_the_lights_blink_as_they_run_out()
    {
        using var scene = new RunScene().Start();
        var run = scene.run;
        run.ActivateShield(6f);
        scene.Step();
        // The shield bar is full at 10 seconds, so 6 give 0.6; two decimals absorb the time lost
        // in the one frame.
        Assert.Equal(0.6f, run.ShieldBar.fillAmount, 2);
        Assert.False(run.ShieldOffLight.sceneObject.active);

        // From 5 down to 4.8 seconds left the light flashes on.
        scene.player.shieldDuration = 4.9f;
        scene.Step();
        Assert.True(run.ShieldOffLight.sceneObject.active);
        scene.player.shieldDuration = 4.5f;
        scene.Step();
        Assert.False(run.ShieldOffLight.sceneObject.active);

        run.ActivateSlowmotion(5f);
        scene.Step();
        // The clock bar is already full at 5 seconds, half of what the shield bar needs.
        Assert.Equal(1f, run.ClockBar.fillAmount, 2);
        Assert.False(run.ClockOffLight.sceneObject.active);
    }
}
