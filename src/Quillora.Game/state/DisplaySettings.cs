namespace Quillora.Game.State;

/// <summary>
/// The desktop's display and comfort settings: full screen, vsync, the windowed size, reduced
/// motion and high contrast. Each is kept in the store and applied to the display at once.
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
    /// What the store holds, applied at start; a size or vsync the command line gave wins for
    /// this process and leaves the store as it was.
    /// </summary>
    public static void ApplyStored(bool sizeFromCommandLine, bool vsyncFromCommandLine)
    {
        var display = Display.backend;
        if (!sizeFromCommandLine)
        {
            var (w, h) = storedSize;
            if (display.windowSize != (w, h)) display.SetWindowSize(w, h);
        }
        if (!vsyncFromCommandLine && display.vsync != storedVsync) display.SetVsync(storedVsync);
        bool full = On(SaveKeys.FullScreen, false);
        if (display.fullScreen != full) display.SetFullScreen(full);
    }

    static bool reportAdded;

    /// <summary>The display as the game left it, in the closing report (added once per process).</summary>
    public static void AddReport()
    {
        if (reportAdded) return;
        reportAdded = true;
        ReportFields.Add(list =>
        {
            var display = Display.backend;
            list.Add(new("displayFullScreen", display.fullScreen));
            list.Add(new("displayVsync", display.vsync));
            list.Add(new("displayWindow", SizeText(display.windowSize)));
            list.Add(new("reducedMotion", reducedMotion));
            list.Add(new("highContrast", highContrast));
        });
    }

    /// <summary>"1280x720".</summary>
    public static string SizeText((int width, int height) s) =>
        s.width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + s.height.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Applies the stored display settings at start, and turns full screen on and off with F11.</summary>
public sealed class DisplayKeeper : Behaviour
{
    public bool sizeFromCommandLine, vsyncFromCommandLine;

    protected override void OnCreate()
    {
        World.SurviveLoads(sceneObject);
        DisplaySettings.ApplyStored(sizeFromCommandLine, vsyncFromCommandLine);
        DisplaySettings.AddReport();
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.F11)) DisplaySettings.ToggleFullScreen();
    }
}
