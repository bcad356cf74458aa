/*
 * Moves 2D bodies and turns overlaps between 2D colliders into trigger calls. Bodies and colliders
 * enroll themselves when enabled and leave when disabled. Each step integrates the bodies,
 * refreshes the world-space outlines, collects the overlapping pairs and compares them with the
 * previous step's pairs to choose enter, stay or exit. Collider subclasses supply only a local
 * outline or radius; the base class caches it in world space. The pair tests read that cache as it
 * stands, while the point and ray queries refresh it first.
 */
using System.Numerics;

namespace Croc.Platform.Physics;

/// <summary>
/// A small 2D world in the x/y plane for flat screens (the care screen): bodies that fall or are moved by
/// hand, and trigger overlaps between 2D colliders. There is no collision response: pairs in which at least
/// one collider is a trigger report enter, stay and exit (<see cref="ITrigger2DListener"/>), after the
/// physics step, in a stable order.
/// </summary>
public sealed class Physics2DWorld
{
    private readonly World _world;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    /// <summary>
    /// Pairs found by the last step; _next is filled by the current one and the two are swapped, so
    /// both lists are reused.
    /// </summary>
    private List<(Collider2D A, Collider2D B)> _pairs = new();
    private List<(Collider2D A, Collider2D B)> _next = new();
    /// <summary>
    /// Kind is 0 for enter, 1 for stay and 2 for exit.
    /// </summary>
    private readonly List<(Collider2D A, Collider2D B, int Kind)> _events = new();

    internal Physics2DWorld(World world) => _world = world;

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// The check keeps a collider from being listed twice, which would produce its pairs twice.
    /// </summary>
    internal void Add(Collider2D c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    /// <summary>
    /// The collider's pairs stay in _pairs on purpose of the comparison in Step: the next step no
    /// longer finds them and sends the exit to the side that is still active.
    /// </summary>
    internal void Remove(Collider2D c) => _colliders.Remove(c);

    internal void Add(Rigidbody2D b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void Remove(Rigidbody2D b) => _bodies.Remove(b);

    /// <summary>
    /// Forgetting the pairs means no exit is sent for them; surviving colliders that still overlap
    /// get a new enter at the next step. Colliders and bodies that are still enabled stay enrolled.
    /// </summary>
    internal void Clear()
    {
        _pairs.Clear();
        _next.Clear();
        _events.Clear();
        _colliders.RemoveAll(static c => !c.IsActiveAndEnabled);
        _bodies.RemoveAll(static b => !b.IsActiveAndEnabled);
    }

    /// <summary>The front-most 2D collider (smallest z, then the latest made) containing a point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        Collider2D? best = null;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            if (!c.Contains(point)) continue;
            // With equal z the later list entry wins. The list follows the order of enabling, so a
            // collider that is disabled and enabled again moves to the end.
            if (best == null || c.Transform.Position.Z <= best.Transform.Position.Z) best = c;
        }
        return best;
    }

    /// <summary>Every 2D collider containing a point, in creation order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].Contains(point)) results.Add(_colliders[i]);
        }
        return results.Count;
    }

    /// <summary>The 2D collider first met by a ray, where the ray crosses each collider's own plane (z of its object).</summary>
    public Collider2D? Raycast(Ray ray, out float distance, out Vector3 point)
    {
        distance = float.PositiveInfinity;
        point = default;
        Collider2D? best = null;
        // A ray that runs parallel to the x/y plane has no single crossing with the colliders'
        // planes.
        if (MathF.Abs(ray.Direction.Z) < 1e-9f) return null;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            float t = (c.Transform.Position.Z - ray.Origin.Z) / ray.Direction.Z;
            // Skips planes behind the origin or beyond the best hit. From z=-10 with direction
            // z=1, planes at 0 and 5 give t=10 and t=15, so a hit on the first rules out the
            // second. On a tie the later collider wins.
            if (t < 0f || t > distance) continue;
            Vector3 p = ray.GetPoint(t);
            if (!c.Contains(new Vector2(p.X, p.Y))) continue;
            distance = t;
            point = p;
            best = c;
        }
        return best;
    }

    internal void Step(float dt)
    {
        // Bodies move before the outlines are refreshed, so overlaps are judged at this step's
        // positions.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, Gravity);
        // Remaining pairs must still be processed when no collider is left, because their exits
        // are due.
        if (_colliders.Count == 0 && _pairs.Count == 0) return;
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Refresh();

        _next.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D a = _colliders[i];
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                Collider2D b = _colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.GameObject == b.GameObject) continue;
                if (!Collider2D.Overlap(a, b)) continue;
                // Putting the lower sequence first gives a pair the same value in each step
                // whatever the list order; otherwise the Contains checks below would miss it and
                // report a false exit and enter.
                _next.Add(a.Sequence2D < b.Sequence2D ? (a, b) : (b, a));
            }
        }
        _next.Sort(static (x, y) =>
        {
            int c = x.A.Sequence2D.CompareTo(y.A.Sequence2D);
            return c != 0 ? c : x.B.Sequence2D.CompareTo(y.B.Sequence2D);
        });

        _events.Clear();
        // Exits are queued before enters and stays. If the last step had (1,2) and (1,3) and this
        // one has (1,3) and (2,3), the queue is exit (1,2), stay (1,3), enter (2,3).
        for (int i = 0; i < _pairs.Count; i++)
        {
            if (!_next.Contains(_pairs[i])) _events.Add((_pairs[i].A, _pairs[i].B, 2));
        }
        for (int i = 0; i < _next.Count; i++)
        {
            _events.Add((_next[i].A, _next[i].B, _pairs.Contains(_next[i]) ? 1 : 0));
        }
        (_pairs, _next) = (_next, _pairs);

        // Listeners run only after the pair lists are complete and swapped, so colliders they add
        // or remove count from the next step on.
        for (int i = 0; i < _events.Count; i++)
        {
            (Collider2D a, Collider2D b, int kind) = _events[i];
            Send(a, b, kind);
            Send(b, a, kind);
        }
        _events.Clear();
    }

    /// <summary>
    /// Tells the enabled listeners on one side of the pair about the other. A destroyed or inactive
    /// object hears nothing, not even the exit.
    /// </summary>
    private void Send(Collider2D self, Collider2D other, int kind)
    {
        GameObject go = self.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            Component comp = go.GetComponentAt(i);
            if (comp is not ITrigger2DListener l || !comp.IsActiveAndEnabled) continue;
            // Catching per listener lets the remaining listeners and events go on after one
            // throws.
            try
            {
                if (kind == 0) l.OnTriggerEnter2D(other);
                else if (kind == 1) l.OnTriggerStay2D(other);
                else l.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                _world.Log.Error($"{comp.GetType().Name} on '{go.Name}' failed in a 2D trigger call: {e}");
            }
        }
    }
}

