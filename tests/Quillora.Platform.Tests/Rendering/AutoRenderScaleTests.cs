namespace Quillora.Platform.Tests.Rendering;

/// <summary>AUTO fed frame times from a load model for 25 seconds of frames, as a window would feed it.</summary>
public sealed class AutoRenderScaleTests
{
    /// <summary>A frame's cost at a scale: a part that does not shrink with the view, and one that goes with its pixels.</summary>
    static double Cost(int scale, double fixedMs, double pixelsMs) => fixedMs + pixelsMs * (scale / 100.0) * (scale / 100.0);

    /// <summary>Unpaced frames (no vsync): each frame lasts what it costs. Returns the scales drawn, frame by frame.</summary>
    static List<int> Run(Func<int, double, double> load, double seconds = 25, double hz = 60)
    {
        var auto = new AutoRenderScale(hz);
        var scales = new List<int>();
        for (double t = 0; t < seconds;)
        {
            scales.Add(auto.scale);
            double ms = load(auto.scale, t);
            auto.Frame(ms, ms);
            t += ms / 1000.0;
        }
        return scales;
    }

    static int Changes(List<int> scales)
    {
        int n = 0;
        for (int i = 1; i < scales.Count; i++) if (scales[i] != scales[i - 1]) n++;
        return n;
    }

    static void AssertSteps(List<int> scales)
    {
        foreach (int s in scales)
        {
            Assert.InRange(s, RenderScale.Floor, RenderScale.Full);
            Assert.Equal(0, s % RenderScale.Step);
        }
    }

    public static TheoryData<string, int, int> SteadyLoads => new()
    {
        // name, lowest and highest scale it may settle at
        { "fits at full scale", 100, 100 },
        { "twice the refresh at full scale", 50, 75 },
        { "just late at full scale", 80, 95 },
        { "at the edge between two steps", 60, 75 },
        { "too heavy even at the floor", 50, 50 },
        { "a large part that does not shrink with the view", 50, 60 },
    };

