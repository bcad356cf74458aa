/*
 * Builds the customisation canvas in code and ties it to a customizeScreen component, which does
 * the work when a button is pressed. Build adds that component before any widget, because handlers
 * bind to its methods and the labels, buttons and panels are stored in its fields as they are
 * made. The dressing room and the dialogs hang under one ScreenStack, and the dressing room is
 * pushed last, once the rest exists. N names the numbered buttons, Brighten colours the skin
 * buttons, and OpenOr stands between a press and a web address.
 */
using System.Globalization;
using System.Numerics;
using Croc.Content.Player;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content.FrontEnd;

/// <summary>
/// The customisation screen (<c>InApp</c>): skins at the left (stepped with the arrows or picked), hats under
/// them, the item's name and price, the coins and the coin video at the top right, and the ways into play
/// along the bottom; the crocodile turns on its platform in the middle.
/// </summary>
internal static class CustomizeScreenUi
{
    /// <summary>
    /// Returns the canvas still active; MainMenuScene.Build hides it after wiring. That caller also
    /// looks up a node by path, so the object names given here matter outside this class.
    /// </summary>
    public static GameObject Build(World w, UiBuilder ui, playerSetting display)
    {
        UiNode canvas = ui.Canvas("InApp", 0);
        customizeScreen cs = canvas.Object.AddComponent<customizeScreen>();
        cs.playerData[0] = display;
        // The animator is looked for on the topmost object of the player's hierarchy, not on the
        // player itself. A display without a Player leaves the field null.
        cs.platformAnimator = display.Player?.Transform.Root.GameObject.GetComponent<Platform.Animation.Animator>();
        cs.productPageAddress = w.Settings.GetString(MainMenuScene.ProductPageKey, "");
        cs.applicationId = MainMenuScene.ApplicationId;
        cs.moreGamesAddress = w.Settings.GetString(MainMenuScene.MoreGamesAddressKey, "");
        // Terms go in by Wardrobe order, so position i in skinTerms and hatTerms is the same item
        // as button i below, whose handler passes that index.
        foreach (Wardrobe.SkinEntry s in Wardrobe.Skins) cs.skinTerms.Add(s.Term);
        foreach (Wardrobe.HatEntry h in Wardrobe.Hats) cs.hatTerms.Add(h.Term);
        MenuLook.BottomShade(ui, canvas, 150f);
        UiNode stackNode = ui.ScreenStack("Screens", canvas);
        ScreenStack stack = stackNode.Get<ScreenStack>();
        cs.Stack = stack;

        // ---- the dressing room
        UiNode room = ui.Screen("Dressing", stackNode);
        cs.baseScreen = room;
        UiNode left = ui.DarkPanel("Wardrobe", room).TopLeft(24f, 24f).Size(452f, 560f);
        ui.Label("Title", left).Top(0f, 14f).Size(420f, 44f).Term("ui.dressup").FontSize(34f).Bold().Label.Color = MenuLook.Title;

        ui.Label("SkinsTitle", left).TopLeft(20f, 66f).Size(300f, 32f).Term("ui.skins").FontSize(24f).Align(TextAlign.Left);
        UiNode skinRow = ui.HorizontalLayout("Skins", left, spacing: 6f).TopLeft(16f, 104f).Size(420f, 52f);
        // Children keep their own widths. With two arrows of 44, gaps of 6 and skins of 42, six
        // skins take 88 + 252 + 42 = 382 of the 420; a seventh would need 430.
        skinRow.Get<HorizontalLayout>().StretchChildren = false;
        MenuLook.Button(ui, "Previous", skinRow, "ui.prev").Size(44f, 52f).OnClick(cs.Previous);
        for (int i = 0; i < Wardrobe.Skins.Count; i++)
        {
            // A for loop has one variable for all its rounds, so the lambda captures this copy;
            // capturing i would hand every button the final count.
            int n = i;
            Color swatch = Wardrobe.Skins[i].Tint;
            UiNode b = ui.Button("Skin" + N(i), skinRow).Size(42f, 52f).Colour(Brighten(swatch)).OnClick(() => cs.ChooseTexture(n));
            b.Tooltip(Wardrobe.Skins[i].Term);
            // The skin's pattern itself, framed by the button's colour.
            ui.Panel("Swatch", b).Centre().Size(34f, 44f).Sprite(Wardrobe.SkinSwatch(ui.World, i)).Image.RaycastTarget = false;
        }
        MenuLook.Button(ui, "Next", skinRow, "ui.next.arrow").Size(44f, 52f).OnClick(cs.Next);

        ui.Label("HatsTitle", left).TopLeft(20f, 176f).Size(300f, 32f).Term("ui.hats").FontSize(24f).Align(TextAlign.Left);
        // Three rows take 3 * 50 + 2 * 8 = 166 of the 176 height, so nine hats fit; a tenth would
        // start a row that needs 224.
        UiNode hatGrid = ui.Grid("Hats", left, new Vector2(128f, 50f), spacing: 8f).TopLeft(16f, 212f).Size(420f, 176f).Columns(3);
        for (int i = 0; i < Wardrobe.Hats.Count; i++)
        {
            int n = i;
            ui.Button("Hat" + N(i), hatGrid).Colour(i == 0 ? UiKit.ButtonColour * new Color(0.7f, 0.7f, 0.7f) : UiKit.ButtonColour)
                .Term(Wardrobe.Hats[i].Term).FontSize(19f).OnClick(() => cs.ChooseHat(n));
        }

        UiNode item = ui.Panel("Item", left).Bottom(0f, -18f).Size(420f, 130f).Colour(MenuLook.Shade);
        cs.itemName = ui.Label("Name", item).Top(0f, 10f).Size(400f, 40f).FontSize(28f).Bold().Label;
        ui.Label("PriceTitle", item).Left(20f, 22f).Size(120f, 40f).Term("ui.price").FontSize(22f).Align(TextAlign.Left);
        ui.Panel("Coin", item).Left(150f, 22f).Size(32f, 32f).Sprite(MenuArt.Coin(w)).Image.RaycastTarget = false;
        cs.Playerprice = ui.Label("Price", item).Left(190f, 22f).Size(200f, 40f).Text("0").FontSize(30f).Bold().Align(TextAlign.Left).Label;
        cs.Playerprice.Color = MenuLook.Title;

        cs.scoretxt = MenuLook.CoinBadge(ui, room, "Coins", -24f, 24f);
        UiNode video = MenuLook.Button(ui, "GetCoins", room, "ui.getcoins", UiKit.AccentColour, MenuArt.Play(w)).TopRight(-24f, 94f).Size(250f, 48f).OnClick(cs.getCoins);
        UiNode nameTag = ui.Panel("NameTag", room).TopRight(-24f, 152f).Size(250f, 50f).Colour(MenuLook.Shade);
        // MainMenuScene.Build finds this label by the path Screens/Dressing/NameTag/Name and hands
        // it to the main menu. Renaming a node on that path would make the lookup yield null
        // without an error.
        Label playerName = ui.Label("Name", nameTag).Stretch(6f).FontSize(26f).Bold().Label;
        playerName.Text = w.Settings.GetString(SettingsKeys.PlayerName, "");
        UiNode sound = MenuLook.Button(ui, "Sound", room, "ui.sound.on", icon: MenuArt.SoundOn(w)).TopRight(-286f, 24f).Size(170f, 60f).OnClick(cs.triggerAudio);
        cs.volumeBtn = sound.Button;
        cs.volumeCaption = sound.Label;
        cs.volImg = new List<Sprite?> { MenuArt.SoundOff(w), MenuArt.SoundOn(w) };

        // The ways on, along the bottom: play (or buy, at the same place), the shop, the other modes, home.
        UiNode bar = ui.HorizontalLayout("Bar", room, spacing: 12f).Bottom(0f, -24f).Size(1230f, 64f);
        // Fixed widths again: the seven children add up to 1140 and their six gaps to 72, so 1212
        // of the 1230 is used and a button has only 18 to grow into.
        bar.Get<HorizontalLayout>().StretchChildren = false;
        MenuLook.Button(ui, "Home", bar, "ui.home").Size(150f, 60f).OnClick(cs.GotoHome);
        MenuLook.Button(ui, "Quit", bar, "ui.quit").Size(130f, 60f).OnClick(cs.ExitWindow);
        UiNode rate = MenuLook.Button(ui, "Rate", bar, "ui.rate").Size(130f, 60f);
        rate.OnClick(() => OpenOr(cs, rate.Button, cs.productPageAddress, cs.RateNow));
        UiNode more = MenuLook.Button(ui, "MoreGames", bar, "ui.moregames").Size(160f, 60f);
        more.OnClick(() => OpenOr(cs, more.Button, cs.moreGamesAddress, cs.moregames));
        MenuLook.Button(ui, "Shop", bar, "ui.shop", icon: MenuArt.Coin(w)).Size(150f, 60f).OnClick(cs.close);
        MenuLook.Button(ui, "Modes", bar, "ui.modes").Size(190f, 60f).OnClick(cs.ChooseGame);
        // Play and Buy both stretch over this one group, so the bar lays out a single child and
        // nothing shifts when one takes the other's place.
        UiNode slot = ui.Group("PlaySlot", bar).Size(230f, 60f);
        UiNode play = MenuLook.Button(ui, "Play", slot, "ui.play", UiKit.AccentColour, MenuArt.Play(w)).Stretch().Default().OnClick(cs.play);
        cs.playbtn = play;
        UiNode buy = MenuLook.Button(ui, "Buy", slot, "ui.buy", UiKit.AccentColour, MenuArt.Coin(w)).Stretch().OnClick(cs.openBuyPnl);
        cs.buyy = buy;

        // ---- ways to play
        UiNode modes = ui.Screen("ChooseGame", stackNode);
        cs.ChooseGamePnl = modes;
        UiNode modeBox = MenuLook.Dialog(ui, modes, "ui.modes.title", 940f, 470f);
        UiNode grid = ui.Grid("Choices", modeBox, new Vector2(420f, 150f), spacing: 20f).Centre(0f, 20f).Size(880f, 330f).Columns(2);
        MenuLook.CardButton(ui, "Campaign", grid, "ui.campaign.levels", "ui.campaign.levels.line", UiKit.AccentColour * new Color(0.8f, 0.8f, 0.8f)).OnClick(() => cs.chooseWorld(0));
        MenuLook.CardButton(ui, "Stunts", grid, "ui.stunts", "ui.stunts.line").OnClick(() => cs.chooseWorld(1));
        MenuLook.CardButton(ui, "FreeMode", grid, "ui.freemode", "ui.freemode.play").OnClick(() => cs.GoToFreeMode(true));
        MenuLook.CardButton(ui, "Levels", grid, "ui.levels.all", "ui.levels.all.line").OnClick(cs.GoToLevelSelection);
        MenuLook.Button(ui, "Back", modeBox, "ui.back").TopRight(-14f, 14f).Size(130f, 44f).Cancel().OnClick(() => stack.Back());

        // ---- the coin shop
        UiNode buyPnl = ui.Screen("BuyPanel", stackNode);
        cs.BuyPnl = buyPnl;
        UiNode buyBox = MenuLook.Dialog(ui, buyPnl, "ui.buy.title", 580f, 260f);
        ui.Label("Text", buyBox).Top(0f, 80f).Size(520f, 60f).Term("ui.buy.text").FontSize(22f);
        // Two similar names to keep apart: openBuyPnl is bound to the Buy button in the bar,
        // openbuyy to the consent in this dialog.
        MenuLook.Button(ui, "Yes", buyBox, "ui.buy.yes", UiKit.AccentColour, MenuArt.Coin(w)).Bottom(-140f, -28f).Size(240f, 60f).OnClick(cs.openbuyy);
        MenuLook.Button(ui, "Later", buyBox, "ui.buy.later").Bottom(140f, -28f).Size(240f, 60f).OnClick(cs.BuyLater);

        UiNode videoPnl = ui.Screen("WatchVideo", stackNode);
        cs.watchVideoPanel = videoPnl;
        UiNode videoBox = MenuLook.Dialog(ui, videoPnl, "ui.coins.title", 600f, 280f);
        ui.Label("Text", videoBox).Top(0f, 80f).Size(540f, 70f).Term("ui.coins.text").FontSize(22f);
        UiNode watch = MenuLook.Button(ui, "Watch", videoBox, "ui.watch", UiKit.AccentColour, MenuArt.Play(w)).Bottom(-145f, -28f).Size(240f, 60f).OnClick(cs.watchVideo);
        MenuLook.VideoButton(ui, watch);
        // This is the GetCoins button of the dressing room, not the Watch button of this dialog.
        cs.videoBtn = video.Button;
        MenuLook.Button(ui, "No", videoBox, "ui.notnow").Bottom(145f, -28f).Size(240f, 60f).OnClick(cs.NowatchVideo);

        UiNode exit = ui.Screen("Exit", stackNode);
        cs.ExitPnl = exit;
        UiNode exitBox = MenuLook.Dialog(ui, exit, "ui.exit.title", 560f, 240f);
        MenuLook.Button(ui, "Yes", exitBox, "ui.exit.yes", UiKit.AccentColour).Bottom(135f, -30f).Size(220f, 60f).OnClick(cs.Exityes);
        MenuLook.Button(ui, "No", exitBox, "ui.exit.no").Bottom(-135f, -30f).Size(220f, 60f).OnClick(cs.ExitNo);

        UiNode lang = ui.Screen("Language", stackNode);
        cs.languagePnl = lang;
        UiNode langBox = MenuLook.Dialog(ui, lang, "ui.language.title", 560f, 240f);
        // The argument is a fixed English word, not a localisation term, so it stays the same
        // whatever language the button is shown in.
        MenuLook.Button(ui, "English", langBox, "ui.language.english", UiKit.AccentColour).Bottom(-135f, -36f).Size(220f, 60f).OnClick(() => cs.ChooseLanguage("English"));
        MenuLook.Button(ui, "French", langBox, "ui.language.french").Bottom(135f, -36f).Size(220f, 60f).OnClick(() => cs.ChooseLanguage("French"));

        stack.Push(room);
        return canvas;
    }

    /// <summary>
    /// Invariant digits keep the object names, and so the paths to them, the same under any system
    /// culture.
    /// </summary>
    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Multiplies each channel by 2.2 and caps it at 1: 0.3 becomes 0.66, while 0.5 would be 1.1
    /// and becomes 1. Channels above about 0.45 all end at 1, so bright tints lose some of their
    /// hue, and 0 stays 0.
    /// </summary>
    private static Color Brighten(Color c) => new(MathF.Min(1f, c.R * 2.2f), MathF.Min(1f, c.G * 2.2f), MathF.Min(1f, c.B * 2.2f));

    /// <summary>
    /// Runs open only when the address passes as a web address; otherwise the button itself shows a
    /// message. The address is tested here but not handed on, so the callback must use the same
    /// one.
    /// </summary>
    private static void OpenOr(Component owner, Button button, string address, Action open)
    {
        if (Platform.Services.HttpService.IsWebAddress(address, out _)) open();
        else ButtonMessage.Say(owner, button, "ui.address.none");
    }
}
