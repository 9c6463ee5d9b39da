namespace Quillora.Platform;

/// <summary>
/// The files the game keeps in the player's data folder (the store, the log, the lock, and what
/// the game registers: ghosts, the player's more-games list ...). Nothing the game writes may
/// land on one of them by another name: a path is checked by name in the data folder (the folder
/// found by what it is, so a link to it counts) and by the file it is (a hard link, a link, a
/// second drive letter), before a byte is written.
/// </summary>
public static class KeptFiles
{
    /// <summary>The game's lock on its data folder (one game a folder).</summary>
    public const string LockFileName = "quillora.lock";

    static readonly object gate = new();
    static readonly List<(Func<string, bool> isName, string what)> kinds = new()
    {
        (n => n == Prefs.FileName, "the saved progress"),
        (n => n is Log.FileName or Log.OldFileName, "the game's log"),
        (n => n == LockFileName, "the game's lock"),
    };

    /// <summary>Marks a file of the data folder as the game's own: "<paramref name="what"/>" is how a refusal names it.</summary>
    public static void Register(string fileName, string what) => Register(n => n == fileName, what);

    /// <summary>Marks every file of the data folder whose name passes <paramref name="isName"/> as the game's own.</summary>
    public static void Register(Func<string, bool> isName, string what)
    {
        lock (gate) kinds.Add((isName, what));
    }

    /// <summary>What a file of this name in the data folder is to the game, or null when it is none of its own.</summary>
    public static string? KindOf(string fileName)
    {
        // Windows and macOS take a name in any case for the same file.
        string name = OperatingSystem.IsLinux() ? fileName : fileName.ToLowerInvariant();
        lock (gate)
        {
            foreach (var (isName, what) in kinds)
                if (isName(name) || (!OperatingSystem.IsLinux() && isName(fileName))) return what;
        }
        return null;
    }

    /// <summary>The folders the kept files are in: the data folder, and the store's and the log's where they were put elsewhere.</summary>
    public static IEnumerable<string> Folders()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string? folder in new[] { AppPaths.DataFolderChosen, Prefs.FilePath is string p ? Path.GetDirectoryName(p) : null, Log.Folder })
            if (!string.IsNullOrEmpty(folder) && seen.Add(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)))) yield return folder;
    }

    /// <summary>
    /// Why the game must not write <paramref name="path"/>, or null when it may: the path names a
    /// kept file of another kind than <paramref name="own"/> (by its name in a kept folder, or by
    /// the file it is). <paramref name="opened"/> is the identity of the file as opened for the write,
    /// when it was; else what sits at the path is looked at, a link not followed. A file written
    /// beside and renamed over the path (<paramref name="renamed"/>) replaces the name, never the
    /// file it names, so for it only the name counts.
    /// </summary>
    public static string? Clash(string path, BoundedFile.Identity? opened = null, string? own = null, bool renamed = false)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        string? folder = Path.GetDirectoryName(full);
        var folders = Folders().ToList();
        if (folder != null && KindOf(Path.GetFileName(full)) is string named && named != own && folders.Any(f => SameFolder(folder, f)))
            return "it is " + named;
        if (renamed) return null;
        var id = opened ?? BoundedFile.IdentityOf(full, followLinks: false);
        if (id is not BoundedFile.Identity target) return null;
        foreach (string f in folders)
        {
            IEnumerable<string> names;
            try { names = Directory.EnumerateFiles(f).ToList(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (string kept in names)
            {
                if (KindOf(Path.GetFileName(kept)) is not string what || SamePath(kept, full)) continue;
                if (BoundedFile.IdentityOf(kept) is BoundedFile.Identity keptId && keptId.IsSameFile(target)) return "it leads to " + what;
            }
        }
        return null;
    }

    static bool SamePath(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b),
        OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    /// <summary>True when two folders are one, by name or, through links, by the folder they are.</summary>
    public static bool SameFolder(string a, string b)
    {
        if (string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
                OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase)) return true;
        return BoundedFile.IdentityOf(a) is BoundedFile.Identity x && BoundedFile.IdentityOf(b) is BoundedFile.Identity y && x.IsSameFile(y);
    }
}
