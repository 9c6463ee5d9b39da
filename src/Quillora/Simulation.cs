using System.Diagnostics;

namespace Quillora;

/// <summary>Runs a scene headless with a fixed dt, as a test, soak or benchmark.</summary>
public static class Simulation
{
    /// <summary>One simulated hour at 60 frames a second: far longer than any level takes.</summary>
    public const int AutopilotFrameCap = 60 * 60 * 60;

    /// <summary>
    /// Boots the first scene; it makes the process-wide objects and loads the scene the command
    /// line asked for.
    /// </summary>
    public static int Run(LaunchOptions o, BootOptions boot, string bootScene)
    {
        var scripted = new ScriptedInput();
        // A headless screen of another shape lays the interface out as that window would.
        if (o.sizeGiven) { scripted.state.screenWidth = o.width; scripted.state.screenHeight = o.height; }
        IInputDevice device = scripted;
        if (o.press != null) device = new PressDevice(device, o.press);
        if (o.gallery != null) device = Gallery.GalleryInput.Over(device);
        if (o.autopilot) { Autopilot.Device.inner = device; device = Autopilot.Device; }
        var host = new Host(device, headless: true);
        GameAudio.current?.Attach(host);
        host.Boot(bootScene);
        // The autopilot plays to the end of the run; the cap only stops a scene that has none.
        // A gallery state ends the run itself once shown; the cap stops one that never comes.
        int frames = o.frames ?? (o.gallery != null ? Gallery.GalleryRun.HeadlessFrameCap : o.autopilot ? AutopilotFrameCap : 600);
        const int warmup = 60;
        long allocStart = 0, allocEnd = 0;
        int counted = 0, run = 0;
        double simulatedMs = 0, firstFrameMs = 0;
        // Collections are counted over the frames the allocation figure counts: start-up's large
        // buffers (sounds, music, the tube) may cost one full collection while the level loads.
        var gcBefore = ProcessClock.Collections();
        for (int i = 0; i < frames && !host.quitDone; i++)
        {
            if (i == warmup) { allocStart = GC.GetAllocatedBytesForCurrentThread(); gcBefore = ProcessClock.Collections(); }
            long t0 = Stopwatch.GetTimestamp();
            host.Step(o.dt);
            simulatedMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i == 0)
            {
                firstFrameMs = ProcessClock.SinceStartMs();
                // A simulation keeps to its own clock, not the workers': what they make ahead is
                // there from the second frame on, so every run of the same seed hears and sees the same.
                Quillora.Game.Content.ContentWarmup.WaitAll();
            }
            run++;
            if (i >= warmup) { counted++; allocEnd = GC.GetAllocatedBytesForCurrentThread(); }
            // A gallery state holds until its director has shown it.
            if (o.gallery == null && boot.finished != null && boot.finished()) break;
        }
        var gcDuring = ProcessClock.CollectionsSince(gcBefore);
        // A simulation that ends quits as the window does: behaviours told, store flushed.
        host.Quit();
        if (o.report)
        {
            var pairs = new List<KeyValuePair<string, object>>
            {
                new("scene", Scenes.activeName),
                new("frames", run),
                new("msPerFrame", Math.Round(simulatedMs / Math.Max(1, run), 5)),
                new("allocatedBytesPerFrame", counted > 0 ? Math.Round((allocEnd - allocStart) / (double)counted, 2) : 0.0),
                new("firstFrameMs", Math.Round(firstFrameMs)),
                new("gcCollections", gcDuring),
            };
            UiLayout.Compute();
            // Measured with the fonts a window would draw the texts in.
            LayoutCheck.textMetrics = Quillora.Desktop.FontMetrics.OrEstimate();
            pairs.Add(new("layoutProblems", LayoutCheck.Problems()));
            pairs.AddRange(ReportFields.Collect());
            Json.Print(Json.Line(pairs));
        }
        return 0;
    }
}
