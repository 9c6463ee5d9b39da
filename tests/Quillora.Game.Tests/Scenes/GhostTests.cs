/*
 * Checks how the ghost of a level's run is filed, replaced, drawn and recorded. The file tests
 * open a TempStore, save a KelGhostTrack through KelGhostFiles and load it into another track. The
 * run tests do that setup in the beforeBoot step of Run, so the file is there when the level
 * starts, and then read KelGhost.instance. Samples are spaced by distance travelled, not by time,
 * which is why a test can jump the carrier far ahead and still work out the expected angles and
 * sample counts.
 */
using System.Numerics;
using Quillora.Game.Tests.State;

namespace Quillora.Game.Tests.RunScenes;

public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets a store of
    /// its own and disposes it at the end.
    /// </summary>
    readonly TempStore store = new();

    public void Dispose() => store.Dispose();

    /// <summary>
    /// The path is non-null only while a store with files is open; with a memory-only store PathFor
    /// returns null.
    /// </summary>
    static string FileOf(int level) => KelGhostFiles.PathFor(Level1Scene.Name, level)!;

    /// <summary>A ghost of level 1 turning half a degree per sample, saved with a score of its own.</summary>
    static KelGhostTrack Turning(int samples, float score, int level = 0, string scene = Level1Scene.Name)
    {
        var t = new KelGhostTrack();
        t.Begin(scene, level);
        // Sample i holds i * 0.5 degrees, so 600 samples end at 299.5. Staying below a full turn
        // lets tests compare angles without wrapping them.
        for (int i = 0; i < samples; i++) t.Add(i * 0.5f, 0f, false);
        t.score = score;
        return t;
    }

    static KelGhostTrack Reread(int level)
    {
        var t = new KelGhostTrack();
        Assert.True(KelGhostFiles.Load(Level1Scene.Name, level, t), "no ghost file to read");
        return t;
    }

    /// <summary>
    /// The store is opened inside beforeBoot, ahead of the caller's own step, because that step
    /// writes preferences and ghost files which the level reads as it starts.
    /// </summary>
    RunFixture Run(Action? before = null) => new(1, autopilot: false, beforeBoot: () =>
    {
        store.Open();
        before?.Invoke();
    });

    static KelGhost Ghost => KelGhost.instance!;

    /// <summary>Jumps the carrier (shielded, so nothing it sweeps through kills it) and lets a frame read it.</summary>
    static void Jump(RunFixture f, float z)
    {
        f.Run.ActivateShield(60f);
        f.world.Step();
        f.Run.playerController!.transform.position = new Vector3(0f, 0f, z);
        f.world.Step(2);
    }

    // ---- the file ----

    [Fact]
    public void A_recording_is_written_and_reread_pose_for_pose()
    {
        store.Open();
        // The poses include values outside the normal range: an angle of -30 must come back as
        // 330, and a lean of 380 as 20.
        var poses = new (float angle, float lean, bool shield)[]
        {
            (0f, 0f, false), (90f, -25f, false), (350f, 12.5f, true), (10f, 25f, true), (-30f, 380f, false),
        };
        var t = new KelGhostTrack();
        t.Begin(Level1Scene.Name, 0);
        foreach (var p in poses) t.Add(p.angle, p.lean, p.shield);
        t.score = 2430.5f;
        Assert.True(KelGhostFiles.Save(t));

        var back = Reread(0);
        Assert.Equal(poses.Length, back.count);
        Assert.Equal(2430.5f, back.score);
        for (int i = 0; i < poses.Length; i++)
        {
            Assert.True(back.At(i * KelGhostTrack.Spacing, out float angle, out float lean, out bool shield));
            Assert.Equal((poses[i].angle % 360f + 360f) % 360f, angle, 0.01f);
            // Leans are compared in the range -180 to 180, as (380 + 180) % 360 - 180 = 20, and
            // with a coarser tolerance than angles.
            Assert.Equal((poses[i].lean + 180f) % 360f - 180f, lean, 0.3f);
            Assert.Equal(poses[i].shield, shield);
        }
        // From 350 to 10 degrees the ghost turns the short way, through 0.
        Assert.True(back.At(2.5f * KelGhostTrack.Spacing, out float between, out _, out _));
        // Halfway from 350 to 10 may read as just above 0 or just below 360, so both are accepted;
        // the long way round would give about 180.
        Assert.True(between < 1f || between > 359f, $"turned the long way: {between}");
        // Past its last sample the recorded run is over.
        Assert.False(back.At((poses.Length + 0.5f) * KelGhostTrack.Spacing, out _, out _, out _));
    }

    [Fact]
    public void A_full_recording_fits_the_budget_and_the_longest_level_fits_the_recording()
    {
        store.Open();
        // Fifty samples more than the track can hold are added. The surplus must be dropped and
        // the save still succeed, so exactly MaxSamples are read back.
        Assert.True(KelGhostFiles.Save(Turning(KelGhostTrack.MaxSamples + 50, 1f)));
        long size = new FileInfo(FileOf(0)).Length;
        Assert.True(size <= 64 * 1024, $"{size} bytes");
        Assert.Equal(KelGhostTrack.MaxSamples, Reread(0).count);
        // The last level's finish line, with room to spare.
        float longest = 1200f + 100f * 49;
        // The last level ends at 1200 + 100 * 49 = 6100 units, so a full recording has to span
        // more than 12200.
        Assert.True(KelGhostTrack.MaxSamples * KelGhostTrack.Spacing > 2 * longest);
    }

    public static TheoryData<string> Damages => new()
    {
        "cut short", "one byte changed", "a newer version", "another level's ghost", "larger than 64 KB", "not a ghost at all",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_ghost_is_set_aside_and_logged_once_and_the_level_plays_without_one(string damage)
    {
        store.Open();
        // The ghost is saved as level 1, and its bytes, altered or not, are then put under level
        // 0's path. Left unaltered, they are the case of another level's ghost.
        Assert.True(KelGhostFiles.Save(Turning(40, 900f, level: 1)));
        byte[] good = File.ReadAllBytes(FileOf(1));
        byte[] bad = damage switch
        {
            "cut short" => good[..^9],
            "one byte changed" => Flip(good, 40),
            "a newer version" => Replace(good, "quillora-ghost 1"u8.ToArray(), "quillora-ghost 2"u8.ToArray()),
            "another level's ghost" => good,
            "larger than 64 KB" => new byte[64 * 1024 + 1],
            _ => "money 1000000\n"u8.ToArray(),
        };
        File.Delete(FileOf(1));
        File.WriteAllBytes(FileOf(0), bad);
        // Clearing the log here means that the single message expected below can only come from
        // the loads that follow.
        Log.ResetForTests();

        // The target already holds five samples, so the count of 0 below shows that a failed load
        // empties it instead of leaving old poses behind.
        var into = Turning(5, 1f);
        Assert.False(KelGhostFiles.Load(Level1Scene.Name, 0, into));
        // The first load has moved the file away, so the second also returns false but must not
        // add another message or another set-aside copy.
        Assert.False(KelGhostFiles.Load(Level1Scene.Name, 0, into));

        Assert.Equal(0, into.count);
        Assert.False(File.Exists(FileOf(0)));
        string aside = Assert.Single(Directory.GetFiles(KelGhostFiles.Folder!, "ghost-*.unreadable-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Single(Log.Recent, l => l.Contains("could not be read", StringComparison.Ordinal));
    }

    [ImmutableFact]
    public void A_damaged_ghost_that_cannot_be_moved_is_left_alone_without_a_copy_on_every_start()
    {
        store.Open();
        File.WriteAllBytes(FileOf(0), "money 1000000\n"u8.ToArray());
        // The immutable flag keeps a file from being renamed or deleted, even by its owner. The
        // test means nothing unless chattr succeeds, hence the check for exit code 0.
        Assert.Equal(0, HostileFiles.Run("chattr", "+i", FileOf(0))?.code);
        try
        {
            for (int start = 0; start < 3; start++)
            {
                // The log is cleared for each start, so one message is expected per start, not one
                // for all three.
                Log.ResetForTests();
                Assert.False(KelGhostFiles.Load(Level1Scene.Name, 0, new KelGhostTrack()));
                Assert.Empty(Directory.GetFiles(KelGhostFiles.Folder!, "ghost-*.unreadable-*"));
                Assert.Contains("it is left as it is", Assert.Single(Log.Recent, l => l.Contains("could not be read", StringComparison.Ordinal)));
            }
        }
        finally
        {
            // The flag has to come off even when an assertion fails, or the file could not be
            // deleted afterwards.
            HostileFiles.Run("chattr", "-i", FileOf(0));
        }
    }

    static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        // XOR with 0x20 inverts one bit, so the byte is sure to differ whatever it was.
        c[at] ^= 0x20;
        return c;
    }

    static byte[] Replace(byte[] b, byte[] from, byte[] to)
    {
        var c = (byte[])b.Clone();
        // The bytes are overwritten in place at the first match. The text must be present: IndexOf
        // gives -1 otherwise, and CopyTo throws.
        to.CopyTo(c, b.AsSpan().IndexOf(from));
        return c;
    }

    // ---- keeping the best run ----

    [Theory]
    [InlineData(0, true)]
    [InlineData(1_000_000, false)]
    public void A_won_run_replaces_the_ghost_only_when_it_beats_the_level_best(int levelBest, bool replaced)
    {
        using var f = Run(() =>
        {
            // A returning player's store, so the first start does not save fresh records over it.
            Prefs.SetInt(SaveKeys.FirstTimeEnterGame, 1);
            Prefs.SetInt(SaveKeys.LevelScore(0), levelBest);
            // The ghost on disk has a score of 5 in both cases, so only the stored level best
            // decides between them.
            KelGhostFiles.Save(Turning(3, 5f));
        });
        f.world.Step(30);
        // One unit past the end makes the next frames cross the finish and win the run.
        Jump(f, f.Run.distToEnd + 1f);
        f.world.Step(3);
        Assert.True(f.Run.win);

        var kept = Reread(0);
        Assert.Equal(replaced, Ghost.kept);
        if (replaced)
        {
            Assert.Equal(f.Run.finalScore, kept.score);
            Assert.Equal(Ghost.samples, kept.count);
            // The jump skips nearly the whole track between two frames, so this holds only if the
            // recording fills in a sample for every spacing passed over.
            Assert.True(kept.count * KelGhostTrack.Spacing >= f.Run.distToEnd - KelGhostTrack.Spacing);
        }
        else
        {
            Assert.Equal(5f, kept.score);
            Assert.Equal(3, kept.count);
        }
    }

    [Fact]
    public void A_continued_run_shows_the_ghost_at_its_carried_distance_and_records_on_from_there()
    {
        using var f = Run(() => KelGhostFiles.Save(Turning(600, 1e9f)));
        f.world.Step();
        Jump(f, 401f);
        float carried = f.Run.totalDistance;
        int firstPart = Ghost.samples;
        // At 401 units and two units per sample about 200 samples are due, so 150 shows that the
        // stretch jumped over was recorded.
        Assert.True(firstPart > 150);

        f.Run.RewardContinue();
        f.world.Step(2);
        var run = f.Run;
        run.ActivateShield(60f);
        Assert.True(run.startCountDown);
        Assert.Equal(carried, run.savedDistance);
        Assert.Equal(0f, run.playerController!.transform.position.Z);
        // The ghost turns half a degree every sample, a quarter of a degree per unit of distance.
        Assert.True(Ghost.shown);
        // A quarter of a degree per unit makes the expected angle a plain division: 402 units give
        // 100.5 degrees.
        Assert.Equal(carried / 4f, Ghost.shownAngle, 0.05f);
        Assert.Equal(0f, Ghost.transform.position.Z);
        // The extra one is the sample at distance 0: 402 units give 402 / 2 + 1 = 202 samples. A
        // recording that began afresh after the continue would have far fewer.
        Assert.Equal((int)(carried / KelGhostTrack.Spacing) + 1, Ghost.samples);

        f.world.Step(360);
        float z = run.playerController.transform.position.Z;
        Assert.False(run.startCountDown);
        Assert.True(z > 5f);
        // After the continue the carrier counts from 0 again, so the ghost's pose is looked up at
        // carried + z while the ghost itself is placed at z.
        Assert.Equal((carried + z) / 4f, Ghost.shownAngle, 0.05f);
        Assert.Equal(z, Ghost.transform.position.Z);
        Assert.Equal((int)((carried + z) / KelGhostTrack.Spacing) + 1, Ghost.samples);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_settings_switch_decides_whether_the_ghost_is_drawn_and_the_run_records_either_way(int switchedOn, bool drawn)
    {
        using var f = Run(() =>
        {
            Prefs.SetInt(SaveKeys.Ghosts, switchedOn);
            KelGhostFiles.Save(Turning(600, 1e9f));
        });
        f.world.Step(120);

        Assert.Equal(drawn, Ghost.shown);
        Assert.Equal(drawn, Ghost.transform.Find("GhostRider")!.sceneObject.activeInHierarchy);
        // Recording must not depend on the switch, so this is checked with the ghost hidden as
        // well.
        Assert.True(Ghost.samples > 1);
    }

    [Fact]
    public void A_level_without_a_ghost_draws_none_and_a_memory_only_store_keeps_none()
    {
        using (var f = Run())
        {
            f.world.Step(60);
            Assert.False(Ghost.shown);
        }
        // No beforeBoot step is passed, so no store is opened. The run is won just the same, but
        // without a path there is nowhere to keep its ghost.
        using (var f = new RunFixture(1, autopilot: false))
        {
            Assert.Null(KelGhostFiles.PathFor(Level1Scene.Name, 0));
            f.world.Step(30);
            Jump(f, f.Run.distToEnd + 1f);
            f.world.Step(3);
            Assert.True(f.Run.win);
            Assert.False(Ghost.kept);
        }
    }

    [Fact]
    public void Recording_and_drawing_the_ghost_allocate_nothing_in_steady_play()
    {
        using var scene = new Quillora.Game.Tests.Run.RunScene { withGhost = true };
        store.Open();
        // Ghost files are found by scene name, so this one has to carry the test scene's name, and
        // it must be saved before Start for the run to find it.
        KelGhostFiles.Save(Turning(600, 1e9f, scene: Quillora.Game.Tests.Run.RunScene.Name));
        scene.sections.Clear();
        scene.Start();
        scene.state.SelectTouch();
        scene.input.SetTouch(new Vector2(1000f, 300f));
        // These frames come before the measurement, so that one-time allocations of the first
        // frames are not counted.
        scene.Step(120);
        int before = Ghost.samples;

        // The counter covers the current thread only, so work on other threads cannot disturb the
        // result.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(300);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.True(Ghost.shown);
        // More than ten new samples prove that recording went on during the measured frames; zero
        // bytes would mean little if it had stood still.
        Assert.True(Ghost.samples > before + 10);
        Assert.Equal(0, bytes);
    }
}
