using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// Combat brain of a hostile creature. So far it holds what the quest controller and the combat statistics
/// touch: the follow target (cleared when the player is hidden or the creature dies), the animation mode and
/// the floating health canvas hidden at death.
/// </summary>
public class AIsetC : Component
{
    public GameObject? followTarget;

    /// <summary>True: animation-state-machine mode; false: clip mode.</summary>
    public bool useMecanim;

    /// <summary>Its animation-state machine (state-machine mode).</summary>
    public Animator? animator;

    /// <summary>Its floating health bar.</summary>
    public Canvas? HealthCanvas;

    /// <summary>A flinching hit from the player's side, pushing along <paramref name="dir"/>.</summary>
    public virtual void Flinch(System.Numerics.Vector3 dir)
    {
    }
}
