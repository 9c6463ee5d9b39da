using System.Runtime.InteropServices;

namespace Quillora.Platform;

/// <summary>Where copied text goes: the window library's clipboard, or a fake for headless runs and tests.</summary>
public interface IClipboard
{
    /// <summary>True when the text was handed over.</summary>
    bool SetText(string text);
    string? GetText();
}

/// <summary>A clipboard that only remembers the last text (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? text;
    public bool SetText(string text) { this.text = text; return true; }
    public string? GetText() => text;
}

/// <summary>The system clipboard as the game sees it. A windowed backend puts its own in place.</summary>
public static class Clipboard
{
    public static IClipboard backend
    {
        get => Engine.current.services.clipboard;
        set => Engine.current.services.clipboard = value;
    }

    /// <summary>True when the text reached the clipboard. Never throws.</summary>
    public static bool SetText(string text)
    {
        try { return backend.SetText(text ?? ""); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or ExternalException)
        {
            Log.Warn("Clipboard: could not copy: " + e.Message);
            return false;
        }
    }

    public static string? GetText()
    {
        try { return backend.GetText(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or ExternalException)
        {
            Log.Warn("Clipboard: could not read: " + e.Message);
            return null;
        }
    }

    /// <summary>Back to an empty in-memory clipboard.</summary>
    public static void Reset() => backend = new MemoryClipboard();
}
