using Croc.Platform;
using Croc.Platform.Services;

namespace Croc.Game;

/// <summary>Requests as network A wants them.</summary>
public static class NetworkARequests
{
    /// <summary>Interstitials and rewarded videos: not directed at children, with the background colour extra.</summary>
    public static readonly AdRequest Standard = new()
    {
        ChildDirected = false,
        Extras = new Dictionary<string, string> { ["color_bg"] = "9B30FF" },
    };
}

/// <summary>Network A's interstitial: created for a unit, loaded at once and again after each close.</summary>
public sealed class NetworkAInterstitial(IAdNetworkClient? client, Log log)
{
    public IInterstitialAd? interstitial;

    public void RequestInterstitial(string unit)
    {
        if (client == null) return;
        IInterstitialAd ad = client.CreateInterstitial(AdsSequence.TestMode ? client.TestUnit("interstitial") : unit);
        interstitial = ad;
        ad.Loaded += () => log.Info("HandleAdLoaded event received");
        ad.FailedToLoad += message => log.Info("HandleFailedToReceiveAd event received with message: " + message);
        ad.Opened += () => log.Info("HandleAdOpened event received");
        ad.Closed += () =>
        {
            log.Info("HandleAdClosed event received");
            ad.Load(NetworkARequests.Standard);
        };
        ad.LeftApplication += () => log.Info("HandleAdLeftApplication event received");
        ad.Load(NetworkARequests.Standard);
    }
}

/// <summary>
/// Network A's rewarded video: keeps one video loading or loaded once started, reports its status to
/// <see cref="adAvailable"/> and the reward to the sequencer.
/// </summary>
public sealed class NetworkARewarded(IAdNetworkClient? client, Log log)
{
    /// <summary>The rewarded unit.</summary>
    public string adID = "";

    private bool _handlers;

    private IRewardedVideo? Video => client?.RewardedVideo;

    public void initialize(string id)
    {
        adID = id ?? "";
        IRewardedVideo? video = Video;
        if (video == null) return;
        video.Load(NetworkARequests.Standard, adID);
        // One set of handlers for the shared object, however often the identifiers arrive: a second set
        // would pay every completion twice.
        if (_handlers) return;
        _handlers = true;
        video.Loaded += () =>
        {
            log.Info("HandlerewardedLoaded event received");
            adAvailable.NetworkAStatus = adAvailable.Loaded;
        };
        video.FailedToLoad += message =>
        {
            log.Info("HandlerewardedFailedToLoad event received with message: " + message);
            adAvailable.NetworkAStatus = adAvailable.Failed;
        };
        video.Opening += () =>
        {
            log.Info("HandlerewardedOpened event received");
            video.Load(NetworkARequests.Standard, adID);
        };
        video.Rewarded += AdsSequence.onRewardedVideoAdCompleted;
        video.Closed += () => log.Info("HandlerewardedClosed event received");
        video.LeftApplication += () => log.Info("HandlerewardedLeftApplication event received");
    }

    /// <summary>Shows the loaded video and answers true; with none loaded asks for one and answers false.</summary>
    public bool ShowIfLoaded()
    {
        IRewardedVideo? video = Video;
        if (video == null) return false;
        if (video.IsLoaded) return video.Show();
        video.Load(NetworkARequests.Standard, adID);
        return false;
    }

    /// <summary>The retry: loads from the test unit in test mode, else from the unit when nothing is loaded.</summary>
    public void Loadreward()
    {
        IRewardedVideo? video = Video;
        if (video != null)
        {
            if (AdsSequence.TestMode) video.Load(NetworkARequests.Standard, client!.TestUnit("rewarded"));
            else if (!video.IsLoaded) video.Load(NetworkARequests.Standard, adID);
        }
        adAvailable.NetworkAStatus = adAvailable.Called;
    }
}

/// <summary>Network A's banners: a fixed-size one (kind 0) and a screen-wide one at the top (kind 1).</summary>
public sealed class NetworkABanner(IAdNetworkClient? client, Log log)
{
    public IBannerAd? bannerView;
    public IBannerAd? bannerViewloading;
    public BannerSize adSize;

