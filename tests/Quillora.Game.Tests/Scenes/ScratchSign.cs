/*
 * Replays one seed at level 25 under the autopilot and prints the last frames before the run ends,
 * then the blocks that were touched. Position, steering and plan are noted before each step, so
 * the final entry holds what the pilot knew going into the last frame.
 */
using Kelvane;
using Quillora.SceneData;
using Xunit.Abstractions;

namespace Quillora.Game.Tests.RunScenes;

public class ScratchSign
{
    readonly ITestOutputHelper output;
    public ScratchSign(ITestOutputHelper o) { output = o; }

    [Theory]
    [InlineData(4)]
    public void Killer(int seed)
    {
        using var f = new RunFixture(25, true, seed);
        var pilot = SceneObject.Find("Autopilot")!.GetComponent<Autopilot>()!;
        float here = 0, z = 0; string plan = "";
        var hist = new Queue<string>();
        for (int i = 0; i < 8000 && !f.Run.isGameOver; i++)
        {
            var v = f.Run.playerObject!; var p = v.transform.position;
            here = RunGeometry.AngleOf(p.X, p.Y); z = p.Z;
            plan = pilot.DescribePlan();
            // The full plan is long, so it is added only on every eighth frame.
            hist.Enqueue($"f{i} z {z:0.00} here {here:0.0} steer {Autopilot.Device.steer} value {pilot.plannedValue} target {pilot.plannedTarget} speed {f.Run.moveSpeed:0.00}" + (i % 8 == 0 ? "\n" + plan : ""));
            // Dropping the oldest entry keeps the history to the last 120 frames.
            if (hist.Count > 120) hist.Dequeue();
            f.world.Step();
        }
        foreach (var h in hist) output.WriteLine(h);
        output.WriteLine($"seed {seed} died at z {z:0.00} angle {here:0.0}");
        output.WriteLine(plan);
        foreach (var o in World.LiveObjects)
        {
            var b = o.GetComponent<KelBlock>();
            if (b == null || !b.isTouched) continue;
            var t = o.GetComponent<TrackItem>();
            // The trigger's own angle is printed beside the item's stored angle, so a difference
            // between the two can be seen.
            var c = o.GetComponent<Trigger>()!.WorldCenter;
            output.WriteLine($"touched {o.name} parent {o.transform.parent?.name} kind {t?.kind} angle {t?.angle:0.0} trig {RunGeometry.AngleOf(c.X, c.Y):0.0} z {o.transform.position.Z:0.00} active {o.activeInHierarchy}");
        }
    }
}
