using Croc.Platform;
using Croc.Platform.Services;

namespace Croc.Game;

/// <summary>
/// The ad sequencer: lives for the whole run, keeps the five scene rows that say which networks to ask in which
/// order, keeps the networks' identifiers and starts each network whose identifier is known, shows rewarded
/// videos by asking the networks of a row in order until one shows, and tells every interested component,
/// through one completion event, that a video was watched to the end. It also shows and removes banners.
/// <para>
/// The rewarded-video contract: a component that offers a reward adds its handler to
/// <see cref="onRewardedVideoAdCompletedEvent"/> while enabled, calls <see cref="ShowRewardedAds"/>(3) on the
/// live <see cref="instance"/> when the player asks, and grants its reward when the event fires. The event
/// says nothing of who asked: every subscriber grants on every completion. A video that is skipped, fails or
/// cannot be shown fires nothing.
/// </para>
/// </summary>
public class AdsSequence : Component
{
    /// <summary>Number of scene rows: 0 main menu, 1 quest success, 2 quest failure, 3 rewarded videos, 4 loading screen.</summary>
    public const int Rows = 5;

    /// <summary>Entries of the identifier list.</summary>
    public const int IdCount = 15;

    /// <summary>The zone network C shows rewarded videos in.</summary>
    public const string RewardedZone = "rewardedVideo";

    public static AdsSequence? instance;

    /// <summary>Set by the document reader at launch: true when the device reported a network.</summary>
    public static bool Internet_Available;

    private static Action? s_completed;
    private static int s_completions;

    private ReportContributor? _report;

    /// <summary>Fires once per video watched to the end; every handler added at that moment grants its reward.</summary>
    public static event Action onRewardedVideoAdCompletedEvent
    {
        add
        {
            Action? old, next;
            do
            {
                old = s_completed;
                next = (Action?)Delegate.Combine(old, value);
            }
            while (Interlocked.CompareExchange(ref s_completed, next, old) != old);
        }
        remove
        {
            Action? old, next;
            do
            {
                old = s_completed;
                next = (Action?)Delegate.Remove(old, value);
            }
            while (Interlocked.CompareExchange(ref s_completed, next, old) != old);
        }
    }

    /// <summary>Videos watched to the end in this run.</summary>
    public static int Completions => s_completions;

    /// <summary>Test mode: the adapters use the networks' test identifiers.</summary>
    public bool Test_Ads;

    public List<AdScene> scenesArray = new();

    public AdNetworkIDs AdIdList = new();

    /// <summary>Answer of the last rewarded show attempt.</summary>
    public bool runRewarded;

    public NetworkABanner? networkABanner;
    public NetworkAInterstitial? networkAInterstitial;
    public NetworkCInit? networkC;
    public NetworkBInit? networkB;
    public NetworkEInit? networkE;
    public NetworkARewarded? networkARewarded;
    public NetworkFInit? networkF;
    public NetworkGInit? networkG;

    /// <summary>The networks' client libraries; when none is given, the ones on this object (the local networks).</summary>
    public IAdNetworkClients? networks;

    /// <summary>Rewarded videos asked for since the sequencer was created (for reports).</summary>
    public int rewardedRequests;

    public int bannerRemovals;

    /// <summary>The networks started, in order, with the identifier each was started with.</summary>
    public readonly List<(string Network, string Id)> networksStarted = new();

    /// <summary>The live sequencer of <paramref name="world"/>, or null.</summary>
    public static AdsSequence? Live(World world) => instance.LiveIn(world);

    /// <summary>Test mode of the live sequencer (the adapters' switch to test identifiers).</summary>
    public static bool TestMode => instance is { IsDestroyed: false, Test_Ads: true };

    /// <summary>Drops every handler of the completion event and the count of completions (application start and tests only).</summary>
    internal static void ClearRewardedVideoHandlers()
    {
        Interlocked.Exchange(ref s_completed, null);
        s_completions = 0;
    }

    protected override void OnCreate()
    {
        if (instance.LiveIn(World) is { } live && live != this) World.Destroy(GameObject);
        else
        {
            instance = this;
            World.KeepAlive(GameObject);
        }
        scenesArray.Clear();
        for (int i = 0; i < Rows; i++) scenesArray.Add(new AdScene());
    }

    /// <summary>Before the first frame the adapters are made (or earlier, at the first request that needs them).</summary>
    protected override void OnStart() => Adapters();

