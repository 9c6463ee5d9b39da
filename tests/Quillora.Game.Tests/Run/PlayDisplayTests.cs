/*
 * Checks what the controller shows and plays during a run: speed lines, audio settings, the
 * countdown of a continued run and the level labels. The tests build a RunScene, write controller
 * or game state fields by hand, then step a frame so that the controller can react before the
 * widgets are read. Continued prepares the one case that needs two boots, because a continued run
 * takes its start from values saved in the game state.
 */
using System.Numerics;

namespace Quillora.Game.Tests.Run;

public class PlayDisplayTests
{
    /// <summary>
    /// The effect does not play by itself, so any playing seen later was started by the controller.
    /// Its roll of 30 degrees gives the controller something to clear.
    /// </summary>
    static ParticleEffect SpeedLines(KelGameController c)
    {
        var o = new SceneObject("SpeedLines");
        o.transform.eulerAngles = new Vector3(10f, 20f, 30f);
        var fx = o.Add(new ParticleEffect { playOnCreate = false });
        World.Spawn(o);
        c.highSpeedEffect = fx;
        return fx;
    }

    [Fact]
    public void The_speed_lines_play_above_their_speed_with_no_roll_and_stop_below_it()
    {
        using var scene = new RunScene().Start();
        var run = scene.run;
        var fx = SpeedLines(run);
        run.highSpeedAt = 40f;
        // Both speeds are set together; otherwise the frame would ease moveSpeed toward the old
        // target before the comparison with 40.
        run.moveSpeed = run.targetSpeed = 41f;
        scene.Step();

        Assert.True(fx.isPlaying);
        var angles = fx.transform.eulerAngles;
        Assert.Equal(10f, angles.X, 2);
        Assert.Equal(20f, angles.Y, 2);
        // A zero roll can come back from the rotation as slightly less than 360 degrees, so
        // 359.995 counts as 0 here.
        Assert.Equal(0f, angles.Z > 359.99f ? 0f : angles.Z, 2);

        run.moveSpeed = run.targetSpeed = 39f;
        scene.Step();
        Assert.False(fx.isPlaying);
    }

    [Theory]
    [InlineData("won")]
    [InlineData("lost")]
    public void A_finished_run_stops_the_speed_lines(string outcome)
    {
        using var scene = new RunScene().Start();
        var run = scene.run;
        var fx = SpeedLines(run);
        run.moveSpeed = run.targetSpeed = 60f;
        scene.Step();
        Assert.True(fx.isPlaying);

        if (outcome == "won") run.win = true;
        else scene.player.Die();
        scene.Step();
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void The_controllers_own_player_and_the_power_up_sounds_follow_the_run_source()
    {
        var scene = new RunScene();
        AudioSource? runSource = null;
        // The source must be swapped in configure, which runs before the controller's creation
        // call. Without it, source is the controller's own AudioSource and there would be nothing
        // to follow.
        scene.configure = c =>
        {
            var o = new SceneObject("RunSource");
            runSource = o.Add(new AudioSource());
            World.Spawn(o);
            c.source = runSource;
        };
        using (scene)
        {
            scene.Start();
            var run = scene.run;
            runSource!.volume = 0.3f;
            runSource.mute = true;
            scene.Step();

            var own = run.GetComponent<AudioSource>()!;
            Assert.NotSame(own, run.source);
            Assert.Equal(0.3f, own.volume);
            Assert.True(own.mute);
            Assert.True(run.clockSource.mute);
            Assert.True(run.shieldSorurce.mute);

            runSource.mute = false;
            scene.Step();
            Assert.False(own.mute);
            Assert.False(run.clockSource.mute);
            Assert.False(run.shieldSorurce.mute);
        }
    }

    /// <summary>A run scene booted as the reload after a watched video.</summary>
    static RunScene Continued()
    {
        var scene = new RunScene();
        scene.Boot();
        var gm = scene.state;
        // The saved values go in between the two boots, since the second boot starts the run from
        // the live game state.
        gm.continueFromPos = true;
        gm.saveDistance = 300f;
        gm.saveSpeed = 8f;
        gm.saveCoins = 4;
        scene.world.host.Boot(RunScene.Name);
        scene.Step();
        return scene;
    }

    [Fact]
    public void The_countdown_plays_the_banner_and_speed_up_but_holds_the_steering_and_the_cursor()
    {
        using var scene = Continued();
        var run = scene.run;
        Assert.True(run.startCountDown);
        Assert.True(run.levelUpCanvas!.GetComponent<Animation>()!.isPlaying);
        Assert.Equal("Boost", run.playerObject!.GetComponent<Animator>()!.currentState);

        scene.state.SelectTouch();
        // This touch is held through the countdown, so the unchanged roll shows that steering
        // input is ignored, not merely absent.
        scene.input.SetTouch(new Vector2(1000f, 300f));
        var menuButton = World.Spawn(new SceneObject("Button"));
        EventSystem.SetSelected(menuButton);
        float roll = scene.carrier.eulerAngles.Z;
        scene.Step(60);

        Assert.Equal(0f, run.rotateDirection);
        Assert.Equal(roll, scene.carrier.eulerAngles.Z);
        Assert.Equal(0f, run.scoreCount);
        Assert.Same(menuButton, EventSystem.selected);
    }

    [Fact]
    public void The_win_screen_keeps_the_level_it_was_won_at()
    {
        using var scene = new RunScene().Start();
        var run = scene.run;
        run.win = true;
        scene.Step();
        // The index counts from zero, so 3 reads as LEVEL 4. Changing it after the win separates
        // the frozen win label from the two that keep following the index.
        scene.state.dificult = 3;
        scene.Step();

        Assert.Equal("LEVEL 1", run.winLevelText.text);
        Assert.Equal("LEVEL 4", run.levelText.text);
        Assert.Equal("LEVEL 4", run.gameOverLevelText.text);
    }
}
