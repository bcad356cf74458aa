using Croc.Platform;

namespace Croc.Content;

/// <summary>Fills a world's scene catalogue with the game's scenes, in build order.</summary>
public static class GameContent
{
    public const string FirstScene = "Boot";

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Add(FirstScene, static w => w.Create("Boot"));
    }
}
