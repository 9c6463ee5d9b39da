using System.Globalization;

namespace Quillora.Platform;

/// <summary>
/// The small files the game keeps in the player's folder: written whole or not at all (temporary
/// file, flush to disk, rename), and moved aside rather than deleted when they cannot be read.
/// </summary>
public static class AtomicFile
{
    const string TempMarker = ".saving-";
    const string TempSuffix = ".tmp";

    /// <summary>Replaces the file at <paramref name="path"/> with the bytes; on failure says why and leaves the old file.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> content, out string problem)
    {
        problem = "";
        string? folder = Path.GetDirectoryName(path);
        string temp = TempFor(path);
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception) { }
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Moves an unreadable file to a dated name beside it, so the player's data is never thrown
    /// away; returns that name, or null with the reason when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, out string problem)
    {
        problem = "";
        string aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = aside;
        for (int n = 1; File.Exists(target); n++) target = aside + "-" + n;
        try
        {
            // A plain rename, never copy and delete: a file that cannot be moved (immutable, on a
            // read-only mount) would otherwise leave one more copy beside it on every start.
            File.Move(path, target, overwrite: true);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Sets an unreadable file aside and says so once in the log: "{what} {path} could not be read
    /// (reason); kept as ..., {goingOn}".
    /// </summary>
    public static void SetAsideLogged(string path, string reason, string logKey, string what, string goingOn)
    {
        string? target = SetAside(path, out string problem);
        if (target != null)
            Log.Once(logKey + path, $"{what} {path} could not be read ({reason}); kept as {target}, {goingOn}");
        else
            Log.Once(logKey + path, $"{what} {path} could not be read ({reason}) nor moved aside ({problem}); it is left as it is, {goingOn}");
    }

    /// <summary>True when a file could be created beside <paramref name="path"/> now.</summary>
    public static bool CanWriteBeside(string path, out string problem)
    {
        problem = "";
        string folder = Path.GetDirectoryName(path) ?? ".";
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(TempFor(path), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>A save killed half way leaves its temporary file behind; nothing reads those.</summary>
    public static void RemoveLeftoverTemps(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
            string pattern = Path.GetFileName(path) + TempMarker + "*" + TempSuffix;
            foreach (string leftover in Directory.EnumerateFiles(folder, pattern)) File.Delete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next successful save still replaces the real file.
        }
    }

    static string TempFor(string path) => path + TempMarker + Guid.NewGuid().ToString("N") + TempSuffix;
}
