using System.Xml.Linq;
using Croc.Platform;
using Croc.Platform.Services;

namespace Croc.Game;

/// <summary>
/// Reads the ad and promotion configuration once per launch: the document at <see cref="AdsKeys.DocumentUrl"/>
/// fetched by one GET, or, when that setting is empty, the document shipped with the game, taken as if it were
/// the answer. The network lists and identifiers go to the sequencer, the promotion lists to the promotion
/// controller. A failed request runs the sequencer's fallbacks; a document that is not well-formed XML (or
/// carries a document type declaration) sets nothing up.
/// </summary>
public class Reader : Component
{
    /// <summary>Largest document accepted, in bytes.</summary>
    public const int MaxDocumentBytes = 256 * 1024;

    /// <summary>Longest part of a document written to the log.</summary>
    public const int LoggedChars = 2000;

    public string url = "";

    /// <summary>Root element of the last document read.</summary>
    public static XElement? xmlObj;

    /// <summary>The 15 identifier entries, created empty right after the request is sent.</summary>
    public List<string> Adids = new();

    /// <summary>The shipped document, read when no address is set.</summary>
    public string bundledPath = Path.Combine(AppContext.BaseDirectory, "Data", "ads-config.xml");

    /// <summary>What became of this launch's document: "none", "bundled", "fetched", "failed" or "malformed".</summary>
    public string document = "none";

    private HttpRequest? _request;

    protected override void OnStart()
    {
        url = World.Settings.GetString(AdsKeys.DocumentUrl, "");
        if (url.Length == 0)
        {
            // The local networks need no network: the shipped document stands for the answer.
            AdsSequence.Internet_Available = true;
            NewIds();
            StartRoutine(ReadBundled());
            return;
        }
        if (World.App.Reachability != NetworkReachability.NotReachable)
        {
            _request = World.Http.GetBytes(url, MaxDocumentBytes, this);
            AdsSequence.Internet_Available = true;
            NewIds();
            StartRoutine(WaitForAnswer(_request));
        }
        else
        {
            Log.Info("Internet Not Available...");
            AdsSequence.Internet_Available = false;
            NewIds();
        }
    }

    private void NewIds()
    {
        Adids = new List<string>(AdsSequence.IdCount);
        for (int i = 0; i < AdsSequence.IdCount; i++) Adids.Add("");
    }

    private IEnumerator<Wait> ReadBundled()
    {
        yield return Wait.NextFrame;
        byte[] bytes;
        try
        {
            bytes = Croc.Platform.Storage.SafeFile.ReadAllBytes(bundledPath, MaxDocumentBytes, "the shipped ad configuration");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning(e.Message + " The fallbacks run.");
            Failed();
            yield break;
        }
        if (Answer(bytes)) document = "bundled";
    }

    private IEnumerator<Wait> WaitForAnswer(HttpRequest request)
    {
        yield return Wait.Until(() => request.IsDone);
        HttpResult result = request.Result!;
        if (!result.Ok || result.Bytes == null)
        {
            Log.Info("Error");
            Log.Info("Ad configuration request failed: " + result.Error);
            Failed();
            yield break;
        }
        if (Answer(result.Bytes)) document = "fetched";
    }

    private void Failed()
    {
        document = "failed";
        AdsSequence? ads = AdsSequence.Live(World);
        if (ads == null) return;
        ads.InspectorInterstitialAdsInit_Withoutnet();
        ads.InspectorRewardAdsInit_Withoutnet();
        ads.InspectorNativeAdsInit_Withoutnet();
        ads.AdsIdsInit_withoutNet();
    }

    /// <summary>Reads an answer; false (and nothing set up) when it is not a well-formed document.</summary>
    public bool Answer(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        XDocument doc;
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            doc = SafeXml.Load(ms, MaxDocumentBytes);
        }
        catch (InvalidDataException e)
        {
            document = "malformed";
            Log.Warning("Ad configuration refused: " + e.Message);
            return false;
        }
        string text = doc.ToString(SaveOptions.DisableFormatting).Trim();
        Log.Info(text.Length > LoggedChars ? text[..LoggedChars] + "..." : text);
        xmlObj = doc.Root;
        if (xmlObj == null) return true;
        foreach (XElement ids in xmlObj.Elements("IDs"))
        {
            ReadAds(ids);
            ReadPromotions(ids);
        }
        return true;
    }

    /// <summary>Group 1: rows and identifiers, stopping at the first missing attribute or without a sequencer.</summary>
    private void ReadAds(XElement e)
    {
        AdsSequence? ads = AdsSequence.Live(World);
        if (ads == null) return;
        if (List(e, "MainMenu") is not { } mainMenu) return;
        ads.InspectorInterstitialAdsInit(mainMenu, 0);
        if (List(e, "OnSuccess") is not { } onSuccess) return;
        ads.InspectorInterstitialAdsInit(onSuccess, 1);
        if (List(e, "OnFailure") is not { } onFailure) return;
        ads.InspectorInterstitialAdsInit(onFailure, 2);
        if (List(e, "LoadingScene1") is not { } loading) return;
        ads.InspectorInterstitialAdsInit(loading, 4);
        if (List(e, "onReward") is not { } onReward) return;
        ads.InspectorRewardAdsInit(onReward, 3);
        if (List(e, "onNative") is not { } onNative) return;
        ads.InspectorNativeAdsInit(onNative, 3);
        foreach ((string name, int entry) in IdAttributes)
        {
            if (e.Attribute(name) is not { } a) return;
            Adids[entry] = a.Value;
        }
        Log.Info(Adids[5]);
        ads.AdsIdsInit(Adids);
    }

    /// <summary>Identifier attributes and their entries, in reading order.</summary>
    public static readonly (string Name, int Entry)[] IdAttributes =
    [
        ("AdmobInterstitialAdUnitID", 0),
        ("AdmobRewardedVideoAdUnitID", 1),
        ("AdmobBannerAdUnitID", 2),
        ("AdmobNativeAdUnitID", 3),
        ("ApplovinID", 4),
        ("VextaadsAppID", 5),
        ("FacebookInterstitialUnitId", 7),
        ("FacebookRewardedUnitId", 8),
        ("FacebookNativeId", 9),
        ("FacebookBannerId", 10),
    ];

    /// <summary>Group 2: the promotion lists.</summary>
    private void ReadPromotions(XElement e)
    {
        if (List(e, "storeLink") is not { } store || List(e, "imgLinks") is not { } images) return;
        Promo_Image? promo = Promo_Image.ins.LiveIn(World);
        if (promo == null) return;
        promo.PromoLinks(store, images);
    }

    /// <summary>An attribute split at every comma, nothing trimmed; null when it is missing.</summary>
    public static string[]? List(XElement e, string name)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e.Attribute(name)?.Value.Split(',');
    }
}
