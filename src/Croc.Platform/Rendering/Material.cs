namespace Croc.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture multiplied in, and whether it is see-through. Share one
/// material between objects that look the same: the renderer draws copies of one mesh with one material in
/// a single instanced call. A shared material can be frozen (<see cref="Freeze"/>): it then refuses changes, and a
/// renderer that should look different says so with its own overrides (<see cref="MeshRenderer.Tint"/>,
/// <see cref="MeshRenderer.TextureOverride"/>) instead of changing what others share.
/// </summary>
public sealed class Material
{
    private Color _color;
    private Texture? _texture;
    private bool _transparent, _unlit, _decal, _doubleSided, _fadesNearCamera;
    private Shading _shading;

    public Material(string name, Color color)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _color = color;
    }

    public string Name { get; }

    /// <summary>True once <see cref="Freeze"/> was called: every setter then throws.</summary>
    public bool Frozen { get; private set; }

    public Color Color { get => _color; set => _color = Set(value); }

    public Texture? Texture { get => _texture; set => _texture = Set(value); }

    /// <summary>Drawn after every opaque surface, back to front, blended by alpha (water, glass, effects).</summary>
    public bool Transparent { get => _transparent; set => _transparent = Set(value); }

    /// <summary>Ignores the sun and ambient light (sky domes, glowing effects); fog still applies.</summary>
    public bool Unlit { get => _unlit; set => _unlit = Set(value); }

    /// <summary>
    /// Drawn after the opaque surfaces and before the sky, blended by alpha, without writing depth; copies are
    /// drawn together (blob shadows, marks on the ground).
    /// </summary>
    public bool Decal { get => _decal; set => _decal = Set(value); }

    /// <summary>How the surface is shaded.</summary>
    public Shading Shading { get => _shading; set => _shading = Set(value); }

    /// <summary>Both faces drawn (thin leaves, flat water seen from below).</summary>
    public bool DoubleSided { get => _doubleSided; set => _doubleSided = Set(value); }

    /// <summary>
    /// Scenery that must not hide the player's view: the renderer dithers it away close to the camera and along
    /// the line from the camera to the player (plants, rocks, props), never creatures, ground or water.
    /// </summary>
    public bool FadesNearCamera { get => _fadesNearCamera; set => _fadesNearCamera = Set(value); }

    /// <summary>The pass that draws surfaces of this material (see <see cref="RenderPasses.Order"/>).</summary>
    public RenderPass Pass => _decal ? RenderPass.Decals : _transparent ? RenderPass.Transparent : RenderPass.Opaque;

    /// <summary>Makes the material unchangeable from now on (for materials many objects share); returns it.</summary>
    public Material Freeze()
    {
        Frozen = true;
        return this;
    }

    private T Set<T>(T value) => Frozen
        ? throw new InvalidOperationException($"Material '{Name}' is shared and frozen; give the renderer a tint or texture override instead.")
        : value;

    public override string ToString() => Name;
}

/// <summary>The shader a material is drawn with.</summary>
public enum Shading
{
    /// <summary>Lit by the sun and ambient light, fogged.</summary>
    Standard = 0,

    /// <summary>Moving water: waves in the normals, reflection of the sky at grazing angles, the sun's glint, lighter in the shallows.</summary>
    Water = 1,
}

/// <summary>The steps of drawing one camera's picture, in the order of <see cref="RenderPasses.Order"/>.</summary>
public enum RenderPass
{
    /// <summary>Solid surfaces, writing depth; copies of one mesh and material together.</summary>
    Opaque = 0,

    /// <summary>Marks lying on the solid surfaces (blob shadows): blended, not writing depth.</summary>
    Decals = 1,

    /// <summary>The sky: a quad on the far plane that fills only the pixels nothing solid covered.</summary>
    Sky = 2,

    /// <summary>See-through surfaces (water, glass), farthest first, blended, not writing depth.</summary>
    Transparent = 3,

    /// <summary>Particles, additive or blended, after everything they may lie in front of.</summary>
    Effects = 4,

    /// <summary>The interface canvas and texts, over the finished 3D picture.</summary>
    Ui = 5,
}

/// <summary>The order of the passes.</summary>
public static class RenderPasses
{
    /// <summary>
    /// Decals come before the sky: the sky quad is drawn at the far plane, and a blended mark drawn after it would be
    /// covered where the sky's depth test lets it through.
    /// </summary>
    public static ReadOnlySpan<RenderPass> Order => Passes;

    private static readonly RenderPass[] Passes =
        [RenderPass.Opaque, RenderPass.Decals, RenderPass.Sky, RenderPass.Transparent, RenderPass.Effects, RenderPass.Ui];
}
