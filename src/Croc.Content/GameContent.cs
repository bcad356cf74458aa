using Croc.Platform;

namespace Croc.Content;

/// <summary>Fills a world's scene catalogue with the game's scenes, in build order.</summary>
public static class GameContent
{
    /// <summary>The scene the game starts in: the main menu (the demo scene stays reachable with --scene Demo).</summary>
    public const string FirstScene = Game.SceneNames.MainMenu;

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Add(Demo.DemoScene.Name, Demo.DemoScene.Build);
        world.Scenes.Add(Game.SceneNames.Boot, static w => w.Create("Boot"));
        RegisterQuestScenes(world);
        Worlds.WorldLayout training = Worlds.WorldLayout.Load(Worlds.WorldLayout.DefaultPath("training"));
        world.Scenes.Add(Player.TrainingGround.Name, w => Player.TrainingGround.Build(w, training));
        world.Scenes.Add(Demo.WidgetGallery.Name, Demo.WidgetGallery.Build);
        // Made before the first scene, so that its banner holders find the sequencer; it survives every load.
        AdsContent.Install(world);
        Audio.GameAudio.Install(world); // music and ambience, kept across loads like the ads
    }

    /// <summary>
    /// The gameplay scene with its quest file, world file and texts, and the front end's scenes (main menu,
    /// level selections, loading), each unless a scene of that name is registered already. Every file is read and checked here, before any scene
    /// is built from it: a fault throws a <see cref="Croc.Platform.Storage.DataFileException"/> naming the file and
    /// the path inside it.
    /// </summary>
    public static void RegisterQuestScenes(World world, string? questFile = null, string? textFile = null, string? worldFile = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The roster and the crocodile's tuning are read once per process; reading them here stops a bad one
        // at the start instead of at the first creature.
        _ = Creatures.CreatureRoster.Default;
        _ = Player.CrocodileTuning.Default;
        if (world.GetSystem<Croc.Platform.Input.TouchInput>() is { } input) Game.PlayerControls.Define(input.Bindings);
        QuestData data = QuestData.Load(questFile ?? QuestData.DefaultPath);
        // Every world a quest may name is read now; a given world file replaces the jungle's (tests use it).
        var worlds = new Dictionary<string, Worlds.WorldLayout>(StringComparer.Ordinal);
        foreach (string name in QuestData.Worlds)
        {
            Worlds.WorldLayout layout = Worlds.WorldLayout.Load(name == QuestData.Worlds[0] && worldFile != null ? worldFile : Worlds.WorldLayout.DefaultPath(name));
            // The vegetation keeps clear of every quest's positions, so the world grows the same whichever quest plays.
            worlds[name] = layout with { ClearSpots = Worlds.Vegetation.QuestSpots(data, name) };
        }
        world.Localization.LoadFile(textFile ?? Path.Combine(AppContext.BaseDirectory, "Data", "texts.json"));
        if (!world.Scenes.Contains(GamePlayScene.Name)) world.Scenes.Add(GamePlayScene.Name, w => GamePlayScene.Plan(w, data, worlds));
        Worlds.WorldLayout jungle = worlds[QuestData.Worlds[0]];
        if (!world.Scenes.Contains(FrontEnd.MainMenuScene.Name)) world.Scenes.Add(FrontEnd.MainMenuScene.Name, w => FrontEnd.MainMenuScene.Build(w, jungle));
        FrontEnd.LevelSelectionScenes.Register(world, data, jungle, worlds.GetValueOrDefault("city"));
        // The interface scale may grow the HUD only while a 1024 x 576 canvas still fits the window.
        if (world.GetSystem<Croc.Platform.UI.UiSystem>() is { } ui) ui.MinimumCanvasSize = new System.Numerics.Vector2(1024f, 576f);
        Game.SettingsScreen.ApplyStored(world);
    }
}
