using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// Brain of a clan companion or the pet. Only the freeze flag is here yet: the quest controller sets it while
/// the companion is hidden and clears it when the companion returns.
/// </summary>
public class AIfriendC : Component
{
    public GameObject? master;
    public bool freeze;
}
