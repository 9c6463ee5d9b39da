namespace Quillora.Game.Run;

/// <summary>
/// The tube's own chance: whole numbers from a seed, the same on every machine. Each piece of a
/// section (its draw, every ring and every item point) rolls its own stream, keyed by the run's
/// seed, the stage, the section's number and the piece's place in the section, so nothing else
/// that draws at random (sparks, shakes, frame timing) can change what the tube holds.
/// </summary>
public sealed class TubeDice
{
    ulong state;

    public TubeDice(uint seed, int stage, int section, int piece)
    {
        ulong key = seed;
        key = Mix(key ^ ((ulong)(uint)stage << 32));
        key = Mix(key ^ (uint)section);
        key = Mix(key ^ ((ulong)(uint)piece << 40));
        state = key;
    }

    /// <summary>The next 64 bits (SplitMix64).</summary>
    public ulong Next()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Mix(state);
    }

    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Whole number from min (included) to max (excluded); max &lt;= min gives min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // The high word times the span, kept to its top: unbiased enough, and integers only.
        return (int)(min + (long)(((Next() >> 32) * span) >> 32));
    }

    /// <summary>
    /// A whole number of degrees drawn as the shared source draws a float from min to max (both
    /// ends included, 2^24 + 1 steps) and rounds it halves to even, worked out in integers when
    /// both ends are whole.
    /// </summary>
    public int Degrees(float min, float max)
    {
        const int steps = 1 << 24;
        int k = Range(0, steps + 1);
        if (min == MathF.Floor(min) && max == MathF.Floor(max) && MathF.Abs(min) < 1e6f && MathF.Abs(max) < 1e6f)
        {
            long lo = (long)min, span = (long)max - lo;
            long scaled = lo * steps + span * k;
            long whole = Math.DivRem(scaled, steps, out long rest);
            if (rest < 0) { rest += steps; whole--; }
            if (rest * 2 > steps || (rest * 2 == steps && (whole & 1) != 0)) whole++;
            return (int)whole;
        }
        return MathX.RoundToInt(min + (max - min) * (k / (float)steps));
    }
}
