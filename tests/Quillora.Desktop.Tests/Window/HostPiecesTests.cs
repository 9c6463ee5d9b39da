namespace Quillora.Desktop.Tests.Window;

[Trait("Category", "Window")]
public sealed class ScreenCaptureTests : IDisposable
{
    public ScreenCaptureTests() => Host.ResetEngine();

    public void Dispose() => Host.ResetEngine();

    sealed class Requester : Behaviour
    {
        public readonly List<string> seen = new();
        public bool accepted;
        protected override void OnStart() => StartRoutine(Run());

        System.Collections.IEnumerator Run()
        {
            yield return WaitEndOfFrame.Instance;
            accepted = ScreenCapture.CaptureToPng("end.png");
            seen.Add("asked");
        }
    }

    [Fact]
    public void HeadlessThereIsNothingToCapture()
    {
        Assert.False(ScreenCapture.CaptureToPng("x.png"));
        Assert.False(ScreenCapture.pending);
    }

    [Fact]
    public void ARequestFromAnEndOfFrameWaitIsCarriedOutInThatSameFrame()
    {
        var written = new List<(string path, int frame)>();
        ScreenCapture.capturer = p => { written.Add((p, Clock.frameCount)); return true; };
        var host = new Host();
        host.endOfFrame = ScreenCapture.RunPending;
        Scenes.Register("cap", () => World.Spawn(new SceneObject("r")).Add(new Requester()));
        host.Boot("cap");
        host.Step(1f / 60f);
        var only = Assert.Single(written);
        Assert.Equal("end.png", only.path);
        Assert.Equal(Clock.frameCount, only.frame);
        Assert.True(ScreenCapture.lastSucceeded);
        Assert.Equal(1, ScreenCapture.completed);
        host.Step(1f / 60f);
        Assert.Single(written);
    }

    [Fact]
    public void AFailingCaptureIsReportedNotThrown()
    {
        ScreenCapture.capturer = _ => throw new IOException("disk full");
        Assert.True(ScreenCapture.CaptureToPng("a.png"));
        ScreenCapture.RunPending();
        Assert.False(ScreenCapture.lastSucceeded);
        Assert.Equal("a.png", ScreenCapture.lastPath);
    }
}

[Trait("Category", "Window")]
public sealed class FrameStatsTests
{
    [Fact]
    public void FiguresLeaveOutTheWarmUpAndTakeNearestRankPercentiles()
    {
        var s = new FrameStats();
        for (int i = 0; i < 30; i++) s.Add(500);           // warm-up: JIT and uploads
        for (int i = 1; i <= 100; i++) s.Add(i);           // 1..100 ms
        for (int i = 0; i < 20; i++) s.Add(10);
        Assert.Equal(30, s.Warmup);
        Assert.Equal(40, s.Percentile(0.5));
        Assert.Equal(99, s.Percentile(0.99));
        double mean = (5050 + 200) / 120.0;
        Assert.Equal(mean, s.Mean(), 6);
        var pairs = new List<KeyValuePair<string, object>>();
        s.AddTo(pairs, "floor");
        Assert.Equal(new[] { "floorFpsMean", "floorFrameMsP50", "floorFrameMsP99" }, pairs.Select(p => p.Key));
    }

    [Fact]
    public void TheReportIsOneJsonLine()
    {
        var nested = new List<KeyValuePair<string, object>> { new("keys", new List<string> { "left", "a" }), new("none", new List<string>()) };
        string line = Json.Line(new KeyValuePair<string, object>[] { new("a", 1.5), new("b", "x\"y\n"), new("c", true), new("a", 2), new("d", new[] { 3, 0, 1 }), new("e", nested) });
        Assert.Equal("{\"a\":1.5,\"b\":\"x\\\"y\\n\",\"c\":true,\"d\":[3,0,1],\"e\":{\"keys\":[\"left\",\"a\"],\"none\":[]}}", line);
    }
}

[Trait("Category", "Window")]
public sealed class ProcessOpenerTests : IDisposable
{
    public ProcessOpenerTests() { Host.ResetEngine(); SystemOpener.backend = new Quillora.Desktop.ProcessOpener(); }

    public void Dispose() => Host.ResetEngine();

