using System.Runtime.InteropServices;

namespace Quillora.Desktop;

/// <summary>
/// Finds out whether a window can be opened before asking the library for one: its GLFW build
/// crashes the process instead of failing when there is no X display.
/// </summary>
public static class DisplayProbe
{
    /// <summary>The one line printed when there is no display.</summary>
    public static string Message(string why) =>
        $"Quillora: no display found ({why}); run it in a desktop session, or under a virtual display: xvfb-run -a dotnet Quillora.dll";

    /// <summary>True when a window can be tried; otherwise why not.</summary>
    public static bool Available(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The bundled library speaks X11 only; a Wayland session serves it through XWayland's DISPLAY.
            why = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X11 (XWayland)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            why = "the X11 client library libX11.so.6 is not installed";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                why = "libX11.so.6 lacks XOpenDisplay";
                return false;
            }
            unsafe
            {
                var xOpen = (delegate* unmanaged<IntPtr, IntPtr>)open;
                var xClose = (delegate* unmanaged<IntPtr, int>)close;
                IntPtr d = xOpen(IntPtr.Zero);
                if (d == IntPtr.Zero)
                {
                    why = $"cannot open display {display}";
                    return false;
                }
                xClose(d);
            }
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
