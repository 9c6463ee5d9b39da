/*
 * Drives the advertising manager in a booted scene over a simulated network, and checks when
 * interstitials appear, what a rewarded video gives and how the exit ad ends the game. The tests
 * build an AdScene, let frames pass until the first loads are over, call the manager, then read
 * the ad being shown and the game state. Waits are counted in frames and set just short of or past
 * a limit: 3 seconds for an interstitial's close, 5 for a reward.
 */
namespace Quillora.Game.Tests.Ads;

public class ADManagerTests
{
    /// <summary>
    /// Waits the whole close delay from now, however long the ad has been up, because a press
    /// before the close is offered is ignored. The assert stops a test here if the ad stays open.
    /// </summary>
    static void CloseShownAd(AdScene s)
    {
        s.Wait(s.net.interstitialCloseDelay + 0.1f);
        s.world.Press(KeyCode.Return);
        Assert.Null(s.net.showing);
    }

    [Fact]
    public void The_first_interstitial_comes_on_the_third_call_and_then_every_third_or_fourth()
    {
        using var s = new AdScene().Ready();
        s.manager.Display_InterstititalAD();
        s.manager.Display_InterstititalAD();
        Assert.Null(s.net.showing);
        s.manager.Display_InterstititalAD();
        Assert.Equal(SimAdKind.Interstitial, s.net.showing?.kind);
        Assert.Equal(0, s.manager.actualIndex);

        var gaps = new HashSet<int>();
        for (int round = 0; round < 12; round++)
        {
            // Read while the ad is still up: the number of calls for the next round is already set
            // when an ad is shown.
            int due = s.manager.remainingInterstitial;
            Assert.InRange(due, 3, 4);
            CloseShownAd(s);
            // Closing starts a new load, so calls made before it ends would raise the count
            // without showing anything and spoil the measured gap.
            s.Wait(AdScene.Load + 0.1f);
            int calls = 0;
            // The limit of 10 turns an ad that never comes into a failed assert instead of an
            // endless loop.
            while (s.net.showing == null && calls < 10) { s.manager.Display_InterstititalAD(); calls++; }
            Assert.Equal(due, calls);
            gaps.Add(calls);
        }
        Assert.Equal(new HashSet<int> { 3, 4 }, gaps);
    }

    /// <summary>
    /// Calls go on counting while nothing is loaded. The fifth call shows the ad although the count
    /// is already past three, so the manager must accept a count beyond its target and not just an
    /// exact match.
    /// </summary>
    [Fact]
    public void A_count_reached_before_the_load_completes_shows_on_the_first_call_after_it()
    {
        using var s = new AdScene(net => net.loadSeconds = 2f);
        s.world.Step();
        for (int i = 0; i < 4; i++) s.manager.Display_InterstititalAD();
        Assert.Null(s.net.showing);
        Assert.Equal(4, s.manager.actualIndex);

        s.Wait(2.1f);
        s.manager.Display_InterstititalAD();
        Assert.NotNull(s.net.showing);
        Assert.Equal(0, s.manager.actualIndex);
    }

    [Fact]
    public void An_interstitial_offers_its_close_control_only_after_a_few_seconds_and_holds_the_game_still()
    {
        using var s = new AdScene().Ready();
        for (int i = 0; i < 3; i++) s.manager.Display_InterstititalAD();
        // The ad's own delay runs on while the game's clock stands at zero: 1 second here and 2.1
        // below pass the 3 second mark.
        s.Wait(1f);
        Assert.Equal(0f, Clock.timeScale);
        Assert.Equal(0f, Clock.dt);
        s.world.Press(KeyCode.Return);
        s.world.Press(KeyCode.JoystickButton0);
        Assert.NotNull(s.net.showing);

        s.Wait(2.1f);
        s.world.Press(KeyCode.JoystickButton0);
        Assert.Null(s.net.showing);
        Assert.Equal(1f, Clock.timeScale);
        // Closing an ordinary interstitial must not end the game, unlike closing the exit one.
        Assert.False(s.world.host.quitDone);
    }

    [Fact]
    public void A_rewarded_video_watched_outside_a_run_pays_the_reward_gold_once_and_saves_it()
    {
        using var s = new AdScene().Ready();
        var state = Game_Manager.instance;
        state.money = 10;
        s.manager.Display_Reward_Video();
        Assert.Equal(SimAdKind.RewardedVideo, s.net.showing?.kind);
        // At 4.9 of 5 seconds nothing is paid. The next 0.2 cross the mark and add 75 to the 10,
        // while the video is still on screen.
        s.Wait(4.9f);
        Assert.Equal(10, state.money);

        s.Wait(0.2f);
        Assert.Equal(85, state.money);
        // In the store at once, not only at the next pause or quit.
        Assert.Equal(85, Prefs.GetInt("money"));

        s.Wait(3f);
        s.world.Press(KeyCode.Space);
        Assert.Null(s.net.showing);
        Assert.Equal(85, state.money);
    }

