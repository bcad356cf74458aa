/*
 * Builds the main menu's world and wires its two interface roots together. Build sets up the
 * backdrop and the display crocodile, has CustomizeScreenUi make the customisation canvas and
 * BuildMainMenu the menu's own, then gives both roots to gameStartPoint and hides the first. In
 * BuildMainMenu a MainMenu component is added early, and the screens made after it store their
 * parts in its fields; the main panel is pushed on the ScreenStack last. Buttons call the
 * component's methods, push a page or go back, and the web addresses opened from here pass through
 * Open first.
 */
using System.Numerics;
using Croc.Content.Worlds;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content.FrontEnd;

/// <summary>
/// The main menu scene: the jungle by the river as its backdrop, the crocodile on its display platform, and
/// two screens under two roots that <see cref="gameStartPoint"/> switches: the main menu (<c>MainMenu</c>)
/// and the customisation screen (<c>InApp</c>). Every panel is a screen of its root's screen stack. Object
/// paths of the buttons are listed in the README.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    /// <summary>Settings keys of the addresses the menus open (only http and https addresses are opened).</summary>
    public const string RateAddressKey = "Address.Rate", MoreGamesAddressKey = "Address.MoreGames", ProductPageKey = "Address.ProductPage";

    /// <summary>The application identifier appended to the product page address.</summary>
    public const string ApplicationId = "marsh-jaws";

    /// <summary>
    /// Both arguments are checked before anything is created, so a null leaves the world as it was.
    /// </summary>
    public static void Build(World w, WorldLayout layout)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(layout);
        // While the menus show, a worker compiles the code the gameplay scene's build and first frames run.
        LoadingScene.WarmGamePlayCode(w);
        Vector3 stage = MenuLook.Stage;
        // The camera stands 8.6 back from the stage and aims at a point 2.1 to the side of it, so
        // the crocodile is not centred behind the menu. It looks down 1.8 over that distance,
        // about 12 degrees.
        MenuLook.Backdrop(w, layout, stage + new Vector3(-2.4f, 2.7f, -8.6f), stage + new Vector3(-2.1f, 0.9f, 0f), out Worlds.WorldGround ground);
        // OnGround needs the ground that Backdrop has just given out, so the two calls cannot
        // change places; the result is then raised by 0.3.
        playerSetting display = MenuLook.DisplayCrocodile(w, ground.OnGround(stage) + new Vector3(0f, 0.3f, 0f));

        GameObject switcher = w.Create("GameStartPoint");
        gameStartPoint start = switcher.AddComponent<gameStartPoint>();
        UiBuilder ui = UiKit.For(w);

        // The customisation screen first, so the main menu finds it; it stays hidden until gotoInApp.
        GameObject inApp = CustomizeScreenUi.Build(w, ui, display);
        GameObject menuRoot = BuildMainMenu(w, ui, start, inApp);
        start.MainMenu = menuRoot;
        // The label belongs to the other canvas, so it can be linked only when both exist. A path
        // that matches nothing gives null rather than an exception; the MainMenu component is sure
        // to be there because BuildMainMenu adds it.
        menuRoot.GetComponent<MainMenu>()!.PlayerNameInApp = inApp.Transform.Find("Screens/Dressing/NameTag/Name")?.GameObject.GetComponent<Label>();
        start.InApp = inApp;
        inApp.SetActive(false);
    }

    /// <summary>
    /// Order matters twice in here: the component comes before the buttons bound to it, and the
    /// handlers of Collections and Settings are attached only after the screens they open have been
    /// made.
    /// </summary>
    private static GameObject BuildMainMenu(World w, UiBuilder ui, gameStartPoint start, GameObject inApp)
    {
        UiNode canvas = ui.Canvas("MainMenu", 0);
        MainMenu menu = canvas.Object.AddComponent<MainMenu>();
        menu.start = start;
        menu.rateAddress = w.Settings.GetString(RateAddressKey, "");
        menu.moreGamesAddress = w.Settings.GetString(MoreGamesAddressKey, "");
        MenuLook.LeftShade(ui, canvas);
        MenuLook.BottomShade(ui, canvas, 160f);
        UiNode stackNode = ui.ScreenStack("Screens", canvas);
        ScreenStack stack = stackNode.Get<ScreenStack>();
        menu.Stack = stack;

        // ---- the main panel
        UiNode main = ui.Screen("MainPanel", stackNode);
        menu.MainPanel = main;
        MenuLook.TitleBlock(ui, main, 48f, 28f);
        UiNode column = ui.VerticalLayout("Buttons", main, spacing: 8f).TopLeft(56f, 178f).Size(340f, 504f);
        // Buttons in this column give a width of 0 and set only their height; the width comes from
        // the column.
        MenuLook.Button(ui, "Play", column, "ui.play", UiKit.AccentColour, MenuArt.Play(w)).Size(0f, 60f).Default().OnClick(menu.ChooseMode);
        UiNode daily = MenuLook.Button(ui, "DailyMission", column, "ui.dailymission").Size(0f, 50f);
        // The timer sits on the main panel and answers its button itself, so a press on the daily
        // mission does not go to MainMenu first.
        DailyMissionTimer timer = main.Object.AddComponent<DailyMissionTimer>();
        timer.DailyMissionButton = daily.Button;
        daily.OnClick(timer.PlayDailyMission);
        // A child of the button, hung outside it: the pivot is the label's right edge, placed 250
        // beyond the button's right edge, so with a width of 230 the text starts 20 beyond the
        // button.
        timer.reasonText = ui.Label("Reason", daily).Right(250f, 0f).Pivot(1f, 0.5f).Size(230f, 44f).FontSize(17f).Align(TextAlign.Left).Label;
        timer.reasonText.Color = MenuLook.Muted;
        UiNode collectionsBtn = MenuLook.Button(ui, "Collections", column, "ui.collections").Size(0f, 50f);
        MenuLook.Button(ui, "Bonus", column, "ui.bonus", icon: MenuArt.Coin(w)).Size(0f, 50f).OnClick(menu.OpenBonus);
        MenuLook.Button(ui, "Demo", column, "ui.demo").Size(0f, 50f).OnClick(menu.playDemo);
        UiNode settings = MenuLook.Button(ui, "Settings", column, "ui.settings").Size(0f, 50f);
        MenuLook.Button(ui, "Rate", column, "ui.rate").Size(0f, 50f).OnClick(menu.OpenRate);
        UiNode more = MenuLook.Button(ui, "MoreGames", column, "ui.moregames").Size(0f, 50f);
        // The result is discarded because nothing depends on it here, unlike in the rate dialog.
        // The address is read at the press, not at build.
        more.OnClick(() => _ = Open(menu, more.Button, menu.moreGamesAddress, menu.moregames));
        MenuLook.Button(ui, "Quit", column, "ui.quit").Size(0f, 50f).OnClick(menu.ExitWindow);

        menu.ScoreText = MenuLook.CoinBadge(ui, main, "Coins", -24f, 24f);
        UiNode video = MenuLook.Button(ui, "CoinVideo", main, "ui.coinvideo", UiKit.AccentColour, MenuArt.Play(w)).TopRight(-24f, 94f).Size(250f, 48f);
        video.OnClick(menu.WatchVideo);
        menu.videoBtn = video.Button;
        // Its line reaches left of the button, with room for words large enough to read in a small window.
        MenuLook.VideoButton(ui, video, lineWidth: 440f);
        UiNode sound = MenuLook.Button(ui, "Sound", main, "ui.sound.on", icon: MenuArt.SoundOn(w)).TopRight(-286f, 24f).Size(170f, 60f).OnClick(menu.triggerAudio);
        menu.volumeBtn = sound.Button;
        menu.volumeCaption = sound.Label;
        // The order is off at 0 and on at 1, as in the customisation screen's list.
        menu.volImg = new List<Sprite?> { MenuArt.SoundOff(w), MenuArt.SoundOn(w) };
        UiNode nameRow = ui.Panel("NameTag", main).TopRight(-24f, 172f).Size(250f, 96f).Colour(MenuLook.Shade);
        menu.PlayerNameLabel = ui.Label("Name", nameRow).Top(0f, 6f).Size(230f, 36f).FontSize(26f).Bold().Label;
        MenuLook.Button(ui, "ChangeName", nameRow, "ui.name.change").Bottom(0f, -8f).Size(230f, 40f).OnClick(menu.ChangeName);

        // ---- mode and world choice
        UiNode choose = ui.Screen("ChooseGame", stackNode);
        menu.chooseGame = choose;
        ScreenTitle(ui, choose, "ui.choose.title");
        UiNode grid = ui.Grid("Choices", choose, new Vector2(420f, 150f), spacing: 24f).Centre(0f, 20f).Size(880f, 340f).Columns(2);
        MenuLook.CardButton(ui, "Campaign", grid, "ui.campaign", "ui.campaign.line", UiKit.AccentColour * new Color(0.8f, 0.8f, 0.8f)).OnClick(menu.PlayGame);
        MenuLook.CardButton(ui, "FreeMode", grid, "ui.freemode", "ui.freemode.line").OnClick(menu.PlayFreeMode);
        MenuLook.CardButton(ui, "Jungle", grid, "ui.world.jungle", "ui.world.jungle.line").OnClick(() => menu.PlayInCity(false));
        UiNode city = MenuLook.CardButton(ui, "City", grid, "ui.world.city", "ui.world.city.line").OnClick(() => menu.PlayInCity(true));
        // The padlock is drawn over the card but takes no raycasts, so a press on it still reaches
        // the City button and its handler.
        UiNode cityLock = ui.Panel("Lock", city).TopRight(-14f, 14f).Size(34f, 34f).Sprite(MenuArt.Lock(w));
        cityLock.Image.RaycastTarget = false;
        menu.cityLock = cityLock;
        BackButton(ui, choose, stack);

        // ---- character choice
        UiNode players = ui.Screen("ChoosePlayer", stackNode);
        menu.ChoosePlayerPnl = players;
        ScreenTitle(ui, players, "ui.player.title");
        // The two cards and the gap fill the width exactly: 420 + 24 + 420 = 864. They pass a
        // height of 0 and leave it to the row.
        UiNode row = ui.HorizontalLayout("Players", players, spacing: 24f).Centre(0f, 10f).Size(864f, 150f);
        MenuLook.CardButton(ui, "Crocodile", row, "ui.player.croc", "ui.player.croc.line", UiKit.AccentColour * new Color(0.8f, 0.8f, 0.8f)).Size(420f, 0f).OnClick(() => menu.ChoosePlayerAndPlay(0));
        // The argument is not the card's position: this second card passes 2, so reordering the
        // cards must not renumber them.
        MenuLook.CardButton(ui, "QuickHunt", row, "ui.player.quick", "ui.player.quick.line").Size(420f, 0f).OnClick(() => menu.ChoosePlayerAndPlay(2));
        BackButton(ui, players, stack);

        // ---- collections
        UiNode packsScreen = ui.Screen("Collections", stackNode);
        CollectionsUi.Build(w, ui, packsScreen);
        BackButton(ui, packsScreen, stack);
        // Held once as a plain object so that both ways in, the column's button and the closed
        // city message, push the same page.
        GameObject packsPage = packsScreen;
        collectionsBtn.OnClick(() => stack.Push(packsPage));

        // ---- dialogs
        UiNode msg = ui.Screen("CityClosed", stackNode);
        menu.MsgPnl = msg;
        UiNode msgBox = MenuLook.Dialog(ui, msg, "ui.city.closed.title", 640f, 300f);
        ui.Label("Text", msgBox).Top(0f, 82f).Size(580f, 100f).Term("ui.city.closed").FontSize(22f);
        MenuLook.Button(ui, "Ok", msgBox, "ui.ok").Bottom(-150f, -26f).Size(240f, 56f).OnClick(menu.CloseMessage);
        // The message is closed before the page is pushed, so that Back on Collections does not
        // return to the message.
        MenuLook.Button(ui, "Collections", msgBox, "ui.collections", UiKit.AccentColour).Bottom(150f, -26f).Size(240f, 56f).OnClick(() =>
        {
            menu.CloseMessage();
            stack.Push(packsPage);
        });

        UiNode exit = ui.Screen("Exit", stackNode);
        menu.Exit = exit;
        UiNode exitBox = MenuLook.Dialog(ui, exit, "ui.exit.title", 560f, 240f);
        MenuLook.Button(ui, "Yes", exitBox, "ui.exit.yes", UiKit.AccentColour).Bottom(135f, -30f).Size(220f, 60f).OnClick(menu.Exityes);
        MenuLook.Button(ui, "No", exitBox, "ui.exit.no").Bottom(-135f, -30f).Size(220f, 60f).OnClick(menu.ExitNo);

        UiNode rate = ui.Screen("Rate", stackNode);
        menu.Rate = rate;
        UiNode rateBox = MenuLook.Dialog(ui, rate, "ui.rate.title", 600f, 280f);
        ui.Label("Text", rateBox).Top(0f, 80f).Size(540f, 70f).Term("ui.rate.text").FontSize(22f);
        UiNode rateNow = MenuLook.Button(ui, "RateNow", rateBox, "ui.rate.now", UiKit.AccentColour).Bottom(-145f, -28f).Size(240f, 60f);
        // Without an address the dialog stays and the button says why.
        rateNow.OnClick(() =>
        {
            // Here rateUrl does the opening; RateNow runs after it, and only if Open returned
            // true.
            if (Open(menu, rateNow.Button, menu.rateAddress, menu.rateUrl)) menu.RateNow();
        });
        MenuLook.Button(ui, "Later", rateBox, "ui.rate.later").Bottom(145f, -28f).Size(240f, 60f).OnClick(menu.Ratelater);

        UiNode bonus = ui.Screen("Bonus", stackNode);
        menu.getBonusPnl = bonus;
        UiNode bonusBox = MenuLook.Dialog(ui, bonus, "ui.bonus.title", 620f, 300f);
        ui.Panel("Coin", bonusBox).Top(-230f, 90f).Size(64f, 64f).Sprite(MenuArt.Coin(w)).Image.RaycastTarget = false;
        ui.Label("Text", bonusBox).Top(30f, 84f).Size(460f, 80f).Term("ui.bonus.text").FontSize(22f);
        UiNode yes = MenuLook.Button(ui, "Yes", bonusBox, "ui.bonus.yes", UiKit.AccentColour, MenuArt.Play(w)).Bottom(-150f, -28f).Size(260f, 60f);
        // One press runs the same WatchVideo as the CoinVideo button and then YesToBonus, in that
        // order.
        yes.OnClick(() =>
        {
            menu.WatchVideo();
            menu.YesToBonus();
        });
        MenuLook.VideoButton(ui, yes);
        MenuLook.Button(ui, "No", bonusBox, "ui.bonus.no").Bottom(150f, -28f).Size(260f, 60f).OnClick(menu.NoToBonus);
        MenuLook.Button(ui, "Close", bonusBox, "ui.close").TopRight(-12f, 12f).Size(110f, 40f).Cancel().OnClick(menu.ExitPnl);

        UiNode namePnl = ui.Screen("Name", stackNode);
        menu.NamePnl = namePnl;
        UiNode nameBox = MenuLook.Dialog(ui, namePnl, "ui.name.title", 620f, 300f);
        ui.Label("Text", nameBox).Top(0f, 76f).Size(560f, 36f).Term("ui.name.text").FontSize(22f).Label.Color = MenuLook.Muted;
        UiNode field = ui.Panel("Field", nameBox).Centre(0f, 18f).Size(420f, 56f).Colour(new Color(0.95f, 0.95f, 0.9f));
        TextField text = field.Object.AddComponent<TextField>();
        // Placeholder takes finished text rather than a term, so the term is looked up here, at
        // build time.
        text.Placeholder = w.Localization.Get("ui.name.placeholder");
        text.CharacterLimit = 16;
        text.FontSize = 28f;
        menu.PlayerName = text;
        // Submitting the field and pressing Save lead to the same method; the event's argument is
        // ignored.
        text.Submitted += _ => menu.SaveName();
        MenuLook.Button(ui, "Save", nameBox, "ui.name.save", UiKit.AccentColour).Bottom(0f, -26f).Size(240f, 60f).OnClick(menu.SaveName);

        // The settings screen over the main panel (built last, so it lies over everything of the menu).
        SettingsScreen settingsScreen = SettingsContent.Build(w, canvas, main);
        settings.OnClick(settingsScreen.Open);
        menu.settingsScreen = settingsScreen.screen;

        // The banner strip (kind 0 stands at the left, over the button column) shows with the exit question.
        AdsContent.BannerHolder(exit, 0);
        // With the main panel at the bottom of the stack, going back from a page opened over it
        // ends here.
        stack.Push(main);
        return canvas;
    }

    /// <summary>
    /// Uses the same title and heading positions as the level selections, so the heading keeps its
    /// place from one to the other.
    /// </summary>
    internal static void ScreenTitle(UiBuilder ui, GameObject screen, string term)
    {
        MenuLook.TitleBlock(ui, screen, 48f, 24f, 44f, tagline: false);
        ui.Label("Heading", screen).Top(0f, 96f).Size(900f, 52f).Term(term).FontSize(38f).Bold().Label.Color = Color.White;
    }

    /// <summary>
    /// Goes to whatever lies beneath rather than to a named screen. Collections relies on this,
    /// since it is opened both from the main panel and from the city message.
    /// </summary>
    internal static void BackButton(UiBuilder ui, GameObject screen, ScreenStack stack) =>
        MenuLook.Button(ui, "Back", screen, "ui.back").BottomLeft(40f, -36f).Size(200f, 56f).Cancel().OnClick(() => stack.Back());

    // Opens an address from the settings; a missing one is said in words on the button.
    private static bool Open(Component owner, Button button, string address, Action open)
    {
        // Only the address is tested; open takes no argument and must find the address itself.
        // True means that open was called, not that a page appeared.
        if (Platform.Services.HttpService.IsWebAddress(address, out _))
        {
            open();
            return true;
        }
        ButtonMessage.Say(owner, button, "ui.address.none");
        return false;
    }
}
