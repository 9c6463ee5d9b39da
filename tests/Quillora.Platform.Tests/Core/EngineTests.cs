/*
 * Checks that engine state reached through static members such as Clock, World and Prefs belongs
 * to a current engine that can be replaced, is separate for flows running side by side, and can
 * have its services swapped for a scope. Host.ResetEngine puts a new engine in place, and a host
 * stays tied to the one it was made on. Every test starts and ends with a reset.
 */
namespace Quillora.Platform.Tests.Core;

public sealed class EngineTests : IDisposable
{
    public EngineTests() => Host.ResetEngine();
    public void Dispose() => Host.ResetEngine();

    sealed class Counter : Behaviour
    {
        public int frames;
        protected override void OnFrame() => frames++;
    }

    /// <summary>
    /// The field is static but its value belongs to the current engine. After a reset the factory
    /// runs again, so the list holds just "fresh" and the "written" entry is gone.
    /// </summary>
    static readonly PerEngine<List<string>> notes = new(static () => new List<string> { "fresh" });

    [Fact]
    public void A_reset_leaves_nothing_of_the_engine_before()
    {
        var host = new Host();
        Scenes.Register("S", () => World.Spawn(new SceneObject("kept") { tag = "Player" }));
        host.Boot("S");
        // Kept in a local because after the reset a search would look in the new engine, where
        // this object does not exist.
        var old = SceneObject.FindWithTag("Player")!;
        host.Run(5);
        Clock.timeScale = 0.5f;
        Prefs.SetInt("gold", 7);
        Log.Warn("before");
        Clipboard.SetText("copied");
        var opener = new RecordingOpener();
        SystemOpener.backend = opener;
        notes.Value.Add("written");

        Host.ResetEngine();

        Assert.False(old.IsAlive);
        Assert.Empty(World.LiveObjects);
        Assert.False(Scenes.Exists("S"));
        Assert.Equal("", Scenes.activeName);
        Assert.Equal((0, 1f, 0f), (Clock.frameCount, Clock.timeScale, Clock.time));
        Assert.False(Prefs.HasKey("gold"));
        Assert.Empty(Log.Recent);
        Assert.Null(Clipboard.GetText());
        Assert.Null(SystemOpener.backend);
        Assert.Equal(new[] { "fresh" }, notes.Value);
    }

    [Fact]
    public void A_host_runs_the_engine_it_was_made_on_and_not_one_made_after()
    {
        var host = new Host();
        Assert.Same(Engine.current, host.engine);
        host.Run(3);
        Assert.Equal(3, Clock.frameCount);

        Host.ResetEngine();
        // Its behaviours would read the new engine while it stepped the old one.
        Assert.Throws<InvalidOperationException>(() => host.Step(1f / 60f));
        // The refused step must not have advanced the new engine's clock either.
        Assert.Equal(0, Clock.frameCount);
    }

    [Fact]
    public async Task Flows_side_by_side_each_run_their_own_engine()
    {
        // Both flows meet here twice: after booting, so that their frames overlap, and after
        // stepping, so that neither reads its results before the other has finished.
        var go = new Barrier(2);
        // Threads of their own, so the two meet at the barrier however busy the pool is.
        Task<(int frames, int live, int seen)> Run(int frames) => Task.Factory.StartNew(() =>
        {
            // Run inside the flow, so the engine it makes is current for this flow and not for the
            // test that started it.
            Host.ResetEngine();
            var host = new Host();
            Counter c = null!;
            Scenes.Register("S", () => c = World.Spawn(new SceneObject("c")).Add(new Counter()));
            host.Boot("S");
            go.SignalAndWait();
            for (int i = 0; i < frames; i++) { host.Step(1f / 60f); Thread.Yield(); }
            go.SignalAndWait();
            return (Clock.frameCount, World.LiveObjects.Count, c.frames);
        }, TaskCreationOptions.LongRunning);

        var both = await Task.WhenAll(Run(40), Run(90));
        // A shared engine would mix the counts, for example towards 40 + 90 = 130 frames or two
        // live objects.
        Assert.Equal((40, 1, 40), both[0]);
        Assert.Equal((90, 1, 90), both[1]);
        // Neither touched the engine of the flow that started them.
        Assert.Equal(0, Clock.frameCount);
        Assert.Empty(World.LiveObjects);
    }

    [Fact]
    public void A_host_installs_its_backends_for_a_scope_and_the_game_services_stay()
    {
        var mine = new object();
        Engine.current.services.Set(mine);
        var before = Engine.current.services;
        // Copied after the game's own service was set, so the copy carries it too and it can still
        // be found inside the scope.
        var window = before.Copy();
        var clipboard = new MemoryClipboard();
        window.clipboard = clipboard;
        window.capturer = _ => true;

        using (Engine.current.Install(window))
        {
            Clipboard.SetText("in the window");
            Assert.Equal("in the window", clipboard.text);
            Assert.True(ScreenCapture.CaptureToPng("shot.png"));
            // The factory would make a different object, so getting the same one shows that the
            // stored service was found.
            Assert.Same(mine, Engine.current.services.Get<object>(() => new object()));
        }

        // Leaving the using block put the earlier services back, along with their empty clipboard
        // and missing capturer.
        Assert.Same(before, Engine.current.services);
        Assert.Null(ScreenCapture.capturer);
        Assert.Null(Clipboard.GetText());
        Assert.Same(mine, Engine.current.services.Get<object>(() => new object()));
    }
}
