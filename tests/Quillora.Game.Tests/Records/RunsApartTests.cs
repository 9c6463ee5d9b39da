using System.Numerics;
using Quillora.Game.Tests.RunScenes;
using Quillora.Game.Tests.State;

namespace Quillora.Game.Tests.Records;

/// <summary>A level run, the tube of the day and a challenge: what each books, and what each leaves alone.</summary>
public sealed class RunsApartTests : IDisposable
{
    readonly TempStore store = new();

    public void Dispose() => store.Dispose();

    RunFixture Run(int level, RunTicket? ticket = null, string scene = SceneNames.Level1, Action? before = null) => new(level, autopilot: false, scene: scene, beforeBoot: () =>
    {
        store.Open();
        // A returning player's store, so the first start saves nothing over it.
        Prefs.SetInt(SaveKeys.FirstTimeEnterGame, 1);
        before?.Invoke();
        RecordsFile.Load();
        if (ticket != null) RunTicket.Set(ticket);
    });

    /// <summary>Jumps the carrier (shielded, so nothing it sweeps through kills it) and lets a frame read it.</summary>
    static void Jump(RunFixture f, float z)
    {
        f.Run.ActivateShield(60f);
        f.world.Step();
        f.Run.playerController!.transform.position = new Vector3(0f, 0f, z);
        f.world.Step(3);
    }

    static void Crash(RunFixture f)
    {
        var vehicle = f.Run.playerObject!.GetComponent<KelPlayer>()!;
        vehicle.shieldDuration = 0f;
        vehicle.shieldActivate = false;
        vehicle.Die();
        // The delay, then the screen, then its first frame.
        f.world.Step(160);
    }

    [Fact]
    public void A_level_run_books_its_record_and_its_code_names_its_tube_and_score()
    {
        using var f = Run(3);
        f.world.Step(20);
        Jump(f, f.Run.distToEnd + 1f);
        Assert.True(f.Run.win);

        var book = RunBook.instance!;
        var code = ChallengeCode.Parse(book.code!.Value.ToString(), out _)!.Value;
        Assert.Equal((0, 3, f.Run.tubeSeed, MathX.RoundToInt(f.Run.finalScore)), (code.stage, code.level, code.seed, code.score));
        var level = RecordsFile.Current.levels[(0, 2)];
        Assert.Equal(MathX.RoundToInt(f.Run.finalScore), level.bestScore);
        Assert.True(level.fewestSeconds >= 1);
        Assert.Equal((1L, 1L), (RecordsFile.Current.runs, RecordsFile.Current.wins));
        Assert.Equal(1, Game_Manager.instance.levels[2].isPassed);
        Assert.Equal("CODE " + code, Named("ChallengeCode", f.Run.winCanvas!).text);

        // COPY CODE puts the code, and only the code, on the clipboard and says so where it stood.
        f.Run.winCanvas!.GetComponentsInChildren<Button>(true).First(b => b.sceneObject.name == "CopyCodeButton").Click();
        Assert.Equal(code.ToString(), Clipboard.GetText());
        Assert.Equal("COPIED " + code, Named("ChallengeCode", f.Run.winCanvas!).text);
    }

    static Text Named(string name, SceneObject under) =>
        under.GetComponentsInChildren<Text>(true).First(t => t.sceneObject.name == name);

