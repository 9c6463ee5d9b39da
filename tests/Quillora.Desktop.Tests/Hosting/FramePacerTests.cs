namespace Quillora.Desktop.Tests.Hosting;

public sealed class FramePacerTests
{
    /// <summary>A pacer on a clock in microseconds that frames advance by their work and the pacer by its sleeps.</summary>
    sealed class Run
    {
        public long now;
        public readonly FramePacer pacer;
        public readonly List<double> periodsMs = new();
        public Run() => pacer = new FramePacer(() => now, d => now += (long)(d.TotalMilliseconds * 1000), 1_000_000);

        /// <summary>Frames that each take <paramref name="workMs"/> (drawing and the display's own wait) before they are paced.</summary>
        public void Frames(int count, double workMs, bool vsync, int refresh = 60, bool idle = false)
        {
            for (int i = 0; i < count; i++)
            {
                long start = now;
                now += (long)(workMs * 1000);
                pacer.Pace(vsync, refresh, idle);
                periodsMs.Add((now - start) / 1000.0);
            }
        }

        public double LastMeanMs(int n) => periodsMs.TakeLast(n).Average();
    }

    // (the frame's work in ms, vsync, the monitor's stated refresh, idle; the pacing then, and the frame period it settles to in ms)
    public static TheoryData<double, bool, int, bool, string, double> Paces => new()
    {
        // A driver that ignores vsync (a virtual display): about 235 menu frames a second, held to the refresh once seen.
        { 4.25, true, 60, false, "timer", 1000.0 / 60 },
        { 2.0, true, 144, false, "timer", 1000.0 / 144 },
        // A monitor that states no refresh is taken to be 60 Hz.
        { 2.0, true, 0, false, "timer", 1000.0 / 60 },
        // A driver that waits for vsync: the display sets the pace, and the timer never starts.
        { 16.67, true, 60, false, "vsync", 16.67 },
        // A frame slower than the refresh is not slowed further.
        { 25.0, true, 60, false, "vsync", 25.0 },
        // Vsync off is what a benchmark asks for: nothing is capped.
        { 4.25, false, 60, false, "none", 4.25 },
        // Nobody looking: ten frames a second, vsync or not.
        { 4.25, true, 60, true, "idle", 100.0 },
        { 4.25, false, 60, true, "idle", 100.0 },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void Frames_are_held_to_the_refresh_where_vsync_is_ignored_and_to_ten_a_second_when_idle(double workMs, bool vsync, int refresh, bool idle, string mode, double periodMs)
    {
        var run = new Run();
        run.Frames(FramePacer.Judged * 3, workMs, vsync, refresh, idle);
        Assert.Equal(mode, run.pacer.mode);
        Assert.InRange(run.LastMeanMs(FramePacer.Judged), periodMs - 0.05, periodMs + 0.05);
    }

    [Fact]
    public void A_slow_frame_is_not_followed_by_a_burst_and_a_wake_from_idle_is_paced_at_once()
    {
        var run = new Run();
        run.Frames(FramePacer.Judged * 2, 4, vsync: true);
        Assert.True(run.pacer.timerEngaged);
        run.Frames(1, 80, vsync: true);
        run.Frames(5, 4, vsync: true);
        Assert.All(run.periodsMs.TakeLast(5), p => Assert.InRange(p, 16.0, 17.5));
        run.Frames(10, 4, vsync: true, idle: true);
        run.Frames(5, 4, vsync: true);
        Assert.All(run.periodsMs.TakeLast(5), p => Assert.InRange(p, 16.0, 17.5));
        // A new setting is judged afresh: turned off and on, vsync is trusted again until frames show otherwise.
        run.Frames(1, 4, vsync: false);
        run.Frames(1, 4, vsync: true);
        Assert.False(run.pacer.timerEngaged);
    }
}
