namespace Quillora.Platform;

/// <summary>
/// How the selected widget is marked on every screen: lifted (drawn a little larger about its
/// pivot) with a bright rim over it. Without a rim sprite nothing is drawn over it.
/// </summary>
public static class SelectionLook
{
    /// <summary>Over a face with rounded corners, a round face, and a plain square one.</summary>
    public static Sprite? rim, roundRim, squareRim;
    public static Color color = Color.White;
    /// <summary>How much larger the selected widget is drawn; 1 draws it as laid out.</summary>
    public static float lift = 1f;
    /// <summary>Reference units a side grows at most, so a large panel is not lifted into its neighbours.</summary>
    public static float maxGrowth = 6f;

    /// <summary>The lift of a widget drawn over <paramref name="pixels"/> at <paramref name="scale"/> pixels a reference unit.</summary>
    public static float Lift(Rect pixels, float scale)
    {
        float side = MathF.Min(pixels.width, pixels.height);
        if (lift <= 1f || side <= 0f) return 1f;
        return MathF.Min(lift, 1f + 2f * maxGrowth * scale / side);
    }

    /// <summary>The rim for a widget: the round one when its face is round.</summary>
    internal static Sprite? Face(SceneObject o)
    {
        var s = o.GetComponent<Selectable>();
        if (s?.targetGraphic is not Image face) return rim;
        if (face.sprite == null) return squareRim ?? rim;
        return face.sprite.round && roundRim != null ? roundRim : rim;
    }

    internal static void Reset()
    {
        rim = roundRim = squareRim = null;
        color = Color.White;
        lift = 1f;
        maxGrowth = 6f;
    }
}