/// <summary>A 2D body: falls with <see cref="GravityScale"/> unless kinematic; its rotation can be fixed.</summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>
    /// Switches off gravity only; Velocity and AngularVelocity still move the body.
    /// </summary>
    public bool IsKinematic { get; set; }

    public float GravityScale { get; set; } = 1f;

    public bool FixedRotation { get; set; }

    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second about z.</summary>
    public float AngularVelocity { get; set; }

    protected sealed override void OnEnable() => World.Physics.World2D.Add(this);

    protected sealed override void OnDisable()
    {
        if (World.HasPhysics) World.Physics.World2D.Remove(this);
    }

    /// <summary>
    /// Updates velocity before position, so the new speed already counts in this step. From rest
    /// with gravity -9.81 and dt 0.02, velocity becomes -0.1962 and the body drops 0.003924.
    /// </summary>
    internal void Integrate(float dt, Vector2 gravity)
    {
        if (!IsKinematic) Velocity += gravity * (GravityScale * dt);
        if (Velocity != Vector2.Zero) Transform.Position += new Vector3(Velocity * dt, 0f);
        if (!FixedRotation && AngularVelocity != 0f) Transform.Rotate(new Vector3(0f, 0f, AngularVelocity * dt), true);
    }
}

/// <summary>Base of the 2D colliders: a convex outline (or a circle) in the object's x/y plane.</summary>
public abstract class Collider2D : Component
{
    /// <summary>
    /// Holds at most 16 outline points, the same size as the buffer Refresh passes to LocalPoints.
    /// </summary>
    private readonly Vector2[] _world = new Vector2[16];
    private int _count;
    internal Vector2 CircleCenter;
    internal float CircleRadius;

    public bool IsTrigger { get; set; }

    public Vector2 Offset { get; set; }

    internal long Sequence2D => Sequence;

    internal abstract bool IsCircle { get; }

    /// <summary>
    /// Valid as of the last Refresh, and empty for circles.
    /// </summary>
    internal ReadOnlySpan<Vector2> WorldPoints => _world.AsSpan(0, _count);

    protected sealed override void OnEnable() => World.Physics.World2D.Add(this);

    protected sealed override void OnDisable()
    {
        if (World.HasPhysics) World.Physics.World2D.Remove(this);
    }

    /// <summary>Local outline (counter-clockwise or clockwise, convex), before offset.</summary>
    internal abstract int LocalPoints(Span<Vector2> points);

    internal abstract float LocalRadius { get; }

    /// <summary>
    /// Rebuilds the cached world shape from the transform; it must run after a move and before
    /// Overlap.
    /// </summary>
    internal void Refresh()
    {
        Transform t = Transform;
        Vector3 pos = t.Position;
        Vector3 scale = t.LossyScale;
        Quaternion q = t.Rotation;
        // Recovers the turn about z, taking the rotation to be about z alone. At 90 degrees, Z and
        // W are both about 0.7071, Atan2 gives 45 degrees, and doubling restores 90.
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        Vector2 Apply(Vector2 p)
        {
            // The offset is scaled and rotated with the point. Offset (1,0), scale 2, a 90 degree
            // turn and position (5,5) put the local origin at (5,7).
            p = (p + Offset) * new Vector2(scale.X, scale.Y);
            return new Vector2(pos.X + p.X * cos - p.Y * sin, pos.Y + p.X * sin + p.Y * cos);
        }
        if (IsCircle)
        {
            CircleCenter = Apply(Vector2.Zero);
            // A circle stays round under uneven scale by taking the larger factor; the absolute
            // values keep a mirrored object's radius from turning negative.
            CircleRadius = LocalRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            _count = 0;
            return;
        }
        Span<Vector2> local = stackalloc Vector2[16];
        int n = LocalPoints(local);
        for (int i = 0; i < n; i++) _world[i] = Apply(local[i]);
        _count = n;
    }

