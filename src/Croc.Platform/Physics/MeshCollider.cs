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
/// A terrain: the shared <see cref="HeightField"/> (the one the renderer draws), placed in the world by the
/// field's own origin (the object's transform does not move it). It collides as a static triangle mesh wound
/// upward, so rays and bodies meet it from above only; characters stand on it by exact height sampling. After
/// changing heights, call <see cref="HeightField.MarkChanged"/> and the collider rebuilds at the next step.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _data;
    internal int BuiltVersion = int.MinValue;
    internal float MinHeight, MaxHeight;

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
    public float SampleHeight(Vector3 worldPoint) => _data == null ? 0f : _data.SampleHeight(worldPoint.X, worldPoint.Z);

    /// <summary>Unit normal of the surface triangle under a world point.</summary>
    public Vector3 SampleNormal(Vector3 worldPoint)
    {
        HeightField? d = _data;
        if (d == null) return Vector3.UnitY;
        float u = Math.Clamp((worldPoint.X - d.Origin.X) / d.CellSize, 0f, d.SamplesX - 1);
        float v = Math.Clamp((worldPoint.Z - d.Origin.Z) / d.CellSize, 0f, d.SamplesZ - 1);
        int x = Math.Min((int)u, d.SamplesX - 2);
        int z = Math.Min((int)v, d.SamplesZ - 2);
        float fx = u - x, fz = v - z;
        float h00 = d[x, z], h10 = d[x + 1, z], h01 = d[x, z + 1], h11 = d[x + 1, z + 1];
        float dhdx, dhdz;
        if (fx + fz <= 1f)
        {
            dhdx = (h10 - h00) / d.CellSize;
            dhdz = (h01 - h00) / d.CellSize;
        }
        else
        {
            dhdx = (h11 - h01) / d.CellSize;
            dhdz = (h11 - h10) / d.CellSize;
        }
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    /// <summary>Whether a world point lies over the terrain.</summary>
    public bool Covers(Vector3 worldPoint) => _data != null && _data.Covers(worldPoint.X, worldPoint.Z);

    internal override bool ComputeSize(Vector3 scale) => _data != null && _data.Version != BuiltVersion;

    internal override void ComputeBounds()
    {
        HeightField? d = _data;
        WorldRotation = Quaternion.Identity;
        if (d == null)
        {
            WorldCenter = AabbMin = AabbMax = Vector3.Zero;
            return;
        }
        WorldCenter = d.Origin;
        if (d.Version != BuiltVersion || MaxHeight < MinHeight)
        {
            float min = float.MaxValue, max = float.MinValue;
            for (int z = 0; z < d.SamplesZ; z++)
            {
                for (int x = 0; x < d.SamplesX; x++)
                {
                    float h = d[x, z];
                    min = MathF.Min(min, h);
                    max = MathF.Max(max, h);
                }
            }
            MinHeight = min;
            MaxHeight = max;
        }
        AabbMin = d.Origin + new Vector3(0f, MinHeight, 0f);
        AabbMax = d.Origin + new Vector3(d.SizeX, MaxHeight, d.SizeZ);
    }

    /// <summary>
    /// The collision triangles of a height field, made ahead: plain data, so a worker thread may make it while the
    /// field does not change. Give it to the collider (<see cref="PreparedShape"/>) before the collider goes live,
    /// and the physics adopts it instead of making it on the main thread; a field changed since is made afresh.
    /// </summary>
    public static TerrainShape PrepareShape(HeightField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        int version = field.Version;
        TriangleMesh mesh = MeshOf(field);
        return new TerrainShape(field, version, mesh);
    }

    /// <summary>Collision triangles made ahead for <see cref="Data"/> (see <see cref="PrepareShape"/>); optional.</summary>
    public TerrainShape? PreparedShape { get; set; }

    /// <summary>
    /// The prepared triangles the collider went live with (shared by every load of its world, so the physics may keep
    /// their engine body over a scene change for the next collider of the same shape); null when made afresh.
    /// </summary>
    internal TriangleMesh? SharedMesh { get; private set; }

    internal TriangleMesh? BuildMesh()
    {
        HeightField? d = _data;
        if (d == null) return null;
        BuiltVersion = d.Version;
        TerrainShape? ready = PreparedShape;
        PreparedShape = null;
        SharedMesh = ready != null && ReferenceEquals(ready.Field, d) && ready.Version == d.Version ? ready.Mesh : null;
        return SharedMesh ?? MeshOf(d);
    }

    private static TriangleMesh MeshOf(HeightField d)
    {
        int nx = d.SamplesX, nz = d.SamplesZ;
        var verts = new JVector[nx * nz];
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++) verts[z * nx + x] = new JVector(x * d.CellSize, d[x, z], z * d.CellSize);
        }
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int z = 0; z < nz - 1; z++)
        {
            for (int x = 0; x < nx - 1; x++)
            {
                int v00 = z * nx + x, v10 = v00 + 1, v01 = v00 + nx, v11 = v01 + 1;
                // Split like the drawn mesh, from (x+1, z) to (x, z+1), and wound so the front faces look up.
                idx[k++] = v00; idx[k++] = v01; idx[k++] = v10;
                idx[k++] = v11; idx[k++] = v10; idx[k++] = v01;
            }
        }
        return new TriangleMesh(verts, idx, true);
    }

    /// <summary>Whether a sphere reaches below the surface: its lowest point is under the highest sample beneath it.</summary>
    internal bool OverlapsSphere(Vector3 center, float radius)
    {
        HeightField? d = _data;
        if (d == null) return false;
        Vector3 o = d.Origin;
        float lx = center.X - o.X, lz = center.Z - o.Z;
        if (lx + radius < 0f || lz + radius < 0f || lx - radius > d.SizeX || lz - radius > d.SizeZ) return false;
        if (center.Y - radius > o.Y + MaxHeight) return false;
        int i0 = Math.Clamp((int)MathF.Floor((lx - radius) / d.CellSize), 0, d.SamplesX - 1);
        int i1 = Math.Clamp((int)MathF.Ceiling((lx + radius) / d.CellSize), 0, d.SamplesX - 1);
        int j0 = Math.Clamp((int)MathF.Floor((lz - radius) / d.CellSize), 0, d.SamplesZ - 1);
        int j1 = Math.Clamp((int)MathF.Ceiling((lz + radius) / d.CellSize), 0, d.SamplesZ - 1);
        float bottom = center.Y - radius - o.Y;
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                if (d[i, j] >= bottom) return true;
            }
        }
        return false;
    }
}

/// <summary>A height field's collision triangles made ahead (<see cref="TerrainCollider.PrepareShape"/>).</summary>
public sealed class TerrainShape
{
    internal TerrainShape(HeightField field, int version, TriangleMesh mesh)
    {
        Field = field;
        Version = version;
        Mesh = mesh;
    }

    /// <summary>The field the triangles were made from.</summary>
    public HeightField Field { get; }

    internal int Version { get; }

    internal TriangleMesh Mesh { get; }
}
