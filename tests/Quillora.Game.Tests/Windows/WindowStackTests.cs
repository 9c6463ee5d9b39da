/*
 * Pins down how the four WindowStack presets open, show and close windows, and where they differ.
 * The tests act on a WindowScene and then read the owner's window list, widget list and open
 * count, the selected object and the log of sounds. The window list and the widget list are
 * separate: a close takes a window from one and the newest widget from the other, and that widget
 * gets the cursor. Opening changes the lists at once, but the new window appears with the next
 * frame step, which is why most checks follow a world step.
 */
namespace Quillora.Game.Tests.Windows;

public class WindowStackTests
{
    public static TheoryData<string> Owners => new() { "MainMenu", "LevelSelect", "Shop", "Run" };

    /// <summary>
    /// A name that matches none of the first three arms gives Run, so a preset added to Owners
    /// needs its own arm here or it would test Run again.
    /// </summary>
    static WindowStack Preset(string name) => name switch
    {
        "MainMenu" => WindowStack.MainMenu,
        "LevelSelect" => WindowStack.LevelSelect,
        "Shop" => WindowStack.Shop,
        _ => WindowStack.Run,
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void Cancel_closes_windows_newest_first_and_gives_the_cursor_back_to_their_openers(string ownerName)
    {
        using var s = new WindowScene(Preset(ownerName));
        s.Open(1);
        s.world.Step();
        Assert.Equal(new[] { true, false, false }, s.Shown());

        s.Open(2);
        // Not yet: the next window step shows it.
        Assert.Equal(new[] { true, false, false }, s.Shown());
        s.world.Step();
        Assert.Equal(new[] { false, true, false }, s.Shown());
        Assert.Equal(2, s.owner.windowsOpen);

        // Takes the newest entry off both lists: windows [1, 2] become [1], widgets [1, 2] become
        // [1], and the count goes from 2 to 1. Window 1 is shown again, while the cursor goes to
        // button 2, the widget that opened the closed window.
        s.Cancel();
        Assert.Equal(new[] { true, false, false }, s.Shown());
        Assert.Same(s.B(2), EventSystem.selected);
        Assert.Equal(1, s.owner.windowsOpen);

        // Escape must close a window just as gamepad button 1 does, so the second close goes
        // through the other key.
        s.world.Press(KeyCode.Escape);
        Assert.Equal(new[] { false, false, false }, s.Shown());
        Assert.Same(s.B(1), EventSystem.selected);
        Assert.Equal(0, s.owner.windowsOpen);
        Assert.Empty(s.owner.activeWindow);
        Assert.Empty(s.owner.buttonToBack);
        Assert.Equal(new[] { "open", "open", "close", "close" }, s.sounds.played);
        Assert.Equal(0, s.owner.backActions);
    }

    [Fact]
    public void Three_windows_close_newest_first()
    {
        using var s = new WindowScene(WindowStack.Shop);
        for (int i = 1; i <= 3; i++) { s.Open(i); s.world.Step(); }
        var selections = new List<SceneObject?>();
        for (int i = 0; i < 3; i++)
        {
            s.Cancel();
            // Recorded after each cancel, because the next one overwrites the selection.
            selections.Add(EventSystem.selected);
        }
        Assert.Equal(new[] { s.B(3), s.B(2), s.B(1) }, selections);
        Assert.Equal(new[] { false, false, false }, s.Shown());
    }

    // What differs between the four owners: background, emptying of stale lists, and what
    // cancel does with no window open, without and during a button capture.
    [Theory]
    [InlineData("MainMenu", true, true, 1, 0)]
    [InlineData("LevelSelect", true, true, 1, 1)]
    [InlineData("Shop", true, true, 1, 1)]
    [InlineData("Run", false, false, 0, 0)]
    public void Owners_differ_as_configured(string ownerName, bool background, bool emptiesLists, int backActions, int backActionsWhileChanging)
    {
        using var s = new WindowScene(Preset(ownerName));
        s.Open(1);
        s.world.Step();
        // Run leaves the background hidden even with a window open; the other three show it.
        Assert.Equal(background, s.background.active);
        s.Cancel();
        Assert.False(s.background.active);
        Assert.Equal(0, s.owner.backActions);

        // A window closed behind the stack's back leaves stale entries.
        s.owner.activeWindow.Add(s.W(2));
        // Filled directly, without OpenWindow, so windowsOpen stays 0 while both lists hold one
        // entry. That mismatch is what the next step either empties or, for Run, leaves alone.
        s.owner.buttonToBack.Add(s.B(2));
        s.world.Step();
        Assert.Equal(emptiesLists ? 0 : 1, s.owner.activeWindow.Count);
        Assert.Equal(emptiesLists ? 0 : 1, s.owner.buttonToBack.Count);

        // Run still holds its stale window here. Clearing the list makes the next cancel meet no
        // window under every preset.
        s.owner.activeWindow.Clear();
        s.Cancel();
        Assert.Equal(backActions, s.owner.backActions);

        Input_Manager.instance.isChanging = true;
        s.Cancel();
        // The count carries on from the cancel before: LevelSelect expects 1 + 1 = 2, MainMenu 1 +
        // 0 = 1 and Run 0 + 0 = 0.
        Assert.Equal(backActions + backActionsWhileChanging, s.owner.backActions);
    }

    [Theory]
    [MemberData(nameof(Owners))]
    public void A_button_capture_keeps_cancel_from_closing_windows(string ownerName)
    {
        using var s = new WindowScene(Preset(ownerName));
        s.Open(1);
        s.world.Step();
        // While this flag is set, a cancel press belongs to the button mapping, so neither key may
        // reach the window stack.
        Input_Manager.instance.isChanging = true;
        s.Cancel();
        s.world.Press(KeyCode.Escape);
        Assert.True(s.W(1).active);
        Assert.Equal(1, s.owner.windowsOpen);

        Input_Manager.instance.isChanging = false;
        // The same press closes the window once the flag is down, which shows that the flag alone
        // held it back.
        s.Cancel();
        Assert.False(s.W(1).active);
    }

    [Fact]
    public void Main_menu_stack_is_inert_until_the_disclaimer_is_accepted()
    {
        using var s = new WindowScene(WindowStack.MainMenu, disclaimerAccepted: false);
        // Calls OpenWindow without AddButton, so the widget list stays empty and the later count
        // of one covers just the button added by hand.
        s.owner.OpenWindow(s.W(1));
        s.world.Step();
        Assert.Equal(0, s.owner.windowsOpen);
        Assert.Empty(s.owner.activeWindow);
        Assert.False(s.W(1).active);

        // Cancel neither asks for the exit question nor touches anything.
        s.Cancel();
        Assert.Equal(0, s.owner.backActions);

        // Shown by hand, since opening does nothing in this state. Closing still hides the window,
        // but it takes no widget, moves no cursor, plays no sound and leaves the count at 0.
        s.W(2).SetActive(true);
        s.owner.buttonToBack.Add(s.B(3));
        s.owner.closeWindow(s.W(2));
        Assert.False(s.W(2).active);
        Assert.Equal(0, s.owner.windowsOpen);
        Assert.Single(s.owner.buttonToBack);
        Assert.Null(EventSystem.selected);
        Assert.Empty(s.sounds.played);
    }

    [Fact]
    public void Main_menu_cancel_with_no_window_asks_the_owner_for_its_exit_question()
    {
        using var s = new WindowScene(WindowStack.MainMenu);
        s.Cancel();
        Assert.Equal(1, s.owner.backActions);
    }

    // The back action runs inside the window step, before its top-only pass, so the exit question
    // a cancel opens is on screen in that very frame; the cancel that closes it opens nothing.
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("LevelSelect")]
    [InlineData("Shop")]
    public void A_window_opened_by_the_back_action_shows_in_the_frame_of_the_cancel(string ownerName)
    {
        using var s = new WindowScene(Preset(ownerName));
        s.owner.exitWindow = s.W(3);
        s.owner.exitButton = s.B(3);
        // Held for exactly one step instead of using Cancel, so the check that follows sees the
        // very frame in which the press arrives.
        s.world.input.Hold(KeyCode.JoystickButton1);
        s.world.Step();
        Assert.Equal(new[] { false, false, true }, s.Shown());
        // The first number counts calls to the back action, the second the frames whose step
        // returned true; both must be 1 for the same press.
        Assert.Equal((1, 1), (s.owner.backActions, s.owner.reportedBackActions));
        s.world.input.Release(KeyCode.JoystickButton1);
        s.world.Step();

        // A cancel either closes a window or runs the back action. This one finds window 3 open,
        // so both counters stay at 1.
        s.Cancel();
        Assert.Equal(new[] { false, false, false }, s.Shown());
        Assert.Same(s.B(3), EventSystem.selected);
        Assert.Equal(0, s.owner.windowsOpen);
        Assert.Equal((1, 1), (s.owner.backActions, s.owner.reportedBackActions));
    }

