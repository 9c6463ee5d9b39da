/*
 * Lets the autopilot play six seeds at each of four levels and prints how every run ended, with
 * the obstacles near the vehicle when it was lost. Nothing is asserted about winning, so a lost
 * run shows only in the output.
 */
using Kelvane;
using Quillora.SceneData;
using Xunit.Abstractions;

namespace Quillora.Game.Tests.RunScenes;

public class ScratchProbe
{
    readonly ITestOutputHelper output;
    public ScratchProbe(ITestOutputHelper o) { output = o; }

    [Theory]
    [InlineData(1)] [InlineData(10)] [InlineData(25)] [InlineData(50)]
    public void Probe(int level)
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            using var f = new RunFixture(level, true, seed);
            int frames = 0;
            float lastAngle = 0; int lastSteer = 0; string lastRows = "";
            // The budget is 28800 frames, eight minutes at 60 frames a second.
            for (; frames < 60 * 60 * 8; frames++)
            {
                var r0 = f.Run;
                var v = r0.playerObject!;
                // Recorded before the step and no longer once the run is lost, so the values kept
                // are those of the last frame before the crash.
                if (!r0.isGameOver && v.activeInHierarchy)
                {
                    var p = v.transform.position;
                    lastAngle = RunGeometry.AngleOf(p.X, p.Y);
                    lastSteer = Autopilot.Device.steer;
                    var sb = new System.Text.StringBuilder();
                    foreach (var it in TrackItem.Shown)
                    {
                        float dz = it.z - p.Z;
                        // Keeps only walls and mines from 1.5 behind the vehicle to 3 ahead of it,
                        // the ones that could have been hit.
                        if (dz > -1.5f && dz < 3f && (it.kind == TrackItemKind.Wall || it.kind == TrackItemKind.Mine)) sb.Append($"[{it.kind} a{it.angle:0} h{it.halfAngle:0} dz{dz:0.0}] ");
                    }
                    lastRows = sb.ToString();
                }
                f.world.Step();
                if (Autopilot.RunEnded()) break;
            }
            var r = f.Run;
            output.WriteLine($"L{level} seed {seed}: frames {frames} win {r.win} lost {r.isGameOver} dist {r.totalDistance:0}/{r.distToEnd} gold {r.gold} sections {r.amountOfSections} possible {r.amountOfSections - 27} stars {r.starAmount} speed {r.targetSpeed}");
            if (r.isGameOver && !r.win) output.WriteLine($"   died at angle {lastAngle:0.0} steer {lastSteer} near: {lastRows}");
        }
    }
}
