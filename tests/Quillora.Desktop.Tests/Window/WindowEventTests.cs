/*
 * Starts a child program on a probe scene in a real window, drives it through X11 with focus
 * changes, clicks, key taps and a close request, and reads what the scene recorded from the store
 * in a temporary folder they share. Both tests wait for probe.running before they look the window
 * up by a title made unique with a GUID, then act and poll for the counter they expect. A finally
 * block kills a child that is still running, so Dispose does not find the folder in use.
 */
using System.Diagnostics;

namespace Quillora.Desktop.Tests.Window;

[Trait("Category", "Window")]
public sealed class WindowEventTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quillora-events-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Waits for the child's store to show a value (the host flushes it at the end of each frame that changed it).</summary>
    int WaitFor(string key, int want, Process p, int timeoutMs = 60_000)
    {
        var sw = Stopwatch.StartNew();
        string file = Path.Combine(dir, "prefs.txt");
        int got = 0;
        while (sw.ElapsedMilliseconds < timeoutMs && !p.HasExited)
        {
            if (File.Exists(file))
            {
                // Opened again on each poll, so that values the child has flushed since the last
                // one are seen.
                Prefs.Open(file);
                got = Prefs.GetInt(key);
                // A counter that overshoots is returned as it is, so a double count fails the
                // caller's Assert.Equal.
                if (got >= want) return got;
            }
            Thread.Sleep(50);
        }
        // After a timeout or the child's exit the last value read comes back, 0 if the file never
        // appeared. The caller's assertion reports the failure.
        return got;
    }

    [WindowFact]
    public void LosingFocusPausesRegainingResumesAndClosingQuits()
    {
        string title = "Quillora probe " + Guid.NewGuid().ToString("N")[..8];
        using var p = WindowProcess.Start(new[] { "--scene", FocusProbe.Name, "--data-dir", dir, "--title", title });
        try
        {
            using var x = new X11();
            Assert.Equal(1, WaitFor("probe.running", 1, p));
            var win = x.Find(title);
            Assert.NotEqual(IntPtr.Zero, win);

            x.FocusAnotherWindow();
            Assert.Equal(1, WaitFor("probe.paused", 1, p));
            x.Focus(win);
            Assert.Equal(1, WaitFor("probe.resumed", 1, p));

            x.RequestClose(win);
            Assert.True(p.WaitForExit(30_000), "the window did not close");
            Assert.Equal(0, p.ExitCode);
            Prefs.Open(Path.Combine(dir, "prefs.txt"));
            Assert.Equal(1, Prefs.GetInt("probe.told"));
            Assert.Equal(1, Prefs.GetInt("probe.paused"));
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
    }

    [WindowFact]
    public void ClicksAndKeyTapsThatComeAndGoBetweenTwoFramesEachCountOnce()
    {
        string title = "Quillora probe " + Guid.NewGuid().ToString("N")[..8];
        using var p = WindowProcess.Start(new[] { "--scene", QuickPressProbe.Name, "--data-dir", dir, "--title", title });
        try
        {
            using var x = new X11();
            Assert.Equal(1, WaitFor("probe.running", 1, p));
            var win = x.Find(title);
            Assert.NotEqual(IntPtr.Zero, win);
            x.PointAt(win, 200, 150);
            Thread.Sleep(300);
            x.QuickClicks(3);
            Assert.Equal(3, WaitFor("probe.clicks", 3, p, 20_000));
            const int Down = 0xff54;
            // Three Down taps 12 ms apart, as a quick hand makes them.
            x.QuickTaps(Down, 3);
            Assert.Equal(3, WaitFor("probe.downs", 3, p, 20_000));
            // Nothing more comes after: each counted once.
            Thread.Sleep(500);
            // Asking for 4 where 3 is right makes the wait run its full 300 ms, so a late fourth
            // click would come back as 4.
            Assert.Equal(3, WaitFor("probe.clicks", 4, p, 300));
            Assert.Equal(3, WaitFor("probe.downs", 4, p, 300));
            x.RequestClose(win);
            Assert.True(p.WaitForExit(30_000), "the window did not close");
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
    }
}
