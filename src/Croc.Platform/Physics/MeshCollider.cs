using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Croc.Platform.Physics;

/// <summary>
/// A static triangle mesh (props, ramps, buildings). Triangles collide from their front side only, the side
/// from which the vertices run counter-clockwise. Meshes never move with a rigid body; moving the object moves
/// the mesh. Triggers do not report meshes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    internal Vector3[] WorldVertices = [];
    internal Vector3 LastScale = new(float.NaN);

    internal override ColliderKind Kind => ColliderKind.Mesh;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<int> Indices => _indices;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Sets the mesh (local vertices, three indices per triangle). Degenerate triangles are dropped.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Mesh indices come in threes.", nameof(indices));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        }
        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])indices.Clone();
        MarkShapeDirty();
    }

    internal override bool ComputeSize(Vector3 scale)
    {
        bool changed = scale != LastScale;
        LastScale = scale;
        return changed;
    }

    internal override void ComputeBounds()
    {
        Matrix4x4 m = Transform.LocalToWorld;
        if (WorldVertices.Length != _vertices.Length) WorldVertices = new Vector3[_vertices.Length];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _vertices.Length; i++)
        {
            Vector3 w = Vector3.Transform(_vertices[i], m);
            WorldVertices[i] = w;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        if (_vertices.Length == 0) min = max = Transform.Position;
        AabbMin = min;
        AabbMax = max;
        WorldCenter = Transform.Position;
        WorldRotation = Transform.Rotation;
    }

    /// <summary>The Jitter mesh in the body's frame (scaled, unrotated).</summary>
    internal TriangleMesh? BuildMesh()
    {
        if (_indices.Length == 0) return null;
        var verts = new JVector[_vertices.Length];
        Vector3 s = LastScale;
        for (int i = 0; i < verts.Length; i++) verts[i] = JConv.J(_vertices[i] * s);
        try
        {
            return new TriangleMesh(verts, _indices, true);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        EnsureGeometry();
        Vector3 best = point;
        float bestD = float.MaxValue;
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            Vector3 c = Geometry.ClosestPointOnTriangle(point, WorldVertices[_indices[i]], WorldVertices[_indices[i + 1]], WorldVertices[_indices[i + 2]]);
            float d = Vector3.DistanceSquared(c, point);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }

    internal bool OverlapsSphere(Vector3 center, float radius)
    {
        float r2 = radius * radius;
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            Vector3 c = Geometry.ClosestPointOnTriangle(center, WorldVertices[_indices[i]], WorldVertices[_indices[i + 1]], WorldVertices[_indices[i + 2]]);
            if (Vector3.DistanceSquared(c, center) <= r2) return true;
        }
        return false;
    }
}

/// <summary>
/// Heights of a terrain on a regular grid: <see cref="CountX"/> × <see cref="CountZ"/> samples,
/// <see cref="CellSize"/> apart, row by row (index z × CountX + x). Each cell is split into two triangles
/// along the diagonal from its (x, z) corner to its (x + 1, z + 1) corner.
/// </summary>
public sealed class HeightField
{
    public HeightField(int countX, int countZ, float cellSize, float[] heights)
    {
        if (countX < 2 || countZ < 2) throw new ArgumentException("A height field needs at least 2 × 2 samples.");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.Length != countX * countZ) throw new ArgumentException($"Expected {countX * countZ} heights, got {heights.Length}.", nameof(heights));
        foreach (float h in heights)
        {
            if (!float.IsFinite(h)) throw new ArgumentException("Heights must be finite.", nameof(heights));
        }
        CountX = countX;
        CountZ = countZ;
        CellSize = cellSize;
        Heights = heights;
        MinHeight = heights.Min();
        MaxHeight = heights.Max();
    }

    public int CountX { get; }

    public int CountZ { get; }

    public float CellSize { get; }

    public float[] Heights { get; }

    public float MinHeight { get; }

    public float MaxHeight { get; }

    public float SizeX => (CountX - 1) * CellSize;

    public float SizeZ => (CountZ - 1) * CellSize;

    public int TriangleCount => (CountX - 1) * (CountZ - 1) * 2;

    public float HeightAt(int x, int z) => Heights[z * CountX + x];

    /// <summary>Exact height of the triangle surface at a local point; points outside are clamped to the edge.</summary>
    public float Sample(float x, float z)
    {
        Locate(x, z, out int i, out int j, out float fx, out float fz);
        float h00 = HeightAt(i, j), h10 = HeightAt(i + 1, j), h01 = HeightAt(i, j + 1), h11 = HeightAt(i + 1, j + 1);
        return fz >= fx
            ? h00 + fx * (h11 - h01) + fz * (h01 - h00)
            : h00 + fx * (h10 - h00) + fz * (h11 - h10);
    }

    /// <summary>Unit normal of the triangle under a local point.</summary>
    public Vector3 Normal(float x, float z)
    {
        Locate(x, z, out int i, out int j, out float fx, out float fz);
        float h00 = HeightAt(i, j), h10 = HeightAt(i + 1, j), h01 = HeightAt(i, j + 1), h11 = HeightAt(i + 1, j + 1);
        float dhdx, dhdz;
        if (fz >= fx)
        {
            dhdx = (h11 - h01) / CellSize;
            dhdz = (h01 - h00) / CellSize;
        }
        else
        {
            dhdx = (h10 - h00) / CellSize;
            dhdz = (h11 - h10) / CellSize;
        }
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    /// <summary>Highest sample in a local rectangle (cells touching it).</summary>
    public float MaxIn(float x0, float z0, float x1, float z1)
    {
        int i0 = Math.Clamp((int)MathF.Floor(x0 / CellSize), 0, CountX - 1);
        int i1 = Math.Clamp((int)MathF.Ceiling(x1 / CellSize), 0, CountX - 1);
        int j0 = Math.Clamp((int)MathF.Floor(z0 / CellSize), 0, CountZ - 1);
        int j1 = Math.Clamp((int)MathF.Ceiling(z1 / CellSize), 0, CountZ - 1);
        float max = float.MinValue;
        for (int j = j0; j <= j1; j++)
        {
            int row = j * CountX;
            for (int i = i0; i <= i1; i++) max = MathF.Max(max, Heights[row + i]);
        }
        return max;
    }

    private void Locate(float x, float z, out int i, out int j, out float fx, out float fz)
    {
        float gx = Math.Clamp(x / CellSize, 0f, CountX - 1);
        float gz = Math.Clamp(z / CellSize, 0f, CountZ - 1);
        i = Math.Min((int)gx, CountX - 2);
        j = Math.Min((int)gz, CountZ - 2);
        fx = gx - i;
        fz = gz - j;
    }
}

