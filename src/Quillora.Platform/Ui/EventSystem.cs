using System.Numerics;

namespace Quillora.Platform;

/// <summary>
/// The selected widget (the gamepad cursor), pointer hover and clicks, keyboard submit and cursor
/// navigation with key repeat. Runs once a frame on unscaled time.
/// </summary>
public static class EventSystem
{
    static EventState E => Engine.current.events;

    public static bool enabled { get => E.enabled; set => E.enabled = value; }
    /// <summary>Unscaled seconds before a held direction repeats.</summary>
    public static float repeatDelay { get => E.repeatDelay; set => E.repeatDelay = value; }
    /// <summary>Unscaled seconds between repeats of a held direction.</summary>
    public static float repeatRate { get => E.repeatRate; set => E.repeatRate = value; }
    /// <summary>Selected when nothing is and a direction is pressed.</summary>
    public static SceneObject? firstSelected { get => E.firstSelected; set => E.firstSelected = value; }
    /// <summary>Navigation moved the selection (the game plays its cursor sound).</summary>
    public static Action<SceneObject?>? onSelectionMoved { get => E.onSelectionMoved; set => E.onSelectionMoved = value; }
    /// <summary>Unscaled seconds a newly shown widget ignores clicks, submit and navigation.</summary>
    public static float settleSeconds { get => E.settleSeconds; set => E.settleSeconds = value; }
    public const float SettleSeconds = 0.25f;
    /// <summary>The named button that clicks the selected widget; the game binds its keys. None: no key clicks.</summary>
    public static string? submitButton { get => E.submitButton; set => E.submitButton = value; }
    /// <summary>The named axes that move the cursor.</summary>
    public const string HorizontalAxis = "Horizontal", VerticalAxis = "Vertical";
    /// <summary>How far a stick must lean to count as a direction.</summary>
    public const float MoveThreshold = 0.5f;

    /// <summary>The selected object; one destroyed or hidden counts as none.</summary>
    public static SceneObject? selected { get => E.selected; set => E.SetSelected(value); }

    public static void SetSelected(SceneObject? o) => E.SetSelected(o);

    /// <summary>The interactable widget under the pointer.</summary>
    public static SceneObject? hovered => E.hovered;

    internal static Selectable? hoveredSelectable => E.hoveredSelectable;
    internal static Selectable? pressedSelectable => E.pressedSelectable;

    /// <summary>The interactable widget owning the topmost raycast target under a point, or null when none (or something else covers it).</summary>
    public static Selectable? Raycast(Vector2 point) => EventState.Raycast(point);
}

internal sealed class EventState
{
    SceneObject? selectedObj, lastSelected;
    Selectable? hoveredSel, pressedSel;
    MoveDirection heldDir;
    double nextRepeat;
    Vector2 lastPointer;
    /// <summary>The wheel moved a view last frame: what lies under the still pointer has changed.</summary>
    bool wheeled;
    // Where the last step of the held direction came from: a repeat never steps straight back.
    SceneObject? heldFrom;

    internal bool enabled = true;
    internal float repeatDelay = 0.5f, repeatRate = 0.1f;
    internal SceneObject? firstSelected;
    internal Action<SceneObject?>? onSelectionMoved;
    internal float settleSeconds = EventSystem.SettleSeconds;
    internal string? submitButton;

    internal SceneObject? selected
    {
        get
        {
            var o = selectedObj;
            if (o == null) return null;
            if (o.destroyed) { selectedObj = null; return null; }
            return o.activeInHierarchy ? o : null;
        }
    }

    internal void SetSelected(SceneObject? o) => selectedObj = o != null && o.destroyed ? null : o;

    internal SceneObject? hovered => Valid(hoveredSel) ? hoveredSel!.owner : null;

    internal Selectable? hoveredSelectable => Valid(hoveredSel) ? hoveredSel : null;
    internal Selectable? pressedSelectable => Valid(pressedSel) && pressedSel == hoveredSel ? pressedSel : null;

    static bool Valid(Selectable? s) => s != null && s.IsInteractable;

