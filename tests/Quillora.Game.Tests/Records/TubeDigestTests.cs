using Kelvane;
using Quillora.Game.Tests.RunScenes;

namespace Quillora.Game.Tests.Records;

public sealed class TubeDigestTests
{
    // Committed: the first 200 sections of these tubes, on every system and processor. A change
    // here means players with the same code or on the same day no longer race the same tube.
    public static TheoryData<int, int, uint, string> Tubes => new()
    {
        { 0, 0, 1u, "ccd1bf247ea72bc3" },
        { 0, 24, 1u, "a2632c28c0b1de1e" },
        { 0, 49, 1u, "c7109a12903e9b2f" },
        { 1, 0, 42u, "a01902442dd17d5e" },
        { 1, 24, 16_777_215u, "f631520f552b0f71" },
        { 2, 12, 123_456u, "43d62ebb0c917de7" },
        { 2, 49, 0u, "1b8dcc723c340c2a" },
        { 1, 37, 9_999_999u, "664014ae5323834e" },
    };

    [Theory]
    [MemberData(nameof(Tubes))]
    public void A_stage_level_and_seed_build_the_committed_tube(int stage, int level, uint seed, string digest)
    {
        Assert.Equal(digest, RunStages.TubeDigest(stage, level, seed));
    }

    [Fact]
    public void The_seed_and_the_stage_each_change_the_tube_and_the_same_ones_never_do()
    {
        string a = RunStages.TubeDigest(0, 10, 5u);
        Assert.Equal(a, RunStages.TubeDigest(0, 10, 5u));
        Assert.NotEqual(a, RunStages.TubeDigest(0, 10, 6u));
        Assert.NotEqual(a, RunStages.TubeDigest(1, 10, 5u));
        // Levels whose rings have another number of walls, or hide another number, differ too.
        Assert.NotEqual(a, RunStages.TubeDigest(0, 45, 5u));
    }

    [Fact]
    public void A_run_builds_the_tube_its_digest_describes_whatever_else_draws_at_random()
    {
        const uint seed = 31337;
        var ticket = RunTicket.Challenge(ChallengeCode.For(1, 9, seed, 100));
        using var f = new RunFixture(9, autopilot: false, scene: SceneNames.Level2, beforeBoot: () => RunTicket.Set(ticket));
        // Other draws of the shared source between the sections must not change them.
        for (int i = 0; i < 30; i++)
        {
            Rng.Range(0, 1000);
            f.world.Step();
        }
        var run = f.Run;
        Assert.Equal(seed, run.tubeSeed);
        var weighted = run.sectionsList;
        var placed = new List<KelSection>();
        World.Collect(placed);
        var roots = placed.Where(p => p.transform.parent == null).OrderBy(p => p.transform.position.Z).ToList();
        Assert.True(roots.Count >= 5, $"{roots.Count} sections placed");
        for (int k = 0; k < roots.Count; k++)
        {
            var template = weighted[TubePlan.Pick(seed, 1, k, weighted.Length)].spawnObject!;
            Assert.Equal(TubePlan.Describe(template, seed, 1, k), Live(roots[k].sceneObject));
        }
    }

    /// <summary>What a placed section shows, in the words of <see cref="TubePlan.Describe"/>.</summary>
    static string Live(SceneObject section)
    {
        var s = new System.Text.StringBuilder(section.name);
        foreach (var piece in TubePlan.Pieces(section))
        {
            if (piece is KelSection ring)
            {
                var hidden = ring.walls.Where(w => !w.active).Select(TubePlan.PlaceOf).ToList();
                s.Append(" r").Append(TubePlan.Ring(MathX.RoundToInt(ring.transform.eulerAngles.Z), hidden));
            }
            else if (piece is KelItemSpawner point && point.itemsToSpawn.Count > 0)
                s.Append(" i").Append(point.currentItem?.name ?? "nothing");
        }
        return s.ToString();
    }
}
