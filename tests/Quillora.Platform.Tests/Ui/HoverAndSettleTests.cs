/*
 * Tests how pointer and keys share one selection, and how a newly shown screen ignores input until
 * it has settled. Each test builds its canvases inside Boot, then feeds input with PointAt and Tap
 * and advances frames with host.Step, so the order of those calls is the scenario itself.
 * EventSystem holds the selected and hovered objects that the asserts read.
 */
using System.Numerics;

namespace Quillora.Platform.Tests.Ui;

public class HoverAndSettleTests : UiFixture
{
    /// <summary>
    /// Pointer positions count down from the top of the 1280x720 screen while canvas offsets count
    /// up, so a button at offset (0, -200) is found at y = 360 + 200 = 560.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);
    static readonly Vector2 Below = new(640, 560);

    /// <summary>
    /// Counts a button as lit when its tint differs from its normal colour, so the buttons need
    /// highlight colours unlike the normal one.
    /// </summary>
    static int Lit(params Button[] buttons) => buttons.Count(b => b.CurrentTint != b.colors.normalColor);

    [Fact]
    public void Moving_onto_a_button_selects_it_and_only_one_widget_is_ever_lit()
    {
        Button[] bs = null!;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            bs = new[] { NewButton(root.transform, "top", Vector2.Zero), NewButton(root.transform, "bottom", new Vector2(0, -200)) };
            bs[0].navigation = new Navigation { mode = NavigationMode.Explicit, selectOnDown = bs[1] };
            bs[1].navigation = new Navigation { mode = NavigationMode.Explicit, selectOnUp = bs[0] };
            foreach (var b in bs) b.colors = new ColorBlock { normalColor = Color.Black, highlightedColor = Color.White, selectedColor = Color.White, pressedColor = Color.White };
            World.Spawn(root);
        });
        // Starts from the bottom button, so that hovering over the top one has to move the
        // selection.
        bs[1].Select();
        PointAt(Centre);
        host.Step(Dt);
        Assert.Same(bs[0].sceneObject, EventSystem.selected);
        Assert.Equal(1, Lit(bs));

        // The keys move on while the pointer rests on the top button: the top one goes dark.
        Tap(KeyCode.DownArrow);
        Assert.Same(bs[1].sceneObject, EventSystem.selected);
        Assert.Same(bs[0].sceneObject, EventSystem.hovered);
        Assert.Equal(1, Lit(bs));
        // A pointer that only rests on a button must not pull the selection back, however many
        // frames pass.
        Frames(30);
        Assert.Same(bs[1].sceneObject, EventSystem.selected);

        // A nudge of the mouse takes it back.
        PointAt(Centre + new Vector2(3, 0));
        host.Step(Dt);
        Assert.Same(bs[0].sceneObject, EventSystem.selected);
        Assert.Equal(1, Lit(bs));
    }

    /// <summary>A screen whose button at the centre closes it and opens a second screen with its own button at the same place.</summary>
    (Button first, Button second, List<string> clicks) TwoScreens()
    {
        Button first = null!, second = null!;
        SceneObject screenA = null!, screenB = null!;
        Boot(() =>
        {
            screenA = NewCanvas(out _);
            first = NewButton(screenA.transform, "first", Vector2.Zero);
            screenB = NewCanvas(out _);
            second = NewButton(screenB.transform, "second", Vector2.Zero);
            NewButton(screenB.transform, "secondBelow", new Vector2(0, -200));
            second.navigation = Navigation.Automatic;
            screenB.SetActive(false);
            World.Spawn(screenA);
            World.Spawn(screenB);
        });
        var clicks = new List<string>();
        first.onClick.AddListener(() =>
        {
            // Hides the first screen before showing and selecting on the second, all within one
            // click, so the next press meets a button at the same spot.
            clicks.Add("first");
            screenA.SetActive(false);
            screenB.SetActive(true);
            second.Select();
        });
        second.onClick.AddListener(() => clicks.Add("second"));
        first.Select();
        return (first, second, clicks);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Mouse0)]
    public void A_press_made_as_one_screen_closes_never_lands_on_the_next(KeyCode key)
    {
        var (_, second, clicks) = TwoScreens();
        PointAt(Centre);
        // The first tap closes the first screen; the other four fall into the second screen's
        // opening moment and must be lost, not queued.
        for (int i = 0; i < 5; i++) Tap(key);
        Assert.Equal(new[] { "first" }, clicks);
        Settle();
        Tap(key);
        Assert.Equal(new[] { "first", "second" }, clicks);
        Assert.Same(second.sceneObject, EventSystem.selected);
    }

    [Fact]
    public void A_newly_shown_screen_ignores_navigation_and_hover_for_its_first_moment()
    {
        var (first, second, _) = TwoScreens();
        first.onClick.Invoke();
        Tap(KeyCode.DownArrow);
        PointAt(Below);
        host.Step(Dt);
        Assert.Same(second.sceneObject, EventSystem.selected);
        Assert.Null(EventSystem.hovered);

        Settle();
        // The pointer has to move again, because the earlier move was ignored and a resting
        // pointer selects nothing.
        PointAt(Below + new Vector2(2, 0));
        host.Step(Dt);
        Assert.Equal("secondBelow", EventSystem.selected!.name);
        Tap(KeyCode.UpArrow);
        Assert.Same(second.sceneObject, EventSystem.selected);
    }
}
