using Croc.Platform.Animation;

namespace Croc.Platform;

public sealed partial class World
{
    private AnimationSystem? _animation;

    /// <summary>Poses animated models at the end of each frame.</summary>
    public AnimationSystem Animation => _animation ?? throw Missing(EngineSystems.Animation);
}