    [Fact]
    public void A_window_opened_twice_needs_two_closes()
    {
        using var s = new WindowScene(WindowStack.Shop);
        s.Open(1);
        // The stack does not merge duplicates: the list becomes [1, 1] and the count 2.
        s.Open(1);
        s.world.Step();
        Assert.Equal(2, s.owner.windowsOpen);
        Assert.Equal(2, s.owner.activeWindow.Count);

        // No world step follows, so the pass that shows the top window has to run within the close
        // itself.
        s.owner.CloseActual();
        // Hidden by the close, shown again by the top-only pass over the remaining entry.
        Assert.True(s.W(1).active);
        Assert.Equal(1, s.owner.windowsOpen);

        s.owner.CloseActual();
        Assert.False(s.W(1).active);
        Assert.Equal(0, s.owner.windowsOpen);
    }

    [Fact]
    public void Closing_a_window_below_the_top_leaves_the_top_shown_and_still_reselects()
    {
        using var s = new WindowScene(WindowStack.Shop);
        s.Open(1);
        s.Open(2);
        s.world.Step();
        // The window is removed by identity but the widget by position. Windows [1, 2] become [2],
        // while widgets [1, 2] lose their newest, so button 2 is selected although it opened the
        // window that stays.
        s.owner.closeWindow(s.W(1));
        Assert.Equal(new[] { false, true, false }, s.Shown());
        Assert.Equal(new[] { s.W(2) }, s.owner.activeWindow);
        Assert.Same(s.B(2), EventSystem.selected);
        Assert.Equal(new[] { s.B(1) }, s.owner.buttonToBack);
    }

