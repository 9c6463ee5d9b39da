/*
 * Starts the game or the test runner as a child process and judges it from outside, by its exit
 * code, output, log, stored preferences and screenshots. Runs with --report print a JSON object as
 * the last line of stdout, which the tests parse for sizes, timings and window placement. Expected
 * pixel positions are worked out here with the same canvas scale, camera and work area code the
 * game's library offers, then sampled in the picture. The test classes keep their files in a
 * temporary folder that is passed to the child as, or holds, its data folder.
 */
using System.Numerics;
using System.Text.Json;
using Quillora.SceneData;

namespace Quillora.Desktop.Tests.Window;

[Trait("Category", "Window")]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the store, log or pictures
    /// another one left.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("quillora-window-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted for an I/O reason is left behind, so that cleaning up
        // does not fail a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Compares red, green and blue one by one and ignores alpha. With a tolerance of 6, a wanted
    /// 200 accepts 194 to 206 in that channel.
    /// </summary>
    static void Near((byte r, byte g, byte b, byte a) px, Color want, int tolerance, string what)
    {
        bool ok = Math.Abs(px.r - want.R8) <= tolerance && Math.Abs(px.g - want.G8) <= tolerance && Math.Abs(px.b - want.B8) <= tolerance;
        Assert.True(ok, $"{what}: got ({px.r}, {px.g}, {px.b}), want about ({want.R8}, {want.G8}, {want.B8})");
    }

    /// <summary>Where a world point lands for the test scene's camera (at the origin, looking along +z, y up).</summary>
    static Vector2 Project(Vector3 p, int w, int h)
    {
        // The field of view depends on the window's shape, so t, the tangent of half the vertical
        // angle, is worked out for this aspect. The point must lie in front of the camera: z is a
        // divisor and is not checked.
        float aspect = w / (float)h;
        float t = MathF.Tan(new Camera { fieldOfView = WindowTestScene.FieldOfView }.FieldOfViewFor(aspect) * 0.5f * MathF.PI / 180f);
        // The world is drawn with +x on the right of a camera looking along +z.
        float sx = (p.X / p.Z) / (t * aspect);
        float sy = (p.Y / p.Z) / t;
        // Maps -1..1 to pixels, with y flipped because picture rows count downwards. A point on
        // the camera's axis has sx = sy = 0 and lands at (w/2, h/2); one with X/Z equal to t *
        // aspect lands on the right edge.
        return new Vector2(w * 0.5f * (1f + sx), h * 0.5f * (1f - sy));
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 640)]
    public void TheSceneAndItsInterfaceAreDrawnWhereTheyBelong(int w, int h)
    {
        string shot = Path.Combine(dir, $"shot-{w}x{h}.png");
        // The game itself, as a player starts it, asked for the window test scene.
        var r = WindowProcess.Run(new[] { "--scene", WindowTestScene.Name, "--frames", "60", "--screenshot", shot, "--size", $"{w}x{h}", "--data-dir", dir, "--report" },
            program: WindowProcess.GamePath);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        var png = Png.Read(shot);
        Assert.Equal((w, h), (png.width, png.height));
        Assert.True(png.DistinctColours() > 300, "the picture is nearly one flat colour");

        // Interface positions are in units of a 1280x720 canvas. Multiplying by s turns them into
        // pixels of the size under test, so the same samples serve both rows.
        float s = new Canvas { referenceResolution = new Vector2(1280f, 720f), matchWidthOrHeight = 0.5f }.ScaleFor(w, h);
        // The corner marker, anchored to the top-right.
        var marker = png[(int)(w - WindowTestScene.MarkerInset * s), (int)(WindowTestScene.MarkerInset * s)];
        Near(marker, WindowTestScene.MarkerColor, 6, "marker");
        // The first button is selected and tinted so; the next one is not. Sampled left of the labels.
        int bx = (int)(120f * s), by = (int)(h * 0.5f - 20f * s);
        Near(png[bx, by], WindowTestScene.ButtonSelected, 12, "selected button");
        Near(png[bx, (int)(by + 72f * s)], WindowTestScene.ButtonNormal, 12, "normal button");

        // The cube at +x shows on the right, the one at -x on the left.
        float face = WindowTestScene.CubeSize * 0.5f;
        // Half the cube's size is taken off z to aim at the face towards the camera. The cube's
        // own centre is farther away and would project nearer the middle of the picture.
        var red = Project(WindowTestScene.RedCube - new Vector3(0, 0, face), w, h);
        var blue = Project(WindowTestScene.BlueCube - new Vector3(0, 0, face), w, h);
        Assert.True(red.X > w / 2f && blue.X < w / 2f);
        Near(png[(int)red.X, (int)red.Y], new Color(1, 0, 0), 10, "red cube");
        Near(png[(int)blue.X, (int)blue.Y], new Color(0, 0, 1), 10, "blue cube");

        // The report is the last line of stdout, so lines printed before it do not disturb the
        // parsing.
        var last = r.stdout.TrimEnd().Split('\n')[^1];
        using var json = JsonDocument.Parse(last);
        foreach (var key in new[] { "fpsMean", "frameMsP50", "frameMsP99" })
            Assert.True(json.RootElement.GetProperty(key).GetDouble() > 0, key);
        // Every mesh and texture went up once, however many frames were drawn.
        Assert.True(json.RootElement.GetProperty("meshUploads").GetInt32() <= 8);
        // Drawing a steady scene allocates nothing frame after frame.
        Assert.Equal(0, json.RootElement.GetProperty("drawAllocatedBytesPerFrame").GetDouble());
        // The floor is only drawn when asked for.
        Assert.False(json.RootElement.TryGetProperty("floorFrameMsP50", out _));
    }

    [WindowFact]
    public void AtAReducedScaleTheViewIsDrawnSmallerAndScaledUpAndTheInterfaceStaysAtTheWindowsOwnPixels()
    {
        const int w = 1280, h = 720;
        (Png png, JsonElement report) Shot(string scale)
        {
            string shot = Path.Combine(dir, $"scale-{scale}.png");
            var r = WindowProcess.Run(new[] { "--scene", WindowTestScene.Name, "--frames", "45", "--screenshot", shot, "--size", $"{w}x{h}", "--data-dir", dir, "--report", "--render-scale", scale },
                program: WindowProcess.GamePath);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            using var json = JsonDocument.Parse(r.stdout.TrimEnd().Split('\n')[^1]);
            // Clone detaches the element from the document, which is disposed when this function
            // returns. Without it, the reads in Scale would throw ObjectDisposedException.
            return (Png.Read(shot), json.RootElement.Clone());
        }
        var (full, fullReport) = Shot("100");
        var (half, halfReport) = Shot("50");
        // The last 0 is the number of scale changes: together with equal lowest and highest values
        // it shows that a fixed setting held for the whole run.
        Assert.Equal(("100", 100, 100, 100, 0), Scale(fullReport));
        Assert.Equal(("50", 50, 50, 50, 0), Scale(halfReport));

        // The world is where it was, its colours kept.
        float face = WindowTestScene.CubeSize * 0.5f;
        // Projected with the full window size for the half-scale picture too, because the view is
        // scaled back up to the window before the picture is taken.
        var red = Project(WindowTestScene.RedCube - new Vector3(0, 0, face), w, h);
        Near(half[(int)red.X, (int)red.Y], new Color(1, 0, 0), 10, "red cube");
        // The interface is not resampled: the corner marker is the same pixels out to its edge,
        // and the next pixel out is already the view's.
        int mx = w - (int)WindowTestScene.MarkerInset, my = (int)WindowTestScene.MarkerInset, half_ = (int)(WindowTestScene.MarkerSize * 0.5f);
        // The marker's inset and size are used as pixels without a canvas scale, since the window
        // has the canvas's reference size. The comparison is exact, with no tolerance: a resampled
        // interface would differ at least along its edges.
        for (int y = my - half_; y < my + half_; y++)
            for (int x = mx - half_; x < mx + half_; x++)
                Assert.True(full[x, y] == half[x, y], $"marker pixel ({x}, {y}): {full[x, y]} at full scale, {half[x, y]} at half");
        // The marker covers mx - half_ up to mx + half_ - 1, so these four points are the first
        // pixels outside it to the left, right, top and bottom.
        foreach (var (x, y) in new[] { (mx - half_ - 1, my), (mx + half_, my), (mx, my - half_ - 1), (mx, my + half_) })
            Assert.True(half[x, y].g > 0 || half[x, y].r < 128, $"the marker bleeds to ({x}, {y}): {half[x, y]}");
        // The view is: drawn at half the pixels and scaled up with filtering, the red cube's hard
        // edge against the tube becomes a soft one.
        int fullSoft = SoftEdge(full, red), halfSoft = SoftEdge(half, red);
        // The factor and the margin together keep a few stray pixels from passing as blur: with 30
        // soft pixels at full scale, the half-scale picture needs more than 80.
        Assert.True(halfSoft > fullSoft * 2 + 20, $"pixels part red round the red cube: {halfSoft} at half scale, {fullSoft} at full");
    }

    /// <summary>Pixels part way to the red cube's red, in a box round its face.</summary>
    static int SoftEdge(Png png, Vector2 centre)
    {
        int n = 0;
        // The box is 140 pixels wide and 120 high and is not clipped, so the centre must lie at
        // least that half-width and half-height inside the picture.
        for (int y = (int)centre.Y - 60; y < (int)centre.Y + 60; y++)
            for (int x = (int)centre.X - 70; x < (int)centre.X + 70; x++)
            {
                var p = png[x, y];
                // Counts reds that are neither full nor nearly gone and that stand out from green.
                // (130, 40, 40) counts; the cube's own (255, 0, 0) is too bright, and a grey (130,
                // 120, 120) is not red enough.
                if (p.r is > 60 and < 200 && p.r > p.g + 40) n++;
            }
        return n;
    }

    static (string?, int, int, int, int) Scale(JsonElement r) => (r.GetProperty("renderScaleSetting").GetString(), r.GetProperty("renderScale").GetInt32(),
        r.GetProperty("renderScaleMin").GetInt32(), r.GetProperty("renderScaleMax").GetInt32(), r.GetProperty("renderScaleChanges").GetInt32());

    [WindowFact]
    public void TheFloorRunsBetweenTheGamesFramesWithoutTakingTheirPlaceOrTheirPicture()
    {
        string shot = Path.Combine(dir, "floor.png");
        var r = WindowProcess.Run(new[] { "--scene", WindowTestScene.Name, "--frames", "150", "--screenshot", shot, "--data-dir", dir, "--report", "--no-vsync", "--bench-floor" },
            program: WindowProcess.GamePath);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        using var json = JsonDocument.Parse(r.stdout.TrimEnd().Split('\n')[^1]);
        var report = json.RootElement;
        // The bare loop's frames are counted apart, in floorFrames, so the game's own count must
        // still be the full 150 asked for.
        Assert.Equal(150, report.GetProperty("frames").GetInt32());
        Assert.True(report.GetProperty("floorFrames").GetInt32() > 0);
        // The scene's two cubes, drawn again by the bare loop.
        Assert.True(report.GetProperty("floorMeshes").GetInt32() >= 2);
        // The printed ratio is checked against one made from the two printed medians, with 1%
        // either way for their rounding. Medians of 2 ms and 0.5 ms give 4, so 3.96 to 4.04
        // passes.
        double game = report.GetProperty("frameMsP50").GetDouble(), bare = report.GetProperty("floorFrameMsP50").GetDouble();
        // The figures are rounded to the microsecond before they are printed.
        Assert.InRange(report.GetProperty("floorRatioP50").GetDouble(), game / bare * 0.99, game / bare * 1.01);
        // The closing picture is the game's last frame, interface and all, not a bare one.
        var png = Png.Read(shot);
        // No --size was given, so the scale is taken from the picture's own size, whatever the
        // window came out as.
        var s = new Canvas { referenceResolution = new Vector2(1280f, 720f), matchWidthOrHeight = 0.5f }.ScaleFor(png.width, png.height);
        Near(png[(int)(png.width - WindowTestScene.MarkerInset * s), (int)(WindowTestScene.MarkerInset * s)], WindowTestScene.MarkerColor, 6, "marker");
    }

    [WindowFact]
    public void GameCodeCapturesAtTheEndOfTheFrameAndQuitFlushesTheStore()
    {
        string last = Path.Combine(dir, "last.png");
        // The 500 frames are a ceiling. The scene asks to quit at QuitProbe.QuitFrame, and the
        // stored frame count below tells which of the two ended the run.
        var r = WindowProcess.Run(new[] { "--scene", QuitProbe.Name, "--frames", "500", "--data-dir", dir, "--screenshot", last });
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        Prefs.Open(Path.Combine(dir, "prefs.txt"));
        Assert.Equal(1, Prefs.GetInt("probe.accepted"));
        Assert.Equal(1, Prefs.GetInt("probe.captured"));
        // The game's quit ended the loop at once, and the behaviours were told exactly once.
        Assert.Equal(QuitProbe.QuitFrame, Prefs.GetInt("probe.quitFrames"));
        Assert.Equal(1, Prefs.GetInt("probe.told"));
        foreach (var file in new[] { Path.Combine(dir, "probe.png"), last })
        {
            // The game's own capture, and the last frame of a run the game ended itself.
            var png = Png.Read(file);
            // The wanted colour is about (26, 153, 51) in bytes; the tolerance of 3 takes up the
            // rounding from fractions.
            Near(png[png.width / 2, png.height / 2], new Color(0.1f, 0.6f, 0.2f), 3, "camera background");
        }
    }

    public static TheoryData<bool, string?, int, int> StoredDisplays() => new()
    {
        // stored full screen, the command line's size; the picture's size (0: the monitor's, larger)
        { false, null, 960, 540 },
        { true, null, 0, 0 },
        { false, "1024x640", 1024, 640 },
    };

    [WindowTheory]
    [MemberData(nameof(StoredDisplays))]
    public void The_window_opens_as_the_store_says_unless_the_command_line_gives_its_size(bool full, string? size, int width, int height)
    {
        string store = Path.Combine(dir, "prefs.txt"), shot = Path.Combine(dir, "shot.png");
        Prefs.Open(store);
        Prefs.SetInt(SaveKeys.WindowWidth, 960);
        Prefs.SetInt(SaveKeys.WindowHeight, 540);
        Prefs.SetInt(SaveKeys.Vsync, 0);
        Prefs.SetInt(SaveKeys.FullScreen, full ? 1 : 0);
        // Written to disk before the child starts, because the two processes share nothing but the
        // file.
        Prefs.Save();
        Prefs.ResetForTests();

        var args = new List<string> { "--scene", WindowTestScene.Name, "--frames", "20", "--screenshot", shot, "--data-dir", dir, "--report" };
        // The size goes on the command line just for the row that has one; the others must take
        // theirs from the store.
        if (size != null) args.AddRange(new[] { "--size", size });
        var r = WindowProcess.Run(args, program: WindowProcess.GamePath);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");

        var png = Png.Read(shot);
        // The monitor's size is not known here, so the full-screen row, with width 0, is checked
        // merely for being larger than the stored window both ways.
        if (width > 0) Assert.Equal((width, height), (png.width, png.height));
        else Assert.True(png.width > 960 && png.height > 540, $"full screen drew {png.width}x{png.height}");
        using var json = JsonDocument.Parse(r.stdout.TrimEnd().Split('\n')[^1]);
        var report = json.RootElement;
        // No --no-vsync was passed, so this shows that the stored 0 was used.
        Assert.False(report.GetProperty("vsync").GetBoolean());
        Assert.Equal(full, report.GetProperty("displayFullScreen").GetBoolean());
        // Full screen keeps the windowed size to come back to.
        Assert.Equal(size ?? "960x540", report.GetProperty("displayWindow").GetString());

        Prefs.Open(store);
        // The command line's size holds for one run: after the 1024x640 row the store must still
        // say 960x540.
        Assert.Equal((960, 540), (Prefs.GetInt(SaveKeys.WindowWidth), Prefs.GetInt(SaveKeys.WindowHeight)));
    }

    [Fact]
    public void WithoutADisplayItSaysSoInOneLineWithTheCommandToRunUnderXvfbAndExitsWithThree()
    {
        var r = WindowProcess.Run(new[] { "--frames", "5", "--data-dir", dir, "--title", "it's a test", "--title", "red\u001b[31m" },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(DesktopHost.ExitNoDisplay, r.exitCode);
        var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
        // What was run, as it was run, ready to paste into a shell.
        Assert.EndsWith($"xvfb-run -a dotnet {WindowProcess.RunnerPath} --frames 5 --data-dir {dir} --title 'it'\\''s a test' --title 'red\\u001b[31m'", lines[0]);
        Assert.Equal("", r.stdout);
    }

    [Fact]
    public void WithOnlyOpenGL21ItSaysWhatItFoundAndNeedsInOneLineAndTheLogAndExitsWithFour()
    {
        // The version override is read by Mesa, so the refusal can be tested on a machine whose
        // Mesa driver offers newer OpenGL.
        var r = WindowProcess.Run(new[] { "--frames", "5", "--data-dir", dir },
            new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1", [GraphicsProbe.NoDialogVariable] = "1" }, program: WindowProcess.GamePath);
        Assert.Equal(DesktopHost.ExitNoGraphics, r.exitCode);
        // Assert.Single fails on none or several and returns the one line, which is then looked
        // for word for word in the log.
        string line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Quillora needs OpenGL 3.3 or newer and cannot start: ", line);
        Assert.Contains("no OpenGL 3.3 context", line);
        string log = File.ReadAllText(Path.Combine(dir, Log.FileName));
        Assert.Contains("[error] " + line, log);
        // How far the start got: the check, never the window.
        Assert.Contains("start: checking the graphics", log);
        // The graphics check has to come before the window step, so a start refused here must
        // leave no trace of the later one.
        Assert.DoesNotContain("start: opening the window", log);
        Assert.Equal("", r.stdout);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithVsyncOnNoMoreFramesAreDrawnThanTheMonitorShowsAndWithoutItNoneAreHeld(bool vsync)
    {
        var args = new List<string> { "--frames", "120", "--data-dir", dir, "--report" };
        if (!vsync) args.Add("--no-vsync");
        var r = WindowProcess.Run(args);
        Assert.True(r.exitCode == 0, r.stderr);
        using var json = JsonDocument.Parse(r.stdout.TrimEnd().Split('\n')[^1]);
        var report = json.RootElement;
        string pacing = report.GetProperty("pacing").GetString()!;
        double fps = report.GetProperty("fpsMean").GetDouble();
        Assert.True(report.GetProperty("cpuSecondsPerSecond").GetDouble() > 0);
        if (vsync)
        {
            // A virtual display ignores vsync: the timer holds the pace; a display that waits holds it itself.
            Assert.Contains(pacing, new[] { "timer", "vsync" });
            // The mean may pass the refresh rate by 5% for timing jitter: at 60 Hz up to 63 frames
            // a second is accepted. The lower bound catches a run that hardly drew.
            Assert.InRange(fps, 1, report.GetProperty("refreshHz").GetInt32() * 1.05);
        }
        else Assert.Equal("none", pacing);
    }

    [Fact]
    public void AStartLeavesItsStepsInTheLogSoACrashInTheLibrarySaysHowFarItGot()
    {
        var r = WindowProcess.Run(new[] { "--frames", "3", "--data-dir", dir }, program: WindowProcess.GamePath);
        Assert.True(r.exitCode == 0, r.stderr);
        // Cuts everything up to the closing bracket of the level and the space after it, so
        // "[error] abc" becomes "abc" and the steps can be compared as plain text.
        var steps = File.ReadAllLines(Path.Combine(dir, Log.FileName)).Where(l => l.Contains("start: ") || l.Contains("graphics: ")).Select(l => l[(l.IndexOf(']') + 2)..]).ToList();
        Assert.Equal("start: checking the graphics", steps[0]);
        // Single throws unless there is exactly one graphics line, and the pattern takes a major
        // version from 3 to 9.
        Assert.Matches(@"^graphics: OpenGL [3-9]\.\d", steps.Single(s => s.StartsWith("graphics: ", StringComparison.Ordinal)));
        // The first step and the last three are pinned. Lines between them may change without
        // breaking the test.
        Assert.Equal(new[] { "start: opening the window", "start: the window is open", "start: the first frame is shown" }, steps.TakeLast(3));
    }

    public static TheoryData<string> UnwritableShots => new()
    {
        "a folder", "under /proc", "under a plain file",
    };

    [Theory]
    [MemberData(nameof(UnwritableShots))]
    public void AScreenshotPathThatCannotBeWrittenIsRefusedBeforeTheWindowOpens(string what)
    {
        // A plain file used as a folder: no path below it can be created.
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "x");
        // Three ways to be unwritable: the target is itself a folder, its parent is a file system
        // that takes no new files, or its parent is a plain file.
        string shot = what switch
        {
            "a folder" => dir,
            "under /proc" => "/proc/quillora-shot.png",
            _ => Path.Combine(blocker, "shot.png"),
        };
        // The game itself; the check comes before the display is looked for, so this runs anywhere.
        var r = WindowProcess.Run(new[] { "--frames", "5", "--screenshot", shot, "--data-dir", dir }, program: WindowProcess.GamePath);
        Assert.Equal(DesktopHost.ExitBadArgument, r.exitCode);
        string line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The message must name the path that was refused, so the user can tell which argument to
        // change.
        Assert.Contains(shot, line);
        Assert.Equal("", r.stdout);
    }

    [WindowFact]
    public void AWindowAskedLargerThanTheMonitorOpensShrunkToItsWorkAreaWithItsShapeKept()
    {
        string shot = Path.Combine(dir, "fit.png");
        var r = WindowProcess.Run(new[] { "--scene", WindowTestScene.Name, "--frames", "10", "--size", "8000x6000", "--screenshot", shot, "--data-dir", dir, "--report" },
            program: WindowProcess.GamePath);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        using var json = JsonDocument.Parse(r.stdout.TrimEnd().Split('\n')[^1]);
        int areaW = json.RootElement.GetProperty("workAreaWidth").GetInt32(), areaH = json.RootElement.GetProperty("workAreaHeight").GetInt32();
        // The request has to exceed the area both ways, or the run would not show any shrinking.
        Assert.True(areaW > 0 && areaH > 0 && areaW < 8000 && areaH < 6000, $"work area {areaW}x{areaH}");

        var png = Png.Read(shot);
        // Only the area's size matters here, so it is placed at (0, 0). No room is set aside for a
        // frame, unlike in the default window's test, which passes WorkArea.Decoration.
        var want = WorkArea.Fit(8000, 6000, new PixelRect(0, 0, areaW, areaH), (0, 0), (320, 200));
        Assert.Equal(want, (png.width, png.height));
        Assert.Equal(want, (json.RootElement.GetProperty("width").GetInt32(), json.RootElement.GetProperty("height").GetInt32()));
        // Shrinking with the shape kept stops at the tighter side. The request is 4:3, so an area
        // of 1280x720 would give 960x720, full in height alone.
        Assert.True(png.width == areaW || png.height == areaH, "the window should fill the work area one way");
    }

    [WindowFact]
    public void TheDefaultWindowFitsTheWorkAreaAWindowManagerPublishesWithRoomForItsFrame()
    {
        string shot = Path.Combine(dir, "panels.png");
        using var x = new X11();
        // A desktop whose panels leave 1000x600 of the display.
        x.SetWorkArea(0, 40, 1000, 600);
        // The work area is set on the display and not in the child, so the finally below takes it
        // away even when the run throws. Left there, it would shrink the windows of later tests.
        WindowProcess.Result r;
        try
        {
            r = WindowProcess.Run(new[] { "--scene", WindowTestScene.Name, "--frames", "10", "--screenshot", shot, "--data-dir", dir, "--report" },
                program: WindowProcess.GamePath);
        }
        finally { x.RemoveWorkArea(); }
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        using var json = JsonDocument.Parse(r.stdout.TrimEnd().Split('\n')[^1]);
        Assert.Equal(600, json.RootElement.GetProperty("workAreaHeight").GetInt32());
        int areaW = json.RootElement.GetProperty("workAreaWidth").GetInt32();
        // The width may come out below the 1000 published, so the reported one is used for the
        // expected size and place below.
        Assert.True(areaW <= 1000, $"work area {areaW} wide");

        // The expected size comes from the same Fit the library offers, with the frame's allowance
        // included. The check after it holds the result against the plain limits, without relying
        // on Fit.
        var want = WorkArea.Fit(1280, 720, new PixelRect(0, 0, areaW, 600), WorkArea.Decoration, (320, 200));
        var png = Png.Read(shot);
        Assert.Equal(want, (png.width, png.height));
        Assert.True(png.height <= 600 - WorkArea.Decoration.h && png.width <= areaW - WorkArea.Decoration.w);
        int areaX = json.RootElement.GetProperty("workAreaX").GetInt32();
        var placed = (json.RootElement.GetProperty("windowX").GetInt32(), json.RootElement.GetProperty("windowY").GetInt32());
        // Reported only where a window manager frames the window.
        var frame = json.RootElement.TryGetProperty("windowFrame", out var sides) ? sides.EnumerateArray().Select(e => e.GetInt32()).ToArray() : new int[4];
        // All zeros means either that no frame was reported or that it has no width; both are
        // handled as a window without a manager.
        if (frame.All(side => side == 0))
        {
            // Nobody frames the window: it goes where the game puts it, centred below the panel, with room above for a title bar.
            var at = WorkArea.Centre(want.width, want.height, new PixelRect(areaX, 40, areaW, 600), WorkArea.Decoration);
            Assert.Equal(at, placed);
            // Half of the decoration's width is one side border; taking it off the decoration's
            // height leaves the title bar. A decoration of 16x48 would leave 40, so the window's
            // top would have to be at 80 or lower to clear the 40-pixel panel.
            Assert.True(at.y - (WorkArea.Decoration.h - WorkArea.Decoration.w / 2) >= 40);
        }
        else
        {
            // A window manager has the last word on the place: its frame, title bar and all, stays below the panel and in the area.
            int left = placed.Item1 - frame[0] - areaX, top = placed.Item2 - frame[1] - 40;
            // The reported position is that of the window inside its frame, so the frame's sides
            // are added on the outside. The area's bottom edge is 40 + 600 = 640.
            int right = areaX + areaW - (placed.Item1 + want.width + frame[2]), bottom = 40 + 600 - (placed.Item2 + want.height + frame[3]);
            Assert.True(left >= 0 && top >= 0 && right >= 0 && bottom >= 0, $"the frame leaves the work area: {left} {top} {right} {bottom}");
        }
    }

    [WindowFact]
    public void AScreenshotThatFailsLaterIsLoggedAndTheGameGoesOn()
    {
        // The folder exists and can be written to when the program starts, so the early check on
        // the path passes and the failure comes while the scene runs.
        string shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(shots);
        var r = WindowProcess.Run(new[] { "--scene", SpoilProbe.Name, "--frames", "20", "--screenshot", Path.Combine(shots, "last.png"), "--data-dir", dir });
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        Assert.Contains("screen capture", r.stderr);
        // Every frame ran and the quit path flushed the store.
        Prefs.Open(Path.Combine(dir, "prefs.txt"));
        // A count of 20 shows that the failed capture neither ended the loop early nor kept the
        // store from being flushed.
        Assert.Equal(20, Prefs.GetInt("probe.frames"));
        Prefs.ResetForTests();
    }

    [WindowFact]
    public void A_second_game_in_a_window_on_a_held_folder_says_so_on_screen_and_exits_with_5()
    {
        var first = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The first game runs headless with a frame count it will not reach, so it holds the
        // folder until the finally block kills it.
        foreach (string a in new[] { WindowProcess.GamePath, "--headless", "--scene", "KelMenu", "--frames", "2000000000", "--data-dir", dir }) first.ArgumentList.Add(a);
        using var holder = System.Diagnostics.Process.Start(first)!;
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The store file's appearance is the sign that the first game has taken the folder;
            // starting the second before that could let it win. The loop fails at once if the
            // first game exits, and after 60 seconds otherwise.
            while (!File.Exists(Path.Combine(dir, Prefs.FileName))) { Assert.True(clock.Elapsed.TotalSeconds < 60 && !holder.HasExited, "the first game never started"); Thread.Sleep(20); }
            var r = WindowProcess.Run(new[] { "--frames", "30", "--data-dir", dir, "--report" }, program: WindowProcess.GamePath);
            Assert.Equal(AlreadyRunningScene.ExitCode, r.exitCode);
            Assert.Contains("Quillora: Quillora is already running", r.stderr);
            using var json = JsonDocument.Parse(r.stdout.TrimEnd().Split('\n')[^1]);
            // The report lists the texts on screen, so the notice is checked as drawn interface
            // and not just as a line on stderr.
            Assert.Contains("QUILLORA IS ALREADY RUNNING", json.RootElement.GetProperty("texts").EnumerateArray().Select(t => t.GetString()));
            Assert.Equal("CloseButton", json.RootElement.GetProperty("selected").GetString());
        }
        finally
        {
            holder.Kill();
            // Kill returns before the process is gone. Waiting for the exit keeps Dispose from
            // deleting a folder that is still being written to.
            holder.WaitForExit();
        }
    }
}

