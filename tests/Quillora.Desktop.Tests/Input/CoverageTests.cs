/*
 * Paints small RGBA textures from named shapes and checks which parts GpuCache.Coverage says to
 * draw. A row of Textures gives a name, a size and a limit; Shape turns the name into a predicate,
 * Paint turns that into pixels, and the test counts how many cells lie over each texel. The counts
 * then show that no texel is covered twice, that visible texels and their neighbours are covered,
 * and that the total area stays within the row's limit.
 */
namespace Quillora.Desktop.Tests.Input;

/// <summary>The parts of an interface texture drawn, the rest being see-through everywhere.</summary>
public sealed class CoverageTests
{
    static byte[] Paint(int w, int h, Func<float, float, bool> solid)
    {
        // The array starts all zero, so texels outside the shape keep alpha 0. The predicate is
        // asked at texel centres, in coordinates running from -0.5 to 0.5 across the texture.
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (solid((x + 0.5f) / w - 0.5f, (y + 0.5f) / h - 0.5f)) px[(y * w + x) * 4 + 3] = 200;
        return px;
    }

    /// <summary>
    /// The limits leave room for the one-texel border: "tiny" has only texel 0,0 visible, its
    /// neighbours make 2 x 2 of the 6 texels, and 4 / 6 is just under 0.67.
    /// </summary>
    public static TheoryData<string, int, int, float> Textures() => new()
    {
        // name, size, most of the square the cells may cover (1: the whole square, in one)
        { "ring", 128, 128, 0.45f },
        { "disc", 128, 128, 1f }, // leaves out too little to be worth more quads
        { "corner dot", 128, 64, 0.05f },
        { "half", 64, 64, 0.6f },
        { "tiny", 3, 2, 0.67f },
        { "clear", 64, 64, 0f },
        { "full", 32, 32, 1f },
    };

    static Func<float, float, bool> Shape(string name) => name switch
    {
        "ring" => (x, y) => MathF.Sqrt(x * x + y * y) is > 0.44f and < 0.5f,
        "disc" => (x, y) => x * x + y * y < 0.25f,
        "corner dot" => (x, y) => x > 0.49f && y > 0.48f,
        "tiny" => (x, y) => x < 0f && y < 0f,
        "half" => (x, _) => x < 0f,
        "clear" => (_, _) => false,
        _ => (_, _) => true,
    };

    [Theory]
    [MemberData(nameof(Textures))]
    public void EveryPixelASmoothSampleCanReachIsInsideExactlyOneCellAndTheClearRestIsLeftOut(string name, int w, int h, float most)
    {
        var px = Paint(w, h, Shape(name));
        var cells = GpuCache.Coverage(px, w, h);
        // How many cells hold each texel.
        var held = new int[w, h];
        // Cells are given in fractions of the texture, so they are scaled and rounded back to
        // texel bounds, the end being exclusive.
        foreach (var c in cells)
            for (int y = (int)MathF.Round(c.v0 * h); y < (int)MathF.Round(c.v1 * h); y++)
                for (int x = (int)MathF.Round(c.u0 * w); x < (int)MathF.Round(c.u1 * w); x++)
                    held[x, y]++;
        float area = 0f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Assert.True(held[x, y] <= 1, $"{name}: texel {x},{y} is drawn twice");
                area += held[x, y];
                if (px[(y * w + x) * 4 + 3] == 0) continue;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        // Smooth sampling blends in adjacent texels, so these must be drawn too.
                        // At the border the clamp folds a neighbour outside back onto the edge
                        // texel.
                        int nx = Math.Clamp(x + dx, 0, w - 1), ny = Math.Clamp(y + dy, 0, h - 1);
                        Assert.True(held[nx, ny] == 1, $"{name}: texel {nx},{ny} next to a visible one is left out");
                    }
            }
        Assert.True(area <= most * w * h, $"{name}: cells cover {area / (w * h):P0} of the texture");
        if (most == 1f) Assert.Equal(new GpuCache.Cell(0f, 0f, 1f, 1f), Assert.Single(cells));
    }
}