    /// <summary>Makes the adapters once, over <see cref="networks"/> or the clients on this object.</summary>
    private void Adapters()
    {
        if (networkARewarded != null) return;
        networks ??= GetComponent<IAdNetworkClients>();
        Log log = World.Log;
        networkABanner = new NetworkABanner(Client("A"), log);
        networkAInterstitial = new NetworkAInterstitial(Client("A"), log);
        networkC = new NetworkCInit(Client("C"), log);
        networkB = new NetworkBInit(Client("B"), log, Name);
        networkE = new NetworkEInit(Client("E"), log, Name);
        networkARewarded = new NetworkARewarded(Client("A"), log);
        networkF = new NetworkFInit();
        networkG = new NetworkGInit();
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(instance, this)) return;
        _report ??= w => AdsReport.Write(w, this);
        World.Reports.Set(AdsReport.Name, _report);
    }

    protected override void OnDisable()
    {
        if (_report != null) World.Reports.Remove(AdsReport.Name, _report);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private IAdNetworkClient? Client(string network) => networks?.Get(network);

    // ---- The table, from the document (Reader) or the fallbacks ----

    public void InspectorInterstitialAdsInit(IReadOnlyList<string> names, int row)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (!ValidRow(row)) return;
        scenesArray[row].interstialScene.interstitialAndVideoDetails = Match<MyInterstitialAdsMediation>(names, 5);
    }

    public void InspectorRewardAdsInit(IReadOnlyList<string> names, int row)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (!ValidRow(row)) return;
        scenesArray[row].rewardedScene.RewardedVideoDetails = Match<MyRewardedVideoAdsMediation>(names, 2);
    }

    public void InspectorNativeAdsInit(IReadOnlyList<string> names, int row)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (!ValidRow(row)) return;
        scenesArray[row].nativeAdScene.NativeDetails = Match<MyNativeAdsMediation>(names, 1);
    }

    /// <summary>One entry per name, each the member of that exact name among values 0 to <paramref name="last"/>, else 0.</summary>
    private static List<T> Match<T>(IReadOnlyList<string> names, int last) where T : struct, Enum
    {
        var list = new List<T>(names.Count);
        foreach (string name in names)
        {
            int value = 0;
            for (int v = 0; v <= last; v++)
            {
                if (string.Equals(Enum.GetName(typeof(T), v), name, StringComparison.Ordinal))
                {
                    value = v;
                    break;
                }
            }
            list.Add((T)Enum.ToObject(typeof(T), value));
        }
        return list;
    }

    private bool ValidRow(int row) => row >= 0 && row < Rows && row < scenesArray.Count;

    /// <summary>Takes the 15 identifier entries, stores them as "ID_0" to "ID_14" and starts the networks.</summary>
    public void AdsIdsInit(IReadOnlyList<string?> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        string E(int i) => i < entries.Count ? entries[i] ?? "" : "";
        AdNetworkIDs ids = AdIdList;
        ids.AdmobInterstitialAdUnitID = E(0);
        ids.AdmobRewardedVideoAdUnitID = E(1);
        ids.AdmobBannerAdUnitID = E(2);
        ids.AdmobNativeAdUnitID = E(3);
        ids.ApplovinID = E(4);
        ids.VextaadsAppID = E(5);
        ids.StartappApplicationId = E(6);
        ids.FacebookInterstitialUnitId = E(7);
        ids.ChartboostAppID = E(11);
        ids.ChartboostAppSignature = E(12);
        ids.VungleID = E(13);
        ids.VunglePlacementId = E(14);
        for (int i = 0; i < IdCount; i++) World.Settings.SetString(AdsKeys.Id(i), E(i));
        StartNetworks(withNetworkG: true);
    }

    private void StartNetworks(bool withNetworkG)
    {
        Adapters();
        AdNetworkIDs ids = AdIdList;
        if (ids.AdmobInterstitialAdUnitID.Length > 0)
        {
            networkAInterstitial?.RequestInterstitial(ids.AdmobInterstitialAdUnitID);
            networksStarted.Add(("A interstitial", ids.AdmobInterstitialAdUnitID));
        }
        if (ids.AdmobRewardedVideoAdUnitID.Length > 0)
        {
            networkARewarded?.initialize(ids.AdmobRewardedVideoAdUnitID);
            networksStarted.Add(("A rewarded", ids.AdmobRewardedVideoAdUnitID));
        }
        if (ids.VextaadsAppID.Length > 0)
        {
            networkC?.initialize(ids.VextaadsAppID);
            networksStarted.Add(("C", ids.VextaadsAppID));
        }
        if (ids.ApplovinID.Length > 0)
        {
            networkB?.initialize(ids.ApplovinID);
            networksStarted.Add(("B", ids.ApplovinID));
        }
        if (withNetworkG && ids.VungleID.Length > 0)
        {
            networkG?.init(ids.VungleID, ids.VunglePlacementId);
            networksStarted.Add(("G", ids.VungleID));
        }
        if (ids.FacebookInterstitialUnitId.Length > 0)
        {
            networkE?.Init_Fb(ids.FacebookInterstitialUnitId);
            networksStarted.Add(("E", ids.FacebookInterstitialUnitId));
        }
    }

    /// <summary>Fallback: each row's interstitial list gets four networks drawn from values 0 to 4.</summary>
    public void InspectorInterstitialAdsInit_Withoutnet()
    {
        for (int row = 0; row < Rows && row < scenesArray.Count; row++)
        {
            var list = new List<MyInterstitialAdsMediation>(4);
            for (int k = 0; k < 4; k++)
            {
                int v = World.Random.Range(0, 5);
                World.Log.Info(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
                list.Add((MyInterstitialAdsMediation)v);
            }
            scenesArray[row].interstialScene.interstitialAndVideoDetails = list;
        }
    }

    /// <summary>Fallback: rewarded videos from network C, then A, then E.</summary>
    public void InspectorRewardAdsInit_Withoutnet() =>
        scenesArray[3].rewardedScene.RewardedVideoDetails =
        [
            MyRewardedVideoAdsMediation.VEXTAADSREWARDEDVIDEO,
            MyRewardedVideoAdsMediation.ADMOBREWARDEDVIDEO,
            MyRewardedVideoAdsMediation.FACEBOOKREWARDED,
        ];

    public void InspectorNativeAdsInit_Withoutnet() =>
        scenesArray[3].nativeAdScene.NativeDetails = [MyNativeAdsMediation.FacebookNative, MyNativeAdsMediation.AdmobNative];

    /// <summary>Fallback: the identifiers stored by an earlier launch, then the networks (network G left out).</summary>
    public void AdsIdsInit_withoutNet()
    {
        var s = World.Settings;
        AdNetworkIDs ids = AdIdList;
        ids.AdmobInterstitialAdUnitID = s.GetString(AdsKeys.Id(0));
        ids.AdmobRewardedVideoAdUnitID = s.GetString(AdsKeys.Id(1));
        ids.AdmobBannerAdUnitID = s.GetString(AdsKeys.Id(2));
        ids.AdmobNativeAdUnitID = s.GetString(AdsKeys.Id(3));
        ids.ApplovinID = s.GetString(AdsKeys.Id(4));
        ids.VextaadsAppID = s.GetString(AdsKeys.Id(5));
        ids.StartappApplicationId = s.GetString(AdsKeys.Id(6));
        ids.FacebookInterstitialUnitId = s.GetString(AdsKeys.Id(7));
        ids.ChartboostAppID = s.GetString(AdsKeys.Id(11));
        ids.ChartboostAppSignature = s.GetString(AdsKeys.Id(12));
        ids.VungleID = s.GetString(AdsKeys.Id(13));
        ids.VunglePlacementId = s.GetString(AdsKeys.Id(14));
        StartNetworks(withNetworkG: false);
    }

    // ---- Requests from the game ----

    /// <summary>Asks the networks of the row's rewarded list, in order, until one shows a video.</summary>
    public void ShowRewardedAds(int row)
    {
        Adapters();
        rewardedRequests++;
        if (!ValidRow(row)) return;
        List<MyRewardedVideoAdsMediation>? list = scenesArray[row].rewardedScene?.RewardedVideoDetails;
        if (list == null) return;
        foreach (MyRewardedVideoAdsMediation entry in list)
        {
            runRewarded = false;
            if (entry == MyRewardedVideoAdsMediation.ADMOBREWARDEDVIDEO) runRewarded = networkARewarded?.ShowIfLoaded() ?? false;
            else if (entry == MyRewardedVideoAdsMediation.VEXTAADSREWARDEDVIDEO) runRewarded = networkC?.ShowRewardedAd(RewardedZone) ?? false;
            if (runRewarded) return;
        }
    }

    /// <summary>Always false: the game asks and lets the networks answer.</summary>
    public static bool IsRewardedVideoAvailable(int row) => false;

    /// <summary>Retries the rewarded loads whose status is "Failed".</summary>
    public void LoadRewarded()
    {
        Adapters();
        if (adAvailable.NetworkCStatus == adAvailable.Failed) networkC?.Loadreward();
        if (adAvailable.NetworkAStatus == adAvailable.Failed) networkARewarded?.Loadreward();
    }

    /// <summary>
    /// Kind 0: network A's fixed-size banner; kind 1: its full-width banner at the top; anything else nothing.
    /// The unit is read from "ID_2" at each call. With offers turned off in the settings nothing shows.
    /// </summary>
    public void ShowBannerAds(int kind)
    {
        Adapters();
        if (!AdsKeys.OffersShown(World.Settings)) return;
        string unit = World.Settings.GetString(AdsKeys.Id(2));
        if (kind == 0) networkABanner?.RequestBanner(unit);
        else if (kind == 1) networkABanner?.RequestBannerLoding(unit);
    }

    public void DestroyBannerAds()
    {
        Adapters();
        bannerRemovals++;
        networkABanner?.DestroyBanner();
    }

    /// <summary>Hides the promotion pop-up, whatever goes wrong there, then removes the banners.</summary>
    public void NativeDestroy()
    {
        try
        {
            Promo_Image? promo = Promo_Image.ins.LiveIn(World);
            promo?.destroyPopUp();
        }
        catch (InvalidOperationException e)
        {
            World.Log.Warning("Promotion pop-up could not be hidden: " + e.Message);
        }
        Live(World)?.DestroyBannerAds();
    }

    /// <summary>A network reports a video watched to the end: every handler added at this moment is called.</summary>
    public static void onRewardedVideoAdCompleted()
    {
        s_completions++;
        s_completed?.Invoke();
    }
}
