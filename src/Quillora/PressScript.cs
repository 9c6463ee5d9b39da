using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Quillora;

/// <summary>
/// Input written on the command line: on frame F (the first frame is 1) tap a key by its engine
/// name, hold it for N frames, or click the left mouse button at a point of the 1280x720
/// reference screen, origin top left. "30:return 90:down*12 120:click@640x400".
/// </summary>
public sealed class PressScript
{
    public readonly record struct Item(int frame, KeyCode key, int frames, Vector2? click);

    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    public readonly List<Item> items = new();

    static readonly Regex Start = new(@"^\d+:", RegexOptions.CultureInvariant);
    static readonly Regex Click = new(@"^click@(\d+)x(\d+)$", RegexOptions.CultureInvariant);

    /// <summary>Adds the items of one --press text; a key name may hold spaces ("joystick 1 button 3").</summary>
    public bool AddLine(string text, out string? error)
    {
        error = null;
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

    /// <summary>Adds a --press-file: one item a line; blank lines and lines starting with # are skipped.</summary>
    public bool AddFile(string path, out string? error)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--press-file cannot read {path}: {e.Message}";
            return false;
        }
        foreach (var raw in lines)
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
        error = $"bad press item \"{item}\" (want FRAME:KEY, FRAME:KEY*N or FRAME:click@XxY)";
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
        if (click.Success)
        {
            if (!float.TryParse(click.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out float x) || x > ReferenceWidth
                || !float.TryParse(click.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out float y) || y > ReferenceHeight)
                return false;
            items.Add(new Item(frame, KeyCode.Mouse0, hold, new Vector2(x, y)));
        }
        else
        {
            var key = KeyNames.Parse(what);
            if (key == KeyCode.None) { error = $"bad press item \"{item}\": no key named \"{what}\""; return false; }
            items.Add(new Item(frame, key, hold, null));
        }
        error = null;
        return true;
    }
}

/// <summary>
/// Lays a press script over another device: its keys are held on their frames, and a click
/// moves the pointer, which stays where the script put it until the real mouse moves.
/// </summary>
public sealed class PressDevice : IInputDevice
{
    public IInputDevice? inner;
    readonly PressScript script;
    int frame;
    Vector2? pointer;
    Vector2 innerPointerAtClick;

    public PressDevice(IInputDevice? inner, PressScript script) { this.inner = inner; this.script = script; }

    public void Poll(InputFrame f)
    {
        inner?.Poll(f);
        frame++;
        if (pointer != null && f.pointer != innerPointerAtClick) pointer = null;
        foreach (var item in script.items)
        {
            if (frame < item.frame || frame >= item.frame + item.frames) continue;
            f.held[(int)item.key] = true;
            if (item.click is Vector2 at)
            {
                innerPointerAtClick = f.pointer;
                pointer = new Vector2(at.X * f.screenWidth / PressScript.ReferenceWidth, at.Y * f.screenHeight / PressScript.ReferenceHeight);
            }
        }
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
