using System.Numerics;
using Kelvane;
using Quillora.Game.Tests.Harness;
using Xunit;

namespace Quillora.Game.Tests.RunScenes;

/// <summary>The speed-up banner must leave the middle of the screen, where the first walls come into view, clear.</summary>
public class BannerPlacementTests
{
    /// <summary>
    /// How far round the screen's centre the tube reaches from a given distance ahead of the
    /// vehicle on: everything further off is drawn inside this circle.
    /// </summary>
    static float TubeRadiusOnScreen(float aheadOfVehicle, int width, int height)
    {
        float focal = OnScreen.Focal(Camera.main!, width, height);
        return focal * RunGeometry.TubeRadius / (Level1Scene.CameraBack + aheadOfVehicle);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1600, 500)]
    [InlineData(700, 900)]
    public void The_banner_never_covers_the_tube_ahead_and_the_run_opening_one_goes_sooner(int width, int height)
    {
        using var f = new RunFixture(1, autopilot: false);
        f.world.input.state.screenWidth = width;
        f.world.input.state.screenHeight = height;
        var run = f.Run;
        var banner = run.levelUpCanvas!.transform.Find("Banner")!.sceneObject;
        var face = banner.GetComponent<Image>()!;
        // Ten units past the vehicle's nose is a third of a second at the opening speed.
        float clear = TubeRadiusOnScreen(10f, width, height);
        var centre = new Vector2(width / 2f, height / 2f);

        float firstGone = PlayAndCheck();
        run.ChangeScore(run.scoreToLevelUp);
        float laterGone = PlayAndCheck();

        Assert.InRange(firstGone, 0.5f, RunHud.FirstBannerLength + 0.1f);
        Assert.InRange(laterGone, RunHud.LevelUpLength - 0.1f, RunHud.LevelUpLength + 0.1f);

        // Seconds until the banner has faded out, checking its box against the tube at each frame.
        float PlayAndCheck()
        {
            float seconds = 0f;
            bool seen = false;
            for (int i = 0; i < 300; i++)
            {
                f.world.Step();
                UiLayout.Compute();
                bool shown = banner.activeInHierarchy && face.color.a > 0.01f;
                if (!shown && seen) return seconds;
                if (!shown) continue;
                seen = true;
                seconds += TestWorld.Dt;
                var box = face.screenRect;
                float nearestX = Math.Clamp(centre.X, box.xMin, box.xMax), nearestY = Math.Clamp(centre.Y, box.yMin, box.yMax);
                float gap = Vector2.Distance(centre, new Vector2(nearestX, nearestY));
                Assert.True(gap >= clear, $"{width}x{height}: the banner {box} comes within {gap:0} px of the centre, the tube ahead fills {clear:0} px");
                Assert.True(box.yMax <= height / 3f + 1f, $"{width}x{height}: the banner {box} reaches below the top third");
            }
            Assert.Fail($"{width}x{height}: the banner did not come and go");
            return seconds;
        }
    }
}
