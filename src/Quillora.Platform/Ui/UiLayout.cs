/*
 * Turns the scene's canvases into flat, draw-ordered lists of graphics and rectangles with pixel
 * positions and clips, rebuilt by each call to Compute. Compute picks and sorts the root canvases,
 * stamps the scroll views' rectangles with a new pass number, then has Visit walk each tree. Visit
 * works parent first: it fits, places and scrolls an object's rectangle, records its graphics and
 * sets its children's anchors before going down to them. Mark then lifts the selected subtree and
 * adds the rim. The lists and the selection's state live in the current engine's LayoutState.
 */
using System.Numerics;

namespace Quillora.Platform;

/// <summary>
/// The layout pass: every active root canvas, lowest sort order first, its tree depth-first.
/// Rectangles are worked out in the canvas's reference units (y up) and stored in pixels (y down).
/// </summary>
public static class UiLayout
{
    static LayoutState L => Engine.current.layout;
    static List<Canvas> found => L.found;
    static List<Canvas> roots => L.roots;
    static List<Graphic> graphics => L.graphics;
    static List<UiRect> rects => L.rects;

    /// <summary>Counts passes; a rectangle stamped with the current one is up to date.</summary>
    internal static int Pass => L.pass;
    // Stamps are unique across engines, so a widget never reads another engine's pass as its own.
    static int passes;

    /// <summary>Root canvases of the last pass, in drawing order.</summary>
    public static IReadOnlyList<Canvas> Canvases => roots;
    /// <summary>Graphics of the last pass in drawing order (later ones on top).</summary>
    public static IReadOnlyList<Graphic> Graphics => graphics;
    /// <summary>Laid-out rectangles of the last pass in drawing order.</summary>
    public static IReadOnlyList<UiRect> Rects => rects;

