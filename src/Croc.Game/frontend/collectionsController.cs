using System.Globalization;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>A collection pack: its identifier (a settings key, 1 = unlocked), the videos it needs, its text and button.</summary>
public class PackInfo
{
    public string PackID = "";
    public int AdsToWatch;
    public Label? infoField;

    /// <summary>Asks for a video; its third child (index 2) is hidden once the pack is unlocked.</summary>
    public Button? Btn;

    /// <summary>A padlock shown while the pack is locked, hidden once it is unlocked (may be absent).</summary>
    public GameObject? lockedMark;
}

/// <summary>
/// Packs unlocked by watching rewarded videos. Each completed video received while the panel is enabled counts
/// for the pack last asked for (<see cref="ad"/>); a pack that reaches its count is unlocked, and the last pack
/// unlocks every pack.
/// </summary>
public class collectionsController : Component
{
    public List<PackInfo> Collection = new() { new PackInfo(), new PackInfo(), new PackInfo(), new PackInfo() };
    public int ad;

    private Action? _reward;

    protected override void OnStart()
    {
        for (int i = 0; i < Collection.Count; i++)
        {
            PackInfo pack = Collection[i];
            if (World.Settings.GetInt(pack.PackID, 0) != 0) ShowUnlocked(pack);
            else ShowCount(pack, World.Settings.GetInt(CountKey(i), 0));
        }
    }

    protected override void OnEnable()
    {
        _reward ??= rewardAfterAdd;
        AdsSequence.onRewardedVideoAdCompletedEvent += _reward;
    }

    protected override void OnDisable()
    {
        if (_reward != null) AdsSequence.onRewardedVideoAdCompletedEvent -= _reward;
    }

    public void watchAnAd(int x)
    {
        ad = x;
        AdsSequence? ads = AdsSequence.instance.LiveIn(World);
        if (ads == null)
        {
            ButtonMessage.Say(this, (uint)x < (uint)Collection.Count ? Collection[x].Btn : null, "ui.novideo");
            return;
        }
        ads.ShowRewardedAds(3);
    }

    public void rewardAfterAdd()
    {
        if ((uint)ad >= (uint)Collection.Count) return;
        string key = CountKey(ad);
        int n = World.Settings.GetInt(key, 0) + 1;
        World.Settings.SetInt(key, n);
        PackInfo pack = Collection[ad];
        if (n < pack.AdsToWatch)
        {
            ShowCount(pack, n);
            return;
        }
        if (ad == Collection.Count - 1)
        {
            for (int i = 0; i < Collection.Count; i++) Unlock(Collection[i]);
        }
        else
        {
            Unlock(pack);
        }
    }

    private void Unlock(PackInfo pack)
    {
        if (pack.PackID.Length > 0) World.Settings.SetInt(pack.PackID, 1);
        ShowUnlocked(pack);
    }

    private void ShowUnlocked(PackInfo pack)
    {
        if (pack.infoField != null) World.Localization.SetTerm(pack.infoField, "ui.unlocked");
        if (pack.lockedMark != null && !pack.lockedMark.IsDestroyed) pack.lockedMark.SetActive(false);
        if (pack.Btn == null) return;
        // A finished pack wants no more videos: the button's video-readiness switch stops too.
        if (pack.Btn.GetComponent<adAvailable>() is { } ready)
        {
            ready.Enabled = false;
            ready.reason?.SetActive(false);
        }
        pack.Btn.Interactable = false;
        if (pack.Btn.Transform.ChildCount > 2) pack.Btn.Transform.GetChild(2).GameObject.SetActive(false);
    }

    // "2 / 5": a term with places for the two counts, so a later "Unlocked" and a change of language keep it right.
    private void ShowCount(PackInfo pack, int n)
    {
        if (pack.infoField == null) return;
        World.Localization.SetTerm(pack.infoField, "ui.count", n.ToString(CultureInfo.InvariantCulture), pack.AdsToWatch.ToString(CultureInfo.InvariantCulture));
    }

    private static string CountKey(int i) => SettingsKeys.Numbered(SettingsKeys.PackPrefix, i);
}
