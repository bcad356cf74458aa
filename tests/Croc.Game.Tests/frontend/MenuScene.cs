/*
 * Builds the menu world that front-end tests drive. The constructor creates a TestWorld, sets two
 * texts, lets the caller fill the settings store, registers the scenes, loads the main menu and
 * runs one frame. Loading the main menu is what runs Build, which creates the objects, wires the
 * components to each other and fills the properties that tests read. Stack, Screen and Child are
 * the helpers Build uses, so that panels sit under their stack's object and start hidden. The
 * caller disposes the scene, which disposes the TestWorld.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.UI;
using Croc.Platform.Storage;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>
/// A small main menu scene: the two roots with their screen stacks and every panel the menus switch, the
/// main menu, the switch, a customisation screen over a display model with four skins and three hats, a
/// collections panel of three packs and the daily-mission timer. Other scenes are empty stand-ins, except
/// "Loading", which has the loading component. The store is prepared before the scene is built.
/// </summary>
public sealed class MenuScene : IDisposable
{
    /// <summary>
    /// The index is the skin's number, and the array's length decides how many skins Build makes.
    /// Here and in HatPrices entry 0 costs nothing.
    /// </summary>
    public static readonly int[] SkinPrices = { 0, 100, 250, 400 };
    public static readonly int[] HatPrices = { 0, 50, 120 };

    /// <summary>
    /// With collections false, no collections page is built and Packs stays null. A null today
    /// gives a fixed moment instead of the machine's clock, which keeps results repeatable.
    /// </summary>
    public MenuScene(Action<SettingsStore>? prepare = null, DateTime? today = null, bool collections = true)
    {
        T = new TestWorld();
        World = T.World;
        World.Localization.SetText("English", "ui.unlocked", "Unlocked");
        World.Localization.SetText("English", "ui.count", "{0} / {1}");
        // This has to come before LoadScene, because the components built there would otherwise
        // start from a store without the caller's values.
        prepare?.Invoke(World.Settings);
        Today = today ?? new DateTime(2026, 3, 10, 15, 0, 0);
        // Build is registered, not called, so the properties declared with null! are filled only
        // through the loading of this scene.
        World.Scenes.Add(SceneNames.MainMenu, w => Build(w, collections));
        // These names are registered so that a menu action leading to one of them has a scene to
        // load, and a test can tell where it went by reading Scene.
        foreach (string s in new[] { SceneNames.GamePlay, SceneNames.LevelSelection, SceneNames.JungleLevelSelection, SceneNames.CityLevelSelection, SceneNames.StuntsSelection })
            World.Scenes.Add(s, static w => w.Create("Stand-in"));
        World.Scenes.Add(SceneNames.Loading, static w => w.Create("Loading").AddComponent<loading>());
        World.LoadScene(SceneNames.MainMenu);
        T.Frame();
    }

    public TestWorld T { get; }
    public World World { get; }
    /// <summary>
    /// The timer's clock reads this property at each call, so a test can move the time after the
    /// scene is built.
    /// </summary>
    public DateTime Today { get; set; }
    public MainMenu Menu { get; private set; } = null!;
    public gameStartPoint Start { get; private set; } = null!;
    public customizeScreen Custom { get; private set; } = null!;
    public collectionsController? Packs { get; private set; }
    public DailyMissionTimer Timer { get; private set; } = null!;
    public ScreenStack MenuStack { get; private set; } = null!;
    public ScreenStack InAppStack { get; private set; } = null!;
    public Material Body { get; private set; } = null!;
    public List<Texture?> Skins { get; } = new();
    public List<GameObject?> Hats { get; } = new();

    /// <summary>
    /// A new wallet is made over the store at each read, so the number follows changes made through
    /// the store and nothing is kept here.
    /// </summary>
    public int Coins => new CoinWallet(World.Settings).get();

    public string Scene => World.ActiveSceneName;

    /// <summary>
    /// Tests the whole parent chain, not just the root's own flag. Start.InApp is set near the end
    /// of Build, so this needs a loaded main menu.
    /// </summary>
    public bool InApp => Start.InApp!.ActiveInHierarchy;

    /// <summary>Runs one frame and reports whether a scene load happened in it (the name it loaded).</summary>
    public string FrameScene()
    {
        // The active scene's name is returned whether or not it changed in this frame, so a caller
        // detects a load by comparing it with the name it expects.
        T.Frame();
        return World.ActiveSceneName;
    }

    public void Dispose() => T.Dispose();

    private void Build(World w, bool withCollections)
    {
        // The switch has an object of its own outside both roots, so hiding either root does not
        // deactivate it.
        GameObject switcher = w.Create("GameStartPoint");
        Start = switcher.AddComponent<gameStartPoint>();

        // The customisation screen's root (hidden until gotoInApp), with its display model.
        GameObject inApp = w.Create("InApp");
        inApp.AddComponent<RectTransform>();
        inApp.AddComponent<Canvas>();
        GameObject model = w.Create("Model");
        GameObject bodyObj = w.Create("Body", model.Transform);
        MeshRenderer body = bodyObj.AddComponent<MeshRenderer>();
        Body = new Material("Skin", Color.White);
        body.Material = Body;
        // The float divisor gives red values of 0, 0.25, 0.5 and 0.75, so the four textures differ
        // in colour as well as in name. An integer division would make them all 0.
        for (int i = 0; i < SkinPrices.Length; i++) Skins.Add(Texture.Solid("Skin" + i, new Color(i / 4f, 0.5f, 0.5f)));
        for (int i = 0; i < HatPrices.Length; i++)
        {
            GameObject hat = w.Create("Hat" + i, model.Transform);
            // Hats start hidden, so the model wears none until something activates one.
            hat.SetActive(false);
            Hats.Add(hat);
        }
        InAppStack = Stack(w, inApp, "Screens");
        GameObject room = Screen(w, InAppStack, "Room");
        Custom = inApp.AddComponent<customizeScreen>();
        // Skins and Hats are handed over as the same list objects the properties expose, while the
        // prices are copied into new lists so that edits there cannot reach the shared static
        // arrays.
        Custom.playerData[0] = new playerSetting
        {
            Player = model,
            PlayerBody = body,
            P_BodyTexture = Skins,
            Hats = Hats,
            texturePrices = new List<int>(SkinPrices),
            HatsPrices = new List<int>(HatPrices),
        };
        Custom.Stack = InAppStack;
        Custom.baseScreen = room;
        Custom.playbtn = Child(w, room, "Play");
        Custom.buyy = Child(w, room, "Buy");
        Custom.BuyPnl = Screen(w, InAppStack, "BuyPnl");
        Custom.watchVideoPanel = Screen(w, InAppStack, "Video");
        Custom.ExitPnl = Screen(w, InAppStack, "ExitPnl");
        Custom.ChooseGamePnl = Screen(w, InAppStack, "Modes");
        Custom.scoretxt = Child(w, room, "Coins").AddComponent<Label>();
        Custom.Playerprice = Child(w, room, "Price").AddComponent<Label>();
        // The room is the only screen pushed here, so it is the bottom of this stack, matching
        // baseScreen above.
        InAppStack.Push(room);

        // The main menu's root and panels.
        GameObject root = w.Create("MainMenu");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        MenuStack = Stack(w, root, "Screens");
        Menu = root.AddComponent<MainMenu>();
        Menu.Stack = MenuStack;
        Menu.MainPanel = Screen(w, MenuStack, "MainPanel");
        Menu.chooseGame = Screen(w, MenuStack, "ChooseGame");
        Menu.ChoosePlayerPnl = Screen(w, MenuStack, "ChoosePlayer");
        Menu.MsgPnl = Screen(w, MenuStack, "Msg");
        Menu.Exit = Screen(w, MenuStack, "Exit");
        Menu.Rate = Screen(w, MenuStack, "Rate");
        Menu.getBonusPnl = Screen(w, MenuStack, "Bonus");
        Menu.NamePnl = Screen(w, MenuStack, "Name");
        Menu.PlayerName = Child(w, Menu.NamePnl, "Field").AddComponent<TextField>();
        // This label belongs to the main menu component but sits in the customisation room, which
        // is why the room has to be built before the menu.
        Menu.PlayerNameInApp = Child(w, room, "Name").AddComponent<Label>();
        Menu.ScoreText = Child(w, Menu.MainPanel, "Coins").AddComponent<Label>();
        GameObject daily = Child(w, Menu.MainPanel, "Daily");
        Timer = Menu.MainPanel.AddComponent<DailyMissionTimer>();
        Timer.DailyMissionButton = daily.AddComponent<Button>();
        // The lambda reads Today late, and together with the invariant culture it makes the timer
        // independent of the machine's clock and regional settings.
        Timer.LocalNow = () => Today;
        Timer.Culture = System.Globalization.CultureInfo.InvariantCulture;
        if (withCollections)
        {
            GameObject page = Screen(w, MenuStack, "Collections");
            Packs = page.AddComponent<collectionsController>();
            // Emptying the list first guarantees exactly the three packs below, whatever the
            // component starts with.
            Packs.Collection.Clear();
            // Matched to ids by index: the Unlock pack takes three ads, Badge one and All two.
            // Only pack 0 gets a padlock; the others have a null lockedMark.
            int[] needed = { 3, 1, 2 };
            string[] ids = { SettingsKeys.Unlock, "Badge", "All" };
            for (int i = 0; i < needed.Length; i++)
            {
                GameObject b = Child(w, page, "Pack" + i);
                Button btn = b.AddComponent<Button>();
                for (int c = 0; c < 3; c++) Child(w, b, "Child" + c);
                Packs.Collection.Add(new PackInfo
                {
                    PackID = ids[i], AdsToWatch = needed[i], infoField = Child(w, page, "Info" + i).AddComponent<Label>(), Btn = btn,
                    lockedMark = i == 0 ? Child(w, page, "Padlock") : null,
                });
            }
        }
        MenuStack.Push(Menu.MainPanel);
        Start.MainMenu = root;
        Start.InApp = inApp;
        Menu.start = Start;
        // Hidden only after everything under it is wired, so the scene starts in the main menu
        // with InApp false.
        inApp.SetActive(false);
    }

    private static ScreenStack Stack(World w, GameObject parent, string name)
    {
        GameObject g = Child(w, parent, name);
        return g.AddComponent<ScreenStack>();
    }

    /// <summary>
    /// Parents the panel to the stack's object and leaves it inactive, so a panel is not visible
    /// just because it was created.
    /// </summary>
    private static GameObject Screen(World w, ScreenStack stack, string name)
    {
        GameObject g = Child(w, stack.GameObject, name);
        g.SetActive(false);
        return g;
    }

    private static GameObject Child(World w, GameObject parent, string name)
    {
        GameObject g = w.Create(name, parent.Transform);
        g.AddComponent<RectTransform>();
        return g;
    }
}
