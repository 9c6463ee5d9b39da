using Quillora.Game.Tests.Harness;
using Quillora.Game.Tests.State;

namespace Quillora.Game.Tests.Records;

public sealed class RecordsScreenTests : IDisposable
{
    readonly TestWorld world = new();
    readonly TempStore store = new();
    readonly List<string> loaded = new();
    RecordsScene.Screen screen = null!;

    public void Dispose()
    {
        store.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The records are filled after Load and before the screen is built: they exist only in memory,
    /// so a later Load would drop them, and Build needs them in place.
    /// </summary>
    void Open(Action<RunRecords> fill)
    {
        store.Open();
        RecordsFile.Load();
        fill(RecordsFile.Current);
        // Notes the load instead of building the menu, so a test can count how often it was asked
        // for.
        Scenes.Register(SceneNames.KelMenu, () => loaded.Add(SceneNames.KelMenu));
        world.Boot(RecordsScene.Name, () =>
        {
            var o = new SceneObject("Process");
            o.Add(new Input_Manager().WithDefaultMapping());
            World.Spawn(o);
            screen = RecordsScene.Build();
        });
        world.Step(2);
        world.Settle();
    }

    /// <summary>
    /// Gives 3 stages of 50 levels, so 150 cards. Six runs each are one more than a level keeps;
    /// the won run scores lowest, 1000, and so falls out of the five best.
    /// </summary>
    static void Full(RunRecords r)
    {
        for (int stage = 0; stage < 3; stage++)
            for (int level = 0; level < 50; level++)
                for (int k = 0; k < 6; k++)
                    r.Add(new FinishedRun(RunKind.Level, stage, level, 1u, 1000 + k, 500, 10, 0, 60f, k == 0, k == 1, 20000));
    }

    bool WhollyInView(SceneObject o)
    {
        // Rectangles are read only after the layout is computed, or they could be out of date. The
        // half unit of slack allows for rounding.
        UiLayout.Compute();
        var view = screen.view.GetComponent<UiRect>()!.screenRect;
        var r = o.GetComponent<UiRect>()!.screenRect;
        return r.yMin >= view.yMin - 0.5f && r.yMax <= view.yMax + 0.5f;
    }

    [Fact]
    public void The_cursor_walks_every_card_and_the_list_keeps_the_one_it_is_on_in_view()
    {
        Open(Full);
        Assert.Equal(150, screen.cards.Count);
        Assert.Same(screen.cards[0].sceneObject, EventSystem.selected);
        for (int i = 1; i < 40; i++)
        {
            world.Press(KeyCode.DownArrow);
            world.Step(6);
            Assert.Same(screen.cards[i].sceneObject, EventSystem.selected);
            Assert.True(WhollyInView(screen.cards[i].sceneObject), $"card {i} out of view");
        }
        Assert.True(screen.scrollbar.value < 0.99f);
        // Up from the first card is BACK; back at the top the first card shows again.
        for (int i = 0; i < 40; i++) { world.Press(KeyCode.UpArrow); world.Step(2); }
        Assert.Same(screen.back.sceneObject, EventSystem.selected);
        Assert.True(WhollyInView(screen.cards[0].sceneObject));
    }

    [Fact]
    public void A_card_shows_a_levels_five_best_runs_and_its_bests_and_escape_goes_back_once()
    {
        Open(r =>
        {
            // Scores run from 0 to 600. Only the run of 200 is won, in 40 + 2 = 42 seconds, and
            // the best run is the assisted one, which accounts for the single ASSIST mark.
            for (int k = 0; k < 7; k++) r.Add(new FinishedRun(RunKind.Level, 1, 9, 1u, 100 * k, 90 * k, k, 1, 40f + k, k == 2, k == 6, 20000));
            // A challenge on the same level must not show on its card, though its score and time
            // beat the others.
            r.Add(new FinishedRun(RunKind.Challenge, 1, 9, 1u, 99_999, 90, 1, 1, 40f, true, false, 20000));
        });
        var card = Assert.Single(screen.cards);
        var texts = card.sceneObject.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        Assert.Contains("FROST RUN  ·  LEVEL 10", texts);
        Assert.Contains("BEST 600  ·  540 M  ·  WON IN 42 S", texts);
        // Keeps texts of exactly three digits, which leaves out the title and the line of bests;
        // the order found is the order of the rows.
        Assert.Equal(new[] { "600", "500", "400", "300", "200" }, texts.Where(t => t.Length == 3 && t.All(char.IsDigit)).Take(5));
        Assert.Single(texts, "ASSIST");
        world.Press(KeyCode.Escape);
        // The second press comes while the first is still being handled and must not load the menu
        // again.
        world.Press(KeyCode.Escape);
        world.Step(120);
        Assert.Equal(new[] { SceneNames.KelMenu }, loaded);
    }

    [Fact]
    public void With_no_runs_the_screen_says_so_and_back_takes_the_cursor()
    {
        Open(_ => { });
        Assert.Empty(screen.cards);
        // With no card to select, the cursor has to start on BACK, or keys and pad would have
        // nothing to act on.
        Assert.Same(screen.back.sceneObject, EventSystem.selected);
        var texts = new List<Text>();
        World.Collect(texts);
        Assert.Contains(texts, t => t.text == RecordsScene.Empty);
    }
}
