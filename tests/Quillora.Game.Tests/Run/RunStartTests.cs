/*
 * Checks how a run begins and moves on: values taken from the level, the vehicle on the carrier,
 * section placing, speed, tube scrolling, labels, pausing and winning. The tests set up a
 * RunScene, boot or start it, and compare the controller's public fields with worked numbers. Most
 * numbers belong to level index 0, with target speed 8, gap 40 and finish 1200. Where distance
 * must be exact, Freeze stops the carrier first and PlaceAt then sets it, and a frame has to pass
 * before the controller sees the new position.
 */
using System.Numerics;

namespace Quillora.Game.Tests.Run;

public class RunStartTests
{
    /// <summary>
    /// The rows follow simple rules: speed is 8 plus the index, the gap is five times the speed,
    /// and the finish is 1200 plus 100 per index. Index 4 gives 12, 60 and 1600, shown as LEVEL 5.
    /// </summary>
    [Theory]
    [InlineData(0, 8f, 40f, 1200f, "LEVEL 1")]
    [InlineData(4, 12f, 60f, 1600f, "LEVEL 5")]
    [InlineData(9, 17f, 85f, 2100f, "LEVEL 10")]
    public void A_fresh_run_takes_speed_gap_finish_and_label_from_the_level_index(int level, float speed, float gap, float finish, string label)
    {
        using var scene = new RunScene { level = level };
        scene.Start();
        var run = scene.run;

        Assert.Equal(speed, run.targetSpeed);
        Assert.Equal(gap, run.currentGap);
        Assert.Equal(finish, run.distToEnd);
        Assert.Equal(label, run.levelText.text);
        Assert.Equal(label, run.gameOverLevelText.text);
        Assert.Equal(label, run.winLevelText.text);
        Assert.Equal("I have finished level " + (level + 1) + "Can you beat me? Download quillora from:", run.share.textToShare);
    }

    [Fact]
    public void Creation_puts_the_selected_vehicle_on_the_carrier_and_hides_what_starts_hidden()
    {
        using var scene = new RunScene();
        // Boot without a step, because the checks up to the pause panel are about creation only;
        // the first frame changes that panel.
        scene.Boot();
        var run = scene.run;

        var vehicle = run.playerObject!;
        Assert.NotSame(scene.vehicleModel, vehicle);
        Assert.Same(scene.carrier.Find("StartPosition"), vehicle.transform.parent);
        Assert.Equal(Vector3.Zero, vehicle.transform.localPosition);
        Assert.Equal(Vector3.One, vehicle.transform.localScale);
        Assert.NotNull(vehicle.GetComponent<KelPlayer>());
        Assert.False(run.shieldImage.active);
        // The stars were built active, so the controller itself must have hidden them.
        Assert.All(run.stars, s => Assert.False(s.sceneObject.active));
        // Shown at creation, hidden again at the first start.
        Assert.True(run.pauseCanvas!.active);

        scene.Step();
        Assert.False(run.pauseCanvas.active);
        Assert.False(run.gameOverCanvas!.active);
        Assert.True(run.showAD);
    }

    [Fact]
    public void The_level_material_goes_on_the_tube_without_being_scrolled_itself()
    {
        using var scene = new RunScene();
        var levelSurface = new Material("level 1") { textureScale = new Vector2(1f, 8f) };
        // This first boot only brings the game state to life. The material is set on its record,
        // and the second boot builds the run that uses it.
        scene.Boot();
        // The record of the live game state, as a level select would have set it.
        scene.state.levels[0].material = levelSurface;
        scene.world.host.Boot(RunScene.Name);
        scene.Step(30);

        var tubeSurface = scene.run.tubeObject!.GetComponent<MeshRenderer>()!.material;
        Assert.Equal("level 1", tubeSurface.name);
        // The same name with a different offset shows that the tube scrolls a copy. Scrolling the
        // level's own material would carry the offset over into later runs.
        Assert.NotEqual(0f, tubeSurface.textureOffset.Y);
        Assert.Equal(Vector2.Zero, levelSurface.textureOffset);
    }

