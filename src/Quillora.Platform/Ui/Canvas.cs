using System.Numerics;

namespace Quillora.Platform;

/// <summary>How a canvas turns the screen's pixels into its reference units.</summary>
public enum ScreenMatchMode
{
    /// <summary>Follows the width, the height or a blend of the two (<see cref="Canvas.matchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>
    /// Scales by the shorter side, so the whole reference area is always on screen and a window of
    /// another shape only adds room along its longer side.
    /// </summary>
    Expand,
}

/// <summary>The root of an interface tree; its rectangle is the whole screen.</summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280f, 720f);
    public ScreenMatchMode screenMatchMode;
    /// <summary>0 follows the width, 1 the height, between them a blend in log space.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortOrder;

    /// <summary>Pixels per reference unit for the current screen.</summary>
    public float scaleFactor => ScaleFor(Screen.width, Screen.height);

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float rw = referenceResolution.X > 0f ? screenWidth / referenceResolution.X : 1f;
        float rh = referenceResolution.Y > 0f ? screenHeight / referenceResolution.Y : 1f;
        if (rw <= 0f || rh <= 0f) return 1f;
        if (screenMatchMode == ScreenMatchMode.Expand) return MathF.Min(rw, rh);
        float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        // Blending the logarithms keeps a wide and a tall window symmetric.
        return MathF.Pow(2f, MathF.Log2(rw) * (1f - t) + MathF.Log2(rh) * t);
    }
}
