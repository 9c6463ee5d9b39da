/*
 * Checks the assist option from the run itself to the marks it leaves on won levels. Plain and
 * assisted worlds are built one after the other from the same seed, so differences in distance or
 * gaps come from the option alone. The option is a saved key that has to be set before the run
 * boots, and the run then carries it in its own assisted flag. Assist.BookWin turns that flag into
 * a mark per level, which the level select reads back through the saved keys.
 */
using Quillora.Game.Tests.Harness;
using Quillora.Game.Tests.Interface;
using Quillora.Game.Tests.MainMenu;
using Quillora.Game.Tests.Progression;

namespace Quillora.Game.Tests.RunScenes;

/// <summary>ASSIST: a slower run with wider gaps, its switch, and the marks of a level won with it.</summary>
public class AssistTests
{
    /// <summary>
    /// Assist is set in beforeBoot because the run takes the option over as it starts. The shared
    /// default seed keeps two runs comparable.
    /// </summary>
    static RunFixture Run(bool assist, int seed = 77) =>
        new(level: 1, autopilot: false, seed: seed, beforeBoot: () => { if (assist) Assist.Set(true); });

    [Fact]
    public void An_assisted_run_covers_three_quarters_of_the_distance_in_the_same_time()
    {
        // The figures are copied out because each run is disposed before the next one starts.
        float plain, assisted, plainSpeed, assistedSpeed;
        using (var run = Run(assist: false))
        {
            run.world.Step(150);
            Assert.False(run.Run.assisted);
            plain = run.Run.distance;
            plainSpeed = run.Run.moveSpeed;
        }
        using (var run = Run(assist: true))
        {
            run.world.Step(150);
            Assert.True(run.Run.assisted);
            assisted = run.Run.distance;
            assistedSpeed = run.Run.moveSpeed;
        }
        // Guards the ratio below, which would mean nothing if the plain run had barely moved.
        Assert.True(plain > 10f);
        Assert.Equal(Assist.Pace, assisted / plain, 3);
        // The speed the run is tuned to stays; only its pace along the tube changes.
        Assert.Equal(plainSpeed, assistedSpeed, 3);
    }

