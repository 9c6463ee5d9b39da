namespace Quillora.Game.Platform.Advertising;

// A stand-in ad network for the desktop: ads "load" after a short wait counted in real time, are
// drawn over the game by AdOverlay, and raise their events from the runner's frame on the main thread.

/// <summary>What kind of ad a simulated handle is.</summary>
public enum SimAdKind { Interstitial, RewardedVideo, Banner }

/// <summary>The in-process ad network used by the desktop build and the tests.</summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    /// <summary>Real seconds a load takes.</summary>
    public float loadSeconds = 1.5f;
    /// <summary>Every load fails (no fill), to exercise the game's unavailable-ad path.</summary>
    public bool failLoads;
    /// <summary>Real seconds before an interstitial offers its close control.</summary>
    public float interstitialCloseDelay = 3f;
    /// <summary>Real seconds a rewarded video must run to pay.</summary>
    public float rewardSeconds = 5f;
    /// <summary>Scaled time stands still while a full-screen ad covers the game, as on a device.</summary>
    public bool freezeGameWhileShown = true;

    public const string FailVariable = "QUILLORA_ADS";

    bool initialized;
    bool appIdValid;
    string appId = "";
    readonly List<SimAd> loading = new();
    SimRewardedVideo? shared;
    SceneObject? runnerObject;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public SimAd? showing { get; private set; }
    /// <summary>Real seconds the current full-screen ad has been on screen.</summary>
    public float showElapsed { get; private set; }
    /// <summary>The shown rewarded video ran to its end and paid.</summary>
    public bool rewardEarned { get; private set; }
    /// <summary>The banner on screen, or null.</summary>
    public SimBanner? shownBanner { get; private set; }
    public bool isInitialized => initialized;
    int closedFrame = -1, shownFrame = -1;
    internal bool shownThisFrame => showing != null && shownFrame == Clock.frameCount;
    public bool holdsInput => showing != null || closedFrame == Clock.frameCount;
    public bool isTestApp => AdIds.IsTestPublisher(appId);
    float resumeScale = 1f;

    public SimulatedAdNetwork()
    {
        // QUILLORA_ADS=fail starts the game with an ad network that never fills.
        failLoads = string.Equals(Environment.GetEnvironmentVariable(FailVariable), "fail", StringComparison.OrdinalIgnoreCase);
    }

    public void Initialize(string appId)
    {
        // A fresh start forgets whatever an earlier world left loading or on screen.
        loading.Clear();
        showing = null;
        shownBanner = null;
        rewardEarned = false;
        shared = null;
        this.appId = appId ?? "";
        initialized = true;
        appIdValid = AdIds.IsAppId(appId);
        if (!appIdValid) Log.Warn("ads: malformed application identifier '" + appId + "'; no ad will load");
        EnsureRunner();
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new SimInterstitial(this, unitId);

    public IBannerAd CreateBanner(string unitId, int width, int height, AdPosition position) =>
        new SimBanner(this, unitId, width, height, position);

    public IRewardedVideoAd rewardedVideo => shared ??= new SimRewardedVideo(this);

    public AdRequest BuildRequest() => new();

    /// <summary>Seconds left before the shown rewarded video pays (0 once earned).</summary>
    public float rewardRemaining => showing is SimRewardedVideo ? MathF.Max(0f, rewardSeconds - showElapsed) : 0f;

    /// <summary>The close control is offered: at once for a rewarded video, after a delay for an interstitial.</summary>
    public bool closeAvailable => showing != null && (showing.kind != SimAdKind.Interstitial || showElapsed >= interstitialCloseDelay);

    // ---- loading ----

    internal void BeginLoad(SimAd ad)
    {
        if (ad.loading || ad.loaded) return;
        ad.loading = true;
        ad.loadLeft = loadSeconds;
        loading.Add(ad);
        EnsureRunner();
    }

    bool CanFill(SimAd ad) => initialized && appIdValid && !failLoads && AdIds.IsUnitId(ad.unitId);

    // ---- showing ----

    internal bool BeginShow(SimAd ad)
    {
        if (!ad.loaded || showing != null) return false;
        ad.loaded = false;
        showing = ad;
        shownFrame = Clock.frameCount;
        showElapsed = 0f;
        rewardEarned = false;
        resumeScale = Clock.timeScale;
        EnsureRunner();
        ad.RaiseOpened();
        return true;
    }

    internal void ShowBanner(SimBanner banner) { if (banner.ready) shownBanner = banner; }

    internal void HideBanner(SimBanner banner) { if (shownBanner == banner) shownBanner = null; }

    /// <summary>The player asks to leave the shown ad; refused while the close control is not offered.</summary>
    public bool Close()
    {
        var ad = showing;
        if (ad == null || !closeAvailable) return false;
        showing = null;
        closedFrame = Clock.frameCount;
        if (freezeGameWhileShown) Clock.timeScale = resumeScale;
        ad.RaiseClosed();
        return true;
    }

    /// <summary>The player clicks the shown banner: the network "leaves the application".</summary>
    public void ClickBanner() => shownBanner?.RaiseLeftApplication();

    /// <summary>One frame of the network, with the real frame time.</summary>
    public void Tick(float realDt)
    {
        for (int i = loading.Count - 1; i >= 0; i--)
        {
            var ad = loading[i];
            ad.loadLeft -= realDt;
            if (ad.loadLeft > 0f) continue;
            loading.RemoveAt(i);
            ad.loading = false;
            if (CanFill(ad)) { ad.loaded = true; ad.RaiseLoaded(); }
            else ad.RaiseLoadFailed();
        }
        if (showing == null) return;
        showElapsed += realDt;
        if (showing is SimRewardedVideo video && !rewardEarned && showElapsed >= rewardSeconds)
        {
            rewardEarned = true;
            video.RaiseRewarded();
        }
    }

    /// <summary>Runs at the end of each frame: keeps the game's clock still under a full-screen ad.</summary>
    internal void EndOfFrame()
    {
        if (showing != null && freezeGameWhileShown) Clock.timeScale = 0f;
    }

    void EnsureRunner()
    {
        if (runnerObject != null && IsLive(runnerObject)) return;
        runnerObject = new SceneObject("Ad network");
        runnerObject.Add(new AdNetworkRunner { network = this });
        World.Spawn(runnerObject);
        World.SurviveLoads(runnerObject);
    }

    static bool IsLive(SceneObject o)
    {
        if (!Alive.Is(o)) return false;
        var all = World.LiveObjects;
        for (int i = 0; i < all.Count; i++) if (ReferenceEquals(all[i], o)) return true;
        return false;
    }
}