    [Fact]
    public void Sections_go_in_at_20_then_one_gap_further_each_frame_until_500_ahead()
    {
        using var scene = new RunScene();
        scene.Start();
        var run = scene.run;
        // Start has already run one frame: one section went in at 20, and the next position moved
        // on by the gap of 40 to 60.
        Assert.Equal(1, run.amountOfSections);
        Assert.Equal(60f, run.sectionPosition);

        scene.Step();
        Assert.Equal(2, run.amountOfSections);
        Assert.Equal(100f, run.sectionPosition);

        scene.Step(20);
        // 20, 60, ... 500: the next one at 540 waits until the carrier is 40 along.
        Assert.Equal(13, run.amountOfSections);
        Assert.Equal(540f, run.sectionPosition);
        var placed = new List<float>();
        foreach (var o in World.LiveObjects)
            if (o.name == "Section" && o.isLive) placed.Add(o.transform.position.Z);
        // From 20 to 500 in steps of 40 makes 13 sections. The comparison is ordered, so it also
        // checks that they were placed front to back.
        Assert.Equal(new[] { 20f, 60f, 100f, 140f, 180f, 220f, 260f, 300f, 340f, 380f, 420f, 460f, 500f }, placed);

        // The section at 540 comes within 500 of the carrier once the carrier passes 40.
        scene.StepUntil(() => scene.carrier.position.Z > 40f);
        Assert.Equal(14, run.amountOfSections);
    }

    [Fact]
    public void The_speed_rises_from_zero_toward_the_target_and_never_overshoots()
    {
        using var scene = new RunScene();
        scene.Start();
        var run = scene.run;
        // One frame of a sixtieth of a second closes about 1.7% of the gap to 8, which is roughly
        // 0.13.
        Assert.InRange(run.moveSpeed, 0.1f, 0.2f);

        float last = run.moveSpeed;
        for (int i = 0; i < 600; i++)
        {
            scene.Step();
            Assert.True(run.moveSpeed >= last);
            Assert.True(run.moveSpeed <= run.targetSpeed);
            last = run.moveSpeed;
        }
        // About 63% of the step after one second, nearly all of it after ten.
        Assert.InRange(last, 7.9f, 8f);
    }

    [Fact]
    public void The_tube_travels_with_the_carrier_and_its_texture_scrolls_with_the_distance()
    {
        using var scene = new RunScene();
        scene.Start();
        scene.Step(120);
        var run = scene.run;
        var tube = run.tubeObject!.transform;

        Assert.Equal(scene.carrier.position.Z, tube.position.Z);
        // Texture scale y 8 over tube scale z 4.
        Assert.Equal(new Vector2(-0.5f, -2f), run.offsetRatio);
        // The offset is the ratio times the distance times 0.12, so at a distance of 10 it would
        // be -2.4.
        Assert.Equal(-2f * tube.position.Z * 0.12f, run.tubeObject.GetComponent<MeshRenderer>()!.material.textureOffset.Y, 5);
    }

    /// <summary>
    /// The ring shows the remainder after dividing by five: 7 leaves 2, which is 0.4; 10 leaves 0
    /// and empties the ring; 13 leaves 3, which is 0.6.
    /// </summary>
    [Theory]
    [InlineData(7, 0.4f)]
    [InlineData(10, 0f)]
    [InlineData(13, 0.6f)]
    public void The_gold_ring_fills_a_fifth_per_gold(int gold, float fill)
    {
        using var scene = new RunScene();
        scene.Start();
        // Each call counts one gold even when 0 is passed, so the loop sets the gold count.
        for (int i = 0; i < gold; i++) scene.run.ChangeScore(0);
        scene.Step();

        Assert.Equal(fill, scene.run.goldFillAmount.fillAmount, 5);
        Assert.Equal(gold.ToString(), scene.run.goldAmount.text);
    }

