namespace Quillora.Platform;

/// <summary>Opens web addresses in the system browser. Only absolute http and https addresses are handed on.</summary>
public static class Browser
{
    /// <summary>When set, receives the address instead of the system opener (tests).</summary>
    public static Func<Uri, bool>? Opener
    {
        get => Engine.current.services.browser;
        set => Engine.current.services.browser = value;
    }

    /// <summary>True when the address was handed to the opener. Never throws.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"Browser: refused to open \"{Log.Escape(url)}\": only http and https addresses are opened");
            return false;
        }

        Func<Uri, bool>? opener = Opener;
        if (opener == null) return SystemOpener.Open(uri.AbsoluteUri);
        try
        {
            return opener(uri);
        }
        catch (Exception e)
        {
            Log.Warn($"Browser: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
