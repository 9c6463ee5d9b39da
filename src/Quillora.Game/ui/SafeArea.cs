using System.Numerics;

namespace Quillora.Game.Ui;

/// <summary>Fits its panel to the part of the screen that is safe for content.</summary>
public class SafeArea : Behaviour
{
    UiRect? canvas;
    Rect lastSafeArea = new(0f, 0f, 0f, 0f);

    protected override void OnCreate() => canvas = GetComponent<UiRect>();

    protected override void OnFrame()
    {
        var r = Screen.safeArea;
        if (r == lastSafeArea) return;
        if (!Anchors(r, Screen.width, Screen.height, out var min, out var max)) return;
        canvas?.SetAnchors(min, max);
        lastSafeArea = r;
    }

    /// <summary>
    /// The anchors that put a panel on the safe area. False for an empty screen or area (a
    /// minimised window): the frame is skipped and the panel keeps its last fit.
    /// </summary>
    public static bool Anchors(Rect r, float width, float height, out Vector2 min, out Vector2 max)
    {
        min = Vector2.Zero;
        max = Vector2.One;
        if (!(width > 0f) || !(height > 0f) || !(r.width > 0f) || !(r.height > 0f)) return false;
        min = new Vector2(r.x / width, r.y / height);
        max = new Vector2((r.x + r.width) / width, (r.y + r.height) / height);
        return true;
    }
}
