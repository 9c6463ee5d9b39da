namespace Quillora.Platform;

/// <summary>A bar with a handle; 0..1 from the start end of <see cref="direction"/>.</summary>
public sealed class Scrollbar : Selectable
{
    float val;
    float sizeVal = 0.2f;
    public ScrollDirection direction = ScrollDirection.BottomToTop;
    /// <summary>How far one cursor step moves the value.</summary>
    public float step = 0.1f;
    public UiEvent<float> onValueChanged = new();
    /// <summary>The handle inside the bar; the layout pass anchors it to the value and size.</summary>
    public UiRect? handleRect;

    public float value
    {
        get => val;
        set => Set(value, true);
    }

    /// <summary>Changes the value without telling the listeners (a scroll view following its content).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (v == val) return;
        val = v;
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>The handle's share of the bar, 0..1.</summary>
    public float size
    {
        get => sizeVal;
        set => sizeVal = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool IsVertical => direction == ScrollDirection.BottomToTop || direction == ScrollDirection.TopToBottom;

    internal override bool HandleMove(MoveDirection dir)
    {
        if (!IsInteractable) return false;
        float sign;
        switch (direction)
        {
            case ScrollDirection.BottomToTop: sign = dir == MoveDirection.Up ? 1f : dir == MoveDirection.Down ? -1f : 0f; break;
            case ScrollDirection.TopToBottom: sign = dir == MoveDirection.Down ? 1f : dir == MoveDirection.Up ? -1f : 0f; break;
            case ScrollDirection.LeftToRight: sign = dir == MoveDirection.Right ? 1f : dir == MoveDirection.Left ? -1f : 0f; break;
            default: sign = dir == MoveDirection.Left ? 1f : dir == MoveDirection.Right ? -1f : 0f; break;
        }
        if (sign == 0f) return false;
        float next = Math.Clamp(val + sign * step, 0f, 1f);
        // At the end of its travel the step goes on to the neighbouring widget.
        if (next == val) return false;
        value = next;
        return true;
    }

    /// <summary>The handle's rectangle in pixels inside the bar's rectangle.</summary>
    public Rect HandleScreenRect(Rect bar)
    {
        float s = Math.Max(sizeVal, 0f);
        float free = 1f - s;
        switch (direction)
        {
            case ScrollDirection.BottomToTop:
                return new Rect(bar.x, bar.y + bar.height * (free * (1f - val)), bar.width, bar.height * s);
            case ScrollDirection.TopToBottom:
                return new Rect(bar.x, bar.y + bar.height * (free * val), bar.width, bar.height * s);
            case ScrollDirection.LeftToRight:
                return new Rect(bar.x + bar.width * (free * val), bar.y, bar.width * s, bar.height);
            default:
                return new Rect(bar.x + bar.width * (free * (1f - val)), bar.y, bar.width * s, bar.height);
        }
    }

    /// <summary>The pointer held on the bar: the handle's centre follows it.</summary>
    internal void DragTo(System.Numerics.Vector2 pointer)
    {
        var ui = GetComponent<UiRect>();
        if (ui == null || !ui.computed) return;
        var bar = ui.screenRect;
        float length = IsVertical ? bar.height : bar.width;
        float travel = length * (1f - sizeVal);
        if (travel <= 0f) return;
        float along = IsVertical ? pointer.Y - bar.y : pointer.X - bar.x;
        float t = Math.Clamp((along - length * sizeVal * 0.5f) / travel, 0f, 1f);
        // t runs top-to-bottom or left-to-right on screen.
        value = direction switch
        {
            ScrollDirection.BottomToTop => 1f - t,
            ScrollDirection.TopToBottom => t,
            ScrollDirection.LeftToRight => t,
            _ => 1f - t,
        };
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = onValueChanged.Copy();
    }
}