/// <summary>
/// A terrain: a height field placed with its (0, 0) sample at the object's position, extending along +x and +z
/// (rotation and scale of the object are not applied). It collides as a static triangle mesh wound upward, so
/// rays and bodies meet it from above only; characters stand on it by exact height sampling.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _data;
    internal Vector3 Origin;

    internal override ColliderKind Kind => ColliderKind.Terrain;

    public HeightField? Data
    {
        get => _data;
        set
        {
            _data = value;
            MarkShapeDirty();
        }
    }

    /// <summary>World height of the surface under (or over) a world point; points beyond the edges use the nearest edge.</summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        Vector3 o = Transform.Position;
        return _data == null ? o.Y : o.Y + _data.Sample(worldPoint.X - o.X, worldPoint.Z - o.Z);
    }

    /// <summary>Surface normal under a world point.</summary>
    public Vector3 SampleNormal(Vector3 worldPoint)
    {
        Vector3 o = Transform.Position;
        return _data == null ? Vector3.UnitY : _data.Normal(worldPoint.X - o.X, worldPoint.Z - o.Z);
    }

    /// <summary>Whether a world point lies over the terrain's extent.</summary>
    public bool Covers(Vector3 worldPoint)
    {
        if (_data == null) return false;
        Vector3 o = Transform.Position;
        float x = worldPoint.X - o.X, z = worldPoint.Z - o.Z;
        return x >= 0f && z >= 0f && x <= _data.SizeX && z <= _data.SizeZ;
    }

    internal override bool ComputeSize(Vector3 scale) => false;

    internal override void ComputeBounds()
    {
        Origin = Transform.Position;
        WorldCenter = Origin;
        WorldRotation = Quaternion.Identity;
        if (_data == null)
        {
            AabbMin = AabbMax = Origin;
            return;
        }
        AabbMin = Origin + new Vector3(0f, _data.MinHeight, 0f);
        AabbMax = Origin + new Vector3(_data.SizeX, _data.MaxHeight, _data.SizeZ);
    }

    internal TriangleMesh? BuildMesh()
    {
        HeightField? d = _data;
        if (d == null) return null;
        var verts = new JVector[d.CountX * d.CountZ];
        for (int z = 0; z < d.CountZ; z++)
        {
            for (int x = 0; x < d.CountX; x++) verts[z * d.CountX + x] = new JVector(x * d.CellSize, d.HeightAt(x, z), z * d.CellSize);
        }
        var idx = new int[d.TriangleCount * 3];
        int k = 0;
        for (int z = 0; z < d.CountZ - 1; z++)
        {
            for (int x = 0; x < d.CountX - 1; x++)
            {
                int v00 = z * d.CountX + x, v10 = v00 + 1, v01 = v00 + d.CountX, v11 = v01 + 1;
                // Wound so that the front faces look up.
                idx[k++] = v00; idx[k++] = v01; idx[k++] = v11;
                idx[k++] = v00; idx[k++] = v11; idx[k++] = v10;
            }
        }
        return new TriangleMesh(verts, idx, true);
    }

    /// <summary>Whether a sphere reaches below the surface anywhere under it.</summary>
    internal bool OverlapsSphere(Vector3 center, float radius)
    {
        if (_data == null) return false;
        Vector3 o = Origin;
        float lx = center.X - o.X, lz = center.Z - o.Z;
        if (lx + radius < 0f || lz + radius < 0f || lx - radius > _data.SizeX || lz - radius > _data.SizeZ) return false;
        return center.Y - radius <= o.Y + _data.MaxIn(lx - radius, lz - radius, lx + radius, lz + radius);
    }
}
