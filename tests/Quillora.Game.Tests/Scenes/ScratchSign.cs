using Kelvane;
using Quillora.SceneData;
using Xunit.Abstractions;

namespace Quillora.Game.Tests.RunScenes;

public class ScratchSign
{
    readonly ITestOutputHelper output;
    public ScratchSign(ITestOutputHelper o) { output = o; }

    [Fact]
    public void Sign()
    {
        using var f = new RunFixture(1, true, 4);
        var log = new Queue<string>();
        var pilot = SceneObject.Find("Autopilot")!.GetComponent<Autopilot>()!;
        for (int i = 0; i < 3000 && !f.Run.isGameOver; i++)
        {
            f.world.Step();
            var v = f.Run.playerObject!; var p = v.transform.position;
            log.Enqueue($"f{i} z {p.Z:0.00} here {RunGeometry.AngleOf(p.X, p.Y):0.0} steer {Autopilot.Device.steer} rd {f.Run.rotateDirection} rows {pilot.plannedRows} target {pilot.plannedTarget} value {pilot.plannedValue} row0 {pilot.firstRowDz:0.0}");
            if (log.Count > 400) log.Dequeue();
            if (i % 10 == 0) log.Enqueue(pilot.DescribePlan());
        }
        int k = 0; foreach (var l in log) if (k++ > 250) output.WriteLine(l);
    }
}
