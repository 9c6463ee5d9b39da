using System.Diagnostics;
using Quillora.Platform;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>The system clipboard through the window library (its window must be open).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        Raylib.SetClipboardText(text);
        return true;
    }

    public string? GetText() => Raylib.GetClipboardText_();
}

/// <summary>
/// The desktop's own opener (xdg-open, open, explorer), started directly with the target as its
/// one argument: no shell ever sees the text. The library's own URL opener goes through a shell.
/// </summary>
public sealed class ProcessOpener : ISystemOpener
{
    public bool Open(string target)
    {
        // An opener reads a leading dash as an option; the game only ever hands it full paths and addresses.
        if (string.IsNullOrEmpty(target) || target[0] == '-') return false;
        string program = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(target);
        using Process? process = Process.Start(start);
        if (process == null)
        {
            Log.Warn($"{program} did not start for {Log.Escape(target)}");
            return false;
        }
        return true;
    }
}
