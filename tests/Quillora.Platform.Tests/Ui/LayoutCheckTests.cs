/*
 * Feeds small widget trees to LayoutCheck.Problems and compares the reported overlaps, cuts and
 * spills by name. Each test passes a builder to Check, which puts the tree on an Expand canvas,
 * lays it out and returns the messages. Box makes the usual widget, an image placed from its
 * parent's centre with y pointing up. An empty result means that the arrangement is allowed.
 */
using System.Numerics;

namespace Quillora.Platform.Tests.Ui;

public class LayoutCheckTests : UiFixture
{
    static readonly Vector2 Mid = new(0.5f, 0.5f);

    static SceneObject Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var r = Rect(parent, name, Mid, Mid, Mid, pos, size);
        r.sceneObject.Add(new Image());
        return r.sceneObject;
    }

    List<string> Check(Action<Transform> build, int w = 1280, int h = 720)
    {
        Boot(() =>
        {
            var root = NewCanvas(out var canvas);
            // Expand keeps the whole 1280x720 reference visible at any window shape, so a widget
            // inside it is never cut because of the shape alone.
            canvas.screenMatchMode = ScreenMatchMode.Expand;
            build(root.transform);
            World.Spawn(root);
        }, w, h);
        // Problems judges computed rectangles, so the layout has to be current before it is
        // called.
        UiLayout.Compute();
        return LayoutCheck.Problems();
    }

    [Fact]
    public void SiblingsThatOverlapAreNamedAndWhatHoldsThemIsNot()
    {
        var problems = Check(root =>
        {
            var panel = Box(root, "Panel", Vector2.Zero, new Vector2(600, 400));
            Rect(panel.transform, "Fill", Vector2.Zero, Vector2.One, Mid, Vector2.Zero, Vector2.Zero).sceneObject.Add(new Image());
            Box(panel.transform, "Play", new Vector2(0, 50), new Vector2(200, 80));
            // Exit spans x 0 to 200 and y -40 to 40, Play x -100 to 100 and y 10 to 90, so they
            // share an area of 100 by 30. Apart ends at y = -120, clear of both.
            Box(panel.transform, "Exit", new Vector2(100, 0), new Vector2(200, 80));
            Box(panel.transform, "Apart", new Vector2(0, -150), new Vector2(200, 60));
        });
        // The panel holds all three and its fill counts as the panel: only the two buttons clash.
        Assert.Equal(new[] { "overlap: Play / Exit" }, problems);
    }

    [Fact]
    public void DeclaredOverlaysAndWindowsOverAShadeMayLieOverOthers()
    {
        var problems = Check(root =>
        {
            Box(root, "Button", Vector2.Zero, new Vector2(200, 80));
            Box(root, "Glow", Vector2.Zero, new Vector2(240, 120)).Add(new LayoutOverlay());
            // Order matters: the shade comes after Button and before Window, so it separates the
            // two although their areas overlap.
            var shade = Rect(root, "Shade", Vector2.Zero, Vector2.One, Mid, Vector2.Zero, Vector2.Zero).sceneObject;
            shade.Add(new Image { color = new Color(0, 0, 0, 0.6f) });
            Box(root, "Window", Vector2.Zero, new Vector2(400, 300));
        });
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1600, 500)]
    [InlineData(700, 900)]
    public void AWidgetPastTheEdgeIsCutAtEveryShape(int w, int h)
    {
        var problems = Check(root =>
        {
            // Inside ends 60 units below the top of the reference and Corner is 50 high, so the
            // two never overlap and only the cut is reported. Corner is anchored to the top right
            // and sticks out by 40 of its 100 units at each size.
            Box(root, "Inside", Vector2.Zero, new Vector2(1200, 600));
            Rect(root, "Corner", Vector2.One, Vector2.One, Vector2.One, new Vector2(40, 0), new Vector2(100, 50)).sceneObject.Add(new Image());
        }, w, h);
        Assert.Equal(new[] { "cut: Corner" }, problems);
    }

    [Fact]
    public void ContentAScrollViewClipsIsJudgedByWhatTheViewShows()
    {
        var problems = Check(root =>
        {
            var view = Box(root, "View", Vector2.Zero, new Vector2(400, 300));
            var content = Rect(view.transform, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 2000));
            view.Add(new ScrollView { content = content, vertical = true });
            // Far below the screen's edge, and hidden by the view.
            Box(content.transform, "Row40", new Vector2(0, -1500), new Vector2(300, 60));
            // The view shows y 210 to 510 while its content reaches down to 2210. This box at 580
            // to 640 would lie over the content if clipping were ignored.
            Box(root, "Below", new Vector2(0, -250), new Vector2(300, 60));
        });
        Assert.Empty(problems);
    }

    [Fact]
    public void ATextThatSpillsOutOfItsButtonIsNamedAndItsInkIsWhatOverlaps()
    {
        var problems = Check(root =>
        {
            var button = Box(root, "Button", new Vector2(0, 100), new Vector2(240, 40));
            var label = Rect(button.transform, "Long", Mid, Mid, Mid, Vector2.Zero, new Vector2(200, 30)).sceneObject;
            label.Add(new Text { text = "A LINE FAR TOO LONG FOR ITS NARROW BOX", fontSize = 24 });
            // A wide box with a short word in its middle: the empty part of the box is no widget.
            var word = Rect(root, "Short", Mid, Mid, Mid, new Vector2(0, -100), new Vector2(1000, 40)).sceneObject;
            word.Add(new Text { text = "OK", fontSize = 24 });
            // Spans x 890 to 990, inside the 1000-wide box around "OK" but away from the letters.
            Box(root, "BesideTheWord", new Vector2(300, -100), new Vector2(100, 40));
        });
        Assert.Equal(new[] { "spills out: Long" }, problems);
    }

    [Theory]
    [InlineData(1280, 720, 18f, 18f)]
    [InlineData(640, 360, 18f, 12f)]
    [InlineData(640, 360, 40f, 20f)]
    [InlineData(3840, 2160, 18f, 54f)]
    public void TextIsNeverDrawnBelowTwelvePixels(int w, int h, float fontSize, float pixels)
    {
        var canvas = new Canvas { screenMatchMode = ScreenMatchMode.Expand };
        // At 640x360 the scale is 0.5, so size 18 would give 9 pixels and is raised to 12, while
        // size 40 gives 20 and is left alone.
        Assert.Equal(pixels, new Text { fontSize = fontSize }.PixelSize(canvas.ScaleFor(w, h)), 3);
    }
}
