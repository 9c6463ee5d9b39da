using System.Numerics;

namespace Quillora.Game.Content;

/// <summary>Small maths for drawing textures: shaping curves, hashes, tiling noise, 2D distances.</summary>
internal static class Raster
{
    public static float Fract(float x) => x - MathF.Floor(x);

    public static float Saturate(float x) => x < 0 ? 0 : x > 1 ? 1 : x;

    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Saturate((x - e0) / (e1 - e0));
        return t * t * (3 - 2 * t);
    }

    /// <summary>Distance from x to the nearest whole number (0..0.5): a triangle wave, seamless at every integer.</summary>
    public static float FromInteger(float x) => MathF.Abs(x - MathF.Round(x));

    /// <summary>How much of a pixel an edge covers, from a signed distance in pixels (negative inside).</summary>
    public static float Coverage(float distancePixels) => Saturate(0.5f - distancePixels);

    /// <summary>A line of the given half width with a soft glow: 1 on the line, fading beyond it.</summary>
    public static float Line(float distance, float halfWidth, float soft) =>
        1 - SmoothStep(halfWidth, halfWidth + soft, distance);

    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 15; h *= 0x2c1b3c6du; h ^= h >> 12; h *= 0x297a2d39u; h ^= h >> 15;
            return h;
        }
    }

    public static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) & 0xffffff) / 16777216f;

    static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>Value noise on a lattice of cellsX by cellsY that repeats over u, v in 0..1.</summary>
    public static float TilingNoise(float u, float v, int cellsX, int cellsY, int seed)
    {
        float x = u * cellsX, y = v * cellsY;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash01(Wrap(x0, cellsX), Wrap(y0, cellsY), seed);
        float b = Hash01(Wrap(x0 + 1, cellsX), Wrap(y0, cellsY), seed);
        float c = Hash01(Wrap(x0, cellsX), Wrap(y0 + 1, cellsY), seed);
        float d = Hash01(Wrap(x0 + 1, cellsX), Wrap(y0 + 1, cellsY), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Saturate(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a closed polygon (negative inside), any winding.</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Saturate(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static Vector2[] StarOutline(int points, float outer, float inner)
    {
        var v = new Vector2[points * 2];
        for (int k = 0; k < v.Length; k++)
        {
            float a = k * MathF.PI / points;
            float r = k % 2 == 0 ? outer : inner;
            v[k] = new Vector2(-MathF.Sin(a) * r, MathF.Cos(a) * r);
        }
        return v;
    }
}
