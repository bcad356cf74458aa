namespace Croc.Game;

/// <summary>Where an ad row stands; carried by a row, never set or read.</summary>
public enum AdsPlacement
{
    None = -1,
    MainMenu = 0,
    SelectionScene = 1,
    FinalScene = 2,
    OnSuccess = 3,
    OnFailure = 4,
    Gameplay = 5,
    LoadingScene1 = 6,
    onReward = 7,
}

/// <summary>Rewarded-video networks: C (0), A (1), E (2). The names are the words of the configuration document.</summary>
public enum MyRewardedVideoAdsMediation
{
    EMPTY = -1,
    VEXTAADSREWARDEDVIDEO = 0,
    ADMOBREWARDEDVIDEO = 1,
    FACEBOOKREWARDED = 2,
}

/// <summary>Interstitial networks: E (0), C (1), A (2), B (3), F (4), G (5).</summary>
public enum MyInterstitialAdsMediation
{
    EMPTY = -1,
    FACEBOOKINTERSTITIAL = 0,
    VEXTAADS = 1,
    ADMOBINTERSTITIAL = 2,
    APPLOVININTERSTITIAL = 3,
    CHARTBOOST = 4,
    VUNGLEINTERSTITIAL = 5,
}

/// <summary>Native-ad networks: E (0), A (1).</summary>
public enum MyNativeAdsMediation
{
    EMPTY = -1,
    FacebookNative = 0,
    AdmobNative = 1,
}

/// <summary>Banner networks: A (0), E (1), B (2).</summary>
public enum MyBannerAdsMediation
{
    EMPTY = -1,
    AdmobBanner = 0,
    FacebookBanner = 1,
    ApplovinBanner = 2,
}

public sealed class InterstitialAds
{
    public List<MyInterstitialAdsMediation>? interstitialAndVideoDetails;
}

public sealed class RewardedAds
{
    public List<MyRewardedVideoAdsMediation>? RewardedVideoDetails;
}

public sealed class BannerAds
{
    public List<MyBannerAdsMediation>? bannerDetail;
}

public sealed class NativeAds
{
    public List<MyNativeAdsMediation>? NativeDetails;
}

/// <summary>One row of the sequencer's table: which networks to use, in which order, per kind. Lists stay absent until filled.</summary>
public sealed class AdScene
{
    public AdsPlacement placeholderName = AdsPlacement.None;
    public InterstitialAds interstialScene = new();
    public RewardedAds rewardedScene = new();

    /// <summary>Never created.</summary>
    public BannerAds? bannerScene;

    public NativeAds nativeAdScene = new();
}

/// <summary>The account identifiers of the ad networks in use.</summary>
public sealed class AdNetworkIDs
{
    public string ChartboostAppID = "";
    public string ChartboostAppSignature = "";
    public string AdmobBannerAdUnitID = "";
    public string AdmobInterstitialAdUnitID = "";
    public string AdmobRewardedVideoAdUnitID = "";
    public string AdmobNativeAdUnitID = "";
    public string VextaadsAppID = "";
    public string ApplovinID = "";
    public string FacebookBannerId = "";
    public string FacebookInterstitialUnitId = "";
    public string FacebookRewardedUnitId = "";
    public string FacebookNativeId = "";
    public string StartappApplicationId = "";
    public string KidozPubId = "";
    public string KidozSecToken = "";
    public string VungleID = "";
    public string VunglePlacementId = "";
}
