using System.Globalization;
using System.Numerics;
using Quillora.Desktop;

using Quillora.SceneData;
namespace Quillora.Desktop.Tests;

/// <summary>
/// The test assembly started as a program: runs the window test scene or one of the probe
/// scenes below in a window through the desktop host, so the window tests can drive what the
/// game itself has no scene for in a child process.
/// </summary>
public static class WindowRunner
{
    public static int Main(string[] args)
    {
        if (args is [GraphicsProbe.ChildArgument]) return GraphicsProbe.Child();
        var o = new DesktopOptions { firstScene = WindowTestScene.Name };
        Action? afterRun = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(a + " needs a value");
            switch (a)
            {
                case "--scene": o.firstScene = Next(); break;
                case "--frames": o.frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--screenshot": o.screenshot = Next(); break;
                case "--no-vsync": o.vsync = false; break;
                case "--report": o.report = true; break;
                case "--bench-floor": o.benchFloor = true; break;
                case "--ui-plain": o.batchInterface = false; break;
                case "--title": o.title = Next(); break;
                case "--data-dir": AppPaths.UseDataDir(Path.GetFullPath(Next())); break;
                case "--audio-probe": afterRun = AudioProbe.Attach(o, Path.GetFullPath(Next())); break;
                case "--size":
                    var p = Next().Split('x');
                    o.width = int.Parse(p[0], CultureInfo.InvariantCulture);
                    o.height = int.Parse(p[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("unknown option: " + a);
                    return 2;
            }
        }
        Prefs.Open(Path.Combine(AppPaths.DataFolder, "prefs.txt"));
        WindowTestScene.Register();
        Scenes.Register(QuitProbe.Name, QuitProbe.Build);
        Scenes.Register(FocusProbe.Name, FocusProbe.Build);
        Scenes.Register(QuickPressProbe.Name, QuickPressProbe.Build);
        Scenes.Register(SpoilProbe.Name, SpoilProbe.Build);
        Scenes.Register(ShareProbe.Name, ShareProbe.Build);
        Scenes.Register(BatchProbe.Name, BatchProbe.Build);
        o.extraReport = static () => new KeyValuePair<string, object>[] { new("scene", Scenes.activeName) };
        int code = DesktopHost.Run(o);
        afterRun?.Invoke();
        return code;
    }
}

/// <summary>
/// A scene that asks for a screen capture from game code at the end of a frame, then quits the
/// way the game does; what it saw goes to the preference store, which the quit must flush.
/// </summary>
public sealed class QuitProbe : Behaviour
{
    public const string Name = "QuitProbe";
    public const int QuitFrame = 8;
    int frames;

    public static void Build()
    {
        var o = new SceneObject("Probe");
        o.Add(new QuitProbe());
        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        cam.Add(new Camera { backgroundColor = new Color(0.1f, 0.6f, 0.2f) });
        World.Spawn(o);
        World.Spawn(cam);
    }

    protected override void OnStart() => StartRoutine(CaptureAtEndOfFrame());

    System.Collections.IEnumerator CaptureAtEndOfFrame()
    {
        yield return null;
        yield return WaitEndOfFrame.Instance;
        string path = Path.Combine(AppPaths.DataFolder, "probe.png");
        Prefs.SetInt("probe.accepted", ScreenCapture.CaptureToPng(path) ? 1 : 0);
        int before = ScreenCapture.completed;
        yield return null;
        Prefs.SetInt("probe.captured", ScreenCapture.completed > before && ScreenCapture.lastSucceeded && File.Exists(path) ? 1 : 0);
    }

    protected override void OnFrame()
    {
        frames++;
        if (frames == QuitFrame) Application.Quit();
    }

    protected override void OnAppQuit()
    {
        Prefs.SetInt("probe.quitFrames", frames);
        Prefs.SetInt("probe.told", Prefs.GetInt("probe.told") + 1);
    }
}

/// <summary>Runs until its window is closed, writing what the window did to it to the preference store.</summary>
public sealed class FocusProbe : Behaviour
{
    public const string Name = "FocusProbe";
    int frames;

    public static void Build() => World.Spawn(new SceneObject("Probe")).Add(new FocusProbe());

    protected override void OnFrame()
    {
        if (++frames == 5) Prefs.SetInt("probe.running", 1);
    }

    protected override void OnAppPause(bool paused)
    {
        string key = paused ? "probe.paused" : "probe.resumed";
        Prefs.SetInt(key, Prefs.GetInt(key) + 1);
    }

