namespace Quillora.Platform.Tests.Services;

/// <summary>
/// The store against what it cannot control: another game writing the same file (each game on an
/// engine of its own, as two processes are), and a file that cannot be replaced.
/// </summary>
public sealed class StoreGuardTests : IDisposable
{
    readonly TempDir dir = new();
    string StorePath => dir.File("prefs.txt");

    public StoreGuardTests()
    {
        Host.ResetEngine();
    }

    public void Dispose() => dir.Dispose();

    /// <summary>Another game, on an engine of its own: it opens the store, changes it and saves.</summary>
    void OtherGame(Action change) => Task.Run(() =>
    {
        Host.ResetEngine();
        Prefs.Open(StorePath);
        change();
        Prefs.Save();
        Assert.False(Prefs.Dirty);
    }).Wait();

    static Dictionary<string, int> OnDisk(string path)
    {
        var values = new Dictionary<string, int>();
        Task.Run(() =>
        {
            Host.ResetEngine();
            Prefs.Open(path);
            foreach (string key in new[] { "money", "disclaimer", "Level_0_isPassed", "music" })
                if (Prefs.HasKey(key)) values[key] = Prefs.GetInt(key);
        }).Wait();
        return values;
    }

    public static TheoryData<string, string, string, string> Cases => new()
    {
        // what this game does after the other saved | what the other did | what the file holds | said on screen
        { "accepts the disclaimer", "wins: gold and a level", "money=150 disclaimer=1 Level_0_isPassed=1 music=0", "" },
        { "writes every key again, the gold as it read it", "wins: gold and a level", "money=150 disclaimer=1 Level_0_isPassed=1 music=0", "" },
        { "spends its gold", "wins: gold and a level", "money=150 disclaimer=0 Level_0_isPassed=1 music=0", Prefs.KeptElsewhere },
        { "spends its gold", "spends the same", "money=40 disclaimer=0 music=0", "" },
        { "accepts the disclaimer", "deletes the file", "money=100 disclaimer=1 music=0", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_save_keeps_what_another_game_changed_in_the_file_since_this_one_read_it(string ours, string theirs, string expected, string told)
    {
        Prefs.Open(StorePath);
        Prefs.SetInt("money", 100);
        Prefs.SetInt("disclaimer", 0);
        Prefs.SetInt("music", 0);
        Prefs.Save();

        switch (theirs)
        {
            case "wins: gold and a level": OtherGame(() => { Prefs.SetInt("money", 150); Prefs.SetInt("Level_0_isPassed", 1); }); break;
            case "spends the same": OtherGame(() => Prefs.SetInt("money", 40)); break;
            case "deletes the file": File.Delete(StorePath); break;
        }
        switch (ours)
        {
            case "accepts the disclaimer": Prefs.SetInt("disclaimer", 1); break;
            case "writes every key again, the gold as it read it":
                Prefs.SetInt("disclaimer", 1);
                Prefs.SetInt("money", 100);
                break;
            case "spends its gold": Prefs.SetInt("money", 40); break;
        }
        Prefs.Save();
        Assert.False(Prefs.Dirty);
        // A later save of something else keeps the other game's values still.
        Prefs.SetInt("music", 1);
        Prefs.SetInt("music", 0);
        Prefs.Save();

        var expect = expected.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expect, OnDisk(StorePath));
        Assert.Equal(told, Prefs.Problem?.words ?? "");
    }

    [Theory]
    [InlineData("a folder at the store's name")]
    [InlineData("an immutable store")]
    public void A_store_that_cannot_be_replaced_is_tried_again_after_a_wait_at_the_next_change_and_at_quit_and_said_once(string what)
    {
        Prefs.Open(StorePath);
        Prefs.SetInt("money", 5);
        Prefs.Save();
        if (what == "a folder at the store's name")
        {
            File.Delete(StorePath);
            Directory.CreateDirectory(StorePath);
        }
        else if (!Immutable(StorePath, true)) return;
        try
        {
            Prefs.SetInt("money", 6);
            // A frame loop saving every frame: one try, then the wait.
            for (int frame = 0; frame < 1000; frame++) Prefs.Save();
            Assert.Equal(1, Prefs.Failures);
            Assert.True(Prefs.Dirty);
            var problem = Prefs.Problem!;
            Assert.Equal(what == "an immutable store" ? "the system does not allow changes to prefs.txt or its folder (permissions, or a protected file)" : "prefs.txt is a folder, not a file", problem.words);
            Assert.DoesNotContain(dir.Path, problem.words);

            // A change tries again, but not sooner than a second after the last try; the quit tries at once.
            Prefs.SetInt("money", 7);
            Prefs.Save();
            Assert.Equal(1, Prefs.Failures);
            Prefs.Save(now: true);
            Assert.Equal(2, Prefs.Failures);
            // The same reason is not a new problem: the player is told once.
            Assert.Equal(problem.number, Prefs.Problem!.number);
            Assert.Single(Log.Recent, l => l.Contains("could not be written", StringComparison.Ordinal));

            if (what == "a folder at the store's name") Directory.Delete(StorePath);
            else Immutable(StorePath, false);
            Prefs.Save(now: true);
            Assert.False(Prefs.Dirty);
            Assert.Equal(0, Prefs.Failures);
            Assert.Equal(7, OnDisk(StorePath)["money"]);
        }
        finally
        {
            if (what == "an immutable store") Immutable(StorePath, false);
        }
    }

    [Fact]
    public void The_waits_double_up_to_a_minute()
    {
        Directory.CreateDirectory(StorePath);
        Prefs.Open(StorePath);
        var waits = new List<double>();
        for (int i = 0; i < 9; i++)
        {
            Prefs.SetInt("money", i);
            Prefs.Save(now: true);
            waits.Add(Math.Round(Prefs.RetryWait.TotalSeconds));
        }
        Assert.Equal(new double[] { 1, 2, 4, 8, 16, 32, 60, 60, 60 }, waits);
    }

    /// <summary>Sets or clears the immutable flag; false where the system has none to set (not root, a file system without it).</summary>
    static bool Immutable(string path, bool on)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var result = HostileFiles.Run("chattr", on ? "+i" : "-i", path);
        return result is { code: 0 };
    }
}
