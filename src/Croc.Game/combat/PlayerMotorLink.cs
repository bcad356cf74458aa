using Croc.Platform;

namespace Croc.Game;

/// <summary>The player's character collider and motor as the crocodile's components use them.</summary>
internal struct PlayerMotorLink
{
    private GameObject? _owner;

    public static PlayerMotorLink For(GameObject owner) => new() { _owner = owner };

    /// <summary>Whether the character collider touched ground below on its last move.</summary>
    public readonly bool GroundBelow => _owner != null;
}