    static Func<int, double, double> Steady(string name) => name switch
    {
        "fits at full scale" => (s, _) => Cost(s, 2, 8),
        "twice the refresh at full scale" => (s, _) => Cost(s, 2, 31),
        "just late at full scale" => (s, _) => Cost(s, 3, 13),
        // 70 % is late (about 15.6 ms), 65 % fits (about 14.3 ms).
        "at the edge between two steps" => (s, _) => Cost(s, 5, 21.6),
        "too heavy even at the floor" => (s, _) => Cost(s, 30, 60),
        // A big interface at 4K: a third of the frame is not the view's.
        "a large part that does not shrink with the view" => (s, _) => Cost(s, 9, 18),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(SteadyLoads))]
    public void AtASteadyLoadTheScaleSettlesOnceInStepsOfFiveAndStays(string load, int lowest, int highest)
    {
        var scales = Run(Steady(load));
        AssertSteps(scales);
        Assert.True(Changes(scales) < 5, $"{load}: {Changes(scales)} changes");
        Assert.InRange(scales[^1], lowest, highest);
        // Settled well inside the run: the last ten seconds hold one scale.
        int tail = scales.Count * 2 / 5;
        Assert.Single(scales.Skip(scales.Count - tail).Distinct());
    }

    [Theory]
    [InlineData("twice the refresh at full scale")]
    [InlineData("a large part that does not shrink with the view")]
    public void AHeavyLoadIsMetInAtMostTwoStepsDown(string load)
    {
        var scales = Run(Steady(load));
        Assert.InRange(Changes(scales), 1, 2);
    }

    [Fact]
    public void WhereTheLoadLetsItTheSettledScaleFitsTheRefresh()
    {
        var auto = new AutoRenderScale(60);
        var scales = Run(Steady("twice the refresh at full scale"));
        Assert.True(Cost(scales[^1], 2, 31) <= auto.budgetMs * AutoRenderScale.LateAt);
    }

    [Theory]
    [InlineData(1, 200.0)]
    [InlineData(3, 60.0)]
    public void ShortSpikesDoNotMoveTheScale(int spikeFrames, double spikeMs)
    {
        // A load that fits, with a few long frames every three seconds (a hitch, another program waking).
        int frame = 0;
        var scales = Run((s, _) => frame++ % 180 < spikeFrames ? spikeMs : Cost(s, 2, 9));
        Assert.All(scales, s => Assert.Equal(100, s));
    }

    [Fact]
    public void ASustainedMissStepsDownWithinOneSecondAsFarAsItMust()
    {
        // Fits for five seconds, then doubles.
        var times = new List<double>();
        var scales = Run((s, t) => { times.Add(t); return t < 5 ? Cost(s, 2, 9) : Cost(s, 2, 30); }, seconds: 12);
        int first = scales.FindIndex(s => s < 100);
        Assert.InRange(times[first], 5.0, 6.0);
        // The first step goes as far as the late frames say, not one step at a time.
        Assert.True(scales[first] <= 80, $"first step to {scales[first]}");
        Assert.True(Cost(scales[^1], 2, 30) <= new AutoRenderScale(60).budgetMs * AutoRenderScale.LateAt);
    }

    [Fact]
    public void WithRoomAgainItClimbsBackAsFarAsTheRoomSaysInOneOrTwoSteps()
    {
        // Heavy for five seconds, then light.
        var scales = Run((s, t) => t < 5 ? Cost(s, 2, 30) : Cost(s, 2, 6), seconds: 40);
        int low = scales.FindIndex(s => s < 100);
        Assert.True(low >= 0);
        int ups = 0;
        for (int i = low + 1; i < scales.Count; i++)
            if (scales[i] > scales[i - 1]) ups++;
        // Full scale came late: while it is barred the climb stops short of it.
        Assert.InRange(ups, 1, 2);
        Assert.Equal(100, scales[^1]);
    }

    [Fact]
    public void WhereTheWaitMayHideWorkItClimbsOneStepAtATime()
    {
        var auto = new AutoRenderScale(60, 60);
        var scales = new List<int>();
        for (int i = 0; i < 60 * 20; i++) { scales.Add(auto.scale); auto.Frame(16.7, 4, waitMayHideWork: true); }
        for (int i = 1; i < scales.Count; i++)
            if (scales[i] != scales[i - 1]) Assert.Equal(RenderScale.Step, scales[i] - scales[i - 1]);
        Assert.Equal(100, scales[^1]);
    }

    [Theory]
    // Vsync honoured: a frame that fits waits for the refresh, and its work is what it cost.
    [InlineData(9.0)]
    // The work before the wait looks small, but every other refresh is missed: that is late.
    [InlineData(24.0)]
    public void WaitingForTheDisplayIsNotCountedAsWorkButAMissedRefreshIs(double costAtFull)
    {
        var auto = new AutoRenderScale(60);
        var scales = new List<int>();
        for (int i = 0; i < 1500; i++)
        {
            scales.Add(auto.scale);
            double cost = Cost(auto.scale, 1, costAtFull - 1);
            double interval = Math.Ceiling(cost / auto.budgetMs) * auto.budgetMs;
            // Half the cost is the display's, spent in the wait: the work seen is the other half.
            auto.Frame(interval, Math.Min(cost / 2, interval), waitMayHideWork: true);
        }
        if (costAtFull < auto.budgetMs) Assert.All(scales, s => Assert.Equal(100, s));
        // With the work hidden in the wait, room can only be seen by trying: a try that misses
        // goes back at once, and the next waits twice as long.
        int held = scales.GroupBy(s => s).MaxBy(g => g.Count())!.Key;
        Assert.True(Cost(held, 1, costAtFull - 1) <= auto.budgetMs, $"held {held}");
        Assert.True(Changes(scales) <= 6, $"{Changes(scales)} changes");
    }

    [Theory]
    [InlineData(144.0)]
    [InlineData(30.0)]
    public void ItJudgesAgainstTheRefreshNotAgainstTheFastestItCouldGo(double hz)
    {
        // 12 ms at full scale: late on a 144 Hz screen, room to spare at 30 Hz.
        var scales = Run((s, _) => Cost(s, 1, 11), hz: hz);
        if (hz > 60) Assert.True(scales[^1] < 100);
        else Assert.All(scales, s => Assert.Equal(100, s));
    }

    [Theory]
    [InlineData(70, 70)]
    [InlineData(50, 50)]
    [InlineData(72, 100)]
    [InlineData(40, 100)]
    [InlineData(0, 100)]
    public void ItStartsWhereItIsToldWhenThatIsAStepAndClimbsFromThereWithRoom(int start, int first)
    {
        var auto = new AutoRenderScale(60, start);
        Assert.Equal(first, auto.scale);
        for (int i = 0; i < 60 * 25; i++) auto.Frame(5, 5);
        Assert.Equal(100, auto.scale);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-5.0)]
    [InlineData(double.NaN)]
    [InlineData(10000.0)]
    public void AnUnknownRefreshIsTakenAsSixtyHertz(double hz)
    {
        Assert.Equal(1000.0 / 60, new AutoRenderScale(hz).budgetMs, 6);
    }

    [Theory]
    [InlineData("auto", RenderScale.Auto)]
    [InlineData("AUTO", RenderScale.Auto)]
    [InlineData("100", 100)]
    [InlineData("85", 85)]
    [InlineData("70", 70)]
    [InlineData("50", 50)]
    [InlineData("0", null)]
    [InlineData("90", null)]
    [InlineData("+85", null)]
    [InlineData("85 ", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void OnlyTheOfferedChoicesParse(string? text, int? setting)
    {
        Assert.Equal(setting, RenderScale.Parse(text));
    }

    [Fact]
    public void AClickWalksTheChoicesRoundFromAuto()
    {
        var seen = new List<int>();
        int s = RenderScale.Auto;
        for (int i = 0; i < 6; i++) { seen.Add(s); s = RenderScale.Next(s); }
        Assert.Equal(new[] { RenderScale.Auto, 100, 85, 70, 50, RenderScale.Auto }, seen);
        // A stored value that is no choice starts the walk again.
        Assert.Equal(RenderScale.Auto, RenderScale.Next(63));
    }
}
