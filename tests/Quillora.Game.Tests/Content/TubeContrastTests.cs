using Xunit;

namespace Quillora.Game.Tests.Content;

/// <summary>Every piece of the track stands out on every tube the game can show.</summary>
public class TubeContrastTests
{
    /// <summary>
    /// Each look the tube can wear: its name, how many levels it covers, the tube surface of a level,
    /// the pieces drawn over it with the colours they show, and the ratio every piece must reach.
    /// A new stage world adds a row here, and one for the high-contrast palette on it.
    /// </summary>
    static readonly (string theme, int levels, Func<int, Texture> tube, Func<IReadOnlyList<(string piece, Color color)>> pieces, double least)[] Themes =
    {
        ("levels", LevelTuning.Levels, Textures.Tube, Standard, 3.0),
        ("frost stage", LevelTuning.Levels, level => StageTextures.Tube(StageTextures.Look.Frost, level), Standard, 3.0),
        ("void stage", LevelTuning.Levels, level => StageTextures.Tube(StageTextures.Look.Void, level), Standard, 3.0),
        ("levels, high contrast", LevelTuning.Levels, Textures.Tube, Strong, 4.5),
        ("frost stage, high contrast", LevelTuning.Levels, level => StageTextures.Tube(StageTextures.Look.Frost, level), Strong, 4.5),
        ("void stage, high contrast", LevelTuning.Levels, level => StageTextures.Tube(StageTextures.Look.Void, level), Strong, 4.5),
    };

    static IReadOnlyList<(string, Color)> Standard() => Sections.PieceColors();
    static IReadOnlyList<(string, Color)> Strong() => Sections.PieceColors(highContrast: true);

    public static TheoryData<string> ThemeNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in Themes) data.Add(t.theme);
        return data;
    }

    // The contrast ratio of two display colours, from their relative luminance (sRGB channels 0..1).
    static double Luminance(Color c)
    {
        static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);
    }

    static double Contrast(Color a, Color b)
    {
        double x = Luminance(a) + 0.05, y = Luminance(b) + 0.05;
        return Math.Max(x, y) / Math.Min(x, y);
    }

    static Color Mean(Texture t)
    {
        double r = 0, g = 0, b = 0;
        int n = t.pixels.Length / 4;
        for (int i = 0; i < t.pixels.Length; i += 4) { r += t.pixels[i]; g += t.pixels[i + 1]; b += t.pixels[i + 2]; }
        return new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void Walls_coins_and_power_ups_keep_their_ratio_against_every_tube(string theme)
    {
        var t = Array.Find(Themes, x => x.theme == theme);
        var pieces = t.pieces();
        Assert.Contains(pieces, p => p.piece == "wall");
        Assert.Contains(pieces, p => p.piece == "gold");
        var weak = new List<string>();
        for (int level = 0; level < t.levels; level++)
        {
            var mean = Mean(t.tube(level));
            foreach (var (piece, color) in pieces)
            {
                double ratio = Contrast(color, mean);
                if (ratio < t.least) weak.Add($"level {level + 1}: {piece} {ratio:0.00}:1");
            }
        }
        Assert.True(weak.Count == 0, string.Join("; ", weak));
    }

    [Fact]
    public void The_measure_matches_the_known_extremes()
    {
        Assert.Equal(21.0, Contrast(Color.White, Color.Black), 2);
        Assert.Equal(1.0, Contrast(Color.Gray, Color.Gray), 6);
    }
}