[Trait("Category", "Window")]
public sealed class ShareWindowTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quillora-share-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_screenshot_share_captures_the_middle_of_the_real_frame_with_its_title_and_copies_through_the_clipboard()
    {
        string last = Path.Combine(dir, "last.png");
        var r = WindowProcess.Run(new[] { "--scene", ShareProbe.Name, "--frames", "500", "--data-dir", dir, "--screenshot", last });
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");

        var shared = Png.Read(Path.Combine(dir, "cache", ScreenshotShare.FileName));
        // The middle of the window, whatever size a window manager left it.
        var screen = Png.Read(last);
        // The expected size is worked out from the final screenshot with the same CaptureArea, so
        // the test does not depend on the window's size.
        var middle = new ScreenshotShare().CaptureArea(screen.width, screen.height);
        Assert.Equal((middle.width, middle.height), (shared.width, shared.height));
        // The title lies across the middle of the shared picture, so its centre pixel must be
        // clearly red.
        var (red, green, blue, _) = shared[shared.width / 2, shared.height / 2];
        Assert.True(red > 200 && green < 60 && blue < 60, $"the title was not in the picture: ({red}, {green}, {blue})");

        Prefs.Open(Path.Combine(dir, "prefs.txt"));
        Assert.Equal(1, Prefs.GetInt("probe.copied"));

        // The sheet is up over the scene at the end, and the title is gone again.
        var corner = screen[4, 4];
        // The same red test, turned round, on a pixel near the corner of the last frame: a title
        // still shown would colour it.
        Assert.False(corner.r > 200 && corner.g < 60, "the title stayed on screen");
        Assert.True(screen.DistinctColours() > 20, "the share sheet is not drawn");
    }
}

