namespace Quillora.Platform;

/// <summary>The game's window as a setting sees it: full screen, vsync and the windowed size.</summary>
public interface IDisplay
{
    bool fullScreen { get; }
    void SetFullScreen(bool on);
    bool vsync { get; }
    void SetVsync(bool on);
    /// <summary>The window's size when windowed (kept while full screen, and used again on leaving it).</summary>
    (int width, int height) windowSize { get; }
    void SetWindowSize(int width, int height);
    /// <summary>The largest window that fits the monitor's work area with its decoration.</summary>
    (int width, int height) largestWindow { get; }
    /// <summary>The 3D view's render scale setting: <see cref="RenderScale.Auto"/> or a percentage of the window.</summary>
    int renderScale { get; }
    void SetRenderScale(int setting);
    /// <summary>Where AUTO starts, and then where it stands: the game keeps it, so the next start begins where this one settled.</summary>
    int autoScale { get; set; }
}

/// <summary>A display that only remembers what it was told (headless runs and tests).</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public bool fullScreen { get; set; }
    public bool vsync { get; set; } = true;
    public (int width, int height) windowSize { get; set; } = (1280, 720);
    public (int width, int height) largestWindow { get; set; } = (1920, 1080);
    public int renderScale { get; set; } = RenderScale.Auto;
    public int autoScale { get; set; } = RenderScale.Full;
    /// <summary>How many times each was asked to change something (the same value included).</summary>
    public int fullScreenCalls, vsyncCalls, sizeCalls, renderScaleCalls;

    public void SetFullScreen(bool on) { fullScreenCalls++; fullScreen = on; }
    public void SetVsync(bool on) { vsyncCalls++; vsync = on; }
    public void SetWindowSize(int width, int height) { sizeCalls++; windowSize = (width, height); }
    public void SetRenderScale(int setting) { renderScaleCalls++; renderScale = setting; }
}

/// <summary>The display as the game sees it. A windowed backend puts its own in place.</summary>
public static class Display
{
    public static IDisplay backend
    {
        get => Engine.current.services.display;
        set => Engine.current.services.display = value;
    }

    /// <summary>Back to a fresh headless display.</summary>
    public static void Reset() => backend = new HeadlessDisplay();
}
