using System.Numerics;

namespace Quillora.Game.Run;

/// <summary>
/// How one level plays: everything the run scene tunes by the level index. Level 1 is gentle
/// (wide gaps, slow, lots of gold); level 50 is fast, with narrow gaps and mines everywhere.
/// Times are in seconds at the level's start speed, so spacing grows with the speed.
/// </summary>
public readonly struct LevelTuning
{
    public const int Levels = 50;

    public readonly int index;
    /// <summary>0 at level 1, 1 at level 50.</summary>
    public readonly float t;
    /// <summary>Target speed after the first start: 5 + index + 3.</summary>
    public readonly float startSpeed;
    /// <summary>The speed inner spacing is laid out for: three level-ups above the start.</summary>
    public readonly float designSpeed;
    /// <summary>Seconds between sections (the controller's gap factors multiply to it).</summary>
    public readonly float sectionSeconds;
    /// <summary>Units between two rows of obstacles inside a section.</summary>
    public readonly float rowSpacing;
    /// <summary>Roll rate at full steering, degrees a second.</summary>
    public readonly float rotateSpeed;
    /// <summary>Wall segments in a full ring.</summary>
    public readonly int segments;
    /// <summary>Walls a plain ring hides.</summary>
    public readonly int hidden;
    /// <summary>Largest roll between two consecutive openings a row apart, degrees.</summary>
    public readonly float weave;
    /// <summary>Coins in a gold lane.</summary>
    public readonly int laneCoins;
    /// <summary>Of every four mine-field slots, how many are mines (the rest gold).</summary>
    public readonly int minesOfFour;
    /// <summary>Where the first section goes: far enough that its nearest row is a few seconds off.</summary>
    public readonly float firstSection;

    public LevelTuning(int levelIndex)
    {
        index = Math.Clamp(levelIndex, 0, Levels - 1);
        t = index / (float)(Levels - 1);
        startSpeed = 8f + index;
        designSpeed = startSpeed + 9f;
        // Between two sections there is always time to turn half way round the tube.
        sectionSeconds = Lerp(3.6f, 2.6f, t);
        float rowSeconds = Lerp(0.8f, 0.5f, t);
        rowSpacing = (startSpeed + 4f) * rowSeconds;
        rotateSpeed = Lerp(130f, 170f, t);
        // What a section holds is counted in integers (t below 0.2, 0.6, 0.8, 0.5, 0.3), the same on every machine.
        segments = index * 5 < 49 ? 8 : index * 5 < 147 ? 10 : 12;
        hidden = index * 5 < 196 ? 3 : 2;
        // A turn of this size takes 70% of the time between two rows at the design speed.
        weave = MathF.Min(90f, 0.7f * rotateSpeed * rowSpacing / designSpeed);
        laneCoins = index * 2 < 49 ? 5 : 4;
        minesOfFour = index * 10 < 147 ? 2 : 3;
        firstSection = 20f + rowSpacing;
    }

    public float SegmentDegrees => 360f / segments;

    /// <summary>The controller's gap: sectionGap × gapToSpeedRatio = seconds between sections.</summary>
    public float SectionGap => 10f;
    public float GapToSpeedRatio => sectionSeconds / SectionGap;

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>The fifty level records and the surface each puts on the tube.</summary>
public static class Levels
{
    /// <summary>Repeats of the tube texture along the tube (it is 400 units long).</summary>
    public const float TextureRepeatsAlong = 12f;

    static readonly Material[] materials = new Material[LevelTuning.Levels];

    /// <summary>The tube surface of a level; made once and shared by the records.</summary>
    public static Material TubeMaterial(int levelIndex)
    {
        int i = Math.Clamp(levelIndex, 0, LevelTuning.Levels - 1);
        lock (materials)
        {
            return materials[i] ??= new Material("Tube level " + (i + 1))
            {
                mainTexture = Textures.Tube(i),
                textureScale = new Vector2(1f, TextureRepeatsAlong),
                color = Color.White,
                unlit = true,
            };
        }
    }

    /// <summary>Fresh records (the game state fills in progress from the store).</summary>
    public static List<LevelsInGame> Records()
    {
        var list = new List<LevelsInGame>(LevelTuning.Levels);
        for (int i = 0; i < LevelTuning.Levels; i++)
            list.Add(new LevelsInGame { level = i + 1, material = TubeMaterial(i) });
        return list;
    }

    /// <summary>Fog and background: the tube's own colour, darkened, so the far end melts away.</summary>
    public static Color FogColor(int levelIndex)
    {
        var c = Textures.TubePalette(levelIndex);
        return new Color(c.r * 0.12f, c.g * 0.12f, c.b * 0.12f);
    }
}
