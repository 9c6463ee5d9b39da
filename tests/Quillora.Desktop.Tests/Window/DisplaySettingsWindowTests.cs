/*
 * Seeds a preferences store, runs the game as a child process on it, and checks the window through
 * the screenshot, the JSON report and the store left behind. The test and the child meet only in
 * the temporary directory passed as --data-dir, so the settings must be saved before the child
 * starts. Each case pairs a stored full-screen flag and an optional --size with the picture size
 * to expect.
 */
using System.Text.Json;
using Quillora.SceneData;

namespace Quillora.Desktop.Tests.Window;

/// <summary>The game's stored display settings, applied to a real window as it opens.</summary>
public sealed class DisplaySettingsWindowTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quillora-display-").FullName;

    public void Dispose()
    {
        Prefs.ResetForTests();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<bool, string?, int, int> Cases() => new()
    {
        // stored full screen, the command line's size; the picture's size (0: the monitor's, larger)
        { false, null, 960, 540 },
        { true, null, 0, 0 },
        { false, "1024x640", 1024, 640 },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_as_the_store_says_unless_the_command_line_gives_its_size(bool full, string? size, int width, int height)
    {
        string store = Path.Combine(dir, "prefs.txt"), shot = Path.Combine(dir, "shot.png");
        Prefs.Open(store);
        Prefs.SetInt(SaveKeys.WindowWidth, 960);
        Prefs.SetInt(SaveKeys.WindowHeight, 540);
        Prefs.SetInt(SaveKeys.Vsync, 0);
        Prefs.SetInt(SaveKeys.FullScreen, full ? 1 : 0);
        Prefs.Save();
        // The store is let go here so that the check at the end reads the file as the child left
        // it, not values still held by this process.
        Prefs.ResetForTests();

        var args = new List<string> { "--scene", WindowTestScene.Name, "--frames", "20", "--screenshot", shot, "--data-dir", dir, "--report" };
        if (size != null) args.AddRange(new[] { "--size", size });
        var r = WindowProcess.Run(args, program: WindowProcess.GamePath);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");

        var png = Png.Read(shot);
        if (width > 0) Assert.Equal((width, height), (png.width, png.height));
        else Assert.True(png.width > 960 && png.height > 540, $"full screen drew {png.width}x{png.height}");
        // The report is the last line of stdout; whatever was printed before it is skipped.
        using var json = JsonDocument.Parse(r.stdout.TrimEnd().Split('\n')[^1]);
        var report = json.RootElement;
        Assert.False(report.GetProperty("vsync").GetBoolean());
        Assert.Equal(full, report.GetProperty("displayFullScreen").GetBoolean());
        // Full screen keeps the windowed size to come back to.
        Assert.Equal(size ?? "960x540", report.GetProperty("displayWindow").GetString());

        Prefs.Open(store);
        // Neither full screen nor a --size of 1024x640 may overwrite the stored 960x540.
        Assert.Equal((960, 540), (Prefs.GetInt(SaveKeys.WindowWidth), Prefs.GetInt(SaveKeys.WindowHeight)));
    }
}