    public static void Compute()
    {
        // A fresh number makes the stamps of earlier passes stale at once, so no rectangle needs
        // resetting before the walk.
        int pass = L.pass = Interlocked.Increment(ref passes);
        found.Clear(); roots.Clear(); graphics.Clear(); rects.Clear();
        World.Collect(found);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            // A canvas under another enabled one is laid out within that one's tree; as a root
            // too, its subtree would be listed twice.
            if (!HasCanvasAbove(c)) roots.Add(c);
        }
        // Stable insertion sort: equal orders keep creation order.
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            while (j >= 0 && roots[j].sortOrder > c.sortOrder) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = c;
        }
        // Stamped before the walk, because Visit reads clipPass and contentPass as it reaches each
        // rectangle.
        var views = ScrollView.all;
        for (int i = 0; i < views.Count; i++)
        {
            var sv = views[i];
            // A view with no viewport set clips to its own rectangle.
            var vp = sv.viewport ?? sv.GetComponent<UiRect>();
            if (vp != null) { vp.clipPass = pass; vp.scrollOwner = sv; }
            if (sv.content != null) { sv.content.contentPass = pass; sv.content.scrollOwner = sv; }
        }
        // At least one pixel each way, so a screen reported as empty still gives a rectangle with
        // an area.
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var screen = new Rect(0, 0, w, h);
        var selected = EventSystem.selected;
        // Mark sets this again if the walk reaches the selected widget; an inactive or missing one
        // leaves it false.
        selectedShown = false;
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            // Pixels per reference unit: at scale 2 a 1920 by 1080 screen is laid out as 960 by
            // 540 units.
            float scale = canvas.ScaleFor(w, h);
            var ctx = new Ctx { canvas = canvas, scale = scale, refHeight = h / scale, pass = pass, selected = selected };
            var whole = new Rect(0, 0, w / scale, h / scale);
            Visit(canvas.sceneObject, whole, screen, Vector2.One, Vector2.Zero, ref ctx, true);
        }
        // Must follow the walk: Visit sets the tint of each graphic it lists back to white, which
        // would wipe these out.
        var sel = Selectable.all;
        for (int i = 0; i < sel.Count; i++)
        {
            var g = sel[i].targetGraphic;
            if (g != null) g.tint = sel[i].CurrentTint;
        }
    }

    struct Ctx
    {
        public Canvas canvas;
        public float scale, refHeight;
        public int pass;
        public SceneObject? selected;
    }

    /// <summary>
    /// A disabled canvas on the way up does not count, but the search goes on past it.
    /// </summary>
    static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
        {
            var above = t.sceneObject.GetComponent<Canvas>();
            if (above != null && above.enabled) return true;
        }
        return false;
    }

    /// <summary>
    /// Flips y as well as scaling. With refHeight 540 and scale 2, a rectangle 40 high whose top is
    /// at 540 lands at pixel y 0, 80 pixels high.
    /// </summary>
    static Rect ToScreen(Rect r, in Ctx ctx) =>
        new(r.x * ctx.scale, (ctx.refHeight - r.yMax) * ctx.scale, r.width * ctx.scale, r.height * ctx.scale);

    /// <summary>Where a rectangle sits inside its parent's, in reference units.</summary>
    internal static Rect Place(UiRect ui, Rect parent)
    {
        // The anchors span a part of the parent, and sizeDelta is added to that span. In a parent
        // 400 wide at x 0, anchors 0 to 1, sizeDelta -20 and a centred pivot give width 380 and x
        // 200 - 190 = 10.
        float minX = parent.x + parent.width * ui.anchorMin.X, maxX = parent.x + parent.width * ui.anchorMax.X;
        float minY = parent.y + parent.height * ui.anchorMin.Y, maxY = parent.y + parent.height * ui.anchorMax.Y;
        float width = MathF.Max(0f, maxX - minX + ui.sizeDelta.X);
        float height = MathF.Max(0f, maxY - minY + ui.sizeDelta.Y);
        float px = minX + (maxX - minX) * ui.pivot.X + ui.anchoredPosition.X;
        float py = minY + (maxY - minY) * ui.pivot.Y + ui.anchoredPosition.Y;
        return new Rect(px - width * ui.pivot.X, py - height * ui.pivot.Y, width, height);
    }

    /// <summary>
    /// Lays out one object and its subtree. Rectangles are placed in the parent's unscaled space;
    /// (k, off) maps that space to the canvas, so a scaled panel shrinks with everything inside it.
    /// </summary>
    static void Visit(SceneObject o, Rect parentRect, Rect clip, Vector2 k, Vector2 off, ref Ctx ctx, bool isCanvas)
    {
        // Skips the whole subtree; its rectangles keep their old stamps and screen values.
        if (!o.activeInHierarchy) return;
        var rect = parentRect;
        var ui = o.GetComponent<UiRect>();
        var grid = o.GetComponent<GridLayout>();
        var stack = o.GetComponent<VerticalLayout>();
        Rect screenRect;
        if (ui != null)
        {
            // A root canvas fills the screen: its own anchors, size and local scale are ignored.
            if (!isCanvas)
            {
                // Fitting writes the sizeDelta that Place reads, so it has to come first. With
                // both layouts on one object the grid is tried first.
                if (grid != null && grid.fitContent) FitGrid(ui, grid, o, parentRect);
                else if (stack != null && stack.fitContent) FitStack(ui, stack, o, parentRect);
                rect = Place(ui, parentRect);
                if (ui.contentPass == ctx.pass && ui.scrollOwner != null) rect = Scroll(ui, ui.scrollOwner, rect, ctx.pass);
                var ls = o.transform.localScale;
                if (ls.X != 1f || ls.Y != 1f)
                {
                    // Scale about the pivot: this rectangle and its subtree.
                    var s = new Vector2(ls.X, ls.Y);
                    // Moves the offset so the pivot stays put: at p 100, scale 0.5, k 1 and off 0,
                    // off becomes 50, and 100 * 0.5 + 50 is 100 again. It uses the outer k, so k
                    // may be multiplied only afterwards.
                    var p = new Vector2(rect.x + rect.width * ui.pivot.X, rect.y + rect.height * ui.pivot.Y);
                    off += p * (Vector2.One - s) * k;
                    k *= s;
                }
            }
            // Kept without the scale, since children are placed in this space and Scroll compares
            // content and viewport in it.
            ui.refRect = rect;
            ui.computed = true;
            ui.pass = ctx.pass;
            screenRect = ToScreen(Map(rect, k, off), ctx);
            ui.screenRect = screenRect;
            // The viewport narrows the clip for itself and everything below it. clip is a by-value
            // parameter, so siblings are not affected.
            if (ui.clipPass == ctx.pass) clip = Intersect(clip, screenRect);
            ui.clipRect = clip;
            ui.canvas = ctx.canvas;
            ui.drawIndex = rects.Count;
            rects.Add(ui);
        }
        else screenRect = ToScreen(Map(rect, k, off), ctx);
        float pixelScale = ctx.scale * MathF.Abs(k.Y);
        // Marks where this subtree's graphics begin. The walk is depth-first, so when the children
        // are done the subtree is everything from here to the end of the list.
        int firstGraphic = graphics.Count;
        var cs = o.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Graphic g || g.destroyed || !g.enabled) continue;
            // laidOutRect keeps the unlifted place when Mark later enlarges screenRect.
            g.screenRect = g.laidOutRect = screenRect;
            g.clipRect = clip;
            g.canvas = ctx.canvas;
            g.tint = Color.White;
            g.pixelScale = pixelScale;
            graphics.Add(g);
        }
        // The handle and the layout groups write anchors and sizes, so they run before the
        // children are visited; afterwards the change would show only in the next pass.
        var bar = o.GetComponent<Scrollbar>();
        if (bar != null && bar.handleRect != null) PlaceHandle(bar, bar.handleRect);
        if (grid != null) ArrangeGrid(grid, o, rect);
        else if (stack != null) ArrangeStack(stack, o, rect);
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].sceneObject, rect, clip, k, off, ref ctx, false);
        // After the children, so the rim lies over the whole subtree; siblings visited later still
        // draw over both.
        if (ui != null && o == ctx.selected) Mark(o, ui, firstGraphic, pixelScale, ctx);
    }

    // ---- the selected widget's look ----

    static bool selectedShown { get => L.selectedShown; set => L.selectedShown = value; }
    static Rect selectedRect { get => L.selectedRect; set => L.selectedRect = value; }
    static Rect selectedClip { get => L.selectedClip; set => L.selectedClip = value; }

    /// <summary>
    /// The selected widget as it is drawn, lifted, and the views that clip it, from the last pass;
    /// null when nothing selected was laid out.
    /// </summary>
    public static (Rect drawn, Rect clip)? SelectedOnScreen => selectedShown ? (selectedRect, selectedClip) : null;

    /// <summary>The selected widget lies wholly inside the screen and inside every view that clips it.</summary>
    public static bool SelectedWhollyVisible
    {
        get
        {
            // Nothing selected on screen counts as not visible.
            if (SelectedOnScreen is not var (drawn, clip)) return false;
            // In pixels: a left edge at -0.4 against a clip starting at 0 still passes, one at
            // -0.6 does not.
            const float Slack = 0.5f;
            return drawn.width > 0f && drawn.height > 0f && drawn.x >= clip.x - Slack && drawn.y >= clip.y - Slack
                && drawn.xMax <= clip.xMax + Slack && drawn.yMax <= clip.yMax + Slack;
        }
    }

    /// <summary>Lifts the selected widget's subtree about its middle and draws the rim over it, inside the same clip.</summary>
    static void Mark(SceneObject o, UiRect ui, int firstGraphic, float pixelScale, in Ctx ctx)
    {
        var r = ui.screenRect;
        // The growth limit makes large widgets rise less. With lift 1.1, maxGrowth 6 and scale 1,
        // a shorter side of 100 pixels gets the full 1.1, while one of 400 gets 1 + 12 / 400 =
        // 1.03, or 6 pixels a side.
        float lift = SelectionLook.Lift(r, ctx.scale);
        // About its middle, whatever its pivot: the widget rises evenly on every side.
        var pivot = r.center;
        // Recorded before the rim is looked up, so SelectedOnScreen works without a rim sprite.
        selectedRect = Lift(r, pivot, lift);
        selectedClip = ui.clipRect;
        selectedShown = true;
        // Runs before the rim is added to the list, as the rim takes the lifted rectangle directly
        // and would otherwise grow twice. Clips are left alone, so a lifted widget is still cut
        // off at its view's edge.
        if (lift != 1f)
            for (int i = firstGraphic; i < graphics.Count; i++)
            {
                var g = graphics[i];
                g.screenRect = Lift(g.screenRect, pivot, lift);
                g.pixelScale *= lift;
            }
        var face = SelectionLook.Face(o);
        // One image per engine, reused from pass to pass. Visit never reaches it, so the fields
        // Visit would fill are set here.
        if (face == null) return;
        // Drawn by the layout, never part of the world.
        var rim = L.rim ??= new SceneObject("SelectionRim").Add(new Image { raycastTarget = false });
        rim.sprite = face;
        rim.color = SelectionLook.color;
        rim.screenRect = rim.laidOutRect = selectedRect;
        rim.clipRect = ui.clipRect;
        rim.canvas = ctx.canvas;
        rim.tint = Color.White;
        rim.pixelScale = pixelScale * lift;
        graphics.Add(rim);
    }

    /// <summary>The rim the layout draws over the selected widget: the look, not a widget of the screen.</summary>
    public static bool IsSelectionRim(Graphic g) => ReferenceEquals(g, L.rim);

    /// <summary>
    /// The point about stays fixed: x 100 and width 100, lifted by 1.1 about 150, give x 95 and
    /// width 110.
    /// </summary>
    static Rect Lift(Rect r, Vector2 about, float by) =>
        by == 1f ? r : new Rect(about.X + (r.x - about.X) * by, about.Y + (r.y - about.Y) * by, r.width * by, r.height * by);

    /// <summary>
    /// A negative scale swaps the edges, so they are sorted again: 20 to 60 with k -1 and off 200
    /// maps to 180 and 140, giving x 140 and width 40.
    /// </summary>
    static Rect Map(Rect r, Vector2 k, Vector2 off)
    {
        float x0 = r.x * k.X + off.X, x1 = r.xMax * k.X + off.X;
        float y0 = r.y * k.Y + off.Y, y1 = r.yMax * k.Y + off.Y;
        return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that do not meet give a size of zero, never a negative one.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // ---- scroll views ----

    /// <summary>Keeps the content inside its scroll range, follows a dragged bar and records the offsets.</summary>
    static Rect Scroll(UiRect content, ScrollView sv, Rect rect, int pass)
    {
        var vp = sv.viewport ?? sv.GetComponent<UiRect>();
        // The viewport must have been visited earlier in this pass, otherwise its refRect is out
        // of date; the content then stays where Place put it.
        if (vp == null || vp.pass != pass || sv.content != content) return rect;
        var view = vp.refRect;
        sv.viewH = view.height; sv.viewW = view.width;
        sv.contentH = rect.height; sv.contentW = rect.width;
        // Content smaller than the view has no range, so the clamps below hold it at the top and
        // the left.
        float rangeY = MathF.Max(0f, rect.height - view.height), rangeX = MathF.Max(0f, rect.width - view.width);
        float dy = 0f, dx = 0f;
        if (sv.vertical)
        {
            // How far the content's top stands above the view's top: 0 at the start, growing as
            // the user scrolls down.
            float off = rect.yMax - view.yMax;
            var bar = sv.verticalScrollbar;
            // A bar moved since the last pass (dragged or stepped) leads the content.
            if (bar != null && sv.barValueV >= 0f && bar.value != sv.barValueV) off = (1f - bar.value) * rangeY;
            float clamped = Math.Clamp(off, 0f, rangeY);
            // Only the correction: an offset of 250 with a range of 200 gives -50, and one already
            // in range gives 0.
            dy = clamped - (rect.yMax - view.yMax);
            sv.offsetY = clamped;
        }
        if (sv.horizontal)
        {
            // Sideways the offset grows as the content moves left, hence the minus in dx. The bar
            // runs from 0 at the left, while the vertical one has 1 at the top.
            float off = view.xMin - rect.xMin;
            var bar = sv.horizontalScrollbar;
            if (bar != null && sv.barValueH >= 0f && bar.value != sv.barValueH) off = bar.value * rangeX;
            float clamped = Math.Clamp(off, 0f, rangeX);
            dx = -(clamped - (view.xMin - rect.xMin));
            sv.offsetX = clamped;
        }
        if (dx != 0f || dy != 0f)
        {
            // Written back so that the next pass starts from the corrected place.
            content.anchoredPosition = new Vector2(content.anchoredPosition.X + dx, content.anchoredPosition.Y + dy);
            rect = new Rect(rect.x + dx, rect.y + dy, rect.width, rect.height);
        }
        sv.anchoredYAtPass = content.anchoredPosition.Y;
        sv.anchoredXAtPass = content.anchoredPosition.X;
        sv.contentTop = rect.yMax;
        sv.contentLeft = rect.xMin;
        sv.pass = pass;
        if (sv.verticalScrollbar != null)
        {
            var bar = sv.verticalScrollbar;
            // With a view of 300, content of 500 and an offset of 50, the range is 200, the value
            // 1 - 50 / 200 = 0.75 and the size 0.6.
            bar.SetValueWithoutNotify(rangeY > 0f ? 1f - sv.offsetY / rangeY : 1f);
            bar.size = rect.height > 0f ? MathF.Min(1f, view.height / rect.height) : 1f;
            // Read back from the bar, so the next pass compares it with what the bar really holds
            // and takes only a later change for a move.
            sv.barValueV = bar.value;
        }
        if (sv.horizontalScrollbar != null)
        {
            var bar = sv.horizontalScrollbar;
            bar.SetValueWithoutNotify(rangeX > 0f ? sv.offsetX / rangeX : 0f);
            bar.size = rect.width > 0f ? MathF.Min(1f, view.width / rect.width) : 1f;
            sv.barValueH = bar.value;
        }
        return rect;
    }

    /// <summary>The handle covers its share of the bar at its value.</summary>
    static void PlaceHandle(Scrollbar bar, UiRect handle)
    {
        // The handle's free travel is 1 - size. Size 0.6 at value 0.75 starts at 0.3, covering 0.3
        // to 0.9 from the bottom, or 0.1 to 0.7 when the direction is TopToBottom.
        float size = bar.size, start = (1f - size) * bar.value;
        switch (bar.direction)
        {
            case ScrollDirection.BottomToTop: handle.SetAnchors(new Vector2(0f, start), new Vector2(1f, start + size)); break;
            case ScrollDirection.TopToBottom: handle.SetAnchors(new Vector2(0f, 1f - start - size), new Vector2(1f, 1f - start)); break;
            case ScrollDirection.LeftToRight: handle.SetAnchors(new Vector2(start, 0f), new Vector2(start + size, 1f)); break;
            default: handle.SetAnchors(new Vector2(1f - start - size, 0f), new Vector2(1f - start, 1f)); break;
        }
        handle.anchoredPosition = Vector2.Zero;
        handle.sizeDelta = Vector2.Zero;
    }

    // ---- layout groups ----

    static int ActiveRectChildren(SceneObject o)
    {
        // Counts by the same test ArrangeGrid uses to place children; the two must agree or the
        // block's size will not match its cells.
        int n = 0;
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].sceneObject;
            if (k.active && k.GetComponent<UiRect>() != null) n++;
        }
        return n;
    }

    static void FitGrid(UiRect ui, GridLayout grid, SceneObject o, Rect parent)
    {
        // Placed once with the old size just to learn the width the grid has to work with.
        var provisional = Place(ui, parent);
        var size = grid.ContentSize(provisional.width, ActiveRectChildren(o));
        float spanY = parent.height * (ui.anchorMax.Y - ui.anchorMin.Y);
        float sx = ui.sizeDelta.X;
        // With a constraint count the width follows the content too; otherwise it is kept as set.
        if (grid.constraintCount > 0) sx = size.X - parent.width * (ui.anchorMax.X - ui.anchorMin.X);
        // Place adds the anchors' span back, so it is taken off here: content 260 high over a span
        // of 200 needs a sizeDelta of 60.
        ui.sizeDelta = new Vector2(sx, size.Y - spanY);
    }

    static void FitStack(UiRect ui, VerticalLayout stack, SceneObject o, Rect parent)
    {
        // Padding, the active children's heights and the gaps between them: 10 + 10, three
        // children of 40 and a spacing of 5 make 20 + 120 + 10 = 150.
        float total = stack.padding.top + stack.padding.bottom;
        int n = 0;
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].sceneObject;
            var r = k.active ? k.GetComponent<UiRect>() : null;
            if (r == null) continue;
            total += r.sizeDelta.Y;
            n++;
        }
        if (n > 1) total += stack.spacing * (n - 1);
        float spanY = parent.height * (ui.anchorMax.Y - ui.anchorMin.Y);
        ui.sizeDelta = new Vector2(ui.sizeDelta.X, total - spanY);
    }

    /// <summary>
    /// Free space may be negative: centred content 20 too wide starts at -10 and overflows evenly
    /// on both sides.
    /// </summary>
    static float AlignX(TextAnchor a, float free) => a switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => free * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => free,
        _ => 0f,
    };

    /// <summary>
    /// Measured down from the top, so the lower anchors take all of the free space.
    /// </summary>
    static float AlignY(TextAnchor a, float free) => a switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => free * 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => free,
        _ => 0f,
    };

    /// <summary>Puts a child's top-left corner at (x, y) below and right of the parent's top-left.</summary>
    static void PlaceFromTopLeft(UiRect child, float x, float y, float width, float height)
    {
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = new Vector2(width, height);
        // Offsets run to the pivot and y points up: y 10, height 40 and a centred pivot give -(10
        // + 20) = -30.
        child.anchoredPosition = new Vector2(x + child.pivot.X * width, -(y + (1f - child.pivot.Y) * height));
    }

    static void ArrangeGrid(GridLayout grid, SceneObject o, Rect rect)
    {
        int n = ActiveRectChildren(o);
        if (n == 0) return;
        int cols = grid.Columns(rect.width, n);
        var block = grid.ContentSize(rect.width, n);
        var pad = grid.padding;
        float freeX = rect.width - block.X, freeY = rect.height - block.Y;
        float x0 = pad.left + AlignX(grid.childAlignment, freeX);
        float y0 = pad.top + AlignY(grid.childAlignment, freeY);
        var kids = o.transform.ChildList;
        int k = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var so = kids[i].sceneObject;
            var r = so.active ? so.GetComponent<UiRect>() : null;
            if (r == null) continue;
            // Filled row by row: with 3 columns, child 5 goes to column 2, row 1. k counts placed
            // children only, so inactive ones leave no gap.
            int col = k % cols, row = k / cols;
            PlaceFromTopLeft(r, x0 + col * (grid.cellSize.X + grid.spacing.X), y0 + row * (grid.cellSize.Y + grid.spacing.Y), grid.cellSize.X, grid.cellSize.Y);
            k++;
        }
    }

    static void ArrangeStack(VerticalLayout stack, SceneObject o, Rect rect)
    {
        var pad = stack.padding;
        float innerW = rect.width - pad.left - pad.right;
        float total = 0f;
        int n = 0;
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var so = kids[i].sceneObject;
            var r = so.active ? so.GetComponent<UiRect>() : null;
            if (r == null) continue;
            total += r.sizeDelta.Y;
            n++;
        }
        // Past this point n is at least 1, so the gap count n - 1 cannot go negative.
        if (n == 0) return;
        total += stack.spacing * (n - 1);
        float y = pad.top + AlignY(stack.childAlignment, rect.height - pad.top - pad.bottom - total);
        for (int i = 0; i < kids.Count; i++)
        {
            var so = kids[i].sceneObject;
            var r = so.active ? so.GetComponent<UiRect>() : null;
            if (r == null) continue;
            // Without controlChildWidth a child keeps its own width and is aligned in the room
            // inside the padding.
            float width = stack.controlChildWidth ? innerW : r.sizeDelta.X;
            float height = r.sizeDelta.Y;
            PlaceFromTopLeft(r, pad.left + AlignX(stack.childAlignment, innerW - width), y, width, height);
            y += height + stack.spacing;
        }
    }

}

/// <summary>
/// One engine's layout data. The lists are cleared and refilled in place, so a caller holding
/// Canvases, Graphics or Rects sees them change at the next Compute.
/// </summary>
internal sealed class LayoutState
{
    internal readonly List<Canvas> found = new(), roots = new();
    internal readonly List<Graphic> graphics = new();
    internal readonly List<UiRect> rects = new();
    internal int pass;
    internal readonly List<Selectable> selectables = new();
    internal readonly List<ScrollView> scrollViews = new();
    internal readonly SelectionLook.Look look = new();
    internal Image? rim;
    internal bool selectedShown;
    internal Rect selectedRect, selectedClip;
}
