namespace Croc.Platform;

/// <summary>
/// A named recipe for an object hierarchy. Each instantiation runs the builder on a fresh root object;
/// components attached while building are created (and enabled) only once the whole hierarchy is built.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>
    /// Copies of a pooled template are parked when removed and handed out again by the next instantiation
    /// instead of being rebuilt (for what is spawned many times a second). A copy that comes back is put back as
    /// its builder made it (its objects' tags, layers and active flags, its components' enabled flags, the
    /// children's local poses; objects parented to it during a life are removed, ignore pairs of its colliders
    /// end), switched on at the new pose, its components' <see cref="IReusable.Reuse"/> run, and their start
    /// runs again before their next frame; until then it reads as removed. The scene's end removes parked copies
    /// for good.
    /// </summary>
    public bool Pooled { get; set; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => Name;
}

/// <summary>A component of a pooled template's copy that puts itself back as it was built when the copy is handed out again.</summary>
public interface IReusable
{
    /// <summary>Called when the copy comes out of the pool, before the caller configures it and before the start runs again.</summary>
    void Reuse();
}

/// <summary>
/// A component of a pooled template's copy that makes ahead, when the copy is built into its pool with the level
/// (<see cref="World.Prewarm"/>), what it would otherwise make in its first life (lookups, bindings), so that
/// handing the copy out in play allocates nothing. The copy is still asleep: nothing here may depend on its wake.
/// </summary>
public interface IBuiltAhead
{
    void BuiltAhead();
}

/// <summary>
/// A designer reference that may name either an object in the scene or a template to copy.
/// </summary>
public readonly struct ObjectRef : IEquatable<ObjectRef>
{
    public ObjectRef(GameObject? obj)
    {
        Object = obj;
        Template = null;
    }

    public ObjectRef(Template? template)
    {
        Object = null;
        Template = template;
    }

    public GameObject? Object { get; }

    public Template? Template { get; }

    /// <summary>True when it names a live scene object or a template.</summary>
    public bool Exists => Template != null || (Object != null && !Object.IsDestroyed);

    public static implicit operator ObjectRef(GameObject? obj) => new(obj);

    public static implicit operator ObjectRef(Template? template) => new(template);

    public bool Equals(ObjectRef other) => ReferenceEquals(Object, other.Object) && ReferenceEquals(Template, other.Template);

    public override bool Equals(object? obj) => obj is ObjectRef o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(Object, Template);

    public static bool operator ==(ObjectRef a, ObjectRef b) => a.Equals(b);

    public static bool operator !=(ObjectRef a, ObjectRef b) => !a.Equals(b);

    public override string ToString() => Template?.Name ?? Object?.Name ?? "(none)";
}

/// <summary>
/// How a scene is built in parts: how many there are, and an iterator that does one part between two yields (each
/// yield names the part just done). Making the plan reads what it needs (the stored progress, say) and builds
/// nothing; the iterator builds.
/// </summary>
public readonly record struct ScenePlan(int StepCount, IEnumerable<string> Steps);

/// <summary>
/// Scene builders by name and by build position. A builder either makes its scene in one call, or in parts
/// (a <see cref="ScenePlan"/>), so that a loading screen can show the build going on over several frames
/// (<see cref="World.LoadSceneInSteps"/>). A scene built in parts loads in one go too: its parts run back to back.
/// </summary>
public sealed class SceneCatalogue
{
    private readonly List<Entry> _scenes = new();

    public int Count => _scenes.Count;

    public void Add(string name, Action<World> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Add(new Entry(name, build, null));
    }

    /// <summary>A scene built in parts by the plan <paramref name="plan"/> makes for the world.</summary>
    public void Add(string name, Func<World, ScenePlan> plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        Add(new Entry(name, w => RunAll(plan(w).Steps), plan));
    }

    private void Add(Entry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(entry.Name);
        if (IndexOf(entry.Name) >= 0) throw new InvalidOperationException($"Scene '{entry.Name}' is already in the catalogue.");
        _scenes.Add(entry);
    }

    private static void RunAll(IEnumerable<string> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        foreach (string? step in steps)
        {
            if (step == null) Thread.Yield(); // a part waiting on a worker's result
        }
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        return -1;
    }

    public string NameAt(int index) => _scenes[index].Name;

    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>Whether the scene at that position is built in steps.</summary>
    public bool IsStaged(int index) => _scenes[index].Plan != null;

    internal Action<World> BuilderAt(int index) => _scenes[index].Build;

    internal Func<World, ScenePlan>? PlanAt(int index) => _scenes[index].Plan;

    private sealed record Entry(string Name, Action<World> Build, Func<World, ScenePlan>? Plan);
}
