using System.Runtime.InteropServices;

namespace Quillora.Desktop;

/// <summary>How far a window manager's frame reaches past the client area on each side, in pixels.</summary>
public readonly record struct FrameEdges(int left, int top, int right, int bottom);

/// <summary>A rectangle on the desktop, in pixels.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y);
        int x1 = Math.Min(x + width, o.x + o.width), y1 = Math.Min(y + height, o.y + o.height);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : this;
    }
}

/// <summary>
/// Where a window may go: the monitor less the desktop's panels, and how big it can be there.
/// The library tells the monitor; the panels come from the window manager (_NET_WORKAREA).
/// </summary>
public static class WorkArea
{
    /// <summary>
    /// The size a window asked for (client pixels) gets in
    /// <paramref name="area"/>, with <paramref name="frame"/> pixels of decoration around it:
    /// unchanged when it fits, else shrunk to fit with its shape kept, never below the minimum.
    /// </summary>
    public static (int width, int height) Fit(int wantWidth, int wantHeight, PixelRect area, (int w, int h) frame, (int w, int h) minimum)
    {
        int roomW = area.width - frame.w, roomH = area.height - frame.h;
        if (wantWidth <= roomW && wantHeight <= roomH) return (wantWidth, wantHeight);
        double scale = Math.Min(roomW / (double)wantWidth, roomH / (double)wantHeight);
        int w = Math.Max(minimum.w, (int)Math.Floor(wantWidth * scale));
        int h = Math.Max(minimum.h, (int)Math.Floor(wantHeight * scale));
        return (w, h);
    }

    /// <summary>
    /// The desktop's work area from the window manager, when it publishes one: on Windows the
    /// primary monitor less the taskbar; on macOS none (the system keeps windows below its menu bar).
    /// </summary>
    public static PixelRect? FromWindowManager()
    {
        if (OperatingSystem.IsWindows()) return WindowsWorkArea();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        long[]? v = X11Cardinals("_NET_WORKAREA", 4, 0);
        return v == null || v[2] <= 0 || v[3] <= 0 ? null : new PixelRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
    }

    /// <summary>
    /// Room kept for a window manager's frame (sides, title bar and bottom edge) when one runs.
    /// The library does not say which X window is ours, so the frame's own size cannot be asked.
    /// </summary>
    public static readonly (int w, int h) Decoration = (16, 48);

    /// <summary>
    /// Where the window's client area goes so that the whole frame around it lies inside
    /// <paramref name="area"/>, centred: the frame's side and bottom edges are taken as half its
    /// width each, the rest of its height as the title bar above the client area. A window that
    /// does not fit keeps its title bar on screen and lets the bottom go.
    /// </summary>
    public static (int x, int y) Centre(int width, int height, PixelRect area, (int w, int h) frame)
    {
        int side = frame.w / 2;
        return Centre(width, height, area, new FrameEdges(side, Math.Max(0, frame.h - side), frame.w - side, side));
    }

    const uint SPI_GETWORKAREA = 0x30;

    [DllImport("user32.dll", EntryPoint = "SystemParametersInfoW")]
    static extern unsafe int SystemParametersInfo(uint action, uint parameter, int* rect, uint update);

    static unsafe PixelRect? WindowsWorkArea()
    {
        // RECT: left, top, right, bottom.
        int* r = stackalloc int[4];
        if (SystemParametersInfo(SPI_GETWORKAREA, 0, r, 0) == 0 || r[2] <= r[0] || r[3] <= r[1]) return null;
        return new PixelRect(r[0], r[1], r[2] - r[0], r[3] - r[1]);
    }

    /// <summary>The same, for a frame whose every edge is known.</summary>
    public static (int x, int y) Centre(int width, int height, PixelRect area, FrameEdges frame) =>
        (area.x + frame.left + Math.Max(0, area.width - width - frame.left - frame.right) / 2,
         area.y + frame.top + Math.Max(0, area.height - height - frame.top - frame.bottom) / 2);

    /// <summary>
    /// The edges of the frame the window manager drew round this process's window
    /// (_NET_FRAME_EXTENTS), once it has; null without a window manager that says.
    /// </summary>
    public static FrameEdges? OwnFrame()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var clients = X11Cardinals("_NET_CLIENT_LIST", 0, 0);
        if (clients == null) return null;
        foreach (long w in clients)
        {
            var pid = X11Cardinals("_NET_WM_PID", 1, (nuint)w);
            if (pid == null || pid[0] != Environment.ProcessId) continue;
            var e = X11Cardinals("_NET_FRAME_EXTENTS", 4, (nuint)w);
            // Left, right, top, bottom.
            return e == null ? null : new FrameEdges((int)e[0], (int)e[2], (int)e[1], (int)e[3]);
        }
        return null;
    }

    /// <summary>
    /// Reads a 32-bit list property of a window (0: the root), <paramref name="count"/> values or
    /// null; with a count of 0, as many as there are, up to a thousand.
    /// </summary>
    static unsafe long[]? X11Cardinals(string property, int count, nuint window)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close) ||
                !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var root) || !NativeLibrary.TryGetExport(x11, "XInternAtom", out var intern) ||
                !NativeLibrary.TryGetExport(x11, "XGetWindowProperty", out var get) || !NativeLibrary.TryGetExport(x11, "XFree", out var free))
                return null;
            var xOpen = (delegate* unmanaged<IntPtr, IntPtr>)open;
            var xClose = (delegate* unmanaged<IntPtr, int>)close;
            var xRoot = (delegate* unmanaged<IntPtr, nuint>)root;
            var xIntern = (delegate* unmanaged<IntPtr, byte*, int, nuint>)intern;
            var xGet = (delegate* unmanaged<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)get;
            var xFree = (delegate* unmanaged<void*, int>)free;

            IntPtr d = xOpen(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            try
            {
                byte[] name = System.Text.Encoding.ASCII.GetBytes(property + "\0");
                nuint atom;
                fixed (byte* p = name) atom = xIntern(d, p, 1);
                if (atom == 0) return null;
                nuint target = window != 0 ? window : xRoot(d);
                // Any type: the client list holds WINDOWs, the rest CARDINALs.
                const nuint AnyPropertyType = 0;
                int want = count > 0 ? count : 1000;
                nuint type, items, after;
                int format;
                byte* data = null;
                if (xGet(d, target, atom, 0, want, 0, AnyPropertyType, &type, &format, &items, &after, &data) != 0 || data == null) return null;
                try
                {
                    // Format 32 comes back as C longs, whatever their width.
                    if (format != 32 || items < (nuint)count) return null;
                    int n = count > 0 ? count : (int)items;
                    var values = new long[n];
                    for (int i = 0; i < n; i++) values[i] = ((nint*)data)[i];
                    return values;
                }
                finally { xFree(data); }
            }
            finally { xClose(d); }
        }
        finally { NativeLibrary.Free(x11); }
    }
}
