
/*
 * Checks the level select: which levels are open, where the cursor starts, how the view scrolls
 * after it, and where the buttons lead. Select prepares the stored progress, opens the screen and
 * returns the world with the built screen; SelectWithLockedWindowOpen goes on to click a locked
 * level. The tests then step frames, since the cursor is held at first and the view glides to its
 * target over time. Levels are indexed from 0 and stand in rows of five, so index 12 is level 13
 * in the third row. A scrollbar value of 1 is the top and 0 the bottom.
 */
namespace Quillora.Game.Tests.Progression;

public class LevelSelectTests
{
    /// <summary>The level select with level 8, still locked, chosen and its window open.</summary>
    static (ProgressionWorld w, LevelSelectScene.Screen s, Button locked) SelectWithLockedWindowOpen()
    {
        var (w, s) = Select();
        // Twelve frames outlast the ten in which the screen holds the cursor on its starting
        // level; before that, another selection would not stay.
        w.Step(12);
        var locked = s.manager.ButtonOf(7);
        // Selected before the click, so that closing the window has this button to return the
        // cursor to.
        locked.Select();
        locked.onClick.Invoke();
        w.Step(2);
        Assert.True(s.lockedWindow.active);
        return (w, s, locked);
    }

    /// <summary>
    /// Marks the first levels as won, so passed = 12 sets indexes 0 to 11, then runs the extra
    /// store action, which can add to or override them. The caller must dispose of the returned
    /// world.
    /// </summary>
    static (ProgressionWorld w, LevelSelectScene.Screen s) Select(int passed = 0, Action? store = null)
    {
        var w = new ProgressionWorld(() =>
        {
            for (int i = 0; i < passed; i++) Prefs.SetInt(SaveKeys.LevelPassed(i), 1);
            store?.Invoke();
        });
        LevelSelectScene.Screen? screen = null;
        // The builder hands out its screen through the captured variable, which is null until Open
        // has loaded the scene.
        Scenes.Register(LevelSelectScene.Name, () => screen = LevelSelectScene.Build());
        w.Open(LevelSelectScene.Name);
        return (w, screen!);
    }

    static int Unlocked(LevelManager m) => m.levels.Count(l => l.isUnlocked);

    /// <summary>
    /// One more level is open than was won, up to all 50: 12 won opens 13 and puts the cursor on
    /// index 12, while 50 won stays at 50 with the cursor on index 49.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(12, 13, 12)]
    [InlineData(50, 50, 49)]
    public void Won_levels_open_the_next_and_the_cursor_starts_on_the_furthest_open_one(int passed, int open, int cursor)
    {
        var (w, s) = Select(passed);
        using var _ = w;
        w.Step(12);
        var m = s.manager;
        Assert.Equal(50, m.levels.Count);
        Assert.Equal(open, Unlocked(m));
        Assert.Equal(cursor, m.startCursor);
        Assert.Equal(m.ButtonOf(cursor).sceneObject, EventSystem.selected);
        // Locks are shown from index "open" onwards and on none before it.
        for (int i = 0; i < 50; i++) Assert.Equal(i >= open, m.levels[i].Lock.active);
    }

    [Fact]
    public void Level_13_of_a_twelve_won_store_scrolls_toward_seven_ninths_and_a_fresh_one_stays_at_the_top()
    {
        var (w, s) = Select(12);
        using var _ = w;
        w.Step(12);
        // 50 levels make ten rows with nine steps between them. Index 12 is in row 2 counted from
        // 0, so the target is 1 - 2/9 = 7/9.
        Assert.Equal(7f / 9f, s.manager.ScrollTarget(12), 5);
        // After twelve frames the bar has left the top but may still be gliding, so any value from
        // the target up to 0.9 will do.
        Assert.InRange(s.scrollbar.value, 7f / 9f, 0.9f);
        Assert.Equal(1f, s.manager.ScrollTarget(0));
        Assert.Equal(0f, s.manager.ScrollTarget(49));
    }

    /// <summary>
    /// A stored record above three, such as 5, lights three stars; 0 lights none.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_record_shows_its_stars_up_to_three_lighting_top_first(int stored, int lit)
    {
        var (w, s) = Select(store: () => Prefs.SetInt(SaveKeys.LevelStars(0), stored));
        using var _ = w;
        w.Step(2);
        var level = s.manager.levels[0];
        // The empty stars stay visible in all cases, and the filled ones are switched on
        // separately.
        Assert.All(level.emptyStars, e => Assert.True(e!.active));
        // Lit in the order they are drawn top to bottom, whatever their order in the holder.
        var filled = level.filledStarsHolder.transform;
        for (int i = 0; i < 3; i++) Assert.Equal(i < lit, filled.Find("Star" + i)!.sceneObject.active);
    }

