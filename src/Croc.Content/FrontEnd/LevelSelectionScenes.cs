using System.Globalization;
using System.Numerics;
using Croc.Content.Worlds;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content.FrontEnd;

/// <summary>
/// The four level selections (every campaign level, the jungle's, the city's, the stunt levels) over the
/// jungle seen from above, and the loading screen. An icon shows its level number, the kind of quest, its
/// stars and lock from the level catalogue (<see cref="LevelManger"/>) and a marker on the furthest level
/// open; pressing an open icon plays it through "Loading" (<see cref="LevelChoice"/>).
/// </summary>
public static class LevelSelectionScenes
{
    /// <summary>Which levels a selection lists.</summary>
    public enum Kind
    {
        All = 0,
        Jungle = 1,
        City = 2,
        Stunts = 3,
    }

    /// <summary>The worlds' names in the quest file.</summary>
    public const string JungleWorld = "jungle", CityWorld = "city";

    /// <summary>The selections over <paramref name="layout"/> (the jungle); the city's over <paramref name="city"/> when there is one.</summary>
    public static void Register(World world, QuestData data, WorldLayout layout, WorldLayout? city = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        Add(world, SceneNames.LevelSelection, w => Build(w, data, layout, Kind.All));
        Add(world, SceneNames.JungleLevelSelection, w => Build(w, data, layout, Kind.Jungle));
        Add(world, SceneNames.CityLevelSelection, w => Build(w, data, city ?? layout, Kind.City, painted: city == null));
        Add(world, SceneNames.StuntsSelection, w => Build(w, data, layout, Kind.Stunts));
        Add(world, SceneNames.Loading, LoadingScene.Build);
    }

    private static void Add(World world, string name, Action<World> build)
    {
        if (!world.Scenes.Contains(name)) world.Scenes.Add(name, build);
    }

    /// <summary>The 0-based quest indexes a selection lists, in campaign order (the stunt selection lists the file's stunts instead).</summary>
    public static List<int> LevelsOf(QuestData data, Kind kind)
    {
        ArgumentNullException.ThrowIfNull(data);
        var list = new List<int>();
        for (int i = 0; i < data.Quests.Count; i++)
        {
            QuestEntry q = data.Quests[i];
            bool take = kind switch
            {
                Kind.Jungle => q.World == JungleWorld,
                Kind.City => q.World == CityWorld,
                Kind.Stunts => false,
                _ => true,
            };
            if (take) list.Add(i);
        }
        return list;
    }

    public static string CanvasName(Kind kind) => kind switch
    {
        Kind.Jungle => SceneNames.JungleLevelSelection,
        Kind.City => SceneNames.CityLevelSelection,
        Kind.Stunts => SceneNames.StuntsSelection,
        _ => SceneNames.LevelSelection,
    };

    public static void Build(World w, QuestData data, WorldLayout layout, Kind kind, bool painted = false)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(data);
        // While the player picks a level, a worker compiles the code the gameplay scene's build runs (once a world).
        LoadingScene.WarmGamePlayCode(w);
        GameObject catalogue = w.Create("LevelManager");
        catalogue.AddComponent<LevelManger>().TotalLevels = data.Quests.Count;

        // The city is seen from its world file's own camera spot; the jungle's selections look across the river.
        if (kind == Kind.City && !painted) MenuLook.Backdrop(w, layout, layout.Camera.At, layout.Camera.LookAt);
        else MenuLook.Backdrop(w, layout, new Vector3(8f, 7f, 40f), new Vector3(-22f, 1f, 68f));

        UiBuilder ui = UiKit.For(w);
        UiNode canvas = ui.Canvas(CanvasName(kind), 0);
        canvas.Object.AddComponent<BackKeyLoads>().scene = SceneNames.MainMenu;
        if (kind == Kind.City && painted) Skyline(ui, canvas);
        ui.Panel("Shade", canvas).Stretch().Colour(new Color(0.02f, 0.06f, 0.03f, 0.45f)).Image.RaycastTarget = false;
        MenuLook.TitleBlock(ui, canvas, 48f, 24f, 44f, tagline: false);
        string title = kind switch
        {
            Kind.Jungle => "ui.levels.jungle",
            Kind.City => "ui.levels.city",
            Kind.Stunts => "ui.levels.stunts",
            _ => "ui.levels.title",
        };
        ui.Label("Heading", canvas).Top(0f, 96f).Size(900f, 52f).Term(title).FontSize(40f).Bold();

