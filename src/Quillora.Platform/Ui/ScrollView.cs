using System.Numerics;

namespace Quillora.Platform;

/// <summary>
/// A viewport that shows part of a larger content rectangle. The offset is how far the content's
/// top has moved above the viewport's top (and its left edge past the viewport's left).
/// </summary>
public sealed class ScrollView : Behaviour
{
    public UiRect? viewport, content;
    public bool vertical = true, horizontal;
    public Scrollbar? verticalScrollbar, horizontalScrollbar;
    /// <summary>Reference units a wheel notch moves the content.</summary>
    public float scrollSensitivity = 60f;

    internal static List<ScrollView> all => Engine.current.layout.scrollViews;
    internal int registryIndex = -1;

    // What the last layout pass saw, so offsets can be read and changed between passes.
    internal int pass = -1;
    internal float offsetY, offsetX, anchoredYAtPass, anchoredXAtPass;
    internal float contentTop, contentLeft, viewH, viewW, contentH, contentW;
    internal float barValueV = -1f, barValueH = -1f;

    UiRect? View => viewport ?? GetComponent<UiRect>();

    /// <summary>The viewport in pixels: what a backend clips the content to.</summary>
    public Rect ClipRect => View?.screenRect ?? new Rect(0, 0, Screen.width, Screen.height);

    float RangeY => MathF.Max(0f, contentH - viewH);
    float RangeX => MathF.Max(0f, contentW - viewW);

    internal float CurrentOffsetY => content == null ? 0f : offsetY + (content.anchoredPosition.Y - anchoredYAtPass);
    internal float CurrentOffsetX => content == null ? 0f : offsetX - (content.anchoredPosition.X - anchoredXAtPass);

    internal void SetOffsetY(float o)
    {
        if (content == null) return;
        o = Math.Clamp(o, 0f, RangeY);
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, content.anchoredPosition.Y + (o - CurrentOffsetY));
    }

    internal void SetOffsetX(float o)
    {
        if (content == null) return;
        o = Math.Clamp(o, 0f, RangeX);
        content.anchoredPosition = new Vector2(content.anchoredPosition.X - (o - CurrentOffsetX), content.anchoredPosition.Y);
    }

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get { EnsureLaidOut(); float r = RangeY; return r > 0f ? 1f - Math.Clamp(CurrentOffsetY / r, 0f, 1f) : 1f; }
        set { EnsureLaidOut(); SetOffsetY((1f - Math.Clamp(value, 0f, 1f)) * RangeY); }
    }

    /// <summary>0 shows the left of the content, 1 the right.</summary>
    public float horizontalNormalizedPosition
    {
        get { EnsureLaidOut(); float r = RangeX; return r > 0f ? Math.Clamp(CurrentOffsetX / r, 0f, 1f) : 0f; }
        set { EnsureLaidOut(); SetOffsetX(Math.Clamp(value, 0f, 1f) * RangeX); }
    }

    /// <summary>Scrolls the least distance that shows the whole of a descendant of the content.</summary>
    public void ScrollTo(UiRect child)
    {
        if (content == null || child == null || !child.IsAlive || !child.transform.IsChildOf(content.transform)) return;
        if (pass != UiLayout.Pass || child.pass != UiLayout.Pass) UiLayout.Compute();
        if (pass != UiLayout.Pass || child.pass != UiLayout.Pass) return;
        var r = child.refRect;
        // Room for the selected look, which draws the widget a little larger than laid out.
        float grow = MathF.Max(0f, SelectionLook.Lift(r, 1f) - 1f) * 0.5f;
        float liftX = r.width * grow, liftY = r.height * grow;
        r = new Rect(r.x - liftX, r.y - liftY, r.width + 2f * liftX, r.height + 2f * liftY);
        if (vertical)
        {
            float top = contentTop - r.yMax, bottom = contentTop - r.yMin;
            float o = CurrentOffsetY;
            if (top < o) o = top;
            else if (bottom > o + viewH) o = bottom - viewH;
            SetOffsetY(o);
        }
        if (horizontal)
        {
            float left = r.xMin - contentLeft, right = r.xMax - contentLeft;
            float o = CurrentOffsetX;
            if (left < o) o = left;
            else if (right > o + viewW) o = right - viewW;
            SetOffsetX(o);
        }
    }

    /// <summary>A wheel turn over the viewport (positive: towards the top).</summary>
    internal void Wheel(float notches)
    {
        if (vertical && RangeY > 0f) SetOffsetY(CurrentOffsetY - notches * scrollSensitivity);
        else if (horizontal && RangeX > 0f) SetOffsetX(CurrentOffsetX - notches * scrollSensitivity);
    }

    void EnsureLaidOut()
    {
        if (pass != UiLayout.Pass && isActiveAndEnabled) UiLayout.Compute();
    }

    protected internal override void OnEnabled()
    {
        if (registryIndex < 0) { registryIndex = all.Count; all.Add(this); }
    }

    protected internal override void OnDisabled() => Unregister();
    protected internal override void OnDestroyed() => Unregister();

    void Unregister()
    {
        if (registryIndex < 0) return;
        registryIndex = -1;
        all.Remove(this);
        for (int i = 0; i < all.Count; i++) all[i].registryIndex = i;
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        registryIndex = -1;
        pass = -1;
        barValueV = barValueH = -1f;
    }

    /// <summary>A replaced engine's views are registered nowhere.</summary>
    internal static void Forget(List<ScrollView> list)
    {
        for (int i = 0; i < list.Count; i++) list[i].registryIndex = -1;
        list.Clear();
    }
}
