using System.Globalization;
using System.Numerics;
using Croc.Content.Worlds;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content.FrontEnd;

/// <summary>
/// The four level selections (every campaign level, the jungle's, the city's, the stunt levels) over the
/// jungle seen from above, and the loading screen. The icons are the level catalogue's (<see cref="Levels"/>
/// built by <see cref="LevelIconLayouts"/>): a padlock until the level opens, then its number and stars, and
/// "Next up" on the furthest open level; the jungle's and the stunts' follow a zigzag, the city's and the whole
/// campaign's wear their pictures. Pressing an open icon plays it through "Loading".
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
        // And another makes the content play needs that is pure data (sounds, meshes, clips, textures; once a world).
        AheadContent.Start(w);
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

        // Whoever comes to a selection is not playing a stunt any more.
        StuntProgress.Clear(w.Settings);
        LevelLayout look = LayoutOf(kind);
        if (kind == Kind.Stunts)
        {
            GameObject stuntArea = IconArea(ui, canvas, look, data.Stunts.Count);
            if (data.Stunts.Count > 0) LevelIconLayouts.AddStunts(w, stuntArea, data.Stunts.Count, look);
            else ui.Label("Empty", canvas).Centre(0f, 20f).Size(800f, 80f).Term("ui.levels.none").FontSize(28f);
            MenuLook.Button(ui, "Home", canvas, "ui.mainmenu").BottomLeft(40f, -30f).Size(220f, 58f).OnClick(() => w.LoadScene(SceneNames.MainMenu));
            return;
        }
        List<int> shown = LevelsOf(data, kind);
        var numbers = new List<int>(shown.Count);
        foreach (int q in shown) numbers.Add(q + 1);
        GameObject area = IconArea(ui, canvas, look, shown.Count);
        if (shown.Count > 0) LevelIconLayouts.AddCatalogue(w, area, data.Quests.Count, look, kind == Kind.All ? null : numbers);
        else
        {
            // Still the catalogue, so the stored levels are loaded and kept, but no icon.
            w.Create("LevelManager").AddComponent<LevelManger>().TotalLevels = data.Quests.Count;
            ui.Label("Empty", canvas).Centre(0f, 20f).Size(800f, 80f).Term("ui.levels.none").FontSize(28f);
        }
        MenuLook.Button(ui, "Home", canvas, "ui.mainmenu").BottomLeft(40f, -30f).Size(220f, 58f).OnClick(() => w.LoadScene(SceneNames.MainMenu));
    }

    /// <summary>
    /// How a selection lays out its icons: the jungle's levels and the stunts follow a zigzag path, the city's
    /// and the whole campaign's wear their pictures in a grid.
    /// </summary>
    public static LevelLayout LayoutOf(Kind kind) => kind is Kind.Jungle or Kind.Stunts ? LevelLayout.Zigzag : LevelLayout.Pictures;

    /// <summary>Room at the right of the picture grid's scrolling list for its scroll bar.</summary>
    public const float ScrollGutter = 24f;

    // "Levels": a scrolling list for the picture grid (the whole campaign needs more rows than the screen holds),
    // a fixed band for the zigzag's two rows.
    private static GameObject IconArea(UiBuilder ui, GameObject canvas, LevelLayout look, int shown)
    {
        if (look == LevelLayout.Pictures)
        {
            // As wide as the grid's columns plus a gutter on the right for the scroll bar, which so never
            // lies over the right-hand column.
            float grid = LevelIconLayouts.PictureColumns * LevelIconLayouts.PictureSize.X + (LevelIconLayouts.PictureColumns - 1) * LevelIconLayouts.PictureSpacing + 2f * LevelIconLayouts.Spacing;
            UiNode list = ui.ScrollView("Levels", canvas, spacing: 0f, padding: 0f).Centre(ScrollGutter * 0.5f, 40f).Size(grid + ScrollGutter, 440f).Colour(Color.Clear);
            list.Content.GetComponent<VerticalLayout>()!.Padding = new UiPadding(0f, 0f, ScrollGutter, 0f);
            return list.Content;
        }
        float height = LevelIconLayouts.HeightFor(look, shown) + 40f;
        return ui.Group("Levels", canvas).Centre(0f, 40f).Size(1200f, height).Object;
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
        l.prepare = static () => PrepareGamePlayCode();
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

    // Compiled code belongs to the process, not to a world: one warm-up serves every world the process makes.
    private static readonly Lazy<Task<int>> Warmup = new(static () => Task.Run(PrepareGamePlayCode));

    /// <summary>Starts compiling the gameplay scene's code on a worker, the first time the process asks (it blocks nothing); the work.</summary>
    public static Task<int> WarmGamePlayCode(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return Warmup.Value;
    }

    /// <summary>Compiles the engine's, the physics library's and the game's code on the calling thread; the count of methods compiled.</summary>
    public static int PrepareGamePlayCode() =>
        // The game's own code first: the engine's is partly run already by the menus.
        Platform.Services.CodeWarmup.Prepare([typeof(QuestManager).Assembly, typeof(GamePlayScene).Assembly, .. Platform.Services.CodeWarmup.EngineAssemblies]);
}
