using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quillora.Platform;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>How the game runs in its window.</summary>
public sealed class DesktopOptions
{
    /// <summary>The scene built before the first frame.</summary>
    public string firstScene = "";
    /// <summary>A scene loaded at the end of the first frame, after the first scene made its process-wide objects.</summary>
    public string? scene;
    /// <summary>Quit after this many frames.</summary>
    public int? frames;
    /// <summary>Write the last frame to this PNG file.</summary>
    public string? screenshot;
    public bool vsync = true;
    public int width = 1280, height = 720;
    /// <summary>The render scale setting at the first frame: <see cref="RenderScale.Auto"/> or a percentage.</summary>
    public int renderScale = RenderScale.Auto;
    /// <summary>Draw the 3D view at full scale whatever the setting says.</summary>
    public bool fullScale;
    /// <summary>Print one JSON line with the frame timings as the last line of standard output.</summary>
    public bool report;
    /// <summary>More fields for the report line.</summary>
    public Func<IEnumerable<KeyValuePair<string, object>>>? extraReport;
    /// <summary>Runs once the window, sound and first scene are up, just before the first frame.</summary>
    public Action? beforeFirstFrame;
    /// <summary>Between blocks of game frames, draw the same meshes with a bare loop of library calls, and report both.</summary>
    public bool benchFloor;
    /// <summary>Draw the interface from its atlas in as few batches as overlaps allow; off, in layout order (the two must agree).</summary>
    public bool batchInterface = true;
    /// <summary>Multisampling; left off on software GL, where it costs more than it shows.</summary>
    public bool? msaa;
    public string title = "Quillora";
    /// <summary>Wraps the window's input device (the autopilot steers through it).</summary>
    public Func<IInputDevice, IInputDevice>? wrapInput;
    /// <summary>The mixer the game plays through (one is made when none is given); the sound device pulls from it.</summary>
    public Mixer? mixer;
    /// <summary>The graphics check, started early so it runs while the rest of the start is done; one is started when none is given.</summary>
    public GraphicsProbe? graphics;
}

