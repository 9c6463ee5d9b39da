/*
 * Checks how finished runs are added up in RunRecords and how RecordsFile keeps them in a text
 * file apart from the game's store. Tests open the temporary store first, then Load, Add and often
 * Load again, so that what they compare has been through the file. Older, newer, damaged, hostile
 * and half-written files are put at FilePath by hand before a Load. OpenStoreWithProgress and
 * AssertStoreUntouched work as a pair around a test to show that the player's progress was left
 * alone.
 */
using System.Text;
using Quillora.Game.Tests.Harness;
using Quillora.Game.Tests.State;

namespace Quillora.Game.Tests.Records;

public sealed class RecordsFileTests : IDisposable
{
    readonly TestWorld world = new();
    readonly TempStore store = new();

    /// <summary>
    /// Some tests look for lines in Log.Recent, which is static, so lines from an earlier test must
    /// not be left in it.
    /// </summary>
    public RecordsFileTests() => Log.ResetForTests();

    public void Dispose()
    {
        store.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The path may be null, so a test opens the store before it uses this.
    /// </summary>
    static string FilePath => RecordsFile.PathNow!;
    static string Folder => Path.GetDirectoryName(FilePath)!;

    /// <summary>
    /// Distance follows from the score, so a score of 900 gives 720. Level counts from 0 here,
    /// while the file counts from 1.
    /// </summary>
    static FinishedRun Run(int score, bool won = false, int level = 3, int stage = 0, RunKind kind = RunKind.Level, int day = 20000, float seconds = 60f, bool assisted = false) =>
        new(kind, stage, level, 5u, score, score * 0.8f, score / 10, 2, seconds, won, assisted, day);

    /// <summary>A store with a level won in it, opened, so a test can see it left as it was.</summary>
    void OpenStoreWithProgress()
    {
        store.Open();
        Prefs.SetInt(SaveKeys.Money, 777);
        Prefs.SetInt(SaveKeys.LevelScore(3), 1234);
        Prefs.Save();
    }

    /// <summary>
    /// Expects the values set by OpenStoreWithProgress, so that has to run first.
    /// </summary>
    void AssertStoreUntouched()
    {
        store.Open();
        Assert.Equal(777, Prefs.GetInt(SaveKeys.Money, 0));
        Assert.Equal(1234, Prefs.GetInt(SaveKeys.LevelScore(3), 0));
        Assert.DoesNotContain(File.ReadAllText(store.File), "records", StringComparison.Ordinal);
    }

    [Fact]
    public void Runs_are_kept_in_their_own_file_and_read_back_with_the_five_best_of_a_level_best_first()
    {
        OpenStoreWithProgress();
        RecordsFile.Load();
        int[] scores = { 300, 900, 100, 700, 500, 800, 200 };
        // Seconds are a tenth of the score and only the run of 700 is won, so the fewest seconds
        // must be 70, although the lost run of 100 took just 10.
        foreach (int s in scores) RecordsFile.Add(Run(s, won: s == 700, seconds: s / 10f, assisted: s == 900));
        // Same stage and level, but a better score and a faster win: if challenges counted for
        // levels, the best score and time below would change.
        RecordsFile.Add(Run(5000, won: true, seconds: 20.2f, level: 3, stage: 0, kind: RunKind.Challenge));
        RecordsFile.Add(Run(2000, kind: RunKind.Daily, day: 20001));
        RecordsFile.Spent(300);

        // Reads the file back, so the checks below see what was saved and not what was still in
        // memory.
        RecordsFile.Load();
        var r = RecordsFile.Current;
        var level = r.levels[(0, 3)];
        Assert.Equal(new[] { 900, 800, 700, 500, 300 }, level.top.Select(l => l.score));
        Assert.True(level.top[0].assisted);
        Assert.Equal(900, level.bestScore);
        Assert.Equal(720, level.bestDistance);
        Assert.Equal(70, level.fewestSeconds);
        // Seven level runs, a challenge and a daily make nine; the run of 700 and the challenge
        // are the two wins, which leaves seven crashes.
        Assert.Equal((9L, 2L, 7L, 300L), (r.runs, r.wins, r.crashes, r.goldSpent));
        Assert.Equal((2000, 1, 1), r.DailyOn(20001));
        Assert.Single(r.levels);
        AssertStoreUntouched();
    }

    [Fact]
    public void The_daily_keeps_todays_best_and_attempts_and_a_streak_that_a_missed_day_breaks()
    {
        var r = new RunRecords();
        r.Add(Run(400, kind: RunKind.Daily, day: 100));
        r.Add(Run(300, kind: RunKind.Daily, day: 100));
        // The three figures are the day's best score, its attempts and the streak in days.
        Assert.Equal((400, 2, 1), r.DailyOn(100));
        // Day 101 has no run yet, but the streak from day 100 still stands until a whole day is
        // missed.
        Assert.Equal((0, 0, 1), r.DailyOn(101));
        r.Add(Run(50, kind: RunKind.Daily, day: 101));
        r.Add(Run(70, kind: RunKind.Daily, day: 102));
        Assert.Equal((70, 1, 3), r.DailyOn(102));
        // Day 103 was missed, so on day 104 the streak is 0 before a run and starts again at 1
        // with one.
        Assert.Equal((0, 0, 0), r.DailyOn(104));
        r.Add(Run(10, kind: RunKind.Daily, day: 104));
        Assert.Equal((10, 1, 1), r.DailyOn(104));
    }

    [Fact]
    public void An_older_file_without_the_later_lines_reads_and_a_newer_one_is_left_alone_and_never_written_over()
    {
        store.Open();
        // Has no totals line, so the run count stays 0 although a run is listed. Level 50 in the
        // file is read under key 49.
        File.WriteAllText(FilePath, "quillora-records 1\nlevel 2 50 10 20 0\nrun 2 50 10 20 1 0 19000 0\n");
        RecordsFile.Load();
        Assert.Equal(10, RecordsFile.Current.levels[(2, 49)].top.Single().score);
        Assert.Equal(0, RecordsFile.Current.runs);

        string newer = "quillora-records 2\ntotals 1 1 0 1 1 1 1\nsomething new\n";
        File.WriteAllText(FilePath, newer);
        RecordsFile.Load();
        RecordsFile.Add(Run(100));
        // Add must not write while a newer file is there, or lines this version cannot read would
        // be lost.
        Assert.Equal(newer, File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(Folder, "records.txt.unreadable-*"));
        Assert.Contains(Log.Recent, l => l.Contains("newer Quillora", StringComparison.Ordinal));
        Assert.True(RecordsFile.newerFile);
    }

    /// <summary>
    /// The first value names the case; the second is the file's content, except for "not text",
    /// whose bytes the test makes itself.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not records", "money 1000000\n" },
        { "no version", "quillora-records\n" },
        { "a bad version", "quillora-records x\n" },
        { "a total out of range", "quillora-records 1\ntotals 1 1 1 1 1 1 -5\n" },
        { "a figure that is not one", "quillora-records 1\ntotals 1 1 1 1 1 1 1e9\n" },
        { "totals twice", "quillora-records 1\ntotals 1 1 0 1 1 1 1\ntotals 1 1 0 1 1 1 1\n" },
        { "a stage the game lacks", "quillora-records 1\nlevel 3 1 10 10 0\n" },
        { "a level the game lacks", "quillora-records 1\nlevel 0 51 10 10 0\n" },
        { "a run before its level", "quillora-records 1\nrun 0 1 1 1 1 0 1 0\n" },
        { "six runs for a level", "quillora-records 1\nlevel 0 1 9 9 0\n" + string.Concat(Enumerable.Repeat("run 0 1 9 9 1 0 1 0\n", 6)) },
        { "an ASSIST mark that is not one", "quillora-records 1\nlevel 0 1 9 9 0\nrun 0 1 9 9 1 0 1 2\n" },
        { "a line too long", "quillora-records 1\ntotals 1 1 0 1 1 1 " + new string('1', 300) + "\n" },
        { "an escape sequence", "quillora-records 1\n\u001b]0;owned\u0007\n" },
        { "not text", "quillora-records 1\n\u00ff\u00fe" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_with_a_log_line_and_the_game_starts_with_empty_records(string what, string content)
    {
        OpenStoreWithProgress();
        // Encoding a string gives valid UTF-8 whatever characters it holds, so bytes that are not
        // text have to be written out directly.
        byte[] bytes = what == "not text" ? new byte[] { (byte)'q', 0xff, 0xfe, 0x00 } : Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(FilePath, bytes);
        RecordsFile.Load();

        Assert.Equal(0, RecordsFile.Current.runs);
        Assert.Empty(RecordsFile.Current.levels);
        Assert.False(File.Exists(FilePath));
        string aside = Assert.Single(Directory.GetFiles(Folder, "records.txt.unreadable-*"));
        // Setting aside must keep the file byte for byte, so that nothing in it is lost.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Single(Log.Recent, l => l.Contains("could not be read", StringComparison.Ordinal) && l.Contains("records", StringComparison.Ordinal));
        // The game goes on and keeps the next run in a fresh file.
        RecordsFile.Add(Run(100));
        RecordsFile.Load();
        Assert.Equal(1, RecordsFile.Current.runs);
        AssertStoreUntouched();
    }

    [Theory]
    [MemberData(nameof(HostileFiles.ForReading), MemberType = typeof(HostileFiles))]
    public void Something_other_than_a_small_regular_file_is_not_read_and_does_not_hang_the_start(string what)
    {
        OpenStoreWithProgress();
        HostileFiles.Make(what, FilePath, RecordsFile.MaxFileBytes);
        // Load runs inside Within so that a read that blocks fails the test; the 0 only serves as
        // the delegate's result.
        HostileFiles.Within(() => { RecordsFile.Load(); return 0; });
        Assert.Equal(0, RecordsFile.Current.runs);
        Assert.Contains(Log.Recent, l => l.Contains("Records", StringComparison.Ordinal));
        AssertStoreUntouched();
    }

    [Fact]
    public void A_write_killed_half_way_leaves_the_old_file_and_its_leftover_is_cleared_at_the_next_start()
    {
        store.Open();
        RecordsFile.Load();
        RecordsFile.Add(Run(400));
        string before = File.ReadAllText(FilePath);
        // What a kill between the temporary file and the rename leaves behind.
        string leftover = FilePath + ".saving-12345.tmp";
        File.WriteAllText(leftover, "quillora-records 1\ntotals 9");
        RecordsFile.Load();
        // The leftover claims totals of 9, so a count of 1 shows that the finished file was read
        // instead.
        Assert.Equal(1, RecordsFile.Current.runs);
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.False(File.Exists(leftover));
    }
}
