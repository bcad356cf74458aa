using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Croc.Platform.Physics;

internal enum ColliderKind
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
    Mesh = 3,
    Terrain = 4,
}

/// <summary>
/// Base of the 3D colliders. A collider follows its object's transform; with a <see cref="Rigidbody"/> on the
/// same object it is simulated (dynamic) or driven by the transform (kinematic), otherwise it is static but may
/// still be moved through its transform. Triggers only report overlaps (<see cref="ITriggerListener"/>).
/// The layer is the object's layer.
/// </summary>
public abstract class Collider : Component, IBuiltAhead
{
    private bool _isTrigger;
    private Vector3 _center;

    // Registration and broad-phase state, owned by the physics world.
    internal PhysicsWorld? Physics;
    internal bool Registered;
    internal int SyncedVersion = int.MinValue;
    internal bool GeometryDirty = true;
    internal int GridSlot = -1;
    internal bool InGrid;
    internal int TriggerGridSlot = -1;
    internal bool InTriggerGrid;
    internal int DenseIndex = -1;
    internal int DriveStamp;
    internal int PairStamp;

    /// <summary>How many ignore pairs this collider is in, at most (see <see cref="PhysicsWorld.IsIgnoring"/>).</summary>
    internal int IgnorePairs;

    // Jitter presence: the body the shape lives on (own, or the rigid body's), and whether we own it.
    internal Jitter2.Dynamics.RigidBody? Body;
    internal bool OwnsBody;
    internal Rigidbody? AttachedBody;

    // World-space geometry, refreshed when the transform or the size changes.
    internal Vector3 WorldCenter;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal Vector3 HalfExtents;
    internal float ScaledRadius;
    internal float HalfLength;
    internal Vector3 AabbMin, AabbMax;

    internal abstract ColliderKind Kind { get; }

    /// <summary>The support-mapped shape used for exact tests (convex kinds only).</summary>
    internal RigidBodyShape? Convex;

    /// <summary>The sizes <see cref="Convex"/> was made for (a free shape of the same sizes is used again).</summary>
    internal (Vector3, Vector3) ShapeKey;

    internal long Id => Sequence;

    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Physics?.OnColliderChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => AttachedBody;

    /// <summary>World bounds (axis-aligned).</summary>
    public Vector3 BoundsMin
    {
        get
        {
            EnsureGeometry();
            return AabbMin;
        }
    }

    public Vector3 BoundsMax
    {
        get
        {
            EnsureGeometry();
            return AabbMax;
        }
    }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>World centre of the shape.</summary>
    public Vector3 WorldCentre
    {
        get
        {
            EnsureGeometry();
            return WorldCenter;
        }
    }

    /// <summary>Built ahead into a pool: its engine shape is made now, for its first registration to take.</summary>
    void IBuiltAhead.BuiltAhead() => PhysicsWorld.ShapeAhead(this);

    protected sealed override void OnEnable() => World.Physics.Add(this);

    protected sealed override void OnDisable() => Physics?.Remove(this);

    /// <summary>Rebuilds the shape after a size change.</summary>
    protected void MarkShapeDirty()
    {
        GeometryDirty = true;
        Physics?.OnColliderChanged(this);
    }

    internal void EnsureGeometry()
    {
        if (GameObject == null) return;
        if (!GeometryDirty && SyncedVersion == Transform.Version) return;
        RefreshGeometry();
    }

    /// <summary>Recomputes the world pose, scaled sizes and bounds. Returns whether the shape's size changed.</summary>
    internal bool RefreshGeometry()
    {
        Transform t = Transform;
        Vector3 scale = Abs(t.LossyScale);
        WorldRotation = Upright ? Quaternion.Identity : t.Rotation * LocalAxisRotation;
        WorldCenter = t.TransformPoint(_center);
        bool sizeChanged = ComputeSize(scale) || GeometryDirty;
        ComputeBounds();
        SyncedVersion = t.Version;
        GeometryDirty = false;
        if (Registered) Physics?.PairChanged(this);
        return sizeChanged;
    }

    internal virtual Quaternion LocalAxisRotation => Quaternion.Identity;

    /// <summary>Stays upright whatever the object's rotation (character capsules).</summary>
    internal virtual bool Upright => false;

    /// <summary>Computes the scaled sizes; returns whether they changed.</summary>
    internal abstract bool ComputeSize(Vector3 scale);

    internal virtual void ComputeBounds()
    {
        // Convex shapes: bounds of the oriented extents.
        Vector3 e = BoundsExtents();
        AabbMin = WorldCenter - e;
        AabbMax = WorldCenter + e;
    }

    internal virtual Vector3 BoundsExtents() => Vector3.Zero;

    /// <summary>Axis of a capsule in world space.</summary>
    internal Vector3 AxisWorld => Vector3.Transform(Vector3.UnitY, WorldRotation);

