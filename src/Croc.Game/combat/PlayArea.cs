using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;

namespace Croc.Game;

/// <summary>
/// Keeps the crocodile inside the world: it cannot walk past the edges of the playable ground (<see cref="min"/>
/// to <see cref="max"/> on x and z), and falling below <see cref="floorY"/> puts it back where it last stood
/// safely on the ground, at rest.
/// </summary>
public sealed class PlayArea : Component, ILateUpdate
{
    /// <summary>The south-west corner of the playable ground (x, z).</summary>
    public Vector2 min = new(-100f, -100f);

    /// <summary>The north-east corner (x, z).</summary>
    public Vector2 max = new(100f, 100f);

    /// <summary>Below this height the crocodile has fallen out of the world.</summary>
    public float floorY = -15f;

    /// <summary>Seconds of standing on the ground between two safe positions.</summary>
    public float safeEvery = 0.25f;

    private Vector3 _safe;
    private bool _hasSafe;
    private float _sinceSafe;
    private CharacterMotor? _motor;
    private CharacterCollider? _collider;

    /// <summary>Times the crocodile was put back after a fall (the state report shows it).</summary>
    public int respawns;

    public Vector3 LastSafePosition => _hasSafe ? _safe : Transform.Position;

    protected override void OnStart()
    {
        _motor = GetComponent<CharacterMotor>();
        _collider = GetComponent<CharacterCollider>();
        _safe = Clamp(Transform.Position);
        _hasSafe = true;
    }

    public void LateUpdate()
    {
        Vector3 p = Transform.Position;
        if (p.Y < floorY || !float.IsFinite(p.Y))
        {
            Transform.Position = LastSafePosition;
            _motor?.SetVelocity(Vector3.Zero);
            respawns++;
            Log.Info($"{Name} fell out of the world and is back at {LastSafePosition}.");
            return;
        }
        Vector3 inside = Clamp(p);
        if (inside != p)
        {
            Transform.Position = inside;
            if (_motor != null) _motor.SetVelocity(_motor.Velocity with { X = 0f, Z = 0f });
        }
        bool grounded = _collider?.IsGrounded ?? _motor?.IsGrounded ?? false;
        if (!grounded)
        {
            _sinceSafe = 0f;
            return;
        }
        _sinceSafe += Clock.DeltaTime;
        if (_sinceSafe >= safeEvery)
        {
            _sinceSafe = 0f;
            _safe = inside;
            _hasSafe = true;
        }
    }

    private Vector3 Clamp(Vector3 p) => new(Math.Clamp(p.X, min.X, max.X), p.Y, Math.Clamp(p.Z, min.Y, max.Y));
}
