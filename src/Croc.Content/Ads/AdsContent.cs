using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>
/// The advertising object the game starts with and keeps across scene loads: the local ad networks with
/// their showcase, the sequencer, the configuration reader, the promotion controller with its pop-up, and the
/// retry timer. Also the pieces the scenes carry: banner holders and rewarded buttons that say when no
/// video is ready.
/// </summary>
public static class AdsContent
{
    public const string ObjectName = "Ads";

    /// <summary>Creates the advertising object, unless a live sequencer exists; it outlives every scene load.</summary>
    public static AdsSequence Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (AdsSequence.instance.LiveIn(world) is { } live) return live;
        GameObject ads = world.Create(ObjectName);
        // The showcase first: the local networks take it as their presenter when they are created.
        ads.AddComponent<AdShowcase>().stage = new ShowcaseStage(ads);
        ads.AddComponent<LocalAdNetworks>();
        AdsSequence sequence = ads.AddComponent<AdsSequence>();
        ads.AddComponent<Reader>();
        Promo_Image promo = ads.AddComponent<Promo_Image>();
        promo.promoImage = BuildPopUp(world, ads);
        ads.AddComponent<LoadRewarded>();
        return sequence;
    }

    /// <summary>
    /// The promotion pop-up: the picture over the whole panel (touching it opens the game's store page), a
    /// line saying so, and a close button.
    /// </summary>
    private static Image BuildPopUp(World w, GameObject ads)
    {
        UiBuilder ui = UiKit.For(w);
        GameObject canvas = ui.Canvas("PromoCanvas", 800);
        canvas.Transform.SetParent(ads.Transform, keepWorldPose: false);
        UiNode popUp = ui.Panel("PromoPopUp", canvas).Centre(0f, -10f).Size(560f, 340f).Colour(Color.White);
        Image picture = popUp.Image;
        Button open = popUp.Object.AddComponent<Button>();
        Promo_Image? promo = ads.GetComponent<Promo_Image>();
        open.AddClickHandler(() => promo?.playLink(""));
        ui.Panel("Caption", popUp).Bottom(0f, 0f).Pivot(0.5f, 1f).Size(560f, 34f).Colour(new Color(0f, 0f, 0f, 0.6f))
            .Object.GetComponent<Image>()!.RaycastTarget = false;
        ui.Label("Text", popUp).Bottom(0f, -2f).Pivot(0.5f, 1f).Size(540f, 30f).Term("ads.promo.open").FontSize(18f);
        UiNode close = ui.Button("Close", popUp).TopRight(-8f, 8f).Pivot(1f, 0f).Size(110f, 44f).Colour(UiKit.SlotColour).Term("ads.promo.close");
        close.Object.AddComponent<DestroyNativeBanner>();
        popUp.Object.SetActive(false);
        return picture;
    }

    /// <summary>A banner holder: a banner of <paramref name="kind"/> (0 fixed-size, 1 across the top) and a promotion while the panel shows.</summary>
    public static void BannerHolder(GameObject panel, int kind)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.AddComponent<ShowNativeBanner>().BanerArgue = kind;
    }

    /// <summary>
    /// Makes a rewarded button usable only while a network has a video ready, with a line under it saying so
    /// when none is.
    /// </summary>
    public static void RewardedButton(UiBuilder ui, GameObject button)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(button);
        UiNode reason = ui.Label("NoVideo", button).Bottom(0f, 4f).Pivot(0.5f, 0f).Size(300f, 26f).Term("ads.novideo").FontSize(16f);
        reason.Object.SetActive(false);
        button.AddComponent<adAvailable>().reason = reason.Object;
    }
}
