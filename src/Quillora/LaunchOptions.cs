using System.Globalization;

namespace Quillora;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool headless;
    public string? scene;
    public int? frames;
    public float dt = 1f / 60f;
    public int? seed;
    public string? dataDir;
    public bool report;
    public int? level;
    public bool autopilot;
    public string? screenshot;
    public bool vsync = true;
    public int width = 1280, height = 720;
    /// <summary>The command line set these: they win over the stored display settings for this process.</summary>
    public bool vsyncGiven, sizeGiven;
    /// <summary>The render scale the command line gave for this start, or null.</summary>
    public int? renderScale;
    public bool benchFloor;
    /// <summary>Keys and clicks the command line plays into the game, by frame.</summary>
    public PressScript? press;
    /// <summary>Print the usage and stop; what follows on the line is not read.</summary>
    public bool help;
    /// <summary>Print the version and stop.</summary>
    public bool version;
    public string? versionUrl;
    public string? audioOut;
    /// <summary>A gallery state to show, or "list".</summary>
    public string? gallery;
    /// <summary>A challenge code or quillora:// link, unread: the game says on screen what is wrong with it.</summary>
    public string? challenge;
    /// <summary>Print the digest of this tube (stage 1-3, level 1-50, seed) and stop.</summary>
    public (int stage, int level, uint seed)? tubeDigest;

    /// <summary>What the game's scenes are told of these options.</summary>
    public BootOptions Boot() => new() { scene = scene, level = level, autopilot = autopilot, sizeGiven = sizeGiven, vsyncGiven = vsyncGiven, renderScaleGiven = renderScale.HasValue, versionUrl = versionUrl, challenge = challenge };

    public const string Usage =
        "usage: Quillora [--headless] [--scene NAME] [--frames N] [--dt SECONDS] [--seed N] [--data-dir DIR] [--report] " +
        "[--level N] [--autopilot] [--screenshot PATH] [--no-vsync] [--size WxH] [--render-scale auto|100|85|70|50] " +
        "[--press \"F:KEY F:KEY*N F:click@XxY ...\"] [--press-file FILE] [--version-url URL] [--audio-out FILE.wav] [--gallery NAME|list] [--challenge CODE] [quillora://challenge/CODE] [--tube-digest STAGE:LEVEL:SEED] [--version] [--help]";

    /// <summary>What <c>--help</c> prints: the usage line, then a line on each option.</summary>
    public static readonly string Help = Usage + "\n" +
        "  --headless         run without a window at a fixed time step\n" +
        "  --scene NAME       go straight to a scene (default: the title, then the main menu)\n" +
        "  --frames N         stop after N frames (headless default 600; with --autopilot, when the run ends)\n" +
        "  --dt SECONDS       the headless time step (default 1/60)\n" +
        "  --seed N           seed the random source\n" +
        "  --data-dir DIR     keep saves and the log in DIR\n" +
        "  --report           print one JSON line at the end\n" +
        "  --level N          start at level N (1-" + LastLevel + ")\n" +
        "  --autopilot        a bot drives through the player's controls\n" +
        "  --screenshot PATH  write the last frame to a PNG file (window only)\n" +
        "  --no-vsync         do not wait for the display (window only)\n" +
        "  --size WxH         the window's size (default 1280x720); headless, the screen's\n" +
        "  --render-scale S   draw the 3D view at auto, 100, 85, 70 or 50 % for this start\n" +
        "                     (window only; the saved setting is left as it is)\n" +
        "  --press \"ITEMS\"    play keys and clicks by frame: F:KEY, F:KEY*N, F:click@XxY,\n" +
        "                     F:unplug and F:plug for the gamepad\n" +
        "  --press-file FILE  the same items, one a line\n" +
        "  --version-url URL  fetch the remote text from URL at start (else QUILLORA_VERSION_URL)\n" +
        "  --audio-out FILE   write the mixed sound output to a 16-bit stereo WAV file\n" +
        "  --challenge CODE   open the main menu on a friend's challenge (a quillora://challenge/ link works too)\n" +
        "  --tube-digest S:L:SEED  print the digest of the first 200 sections of stage S, level L, seed SEED and exit\n" +
        "  --version          print the game's version and exit\n" +
        "  --gallery NAME     show one screen in one of its states (with --screenshot, then quit);\n" +
        "                     --gallery list names them all\n" +
        "  -h, --help         print this and exit";

    /// <summary>The number of levels; <c>--level</c> takes 1 to this.</summary>
    public const int LastLevel = LevelTuning.Levels;

    /// <summary>How much of a bad argument an error quotes.</summary>
    public const int QuoteBytes = 80;

    /// <summary>How much of a file's name an error quotes: the longest path the system takes.</summary>
    public const int PathBytes = 4096;

    /// <summary>Input quoted in an error: escaped, so it cannot drive the terminal, and cut short.</summary>
    public static string Quote(string? text) => Log.Escape(text, QuoteBytes);

    /// <summary>A path the player named, quoted in an error: escaped, and whole unless it is no path.</summary>
    public static string QuotePath(string? path) => Log.Escape(path, PathBytes);

    /// <summary>Parses the arguments; on a fault returns null and the one-line error.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.headless = true; break;
                case "--report": o.report = true; break;
                case "--autopilot": o.autopilot = true; break;
                case "--no-vsync": o.vsync = false; o.vsyncGiven = true; break;
                case "--bench-floor": o.benchFloor = true; break;
                case "--scene":
                    o.scene = Next();
                    if (string.IsNullOrWhiteSpace(o.scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--data-dir":
                    o.dataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.dataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--version-url":
                    o.versionUrl = Next();
                    if (string.IsNullOrWhiteSpace(o.versionUrl)) { error = "--version-url needs a web address"; return null; }
                    break;
                case "--screenshot":
                    o.screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.screenshot)) { error = "--screenshot needs a file path"; return null; }
                    // The picture is always PNG; a name that asks for another format would hold the wrong data.
                    if (!o.screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"--screenshot writes PNG pictures: {QuotePath(o.screenshot)} does not end in .png"; return null; }
                    break;
                case "--challenge":
                    o.challenge = Next();
                    if (o.challenge == null) { error = "--challenge needs a challenge code"; return null; }
                    break;
                case "--tube-digest":
                    var t = Next()?.Split(':');
                    if (t is not { Length: 3 } || !int.TryParse(t[0], NumberStyles.None, CultureInfo.InvariantCulture, out int ts) || ts < 1 || ts > ChallengeCode.Stages
                        || !int.TryParse(t[1], NumberStyles.None, CultureInfo.InvariantCulture, out int tl) || tl < 1 || tl > LastLevel
                        || !uint.TryParse(t[2], NumberStyles.None, CultureInfo.InvariantCulture, out uint tseed) || tseed > ChallengeCode.SeedMask)
                    { error = $"--tube-digest needs STAGE:LEVEL:SEED, a stage from 1 to {ChallengeCode.Stages}, a level from 1 to {LastLevel} and a seed below {ChallengeCode.SeedMask + 1}"; return null; }
                    o.tubeDigest = (ts, tl, tseed);
                    break;
                case "--gallery":
                    o.gallery = Next();
                    if (string.IsNullOrWhiteSpace(o.gallery)) { error = "--gallery needs a state name, or list"; return null; }
                    break;
                case "--audio-out":
                    o.audioOut = Next();
                    if (string.IsNullOrWhiteSpace(o.audioOut)) { error = "--audio-out needs a file path"; return null; }
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 1) { error = "--frames needs a whole number of at least 1"; return null; }
                    o.frames = f; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) { error = "--seed needs a whole number"; return null; }
                    o.seed = s; break;
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) || l < 1 || l > LastLevel) { error = $"--level needs a level number from 1 to {LastLevel}"; return null; }
                    o.level = l; break;
                case "--help":
                case "-h":
                    o.help = true; return o;
                case "--version":
                    o.version = true; return o;
                case "--dt":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d > 0f) || d > 1f) { error = "--dt needs seconds between 0 and 1"; return null; }
                    o.dt = d; break;
                case "--size":
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 160 || h < 120 || w > 8192 || h > 8192)
                    { error = "--size needs WIDTHxHEIGHT, for example 1280x720"; return null; }
                    o.width = w; o.height = h; o.sizeGiven = true; break;
                case "--render-scale":
                    if (RenderScale.Parse(Next()) is not int rs) { error = "--render-scale needs auto, 100, 85, 70 or 50"; return null; }
                    o.renderScale = rs; break;
                case "--press":
                    var presses = Next();
                    if (presses == null) { error = "--press needs items such as \"30:return 60:down*10 90:click@640x400\""; return null; }
                    if (!(o.press ??= new PressScript()).AddLine(presses, out error)) return null;
                    break;
                case "--press-file":
                    var pressFile = Next();
                    if (string.IsNullOrWhiteSpace(pressFile)) { error = "--press-file needs a file of press items, one a line"; return null; }
                    if (!(o.press ??= new PressScript()).AddFile(pressFile, out error)) return null;
                    break;
                // What a desktop's link handler passes: the link, as one argument.
                case var link when link.StartsWith(ChallengeCode.LinkStart, StringComparison.OrdinalIgnoreCase):
                    o.challenge = link;
                    break;
                default:
                    error = $"unknown option: {Quote(a)}";
                    return null;
            }
        }
        return o;
    }
}