    internal Vector3 CapsuleExtents() => Abs(AxisWorld) * HalfLength + new Vector3(ScaledRadius);

    internal Vector3 CapsuleClosestPoint(Vector3 point)
    {
        Vector3 axis = AxisWorld;
        float t = Math.Clamp(Vector3.Dot(point - WorldCenter, axis), -HalfLength, HalfLength);
        Vector3 onAxis = WorldCenter + axis * t;
        Vector3 d = point - onAxis;
        float len = d.Length();
        return len <= ScaledRadius ? point : onAxis + d * (ScaledRadius / len);
    }

    /// <summary>Creates the Jitter shape for the current sizes (convex kinds).</summary>
    internal virtual RigidBodyShape? CreateConvexShape() => null;

    /// <summary>The closest point on (or in) this collider to <paramref name="point"/>.</summary>
    public virtual Vector3 ClosestPoint(Vector3 point)
    {
        EnsureGeometry();
        return point;
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static Vector3 RotatedExtents(Quaternion q, Vector3 half)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    internal static bool Changed(float a, float b) => MathF.Abs(a - b) > 1e-6f;
}

/// <summary>A collider that Jitter proxies report back to us.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxProxy(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SphereProxy(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleProxy(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TriangleProxy(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    /// <summary>The collider the triangle belongs to; a terrain body kept over a scene change passes to the next one.</summary>
    public Collider Owner { get; set; } = owner;

    /// <summary>Whether the triangle is its owner's now (false while its body waits, kept, for the next scene).</summary>
    public bool Live => ReferenceEquals(Owner.Body, RigidBody);
}

/// <summary>An oriented box.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    internal override ColliderKind Kind => ColliderKind.Box;

    /// <summary>Full size in the object's local frame (before scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(value, new Vector3(1e-4f));
            MarkShapeDirty();
        }
    }

    internal override bool ComputeSize(Vector3 scale)
    {
        Vector3 h = _size * scale * 0.5f;
        h = Vector3.Max(h, new Vector3(1e-4f));
        bool changed = Vector3.DistanceSquared(h, HalfExtents) > 1e-12f;
        HalfExtents = h;
        return changed;
    }

    internal override Vector3 BoundsExtents() => RotatedExtents(WorldRotation, HalfExtents);

    internal override RigidBodyShape CreateConvexShape() => new BoxProxy(this, JConv.J(HalfExtents * 2f));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        EnsureGeometry();
        Quaternion inv = Quaternion.Conjugate(WorldRotation);
        Vector3 local = Vector3.Transform(point - WorldCenter, inv);
        local = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        return WorldCenter + Vector3.Transform(local, WorldRotation);
    }
}

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    internal override ColliderKind Kind => ColliderKind.Sphere;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(1e-4f, value);
            MarkShapeDirty();
        }
    }

    internal override bool ComputeSize(Vector3 scale)
    {
        float r = MathF.Max(1e-4f, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        bool changed = Changed(r, ScaledRadius);
        ScaledRadius = r;
        return changed;
    }

    internal override Vector3 BoundsExtents() => new(ScaledRadius);

    internal override RigidBodyShape CreateConvexShape() => new SphereProxy(this, ScaledRadius);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        EnsureGeometry();
        Vector3 d = point - WorldCenter;
        float len = d.Length();
        return len <= ScaledRadius ? point : WorldCenter + d * (ScaledRadius / len);
    }
}

/// <summary>Axis of a capsule in the object's local frame.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule: <see cref="Height"/> is the full length including both caps.</summary>
public class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    internal override ColliderKind Kind => ColliderKind.Capsule;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(1e-4f, value);
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(1e-4f, value);
            MarkShapeDirty();
        }
    }

    public CapsuleAxis Direction
    {
        get => _axis;
        set
        {
            _axis = value;
            MarkShapeDirty();
        }
    }

    internal override Quaternion LocalAxisRotation => _axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override bool ComputeSize(Vector3 scale)
    {
        float axisScale = _axis switch { CapsuleAxis.X => scale.X, CapsuleAxis.Z => scale.Z, _ => scale.Y };
        float radialScale = _axis switch
        {
            CapsuleAxis.X => MathF.Max(scale.Y, scale.Z),
            CapsuleAxis.Z => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float r = MathF.Max(1e-4f, _radius * radialScale);
        float half = MathF.Max(0f, _height * axisScale * 0.5f - r);
        bool changed = Changed(r, ScaledRadius) || Changed(half, HalfLength);
        ScaledRadius = r;
        HalfLength = half;
        return changed;
    }

    internal override Vector3 BoundsExtents() => CapsuleExtents();

    internal override RigidBodyShape CreateConvexShape() => new CapsuleProxy(this, ScaledRadius, HalfLength * 2f);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        EnsureGeometry();
        return CapsuleClosestPoint(point);
    }
}

/// <summary>Conversions between System.Numerics and Jitter's types.</summary>
internal static class JConv
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
