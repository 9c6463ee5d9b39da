namespace Quillora.Platform;

/// <summary>Where the gamepad cursor goes from a widget.</summary>
public struct Navigation
{
    public NavigationMode mode;
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    public static Navigation Automatic => new() { mode = NavigationMode.Automatic };
    public static Navigation None => new() { mode = NavigationMode.None };
}

/// <summary>The state colours a backend multiplies into a widget's graphic.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>A widget the pointer and the gamepad cursor can reach.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public ColorBlock colors = ColorBlock.Default;
    public Graphic? targetGraphic;

    // Kept as separate fields rather than one struct so a clone's links are remapped to the clone.
    NavigationMode navMode = NavigationMode.Automatic;
    Selectable? navUp, navDown, navLeft, navRight;

    internal static List<Selectable> all => Engine.current.layout.selectables;
    double shownAt = double.NegativeInfinity;
    internal int registryIndex = -1;

    public Navigation navigation
    {
        get => new() { mode = navMode, selectOnUp = navUp, selectOnDown = navDown, selectOnLeft = navLeft, selectOnRight = navRight };
        set { navMode = value.mode; navUp = value.selectOnUp; navDown = value.selectOnDown; navLeft = value.selectOnLeft; navRight = value.selectOnRight; }
    }

    /// <summary>Active, enabled and interactable: the only state in which it takes part in events.</summary>
    public bool IsInteractable => interactable && isActiveAndEnabled;

    public bool IsSelected => EventSystem.selected == owner && owner != null;
    public bool IsHovered => EventSystem.hoveredSelectable == this && IsInteractable;
    public bool IsPressed => EventSystem.pressedSelectable == this && IsInteractable;

    /// <summary>
    /// Shown long enough to take input: a press made as the last screen closed must not land on
    /// this one.
    /// </summary>
    public bool IsSettled => Clock.unscaledTimeD - shownAt >= EventSystem.settleSeconds - 1e-6;

    public void Select()
    {
        if (owner == null) return;
        EventSystem.SetSelected(owner);
    }

    /// <summary>Disabled, then pressed, selected, hovered, normal.</summary>
    public Color CurrentTint
    {
        get
        {
            if (!IsInteractable) return colors.disabledColor;
            if (IsPressed) return colors.pressedColor;
            if (IsSelected) return colors.selectedColor;
            // The pointer's highlight only while nothing is selected: one lit widget at a time.
            if (IsHovered && EventSystem.selected == null) return colors.highlightedColor;
            return colors.normalColor;
        }
    }

    public Selectable? FindSelectableOnUp() => Find(MoveDirection.Up, navUp);
    public Selectable? FindSelectableOnDown() => Find(MoveDirection.Down, navDown);
    public Selectable? FindSelectableOnLeft() => Find(MoveDirection.Left, navLeft);
    public Selectable? FindSelectableOnRight() => Find(MoveDirection.Right, navRight);

    public Selectable? FindSelectable(MoveDirection dir) => dir switch
    {
        MoveDirection.Up => FindSelectableOnUp(),
        MoveDirection.Down => FindSelectableOnDown(),
        MoveDirection.Left => FindSelectableOnLeft(),
        MoveDirection.Right => FindSelectableOnRight(),
        _ => null,
    };

    Selectable? Find(MoveDirection dir, Selectable? link)
    {
        switch (navMode)
        {
            case NavigationMode.Explicit:
                return link;
            case NavigationMode.Automatic:
                return FindNearest(dir);
            default:
                return null;
        }
    }

    /// <summary>The nearest interactable widget whose centre lies in that direction on screen.</summary>
    Selectable? FindNearest(MoveDirection dir)
    {
        var me = GetComponent<UiRect>();
        if (me == null || !me.computed) return null;
        var from = me.screenRect.center;
        // Screen y grows downwards.
        float dx = dir == MoveDirection.Right ? 1f : dir == MoveDirection.Left ? -1f : 0f;
        float dy = dir == MoveDirection.Down ? 1f : dir == MoveDirection.Up ? -1f : 0f;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || !s.IsInteractable || s.navMode == NavigationMode.None) continue;
            var r = s.GetComponent<UiRect>();
            if (r == null || !r.computed) continue;
            var to = r.screenRect.center;
            float ox = to.X - from.X, oy = to.Y - from.Y;
            float along = ox * dx + oy * dy;
            if (along <= 0f) continue;
            float across = MathF.Abs(ox * dy - oy * dx);
            // Straight ahead wins over diagonal: sideways distance costs double.
            float score = along * along + 4f * across * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>A cursor step while this widget is selected; true when the widget used it itself.</summary>
    internal virtual bool HandleMove(MoveDirection dir) => false;

    /// <summary>The submit key while selected.</summary>
    internal virtual void HandleSubmit() { }

    /// <summary>Pressed and released on this widget.</summary>
    internal virtual void HandleClick() { }

    protected internal override void OnEnabled()
    {
        shownAt = Clock.unscaledTimeD;
        if (registryIndex < 0) { registryIndex = all.Count; all.Add(this); }
    }

    protected internal override void OnDisabled() => Unregister();

    protected internal override void OnDestroyed() => Unregister();

    void Unregister()
    {
        int i = registryIndex;
        if (i < 0) return;
        registryIndex = -1;
        int last = all.Count - 1;
        if (i <= last && all[i] == this)
        {
            if (i != last) { all[i] = all[last]; all[i].registryIndex = i; }
            all.RemoveAt(last);
        }
        else all.Remove(this);
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        registryIndex = -1;
    }

    /// <summary>A replaced engine's widgets are registered nowhere.</summary>
    internal static void Forget(List<Selectable> list)
    {
        for (int i = 0; i < list.Count; i++) list[i].registryIndex = -1;
        list.Clear();
    }
}
