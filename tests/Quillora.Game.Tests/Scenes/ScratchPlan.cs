/*
 * Prints the plan Autopilot makes for a few coins and one ring of walls placed by hand. Nothing is
 * asserted, so the result is read from the test output.
 */
using System.Numerics;
using Kelvane;
using Quillora.Game.Tests.Harness;
using Quillora.SceneData;
using Xunit.Abstractions;

namespace Quillora.Game.Tests.RunScenes;

public class ScratchPlan
{
    readonly ITestOutputHelper output;
    public ScratchPlan(ITestOutputHelper o) { output = o; }

    static void Item(TrackItemKind kind, float angleDeg, float z, float half)
    {
        var o = new SceneObject(kind.ToString());
        if (kind == TrackItemKind.Wall)
        {
            // up at standard angle a: rotate +y (90 deg) by a-90
            o.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (angleDeg - 90f) * MathX.Deg2Rad);
            o.transform.localPosition = new Vector3(0, 0, z);
            o.Add(new TrackItem { kind = kind, halfAngle = half, ringPiece = true });
        }
        else
        {
            // Angles run from +x towards +y at radius 4, so 90 degrees gives (0, 4). A wall stays
            // on the axis instead and takes its angle from its rotation.
            float a = angleDeg * MathX.Deg2Rad;
            o.transform.localPosition = new Vector3(MathF.Cos(a) * 4, MathF.Sin(a) * 4, z);
            o.Add(new TrackItem { kind = kind, halfAngle = half });
        }
        World.Spawn(o);
    }

    [Fact]
    public void Plan()
    {
        using var w = new TestWorld();
        TrackItem.Clear();
        w.Boot("Plan", () =>
        {
            Item(TrackItemKind.Gold, 340, -0.4f, 7);
            Item(TrackItemKind.Gold, 340, 2.0f, 7);
            // Each wall covers its angle plus and minus 21.5 degrees, so the one at 146.5 spans
            // 125 to 168. The wide openings are 33 to 125 and 168 to 215; both coins, at 340, lead
            // into the wall spanning 305 to 348.
            foreach (var a in new[] { 146.5f, 236.5f, 281.5f, 326.5f, 11.5f }) Item(TrackItemKind.Wall, a, 4.8f, 21.5f);
        });
        w.Step();
        var p = new Autopilot();
        float t = p.Plan(358.8f, 0f, 8f, 104f, 32f);
        output.WriteLine($"target {t} value {p.plannedValue} rows {p.plannedRows}");
        output.WriteLine(p.DescribePlan());
    }
}
