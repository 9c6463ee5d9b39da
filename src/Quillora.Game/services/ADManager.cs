namespace Quillora.Game.Services;

/// <summary>Which identifiers the advertising manager hands the network.</summary>
public enum TIPO_ANUNCIO
{
    TEST_PRUEBA = 0,
    ID_REAL = 1,
}

/// <summary>
/// The game's one advertising manager: keeps an interstitial and a rewarded video loaded, shows
/// the interstitial every third or fourth level change, and pays for watched videos.
/// </summary>
public class ADManager : Behaviour
{
    public TIPO_ANUNCIO tipo = TIPO_ANUNCIO.TEST_PRUEBA;
    private string APP_ID = AdIds.TestApp;
    private string Banner = AdIds.TestBanner;
    private string Interstitial = AdIds.TestInterstitial;
    private string Reward_Video = AdIds.TestRewardedVideo;
    public string idRealApp = "qad-pub-7305119248663021~4180527396";
    public string idIntersticialReal = "qad-pub-7305119248663021/2857301946";
    public string idBannerReal = "qad-pub-7305119248663021/1093847562";
    public string idRewardReal = "qad-pub-7305119248663021/3649275810";
    private IBannerAd? bannerAD;
    private IInterstitialAd? interstitialAD;
    private IRewardedVideoAd? rewardAD;
    public static ADManager instance { get => slot.Value!; set => slot.Value = value; }
    static readonly PerEngine<ADManager?> slot = new();
    public int rewardGold = 75;
    public int remainingInterstitial = 3;
    public int actualIndex = 0;
    private bool onClose = false;

    IAdNetwork network = AdNetwork.current;

    protected override void OnCreate()
    {
        UseRealIdsIfChosen();
        Singleton();
    }

    void UseRealIdsIfChosen()
    {
        if (tipo != TIPO_ANUNCIO.ID_REAL) return;
        APP_ID = idRealApp;
        Banner = idBannerReal;
        Interstitial = idIntersticialReal;
        Reward_Video = idRewardReal;
    }

    private void Singleton()
    {
        if (!Alive.Is(instance)) instance = this;
        else World.Destroy(sceneObject);
        World.SurviveLoads(sceneObject);
    }

    protected override void OnStart()
    {
        // A copy brought by a later scene is on its way out; it must not reload the first one's ads.
        if (instance != this) return;
        UseRealIdsIfChosen();
        network = AdNetwork.current;
        network.Initialize(APP_ID);
        RequestInterstitial();
        RequestRewardVideo();
    }

    private void RequestInterstitial()
    {
        interstitialAD = network.CreateInterstitial(Interstitial);
        var request = network.BuildRequest();
        interstitialAD.Load(request);
    }

    private void RequestRewardVideo()
    {
        rewardAD = network.rewardedVideo;
        rewardAD.Load(network.BuildRequest(), Reward_Video);
    }

    /// <summary>Counts a level change and shows an interstitial on every third or fourth.</summary>
    public void Display_InterstititalAD()
    {
        actualIndex++;
        if (actualIndex < remainingInterstitial) return;
        var ad = interstitialAD;
        if (ad == null || !ad.IsLoaded()) return;
        ad.Closed += HandleOnAdClosed;
        actualIndex = 0;
        remainingInterstitial = Rng.Range(3, 5);
        ad.Show();
    }

    /// <summary>The exit action: an interstitial whose close quits, or straight out when none is ready.</summary>
    public void Dislpay_OnClose()
    {
        var ad = interstitialAD;
        if (ad == null || !ad.IsLoaded())
        {
            // Without an ad to close the player would have no way out of the game.
            Application.Quit();
            return;
        }
        ad.Closed += HandleOnAdClosed;
        onClose = true;
        ad.Show();
    }

    /// <summary>Shows a rewarded video when one is loaded; nothing otherwise.</summary>
    public void Display_Reward_Video()
    {
        var ad = rewardAD;
        if (ad == null || !ad.IsLoaded()) return;
        // Detaching first keeps each handler attached once.
        ad.Rewarded -= HandleRewardBasedVideoRewarded;
        ad.Rewarded += HandleRewardBasedVideoRewarded;
        ad.Closed -= HandleRewardBasedVideoClosed;
        ad.Closed += HandleRewardBasedVideoClosed;
        ad.Show();
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        if (onClose) Application.Quit();
        RequestInterstitial();
    }

    public void HandleRewardBasedVideoRewarded(object? sender, AdReward args)
    {
        var run = KelGameController.instance;
        if (run != null && Alive.Is(run))
        {
            run.RewardContinue();
        }
        else
        {
            var state = Game_Manager.instance;
            state.money = MathX.AddClamped(state.money, rewardGold);
            // Paid gold must not depend on a clean exit to reach the disk.
            state.Save();
        }
        if (rewardAD != null) rewardAD.Rewarded -= HandleRewardBasedVideoRewarded;
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        RequestRewardVideo();
    }

    // ---- banner: declared, never started by the game ----

    private void RequestBanner()
    {
        bannerAD = network.CreateBanner(Banner, 468, 60, AdPosition.Bottom);
        bannerAD.Load(network.BuildRequest());
    }

    public void HandleBannerADEvents(bool subscribe)
    {
        var ad = bannerAD;
        if (ad == null) return;
        if (subscribe)
        {
            ad.Loaded += HandleOnAdLoaded;
            ad.LoadFailed += HandleOnAdFailedToLoad;
            ad.Opened += HandleOnAdOpened;
            ad.Closed += HandleOnAdClosed;
            ad.LeftApplication += HandleOnAdLeavingApplication;
        }
        else
        {
            ad.Loaded -= HandleOnAdLoaded;
            ad.LoadFailed -= HandleOnAdFailedToLoad;
            ad.Opened -= HandleOnAdOpened;
            ad.Closed -= HandleOnAdClosed;
            ad.LeftApplication -= HandleOnAdLeavingApplication;
        }
    }

    public void Display_Banner() => bannerAD?.Show();

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Display_Banner();

    public void HandleOnAdFailedToLoad(object? sender, EventArgs args) => RequestBanner();

    public void HandleOnAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeavingApplication event received");
}
