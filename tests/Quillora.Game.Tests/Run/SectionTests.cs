/*
 * Checks how track sections set themselves up once placed, and how the run spaces them. The
 * section tests build a template outside the world, boot a bare scene, instantiate copies and step
 * a frame before reading the result, because walls, roll and items are chosen at random during
 * set-up. They therefore assert counts, ranges and whole numbers instead of one exact layout. The
 * last three tests use a full RunScene for the gap between sections and for Shuffle.
 */
using System.Numerics;
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Run;

public class SectionTests
{
    /// <summary>
    /// Builds a template whose walls are both its children and entries in the component's list, so
    /// a copy has to carry over the two links together. The roll vector holds the lowest and
    /// highest angle in degrees.
    /// </summary>
    static (SceneObject section, List<SceneObject> walls) Section(int wallCount, int hidden, Vector2 roll)
    {
        var template = new SceneObject("Section");
        var walls = new List<SceneObject>();
        for (int i = 0; i < wallCount; i++) walls.Add(new SceneObject("Wall " + i, template.transform));
        template.Add(new KelSection { walls = walls, hiddenWalls = hidden, randomRotation = roll });
        return (template, walls);
    }

    /// <summary>
    /// The expected count is the smaller of the walls present and the walls to hide: 3 walls with 7
    /// to hide gives 3.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 3)]
    [InlineData(5, 2, 2)]
    [InlineData(4, 0, 0)]
    [InlineData(0, 7, 0)]
    public void A_section_hides_as_many_walls_as_it_is_told_and_never_more_than_it_has(int wallCount, int hidden, int expectedHidden)
    {
        using var world = new TestWorld();
        var (template, _) = Section(wallCount, hidden, new Vector2(0f, 360f));
        world.Boot("Track", () => { });
        var clone = World.Instantiate(template);
        world.Step();

        var section = clone.GetComponent<KelSection>()!;
        int hiddenNow = 0;
        foreach (var wall in section.walls)
        {
            // The copied list must point at the copy's own walls. If it still held the template's,
            // hiding one would change every later section.
            Assert.Same(clone.transform, wall.transform.parent);
            if (!wall.active) hiddenNow++;
        }
        Assert.Equal(expectedHidden, hiddenNow);
        // The counter is used up to 0 even when more walls were asked for than exist.
        Assert.Equal(0, section.hiddenWalls);
        Assert.Same(clone, section.thisTransform);
        // The template keeps its walls.
        for (int i = 0; i < template.transform.childCount; i++) Assert.True(template.transform.GetChild(i).sceneObject.active);
    }

