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

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => Name;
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

/// <summary>Scene builders by name and by build position.</summary>
public sealed class SceneCatalogue
{
    private readonly List<(string Name, Action<World> Build)> _scenes = new();

    public int Count => _scenes.Count;

    public void Add(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"Scene '{name}' is already in the catalogue.");
        _scenes.Add((name, build));
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        return -1;
    }

    public string NameAt(int index) => _scenes[index].Name;

    public bool Contains(string name) => IndexOf(name) >= 0;

    internal Action<World> BuilderAt(int index) => _scenes[index].Build;
}
