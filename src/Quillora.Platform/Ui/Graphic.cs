namespace Quillora.Platform;

/// <summary>Something the interface draws inside its rectangle.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Catches the pointer (and blocks what is under it).</summary>
    public bool raycastTarget = true;

    /// <summary>Pixels, y from the top; set by the layout pass.</summary>
    public Rect screenRect { get; internal set; }
    /// <summary>Where the layout put it, before the selected look lifts it.</summary>
    public Rect laidOutRect { get; internal set; }
    /// <summary>Pixels the graphic is clipped to (the whole screen when nothing clips it).</summary>
    public Rect clipRect { get; internal set; }
    /// <summary>The state colour of a selectable that targets this graphic (white otherwise).</summary>
    public Color tint { get; internal set; } = Color.White;
    /// <summary>The root canvas it was last laid out under.</summary>
    public Canvas? canvas { get; internal set; }
    /// <summary>Pixels per reference unit here, local scales included (font size times this is pixels).</summary>
    public float pixelScale { get; internal set; } = 1f;

    /// <summary>What a backend draws with: the colour times the state tint.</summary>
    public Color drawColor => color * tint;
}

public sealed class Text : Graphic
{
    /// <summary>No text is drawn smaller than this many pixels, however small the window.</summary>
    public const float MinPixelSize = 12f;

    public string text = "";
    /// <summary>Reference units.</summary>
    public float fontSize = 28f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Clear draws no outline.</summary>
    public Color outline = Color.Clear;

    /// <summary>The size in pixels at a canvas scale (pixels per reference unit).</summary>
    public float PixelSize(float canvasScale) => MathF.Max(MinPixelSize, fontSize * canvasScale);
}

public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type;
    public FillMethod fillMethod = FillMethod.Horizontal;
    float fill = 1f;
    public bool fillClockwise = true;
    public bool preserveAspect;

    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