    protected override void OnAppQuit() => Prefs.SetInt("probe.told", Prefs.GetInt("probe.told") + 1);
}

/// <summary>A button over the whole window: counts its clicks and the Down presses into the store.</summary>
public sealed class QuickPressProbe : Behaviour
{
    public const string Name = "QuickPressProbe";
    int frames;

    public static void Build()
    {
        var root = new SceneObject("Canvas");
        root.Add(new UiRect()).Stretch();
        root.Add(new Canvas());
        var face = new SceneObject("Face", root.transform);
        face.Add(new UiRect()).Stretch();
        var button = face.Add(new Button { targetGraphic = face.Add(new Image()) });
        button.onClick.AddListener(() => Prefs.SetInt("probe.clicks", Prefs.GetInt("probe.clicks") + 1));
        root.Add(new QuickPressProbe());
        World.Spawn(root);
    }

    protected override void OnFrame()
    {
        // Past the moment a new screen ignores clicks.
        if (++frames == 60) Prefs.SetInt("probe.running", 1);
        if (Quillora.Platform.Input.GetKeyDown(KeyCode.DownArrow)) Prefs.SetInt("probe.downs", Prefs.GetInt("probe.downs") + 1);
    }
}

/// <summary>
/// Puts a plain file where the folder of the closing screenshot ("shots" in the data folder) was,
/// a few frames in, so the capture at the end fails after the start-up check passed.
/// </summary>
public sealed class SpoilProbe : Behaviour
{
    public const string Name = "SpoilProbe";
    int frames;

    public static void Build()
    {
        World.Spawn(new SceneObject("Probe")).Add(new SpoilProbe());
        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        cam.Add(new Camera());
        World.Spawn(cam);
    }

    protected override void OnFrame()
    {
        if (++frames != 3) return;
        string shots = Path.Combine(AppPaths.DataFolder, "shots");
        Directory.Delete(shots, recursive: true);
        File.WriteAllText(shots, "not a folder");
    }

    protected override void OnAppQuit() => Prefs.SetInt("probe.frames", frames);
}

/// <summary>
/// Shares a screenshot of a green scene with a red title over it, copies the message from the
/// share sheet through the window library's clipboard, and leaves the sheet up until it quits.
/// </summary>
public sealed class ShareProbe : Behaviour
{
    public const string Name = "ShareProbe";
    public const int QuitFrame = 40;
    public static readonly Color Background = new(0.1f, 0.6f, 0.2f);
    public static readonly Color Title = new(0.9f, 0.1f, 0.1f);
    ScreenshotShare share = null!;
    int frames;
    bool copied;

    public static void Build()
    {
        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        cam.Add(new Camera { backgroundColor = Background });
        var title = UiKit.CanvasRoot("Title", 5);
        UiKit.AddImage(UiKit.Fill("Red", title), null, Title);
        title.SetActive(false);
        var o = new SceneObject("Probe");
        var probe = o.Add(new ShareProbe());
        probe.share = o.Add(new ScreenshotShare { textToShare = "I have finished level 1Can you beat me? Download quillora from:", imageToPrint = title });
        World.Spawn(cam);
        World.Spawn(title);
        World.Spawn(o);
    }

    protected override void OnFrame()
    {
        frames++;
        if (frames == 5) share.Sreenshot();
        if (!copied && ShareSheet.showing != null)
        {
            copied = true;
            bool ok = ShareSheet.CopyText() && Clipboard.GetText() == share.Message;
            Prefs.SetInt("probe.copied", ok ? 1 : 0);
        }
        if (frames == QuitFrame) Application.Quit();
    }
}

/// <summary>
/// A still interface where batching could go wrong: pictures of the atlas, of their own
/// textures and text stacked on one another, every kind of image, and a pile of panels whose
/// order shows in the picture.
/// </summary>
public static class BatchProbe
{
    public const string Name = "BatchProbe";

