namespace Croc.Platform.Services;

/// <summary>How a full-screen ad of a zone-based network ended.</summary>
public enum AdShowResult
{
    /// <summary>Watched to the end.</summary>
    Finished = 0,
    Skipped = 1,
    Failed = 2,
}

/// <summary>Where a banner stands: at a given position, or across the top of the screen.</summary>
public enum BannerPosition
{
    Custom = 0,
    Top = 1,
}

/// <summary>
/// A banner's size in the network's units (canvas units of the reference resolution for the local network);
/// <see cref="FullWidth"/> is the screen-wide adaptive size.
/// </summary>
public readonly record struct BannerSize(int Width, int Height, bool FullWidth = false)
{
    public static BannerSize ScreenWide => new(0, 50, true);
}

/// <summary>What an ad request carries: whether it is directed at children, and extra key/value parameters.</summary>
public sealed class AdRequest
{
    public static AdRequest Plain { get; } = new();

    /// <summary>True or false when the request is tagged for child-directed treatment; none when untagged.</summary>
    public bool? ChildDirected { get; init; }

    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();
}

/// <summary>
/// A network's interstitial ad object. Callbacks arrive on the main thread, never from inside the call that
/// caused them (a load reports later).
/// </summary>
public interface IInterstitialAd
{
    string UnitId { get; }

    bool IsLoaded { get; }

    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opened;

    event Action? Closed;

    event Action? LeftApplication;

    event Action? Impression;

    event Action? Clicked;

    /// <summary>Ties the ad to a scene object by name (networks that send their events as messages).</summary>
    void RegisterWith(string objectName);

    void Load(AdRequest request);

    /// <summary>Shows the loaded ad; false when none is loaded.</summary>
    bool Show();

    void Destroy();
}

/// <summary>A network's shared rewarded-video object: loads a video for a unit and shows it.</summary>
public interface IRewardedVideo
{
    bool IsLoaded { get; }

    /// <summary>The unit the last load asked for.</summary>
    string UnitId { get; }

    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opening;

    /// <summary>The video was watched to the end.</summary>
    event Action? Rewarded;

    event Action? Closed;

    event Action? LeftApplication;

    void Load(AdRequest request, string unitId);

    /// <summary>Shows the loaded video; false when none is loaded.</summary>
    bool Show();
}

public interface IBannerAd
{
    string UnitId { get; }

    BannerSize Size { get; }

    BannerPosition Position { get; }

    /// <summary>Top-left corner for <see cref="BannerPosition.Custom"/>.</summary>
    int X { get; }

    int Y { get; }

    /// <summary>Loaded and not hidden or destroyed.</summary>
    bool Visible { get; }

    void Load(AdRequest request);

    void Hide();

    void Destroy();
}

/// <summary>
/// One ad network's client library as the game's adapters use it: start-up, interstitial and banner objects,
/// the shared rewarded-video object and zone-based rewarded shows.
/// </summary>
public interface IAdNetworkClient
{
    /// <summary>The network's letter, "A" to "H".</summary>
    string Network { get; }

    /// <summary>Starts the client with an application identifier or SDK key; in test mode it serves test ads only.</summary>
    void Start(string appId, bool testMode);

    bool Started { get; }

    /// <summary>The scene object, by name, that receives the network's event messages.</summary>
    void SetEventReceiver(string objectName);

    /// <summary>The network's own test identifier for ads of that kind ("interstitial", "rewarded", "banner", "placement").</summary>
    string TestUnit(string kind);

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedVideo RewardedVideo { get; }

    IBannerAd CreateBanner(string unitId, BannerSize size, BannerPosition position, int x = 0, int y = 0);

    /// <summary>Whether the zone has a video to show; an empty zone is the network's default zone.</summary>
    bool IsReady(string? zone);

    /// <summary>Shows the zone's video; the result comes later through <paramref name="onResult"/>.</summary>
    void Show(string zone, Action<AdShowResult> onResult);
}

/// <summary>The ad network clients of a world, by letter.</summary>
public interface IAdNetworkClients
{
    IAdNetworkClient? Get(string network);
}
