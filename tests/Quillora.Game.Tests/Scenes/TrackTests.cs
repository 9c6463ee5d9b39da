
/*
 * Checks the track at three depths: the section and item templates, the tuning numbers behind
 * them, and sections placed in a real run. Template tests walk the unspawned objects that Sections
 * hands out, using Tree and IsDeadly, and need no world of their own. The tests with a RunFixture
 * let walls hit the vehicle or fall behind the camera. The star test is plain arithmetic over the
 * templates' spawn chances and the level's tuning.
 */
namespace Quillora.Game.Tests.RunScenes;

public class TrackTests
{
    /// <summary>
    /// Flattens the hierarchy through its transforms, which works on templates too, though they are
    /// not live.
    /// </summary>
    static List<SceneObject> Tree(SceneObject root)
    {
        var list = new List<Transform>();
        root.transform.Descendants(list);
        return list.ConvertAll(t => t.sceneObject);
    }

    /// <summary>
    /// A block is deadly when one of its functions sends Die to whatever touched it; a function
    /// aimed at a tagged object, as the coin's is, does not count.
    /// </summary>
    static bool IsDeadly(KelBlock b) =>
        b.touchFunctions.Exists(f => f.functionName == "Die" && f.targetTag == TouchFunction.TouchTarget);

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(49)]
    public void Every_section_template_is_well_formed(int level)
    {
        var sections = Sections.For(level);
        Assert.True(sections.Count >= 8);
        // A spawn chance of zero is allowed, but such a section does not count towards the eight
        // that can really be drawn.
        Assert.True(sections.FindAll(s => s.spawnChance > 0).Count >= 8);
        foreach (var s in sections)
        {
            Assert.True(s.spawnChance >= 0);
            var root = s.spawnObject!;
            Assert.False(root.isLive);
            Assert.NotNull(root.GetComponent<KelSection>());
            Assert.NotNull(root.GetComponent<Dorvale.KelDestroyAfterDistance>());
            foreach (var o in Tree(root))
            {
                var section = o.GetComponent<KelSection>();
                // A section may only list walls from its own subtree, and this holds for sections
                // nested inside a template as well.
                if (section != null)
                    foreach (var wall in section.walls) Assert.True(wall.transform.IsChildOf(o.transform));
                if (o.name == "Wall")
                {
                    var block = o.GetComponent<KelBlock>();
                    // A missing block fails here too, with the same message naming the template.
                    Assert.True(block != null && IsDeadly(block), $"{root.name}: a wall that does not kill");
                    Assert.NotNull(o.GetComponent<Trigger>());
                    Assert.NotNull(o.GetComponent<MeshRenderer>());
                }
                var spawner = o.GetComponent<KelItemSpawner>();
                if (spawner == null) continue;
                Assert.NotEmpty(spawner.itemsToSpawn);
                foreach (var item in spawner.itemsToSpawn)
                {
                    Assert.False(item.isLive);
                    Assert.NotNull(item.GetComponent<KelBlock>());
                    Assert.NotNull(item.GetComponent<Trigger>());
                }
            }
        }
    }

    [Fact]
    public void Templates_are_built_once_and_shared_between_runs()
    {
        var a = Sections.For(4);
        var b = Sections.For(4);
        // Each call returns a new list over the same templates: changing the list stays with the
        // caller, while changing a template reaches every later run.
        Assert.NotSame(a, b);
        for (int i = 0; i < a.Count; i++) Assert.Same(a[i].spawnObject, b[i].spawnObject);
        Assert.Same(Sections.Items.gold, Sections.Items.gold);
    }

    [Fact]
    public void The_blocks_do_what_their_look_says()
    {
        var items = Sections.Items;
        var gold = items.gold.GetComponent<KelBlock>()!;
        // One inspector also means exactly one function: a second entry on the coin would fail the
        // test.
        Assert.Collection(gold.touchFunctions, f =>
        {
            Assert.Equal("ChangeScore", f.functionName);
            Assert.Equal("GameController", f.targetTag);
            Assert.Equal(10f, f.functionParameter);
        });
        Assert.True(gold.destroyOnTouch);
        Assert.Same(Quillora.Game.Content.Sounds.Pickup, gold.soundPickup);
        Assert.NotNull(gold.pickupEffect!.GetComponent<KelRemoveAfterTime>());
        Assert.NotNull(gold.pickupEffect.GetComponent<ParticleEffect>());

        var shield = items.shield.GetComponent<KelBlock>()!.touchFunctions[0];
        Assert.Equal(("ActivateShield", "GameController", 6f), (shield.functionName, shield.targetTag, shield.functionParameter));
        var clock = items.clock.GetComponent<KelBlock>()!.touchFunctions[0];
        Assert.Equal(("ActivateSlowmotion", "GameController", 4f), (clock.functionName, clock.targetTag, clock.functionParameter));
        Assert.True(IsDeadly(items.mine.GetComponent<KelBlock>()!));
        Assert.False(items.mine.GetComponent<KelBlock>()!.destroyOnTouch);
    }

    [Fact]
    public void Harder_levels_leave_smaller_gaps_and_go_faster()
    {
        var easy = new LevelTuning(0);
        var hard = new LevelTuning(49);
        Assert.True(hard.startSpeed > easy.startSpeed);
        Assert.True(hard.sectionSeconds < easy.sectionSeconds);
        // 360 / segments is the angle of one segment, and times hidden it is the opening: 12
        // segments with 3 hidden would leave 90 degrees.
        Assert.True(360f / hard.segments * hard.hidden < 360f / easy.segments * easy.hidden);
        Assert.True(hard.minesOfFour > easy.minesOfFour);
        // Between two sections there is always time for half a turn round the tube.
        foreach (var t in new[] { easy, hard })
            Assert.True(t.sectionSeconds * t.startSpeed - 1.6f * t.rowSpacing > t.startSpeed * 180f / t.rotateSpeed);
    }

    [Fact]
    public void Placed_walls_kill_an_unshielded_vehicle_and_spare_a_shielded_one()
    {
        using var f = new RunFixture(1, autopilot: false);
        var run = f.Run;
        var player = run.playerObject!.GetComponent<KelPlayer>()!;
        // The shield is given as many seconds as the steps below play at 60 a second, so it covers
        // the whole first half.
        player.Shield(30f);
        f.world.Step(60 * 30);
        Assert.False(run.isGameOver);
        // Shows that the vehicle really travelled past sections, since one standing still would
        // survive as well.
        Assert.True(run.totalDistance > 150f);
        // Ends any shield time left over; with nobody steering, the vehicle must then hit
        // something within the next 30 seconds.
        player.shieldDuration = 0f;
        f.world.Step(60 * 30);
        Assert.True(run.isGameOver);
    }

    [Fact]
    public void Sections_left_behind_are_removed()
    {
        using var f = new RunFixture(1, autopilot: true);
        f.world.Step(60 * 40);
        float cameraZ = SceneObject.FindWithTag("MainCamera")!.transform.position.Z;
        foreach (var o in World.LiveObjects)
        {
            // Objects without the component are not removed by distance, and one already destroyed
            // may still be met in the list.
            if (o.GetComponent<Dorvale.KelDestroyAfterDistance>() is not { } d || !o.IsAlive) continue;
            // Leaves 16 units of slack behind the camera: with the camera at 500 and a removal
            // distance of 20, anything at 464 or less fails.
            Assert.True(o.transform.position.Z + d.destroyAfterDistance > cameraZ - 8f * 2, $"{o.name} at {o.transform.position.Z} left behind the camera at {cameraZ}");
        }
    }

    /// <summary>
    /// A careful player takes at least one coin from each row of coins that is all gold. Over a
    /// full level 1 at its start speed (no level-ups: the most sections, so the most possible
    /// gold) that alone must clear the three-star mark.
    /// </summary>
    [Fact]
    public void Level_one_holds_enough_gold_for_three_stars()
    {
        var tune = new LevelTuning(0);
        // Averages the gold rows by spawn chance: sections with chances 1 and 3 holding 2 and 0
        // rows give 2 / 4 = 0.5 rows per section.
        float weights = 0f, rows = 0f;
        foreach (var s in Sections.For(0))
        {
            weights += s.spawnChance;
            rows += s.spawnChance * GoldRows(s.spawnObject!);
        }
        float perSection = rows / weights;
        float gap = tune.startSpeed * tune.sectionSeconds;
        const float finish = 1200f;
        // Counts the sections up to the finish, the + 1 being the first one itself: a first
        // section at 100 and a gap of 50 give 1100 / 50 + 1 = 23.
        int reached = (int)((finish - tune.firstSection) / gap) + 1;
        // Sections are laid 500 units ahead, so more are placed than reached: the same numbers
        // give 1600 / 50 + 1 = 33, and a three-star mark of 0.85 * 6 = 5.1.
        int placed = (int)((finish + 500f - tune.firstSection) / gap) + 1;
        float threeStars = 0.85f * (placed - 27);
        // Asks for half as much again as the mark, because the rows per section are an average and
        // a real draw can fall below it.
        Assert.True(reached * perSection >= 1.5f * threeStars, $"{reached} sections x {perSection:0.00} gold rows against {threeStars:0.0} for three stars");
    }

    /// <summary>
    /// Counts the places along z where a spawner can give nothing but gold. Spawners side by side
    /// at one z make a single row, and a spawner with mixed items is left out because it may give
    /// no coin.
    /// </summary>
    static int GoldRows(SceneObject section)
    {
        var zs = new HashSet<int>();
        foreach (var o in Tree(section))
        {
            var spawner = o.GetComponent<KelItemSpawner>();
            // TrueForAll also holds for an empty list; the template test above rules empty lists
            // out for this level.
            if (spawner == null || !spawner.itemsToSpawn.TrueForAll(i => i == Sections.Items.gold)) continue;
            // Keys on tenths of a unit so that tiny differences do not split a row: 11.98 and
            // 12.04 both become 120.
            zs.Add((int)MathF.Round(o.transform.position.Z * 10f));
        }
        return zs.Count;
    }
}
