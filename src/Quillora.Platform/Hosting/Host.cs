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

    /// <summary>Forgets every object, routine, scene and time (a test starts clean).</summary>
    public static void ResetEngine()
    {
        World.ResetAll();
        Clock.Reset();
        Input.Reset();
        Scenes.Reset();
        Application.Reset();
        EventSystem.Reset();
    }

    /// <summary>Builds the first scene at once, before the first frame.</summary>
    public void Boot(string scene) => Scenes.LoadNow(scene);

    /// <summary>Runs one frame of dt real seconds.</summary>
    public void Step(float dt)
    {
        if (quitDone) return;
        Clock.Advance(dt);
        Input.BeginFrame(input, Clock.unscaledDt);
        World.RunStarts();
        EventSystem.Process();
        Physics.Step();
        World.RunFrames();
        Routines.Resume(false);
        Invocations.RunDue();
        draw?.Invoke();
        Routines.Resume(true);
        endOfFrame?.Invoke();
        World.ProcessDestroys();
        Scenes.ProcessLoad();
        audio?.EndFrame(Clock.unscaledDt);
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
        World.Broadcast(0, paused);
        Flush();
    }

    /// <summary>Behaviours are told, then the store is flushed. Idempotent.</summary>
    public void Quit()
    {
        if (quitDone) return;
        quitDone = true;
        World.Broadcast(1, true);
        Flush();
    }

    static void Flush()
    {
        if (Application.flushStore != null) Application.flushStore(); else Prefs.Save();
    }
}
