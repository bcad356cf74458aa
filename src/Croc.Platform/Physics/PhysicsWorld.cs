using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Croc.Platform.Physics;

/// <summary>
/// The 3D physics of one world, over Jitter2. Each physics step, after every component's fixed step, it moves
/// static and kinematic bodies to their transforms, applies the forces given since the last step, steps the
/// simulation single-threaded (so results repeat for a given seed and frame time), writes dynamic poses back
/// to the transforms, works out trigger overlaps and finally delivers trigger and contact calls on the main
/// thread. The 2D trigger world of <see cref="World2D"/> steps with it. A scene load rebuilds everything.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem
{
    private readonly World _world;
    private JWorld _jw = null!;
    // Registered colliders in the order they were enabled (the order queries report them in). A removed collider
    // leaves a hole, filled by moving the later ones down once holes make up an eighth of the list (see
    // CompactColliders), so removing one does not renumber every collider after it.
    private readonly List<Collider?> _colliders = new();
    private int _colliderHoles;
    private readonly List<Collider> _triggers = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly SpatialGrid _grid = new(4f);
    private readonly SpatialGrid _triggerGrid = new(4f, ofTriggers: true);
    private readonly bool[] _layerCollide = new bool[32 * 32];
    private readonly HashSet<(long, long)> _ignored = new();
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _treeFilter;
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private readonly List<Collider> _rebuild = new();
    private readonly Stack<RigidBody> _spareBodies = new();
    private readonly List<(TriangleMesh Mesh, RigidBody Body)> _keptTerrain = new(MaxKeptTerrains + 1);
    private readonly TerrainCollider _noOwner = new();
    private readonly PairReserve _pairReserve = new();
    private readonly List<RigidBody> _bodyScratch = new();
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _meshCount;
    private int _substeps = 2;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerCollide, true);
        _treeFilter = TreeFilter;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        World2D = new Physics2DWorld(world);
        Pointer = new PointerInput(this);
        CreateEngineWorld();
    }

    /// <summary>
    /// Physics runs after the other engine systems in each hook (input is latched before pointer calls).
    /// </summary>
    public int Order => 2000;

    public World World => _world;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _jw.Gravity = JConv.J(value);
        }
    }

    /// <summary>Solver substeps per physics step (1 to 8).</summary>
    public int SubstepCount
    {
        get => _substeps;
        set
        {
            _substeps = Math.Clamp(value, 1, 8);
            _jw.SubstepCount = _substeps;
        }
    }

    /// <summary>Friction of new bodies (the engine combines the two sides of a contact).</summary>
    public float DefaultFriction { get; set; } = 0.6f;

    /// <summary>Whether ray casts and overlap queries report triggers unless a query says otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The 2D trigger world (care screen).</summary>
    public Physics2DWorld World2D { get; }

    /// <summary>Pointer press, drag and release on colliders.</summary>
    public PointerInput Pointer { get; }

    /// <summary>The first enabled terrain, for height sampling.</summary>
    public TerrainCollider? ActiveTerrain => _terrains.Count > 0 ? _terrains[0] : null;

    public int ColliderCount => _colliders.Count - _colliderHoles;

    public int BodyCount => _bodies.Count;

    /// <summary>Timings of the last physics step, in stopwatch ticks (for benchmarks and diagnostics).</summary>
    public PhysicsStepTimings LastStep { get; private set; }

    /// <summary>Stopwatch ticks spent in character moves since the counter was last reset.</summary>
    public long CharacterMoveTicks { get; set; }

    // ---------------------------------------------------------------- layers and ignore pairs

    /// <summary>Whether colliders on the two layers collide and trigger each other (default: all do).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        _layerCollide[layerA * 32 + layerB] = collide;
        _layerCollide[layerB * 32 + layerA] = collide;
        _pairsAll = true;
        if (collide) RefreshAllPairs();
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return _layerCollide[layerA * 32 + layerB];
    }

    /// <summary>Stops (or restores) collisions and trigger calls between two colliders. A pair in contact ends with an exit.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        (long, long) key = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        PairChanged(a);
        PairChanged(b);
        if (ignore)
        {
            if (!_ignored.Add(key)) return;
            a.IgnorePairs++;
            b.IgnorePairs++;
        }
        else if (_ignored.Remove(key))
        {
            a.IgnorePairs = Math.Max(0, a.IgnorePairs - 1);
            b.IgnorePairs = Math.Max(0, b.IgnorePairs - 1);
            RefreshProxies(a);
            RefreshProxies(b);
        }
    }

    public bool IsIgnoring(Collider a, Collider b)
    {
        // A collider in no ignore pair answers without the set (a count may stay high after a pair went: then the set answers).
        if (_ignored.Count == 0 || a.IgnorePairs == 0 || b.IgnorePairs == 0) return false;
        return _ignored.Contains(a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id));
    }

    private readonly List<(long, long)> _forget = new();

    /// <summary>Ends every ignore pair of one collider (a pooled copy's next life starts seen by everything).</summary>
    internal void ForgetIgnores(Collider c)
    {
        if (_ignored.Count == 0) return;
        PairChanged(c);
        long id = c.Id;
        foreach ((long, long) key in _ignored)
            if (key.Item1 == id || key.Item2 == id) _forget.Add(key);
        for (int i = 0; i < _forget.Count; i++) _ignored.Remove(_forget[i]);
        _forget.Clear();
        c.IgnorePairs = 0;
    }

    internal bool PairAllowed(Collider a, Collider b) =>
        _layerCollide[a.GameObject.Layer * 32 + b.GameObject.Layer] && !IsIgnoring(a, b);

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }

    // ---------------------------------------------------------------- the step

    void IWorldSystem.FixedStep() => Step();

    void IWorldSystem.BeginFrame()
    {
        Pointer.Process();
        if (_pendingTriangles.Count > 0) AddPendingTriangles(all: _world.SceneBuildInProgress == null);
    }

    /// <summary>Triangles of a terrain that goes live while a scene is built in steps, added at most this many a frame.</summary>
    public const int TrianglesPerFrame = 2500;

    /// <summary>Triangles added together; a frame stops adding after <see cref="TriangleTime"/> (at least one batch a frame).</summary>
    private const int TriangleBatch = 500;

    /// <summary>Main-thread time a frame spends adding a waiting terrain's triangles (first runs of the tree's code are slow).</summary>
    private static readonly TimeSpan TriangleTime = TimeSpan.FromMilliseconds(2);

    private readonly List<(Collider Owner, RigidBody Body, TriangleMesh Mesh, int Next)> _pendingTriangles = new();
    private readonly List<RigidBodyShape> _triangleBatch = new();

    /// <summary>
    /// Adds the next triangles of the first terrain waiting (up to <see cref="TrianglesPerFrame"/>, for about
    /// <see cref="TriangleTime"/>; in a repeatable world always <see cref="TrianglesPerFrame"/>), or every waiting one. A terrain waits only while a scene is built in steps
    /// (nothing of that scene moves yet), and never into a physics step of a world not building in steps.
    /// </summary>
    private void AddPendingTriangles(bool all)
    {
        long start = Stopwatch.GetTimestamp();
        int added = 0;
        while (_pendingTriangles.Count > 0)
        {
            (Collider owner, RigidBody body, TriangleMesh mesh, int next) = _pendingTriangles[0];
            int end = all ? mesh.Indices.Length : Math.Min(mesh.Indices.Length, next + TriangleBatch);
            AddTriangles(owner, body, mesh, next, end);
            added += end - next;
            if (end < mesh.Indices.Length)
            {
                _pendingTriangles[0] = (owner, body, mesh, end);
                // A repeatable world adds the same count every frame, whatever the machine's speed.
                if (added + TriangleBatch > TrianglesPerFrame || (!_world.Repeatable && Stopwatch.GetElapsedTime(start) >= TriangleTime)) return;
                continue;
            }
            _pendingTriangles.RemoveAt(0);
            if (!all) return;
        }
    }

    /// <summary>
    /// Adds triangles <paramref name="from"/> to <paramref name="to"/> of a static mesh to its body, resting: a static
    /// triangle never moves, and an active one has its box refreshed in the tree every step (what made a physics
    /// step grow with every terrain triangle added during a load). Moving things still meet it.
    /// </summary>
    private void AddTriangles(Collider owner, RigidBody body, TriangleMesh mesh, int from, int to)
    {
        _triangleBatch.Clear();
        for (int i = from; i < to; i++) _triangleBatch.Add(new TriangleProxy(owner, mesh, i));
        body.AddShapes(_triangleBatch, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < _triangleBatch.Count; i++) _jw.DynamicTree.DeactivateProxy(_triangleBatch[i]);
        _triangleBatch.Clear();
    }

    void IWorldSystem.SceneUnloaded()
    {
        Rebuild();
        ReleaseScratch();
    }

    void IWorldSystem.FrameOver()
    {
        ReleaseScratch();
        PruneStepLists();
    }

    /// <summary>One physics step (normally called by the world; public for tools).</summary>
    public void Step()
    {
        long t0 = Stopwatch.GetTimestamp();
        if (_pendingTriangles.Count > 0 && _world.SceneBuildInProgress == null) AddPendingTriangles(all: true);
        float dt = _world.Clock.FixedDeltaTime;
        for (int i = 0; i < _terrains.Count; i++)
        {
            TerrainCollider t = _terrains[i];
            if (t.Data != null && t.Data.Version != t.BuiltVersion) OnColliderChanged(t);
        }
        ApplyRebuilds();
        CompactColliders(force: false);
        SyncColliders();
        SyncPointBodies();
        DriveKinematics(dt);
        ApplyPendingForces();
        // The engine's quicker solver gives results that differ by rounding from one process to the next (its
        // contact bookkeeping is keyed by hash codes that the runtime seeds anew in each process): a repeatable
        // world asks for its ordered solver instead.
        Jitter2.SolveMode mode = _world.Repeatable ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;
        if (_jw.SolveMode != mode) _jw.SolveMode = mode;
        long t1 = Stopwatch.GetTimestamp();
        if (dt > 0f) _jw.Step(dt, false);
        _pairReserve.Fit(_jw.DynamicTree);
        long t2 = Stopwatch.GetTimestamp();
        WriteBackDynamics();
        SyncColliders();
        long t3 = Stopwatch.GetTimestamp();
        UpdateTriggerPairs();
        long t4 = Stopwatch.GetTimestamp();
        DeliverTriggers();
        DeliverContacts();
        long t5 = Stopwatch.GetTimestamp();
        World2D.Step(dt);
        long t6 = Stopwatch.GetTimestamp();
        LastStep = new PhysicsStepTimings(t1 - t0 + t3 - t2, t2 - t1, t4 - t3, t5 - t4, t6 - t5);
    }

    private void CreateEngineWorld()
    {
        _jw = new JWorld
        {
            Gravity = JConv.J(_gravity),
            SubstepCount = _substeps,
        };
        _jw.DynamicTree.Filter = _treeFilter;
        _spareBodies.Clear();
    }

    /// <summary>Scene change: a fresh engine world with only the colliders and bodies that survived.</summary>
    private void Rebuild()
    {
        CompactColliders(force: true);
        var colliders = _colliders.ToArray();
        var bodies = _bodies.ToArray();
        foreach (Collider? c in colliders) ForgetCollider(c!);
        foreach (Rigidbody rb in bodies) ForgetBody(rb);
        _colliders.Clear();
        _triggers.Clear();
        _bodies.Clear();
        _terrains.Clear();
        _meshCount = 0;
        _grid.Clear();
        _triggerGrid.Clear();
        _ignored.Clear();
        ClearTriggerPairs();
        _contacts.Clear();
        _contactEvents.Clear();
        _rebuild.Clear();
        ClearStepLists();
        _pendingTriangles.Clear();
        // The engine world is emptied, not made anew: its tree and buffers keep their size, so a scene change does
        // not allocate them again (megabytes of large arrays for a terrain's triangles). Terrain bodies kept for the
        // next scene stay in it.
        if (_keptTerrain.Count == 0)
        {
            _jw.Clear();
            _pairReserve.Restore(_jw.DynamicTree);
        }
        else
        {
            RemoveAllBodiesButKept();
        }
        EngineScrub.Run(_jw, _world.Log);
        _spareBodies.Clear();
        World2D.Clear();
        Pointer.Cancel();
        foreach (Rigidbody rb in bodies)
        {
            if (rb.IsActiveAndEnabled) Add(rb);
        }
        foreach (Collider? c in colliders)
        {
            if (c!.IsActiveAndEnabled) Add(c);
        }
    }

    private void RemoveAllBodiesButKept()
    {
        _bodyScratch.Clear();
        foreach (RigidBody b in _jw.RigidBodies)
            if (b != _jw.NullBody && KeptIndex(b) < 0) _bodyScratch.Add(b);
        foreach (RigidBody b in _bodyScratch) _jw.Remove(b);
        _bodyScratch.Clear();
    }

    /// <summary>Terrain bodies kept for a later scene at most; the one kept longest ago goes first.</summary>
    public const int MaxKeptTerrains = 4;

    /// <summary>Engine bodies of terrains that went, kept for a later terrain of the same triangles.</summary>
    internal int KeptTerrainCount => _keptTerrain.Count;

    private int KeptIndex(RigidBody body)
    {
        for (int i = 0; i < _keptTerrain.Count; i++)
            if (_keptTerrain[i].Body == body) return i;
        return -1;
    }

    /// <summary>
    /// Keeps the engine body of a terrain that goes while its triangles are the prepared, shared ones of its world
    /// (see <see cref="TerrainCollider.SharedMesh"/>): a later scene's terrain of the same triangles takes it over as
    /// it is, so going back to a world (through a menu and a loading screen) adds no triangles to the engine (tens of
    /// thousands of shapes, and the large arrays of its body). Meanwhile its triangles belong to no collider
    /// (<see cref="TriangleProxy.Live"/> is false, so every query and pair passes them by) and keep nothing of the
    /// old scene alive.
    /// </summary>
    private bool KeepTerrain(Collider c, RigidBody body)
    {
        if (c is not TerrainCollider { SharedMesh: { } mesh }) return false;
        if (body.Shapes.Count != mesh.Indices.Length || body.Contacts.Count > 0 || body.Constraints.Count > 0) return false;
        for (int i = 0; i < _keptTerrain.Count; i++)
            if (ReferenceEquals(_keptTerrain[i].Mesh, mesh)) return false;
        foreach (RigidBodyShape s in body.Shapes) ((TriangleProxy)s).Owner = _noOwner;
        body.Tag = null;
        _keptTerrain.Add((mesh, body));
        if (_keptTerrain.Count > MaxKeptTerrains)
        {
            _jw.Remove(_keptTerrain[0].Body);
            _keptTerrain.RemoveAt(0);
        }
        return true;
    }

    /// <summary>The kept body of <paramref name="mesh"/> given to <paramref name="c"/>, or false when none is kept.</summary>
    private bool AdoptTerrain(Collider c, TriangleMesh mesh)
    {
        int k = -1;
        for (int i = 0; i < _keptTerrain.Count && k < 0; i++)
            if (ReferenceEquals(_keptTerrain[i].Mesh, mesh)) k = i;
        if (k < 0) return false;
        RigidBody body = _keptTerrain[k].Body;
        _keptTerrain.RemoveAt(k);
        foreach (RigidBodyShape s in body.Shapes) ((TriangleProxy)s).Owner = c;
        JVector at = JConv.J(c.WorldCenter);
        if (body.Position != at) body.Position = at;
        body.Tag = c;
        c.Body = body;
        c.OwnsBody = true;
        return true;
    }

    private static void ForgetCollider(Collider c)
    {
        Unwatch(c);
        c.IgnorePairs = 0;
        c.Registered = false;
        c.Body = null;
        c.OwnsBody = false;
        c.AttachedBody = null;
        c.InGrid = false;
        c.InTriggerGrid = false;
        c.Physics = null;
    }

    private static void ForgetBody(Rigidbody rb)
    {
        rb.Body = null;
        rb.Primary = null;
        rb.Physics = null;
    }

    // ---------------------------------------------------------------- registration

    internal void Add(Collider c)
    {
        if (c.Registered) return;
        c.Physics = this;
        c.Registered = true;
        c.GeometryDirty = true;
        Transform t = c.Transform;
        t.Physics = this;
        t.PhysicsCollider = t.PhysicsColliders++ == 0 ? c : null;
        c.DenseIndex = _colliders.Count;
        _colliders.Add(c);
        Attach(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered) return;
        Detach(c);
        Unwatch(c);
        c.Registered = false;
        int index = c.DenseIndex;
        if ((uint)index >= (uint)_colliders.Count || _colliders[index] != c) index = _colliders.IndexOf(c);
        c.DenseIndex = -1;
        _rebuild.Remove(c);
        if (index < 0) return;
        _colliders[index] = null;
        _colliderHoles++;
        // Holes at the end go at once (the last one enabled is often the first to go: a bite's damage object).
        while (_colliders.Count > 0 && _colliders[^1] == null)
        {
            _colliders.RemoveAt(_colliders.Count - 1);
            _colliderHoles--;
        }
    }

    /// <summary>
    /// Closes the holes removed colliders left in the registration list, keeping the order of the rest: when
    /// holes make up an eighth of it (so a removal costs a constant share of one pass), or always when
    /// <paramref name="force"/>. Only between passes over the list (at the start of a step, at a scene change).
    /// </summary>
    private void CompactColliders(bool force)
    {
        if (_colliderHoles == 0 || (!force && _colliderHoles * 8 < _colliders.Count)) return;
        int w = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider? c = _colliders[i];
            if (c == null) continue;
            if (i != w)
            {
                _colliders[w] = c;
                c.DenseIndex = w;
                _grid.SetDenseIndex(c);
            }
            w++;
        }
        _colliders.RemoveRange(w, _colliders.Count - w);
        _colliderHoles = 0;
    }

    internal void OnColliderChanged(Collider c)
    {
        if (!c.Registered) return;
        if (!_rebuild.Contains(c)) _rebuild.Add(c);
    }

    private void ApplyRebuilds()
    {
        for (int i = 0; i < _rebuild.Count; i++)
        {
            Collider c = _rebuild[i];
            if (!c.Registered) continue;
            Detach(c);
            c.GeometryDirty = true;
            Attach(c);
        }
        _rebuild.Clear();
    }

    /// <summary>Applies pending shape changes of one collider at once (queries made right after a change see it).</summary>
    internal void ApplyRebuild(Collider c)
    {
        if (!_rebuild.Remove(c) || !c.Registered) return;
        Detach(c);
        c.GeometryDirty = true;
        Attach(c);
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.Body != null) return;
        rb.Physics = this;
        RigidBody body = TakeBody();
        body.Friction = DefaultFriction;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = Rigidbody.ToMotionAxes(rb.Locks);
        body.Position = JConv.J(rb.Transform.Position);
        body.Orientation = JConv.J(rb.Transform.Rotation);
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        rb.Body = body;
        rb.SyncedVersion = rb.Transform.Version;
        _bodies.Add(rb);
        UpdateDamping(rb);
        UpdateMass(rb);
        ReattachColliders(rb.GameObject);
        if (body.MotionType == MotionType.Dynamic)
        {
            body.Velocity = JConv.J(rb.StoredVelocity);
            body.AngularVelocity = JConv.J(rb.StoredAngularVelocity);
        }
    }

    internal void Remove(Rigidbody rb)
    {
        RigidBody? body = rb.Body;
        if (body == null) return;
        rb.StoreVelocities(JConv.V(body.Velocity), JConv.V(body.AngularVelocity));
        _bodies.Remove(rb);
        List<Component> comps = rb.GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.Registered && c.AttachedBody == rb) Detach(c);
        }
        EndContactsOf(body);
        body.BeginCollide -= _onBeginCollide;
        body.EndCollide -= _onEndCollide;
        SpareBody(body);
        rb.Body = null;
        rb.Primary = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.Registered && c.Body == null) Attach(c);
        }
    }

    internal void OnBodyModeChanged(Rigidbody rb)
    {
        RigidBody? body = rb.Body;
        if (body == null) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            UpdateMass(rb);
            body.SetActivationState(true);
        }
        ReattachColliders(rb.GameObject);
        foreach (RigidBodyShape s in body.Shapes) _jw.DynamicTree.Update(s);
    }

    internal void UpdateMass(Rigidbody rb)
    {
        RigidBody? body = rb.Body;
        if (body == null) return;
        if (body.Shapes.Count > 0) body.SetMassInertia(rb.Mass);
        else body.SetMassInertia(JSymmetricMatrix.Identity * (rb.Mass * 0.4f), rb.Mass, false);
    }

    internal void UpdateDamping(Rigidbody rb)
    {
        if (rb.Body == null) return;
        (float lin, float ang) = rb.DampingPerStep(_world.Clock.FixedDeltaTime);
        rb.Body.Damping = (lin, ang);
    }

    private void ReattachColliders(GameObject go)
    {
        List<Component> comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.Registered)
            {
                Detach(c);
                Attach(c);
            }
        }
    }

    /// <summary>
    /// An engine body for a collider or rigid body: one given back earlier when possible (a pooled object that is
    /// switched off and on again, a collider re-enabled, costs no new engine objects), else a new one.
    /// </summary>
    private RigidBody TakeBody()
    {
        if (_spareBodies.Count == 0) return _jw.CreateRigidBody();
        RigidBody body = _spareBodies.Pop();
        body.MotionType = MotionType.Dynamic;
        body.AffectedByGravity = true;
        body.AllowedMotion = Rigidbody.ToMotionAxes(default);
        body.Damping = (0.002f, 0.005f); // the engine's defaults
        body.Friction = 0.2f;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetMassInertia(JSymmetricMatrix.Identity, 1f, false);
        body.SetActivationState(true);
        return body;
    }

    /// <summary>
    /// Keeps a body that lost its owner for the next one instead of removing it from the engine world: its
    /// shapes leave it (they are no longer in the tree), it stops, holds no owner and sleeps.
    /// </summary>
    private void SpareBody(RigidBody body)
    {
        // A body still in contact or jointed keeps engine state about others: it goes for good.
        if (body.Contacts.Count > 0 || body.Connections.Count > 0 || body.Constraints.Count > 0)
        {
            _jw.Remove(body);
            return;
        }
        while (body.Shapes.Count > 0) body.RemoveShape(body.Shapes[body.Shapes.Count - 1], MassInertiaUpdateMode.Preserve);
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.MotionType = MotionType.Kinematic;
        body.Tag = null;
        body.SetActivationState(false);
        _spareBodies.Push(body);
    }

    private static (Vector3, Vector3) ShapeKeyOf(Collider c) => (new Vector3(c.ScaledRadius, c.HalfLength, (float)c.Kind), c.HalfExtents);

    /// <summary>For a convex collider of a copy built ahead into a pool: makes its engine shape now, for its first registration in play to take.</summary>
    internal static void ShapeAhead(Collider c)
    {
        if (c.Kind is ColliderKind.Mesh or ColliderKind.Terrain || c.Convex != null) return;
        c.RefreshGeometry();
        c.Convex = c.CreateConvexShape();
        c.ShapeKey = ShapeKeyOf(c);
    }

    /// <summary>The collider's last convex shape again, if it is free and of the same size.</summary>
    private static RigidBodyShape? ReusableShape(Collider c)
    {
        RigidBodyShape? s = c.Convex;
        if (s == null || c.Kind is ColliderKind.Mesh or ColliderKind.Terrain || s.RigidBody != null || ShapeKeyOf(c) != c.ShapeKey) return null;
        return s;
    }

    /// <summary>Gives a collider its place in the engine world and the grid.</summary>
    private void Attach(Collider c)
    {
        c.RefreshGeometry();
        c.Convex = ReusableShape(c) ?? c.CreateConvexShape();
        c.ShapeKey = ShapeKeyOf(c);
        Rigidbody? rb = c.GameObject.GetComponent<Rigidbody>();
        if (rb != null && rb.Body == null) rb = null;
        c.AttachedBody = c.Kind is ColliderKind.Mesh or ColliderKind.Terrain ? null : rb;

        switch (c.Kind)
        {
            case ColliderKind.Terrain:
                AttachTriangles(c, ((TerrainCollider)c).BuildMesh(), Quaternion.Identity);
                _terrains.Add((TerrainCollider)c);
                break;
            case ColliderKind.Mesh:
                AttachTriangles(c, ((MeshCollider)c).BuildMesh(), c.Transform.Rotation);
                _grid.Insert(c);
                _meshCount++;
                break;
            default:
                if (!c.IsTrigger && c.Convex != null)
                {
                    if (rb != null && rb.Primary == null && c is not CharacterCollider)
                    {
                        rb.Primary = c;
                        rb.Body!.AddShape(c.Convex, MassInertiaUpdateMode.Preserve);
                        rb.Body.Tag = c;
                        rb.Body.Position = JConv.J(c.WorldCenter);
                        rb.Body.Orientation = JConv.J(c.WorldRotation);
                        c.Body = rb.Body;
                        c.OwnsBody = false;
                        UpdateMass(rb);
                    }
                    else
                    {
                        RigidBody body = TakeBody();
                        body.Friction = DefaultFriction;
                        body.AddShape(c.Convex, MassInertiaUpdateMode.Preserve);
                        body.MotionType = rb != null || c is CharacterCollider ? MotionType.Kinematic : MotionType.Static;
                        body.Position = JConv.J(c.WorldCenter);
                        body.Orientation = JConv.J(c.WorldRotation);
                        body.Tag = c;
                        c.Body = body;
                        c.OwnsBody = true;
                    }
                }
                if (c.IsTrigger)
                {
                    _triggers.Add(c);
                    _triggerGrid.Insert(c);
                }
                _grid.Insert(c);
                break;
        }
    }

    private void AttachTriangles(Collider c, TriangleMesh? mesh, Quaternion rotation)
    {
        if (mesh == null) return;
        if (c.Kind == ColliderKind.Terrain && AdoptTerrain(c, mesh)) return;
        RigidBody body = _jw.CreateRigidBody();
        body.Friction = DefaultFriction;
        // Pose and motion type first: changed after the shapes, each change would move every triangle in the tree.
        body.MotionType = MotionType.Static;
        body.Position = JConv.J(c.WorldCenter);
        body.Orientation = JConv.J(rotation);
        body.Tag = c;
        c.Body = body;
        c.OwnsBody = true;
        // While a scene is built in steps, a terrain's many triangles go in over several frames (see AddPendingTriangles).
        if (c.Kind == ColliderKind.Terrain && _world.SceneBuildInProgress != null && mesh.Indices.Length > TrianglesPerFrame)
        {
            _pendingTriangles.Add((c, body, mesh, 0));
            AddPendingTriangles(all: false);
            return;
        }
        AddTriangles(c, body, mesh, 0, mesh.Indices.Length);
    }

    private void Detach(Collider c)
    {
        for (int i = _pendingTriangles.Count - 1; i >= 0; i--)
            if (_pendingTriangles[i].Owner == c) _pendingTriangles.RemoveAt(i);
        RigidBody? body = c.Body;
        if (body != null)
        {
            EndContactsOf(c);
            if (c.OwnsBody)
            {
                if (c.Kind is ColliderKind.Mesh or ColliderKind.Terrain)
                {
                    if (!KeepTerrain(c, body)) _jw.Remove(body);
                }
                else SpareBody(body);
            }
            else
            {
                if (c.Convex != null && body.Shapes.Contains(c.Convex)) body.RemoveShape(c.Convex, MassInertiaUpdateMode.Preserve);
                if (c.AttachedBody != null && c.AttachedBody.Primary == c)
                {
                    c.AttachedBody.Primary = null;
                    body.Tag = null;
                    UpdateMass(c.AttachedBody);
                }
            }
        }
        c.Body = null;
        c.OwnsBody = false;
        c.AttachedBody = null;
        _grid.Remove(c);
        _triggerGrid.Remove(c);
        if (c.IsTrigger || _triggers.Contains(c)) _triggers.Remove(c);
        if (c is TerrainCollider t) _terrains.Remove(t);
        if (c.Kind == ColliderKind.Mesh) _meshCount--;
    }

    /// <summary>Asks the engine's broad phase to reconsider a collider's pairs after a filter change.</summary>
    private void RefreshProxies(Collider c)
    {
        if (c.Body == null) return;
        if (c.Kind is ColliderKind.Mesh or ColliderKind.Terrain) return;
        if (c.Convex != null && c.Body.Shapes.Contains(c.Convex)) _jw.DynamicTree.Update(c.Convex);
    }

    private void RefreshAllPairs()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody? b = _bodies[i].Body;
            if (b == null || b.MotionType != MotionType.Dynamic) continue;
            foreach (RigidBodyShape s in b.Shapes) _jw.DynamicTree.Update(s);
        }
    }

    /// <summary>
    /// Broad-phase pair filter of the engine world: refuses pairs that no solver work is needed for (no
    /// dynamic body involved, the same body), layer-matrix refusals and ignored pairs. It only reads state
    /// that changes between steps, so it is safe to call from the engine's worker threads.
    /// </summary>
    private bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // The reserve's pairs go into the table as its boxes go into the tree, and no further.
        if (PairReserve.Holds(a)) return _pairReserve.Filling && PairReserve.Holds(b);
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return false;
        RigidBody ba = sa.RigidBody, bb = sb.RigidBody;
        if (ba == bb) return false;
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
        if (a is TriangleProxy { Live: false } || b is TriangleProxy { Live: false }) return false;
        if (a is IColliderShape ca && b is IColliderShape cb) return PairAllowed(ca.Owner, cb.Owner);
        return true;
    }

    // ---------------------------------------------------------------- transforms in and out

    // Transforms of registered colliders that went out of date since they were last synced, in the order they did.
    private readonly List<Transform> _moved = new();

    // Kinematic colliders to drive in the next step (their transform moved), and the ones a step gave a velocity.
    private List<Collider> _drive = new();
    private List<Collider> _driving = new();
    private List<Collider> _drivenBefore = new();
    private int _driveStamp;
    private bool _removedSincePrune;

    /// <summary>A transform carrying registered colliders went out of date (called once until it is synced).</summary>
    internal void QueueMoved(Transform t) => _moved.Add(t);

    private static void Unwatch(Collider c)
    {
        Transform t = c.Transform;
        if (c.Physics != null) c.Physics._removedSincePrune = true;
        t.PhysicsCollider = null;
        if (t.PhysicsColliders > 0 && --t.PhysicsColliders == 0) t.Physics = null;
    }

    /// <summary>
    /// Brings moved colliders' geometry, grid cells and engine poses up to date with their transforms: only the
    /// colliders whose transforms went out of date since (a moved object, or one under a moved parent), not every
    /// registered collider. A moved kinematic collider is driven in the step.
    /// </summary>
    private void SyncColliders()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            Transform t = _moved[i];
            t.PhysicsQueued = false;
            if (t.PhysicsCollider is { } one)
            {
                SyncMoved(one);
                continue;
            }
            List<Component> comps = t.GameObject.ComponentList;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Collider c) SyncMoved(c);
            }
        }
        _moved.Clear();
        if (_rebuild.Count > 0) ApplyRebuilds();
    }

    private void SyncMoved(Collider c)
    {
        if (!c.Registered || c.Physics != this) return;
        SyncCollider(c);
        if (c.DriveStamp != _driveStamp + 1 && IsDriven(c))
        {
            c.DriveStamp = _driveStamp + 1;
            _drive.Add(c);
        }
    }

    /// <summary>Whether a step drives the collider's engine body to its transform (a kinematic body it owns or leads).</summary>
    private static bool IsDriven(Collider c) =>
        c.Body is { MotionType: MotionType.Kinematic } && (c.OwnsBody || c.AttachedBody?.Primary == c);

    /// <summary>Drops what the step lists hold of colliders and transforms that left physics (nothing removed stays reachable past its frame).</summary>
    private void PruneStepLists()
    {
        if (!_removedSincePrune) return;
        _removedSincePrune = false;
        int w = 0;
        for (int i = 0; i < _moved.Count; i++)
        {
            Transform t = _moved[i];
            if (t.PhysicsColliders > 0) _moved[w++] = t;
            else t.PhysicsQueued = false;
        }
        _moved.RemoveRange(w, _moved.Count - w);
        _drive.RemoveAll(static c => !c.Registered);
        _pairMovers.RemoveAll(static c => !c.Registered);
        _driving.RemoveAll(static c => !c.Registered);
    }

    private void ClearStepLists()
    {
        for (int i = 0; i < _moved.Count; i++) _moved[i].PhysicsQueued = false;
        _moved.Clear();
        _drive.Clear();
        _driving.Clear();
        _drivenBefore.Clear();
    }

    /// <summary>
    /// Brings one collider's geometry, grid cell and engine pose up to date with its transform, if it moved since
    /// the last sync (a character's move calls it for what it is about to meet, so an object placed during the
    /// frame is met where it is, not where it was).
    /// </summary>
    internal void SyncCollider(Collider c)
    {
        if (!c.GeometryDirty && c.SyncedVersion == c.Transform.Version) return;
        if (c.RefreshGeometry() && c.Kind is not ColliderKind.Terrain)
        {
            OnColliderChanged(c);
        }
        if (c.Kind != ColliderKind.Terrain) _grid.Update(c);
        if (c.InTriggerGrid) _triggerGrid.Update(c);
        RigidBody? body = c.Body;
        if (body == null || body.MotionType == MotionType.Kinematic) return;
        if (c.Kind == ColliderKind.Mesh)
        {
            body.Position = JConv.J(c.Transform.Position);
            body.Orientation = JConv.J(c.Transform.Rotation);
        }
        else if (c.Kind == ColliderKind.Terrain)
        {
            body.Position = JConv.J(c.WorldCenter);
        }
        else
        {
            body.Position = JConv.J(c.WorldCenter);
            body.Orientation = JConv.J(c.WorldRotation);
        }
        if (c.AttachedBody != null) c.AttachedBody.SyncedVersion = c.Transform.Version;
    }

    /// <summary>
    /// Kinematic bodies (characters, kinematic rigid bodies) reach their transform's pose during the step by
    /// velocity, so they push dynamic bodies properly and the engine's tree is updated incrementally. A jump
    /// of more than <see cref="TeleportDistance"/> in one step is a teleport.
    /// </summary>
    /// <remarks>
    /// Only the kinematic colliders whose transforms moved since the last step, and the ones the last step gave a
    /// velocity (they are stopped at their pose, or driven on while short of it); a body at rest at its pose is
    /// not visited.
    /// </remarks>
    private void DriveKinematics(float dt)
    {
        if (dt <= 0f) return;
        float inv = 1f / dt;
        int stamp = ++_driveStamp;
        (_drivenBefore, _driving) = (_driving, _drivenBefore);
        _driving.Clear();
        for (int i = 0; i < _drive.Count; i++)
        {
            Collider c = _drive[i];
            if (c.Registered && IsDriven(c) && Drive(c, inv)) _driving.Add(c);
        }
        _drive.Clear();
        for (int i = 0; i < _drivenBefore.Count; i++)
        {
            Collider c = _drivenBefore[i];
            if (c.DriveStamp == stamp || !c.Registered || !IsDriven(c)) continue;
            c.DriveStamp = stamp;
            if (Drive(c, inv)) _driving.Add(c);
        }
        _drivenBefore.Clear();
    }

    /// <summary>Gives one kinematic body the velocity that takes it to its transform's pose in the step; whether it is still moving.</summary>
    private bool Drive(Collider c, float inv)
    {
        RigidBody body = c.Body!;
        JVector target = JConv.J(c.WorldCenter);
        JVector d = target - body.Position;
        bool moving = d.LengthSquared() > 1e-12f;
        if (d.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            body.Position = target;
            body.Velocity = JVector.Zero;
            moving = false;
        }
        else if (moving)
        {
            if (!body.IsActive) body.SetActivationState(true);
            body.Velocity = d * inv;
        }
        else
        {
            body.Velocity = JVector.Zero;
        }
        if (c.Upright) return moving;
        JQuaternion q = JConv.J(c.WorldRotation);
        JQuaternion cur = body.Orientation;
        if (MathF.Abs(q.X - cur.X) + MathF.Abs(q.Y - cur.Y) + MathF.Abs(q.Z - cur.Z) + MathF.Abs(q.W - cur.W) < 1e-6f)
        {
            body.AngularVelocity = JVector.Zero;
            return moving;
        }
        Quaternion delta = JConv.Q(q) * Quaternion.Conjugate(JConv.Q(cur));
        if (delta.W < 0f) delta = -delta;
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float len = axis.Length();
        if (len < 1e-6f || angle > 1.5f)
        {
            body.Orientation = q;
            body.AngularVelocity = JVector.Zero;
            return moving;
        }
        body.AngularVelocity = JConv.J(axis / len * (angle * inv));
        return true;
    }

    /// <summary>Kinematic moves longer than this in one physics step are placed directly instead of swept.</summary>
    public float TeleportDistance { get; set; } = 3f;

    /// <summary>Rigid bodies without a collider follow their transform when it is moved from outside.</summary>
    private void SyncPointBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (rb.Primary != null || rb.Body == null || rb.SyncedVersion == rb.Transform.Version) continue;
            rb.Body.Position = JConv.J(rb.Transform.Position);
            rb.Body.Orientation = JConv.J(rb.Transform.Rotation);
            rb.SyncedVersion = rb.Transform.Version;
        }
    }

    private void ApplyPendingForces()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (!rb.HasPending) continue;
            rb.HasPending = false;
            RigidBody? body = rb.Body;
            if (body == null || body.MotionType != MotionType.Dynamic)
            {
                rb.PendingVelocity = rb.PendingAngularImpulse = rb.PendingAngularVelocity = Vector3.Zero;
                continue;
            }
            body.SetActivationState(true);
            body.Velocity += JConv.J(rb.PendingVelocity);
            JVector angularImpulse = JConv.J(rb.PendingAngularImpulse);
            JMatrix invInertia = WorldInverseInertia(body);
            JVector dw = JVector.Transform(angularImpulse, invInertia);
            body.AngularVelocity += dw + JConv.J(rb.PendingAngularVelocity);
            rb.PendingVelocity = rb.PendingAngularImpulse = rb.PendingAngularVelocity = Vector3.Zero;
        }
    }

    private static JMatrix WorldInverseInertia(RigidBody body)
    {
        JMatrix r = JMatrix.CreateFromQuaternion(body.Orientation);
        JSymmetricMatrix inv = body.InverseInertia;
        JMatrix local = new(inv.M11, inv.M12, inv.M13, inv.M12, inv.M22, inv.M23, inv.M13, inv.M23, inv.M33);
        return r * local * JMatrix.Transpose(r);
    }

    internal bool HasMeshes => _meshCount > 0;

    /// <summary>The engine's table of overlapping pairs: its slots and the pairs in it (the reserve's included).</summary>
    internal (int Slots, int Pairs) PairTable => _jw.DynamicTree.HashSetInfo;

    /// <summary>A character moved itself: its grid cells and its kinematic body follow at once.</summary>
    internal void OnCharacterMoved(Collider c)
    {
        if (!c.Registered) return;
        _grid.Update(c);
        if (c.InTriggerGrid) _triggerGrid.Update(c);
    }

    private void WriteBackDynamics()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidBody? body = rb.Body;
            if (body == null || body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            Vector3 pos = JConv.V(body.Position);
            Quaternion rot = JConv.Q(body.Orientation);
            Transform t = rb.Transform;
            Collider? p = rb.Primary;
            if (p != null)
            {
                Quaternion objRot = Quaternion.Normalize(rot * Quaternion.Conjugate(p.LocalAxisRotation));
                t.Rotation = objRot;
                Vector3 offset = Vector3.Transform(p.Center * t.LossyScale, objRot);
                t.Position = pos - offset;
                p.RefreshGeometry();
                _grid.Update(p);
            }
            else
            {
                t.SetPositionAndRotation(pos, rot);
            }
            rb.SyncedVersion = t.Version;
        }
    }
}

/// <summary>Where one physics step spent its time, in stopwatch ticks.</summary>
public readonly record struct PhysicsStepTimings(long Sync, long Simulate, long TriggerPairs, long Callbacks, long World2D)
{
    public long Total => Sync + Simulate + TriggerPairs + Callbacks + World2D;

    public static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
