using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Croc.Platform.Physics;

/// <summary>
/// Makes its object a physics body. Dynamic bodies are simulated and write their pose back to the transform
/// after every physics step; kinematic bodies follow their transform and push dynamic bodies out of the way.
/// The first solid collider on the same object gives the body its shape; without one it is a point mass.
/// Forces given during a frame act in the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _kinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private BodyLocks _locks;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? Physics;
    internal RigidBody? Body;
    internal Collider? Primary;
    internal int SyncedVersion = int.MinValue;
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularVelocity;
    internal bool HasPending;

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            Physics?.OnBodyModeChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            _mass = value;
            Physics?.UpdateMass(this);
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            Physics?.UpdateDamping(this);
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            Physics?.UpdateDamping(this);
        }
    }

    /// <summary>Locks translation or rotation along world axes.</summary>
    public BodyLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value;
            if (Body != null) Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? JConv.V(Body.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Body != null && Body.MotionType == MotionType.Dynamic) Body.Velocity = JConv.J(value);
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? JConv.V(Body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null && Body.MotionType == MotionType.Dynamic) Body.AngularVelocity = JConv.J(value);
        }
    }

    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(force)) return;
        float dt = World.Clock.FixedDeltaTime;
        PendingVelocity += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        HasPending = true;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(torque)) return;
        float dt = World.Clock.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularImpulse += torque * dt;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularVelocity += torque * dt;
                break;
            default:
                PendingAngularVelocity += torque;
                break;
        }
        HasPending = true;
    }

    /// <summary>A force applied at a world point: the force, plus the torque it makes about the body's centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        Vector3 centre = Primary != null ? Primary.WorldCentre : Transform.Position;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - centre, force), mode);
    }

    protected override void OnEnable() => World.Physics.Add(this);

    protected override void OnDisable() => Physics?.Remove(this);

    internal static MotionAxes ToMotionAxes(BodyLocks l)
    {
        MotionAxes a = MotionAxes.All;
        if ((l & BodyLocks.PositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((l & BodyLocks.PositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((l & BodyLocks.PositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((l & BodyLocks.RotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((l & BodyLocks.RotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((l & BodyLocks.RotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    internal (float Linear, float Angular) DampingPerStep(float dt) =>
        (Math.Clamp(_drag * dt / (1f + _drag * dt), 0f, 1f), Math.Clamp(_angularDrag * dt / (1f + _angularDrag * dt), 0f, 1f));

    internal void StoreVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
