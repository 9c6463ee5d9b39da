using System.Diagnostics;

namespace Quillora.TestSupport;

/// <summary>
/// Gives the test process a virtual display of its own when Xvfb is installed, so the windows the
/// tests open never land on the developer's screen and a desktop's panels and window manager do
/// not change what they measure. Every game and runner the tests start inherits it.
/// QUILLORA_TEST_DISPLAY=inherit keeps the display the tests were started on (how CI tries them
/// under a window manager of its choice); QUILLORA_TEST_WM names a window manager to run on the
/// display of our own, QUILLORA_TEST_SCREEN its size (1280x720 by default). Each project whose
/// tests open windows calls <see cref="Start"/> from a module initializer of its own.
/// </summary>
public static class OwnDisplay
{
    /// <summary>Set for the children: the display is ours already, and a runner started by a test must not start another.</summary>
    const string Marker = "QUILLORA_TEST_OWN_DISPLAY";

    static Process? server, manager;
    static int done;

    public static void Start()
    {
        if (Interlocked.Exchange(ref done, 1) == 1) return;
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Marker) != null) return;
        if (Environment.GetEnvironmentVariable("QUILLORA_TEST_DISPLAY") == "inherit") return;
        if (OnPath("Xvfb") is not string xvfb) return;
        string screen = Environment.GetEnvironmentVariable("QUILLORA_TEST_SCREEN") is { Length: > 0 } s ? s : "1280x720";
        // Xvfb picks a free display number and writes it to fd 3, which the shell hands to us;
        // the shell stays to end the server when this process is gone, even if it was killed.
        const string Script = "\"$1\" -displayfd 3 -nolisten tcp -noreset -screen 0 \"$2x24\" 3>&1 >/dev/null 2>&1 & x=$!\n" +
            "exec >/dev/null; while kill -0 \"$3\" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done; kill $x 2>/dev/null";
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-c", Script, "sh", xvfb, screen, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        try
        {
            server = Process.Start(psi);
            if (server == null) return;
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(20_000) || !int.TryParse(line.Result, out int number))
            {
                Console.Error.WriteLine("tests: Xvfb did not start; the window tests use DISPLAY as it is");
                Stop();
                return;
            }
            string display = ":" + number;
            Set("DISPLAY", display);
            Set("WAYLAND_DISPLAY", null);
            Set("XAUTHORITY", null);
            Set(Marker, display);
            // Xvfb has no graphics card behind it.
            if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == null) Set("LIBGL_ALWAYS_SOFTWARE", "1");
            if (Environment.GetEnvironmentVariable("QUILLORA_TEST_WM") is { Length: > 0 } wm) StartManager(wm);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            server = null;
        }
    }

    /// <summary>
    /// For the children and for the native libraries loaded in this process (the X client library
    /// reads DISPLAY itself), which do not see .NET's own copy of the environment.
    /// </summary>
    static void Set(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value == null) unsetenv(name); else setenv(name, value, 1);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int unsetenv(string name);

    static void StartManager(string wm)
    {
        var psi = new ProcessStartInfo(wm) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        manager = Process.Start(psi);
        manager?.BeginOutputReadLine();
        manager?.BeginErrorReadLine();
        // A window opened before the manager has taken the screen would not be framed.
        Thread.Sleep(1500);
    }

    static void Stop()
    {
        foreach (var p in new[] { manager, server })
        {
            try { if (p is { HasExited: false }) p.Kill(true); } catch (InvalidOperationException) { }
        }
    }

    static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Where(d => d.Length > 0).Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