    Selectable? SelectedSelectable()
    {
        var o = selected;
        if (o == null) return null;
        var cs = o.components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Selectable s && !s.destroyed && s.enabled) return s;
        return null;
    }

    internal void Process()
    {
        var dir = HeldDirection();
        if (!enabled)
        {
            // A direction held through a pause does not fire the moment events resume.
            heldDir = dir;
            nextRepeat = Clock.unscaledTimeD + repeatDelay;
            hoveredSel = pressedSel = null;
            return;
        }
        var sel = selected;
        if (sel != null) lastSelected = sel;
        UiLayout.Compute();
        Pointer();
        Navigate(dir);
        if (submitButton != null && Input.GetButtonDown(submitButton))
        {
            var s = SelectedSelectable();
            if (s != null && s.IsInteractable && s.IsSettled) s.HandleSubmit();
        }
    }

    MoveDirection HeldDirection()
    {
        float h = Input.GetAxisRaw(EventSystem.HorizontalAxis), v = Input.GetAxisRaw(EventSystem.VerticalAxis);
        float ah = MathF.Abs(h), av = MathF.Abs(v);
        if (ah < EventSystem.MoveThreshold && av < EventSystem.MoveThreshold) return MoveDirection.None;
        if (ah > av) return h > 0f ? MoveDirection.Right : MoveDirection.Left;
        return v > 0f ? MoveDirection.Up : MoveDirection.Down;
    }

    void Navigate(MoveDirection dir)
    {
        double now = Clock.unscaledTimeD;
        bool move = false;
        bool repeat = false;
        if (dir != heldDir)
        {
            heldDir = dir;
            heldFrom = null;
            if (dir != MoveDirection.None) { move = true; nextRepeat = now + repeatDelay; }
        }
        else if (dir != MoveDirection.None && now >= nextRepeat - 1e-6)
        {
            move = repeat = true;
            nextRepeat += Math.Max(repeatRate, 1e-3f);
            if (nextRepeat <= now) nextRepeat = now + repeatRate;
        }
        if (!move) return;

        var current = SelectedSelectable();
        if (current == null)
        {
            if (selected != null) return;
            // The cursor comes back where it was lost, or starts on the screen's first widget.
            var back = Shown(lastSelected) ? lastSelected : Shown(firstSelected) ? firstSelected : null;
            if (back == null) return;
            selectedObj = back;
            Moved(back);
            return;
        }
        if (!current.IsSettled) return;
        if (current.HandleMove(dir)) return;
        var next = current.FindSelectable(dir);
        if (next == null || !next.IsInteractable || next.owner == null) return;
        // Two widgets linked both ways round (a wrapping pair) would flip back and forth.
        if (repeat && next.owner == heldFrom) return;
        heldFrom = current.owner;
        selectedObj = next.owner;
        Moved(next.owner);
    }

    static bool Shown(SceneObject? o) => o != null && !o.destroyed && o.activeInHierarchy;

    void Moved(SceneObject o)
    {
        var ui = o.GetComponent<UiRect>();
        if (ui != null)
        {
            var views = ScrollView.all;
            for (int i = 0; i < views.Count; i++)
            {
                var sv = views[i];
                if (sv.content != null && o.transform.IsChildOf(sv.content.transform)) sv.ScrollTo(ui);
            }
        }
        var handler = onSelectionMoved;
        if (handler == null) return;
        try { handler(o); }
        catch (Exception e) { Log.Error($"Selection handler failed: {e}"); }
    }

    void Pointer()
    {
        var hit = Input.pointerInside ? Raycast(Input.pointer) : null;
        if (hit != null && !hit.IsSettled) hit = null;
        bool moved = Input.pointer != lastPointer;
        lastPointer = Input.pointer;
        hoveredSel = hit;
        // Moving onto a widget selects it, so the pointer and the cursor never light two. The
        // view under the pointer stays where the player scrolled it, and the cursor goes to the
        // widget the wheel brought under the pointer rather than staying out of sight.
        if (hit != null && (moved || wheeled)) selectedObj = hit.owner;
        wheeled = false;
        if (Input.pointerDown)
        {
            pressedSel = hit;
            if (hit != null) selectedObj = hit.owner;
        }
        if (Input.scrollWheel != 0f && Input.pointerInside)
        {
            var sv = ScrollViewAt(Input.pointer);
            if (sv != null)
            {
                sv.Wheel(Input.scrollWheel);
                wheeled = true;
            }
        }
        if (pressedSel != null && Input.pointerHeld && pressedSel is Scrollbar bar && Valid(bar)) bar.DragTo(Input.pointer);
        if (Input.pointerUp || (!Input.pointerHeld && pressedSel != null))
        {
            var p = pressedSel;
            pressedSel = null;
            if (p != null && p == hit && p.IsInteractable) p.HandleClick();
        }
    }

    internal static Selectable? Raycast(Vector2 point)
    {
        var gs = UiLayout.Graphics;
        for (int i = gs.Count - 1; i >= 0; i--)
        {
            var g = gs[i];
            if (!g.raycastTarget || !g.IsAlive || !g.enabled) continue;
            if (!g.screenRect.Contains(point) || !g.clipRect.Contains(point)) continue;
            for (var t = g.transform; t != null; t = t.parent)
            {
                var cs = t.sceneObject.components;
                for (int c = 0; c < cs.Count; c++)
                    if (cs[c] is Selectable s && !s.destroyed && s.enabled)
                        return s.IsInteractable ? s : null;
            }
            return null;
        }
        return null;
    }

    /// <summary>The topmost graphic at a point that takes the pointer, or null.</summary>
    static Graphic? TopTarget(Vector2 point)
    {
        var gs = UiLayout.Graphics;
        for (int i = gs.Count - 1; i >= 0; i--)
        {
            var g = gs[i];
            if (g.raycastTarget && g.IsAlive && g.enabled && g.screenRect.Contains(point) && g.clipRect.Contains(point)) return g;
        }
        return null;
    }

    ScrollView? ScrollViewAt(Vector2 point)
    {
        ScrollView? best = null;
        int bestOrder = int.MinValue;
        var views = ScrollView.all;
        // A window drawn over a view takes the wheel from it, as it takes the clicks.
        var top = TopTarget(point);
        for (int i = 0; i < views.Count; i++)
        {
            var sv = views[i];
            if (!sv.isActiveAndEnabled || sv.pass != UiLayout.Pass) continue;
            if (!sv.ClipRect.Contains(point)) continue;
            if (top != null && !top.transform.IsChildOf(sv.transform)) continue;
            // The innermost or later-drawn view wins.
            int order = DrawIndex(sv);
            if (order > bestOrder) { bestOrder = order; best = sv; }
        }
        return best;
    }

    static int DrawIndex(ScrollView sv)
    {
        var vp = sv.viewport ?? sv.GetComponent<UiRect>();
        return vp == null ? -1 : vp.drawIndex;
    }
}
