using Croc.Platform.Storage;

namespace Croc.Game;

/// <summary>
/// Every settings key of the advertising and promotion code, in one place: the ones a player or tester sets
/// (the document's address, whether offers show, the local networks' behaviour), and the stored progress the
/// game keeps for itself (identifiers, promotions, opened flags), whose prefixes are those of <see cref="SettingsKeys"/>.
/// </summary>
public static class AdsKeys
{
    /// <summary>Address of the configuration document; empty (the default) reads the one shipped with the game.</summary>
    public const string DocumentUrl = "Ads.DocumentUrl";

    /// <summary>1 (default) shows banners and promotion pop-ups; 0 hides them. Rewarded offers always stay.</summary>
    public const string Offers = "Ads.Offers";

    /// <summary>Length of a local video in seconds (5 to 15); 0 or absent draws one in that range per video.</summary>
    public const string LocalVideoSeconds = "Ads.Local.VideoSeconds";

    /// <summary>Network identifier entry i, 0 to 14.</summary>
    public static string Id(int i) => SettingsKeys.Numbered(SettingsKeys.IdPrefix, i);

    public static string StoreLink(int i) => SettingsKeys.Numbered(SettingsKeys.StoreLinkPrefix, i);

    public static string ImgLink(int i) => SettingsKeys.Numbered(SettingsKeys.ImgLinkPrefix, i);

    public static string ImageName(int i) => SettingsKeys.Numbered(SettingsKeys.ImageNamePrefix, i);

    public static string ImageClick(int i) => SettingsKeys.Numbered(SettingsKeys.ImageClickPrefix, i);

    /// <summary>Share of a local network's loads that end with an ad, 0 to 1 (default 1).</summary>
    public static string LocalFillRate(string network) => "Ads.Local." + network + ".FillRate";

    /// <summary>Seconds a local network's load takes (default 1).</summary>
    public static string LocalLoadSeconds(string network) => "Ads.Local." + network + ".LoadSeconds";

    /// <summary>0 makes a local network never have an ad (default 1).</summary>
    public static string LocalReady(string network) => "Ads.Local." + network + ".Ready";

    /// <summary>1 makes a local network serve test ads only (default 0).</summary>
    public static string LocalTestMode(string network) => "Ads.Local." + network + ".TestMode";

    /// <summary>A number stored as a float or as a whole number.</summary>
    public static float Number(SettingsStore store, string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(key)) return defaultValue;
        float f = store.GetFloat(key, float.NaN);
        if (!float.IsNaN(f)) return f;
        return store.GetInt(key, (int)defaultValue);
    }

    public static bool OffersShown(SettingsStore store) => store?.GetInt(Offers, 1) != 0;
}