    [Fact]
    public void The_cursor_is_held_on_its_level_for_ten_frames_and_free_after()
    {
        var (w, s) = Select(3);
        using var _ = w;
        // Here the level select holds the cursor, not the settling of a new screen.
        EventSystem.settleSeconds = 0f;
        var m = s.manager;
        var start = m.ButtonOf(3).sceneObject;
        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.RightArrow);
        Assert.Equal(start, EventSystem.selected);
        w.Step(8);
        Assert.False(m.open);
        w.Press(KeyCode.DownArrow);
        // Down moves by a row of five, from index 3 to 8, so this press was taken and the two
        // earlier ones left no trace.
        Assert.Equal(m.ButtonOf(8).sceneObject, EventSystem.selected);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ten_down_presses_leave_the_selected_level_wholly_in_the_view_however_short_they_are(bool allInOneFrame)
    {
        var (w, s) = Select(50);
        using var _ = w;
        UiKit.UseSelectionLook();
        // From level 1 at the top.
        w.Step(12);
        // Starts at index 1 in the top row. Nine presses reach 1 + 9 * 5 = 46 in the last row, and
        // the tenth has nowhere to go.
        UiSelection.Select(s.manager.ButtonOf(1).sceneObject, false);
        // All 50 levels are won, so the view opened at the bottom and needs time to glide up to
        // the new selection.
        w.Step(40);
        Assert.True(UiLayout.SelectedWhollyVisible);
        // Either ten taps fall in one frame or they come two frames apart; the view must catch up
        // in both cases.
        if (allInOneFrame) w.world.input.Tap(KeyCode.DownArrow, 10);
        else for (int i = 0; i < 10; i++) { w.world.input.Tap(KeyCode.DownArrow); w.Step(2); }
        w.Step(20);
        Assert.Equal(s.manager.ButtonOf(46).sceneObject, EventSystem.selected);
        // Long after the last press: the view went on following with no key held.
        w.Step(60);
        Assert.True(UiLayout.SelectedWhollyVisible);
        Assert.InRange(s.scrollbar.value, 0f, 0.1f);
    }

    [Fact]
    public void Once_the_selected_level_is_in_sight_the_wheel_moves_the_view_freely_and_the_cursor_to_the_level_under_the_pointer()
    {
        var (w, s) = Select(50);
        using var _ = w;
        w.Step(12);
        w.Step(60);
        Assert.True(UiLayout.SelectedWhollyVisible);
        float before = s.scrollbar.value;
        w.world.input.state.pointer = new System.Numerics.Vector2(640, 400);
        w.world.input.state.pointerInside = true;
        w.Step();
        // Selects the last level again after the pointer has been placed, so the wheel starts from
        // the bottom whatever that step selected.
        EventSystem.SetSelected(s.manager.ButtonOf(49).sceneObject);
        w.Step(60);
        Assert.True(UiLayout.SelectedWhollyVisible);
        for (int i = 0; i < 6; i++) { w.world.input.state.scrollWheel = 3f; w.Step(); }
        w.world.input.state.scrollWheel = 0f;
        w.Step(30);
        // The view is where the wheel put it, and the cursor is on the level under the pointer, in sight.
        Assert.True(s.scrollbar.value > 0.5f, $"bar at {s.scrollbar.value}, was {before}");
        // Computes the layout first so that the rectangles match the current scroll position.
        // Gives null when the pointer is between buttons, and SingleOrDefault throws if two of
        // them overlap there.
        Button? Under()
        {
            UiLayout.Compute();
            return s.manager.levels.Select(l => s.manager.ButtonOf(l.index)).SingleOrDefault(b => b.GetComponent<UiRect>()!.screenRect.Contains(w.world.input.state.pointer));
        }
        // Should the pointer have come to rest between two rows, a notch more puts a level under it.
        for (int i = 0; i < 4 && Under() == null; i++) { w.world.input.state.scrollWheel = -1f; w.Step(); w.world.input.state.scrollWheel = 0f; w.Step(30); }
        Assert.Same(Under()!.sceneObject, EventSystem.selected);
        Assert.True(UiLayout.SelectedWhollyVisible);
    }

