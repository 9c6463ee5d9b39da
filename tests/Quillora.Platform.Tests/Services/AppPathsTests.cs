namespace Quillora.Platform.Tests.Services;

public sealed class AppPathsTests : IDisposable
{
    readonly TempDir dir = new();
    readonly string? xdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    readonly string? xdgCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
    readonly string? home = Environment.GetEnvironmentVariable("HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgData);
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", xdgCache);
        Environment.SetEnvironmentVariable("HOME", home);
        AppPaths.UseDefaultDirs();
        dir.Dispose();
    }

    [Fact]
    public void One_data_dir_holds_both_folders_created_on_first_use()
    {
        string root = Path.Combine(dir.Path, "sim");
        AppPaths.UseDataDir(root);
        Assert.False(Directory.Exists(root));

        Assert.Equal(root, AppPaths.DataFolder);
        Assert.Equal(Path.Combine(root, "cache"), AppPaths.TemporaryCacheFolder);
        Assert.True(Directory.Exists(Path.Combine(root, "cache")));
    }

    [Fact]
    public void Defaults_follow_the_xdg_variables_and_ignore_relative_ones()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir.File("data"));
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", dir.File("cache"));
        AppPaths.UseDefaultDirs();
        Assert.Equal(Path.Combine(dir.Path, "data", "quillora"), AppPaths.DataFolder);
        Assert.Equal(Path.Combine(dir.Path, "cache", "quillora"), AppPaths.TemporaryCacheFolder);
        Assert.True(Directory.Exists(AppPaths.DataFolder));

        if (OperatingSystem.IsWindows()) return;
        // A fake home, so the test leaves the real one alone.
        Environment.SetEnvironmentVariable("HOME", dir.File("home"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/data");
        AppPaths.UseDefaultDirs();
        Assert.Equal(Path.Combine(dir.Path, "home", ".local", "share", "quillora"), AppPaths.DataFolder);
    }
}
