namespace Quillora.Platform;

/// <summary>
/// The frame loop. A headless host (a test or simulation) steps it with a dt of its choice;
/// the window steps it with the real frame time and draws in the middle.
/// </summary>
public sealed class Host
{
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
        this.input = input;
        Application.headless = headless;
    }

    /// <summary>
    /// A new engine: no object, routine, scene, registered scene, time, input, selection, stored
    /// value, log line or installed backend is left of the old one (a test starts clean).
    /// </summary>
    public static void ResetEngine() => Engine.Start();

    /// <summary>Builds the first scene at once, before the first frame.</summary>
    public void Boot(string scene) => Engine.current.scenes.LoadNow(scene);

    /// <summary>Runs one frame of dt real seconds.</summary>
    public void Step(float dt)
    {
        if (quitDone) return;
        var e = Engine.current;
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
        // What the game wrote this frame reaches the disk now, so a crash loses nothing.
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
        Application.isFocused = !paused;
        Engine.current.world.Broadcast(0, paused);
        Flush();
    }

    /// <summary>Behaviours are told, then the store is flushed. Idempotent.</summary>
    public void Quit()
    {
        if (quitDone) return;
        quitDone = true;
        Engine.current.world.Broadcast(1, true);
        Flush();
    }

    static void Flush()
    {
        if (Application.flushStore != null) Application.flushStore(); else Prefs.Save();
    }
}