/// <summary>A simulated ad handle: its unit, its load state and the events every kind shares.</summary>
public abstract class SimAd
{
    protected readonly SimulatedAdNetwork network;
    public string unitId { get; internal set; }
    public readonly SimAdKind kind;
    internal bool loaded, loading;
    internal float loadLeft;

    protected SimAd(SimulatedAdNetwork network, string unitId, SimAdKind kind)
    {
        this.network = network;
        this.unitId = unitId ?? "";
        this.kind = kind;
    }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<EventArgs>? LoadFailed;
    public event EventHandler<EventArgs>? Opened;
    public event EventHandler<EventArgs>? Closed;

    public bool IsLoaded() => loaded;

    internal void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    internal void RaiseLoadFailed() => LoadFailed?.Invoke(this, EventArgs.Empty);
    internal void RaiseOpened() => Opened?.Invoke(this, EventArgs.Empty);
    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}

public sealed class SimInterstitial : SimAd, IInterstitialAd
{
    internal SimInterstitial(SimulatedAdNetwork network, string unitId) : base(network, unitId, SimAdKind.Interstitial) { }

    public void Load(AdRequest request) => network.BeginLoad(this);
    public void Show() => network.BeginShow(this);
}

public sealed class SimRewardedVideo : SimAd, IRewardedVideoAd
{
    internal SimRewardedVideo(SimulatedAdNetwork network) : base(network, "", SimAdKind.RewardedVideo) { }

    public event EventHandler<AdReward>? Rewarded;

    /// <summary>The shared object serves whichever unit asked last.</summary>
    public void Load(AdRequest request, string unitId)
    {
        this.unitId = unitId ?? "";
        network.BeginLoad(this);
    }

    public void Show() => network.BeginShow(this);

    internal void RaiseRewarded() => Rewarded?.Invoke(this, new AdReward("coins", 1));
}

public sealed class SimBanner : SimAd, IBannerAd
{
    public readonly int width, height;
    public readonly AdPosition position;

    internal SimBanner(SimulatedAdNetwork network, string unitId, int width, int height, AdPosition position)
        : base(network, unitId, SimAdKind.Banner)
    {
        this.width = width;
        this.height = height;
        this.position = position;
    }

    public event EventHandler<EventArgs>? LeftApplication;

    internal bool ready => loaded;

    public void Load(AdRequest request) => network.BeginLoad(this);
    public void Show() => network.ShowBanner(this);
    public void Hide() => network.HideBanner(this);

    internal void RaiseLeftApplication() => LeftApplication?.Invoke(this, EventArgs.Empty);
}
