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
        world.Scenes.Add(Player.TrainingGround.Name, static w => Player.TrainingGround.Build(w));
    }

    /// <summary>
    /// The gameplay scene with its quest file and texts, and simple stand-ins for the front-end scenes it
    /// leaves to, for any of them not registered yet.
    /// </summary>
    public static void RegisterQuestScenes(World world, string? questFile = null, string? textFile = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        QuestData data = QuestData.Load(questFile ?? QuestData.DefaultPath);
        world.Localization.LoadFile(textFile ?? Path.Combine(AppContext.BaseDirectory, "Data", "texts.json"));
        if (!world.Scenes.Contains(GamePlayScene.Name)) world.Scenes.Add(GamePlayScene.Name, w => GamePlayScene.Build(w, data));
        FrontEndStandIns.Register(world, data.Quests.Count);
    }
}
