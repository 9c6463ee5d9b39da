namespace Quillora.Platform;

/// <summary>Hands an address or a folder to the desktop's own opener (browser, file manager).</summary>
public interface ISystemOpener
{
    /// <summary>Opens one target, passed as a single argument and never through a shell; true when the opener started.</summary>
    bool Open(string target);
}

/// <summary>An opener that only records what it was given (headless runs and tests).</summary>
public sealed class RecordingOpener : ISystemOpener
{
    public readonly List<string> opened = new();
    public bool Open(string target) { opened.Add(target); return true; }
}

/// <summary>The desktop's opener as the game sees it. Headless there is none: nothing is opened, and the log says so.</summary>
public static class SystemOpener
{
    public static ISystemOpener? backend
    {
        get => Engine.current.services.opener;
        set => Engine.current.services.opener = value;
    }

    /// <summary>Opens an absolute http or https address, or an absolute folder path. Never throws.</summary>
    public static bool Open(string target)
    {
        var opener = backend;
        if (opener == null)
        {
            Log.Info("No system opener in this host; not opening " + Log.Escape(target));
            return false;
        }
        try { return opener.Open(target); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException or ArgumentException)
        {
            Log.Warn($"Could not open {Log.Escape(target)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Opens a folder that exists, given by its absolute path.</summary>
    public static bool OpenFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder) || !Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            Log.Warn("Not opening " + Log.Escape(folder) + ": not an existing folder given by its full path");
            return false;
        }
        return Open(folder);
    }
}
