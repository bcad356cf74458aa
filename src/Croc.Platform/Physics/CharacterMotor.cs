using System.Numerics;

namespace Croc.Platform.Physics;

/// <summary>
/// Walks and jumps a character through the <see cref="CharacterCollider"/> on its object, every physics step.
/// Other components give it a wanted direction (<see cref="InputMoveDirection"/>, world space, length up to 1
/// scaling the speed) and the jump button (<see cref="InputJump"/>); it accelerates towards the wanted
/// velocity, applies gravity down to <see cref="MaxFallSpeed"/>, jumps on a fresh press while grounded, and keeps
/// to the ground when walking down slopes and steps. Without control it coasts to a stop and cannot jump.
/// </summary>
public sealed class CharacterMotor : Component, IFixedUpdate
{
    private const float JumpBuffer = 0.2f;
    private Vector3 _velocity;
    private bool _jumpWasHeld;
    private double _jumpPressedAt = double.NegativeInfinity;
    private CharacterCollider? _controller;

    /// <summary>Whether input moves the character.</summary>
    public bool CanControl { get; set; } = true;

    public Vector3 InputMoveDirection { get; set; }

    public bool InputJump { get; set; }

    public float MaxForwardSpeed { get; set; } = 10f;

    public float MaxSidewaysSpeed { get; set; } = 10f;

    public float MaxBackwardSpeed { get; set; } = 10f;

    public float MaxGroundAcceleration { get; set; } = 30f;

    public float MaxAirAcceleration { get; set; } = 20f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; } = 10f;

    public float MaxFallSpeed { get; set; } = 20f;

    public bool JumpEnabled { get; set; } = true;

    /// <summary>Height of an ordinary jump.</summary>
    public float JumpHeight { get; set; } = 1f;

    /// <summary>While set, no gravity acts and the character neither rises nor falls by itself.</summary>
    public bool FreezeGravity { get; set; }

    public bool IsGrounded { get; private set; }

    public bool IsJumping { get; private set; }

    /// <summary>Where the last step's move touched something.</summary>
    public CollisionFlags LastCollisionFlags { get; private set; }

    public Vector3 Velocity => _velocity;

    public CharacterCollider? Controller => _controller ??= GetComponent<CharacterCollider>();

    public void SetVelocity(Vector3 velocity)
    {
        _velocity = velocity;
        if (velocity.Y > 0f) IsGrounded = false;
    }

    public void FixedUpdate()
    {
        CharacterCollider? cc = Controller;
        if (cc == null || !cc.IsActiveAndEnabled) return;
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;

        if (InputJump && !_jumpWasHeld) _jumpPressedAt = Clock.TimeAsDouble;
        _jumpWasHeld = InputJump;

        // Horizontal: towards the wanted velocity.
        Vector3 wanted = CanControl ? DesiredVelocity() : Vector3.Zero;
        var horizontal = new Vector3(_velocity.X, 0f, _velocity.Z);
        float accel = IsGrounded ? MaxGroundAcceleration : MaxAirAcceleration;
        horizontal = MathX.MoveTowards(horizontal, wanted, accel * dt);

        // Vertical: gravity, the jump, the freeze.
        float vy = _velocity.Y;
        if (FreezeGravity)
        {
            vy = 0f;
        }
        else
        {
            if (IsGrounded && vy < 0f) vy = 0f;
            vy -= Gravity * dt;
            if (vy < -MaxFallSpeed) vy = -MaxFallSpeed;
        }
        bool jumped = false;
        if (IsGrounded && CanControl && JumpEnabled && Clock.TimeAsDouble - _jumpPressedAt <= JumpBuffer)
        {
            vy = MathF.Sqrt(2f * MathF.Max(0f, JumpHeight) * MathF.Max(Gravity, 1e-3f));
            _jumpPressedAt = double.NegativeInfinity;
            IsJumping = true;
            jumped = true;
        }
        _velocity = new Vector3(horizontal.X, vy, horizontal.Z);

        // Keep to the ground over bumps and down slopes: push down by the step height, and undo it if nothing is there.
        Vector3 offset = _velocity * dt;
        float pushDown = 0f;
        if (IsGrounded && !jumped && !FreezeGravity)
        {
            pushDown = MathF.Max(cc.StepOffset, new Vector3(offset.X, 0f, offset.Z).Length());
            offset.Y -= pushDown;
        }
        Vector3 before = Transform.Position;
        CollisionFlags flags = cc.Move(offset);
        if (pushDown > 0f && !cc.IsGrounded)
        {
            // Walked off a ledge: give back the push and fall from where we were.
            cc.Move(new Vector3(0f, pushDown, 0f));
            flags = CollisionFlags.None;
        }
        LastCollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;

        // What actually happened decides the horizontal speed (so it does not build up against walls).
        // Never faster than it asked to go: a push out of an overlap moves the character but gives it no speed
        // (it used to launch a standing crocodile a few metres forward).
        Vector3 moved = (Transform.Position - before) / dt;
        var movedFlat = new Vector3(moved.X, 0f, moved.Z);
        float asked = new Vector3(_velocity.X, 0f, _velocity.Z).Length();
        float got = movedFlat.Length();
        if (got > asked && got > 1e-6f) movedFlat *= asked / got;
        _velocity.X = movedFlat.X;
        _velocity.Z = movedFlat.Z;
        if ((flags & CollisionFlags.Above) != 0 && _velocity.Y > 0f) _velocity.Y = 0f;
        if (IsGrounded)
        {
            if (_velocity.Y < 0f) _velocity.Y = 0f;
            if (!jumped) IsJumping = false;
        }
    }

    /// <summary>The wanted velocity: the input direction scaled by the speed limit in that direction.</summary>
    private Vector3 DesiredVelocity()
    {
        Vector3 dir = InputMoveDirection;
        dir.Y = 0f;
        float len = dir.Length();
        if (len < 1e-6f) return Vector3.Zero;
        if (len > 1f) len = 1f;
        Vector3 local = Transform.InverseTransformDirection(dir);
        local.Y = 0f;
        float speed = MaxSpeedIn(local);
        return Vector3.Normalize(dir) * (speed * len);
    }

    /// <summary>Forward, backward and sideways limits joined as an ellipse in the character's frame.</summary>
    private float MaxSpeedIn(Vector3 local)
    {
        if (local.LengthSquared() < 1e-12f) return 0f;
        float side = MathF.Max(MaxSidewaysSpeed, 1e-4f);
        float front = local.Z > 0f ? MaxForwardSpeed : MaxBackwardSpeed;
        float k = front / side;
        var t = Vector3.Normalize(new Vector3(local.X, 0f, local.Z / MathF.Max(k, 1e-4f)));
        return new Vector2(t.X, t.Z * k).Length() * side;
    }
}