    public static void Build()
    {
        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        cam.Add(new Camera { backgroundColor = new Color(0.2f, 0.35f, 0.3f) });
        World.Spawn(cam);
        var root = UiKit.CanvasRoot("Probe", 1);
        UiKit.AddImage(UiKit.TopBand("Shade", root, 0f, 200f), Textures.Gradient(new Color(0f, 0f, 0.1f, 0.8f), new Color(0f, 0f, 0.1f, 0f)), Color.White);
        UiKit.Panel("Panel", root, anchor: UiKit.TopLeft, position: new Vector2(20f, -20f), size: new Vector2(420f, 300f), rim: UiKit.PanelEdge);
        UiKit.Label("Title", root, "LEVEL 12", fontSize: 40f, color: UiKit.Ink, anchor: UiKit.TopLeft, position: new Vector2(40f, -40f), size: new Vector2(380f, 50f), alignment: TextAnchor.MiddleLeft, bold: true);
        UiKit.Label("Caption", root, "a caption that wraps over two lines", fontSize: 22f, color: UiKit.Dim, anchor: UiKit.TopLeft, position: new Vector2(40f, -95f), size: new Vector2(200f, 60f), alignment: TextAnchor.UpperLeft);
        UiKit.Bar("Bar", root, anchor: UiKit.TopLeft, position: new Vector2(40f, -170f), size: new Vector2(360f, 16f), fill: UiKit.Hot).fillAmount = 0.63f;
        var ring = UiKit.Picture("Ring", root, Textures.Ring(0.3f), color: UiKit.Gold, anchor: UiKit.TopLeft, position: new Vector2(40f, -200f), size: new Vector2(90f, 90f));
        ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.7f;
        UiKit.Picture("Coin", root, Textures.CoinIcon(), color: Color.White, anchor: UiKit.TopLeft, position: new Vector2(62f, -222f), size: new Vector2(46f, 46f));
        UiKit.Picture("Light", root, new Sprite("Dot", null, round: true), color: UiKit.Go, anchor: UiKit.TopLeft, position: new Vector2(150f, -215f), size: new Vector2(30f, 30f));
        // A picture too large for the atlas, between two of the atlas's and under text.
        var wide = new Texture("Wide", 640, 64) { repeat = false }.Fill((u, v) => new Color(u, 0.3f, 1f - u, 0.75f));
        UiKit.Picture("Under", root, Textures.RoundedPanel(), color: new Color(1f, 1f, 1f, 0.6f), anchor: UiKit.TopLeft, position: new Vector2(300f, -330f), size: new Vector2(300f, 140f));
        UiKit.Picture("Wide", root, new Sprite("Wide", wide), color: Color.White, anchor: UiKit.TopLeft, position: new Vector2(200f, -360f), size: new Vector2(640f, 64f));
        UiKit.Label("OnWide", root, "OVER THE WIDE ONE", fontSize: 28f, color: UiKit.Ink, anchor: UiKit.TopLeft, position: new Vector2(220f, -365f), size: new Vector2(600f, 54f), bold: true);
        UiKit.Picture("Over", root, Textures.StarIcon(), color: UiKit.Gold, anchor: UiKit.TopLeft, position: new Vector2(480f, -350f), size: new Vector2(80f, 80f));
        // Crossed pairs: each later one must stay on top.
        for (int i = 0; i < 6; i++)
        {
            var c = i % 2 == 0 ? new Color(1f, 0.2f, 0.2f, 0.7f) : new Color(0.2f, 0.4f, 1f, 0.7f);
            UiKit.Picture("Stack" + i, root, i % 3 == 0 ? null : Textures.Round(), color: c, anchor: UiKit.BottomRight, position: new Vector2(-60f - i * 40f, 60f + i * 25f), size: new Vector2(120f, 120f));
            UiKit.Label("StackText" + i, root, "" + (char)('A' + i), fontSize: 48f, color: UiKit.Ink, anchor: UiKit.BottomRight, position: new Vector2(-90f - i * 40f, 80f + i * 25f), size: new Vector2(60f, 60f), bold: i % 2 == 0);
        }
        // Outlined text that changes: a count every frame (always drawn straight), and wide
        // lines now and then, each time enough new lines to fill the outline texture and make it
        // start again.
        var ticker = root.Add(new Ticker());
        ticker.count = UiKit.Label("Count", root, "0", fontSize: 40f, color: UiKit.Gold, anchor: UiKit.TopLeft, position: new Vector2(880f, -40f), size: new Vector2(300f, 50f), bold: true);
        for (int i = 0; i < ticker.wide.Length; i++)
            ticker.wide[i] = UiKit.Label("Wide" + i, root, "WIDE LINE " + i + " WWWWWW", fontSize: 96f, color: new Color(0.9f, 0.95f, 1f, 0.85f), anchor: UiKit.TopLeft, position: new Vector2(20f, -400f - i * 50f), size: new Vector2(1240f, 110f), bold: true);
        World.Spawn(root);
    }

    public sealed class Ticker : Behaviour
    {
        public Text count = null!;
        public readonly Text[] wide = new Text[6];
        int frames;

        protected override void OnFrame()
        {
            frames++;
            count.text = "FRAME " + frames;
            if (frames % 40 == 0)
                for (int i = 0; i < wide.Length; i++) wide[i].text = "WIDE LINE " + (frames + i) + " WWWWWW";
        }
    }
}
