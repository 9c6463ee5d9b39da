/*
 * Checks how the list of other games is parsed, loaded and overridden. Every test gets a data
 * folder of its own: the constructor empties the log and points AppPaths at the folder, and
 * Dispose restores the default folders and deletes it. The tests pass text to Parse or write to
 * MoreGamesList.OverridePath before Load, then compare both the entries returned and the warnings
 * left in Log.Recent.
 */
namespace Quillora.Game.Tests.Interface;

/// <summary>
/// Log and AppPaths are state of the whole process, so the class joins a named xUnit collection,
/// whose tests do not run in parallel with each other.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class MoreGamesListTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-more-" + Guid.NewGuid().ToString("N"));

    public MoreGamesListTests()
    {
        Log.ResetForTests();
        AppPaths.UseDataDir(dir);
    }

    public void Dispose()
    {
        AppPaths.UseDefaultDirs();
        // DirectoryNotFoundException is an IOException, so a test that left no folder behind still
        // ends without an error.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("Tux Racer | https://a.example/\n", "Tux Racer", "https://a.example/")]
    [InlineData("# a note\n\n  Spaced  |  http://b.example/x?y=1  \r\n", "Spaced", "http://b.example/x?y=1")]
    [InlineData("Bell\u0007Title | https://c.example/", "BellTitle", "https://c.example/")]
    [InlineData("A | B | https://d.example/", "A", null)]
    [InlineData("Local | file:///etc/passwd", null, null)]
    [InlineData("Script | javascript:alert(1)", null, null)]
    [InlineData(" | https://e.example/", null, null)]
    [InlineData("No bar at all https://f.example/", null, null)]
    public void A_line_is_a_title_and_a_web_address_or_it_is_left_out(string text, string? title, string? url)
    {
        var entries = MoreGamesList.Parse(text);
        // A row with either half null expects no entry and a single log line; the row with two
        // bars has a title but still counts as bad.
        if (title == null || url == null)
        {
            Assert.Empty(entries);
            Assert.Single(Log.Recent, l => l.Contains("left out"));
        }
        else Assert.Equal(new MoreGamesList.Entry(title, url), Assert.Single(entries));
    }

    [Fact]
    public void A_file_of_bad_lines_is_one_warning_a_read_counting_them_and_quoting_the_first()
    {
        // 64 KB of bad lines, as a player's broken list might be.
        var text = new System.Text.StringBuilder("Fine | https://fine.example/\n");
        // Stopping 40 short of the limit leaves room for the last line appended, about 23
        // characters, so the file stays within MaxBytes.
        for (int i = 0; text.Length < MoreGamesList.MaxBytes - 40; i++) text.Append("broken line \u001b[31m ").Append(i).Append('\n');
        int bad = text.ToString().Split('\n').Count(l => l.StartsWith("broken"));
        File.WriteAllText(MoreGamesList.OverridePath, text.ToString());

        for (int read = 1; read <= 2; read++)
        {
            Assert.Equal(new[] { new MoreGamesList.Entry("Fine", "https://fine.example/") }, MoreGamesList.Load());
            var warnings = Log.Recent.Where(l => l.Contains("More games")).ToArray();
            // The log is not reset between reads, so the count of warnings equals the number of
            // the read.
            Assert.Equal(read, warnings.Length);
            Assert.Contains($"{bad} lines left out", warnings[^1]);
            Assert.Contains("line 2: \"broken line \\u001b[31m 0\"", warnings[^1]);
        }
    }

    [Fact]
    public void The_shipped_list_names_a_few_games_each_with_a_web_home_page()
    {
        var shipped = MoreGamesList.Load();
        Assert.InRange(shipped.Count, 3, 8);
        Assert.All(shipped, e => Assert.True(MoreGamesList.IsWebAddress(e.url) && e.url.StartsWith("https://"), e.url));
        Assert.Equal(shipped.Count, shipped.Select(e => e.url).Distinct().Count());
    }

    [Fact]
    public void A_list_in_the_data_folder_takes_the_shipped_one_s_place_unless_it_cannot_be_read()
    {
        File.WriteAllText(MoreGamesList.OverridePath, "Mine | https://mine.example/\n");
        Assert.Equal(new[] { new MoreGamesList.Entry("Mine", "https://mine.example/") }, MoreGamesList.Load());

        File.Delete(MoreGamesList.OverridePath);
        // A folder standing at the file's path makes the read fail, which must bring back the
        // shipped list and leave a warning.
        Directory.CreateDirectory(MoreGamesList.OverridePath);
        Assert.True(MoreGamesList.Load().Count >= 3);
        Assert.Contains(Log.Recent, l => l.Contains("is not read"));
    }
}
