using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// Combat brain of a hostile creature. Only the follow target is here yet: the quest controller clears it
/// when the player is hidden, and a checkpoint wakes a dormant creature by enabling this component.
/// </summary>
public class AIsetC : Component
{
    public GameObject? followTarget;
}
