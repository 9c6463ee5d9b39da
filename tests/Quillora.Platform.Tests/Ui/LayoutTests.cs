/*
 * Checks the layout arithmetic: canvas scale, anchored rectangles, local scale, grids, vertical
 * lists and drawing order. Trees are built in canvas units with y pointing up, whereas screenRect
 * is in pixels with y counted down from the top, so the expected numbers combine the scale with
 * that flip. Boot lays the tree out for a given window and Screen changes the window later; after
 * other changes a test calls UiLayout.Compute itself before reading rectangles.
 */
using System.Numerics;

namespace Quillora.Platform.Tests.Ui;

public class LayoutTests : UiFixture
{
    static readonly Vector2 Mid = new(0.5f, 0.5f);

    // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta
    static readonly Dictionary<string, (Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size)> placements = new()
    {
        ["centre"] = (Mid, Mid, Mid, Vector2.Zero, new(200, 100)),
        ["bottom-left"] = (Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50)),
        ["inset stretch"] = (Vector2.Zero, Vector2.One, Mid, Vector2.Zero, new(-40, -40)),
        ["top-right"] = (Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 100)),
        ["top bar"] = (new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 80)),
    };

    /// <summary>
    /// Columns are placement, window size, then x, y, width and height in pixels. For "bottom-left"
    /// at 1280x720, y is 720 - 20 - 50 = 650. At 2560x720 the scale is 1.41421, so y becomes 720 -
    /// 70 * 1.41421 = 621.005.
    /// </summary>
    public static TheoryData<string, int, int, float, float, float, float> Cases => new()
    {
        { "centre", 1280, 720, 540, 310, 200, 100 },
        { "centre", 1920, 1080, 810, 465, 300, 150 },
        // Twice as wide: scale is the geometric mean of 2 and 1.
        { "centre", 2560, 720, 1138.579f, 289.289f, 282.843f, 141.421f },
        // Portrait: the ratios 0.5625 and 1.778 cancel out in log space.
        { "centre", 720, 1280, 260, 590, 200, 100 },
        { "bottom-left", 1280, 720, 10, 650, 100, 50 },
        { "bottom-left", 2560, 720, 14.142f, 621.005f, 141.421f, 70.711f },
        { "inset stretch", 1280, 720, 20, 20, 1240, 680 },
        { "inset stretch", 2560, 720, 28.284f, 28.284f, 2503.431f, 663.431f },
        { "top-right", 1280, 720, 1170, 10, 100, 100 },
        { "top-right", 720, 1280, 610, 10, 100, 100 },
        { "top-right", 2560, 720, 2404.437f, 14.142f, 141.421f, 141.421f },
        { "top bar", 1280, 720, 0, 0, 1280, 80 },
        { "top bar", 2560, 720, 0, 0, 2560, 113.137f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PlacesARectFromAnchorsPivotAndOffsetsAtAnyScreen(string placement, int w, int h, float x, float y, float width, float height)
    {
        // A size is the anchor span of the parent plus sizeDelta. The inset stretch therefore
        // loses 40 units in each direction, 20 on either side of its centred pivot, giving
        // 1240x680 at the reference size.
        var p = placements[placement];
        UiRect? r = null;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            r = Rect(root.transform, placement, p.amin, p.amax, p.pivot, p.pos, p.size);
            World.Spawn(root);
        }, w, h);
        AssertRect(new Rect(x, y, width, height), r!.screenRect);
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    [InlineData(640, 1440, 0.5f, 1f)]
    [InlineData(640, 360, 0.25f, 0.5f)]
    public void ScaleFactorBlendsWidthAndHeightRatiosInLogSpace(int w, int h, float match, float expected)
    {
        // The match value 0 takes the width ratio and 1 the height ratio; between them the
        // logarithms are blended. At 640x1440 the ratios 0.5 and 2 give 1 at the midpoint, where a
        // plain average would give 1.25.
        var c = new Canvas { matchWidthOrHeight = match };
        Assert.Equal(expected, c.ScaleFor(w, h), 4);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(3840, 2160, 3f)]
    [InlineData(1600, 500, 0.69444f)]
    [InlineData(700, 900, 0.546875f)]
    [InlineData(640, 360, 0.5f)]
    public void ExpandScalesByTheShorterSideSoTheWholeReferenceFits(int w, int h, float expected)
    {
        // Expand takes the smaller ratio: 1600x500 gives 1.25 and 0.69444, so height decides,
        // while at 700x900 the width does with 0.546875.
        var c = new Canvas { screenMatchMode = ScreenMatchMode.Expand };
        Assert.Equal(expected, c.ScaleFor(w, h), 4);
        // Dividing the window by the scale gives its size in canvas units, which must hold
        // 1280x720. The small tolerance covers the rounded expected values.
        Assert.True(w / expected >= 1280f - 0.01f && h / expected >= 720f - 0.01f);
    }

    [Fact]
    public void ChildrenFollowTheirParentWhenTheWindowChanges()
    {
        UiRect? child = null, panel = null;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            // Top-left pivot: the panel's corner sits 200 left and 150 above the centre.
            panel = Rect(root.transform, "panel", Mid, Mid, new(0, 1), new(-200, 150), new(400, 300));
            child = Rect(panel.transform, "child", new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(50, 50));
            World.Spawn(root);
        });
        AssertRect(new Rect(440, 210, 400, 300), panel!.screenRect);
        // The child hangs from the panel's bottom-right corner at (840, 510). Moving 10 in from
        // both edges puts its own corner at (830, 500), so its top left is (780, 450).
        AssertRect(new Rect(780, 450, 50, 50), child!.screenRect);
        Assert.Equal(new Vector2(50, 50), child.size);

        Screen(1920, 1080);
        AssertRect(new Rect(660, 315, 600, 450), panel.screenRect);
        AssertRect(new Rect(1170, 675, 75, 75), child.screenRect);
        // The size property stays in canvas units; only screenRect follows the scale of 1.5.
        Assert.Equal(new Vector2(50, 50), child.size);
    }

    [Fact]
    public void LocalScaleGrowsARectAndItsChildrenAboutThePivot()
    {
        SceneObject? button = null;
        UiRect? label = null;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            var b = Rect(root.transform, "button", Mid, Mid, Mid, Vector2.Zero, new(200, 100));
            label = Rect(b.transform, "label", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 10));
            button = b.sceneObject;
            World.Spawn(root);
        });
        button!.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        // The scale was changed after the tree was laid out, so the rectangles are stale until
        // this call.
        UiLayout.Compute();
        // Growing about the centred pivot moves the edges evenly: 640 - 150 = 490 and 360 - 75 =
        // 285.
        AssertRect(new Rect(490, 285, 300, 150), button.GetComponent<UiRect>()!.screenRect);
        // The label keeps its corner at the button's bottom-left corner and scales with it.
        AssertRect(new Rect(490, 420, 30, 15), label!.screenRect);

        button.transform.localScale = Vector3.Zero;
        UiLayout.Compute();
        // A scale of zero must collapse the children to nothing rather than fail or keep the
        // previous width.
        Assert.Equal(0f, label.screenRect.width);
    }

    [Fact]
    public void GridPlacesActiveChildrenInRowsTopLeftFirstAndFitsItsHeight()
    {
        UiRect? grid = null;
        var cells = new List<UiRect>();
        Boot(() =>
        {
            var root = NewCanvas(out _);
            // The height of 0 is only a start, since fitContent replaces it: three rows of 80, two
            // gaps of 10 and padding of 5 above and below make 270.
            grid = Rect(root.transform, "grid", new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(330, 0));
            grid.sceneObject.Add(new GridLayout
            {
                cellSize = new(100, 80), spacing = new(10, 10), padding = (5, 5, 5, 5), fitContent = true,
            });
            for (int i = 0; i < 8; i++) cells.Add(Rect(grid.transform, "cell" + i, Mid, Mid, Mid, Vector2.Zero, new(1, 1)));
            // An inactive child takes no slot, so cells[3] moves into the third column of the
            // first row.
            cells[2].sceneObject.SetActive(false);
            World.Spawn(root);
        });
        // 320 inner units take three columns of 100 with 10 between; seven active cells make three rows.
        AssertRect(new Rect(20, 20, 330, 270), grid!.screenRect);
        AssertRect(new Rect(25, 25, 100, 80), cells[0].screenRect);
        AssertRect(new Rect(135, 25, 100, 80), cells[1].screenRect);
        AssertRect(new Rect(245, 25, 100, 80), cells[3].screenRect);
        AssertRect(new Rect(25, 115, 100, 80), cells[4].screenRect);
        // This is the sixth active cell, so it sits in the second row, third column: x = 20 + 5 +
        // 2 * 110 = 245 and y = 20 + 5 + 90 = 115. The cells' own 1x1 size is ignored.
        AssertRect(new Rect(245, 115, 100, 80), cells[6].screenRect);
        AssertRect(new Rect(25, 205, 100, 80), cells[7].screenRect);

        Screen(1920, 1080);
        AssertRect(new Rect(30, 30, 495, 405), grid.screenRect);
        AssertRect(new Rect(367.5f, 172.5f, 150, 120), cells[6].screenRect);
    }

    [Fact]
    public void GridWithAFixedColumnCountFitsBothSidesAndAlignsItsBlock()
    {
        UiRect? fitted = null, centred = null;
        var centredCells = new List<UiRect>();
        Boot(() =>
        {
            var root = NewCanvas(out _);
            fitted = Rect(root.transform, "fitted", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, Vector2.Zero);
            // With the column count fixed, the width can be fitted too: 5 * 50 + 4 * 10 = 290.
            // Seven cells need two rows, and with no vertical spacing that makes 100.
            fitted.sceneObject.Add(new GridLayout { cellSize = new(50, 50), spacing = new(10, 0), constraintCount = 5, fitContent = true });
            for (int i = 0; i < 7; i++) Rect(fitted.transform, "c" + i, Mid, Mid, Mid, Vector2.Zero, Vector2.One);

            centred = Rect(root.transform, "centred", new(0, 0), new(0, 0), new(0, 0), Vector2.Zero, new(400, 300));
            // Without fitContent the box keeps 400x300 and the block of cells is aligned inside
            // it. The box covers y 420 to 720 on screen, so a block of 200x100 starts at x = 100
            // and y = 420 + 100 = 520.
            centred.sceneObject.Add(new GridLayout { cellSize = new(100, 100), childAlignment = TextAnchor.MiddleCenter });
            for (int i = 0; i < 2; i++) centredCells.Add(Rect(centred.transform, "m" + i, Mid, Mid, Mid, Vector2.Zero, Vector2.One));
            World.Spawn(root);
        });
        AssertRect(new Rect(0, 0, 290, 100), fitted!.screenRect);
        // Two cells of 100 in a 400x300 box, centred both ways.
        AssertRect(new Rect(100, 520, 100, 100), centredCells[0].screenRect);
        AssertRect(new Rect(200, 520, 100, 100), centredCells[1].screenRect);
    }

    [Fact]
    public void VerticalLayoutStacksChildrenAtTheirHeights()
    {
        var rows = new List<UiRect>();
        UiRect? list = null;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            list = Rect(root.transform, "list", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(300, 0));
            // The padding is 10 left, 10 right, 20 above and 0 below. The height is 20 + 40 + 10 +
            // 60 + 10 + 40 = 180, and controlChildWidth stretches the rows from 50 to 300 - 20 =
            // 280.
            list.sceneObject.Add(new VerticalLayout { spacing = 10, padding = (10, 10, 20, 0), controlChildWidth = true, fitContent = true });
            foreach (var h in new[] { 40f, 60f, 40f }) rows.Add(Rect(list.transform, "row", Mid, Mid, Mid, Vector2.Zero, new(50, h)));
            World.Spawn(root);
        });
        AssertRect(new Rect(0, 0, 300, 180), list!.screenRect);
        AssertRect(new Rect(10, 20, 280, 40), rows[0].screenRect);
        // A row starts where the one above ends plus the spacing: 20 + 40 + 10 = 70, then 70 + 60
        // + 10 = 140.
        AssertRect(new Rect(10, 70, 280, 60), rows[1].screenRect);
        AssertRect(new Rect(10, 140, 280, 40), rows[2].screenRect);
    }

    [Fact]
    public void CanvasesAreListedBySortOrderAndGraphicsInTreeOrder()
    {
        Boot(() =>
        {
            // The front canvas is built and spawned first on purpose, so the expected order can
            // come only from sortOrder.
            var front = NewCanvas(out _, sortOrder: 5);
            front.name = "front";
            new SceneObject("f", front.transform).Add(new Image());
            var back = NewCanvas(out _, sortOrder: -1);
            back.name = "back";
            var panel = new SceneObject("p", back.transform);
            panel.Add(new UiRect());
            panel.Add(new Image());
            new SceneObject("label", panel.transform).Add(new Text());
            World.Spawn(front);
            World.Spawn(back);
        });
        Assert.Equal(new[] { "back", "front" }, UiLayout.Canvases.Select(c => c.name));
        // Graphics follow the canvas order, and within a canvas a parent comes before its
        // children, so "label" stands after "p" and before "f".
        Assert.Equal(new[] { "p", "label", "f" }, UiLayout.Graphics.Select(g => g.name));
    }
}
