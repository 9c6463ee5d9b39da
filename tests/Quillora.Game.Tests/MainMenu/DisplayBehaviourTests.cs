/*
 * Checks small display components one at a time, each in a TestWorld with only the objects it
 * needs: the safe area, the controls icon, the popping window, the timed notice, the button mask
 * and the interactable button. The usual path is to build the objects inside Boot, keep references
 * to them, change one thing, step some frames and read the result. The components act while frames
 * are stepped, so a change has to be followed by a Step before it is checked.
 */
using System.Numerics;
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.MainMenu;

public class DisplayBehaviourTests
{
    [Fact]
    public void The_safe_area_is_applied_on_the_first_frame_and_again_only_when_it_changes()
    {
        using var w = new TestWorld();
        UiRect rect = null!;
        w.Boot("Safe", () =>
        {
            var o = new SceneObject("Panel");
            rect = o.Add(new UiRect { anchorMin = new Vector2(0.3f, 0.3f), anchorMax = new Vector2(0.4f, 0.4f) });
            o.Add(new SafeArea());
            World.Spawn(o);
        });
        w.Step();
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.anchorMin, rect.anchorMax));
        // These anchors serve as a marker: if the safe area were applied on every frame, the next
        // step would overwrite them with 0 and 1.
        rect.SetAnchors(new Vector2(0.2f, 0.2f), new Vector2(0.9f, 0.9f));
        w.Step();
        Assert.Equal(new Vector2(0.2f, 0.2f), rect.anchorMin);

        // A new window size changes the safe area, so the marker anchors give way to the full 0 to
        // 1 range again.
        w.input.state.screenWidth = 800;
        w.input.state.screenHeight = 600;
        w.Step();
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.anchorMin, rect.anchorMax));
    }

    /// <summary>
    /// Each row gives the area, the window's width and height, whether anchors can be worked out,
    /// and the expected min and max. In the second row the left edge is 64 / 1280 = 0.05 and the
    /// right edge is (64 + 1152) / 1280 = 0.95.
    /// </summary>
    public static IEnumerable<object[]> AreaCases() => new[]
    {
        new object[] { new Rect(0, 0, 1280, 720), 1280f, 720f, true, 0f, 0f, 1f, 1f },
        new object[] { new Rect(64, 0, 1152, 720), 1280f, 720f, true, 0.05f, 0f, 0.95f, 1f },
        // A minimised window: nothing to divide by, the frame is skipped.
        new object[] { new Rect(0, 0, 0, 0), 0f, 0f, false, 0f, 0f, 1f, 1f },
        new object[] { new Rect(0, 0, 1280, 720), 0f, 720f, false, 0f, 0f, 1f, 1f },
        new object[] { new Rect(0, 0, 0, 720), 1280f, 720f, false, 0f, 0f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(AreaCases))]
    public void Safe_area_anchors(Rect area, float width, float height, bool applies, float minX, float minY, float maxX, float maxY)
    {
        Assert.Equal(applies, SafeArea.Anchors(area, width, height, out var min, out var max));
        // This holds for refused areas too: 0 / 0 in floats gives NaN without throwing, and it
        // must not reach the out values.
        Assert.True(float.IsFinite(min.X) && float.IsFinite(max.Y));
        if (!applies) return;
        Assert.Equal(minX, min.X, 4);
        Assert.Equal(minY, min.Y, 4);
        Assert.Equal(maxX, max.X, 4);
        Assert.Equal(maxY, max.Y, 4);
    }

    [Theory]
    [InlineData("gamepad", "gamepadS", 0.7f)]
    [InlineData("touch", "touchs", 1f)]
    [InlineData("tilt", "tiltS", 0.7f)]
    [InlineData("none", "old", 0.5f)]
    public void The_controls_icon_shows_the_chosen_mode(string mode, string sprite, float yScale)
    {
        using var w = new TestWorld();
        Image image = null!;
        var sprites = new Dictionary<string, Sprite> { ["gamepadS"] = new("pad"), ["touchs"] = new("touch"), ["tiltS"] = new("tilt"), ["old"] = new("old") };
        w.Boot("Icon", () =>
        {
            var state = new SceneObject("State");
            state.Add(new Game_Manager { gamepadS = sprites["gamepadS"], touchs = sprites["touchs"], tiltS = sprites["tiltS"] });
            World.Spawn(state);
            var o = new SceneObject("Icon");
            // The height starts at 0.5, a value that no mode sets, so the "none" case can show
            // that both the scale and the old sprite are left alone.
            o.transform.localScale = new Vector3(1f, 0.5f, 1f);
            image = o.Add(new Image { sprite = sprites["old"] });
            o.Add(new ControlsIcon { controls = image });
            World.Spawn(o);
        });
        var gm = Game_Manager.instance;
        switch (mode)
        {
            case "gamepad": gm.SelectGamePad(); break;
            case "touch": gm.SelectTouch(); break;
            case "tilt": gm.SelectTilt(); break;
            default: gm.GamepadCanvas = gm.touchCanvas = gm.tiltCanvas = false; break;
        }
        w.Step();
        Assert.Same(sprites[sprite], image.sprite);
        Assert.Equal(yScale, image.transform.localScale.Y);
    }

    [Fact]
    public void A_popping_window_starts_its_animation_each_time_it_is_shown_and_again_if_it_was_collapsed()
    {
        using var w = new TestWorld();
        SceneObject window = null!, panel = null!;
        int starts = 0;
        w.Boot("Pop", () =>
        {
            window = new SceneObject("Window");
            panel = new SceneObject("Panel");
            panel.transform.SetParent(window.transform, false);
            var animator = panel.Add(new Animator());
            animator.AddState(new AnimClip("Idle", 1f));
            // The clip's callback receives the time within the clip, so counting the calls at t ==
            // 0 counts how often the animation starts.
            animator.AddState(new AnimClip(OpenCanvasElement.OpenState, 0.2f, (o, t) => { if (t == 0f) starts++; }));
            window.Add(new OpenCanvasElement { canvasHolder = panel });
            window.SetActive(false);
            World.Spawn(window);
        });
        window.SetActive(true);
        w.Step(30);
        Assert.Equal(1, starts);
        // Hidden and shown again with no frame in between, the window must still start its
        // animation anew.
        window.SetActive(false);
        window.SetActive(true);
        w.Step();
        Assert.Equal(2, starts);

        // A panel scaled to zero while its window is showing counts as collapsed, and the
        // animation starts a third time without the window being hidden.
        panel.transform.localScale = Vector3.Zero;
        w.Step(5);
        Assert.Equal(3, starts);
    }

    [Fact]
    public void A_notice_hides_two_seconds_of_game_time_after_it_shows_and_a_mask_follows_its_button()
    {
        using var w = new TestWorld();
        SceneObject notice = null!, mask = null!;
        Button button = null!;
        w.Boot("Notice", () =>
        {
            notice = new SceneObject("Notice");
            notice.Add(new DeactivateWhenShown());
            notice.SetActive(false);
            World.Spawn(notice);
            var b = new SceneObject("Button");
            button = b.Add(new Button());
            World.Spawn(b);
            mask = new SceneObject("Mask");
            mask.Add(new MaskHelper { button = button });
            World.Spawn(mask);
        });
        notice.SetActive(true);
        // With the time scale at 0, game time stands still, so 200 frames use up none of the
        // notice's two seconds.
        Clock.timeScale = 0f;
        w.Step(200);
        Assert.True(notice.active);
        Clock.timeScale = 1f;
        // At 1.9 s of game time the notice is still there; the ten frames after that carry it past
        // two seconds.
        w.Step((int)(1.9f / TestWorld.Dt));
        Assert.True(notice.active);
        w.Step(10);
        Assert.False(notice.active);

        button.transform.localScale = new Vector3(1.2f, 1.1f, 1f);
        w.Step();
        Assert.Equal(button.transform.localScale, mask.transform.localScale);
    }

    [Fact]
    public void An_interactable_button_keeps_where_it_stood_when_it_started_and_its_feedback_changes_nothing()
    {
        using var w = new TestWorld();
        InteractableButton marker = null!;
        w.Boot("Interactable", () =>
        {
            var o = new SceneObject("Button");
            o.transform.position = new Vector3(3f, -2f, 5f);
            marker = o.Add(new InteractableButton());
            World.Spawn(o);
        });
        w.Step();
        // Only x and y are kept; the z of 5 is dropped. Moving the object to (9, 9) afterwards
        // must leave this value as it was at the start.
        Assert.Equal(new Vector2(3f, -2f), marker.position);
        marker.transform.position = new Vector3(9f, 9f, 0f);
        marker.ActiveFeedBack();
        marker.DeactiveFeedBack();
        w.Step(3);
        Assert.Equal(new Vector2(3f, -2f), marker.position);
    }
}