/// <summary>A computer whose font search finds nothing: the font a release carries beside the program draws the text.</summary>
public sealed class FallbackFontWindowTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quillora-font-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The game's program and libraries in a folder of their own, as a release lays them out, with the font beside them or not.</summary>
    string GameCopy(bool withFont)
    {
        // The two cases get separate folders, so a font copied for one cannot turn up in the
        // other.
        string from = Path.GetDirectoryName(WindowProcess.GamePath)!, to = Path.Combine(dir, withFont ? "with" : "without");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            // The source folder also holds the tests' own files. These start with "Quillora." as
            // well and have to be shut out by name, while the game's libraries, the native
            // runtimes and the data are taken.
            bool part = relative.StartsWith("Quillora.", StringComparison.Ordinal) && !relative.StartsWith("Quillora.Desktop.Tests", StringComparison.Ordinal)
                || relative.StartsWith("Raylib-cs", StringComparison.Ordinal) || relative.StartsWith("runtimes", StringComparison.Ordinal) || relative.StartsWith("data", StringComparison.Ordinal);
            if (!part) continue;
            // The files are listed with their subfolders, and File.Copy does not create missing
            // folders, so the target's is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(to, relative))!);
            File.Copy(file, Path.Combine(to, relative));
        }
        if (withFont)
        {
            // The system's sans (CI installs DejaVu) stands in for the one the archives carry.
            string? font = FontSet.FindFontFile("sans");
            // A machine without a sans font stops here with a clear failure, before the copy.
            Assert.NotNull(font);
            Directory.CreateDirectory(Path.Combine(to, SystemFonts.BundledFolder));
            File.Copy(font!, Path.Combine(to, SystemFonts.BundledFolder, SystemFonts.BundledFile));
        }
        return Path.Combine(to, "Quillora.dll");
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_an_empty_font_search_path_the_text_is_drawn_in_the_font_beside_the_program(bool withFont)
    {
        string program = GameCopy(withFont);
        string conf = Path.Combine(dir, "fonts.conf");
        // A valid configuration that names no font folders: fontconfig loads it without error and
        // finds nothing, whatever the machine has installed.
        File.WriteAllText(conf, "<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"fonts.dtd\">\n<fontconfig></fontconfig>\n");
        string shot = Path.Combine(dir, "menu.png");
        var r = WindowProcess.Run(new[] { "--gallery", "menu.main", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"), "--report" },
            env: new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = conf, ["FONTCONFIG_PATH"] = dir }, program: program);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        string bundled = Path.Combine(Path.GetDirectoryName(program)!, SystemFonts.BundledFolder, SystemFonts.BundledFile);
        if (withFont)
        {
            // The full path is matched, which shows that the font came from this copy of the
            // program and not from the system.
            Assert.Contains("interface font: " + bundled, r.stderr);
            Assert.DoesNotContain("built-in font", r.stderr);
        }
        else Assert.Contains("using the built-in font", r.stderr);
        // Holds for both cases: with the built-in font too, the menu must still be drawn and not
        // left nearly blank.
        Assert.True(Png.Read(shot).DistinctColours() > 100);
    }
}
