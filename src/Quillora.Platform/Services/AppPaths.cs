using System.Runtime.InteropServices;

namespace Quillora.Platform;

/// <summary>
/// Where the game keeps its files: a data folder for the saved preferences and the log, and a
/// temporary cache folder for screenshots. Both are created the first time they are asked for.
/// Each OS has its own convention for them; --data-dir wins over all of them.
/// </summary>
public static class AppPaths
{
    const string FolderName = "quillora";
    /// <summary>Windows and macOS show the folder's name to the player, so it is written as the game's name.</summary>
    const string ShownFolderName = "Quillora";

    static readonly object gate = new();
    static string? dataOverride;
    static string? cacheOverride;
    static string? dataResolved;
    static string? cacheResolved;

    public static string DataFolder
    {
        get
        {
            lock (gate)
            {
                // The store says, in a player's words, when its folder cannot be written.
                dataResolved ??= Ensure(dataOverride ?? Defaults().data, quiet: true);
                return dataResolved;
            }
        }
    }

    /// <summary>The data folder once it is decided (given, or asked for), without deciding it; else null.</summary>
    public static string? DataFolderChosen
    {
        get { lock (gate) return dataResolved ?? dataOverride; }
    }

    public static string TemporaryCacheFolder
    {
        get
        {
            lock (gate)
            {
                cacheResolved ??= Ensure(cacheOverride ?? Defaults().cache, quiet: false);
                return cacheResolved;
            }
        }
    }

    /// <summary>A user-dirs file is a few lines; anything past this is not one.</summary>
    public const int MaxUserDirsBytes = 64 * 1024;

    /// <summary>The user's pictures folder, as <see cref="FindPicturesFolder"/> finds it.</summary>
    public static string PicturesFolder => FindPicturesFolder(out _);

