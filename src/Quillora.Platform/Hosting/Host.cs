namespace Quillora.Platform;

/// <summary>
/// The frame loop of one engine, the one current when the host was made. A headless host (a test
/// or simulation) steps it with a dt of its choice; the window steps it with the real frame time
/// and draws in the middle.
/// </summary>
public sealed class Host
{
    /// <summary>The engine this host runs; the static entry points its behaviours call read the same one.</summary>
    public readonly Engine engine;
    public IInputDevice? input;
    /// <summary>Frame step 6: draw (windowed host only).</summary>
    public Action? draw;
    /// <summary>Runs after end-of-frame waits, before destroys (screen capture).</summary>
    public Action? endOfFrame;
    /// <summary>The mixer the sources play through; it follows them at the end of every frame.</summary>
    public Mixer? audio;
    public bool quitDone { get; private set; }

    public Host(IInputDevice? input = null, bool headless = true)
    {
        engine = Engine.current;
        this.input = input;
        engine.application.headless = headless;
    }

    /// <summary>
    /// A new engine: no object, routine, scene, registered scene, time, input, selection, stored
    /// value, log line or installed backend is left of the old one (a test starts clean).
    /// </summary>
    public static void ResetEngine() => Engine.Start();

    /// <summary>Builds the first scene at once, before the first frame.</summary>
    public void Boot(string scene)
    {
        Own();
        engine.scenes.LoadNow(scene);
    }

    // A host made before a reset would step an engine its behaviours no longer read.
    void Own()
    {
        if (!ReferenceEquals(engine, Engine.current))
            throw new InvalidOperationException("This host's engine is no longer the current one: make the host after the reset.");
    }

    /// <summary>Runs one frame of dt real seconds.</summary>
    public void Step(float dt)
    {
        if (quitDone) return;
        Own();
        var e = engine;
        e.clock.Advance(dt);
        e.input.BeginFrame(input, e.clock.unscaledDt);
        e.world.RunStarts();
        e.events.Process();
        e.physics.Step();
        e.world.RunFrames();
        e.routines.Resume(false);
        e.invocations.RunDue();
        draw?.Invoke();
        e.routines.Resume(true);
        endOfFrame?.Invoke();
        e.world.ProcessDestroys();
        e.scenes.ProcessLoad();
        audio?.EndFrame(e.clock.unscaledDt);
        // What the game wrote this frame reaches the disk now, so a crash loses nothing; a save
        // that failed waits before it tries again, rather than costing a write every frame.
        if (Prefs.Dirty) Flush();
        if (Application.quitRequested) Quit();
    }

    /// <summary>Runs frames of a fixed dt.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !quitDone; i++) Step(dt);
    }

    /// <summary>The application lost (true) or regained (false) focus: behaviours first, then the store is flushed.</summary>
    public void SetPaused(bool paused)
    {
        Own();
        engine.application.isFocused = !paused;
        engine.world.Broadcast(0, paused);
        Flush();
    }

    /// <summary>Behaviours are told, then the store is flushed. Idempotent.</summary>
    public void Quit()
    {
        if (quitDone) return;
        quitDone = true;
        Own();
        engine.world.Broadcast(1, true);
        // The last chance: a save that failed and is waiting to try again tries now.
        Flush(now: true);
    }

    static void Flush(bool now = false)
    {
        if (Application.flushStore != null) Application.flushStore(); else Prefs.Save(now);
    }
}
