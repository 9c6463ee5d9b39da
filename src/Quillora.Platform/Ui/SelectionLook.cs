namespace Quillora.Platform;

/// <summary>
/// How the selected widget is marked on every screen: lifted (drawn a little larger about its
/// pivot) with a bright rim over it. Without a rim sprite nothing is drawn over it.
/// </summary>
public static class SelectionLook
{
    public static Sprite? rim, roundRim;
    public static Color color = Color.White;
    /// <summary>How much larger the selected widget is drawn; 1 draws it as laid out.</summary>
    public static float lift = 1f;

    /// <summary>The rim for a widget: the round one when its face is round.</summary>
    internal static Sprite? Face(SceneObject o)
    {
        var s = o.GetComponent<Selectable>();
        bool round = s?.targetGraphic is Image { sprite.round: true };
        return round && roundRim != null ? roundRim : rim;
    }

    internal static void Reset()
    {
        rim = roundRim = null;
        color = Color.White;
        lift = 1f;
    }
}
