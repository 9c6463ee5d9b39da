/*
 * Checks the command line at two levels. LaunchOptions.Parse is called directly and gives null and
 * an error text for a bad option; Game, inherited from GameProcess, runs the real game and returns
 * its exit code, standard output and standard error. Exit code 0 means that the request was
 * carried out and 2 that it was refused. Reports are read from standard output, while messages
 * belong on standard error, so the tests check the two streams separately. Runs that play are
 * given dir as their data folder or a path chosen to be unwritable.
 */
using System.Text.Json;
using Quillora;

namespace Quillora.Game.Tests.Launch;

public class CommandLineTests : GameProcess
{
    /// <summary>
    /// Arguments are split at spaces, so no value here can contain one. Usually the error names the
    /// option, but for a screenshot it names the file. The last row holds control characters, which
    /// must come back as visible escapes so that a terminal does not act on them.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--dt -1", "--dt")]
    [InlineData("--size 12", "--size")]
    [InlineData("--level x", "--level")]
    [InlineData("--level -3", "--level")]
    [InlineData("--render-scale", "--render-scale")]
    [InlineData("--render-scale 90", "--render-scale")]
    [InlineData("--render-scale half", "--render-scale")]
    [InlineData("--audio-out", "--audio-out")]
    [InlineData("--screenshot shot.jpg", "shot.jpg")]
    [InlineData("--screenshot shot", "shot")]
    [InlineData("--bogus\u001b]0;x\u0007", "--bogus\\u001b]0;x\\u0007")]
    public void A_bad_option_is_named_in_one_line(string args, string named)
    {
        Assert.Null(LaunchOptions.Parse(args.Split(' '), out var error));
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// The value is three numbers separated by colons. The rows break one part at a time: a first
    /// number of 0 or -1, a second of 51, a third of 16777216, or no third at all. The digest test
    /// below accepts 16777215, so the third number's limit lies exactly there.
    /// </summary>
    [Theory]
    [InlineData("--challenge")]
    [InlineData("--tube-digest 0:1:1")]
    [InlineData("--tube-digest 1:51:1")]
    [InlineData("--tube-digest 1:1:16777216")]
    [InlineData("--tube-digest 1:1")]
    [InlineData("--tube-digest -1:1:1")]
    public void A_challenge_or_tube_option_without_a_proper_value_is_refused(string args)
    {
        Assert.Null(LaunchOptions.Parse(args.Split(' '), out var error));
        Assert.Contains(args.Split(' ')[0], error);
    }

    [Fact]
    public void A_challenge_is_passed_on_unread_whether_given_as_an_option_or_as_the_link_a_desktop_hands_over()
    {
        // Read strictly by the menu, which says on screen what is wrong with it.
        Assert.Equal("not a code", LaunchOptions.Parse(new[] { "--challenge", "not a code" }, out _)!.Boot().challenge);
        // The scheme is recognised in capitals too, and the link is handed on whole, not cut down
        // to its code. The form with a single slash is refused.
        const string link = "QUILLORA://challenge/ABCD-EFGH-JKMN";
        Assert.Equal(link, LaunchOptions.Parse(new[] { link }, out _)!.Boot().challenge);
        Assert.Null(LaunchOptions.Parse(new[] { "quillora:/challenge" }, out _));
    }

    [Fact]
    public void The_tube_digest_printed_is_the_one_the_tests_commit()
    {
        // The digest is compared as text with a fixed value, so any change to what is digested
        // fails here until the literal is changed with it.
        var (code, stdout, _) = Game("--tube-digest", "2:25:16777215");
        Assert.Equal(0, code);
        Assert.Equal("f631520f552b0f71", stdout.Trim());
    }

    [Fact]
    public void A_screenshot_named_for_png_in_any_case_is_taken()
    {
        // The extension is matched without regard to case, but the name is kept as typed, which
        // matters where file names are case-sensitive.
        Assert.Equal("Shot.PNG", LaunchOptions.Parse(new[] { "--screenshot", "Shot.PNG" }, out _)!.screenshot);
    }

    [Fact]
    public void Unknown_scenes_and_options_exit_with_code_2_and_one_line()
    {
        var (code, _, err) = Game("--headless", "--scene", "NoSuchScene", "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Contains("NoSuchScene", err);
        // Trim removes the closing line break, which would otherwise count as a second, empty
        // line. Exactly one line must remain.
        Assert.Single(err.Trim().Split('\n'));

        (code, _, err) = Game("--headless", "--turbo");
        Assert.Equal(2, code);
        Assert.Contains("--turbo", err);
    }

    /// <summary>
    /// 0 and 51 lie just outside the range. 1000000000 fits in an int and 99999999999 does not, yet
    /// both must give the same message with the range and not a complaint about the number's
    /// format.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("51")]
    [InlineData("1000000000")]
    [InlineData("99999999999")]
    public void A_level_outside_the_game_is_refused_with_the_valid_range(string level)
    {
        var (code, stdout, err) = Game("--headless", "--level", level, "--data-dir", dir);
        Assert.Equal(2, code);
        string line = Assert.Single(err.Trim().Split('\n'));
        Assert.Contains("--level", line);
        Assert.Contains("1 to 50", line);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --scene Level1 -h")]
    public void Help_prints_the_usage_and_every_option_and_exits_0(string args)
    {
        // Help wins over the options beside it: the last row asks for a headless level and still
        // gets only the usage text.
        var (code, stdout, err) = Game(args.Split(' '));
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.StartsWith("usage: Quillora", stdout);
        // Options are looked for with two leading spaces, so a mention inside a sentence does not
        // count. The help entry is listed with its short form first, and the Replace gives it the
        // same shape as the others.
        foreach (var option in new[] { "--headless", "--scene", "--frames", "--dt", "--seed", "--data-dir", "--report", "--level", "--autopilot", "--screenshot", "--no-vsync", "--size", "--render-scale", "--help" })
            Assert.Contains("  " + option, stdout.Replace("-h, --help", "--help"));
        Assert.Contains("Level1", stdout);
        // Nothing was started: no store was made anywhere.
        Assert.False(Directory.Exists(dir));
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--headless --level 3 --version")]
    public void Version_prints_the_version_the_build_settings_hold_and_exits_0(string args)
    {
        var (code, stdout, err) = Game(args.Split(' '));
        Assert.Equal(0, code);
        Assert.Equal("", err);
        // RepoFiles.Version is the reference for both the text the process prints and
        // AppVersion.Text in the test process, so a failure shows which of the two differs.
        Assert.Equal("Quillora " + RepoFiles.Version, stdout.Trim());
        Assert.Equal(RepoFiles.Version, AppVersion.Text);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void The_autopilot_with_no_frame_count_plays_until_the_run_is_won_or_lost()
    {
        var (code, stdout, err) = Game("--headless", "--scene", "Level1", "--autopilot", "--seed", "1", "--data-dir", dir, "--report");
        // The process's standard error is used as the failure message, so a failed run shows its
        // own complaint.
        Assert.True(code == 0, err);
        // The report is the last line of standard output; TrimEnd keeps the final line break from
        // making that line empty.
        using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        var r = json.RootElement;
        // No frame count is given, so the end of the run has to stop the game. More than 600
        // frames rules out a run that stopped soon after its start.
        Assert.True(r.GetProperty("frames").GetInt32() > 600);
        Assert.Contains(r.GetProperty("state").GetString(), new[] { "won", "lost" });
    }

    [Theory]
    [InlineData("a file where the data folder should be")]
    [InlineData("a data folder under /proc")]
    public void With_an_unwritable_data_folder_one_line_on_standard_error_says_nothing_will_be_saved(string what)
    {
        Directory.CreateDirectory(dir);
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "x");
        // Both paths are ones where no folder can be made: the first lies beneath a regular file,
        // the second inside the process file system. The row's text chooses between them.
        string data = what.Contains("/proc") ? "/proc/self/quillora-data" : Path.Combine(blocker, "data");

        var (code, stdout, err) = Game("--headless", "--scene", "Level1", "--frames", "120", "--data-dir", data, "--report");
        Assert.True(code == 0, err);
        // Exactly one line may carry the warning, though other lines are allowed. The game still
        // plays all 120 frames and exits with 0.
        Assert.Single(err.Trim().Split('\n'), l => l.Contains("nothing will be saved"));
        // Standard output holds the report and nothing else.
        string report = Assert.Single(stdout.Trim().Split('\n'));
        using var json = JsonDocument.Parse(report);
        Assert.Equal(120, json.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Log_lines_go_to_standard_error_and_the_report_stays_alone_on_standard_output()
    {
        // A damaged store is one thing the game logs at start.
        Directory.CreateDirectory(dir);
        // The content is not in the store's format, which makes the game log a message. It must
        // still start, exit with 0 and leave the report as the only line on standard output.
        File.WriteAllText(Path.Combine(dir, "prefs.txt"), "not a store");
        var (code, stdout, err) = Game("--headless", "--scene", "Level1", "--frames", "60", "--data-dir", dir, "--report");
        Assert.True(code == 0, err);
        Assert.Contains("could not be read", err);
        string report = Assert.Single(stdout.Trim().Split('\n'));
        Assert.StartsWith("{", report);
    }

    [Fact]
    public void A_headless_run_reports_its_scene_and_state_as_its_last_line_and_keeps_saves_in_its_folder()
    {
        var (code, stdout, err) = Game("--headless", "--scene", "Level1", "--level", "3", "--frames", "240", "--seed", "5", "--data-dir", dir, "--report");
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        var r = json.RootElement;
        Assert.Equal("Level1", r.GetProperty("scene").GetString());
        Assert.Equal(240, r.GetProperty("frames").GetInt32());
        Assert.True(r.GetProperty("msPerFrame").GetDouble() > 0);
        Assert.True(r.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        Assert.True(r.GetProperty("firstFrameMs").GetDouble() > 0);
        Assert.Equal(3, r.GetProperty("gcCollections").GetArrayLength());
        Assert.All(r.GetProperty("gcCollections").EnumerateArray(), g => Assert.True(g.GetInt32() >= 0));
        // The option counts levels from 1 and the game state from 0, so level 3 is reported as 2.
        // The distance belongs to that level and changes if the level's length does.
        Assert.Equal(2, r.GetProperty("dificult").GetInt32());
        Assert.Equal(1400, r.GetProperty("distToEnd").GetDouble());
        // Only the presence of these keys is checked, because their values depend on how the run
        // went. Readers of the report rely on the names.
        foreach (var key in new[] { "targetSpeed", "moveSpeed", "currentGap", "sectionPosition", "amountOfSections", "distance",
                     "totalDistance", "score", "gold", "finalScore", "currentLevel", "win", "isGameOver", "starAmount", "money", "state" })
            Assert.True(r.TryGetProperty(key, out _), key);
        // The simulation ended as the window does: the store was flushed into its own folder.
        Assert.True(File.Exists(Path.Combine(dir, "prefs.txt")));
    }
}
