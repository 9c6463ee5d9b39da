using PRect = Quillora.Platform.Rect;

namespace Quillora.Desktop;

/// <summary>
/// A draw order for the interface that joins runs of one texture. A graphic goes after every
/// earlier one it overlaps (a level later if their textures differ); graphics of one level are
/// drawn texture by texture, in their own order within each. Whatever overlaps keeps its order,
/// so the picture does not change.
/// </summary>
public static class BatchOrder
{
    /// <summary>Past this many graphics they are drawn in their own order: finding overlaps grows with the square.</summary>
    public const int MaxReordered = 1024;

    /// <summary>
    /// Fills <paramref name="order"/> with sort keys; <see cref="Index"/> gives the graphic of
    /// each. <paramref name="reach"/> holds every pixel a graphic can touch, <paramref name="texture"/>
    /// a small number for the texture it binds.
    /// </summary>
    public static void Sort(ReadOnlySpan<PRect> reach, ReadOnlySpan<int> texture, Span<int> depth, Span<long> order)
    {
        int n = reach.Length;
        for (int i = 0; i < n; i++)
        {
            int d = 0;
            if (n > MaxReordered) d = i;
            else
            {
                for (int j = 0; j < i; j++)
                    // A graphic on a level below d cannot raise it.
                    if (depth[j] >= d && Overlap(reach[i], reach[j]))
                        d = Math.Max(d, depth[j] + (texture[j] == texture[i] ? 0 : 1));
            }
            depth[i] = d;
            order[i] = ((long)d << 40) | ((long)Math.Clamp(texture[i], 0, 0xFFFF) << 24) | (uint)i;
        }
        order.Sort();
    }

    public static int Index(long key) => (int)(key & 0xFFFFFF);

    static bool Overlap(in PRect a, in PRect b) =>
        a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
