/*
 * Checks where saves, cache and pictures go on each system. Some tests set real environment
 * variables or call AppPaths.UseDataDir and read the folders back; others pass variables, home and
 * system as arguments to PicturesFolderFrom, RootsFor and OwnPicturesFolder, so the rules of one
 * system can be checked on another. The variables and the chosen folders belong to the whole
 * process, so the fields save the variables before each test and Dispose puts them back.
 */
namespace Quillora.Platform.Tests.Services;

/// <summary>
/// Classes in the same xUnit collection do not run side by side, which keeps its other members from
/// seeing the changed variables.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class AppPathsTests : IDisposable
{
    readonly TempDir dir = new();
    readonly string? xdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    readonly string? xdgCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
    readonly string? home = Environment.GetEnvironmentVariable("HOME");
    readonly string? xdgConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
    readonly string? xdgPictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdgConfig);
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", xdgPictures);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgData);
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", xdgCache);
        Environment.SetEnvironmentVariable("HOME", home);
        // Comes after the variables are restored, because the defaults are worked out from them,
        // and before the directory goes, so AppPaths no longer points into it.
        AppPaths.UseDefaultDirs();
        dir.Dispose();
    }

    [Fact]
    public void One_data_dir_holds_both_folders_created_on_first_use()
    {
        string root = Path.Combine(dir.Path, "sim");
        AppPaths.UseDataDir(root);
        // Choosing the directory creates nothing; reading the folder properties does.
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
        // The defaults are worked out again after each change of variables. The relative path is
        // passed over, so the folder falls back to .local/share under the fake HOME.
        AppPaths.UseDefaultDirs();
        Assert.Equal(Path.Combine(dir.Path, "home", ".local", "share", "quillora"), AppPaths.DataFolder);
    }

    /// <summary>
    /// An absolute variable wins, and a relative or empty one passes to the file. A line there that
    /// gives bare $HOME or holds a shell command is not used, which leaves Pictures under home. The
    /// path is tidied too: $HOME/../ann/Fotos/ becomes /home/ann/Fotos/, with its last slash kept.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/home/ann/Pictures")]
    [InlineData("/data/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/data/pics")]
    [InlineData("relative/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ann/Bilder")]
    [InlineData(null, "# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/srv/photos\"\n", "/srv/photos")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME\"", "/home/ann/Pictures")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$(rm -rf ~)/x\"", "/home/ann/Pictures")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/../ann/Fotos/\"", "/home/ann/Fotos/")]
    [InlineData("", "XDG_PICTURES_DIR=\"`id`\"", "/home/ann/Pictures")]
    public void The_pictures_folder_comes_from_the_environment_then_the_user_dirs_file_then_home(string? environment, string? userDirs, string expected)
    {
        Assert.Equal(expected, AppPaths.PicturesFolderFrom(environment, userDirs, "/home/ann"));
    }

    /// <summary>
    /// A null, blank or relative value gives the default under home. D:\Roam\ shows that a closing
    /// backslash is not doubled.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string> EachOs => new()
    {
        // os, first variable, second variable, data, cache
        { "windows", @"C:\Users\ann\AppData\Roaming", @"C:\Users\ann\AppData\Local", @"C:\Users\ann\AppData\Roaming\Quillora", @"C:\Users\ann\AppData\Local\Quillora\cache" },
        { "windows", @"D:\Roam\", null, @"D:\Roam\Quillora", @"C:\Users\ann\AppData\Local\Quillora\cache" },
        { "windows", null, " ", @"C:\Users\ann\AppData\Roaming\Quillora", @"C:\Users\ann\AppData\Local\Quillora\cache" },
        // macOS has no such variables: XDG ones set by a Linux habit are not read there.
        { "osx", "/tmp/xdg-data", "/tmp/xdg-cache", "/Users/ann/Library/Application Support/Quillora", "/Users/ann/Library/Caches/Quillora" },
        { "linux", "/srv/data", "/srv/cache", "/srv/data/quillora", "/srv/cache/quillora" },
        { "linux", "relative/data", "", "/home/ann/.local/share/quillora", "/home/ann/.cache/quillora" },
        { "linux", null, null, "/home/ann/.local/share/quillora", "/home/ann/.cache/quillora" },
    };

    [Theory]
    [MemberData(nameof(EachOs))]
    public void Each_os_keeps_saves_and_the_share_file_where_its_convention_says(string osName, string? first, string? second, string data, string cache)
    {
        var os = System.Runtime.InteropServices.OSPlatform.Create(osName.ToUpperInvariant());
        bool windows = os == System.Runtime.InteropServices.OSPlatform.Windows;
        // RootsFor reads from this dictionary instead of the process. On osx the values go in
        // under the XDG names, so reading them by mistake would change the result.
        var variables = new Dictionary<string, string?>
        {
            [windows ? "APPDATA" : "XDG_DATA_HOME"] = first,
            [windows ? "LOCALAPPDATA" : "XDG_CACHE_HOME"] = second,
        };
        string home = windows ? @"C:\Users\ann" : os == System.Runtime.InteropServices.OSPlatform.OSX ? "/Users/ann" : "/home/ann";
        var roots = AppPaths.RootsFor(os, v => variables.GetValueOrDefault(v), home);
        Assert.Equal((data, cache), (roots.data, roots.cache));
    }

    /// <summary>
    /// A null result on Linux tells the caller to go by XDG, so the folder passed in as known is
    /// not used. An empty answer on Windows falls back to Pictures under home.
    /// </summary>
    [Theory]
    [InlineData("windows", @"C:\Users\ann", @"E:\Photos", @"E:\Photos")]
    [InlineData("windows", @"C:\Users\ann", "", @"C:\Users\ann\Pictures")]
    [InlineData("osx", "/Users/ann", "", "/Users/ann/Pictures")]
    [InlineData("linux", "/home/ann", "/elsewhere", null)]
    public void Windows_and_macos_name_the_pictures_folder_themselves_and_linux_leaves_it_to_xdg(string osName, string home, string known, string? expected)
    {
        var os = System.Runtime.InteropServices.OSPlatform.Create(osName.ToUpperInvariant());
        bool asked = false;
        Assert.Equal(expected, AppPaths.OwnPicturesFolder(os, home, () => { asked = true; return known; }));
        // Off Windows the runtime is never asked: it would read user-dirs.dirs itself, without a bound.
        Assert.Equal(osName == "windows", asked);
    }

    [Theory]
    [InlineData(HostileFiles.Fifo)]
    [InlineData(HostileFiles.Random)]
    [InlineData(HostileFiles.Zero)]
    public void The_pictures_folder_of_this_process_is_found_at_once_whatever_the_user_dirs_file_is(string what)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // The variable unset, as on most desktops: the user-dirs file decides, and only the game reads it, bounded.
        string config = dir.File("config"), fakeHome = dir.File("home");
        Directory.CreateDirectory(config);
        HostileFiles.Make(what, Path.Combine(config, "user-dirs.dirs"), AppPaths.MaxUserDirsBytes);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
        Environment.SetEnvironmentVariable("HOME", fakeHome);
        long before = GC.GetTotalAllocatedBytes();
        (string folder, string? problem) found = default;
        // The search runs on its own background thread, so a blocked read, as on a FIFO with no
        // writer, becomes a failed test after ten seconds instead of a hung run. Join also makes
        // the thread's result visible here before it is read.
        var call = new Thread(() => found = (AppPaths.FindPicturesFolder(out string? p), p)) { IsBackground = true };
        call.Start();
        if (!call.Join(TimeSpan.FromSeconds(10)))
        {
            // A reader stuck on the FIFO gets its end of file, so no thread is left behind.
            if (what == HostileFiles.Fifo) using (new FileStream(Path.Combine(config, "user-dirs.dirs"), FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("finding the pictures folder did not return");
        }
        // An unreadable file does not throw to the caller: the default under the fake home comes
        // back, along with the reason.
        Assert.Equal(Path.Combine(fakeHome, "Pictures"), found.folder);
        Assert.StartsWith("user-dirs.dirs could not be read (", found.problem);
        // The counter covers the whole process and does not fall when memory is collected, so the
        // limit of 64 MB leaves room for other allocations.
        Assert.True(GC.GetTotalAllocatedBytes() - before < 64L << 20, "the file was read without a bound");
    }
}
