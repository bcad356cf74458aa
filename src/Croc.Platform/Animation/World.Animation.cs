using Croc.Platform.Animation;

namespace Croc.Platform;

public sealed partial class World
{
    private AnimationSystem? _animation;

    /// <summary>Poses animated models at the end of each frame.</summary>
    public AnimationSystem Animation
    {
        get
        {
            if (_animation == null)
            {
                _animation = new AnimationSystem(this);
                AddSystem(_animation);
            }
            return _animation;
        }
    }
}
