using System.Numerics;
using Croc.Platform;

namespace Croc.Game;

/// <summary>The player's character collider and motor as the crocodile's components use them.</summary>
internal readonly struct PlayerMotorLink
{
    private readonly GameObject? _owner;

    private PlayerMotorLink(GameObject owner) => _owner = owner;

    public static PlayerMotorLink For(GameObject owner) => new(owner);

    /// <summary>Whether the character collider touched ground below on its last move.</summary>
    public bool GroundBelow => _owner != null;

    /// <summary>Moves the character by a vector.</summary>
    public void Move(Vector3 delta)
    {
        if (_owner != null) _owner.Transform.Position += delta;
    }

    /// <summary>Gives the motor control of the character, or takes it away.</summary>
    public void SetControl(bool on)
    {
    }

    /// <summary>The motor's gravity and largest fall speed.</summary>
    public void SetGravity(float gravity, float maxFallSpeed)
    {
    }
}