/// <summary>The game in a desktop window: one frame loop over the engine's host.</summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitBadArgument = 2;
    public const int ExitNoDisplay = 3;
    /// <summary>No OpenGL 3.3 to be had: the driver is too old, or it crashed a test window.</summary>
    public const int ExitNoGraphics = 4;
    const int MinWidth = 320, MinHeight = 200;

    /// <summary>Runs until the window closes, the game quits or the frames run out; returns the exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        if (!string.IsNullOrEmpty(options.screenshot) && ScreenshotProblem(options.screenshot) is string problem)
        {
            Console.Error.WriteLine($"Quillora: cannot write the screenshot to {Log.Escape(options.screenshot, 4096)} ({Log.Escape(problem, 4096)})");
            return ExitBadArgument;
        }
        if (!DisplayProbe.Available(out var why))
        {
            Console.Error.WriteLine(DisplayProbe.Message(why));
            return ExitNoDisplay;
        }
        if (!GraphicsUsable(options.graphics ?? GraphicsProbe.Start())) return ExitNoGraphics;
        var window = new Window(options);
        return window.Run();
    }

    /// <summary>
    /// Waits for the graphics check; when OpenGL 3.3 cannot be had, says so in one line on
    /// standard error, in the log and in a message box, and returns false. A test window that
    /// crashed is tried once more first: a driver can fail a start it passes the next time.
    /// </summary>
    static bool GraphicsUsable(GraphicsProbe probe)
    {
        Log.Quiet("start: checking the graphics");
        var finding = probe.Wait();
        if (finding.problem != null && !finding.tooOld)
        {
            Log.Quiet("start: the graphics check failed once (" + finding.problem + "); trying again");
            finding = GraphicsProbe.Start().Wait();
        }
        Log.Quiet("graphics: " + finding.found);
        if (finding.problem == null) return true;
        string message = GraphicsProbe.Message(finding.problem);
        // Said once on standard error, as the line itself, whether the log goes there or not.
        Log.Error(message, console: false);
        Console.Error.WriteLine(Log.Neutralise(message));
        GraphicsProbe.ShowDialog(message);
        return false;
    }

    /// <summary>
    /// Why a picture could not be written at <paramref name="path"/>, or null when it can: tried
    /// before the window opens, with a temporary file beside it as the capture writes one.
    /// </summary>
    public static string? ScreenshotProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (Directory.Exists(full)) return "it is a folder";
        // Never one of the game's own files, by name or by a second name of it.
        if (KeptFiles.Clash(full) is string kept) return kept;
        return AtomicFile.CanWriteBeside(full, out string problem) ? null : problem;
    }

    sealed class Window
    {
        readonly DesktopOptions o;
        Host host = null!;
        GpuCache gpu = null!;
        SceneRenderer scene = null!;
        UiRenderer ui = null!;
        FontSet fonts = null!;
        Mixer mixer = null!;
        DesktopAudio? audio;
        RaylibDisplay? display;
        bool drawing;
        readonly FrameStats stats = new(), sceneMs = new(), uiMs = new(), layoutMs = new(), stepMs = new(), presentMs = new();
        FloorBench? floor;
        readonly ScaledView view = new();
        // AUTO's own state, made anew each time the setting turns to AUTO.
        AutoRenderScale? auto;
        int scaleSetting = -1;
        // The scale this frame draws at, and what the run drew at.
        int drawScale = RenderScale.Full, scaleMin = int.MaxValue, scaleMax, scaleChanges;
        // What the last frame spent in showing itself and in the pacer's wait.
        double lastPresentMs, lastPaceMs;
        // Allocation is counted after the first frames (uploads, JIT, first layouts).
        const int AllocFrom = 30;
        long allocStart, allocEnd, drawAllocated;
        int allocFrames;
        long drawTicks;
        double firstFrameMs;
        int[] gcDuring = new int[3];

        // The window's backends, in place from the window's opening to its closing.
        IDisposable? installed;

        public Window(DesktopOptions o) { this.o = o; }

        public int Run()
        {
            // Answered while the window opens.
            FontSet.FindFilesAhead();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            // The library prints to standard output, whose last line belongs to the report.
            unsafe { Raylib.SetTraceLogCallback(&LibraryLog); }
            FontSet.RasteriseAhead();
            var flags = ConfigFlags.ResizableWindow;
            if (o.vsync) flags |= ConfigFlags.VSyncHint;
            bool software = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1";
            if (o.msaa ?? !software) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            // Each step of the start goes to the log before it is taken: a crash inside the
            // library leaves the last one there to say how far the start got.
            Log.Quiet("start: opening the window");
            Raylib.InitWindow(Math.Max(160, o.width), Math.Max(120, o.height), o.title);
            Log.Quiet("start: the window is open");
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine(DisplayProbe.Message("the window could not be opened"));
                return ExitNoDisplay;
            }
            FitToMonitor();
            refreshHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            MousePresses.Hook();
            using var fineTimer = FramePacer.FineTimer();
            int frames = 0;
            try
            {
                // Escape is the game's back key, not the library's quit key.
                Raylib.SetExitKey(KeyboardKey.Null);
                Raylib.SetWindowMinSize(MinWidth, MinHeight);
                Raylib.SetTargetFPS(0);

                UseBatchRing();
                mixer = o.mixer ?? new Mixer();
                audio = DesktopAudio.Open(mixer);
                // Opening the device routes the library's lines its own way for a moment and drops
                // the route after; standard output holds only the report.
                unsafe { Raylib.SetTraceLogCallback(&LibraryLog); }
                gpu = new GpuCache();
                scene = new SceneRenderer(gpu);
                fonts = new FontSet();
                ui = new UiRenderer(gpu, fonts, o.batchInterface);
                LayoutCheck.textMetrics = ui;
                display = new RaylibDisplay(o.vsync, (MinWidth, MinHeight), o.renderScale);
                var backends = Engine.current.services.Copy();
                backends.audio = mixer;
                backends.soundDeviceMissing = audio == null;
                backends.capturer = Capture;
                backends.frameReader = ReadFrame;
                backends.clipboard = new RaylibClipboard();
                backends.display = display;
                backends.opener = new ProcessOpener();
                installed = Engine.current.Install(backends);

                IInputDevice device = new RaylibInput();
                if (o.wrapInput != null) device = o.wrapInput(device);
                host = new Host(device, headless: false) { audio = mixer };
                host.draw = Draw;
                host.endOfFrame = EndOfFrame;
                host.Boot(o.firstScene);
                if (o.scene != null && o.scene != o.firstScene) Scenes.Load(o.scene);
                if (o.benchFloor) floor = new FloorBench(scene, gpu, ui, view) { checkPictures = Environment.GetEnvironmentVariable("QUILLORA_FLOOR_PICTURES") };
                o.beforeFirstFrame?.Invoke();

                frames = Loop();
            }
            finally
            {
                if (drawing) { Raylib.EndDrawing(); drawing = false; }
                // Judged with the fonts the last frame was drawn in, while they are still loaded.
                if (o.report && frames > 0)
                {
                    layoutProblems = LayoutCheck.Problems();
                    var at = Raylib.GetWindowPosition();
                    windowAt = ((int)at.X, (int)at.Y);
                }
                clickRoute = MousePresses.route;
                mouseClicks = MousePresses.Seen();
                LayoutCheck.textMetrics = new EstimatedTextMetrics();
                installed?.Dispose();
                // The closing report still tells how the window was left.
                if (display != null) Display.backend = display.Snapshot();
                audio?.Dispose();
                floor?.Dispose();
                view.Dispose();
                ui?.Dispose();
                fonts?.Dispose();
                scene?.Dispose();
                gpu?.Dispose();
                DropBatchRing();
                MousePresses.Unhook();
                Raylib.CloseWindow();
            }
            if (o.report) Json.Print(ReportLine(frames));
            return ExitOk;
        }

        unsafe RenderBatch* batchRing;

        /// <summary>
        /// The library's quads (particles, interface) go through a ring of vertex buffers rather
        /// than its one: on software GL, refilling a buffer the frame has already drawn from waits
        /// for everything drawn so far, and splits the frame's rasterising in two.
        /// </summary>
        unsafe void UseBatchRing()
        {
            batchRing = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *batchRing = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
            Rlgl.SetRenderBatchActive(batchRing);
        }

        unsafe void DropBatchRing()
        {
            if (batchRing == null) return;
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*batchRing);
            System.Runtime.InteropServices.NativeMemory.Free(batchRing);
            batchRing = null;
        }

        // More buffers than the library empties in one frame (3D end, particles, interface, present).
        const int BatchBuffers = 8, BatchQuads = 4096;

        [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
        static unsafe void LibraryLog(int level, sbyte* format, sbyte* args)
        {
            try
            {
                string line = "raylib: " + Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
                if (level >= (int)TraceLogLevel.Error) Log.Error(line); else Log.Warn(line);
            }
            catch (Exception) { } // an exception must never unwind into native code
        }

        int shownWidth, shownHeight;
        PixelRect workArea;
        List<string>? layoutProblems;
        // Where the client area was at the last frame, for the report.
        (int x, int y) windowAt;
        string clickRoute = "none";
        int[] mouseClicks = new int[3];

        /// <summary>
        /// A window asked for larger than the monitor's work area (panels left out) is shrunk to
        /// fit, its shape kept; either way it is centred there, its frame inside.
        /// </summary>
        /// <summary>Frames in which the window manager's own frame is looked for, to centre on it.</summary>
        const int ReframeUntil = 60;
        bool framePlaced;
        FrameEdges? ownFrame;
        (int w, int h) assumedFrame;

        /// <summary>
        /// Once the window manager has framed the window, centres it again on the frame's real
        /// edges: the room kept at the start is a guess, and title bars differ.
        /// </summary>
        void Reframe()
        {
            if (framePlaced || workArea.width <= 0 || assumedFrame == (0, 0) || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
            if (WorkArea.OwnFrame() is not { } edges) return;
            framePlaced = true;
            ownFrame = edges;
            var (x, y) = WorkArea.Centre(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), workArea, edges);
            var at = Raylib.GetWindowPosition();
            if ((int)at.X != x || (int)at.Y != y) Raylib.SetWindowPosition(x, y);
        }

        void FitToMonitor()
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            (shownWidth, shownHeight) = (w, h);
            if (RaylibDisplay.MonitorRoom() is not { } room) return;
            var (area, frame) = room;
            workArea = area;
            assumedFrame = frame;
            var (fw, fh) = WorkArea.Fit(w, h, area, frame, (MinWidth, MinHeight));
            // The library centres a new window on the whole monitor, its title bar forgotten.
            RaylibDisplay.PlaceWindow(fw, fh, area, frame);
            if (fw == w && fh == h) return;
            (shownWidth, shownHeight) = (fw, fh);
            Log.Info($"window {w}x{h} shrunk to {fw}x{fh} to fit the monitor's work area of {area.width}x{area.height}");
        }

        int Loop()
        {
            int frame = 0;
            bool paused = false, seenFocus = false;
            var gcBefore = ProcessClock.Collections();
            long last = Stopwatch.GetTimestamp();
            // Time spent in floor blocks since the last frame began: neither the game's clock nor its frame time sees it.
            long floorTicks = 0;
            while (!host.quitDone)
            {
                // Without a window manager the window may never get focus: only a loss after a gain pauses.
                bool focused = Raylib.IsWindowFocused();
                if (focused) seenFocus = true;
                bool shouldPause = Raylib.IsWindowMinimized() || (seenFocus && !focused);
                if (shouldPause != paused)
                {
                    paused = shouldPause;
                    host.SetPaused(paused);
                }

                long now = Stopwatch.GetTimestamp();
                float dt = (float)Stopwatch.GetElapsedTime(last + floorTicks, now).TotalSeconds;
                last = now;
                floorTicks = 0;
                if (frame > 0) stats.Add(dt * 1000.0);
                // The last frame's time, then the scale this one draws at.
                if (frame > 0 && !paused) auto?.Frame(dt * 1000.0, Math.Max(0.0, dt * 1000.0 - Waited()));
                ChooseScale(frame);

                // Collections are counted over the same frames: start-up's large buffers may cost one full collection.
                if (frame == AllocFrom) { allocStart = GC.GetAllocatedBytesForCurrentThread(); gcBefore = ProcessClock.Collections(); }
                else if (frame > AllocFrom) { allocEnd = GC.GetAllocatedBytesForCurrentThread(); allocFrames = frame - AllocFrom; }

                bool lastFrame = o.frames.HasValue && frame + 1 >= o.frames.Value;
                long s0 = Stopwatch.GetTimestamp();
                drawTicks = 0;
                host.Step(frame == 0 ? 1f / 60f : dt);
                if (frame > 0) stepMs.Add(Stopwatch.GetElapsedTime(s0).TotalMilliseconds - drawTicks * 1000.0 / Stopwatch.Frequency);

                // A close asked for since the last frame (events arrive while the frame is shown).
                bool closing = Raylib.WindowShouldClose();
                // The last frame, however the run ends, is still in the back buffer here.
                if ((lastFrame || closing || host.quitDone) && drawing && !string.IsNullOrEmpty(o.screenshot)) Capture(o.screenshot);
                long p0 = Stopwatch.GetTimestamp();
                if (drawing)
                {
                    Raylib.EndDrawing();
                    drawing = false;
                    if (firstFrameMs == 0)
                    {
                        firstFrameMs = ProcessClock.SinceStartMs();
                        Log.Quiet("start: the first frame is shown");
                    }
                }
                else Raylib.PollInputEvents();
                lastPresentMs = Stopwatch.GetElapsedTime(p0).TotalMilliseconds;
                if (frame > 0) presentMs.Add(lastPresentMs);
                frame++;
                if (frame <= ReframeUntil && frame % 5 == 0) Reframe();
                if (lastFrame || closing) { host.Quit(); break; }
                long w0 = Stopwatch.GetTimestamp();
                Pace(frame, paused);
                lastPaceMs = Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
                if (floor != null && FloorBench.Due(frame))
                {
                    long f0 = Stopwatch.GetTimestamp();
                    floor.RunBlock(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), drawScale);
                    floorTicks = Stopwatch.GetTimestamp() - f0;
                }
            }
            gcDuring = ProcessClock.CollectionsSince(gcBefore);
            cpuEnd = (Environment.CpuUsage.TotalTime, Stopwatch.GetTimestamp());
            return frame;
        }

        /// <summary>
        /// What of the last frame was waiting rather than work: the pacer's timer, and, where the
        /// display itself holds the frame for vsync, the time it took to show.
        /// </summary>
        double Waited() => lastPaceMs + (pacer.mode == "vsync" ? lastPresentMs : 0.0);

        /// <summary>The scale the coming frame draws its 3D view at: the setting's, or AUTO's.</summary>
        void ChooseScale(int frame)
        {
            var screen = display!;
            int setting = o.fullScale ? RenderScale.Full : screen.renderScale;
            int hz = FramePacer.Refresh(refreshHz);
            if (setting != scaleSetting)
            {
                scaleSetting = setting;
                // AUTO starts where it last stood, and judges against the display's refresh.
                auto = setting == RenderScale.Auto ? new AutoRenderScale(hz, screen.autoScale) : null;
            }
            // On another monitor, judged against its refresh from where it stands.
            else if (auto != null && auto.refreshHz != hz) auto = new AutoRenderScale(hz, auto.scale);
            if (auto != null) screen.autoScale = auto.scale;
            int scale = auto?.scale ?? setting;
            if (frame > 0 && scale != drawScale) scaleChanges++;
            drawScale = scale;
            scaleMin = Math.Min(scaleMin, scale);
            scaleMax = Math.Max(scaleMax, scale);
        }

        // ---------------------------------------------------------------- the pace

        readonly FramePacer pacer = new();
        int refreshHz;
        bool timerSaid;
        // Process CPU time and wall clock where the counted frames start and where the run ended.
        (TimeSpan cpu, long at) cpuStart, cpuEnd;

        /// <summary>Holds the frame to the pace the display, the settings and the window's state call for.</summary>
        void Pace(int frame, bool paused)
        {
            if (frame == 1 || frame == AllocFrom) cpuStart = (Environment.CpuUsage.TotalTime, Stopwatch.GetTimestamp());
            // The monitor the window is on may change; asking every frame costs a round trip to the display.
            if (frame == 1 || frame % 60 == 0) refreshHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            bool vsync = display?.vsync ?? o.vsync;
            pacer.Pace(vsync, refreshHz, idle: paused || Raylib.IsWindowHidden());
            if (pacer.timerEngaged && !timerSaid)
            {
                timerSaid = true;
                Log.Quiet($"vsync is on but the display does not wait for it: a timer holds the frames to {FramePacer.Refresh(refreshHz)} a second");
            }
        }

        double CpuSecondsPerSecond()
        {
            double wall = (cpuEnd.at - cpuStart.at) / (double)Stopwatch.Frequency;
            return wall > 0 ? Math.Round((cpuEnd.cpu - cpuStart.cpu).TotalSeconds / wall, 3) : 0.0;
        }

        void Draw()
        {
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            drawing = true;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            long u0 = Stopwatch.GetTimestamp();
            // The interface first lays itself out, and draws what it draws off screen while the screen holds nothing yet.
            ui.Prepare(w, h);
            long s0 = Stopwatch.GetTimestamp();
            // At full scale, or with no world to draw, straight to the window as it always was
            // (the camera is looked for only when it matters: that is a search of the scene).
            if (drawScale < RenderScale.Full && Quillora.Platform.Camera.main is { isActiveAndEnabled: true })
            {
                var (vw, vh) = view.Begin(w, h, drawScale);
                scene.Draw(vw, vh);
                view.End(w, h);
            }
            else scene.Draw(w, h);
            long t1 = Stopwatch.GetTimestamp();
            ui.Paint();
            // What the calls cost on this thread; the GPU may still be working after.
            sceneMs.Add(Stopwatch.GetElapsedTime(s0, t1).TotalMilliseconds);
            uiMs.Add(Stopwatch.GetElapsedTime(u0, s0).TotalMilliseconds + Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
            layoutMs.Add(ui.lastLayoutMs);
            if (Clock.frameCount > AllocFrom) drawAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            drawTicks = Stopwatch.GetTimestamp() - t0;
        }

        void EndOfFrame()
        {
            if (ScreenCapture.pending) ScreenCapture.RunPending();
        }

        unsafe bool Capture(string path)
        {
            if (!drawing) return false;
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            try
            {
                int size = 0;
                byte* data;
                fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
                if (data == null || size <= 0) return false;
                try
                {
                    // Written beside and renamed, so a reader never sees half a picture; a new
                    // file of its own, never through a link, and never over one of the game's files.
                    if (AtomicFile.TryWrite(Path.GetFullPath(path), new ReadOnlySpan<byte>(data, size), out string problem)) return true;
                    // A picture that cannot be written is no reason to stop the game.
                    Log.Once("capture:" + path, $"screen capture to {Log.Escape(path)} failed ({problem}); the game goes on");
                    return false;
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    Log.Once("capture:" + path, $"screen capture to {Log.Escape(path)} failed ({e.Message}); the game goes on");
                    return false;
                }
                finally { Raylib.MemFree(data); }
            }
            finally { Raylib.UnloadImage(img); }
        }

        /// <summary>A rectangle of the frame being drawn (x from the left, y from the bottom), top row first.</summary>
        unsafe Quillora.Platform.Texture? ReadFrame(int x, int y, int width, int height)
        {
            if (!drawing) return null;
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            try
            {
                if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                // The picture may be larger than the window on a scaled display.
                float sx = img.Width / (float)Math.Max(1, Raylib.GetScreenWidth());
                float sy = img.Height / (float)Math.Max(1, Raylib.GetScreenHeight());
                int left = Math.Clamp((int)MathF.Round(x * sx), 0, img.Width - 1);
                int top = Math.Clamp((int)MathF.Round(img.Height - (y + height) * sy), 0, img.Height - 1);
                int w = Math.Clamp((int)MathF.Round(width * sx), 1, img.Width - left);
                int h = Math.Clamp((int)MathF.Round(height * sy), 1, img.Height - top);
                var tex = new Quillora.Platform.Texture("Screen", w, h);
                var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
                for (int row = 0; row < h; row++)
                    src.Slice(((top + row) * img.Width + left) * 4, w * 4).CopyTo(tex.pixels.AsSpan(row * w * 4, w * 4));
                // Drawn with blending, the frame's alpha is not the picture's: it is opaque.
                for (int i = 3; i < tex.pixels.Length; i += 4) tex.pixels[i] = 255;
                return tex;
            }
            finally { Raylib.UnloadImage(img); }
        }

        // ---------------------------------------------------------------- the report

        string ReportLine(int frames)
        {
            var pairs = new List<KeyValuePair<string, object>>
            {
                new("host", "window"),
                new("frames", frames),
                new("vsync", display?.vsync ?? o.vsync),
                new("width", shownWidth),
                new("height", shownHeight),
                new("workAreaWidth", workArea.width),
                new("workAreaHeight", workArea.height),
                new("workAreaX", workArea.x),
                new("workAreaY", workArea.y),
                new("windowX", windowAt.x),
                new("windowY", windowAt.y),
                // How a click between two frames is seen, and the presses seen so: a check can tell a lost click from a missed one.
                new("clickRoute", clickRoute),
                new("mouseClicks", mouseClicks),
            };
            // The window manager's frame round the window, left, top, right and bottom, once it said.
            if (ownFrame is { } f) pairs.Add(new("windowFrame", new[] { f.left, f.top, f.right, f.bottom }));
            if (layoutProblems != null) pairs.Add(new("layoutProblems", layoutProblems));
            pairs.Add(new("firstFrameMs", Math.Round(firstFrameMs)));
            // The whole process's CPU time over the counted frames, per second of the clock: what the window costs the machine.
            pairs.Add(new("cpuSecondsPerSecond", CpuSecondsPerSecond()));
            pairs.Add(new("pacing", pacer.mode));
            pairs.Add(new("refreshHz", FramePacer.Refresh(refreshHz)));
            pairs.Add(new("renderScaleSetting", RenderScale.Name(display?.renderScale ?? o.renderScale)));
            pairs.Add(new("renderScale", drawScale));
            pairs.Add(new("renderScaleMin", scaleMin == int.MaxValue ? drawScale : scaleMin));
            pairs.Add(new("renderScaleMax", scaleMax == 0 ? drawScale : scaleMax));
            pairs.Add(new("renderScaleChanges", scaleChanges));
            pairs.Add(new("gcCollections", gcDuring));
            stats.AddTo(pairs, "");
            pairs.Add(new("sceneDrawMsP50", Math.Round(sceneMs.Percentile(0.5), 3)));
            pairs.Add(new("uiDrawMsP50", Math.Round(uiMs.Percentile(0.5), 3)));
            pairs.Add(new("uiLayoutMsP50", Math.Round(layoutMs.Percentile(0.5), 3)));
            pairs.Add(new("stepMsP50", Math.Round(stepMs.Percentile(0.5), 3)));
            pairs.Add(new("presentMsP50", Math.Round(presentMs.Percentile(0.5), 3)));
            if (ui != null) pairs.Add(new("uiGraphicsDrawn", ui.lastGraphics));
            if (ui != null) pairs.Add(new("uiBatches", ui.lastBatches));
            if (ui != null) pairs.Add(new("uiAtlasPictures", ui.atlasPictures));
            if (ui != null) pairs.Add(new("uiOutlineLines", ui.outlineLines));
            if (ui != null) pairs.Add(new("uiOutlineResets", ui.outlineResets));
            pairs.Add(new("allocatedBytesPerFrame", allocFrames > 0 ? Math.Round((allocEnd - allocStart) / (double)allocFrames, 1) : 0.0));
            pairs.Add(new("drawAllocatedBytesPerFrame", allocFrames > 0 ? Math.Round(drawAllocated / (double)allocFrames, 1) : 0.0));
            if (floor != null && floor.frames.Count > 0)
            {
                floor.frames.AddTo(pairs, "floor");
                double game = stats.Percentile(0.5), bare = floor.frames.Percentile(0.5);
                pairs.Add(new("floorRatioP50", bare > 0 ? Math.Round(game / bare, 3) : 0.0));
                floor.meshFrames.AddTo(pairs, "meshFloor");
                double meshes = floor.meshFrames.Percentile(0.5);
                pairs.Add(new("meshFloorRatioP50", meshes > 0 ? Math.Round(game / meshes, 3) : 0.0));
                // What scaling the view up over the window adds to a frame: a frame of that pass alone over an empty one.
                if (floor.passFrames.Count > 0)
                    pairs.Add(new("scaledPassMsP50", Math.Round(floor.passFrames.Percentile(0.5) - floor.emptyFrames.Percentile(0.5), 3)));
                pairs.Add(new("floorFrames", floor.frames.Count));
                pairs.Add(new("floorMeshes", floor.meshes));
                pairs.Add(new("floorUiDraws", floor.uiDraws));
                pairs.Add(new("floorUiDiffMax", floor.checkDiff));
                pairs.Add(new("floorUiDiffPixels", floor.checkPixels));
                pairs.Add(new("floorDrawMsP50", Math.Round(floor.drawMs.Percentile(0.5), 3)));
                pairs.Add(new("floorPresentMsP50", Math.Round(floor.presentMs.Percentile(0.5), 3)));
            }
            if (scene != null)
            {
                pairs.Add(new("meshesDrawn", scene.drawn));
                pairs.Add(new("meshesCulled", scene.culled));
                pairs.Add(new("trianglesDrawn", scene.triangles));
                pairs.Add(new("particlesDrawn", scene.particles));
            }
            if (gpu != null)
            {
                pairs.Add(new("meshUploads", gpu.meshUploads));
                pairs.Add(new("textureUploads", gpu.textureUploads));
            }
            pairs.Add(new("audio", audio != null));
            if (mixer != null)
            {
                pairs.Add(new("audioClips", mixer.ClipsLoaded));
                pairs.Add(new("audioVoicesMax", mixer.VoicesMax));
            }
            if (o.extraReport != null) pairs.AddRange(o.extraReport());
            return Json.Line(pairs);
        }
    }
}

