namespace Quillora.TestSupport;

/// <summary>
/// The tests' own home: HOME, the XDG folders (and APPDATA on Windows) and the game's folders
/// point into a temporary folder for the whole test process and the games it starts, so no test
/// writes a player's saves, cache or pictures. Removed when the process ends. Each test project
/// calls <see cref="Init"/> from a module initializer of its own, so it holds before any test.
/// </summary>
public static class TestHome
{
    const string Prefix = "quillora-test-home-";

    /// <summary>Named for the process, so a later run can tell a home whose process is gone.</summary>
    public static readonly string Root = Path.Combine(Path.GetTempPath(), $"{Prefix}{Environment.ProcessId}-{Guid.NewGuid():N}");

    static int done;

    public static void Init()
    {
        if (Interlocked.Exchange(ref done, 1) == 1) return;
        string realHome = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        // The SDK's caches stay where they are: a test that builds or publishes would start from nothing.
        Keep("NUGET_PACKAGES", Path.Combine(realHome, ".nuget", "packages"));
        Keep("DOTNET_CLI_HOME", realHome);
        foreach (var (variable, folder) in new[]
        {
            ("HOME", "home"), ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache"), ("XDG_CONFIG_HOME", "config"),
            ("APPDATA", "appdata"), ("LOCALAPPDATA", "localappdata"), ("USERPROFILE", "home"),
        })
        {
            if (!OperatingSystem.IsWindows() && variable is "APPDATA" or "LOCALAPPDATA" or "USERPROFILE") continue;
            string path = Path.Combine(Root, folder);
            Directory.CreateDirectory(path);
            Environment.SetEnvironmentVariable(variable, path);
        }
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Path.Combine(Root, "pictures"));
        AppPaths.UseDataDir(Path.Combine(Root, "quillora"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(Root);
        // A test host ended by its runner never gets to remove its own: the next run does.
        RemoveLeftOvers();
    }

    static void RemoveLeftOvers()
    {
        try
        {
            foreach (string home in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
            {
                string name = Path.GetFileName(home)[Prefix.Length..];
                int dash = name.IndexOf('-');
                // An hour old as well: a process another container runs may be out of sight.
                if (dash > 0 && int.TryParse(name[..dash], out int pid) && !Alive(pid)
                    && Directory.GetLastWriteTimeUtc(home) < DateTime.UtcNow - TimeSpan.FromHours(1)) Remove(home);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool Alive(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static void Remove(string folder)
    {
        try { Directory.Delete(folder, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void Keep(string variable, string value)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable))) Environment.SetEnvironmentVariable(variable, value);
    }
}
