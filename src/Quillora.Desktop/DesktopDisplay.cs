using Quillora.Platform;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>
/// The window as the game's display settings drive it. Full screen is the borderless kind F11
/// has always given; a size chosen meanwhile waits for the window to come back.
/// </summary>
public sealed class RaylibDisplay : IDisplay
{
    readonly (int w, int h) minimum;
    bool vsyncOn;
    // While full screen: the windowed size to come back to, and whether a setting changed it.
    (int width, int height) windowed;
    bool placeOnReturn;

    public RaylibDisplay(bool vsyncAtOpen, (int w, int h) minimum, int renderScaleAtOpen = RenderScale.Auto)
    {
        vsyncOn = vsyncAtOpen;
        renderScale = RenderScale.IsChoice(renderScaleAtOpen) ? renderScaleAtOpen : RenderScale.Auto;
        this.minimum = minimum;
    }

    public bool fullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullScreen(bool on)
    {
        if (on == fullScreen) return;
        if (on) windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The library keeps the windowed place and size, and gives them back on the way out.
        Raylib.ToggleBorderlessWindowed();
        if (on || !placeOnReturn) return;
        placeOnReturn = false;
        Place(windowed.width, windowed.height);
    }

    public bool vsync => vsyncOn;

    public void SetVsync(bool on)
    {
        if (on == vsyncOn) return;
        vsyncOn = on;
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Read by the window every frame; nothing to do on a change.</summary>
    public int renderScale { get; private set; }

    public void SetRenderScale(int setting) => renderScale = RenderScale.IsChoice(setting) ? setting : RenderScale.Auto;

    public int autoScale { get; set; } = RenderScale.Full;

    public (int width, int height) windowSize => fullScreen ? windowed : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SetWindowSize(int width, int height)
    {
        if (fullScreen)
        {
            windowed = (width, height);
            placeOnReturn = true;
            return;
        }
        Place(width, height);
    }

    public (int width, int height) largestWindow
    {
        get
        {
            if (MonitorRoom() is not { } room) return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return (room.area.width - room.frame.w, room.area.height - room.frame.h);
        }
    }

    /// <summary>A stand-in that keeps how the window is now, for after it closes.</summary>
    public HeadlessDisplay Snapshot() =>
        new() { fullScreen = fullScreen, vsync = vsync, windowSize = windowSize, largestWindow = largestWindow, renderScale = renderScale, autoScale = autoScale };

    void Place(int width, int height)
    {
        if (MonitorRoom() is not { } room) { Raylib.SetWindowSize(width, height); return; }
        // The window is framed by now: centred on its manager's own edges, when it says them. The
        // size keeps the room the window opened with, so a window that fitted then fits the same.
        if (WorkArea.OwnFrame() is { } edges)
        {
            var frame = (Math.Max(room.frame.w, edges.left + edges.right), Math.Max(room.frame.h, edges.top + edges.bottom));
            var (fw, fh) = WorkArea.Fit(width, height, room.area, frame, minimum);
            Raylib.SetWindowSize(fw, fh);
            var (x, y) = WorkArea.Centre(fw, fh, room.area, edges);
            Raylib.SetWindowPosition(x, y);
            return;
        }
        var (w, h) = WorkArea.Fit(width, height, room.area, room.frame, minimum);
        PlaceWindow(w, h, room.area, room.frame);
    }

    /// <summary>The work area of the window's monitor (panels left out) and the window's decoration; null without a monitor.</summary>
    internal static (PixelRect area, (int w, int h) frame)? MonitorRoom()
    {
        int m = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(m);
        var monitor = new PixelRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        if (monitor.width <= 0 || monitor.height <= 0) return null;
        var panels = WorkArea.FromWindowManager();
        var area = panels is PixelRect p ? monitor.Intersect(p) : monitor;
        // A work area means a window manager, and so a frame around the window.
        return (area, panels != null ? WorkArea.Decoration : (0, 0));
    }

    /// <summary>Sizes the window and centres it, frame and title bar included, in the work area.</summary>
    internal static void PlaceWindow(int w, int h, PixelRect area, (int w, int h) frame)
    {
        Raylib.SetWindowSize(w, h);
        // The position is the client area's: the library keeps it where it is asked, frame or no frame.
        var (x, y) = WorkArea.Centre(w, h, area, frame);
        Raylib.SetWindowPosition(x, y);
    }
}
