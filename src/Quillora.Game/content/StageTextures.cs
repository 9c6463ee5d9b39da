using static Quillora.Game.Content.Raster;

namespace Quillora.Game.Content;

/// <summary>
/// The tube surfaces of the later stages. Each stage keeps to its own palette (a dark base, so
/// walls, coins and power-ups stand out against it) and varies the hue a little and the
/// density a lot from level to level. Drawn once per stage and level, and cached.
/// </summary>
public static class StageTextures
{
    public enum Look { Frost, Void }

    static readonly Dictionary<(Look, int), Texture> tubes = new();

    /// <summary>Base, line and accent colours of a stage's tube at a level.</summary>
    public readonly struct Palette
    {
        public readonly Color baseColor, lineColor, accentColor;
        public readonly float density;

        public Palette(Look look, int levelIndex)
        {
            int level = Math.Clamp(levelIndex, 0, Textures.TubeLooks - 1);
            density = level / (float)(Textures.TubeLooks - 1);
            // A gentle drift of hue through the levels, inside the stage's own band.
            float drift = 0.05f * MathF.Sin(level * 0.9f);
            if (look == Look.Frost)
            {
                baseColor = Color.FromHsv(0.58f + drift, 0.75f, 0.13f);
                lineColor = Color.FromHsv(0.53f + drift, 0.35f, 0.85f);
                accentColor = Color.FromHsv(0.62f + drift, 0.5f, 0.7f);
            }
            else
            {
                baseColor = Color.FromHsv(0.76f + drift, 0.7f, 0.1f);
                lineColor = Color.FromHsv(0.84f + drift, 0.65f, 0.8f);
                accentColor = Color.FromHsv(0.7f + drift, 0.3f, 0.9f);
            }
        }
    }

    public static Texture Tube(Look look, int levelIndex)
    {
        int level = Math.Clamp(levelIndex, 0, Textures.TubeLooks - 1);
        lock (tubes)
            if (tubes.TryGetValue((look, level), out var cached)) return cached;

        var palette = new Palette(look, level);
        int size = Textures.TubeSize;
        var tex = new Texture("Tube " + look + " " + level, size, size) { repeat = true, smooth = true };
        var px = tex.pixels;
        float pixel = 1f / size;
        int seed = (look == Look.Frost ? 500 : 700) + level;
        for (int y = 0; y < size; y++)
        {
            float v = (y + 0.5f) * pixel;
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) * pixel;
                var (line, accent) = look == Look.Frost ? Cracks(u, v, palette.density, seed) : Rifts(u, v, palette.density, seed);
                float grain = TilingNoise(u, v, 24, 24, seed) * 0.5f + 0.75f;
                var c = Color.Lerp(palette.baseColor * grain, palette.lineColor, line);
                c = Color.Lerp(c, palette.accentColor, accent);
                int i = (y * size + x) * 4;
                px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = 255;
            }
        }
        // Dim enough on average that every piece of the track stands out on it.
        Textures.LimitMeanLuminance(px, Textures.TubeMeanLuminance);
        tex.version++;
        lock (tubes)
        {
            if (tubes.TryGetValue((look, level), out var other)) return other;
            tubes[(look, level)] = tex;
        }
        return tex;
    }

    /// <summary>Frost: ice plates with thin cracks between them and faint bands streaming past.</summary>
    static (float line, float accent) Cracks(float u, float v, float density, int seed)
    {
        int around = 6 + (int)(density * 6.99f), along = 3 + (int)(density * 4.99f);
        float edge = CellEdge(u * around, v * along, around, along, seed);
        float crack = Line(edge, 0.015f, 0.035f);
        float band = 0.35f * Line(FromInteger(v * along * 2), 0.01f, 0.02f);
        float frostGlint = Line(edge, 0.08f, 0.1f) * 0.18f;
        return (Saturate(MathF.Max(crack, band)), frostGlint);
    }

    /// <summary>Void: glowing rifts winding round the tube, sparse star specks in the dark.</summary>
    static (float line, float accent) Rifts(float u, float v, float density, int seed)
    {
        int along = 3 + (int)(density * 5.99f);
        int twist = 1 + seed % 2;
        // Wavy rings: whole turns in u and v keep both seams closed.
        float wave = 0.12f * MathF.Sin(MathF.Tau * (u * 3 + twist * v));
        float rift = Line(FromInteger(v * along + wave), 0.02f, 0.06f);
        int cells = 40;
        int cx = (int)MathF.Floor(u * cells), cy = (int)MathF.Floor(v * cells);
        float star = 0;
        if (Hash01(cx, cy, seed) < 0.08f)
        {
            float fx = u * cells - cx - 0.5f, fy = v * cells - cy - 0.5f;
            star = Line(MathF.Sqrt(fx * fx + fy * fy), 0.04f, 0.12f);
        }
        return (rift, star);
    }

    /// <summary>Distance to the nearest edge between jittered cells that tile over n by m.</summary>
    static float CellEdge(float x, float y, int n, int m, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float first = float.MaxValue, second = float.MaxValue;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int cx = ix + dx, cy = iy + dy;
                int wx = ((cx % n) + n) % n, wy = ((cy % m) + m) % m;
                float px = cx + 0.15f + 0.7f * Hash01(wx, wy, seed);
                float py = cy + 0.15f + 0.7f * Hash01(wx, wy, seed + 1);
                float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                if (d < first) { second = first; first = d; }
                else if (d < second) second = d;
            }
        return (second - first) * 0.5f;
    }
}
