using System.Numerics;
using Quillora.Game.Tests.Harness;
using Xunit;

namespace Quillora.Game.Tests.RunScenes;

/// <summary>The vehicle rolls all the way round the screen; the in-run numbers must never sit on it.</summary>
public class HudReadabilityTests
{
    static Rect VehicleOnScreen(SceneObject vehicle, int width, int height) => OnScreen.Bounds(vehicle, width, height);

    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void No_number_of_the_display_lies_under_the_vehicle_at_any_roll(int width, int height)
    {
        using var f = new RunFixture(1, autopilot: false);
        f.world.input.state.screenWidth = width;
        f.world.input.state.screenHeight = height;
        var run = f.Run;
        // The first run's steering hint is a passing message over the play, not a standing readout.
        var hint = run.gameCanvas!.transform.Find("SteerHint");
        var texts = run.gameCanvas.GetComponentsInChildren<Text>().FindAll(t => t.text.Length > 0 && (hint == null || !t.transform.IsChildOf(hint)));
        // The start's camera nudge and the vehicle's speed-up flourish are over first.
        f.world.Step(120);
        Assert.False(run.isGameOver);
        Assert.Contains(texts, t => t == run._score);
        var hits = new List<string>();
        for (int degrees = 0; degrees < 360; degrees += 5)
        {
            run.playerController!.transform.eulerAngles = new Vector3(0f, 0f, degrees);
            f.world.Step(dt: 0f);
            UiLayout.Compute();
            var vehicle = VehicleOnScreen(run.playerObject!, width, height);
            foreach (var text in texts)
                if (text.isActiveAndEnabled && Overlap(vehicle, text.GetComponent<UiRect>()!.screenRect))
                    hits.Add($"{degrees}°: {text.sceneObject.name} \"{text.text}\"");
        }
        Assert.True(hits.Count == 0, string.Join("; ", hits));
    }
}
