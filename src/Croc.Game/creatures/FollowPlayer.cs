using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// A follower (the kid, a mate found at a checkpoint) that trails its master. Only the fields the quest
/// controller touches are here yet.
/// </summary>
public class FollowPlayer : Component
{
    public GameObject? master;

    /// <summary>Marks the mate: released at a checkpoint with the heart effect.</summary>
    public bool isMate;

    /// <summary>Set while the follower is hidden with the player.</summary>
    public bool freeze;
}
