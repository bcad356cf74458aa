using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Croc.Platform.Physics;

/// <summary>
/// The upright capsule that moves a character. <see cref="Move"/> slides it along what it meets (several
/// sweeps with a small skin), climbs steps up to <see cref="StepOffset"/> and walkable slopes up to
/// <see cref="SlopeLimit"/>, stands on terrains by exact height sampling and pushes itself out when it starts
/// inside something. It is not simulated: it only moves when told to, pushes dynamic bodies as a kinematic
/// body, is seen by queries and triggers like any collider, and reports what it bumps into to the
/// <see cref="ICharacterHitListener"/> components of its object at the end of each move.
/// </summary>
public class CharacterCollider : Collider
{
    private const int MaxHitsPerMove = 8;
    private float _height = 2f;
    private float _radius = 0.5f;
    private float _slopeLimit = 45f;
    private float _cosSlope = MathF.Cos(45f * MathX.Deg2Rad);
    private readonly CharacterHit[] _hits = new CharacterHit[MaxHitsPerMove];
    private int _hitCount;
    private float _fallSpeed;
    private bool _moving;
    private Vector3 _groundNormal;

    internal override ColliderKind Kind => ColliderKind.Capsule;

    internal override bool Upright => true;

    /// <summary>Full height including both caps (before scale).</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(1e-3f, value);
            MarkShapeDirty();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(1e-3f, value);
            MarkShapeDirty();
        }
    }

    /// <summary>Highest ledge the character walks up onto.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest slope, in degrees, the character can walk up.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            _slopeLimit = Math.Clamp(value, 0f, 90f);
            _cosSlope = MathF.Cos(_slopeLimit * MathX.Deg2Rad);
        }
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>
    /// Whether walking into another character nearly head-on (within 60 degrees) slides round it (true) or
    /// stops against it (false: the player's crocodile, which should stand at its quarry to bite it).
    /// </summary>
    public bool SlidesOffCharacters { get; set; } = true;

    /// <summary>Moves shorter than this are ignored.</summary>
    public float MinMoveDistance { get; set; }

    /// <summary>Layers the character collides with (the layer matrix applies as well).</summary>
    public int CollisionMask { get; set; } = Layers.AllLayers;

    /// <summary>Whether the last move touched ground below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Velocity of the last move (its displacement over the frame time).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Bottom of the capsule in world space.</summary>
    public Vector3 FootPosition
    {
        get
        {
            EnsureGeometry();
            return WorldCenter - new Vector3(0f, HalfLength + ScaledRadius, 0f);
        }
    }

    internal override bool ComputeSize(Vector3 scale)
    {
        float r = MathF.Max(1e-3f, _radius * MathF.Max(scale.X, scale.Z));
        float half = MathF.Max(0f, _height * scale.Y * 0.5f - r);
        bool changed = Changed(r, ScaledRadius) || Changed(half, HalfLength);
        ScaledRadius = r;
        HalfLength = half;
        return changed;
    }

    internal override Vector3 BoundsExtents() => new(ScaledRadius, HalfLength + ScaledRadius, ScaledRadius);

    internal override Jitter2.Collision.Shapes.RigidBodyShape CreateConvexShape() => new CapsuleProxy(this, ScaledRadius, HalfLength * 2f);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        EnsureGeometry();
        return CapsuleClosestPoint(point);
    }

    /// <summary>Moves at a horizontal speed (units per second; y is ignored) with gravity; returns whether grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Clock.DeltaTime;
        if (IsGrounded) _fallSpeed = 0f;
        _fallSpeed += World.Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (IsGrounded) _fallSpeed = 0f;
        return IsGrounded;
    }

    /// <summary>Moves by <paramref name="motion"/> with collide-and-slide; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || _moving || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            return CollisionFlags.None;
        PhysicsWorld pw = World.Physics;
        long t0 = Stopwatch.GetTimestamp();
        _moving = true;
        try
        {
            MoveCore(pw, motion);
        }
        finally
        {
            _moving = false;
            _candidates.Clear(); // holds no neighbour past the move
            pw.CharacterMoveTicks += Stopwatch.GetTimestamp() - t0;
        }
        DeliverHits();
        return CollisionFlags;
    }

    private void MoveCore(PhysicsWorld pw, Vector3 motion)
    {
        pw.ApplyRebuild(this);
        EnsureGeometry();
        if (motion.LengthSquared() < MinMoveDistance * MinMoveDistance)
        {
            Velocity = Vector3.Zero;
            return;
        }
        _hitCount = 0;
        Vector3 start = WorldCenter;
        CollisionFlags flags = CollisionFlags.None;
        GatherCandidates(pw, start, motion);
        Vector3 pos = PushOut(start);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        bool wasGrounded = IsGrounded;

        // Sideways: slide along walls and walkable slopes.
        Vector3 side = Slide(pw, pos, horizontal, true, ref flags);
        side = StandOnTerrain(pw, pos, side, true, ref flags);

        // Blocked by something low? Try stepping up onto it.
        float wantedLength = horizontal.Length();
        bool blocked = wantedLength > 1e-5f && Progress(side - pos, horizontal) < wantedLength * 0.99f;
        if (blocked && StepOffset > 0f && (wasGrounded || vertical <= 0f))
        {
            int hitsBefore = _hitCount;
            if (TryStep(pw, pos, horizontal, out Vector3 stepped, out CollisionFlags stepFlags)
                && Progress(stepped - pos, horizontal) > Progress(side - pos, horizontal) + 1e-4f)
            {
                side = stepped;
                flags = stepFlags;
            }
            else
            {
                _hitCount = hitsBefore;
            }
        }
        pos = side;

        // Vertically: up to a ceiling, or down to the ground.
        if (vertical > 0f)
        {
            pos = Slide(pw, pos, new Vector3(0f, vertical, 0f), false, ref flags);
        }
        else if (vertical < 0f)
        {
            // Never sweep below a terrain: it is met by sampling, and sliding off edges under it would push us back.
            float floor = TerrainFloor(pw, pos);
            if (pos.Y + vertical < floor) vertical = MathF.Min(0f, floor - pos.Y);
            if (vertical < 0f) pos = Slide(pw, pos, new Vector3(0f, vertical, 0f), false, ref flags);
        }
        pos = StandOnTerrain(pw, pos, pos, false, ref flags);

        Vector3 delta = pos - start;
        Transform.Position += delta;
        RefreshGeometry();
        pw.OnCharacterMoved(this);
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Clock.DeltaTime;
        Velocity = dt > 0f ? delta / dt : Vector3.Zero;
    }

    private static float Progress(Vector3 moved, Vector3 wanted)
    {
        float len = wanted.Length();
        return len > 1e-9f ? Vector3.Dot(moved, wanted / len) : 0f;
    }

    /// <summary>Up by the step offset, across, and back down onto walkable ground.</summary>
    private bool TryStep(PhysicsWorld pw, Vector3 pos, Vector3 horizontal, out Vector3 result, out CollisionFlags flags)
    {
        flags = CollisionFlags.None;
        result = pos;
        CollisionFlags upFlags = CollisionFlags.None;
        Vector3 up = Slide(pw, pos, new Vector3(0f, StepOffset, 0f), false, ref upFlags);
        float lifted = up.Y - pos.Y;
        if (lifted < 1e-4f || Convex == null) return false;
        Vector3 across = Slide(pw, up, horizontal, true, ref flags);
        across = StandOnTerrain(pw, up, across, true, ref flags);
        if (across.Y > up.Y + 1e-4f) return false; // the terrain rose more than a step

        float drop = lifted + SkinWidth * 2f;
        var down = new Vector3(0f, -drop, 0f);
        float bounds = HalfLength + ScaledRadius + SkinWidth;
        if (SweepCandidates(pw, across, down, bounds, out RaycastHit hit))
        {
            // Never step onto another character: a creature blocked by the player (or the player by a creature)
            // would otherwise climb the other's rounded top and stand on it, out of reach of its bites.
            if (hit.Collider is CharacterCollider) return false;
            // Land on the first thing below: a walkable top, or the edge of one (a ray just past the edge finds the top).
            Vector3 dir = Vector3.Normalize(horizontal);
            bool walkable = hit.Normal.Y >= _cosSlope;
            if (!walkable && pw.Raycast(hit.Point + dir * 0.05f + new Vector3(0f, 0.05f, 0f), -Vector3.UnitY, out RaycastHit top, 0.2f,
                    CollisionMask, TriggerQuery.Ignore))
            {
                walkable = top.Normal.Y >= _cosSlope;
            }
            if (!walkable) return false;
            result = across + new Vector3(0f, -MathF.Max(0f, hit.Distance - SkinWidth), 0f);
            RecordHit(hit.Collider, hit.Point, hit.Normal, -Vector3.UnitY, drop);
            flags |= CollisionFlags.Below;
            _groundNormal = Vector3.UnitY;
            return true;
        }
        CollisionFlags downFlags = CollisionFlags.None;
        _groundNormal = Vector3.Zero;
        Vector3 landed = StandOnTerrain(pw, across + down, across + down, false, ref downFlags);
        if ((downFlags & CollisionFlags.Below) == 0 || _groundNormal.Y < _cosSlope || landed.Y > across.Y) return false;
        flags |= downFlags;
        result = landed;
        return true;
    }

    /// <summary>Collide-and-slide along <paramref name="move"/>.</summary>
    private Vector3 Slide(PhysicsWorld pw, Vector3 pos, Vector3 move, bool sideways, ref CollisionFlags flags)
    {
        Jitter2.Collision.Shapes.RigidBodyShape? shape = Convex;
        if (shape == null) return pos + move;
        // Nothing this move could meet (a creature wandering on open ground): straight there.
        if (_candidates.Count == 0 && !pw.HasMeshes) return move.Length() < 1e-6f ? pos : pos + move;
        float skin = SkinWidth;
        float bounds = HalfLength + ScaledRadius + skin;
        Vector3 wanted = move;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            float len = move.Length();
            if (len < 1e-6f) break;
            if (!SweepCandidates(pw, pos, move + Vector3.Normalize(move) * skin, bounds, out RaycastHit hit))
            {
                pos += move;
                break;
            }
            float travel = MathF.Max(0f, hit.Distance - skin);
            if (travel > len) travel = len;
            Vector3 dir = move / len;
            pos += dir * travel;
            Vector3 n = hit.Normal;
            CollisionFlags where = Classify(pos, hit.Point);
            flags |= where;
            if (where == CollisionFlags.Below) _groundNormal = n;
            RecordHit(hit.Collider, hit.Point, n, dir, len);
            Vector3 remaining = move - dir * travel;
            // Walking into another character nearly head-on stops there instead of sliding round it.
            if (sideways && !SlidesOffCharacters && hit.Collider is CharacterCollider && Vector3.Dot(dir, -Vector3.Normalize(new Vector3(n.X, 0f, n.Z) + new Vector3(1e-6f, 0f, 0f))) > 0.5f) break;
            if (sideways)
            {
                if (n.Y >= _cosSlope)
                {
                    remaining -= Vector3.Dot(remaining, n) * n; // walkable: follow the slope
                }
                else
                {
                    var nh = new Vector3(n.X, 0f, n.Z);
                    if (nh.LengthSquared() > 1e-12f)
                    {
                        nh = Vector3.Normalize(nh);
                        remaining -= Vector3.Dot(remaining, nh) * nh;
                    }
                    remaining.Y = MathF.Min(0f, remaining.Y); // a wall or a too-steep slope: no climbing
                }
                if (Vector3.Dot(remaining, wanted) <= 0f) break;
            }
            else
            {
                // Moving down ends on whatever is below (ground, a ledge's edge, a steep slope): sliding off
                // sideways here would drag the character back from edges it is walking over.
                if (wanted.Y < 0f) break;
                remaining -= Vector3.Dot(remaining, n) * n;
                if (wanted.Y > 0f) break; // a ceiling stops the rise
            }
            move = remaining;
        }
        return pos;
    }

    private CollisionFlags Classify(Vector3 center, Vector3 point)
    {
        float dy = point.Y - center.Y;
        if (dy < -HalfLength) return CollisionFlags.Below;
        if (dy > HalfLength) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    /// <summary>Keeps the capsule on top of terrains; too-steep terrain blocks uphill moves.</summary>
    private Vector3 StandOnTerrain(PhysicsWorld pw, Vector3 from, Vector3 pos, bool sideways, ref CollisionFlags flags)
    {
        IReadOnlyList<TerrainCollider> terrains = pw.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            TerrainCollider t = terrains[i];
            if (!t.Covers(pos) || !pw.PairAllowed(this, t) || (CollisionMask & (1 << t.Layer)) == 0) continue;
            float lowest = TerrainCenterHeight(t, pos, out Vector3 n);
            if (pos.Y >= lowest - 1e-4f)
            {
                if (pos.Y <= lowest + SkinWidth * 1.5f && !sideways) Touch(t, pos, n, ref flags);
                continue;
            }
            if (sideways && n.Y < _cosSlope && lowest > from.Y + 1e-4f)
            {
                // Too steep to walk up: keep only the part of the move along the slope's contour.
                Vector3 d = pos - from;
                var downhill = new Vector3(n.X, 0f, n.Z);
                if (downhill.LengthSquared() > 1e-12f)
                {
                    downhill = Vector3.Normalize(downhill);
                    float into = Vector3.Dot(d, downhill);
                    if (into < 0f) d -= into * downhill;
                }
                pos = from + new Vector3(d.X, 0f, d.Z);
                flags |= CollisionFlags.Sides;
                RecordHit(t, pos - new Vector3(0f, HalfLength + ScaledRadius, 0f), n, Vector3.Normalize(d + new Vector3(0f, 1e-6f, 0f)), d.Length());
                lowest = TerrainCenterHeight(t, pos, out n);
                if (pos.Y >= lowest) continue;
            }
            pos.Y = lowest;
            Touch(t, pos, n, ref flags);
        }
        return pos;
    }

    private float TerrainFloor(PhysicsWorld pw, Vector3 pos)
    {
        float floor = float.NegativeInfinity;
        IReadOnlyList<TerrainCollider> terrains = pw.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            TerrainCollider t = terrains[i];
            if (!t.Covers(pos) || !pw.PairAllowed(this, t) || (CollisionMask & (1 << t.Layer)) == 0) continue;
            floor = MathF.Max(floor, TerrainCenterHeight(t, pos, out _));
        }
        return floor;
    }

    private void Touch(TerrainCollider t, Vector3 pos, Vector3 n, ref CollisionFlags flags)
    {
        flags |= CollisionFlags.Below;
        _groundNormal = n;
        RecordHit(t, pos - n * ScaledRadius - new Vector3(0f, HalfLength, 0f), n, -Vector3.UnitY, 0f);
    }

    /// <summary>The lowest centre height at which the capsule's bottom sphere rests on the terrain's plane under it.</summary>
    private float TerrainCenterHeight(TerrainCollider t, Vector3 pos, out Vector3 normal)
    {
        normal = t.SampleNormal(pos);
        float ny = MathF.Max(normal.Y, 0.2f);
        return t.SampleHeight(pos) + ScaledRadius / ny + HalfLength;
    }

    private readonly List<Collider> _candidates = new();

    /// <summary>
    /// One broad-phase query per move: every solid collider this move could touch (the capsule's box grown by the
    /// whole motion and the step height), already filtered by mask, layer matrix and ignore pairs.
    /// </summary>
    private void GatherCandidates(PhysicsWorld pw, Vector3 start, Vector3 motion)
    {
        _candidates.Clear();
        float reach = MathF.Abs(motion.X) + MathF.Abs(motion.Z) + MathF.Abs(motion.Y) + StepOffset + SkinWidth * 4f;
        var ext = new Vector3(ScaledRadius + reach, HalfLength + ScaledRadius + reach, ScaledRadius + reach);
        pw.QueryBox(start - ext, start + ext, _candidates);
        int w = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            Collider c = _candidates[i];
            if (c == this || c.IsTrigger || c.GameObject == GameObject) continue;
            // Something placed or moved during this frame is met where it is now, not where the last step saw it.
            pw.SyncCollider(c);
            if (c.Convex == null) continue;
            if ((CollisionMask & (1 << c.Layer)) == 0 || !pw.PairAllowed(this, c)) continue;
            _candidates[w++] = c;
        }
        _candidates.RemoveRange(w, _candidates.Count - w);
    }

    /// <summary>The first candidate (or mesh triangle) met when sweeping the capsule from <paramref name="from"/> along <paramref name="motion"/>.</summary>
    private bool SweepCandidates(PhysicsWorld pw, Vector3 from, Vector3 motion, float bounds, out RaycastHit hit)
    {
        hit = default;
        Jitter2.Collision.Shapes.RigidBodyShape shape = Convex!;
        float len = motion.Length();
        if (len < 1e-9f) return false;
        Vector3 to = from + motion;
        var ext = new Vector3(bounds);
        Vector3 min = Vector3.Min(from, to) - ext, max = Vector3.Max(from, to) + ext;
        JQuaternion qa = JQuaternion.Identity;
        JVector pa = JConv.J(from), va = JConv.J(motion), zero = JVector.Zero;
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < _candidates.Count; i++)
        {
            Collider c = _candidates[i];
            if (!Geometry.AabbOverlap(min, max, c.AabbMin, c.AabbMax)) continue;
            if (UprightSweep.Handles(c))
            {
                // Another character or a sphere: met in closed form instead of by the general sweep.
                if (!UprightSweep.Sweep(from, ScaledRadius, HalfLength, motion, c.WorldCenter, c.ScaledRadius, c.Kind == ColliderKind.Capsule ? c.HalfLength : 0f,
                        out float t, out Vector3 point, out Vector3 normal)) continue;
                if (t <= 0f || t >= best) continue;
                best = t;
                found = true;
                hit = new RaycastHit { Collider = c, Distance = t * len, Point = point, Normal = normal };
                continue;
            }
            JQuaternion qb = JConv.J(c.WorldRotation);
            JVector pb = JConv.J(c.WorldCenter);
            if (!NarrowPhase.Sweep(shape, c.Convex!, qa, qb, pa, pb, va, zero, out _, out JVector pB, out JVector n, out float lambda)) continue;
            if (lambda <= 0f || lambda > 1f || lambda >= best) continue;
            best = lambda;
            found = true;
            Vector3 nn = JConv.V(n);
            float nl = nn.Length();
            hit = new RaycastHit { Collider = c, Distance = lambda * len, Point = JConv.V(pB), Normal = nl > 1e-9f ? -nn / nl : -motion / len };
        }
        if (pw.HasMeshes && pw.Sweep(shape, Quaternion.Identity, from, found ? motion * best : motion, bounds, this, CollisionMask, false, true,
                out RaycastHit meshHit) && meshHit.Collider.Kind == ColliderKind.Mesh)
        {
            hit = meshHit;
            found = true;
        }
        return found;
    }

    /// <summary>Moves the capsule out of solid colliders it overlaps (spawned inside a wall, pushed by a door).</summary>
    private Vector3 PushOut(Vector3 pos)
    {
        Jitter2.Collision.Shapes.RigidBodyShape? shape = Convex;
        if (shape == null || _candidates.Count == 0) return pos;
        for (int pass = 0; pass < 3; pass++)
        {
            Vector3 ext = new(ScaledRadius, HalfLength + ScaledRadius, ScaledRadius);
            Vector3 min = pos - ext, max = pos + ext;
            bool moved = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                Collider c = _candidates[i];
                if (!Geometry.AabbOverlap(min, max, c.AabbMin, c.AabbMax)) continue;
                if (UprightSweep.Handles(c))
                {
                    // Another character or a sphere: the overlap in closed form, as the sweep meets them.
                    if (!UprightSweep.Overlap(pos, ScaledRadius, HalfLength, c.WorldCenter, c.ScaledRadius, c.Kind == ColliderKind.Capsule ? c.HalfLength : 0f,
                            out Vector3 un, out float udepth) || udepth <= 1e-4f) continue;
                    pos -= un * (udepth + SkinWidth * 0.5f);
                    moved = true;
                    continue;
                }
                JQuaternion qa = JQuaternion.Identity, qb = JConv.J(c.WorldRotation);
                JVector pa = JConv.J(pos), pb = JConv.J(c.WorldCenter);
                if (!NarrowPhase.Overlap(shape, c.Convex!, qa, qb, pa, pb)) continue;
                if (!NarrowPhase.Collision(shape, c.Convex!, qa, qb, pa, pb, out _, out _, out JVector n, out float depth)) continue;
                if (depth <= 1e-4f) continue;
                pos -= JConv.V(n) * (depth + SkinWidth * 0.5f);
                moved = true;
            }
            if (!moved) break;
        }
        return pos;
    }

    private void RecordHit(Collider c, Vector3 point, Vector3 normal, Vector3 dir, float length)
    {
        for (int i = 0; i < _hitCount; i++)
        {
            if (_hits[i].Collider == c) return;
        }
        if (_hitCount < MaxHitsPerMove) _hits[_hitCount++] = new CharacterHit(this, c, point, normal, dir, length);
    }

    private void DeliverHits()
    {
        int count = _hitCount;
        if (count == 0) return;
        GameObject go = GameObject;
        for (int h = 0; h < count && h < _hitCount; h++)
        {
            CharacterHit hit = _hits[h];
            for (int i = 0; i < go.ComponentCount; i++)
            {
                Component comp = go.GetComponentAt(i);
                if (comp is not ICharacterHitListener l || !comp.IsActiveAndEnabled) continue;
                try
                {
                    l.OnCharacterHit(hit);
                }
                catch (Exception e)
                {
                    Log.Error($"{comp.GetType().Name} on '{go.Name}' failed in a character hit call: {e}");
                }
            }
        }
        Array.Clear(_hits, 0, Math.Max(count, _hitCount)); // keeps no collider met past the move
        _hitCount = 0;
    }
}