    [Fact]
    public void Which_walls_are_hidden_varies_between_sections()
    {
        using var world = new TestWorld();
        var (template, _) = Section(6, 3, new Vector2(0f, 0f));
        world.Boot("Track", () => { });
        var patterns = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            var clone = World.Instantiate(template);
            world.Step();
            var walls = clone.GetComponent<KelSection>()!.walls;
            // The list order may differ between copies. Sorted by name, each wall keeps its digit,
            // so patterns differ only by which walls are hidden.
            walls.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
            patterns.Add(string.Concat(walls.ConvertAll(w => w.active ? "1" : "0")));
        }
        // Hiding 3 of 6 walls allows 20 patterns. The bound is loose because the choice is random,
        // yet a fixed choice would give just 1.
        Assert.True(patterns.Count > 3);
    }

    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(0f, 360f)]
    [InlineData(10.4f, 10.6f)]
    public void A_section_rolls_about_the_axis_by_a_whole_number_of_degrees_in_its_range(float min, float max)
    {
        using var world = new TestWorld();
        var (template, _) = Section(0, 0, new Vector2(min, max));
        // The tilted template shows that the roll replaces the rotation: X and Y must come out as
        // 0, not 20 and 30.
        template.transform.rotation = MathX.Euler(20f, 30f, 40f);
        world.Boot("Track", () => { });
        for (int i = 0; i < 30; i++)
        {
            var clone = World.Instantiate(template);
            world.Step();
            var angles = clone.transform.eulerAngles;
            Assert.Equal(0f, angles.X, 2);
            Assert.Equal(0f, angles.Y, 2);
            // Float error can leave a full turn just under 360, which is read as 360 so the
            // whole-number check holds.
            float z = angles.Z > 359.99f ? 360f : angles.Z;
            // A range under one degree may contain no whole number. 10.4 to 10.6 gives 10 or 11,
            // so the bounds are rounded too.
            if (max - min < 1f) Assert.InRange(z, MathF.Round(min) - 0.01f, MathF.Round(max) + 0.01f);
            else Assert.InRange(z, min - 0.01f, max + 0.01f);
            Assert.Equal(MathF.Round(z), z, 2);
        }
    }

    [Fact]
    public void An_item_spawner_places_one_of_its_items_and_carries_it_along()
    {
        using var world = new TestWorld();
        var coin = new SceneObject("Coin");
        var section = new SceneObject("Section");
        var point = new SceneObject("Point", section.transform);
        point.transform.localPosition = new Vector3(0f, -3f, 2f);
        // With a single item in the list the random pick is certain.
        point.Add(new KelItemSpawner { itemsToSpawn = { coin } });
        var empty = new SceneObject("Empty point", section.transform);
        empty.Add(new KelItemSpawner());
        world.Boot("Track", () => World.Spawn(section));
        // The section moves and turns between spawning and the first frame, so the item has to sit
        // at the point's present place.
        section.transform.position = new Vector3(0f, 0f, 100f);
        section.transform.eulerAngles = new Vector3(0f, 0f, 90f);
        world.Step();

        var item = point.GetComponent<KelItemSpawner>()!.currentItem!;
        Assert.Equal("Coin", item.name);
        Assert.Same(point.transform, item.transform.parent);
        Assert.True(item.transform.localPosition.Length() < 1e-4f);
        Assert.Null(empty.GetComponent<KelItemSpawner>()!.currentItem);
        Assert.Equal(0, empty.transform.childCount);

        // No step follows: the item must move through its parent link alone.
        section.transform.position = new Vector3(0f, 0f, 140f);
        Assert.True(Vector3.Distance(point.transform.position, item.transform.position) < 1e-4f);
    }

    [Fact]
    public void A_level_up_widens_the_next_gaps_and_leaves_placed_sections_where_they_are()
    {
        using var scene = new RunScene().Start();
        var run = scene.run;
        scene.Step(2);
        // 140 is where the next section goes, worked out with the old gap of 40, so the level-up
        // does not shift it.
        Assert.Equal(140f, run.sectionPosition);

        run.LevelUp();
        Assert.Equal(11f, run.targetSpeed);
        Assert.Equal(55f, run.currentGap);
        scene.Step(2);

        var placed = new List<float>();
        foreach (var o in World.LiveObjects)
            if (o.name == "Section") placed.Add(o.transform.position.Z);
        // The two frames place 140 and 140 + 55 = 195, which leaves 195 + 55 = 250 for the next.
        Assert.Equal(new[] { 20f, 60f, 100f, 140f, 195f }, placed);
        Assert.Equal(250f, run.sectionPosition);
    }

    [Fact]
    public void The_gap_never_drops_below_the_minimum()
    {
        using var scene = new RunScene { configure = c => { c.targetSpeed = 0f; c.speedIncrease = 1f; } }.Start();

        // Five times a speed of at most 1 is 5, so the minimum of 10 applies.
        Assert.Equal(10f, scene.run.currentGap);
        scene.run.minimumGap = 3f;
        scene.run.targetSpeed = 0.5f;
        // Without an increase the speed stays at 0.5, whose gap of 2.5 is lifted to the minimum of
        // 3.
        scene.run.speedIncrease = 0f;
        scene.run.UpdateLevel();
        Assert.Equal(3f, scene.run.currentGap);
    }

    [Fact]
    public void Shuffle_returns_the_same_array_holding_the_same_values()
    {
        using var scene = new RunScene().Start();
        var positions = new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f };
        var shuffled = scene.run.Shuffle(positions);

        Assert.Same(positions, shuffled);
        // Sorting a copy compares the contents whatever the random order. That the order changed
        // is not asserted, since a shuffle may return the one it began with.
        var sorted = (float[])shuffled.Clone();
        Array.Sort(sorted);
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f }, sorted);
        Assert.Empty(scene.run.Shuffle(Array.Empty<float>()));
    }
}