/// <summary>Frame times of a run, and the figures the report gives of them.</summary>
public sealed class FrameStats
{
    double[] ms = new double[4096];
    int count;

    public int Count => count;

    public void Add(double frameMs)
    {
        if (count == ms.Length) Array.Resize(ref ms, ms.Length * 2);
        ms[count++] = frameMs;
    }

    /// <summary>The first frames warm caches and the JIT; they are left out of the figures.</summary>
    public int Warmup => Math.Min(30, count / 5);

    public double Mean()
    {
        int w = Warmup;
        if (count - w <= 0) return 0;
        double sum = 0;
        for (int i = w; i < count; i++) sum += ms[i];
        return sum / (count - w);
    }

    /// <summary>The q-quantile (0..1) of the counted frames, nearest rank.</summary>
    public double Percentile(double q)
    {
        int w = Warmup, n = count - w;
        if (n <= 0) return 0;
        var copy = new double[n];
        Array.Copy(ms, w, copy, 0, n);
        Array.Sort(copy);
        int rank = (int)Math.Ceiling(q * n) - 1;
        return copy[Math.Clamp(rank, 0, n - 1)];
    }

    public void AddTo(List<KeyValuePair<string, object>> pairs, string prefix)
    {
        double mean = Mean();
        pairs.Add(new(Key(prefix, "fpsMean"), mean > 0 ? Math.Round(1000.0 / mean, 2) : 0.0));
        pairs.Add(new(Key(prefix, "frameMsP50"), Math.Round(Percentile(0.5), 3)));
        pairs.Add(new(Key(prefix, "frameMsP99"), Math.Round(Percentile(0.99), 3)));
    }

    static string Key(string prefix, string name) =>
        prefix.Length == 0 ? name : prefix + char.ToUpperInvariant(name[0]) + name[1..];
}