        List<int> shown = LevelsOf(data, kind);
        LevelIcons icons = canvas.Object.AddComponent<LevelIcons>();
        if (kind == Kind.Stunts)
        {
            StuntIcons(w, ui, canvas, data);
            MenuLook.Button(ui, "Home", canvas, "ui.mainmenu").BottomLeft(40f, -30f).Size(220f, 58f).OnClick(() => w.LoadScene(SceneNames.MainMenu));
            return;
        }
        UiNode list = ui.ScrollView("Levels", canvas, spacing: 0f, padding: 0f).Centre(0f, 40f).Size(1100f, 420f).Colour(Color.Clear);
        UiNode grid = ui.Grid("Grid", list.Content, new Vector2(200f, 190f), spacing: 18f).Size(0f, 0f).Columns(5).Padding(10f);
        grid.Get<GridLayout>().FitContent = true;
        grid.Get<GridLayout>().ChildAlignment = TextAlign.Top;   // a short row sits in the middle
        foreach (int q in shown) icons.Icons.Add(Icon(w, ui, grid, data.Quests[q], q));
        if (shown.Count == 0) ui.Label("Empty", canvas).Centre(0f, 20f).Size(800f, 80f).Term("ui.levels.none").FontSize(28f);
        MenuLook.Button(ui, "Home", canvas, "ui.mainmenu").BottomLeft(40f, -30f).Size(220f, 58f).OnClick(() => w.LoadScene(SceneNames.MainMenu));
    }

    // The stunt levels: always open, each played as its mission record (stunt k is record 6 + k), so a stunt
    // pays and ends as a mission does and its icon starts it the way the daily-mission button starts a mission.
    private static void StuntIcons(World w, UiBuilder ui, GameObject canvas, QuestData data)
    {
        UiNode list = ui.ScrollView("Levels", canvas, spacing: 0f, padding: 0f).Centre(0f, 40f).Size(1100f, 420f).Colour(Color.Clear);
        UiNode grid = ui.Grid("Grid", list.Content, new Vector2(200f, 190f), spacing: 18f).Size(0f, 0f).Columns(5).Padding(10f);
        grid.Get<GridLayout>().FitContent = true;
        grid.Get<GridLayout>().ChildAlignment = TextAlign.Top;
        for (int k = 0; k < data.Stunts.Count; k++)
        {
            int record = QuestData.StuntRecord(k);
            string number = (k + 1).ToString(CultureInfo.InvariantCulture);
            UiNode b = ui.SlotButton(number, grid).Colour(MenuLook.Card).OnClick(() =>
            {
                w.Settings.SetInt(SettingsKeys.Current_DM, record);
                w.Settings.SetInt(SettingsKeys.DM_Progress, 1);
                w.LoadScene(SceneNames.Loading);
            });
            ui.Label("Number", b).Top(0f, 28f).Size(180f, 64f).Text(number).FontSize(56f).Bold();
            ui.Label("Kind", b).Top(0f, 96f).Size(180f, 30f).Term("ui.level.stunt").FontSize(20f).Label.Color = MenuLook.Muted;
        }
        if (data.Stunts.Count == 0) ui.Label("Empty", canvas).Centre(0f, 20f).Size(800f, 80f).Term("ui.levels.none").FontSize(28f);
    }

    private static LevelIconView Icon(World w, UiBuilder ui, GameObject grid, QuestEntry quest, int index)
    {
        int level = index + 1;
        string number = level.ToString(CultureInfo.InvariantCulture);
        UiNode b = ui.SlotButton(number, grid).Colour(MenuLook.Card).OnClick(() => LevelChoice.Play(w, level));
        ui.Label("Number", b).Top(0f, 28f).Size(180f, 64f).Text(number).FontSize(56f).Bold();
        var view = new LevelIconView
        {
            Index = index,
            Btn = b.Button,
            KindTerm = quest.CheckPoints > 0 ? "ui.level.trail" : quest.Meals > 0 ? "ui.level.feed" : "ui.level.hunt",
        };
        view.KindText = ui.Label("Kind", b).Top(0f, 96f).Size(180f, 30f).Term(view.KindTerm).FontSize(20f).Label;
        view.KindText.Color = MenuLook.Muted;
        UiNode row = ui.HorizontalLayout("Stars", b, spacing: 6f).Bottom(0f, -14f).Size(108f, 32f);
        row.Get<HorizontalLayout>().StretchChildren = false;
        for (int s = 0; s < 3; s++)
        {
            Image star = ui.Panel("Star" + s.ToString(CultureInfo.InvariantCulture), row).Size(32f, 32f).Sprite(MenuArt.Star(w)).Image;
            star.RaycastTarget = false;
            view.Stars.Add(star);
        }
        UiNode lockMark = ui.Panel("Lock", b).TopRight(-10f, 10f).Size(32f, 32f).Sprite(MenuArt.Lock(w));
        lockMark.Image.RaycastTarget = false;
        view.LockMark = lockMark;
        UiNode current = ui.Label("Current", b).Top(0f, 6f).Size(180f, 26f).Term("ui.level.current").FontSize(18f).Bold();
        current.Label.Color = Color.White;
        view.CurrentMark = current;
        return view;
    }

    // A city skyline painted in blocks along the lower edge.
    private static void Skyline(UiBuilder ui, GameObject canvas)
    {
        UiNode sky = ui.Panel("Dusk", canvas).Stretch().Colour(new Color(0.16f, 0.14f, 0.3f, 0.55f));
        sky.Image.RaycastTarget = false;
        var rnd = new GameRandom(7);
        float x = -40f;
        int i = 0;
        while (x < 1400f)
        {
            float wdt = rnd.Range(60f, 140f);
            float h = rnd.Range(140f, 380f);
            UiNode block = ui.Panel("Tower" + (i++).ToString(CultureInfo.InvariantCulture), canvas).BottomLeft(x, 0f).Size(wdt, h).Colour(new Color(0.08f, 0.08f, 0.16f, 0.92f));
            block.Image.RaycastTarget = false;
            for (float wy = 20f; wy < h - 20f; wy += 36f)
                ui.Panel("Window", block).TopLeft(12f, wy).Size(wdt - 24f, 10f).Colour(new Color(0.95f, 0.8f, 0.4f, 0.35f)).Image.RaycastTarget = false;
            x += wdt + rnd.Range(4f, 20f);
        }
    }
}

