using System.Runtime.InteropServices;

namespace Quillora.Desktop;

/// <summary>
/// Finds out whether a window can be opened before asking the library for one: its GLFW build
/// crashes the process instead of failing when there is no X display.
/// </summary>
public static class DisplayProbe
{
    /// <summary>The one line printed when there is no display; the command's words are quoted for the shell, and a control character in them shown as an escape.</summary>
    public static string Message(string why) =>
        Quillora.Platform.Log.Neutralise($"Quillora: no display found ({why}); run it in a desktop session, or under a virtual display: xvfb-run -a {ThisCommand()}");

    /// <summary>The command line this process was started with, quoted for a POSIX shell.</summary>
    public static string ThisCommand()
    {
        string[] args = Environment.GetCommandLineArgs();
        var words = new List<string>();
        string? exe = Environment.ProcessPath;
        // Run through the dotnet host, args[0] is the program's dll; through its own launcher, the launcher is the command.
        if (exe == null || Path.GetFileNameWithoutExtension(exe) == "dotnet") { words.Add("dotnet"); words.Add(args[0]); }
        else words.Add(exe);
        for (int i = 1; i < args.Length; i++) words.Add(args[i]);
        return string.Join(" ", words.Select(Quote));
    }

    static string Quote(string word)
    {
        if (word.Length > 0 && word.All(c => char.IsAsciiLetterOrDigit(c) || "_@%+=:,./-".Contains(c))) return word;
        return "'" + word.Replace("'", "'\\''") + "'";
    }

    /// <summary>
    /// True when a window can be tried; otherwise why not. A display that is named but does not
    /// answer is asked again for up to <paramref name="patienceMs"/>: a virtual display started
    /// just before the game on a busy machine may not listen yet.
    /// </summary>
    public static bool Available(out string why, int patienceMs = 2000)
    {
        long until = Environment.TickCount64 + patienceMs;
        while (true)
        {
            if (TryOnce(out why, out bool worthRetrying)) return true;
            if (!worthRetrying || Environment.TickCount64 >= until) return false;
            Thread.Sleep(100);
        }
    }

    static bool TryOnce(out string why, out bool worthRetrying)
    {
        worthRetrying = false;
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
                    worthRetrying = true;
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
