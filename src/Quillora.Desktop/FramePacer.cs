using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillora.Desktop;

/// <summary>
/// How often the window draws: once a frame, after the frame is shown, it waits as long as the
/// frame should last. With vsync on, the display's wait sets the pace; where the driver ignores
/// vsync (virtual displays, some drivers, Wine) frames come much faster than the monitor can
/// show, and a timer at the monitor's refresh takes over once that is seen. A window nobody is
/// looking at (minimised, hidden, or paused by losing the focus) draws at <see cref="IdleFps"/>.
/// Without vsync nothing is capped: that is what a benchmark asks for.
/// </summary>
public sealed class FramePacer
{
    public const int IdleFps = 10;
    /// <summary>Frames looked at before deciding that vsync is not honoured.</summary>
    public const int Judged = 20;
    /// <summary>Frames this much shorter than the refresh interval, on average, mean the display is not waiting.</summary>
    public const double FastShare = 0.8;
    /// <summary>The refresh assumed when the monitor does not say, and the range a stated one is trusted in.</summary>
    public const int DefaultRefresh = 60, MinRefresh = 24, MaxRefresh = 500;

    readonly Func<long> clock;
    readonly Action<TimeSpan> sleep;
    readonly double ticksPerSecond;
    long returned = -1, deadline;
    readonly double[] periods = new double[Judged];
    int judged;
    bool judgedVsync;
    int judgedRefresh;

    /// <summary>Vsync is on but the driver does not wait for it: the timer keeps frames at the refresh.</summary>
    public bool timerEngaged { get; private set; }
    /// <summary>The frame rate this frame was held to, 0 when none.</summary>
    public double capFps { get; private set; }

    public FramePacer() : this(Stopwatch.GetTimestamp, Thread.Sleep, Stopwatch.Frequency) { }

    /// <summary>A pacer on its own clock and sleep (tests).</summary>
    public FramePacer(Func<long> clock, Action<TimeSpan> sleep, double ticksPerSecond)
    {
        this.clock = clock;
        this.sleep = sleep;
        this.ticksPerSecond = ticksPerSecond;
    }

    /// <summary>How frames are being paced, for the report: "vsync", "timer", "idle" or "none".</summary>
    public string mode { get; private set; } = "none";

    /// <summary>The refresh to pace to: the monitor's own when it gives a believable one.</summary>
    public static int Refresh(int stated) => stated >= MinRefresh && stated <= MaxRefresh ? stated : DefaultRefresh;

    /// <summary>
    /// Called once a frame, once it is shown: waits out what is left of the frame's time.
    /// <paramref name="idle"/> when no one is looking at the window.
    /// </summary>
    public void Pace(bool vsync, int refreshHz, bool idle)
    {
        long now = clock();
        int refresh = Refresh(refreshHz);
        if (vsync != judgedVsync || refresh != judgedRefresh)
        {
            // Another display or setting: judge it afresh.
            judgedVsync = vsync;
            judgedRefresh = refresh;
            judged = 0;
            timerEngaged = false;
        }
        double interval = 1.0 / refresh;
        // The frame's own time, from the end of the last wait to now; idle frames say nothing of the display.
        if (returned >= 0 && vsync && !idle && !timerEngaged)
        {
            periods[judged++ % Judged] = (now - returned) / ticksPerSecond;
            if (judged >= Judged && periods.Average() < FastShare * interval) timerEngaged = true;
        }
        double? hold = idle ? 1.0 / IdleFps : vsync && timerEngaged ? interval : null;
        mode = idle ? "idle" : !vsync ? "none" : timerEngaged ? "timer" : "vsync";
        capFps = hold is double h ? Math.Round(1.0 / h, 2) : 0;
        if (hold is not double seconds)
        {
            returned = deadline = now;
            return;
        }
        long step = (long)(seconds * ticksPerSecond);
        long next = deadline + step;
        // Behind by more than a frame (a slow frame, a wake from idle): start the count again from now, with no burst to catch up.
        if (next < now - step || next > now + step) next = now + (next > now + step ? step : 0);
        if (next > now) sleep(TimeSpan.FromSeconds((next - now) / ticksPerSecond));
        deadline = next;
        returned = clock();
    }

    /// <summary>
    /// Windows wakes a sleeping thread on a 15.6 ms tick unless asked for a finer one; a
    /// 60 Hz cap needs about a millisecond. Asked for while the window is open, and given back.
    /// </summary>
    public static IDisposable FineTimer() => OperatingSystem.IsWindows() ? new WindowsTimerPeriod() : new Nothing();

    sealed class Nothing : IDisposable { public void Dispose() { } }

    sealed class WindowsTimerPeriod : IDisposable
    {
        readonly bool asked;
        public WindowsTimerPeriod()
        {
            try { asked = timeBeginPeriod(1) == 0; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        public void Dispose()
        {
            if (asked) timeEndPeriod(1);
        }

        [DllImport("winmm.dll")]
        static extern uint timeBeginPeriod(uint period);

        [DllImport("winmm.dll")]
        static extern uint timeEndPeriod(uint period);
    }
}
