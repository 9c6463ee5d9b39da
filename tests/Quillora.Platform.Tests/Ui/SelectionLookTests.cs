/*
 * Checks how the selected widget is drawn and when it counts as wholly visible. Each test sets the
 * static SelectionLook values it relies on, builds a scene in the callback given to Boot, selects
 * a button and steps frames before it reads UiLayout. The first test looks at the drawn graphics,
 * their rectangles and their order. The other two put buttons in a ScrollView and read
 * SelectedWhollyVisible, one after selecting from code, the other while walking down with key
 * taps.
 */
using System.Numerics;

namespace Quillora.Platform.Tests.Ui;

public class SelectionLookTests : UiFixture
{
    /// <summary>
    /// Three separate sprites, so a search through the drawn graphics tells which rim was chosen.
    /// </summary>
    static readonly Sprite Rim = new("rim"), RoundRim = new("round rim", round: true), SquareRim = new("square rim");

    [Fact]
    public void TheSelectedWidgetAloneIsLiftedWithTheRimDrawnOverItsWholeSubtree()
    {
        SelectionLook.rim = Rim;
        SelectionLook.roundRim = RoundRim;
        SelectionLook.lift = 1.1f;
        Button a = null!, b = null!, round = null!;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            a = NewButton(root.transform, "a", new Vector2(0, 100), new Vector2(200, 100));
            // Anchors from zero to one stretch the caption over its button, which gives the
            // subtree a second graphic for the rim to come after.
            new SceneObject("caption", a.transform).Add(new UiRect { anchorMin = Vector2.Zero, anchorMax = Vector2.One });
            var caption = a.transform.Find("caption")!.sceneObject.Add(new Text { text = "A" });
            b = NewButton(root.transform, "b", new Vector2(0, -100), new Vector2(200, 100));
            round = NewButton(root.transform, "round", new Vector2(300, 0), new Vector2(80, 80));
            ((Image)round.targetGraphic!).sprite = new Sprite("face", round: true);
            World.Spawn(root);
        });
        a.Select();
        Frames(1);
        var gs = UiLayout.Graphics;
        var face = (Image)a.targetGraphic!;
        // Lifted about its middle: 220 x 110 where it was laid out 200 x 100.
        AssertRect(new Rect(530, 205, 220, 110), face.screenRect);
        // The lift changes only what is drawn: the layout rectangle stays centred on (640, 260),
        // so 200 x 100 starts at (540, 210), and 1.1 times that size starts at (530, 205).
        Assert.Equal(new Rect(540, 210, 200, 100), a.GetComponent<UiRect>()!.screenRect);
        AssertRect(new Rect(540, 410, 200, 100), b.targetGraphic!.screenRect);
        // If no rim is found this stays at the last index, which cannot be below b's, so the order
        // check fails instead of passing by accident.
        int rim = gs.Count - 1;
        for (int i = 0; i < gs.Count; i++)
            if (gs[i] is Image { sprite: var s } && s == Rim) rim = i;
        var caption = a.GetComponentInChildren<Text>()!;
        Assert.True(rim > IndexOf(gs, caption) && rim < IndexOf(gs, b.targetGraphic));
        AssertRect(face.screenRect, gs[rim].screenRect);
        // The text takes the lift as a pixel scale of its own, compared to three decimals.
        Assert.Equal(1.1f, caption.pixelScale, 3);
        Assert.True(UiLayout.SelectedWhollyVisible);

        // A round face gets the round rim; a picture to its square corners the square one; with nothing selected there is none.
        round.Select();
        Frames(1);
        Assert.Contains(UiLayout.Graphics, g => g is Image { sprite: var s } && s == RoundRim);
        Assert.DoesNotContain(UiLayout.Graphics, g => g is Image { sprite: var s } && s == Rim);
        SelectionLook.squareRim = SquareRim;
        ((Image)b.targetGraphic!).sprite = new Sprite("card") { squareCorners = true };
        b.Select();
        Frames(1);
        Assert.Contains(UiLayout.Graphics, g => g is Image { sprite: var s } && s == SquareRim);
        Assert.DoesNotContain(UiLayout.Graphics, g => g is Image { sprite: var s } && s == Rim);
        EventSystem.SetSelected(null);
        Frames(1);
        Assert.DoesNotContain(UiLayout.Graphics, g => g is Image { sprite: var s } && (s == Rim || s == RoundRim || s == SquareRim));
        Assert.Null(UiLayout.SelectedOnScreen);
        Assert.False(UiLayout.SelectedWhollyVisible);
    }

    /// <summary>
    /// Gives -1 for a graphic that is not drawn; for b that fails the order check, as no rim index
    /// is below it.
    /// </summary>
    static int IndexOf(IReadOnlyList<Graphic> gs, Graphic? g)
    {
        for (int i = 0; i < gs.Count; i++) if (gs[i] == g) return i;
        return -1;
    }

    [Theory]
    [InlineData(0f, true)]
    // Laid out it would just fit; lifted, its bottom edge is past the view's.
    [InlineData(49f, false)]
    [InlineData(400f, false)]
    public void SelectedVisibleAsksForTheWholeLiftedWidgetInsideEveryViewThatClipsIt(float down, bool visible)
    {
        // The lifted height is 105, so the bottom edge lies 52.5 below the middle. With 0 that is
        // 252.5 in a view 300 high; with 49 it is 301.5, though the laid-out edge is at 299; with
        // 400 the whole button is below the view.
        SelectionLook.lift = 1.05f;
        Button inside = null!;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            var view = Rect(root.transform, "view", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
            var content = Rect(view.transform, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
            view.sceneObject.Add(new ScrollView { viewport = view, content = content });
            // Its middle 200 below the content's top, and further down by the case's amount.
            inside = NewButton(content.transform, "inside", new Vector2(0, -200 - down), new Vector2(200, 100));
            var r = inside.GetComponent<UiRect>()!;
            // Anchored to the content's top edge, so that the -200 counts down from there.
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f);
            World.Spawn(root);
        });
        // The cases expecting false rest on the view still being at its top after this call.
        inside.Select();
        Frames(1);
        Assert.Equal(visible, UiLayout.SelectedWhollyVisible);
    }

    [Fact]
    public void ACursorWalkingDownAScrolledListKeepsTheLiftedWidgetWhollyInItsView()
    {
        SelectionLook.lift = 1.1f;
        Button[] items = null!;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            var view = Rect(root.transform, "view", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
            // Twelve items of 100 and a margin of 20 at both ends make 1240. A lifted item is 110
            // high and reaches 5 past its slot on either side, which the margins can hold.
            var content = Rect(view.transform, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1240));
            view.sceneObject.Add(new ScrollView { viewport = view, content = content });
            items = Chain(content.transform, 12);
            for (int i = 0; i < items.Length; i++)
            {
                var r = items[i].GetComponent<UiRect>()!;
                // Replaces the position and size that Chain gave; its up and down links are what
                // the walk uses.
                r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f);
                // Packed with no gap, a margin at the ends: only the room the scroll leaves keeps a lifted one in sight.
                r.anchoredPosition = new Vector2(0, -70 - 100 * i);
                r.sizeDelta = new Vector2(300, 100);
            }
            World.Spawn(root);
        });
        items[0].Select();
        // The view must have scrolled by item 2: its middle is 270 below the content's top, so its
        // lifted bottom edge is at 325, past the view's 300.
        for (int i = 1; i < items.Length; i++)
        {
            Tap(KeyCode.DownArrow);
            Assert.Same(items[i].sceneObject, EventSystem.selected);
            Assert.True(UiLayout.SelectedWhollyVisible, $"item {i} cut by its view");
        }
    }
}
