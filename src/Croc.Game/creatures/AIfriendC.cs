using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// Brain of a clan companion or the pet. So far it holds what the quest controller and the combat statistics
/// touch: the master, the freeze flag (set while the companion is hidden), the animation mode and the follow
/// target cleared at death.
/// </summary>
public class AIfriendC : Component
{
    public GameObject? master;
    public bool freeze;

    /// <summary>True: animation-state-machine mode; false: clip mode.</summary>
    public bool useMecanim;

    public GameObject? followTarget;
}
