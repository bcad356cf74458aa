using System.Globalization;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>
/// Plain versions of the main menu, the level selection and the loading screen, so that the quests can be
/// played from start to end before the front end is built. Each is registered only when the scene name is
/// still free.
/// </summary>
public static class FrontEndStandIns
{
    public static void Register(World world, QuestData data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        int levels = data.Quests.Count;
        if (!world.Scenes.Contains(SceneNames.Loading)) world.Scenes.Add(SceneNames.Loading, BuildLoading);
        if (!world.Scenes.Contains(SceneNames.LevelSelection)) world.Scenes.Add(SceneNames.LevelSelection, w => BuildLevelSelection(w, levels));
        if (!world.Scenes.Contains(SceneNames.JungleLevelSelection)) world.Scenes.Add(SceneNames.JungleLevelSelection, w => BuildWorldSelection(w, data, "jungle", SceneNames.JungleLevelSelection));
        if (!world.Scenes.Contains(SceneNames.CityLevelSelection)) world.Scenes.Add(SceneNames.CityLevelSelection, w => BuildWorldSelection(w, data, "city", SceneNames.CityLevelSelection));
        if (!world.Scenes.Contains(SceneNames.StuntsSelection)) world.Scenes.Add(SceneNames.StuntsSelection, w => BuildStunts(w, data));
        if (!world.Scenes.Contains(SceneNames.MainMenu)) world.Scenes.Add(SceneNames.MainMenu, BuildMainMenu);
    }

    /// <summary>
    /// A world's level selection: the icons of the campaign levels played in that world, by their campaign number
    /// (the jungle's laid out zigzag, the city's as a grid of pictures).
    /// </summary>
    private static void BuildWorldSelection(World w, QuestData data, string world, string name)
    {
        UiBuilder ui = UiKit.For(w);
        GameObject canvas = ui.Canvas(name, 0);
        ui.Panel("Backdrop", canvas).Centre().Size(1280f, 720f).Colour(world == "city" ? new Color(0.1f, 0.1f, 0.18f) : new Color(0.07f, 0.16f, 0.1f));
        ui.Label("Title", canvas).Top(0f, 40f).Size(700f, 60f).Term(world == "city" ? "ui.levels.city" : "ui.levels.jungle").FontSize(40f);
        var levels = new List<int>();
        for (int i = 0; i < data.Quests.Count; i++)
            if (data.Quests[i].World == world) levels.Add(i + 1);
        LevelLayout layout = world == "city" ? LevelLayout.Pictures : LevelLayout.Zigzag;
        GameObject area = ui.Group("Levels", canvas).Top(0f, world == "city" ? 130f : 200f).Size(1260f, world == "city" ? 460f : 300f).Object;
        LevelManger catalogue = LevelIconLayouts.AddCatalogue(w, area, data.Quests.Count, layout, levels);
        ui.Button("Home", canvas).BottomLeft(20f, -20f).Size(180f, 56f).Term("ui.mainmenu").OnClick(() => (LevelManger.ins.LiveIn(w) ?? catalogue).MainMenu());
    }

    /// <summary>
    /// The stunt levels: stunt k plays as daily-mission record 6 + k (a mission that ends back at the main menu),
    /// so picking one stores that record and the daily-mission state, as the daily-mission button does.
    /// </summary>
    private static void BuildStunts(World w, QuestData data)
    {
        UiBuilder ui = UiKit.For(w);
        GameObject canvas = ui.Canvas(SceneNames.StuntsSelection, 0);
        ui.Label("Title", canvas).Top(0f, 40f).Size(700f, 60f).Term("ui.levels.stunts").FontSize(40f);
        for (int k = 0; k < data.Stunts.Count; k++)
        {
            int record = QuestData.StuntRecord(k);
            string number = (k + 1).ToString(CultureInfo.InvariantCulture);
            ui.Button(number, canvas).Centre((k % 5 - 2) * 170f, (k / 5) * 120f - 40f).Size(150f, 90f).Colour(UiKit.AccentColour).Text(number).OnClick(() =>
            {
                w.Settings.SetInt(SettingsKeys.Current_DM, record);
                w.Settings.SetInt(SettingsKeys.DM_Progress, 1);
                w.LoadScene(SceneNames.Loading);
            });
        }
        ui.Button("Home", canvas).BottomLeft(20f, -20f).Size(180f, 56f).Term("ui.mainmenu").OnClick(() => w.LoadScene(SceneNames.MainMenu));
    }

