namespace Quillora.Platform;

/// <summary>
/// How the selected widget is marked on every screen: lifted (drawn a little larger about its
/// middle) with a bright rim over it. Without a rim sprite nothing is drawn over it. Each engine
/// holds its own, plain until the game sets it.
/// </summary>
public static class SelectionLook
{
    internal sealed class Look
    {
        internal Sprite? rim, roundRim, squareRim;
        internal Color color = Color.White;
        internal float lift = 1f, maxGrowth = 6f;
    }

    static Look L => Engine.current.layout.look;

    /// <summary>Over a face with rounded corners, a round face, and a plain square one.</summary>
    public static Sprite? rim { get => L.rim; set => L.rim = value; }
    public static Sprite? roundRim { get => L.roundRim; set => L.roundRim = value; }
    public static Sprite? squareRim { get => L.squareRim; set => L.squareRim = value; }
    public static Color color { get => L.color; set => L.color = value; }
    /// <summary>How much larger the selected widget is drawn; 1 draws it as laid out.</summary>
    public static float lift { get => L.lift; set => L.lift = value; }
    /// <summary>Reference units a side grows at most, so a large panel is not lifted into its neighbours.</summary>
    public static float maxGrowth { get => L.maxGrowth; set => L.maxGrowth = value; }

    /// <summary>The lift of a widget drawn over <paramref name="pixels"/> at <paramref name="scale"/> pixels a reference unit.</summary>
    public static float Lift(Rect pixels, float scale)
    {
        var look = L;
        float side = MathF.Min(pixels.width, pixels.height);
        if (look.lift <= 1f || side <= 0f) return 1f;
        return MathF.Min(look.lift, 1f + 2f * look.maxGrowth * scale / side);
    }

    /// <summary>The rim for a widget: the round one when its face is round, the square one when it has no picture.</summary>
    internal static Sprite? Face(SceneObject o)
    {
        var look = L;
        var s = o.GetComponent<Selectable>();
        if (s?.targetGraphic is not Image face) return look.rim;
        if (face.sprite == null || face.sprite.squareCorners) return look.squareRim ?? look.rim;
        return face.sprite.round && look.roundRim != null ? look.roundRim : look.rim;
    }
}