    [Fact]
    public void The_final_score_label_shows_pickups_plus_this_scenes_distance()
    {
        using var scene = new RunScene();
        scene.Start();
        scene.Freeze();
        scene.PlaceAt(120.4f);
        scene.run.score = 50f;
        scene.Step();
        scene.Step();

        // 50 plus 120.4 is 170.4 and shows as 170, while the distance label rounds 120.4 up to
        // 121. The two labels round differently, so they cannot share one formatting step.
        Assert.Equal("170", scene.run._score.text);
        Assert.Equal("121", scene.run.distanceText!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// A stored 1 turns the option on, and 0 or no entry turns it off, whatever the scene says. Any
    /// other number, here 2, keeps the scene's own value.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    public void The_camera_roll_option_comes_from_the_store_unless_it_holds_something_else(int? stored, bool sceneValue, bool expected)
    {
        using var scene = new RunScene { configure = c => c.rotateCamera = sceneValue };
        // The store has to be written before Boot, because the option is read during creation.
        if (stored.HasValue) Prefs.SetInt("ROTATE_CAMERA", stored.Value);
        scene.Boot();
        Assert.Equal(expected, scene.run.rotateCamera);
    }

    /// <summary>
    /// The finish itself counts as reached. The carrier is frozen, since at normal speed one frame
    /// would cover the missing 0.01.
    /// </summary>
    [Theory]
    [InlineData(1199.99f, false)]
    [InlineData(1200f, true)]
    public void The_run_is_won_once_the_distance_reaches_the_finish(float z, bool won)
    {
        using var scene = new RunScene();
        scene.Start();
        scene.Freeze();
        scene.PlaceAt(z);
        scene.Step(2);

        Assert.Equal(won, scene.run.win);
    }

    [Fact]
    public void A_paused_run_keeps_its_distance_and_cannot_reach_the_finish()
    {
        using var scene = new RunScene();
        scene.Start();
        var run = scene.run;
        // At speed 100 the finish is only 10 away. The 120 paused frames would cover about 200 if
        // the run still moved, and the 10 frames after Unpause cover about 16, enough to win.
        run.moveSpeed = run.targetSpeed = 100f;
        scene.PlaceAt(1190f);
        scene.Step();
        run.Pause(false);
        scene.Step();
        // Read after one paused frame, so movement from the frame before the pause is already
        // included.
        float held = run.distance;
        scene.Step(120);

        Assert.Equal(held, run.distance);
        Assert.Equal(held, scene.carrier.position.Z);
        Assert.False(run.win);

        run.Unpause();
        scene.Step(10);
        Assert.True(run.win);
    }

    [Fact]
    public void The_start_sound_plays_on_a_fresh_run()
    {
        using var scene = new RunScene();
        scene.Start();
        Assert.True(SceneObject.FindWithTag("Sound")!.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(SceneObject.FindWithTag("GameController"), scene.run.soundSource);
    }

    [Fact]
    public void Steady_play_allocates_nothing_per_frame()
    {
        using var scene = new RunScene();
        // Without sections no objects are created while measuring, since making a new section
        // would allocate.
        scene.sections.Clear();
        scene.Start();
        scene.state.SelectTouch();
        // The held touch keeps the steering code busy, so the measured frames cover it as well.
        scene.input.SetTouch(new Vector2(1000f, 300f));
        // Warm up: labels, lookups and caches settle.
        scene.Step(120);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The limit is exactly zero: a single label string built in any of the 300 frames fails
        // the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(300);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }

    [Fact]
    public void An_empty_section_list_never_places_anything()
    {
        using var scene = new RunScene();
        scene.sections.Clear();
        scene.Start();
        scene.Step(60);

        Assert.Empty(scene.run.sectionsList);
        Assert.Equal(0, scene.run.amountOfSections);
        // 20 is the starting position; it must not advance when there is nothing to place.
        Assert.Equal(20f, scene.run.sectionPosition);
    }

    [Fact]
    public void The_section_list_is_weighted_by_repetition_and_a_zero_weight_is_left_out()
    {
        using var scene = new RunScene();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        scene.sections.Clear();
        scene.sections.Add(new Spawn { spawnObject = a, spawnChance = 1 });
        scene.sections.Add(new Spawn { spawnObject = b, spawnChance = 0 });
        scene.sections.Add(new Spawn { spawnObject = c, spawnChance = 2 });
        scene.Start();
        var run = scene.run;

        // Each section appears as many times as its weight, so a plain even draw from the list
        // gives A one third and C two thirds.
        Assert.Equal(new[] { a, c, c }, Array.ConvertAll(run.sectionsList, s => s.spawnObject));

        var drawn = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0, ["C"] = 0 };
        for (int i = 0; i < 300; i++) drawn[run.CreateSection(run.sectionsList).name]++;
        Assert.Equal(0, drawn["B"]);
        // 300 draws should give about 100 A and 200 C. The margin of 40 is nearly five standard
        // deviations, so chance alone hardly ever fails the test.
        Assert.InRange(drawn["A"], 60, 140);
        Assert.InRange(drawn["C"], 160, 240);
    }
}
