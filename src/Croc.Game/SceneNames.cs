namespace Croc.Game;

/// <summary>The names scenes are registered and loaded by.</summary>
public static class SceneNames
{
    /// <summary>Main menu and customisation screen; the scene the game starts in.</summary>
    public const string MainMenu = "MainMenu";

    public const string LevelSelection = "LevelSelection";
    public const string JungleLevelSelection = "JungleLevelSelection";
    public const string CityLevelSelection = "CityLevelSelection";
    public const string StuntsSelection = "StuntsSelection";

    /// <summary>Always continues to <see cref="GamePlay"/> after one second.</summary>
    public const string Loading = "Loading";

    public const string GamePlay = "GamePlay";

    /// <summary>
    /// Developers' scenes, reached with --scene: a small test scene, the crocodile's training ground, an empty
    /// scene, the gallery of the interface's widgets.
    /// </summary>
    public const string Demo = "Demo", TrainingGround = "TrainingGround", Boot = "Boot", Widgets = "Widgets";
}
