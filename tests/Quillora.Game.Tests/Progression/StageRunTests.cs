using Kelvane;
using Quillora.Content;
using Quillora.Game.Tests.RunScenes;
using Quillora.SceneData;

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
        using (var first = new RunFixture(4, autopilot: false))
        {
            first.world.Step();
            (speed, end, gap) = (first.Run.targetSpeed, first.Run.distToEnd, first.Run.currentGap);
            firstFog = Camera.main!.fogColor;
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
            foreach (int level in new[] { 0, 24, 49 }) Assert.True(theme.Sections(level).Sum(s => s.spawnChance) > 0);
        }
    }

    [Fact]
    public void Three_stages_open_at_0_3_and_6_stars()
    {
        Assert.Equal(new[] { "Level1", "Level2", "Level3" }, RunStages.All.Select(t => t.sceneName));
        Assert.Equal(new[] { 0, 3, 6 }, RunStages.All.Select(t => t.starsToUnlock));
    }

    // Walls, coins and power-ups must read against every tube of the later stages.
    [Theory]
    [InlineData(StageTextures.Look.Frost)]
    [InlineData(StageTextures.Look.Void)]
    public void Walls_coins_and_power_ups_keep_a_contrast_of_three_against_the_tube(StageTextures.Look look)
    {
        var items = new Dictionary<string, Color>
        {
            ["wall"] = Seen(WallMaterial()),
            ["gold"] = Seen(VisualMaterial(Sections.Items.gold)),
            ["shield"] = Seen(VisualMaterial(Sections.Items.shield)),
            ["clock"] = Seen(VisualMaterial(Sections.Items.clock)),
        };
        for (int level = 0; level < 50; level += 7)
        {
            float tube = Luminance(Mean(StageTextures.Tube(look, level)));
            foreach (var (name, c) in items)
            {
                float l = Luminance(c);
                float ratio = (MathF.Max(l, tube) + 0.05f) / (MathF.Min(l, tube) + 0.05f);
                Assert.True(ratio >= 3f, $"{look} level {level + 1}: {name} at {ratio:F2}:1");
            }
        }
    }

    static Material VisualMaterial(SceneObject item) => item.transform.Find("Visual")!.sceneObject.GetComponent<MeshRenderer>()!.material;

    static Material WallMaterial()
    {
        var renderers = new List<MeshRenderer>();
        Sections.For(0).First(s => s.spawnObject!.name == "Section Ring").spawnObject!.GetComponentsInChildren(renderers, true);
        return renderers.First(r => r.material.name == "Wall").material;
    }

    /// <summary>What the eye gets from a lit surface at full light: its colour plus its glow.</summary>
    static Color Seen(Material m) => new(MathF.Min(1f, m.color.r + m.emission.r), MathF.Min(1f, m.color.g + m.emission.g), MathF.Min(1f, m.color.b + m.emission.b));

    static Color Mean(Texture t)
    {
        double r = 0, g = 0, b = 0;
        var px = t.pixels;
        int n = px.Length / 4;
        for (int i = 0; i < px.Length; i += 4) { r += px[i]; g += px[i + 1]; b += px[i + 2]; }
        return new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);
    }

    [Fact]
    public void A_stage_keeps_its_best_score_under_its_own_name()
    {
        using var f = new RunFixture(1, autopilot: false, scene: RunStages.Void.sceneName);
        f.world.Step(5);
        for (int i = 0; i < 4; i++) f.Run.ChangeScore(10);
        Messages.Send(f.Run.playerObject!, "Die");
        f.world.Step(150);
        Assert.True(f.Run.isGameOver);
        Assert.Equal(40f, Prefs.GetFloat(SaveKeys.HighScore("Level3"), 0f));
        Assert.False(Prefs.HasKey(SaveKeys.HighScore("Level1")));
    }

    [Fact]
    public void The_music_follows_the_stage_and_the_main_track_comes_back_in_the_menu()
    {
        using var f = new RunFixture(1, autopilot: false, scene: RunStages.Frost.sceneName);
        var music = SceneObject.FindWithTag("Music")!.GetComponent<AudioSource>()!;
        var main = MusicTrack.Build();
        f.world.Step(2);
        Assert.Same(StageMusic.Clip(StageMusic.Frost), music.clip);
        Assert.True(music.isPlaying);

        Scenes.Register("KelMenu", () => { });
        Scenes.Load("KelMenu");
        f.world.Step(2);
        Assert.Same(main, music.clip);
        Assert.True(music.isPlaying);
    }
}
