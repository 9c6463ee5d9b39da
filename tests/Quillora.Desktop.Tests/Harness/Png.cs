namespace Quillora.Desktop.Tests;

/// <summary>An RGBA picture read from an 8-bit RGB or RGBA PNG file (what the window writes).</summary>
public sealed class Png
{
    public readonly int width, height;
    readonly byte[] rgba;

    Png(int w, int h, byte[] px) { width = w; height = h; rgba = px; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            int i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    public static Png Read(string path)
    {
        var texture = Quillora.Platform.Png.Decode(File.ReadAllBytes(path)) ?? throw new InvalidDataException("not an 8-bit RGB or RGBA PNG file: " + path);
        return new Png(texture.width, texture.height, texture.pixels);
    }

    /// <summary>Distinct colours, counted on a grid of sample points.</summary>
    public int DistinctColours(int step = 4)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < height; y += step)
            for (int x = 0; x < width; x += step)
            {
                var (r, g, b, _) = this[x, y];
                set.Add(r << 16 | g << 8 | b);
            }
        return set.Count;
    }
}
