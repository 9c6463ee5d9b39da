using System.Numerics;

namespace Quillora.Platform;

/// <summary>
/// The placement of an interface element inside its parent's rectangle, in reference units with y up.
/// The layout pass turns it into <see cref="screenRect"/> in pixels.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Pixels, x from the left, y from the top; set by the layout pass.</summary>
    public Rect screenRect { get; internal set; }

    // The last computed rectangle in the canvas's reference units (y up, origin bottom-left).
    internal Rect refRect;
    internal bool computed;
    internal int pass = -1;
    internal int clipPass = -1, contentPass = -1;
    internal ScrollView? scrollOwner;
    internal int drawIndex;

    /// <summary>Pixels this element is clipped to (the whole screen when nothing clips it).</summary>
    public Rect clipRect { get; internal set; }
    /// <summary>The root canvas it was last laid out under.</summary>
    public Canvas? canvas { get; internal set; }

    public void SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; }

    /// <summary>Fills the parent exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Size in reference units as last laid out (sizeDelta before the first pass).</summary>
    public Vector2 size => computed ? new Vector2(refRect.width, refRect.height) : sizeDelta;

    /// <summary>The rectangle in reference units relative to the pivot, as last laid out.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }
}
