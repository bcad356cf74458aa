using System.Numerics;

namespace Croc.Platform;

/// <summary>
/// Everything one running game holds: objects, the clock, routines, services and engine systems.
/// Nothing in the engine is static, so tests can each run their own world. Its systems and services are
/// made with it, from <see cref="WorldOptions"/>; <see cref="AddSystem"/> adds more later.
/// <para>
/// Frame order: clock, systems' begin-frame, start calls, physics steps (each: components' fixed step, then
/// the systems' step and its contact calls), frame step, routines and timed calls, late step, systems'
/// end-frame, delayed removals, then a scene load if one was asked for. Flush points are the start of the
/// frame, each physics step and the frame step, and the end of the frame: removals and new per-frame members
/// take effect there, never in the middle of a loop. Objects are created, and activated or deactivated, at once.
/// </para>
/// </summary>
public sealed partial class World
{
    private const int PhaseUpdate = 0, PhaseFixed = 1, PhaseLate = 2;

    private readonly ObjectList _roots = new(roots: true);
    private readonly Dictionary<string, ObjectList> _tagIndex = new(StringComparer.Ordinal);
    private readonly List<ObjectList> _sparse = new();
    private readonly PhaseList _update = new(PhaseUpdate);
    private readonly PhaseList _fixed = new(PhaseFixed);
    private readonly PhaseList _late = new(PhaseLate);
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject Obj, double Due, int Life)> _delayedDestroy = new();
    private readonly List<GameObject> _built = new();
    private readonly List<IWorldSystem> _systems = new();
    private IWorldSystem[] _systemSnapshot = Array.Empty<IWorldSystem>();
    private long _nextId;
    private long _nextSequence;
    private int _buildDepth;
    private int _pendingScene = -1;
    private bool _inFrame;

    /// <summary>A world with the standard engine systems and the real network.</summary>
    public World(int? seed = null)
        : this(new WorldOptions { Seed = seed })
    {
    }

    /// <summary>A world made with the systems and network the options give.</summary>
    public World(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Clock = new Clock();
        Log = new Log();
        Random = options.Seed.HasValue ? new GameRandom(options.Seed.Value) : new GameRandom();
        Scenes = new SceneCatalogue();
        Settings = Storage.SettingsStore.InMemory();
        Routines = new RoutineScheduler(this);
        Compose(options);
    }

    public Clock Clock { get; }

    public Log Log { get; }

    public GameRandom Random { get; set; }

    public SceneCatalogue Scenes { get; }

    /// <summary>The persistent key/value store. In memory until the host opens the player's store.</summary>
    public Storage.SettingsStore Settings { get; set; }

    internal RoutineScheduler Routines { get; }

    public string ActiveSceneName { get; private set; } = "";

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene was built and awakened, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>
    /// After a scene's objects are removed (with its name), before the next one is built: a listener that keeps
    /// hold of the scene's objects lets go of them here, so that they do not live on through the next build.
    /// </summary>
    public event Action<string>? SceneUnloaded;

    /// <summary>Number of root objects (queued removals included until the next flush point).</summary>
    public int RootCount => _roots.Count;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the root objects, oldest root first.</summary>
    public void GetRoots(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < _roots.SlotCount; i++)
            if (_roots[i] is { } r) results.Add(r);
    }

    /// <summary>Number of live routines (for diagnostics and benchmarks).</summary>
    public int RoutineCount => Routines.Count;

    // ---------------------------------------------------------------- objects

    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name) { Id = _nextId++ };
        if (_buildDepth > 0 || (parent != null && parent.GameObject.Building))
        {
            go.Building = true;
            _built.Add(go);
        }
        Index(go);
        _roots.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.SetActiveInHierarchyFlag(go.ComputeActiveInHierarchy());
        return go;
    }

    public GameObject Create(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject go = Create(name, parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>Builds a copy of a template at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.Pooled && TryReuse(template, parent, position, rotation, posed: true) is { } reused) return reused;
        _buildDepth++;
        GameObject root;
        try
        {
            root = Create(template.Name, parent);
            try
            {
                template.Build(root);
            }
            catch (Exception e)
            {
                Log.Error($"Template '{template.Name}' failed to build: {e}");
            }
            root.Transform.SetPositionAndRotation(position, rotation);
            if (template.Pooled)
            {
                root.PoolTemplate = template;
                RecordBuilt(root);
            }
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth == 0) AwakenBuilt();
        return root;
    }

    /// <summary>Builds a copy at the pose the template gives its root.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.Pooled && TryReuse(template, parent, default, default, posed: false) is { } reused) return reused;
        _buildDepth++;
        GameObject root;
        try
        {
            root = Create(template.Name, parent);
            try
            {
                template.Build(root);
            }
            catch (Exception e)
            {
                Log.Error($"Template '{template.Name}' failed to build: {e}");
            }
            if (template.Pooled)
            {
                root.PoolTemplate = template;
                _poolPoses[template] = (root.Transform.LocalPosition, root.Transform.LocalRotation);
                RecordBuilt(root);
            }
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth == 0) AwakenBuilt();
        return root;
    }

    // ---------------------------------------------------------------- pooled templates

    private readonly Dictionary<Template, Stack<GameObject>> _pools = new();
    private readonly Dictionary<Template, (Vector3 Position, Quaternion Rotation)> _poolPoses = new();

    /// <summary>Copies of pooled templates waiting to be handed out again.</summary>
    public int ParkedCount { get; private set; }

    private GameObject? TryReuse(Template template, Transform? parent, Vector3 position, Quaternion rotation, bool posed)
    {
        if (_prewarming || !_pools.TryGetValue(template, out Stack<GameObject>? pool)) return null;
        while (pool.Count > 0)
        {
            GameObject go = pool.Pop();
            ParkedCount--;
            if (go.Destroyed) continue;
            go.Parked = false;
            go.Life++;
            go.Name = template.Name;
            go.Transform.SetParent(parent, keepWorldPose: false);
            if (posed) go.Transform.SetPositionAndRotation(position, rotation);
            else if (_poolPoses.TryGetValue(template, out var pose))
            {
                go.Transform.LocalPosition = pose.Position;
                go.Transform.LocalRotation = pose.Rotation;
            }
            RestoreBuilt(go);
            _reuse.Clear();
            go.GetComponentsInChildren(_reuse, includeInactive: true);
            for (int i = 0; i < _reuse.Count; i++)
            {
                Component c = _reuse[i];
                c.Started = false;
                // A component that never woke (a copy built into the pool) is still as built: nothing to reset.
                if (c is IReusable r && c.Created)
                {
                    try
                    {
                        r.Reuse();
                    }
                    catch (Exception e)
                    {
                        LogComponentFailure(c, "reuse", e);
                    }
                }
            }
            _reuse.Clear();
            if (go.Unwoken)
            {
                // Its first wake goes the way a fresh copy's does: every component created, then every one enabled.
                MarkBuilding(go);
                go.SetActive(true);
                if (_buildDepth == 0) AwakenBuilt();
                go.Unwoken = !go.ActiveInHierarchy; // handed out under a switched-off parent: still asleep
            }
            else
            {
                go.SetActive(true);
            }
            return go;
        }
        return null;
    }

    private readonly List<Component> _reuse = new();
    private bool _prewarming;

    private void MarkBuilding(GameObject go)
    {
        go.Building = true;
        _built.Add(go);
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkBuilding(children[i].GameObject);
    }

    /// <summary>
    /// Builds copies of a pooled template straight into its pool until at least <paramref name="count"/> wait
    /// there, so that handing them out later builds nothing. The copies are built under a switched-off holder:
    /// none of their components is created or enabled until a copy is handed out, when it wakes exactly as a
    /// fresh copy does. Returns how many copies were built.
    /// </summary>
    public int Prewarm(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.Pooled) throw new InvalidOperationException($"Template '{template.Name}' is not pooled; only a pooled template's copies can wait in a pool.");
        int have = _pools.TryGetValue(template, out Stack<GameObject>? pool) ? pool.Count : 0;
        if (have >= count) return 0;
        GameObject holder = Create("Pool." + template.Name);
        holder.SetActive(false);
        int built = 0;
        _prewarming = true;
        try
        {
            for (; have < count; have++, built++)
            {
                GameObject copy = Instantiate(template, Vector3.Zero, Quaternion.Identity, holder.Transform);
                MakeAhead(copy);
                Park(copy);
                copy.Unwoken = true;
            }
        }
        finally
        {
            _prewarming = false;
        }
        Destroy(holder);
        return built;
    }

    /// <summary>The copy of a pooled template that would be handed out next, left in its pool; null when none waits.</summary>
    public GameObject? PeekParked(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_pools.TryGetValue(template, out Stack<GameObject>? pool)) return null;
        foreach (GameObject go in pool)
            if (!go.Destroyed) return go;
        return null;
    }

    private static void MakeAhead(GameObject go)
    {
        List<Component> comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IBuiltAhead a) a.BuiltAhead();
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MakeAhead(children[i].GameObject);
    }

    /// <summary>Notes what a pooled copy's hierarchy was built with, for <see cref="RestoreBuilt"/>.</summary>
    private static void RecordBuilt(GameObject go)
    {
        go.PoolBuilt = true;
        go.BuiltTag = go.Tag;
        go.BuiltLayer = go.Layer;
        go.BuiltActive = go.ActiveSelf;
        go.BuiltPosition = go.Transform.LocalPosition;
        go.BuiltRotation = go.Transform.LocalRotation;
        go.BuiltScale = go.Transform.LocalScale;
        List<Component> comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].PoolBuilt = true;
            comps[i].BuiltEnabled = comps[i].Enabled;
        }
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RecordBuilt(children[i].GameObject);
    }

    /// <summary>
    /// Puts a parked copy back as it was built before its next life: tags, layers, active and enabled flags and
    /// the children's local poses; objects that joined it during a life (effects parented to it) are removed.
    /// </summary>
    private void RestoreBuilt(GameObject go)
    {
        go.PendingDestroy = false;
        go.Tag = go.BuiltTag;
        go.Layer = go.BuiltLayer;
        List<Component> comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.PoolBuilt && !c.Destroyed) c.Enabled = c.BuiltEnabled;
            if (c is Physics.Collider collider && HasPhysics) Physics.ForgetIgnores(collider);
        }
        List<Transform> children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            GameObject child = children[i].GameObject;
            if (!child.PoolBuilt || child.Destroyed)
            {
                child.SetActive(false);
                child.Transform.SetParent(null, keepWorldPose: false);
                Destroy(child);
                continue;
            }
            child.Transform.LocalPosition = child.BuiltPosition;
            child.Transform.LocalRotation = child.BuiltRotation;
            child.Transform.LocalScale = child.BuiltScale;
            child.SetActive(child.BuiltActive);
            RestoreBuilt(child);
        }
    }

    /// <summary>A removed copy of a pooled template goes back to its pool, switched off and out of every phase.</summary>
    private void Park(GameObject go)
    {
        ClearPending(go);
        go.Life++;
        go.SetActive(false);
        if (go.Transform.Parent != null) go.Transform.SetParent(null, keepWorldPose: false);
        go.Parked = true;
        Template t = go.PoolTemplate!;
        if (!_pools.TryGetValue(t, out Stack<GameObject>? pool)) _pools[t] = pool = new Stack<GameObject>();
        pool.Push(go);
        ParkedCount++;
    }

    /// <summary>Queues removal of an object and its children; with a delay, after that many game seconds.</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.Destroyed || obj.PendingDestroy || obj.Parked) return;
        if (obj.World != this) throw new InvalidOperationException($"'{obj.Name}' belongs to another world.");
        if (delay > 0f)
        {
            _delayedDestroy.Add((obj, Clock.TimeAsDouble + delay, obj.Life));
            return;
        }
        MarkPending(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>Queues removal of one component.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.Destroyed || component.GameObject == null) return;
        _componentDestroyQueue.Add(component);
    }

    private static void ClearPending(GameObject go)
    {
        go.PendingDestroy = false;
        foreach (Transform c in go.Transform.ChildList) ClearPending(c.GameObject);
    }

    private static void MarkPending(GameObject go)
    {
        go.PendingDestroy = true;
        foreach (Transform c in go.Transform.ChildList) MarkPending(c.GameObject);
    }

    /// <summary>The object's root survives scene loads.</summary>
    public void KeepAlive(GameObject obj) => obj.Transform.Root.GameObject.KeepAlive = true;

    /// <summary>
    /// First active object with that name, or the object at a '/'-separated path from a root. Roots are
    /// searched oldest first (an object that became a root again counts from then), each depth first.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            ReadOnlySpan<char> first = nameOrPath.AsSpan(0, slash);
            string rest = nameOrPath[(slash + 1)..];
            for (int i = 0; i < _roots.SlotCount; i++)
            {
                GameObject? r = _roots[i];
                if (r == null || !r.ActiveInHierarchy || r.IsDestroyed || !first.SequenceEqual(r.Name)) continue;
                Transform? t = r.Transform.Find(rest);
                if (t != null && t.GameObject.ActiveInHierarchy && !t.GameObject.IsDestroyed) return t.GameObject;
            }
            return null;
        }
        for (int i = 0; i < _roots.SlotCount; i++)
        {
            GameObject? r = _roots[i];
            GameObject? g = r == null ? null : FindIn(r, nameOrPath);
            if (g != null) return g;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        if (go.Name == name) return go;
        foreach (Transform c in go.Transform.ChildList)
        {
            GameObject? g = FindIn(c.GameObject, name);
            if (g != null) return g;
        }
        return null;
    }

    /// <summary>First active object with the tag, in the order the objects got the tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!_tagIndex.TryGetValue(tag, out ObjectList? list)) return null;
        for (int i = 0; i < list.SlotCount; i++)
        {
            GameObject? g = list[i];
            if (g != null && g.ActiveInHierarchy && !g.IsDestroyed) return g;
        }
        return null;
    }

    /// <summary>The tag index's list of a tag (with holes), or null when no object ever carried it.</summary>
    internal ObjectList? Tagged(string tag) => _tagIndex.TryGetValue(tag, out ObjectList? list) ? list : null;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active objects carrying the tag, in the order they got it.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!_tagIndex.TryGetValue(tag, out ObjectList? list)) return;
        for (int i = 0; i < list.SlotCount; i++)
        {
            GameObject? g = list[i];
            if (g != null && g.ActiveInHierarchy && !g.IsDestroyed) results.Add(g);
        }
    }

    /// <summary>First component of type T on an active object (inactive ones too when asked), in the order of <see cref="Find"/>. It walks the scene: not for per-frame use.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.SlotCount; i++)
        {
            GameObject? r = _roots[i];
            if (r == null || r.IsDestroyed) continue;
            T? c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every component of type T on active objects
    /// (inactive ones too when asked), in the order of <see cref="Find"/>. It allocates nothing beyond the
    /// list's own growth; it walks the scene, so it is not for per-frame use.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < _roots.SlotCount; i++)
        {
            GameObject? r = _roots[i];
            if (r == null || r.IsDestroyed) continue;
            r.CollectInChildren(results, includeInactive);
        }
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Loads a scene at the end of the current frame: every object except keep-alive ones is removed.</summary>
    public void LoadScene(string name)
    {
        int index = Scenes.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the scene catalogue.");
            return;
        }
        CancelBuild();
        _pendingScene = index;
        if (!_inFrame) ApplyPendingScene();
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
        {
            Log.Error($"Scene position {buildIndex} is not in the scene catalogue.");
            return;
        }
        CancelBuild();
        _pendingScene = buildIndex;
        if (!_inFrame) ApplyPendingScene();
    }

    /// <summary>A load waits for the end of the frame, or a scene is being built in steps.</summary>
    public bool SceneLoadPending => _pendingScene >= 0 || _build != null;

    private void ApplyPendingScene()
    {
        int index = _pendingScene;
        _pendingScene = -1;
        if (index < 0) return;
        UnloadScene(null);

        ActiveSceneIndex = index;
        ActiveSceneName = Scenes.NameAt(index);
        _buildDepth++;
        try
        {
            Scenes.BuilderAt(index)(this);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{ActiveSceneName}' failed to build: {e}");
        }
        finally
        {
            _buildDepth--;
        }
        WakeLoadedScene();
    }

    /// <summary>Removes every root object but keep-alive ones and <paramref name="keep"/>, and tells the systems.</summary>
    private void UnloadScene(GameObject? keep)
    {
        Settings.Flush(); // what the old scene wrote is on disk before it goes
        ParkShelf();
        for (int i = _roots.SlotCount - 1; i >= 0; i--)
        {
            if (i >= _roots.SlotCount) continue;
            GameObject? r = _roots[i];
            if (r != null && !r.KeepAlive && r != keep) Teardown(r);
        }
        _delayedDestroy.RemoveAll(static d => d.Obj.Destroyed);
        _pools.Clear();
        _poolPoses.Clear();
        ParkedCount = 0;
        Flush();
        RunSystems(static x => x.SceneUnloaded());
        try
        {
            SceneUnloaded?.Invoke(ActiveSceneName);
        }
        catch (Exception e)
        {
            Log.Error($"Scene-unloaded listener failed: {e}");
        }
    }

    /// <summary>Wakes what the builder made and announces the scene.</summary>
    private void WakeLoadedScene()
    {
        Unshelve();
        AwakenBuilt();
        Flush();
        Settings.Flush(); // and what its teardown and the new scene's creation wrote
        RunSystems(static x => x.SceneLoaded());
        try
        {
            SceneLoaded?.Invoke(ActiveSceneName);
        }
        catch (Exception e)
        {
            Log.Error($"Scene-loaded listener failed: {e}");
        }
    }

    // ---------------------------------------------------------------- systems

    /// <summary>Adds a system beside those the world was made with; it takes its place by its order and joins from the next hook.</summary>
    public void AddSystem(IWorldSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order) i++;
        _systems.Insert(i, system);
        _systemSnapshot = _systems.ToArray();
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (IWorldSystem s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// Runs one hook on every system. A system added during the hook (by a scene builder, say) joins from the
    /// next hook on, so no system runs a hook twice.
    /// </summary>
    private void RunSystems(Action<IWorldSystem> hook)
    {
        IWorldSystem[] systems = _systemSnapshot;
        for (int i = 0; i < systems.Length; i++) SafeSystem(systems[i], hook);
    }

    private void SafeSystem(IWorldSystem s, Action<IWorldSystem> call)
    {
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            Log.Error($"Engine system {s.GetType().Name} failed: {e}");
        }
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        if (_inFrame) throw new InvalidOperationException("World.Step called from inside a frame.");
        _inFrame = true;
        try
        {
            Clock.BeginFrame(realDelta);
            RunSystems(static x => x.BeginFrame());
            FlushAndStart();

            int steps = 0;
            while (Clock.TryTakeFixedStep(steps))
            {
                steps++;
                Clock.InFixedStep = true;
                try
                {
                    FlushAndStart();
                    RunFixed();
                    RunSystems(static x => x.FixedStep());
                    FlushAndStart();
                }
                finally
                {
                    Clock.InFixedStep = false;
                }
            }

            FlushAndStart();
            RunUpdate();
            Routines.Tick();
            // No flush between the frame step and the late step: what a frame removes goes at its end,
            // and what it creates starts at the next frame.
            RunSystems(static x => x.AfterUpdate());
            RunLate();
            RunSystems(static x => x.EndFrame());
            ProcessDelayedDestroys();
            Flush();
            RunSystems(static x => x.FrameOver());
            Settings.EndOfFrame(); // the frame's store writes go to disk together
        }
        finally
        {
            _inFrame = false;
        }
        if (_pendingScene >= 0) ApplyPendingScene();
        else if (_build != null) AdvanceBuild();
    }

    private void RunUpdate()
    {
        PhaseList list = _update;
        for (int i = 0; i < list.Count; i++)
        {
            Component? c = list[i];
            if (c == null) continue;
            try
            {
                ((IUpdate)c).Update();
            }
            catch (Exception e)
            {
                LogComponentFailure(c, "frame step", e);
            }
        }
    }

    private void RunFixed()
    {
        PhaseList list = _fixed;
        for (int i = 0; i < list.Count; i++)
        {
            Component? c = list[i];
            if (c == null) continue;
            try
            {
                ((IFixedUpdate)c).FixedUpdate();
            }
            catch (Exception e)
            {
                LogComponentFailure(c, "physics step", e);
            }
        }
    }

    private void RunLate()
    {
        PhaseList list = _late;
        for (int i = 0; i < list.Count; i++)
        {
            Component? c = list[i];
            if (c == null) continue;
            try
            {
                ((ILateUpdate)c).LateUpdate();
            }
            catch (Exception e)
            {
                LogComponentFailure(c, "late step", e);
            }
        }
    }

    private void LogComponentFailure(Component c, string what, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' failed in its {what}: {e}");

    private void ProcessDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        double now = Clock.TimeAsDouble;
        for (int i = 0; i < _delayedDestroy.Count; i++)
        {
            (GameObject obj, double due, int life) = _delayedDestroy[i];
            if (obj.Life == life && now + 1e-9 >= due) Destroy(obj);
        }
        _delayedDestroy.RemoveAll(static d => d.Obj.IsDestroyed || d.Obj.Life != d.Life);
    }

    private void FlushAndStart()
    {
        Flush();
        RunStarts();
        Flush();
    }

    /// <summary>Applies queued removals and lets components that became live join their phases.</summary>
    private void Flush()
    {
        for (int guard = 0; guard < 32 && (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0); guard++)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                Component[] comps = TakeBatch(_componentDestroyQueue, out int n);
                try
                {
                    for (int i = 0; i < n; i++) TeardownComponent(comps[i], detach: true);
                }
                finally
                {
                    GiveBack(comps, n);
                }
            }
            if (_destroyQueue.Count > 0)
            {
                GameObject[] objs = TakeBatch(_destroyQueue, out int n);
                try
                {
                    for (int i = 0; i < n; i++)
                    {
                        GameObject g = objs[i];
                        if (g.PoolTemplate != null && !g.Destroyed && !g.KeepAlive) Park(g);
                        else Teardown(g);
                    }
                }
                finally
                {
                    GiveBack(objs, n);
                }
            }
        }
        _update.Flush();
        _fixed.Flush();
        _late.Flush();
        if (_sparse.Count > 0)
        {
            foreach (ObjectList list in _sparse) list.Compact();
            _sparse.Clear();
        }
    }

    private void RunStarts()
    {
        for (int guard = 0; guard < 16 && _startQueue.Count > 0; guard++)
        {
            Component[] batch = TakeBatch(_startQueue, out int n);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    Component c = batch[i];
                    c.StartQueued = false;
                    if (c.Started || !c.Live || c.Destroyed) continue;
                    c.Started = true;
                    try
                    {
                        c.InvokeStart();
                    }
                    catch (Exception e)
                    {
                        LogComponentFailure(c, "start", e);
                    }
                }
            }
            finally
            {
                GiveBack(batch, n);
            }
        }
    }

    /// <summary>
    /// Moves a queue's items into a rented array and empties the queue: what the batch's callbacks queue goes to
    /// the next batch, nested flushes are safe, and steady frames allocate nothing.
    /// </summary>
    private static T[] TakeBatch<T>(List<T> queue, out int count) where T : class
    {
        count = queue.Count;
        T[] batch = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        queue.CopyTo(batch);
        queue.Clear();
        return batch;
    }

    /// <summary>Returns a batch array emptied, so the pool holds no removed object.</summary>
    private static void GiveBack<T>(T[] batch, int count) where T : class
    {
        Array.Clear(batch, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(batch);
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    internal Component AttachComponent(GameObject go, Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.GameObject != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to '{c.GameObject.Name}'.");
        if (go.Destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to removed '{go.Name}'.");
        c.GameObject = go;
        c.Sequence = _nextSequence++;
        go.ComponentList.Add(c);
        if (c is Physics.ITriggerListener) go.TriggerListeners++;
        if (!go.Building && go.ActiveInHierarchy)
        {
            CreateComponent(c);
            RefreshLive(c);
        }
        return c;
    }

    private void CreateComponent(Component c)
    {
        if (c.Created || c.Destroyed) return;
        c.Created = true;
        try
        {
            c.InvokeCreate();
        }
        catch (Exception e)
        {
            LogComponentFailure(c, "creation", e);
        }
    }

    internal void RefreshLive(Component c)
    {
        GameObject go = c.GameObject;
        bool live = c.Created && c.Enabled && !c.Destroyed && !go.Destroyed && !go.Building && go.ActiveInHierarchy;
        if (live == c.Live) return;
        if (!live)
        {
            GoDark(c);
            return;
        }
        c.Live = true;
        if (c is IUpdate) _update.Add(c);
        if (c is IFixedUpdate) _fixed.Add(c);
        if (c is ILateUpdate) _late.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        NotifyTrackers(c, true);
        try
        {
            c.InvokeEnable();
        }
        catch (Exception e)
        {
            LogComponentFailure(c, "enable", e);
        }
    }

    /// <summary>Takes a live component out of its phases, then calls its disable hook and tells the trackers.</summary>
    private void GoDark(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        try
        {
            c.InvokeDisable();
        }
        catch (Exception e)
        {
            LogComponentFailure(c, "disable", e);
        }
        NotifyTrackers(c, false);
    }

    internal void OnReparented(GameObject go, bool wasRoot)
    {
        bool isRoot = go.Transform.Parent == null;
        if (wasRoot == isRoot) return;
        if (isRoot) _roots.Add(go);
        else RemoveFrom(_roots, go);
    }

    internal void OnHierarchyActiveMaybeChanged(GameObject go, bool wasActive)
    {
        bool now = go.ComputeActiveInHierarchy();
        if (now == wasActive && now == go.ActiveInHierarchy) return;
        Propagate(go);
    }

    private void Propagate(GameObject go)
    {
        bool now = go.ComputeActiveInHierarchy();
        if (now == go.ActiveInHierarchy) return;
        go.SetActiveInHierarchyFlag(now);
        if (!go.Building && !go.Destroyed)
        {
            List<Component> comps = go.ComponentList;
            if (now)
            {
                for (int i = 0; i < comps.Count; i++) CreateComponent(comps[i]);
                for (int i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
            }
            else
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    RefreshLive(comps[i]);
                    Routines.StopAll(comps[i]);
                }
            }
        }
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].GameObject);
    }

    private void AwakenBuilt()
    {
        while (_built.Count > 0)
        {
            GameObject[] batch = TakeBatch(_built, out int n);
            try
            {
                for (int k = 0; k < n; k++) batch[k].Building = false;
                for (int k = 0; k < n; k++)
                {
                    GameObject g = batch[k];
                    if (g.Destroyed || !g.ActiveInHierarchy) continue;
                    List<Component> comps = g.ComponentList;
                    for (int i = 0; i < comps.Count; i++) CreateComponent(comps[i]);
                }
                for (int k = 0; k < n; k++)
                {
                    GameObject g = batch[k];
                    if (g.Destroyed || !g.ActiveInHierarchy) continue;
                    List<Component> comps = g.ComponentList;
                    for (int i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
                }
            }
            finally
            {
                GiveBack(batch, n);
            }
        }
    }

    private void Teardown(GameObject go)
    {
        if (go.Destroyed) return;
        go.Transform.DetachFromParentForDestroy();
        RemoveFrom(_roots, go);
        DisableTree(go);
        DestroyTree(go);
    }

    private void DisableTree(GameObject go)
    {
        List<Component> comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++) GoDark(comps[i]);
        foreach (Transform t in go.Transform.ChildList) DisableTree(t.GameObject);
    }

    private void DestroyTree(GameObject go)
    {
        go.Destroyed = true;
        go.PendingDestroy = false;
        go.SetActiveInHierarchyFlag(false);
        List<Component> comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++) TeardownComponent(comps[i], detach: false);
        Unindex(go, go.Tag);
        foreach (Transform t in go.Transform.ChildList) DestroyTree(t.GameObject);
    }

    private void TeardownComponent(Component c, bool detach)
    {
        if (c.Destroyed) return;
        GoDark(c);
        c.Destroyed = true;
        c.Released();
        Routines.OnComponentDestroyed(c);
        c.CancelOwnedWork();
        if (c.Created)
        {
            try
            {
                c.InvokeDestroy();
            }
            catch (Exception e)
            {
                LogComponentFailure(c, "removal", e);
            }
        }
        if (detach && c.GameObject.ComponentList.Remove(c) && c is Physics.ITriggerListener) c.GameObject.TriggerListeners--;
    }

    private void Index(GameObject go)
    {
        if (!_tagIndex.TryGetValue(go.Tag, out ObjectList? list))
        {
            list = new ObjectList(roots: false);
            _tagIndex[go.Tag] = list;
        }
        list.Add(go);
    }

    private void Unindex(GameObject go, string tag)
    {
        if (_tagIndex.TryGetValue(tag, out ObjectList? list)) RemoveFrom(list, go);
    }

    internal void Retag(GameObject go, string oldTag)
    {
        Unindex(go, oldTag);
        Index(go);
    }

    /// <summary>Clears the object's slot; a list whose holes became many is compacted at the next flush point.</summary>
    private void RemoveFrom(ObjectList list, GameObject go)
    {
        if (list.Remove(go)) _sparse.Add(list);
    }
}
