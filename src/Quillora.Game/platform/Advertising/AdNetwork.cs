namespace Quillora.Game.Platform.Advertising;

// The advertising network as the game sees it. Only these types reach the game code; the desktop
// build serves them from SimulatedAdNetwork, and a real network could stand behind them instead.
// Every event is raised on the main thread, between or inside frames, never from another thread.

/// <summary>The process-wide advertising network.</summary>
public interface IAdNetwork
{
    /// <summary>Starts the network for one application; a malformed identifier leaves every load failing.</summary>
    void Initialize(string appId);
    IInterstitialAd CreateInterstitial(string unitId);
    /// <summary>A banner of a size in units, anchored at a screen position.</summary>
    IBannerAd CreateBanner(string unitId, int width, int height, AdPosition position);
    /// <summary>The one shared rewarded-video object of the network.</summary>
    IRewardedVideoAd rewardedVideo { get; }
    /// <summary>A request with no keywords, test devices or extras.</summary>
    AdRequest BuildRequest();
    /// <summary>A full-screen ad holds the keys: it is on screen, or was closed in this frame.</summary>
    bool holdsInput { get; }
}

public enum AdPosition { Top, Bottom }

/// <summary>What an ad load asks for. The game only ever sends empty ones.</summary>
public sealed class AdRequest
{
    public readonly List<string> keywords = new();
    public readonly List<string> testDevices = new();
    public readonly Dictionary<string, string> extras = new();
}

/// <summary>The reward record passed with a watched rewarded video.</summary>
public sealed class AdReward : EventArgs
{
    public readonly string type;
    public readonly double amount;

    public AdReward(string type, double amount)
    {
        this.type = type;
        this.amount = amount;
    }
}

public interface IInterstitialAd
{
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    event EventHandler<EventArgs>? Loaded;
    event EventHandler<EventArgs>? LoadFailed;
    event EventHandler<EventArgs>? Opened;
    event EventHandler<EventArgs>? Closed;
}

public interface IRewardedVideoAd
{
    void Load(AdRequest request, string unitId);
    bool IsLoaded();
    void Show();
    event EventHandler<EventArgs>? Loaded;
    event EventHandler<EventArgs>? LoadFailed;
    event EventHandler<AdReward>? Rewarded;
    event EventHandler<EventArgs>? Closed;
}

public interface IBannerAd
{
    void Load(AdRequest request);
    void Show();
    void Hide();
    event EventHandler<EventArgs>? Loaded;
    event EventHandler<EventArgs>? LoadFailed;
    event EventHandler<EventArgs>? Opened;
    event EventHandler<EventArgs>? Closed;
    event EventHandler<EventArgs>? LeftApplication;
}

/// <summary>The network the game talks to, one of the engine's services. Replace it before the advertising manager first starts.</summary>
public static class AdNetwork
{
    public static IAdNetwork current
    {
        get => Engine.current.services.Get<IAdNetwork>(static () => new SimulatedAdNetwork());
        set => Engine.current.services.Set(value);
    }
}

/// <summary>
/// The form of the network's identifiers: a fixed prefix and a 16-digit publisher number, then
/// "~" and a 10-digit application number, or "/" and a 10-digit unit number.
/// </summary>
public static class AdIds
{
    public const string Prefix = "qad-pub-";

    // The network's published test identifiers: they always serve, and their ads say so.
    public const string TestApp = "qad-pub-0000000000000000~0000000000";
    public const string TestBanner = "qad-pub-0000000000000000/0000000001";
    public const string TestInterstitial = "qad-pub-0000000000000000/0000000002";
    public const string TestRewardedVideo = "qad-pub-0000000000000000/0000000003";
    const int PublisherDigits = 16;
    const int NumberDigits = 10;

    public static bool IsAppId(string? id) => HasForm(id, '~');
    public static bool IsUnitId(string? id) => HasForm(id, '/');

    /// <summary>The publisher number of a well-formed identifier, or null.</summary>
    public static string? Publisher(string? id) =>
        IsAppId(id) || IsUnitId(id) ? id!.Substring(Prefix.Length, PublisherDigits) : null;

    /// <summary>An all-zero publisher marks the network's test identifiers.</summary>
    public static bool IsTestPublisher(string? id)
    {
        var p = Publisher(id);
        if (p == null) return false;
        for (int i = 0; i < p.Length; i++) if (p[i] != '0') return false;
        return true;
    }

    static bool HasForm(string? id, char separator)
    {
        if (id == null || id.Length != Prefix.Length + PublisherDigits + 1 + NumberDigits) return false;
        if (!id.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        int at = Prefix.Length;
        if (!Digits(id, at, PublisherDigits)) return false;
        at += PublisherDigits;
        if (id[at] != separator) return false;
        return Digits(id, at + 1, NumberDigits);
    }

    static bool Digits(string s, int from, int count)
    {
        for (int i = from; i < from + count; i++) if (s[i] < '0' || s[i] > '9') return false;
        return true;
    }
}
