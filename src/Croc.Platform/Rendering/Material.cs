namespace Croc.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture multiplied in, and whether it is see-through. Share one
/// material between objects that look the same: the renderer draws copies of one mesh with one material in
/// a single instanced call.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Drawn after every opaque surface, back to front, blended by alpha (water, glass, effects).</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the sun and ambient light (sky domes, glowing effects); fog still applies.</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Drawn after the opaque surfaces and before the sky, blended by alpha, without writing depth; copies are
    /// drawn together (blob shadows, marks on the ground).
    /// </summary>
    public bool Decal { get; set; }

    /// <summary>How the surface is shaded.</summary>
    public Shading Shading { get; set; }

    /// <summary>Both faces drawn (thin leaves, flat water seen from below).</summary>
    public bool DoubleSided { get; set; }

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