    [Fact]
    public void Closing_without_a_widget_to_return_to_keeps_the_selection_and_plays_nothing()
    {
        using var s = new WindowScene(WindowStack.Shop);
        s.owner.OpenWindow(s.W(1));
        s.owner.OpenWindow(s.W(2));
        s.world.Step();
        // Gives the selection a known value that the close must not change; no widget was pushed,
        // so there is nothing to return to.
        EventSystem.SetSelected(s.B(3));
        // Drops anything logged while opening, so the final check judges the close alone.
        s.sounds.played.Clear();

        s.owner.CloseActual();
        Assert.Equal(new[] { true, false, false }, s.Shown());
        Assert.Equal(1, s.owner.windowsOpen);
        Assert.Same(s.B(3), EventSystem.selected);
        Assert.Empty(s.sounds.played);
    }

    [Fact]
    public void Closing_with_nothing_open_changes_nothing_but_a_stray_window_is_still_hidden_and_uncounted()
    {
        using var s = new WindowScene(WindowStack.Run);
        // Closing with empty lists must not take the count below zero.
        s.owner.CloseActual();
        s.Cancel();
        Assert.Equal(0, s.owner.windowsOpen);
        Assert.Empty(s.sounds.played);

        s.W(3).SetActive(true);
        // This window is in no list, so the close hides it but has nothing to subtract; the count
        // stays at 0.
        s.owner.closeWindow(s.W(3));
        Assert.False(s.W(3).active);
        Assert.Equal(0, s.owner.windowsOpen);
    }

    [Theory]
    [InlineData("main menu")]
    [InlineData("level select")]
    [InlineData("shop")]
    public void Closing_a_window_that_was_never_opened_leaves_the_back_action_working(string preset)
    {
        var stack = preset switch { "main menu" => WindowStack.MainMenu, "level select" => WindowStack.LevelSelect, _ => WindowStack.Shop };
        using var s = new WindowScene(stack);
        // If each of these closes subtracted one, the count would stand at -2 and no longer agree
        // with the empty list when cancel comes.
        s.owner.closeWindow(s.W(1));
        s.owner.closeWindow(s.W(2));
        Assert.Equal(0, s.owner.windowsOpen);
        s.Cancel();
        Assert.Equal(1, s.owner.backActions);
    }

    // Only the main menu's copy knows the two mode windows; every copy knows the fixed-target one.
    [Theory]
    [InlineData("MainMenu", true)]
    [InlineData("LevelSelect", false)]
    [InlineData("Shop", false)]
    [InlineData("Run", false)]
    public void Opening_tells_the_window_cursor_component_the_owner_knows(string ownerName, bool knowsModeWindows)
    {
        using var s = new WindowScene(Preset(ownerName));
        var fixedTarget = s.W(1).Add(new SelectGamepadCursor());
        var mode = s.W(2).Add(new HelperInputs());
        var sensitivity = s.W(3).Add(new SeeControlHelper());
        for (int i = 1; i <= 3; i++) s.owner.OpenWindow(s.W(i));
        // No frame has run since the windows were opened, so these flags were raised by OpenWindow
        // itself.
        Assert.True(fixedTarget.change);
        Assert.Equal(knowsModeWindows, mode.change);
        Assert.Equal(knowsModeWindows, sensitivity.change);
    }

    [Fact]
    public void A_window_with_a_fixed_cursor_target_takes_the_cursor_once_it_is_shown()
    {
        // Filled in by the callback during the scene's construction, so it is set before the test
        // body uses it.
        SceneObject target = null!;
        using var s = new WindowScene(WindowStack.Run, extra: scene =>
        {
            target = new SceneObject("Target");
            target.Add(new UiRect());
            target.Add(new Button());
            target.transform.SetParent(scene.W(1).transform, false);
            scene.W(1).Add(new SelectGamepadCursor { selectButton = target });
        });
        s.Open(1);
        // Gives the window a frame to appear and the cursor component a further one to act.
        s.world.Step(2);
        Assert.True(s.W(1).active);
        // Button 1 was pushed as the widget to return to, but that matters on closing; on opening,
        // the window's own target gets the cursor.
        Assert.Same(target, EventSystem.selected);
        // Opening raises this flag and taking the cursor lowers it, so one opening moves the
        // cursor once and later frames leave the player's selection alone.
        Assert.False(s.W(1).GetComponent<SelectGamepadCursor>()!.change);
    }
}
