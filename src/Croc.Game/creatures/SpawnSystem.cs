using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// The wave spawner of a gameplay scene. So far only the hook a creature's death calls to top the
/// population up.
/// </summary>
public class SpawnSystem : Component
{
    public static SpawnSystem? ins;

    protected override void OnCreate() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    /// <summary>Counts the managed creatures and starts a spawning pass when there are too few.</summary>
    public virtual void CheckEnemiesLeft()
    {
    }
}
