/*
 * Checks how submit keys and the mouse turn into clicks, hover, selection and tint on buttons.
 * Each test spawns its canvas inside Boot, moves the fake pointer or keys, and steps a frame so
 * that the event system takes the change in. Results come from click counters, the button's own
 * state flags and EventSystem.hovered. Pointer positions are screen pixels with y growing
 * downward, while widget positions are offsets from the canvas centre with y growing upward.
 */
using System.Numerics;

namespace Quillora.Platform.Tests.Ui;

public class PointerAndSubmitTests : UiFixture
{
    /// <summary>
    /// The screen position of a widget placed at offset zero. An offset (x, y) lands at (640 + x,
    /// 360 - y).
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);

    [Theory]
    [InlineData(KeyCode.Return, 1)]
    [InlineData(KeyCode.KeypadEnter, 1)]
    [InlineData(KeyCode.Space, 1)]
    // The gamepad's south button is the virtual "Submit" too, but gamepad clicks are the game's own.
    [InlineData(KeyCode.JoystickButton0, 0)]
    [InlineData(KeyCode.A, 0)]
    public void SubmitKeysClickTheSelectedButtonOncePerPress(KeyCode key, int clicksPerPress)
    {
        Button? b = null;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            b = NewButton(root.transform, "b", Vector2.Zero);
            World.Spawn(root);
        });
        int clicks = 0;
        b!.onClick.AddListener(() => clicks++);
        b.Select();
        // Held for 90 frames, long enough for a direction key to repeat, but a submit key must
        // click only once. The release gets its own frame so that the tap after it is a second
        // press, which makes two presses in all.
        input.Hold(key);
        Frames(90);
        input.Release(key);
        host.Step(Dt);
        Tap(key);
        Assert.Equal(2 * clicksPerPress, clicks);
    }

    [Fact]
    public void ANonInteractableOrDisabledButtonNeverClicks()
    {
        Button? b = null;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            b = NewButton(root.transform, "b", Vector2.Zero);
            World.Spawn(root);
        });
        int clicks = 0;
        b!.onClick.AddListener(() => clicks++);
        b.Select();
        // Disabled after being selected, so the submit key still has this button as its target and
        // the refusal comes from the button's state. The key, the mouse and a direct Click() are
        // tried in turn.
        b.interactable = false;
        Tap(KeyCode.Return);
        PointAt(Centre);
        Tap(KeyCode.Mouse0);
        b.Click();
        // Interactable is put back so that only the enabled flag can stop the next two attempts.
        b.interactable = true;
        b.enabled = false;
        Tap(KeyCode.Return);
        b.Click();
        Assert.Equal(0, clicks);
        // The game's accept button invokes the event itself, interactable or not.
        b.onClick.Invoke();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressAndReleaseOnTheSameButtonClicksAndSelectsIt()
    {
        Button? a = null, other = null;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            a = NewButton(root.transform, "a", Vector2.Zero);
            other = NewButton(root.transform, "other", new Vector2(0, -200));
            World.Spawn(root);
        });
        int clicks = 0;
        a!.onClick.AddListener(() => clicks++);
        // Another button holds the selection at first, so a.IsSelected below can be true only if
        // the pointer took it over.
        other!.Select();

        PointAt(Centre);
        host.Step(Dt);
        Assert.True(a.IsHovered);
        Assert.Equal(a.sceneObject, EventSystem.hovered);

        input.Hold(KeyCode.Mouse0);
        host.Step(Dt);
        Assert.True(a.IsPressed);
        Assert.True(a.IsSelected);
        // The press alone must not click; the click comes with the release.
        Assert.Equal(0, clicks);
        input.Release(KeyCode.Mouse0);
        host.Step(Dt);
        Assert.Equal(1, clicks);
        Assert.False(a.IsPressed);

        // Pressed here, released over the other button: no click anywhere.
        int otherClicks = 0;
        other.onClick.AddListener(() => otherClicks++);
        input.Hold(KeyCode.Mouse0);
        host.Step(Dt);
        // Offset -200 is down the screen, so the other button's centre is at y = 360 + 200 = 560.
        // The pressed look ends as soon as the pointer leaves, before the release.
        PointAt(new Vector2(640, 560));
        host.Step(Dt);
        Assert.False(a.IsPressed);
        input.Release(KeyCode.Mouse0);
        host.Step(Dt);
        Assert.Equal(1, clicks);
        Assert.Equal(0, otherClicks);

        // Wandering off and back before letting go still clicks.
        PointAt(Centre);
        input.Hold(KeyCode.Mouse0);
        host.Step(Dt);
        // An empty spot, off both buttons. The press still belongs to the first button, so
        // returning to it before the release makes the second click in total.
        PointAt(new Vector2(10, 10));
        host.Step(Dt);
        PointAt(Centre);
        host.Step(Dt);
        input.Release(KeyCode.Mouse0);
        host.Step(Dt);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void HoverFindsTheTopmostTargetAndCoveringGraphicsBlock()
    {
        Button? under = null, over = null, front = null;
        Image? cover = null;
        Boot(() =>
        {
            // The canvas created first draws on top because of its sort order.
            var top = NewCanvas(out _, sortOrder: 2);
            front = NewButton(top.transform, "front", new Vector2(300, 0));
            var root = NewCanvas(out _);
            under = NewButton(root.transform, "under", Vector2.Zero);
            over = NewButton(root.transform, "over", new Vector2(30, 0));
            NewButton(root.transform, "behind", new Vector2(300, 0));
            NewButton(root.transform, "covered", new Vector2(-200, 0));
            var panel = new SceneObject("cover", root.transform);
            panel.Add(new UiRect { anchoredPosition = new(-200, 0) });
            cover = panel.Add(new Image());
            World.Spawn(top);
            World.Spawn(root);
        });
        // Moves the pointer and steps one frame, because hovered is refreshed by the frame and not
        // by the move. Gives null when no button takes the pointer.
        string? HoverAt(float x, float y)
        {
            PointAt(new Vector2(x, y));
            host.Step(Dt);
            return EventSystem.hovered?.name;
        }

        // At x = 650 both buttons overlap and the later sibling is on top; x = 600 is left of the
        // upper one. At x = 940 two canvases overlap and the one with the higher sort order wins,
        // although it was spawned first.
        Assert.Equal("over", HoverAt(650, 360));
        Assert.Equal("under", HoverAt(600, 360));
        Assert.Equal("front", HoverAt(940, 360));
        // The cover is a plain image with no button. It still catches the pointer, so the button
        // beneath it is not hovered until raycastTarget is turned off.
        Assert.Null(HoverAt(440, 360));
        cover!.raycastTarget = false;
        Assert.Equal("covered", HoverAt(440, 360));
        over!.interactable = false;
        // A non-interactable button still catches the pointer: nothing under it is hovered.
        Assert.Null(HoverAt(650, 360));
        // An inactive button, unlike a non-interactable one, is out of the pointer's way, so the
        // one beneath is found again.
        over.sceneObject.SetActive(false);
        Assert.Equal("under", HoverAt(650, 360));
        // The position is still over a button here; only the flag says the pointer has left the
        // window, and that alone must clear the hover.
        input.state.pointerInside = false;
        host.Step(Dt);
        Assert.Null(EventSystem.hovered);
    }

    [Fact]
    public void StateTintFollowsDisabledPressedSelectedHoveredNormal()
    {
        Button? b = null;
        Boot(() =>
        {
            var root = NewCanvas(out _);
            b = NewButton(root.transform, "b", Vector2.Zero);
            World.Spawn(root);
        });
        // Each state has its own red value, so a comparison can match one state only.
        var c = new ColorBlock
        {
            normalColor = new Color(0.1f, 0, 0), highlightedColor = new Color(0.2f, 0, 0), pressedColor = new Color(0.3f, 0, 0),
            selectedColor = new Color(0.4f, 0, 0), disabledColor = new Color(0.5f, 0, 0),
        };
        b!.colors = c;
        var img = (Image)b.targetGraphic!;
        img.color = new Color(1, 1, 1, 0.5f);
        Assert.Equal(c.normalColor, b.CurrentTint);
        PointAt(Centre);
        host.Step(Dt);
        // Moving onto it selects it.
        Assert.Equal(c.selectedColor, b.CurrentTint);
        // The pointer stays still over the button, and without a new movement it does not select
        // again. That leaves hover as the only state, so its colour can be seen.
        EventSystem.SetSelected(null);
        host.Step(Dt);
        Assert.Equal(c.highlightedColor, b.CurrentTint);
        b.Select();
        Assert.Equal(c.selectedColor, b.CurrentTint);
        input.Hold(KeyCode.Mouse0);
        host.Step(Dt);
        Assert.Equal(c.pressedColor, b.CurrentTint);
        // The draw colour is worked out by the layout pass, so it must run before the check. Tint
        // and image colour are multiplied: red 1 x 0.3 = 0.3, and the image's alpha of 0.5 is
        // kept.
        UiLayout.Compute();
        Assert.Equal(new Color(0.3f, 0, 0, 0.5f), img.drawColor);
        // The mouse is still held and the button still selected and hovered, so this shows that
        // disabled outranks all three.
        b.interactable = false;
        Assert.Equal(c.disabledColor, b.CurrentTint);
    }
}
