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
    public bool benchFloor;
    public string? audioOut;

    /// <summary>The options of this process, for scenes that read them (level, autopilot).</summary>
    public static LaunchOptions current = new();

    public const string Usage =
        "usage: Quillora [--headless] [--scene NAME] [--frames N] [--dt SECONDS] [--seed N] [--data-dir DIR] [--report] " +
        "[--level N] [--autopilot] [--screenshot PATH] [--no-vsync] [--size WxH] [--audio-out FILE.wav]";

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
                case "--no-vsync": o.vsync = false; break;
                case "--bench-floor": o.benchFloor = true; break;
                case "--scene":
                    o.scene = Next();
                    if (string.IsNullOrWhiteSpace(o.scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--data-dir":
                    o.dataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.dataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    o.screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.screenshot)) { error = "--screenshot needs a file path"; return null; }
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
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) || l < 1) { error = "--level needs a level number of at least 1"; return null; }
                    o.level = l; break;
                case "--dt":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d > 0f) || d > 1f) { error = "--dt needs seconds between 0 and 1"; return null; }
                    o.dt = d; break;
                case "--size":
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 160 || h < 120 || w > 8192 || h > 8192)
                    { error = "--size needs WIDTHxHEIGHT, for example 1280x720"; return null; }
                    o.width = w; o.height = h; break;
                default:
                    error = $"unknown option: {a}";
                    return null;
            }
        }
        return o;
    }
}