    /// <summary>Whether a world point lies inside the collider.</summary>
    public bool Contains(Vector2 point)
    {
        Refresh();
        if (IsCircle) return Vector2.DistanceSquared(point, CircleCenter) <= CircleRadius * CircleRadius;
        ReadOnlySpan<Vector2> p = WorldPoints;
        if (p.Length < 3) return false;
        // An inside point lies on the same side of each edge, so comparing signs with the first
        // nonzero one works for either winding. A point practically on an edge's line is left for
        // the other edges to decide.
        float sign = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % p.Length];
            float cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            if (MathF.Abs(cross) < 1e-9f) continue;
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }

    internal static bool Overlap(Collider2D a, Collider2D b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.CircleRadius + b.CircleRadius;
            return Vector2.DistanceSquared(a.CircleCenter, b.CircleCenter) <= r * r;
        }
        if (a.IsCircle) return CirclePolygon(a.CircleCenter, a.CircleRadius, b.WorldPoints);
        if (b.IsCircle) return CirclePolygon(b.CircleCenter, b.CircleRadius, a.WorldPoints);
        // For convex outlines a separating axis, if one exists, is normal to an edge of one of
        // them, so both sets of edges must be tried.
        return !Separated(a.WorldPoints, b.WorldPoints) && !Separated(b.WorldPoints, a.WorldPoints);
    }

    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            Vector2 e = a[(i + 1) % a.Length] - a[i];
            // The axis needs no normalizing, since both outlines are projected on it with the same
            // scale. The strict comparisons below make touching outlines count as overlapping.
            Vector2 axis = new(-e.Y, e.X);
            Project(a, axis, out float amin, out float amax);
            Project(b, axis, out float bmin, out float bmax);
            if (amax < bmin || bmax < amin) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> p, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        for (int i = 0; i < p.Length; i++)
        {
            float d = Vector2.Dot(p[i], axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    /// <summary>
    /// Overlap means the center is inside or an edge comes within r. The inside test matters for a
    /// small circle deep in a shape: with r=1 at the middle of a 10 by 10 box, the nearest edge is
    /// 5 away, yet they overlap.
    /// </summary>
    private static bool CirclePolygon(Vector2 c, float r, ReadOnlySpan<Vector2> p)
    {
        if (p.Length < 3) return false;
        bool inside = true;
        float sign = 0f;
        float best = float.MaxValue;
        for (int i = 0; i < p.Length; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % p.Length];
            Vector2 ab = b - a;
            // The floor avoids dividing by zero when two neighboring points coincide; t then
            // becomes 0 and the edge counts as a point.
            float t = Math.Clamp(Vector2.Dot(c - a, ab) / MathF.Max(1e-12f, ab.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(c, a + ab * t));
            float cross = ab.X * (c.Y - a.Y) - ab.Y * (c.X - a.X);
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign && cross != 0f) inside = false;
        }
        return inside || best <= r * r;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override bool IsCircle => false;

    internal override float LocalRadius => 0f;

    /// <summary>
    /// The corners run around the box in order, as the edge tests require. Size (2,4) gives x of
    /// plus or minus 1 and y of plus or minus 2.
    /// </summary>
    internal override int LocalPoints(Span<Vector2> points)
    {
        Vector2 h = Size * 0.5f;
        points[0] = new Vector2(-h.X, -h.Y);
        points[1] = new Vector2(h.X, -h.Y);
        points[2] = new Vector2(h.X, h.Y);
        points[3] = new Vector2(-h.X, h.Y);
        return 4;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override bool IsCircle => true;

    internal override float LocalRadius => Radius;

    /// <summary>
    /// Refresh returns before asking a circle for points, so there is no outline to give.
    /// </summary>
    internal override int LocalPoints(Span<Vector2> points) => 0;
}

/// <summary>A convex polygon of up to 16 points (extra points are ignored).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    /// <summary>
    /// The setter stores a copy and throws on null or fewer than three points. The getter returns
    /// the stored array itself, so changes to its elements show at the next Refresh.
    /// </summary>
    public Vector2[] Points
    {
        get => _points;
        set => _points = value is { Length: >= 3 } ? (Vector2[])value.Clone() : throw new ArgumentException("A polygon needs at least three points.");
    }

    internal override bool IsCircle => false;

    internal override float LocalRadius => 0f;

    internal override int LocalPoints(Span<Vector2> points)
    {
        int n = Math.Min(_points.Length, points.Length);
        for (int i = 0; i < n; i++) points[i] = _points[i];
        return n;
    }
}
