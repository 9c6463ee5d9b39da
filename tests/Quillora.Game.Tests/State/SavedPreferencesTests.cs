/*
 * Checks what the game state keeps between processes: a test boots a scene holding a Game_Manager
 * on a new TestWorld, changes its fields, and compares them with what a later boot or the Prefs
 * store gives back. The TempStore is shared by the worlds of one test and carries values from one
 * process to the next. It has to be open before the boot, because the boot reads it; tests that
 * need particular stored values set their keys between those two steps. Fields reach the store
 * through Save, a pause, a quit, or the save of a first start. The second class follows the same
 * path through the splash scene into a level.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.State;

/// <summary>Each test runs one or more "processes": a fresh engine whose store is reopened from the same file.</summary>
public sealed class SavedPreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so processes within one test
    /// share this store and separate tests do not.
    /// </summary>
    readonly TempStore store = new();

    public void Dispose() => store.Dispose();

    /// <summary>Starts a process: clean engine, store read from disk, the menu scene with a game state.</summary>
    (TestWorld w, GameStateScene s) Start(int vehicles = 3, int levels = 5)
    {
        // The order matters: the world comes first, then the store, then the boot that reads it.
        // The tests of this class that do not call Start keep the same order.
        var w = new TestWorld();
        store.Open();
        var s = new GameStateScene();
        w.Boot("Menu", GameStateScene.Build(s, vehicles, levels));
        return (w, s);
    }

    [Fact]
    public void An_empty_store_gives_vehicle_zero_selected_and_owned_and_writes_the_store_once()
    {
        var (w, s) = Start(vehicles: 3, levels: 4);
        using (w)
        {
            // The vehicle lists, the money and the level records are already settled when the boot
            // returns, so they are checked before any frame has run.
            var gm = s.gm;
            Assert.True(gm.listOfObject[0].setActive);
            Assert.True(gm.listOfObject[0].alreadyBuyed);
            Assert.False(gm.listOfObject[1].setActive || gm.listOfObject[1].alreadyBuyed);
            // True in memory while the store still holds 0 for it, as the end of this test shows:
            // the first-start save ran before the flag was set. A later save writes the 1.
            Assert.True(gm.firstTimeEnterGame);
            Assert.Equal(0, gm.money);
            Assert.All(gm.levels, l => Assert.Equal((0, 0, 0), (l.isPassed, l.score, l.stars)));
            w.Step();
            Assert.False(gm.muteSound);
            Assert.False(gm.muteMusic);
            Assert.False(gm.disclaimer);

            // The selection was written while the first start was still pending.
            Assert.Equal(1, Prefs.GetInt("0_setActive", -1));
            // The default of -1 tells a stored 0 from a missing key. Both keys exist with 0, so
            // vehicle 0 is owned in memory but not yet in the store.
            Assert.Equal(0, Prefs.GetInt("firstTimeEnterGame", -1));
            Assert.Equal(0, Prefs.GetInt("0alreadyBuyed", -1));
        }
    }

    [Fact]
    public void The_first_start_save_comes_before_the_level_records_are_read()
    {
        var w = new TestWorld();
        using (w)
        {
            store.Open();
            // The firstTimeEnterGame key is left out, so this boot counts as a first start
            // although other keys exist. Money is read before the default save and keeps its 40;
            // the 3 stars of level 1 are read after it and are lost to the scene's 1.
            Prefs.SetInt("money", 40);
            Prefs.SetInt("Level_1_stars", 3);
            var s = new GameStateScene();
            w.Boot("Menu", () =>
            {
                // Build returns the builder, and the extra parentheses run it at once. Without
                // that, s.gm would not exist for the two changes below, which must be made before
                // the boot's first-start save.
                GameStateScene.Build(s, vehicles: 2, levels: 3)();
                // Scene values of the level records, as the editor may leave them.
                s.gm.levels[0].score = 900;
                s.gm.levels[1].stars = 1;
            });
            // The default save wrote the scene's records over the stored ones, and they were read back.
            Assert.Equal((900, 1), (s.gm.levels[0].score, s.gm.levels[1].stars));
            Assert.Equal((900, 1), (Prefs.GetInt("Level_0_score"), Prefs.GetInt("Level_1_stars")));
            Assert.Equal(40, Prefs.GetInt("money"));
            Assert.Equal(40, s.gm.money);
        }
    }

    /// <summary>
    /// The first process saves by being paused, and the second must find the saved fields again
    /// while the unsaved ones return to their initial values.
    /// </summary>
    [Fact]
    public void Progress_survives_a_restart()
    {
        var (w, s) = Start(vehicles: 4, levels: 6);
        using (w)
        {
            w.Step();
            var gm = s.gm;
            gm.money = 1234;
            gm.listOfObject[2].alreadyBuyed = true;
            // Moves the selection from vehicle 0, which the first start had selected. The second
            // process therefore finds only index 2 selected, while 0 and 2 are both owned.
            gm.SetDefaultCar(gm.listOfObject[2]);
            gm.levels[3].isPassed = 1;
            gm.levels[3].score = 4567;
            gm.levels[3].stars = 2;
            gm.muteSound = true;
            gm.disclaimer = true;
            w.Step();
            // Not saved: they start from their initial values.
            gm.dificult = 4;
            gm.sensibility = 1.5f;
            gm.SelectTilt();
            gm.continueFromPos = true;
            // The pause is what saves. Disposing the world alone would drop these values, as the
            // tests about lost progress show.
            w.host.SetPaused(true);
        }

        (w, s) = Start(vehicles: 4, levels: 6);
        // The first world was disposed at the end of its using block, before the variables were
        // given the second process, so the two never run side by side.
        using (w)
        {
            w.Step();
            var gm = s.gm;
            Assert.Equal(1234, gm.money);
            Assert.True(gm.listOfObject[0].alreadyBuyed);
            Assert.True(gm.listOfObject[2].alreadyBuyed);
            Assert.False(gm.listOfObject[1].alreadyBuyed);
            // The first-start defaults did not run again: vehicle 2 is still the selection.
            Assert.Equal(new[] { false, false, true, false }, gm.listOfObject.ConvertAll(v => v.setActive).ToArray());
            Assert.Equal((1, 4567, 2), (gm.levels[3].isPassed, gm.levels[3].score, gm.levels[3].stars));
            Assert.Equal((0, 0, 0), (gm.levels[2].isPassed, gm.levels[2].score, gm.levels[2].stars));
            Assert.True(gm.muteSound);
            Assert.False(gm.muteMusic);
            Assert.True(gm.disclaimer);
            Assert.Equal(0, gm.dificult);
            Assert.Equal(1f, gm.sensibility);
            Assert.True(gm.touchCanvas);
            Assert.False(gm.continueFromPos);
        }
    }

    [Fact]
    public void Save_writes_exactly_the_game_state_keys_as_integers()
    {
        var (w, s) = Start(vehicles: 4, levels: 13);
        using (w)
        {
            w.Step();
            s.gm.money = 7;
            s.gm.levels[12].stars = 3;
            s.gm.Save();
            // Samples the first and last index of each list: 4 vehicles end at 3 and 13 levels at
            // 12. The selected key has an underscore after the index and the owned key has none;
            // saved games depend on that exact spelling.
            string[] expected =
            {
                "money", "firstTimeEnterGame", "sound", "music", "disclaimer",
                "3_setActive", "3alreadyBuyed", "0_setActive", "0alreadyBuyed",
                "Level_12_isPassed", "Level_12_score", "Level_12_stars", "Level_0_isPassed",
            };
            foreach (var key in expected)
            {
                Assert.True(Prefs.HasKey(key), key);
                Assert.Equal(-99f, Prefs.GetFloat(key, -99f)); // stored as an integer, not a float
            }
            // Near misses that must stay absent: an underscore in the owned key, an index one past
            // the end (vehicle 4 of 4, level 13 of 13), and a different letter case.
            foreach (var key in new[] { "3_alreadyBuyed", "4_setActive", "Level_13_stars", "level_0_stars", "Money", "ROTATE_CAMERA" })
                Assert.False(Prefs.HasKey(key), key);
            Assert.Equal(3, Prefs.GetInt("Level_12_stars"));
            Assert.Equal(7, Prefs.GetInt("money"));
            // An explicit Save after the boot stores 1, unlike the first-start save, which leaves
            // 0. From here on the next process skips the first-start defaults.
            Assert.Equal(1, Prefs.GetInt("firstTimeEnterGame"));
        }
    }

    /// <summary>
    /// The rule is greater than zero, not merely different from zero: 7 mutes just as 1 does, while
    /// -1 reads as off like 0.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(-1, false)]
    public void A_saved_switch_above_zero_starts_muted(int saved, bool muted)
    {
        var w = new TestWorld();
        using (w)
        {
            store.Open();
            Prefs.SetInt("sound", saved);
            Prefs.SetInt("music", saved);
            Prefs.SetInt("disclaimer", saved);
            // Marks the first start as done, so the boot reads the stored switches without running
            // the first-start defaults and their save.
            Prefs.SetInt("firstTimeEnterGame", 1);
            var s = new GameStateScene();
            w.Boot("Menu", GameStateScene.Build(s));
            w.Step();
            Assert.Equal((muted, muted, muted), (s.gm.muteSound, s.gm.muteMusic, s.gm.disclaimer));
        }
    }

    [Fact]
    public void A_first_process_that_never_saves_again_gets_the_same_first_start_next_time()
    {
        // Each run leaves the stored flag at 0, because its only save happens while the first
        // start is still pending. The next run is therefore a first start again and has to grant
        // vehicle 0 anew, since its ownership was stored as 0.
        for (int run = 0; run < 2; run++)
        {
            var (w, s) = Start();
            using (w)
            {
                Assert.True(s.gm.listOfObject[0].setActive && s.gm.listOfObject[0].alreadyBuyed);
                s.gm.money = 500; // lost: no pause or quit follows
                w.Step(2);
            }
        }
        // This third process would read 500 if frames or disposal saved anything. It reads 0, the
        // amount stored by the first-start save.
        var (w2, s2) = Start();
        using (w2) Assert.Equal(0, s2.gm.money);
    }

    [Fact]
    public void A_win_lost_with_the_process_leaves_the_previous_record()
    {
        var (w, s) = Start();
        using (w)
        {
            w.Step();
            s.gm.levels[0].stars = 1;
            s.gm.money = 50;
            // The quit stores 1 star and 50 money, the record the third process must find.
            w.host.Quit();
        }
        (w, s) = Start();
        using (w)
        {
            w.Step();
            s.gm.levels[0].stars = 3;
            s.gm.money = 90;
            // Five frames pass, but no pause or quit follows, so 3 stars and 90 money end with
            // this world and the store keeps 1 and 50.
            w.Step(5);
        }
        (w, s) = Start();
        using (w)
        {
            Assert.Equal(1, s.gm.levels[0].stars);
            Assert.Equal(50, s.gm.money);
        }
    }

    [Fact]
    public void Saved_lists_longer_or_shorter_than_the_game_lists_are_read_as_far_as_both_go()
    {
        // Three processes share one store with lists of 10 and 60, then 8 and 50, then 12 and 70
        // entries. Reading stops at the shorter of the stored and the scene's lists, and saving
        // leaves the keys beyond the scene's list untouched.
        var (w, s) = Start(vehicles: 10, levels: 60);
        using (w)
        {
            w.Step();
            foreach (var v in s.gm.listOfObject) v.alreadyBuyed = true;
            // Selects the last of the 10 vehicles, an index that the next process, with 8
            // vehicles, does not have.
            s.gm.SetDefaultCar(s.gm.listOfObject[9]);
            foreach (var l in s.gm.levels) l.stars = 2;
            w.host.Quit();
        }

        (w, s) = Start(vehicles: 8, levels: 50);
        using (w)
        {
            Assert.Equal(8, s.gm.listOfObject.Count);
            Assert.All(s.gm.listOfObject, v => Assert.True(v.alreadyBuyed));
            // The selected vehicle no longer exists: the one every player owns takes its place.
            Assert.True(s.gm.listOfObject[0].setActive);
            Assert.Single(s.gm.listOfObject, v => v.setActive);
            Assert.All(s.gm.levels, l => Assert.Equal(2, l.stars));
            w.host.Quit();
            Assert.Equal(1, Prefs.GetInt("9alreadyBuyed")); // keys beyond the list are left alone
        }

        (w, s) = Start(vehicles: 12, levels: 70);
        using (w)
        {
            Assert.True(s.gm.listOfObject[7].alreadyBuyed);
            // The second process saved with vehicle 0 selected but wrote only indexes 0 to 7, so
            // the selection stored for vehicle 9 is still there and counts again once the list
            // reaches it.
            Assert.True(s.gm.listOfObject[9].setActive);
            Assert.False(s.gm.listOfObject[10].alreadyBuyed || s.gm.listOfObject[11].alreadyBuyed);
            Assert.Equal(2, s.gm.levels[59].stars);
            // The highest stored index is 59, so level 60 is the first without a record and keeps
            // its starting 0.
            Assert.Equal(0, s.gm.levels[60].stars);
        }
    }

    /// <summary>
    /// Reading does not clamp: money of -40 and star counts of 9 and -3 come back unchanged. Only
    /// the stored type matters, so the float 5.5 leaves the score at 0.
    /// </summary>
    [Fact]
    public void Stored_values_out_of_range_are_kept_as_stored()
    {
        var w = new TestWorld();
        using (w)
        {
            store.Open();
            Prefs.SetInt("firstTimeEnterGame", 1);
            Prefs.SetInt("money", -40);
            Prefs.SetInt("Level_1_stars", 9);
            Prefs.SetInt("Level_2_stars", -3);
            Prefs.SetFloat("Level_3_score", 5.5f); // a float under an integer key reads as absent
            var s = new GameStateScene();
            w.Boot("Menu", GameStateScene.Build(s));
            w.Step();
            Assert.Equal(-40, s.gm.money);
            Assert.Equal((9, -3, 0), (s.gm.levels[1].stars, s.gm.levels[2].stars, s.gm.levels[3].score));
        }
    }

    /// <summary>
    /// Here -1 stands for a null list and 0 for an empty one. The store is empty as well, so the
    /// first-start defaults run with no vehicle 0 to select or own.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 3)]
    [InlineData(-1, -1)]
    public void A_scene_with_missing_or_empty_lists_loads_and_saves_without_crashing(int vehicles, int levels)
    {
        var w = new TestWorld();
        using (w)
        {
            store.Open();
            Game_Manager gm = null!;
            // The game state is put together by hand because the lists have to be null in one
            // case, which a count passed to GameStateScene.Build does not express.
            w.Boot("Menu", () =>
            {
                var o = new SceneObject("GameState");
                gm = o.Add(new Game_Manager
                {
                    listOfObject = vehicles < 0 ? null! : GameStateScene.Vehicles(vehicles),
                    levels = levels < 0 ? null! : GameStateScene.Levels(levels),
                });
                World.Spawn(o);
            });
            w.Step();
            Assert.True(gm.firstTimeEnterGame);
            w.host.Quit();
            // The quit has to get through the whole save with the lists null or empty, and the
            // flag must still arrive as 1.
            Assert.Equal(1, Prefs.GetInt("firstTimeEnterGame"));
        }
    }
}

/// <summary>
/// Covers a store that names a vehicle the shipped scene lacks, using the real splash and level
/// scenes instead of a test scene.
/// </summary>
public class StoreFromALargerGameTests
{
    [Fact]
    public void A_store_whose_selected_vehicle_is_not_among_ours_starts_the_run_on_vehicle_zero()
    {
        using var w = new TestWorld();
        // With the first start marked as done, its defaults cannot be what selects vehicle 0. The
        // choice has to come from finding that the stored selection, 7, is not in the list.
        Prefs.SetInt(SaveKeys.FirstTimeEnterGame, 1);
        Prefs.SetInt(SaveKeys.VehicleSelected(7), 1);
        Prefs.SetInt(SaveKeys.VehicleOwned(7), 1);
        Prefs.SetInt(SaveKeys.LevelStars(4), 3);
        // The splash scene goes on to the scene named in its BootOptions, so that name must be
        // registered before the boot.
        Scenes.Register(Level1Scene.Name, Level1Scene.Build);
        w.Boot(SplashScene.Name, () => SplashScene.Build(new BootOptions { scene = Level1Scene.Name }));
        var gm = Game_Manager.instance;
        Assert.Single(gm.listOfObject, v => v.setActive);
        Assert.True(gm.listOfObject[0].setActive && gm.listOfObject[0].alreadyBuyed);
        // The unknown vehicle does not discard the rest of the store: the level record is still
        // read.
        Assert.Equal(3, gm.levels[4].stars);

        // These frames take the game from the splash into the level, where the run must have a
        // player object although the stored vehicle does not exist.
        w.Step(3);
        var run = KelGameController.instance!;
        Assert.Equal(Level1Scene.Name, Scenes.activeName);
        Assert.NotNull(run.playerObject);
    }
}
