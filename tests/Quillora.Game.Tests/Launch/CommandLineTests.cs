/*
 * Checks the launch options in two ways: by calling LaunchOptions.Parse directly, and by running
 * the built Quillora.dll as a child process. Game starts that process and hands back its exit code
 * and both output streams for the tests to examine. Runs that write saves are pointed at a
 * temporary folder, which Dispose removes afterwards.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillora;

namespace Quillora.Game.Tests.Launch;

public class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the fresh Guid keeps one case's saves out of
    /// another's. The path is just named here; no folder is created.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that never ran the game have no folder, and the DirectoryNotFoundException this
        // raises is an IOException, so it is swallowed too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    internal static (int code, string stdout, string stderr) Game(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillora.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs. If they were read after the wait, a child
        // that filled a pipe would block on writing and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // After two minutes the child and its descendants are killed, so a hung game fails the
        // test instead of stalling the run.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
        return (p.ExitCode, output.Result, errors.Result);
    }

    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--dt -1", "--dt")]
    [InlineData("--size 12", "--size")]
    [InlineData("--level x", "--level")]
    [InlineData("--audio-out", "--audio-out")]
    public void A_bad_option_is_named_in_one_line(string args, string named)
    {
        // Splitting on spaces makes "--frames 0" an option with a bad value, while "--frames"
        // alone is an option whose value is missing.
        Assert.Null(LaunchOptions.Parse(args.Split(' '), out var error));
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Unknown_scenes_and_options_exit_with_code_2_and_one_line()
    {
        var (code, _, err) = Game("--headless", "--scene", "NoSuchScene", "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Contains("NoSuchScene", err);
        // Trim drops the closing line break, which would otherwise count as a second, empty line.
        Assert.Single(err.Trim().Split('\n'));

        (code, _, err) = Game("--headless", "--turbo");
        Assert.Equal(2, code);
        Assert.Contains("--turbo", err);
    }

    [Fact]
    public void A_headless_run_reports_its_scene_and_state_as_its_last_line_and_keeps_saves_in_its_folder()
    {
        var (code, stdout, err) = Game("--headless", "--scene", "Level1", "--level", "3", "--frames", "240", "--seed", "5", "--data-dir", dir, "--report");
        // Standard error is the failure message, so a crash in the child shows its own text.
        Assert.True(code == 0, err);
        // The report is the last line, after whatever else was printed. Without TrimEnd the final
        // line break would make the last piece empty and the parse would fail.
        using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        var r = json.RootElement;
        Assert.Equal("Level1", r.GetProperty("scene").GetString());
        Assert.Equal(240, r.GetProperty("frames").GetInt32());
        Assert.True(r.GetProperty("msPerFrame").GetDouble() > 0);
        Assert.True(r.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        Assert.Equal(2, r.GetProperty("dificult").GetInt32());
        Assert.Equal(1400, r.GetProperty("distToEnd").GetDouble());
        foreach (var key in new[] { "targetSpeed", "moveSpeed", "currentGap", "sectionPosition", "amountOfSections", "distance",
                     "totalDistance", "score", "gold", "finalScore", "currentLevel", "win", "isGameOver", "starAmount", "money", "state" })
            Assert.True(r.TryGetProperty(key, out _), key);
        // The simulation ended as the window does: the store was flushed into its own folder.
        Assert.True(File.Exists(Path.Combine(dir, "prefs.txt")));
    }
}