    [Fact]
    public void The_wheel_over_the_locked_window_leaves_the_grid_behind_it_still()
    {
        var (w, s, locked) = SelectWithLockedWindowOpen();
        using var _ = w;
        w.world.input.state.pointer = new System.Numerics.Vector2(640, 360);
        w.world.input.state.pointerInside = true;
        w.Step();
        float before = s.scrollbar.value;
        // A fresh store leaves the view at the top, so these downward notches would have room to
        // move the grid if they reached it.
        for (int i = 0; i < 6; i++) { w.world.input.state.scrollWheel = -3f; w.Step(); }
        w.world.input.state.scrollWheel = 0f;
        w.Step(30);
        Assert.Equal(before, s.scrollbar.value, 3);
        Assert.Same(s.lockedOk.sceneObject, EventSystem.selected);

        // Closed, the same wheel moves it.
        w.Press(KeyCode.Escape);
        // The counter-check: the same six notches do scroll now, so it was the open window that
        // kept the grid still.
        for (int i = 0; i < 6; i++) { w.world.input.state.scrollWheel = -3f; w.Step(); }
        w.world.input.state.scrollWheel = 0f;
        w.Step(30);
        Assert.True(s.scrollbar.value < before - 0.1f, $"bar at {s.scrollbar.value}, was {before}");
    }

    [Fact]
    public void A_locked_level_opens_its_window_and_cancel_brings_the_cursor_back_to_it()
    {
        var (w, s, locked) = SelectWithLockedWindowOpen();
        using var _ = w;
        Assert.Equal(s.lockedOk.sceneObject, EventSystem.selected);
        // Clicking a locked level must not choose it: index 7 is not written to the state.
        Assert.Equal(0, w.State.dificult);

        w.Press(KeyCode.Escape);
        Assert.False(s.lockedWindow.active);
        Assert.Equal(locked.sceneObject, EventSystem.selected);
        Assert.Equal(LevelSelectScene.Name, Scenes.activeName);
    }

    [Fact]
    public void An_open_level_sets_its_index_then_fades_to_the_run_and_back_fades_to_the_shop()
    {
        var (w, s) = Select(6);
        using var _ = w;
        w.Step(12);
        s.manager.ButtonOf(6).onClick.Invoke();
        // The index is set at the click, before the fade, so the run finds it when its scene is
        // built.
        Assert.Equal(6, w.State.dificult);
        Assert.Equal(LevelSelectScene.Name, Scenes.activeName);
        w.Step(ProgressionWorld.FadeFrames);
        Assert.Equal("Level1", Scenes.activeName);

        var (w2, _) = Select();
        // Declared after the first world and therefore disposed before it, since using
        // declarations end in reverse order.
        using var __ = w2;
        w2.Step(12);
        w2.Press(KeyCode.Escape);
        w2.Step(ProgressionWorld.FadeFrames);
        Assert.Equal(ShopScene.Name, Scenes.activeName);
    }

    [Fact]
    public void The_grid_is_linked_row_by_row_and_down_from_the_exit_leads_to_level_5()
    {
        var (w, s) = Select();
        using var _ = w;
        w.Step(12);
        var m = s.manager;
        // The grid does not wrap. Index 4 ends its row and has no right neighbour, 5 starts one
        // and has no left, 2 has nothing above and 47 nothing below, while 7 leads down to 12.
        Assert.Same(m.ButtonOf(4), s.exit.navigation.selectOnDown);
        Assert.Null(m.ButtonOf(2).navigation.selectOnUp);
        Assert.Same(m.ButtonOf(12), m.ButtonOf(7).navigation.selectOnDown);
        Assert.Null(m.ButtonOf(4).navigation.selectOnRight);
        Assert.Null(m.ButtonOf(5).navigation.selectOnLeft);
        Assert.Null(m.ButtonOf(47).navigation.selectOnDown);

        s.exit.Select();
        // A newly selected button needs the input to settle before the press below is accepted.
        w.world.Settle();
        w.Press(KeyCode.DownArrow);
        Assert.Equal(m.ButtonOf(4).sceneObject, EventSystem.selected);
    }

    [Fact]
    public void A_single_row_scrolls_to_the_top_rather_than_dividing_by_nothing()
    {
        var w = new ProgressionWorld();
        using var _ = w;
        // The count and the list are cut to five together, before the screen is opened and builds
        // its buttons from them.
        w.State.amountOfLevels = 5;
        w.State.levels.RemoveRange(5, w.State.levels.Count - 5);
        LevelSelectScene.Screen? s = null;
        Scenes.Register(LevelSelectScene.Name, () => s = LevelSelectScene.Build());
        w.Open(LevelSelectScene.Name);
        w.Step(12);
        Assert.Equal(5, s!.manager.levels.Count);
        // With one row there are zero steps between rows, and 0/0 would give NaN as the scroll
        // position. The target must be 1, the top, instead.
        Assert.Equal(1f, s.manager.ScrollTarget(4));
        Assert.Equal(1f, s.scrollbar.value);
    }
}
