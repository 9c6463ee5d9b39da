/*
 * Runs the game as a separate headless process and judges it by the JSON report on the last line
 * of its output. The walk seeds a store through Prefs, replays one script of timed key presses and
 * stops at a different frame in each case, so the cases are later and later points of the same
 * journey. The stage selector test starts straight in its scene with no store seeded and expects
 * zeros. Both classes take the Game helper and the directory from GameProcess.
 */
using System.Text.Json;
using Quillora.Game.Tests.Launch;

namespace Quillora.Game.Tests.Progression;

/// <summary>From the main menu through the shop and the level select into a run, headless, on the keyboard.</summary>
public class ProgressionWalkTests : GameProcess
{
    // Frames at 60 a second. A store past its first start: 368 gold, level 1 won.
    static readonly string[] Walk =
    {
        "# the title, then PLAY on the main menu",
        "20:space", "100:return",
        "# the shop: Right flips to the next vehicle on the stand, down to BUY, YES",
        "230:right", "290:down", "350:return", "390:return",
        "# PLAY on the vehicle just bought",
        "430:return",
        "# the level select opens on level 2, the furthest open level",
        "500:return",
    };

    /// <summary>
    /// Save has to come before ResetForTests and before the game starts: the game is another
    /// process and sees only the file.
    /// </summary>
    void Store(string data)
    {
        Directory.CreateDirectory(data);
        Prefs.Open(Path.Combine(data, "prefs.txt"));
        Prefs.SetInt(SaveKeys.FirstTimeEnterGame, 1);
        Prefs.SetInt(SaveKeys.Disclaimer, 1);
        Prefs.SetInt(SaveKeys.VehicleSelected(0), 1);
        Prefs.SetInt(SaveKeys.VehicleOwned(0), 1);
        Prefs.SetInt(SaveKeys.Money, 368);
        // Levels count from zero here, so index 0 passed is level 1 won, and the walk then finds
        // two levels unlocked.
        Prefs.SetInt(SaveKeys.LevelPassed(0), 1);
        Prefs.SetInt(SaveKeys.LevelStars(0), 3);
        Prefs.SetInt(SaveKeys.LevelScore(0), 2430);
        Prefs.Save();
        Prefs.ResetForTests();
    }

    JsonElement Report(string data, int frames)
    {
        var file = Path.Combine(dir, "walk.txt");
        File.WriteAllLines(file, Walk);
        var (code, stdout, err) = Game("--headless", "--frames", frames.ToString(), "--report", "--data-dir", data, "--press-file", file);
        Assert.True(code == 0, err);
        // Trailing line ends are trimmed first, or the split would end on an empty string instead
        // of the report.
        using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        // Clone detaches the element from its document, which is disposed on return.
        return json.RootElement.Clone();
    }

    /// <summary>
    /// The frame counts fall between key presses: 380 lies after the return at 350 that asks to buy
    /// and before the one at 390 that answers YES, and 420 lies after that answer.
    /// </summary>
    [Theory]
    [InlineData(220, "ShopScene", "VehicleButton")]
    [InlineData(380, "ShopScene", "YesButton")]
    [InlineData(420, "ShopScene", "BuyButton")]
    [InlineData(490, "LevelSelect", "Level2Button")]
    [InlineData(620, "Level1", null)]
    public void Menu_shop_purchase_play_level_select_and_a_run_of_level_2(int frames, string scene, string? selected)
    {
        string data = Path.Combine(dir, "data");
        Store(data);
        var r = Report(data, frames);
        Assert.Equal(scene, r.GetProperty("scene").GetString());
        if (selected != null) Assert.Equal(selected, r.GetProperty("selected").GetString());
        switch (scene)
        {
            case "ShopScene" when selected == "YesButton":
                Assert.Equal(1, r.GetProperty("index").GetInt32());
                Assert.Equal(1, r.GetProperty("windowsOpen").GetInt32());
                // Nothing is paid while the window is open; after YES the purse is 368 - 300 = 68.
                Assert.Equal(368, r.GetProperty("money").GetInt32());
                break;
            case "ShopScene" when selected == "BuyButton":
                Assert.True(r.GetProperty("alreadyBuyed").GetBoolean());
                Assert.Equal(68, r.GetProperty("money").GetInt32());
                break;
            case "LevelSelect":
                Assert.Equal(1, r.GetProperty("startCursor").GetInt32());
                Assert.Equal(2, r.GetProperty("unlocked").GetInt32());
                break;
            case "Level1":
                Assert.Equal(1, r.GetProperty("dificult").GetInt32());
                Assert.Equal(68, r.GetProperty("money").GetInt32());
                // Read once the game has exited, so this checks what the purchase left on disk.
                var saved = File.ReadAllText(Path.Combine(data, "prefs.txt"));
                Assert.Contains("1_setActive\t1", saved);
                Assert.Contains("0_setActive\t0", saved);
                Assert.Contains("1alreadyBuyed\t1", saved);
                break;
        }
    }
}

public class StageReportTests : GameProcess
{
    [Fact]
    public void The_stage_selector_reports_its_stage_stars_and_the_purse()
    {
        var (code, stdout, err) = Game("--headless", "--scene", "StageSelect", "--frames", "30", "--report", "--data-dir", dir);
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        var r = json.RootElement;
        Assert.Equal("StageSelect", r.GetProperty("scene").GetString());
        Assert.Equal(0, r.GetProperty("currentStage").GetInt32());
        Assert.Equal(0, r.GetProperty("totalStars").GetInt32());
        Assert.Equal(0, r.GetProperty("money").GetInt32());
    }
}
