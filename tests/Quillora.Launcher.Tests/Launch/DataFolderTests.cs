/*
 * Runs real game processes against shared, linked or replaced data folders and then reads the
 * saved store to see what survived. Start launches a game that keeps running while the test acts,
 * and Game runs one to its end; both come from GameProcess. Until waits for a running game to
 * reach a state, and Store opens a saved file in the test process once the games using it have
 * ended. The tests cover the folder lock, the merging of two games' saves, and a log file whose
 * name leads elsewhere.
 */
using System.Diagnostics;
using Quillora.SceneData;

namespace Quillora.Game.Tests.Launch;

/// <summary>Two games on one data folder, and the files of the folder met with links and second names, through real processes.</summary>
public class DataFolderTests : GameProcess
{
    /// <summary>
    /// The tests put files, links and subfolders into dir, some before any game has run, so it has
    /// to exist from the start.
    /// </summary>
    public DataFolderTests()
    {
        Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// Polls every 20 ms and fails with the given text after 60 seconds, or as soon as the game has
    /// exited, since a finished game can no longer bring about the condition.
    /// </summary>
    static void Until(Func<bool> done, Process game, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 60 && !game.HasExited, what);
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Prefs is static, so the store is reset after reading to leave nothing open for the next use.
    /// ToDictionary reads the values at once, which has to happen before that reset.
    /// </summary>
    Dictionary<string, int> Store(string folder)
    {
        Prefs.Open(Path.Combine(folder, Prefs.FileName));
        var values = new[] { SaveKeys.Money, SaveKeys.Disclaimer, "Level_0_isPassed" }.ToDictionary(k => k, k => Prefs.GetInt(k));
        Prefs.ResetForTests();
        return values;
    }

    [Fact]
    public void A_second_game_on_a_held_folder_says_so_and_leaves_it_and_a_killed_game_s_lock_never_blocks()
    {
        // The frame count is far beyond what the test takes, so this game holds the folder until
        // it is killed below.
        using var first = Start("--headless", "--scene", "KelMenu", "--frames", "100000000", "--data-dir", dir);
        try
        {
            Until(() => File.Exists(Path.Combine(dir, Prefs.FileName)), first, "the first game never saved");
            // Past its first start, which saves.
            Thread.Sleep(1000);
            // Taken after the wait, when the first game's opening save is over, so a later
            // difference in the bytes can be blamed on the second game.
            byte[] store = File.ReadAllBytes(Path.Combine(dir, Prefs.FileName));

            // Headless and on a win's road: it says so on standard error and touches none of the folder's files.
            var (code, stdout, err) = Game(null, 60_000, "--headless", "--level", "1", "--autopilot", "--data-dir", dir);
            Assert.Equal(AlreadyRunningScene.ExitCode, code);
            string line = Assert.Single(err.Trim().Split('\n'));
            Assert.StartsWith("Quillora: Quillora is already running", line);
            Assert.Contains(dir, line);
            Assert.Equal("", stdout);
            Assert.Equal(store, File.ReadAllBytes(Path.Combine(dir, Prefs.FileName)));
            // The log belongs to the game that holds the folder, so the refused game's message
            // must not appear in it.
            Assert.DoesNotContain("already running", File.ReadAllText(Path.Combine(dir, Log.FileName)));

            // The same folder by another name is the same folder.
            string linked = dir + "-link";
            // Removed again in the finally below; deleting the link leaves the folder it points to
            // in place.
            Directory.CreateSymbolicLink(linked, dir);
            try { Assert.Equal(AlreadyRunningScene.ExitCode, Game(null, 60_000, "--headless", "--frames", "5", "--data-dir", linked).code); }
            finally { Directory.Delete(linked); }
        }
        finally
        {
            // A crash: no quit, no clean-up; the system lets go of the lock.
            first.Kill();
            // Kill does not wait for the process to end. Without this, the next game could start
            // while the lock is still held and be refused.
            first.WaitForExit();
        }
        var (after, _, afterErr) = Game(null, 60_000, "--headless", "--level", "1", "--autopilot", "--seed", "1", "--data-dir", dir);
        Assert.True(after == 0, afterErr);
        Assert.Equal(1, Store(dir)["Level_0_isPassed"]);
    }

    [Fact]
    public void Of_eight_games_started_at_once_on_a_new_folder_exactly_one_plays()
    {
        // The folder does not exist yet, so the eight games race to create it as well as to lock
        // it.
        string fresh = Path.Combine(dir, "fresh");
        // ToList starts all eight at once and keeps the processes; a lazy query would start new
        // games each time it was read. The 3000 frames must outlast the start of the slowest game,
        // or a second one could find the folder free and play too.
        var games = Enumerable.Range(0, 8).Select(_ => Start("--headless", "--scene", "KelMenu", "--frames", "3000", "--data-dir", fresh)).ToList();
        foreach (var g in games) Assert.True(g.WaitForExit(120_000), "a game did not finish");
        // Sorting makes the result independent of which game won the race: one 0, then seven 5s.
        var codes = games.Select(g => g.ExitCode).OrderBy(c => c).ToList();
        foreach (var g in games) g.Dispose();
        Assert.Equal(new[] { 0, 5, 5, 5, 5, 5, 5, 5 }, codes);
    }

    [Fact]
    public void A_game_saving_over_a_store_another_game_wrote_meanwhile_keeps_the_other_game_s_win()
    {
        // The other game: a win on a folder of its own, its store then synchronised into this
        // folder (as a sync tool or a second machine would) while this game runs.
        string elsewhere = Path.Combine(dir, "elsewhere");
        var (won, _, wonErr) = Game(null, 120_000, "--headless", "--level", "1", "--autopilot", "--seed", "1", "--data-dir", elsewhere);
        Assert.True(won == 0, wonErr);
        var theirs = Store(elsewhere);
        Assert.Equal(1, theirs["Level_0_isPassed"]);
        Assert.True(theirs[SaveKeys.Money] > 0);

        // This game: the main menu, whose disclaimer is accepted just before it quits.
        string here = Path.Combine(dir, "here");
        // Return is pressed at frame 29990 of 30000. The other store has to be in place before
        // then, so that this game's last change and save come after the replacement.
        using var game = Start("--headless", "--scene", "KelMenu", "--frames", "30000", "--press", "29990:return", "--data-dir", here);
        // Waiting for the first save makes sure that the game has already started from its own
        // store before the file is replaced.
        Until(() => File.Exists(Path.Combine(here, Prefs.FileName)), game, "the game never saved its first start");
        string copy = Path.Combine(here, "copy.tmp");
        // Copied under another name and then moved into place, so the running game meets a whole
        // store and not a half-copied one.
        File.Copy(Path.Combine(elsewhere, Prefs.FileName), copy);
        File.Move(copy, Path.Combine(here, Prefs.FileName), overwrite: true);
        Assert.True(game.WaitForExit(120_000), "the game did not finish");
        Assert.Equal(0, game.ExitCode);

        // The result must combine both games: money and the win from the replaced file, the
        // accepted disclaimer from this game's memory.
        var kept = Store(here);
        Assert.Equal(theirs[SaveKeys.Money], kept[SaveKeys.Money]);
        Assert.Equal(1, kept["Level_0_isPassed"]);
        Assert.Equal(1, kept[SaveKeys.Disclaimer]);
    }

    /// <summary>
    /// Constants, because attribute arguments require them; the same texts name the test cases and
    /// select the branch of the switch.
    /// </summary>
    const string LinkToStore = "a link to the store", LinkOut = "a link out of the folder", SecondName = "a second name of the store";

    [Theory]
    [InlineData(LinkToStore)]
    [InlineData(LinkOut)]
    [InlineData(SecondName)]
    public void The_log_is_never_written_through_a_link_or_a_second_name_and_the_gold_stays(string what)
    {
        var (won, _, wonErr) = Game(null, 120_000, "--headless", "--level", "1", "--autopilot", "--seed", "1", "--data-dir", dir);
        Assert.True(won == 0, wonErr);
        int gold = Store(dir)[SaveKeys.Money];
        string logPath = Path.Combine(dir, Log.FileName), outside = Path.Combine(Path.GetTempPath(), "quillora-outside-" + Guid.NewGuid().ToString("N"));
        // The winning run may have left a log, and its name must be free before a link can take
        // it.
        File.Delete(logPath);
        File.WriteAllText(outside, "someone else's file\n");
        try
        {
            // The link to the store has a relative target, which resolves inside dir. The second
            // name is a hard link made with ln; if that command does not give exit code 0, the
            // test fails here instead of going on without the link.
            switch (what)
            {
                case LinkToStore: File.CreateSymbolicLink(logPath, Prefs.FileName); break;
                case LinkOut: File.CreateSymbolicLink(logPath, outside); break;
                case SecondName: Assert.Equal(0, HostileFiles.Run("ln", Path.Combine(dir, Prefs.FileName), logPath)?.code); break;
            }
            // The warning must appear at every start, not just the first, because the link is
            // still in place each time.
            for (int start = 0; start < 3; start++)
            {
                // The third start wins again: the store is saved anew beside a second name of it.
                var (code, _, err) = start < 2 ? Game(null, 60_000, "--headless", "--scene", "KelMenu", "--frames", "30", "--data-dir", dir)
                    : Game(null, 120_000, "--headless", "--level", "1", "--autopilot", "--seed", "1", "--data-dir", dir);
                Assert.True(code == 0, err);
                Assert.Contains($"The log is not written to {logPath} (", err);
            }
            // The third start's win adds gold to the first one's. A store that had been damaged or
            // begun anew in between would not show more than before.
            Assert.True(Store(dir)[SaveKeys.Money] > gold);
            Assert.Empty(Directory.GetFiles(dir, "prefs.txt.unreadable-*"));
            Assert.Equal("someone else's file\n", File.ReadAllText(outside));
        }
        finally { File.Delete(outside); }
    }
}
