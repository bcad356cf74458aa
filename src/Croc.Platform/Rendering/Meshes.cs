using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>
/// Low-poly indexed shapes to build models from, centred on the origin unless said otherwise. Under software
/// rendering every vertex costs, so the default segment counts are small; share one mesh between all the
/// objects that look alike so the desktop can draw them instanced.
/// </summary>
public static class Meshes
{
    /// <summary>A box of the given size with flat faces (24 vertices, 12 triangles).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build(name);
    }

    private static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        Vector3 c = n * h, du = u * h, dv = v * h;
        int a = b.Vertex(c - du - dv, n, new Vector2(0, 1));
        int bb = b.Vertex(c + du - dv, n, new Vector2(1, 1));
        int cc = b.Vertex(c + du + dv, n, new Vector2(1, 0));
        int d = b.Vertex(c - du + dv, n, new Vector2(0, 0));
        b.Quad(a, bb, cc, d);
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius, int segments = 12, int rings = 6, string name = "Sphere")
    {
        CheckSegments(segments, rings);
        var b = new MeshBuilder();
        Lathe(b, segments, rings, ring =>
        {
            float phi = MathF.PI * ring / rings;
            Vector3 n = new(MathF.Sin(phi), MathF.Cos(phi), 0f);
            return (n * radius, n);
        });
        return b.Build(name);
    }

    /// <summary>A capsule along y of total <paramref name="height"/> (at least twice the radius).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, int capRings = 3, string name = "Capsule")
    {
        CheckSegments(segments, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        int rings = capRings * 2 + 1;
        Lathe(b, segments, rings, ring =>
        {
            // Rings 0..capRings are the top cap, capRings+1..rings the bottom one; between them is the straight side.
            bool top = ring <= capRings;
            float phi = top ? MathF.PI * 0.5f * ring / capRings : MathF.PI * 0.5f * (1f + (float)(ring - capRings - 1) / capRings);
            Vector3 n = new(MathF.Sin(phi), MathF.Cos(phi), 0f);
            Vector3 p = n * radius + new Vector3(0f, top ? half : -half, 0f);
            return (p, n);
        });
        return b.Build(name);
    }

    /// <summary>A cylinder along y, centred, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, string name = "Cylinder")
    {
        CheckSegments(segments, 1);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        Side(b, segments, radius, radius, h);
        Cap(b, segments, radius, h, Vector3.UnitY);
        Cap(b, segments, radius, -h, -Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A cone along y: base of <paramref name="radius"/> at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12, string name = "Cone")
    {
        CheckSegments(segments, 1);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        Side(b, segments, radius, 0f, h);
        Cap(b, segments, radius, -h, -Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A flat rectangle in the x-z plane facing +y, split into <paramref name="divisionsX"/> by <paramref name="divisionsZ"/> cells.</summary>
    public static Mesh Plane(float width, float depth, int divisionsX = 1, int divisionsZ = 1, string name = "Plane")
    {
        if (divisionsX < 1 || divisionsZ < 1 || (divisionsX + 1) * (divisionsZ + 1) > Mesh.MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(divisionsX));
        var b = new MeshBuilder();
        for (int z = 0; z <= divisionsZ; z++)
            for (int x = 0; x <= divisionsX; x++)
            {
                float u = (float)x / divisionsX, v = (float)z / divisionsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        GridTriangles(b, 0, divisionsX + 1, divisionsX, divisionsZ);
        return b.Build(name);
    }

    /// <summary>
    /// The mesh of one chunk of a height field: cells [firstX, firstX + cellsX) by [firstZ, firstZ + cellsZ), in
    /// world coordinates (draw it at the identity). The diagonals match <see cref="HeightField.SampleHeight"/>.
    /// With a <paramref name="palette"/> its vertices carry the palette's colours and baked occlusion.
    /// </summary>
    public static Mesh TerrainChunk(HeightField field, int firstX, int firstZ, int cellsX, int cellsZ, string name = "Terrain", TerrainPalette? palette = null)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (firstX < 0 || firstZ < 0 || cellsX < 1 || cellsZ < 1 || firstX + cellsX > field.SamplesX - 1 || firstZ + cellsZ > field.SamplesZ - 1)
            throw new ArgumentOutOfRangeException(nameof(cellsX), $"Chunk {firstX},{firstZ} of {cellsX}x{cellsZ} cells is outside the height field.");
        if ((cellsX + 1) * (cellsZ + 1) > Mesh.MaxVertices) throw new ArgumentOutOfRangeException(nameof(cellsX), "Chunk too large for one mesh.");
        var b = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                int gx = firstX + x, gz = firstZ + z;
                b.Vertex(field.SamplePosition(gx, gz), field.SampleNormal(gx, gz), new Vector2(gx * 0.25f, gz * 0.25f));
            }
        GridTriangles(b, 0, cellsX + 1, cellsX, cellsZ);
        Mesh plain = b.Build(name);
        if (palette == null) return plain;
        var colours = new Color[plain.VertexCount];
        for (int z = 0, v = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++, v++)
                colours[v] = palette.Colour(field, firstX + x, firstZ + z);
        return new Mesh(name, plain.Positions, plain.Normals, plain.Uvs, plain.Indices) { Colors = colours };
    }

    /// <summary>
    /// Builds a height field's chunks as child objects of <paramref name="parent"/>, one mesh renderer each, so the
    /// renderer can cull them one by one. Returns how many chunks were made. With a <paramref name="palette"/> the
    /// chunks are coloured per vertex (give them a white material). The field becomes the scene's
    /// <see cref="RenderScene.Ground"/> (see the overload below).
    /// </summary>
    public static int BuildTerrain(GameObject parent, HeightField field, Material material, int chunkCells = 32, TerrainPalette? palette = null) =>
        BuildTerrain(parent, TerrainChunks(field, chunkCells, palette), material, field);

    /// <summary>
    /// A height field's chunk meshes, <paramref name="chunkCells"/> cells a side, row by row. Plain data: a worker
    /// thread may make them while the field does not change.
    /// </summary>
    public static IReadOnlyList<TerrainChunkMesh> TerrainChunks(HeightField field, int chunkCells = 32, TerrainPalette? palette = null)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (chunkCells < 1 || chunkCells > 200) throw new ArgumentOutOfRangeException(nameof(chunkCells));
        var chunks = new List<TerrainChunkMesh>();
        for (int z0 = 0; z0 < field.SamplesZ - 1; z0 += chunkCells)
            for (int x0 = 0; x0 < field.SamplesX - 1; x0 += chunkCells)
            {
                int cx = Math.Min(chunkCells, field.SamplesX - 1 - x0), cz = Math.Min(chunkCells, field.SamplesZ - 1 - z0);
                chunks.Add(new TerrainChunkMesh(x0 / chunkCells, z0 / chunkCells, TerrainChunk(field, x0, z0, cx, cz, $"Terrain {x0},{z0}", palette)));
            }
        return chunks;
    }

    /// <summary>
    /// Makes one child object of <paramref name="parent"/> with a mesh renderer per chunk; the chunks cast no shadows
    /// (bake them). The field they were made from, when given, becomes the scene's <see cref="RenderScene.Ground"/>,
    /// which water reads for its depth. Returns how many chunks.
    /// </summary>
    public static int BuildTerrain(GameObject parent, IReadOnlyList<TerrainChunkMesh> chunks, Material material, HeightField? ground = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(chunks);
        if (ground != null) parent.World.Rendering.Ground = ground;
        for (int i = 0; i < chunks.Count; i++)
        {
            TerrainChunkMesh c = chunks[i];
            GameObject chunk = parent.World.Create($"Chunk {c.X},{c.Z}", parent.Transform);
            chunk.Layer = parent.Layer;
            MeshRenderer r = chunk.AddComponent<MeshRenderer>();
            r.Mesh = c.Mesh;
            r.Material = material;
            r.CastShadows = false;
        }
        return chunks.Count;
    }

    private static void GridTriangles(MeshBuilder b, int first, int stride, int cellsX, int cellsZ)
    {
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int i00 = first + z * stride + x, i10 = i00 + 1, i01 = i00 + stride, i11 = i01 + 1;
                b.Triangle(i00, i01, i10);
                b.Triangle(i10, i01, i11);
            }
    }

    /// <summary>Sweeps a profile of rings (point and normal in the x-y half plane) around the y axis.</summary>
    private static void Lathe(MeshBuilder b, int segments, int rings, Func<int, (Vector3 P, Vector3 N)> profile)
    {
        int first = -1;
        for (int ring = 0; ring <= rings; ring++)
        {
            (Vector3 p, Vector3 n) = profile(ring);
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                float c = MathF.Cos(theta), sn = MathF.Sin(theta);
                int v = b.Vertex(new Vector3(p.X * c, p.Y, p.X * sn), Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * sn)), new Vector2((float)s / segments, (float)ring / rings));
                if (first < 0) first = v;
            }
        }
        int stride = segments + 1;
        for (int ring = 0; ring < rings; ring++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + ring * stride + s, c = a + stride;
                b.Triangle(a, c, a + 1);
                b.Triangle(a + 1, c, c + 1);
            }
    }

    private static void Side(MeshBuilder b, int segments, float bottomRadius, float topRadius, float h)
    {
        float slope = (bottomRadius - topRadius) / (2f * h);
        int first = -1;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            float c = MathF.Cos(theta), sn = MathF.Sin(theta);
            Vector3 n = Vector3.Normalize(new Vector3(c, slope, sn));
            int v = b.Vertex(new Vector3(c * bottomRadius, -h, sn * bottomRadius), n, new Vector2((float)s / segments, 1f));
            b.Vertex(new Vector3(c * topRadius, h, sn * topRadius), n, new Vector2((float)s / segments, 0f));
            if (first < 0) first = v;
        }
        for (int s = 0; s < segments; s++)
        {
            int a = first + s * 2;
            b.Triangle(a, a + 1, a + 2);
            b.Triangle(a + 2, a + 1, a + 3);
        }
    }

    private static void Cap(MeshBuilder b, int segments, float radius, float y, Vector3 n)
    {
        int centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            b.Vertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), n, new Vector2(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Triangle(centre, centre + 1 + s, centre + 2 + s);
    }

    private static void CheckSegments(int segments, int rings)
    {
        if (segments < 3 || segments > 128) throw new ArgumentOutOfRangeException(nameof(segments), "3 to 128 segments.");
        if (rings < 1 || rings > 64) throw new ArgumentOutOfRangeException(nameof(rings), "1 to 64 rings.");
    }
}

/// <summary>One terrain chunk's mesh and its place in the chunk grid.</summary>
public sealed record TerrainChunkMesh(int X, int Z, Mesh Mesh);
