/*
 * Drives the more-games window through key presses, its scroll bar and the addresses it opens.
 * Open boots a world with the window, a sentinel button and an input manager, shows the window and
 * lets it settle; tests then press keys and read the cursor, links, scroll value or status line.
 * The constructor points the process-wide Browser.Opener at a delegate that records each address
 * in a list and answers with the browserAnswers flag. The empty-list test boots a smaller world of
 * its own, and the scroll-target theory needs no world.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Interface;

public sealed class MoreGamesTests : IDisposable
{
    readonly TestWorld w = new();
    readonly List<Uri> opened = new();
    MoreGamesWindow.Parts parts = null!;
    Button sentinel = null!;

    /// <summary>
    /// The opener delegate reads this field at each call, so a test can turn the browser from
    /// working to failing and back between two key presses.
    /// </summary>
    bool browserAnswers = true;

    public MoreGamesTests() => Browser.Opener = uri => { opened.Add(uri); return browserAnswers; };

    public void Dispose() => w.Dispose();

    static List<MoreGamesList.Entry> Entries(int n) =>
        Enumerable.Range(0, n).Select(i => new MoreGamesList.Entry("Game " + i, $"https://games.example/{i}")).ToList();

    /// <summary>The window over a canvas with one more button, which the template's down link points at.</summary>
    void Open(List<MoreGamesList.Entry> entries)
    {
        // The close callback reads the parts field only when it is invoked, by which time Build
        // has returned and the field is set. The template's down link is set here, before the
        // window is first shown, so tests can check that the last entry kept it.
        w.Boot("Menu", () =>
        {
            var canvas = UiKit.CanvasRoot("Canvas", 0);
            sentinel = UiKit.MakeButton("Sentinel", canvas, "X", color: UiKit.Accent, anchor: UiKit.Bottom, position: new(0f, 40f), size: new(100f, 40f), onClick: () => { });
            parts = MoreGamesWindow.Build(canvas, () => parts.window.SetActive(false), entries);
            var nav = parts.template.GetComponent<Button>()!.navigation;
            nav.selectOnDown = sentinel;
            parts.template.GetComponent<Button>()!.navigation = nav;
            World.Spawn(canvas);
            var mapping = new SceneObject("InputManager");
            mapping.Add(new Input_Manager().WithDefaultMapping());
            World.Spawn(mapping);
            World.Spawn(GameKit.Cursor(sentinel.sceneObject));
        });
        parts.window.SetActive(true);
        // Keys pressed right after a screen appears may be ignored, so the window gets its frames
        // and the settling time before a test presses anything.
        w.Step(2);
        w.Settle();
    }

    /// <summary>
    /// Pool order is entry order, so index i is the button made from the i-th entry. Valid once the
    /// window has been shown by Open.
    /// </summary>
    SceneObject Entry(int i) => parts.list.buttonPool[i].sceneObject;

    [Fact]
    public void Three_entries_chain_down_from_the_exit_and_back_up_and_the_last_keeps_the_template_link()
    {
        Open(Entries(3));
        var pool = parts.list.buttonPool;
        Assert.Equal(3, pool.Count);
        Assert.Same(pool[0], parts.back.navigation.selectOnDown);
        Assert.Same(Entry(0), EventSystem.selected);

        // Each press must move exactly one entry; the cursor is compared after every press, so a
        // skipped or doubled move fails at the step where it happens.
        foreach (int i in new[] { 1, 2 }) { w.Press(KeyCode.DownArrow); Assert.Same(Entry(i), EventSystem.selected); }
        Assert.Same(sentinel, pool[2].navigation.selectOnDown);
        foreach (int i in new[] { 1, 0 }) { w.Press(KeyCode.UpArrow); Assert.Same(Entry(i), EventSystem.selected); }
        w.Press(KeyCode.UpArrow);
        Assert.Same(parts.back.sceneObject, EventSystem.selected);
        // Each clone carries its own title and picture.
        Assert.Equal("Game 1", pool[1].sceneObject.transform.Find("Title")!.sceneObject.GetComponent<Text>()!.text);
        // Same, not Equal: asking twice for the card of one title has to give the same sprite
        // object.
        Assert.Same(Quillora.Game.Content.Textures.TitleCard("Game 1"), pool[1].GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void The_scroll_bar_follows_the_cursor_to_its_target_only_while_the_stick_moves()
    {
        Open(Entries(5));
        for (int i = 0; i < 3; i++) w.Press(KeyCode.DownArrow);
        Assert.Same(Entry(3), EventSystem.selected);
        // Taken after the presses alone. Entry 3 of 5 has the target 1 - 3/4 = 0.25, and the check
        // below that this value was above 0.3 proves that the held direction, not the presses,
        // brought the bar to its target.
        float before = parts.scrollbar.value;

        w.input.Hold(KeyCode.RightArrow); // a raw axis reads, and right leads nowhere from an entry
        w.Step(120);
        w.input.Release(KeyCode.RightArrow);
        Assert.Same(Entry(3), EventSystem.selected);
        Assert.Equal(0.25f, parts.scrollbar.value, 2);
        Assert.True(before > 0.3f);

        // The cursor is still on entry 3, whose target is 0.25. With no direction held the bar
        // must stay at 0.6 and not be pulled back.
        parts.scrollbar.value = 0.6f;
        w.Step(30);
        Assert.Equal(0.6f, parts.scrollbar.value, 5);
    }

    [Fact]
    public void Showing_the_list_again_scrolls_it_to_the_top_with_the_cursor_on_the_first_entry()
    {
        Open(Entries(5));
        // Leaves the list as far from its opening state as it gets, with the cursor on the last
        // entry and the bar at the bottom, so the reset can't pass by chance.
        for (int i = 0; i < 4; i++) w.Press(KeyCode.DownArrow);
        parts.scrollbar.value = 0f;
        parts.window.SetActive(false);
        w.Step(1);

        parts.window.SetActive(true);
        w.Step(1);
        // One frame after showing, the cursor is already on the first entry while the open flag is
        // still set; by 90 frames later the flag has dropped and the bar stands at exactly 1.
        Assert.True(parts.list.open);
        Assert.Same(Entry(0), EventSystem.selected);
        w.Step(90);
        Assert.False(parts.list.open);
        Assert.Equal(1f, parts.scrollbar.value);
        Assert.Same(Entry(0), EventSystem.selected);
    }

    [Fact]
    public void A_single_entry_keeps_the_template_down_link_and_stays_scrolled_to_the_top()
    {
        Open(Entries(1));
        // The only entry is first and last at once, so it takes its up link from the first role
        // and its down link from the last.
        var only = parts.list.buttonPool.Single();
        Assert.Same(parts.back, only.navigation.selectOnUp);
        Assert.Same(sentinel, only.navigation.selectOnDown);
        // A held direction makes the bar seek its target. Dividing the index by the count minus
        // one would be 0/0 here, so the value must come out as 1, not NaN.
        w.input.Hold(KeyCode.RightArrow);
        w.Step(30);
        Assert.Equal(1f, parts.scrollbar.value);
        Assert.False(float.IsNaN(parts.scrollbar.value));
    }

    [Fact]
    public void An_empty_list_makes_no_buttons_links_nothing_and_selects_nothing_itself()
    {
        w.Boot("Menu", () =>
        {
            var canvas = UiKit.CanvasRoot("Canvas", 0);
            parts = MoreGamesWindow.Build(canvas, () => { }, new List<MoreGamesList.Entry>());
            World.Spawn(canvas);
        });
        // Cleared before the window is shown, so a null selection afterwards means the window
        // chose nothing itself.
        EventSystem.SetSelected(null);
        parts.window.SetActive(true);
        w.Step(2);
        Assert.Empty(parts.list.buttonPool);
        Assert.Null(parts.back.navigation.selectOnDown);
        Assert.Null(EventSystem.selected);
    }

    /// <summary>
    /// The rows follow 1 - i / (n - 1): the fourth of five gives 1 - 3/4 = 0.25. A single entry
    /// would divide by zero, and 1 is expected for it.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1f)]
    [InlineData(3, 5, 0.25f)]
    [InlineData(4, 5, 0f)]
    [InlineData(0, 1, 1f)]
    public void The_scroll_target_runs_from_one_for_the_first_entry_to_zero_for_the_last(int i, int n, float target)
    {
        Assert.Equal(target, CreateMoreGamesElements.TargetFor(i, n));
    }

    [Fact]
    public void An_entry_opens_its_own_address_after_its_delay_and_anything_but_a_web_address_is_refused()
    {
        var entries = Entries(3);
        entries[2] = new MoreGamesList.Entry("Local", "file:///etc/passwd");
        Open(entries);
        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.Return);
        // The press alone opens nothing; the address arrives only within the 20 frames that
        // follow.
        Assert.Empty(opened);
        w.Step(20);
        Assert.Equal(new[] { new Uri("https://games.example/1") }, opened);

        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.Return);
        w.Step(20);
        // The count stays at one because the file address never reaches the opener; the refusal
        // shows only as a log line that names the address.
        Assert.Single(opened);
        Assert.Contains(Log.Recent, l => l.Contains("refused", StringComparison.Ordinal) && l.Contains("file:///etc/passwd"));
    }

    /// <summary>
    /// Allows half a unit on each edge for rounding: against a view starting at 10, a card at 9.6
    /// passes and one at 9.4 fails.
    /// </summary>
    static bool Inside(UiRect inner, UiRect outer)
    {
        var a = inner.screenRect;
        var b = outer.screenRect;
        return a.x >= b.x - 0.5f && a.y >= b.y - 0.5f && a.xMax <= b.xMax + 0.5f && a.yMax <= b.yMax + 0.5f;
    }

    /// <summary>
    /// A one-frame tap and a twelve-frame hold must both move the cursor by a single card, since
    /// eight holds have to end exactly at the far end of nine cards.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.DownArrow, 1)]
    [InlineData(KeyCode.DownArrow, 12)]
    [InlineData(KeyCode.UpArrow, 12)]
    public void Every_card_the_cursor_reaches_lies_wholly_in_the_view(KeyCode key, int framesEach)
    {
        int n = 9;
        UiKit.UseSelectionLook();
        Open(Entries(n));
        var view = parts.window.transform.Find("Panel/List")!.sceneObject.GetComponent<UiRect>()!;
        if (key == KeyCode.UpArrow)
        {
            // Start from the last card.
            for (int i = 0; i < n - 1; i++) w.Press(KeyCode.DownArrow);
            w.Step(30);
        }
        for (int step = 0; step < n - 1; step++)
        {
            w.input.Hold(key);
            w.Step(framesEach);
            w.input.Release(key);
            // The frames with the key up separate this hold from the next and give the scrolling
            // time to follow before the rectangles are measured.
            w.Step(2);
            var selected = EventSystem.selected!;
            UiLayout.Compute();
            Assert.True(Inside(selected.GetComponent<UiRect>()!, view), $"{selected.name} at {selected.GetComponent<UiRect>()!.screenRect} is cut by the view {view.screenRect}");
            // Drawn lifted as the selected look draws it, it is still whole.
            Assert.True(UiLayout.SelectedWhollyVisible, $"{selected.name} lifted is cut by the view {view.screenRect}");
        }
        Assert.Same(key == KeyCode.DownArrow ? Entry(n - 1) : Entry(0), EventSystem.selected);
    }

    [Fact]
    public void An_entry_that_cannot_be_opened_says_so_on_screen_and_the_window_shown_again_starts_clean()
    {
        Open(Entries(3));
        Assert.Equal("", parts.status.text);
        // The delegate still records the address but now answers false, and that answer is what
        // turns the status line into the failure text.
        browserAnswers = false;
        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.Return);
        w.Step(20);
        Assert.Equal(MoreGamesWindow.CouldNotOpen + "https://games.example/1", parts.status.text);
        Assert.True(parts.status.sceneObject.activeInHierarchy);

        browserAnswers = true;
        w.Press(KeyCode.DownArrow);
        w.Press(KeyCode.Return);
        w.Step(20);
        Assert.Equal(MoreGamesWindow.Opened + "https://games.example/2", parts.status.text);

        // A refused address says so too.
        Browser.Opener = null;
        // With neither an opener nor a system backend set, the address has no way to open, even
        // though it is a web address.
        SystemOpener.backend = null;
        w.Press(KeyCode.UpArrow);
        w.Press(KeyCode.Return);
        w.Step(20);
        Assert.StartsWith(MoreGamesWindow.CouldNotOpen, parts.status.text);

        parts.window.SetActive(false);
        w.Step(1);
        parts.window.SetActive(true);
        w.Step(1);
        Assert.Equal("", parts.status.text);
    }
}