/// <summary>The loading screen: a tip, the load's progress bar, the title, and after one second the gameplay scene.</summary>
public static class LoadingScene
{
    public const int TipCount = 10;

    public static void Build(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        UiBuilder ui = UiKit.For(w);
        UiNode canvas = ui.Canvas("LoadingCanvas", 0);
        ui.Panel("Backdrop", canvas).Stretch().Colour(new Color(0.05f, 0.13f, 0.08f));
        // Painted jungle: hills of darker green and a river band.
        ui.Panel("FarHills", canvas).Bottom(0f, -180f).Size(4000f, 260f).Colour(new Color(0.09f, 0.22f, 0.12f)).Image.RaycastTarget = false;
        ui.Panel("River", canvas).Bottom(0f, -120f).Size(4000f, 70f).Colour(new Color(0.16f, 0.38f, 0.45f)).Image.RaycastTarget = false;
        ui.Panel("Bank", canvas).Bottom(0f, 0f).Size(4000f, 130f).Colour(new Color(0.12f, 0.3f, 0.14f)).Image.RaycastTarget = false;
        MenuLook.TitleBlock(ui, canvas, 48f, 36f);
        loading l = canvas.Object.AddComponent<loading>();
        // While the screen shows, a worker compiles the code the gameplay scene runs, so its first build and
        // frames do not stall the main thread on it.
        l.prepare = PrepareGamePlayCode;
        UiNode tips = ui.DarkPanel("Tips", canvas).Centre(0f, 40f).Size(820f, 150f);
        ui.Label("Heading", tips).Top(0f, 14f).Size(780f, 34f).Term("ui.tip").FontSize(24f).Bold().Label.Color = MenuLook.Title;
        l.tipsPnl = tips;
        for (int i = 0; i < TipCount; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            l.Tips.Add(ui.Label("Tip" + n, tips).Top(0f, 56f).Size(780f, 80f).Term("tip." + n).FontSize(24f).Hidden());
        }
        ui.Label("Text", canvas).Centre(0f, 160f).Size(600f, 40f).Term("ui.loading").FontSize(28f);
        UiNode track = ui.Panel("Bar", canvas).Centre(0f, 210f).Size(700f, 26f).Colour(new Color(0f, 0f, 0f, 0.6f));
        l.LoadingBar = ui.Bar("Loading", track, UiKit.AccentColour);
        l.LoadingBar.FillAmount = 0f;
    }

    /// <summary>Starts compiling the gameplay scene's code on a worker, the first time a world asks.</summary>
    public static void WarmGamePlayCode(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.Library.Get("GamePlayCodeWarmup", static () => Task.Run(PrepareGamePlayCode));
    }

    private static void PrepareGamePlayCode() =>
        Platform.Services.CodeWarmup.Prepare([.. Platform.Services.CodeWarmup.EngineAssemblies, typeof(QuestManager).Assembly, typeof(GamePlayScene).Assembly]);
}
