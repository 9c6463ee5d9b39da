/*
 * Checks the simulated ad network below the manager's counting rules: the form of identifiers,
 * failed loads, and the full-screen overlay with its mouse, keyboard and gamepad controls. The
 * identifier tests call AdIds directly, while the others run an AdScene and press keys between
 * frames. For the overlay, the selected widget matters as much as the ad being shown, since accept
 * acts on the selection while back does not need it.
 */
using System.Numerics;

namespace Quillora.Game.Tests.Ads;

public class AdNetworkTests
{
    /// <summary>
    /// An accepted identifier has the prefix, 16 digits, a separator and 10 digits. A tilde makes
    /// it an app and a slash a unit, so none is both. The refused rows each break one part: 15
    /// digits, 9 digits, a letter among the digits, another prefix, another separator. Empty and
    /// null give false and must not throw.
    /// </summary>
    [Theory]
    [InlineData("qad-pub-0000000000000000~0000000000", true, false)]
    [InlineData("qad-pub-7305119248663021~4180527396", true, false)]
    [InlineData("qad-pub-7305119248663021/4180527396", false, true)]
    [InlineData("qad-pub-730511924866302~4180527396", false, false)]
    [InlineData("qad-pub-7305119248663021~418052739", false, false)]
    [InlineData("qad-pub-73051192486630x1/4180527396", false, false)]
    [InlineData("xad-pub-7305119248663021/4180527396", false, false)]
    [InlineData("qad-pub-7305119248663021-4180527396", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void Identifiers_are_checked_for_their_form(string? id, bool app, bool unit)
    {
        Assert.Equal(app, AdIds.IsAppId(id));
        Assert.Equal(unit, AdIds.IsUnitId(id));
    }

    [Fact]
    public void The_test_set_is_well_formed_and_marked_as_test()
    {
        Assert.True(AdIds.IsAppId(AdIds.TestApp));
        foreach (var unit in new[] { AdIds.TestBanner, AdIds.TestInterstitial, AdIds.TestRewardedVideo })
        {
            Assert.True(AdIds.IsUnitId(unit));
            Assert.True(AdIds.IsTestPublisher(unit));
        }
        // This manager is never spawned: just the identifiers it is constructed with are read, so
        // a mistyped default fails here.
        var m = new ADManager();
        Assert.True(AdIds.IsAppId(m.idRealApp));
        Assert.False(AdIds.IsTestPublisher(m.idRealApp));
        foreach (var unit in new[] { m.idBannerReal, m.idIntersticialReal, m.idRewardReal }) Assert.True(AdIds.IsUnitId(unit));
    }

    [Fact]
    public void A_unit_with_a_malformed_identifier_never_loads()
    {
        using var s = new AdScene().Ready();
        // An app identifier, with its tilde, is passed where a unit is needed. The scene's network
        // otherwise fills its loads, so the form alone causes the failure.
        var ad = s.net.CreateInterstitial("qad-pub-0000000000000000~0000000002");
        int failed = 0;
        // Subscribed before the load starts, so that a failure reported at once would be counted
        // as well.
        ad.LoadFailed += (_, _) => failed++;
        ad.Load(s.net.BuildRequest());
        s.Wait(AdScene.Load + 0.1f);
        Assert.False(ad.IsLoaded());
        Assert.Equal(1, failed);
    }

    [Fact]
    public void The_full_screen_ad_is_drawn_above_the_game_and_the_mouse_can_close_it()
    {
        using var s = new AdScene().Ready();
        s.manager.Display_Reward_Video();
        s.world.Step(2);
        // The fixture's scene adds no canvas of its own, so the first active one belongs to the
        // ad.
        var canvas = World.LiveObjects.Select(o => o.GetComponent<Canvas>()).First(c => c != null && c.sceneObject.activeInHierarchy)!;
        Assert.Equal(AdOverlay.SortOrder, canvas.sortOrder);
        // The last canvas in the list is the topmost, so the ad covers the game's screens.
        Assert.Same(canvas, UiLayout.Canvases[^1]);

        var close = World.LiveObjects.First(o => o.name == "Close" && o.activeInHierarchy);
        // The click lands where the pointer stands, so the centre is taken from the laid-out
        // button and not from fixed coordinates.
        var at = close.GetComponent<UiRect>()!.screenRect.center;
        s.world.input.state.pointer = at;
        s.world.input.state.pointerInside = true;
        s.world.Settle();
        s.world.Press(KeyCode.Mouse0);
        Assert.Null(s.net.showing);
        Assert.False(canvas.sceneObject.activeInHierarchy);
        // The video was closed within its first frames, far short of 5 seconds, so no reward is
        // due.
        Assert.Equal(0, Game_Manager.instance.money);
    }

    /// <summary>
    /// The game's button is selected before the ad opens. The Enter that closes the ad must not
    /// reach that button as well, which would make clicks 1, and the selection must come back to it
    /// afterwards.
    /// </summary>
    [Fact]
    public void The_key_that_closes_an_ad_does_not_click_the_games_widget_and_the_cursor_returns_to_it()
    {
        int clicks = 0;
        SceneObject play = null!;
        using var s = new AdScene(extra: () =>
        {
            play = new SceneObject("Play");
            play.Add(new UiRect());
            play.Add(new Button()).onClick.AddListener(() => clicks++);
            World.Spawn(play);
        });
        s.Ready();
        EventSystem.SetSelected(play);
        s.manager.Display_Reward_Video();
        s.world.Step();
        s.world.Settle();
        // Over to the skip, and Enter on it.
        s.world.Press(KeyCode.RightArrow);
        s.world.Press(KeyCode.Return);
        Assert.Equal(0, clicks);
        Assert.Null(s.net.showing);
        Assert.Same(play, EventSystem.selected);
    }

    /// <summary>
    /// Accept must not throw the reward away by accident, so the selection starts on the button
    /// that keeps watching. The press after 1 second changes nothing, and 5 more seconds bring the
    /// video past its reward.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.JoystickButton0)]
    public void Accept_on_a_rewarded_video_keeps_watching_and_the_reward_comes_at_the_end(KeyCode accept)
    {
        using var s = new AdScene().Ready();
        s.manager.Display_Reward_Video();
        s.world.Step();
        Assert.Equal("KeepWatching", EventSystem.selected?.name);
        s.Wait(1f);
        s.world.Press(accept);
        Assert.NotNull(s.net.showing);
        Assert.Equal(0, Game_Manager.instance.money);
        s.Wait(s.net.rewardSeconds);
        // Paid: the keep button goes and the cursor is on the close, which the same key now presses.
        Assert.Equal("Close", EventSystem.selected?.name);
        s.world.Press(accept);
        Assert.Null(s.net.showing);
        Assert.Equal(s.manager.rewardGold, Game_Manager.instance.money);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton1)]
    public void Back_closes_an_interstitial_only_once_its_close_is_offered_and_the_screen_below_stays(KeyCode back)
    {
        using var s = new AdScene().Ready();
        string scene = Scenes.activeName;
        // The ad is made and shown through the network itself, so the manager's count of calls
        // plays no part.
        var ad = s.net.CreateInterstitial(AdIds.TestInterstitial);
        ad.Load(s.net.BuildRequest());
        s.Wait(AdScene.Load + 0.1f);
        ad.Show();
        s.world.Step();
        Assert.NotNull(s.net.showing);
        s.Wait(1f);
        s.world.Press(back);
        Assert.NotNull(s.net.showing);
        // With the second already waited, about 4 seconds have passed, beyond the 3 second delay,
        // and the same key now closes the ad.
        s.Wait(s.net.interstitialCloseDelay);
        s.world.Press(back);
        Assert.Null(s.net.showing);
        // Sixty more frames let a scene change begun by the same press come to light; the active
        // scene must still be the one noted at the start.
        s.world.Step(60);
        Assert.Equal(scene, Scenes.activeName);
    }
}
