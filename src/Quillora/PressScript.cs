using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Quillora;

/// <summary>
/// Input written on the command line: on frame F (the first frame is 1) tap a key by its engine
/// name, hold it for N frames, or click the left mouse button at a point of the 1280x720
/// reference screen, origin top left, or unplug and plug the gamepad back in.
/// "30:return 90:down*12 120:click@640x400 200:unplug 260:plug".
/// </summary>
public sealed class PressScript
{
    /// <summary>One press; <paramref name="pad"/> is set for an unplug (false) or a plug (true) of the gamepad.</summary>
    public readonly record struct Item(int frame, KeyCode key, int frames, Vector2? click, bool? pad = null);

    public const string Unplug = "unplug", Plug = "plug";

    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    public readonly List<Item> items = new();

    static readonly Regex Start = new(@"^\d+:", RegexOptions.CultureInvariant);
    static readonly Regex Click = new(@"^click@(\d+)x(\d+)$", RegexOptions.CultureInvariant);

    /// <summary>Adds the items of one --press text; a key name may hold spaces ("joystick 1 button 3").</summary>
    public bool AddLine(string text, out string? error)
    {
        if (!Take(System.Text.Encoding.UTF8.GetByteCount(text), out error)) return false;
        var tokens = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var current = new List<string>();
        foreach (var t in tokens)
        {
            if (Start.IsMatch(t) && current.Count > 0)
            {
                if (!AddItem(string.Join(' ', current), out error)) return false;
                current.Clear();
            }
            current.Add(t);
        }
        return current.Count == 0 || AddItem(string.Join(' ', current), out error);
    }

    /// <summary>A script of key presses is a few kilobytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>All the --press and --press-file options together: one file's worth, however many there are.</summary>
    public const int MaxTotalBytes = MaxFileBytes;

    int bytesTaken;

    /// <summary>Counts text toward the total; false, with the error, once it would pass it.</summary>
    bool Take(long bytes, out string? error)
    {
        error = null;
        if (bytesTaken + bytes <= MaxTotalBytes)
        {
            bytesTaken += (int)bytes;
            return true;
        }
        error = $"--press and --press-file take at most {MaxTotalBytes} bytes of items in all";
        return false;
    }

    /// <summary>Adds a --press-file: one item a line; blank lines and lines starting with # are skipped.</summary>
    public bool AddFile(string path, out string? error)
    {
        // Read as the store is read: a FIFO, a device or a huge file is refused, never waited on.
        var outcome = BoundedFile.Read(path, MaxFileBytes, out byte[] bytes, out string problem);
        if (outcome != BoundedFile.Outcome.Read)
        {
            error = $"--press-file cannot read {LaunchOptions.QuotePath(path)}: {(outcome == BoundedFile.Outcome.Missing ? "no such file" : problem)}";
            return false;
        }
        if (bytes is [0xFF, 0xFE, ..] or [0xFE, 0xFF, ..])
        {
            error = $"--press-file cannot read {LaunchOptions.QuotePath(path)}: UTF-16 is not supported; save it as UTF-8";
            return false;
        }
        // Editors that save UTF-8 with a byte-order mark put it before the first item.
        int start = bytes is [0xEF, 0xBB, 0xBF, ..] ? 3 : 0;
        if (!Take(bytes.Length - start, out error)) return false;
        foreach (var raw in System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start).Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (!AddItem(line, out error)) return false;
        }
        error = null;
        return true;
    }

    bool AddItem(string item, out string? error)
    {
        error = $"bad press item \"{LaunchOptions.Quote(item)}\" (want FRAME:KEY, FRAME:KEY*N, FRAME:click@XxY, FRAME:unplug or FRAME:plug)";
        int colon = item.IndexOf(':');
        if (colon <= 0 || !int.TryParse(item.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1) return false;
        string what = item[(colon + 1)..].Trim();
        int hold = 1;
        int star = what.LastIndexOf('*');
        if (star >= 0)
        {
            if (!int.TryParse(what.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out hold) || hold < 1) return false;
            what = what[..star].TrimEnd();
        }
        var click = Click.Match(what);
        if (what is Unplug or Plug)
        {
            if (star >= 0) return false;
            items.Add(new Item(frame, KeyCode.None, 1, null, what == Plug));
        }
        else if (click.Success)
        {
            if (!float.TryParse(click.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out float x) || x > ReferenceWidth
                || !float.TryParse(click.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out float y) || y > ReferenceHeight)
                return false;
            items.Add(new Item(frame, KeyCode.Mouse0, hold, new Vector2(x, y)));
        }
        else
        {
            var key = KeyNames.Parse(what);
            if (key == KeyCode.None) { error = $"bad press item \"{LaunchOptions.Quote(item)}\": no key named \"{LaunchOptions.Quote(what)}\""; return false; }
            items.Add(new Item(frame, key, hold, null));
        }
        error = null;
        return true;
    }
}

/// <summary>
/// Lays a press script over another device: its keys are held on their frames, and a click
/// moves the pointer, which stays where the script put it until the real mouse moves. A script
/// that presses pad buttons stands for a gamepad, there until it unplugs it.
/// </summary>
public sealed class PressDevice : IInputDevice
{
    public IInputDevice? inner;
    readonly PressScript script;
    int frame;
    Vector2? pointer;
    Vector2 innerPointerAtClick;
    bool? padThere;

    public PressDevice(IInputDevice? inner, PressScript script) { this.inner = inner; this.script = script; }

    public void Poll(InputFrame f)
    {
        inner?.Poll(f);
        frame++;
        if (pointer != null && f.pointer != innerPointerAtClick) pointer = null;
        foreach (var item in script.items)
        {
            // Summed wide: a hold of int.MaxValue frames must not wrap round and never press.
            if (frame < item.frame || frame >= (long)item.frame + item.frames) continue;
            if (item.pad is bool plugged) { padThere = plugged; continue; }
            if (Input.DeviceOf(item.key) == DeviceKind.Gamepad && padThere != false) padThere = true;
            f.held[(int)item.key] = true;
            // Two items on one frame are two presses: the game takes them one after the other.
            if (frame == item.frame) f.presses[(int)item.key]++;
            if (item.click is Vector2 at)
            {
                innerPointerAtClick = f.pointer;
                pointer = new Vector2(at.X * f.screenWidth / PressScript.ReferenceWidth, at.Y * f.screenHeight / PressScript.ReferenceHeight);
            }
        }
        if (padThere == false)
        {
            for (int i = (int)KeyCode.JoystickButton0; i <= (int)KeyCode.JoystickButton19; i++) { f.held[i] = false; f.presses[i] = 0; }
            f.stick = f.rightStick = Vector2.Zero;
        }
        if (padThere is bool there) f.gamepadConnected = there;
        if (pointer is not Vector2 p) return;
        f.pointer = p;
        f.pointerInside = true;
        // As on the desktop, the left button held is the one finger; touches count y from the bottom.
        if (f.held[(int)KeyCode.Mouse0])
        {
            f.touchCount = 1;
            f.touches[0] = new Touch { fingerId = 0, position = new Vector2(p.X, f.screenHeight - p.Y) };
        }
    }
}
