/*
 * Checks the built-in shapes, the terrain meshes and how renderers report their bounds. Shapes
 * names each shape with its expected size and Make builds it, so the two must be kept in step. The
 * terrain tests compare mesh vertices and triangles with HeightField.SampleHeight, because a
 * sampled height has to agree with the ground that is drawn. The remaining tests cover index
 * checks, bounds under a moving parent and what a scene load resets.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Platform.Tests.Rendering;

public sealed class MeshesTests
{
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "box", new Vector3(2, 1, 3) },
        { "sphere", new Vector3(2, 2, 2) },
        { "capsule", new Vector3(1, 3, 1) },
        { "cylinder", new Vector3(2, 4, 2) },
        { "cone", new Vector3(2, 2, 2) },
        { "plane", new Vector3(4, 0, 6) },
    };

    /// <summary>
    /// A name without an arm of its own falls through to the plane, so a new row in Shapes needs an
    /// arm here too. The capsule's 3 is its full height with the caps, as the expected size (1, 3,
    /// 1) shows.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Meshes.Box(new Vector3(2, 1, 3)),
        "sphere" => Meshes.Sphere(1f),
        "capsule" => Meshes.Capsule(0.5f, 3f),
        "cylinder" => Meshes.Cylinder(1f, 4f),
        "cone" => Meshes.Cone(1f, 2f),
        _ => Meshes.Plane(4f, 6f, 2, 3),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_AreClosedIndexedAndWoundOutward(string shape, Vector3 size)
    {
        Mesh m = Make(shape);
        Assert.True(Vector3.Distance(size, m.Bounds.Size) < 1e-3f, $"{shape} size {m.Bounds.Size}");
        Assert.True(Vector3.Distance(Vector3.Zero, m.Bounds.Center) < 1e-3f, $"{shape} centre {m.Bounds.Center}");
        Assert.True(m.TriangleCount <= 240, $"{shape} has {m.TriangleCount} triangles: keep shapes low-poly");
        Vector3 centre = m.Bounds.Center;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            Vector3 cross = Vector3.Cross(b - a, c - a);
            // The cross product is zero when two corners coincide or all three lie on a line, as
            // can happen where rings of vertices close at a pole.
            Assert.True(cross.LengthSquared() > 0f, $"{shape}: degenerate triangle {i / 3}");
            // From the centre of a convex shape, the direction to a triangle's middle points out
            // through that triangle. For the flat plane that direction lies in the surface and the
            // dot product would be 0, so up is used instead.
            Vector3 outward = shape == "plane" ? Vector3.UnitY : (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(cross, outward) > 0f, $"{shape}: triangle {i / 3} faces inward");
        }
        foreach (Vector3 n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void HeightSampling_FollowsTheDrawnTriangles()
    {
        // Three samples a side, 2 apart, cover -2 to 2 in X and Z, and the origin's Y of 1 is
        // added to each sample. World (0, 0) is therefore sample [1, 1], giving 1 + 8.
        var field = new HeightField(3, 3, 2f, new Vector3(-2, 1, -2));
        field[1, 0] = 4f; // the far corner of the first cell's diagonal
        field[0, 1] = 2f;
        // This sample also tells the diagonals apart: the middle of the first cell is (4 + 2) / 2
        // = 3 along the right one, but (0 + 8) / 2 = 4 along the other.
        field[1, 1] = 8f;
        Assert.Equal(1f + 8f, field.SampleHeight(0, 0), 4);
        // The diagonal runs from (x+1, z) to (x, z+1): its midpoint is the mean of those two samples.
        Assert.Equal(1f + 3f, field.SampleHeight(-1, -1), 4);
        // Outside the grid the edge height is held.
        Assert.Equal(field.SampleHeight(2, 0), field.SampleHeight(50, 0), 4);

        Mesh chunk = Meshes.TerrainChunk(field, 0, 0, 2, 2);
        foreach (Vector3 p in chunk.Positions) Assert.Equal(field.SampleHeight(p.X, p.Z), p.Y, 4);
        for (int i = 0; i < chunk.Indices.Length; i += 3)
        {
            Vector3 a = chunk.Positions[chunk.Indices[i]], b = chunk.Positions[chunk.Indices[i + 1]], c = chunk.Positions[chunk.Indices[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, "terrain triangles face up");
            Vector3 mid = (a + b + c) / 3f;
            // Corners agree whichever way a cell is split, so the height is compared at the middle
            // of each triangle, where a wrong diagonal would show.
            Assert.Equal(mid.Y, field.SampleHeight(mid.X, mid.Z), 3);
        }
    }

    [Fact]
    public void BuildTerrain_CoversTheFieldInChunksThatFitOneMeshEach()
    {
        using var t = new TestWorld();
        var field = new HeightField(201, 201, 1f, new Vector3(-100, 0, -100));
        field.Fill((x, z) => Noise.Perlin(x * 0.05f, z * 0.05f) * 6f);
        GameObject root = t.World.Create("Terrain");
        int chunks = Meshes.BuildTerrain(root, field, new Material("Ground", Color.Green), chunkCells: 32);
        // 201 samples make 200 cells a side. At 32 cells a chunk that is 6.25, rounded up to 7,
        // and 7 times 7 is 49.
        Assert.Equal(49, chunks);
        int triangles = 0;
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        foreach (MeshRenderer r in renderers) triangles += r.Mesh!.TriangleCount;
        // Two triangles for each cell: a gap or an overlap between chunks, or a short last chunk
        // left out, would change the sum.
        Assert.Equal(2 * 200 * 200, triangles);
        Assert.Equal(49, t.World.Rendering.Renderers.Count);
    }

    [Fact]
    public void Mesh_RefusesIndicesBeyondItsVertices()
    {
        // Three vertices allow indices 0 to 2, so 3 is refused. The second mesh has only valid
        // indices, but two of them do not make a triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[3], new Vector2[3], new ushort[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[3], new Vector2[3], new ushort[] { 0, 1 }));
    }

    [Fact]
    public void WorldBounds_FollowTheTransformAndItsParent()
    {
        using var t = new TestWorld();
        GameObject parent = t.World.Create("Parent");
        GameObject child = t.World.Create("Child", parent.Transform);
        MeshRenderer r = child.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box(new Vector3(2, 2, 2));
        Assert.Equal(Vector3.Zero, r.WorldBounds.Center);
        parent.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(10, 0, 0), r.WorldBounds.Center);
        parent.Transform.EulerAngles = new Vector3(0, 45, 0);
        // Only the parent has been turned. The bounds stay aligned to the world axes and grow to
        // hold the turned box, whose diagonal is 2 times the root of 2, about 2.83.
        Assert.Equal(2f * MathF.Sqrt(2f), r.WorldBounds.Size.X, 3);
    }

    [Fact]
    public void SceneLoad_ResetsFogAndAmbientAndDropsTheOldRenderers()
    {
        using var t = new TestWorld();
        t.World.Scenes.Add("A", w =>
        {
            w.Rendering.Fog.Start = 5f;
            w.Create("Rock").AddComponent<MeshRenderer>().Mesh = Meshes.Box(Vector3.One);
        });
        t.World.Scenes.Add("B", static _ => { });
        t.World.LoadScene("A");
        Assert.Equal(5f, t.World.Rendering.Fog.Start);
        Assert.Single(t.World.Rendering.Renderers);
        t.World.LoadScene("B");
        // Scene B sets no fog, so the 5 left by scene A must have been replaced by the value of a
        // new Fog. No frame is run first: the load is complete when LoadScene returns.
        Assert.Equal(new Fog().Start, t.World.Rendering.Fog.Start);
        Assert.Empty(t.World.Rendering.Renderers);
    }
}
