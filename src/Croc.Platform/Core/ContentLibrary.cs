using System.Diagnostics.CodeAnalysis;
using Croc.Platform.Rendering;

namespace Croc.Platform;

/// <summary>
/// A world's content by name: templates, materials, meshes, clips, sounds, whatever the content side builds
/// once and shares between the objects of that world. Each world has its own (<see cref="World.Library"/>), so
/// two worlds in one process share nothing that either can change; items live as long as their world. Names are
/// per kind: a template and a material may both be called "Fireball". Materials are shared by everything that
/// asks for them by name, so the library freezes each one as it takes it in: a renderer that should look different
/// uses its own overrides (<see cref="MeshRenderer.Tint"/>, <see cref="MeshRenderer.Emission"/>, <see cref="MeshRenderer.TextureOverride"/>).
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<(Type Kind, string Name), object> _items = new();

    public int Count => _items.Count;

    /// <summary>The item of kind <typeparamref name="T"/> called <paramref name="name"/>, made by <paramref name="make"/> the first time.</summary>
    public T Get<T>(string name, Func<T> make) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        if (_items.TryGetValue((typeof(T), name), out object? found)) return (T)found;
        T made = make() ?? throw new InvalidOperationException($"The maker of {typeof(T).Name} '{name}' gave nothing.");
        (made as Material)?.Freeze();
        _items[(typeof(T), name)] = made;
        return made;
    }

    /// <summary>An item that must be there already.</summary>
    public T Get<T>(string name) where T : class =>
        TryGet(name, out T? item) ? item : throw new KeyNotFoundException($"The content library has no {typeof(T).Name} '{name}'.");

    public bool TryGet<T>(string name, [NotNullWhen(true)] out T? item) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_items.TryGetValue((typeof(T), name), out object? found))
        {
            item = (T)found;
            return true;
        }
        item = null;
        return false;
    }

    public bool Contains<T>(string name) where T : class => _items.ContainsKey((typeof(T), name));

    /// <summary>Adds an item; a second item of the same kind and name is a mistake.</summary>
    public void Add<T>(string name, T item) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(item);
        if (!_items.TryAdd((typeof(T), name), item)) throw new InvalidOperationException($"The content library already has a {typeof(T).Name} '{name}'.");
        (item as Material)?.Freeze();
    }

    /// <summary>Adds a template under its own name.</summary>
    public void Add(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Add(template.Name, template);
    }

    public Template Template(string name) => Get<Template>(name);

    public Material Material(string name) => Get<Material>(name);

    /// <summary>The material called <paramref name="name"/>, made with these looks the first time it is asked for.</summary>
    public Material Material(string name, Color colour, bool transparent = false, bool unlit = false)
    {
        if (TryGet(name, out Material? m)) return m;
        m = new Material(name, colour) { Transparent = transparent, Unlit = unlit }.Freeze();
        Add(name, m);
        return m;
    }

    /// <summary>The names of every item of kind <typeparamref name="T"/> (for messages and tools).</summary>
    public IEnumerable<string> Names<T>() where T : class
    {
        foreach ((Type kind, string name) in _items.Keys)
            if (kind == typeof(T)) yield return name;
    }
}
