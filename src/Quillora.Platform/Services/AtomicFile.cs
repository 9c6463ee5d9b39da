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

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with the bytes; on failure says why, in a
    /// player's words, and leaves the old file. A kept file of the game's (<see cref="KeptFiles"/>)
    /// is never replaced by another kind of file: <paramref name="own"/> names the kind written.
    /// </summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> content, out string problem, string? own = null)
    {
        problem = "";
        string? folder = Path.GetDirectoryName(path);
        string temp = TempFor(path);
        // Said before anything is made: a folder there would cost a temporary file and a failed rename on every try.
        if (BoundedFile.WhatIsThere(path) is string there && there != BoundedFile.IsALink)
        {
            problem = $"{Path.GetFileName(path)} is {there}";
            return false;
        }
        if (KeptFiles.Clash(path, own: own, renamed: true) is string clash)
        {
            problem = $"{Path.GetFileName(path)}: {clash}";
            return false;
        }
        try
        {
            if (!string.IsNullOrEmpty(folder)) CreateFolder(folder);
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
            problem = PlainReason(e, path);
            return false;
        }
    }

    /// <summary>Makes a folder, saying in a player's words what stands in its way (a FIFO, a file).</summary>
    public static void CreateFolder(string folder)
    {
        if (BoundedFile.KindOf(folder) is var kind && kind is not (BoundedFile.Kind.Missing or BoundedFile.Kind.Folder or BoundedFile.Kind.Link or BoundedFile.Kind.Unknown))
            throw new IOException($"{Path.GetFileName(Path.TrimEndingDirectorySeparator(folder))} is {(kind == BoundedFile.Kind.File ? "a file, not a folder" : kind == BoundedFile.Kind.Fifo ? "a FIFO, not a folder" : "not a folder")}", NotAFolder);
        Directory.CreateDirectory(folder);
    }

    /// <summary>The code <see cref="CreateFolder"/> gives a path that is something else than a folder.</summary>
    public const int NotAFolder = 0x51A0;

    /// <summary>
    /// Why a write failed, in a player's words rather than the system's ("the disk is read-only",
    /// not "Read-only file system : '/home/…/prefs.txt'").
    /// </summary>
    public static string PlainReason(Exception e, string path)
    {
        string name = Path.GetFileName(path);
        if (e is UnauthorizedAccessException) return $"the system does not allow changes to {name} or its folder (permissions, or a protected file)";
        if (e is FileNotFoundException or DirectoryNotFoundException)
            return Directory.Exists(Path.GetDirectoryName(path)) ? "the system does not allow a file to be made there" : "its folder is missing";
        if (e is PathTooLongException) return "the path is too long";
        if (e.HResult == NotAFolder) return e.Message;
        int code = OperatingSystem.IsWindows() ? e.HResult & 0xFFFF : e.HResult;
        if (OperatingSystem.IsWindows())
        {
            return code switch
            {
                19 => "the disk is read-only",
                39 or 112 => "the disk is full",
                32 or 33 => $"another program has {name} open",
                21 or 1117 => "the disk is not ready or reported an error",
                _ => "the system refused the write",
            };
        }
        bool mac = OperatingSystem.IsMacOS();
        return code switch
        {
            30 => "the disk is read-only",
            28 => "the disk is full",
            122 when !mac => "the disk quota is used up",
            69 when mac => "the disk quota is used up",
            21 => $"{name} is a folder, not a file",
            20 => "a file stands where a folder should be",
            5 => "the disk reported an error",
            _ => "the system refused the write",
        };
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
        // A folder is no damaged file: it is named for what it is and left alone.
        if (BoundedFile.KindOf(path) == BoundedFile.Kind.Folder)
        {
            Log.Once(logKey + path, $"{what} {Log.Escape(path)} is a folder, not a file; it is left as it is, {goingOn}");
            return;
        }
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
            CreateFolder(folder);
            using (new FileStream(TempFor(path), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = PlainReason(e, path);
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
