/*
 * Checks the autopilot at three depths: whole runs of level one, the key presses it feeds into an
 * input frame, and the plan it makes for a hand-built track. The run tests boot a RunFixture and
 * judge the outcome. The planning tests boot a TestWorld whose scene is filled through Item, step
 * it once, and then ask a new Autopilot for a target angle in degrees. The same angle convention
 * runs through placement, planning and steering, so changing one side alone breaks these tests.
 */
using System.Numerics;
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.RunScenes;

public class AutopilotTests
{
    [Fact]
    public void The_autopilot_wins_level_one_in_most_runs_and_earns_its_stars()
    {
        int wins = 0, threeStars = 0;
        int[] seeds = { 11, 22, 33, 44 };
        foreach (int seed in seeds)
        {
            using var f = new RunFixture(1, autopilot: true, seed);
            f.PlayOut(60 * 60 * 3);
            if (f.Run.win) wins++;
            if (f.Run.starAmount == 3) threeStars++;
        }
        // Three wins out of the four seeds are enough, so one unlucky track does not fail the
        // test; the stars are held to the same bar.
        Assert.True(wins >= 3, $"won {wins} of {seeds.Length}");
        Assert.True(threeStars >= 3, $"three stars in {threeStars} of {seeds.Length}");
    }

    [Fact]
    public void The_autopilot_steers_through_the_same_keys_a_player_holds()
    {
        var frame = new InputFrame();
        var device = new AutopilotDevice { steer = 1 };
        device.Poll(frame);
        Assert.True(frame.held[(int)KeyCode.RightArrow]);
        Assert.False(frame.held[(int)KeyCode.LeftArrow]);
        frame.Clear();
        device.steer = -1;
        device.Poll(frame);
        Assert.True(frame.held[(int)KeyCode.LeftArrow]);
    }

    [Fact]
    public void Steering_right_turns_the_vehicle_the_way_the_autopilot_reckons_angles()
    {
        using var f = new RunFixture(1, autopilot: false);
        // This run has no autopilot of its own, so its device is plugged in as the input and steer
        // alone drives the vehicle.
        f.world.host.input = Autopilot.Device;
        var vehicle = f.Run.playerObject!;
        var p = vehicle.transform.position;
        float before = RunGeometry.AngleOf(p.X, p.Y);
        Autopilot.Device.steer = 1;
        f.world.Step(30);
        p = vehicle.transform.position;
        float turned = RunGeometry.AngleOf(p.X, p.Y) - before;
        // The bounds bracket half of rotateSpeed, and the sign matters too: a turn the wrong way
        // gives a negative value and fails.
        Assert.InRange(turned, 0.4f * f.Run.rotateSpeed, 0.55f * f.Run.rotateSpeed);
    }

    static void Item(TrackItemKind kind, float angle, float z, float half)
    {
        var o = new SceneObject(kind.ToString());
        if (kind == TrackItemKind.Wall)
        {
            // A ring piece stays on the tube's axis and is only rotated. Unrotated, it is centred
            // at 90 degrees, hence the subtraction: a wall at 135 is turned by 45.
            o.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (angle - 90f) * MathX.Deg2Rad);
            o.transform.localPosition = new Vector3(0, 0, z);
            o.Add(new TrackItem { kind = kind, halfAngle = half, ringPiece = true });
        }
        else
        {
            float a = angle * MathX.Deg2Rad;
            o.transform.localPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * RunGeometry.RideRadius + new Vector3(0, 0, z);
            o.Add(new TrackItem { kind = kind, halfAngle = half });
        }
        World.Spawn(o);
    }

    [Theory]
    // A ring with one hole at 90: the plan goes for the hole.
    [InlineData(270f, 90f, 80f, 100f)]
    // The hole is behind the vehicle's shoulder: it turns the short way.
    [InlineData(120f, 90f, 80f, 100f)]
    [InlineData(60f, 90f, 80f, 100f)]
    public void The_plan_heads_for_the_gap_in_a_ring(float here, float hole, float min, float max)
    {
        using var w = new TestWorld();
        w.Boot("Plan", () =>
        {
            for (int k = 0; k < 8; k++)
            {
                float a = hole + 45f * k;
                // Skipping k = 0 leaves seven walls, at 135 to 405 degrees. Each spans 43 of its
                // 45 degrees, so the real hole runs from 66.5 to 113.5, while neighbouring walls
                // leave slits of only 2 degrees.
                if (k != 0) Item(TrackItemKind.Wall, a, 30f, 21.5f);
            }
        });
        w.Step();
        var pilot = new Autopilot();
        float target = pilot.Plan(here, 0f, 8f, 104f, 40f);
        Assert.InRange(target, min, max);
        Assert.Equal(1, (int)(pilot.plannedValue / 1000f));
    }

    [Fact]
    public void The_plan_takes_gold_on_the_way_when_it_costs_nothing()
    {
        using var w = new TestWorld();
        w.Boot("Plan", () =>
        {
            Item(TrackItemKind.Gold, 290f, 6f, 7f);
            Item(TrackItemKind.Gold, 290f, 8.4f, 7f);
        });
        w.Step();
        var pilot = new Autopilot();
        float target = pilot.Plan(270f, 0f, 8f, 104f, 40f);
        // The coins cover 283 to 297 degrees; the range allows one degree more on either side.
        Assert.InRange(target, 282f, 298f);
    }
}
