
/*
 * Boots the real run through RunFixture and checks what the scene has built: the sections laid
 * ahead, the tube's surface, the camera, the sounds and the reported state. Each test makes its
 * own fixture, which passes through the splash and so leaves a live controller in f.Run. Tests
 * about movement then step the world and compare the controller's numbers with the carrier's
 * place; the others read the scene as booted or set flags by hand.
 */
namespace Quillora.Game.Tests.RunScenes;

public class RunSceneTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(50)]
    public void The_run_scene_builds_and_plays_for_thousands_of_frames(int level)
    {
        using var f = new RunFixture(level, autopilot: true, seed: 7);
        Assert.Equal(Level1Scene.Name, Scenes.activeName);
        var run = f.Run;
        // The boot option counts levels from 1 and dificult from 0, so level 10 must give 9.
        Assert.Equal(level - 1, Game_Manager.instance.dificult);
        Assert.NotNull(run.playerObject);
        Assert.Equal("Player", run.playerObject!.tag);
        Assert.Same(run.playerController!.transform.Find("StartPosition"), run.playerObject.transform.parent);

        f.world.Step(3000);

        Assert.True(run.amountOfSections > 10, $"only {run.amountOfSections} sections placed");
        // The autopilot may still crash on a hard level, and then the distance need not pass 100.
        Assert.True(run.totalDistance > 100f || run.isGameOver);
        // Sections are laid a whole gap at a time, so the last one may fall short of the 500-unit
        // horizon by up to one gap: with a gap of 30, at least 470 units lie prepared ahead.
        Assert.True(run.sectionPosition - run.playerController.transform.position.Z >= 500f - run.currentGap);
    }

    [Fact]
    public void The_tube_wears_the_levels_surface_and_scrolls_with_the_ground()
    {
        using var f = new RunFixture(3, autopilot: false);
        var run = f.Run;
        var surface = run.tubeObject!.GetComponent<MeshRenderer>()!.material;
        // Level 3 has surface index 2. The texture is compared, not the material, so this holds
        // even if the renderer has a material of its own.
        Assert.Same(Levels.TubeMaterial(2).mainTexture, surface.mainTexture);

        f.world.Step(120);
        float z = run.tubeObject.transform.position.Z;
        Assert.Equal(run.playerController!.transform.position.Z, z, 3);
        // The texture's offset is one world-length of tube per texture length: a point of the
        // pattern stays put in the world while the tube travels with the carrier.
        float repeat = RunGeometry.TubeLength / Levels.TextureRepeatsAlong;
        // The offset is not wrapped into 0 to 1: with a repeat of 10 and the tube at 25, it must
        // be -2.5.
        Assert.Equal(-z / repeat, surface.textureOffset.Y, 3);
    }

    [Fact]
    public void The_camera_rides_the_axis_behind_the_vehicle()
    {
        using var f = new RunFixture(1, autopilot: false);
        var camera = SceneObject.FindWithTag("MainCamera")!;
        Assert.Same(f.Run.playerController!.transform, camera.transform.parent);
        var p = camera.transform.position;
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        Assert.True(p.Z < f.Run.playerObject!.transform.position.Z);
        Assert.True(camera.GetComponent<Camera>()!.fogEnd > camera.GetComponent<Camera>()!.fogStart);
    }

    [Fact]
    public void The_scene_gives_the_controller_its_sound_players_and_cues()
    {
        using var f = new RunFixture(1, autopilot: false);
        var run = f.Run;
        Assert.NotNull(run.sceneObject.GetComponent<AudioSource>());
        Assert.Same(SceneObject.FindWithTag("Sound")!.GetComponent<AudioSource>(), run.source);
        Assert.NotNull(run.shieldSorurce);
        Assert.NotNull(run.clockSource);
        Assert.NotNull(run.soundLevelUp);
        Assert.NotNull(run.soundGameOver);
        Assert.NotNull(run.winSound);
        Assert.NotNull(run.lose);
        Assert.NotNull(run.open);
        Assert.NotNull(run.close);
        Assert.NotNull(run.highSpeedEffect);
        Assert.Equal(Level1Scene.MainMenu, run.mainMenuLevelName);
    }

    /// <summary>
    /// Each row clears one more flag from the left and leaves the later ones set, which proves that
    /// the first set flag wins, not just that each flag has a name.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, "countdown")]
    [InlineData(false, true, true, true, "won")]
    [InlineData(false, false, true, true, "lost")]
    [InlineData(false, false, false, true, "paused")]
    [InlineData(false, false, false, false, "playing")]
    public void The_reported_state_follows_the_flags_in_the_controllers_order(bool countdown, bool win, bool lost, bool paused, string state)
    {
        using var f = new RunFixture(1, autopilot: false);
        var run = f.Run;
        // No step follows, so the controller cannot change the flags before they are read.
        run.startCountDown = countdown; run.win = win; run.isGameOver = lost; run.isPaused = paused;
        Assert.Equal(state, Level1Scene.StateOf(run));
        var report = ReportFields.Collect();
        Assert.Contains(report, kv => kv.Key == "state" && (string)kv.Value == state);
        foreach (var key in new[] { "targetSpeed", "moveSpeed", "currentGap", "distToEnd", "sectionPosition", "amountOfSections",
                     "distance", "totalDistance", "score", "gold", "finalScore", "currentLevel", "win", "isGameOver", "starAmount", "money", "dificult" })
            Assert.Contains(report, kv => kv.Key == key);
    }
}
