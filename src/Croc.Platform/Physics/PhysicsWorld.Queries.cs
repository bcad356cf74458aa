/*
 * Answers ray casts, sphere overlaps and shape sweeps for the physics world. Rays and sweeps run
 * in two passes: convex colliders come from _grid and get an exact narrow-phase test, then the
 * triangles of meshes and terrain are tested through the engine's dynamic tree. The closest-hit
 * queries limit the second pass to the best hit of the first. Sphere overlaps read marked
 * colliders from a bit set or walk tagged objects, and give both results the same order. The
 * queries share scratch lists, cast shapes and filter fields, so one must finish before the next
 * starts on the same world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Croc.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// An infinite maxDistance is a legal argument, so grid walks, tree casts and sweep motions are
    /// capped at this length; direction * infinity would give infinite or NaN components.
    /// </summary>
    private const float LongestRay = 100_000f;
    private static readonly HitOrder s_hitOrder = new();
    private readonly List<Collider> _queryCandidates = new();
    private readonly List<RaycastHit> _triangleHits = new();
    /// <summary>
    /// The filter delegates are created on first use and kept, because converting an instance
    /// method to a delegate on each call would allocate.
    /// </summary>
    private DynamicTree.RayCastFilterPre? _trianglePre;
    private DynamicTree.RayCastFilterPost? _triangleCollect;
    private DynamicTree.SweepCastFilterPre? _sweepTrianglePre;
    /// <summary>
    /// This field and the two below carry arguments into the cached filter delegates, which have a
    /// fixed signature. Set them right before the tree call; the mask and the mesh flag keep their
    /// old values afterwards.
    /// </summary>
    private int _queryMask;
    private Collider? _sweepSelf;
    private bool _sweepMeshesOnly;

    // ---------------------------------------------------------------- ray casts

    /// <summary>
    /// The closest hit along a ray within <paramref name="maxDistance"/>. Colliders that contain the origin are
    /// not hit, and triangles (terrain, meshes) are hit from their front side only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        if (!PrepareRay(ref direction, ref maxDistance)) return false;
        bool hitTriggers = HitsTriggers(triggers);
        // The range shrinks with each accepted hit. With maxDistance 10 and hits at 6 and then 4,
        // best goes 10, 6, 4, and the triangle pass looks no further than 4.
        float best = maxDistance;
        bool found = false;

        _queryCandidates.Clear();
        _grid.QueryRay(origin, direction, MathF.Min(maxDistance, LongestRay), _queryCandidates);
        JVector jo = JConv.J(origin), jd = JConv.J(direction);
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            Collider c = _queryCandidates[i];
            // Colliders without a convex shape are left to the triangle pass below.
            if (c.Convex == null || !Matches(c, layerMask, hitTriggers)) continue;
            // The cheap bounds test spares the exact test for colliders the ray misses or reaches
            // only beyond the best hit.
            if (!Geometry.RayAabb(origin, direction, c.AabbMin, c.AabbMax, best, out _)) continue;
            // The direction has unit length, so lambda is a distance in world units. The limit is
            // exclusive: a hit at exactly maxDistance is dropped, and of two equal distances the
            // first found stays.
            if (!RayConvex(c, jo, jd, out float lambda, out Vector3 normal) || lambda >= best) continue;
            best = lambda;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + direction * lambda, Normal = normal };
        }

        _queryMask = layerMask;
        _trianglePre ??= TrianglePre;
        // The tree is searched only up to the best convex hit, and l < best lets the convex hit
        // win a tie. Without a convex hit, best is still maxDistance, so the same test enforces
        // the range.
        if (_jw.DynamicTree.RayCast(jo, jd, MathF.Min(best, LongestRay), _trianglePre, null, out IDynamicTreeProxy? proxy, out JVector n, out float l)
            && proxy is IColliderShape owned && l < best)
        {
            found = true;
            hit = new RaycastHit { Collider = owned.Owner, Distance = l, Point = origin + direction * l, Normal = Vector3.Normalize(JConv.V(n)) };
        }
        return found;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers,
        TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray (one hit each, the nearest), sorted by distance, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(ref direction, ref maxDistance)) return 0;
        bool hitTriggers = HitsTriggers(triggers);
        _queryCandidates.Clear();
        _grid.QueryRay(origin, direction, MathF.Min(maxDistance, LongestRay), _queryCandidates);
        JVector jo = JConv.J(origin), jd = JConv.J(direction);
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            Collider c = _queryCandidates[i];
            if (c.Convex == null || !Matches(c, layerMask, hitTriggers)) continue;
            if (!Geometry.RayAabb(origin, direction, c.AabbMin, c.AabbMax, maxDistance, out _)) continue;
            // Unlike the single-hit cast, the limit stays at maxDistance, since farther colliders
            // must be reported too.
            if (!RayConvex(c, jo, jd, out float lambda, out Vector3 normal) || lambda >= maxDistance) continue;
            results.Add(new RaycastHit { Collider = c, Distance = lambda, Point = origin + direction * lambda, Normal = normal });
        }

        _queryMask = layerMask;
        _triangleHits.Clear();
        _trianglePre ??= TrianglePre;
        _triangleCollect ??= CollectTriangle;
        // The hits arrive through CollectTriangle, which fills _triangleHits; the tree's own
        // closest result is discarded.
        _jw.DynamicTree.RayCast(jo, jd, MathF.Min(maxDistance, LongestRay), _trianglePre, _triangleCollect, out _, out _, out _);
        for (int i = 0; i < _triangleHits.Count; i++)
        {
            RaycastHit h = _triangleHits[i];
            // CollectTriangle knows only distance and normal, so the point is worked out here,
            // where the ray is at hand.
            h.Point = origin + direction * h.Distance;
            results.Add(h);
        }
        _triangleHits.Clear();
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>Insertion sort (hit lists are short; a comparer-based sort would allocate a delegate).</summary>
    private static void SortByDistance(List<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            RaycastHit h = hits[i];
            int j = i - 1;
            while (j >= 0 && s_hitOrder.Compare(hits[j], h) > 0)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    /// <summary>
    /// Runs before a triangle is tested, so proxies that are not live and owners outside _queryMask
    /// cost no exact test.
    /// </summary>
    private bool TrianglePre(IDynamicTreeProxy proxy) =>
        proxy is TriangleProxy { Live: true } t && (_queryMask & (1 << t.Owner.GameObject.Layer)) != 0;

    /// <summary>
    /// Keeps the nearest triangle per owner: if a mesh is struck at 7 and then at 3, the entry for
    /// 7 is replaced. It returns false on each path so that the tree accepts no hit and goes on
    /// searching; accepting one would let it shorten the ray and miss colliders behind.
    /// </summary>
    private bool CollectTriangle(DynamicTree.RayCastResult result)
    {
        if (result.Entity is not IColliderShape owned) return false;
        for (int i = 0; i < _triangleHits.Count; i++)
        {
            if (_triangleHits[i].Collider != owned.Owner) continue;
            if (result.Lambda < _triangleHits[i].Distance)
            {
                _triangleHits[i] = new RaycastHit { Collider = owned.Owner, Distance = result.Lambda, Normal = Vector3.Normalize(JConv.V(result.Normal)) };
            }
            return false;
        }
        _triangleHits.Add(new RaycastHit { Collider = owned.Owner, Distance = result.Lambda, Normal = Vector3.Normalize(JConv.V(result.Normal)) });
        return false;
    }

    /// <summary>
    /// Casts against the collider's shape at its world rotation and centre. The caller must have
    /// checked that Convex is not null, and lambda is a distance only if dir has unit length.
    /// </summary>
    private static bool RayConvex(Collider c, in JVector origin, in JVector dir, out float lambda, out Vector3 normal)
    {
        JQuaternion q = JConv.J(c.WorldRotation);
        JVector p = JConv.J(c.WorldCenter);
        normal = default;
        if (!NarrowPhase.RayCast(c.Convex!, q, p, origin, dir, out lambda, out JVector n)) return false;
        if (lambda <= 0f) return false; // the origin is inside: not a hit
        normal = JConv.V(n);
        return true;
    }

    /// <summary>
    /// Checks the ray and makes the direction unit length, which lets the casts read lambda as a
    /// distance. It refuses a zero, negative or NaN range and a direction that is near zero or not
    /// finite; positive infinity passes as a range. Direction (0, 0, 5) becomes (0, 0, 1).
    /// </summary>
    private static bool PrepareRay(ref Vector3 direction, ref float maxDistance)
    {
        if (!(maxDistance > 0f) || float.IsNaN(maxDistance)) return false;
        float len = direction.Length();
        // Written as a negated comparison because a NaN length fails every ordering test and so is
        // refused too.
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    // ---------------------------------------------------------------- overlaps

    private ulong[] _bits = new ulong[64];
    /// <summary>
    /// The world's layer epoch at which the grid's layer data was last refreshed by an overlap
    /// query. Both overlap methods compare it first, so a layer change costs one refresh and not
    /// one per query.
    /// </summary>
    private int _layerEpoch = -1;

    /// <summary>
    /// Every collider touching a sphere, in a stable order (the order the colliders were enabled), into
    /// <paramref name="results"/> (cleared first). A terrain is included when the sphere reaches below its
    /// highest point under the sphere.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers,
        TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // A radius of zero is allowed. Summing the centre's components checks them at once, since
        // a NaN or infinity in one of them makes the sum non-finite.
        if (!(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        bool hitTriggers = HitsTriggers(triggers);
        // One bit per slot of _colliders, 64 to a word: 130 slots need (130 >> 6) + 1 = 3 words. A
        // larger buffer starts zeroed, so replacing the old one loses nothing.
        int words = (_colliders.Count >> 6) + 1;
        if (_bits.Length < words) _bits = new ulong[words * 2];
        // An empty range; hi stays at -1 when nothing is marked, and the scan is then skipped.
        int lo = int.MaxValue, hi = -1;
        if (_layerEpoch != _world.LayerEpoch)
        {
            _layerEpoch = _world.LayerEpoch;
            _grid.RefreshLayers();
        }
        _grid.MarkSphere(center, radius, layerMask, hitTriggers, _bits, ref lo, ref hi);
        if (hi >= 0)
        {
            // Reading the bits from low to high gives slot order without sorting, whatever order
            // the grid visited the colliders in.
            for (int w = lo >> 6; w <= hi >> 6; w++)
            {
                ulong word = _bits[w];
                if (word == 0) continue;
                // Each word is zeroed as it is read, because the next query expects an all-zero
                // buffer; a bit left behind would report a collider that is not near that sphere.
                _bits[w] = 0;
                while (word != 0)
                {
                    int bit = System.Numerics.BitOperations.TrailingZeroCount(word);
                    // Clears the lowest set bit, so the loop runs once per marked collider.
                    word &= word - 1;
                    // Turns the bit back into a slot: slot 70 is bit 6 of word 1, and (1 << 6) + 6
                    // = 70.
                    Collider c = _colliders[(w << 6) + bit]!;
                    // A mark alone does not admit a mesh; its own sphere test must pass as well.
                    if (c.Kind == ColliderKind.Mesh && !((MeshCollider)c).OverlapsSphere(center, radius)) continue;
                    results.Add(c);
                }
            }
        }
        // Terrains are tested from their own list after the scan, which puts them last.
        // OverlapRank has to reproduce this order.
        for (int i = 0; i < _terrains.Count; i++)
        {
            TerrainCollider t = _terrains[i];
            if (Matches(t, layerMask, hitTriggers) && t.OverlapsSphere(center, radius)) results.Add(t);
        }
        return results.Count;
    }

    /// <summary>
    /// What <see cref="OverlapSphere"/> with the same arguments reports, kept to the colliders of objects carrying
    /// one of <paramref name="tags"/>, in the same order. It visits only those objects (through the tag index), so
    /// its cost follows the number of tagged objects, not the number of colliders near the sphere.
    /// </summary>
    public int OverlapSphereTagged(Vector3 center, float radius, ReadOnlySpan<string> tags, List<Collider> results,
        int layerMask = Layers.AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        bool hitTriggers = HitsTriggers(triggers);
        if (_layerEpoch != _world.LayerEpoch)
        {
            _layerEpoch = _world.LayerEpoch;
            _grid.RefreshLayers();
        }
        for (int t = 0; t < tags.Length; t++)
        {
            // An object appears under one tag only; the same tag given twice is visited once.
            if (tags[..t].Contains(tags[t])) continue;
            ObjectList? list = _world.Tagged(tags[t]);
            if (list == null) continue;
            for (int i = 0; i < list.SlotCount; i++)
            {
                GameObject? go = list[i];
                // Slots of the tag list can be empty, so the walk covers SlotCount and skips nulls
                // and destroyed objects.
                if (go == null || go.IsDestroyed) continue;
                List<Component> comps = go.ComponentList;
                for (int k = 0; k < comps.Count; k++)
                {
                    // An object may carry several colliders, and each is judged by itself. Only
                    // those registered with this world count, as the full query sees no others.
                    if (comps[k] is Collider c && c.Registered && c.Physics == this && OverlapReports(c, center, radius, layerMask, hitTriggers))
                        results.Add(c);
                }
            }
        }
        // Insertion sort into the order of the full query: registration order, terrains last in their own order.
        for (int i = 1; i < results.Count; i++)
        {
            Collider c = results[i];
            long rank = OverlapRank(c);
            int j = i - 1;
            while (j >= 0 && OverlapRank(results[j]) > rank)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
        return results.Count;
    }

    /// <summary>
    /// Decides for one collider what OverlapSphere decides through marks and the terrain list. The
    /// two must change together, or the tagged query stops matching the full one.
    /// </summary>
    private bool OverlapReports(Collider c, Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        if (c.Kind == ColliderKind.Terrain)
            return c is TerrainCollider t && _terrains.Contains(t) && Matches(t, layerMask, hitTriggers) && t.OverlapsSphere(center, radius);
        if (!_grid.MarksSphere(c, center, radius, layerMask, hitTriggers)) return false;
        return c.Kind != ColliderKind.Mesh || ((MeshCollider)c).OverlapsSphere(center, radius);
    }

    /// <summary>
    /// Sort key that mirrors the full query: the slot index for ordinary colliders, and for
    /// terrains their list position on top of 1L &lt;&lt; 40, which no list index can reach, so
    /// they sort last.
    /// </summary>
    private long OverlapRank(Collider c) =>
        c is TerrainCollider t && c.Kind == ColliderKind.Terrain ? (1L << 40) + _terrains.IndexOf(t) : c.DenseIndex;

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        _queryCandidates.Clear();
        // The scratch list can serve as the result list here because OverlapSphere gathers through
        // _bits and does not use that list itself.
        return OverlapSphere(center, radius, _queryCandidates, layerMask, triggers) > 0;
    }

    // ---------------------------------------------------------------- sweeps

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>; the first collider it
    /// meets. Colliders that already overlap the sphere at the start are skipped.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        // Unlike the overlap queries, a sweep needs a radius above zero; the negated test turns
        // away NaN as well.
        if (!PrepareRay(ref direction, ref maxDistance) || !(radius > 0f)) return false;
        float dist = MathF.Min(maxDistance, LongestRay);
        var sphere = _castSphere ??= new Jitter2.Collision.Shapes.SphereShape(radius);
        // The cached shape is replaced only when the radius differs noticeably, so repeated casts
        // of one size allocate nothing.
        if (Changed(sphere.Radius, radius)) sphere = _castSphere = new Jitter2.Collision.Shapes.SphereShape(radius);
        return Sweep(sphere, Quaternion.Identity, origin, direction * dist, radius, null, layerMask, HitsTriggers(triggers), false, out hit);
    }

    private Jitter2.Collision.Shapes.SphereShape? _castSphere;
    private Jitter2.Collision.Shapes.CapsuleShape? _castCapsule;

    /// <summary>
    /// Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/> along
    /// <paramref name="direction"/>; the first collider it meets (ones overlapping at the start are skipped).
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        if (!PrepareRay(ref direction, ref maxDistance) || !(radius > 0f)) return false;
        Vector3 axis = point2 - point1;
        float length = axis.Length();
        // The engine's capsule stands along Y, so it must be turned from Y onto the line between
        // the points. For points (0, 0, 0) and (2, 0, 0) the dot is 0, the cross product is (0, 0,
        // -1), and a quarter turn about it carries Y onto X. Coinciding points keep the identity,
        // as there is no axis to follow.
        Quaternion orientation = Quaternion.Identity;
        if (length > 1e-6f)
        {
            Vector3 a = axis / length;
            float dot = Vector3.Dot(Vector3.UnitY, a);
            // Near straight down the cross product shrinks towards zero and gives no usable axis,
            // so a half turn about X is used. Near straight up no turn is needed.
            if (dot < -0.99999f) orientation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            else if (dot < 0.99999f) orientation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, a)), MathF.Acos(dot));
        }
        var capsule = _castCapsule;
        if (capsule == null || Changed(capsule.Radius, radius) || Changed(capsule.Length, length))
        {
            capsule = _castCapsule = new Jitter2.Collision.Shapes.CapsuleShape(radius, length);
        }
        float dist = MathF.Min(maxDistance, LongestRay);
        // The sweep starts from the capsule's middle, and its bounds must cover the farthest cap
        // point: length 2 and radius 0.5 give 1.5.
        return Sweep(capsule, orientation, (point1 + point2) * 0.5f, direction * dist, length * 0.5f + radius, null, layerMask,
            HitsTriggers(triggers), false, out hit);
    }

    private static bool Changed(float a, float b) => MathF.Abs(a - b) > 1e-6f;

    /// <summary>
    /// Sweeps a convex shape along <paramref name="motion"/> against colliders and triangles. The hit distance is
    /// along the motion (in world units); the normal points away from the obstacle.
    /// </summary>
    internal bool Sweep<T>(T shape, Quaternion orientation, Vector3 start, Vector3 motion, float boundsRadius, Collider? self,
        int layerMask, bool hitTriggers, bool skipTerrain, out RaycastHit hit)
        where T : class, Jitter2.Collision.ISupportMappable
    {
        hit = default;
        float len = motion.Length();
        // A motion this short has no usable direction, so it reports no hit.
        if (len < 1e-9f) return false;
        Vector3 end = start + motion;
        Vector3 ext = new(boundsRadius);
        // The box encloses the whole path, widened by boundsRadius. A value smaller than the
        // shape's true reach would make the grid leave out colliders the shape would touch.
        Vector3 min = Vector3.Min(start, end) - ext, max = Vector3.Max(start, end) + ext;
        _queryCandidates.Clear();
        _grid.Query(min, max, _queryCandidates);
        JQuaternion qa = JConv.J(orientation);
        JVector pa = JConv.J(start), va = JConv.J(motion), zero = JVector.Zero;
        float bestT = float.MaxValue;
        bool found = false;
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            Collider c = _queryCandidates[i];
            if (c == self || c.Convex == null || !Matches(c, layerMask, hitTriggers)) continue;
            // With a moving collider given, pairs that are not allowed and colliders on its own
            // object cannot block it.
            if (self != null && (!PairAllowed(self, c) || c.GameObject == self.GameObject)) continue;
            JQuaternion qb = JConv.J(c.WorldRotation);
            JVector pb = JConv.J(c.WorldCenter);
            if (!NarrowPhase.Sweep(shape, c.Convex, qa, qb, pa, pb, va, zero, out JVector pA, out JVector pB, out JVector n, out float lambda)) continue;
            // Here lambda is a fraction of the motion, not a distance: 0.4 of a motion of length 5
            // is a hit at 2. Values above 1 lie past the end.
            if (lambda <= 0f || lambda > 1f || lambda >= bestT) continue; // overlapping at the start is handled by push-out
            bestT = lambda;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = lambda * len, Point = JConv.V(pB), Normal = -SafeNormal(JConv.V(n), motion) };
        }

        // Without terrain and with no meshes there are no triangles left to test, so the tree
        // sweep is spared.
        if (skipTerrain && _meshCount == 0) return found;
        _queryMask = layerMask;
        _sweepSelf = self;
        _sweepMeshesOnly = skipTerrain;
        _sweepTrianglePre ??= SweepTrianglePre;
        // Triangles need to be searched only up to the best convex hit, or over the full motion if
        // there was none. Here a triangle at an equal fraction replaces the convex hit.
        float maxLambda = found ? bestT : 1f;
        if (_jw.DynamicTree.SweepCast(shape, qa, pa, va, maxLambda, _sweepTrianglePre, null,
                out IDynamicTreeProxy? proxy, out JVector _, out JVector tp, out JVector tn, out float tl)
            && proxy is IColliderShape owned && tl > 0f && tl <= maxLambda)
        {
            found = true;
            hit = new RaycastHit { Collider = owned.Owner, Distance = tl * len, Point = JConv.V(tp), Normal = -SafeNormal(JConv.V(tn), motion) };
        }
        // Dropped after use so that the field does not keep a removed collider reachable.
        _sweepSelf = null;
        return found;
    }

    /// <summary>
    /// Applies the sweep's rules to each triangle before the exact test: live, not terrain when
    /// only meshes are wanted, on a wanted layer, and allowed to pair with the moving collider if
    /// there is one.
    /// </summary>
    private bool SweepTrianglePre(IDynamicTreeProxy proxy)
    {
        if (proxy is not TriangleProxy { Live: true } t) return false;
        Collider owner = t.Owner;
        if (_sweepMeshesOnly && owner.Kind == ColliderKind.Terrain) return false;
        if ((_queryMask & (1 << owner.GameObject.Layer)) == 0) return false;
        return _sweepSelf == null || PairAllowed(_sweepSelf, owner);
    }

    /// <summary>
    /// Normalises n, falling back to the motion's direction when n has almost no length, where
    /// dividing would give NaN or huge values. Sweep negates the result, so the fallback normal
    /// points back against the motion.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 n, Vector3 motion)
    {
        float l = n.Length();
        if (l > 1e-9f) return n / l;
        l = motion.Length();
        return l > 1e-9f ? motion / l : Vector3.UnitY;
    }

    /// <summary>
    /// Passes the list to the grid without clearing it and applies no layer, trigger or exact shape
    /// test of its own; those are up to the caller.
    /// </summary>
    internal void QueryBox(Vector3 min, Vector3 max, List<Collider> results) => _grid.Query(min, max, results);

    internal IReadOnlyList<TerrainCollider> Terrains => _terrains;

    /// <summary>
    /// UseGlobal, and any value outside the enum, follows the world's setting.
    /// </summary>
    private bool HitsTriggers(TriggerQuery q) => q switch
    {
        TriggerQuery.Collide => true,
        TriggerQuery.Ignore => false,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// The layer number picks one bit of the mask: layer 2 tests bit value 4, which
    /// DefaultRaycastLayers leaves out, so such a collider is skipped.
    /// </summary>
    private static bool Matches(Collider c, int mask, bool hitTriggers) =>
        (mask & (1 << c.GameObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger);

    /// <summary>
    /// Orders by distance, then by collider id, so that hits at equal distance come out in the same
    /// order whichever pass found them first.
    /// </summary>
    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y)
        {
            int c = x.Distance.CompareTo(y.Distance);
            return c != 0 ? c : x.Collider.Id.CompareTo(y.Collider.Id);
        }
    }

}
