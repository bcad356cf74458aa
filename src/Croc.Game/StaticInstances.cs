using Croc.Platform;

namespace Croc.Game;

/// <summary>The one test of a static instance before use.</summary>
public static class StaticInstances
{
    /// <summary>
    /// <paramref name="instance"/> when it exists, is not destroyed and belongs to <paramref name="world"/>;
    /// otherwise null (an instance left behind by an earlier scene or by another world of the same process).
    /// </summary>
    public static T? LiveIn<T>(this T? instance, World world) where T : Component =>
        instance != null && !instance.IsDestroyed && instance.World == world ? instance : null;
}