    [Fact]
    public void A_challenge_won_above_its_score_says_so_and_changes_no_level_record_star_or_next_level()
    {
        var ticket = RunTicket.Challenge(ChallengeCode.For(0, 5, 777u, 3));
        using var f = Run(1, ticket);
        var run = f.Run;
        Assert.Equal((777u, 4), (run.tubeSeed, Game_Manager.instance.dificult));
        Assert.Contains("TO BEAT 3", HudTexts());
        f.world.Step(20);
        Jump(f, run.distToEnd + 1f);
        Assert.True(run.win);
        f.world.Step(2);

        var record = Game_Manager.instance.levels[4];
        Assert.Equal((0, 0, 0), (record.isPassed, record.score, record.stars));
        Assert.True(RunBook.instance!.beaten);
        Assert.Equal("CHALLENGE BEATEN", Named("Title", run.winCanvas!).text);
        Assert.DoesNotContain(run.winCanvas!.GetComponentsInChildren<Button>(true), b => b.sceneObject.name == "NextLevelButton");
        Assert.Empty(RecordsFile.Current.levels);
        Assert.Equal(1L, RecordsFile.Current.wins);

        // Restarting plays the same tube again; the menu ends the challenge and gives the level chosen before back.
        run.Restart();
        f.world.Step(2);
        Assert.Equal(777u, f.Run.tubeSeed);
        Assert.Same(ticket, RunTicket.Current);
    }

    static List<string> HudTexts()
    {
        var all = new List<Text>();
        World.Collect(all);
        return all.Select(t => t.text).ToList();
    }

    [Fact]
    public void A_challenge_lost_keeps_no_stage_best_offers_no_video_and_says_the_score_still_stands()
    {
        using var f = Run(1, RunTicket.Challenge(ChallengeCode.For(0, 1, 5u, 50_000)));
        f.Run.ChangeScore(40);
        Crash(f);
        Assert.True(f.Run.isGameOver);
        Assert.False(f.Run.rewardCanvas.activeInHierarchy);
        Assert.True(f.Run.normalButtons.activeInHierarchy);
        Assert.False(Prefs.HasKey(SaveKeys.HighScore(SceneNames.Level1)));
        Assert.False(RunBook.instance!.beaten);
        Assert.Equal("NOT BEATEN: 50000 TO BEAT", Named("Verdict", f.Run.gameOverCanvas!).text);
        Assert.Equal(1L, RecordsFile.Current.crashes);
    }

    [Fact]
    public void The_daily_tube_has_no_finish_counts_todays_attempts_and_keeps_its_best_run_as_todays_ghost()
    {
        int today = DailyTube.DayOf(new DateTime(2027, 1, 6, 0, 0, 0, DateTimeKind.Utc));
        RunTicket Today()
        {
            DailyTube.FixToday(today);
            return RunTicket.Daily(today, RunStages.All.Length);
        }
        using var f = Run(1, null, SceneNames.Level2, before: () => RunTicket.Set(Today()));
        var run = f.Run;
        Assert.Equal((DailyTube.SeedFor(today), 1, DailyTube.PaceLevel), (run.tubeSeed, run.tubeStage, Game_Manager.instance.dificult));
        Assert.True(run.distToEnd > 1e8f);
        f.world.Step(20);
        // It runs at a middle level's pace, but names no level of the player's.
        Assert.Contains("DAILY TUBE", HudTexts());
        Assert.DoesNotContain($"LEVEL {DailyTube.PaceLevel + 1}", HudTexts());
        Jump(f, 300f);
        Assert.False(run.win);
        Crash(f);
        Assert.False(run.rewardCanvas.activeInHierarchy);
        Assert.Equal((MathX.RoundToInt(run.finalScore), 1, 1), RecordsFile.Current.DailyOn(today));
        Assert.True(KelGhost.instance!.kept);
        Assert.Equal(0, Game_Manager.instance.levels[DailyTube.PaceLevel].isPassed);

        var track = new KelGhostTrack();
        Assert.True(KelGhostFiles.Load(KelGhost.DailyScene(today), 0, track, KelGhost.DailyFile));
        Assert.Equal(run.finalScore, track.score);
        // The next day's tube finds no ghost of its own in the same file, and sets nothing aside.
        Assert.False(KelGhostFiles.Load(KelGhost.DailyScene(today + 1), 0, new KelGhostTrack(), KelGhost.DailyFile));
        Assert.Empty(Directory.GetFiles(KelGhostFiles.Folder!, "*.unreadable-*"));
    }
}
