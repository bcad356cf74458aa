using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;

namespace Croc.Game;

/// <summary>The player's character collider and motor as the crocodile's components use them.</summary>
internal readonly struct PlayerMotorLink
{
    private readonly GameObject? _owner;

    private PlayerMotorLink(GameObject owner) => _owner = owner;

    public static PlayerMotorLink For(GameObject owner) => new(owner);

    public CharacterCollider? Collider => _owner?.GetComponent<CharacterCollider>();

    public CharacterMotor? Motor => _owner?.GetComponent<CharacterMotor>();

    /// <summary>Whether the character collider touched ground below on its last move (true without a collider).</summary>
    public bool GroundBelow => Collider is not { } c || (c.CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>Moves the character by a vector: collide and slide through its collider, or the bare transform without one.</summary>
    public void Move(Vector3 delta)
    {
        if (_owner == null) return;
        if (Collider is { IsActiveAndEnabled: true } c) c.Move(delta);
        else _owner.Transform.Position += delta;
    }

    /// <summary>Gives the motor control of the character, or takes it away.</summary>
    public void SetControl(bool on)
    {
        if (Motor is { } m) m.CanControl = on;
    }

    /// <summary>The motor's gravity and largest fall speed.</summary>
    public void SetGravity(float gravity, float maxFallSpeed)
    {
        if (Motor is not { } m) return;
        m.Gravity = gravity;
        m.MaxFallSpeed = maxFallSpeed;
    }
}
