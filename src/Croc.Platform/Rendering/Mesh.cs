using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>
/// An indexed triangle mesh in the object's own frame (y up, +z forward). Triangles are wound so that the
/// cross product (b − a) × (c − a) points out of the surface. At most 65,535 vertices (16-bit indices).
/// The desktop uploads a mesh once and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = ushort.MaxValue;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length == 0 || positions.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; 1 to {MaxVertices} allowed.", nameof(positions));
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' needs one normal and one UV per vertex.", nameof(normals));
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' needs whole triangles, got {indices.Length} indices.", nameof(indices));
        foreach (ushort i in indices)
            if (i >= positions.Length) throw new ArgumentException($"Mesh '{name}' has index {i} beyond its {positions.Length} vertices.", nameof(indices));
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        RecalculateBounds();
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    /// <summary>Optional colour per vertex, multiplied with the material's colour (baked shading, patterns).</summary>
    public Color[]? Colors
    {
        get => _colors;
        init
        {
            if (value != null && value.Length != Positions.Length)
                throw new ArgumentException($"Mesh '{Name}' needs one colour per vertex, got {value.Length} for {Positions.Length}.", nameof(Colors));
            _colors = value;
        }
    }

    /// <summary>
    /// Optional skin weights, one per vertex: the vertex follows at most two bones of the renderer's
    /// <see cref="Skin"/>. Bone numbers must be below the skin's bone count.
    /// </summary>
    public SkinWeight[]? Weights
    {
        get => _weights;
        init
        {
            if (value != null && value.Length != Positions.Length)
                throw new ArgumentException($"Mesh '{Name}' needs one skin weight per vertex, got {value.Length} for {Positions.Length}.", nameof(Weights));
            _weights = value;
        }
    }

    private readonly Color[]? _colors;
    private readonly SkinWeight[]? _weights;

    public Bounds Bounds { get; private set; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    public int Version { get; private set; }

    /// <summary>Call after editing the arrays: the bounds are recomputed and the desktop uploads again.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        Vector3 min = Positions[0], max = Positions[0];
        foreach (Vector3 p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = new Bounds(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>
/// How one vertex follows a skeleton: <see cref="Bone0"/> with <see cref="Weight0"/> and <see cref="Bone1"/> with
/// the rest (the two weights always sum to one).
/// </summary>
public readonly record struct SkinWeight
{
    public SkinWeight(int bone0, int bone1, float weight0)
    {
        if ((uint)bone0 >= Skin.MaxBones || (uint)bone1 >= Skin.MaxBones)
            throw new ArgumentOutOfRangeException(nameof(bone0), $"Bones are numbered 0 to {Skin.MaxBones - 1}.");
        if (!float.IsFinite(weight0)) throw new ArgumentOutOfRangeException(nameof(weight0));
        Bone0 = (byte)bone0;
        Bone1 = (byte)bone1;
        Weight0 = Math.Clamp(weight0, 0f, 1f);
    }

    /// <summary>A vertex that follows one bone only.</summary>
    public static SkinWeight One(int bone) => new(bone, bone, 1f);

    public byte Bone0 { get; }

    public byte Bone1 { get; }

    public float Weight0 { get; }

    public float Weight1 => 1f - Weight0;
}

/// <summary>Gathers vertices and triangles; triangles are turned to face along their vertices' normals.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<ushort> _i = new();

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (_p.Count >= Mesh.MaxVertices) throw new InvalidOperationException($"A mesh may have at most {Mesh.MaxVertices} vertices.");
        _p.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        return _p.Count - 1;
    }

    /// <summary>Adds a triangle, swapping two corners when its winding disagrees with the vertex normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        Vector3 cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
        if (cross.LengthSquared() < 1e-14f) return; // degenerate (a pole, a zero-size cap)
        Vector3 n = _n[a] + _n[b] + _n[c];
        if (Vector3.Dot(cross, n) < 0f) (b, c) = (c, b);
        _i.Add((ushort)a);
        _i.Add((ushort)b);
        _i.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name) => new(name, _p.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
}