    /// <summary>
    /// The purse has room for 10 and the reward is 75. A plain int addition would wrap to a
    /// negative sum, so the total has to stop at int.MaxValue, in the store too.
    /// </summary>
    [Fact]
    public void A_reward_to_a_nearly_full_purse_fills_it_and_never_wraps()
    {
        using var s = new AdScene().Ready();
        var state = Game_Manager.instance;
        state.money = int.MaxValue - 10;
        s.manager.Display_Reward_Video();
        s.Wait(5.2f);
        Assert.Equal(int.MaxValue, state.money);
        Assert.Equal(int.MaxValue, Prefs.GetInt("money"));
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing_and_the_next_full_one_pays_once()
    {
        using var s = new AdScene().Ready();
        var state = Game_Manager.instance;
        s.manager.Display_Reward_Video();
        s.Wait(2f);
        // Escape skips it: Enter is on the button that keeps watching.
        s.world.Press(KeyCode.Escape);
        Assert.Null(s.net.showing);
        // Long enough to pass the 5 second mark of the closed video, which must not pay
        // afterwards, and to load its replacement.
        s.Wait(5f);
        Assert.Equal(0, state.money);

        // The close asked for a new one.
        Assert.True(s.net.rewardedVideo.IsLoaded());
        s.manager.Display_Reward_Video();
        s.Wait(5.2f);
        s.world.Press(KeyCode.Return);
        // Frames after the close give a second payment the chance to show: the sum must stay at
        // one reward, 75.
        s.Wait(1f);
        Assert.Equal(75, state.money);
    }

    [Fact]
    public void A_rewarded_video_during_a_run_continues_it_instead_of_paying()
    {
        // Assigned inside the scene builder, so it may be read only once the scene has been built.
        Kelvane.KelGameController run = null!;
        using var s = new AdScene(extra: () =>
        {
            // The real controller, kept inactive so it needs none of its scene: it only books the continue.
            var obj = new SceneObject("GameController");
            obj.SetActive(false);
            run = obj.Add(new Kelvane.KelGameController { totalDistance = 700f, finalGold = 12 });
            World.Spawn(obj);
        });
        s.Ready();
        // A current run is what turns the reward into a continue: the 40 stays as it is instead of
        // becoming 115, and the run's distance and gold go into the saved fields.
        Kelvane.KelGameController.instance = run;
        var state = Game_Manager.instance;
        state.money = 40;

        s.manager.Display_Reward_Video();
        s.Wait(5.2f);
        Assert.Equal(40, state.money);
        Assert.True(state.continueFromPos);
        Assert.Equal(700f, state.saveDistance);
        Assert.Equal(12, state.saveCoins);
    }

    public static TheoryData<string> Unfilled => new() { "no fill", "malformed production identifier" };

    [Theory]
    [MemberData(nameof(Unfilled))]
    public void Ads_that_never_load_show_and_pay_nothing(string why)
    {
        using var s = why == "no fill"
            ? new AdScene(net => net.failLoads = true)
            : new AdScene(setup: m => { m.tipo = TIPO_ANUNCIO.ID_REAL; m.idRealApp = "qad-pub-7305119248663021/4180527396"; });
        s.Ready();
        for (int i = 0; i < 5; i++) s.manager.Display_InterstititalAD();
        s.manager.Display_Reward_Video();
        s.Wait(6f);
        Assert.Null(s.net.showing);
        // The count goes back to zero when an ad is shown, so with none shown all five calls
        // remain in it.
        Assert.Equal(5, s.manager.actualIndex);
        Assert.Equal(0, Game_Manager.instance.money);
    }

    /// <summary>
    /// The exit ad comes on the first request, without the count of calls, and the game keeps
    /// running until the ad is closed.
    /// </summary>
    [Fact]
    public void The_exit_interstitial_quits_the_game_when_it_is_closed()
    {
        using var s = new AdScene().Ready();
        s.manager.Dislpay_OnClose();
        s.Wait(1f);
        Assert.NotNull(s.net.showing);
        Assert.False(s.world.host.quitDone);
        CloseShownAd(s);
        Assert.True(s.world.host.quitDone);
    }

    /// <summary>
    /// With no ad to wait for, one frame is enough to quit, and the money must be in the store by
    /// then.
    /// </summary>
    [Fact]
    public void The_exit_action_with_no_interstitial_ready_quits_at_once_and_saves()
    {
        using var s = new AdScene(net => net.failLoads = true).Ready();
        Game_Manager.instance.money = 42;
        s.manager.Dislpay_OnClose();
        s.world.Step();
        Assert.True(s.world.host.quitDone);
        Assert.Equal(42, Prefs.GetInt("money"));
    }

    [Fact]
    public void A_manager_brought_by_a_later_scene_removes_itself_and_the_first_keeps_its_state()
    {
        using var s = new AdScene().Ready();
        var first = s.manager;
        s.manager.Display_InterstititalAD();
        s.world.Boot("Shop", () =>
        {
            var ads = new SceneObject("Ads");
            ads.Add(new ADManager());
            World.Spawn(ads);
        });
        // Frames for the second manager to start and remove itself before the live objects are
        // counted.
        s.world.Step(2);
        Assert.Same(first, ADManager.instance);
        Assert.Equal(1, ADManager.instance.actualIndex);
        Assert.Single(World.LiveObjects, o => o.GetComponent<ADManager>() != null);

        // The surviving count of 1 plus these two calls makes three. A manager starting afresh
        // would be at two and show nothing.
        ADManager.instance.Display_InterstititalAD();
        ADManager.instance.Display_InterstititalAD();
        Assert.NotNull(s.net.showing);
    }
}
