using System.Numerics;

namespace Quillora.Game.Run;

/// <summary>
/// One stage's world: the same run, rules and level records in a tube of its own look, fog,
/// light, section mix and music.
/// </summary>
public sealed class StageTheme
{
    public string sceneName = "";
    public string stageName = "";
    public int starsToUnlock;
    /// <summary>The tube surface of a level; null keeps the level record's own.</summary>
    public Func<int, Material>? tube;
    public Func<int, Color> fog = Levels.FogColor;
    public Color ambient = new(0.55f, 0.55f, 0.62f);
    public Color keyLight = new(0.8f, 0.8f, 0.9f);
    public Color vehicleLight = new(1f, 0.9f, 0.8f);
    /// <summary>Weight multipliers by section name, in percent; a section not named keeps its weight.</summary>
    public Dictionary<string, int> mix = new();
    /// <summary>The stage's music; null plays the game's main track.</summary>
    public StageMusic.Arrangement? music;

    /// <summary>The record the stage selector lists.</summary>
    public Stage ToStage() => new() { stageName = stageName, sceneName = sceneName, starsToUnlock = starsToUnlock };

    /// <summary>The level's sections with this stage's weights (the templates are the level's own).</summary>
    public List<Spawn> Sections(int level, bool assisted = false, bool highContrast = false)
    {
        var list = Run.Sections.For(level, assisted, highContrast);
        if (mix.Count == 0) return list;
        var mixed = new List<Spawn>(list.Count);
        foreach (var s in list)
        {
            int percent = s.spawnObject != null && mix.TryGetValue(s.spawnObject.name, out var m) ? m : 100;
            // In integers, so a seed draws the same tube on every machine.
            mixed.Add(new Spawn { spawnObject = s.spawnObject, spawnChance = (int)Math.Max(0, MathX.DivideRoundEven((long)s.spawnChance * percent, 100)) });
        }
        return mixed;
    }
}

/// <summary>The three stages and their run scenes.</summary>
public static class RunStages
{
    public static readonly StageTheme Neon = new()
    {
        sceneName = Level1Scene.Name,
        stageName = "NEON TUBE",
        starsToUnlock = 0,
    };

    /// <summary>Cold and calm to look at, but the gates swing: more slaloms and corkscrews, fewer mines.</summary>
    public static readonly StageTheme Frost = new()
    {
        sceneName = SceneNames.Level2,
        stageName = "FROST RUN",
        starsToUnlock = 3,
        tube = level => StageMaterial(StageTextures.Look.Frost, level),
        fog = level => Darken(new StageTextures.Palette(StageTextures.Look.Frost, level).lineColor, 0.1f),
        ambient = new Color(0.5f, 0.58f, 0.7f),
        keyLight = new Color(0.75f, 0.85f, 1f),
        vehicleLight = new Color(0.85f, 0.93f, 1f),
        mix = new()
        {
            ["Section Slalom"] = 200, ["Section CorkscrewL"] = 200, ["Section CorkscrewR"] = 200,
            ["Section MineField"] = 50, ["Section GoldLane"] = 70,
        },
        music = StageMusic.Frost,
    };

    /// <summary>Dark and fast-feeling: mine fields, narrow rings and gold sweeps.</summary>
    public static readonly StageTheme Void = new()
    {
        sceneName = SceneNames.Level3,
        stageName = "VOID DRIFT",
        starsToUnlock = 6,
        tube = level => StageMaterial(StageTextures.Look.Void, level),
        fog = level => Darken(new StageTextures.Palette(StageTextures.Look.Void, level).lineColor, 0.08f),
        ambient = new Color(0.55f, 0.48f, 0.65f),
        keyLight = new Color(0.9f, 0.75f, 1f),
        vehicleLight = new Color(1f, 0.85f, 1f),
        mix = new()
        {
            ["Section MineField"] = 200, ["Section NarrowRing"] = 200, ["Section GoldSweep"] = 200,
            ["Section DoubleRing"] = 150, ["Section Gate"] = 50,
        },
        music = StageMusic.Void,
    };

    public static readonly StageTheme[] All = { Neon, Frost, Void };

    /// <summary>Scoring a stage's best run: points per star and stars at most.</summary>
    public const int ScoreForStar = 250;
    public const int MaximumStars = 3;

    static readonly Dictionary<(StageTextures.Look, int), Material> materials = new();

    static Material StageMaterial(StageTextures.Look look, int level)
    {
        lock (materials)
        {
            if (materials.TryGetValue((look, level), out var m)) return m;
            m = new Material("Tube " + look + " level " + (level + 1))
            {
                mainTexture = StageTextures.Tube(look, level),
                textureScale = new Vector2(1f, Levels.TextureRepeatsAlong),
                color = Color.White,
                unlit = true,
            };
            materials[(look, level)] = m;
            return m;
        }
    }

    static Color Darken(Color c, float k) => new(c.r * k, c.g * k, c.b * k);

    /// <summary>Registers the stages' run scenes beyond the first, which registers itself.</summary>
    public static void Register(BootOptions? boot = null)
    {
        foreach (var theme in All)
            if (theme != Neon) Scenes.Register(theme.sceneName, () => Level1Scene.Build(theme, boot));
        Level1Scene.AddReport();
    }

    /// <summary>The stage a run scene belongs to, by its name.</summary>
    public static StageTheme? Of(string sceneName)
    {
        foreach (var t in All) if (t.sceneName == sceneName) return t;
        return null;
    }

    /// <summary>
    /// The digest of the first sections a stage's level builds from a seed, the one a run
    /// reports and the tests compare with the values committed for every machine.
    /// </summary>
    public static string TubeDigest(int stage, int level, uint seed, int count = TubePlan.DigestSections)
    {
        var sections = All[Math.Clamp(stage, 0, All.Length - 1)].Sections(Math.Clamp(level, 0, LevelTuning.Levels - 1));
        var weighted = new List<Spawn>();
        foreach (var s in sections)
            for (int i = 0; i < s.spawnChance; i++) weighted.Add(s);
        return TubePlan.Digest(weighted, seed, stage, count);
    }
}

/// <summary>
/// On the surviving music object: plays the track of the stage being run, and the main track
/// everywhere else. A track already playing goes on without a restart; one still being made
/// on a worker takes over once it is ready.
/// </summary>
public sealed class StageTrack : Behaviour
{
    public AudioSource source = null!;

    /// <summary>Puts the switch on the music object once; it follows every scene after that.</summary>
    public static void Ensure()
    {
        var music = SceneObject.FindWithTag(Tags.Music);
        if (music == null || music.GetComponent<StageTrack>() != null) return;
        var source = music.GetComponent<AudioSource>();
        if (source == null) return;
        music.Add(new StageTrack { source = source });
    }

    string? scene;
    Task<AudioClip>? making;

    protected override void OnFrame()
    {
        // Asked again only when the scene changes: the object outlives scene loads.
        if (making == null || scene != Scenes.activeName)
        {
            scene = Scenes.activeName;
            var theme = RunStages.Of(scene);
            making = theme?.music != null ? StageMusic.Ahead(theme.music) : MusicTrack.Ahead();
        }
        if (!making.IsCompletedSuccessfully) return;
        var wanted = making.Result;
        if (source.clip == wanted) return;
        source.clip = wanted;
        source.Play();
    }
}

/// <summary>Puts the stage's own surface on the tube once the run has put the level's on it.</summary>
public sealed class StageSurface : Behaviour
{
    public MeshRenderer tube = null!;
    public Material surface = null!;

    protected override void OnCreate() => tube.material = surface.Copy();
}