    /// <summary>
    /// The user's pictures folder: on Windows and macOS the OS's own; elsewhere XDG_PICTURES_DIR,
    /// else the one named in the user-dirs file of the XDG config folder, else ~/Pictures. The file is read only when the variable does not
    /// decide, and only as the store is read (a FIFO or a device is refused, never waited on);
    /// a file that is there but refused means ~/Pictures, and <paramref name="problem"/> says
    /// why. Not created here.
    /// </summary>
    public static string FindPicturesFolder(out string? problem)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        problem = null;
        // Asked of the runtime on Windows alone: elsewhere it reads user-dirs.dirs itself, unbounded,
        // and a FIFO or a device there would hang it or fill the memory.
        string? own = OwnPicturesFolder(CurrentOS, home, () => Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify));
        if (own != null) return own;
        return FindPicturesFolder(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), XdgBase("XDG_CONFIG_HOME", ".config", null), home, out problem);
    }

    /// <summary><see cref="FindPicturesFolder(out string?)"/> from the variable's value, the config folder and home.</summary>
    public static string FindPicturesFolder(string? environment, string configFolder, string home, out string? problem)
    {
        problem = null;
        string? userDirs = null;
        if (Usable(environment, home) == null)
        {
            string file = Path.Combine(configFolder, "user-dirs.dirs");
            switch (BoundedFile.Read(file, MaxUserDirsBytes, out byte[] bytes, out string why))
            {
                case BoundedFile.Outcome.Read: userDirs = System.Text.Encoding.UTF8.GetString(bytes); break;
                case BoundedFile.Outcome.Refused:
                    problem = $"{Path.GetFileName(file)} could not be read ({why})";
                    Log.Once("apppaths.userdirs:" + file, $"{Log.Escape(file)} could not be read ({why}); pictures go to the default folder");
                    break;
            }
        }
        return PicturesFolderFrom(environment, userDirs, home);
    }

    /// <summary>
    /// The pictures folder from the environment's value, the user-dirs file's text and the home
    /// folder. Only "$HOME/..." and absolute paths are taken, never evaluated as a shell would;
    /// a folder equal to home means the user switched it off.
    /// </summary>
    public static string PicturesFolderFrom(string? environment, string? userDirs, string home)
    {
        string fallback = Path.Combine(home, "Pictures");
        string? chosen = Usable(environment, home);
        if (chosen == null && userDirs != null)
        {
            foreach (string raw in userDirs.Split('\n'))
            {
                string line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                string value = line["XDG_PICTURES_DIR=".Length..].Trim();
                if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
                chosen = Usable(value, home);
            }
        }
        return chosen ?? fallback;
    }

    static string? Usable(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value.StartsWith("$HOME/", StringComparison.Ordinal)) value = Path.Combine(home, value["$HOME/".Length..]);
        else if (value == "$HOME") value = home;
        if (!Path.IsPathFullyQualified(value) || value.Contains('$') || value.Contains('`')) return null;
        string full = Path.GetFullPath(value);
        return Path.TrimEndingDirectorySeparator(full) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)) ? null : full;
    }

    /// <summary>Puts both folders under one directory (cache as dir/cache), for simulations and tests.</summary>
    public static void UseDataDir(string dir)
    {
        string full = Path.GetFullPath(dir);
        lock (gate)
        {
            dataOverride = full;
            cacheOverride = Path.Combine(full, "cache");
            dataResolved = null;
            cacheResolved = null;
        }
    }

    /// <summary>Back to the user's own folders.</summary>
    public static void UseDefaultDirs()
    {
        lock (gate)
        {
            dataOverride = null;
            cacheOverride = null;
            dataResolved = null;
            cacheResolved = null;
        }
    }

    /// <summary>The desktop OS the game runs on; any Unix but macOS follows the XDG rules.</summary>
    public static OSPlatform CurrentOS =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    /// <summary>Where saves and the log (data) and the share file (cache) live by default.</summary>
    public readonly record struct Roots(string data, string cache);

    static Roots Defaults() => RootsFor(CurrentOS, Environment.GetEnvironmentVariable, Home());

    /// <summary>
    /// The default folders on an OS, from its environment and the user's home folder. Paths are
    /// joined with that OS's separator, so every OS's answer can be checked on any other.
    /// </summary>
    public static Roots RootsFor(OSPlatform os, Func<string, string?> environment, string home)
    {
        if (os == OSPlatform.Windows)
        {
            string roaming = Given(environment("APPDATA")) ?? Join(os, home, "AppData", "Roaming");
            string local = Given(environment("LOCALAPPDATA")) ?? Join(os, home, "AppData", "Local");
            return new Roots(Join(os, roaming, ShownFolderName), Join(os, local, ShownFolderName, "cache"));
        }
        if (os == OSPlatform.OSX)
            return new Roots(Join(os, home, "Library", "Application Support", ShownFolderName), Join(os, home, "Library", "Caches", ShownFolderName));
        // The XDG rules say a relative value is to be ignored.
        string? Absolute(string variable) => environment(variable) is { Length: > 0 } v && v[0] == '/' ? v : null;
        return new Roots(Join(os, Absolute("XDG_DATA_HOME") ?? Join(os, home, ".local", "share"), FolderName),
            Join(os, Absolute("XDG_CACHE_HOME") ?? Join(os, home, ".cache"), FolderName));
    }

    /// <summary>
    /// The pictures folder where the OS names it itself: Windows' known folder (else Pictures in
    /// the profile), ~/Pictures on macOS; null elsewhere, where the XDG files say.
    /// </summary>
    public static string? OwnPicturesFolder(OSPlatform os, string home, Func<string?> knownFolder)
    {
        if (os == OSPlatform.Windows) return Given(knownFolder()) ?? Join(os, home, "Pictures");
        if (os == OSPlatform.OSX) return Join(os, home, "Pictures");
        return null;
    }

    static string? Given(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    /// <summary>Joins parts of a path with the separator of the OS given, not of the one running.</summary>
    public static string Join(OSPlatform os, params string[] parts)
    {
        char separator = os == OSPlatform.Windows ? '\\' : '/';
        var joined = new System.Text.StringBuilder(parts[0].TrimEnd(separator));
        foreach (string part in parts.Skip(1)) joined.Append(separator).Append(part);
        return joined.ToString();
    }

    static string Home()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    static string XdgBase(string variable, string homeDir, string? homeSubDir)
    {
        // The XDG rules say a relative value is to be ignored.
        string? fromEnv = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(fromEnv) && Path.IsPathFullyQualified(fromEnv)) return fromEnv;

        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return homeSubDir == null ? Path.Combine(home, homeDir) : Path.Combine(home, homeDir, homeSubDir);
    }

    static string Ensure(string folder, bool quiet)
    {
        try
        {
            AtomicFile.CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Callers cope with a folder they cannot write to; say so once.
            if (!quiet) Log.Once("apppaths.create:" + folder, $"Cannot create folder {Log.Escape(folder)}: {AtomicFile.PlainReason(e, folder)}");
        }
        return folder;
    }
}
