namespace Quillora.Game.State;

/// <summary>
/// The desktop's display and comfort settings: full screen, vsync, the windowed size, the render
/// scale, reduced motion and high contrast. Each is kept in the store and applied to the display at once.
/// </summary>
public static class DisplaySettings
{
    /// <summary>The window sizes offered, smallest first; only those that fit the monitor are.</summary>
    public static readonly (int width, int height)[] Sizes =
    {
        (960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    };
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    static bool On(string key, bool byDefault) => Prefs.GetInt(key, byDefault ? 1 : 0) == 1;
    static void Keep(string key, bool on) => Prefs.SetInt(key, on ? 1 : 0);

    public static bool reducedMotion => GameSettings.ReducedMotion.on;
    public static bool highContrast => GameSettings.HighContrast.on;
    public static void SetReducedMotion(bool on) => GameSettings.ReducedMotion.Set(on);
    public static void SetHighContrast(bool on) => GameSettings.HighContrast.Set(on);

    /// <summary>The windowed size kept in the store, or the default one; a nonsense pair counts as none.</summary>
    public static (int width, int height) storedSize
    {
        get
        {
            int w = Prefs.GetInt(SaveKeys.WindowWidth, 0), h = Prefs.GetInt(SaveKeys.WindowHeight, 0);
            return w >= 160 && h >= 120 && w <= 8192 && h <= 8192 ? (w, h) : (DefaultWidth, DefaultHeight);
        }
    }

    public static bool storedVsync => On(SaveKeys.Vsync, true);

    /// <summary>The render scale kept in the store; AUTO when none is, or what is kept is no choice.</summary>
    public static int storedRenderScale
    {
        get
        {
            int v = Prefs.GetInt(SaveKeys.RenderScale, RenderScale.Auto);
            return RenderScale.IsChoice(v) ? v : RenderScale.Auto;
        }
    }

    public static void SetRenderScale(int setting)
    {
        if (!RenderScale.IsChoice(setting)) setting = RenderScale.Auto;
        Prefs.SetInt(SaveKeys.RenderScale, setting);
        Display.backend.SetRenderScale(setting);
    }

    /// <summary>A click on the row: the next choice after the one in force.</summary>
    public static void StepRenderScale() => SetRenderScale(RenderScale.Next(Display.backend.renderScale));

    /// <summary>Where AUTO stands, kept for the next start (nothing written while it stands where it started).</summary>
    public static void KeepAutoScale()
    {
        int now = Display.backend.autoScale;
        if (RenderScale.IsAutoStep(now) && Prefs.GetInt(SaveKeys.AutoRenderScale, RenderScale.Full) != now) Prefs.SetInt(SaveKeys.AutoRenderScale, now);
    }

    public static void SetFullScreen(bool on)
    {
        Keep(SaveKeys.FullScreen, on);
        Display.backend.SetFullScreen(on);
    }

    /// <summary>F11, or the switch: the other way from what the window is now.</summary>
    public static void ToggleFullScreen() => SetFullScreen(!Display.backend.fullScreen);

    public static void SetVsync(bool on)
    {
        Keep(SaveKeys.Vsync, on);
        Display.backend.SetVsync(on);
    }

    /// <summary>The sizes that fit the largest window the monitor takes; the smallest one always stays.</summary>
    public static List<(int width, int height)> Offered()
    {
        var (maxW, maxH) = Display.backend.largestWindow;
        var list = new List<(int, int)>(Sizes.Length);
        foreach (var s in Sizes)
            if (s.width <= maxW && s.height <= maxH) list.Add(s);
        if (list.Count == 0) list.Add(Sizes[0]);
        return list;
    }

    /// <summary>The next offered size above the window's own, round to the smallest after the largest.</summary>
    public static (int width, int height) NextSize()
    {
        var offered = Offered();
        var (w, h) = Display.backend.windowSize;
        foreach (var s in offered)
            if (s.width > w || (s.width == w && s.height > h)) return s;
        return offered[0];
    }

    public static void SetWindowSize(int width, int height)
    {
        Prefs.SetInt(SaveKeys.WindowWidth, width);
        Prefs.SetInt(SaveKeys.WindowHeight, height);
        Display.backend.SetWindowSize(width, height);
    }

    public static void StepWindowSize()
    {
        var (w, h) = NextSize();
        SetWindowSize(w, h);
    }

    /// <summary>
    /// What the store holds, applied at start; a size, vsync or render scale the command line gave
    /// wins for this process and leaves the store as it was.
    /// </summary>
    public static void ApplyStored(bool sizeFromCommandLine, bool vsyncFromCommandLine, bool renderScaleFromCommandLine = false)
    {
        var display = Display.backend;
        if (!sizeFromCommandLine)
        {
            var (w, h) = storedSize;
            if (display.windowSize != (w, h)) display.SetWindowSize(w, h);
        }
        if (!vsyncFromCommandLine && display.vsync != storedVsync) display.SetVsync(storedVsync);
        if (!renderScaleFromCommandLine && display.renderScale != storedRenderScale) display.SetRenderScale(storedRenderScale);
        int autoFrom = Prefs.GetInt(SaveKeys.AutoRenderScale, RenderScale.Full);
        display.autoScale = RenderScale.IsAutoStep(autoFrom) ? autoFrom : RenderScale.Full;
        bool full = On(SaveKeys.FullScreen, false);
        if (display.fullScreen != full) display.SetFullScreen(full);
    }

    /// <summary>The display as the game left it, in the closing report.</summary>
    public static void AddReport()
    {
        ReportFields.Add("display", list =>
        {
            var display = Display.backend;
            list.Add(new("displayFullScreen", display.fullScreen));
            list.Add(new("displayVsync", display.vsync));
            list.Add(new("displayWindow", SizeText(display.windowSize)));
            list.Add(new("displayRenderScale", RenderScale.Name(display.renderScale)));
            list.Add(new("reducedMotion", reducedMotion));
            list.Add(new("highContrast", highContrast));
        });
    }

    /// <summary>"1280x720".</summary>
    public static string SizeText((int width, int height) s) =>
        s.width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + s.height.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Applies the stored display settings at start, and turns full screen on and off with its key.</summary>
public sealed class DisplayKeeper : Behaviour
{
    public bool sizeFromCommandLine, vsyncFromCommandLine, renderScaleFromCommandLine;

    protected override void OnCreate()
    {
        World.SurviveLoads(sceneObject);
        DisplaySettings.ApplyStored(sizeFromCommandLine, vsyncFromCommandLine, renderScaleFromCommandLine);
        DisplaySettings.AddReport();
    }

    protected override void OnFrame()
    {
        if (Actions.Down(GameAction.FullScreen) && !KeyCapture.waiting) DisplaySettings.ToggleFullScreen();
    }

    // The store is written after these.
    protected override void OnAppPause(bool paused)
    {
        if (paused) DisplaySettings.KeepAutoScale();
    }

    protected override void OnAppQuit() => DisplaySettings.KeepAutoScale();
}
