/*
 * Checks that a scroll view, its scrollbar, the wheel and the cursor agree on one scroll position,
 * and that layout and events stop allocating once warm. The scroll tests share BootGrid, which
 * fills the fields, then move the content in one way and compare cell rectangles on screen. A
 * normalized position of 1 is the top and 0 the bottom, so an offset of d pixels reads as 1 - d /
 * 700. Screen rectangles follow on the next layout, so a frame is stepped before they are read.
 * The steady-state test builds its own widgets and measures bytes allocated over many passes.
 */
using System.Numerics;

namespace Quillora.Platform.Tests.Ui;

public class ScrollViewTests : UiFixture
{
    ScrollView view = null!;
    Scrollbar bar = null!;
    UiRect handle = null!;
    /// <summary>
    /// In row order, three to a row: cell i is in row i / 3 and column i % 3. Unscrolled, its
    /// corner is at (490 + 100 * column, 210 + 100 * row).
    /// </summary>
    readonly List<Button> cells = new();

    // A 400x300 view on the screen's centre, (440, 210) to (840, 510), over ten rows of three
    // 100-unit cells: the content fits to 300x1000, centred across, so it scrolls 700.
    void BootGrid()
    {
        Boot(() =>
        {
            var root = NewCanvas(out _);
            var so = new SceneObject("scroll", root.transform);
            so.Add(new UiRect { sizeDelta = new(400, 300) });
            var vp = new SceneObject("viewport", so.transform).Add(new UiRect());
            vp.Stretch();
            vp.sceneObject.Add(new Image());
            // Anchored to the viewport's top edge with a top pivot, so the content grows downward.
            // Its size is zero here because the grid layout, with fitContent, sets it from the
            // cells.
            var content = new SceneObject("content", vp.transform).Add(new UiRect
            {
                anchorMin = new(0, 1), anchorMax = new(1, 1), pivot = new(0.5f, 1), sizeDelta = Vector2.Zero,
            });
            content.sceneObject.Add(new GridLayout { cellSize = new(100, 100), constraintCount = 3, fitContent = true });
            for (int i = 0; i < 30; i++) cells.Add(NewButton(content.transform, "cell" + i, Vector2.Zero));
            var b = new SceneObject("bar", root.transform);
            // The bar stands at x 850 to 870, just outside the view's right edge at 840, and is as
            // tall as the view.
            b.Add(new UiRect { anchoredPosition = new(220, 0), sizeDelta = new(20, 300) });
            bar = b.Add(new Scrollbar());
            handle = new SceneObject("handle", b.transform).Add(new UiRect());
            handle.sceneObject.Add(new Image());
            bar.handleRect = handle;
            view = so.Add(new ScrollView { viewport = vp, content = content, verticalScrollbar = bar });
            World.Spawn(root);
        });
    }

    /// <summary>
    /// The rectangle from the latest layout, not clipped by the view, so a row scrolled out gives
    /// coordinates beyond it.
    /// </summary>
    Rect CellRect(int i) => cells[i].GetComponent<UiRect>()!.screenRect;

    /// <summary>
    /// The 0.01 margin absorbs float rounding for cells that sit exactly on an edge.
    /// </summary>
    static bool Inside(Rect outer, Rect inner) =>
        inner.x >= outer.x - 0.01f && inner.y >= outer.y - 0.01f && inner.xMax <= outer.xMax + 0.01f && inner.yMax <= outer.yMax + 0.01f;