    [Fact]
    public void A_missing_desktop_opener_gives_false_with_a_log_line_and_never_a_shell()
    {
        // An empty search path: the opener cannot be found, so nothing can appear.
        string empty = Path.Combine(Path.GetTempPath(), "quillora-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        string? path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", empty);
        try
        {
            Assert.False(Browser.OpenUrl("https://127.0.0.1/"));
            Assert.False(SystemOpener.OpenFolder(empty));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(empty);
        }
        Assert.Equal(2, Log.Recent.Count(l => l.Contains("Could not open", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_target_that_reads_as_an_option_is_refused()
    {
        Assert.False(new Quillora.Desktop.ProcessOpener().Open("--help"));
    }
}

[Trait("Category", "Window")]
public sealed class WorkAreaFitTests
{
    // (asked, the work area, the window manager's frame, what opens)
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "1280x720", "800x600", "0x0", "800x450" },      // the default on a small monitor
        { "1280x720", "1366x728", "0x28", "1244x700" },   // a laptop with a panel: the title bar fits too
        { "2000x1000", "1024x768", "0x0", "1024x512" },
        { "600x1400", "1024x768", "0x0", "329x768" },     // too tall only
        { "1280x720", "1920x1040", "0x30", "1280x720" },  // fits: untouched
        { "1280x720", "1280x720", "0x0", "1280x720" },    // exactly the monitor
        { "4000x400", "800x600", "0x0", "800x200" },      // a sliver keeps the minimum height
    };

    static (int, int) Size(string s)
    {
        var p = s.Split('x');
        return (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWindowThatDoesNotFitIsShrunkWithItsShapeKept(string asked, string area, string frame, string opens)
    {
        var (w, h) = Size(asked);
        var (aw, ah) = Size(area);
        Assert.Equal(Size(opens), WorkArea.Fit(w, h, new PixelRect(0, 0, aw, ah), Size(frame), (320, 200)));
    }

    public static readonly TheoryData<string, string, string, int, int> Placements = new()
    {
        // window, work area at x,y,w,h, frame, where the client area's corner goes
        { "1194x672", "0,0,1280,720", "16x48", 43, 40 },      // shrunk to fit: the title bar stays on screen
        { "800x600", "0,40,1920,1000", "16x48", 560, 256 },   // under a top panel, centred below it
        { "1280x720", "1920,0,1280,1024", "0x0", 1920, 152 }, // a second monitor, no window manager
        { "1400x900", "0,0,1280,720", "16x48", 8, 40 },      // larger than the room: the top stays in
    };

    [Theory]
    // The frame a window manager drew, as it says: thin sides, a 20 px title bar, a 5 px bottom edge.
    [InlineData(1194, 672, 0, 0, 1280, 720, 43, 31)]
    [InlineData(960, 540, 0, 0, 1280, 720, 160, 97)]
    [InlineData(800, 600, 100, 30, 1000, 700, 200, 87)]
    public void AKnownFrameIsCentredOnItsOwnEdges(int w, int h, int ax, int ay, int aw, int ah, int x, int y)
    {
        var edges = new FrameEdges(1, 20, 1, 5);
        var at = WorkArea.Centre(w, h, new PixelRect(ax, ay, aw, ah), edges);
        Assert.Equal((x, y), at);
        // As much room above the title bar as below the bottom edge, to the pixel.
        int above = at.y - edges.top - ay, below = ay + ah - (at.y + h + edges.bottom);
        Assert.InRange(above - below, -1, 1);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheWindowIsCentredWithItsFrameInsideTheWorkArea(string window, string area, string frame, int x, int y)
    {
        var (w, h) = Size(window);
        var a = area.Split(',').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var room = new PixelRect(a[0], a[1], a[2], a[3]);
        var f = Size(frame);
        var at = WorkArea.Centre(w, h, room, f);
        Assert.Equal((x, y), at);
        int side = f.Item1 / 2, top = f.Item2 - side;
        // The frame's top-left corner never leaves the area, and a window that fits keeps its frame wholly inside.
        Assert.True(at.x - side >= room.x && at.y - top >= room.y);
        if (w + f.Item1 <= room.width && h + f.Item2 <= room.height)
            Assert.True(at.x + w + side <= room.x + room.width && at.y + h + side <= room.y + room.height);
    }
}