    public void RequestBanner(string unit)
    {
        if (client == null) return;
        adSize = new BannerSize(300, 45);
        // A banner asked for again replaces the one shown: the old one would otherwise stay on screen for good.
        bannerView?.Destroy();
        bannerView = client.CreateBanner(AdsSequence.TestMode ? client.TestUnit("banner") : unit, adSize, BannerPosition.Custom, 30, 250);
        bannerView.Load(AdRequest.Plain);
    }

    public void RequestBannerLoding(string unit)
    {
        if (client == null) return;
        bannerViewloading?.Destroy();
        bannerViewloading = client.CreateBanner(unit, BannerSize.ScreenWide, BannerPosition.Top);
        bannerViewloading.Load(AdRequest.Plain);
    }

    /// <summary>Hides and destroys both banners that were ever made; the references stay.</summary>
    public void DestroyBanner()
    {
        log.Info("destroyed");
        if (bannerView != null)
        {
            bannerView.Hide();
            bannerView.Destroy();
        }
        if (bannerViewloading != null)
        {
            bannerViewloading.Hide();
            bannerViewloading.Destroy();
        }
    }
}

/// <summary>Network C: started with its app identifier, shows rewarded videos by zone.</summary>
public sealed class NetworkCInit(IAdNetworkClient? client, Log log)
{
    /// <summary>The zone of the last rewarded show; empty at first (the network's default zone).</summary>
    public string Zone = "";

    private Action<AdShowResult>? _result;

    public void initialize(string id)
    {
        if (client == null) return;
        bool test = AdsSequence.TestMode;
        if (test) log.Info("Network C starts in test mode.");
        client.Start(id, test);
    }

    public bool ShowRewardedAd(string zone)
    {
        Zone = zone ?? "";
        if (client == null) return false;
        _result ??= HandleShowResult;
        if (!client.IsReady(Zone)) return false;
        client.Show(Zone, _result);
        return true;
    }

    /// <summary>Only a video watched to the end pays; skipped or failed does nothing.</summary>
    public static void HandleShowResult(AdShowResult result)
    {
        if (result == AdShowResult.Finished) AdsSequence.onRewardedVideoAdCompleted();
    }

    public void Loadreward() =>
        adAvailable.NetworkCStatus = client != null && client.IsReady(Zone) ? adAvailable.Loaded : adAvailable.Failed;
}

/// <summary>Network B: started with its SDK key, its events sent to the sequencer's object, an interstitial pre-loaded.</summary>
public sealed class NetworkBInit(IAdNetworkClient? client, Log log, string receiver)
{
    public void initialize(string key)
    {
        if (client == null) return;
        client.Start(key, AdsSequence.TestMode);
        client.SetEventReceiver(receiver);
        IInterstitialAd ad = client.CreateInterstitial("");
        ad.FailedToLoad += message => log.Info("Network B interstitial failed to load: " + message);
        ad.Load(AdRequest.Plain);
    }
}

/// <summary>Network E: an interstitial for its placement, renewed after every impression.</summary>
public sealed class NetworkEInit(IAdNetworkClient? client, Log log, string receiver)
{
    public IInterstitialAd? interstitialAd;
    public bool isLoaded;
    public string Unit_id = "";

    public void Init_Fb(string id)
    {
        if (client == null) return;
        interstitialAd?.Destroy();
        Unit_id = AdsSequence.TestMode ? client.TestUnit("placement") : id ?? "";
        IInterstitialAd ad = client.CreateInterstitial(Unit_id);
        interstitialAd = ad;
        ad.RegisterWith(receiver);
        ad.Loaded += () => isLoaded = true;
        ad.FailedToLoad += message => log.Info("Network E interstitial error: " + message);
        ad.Impression += () =>
        {
            Init_Fb(Unit_id);
            log.Info("show");
        };
        ad.Load(AdRequest.Plain);
    }
}

/// <summary>Network F: identifiers stored only.</summary>
public sealed class NetworkFInit
{
    public void cbInit(string appId, string appSignature)
    {
    }
}

/// <summary>Network G: its start does nothing.</summary>
public sealed class NetworkGInit
{
    public string appID = "local-G-app";
    public string placementID = "";
    public string placementID1 = "local-G-placement-1";
    public string placementID2 = "local-G-placement-2";
    public bool adInited;

    public void init(string id, string placementId)
    {
    }
}
