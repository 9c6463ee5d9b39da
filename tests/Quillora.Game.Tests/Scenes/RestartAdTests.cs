/*
 * Plays a run to its game over, restarts it by key, pad or click, and follows the advert counter
 * in ADManager and the simulated network. The first restart only raises the counter. For the
 * second the counter is set one short of its limit, so an interstitial appears, is closed once,
 * and the new run must stand still until its 3-2-1 count is over.
 */
using Kelvane;
using Xunit;

namespace Quillora.Game.Tests.RunScenes;

/// <summary>RESTART after a game over: one counted interstitial a press, and a fair start after the ad.</summary>
public class RestartAdTests
{
    static void CrashToTheButtons(RunFixture f)
    {
        f.Run.playerObject!.GetComponent<KelPlayer>()!.Die();
        // The buttons appear some time after the crash, so frames are stepped until they do, at
        // most 900; the assertion then tells a timeout from success.
        for (int i = 0; i < 900 && !f.Run.normalButtons.activeInHierarchy; i++) f.world.Step();
        Assert.True(f.Run.normalButtons.activeInHierarchy);
        f.world.Step(30);
    }

    static void Restart(RunFixture f, string how)
    {
        if (how == "enter") f.world.Press(KeyCode.Return);
        else if (how == "pad") f.world.Press(KeyCode.JoystickButton0);
        else
        {
            // Click acts outside a frame, so a step follows to let the restart take effect.
            f.Run.restartButton!.GetComponent<Button>()!.Click();
            f.world.Step();
        }
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("pad")]
    [InlineData("click")]
    public void Each_restart_counts_one_interstitial_shows_at_most_one_and_the_run_after_it_counts_3_2_1(string how)
    {
        using var f = new RunFixture(1, autopilot: true);
        var net = (SimulatedAdNetwork)AdNetwork.current;
        var ads = ADManager.instance;
        // The interstitial loads in the first seconds.
        f.world.Step(180);

        CrashToTheButtons(f);
        int before = ads.actualIndex;
        var lost = f.Run;
        Restart(f, how);
        // A restart builds a new run object, so the old one is kept in lost for comparison and
        // f.Run has to be read again.
        Assert.NotSame(lost, f.Run);
        Assert.Equal(before + 1, ads.actualIndex);
        Assert.Null(net.showing);
        Assert.False(f.Run.afterAd);

        // The restart that reaches the count shows one interstitial, and one only.
        f.world.Step(60);
        CrashToTheButtons(f);
        // One below the limit, so the restart's own increment reaches it, shows the advert and
        // sets the counter back to 0.
        ads.actualIndex = ads.remainingInterstitial - 1;
        lost = f.Run;
        Restart(f, how);
        Assert.Equal(0, ads.actualIndex);
        Assert.NotNull(net.showing);
        var run = f.Run;
        Assert.NotSame(lost, run);
        float at = run.distance;
        // The interstitial is already up at this point, so shows starts at 1 and wasShowing at
        // true; only a second appearance would raise the count.
        int closes = 0, shows = 1;
        bool wasShowing = true;
        var counted = new List<string>();
        for (int i = 0; i < 60 * 14; i++)
        {
            // The advert can be closed only once the network allows it, and closes == 0 limits the
            // test to a single close.
            if (net.showing != null && net.closeAvailable && closes == 0)
            {
                net.Close();
                closes++;
            }
            f.world.Step();
            if (net.showing != null && !wasShowing) shows++;
            wasShowing = net.showing != null;
            var label = run.countDownRewardText;
            // A label stays up for many frames, so its text is added only when it differs from the
            // last one, leaving 3, 2, 1.
            if (label.sceneObject.activeInHierarchy && (counted.Count == 0 || counted[^1] != label.text)) counted.Add(label.text);
            // Nothing moves under the ad nor during the count after it.
            if (net.showing != null || run.resumeIn > 0f) Assert.Equal(at, run.distance);
        }
        Assert.Equal(1, closes);
        Assert.Equal(1, shows);
        Assert.Equal(new[] { "3", "2", "1" }, counted);
        Assert.True(run.distance > at, "the run goes on after the count");
        Assert.Equal(0, ads.actualIndex);
    }
}