    [Fact]
    public void TheCursorMovingIntoHiddenRowsBringsThemIntoView()
    {
        BootGrid();
        AssertRect(new Rect(440, 210, 400, 300), view.ClipRect);
        Assert.Equal(1f, view.verticalNormalizedPosition);
        cells[0].Select();
        // Each tap goes down one row: 0, 3, 6, 9, 12. Row 4 covers 400 to 500 of the content and
        // the view shows 300, so the offset must become 200 and the cell's top lands at 210 + 400
        // - 200 = 410.
        for (int i = 0; i < 4; i++) Tap(KeyCode.DownArrow);
        Assert.Equal(cells[12].sceneObject, EventSystem.selected);
        // Row 4 comes up just far enough to sit on the bottom edge.
        AssertRect(new Rect(490, 410, 100, 100), CellRect(12));
        Assert.Equal(1f - 200f / 700f, view.verticalNormalizedPosition, 4);
        Assert.Equal(1f - 200f / 700f, bar.value, 4);
        Assert.Equal(0.3f, bar.size, 4);

        // Cell 9 is already in view, so the content must not move. The next two taps reach cell 3,
        // whose row starts at 100; the offset drops to 100 and the cell sits on the top edge.
        Tap(KeyCode.UpArrow);
        Assert.True(Inside(view.ClipRect, CellRect(9)));
        Assert.Equal(1f - 200f / 700f, view.verticalNormalizedPosition, 4);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.UpArrow);
        AssertRect(new Rect(490, 210, 100, 100), CellRect(3));
    }

    [Fact]
    public void ScrollToShowsADescendantAtOnceAndClampsToTheRange()
    {
        BootGrid();
        // The position changes at once, but the cell's rectangle only after a step. Row 9 needs an
        // offset of 700, the end of the range: 210 + 900 - 700 = 410.
        view.ScrollTo(cells[29].GetComponent<UiRect>()!);
        Assert.Equal(0f, view.verticalNormalizedPosition, 4);
        host.Step(Dt);
        AssertRect(new Rect(690, 410, 100, 100), CellRect(29));
        view.ScrollTo(cells[1].GetComponent<UiRect>()!);
        host.Step(Dt);
        AssertRect(new Rect(590, 210, 100, 100), CellRect(1));

        view.verticalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, view.verticalNormalizedPosition, 4);
        host.Step(Dt);
        Assert.Equal(210f - 350f, CellRect(0).y, 2);
        // Clamped to 0, the bottom, so the first cell ends 700 above its starting place and no
        // further.
        view.verticalNormalizedPosition = -3f;
        host.Step(Dt);
        Assert.Equal(210f - 700f, CellRect(0).y, 2);
    }

    [Fact]
    public void TheScrollbarLeadsTheContentWhenSomethingMovesIt()
    {
        BootGrid();
        // Here the bar is set and the content has to follow, the reverse of the cursor test. If
        // the view wrote its own position back to the bar first, this value would be lost.
        bar.value = 0f;
        host.Step(Dt);
        AssertRect(new Rect(490, 410, 100, 100), CellRect(27));
        // The handle shows the 300 of 1000 in view, at the bottom of the 300-pixel bar.
        AssertRect(new Rect(850, 420, 20, 90), handle.screenRect);
        bar.value = 1f - 300f / 700f;
        host.Step(Dt);
        Assert.Equal(210f - 300f, CellRect(0).y, 2);
    }

    [Fact]
    public void TheWheelScrollsOnlyOverTheViewport()
    {
        BootGrid();
        // To the right of both the view and its bar, so this turn of the wheel must be ignored.
        PointAt(new Vector2(900, 360));
        input.state.scrollWheel = -1f;
        host.Step(Dt);
        Assert.Equal(1f, view.verticalNormalizedPosition);
        PointAt(new Vector2(600, 360));
        input.state.scrollWheel = -2f;
        host.Step(Dt);
        // A second frame with no new wheel input. The offset must still be two units' worth, so a
        // reading is counted once.
        host.Step(Dt);
        Assert.Equal(210f - 2 * view.scrollSensitivity, CellRect(0).y, 2);
    }

    [Fact]
    public void ClippedCellsCatchNoPointer()
    {
        BootGrid();
        int clicks = 0;
        cells[9].onClick.AddListener(() => clicks++);
        // Row 3 lies at 510..610 on screen, below the viewport's bottom edge.
        PointAt(new Vector2(490, 560));
        Tap(KeyCode.Mouse0);
        Assert.Null(EventSystem.hovered);
        Assert.Equal(0, clicks);
        // Row 2 covers 410 to 510, so y = 460 is the middle of cell 6, inside the view. The same x
        // that found nothing one row lower now finds a button.
        PointAt(new Vector2(490, 460));
        host.Step(Dt);
        Assert.Equal(cells[6].sceneObject, EventSystem.hovered);
    }
}

/// <summary>
/// Guards the per-frame path against garbage: selection, hover, key repeat, chain and grid layout
/// all run while the bytes are counted.
/// </summary>
public class SteadyStateTests : UiFixture
{
    [Fact]
    public void LayoutAndEventsAllocateNothingOnceWarm()
    {
        Button[] chain = Array.Empty<Button>();
        Boot(() =>
        {
            var root = NewCanvas(out _);
            chain = Chain(root.transform, 40);
            var grid = new SceneObject("grid", root.transform).Add(new UiRect { sizeDelta = new(300, 0) });
            grid.sceneObject.Add(new GridLayout { constraintCount = 3, fitContent = true });
            for (int i = 0; i < 12; i++) new SceneObject("cell", grid.transform).Add(new UiRect()).sceneObject.Add(new Image());
            World.Spawn(root);
        });
        // A handler is set so that reporting moves is part of what is measured. It does nothing
        // and captures nothing, so it adds no allocation of its own.
        EventSystem.onSelectionMoved = _ => { };
        chain[0].Select();
        PointAt(new Vector2(640, 160));
        input.Hold(KeyCode.DownArrow);
        // Warm-up frames, so that buffers and one-time setup are paid for before the count starts.
        Frames(60);
        // Counts the current thread only, so work done on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) UiLayout.Compute();
        Frames(120);
        // Taken before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the held key did move the cursor; a run in which nothing happened would also
        // allocate nothing.
        Assert.True(chain[0].sceneObject != EventSystem.selected);
        Assert.Equal(0, allocated);
    }
}
