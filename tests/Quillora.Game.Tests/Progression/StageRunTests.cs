/*
 * Checks that the stages share one set of run rules while differing in look, sections, music and
 * stored best score. Most tests start a run through RunFixture in a chosen stage's scene, step it
 * and read the run, the camera or the store. The remaining ones inspect the RunStages table
 * directly, without starting a run.
 */
using Quillora.Game.Tests.RunScenes;

namespace Quillora.Game.Tests.Progression;

public class StageRunTests
{
    public static TheoryData<string> LaterStages => new() { RunStages.Frost.sceneName, RunStages.Void.sceneName };

    [Theory]
    [MemberData(nameof(LaterStages))]
    public void A_later_stage_plays_the_same_level_by_the_same_rules_in_a_world_of_its_own(string scene)
    {
        var theme = RunStages.Of(scene)!;
        float speed, end, gap;
        Color firstFog;
        List<string> firstSections;
        // The first run is disposed before the second starts, because both are read through shared
        // statics such as Camera.main. Its values are copied out beforehand.
        using (var first = new RunFixture(4, autopilot: false))
        {
            first.world.Step();
            (speed, end, gap) = (first.Run.targetSpeed, first.Run.distToEnd, first.Run.currentGap);
            firstFog = Camera.main!.fogColor;
            // Name and chance are joined, so the lists differ if a stage draws other sections or
            // weighs the same ones differently.
            firstSections = first.Run.sections.Select(x => x.spawnObject!.name + x.spawnChance).ToList();
        }

        using var f = new RunFixture(4, autopilot: false, scene: scene);
        f.world.Step();
        var run = f.Run;
        Assert.Equal(scene, Scenes.activeName);
        Assert.Equal((speed, end, gap), (run.targetSpeed, run.distToEnd, run.currentGap));
        Assert.Same(theme.tube!(3).mainTexture, run.tubeObject!.GetComponent<MeshRenderer>()!.material.mainTexture);
        Assert.NotEqual(firstFog, Camera.main!.fogColor);
        Assert.NotEqual(firstSections, run.sections.Select(x => x.spawnObject!.name + x.spawnChance).ToList());
        Assert.Equal("KelMenu", run.mainMenuLevelName);
    }

    [Fact]
    public void Every_stage_mix_names_sections_that_exist_and_keeps_something_to_draw()
    {
        var names = Sections.For(0).Select(s => s.spawnObject!.name).ToHashSet();
        foreach (var theme in RunStages.All)
        {
            Assert.All(theme.mix.Keys, k => Assert.Contains(k, names));
            // The weights are summed at low, middle and high levels: a total of zero would leave
            // nothing to draw.
            foreach (int level in new[] { 0, 24, 49 }) Assert.True(theme.Sections(level).Sum(s => s.spawnChance) > 0);
        }
    }

    [Fact]
    public void Three_stages_open_at_0_3_and_6_stars()
    {
        Assert.Equal(new[] { "Level1", "Level2", "Level3" }, RunStages.All.Select(t => t.sceneName));
        Assert.Equal(new[] { 0, 3, 6 }, RunStages.All.Select(t => t.starsToUnlock));
    }

    [Fact]
    public void A_stage_keeps_its_best_score_under_its_own_name()
    {
        using var f = new RunFixture(1, autopilot: false, scene: RunStages.Void.sceneName);
        f.world.Step(5);
        // Four pickups of 10 give the 40 expected in the store after the crash.
        for (int i = 0; i < 4; i++) f.Run.ChangeScore(10);
        Messages.Send(f.Run.playerObject!, "Die");
        f.world.Step(150);
        Assert.True(f.Run.isGameOver);
        Assert.Equal(40f, Prefs.GetFloat(SaveKeys.HighScore("Level3"), 0f));
        // The key of the first stage must stay absent, or the stages would overwrite each other's
        // best.
        Assert.False(Prefs.HasKey(SaveKeys.HighScore("Level1")));
    }

    [Fact]
    public async Task The_music_follows_the_stage_and_the_main_track_comes_back_in_the_menu()
    {
        // Both tracks are made on workers; the switch takes each over once it is ready.
        var main = await MusicTrack.Ahead();
        var frost = await StageMusic.Ahead(StageMusic.Frost);
        using var f = new RunFixture(1, autopilot: false, scene: RunStages.Frost.sceneName);
        var music = SceneObject.FindWithTag("Music")!.GetComponent<AudioSource>()!;
        f.world.Step(2);
        Assert.Same(frost, music.clip);
        Assert.True(music.isPlaying);

        // An empty menu scene is enough, since the switch back to the main track is all that is
        // checked.
        Scenes.Register("KelMenu", () => { });
        Scenes.Load("KelMenu");
        f.world.Step(2);
        Assert.Same(main, music.clip);
        Assert.True(music.isPlaying);
    }
}