    private static void BuildLoading(World w)
    {
        UiBuilder ui = UiKit.For(w);
        GameObject canvas = ui.Canvas("LoadingCanvas", 0);
        ui.Panel("Backdrop", canvas).Centre().Size(1280f, 720f).Colour(new Color(0.05f, 0.1f, 0.07f));
        ui.Label("Text", canvas).Centre().Size(600f, 60f).Term("ui.loading").FontSize(36f);
        GameObject track = ui.Panel("Progress", canvas).Centre(0f, 70f).Size(600f, 18f).Colour(new Color(0.02f, 0.05f, 0.03f)).Object;
        SceneAfter next = canvas.AddComponent<SceneAfter>();
        next.scene = GamePlayScene.Name;
        next.seconds = 1f;
        next.progressBar = ui.Bar("Progress", track, UiKit.AccentColour);
        // While the screen shows, a worker compiles the code the gameplay scene runs, so its first build and
        // frames do not stall the main thread on it.
        next.prepare = PrepareGamePlayCode;
    }

    private static void PrepareGamePlayCode() =>
        Platform.Services.CodeWarmup.Prepare([.. Platform.Services.CodeWarmup.EngineAssemblies, typeof(QuestManager).Assembly, typeof(GamePlayScene).Assembly]);

    private static void BuildLevelSelection(World w, int levels)
    {
        UiBuilder ui = UiKit.For(w);
        GameObject canvas = ui.Canvas("LevelSelection", 0);
        ui.Panel("Backdrop", canvas).Centre().Size(1280f, 720f).Colour(new Color(0.07f, 0.16f, 0.1f));
        ui.Label("Title", canvas).Top(0f, 40f).Size(600f, 60f).Term("ui.levels.title").FontSize(40f);
        GameObject area = ui.Group("Levels", canvas).Top(0f, 200f).Size(1260f, 300f).Object;
        LevelManger catalogue = LevelIconLayouts.AddCatalogue(w, area, levels);
        ui.Button("Home", canvas).BottomLeft(20f, -20f).Size(180f, 56f).Term("ui.mainmenu").OnClick(() => (LevelManger.ins.LiveIn(w) ?? catalogue).MainMenu());
    }

    private static void BuildMainMenu(World w)
    {
        UiBuilder ui = UiKit.For(w);
        GameObject canvas = ui.Canvas("MainMenu", 0);
        ui.Panel("Backdrop", canvas).Centre().Size(1280f, 720f).Colour(new Color(0.08f, 0.2f, 0.13f));
        ui.Label("Title", canvas).Top(0f, 80f).Size(700f, 80f).Term("ui.game.title").FontSize(64f);
        ui.Button("Play", canvas).Centre(0f, -20f).Size(280f, 70f).Colour(UiKit.AccentColour).Term("ui.play").OnClick(() => w.LoadScene(SceneNames.LevelSelection));
        ui.Button("Jungle", canvas).Centre(-320f, -20f).Size(220f, 60f).Term("ui.levels.jungle").OnClick(() => w.LoadScene(SceneNames.JungleLevelSelection));
        ui.Button("City", canvas).Centre(320f, -20f).Size(220f, 60f).Term("ui.levels.city").OnClick(() => w.LoadScene(SceneNames.CityLevelSelection));
        ui.Button("Stunts", canvas).Centre(320f, 70f).Size(220f, 60f).Term("ui.levels.stunts").OnClick(() => w.LoadScene(SceneNames.StuntsSelection));
        ui.Button("DailyMission", canvas).Centre(0f, 70f).Size(280f, 60f).Term("ui.dailymission").OnClick(() => PlayDailyMission(w));
        ui.Button("Settings", canvas).Centre(0f, 150f).Size(280f, 56f).Term("ui.settings");
        ui.Button("Quit", canvas).Centre(0f, 230f).Size(280f, 56f).Term("ui.quit").OnClick(() => w.App.Quit());

        // The coin video: the balance in the top-right corner, the offer under it.
        CoinVideoOffer coins = canvas.AddComponent<CoinVideoOffer>();
        ui.Label("CoinsTitle", canvas).TopRight(-20f, 20f).Pivot(1f, 0f).Size(300f, 30f).Term("ads.coins").FontSize(22f);
        coins.ScoreText = ui.Label("Coins", canvas).TopRight(-20f, 50f).Pivot(1f, 0f).Size(300f, 44f).FontSize(36f).Label;
        UiNode video = ui.Button("CoinVideo", canvas).TopRight(-20f, 104f).Pivot(1f, 0f).Size(300f, 56f).Colour(UiKit.AccentColour).Term("ads.coinvideo");
        video.Object.AddComponent<Rewarded_ad>().argu = 3;
        AdsContent.RewardedButton(ui, video);
        AdsContent.BannerHolder(canvas, 0);

        // Built last, so it lies over the menu's buttons while it shows.
        SettingsScreen settings = SettingsContent.Build(w, canvas, null);
        canvas.Transform.Find("Settings")!.GameObject.GetComponent<Button>()!.AddClickHandler(settings.Open);
    }

    private static void PlayDailyMission(World w)
    {
        int k = w.Settings.GetInt(SettingsKeys.Current_DM, 0);
        if (k >= QuestData.DailyMissionCount) k = 0;
        w.Settings.SetInt(SettingsKeys.Current_DM, k);
        w.Settings.SetInt(SettingsKeys.DM_Progress, 1);
        w.LoadScene(SceneNames.Loading);
    }
}
