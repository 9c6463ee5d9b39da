using System.Diagnostics;

namespace Quillora.Platform;

/// <summary>Opens web addresses in the system browser. Only absolute http and https addresses are handed on.</summary>
public static class Browser
{
    /// <summary>When set, receives the address instead of the system opener (tests).</summary>
    public static Func<Uri, bool>? Opener;

    /// <summary>True when the address was handed to the opener. Never throws.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"Browser: refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }

        try
        {
            Func<Uri, bool>? opener = Opener;
            return opener != null ? opener(uri) : StartSystemOpener(uri);
        }
        catch (Exception e)
        {
            Log.Warn($"Browser: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    static bool StartSystemOpener(Uri uri)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";

        // The address goes as one argument of its own: no shell sees it.
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using Process? process = Process.Start(start);
        if (process == null)
        {
            Log.Warn($"Browser: {program} did not start for {uri.AbsoluteUri}");
            return false;
        }
        return true;
    }
}
