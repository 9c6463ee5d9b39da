/*
 * Checks that the stick can reach every button on the run's screens and that the interface stays
 * within the screen at several sizes. The navigation tests follow explicit links from each
 * screen's first control, and one of them walks the pause column with real key presses. The layout
 * tests show many widgets at once, have UiLayout compute its rectangles and compare each with the
 * screen bounds. Each test builds and disposes its own scene, because the layout, the cursor and
 * the active scene are process-wide.
 */
using Quillora.Game.Tests.Harness;
using Quillora.Game.Tests.MainMenu;
using Xunit;

namespace Quillora.Game.Tests.Interface;

public class RunScreensNavigationTests
{
    static readonly MoveDirection[] Directions = { MoveDirection.Up, MoveDirection.Down, MoveDirection.Left, MoveDirection.Right };

    /// <summary>Everything the links lead to from a widget, following them as far as they go.</summary>
    static HashSet<Selectable> Reach(Selectable first, List<Selectable> outside, HashSet<Selectable> screen)
    {
        // Widgets are marked when queued, not when visited, so links that run in a circle, as a
        // wrapping column does, still let the walk end.
        var seen = new HashSet<Selectable> { first };
        var queue = new Queue<Selectable>();
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            Assert.Equal(NavigationMode.Explicit, s.navigation.mode);
            foreach (var d in Directions)
            {
                var next = s.FindSelectable(d);
                if (next == null) continue;
                // A link off the screen is noted but not followed; otherwise another screen's
                // buttons would enter the result and blur which link was wrong.
                if (!screen.Contains(next)) { outside.Add(next); continue; }
                if (seen.Add(next)) queue.Enqueue(next);
            }
        }
        return seen;
    }

    [Fact]
    public void Every_button_of_every_screen_is_reached_from_its_first_control_and_no_link_leaves_it()
    {
        using var scene = new InterfaceScene().Start();
        // The links are walked as built, without showing the screens.
        foreach (var (name, first, buttons) in scene.screens.Navigable())
        {
            var screen = new HashSet<Selectable>(buttons);
            var outside = new List<Selectable>();
            var reached = Reach(first, outside, screen);
            Assert.True(screen.SetEquals(reached), name + ": not every button is reached");
            Assert.True(outside.Count == 0, name + ": a link leads off the screen");
        }
    }

    [Fact]
    public void The_last_level_win_screen_links_only_its_own_buttons()
    {
        // The level is a zero-based index, so 4 of 5 is the last one and the win screen has no
        // next-level button.
        using var scene = new InterfaceScene { level = 4, levelCount = 5 }.Start();
        var win = scene.screens.Navigable()[0];
        // RESTART, SHARE, MENU and COPY CODE.
        Assert.Equal(4, win.buttons.Length);
        var outside = new List<Selectable>();
        Assert.Equal(4, Reach(win.first, outside, new HashSet<Selectable>(win.buttons)).Count);
        Assert.Empty(outside);
    }

    [Fact]
    public void The_stick_walks_the_pause_column_and_accept_clicks_once()
    {
        using var scene = new InterfaceScene().Start();
        var p = scene.screens.paused;
        scene.world.Press(KeyCode.P);
        Assert.True(scene.run.isPaused);
        Assert.Same(p.resume.sceneObject, EventSystem.selected);
        scene.world.Settle();

        scene.world.Press(KeyCode.DownArrow);
        Assert.Same(p.controls.sceneObject, EventSystem.selected);
        // From CONTROLS, the first Up reaches RESUME and the second wraps round to MENU; the two
        // Downs below retrace that path to CONTROLS.
        scene.world.Press(KeyCode.UpArrow);
        scene.world.Press(KeyCode.UpArrow);
        Assert.Same(p.menu.sceneObject, EventSystem.selected);
        scene.world.Press(KeyCode.DownArrow);
        scene.world.Press(KeyCode.DownArrow);

        // One cursor manager on the screen: one accept press opens one window.
        scene.world.Press(KeyCode.JoystickButton0);
        // The count rises within the press, while the window and its cursor are checked a frame
        // later. A second click from the same press would make it 2.
        Assert.Equal(1, scene.run.windowsOpen);
        scene.Step();
        Assert.True(p.controlsWindow.activeInHierarchy);
        Assert.Same(p.touch.sceneObject, EventSystem.selected);
    }
}

public class RunScreensLayoutTests
{
    /// <summary>
    /// Width to height runs from 1.33 at 800x600 through 1.78 to 2.37 at 2560x1080, so both narrow
    /// and very wide screens are covered.
    /// </summary>
    public static readonly TheoryData<int, int> Sizes = new() { { 1280, 720 }, { 800, 600 }, { 1920, 1080 }, { 2560, 1080 } };

    static void AllInside(int width, int height)
    {
        UiLayout.Compute();
        // Without this an empty layout would pass, as the loop below would have nothing to check.
        Assert.NotEmpty(UiLayout.Rects);
        foreach (var r in UiLayout.Rects)
        {
            var s = r.screenRect;
            // Half a pixel of slack on each edge absorbs rounding from scaling.
            bool inside = s.x >= -0.5f && s.y >= -0.5f && s.xMax <= width + 0.5f && s.yMax <= height + 0.5f;
            Assert.True(inside, $"{Path(r.sceneObject)} at {s} leaves the {width}x{height} screen");
        }
    }

    static string Path(SceneObject o)
    {
        // Builds the name from the root down, so a failure tells apart widgets that share a name.
        var name = o.name;
        for (var t = o.transform.parent; t != null; t = t.parent) name = t.sceneObject.name + "/" + name;
        return name;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_and_window_fits(int width, int height)
    {
        using var scene = new InterfaceScene().Start();
        var run = scene.run;
        // Resized before anything is shown: no frame runs after the widgets are switched on, so
        // the run can't hide them again before they are measured.
        scene.Resize(width, height);
        // Everything at once: what fits together fits apart.
        foreach (var o in new[]
                 {
                     run.pauseCanvas!, run.winCanvas!, run.gameOverCanvas!, run.normalButtons, run.rewardCanvas,
                     scene.screens.paused.controlsWindow, scene.screens.paused.soundWindow,
                     run.countDownRewardText.sceneObject, run.shieldImage,
                 })
            o.SetActive(true);
        foreach (var star in run.stars) star.sceneObject.SetActive(true);
        AllInside(width, height);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_banner_stays_on_screen_through_its_whole_clip(int width, int height)
    {
        using var scene = new InterfaceScene().Start();
        scene.Resize(width, height);
        var clip = scene.run.levelUpCanvas!.GetComponent<Animation>()!.clips[RunHud.LevelUpClip];
        // Poses the clip directly instead of playing it, so no frames are needed and each pose is
        // measured at 0.05 second steps.
        for (float t = 0f; t <= clip.length; t += 0.05f)
        {
            clip.sample!(scene.run.levelUpCanvas, t);
            AllInside(width, height);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_main_menu_and_each_of_its_windows_fit(int width, int height)
    {
        using var s = new MainMenuScene(disclaimerAccepted: false);
        // Written straight to the input state; the single step below, taken with all the listed
        // windows open, is what picks up the new size.
        s.world.input.state.screenWidth = width;
        s.world.input.state.screenHeight = height;
        var m = s.menu;
        foreach (var o in new[] { m.window.window, m.remap.window, m.prompt, m.exitQuestion.window, m.notice })
            o.SetActive(true);
        s.world.Step();
        AllInside(width, height);
    }
}