    /// <summary>The openings and the cracks between neighbouring walls of every ring and gate of a placed section.</summary>
    static (List<float> openings, List<float> cracks, List<float> triggers) Gaps(string section, bool assisted, int seed)
    {
        // The same seed leads to the same random choices, so the plain and the assisted section
        // differ only by the widening.
        using var world = new TestWorld(seed);
        var template = Sections.For(0, assisted).Select(s => s.spawnObject!).First(o => o.name == section);
        world.Boot("Gaps", () => World.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
        // The frames let the section finish its set-up, hidden walls included, before it is
        // measured.
        world.Step(3);
        var root = SceneObject.Find(section)!;
        var openings = new List<float>();
        var cracks = new List<float>();
        var triggers = new List<float>();
        var rings = new List<Transform>();
        // Searches at any depth but does not look inside a ring or gate once found, since its
        // children are the walls to be measured.
        void Find(Transform t)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                if (c.sceneObject.name is "Ring" or "Gate") rings.Add(c);
                else Find(c);
            }
        }
        Find(root.transform);
        // Without this, a section with no rings would return empty lists.
        Assert.NotEmpty(rings);
        foreach (var t in rings)
        {
            var walls = new List<(float from, float to)>();
            for (int i = 0; i < t.childCount; i++)
            {
                var w = t.GetChild(i).sceneObject;
                var item = w.GetComponent<TrackItem>();
                // A hidden wall is left out, so its space becomes part of the opening between its
                // neighbours.
                if (!w.active || item == null) continue;
                walls.Add((item.angle - item.halfAngle, item.angle + item.halfAngle));
                triggers.Add(w.GetComponent<Trigger>()!.size.X);
            }
            // Sorts by starting angle, so that each wall is followed by its neighbour around the
            // ring.
            walls.Sort();
            for (int i = 0; i < walls.Count; i++)
            {
                // The last wall pairs with the first, and the double remainder brings a negative
                // difference into 0 to 360: from 350 to 10 is -340, which becomes 20. Above 4
                // degrees it counts as an opening, otherwise as a crack.
                float gap = ((walls[(i + 1) % walls.Count].from - walls[i].to) % 360f + 360f) % 360f;
                (gap > 4f ? openings : cracks).Add(gap);
            }
        }
        return (openings, cracks, triggers);
    }

    [Theory]
    [InlineData("Section Ring", 5)]
    [InlineData("Section Ring", 6)]
    [InlineData("Section DoubleRing", 5)]
    [InlineData("Section Gate", 5)]
    [InlineData("Section NarrowRing", 9)]
    public void An_assisted_runs_gaps_open_a_quarter_wider_and_its_cracks_stay(string section, int seed)
    {
        var plain = Gaps(section, assisted: false, seed);
        var wide = Gaps(section, assisted: true, seed);
        Assert.NotEmpty(plain.openings);
        // Equal counts are needed before the openings can be compared pair by pair.
        Assert.Equal(plain.openings.Count, wide.openings.Count);
        // Compared to the whole degree, while the cracks further down must agree to two decimals.
        Assert.Equal(plain.openings.Sum() * Assist.GapWidening, wide.openings.Sum(), 0);
        for (int i = 0; i < plain.openings.Count; i++) Assert.Equal(plain.openings[i] * Assist.GapWidening, wide.openings[i], 0);
        Assert.Equal(plain.cracks.Count, wide.cracks.Count);
        for (int i = 0; i < plain.cracks.Count; i++) Assert.Equal(plain.cracks[i], wide.cracks[i], 2);
        // The touch boxes narrow with the walls.
        Assert.True(wide.triggers.Sum() < plain.triggers.Sum());
    }

    [Theory]
    // assisted win, passed before, marked before: marked after
    [InlineData(true, false, false, true)]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void A_level_is_marked_while_its_only_wins_came_with_assist(bool assisted, bool passedBefore, bool markedBefore, bool marked)
    {
        using var world = new TestWorld();
        if (markedBefore) Prefs.SetInt(SaveKeys.LevelAssisted(4), 1);
        // An assisted win marks a level that was not passed before and keeps an existing mark, but
        // does not mark one already won without assist. A win without it clears the mark.
        Assist.BookWin(4, assisted, passedBefore);
        Assert.Equal(marked, Assist.WonWith(4));
        // The default of -1 tells a stored 0 from a missing key, so an unmarked win must write its
        // 0 too.
        Assert.Equal(marked ? 1 : 0, Prefs.GetInt(SaveKeys.LevelAssisted(4), -1));
    }

    [Fact]
    public void The_win_screen_marks_an_assisted_win_and_its_stars_count_as_usual()
    {
        using var scene = new InterfaceScene().Start();
        // The flag is set on the run itself, before the win, so the saved option plays no part
        // here.
        scene.run.assisted = true;
        scene.Win();
        scene.Step(2);
        Assert.True(scene.screens.win.assistTag.activeInHierarchy);
        Assert.Equal("ASSIST", scene.screens.win.assistTag.GetComponentInChildren<Text>()!.text);
        Assert.Equal(1, scene.state.levels[0].isPassed);
        Assert.InRange(scene.state.levels[0].stars, 1, 3);
        // The saved stars equal the run's own amount, so assist takes none away.
        Assert.Equal(scene.run.starAmount, scene.state.levels[0].stars);
    }

    [Fact]
    public void A_won_level_played_with_assist_is_marked_on_the_level_select_until_won_without()
    {
        using (var run = Run(assist: true))
        {
            var r = run.Run;
            run.world.Step(60);
            // Puts the run past its total distance so that it finishes within the next frames
            // without being played through.
            r.distToEnd = r.totalDistance + 1f;
            for (int i = 0; i < 300 && !r.win; i++) run.world.Step();
            Assert.True(r.win);
            run.world.Step(2);
            Assert.True(Assist.WonWith(0));
        }

        // The mark is written again by hand, so this half does not depend on what the first world
        // saved.
        var w = new ProgressionWorld(() => Prefs.SetInt(SaveKeys.LevelAssisted(0), 1));
        using var _ = w;
        LevelSelectScene.Screen? screen = null;
        // Registering a builder of its own lets the test keep hold of the screen that Open
        // creates.
        Scenes.Register(LevelSelectScene.Name, () => screen = LevelSelectScene.Build());
        w.Open(LevelSelectScene.Name);
        w.Step(2);
        var levels = screen!.manager.levels;
        // The tag has to be found on an unmarked level as well, so it is hidden there and not
        // missing; activeInHierarchy tells whether it shows.
        bool Marked(Level l) => l.GetComponentInChildren<Button>(true)!.transform.Find("AssistTag")!.sceneObject.activeInHierarchy;
        Assert.True(Marked(levels[0]));
        Assert.False(Marked(levels[1]));

        // A win without assist clears the mark, and the open screen must pick that up in one frame
        // without being reopened.
        Assist.BookWin(0, assisted: false, passedBefore: true);
        w.Step(1);
        Assert.False(Marked(levels[0]));
    }

    [Fact]
    public void Assist_is_off_at_first_and_its_switch_in_the_settings_flips_the_saved_key()
    {
        using var s = new MainMenuScene();
        Assert.False(Assist.on);
        Assert.Equal(0, Prefs.GetInt(SaveKeys.Assist, 0));
        var settings = s.menu.window;
        settings.assist.onClick.Invoke();
        // The key changes within the click itself, with no frame in between.
        Assert.Equal(1, Prefs.GetInt(SaveKeys.Assist, 0));
        Assert.True(Assist.on);
        settings.assist.onClick.Invoke();
        Assert.False(Assist.on);
        // Moving down leads from the camera roll to assist and on to display, so the switch can be
        // reached without a pointer.
        Assert.Same(settings.assist, settings.cameraRoll.navigation.selectOnDown);
        Assert.Same(settings.display, settings.assist.navigation.selectOnDown);
    }
}
