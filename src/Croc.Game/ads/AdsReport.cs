/*
 * Turns the live state of the ad sequencer into one JSON object. AdsSequence wraps Write in a
 * delegate, registers it under Name when enabled and removes it under the same Name when disabled.
 * Write emits a single complete object, so the caller must have the writer where a value may
 * begin. The data comes from the sequencer, its static members, the stored settings and whatever
 * reader, promotion and showcase components are found.
 */
using System.Text.Json;
using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// The sequencer's part of the state report, "ads": reachability, the document's fate, the rows, the 15
/// stored identifiers, the networks started, the two status texts, the promotions and the completions.
/// </summary>
public static class AdsReport
{
    public const string Name = "ads";

    public static void Write(Utf8JsonWriter w, AdsSequence ads)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(ads);
        World world = ads.World;
        w.WriteStartObject();
        w.WriteBoolean("internetAvailable", AdsSequence.Internet_Available);
        // A reader on the sequencer's own object wins over any other in the world; with no reader,
        // or one whose document is null, the text is "none".
        Reader? reader = ads.GetComponent<Reader>() ?? world.FindObjectOfType<Reader>();
        w.WriteString("document", reader?.document ?? "none");

        w.WriteStartArray("rows");
        foreach (AdScene row in ads.scenesArray)
        {
            w.WriteStartObject();
            Numbers(w, "interstitial", row.interstialScene?.interstitialAndVideoDetails);
            Numbers(w, "rewarded", row.rewardedScene?.RewardedVideoDetails);
            Numbers(w, "native", row.nativeAdScene?.NativeDetails);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("ids");
        // Read from the settings rather than AdIdList, so entries 8 to 10, which AdIdList never
        // receives, appear as well.
        for (int i = 0; i < AdsSequence.IdCount; i++) w.WriteStringValue(world.Settings.GetString(AdsKeys.Id(i)));
        w.WriteEndArray();

        w.WriteStartArray("networksStarted");
        // An entry proves only that an identifier was known: StartNetworks adds it even when the
        // adapter has no client and returns at once.
        foreach ((string network, string id) in ads.networksStarted)
        {
            w.WriteStartObject();
            w.WriteString("network", network);
            w.WriteString("id", id);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartObject("status");
        w.WriteString("networkC", adAvailable.NetworkCStatus);
        w.WriteString("networkA", adAvailable.NetworkAStatus);
        w.WriteEndObject();

        Promo_Image? promo = Promo_Image.ins.LiveIn(world);
        w.WriteStartObject("promotions");
        Texts(w, "storeLinks", promo?.store_Ids);
        Texts(w, "imgLinks", promo?.img_Links);
        w.WriteStartArray("saved");
        // Without a live promotion the count is 0, which leaves both "saved" and "opened" as empty
        // arrays.
        int count = promo?.img_Links.Count ?? 0;
        for (int i = 0; i < count; i++) w.WriteStringValue(world.Settings.GetString(AdsKeys.ImageName(i)));
        w.WriteEndArray();
        w.WriteStartArray("opened");
        // Writes positions, not flags: stored flags 1, 0, 1 give [0, 2].
        for (int i = 0; i < count; i++)
            if (world.Settings.GetInt(AdsKeys.ImageClick(i), 0) == 1) w.WriteNumberValue(i);
        w.WriteEndArray();
        w.WriteBoolean("popUpShown", promo?.promoImage is { } img && img.GameObject.ActiveInHierarchy);
        w.WriteEndObject();

        w.WriteNumber("completions", AdsSequence.Completions);
        AdShowcase? show = ads.GetComponent<AdShowcase>();
        // The whole "showcase" property is left out when the component is absent, so consumers
        // must not expect it.
        if (show != null)
        {
            w.WriteStartObject("showcase");
            w.WriteBoolean("playing", show.Playing);
            w.WriteNumber("shown", show.videosShown);
            w.WriteNumber("watched", show.videosWatched);
            w.WriteNumber("skipped", show.videosSkipped);
            w.WriteNumber("banners", show.BannersShown);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void Numbers<T>(Utf8JsonWriter w, string name, List<T>? list) where T : struct, Enum
    {
        // Null marks a list not yet filled, as distinct from an empty one; the fallback rewarded
        // list comes out as [0,1,2].
        if (list == null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartArray(name);
        foreach (T v in list) w.WriteNumberValue(Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
        w.WriteEndArray();
    }

    private static void Texts(Utf8JsonWriter w, string name, List<string>? list)
    {
        w.WriteStartArray(name);
        // Unlike Numbers, a null list becomes an empty array here.
        if (list != null)
            foreach (string s in list) w.WriteStringValue(s);
        w.WriteEndArray();
    }
}
