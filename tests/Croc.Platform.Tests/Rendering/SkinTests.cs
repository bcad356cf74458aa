/*
 * Builds small lofted and boxed meshes in memory and checks closed surfaces, vertex colours,
 * pattern coordinates, bone blending, level of detail, culling and the blob shadow. Arm makes the
 * bent two-bone mesh that the first three tests share; they vary its sides, its detail and whether
 * the crossing tube is plain. Some tests pick vertices by index, so they depend on the order in
 * which Arm adds its tubes and rings. Tests that need transforms or a camera make their own
 * TestWorld, so no state passes from one test to another.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Platform.Tests.Rendering;

public sealed class SkinTests
{
    // A bent arm: upper arm on bone 0, forearm on bone 1, the elbow ring shared half and half.
    private static Mesh Arm(bool lod, int sides = 10, bool plainCrossing = false)
    {
        // The arm goes in first and the crossing tube second. The colour test reads vertices 0 to
        // 9 as the arm's first ring and 10 to 19 as its second, which holds only for this order
        // and for ten sides.
        var b = new LoftBuilder(sides, lod);
        b.Tube(new[]
        {
            LoftRing.On(0, new Vector3(0f, 0f, 0f), 0.3f, 0.2f),
            LoftRing.On(0, new Vector3(0f, 0.1f, 0.5f), 0.32f, 0.25f),
            LoftRing.Between(0, 1, 0.5f, new Vector3(0f, 0.1f, 1f), 0.25f, 0.22f),
            LoftRing.On(1, new Vector3(0.3f, 0.1f, 1.4f), 0.2f, 0.2f),
            LoftRing.On(1, new Vector3(0.7f, 0f, 1.6f), 0.15f, 0.12f, 1f),
        }, BodyPaint.From(new Color(0.6f, 0.4f, 0.2f), new Color(0.2f, 0.1f, 0.05f)), Vector3.UnitY);
        // A vertical tube crossing it (legs, ears), for the occlusion where tubes meet.
        b.Tube(new[]
        {
            LoftRing.On(0, new Vector3(0f, 0.4f, 0.5f), 0.1f, 0.1f),
            LoftRing.On(0, new Vector3(0f, -0.6f, 0.5f), 0.08f, 0.08f),
        }, BodyPaint.From(new Color(0.6f, 0.4f, 0.2f), new Color(0.2f, 0.1f, 0.05f)), Vector3.UnitZ, 6, plain: plainCrossing);
        return b.Build(lod ? "ArmFar" : "Arm");
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 10)]
    [InlineData(false, 4)]
    public void ALoftedBody_IsClosedWoundOutwardsAndWeightedToAtMostTwoBones(bool lod, int sides)
    {
        Mesh m = Arm(lod, sides);
        // These checks answer null when they find nothing wrong, hence Assert.Null.
        Assert.Null(MeshChecks.Closed(m));
        Assert.Null(MeshChecks.NormalsOut(m));
        Assert.Null(MeshChecks.Weights(m, 2));
        Assert.NotNull(m.Colors);
        // At least one vertex must hang on two different bones with nearly equal weights, as the
        // elbow ring asks with its 0.5. The window from 0.4 to 0.6 leaves room for rounding.
        Assert.Contains(m.Weights!, w => w.Bone0 != w.Bone1 && w.Weight0 is > 0.4f and < 0.6f);
    }

    [Fact]
    public void TheFarVersion_HasFewerTriangles_AndTheColoursFollowBellyBackAndOcclusion()
    {
        Mesh near = Arm(false), far = Arm(true);
        // Doubling the far count demands fewer than half the near triangles: 100 far ones would
        // need at least 201 near ones.
        Assert.True(far.TriangleCount * 2 < near.TriangleCount, $"{far.TriangleCount} far vs {near.TriangleCount} near");

        // The topmost and lowest vertices of the arm's first ring: the back is darker than the belly.
        int top = 0, bottom = 0;
        for (int v = 0; v < 10; v++)
        {
            if (near.Positions[v].Y > near.Positions[top].Y) top = v;
            if (near.Positions[v].Y < near.Positions[bottom].Y) bottom = v;
        }
        // The plain sum of the three channels is enough here, because it is only compared between
        // vertices of the same mesh.
        float Brightness(int v) => near.Colors![v].R + near.Colors[v].G + near.Colors[v].B;
        Assert.True(Brightness(bottom) > Brightness(top), "belly lighter than back");

        // Where the crossing tube goes in, the arm is darker than the same ring's far side.
        int nearJoin = -1, farSide = -1;
        // The second ring is centred at z 0.5, where the crossing tube's axis runs vertically
        // through x 0. Its topmost vertex therefore lies close to where that tube enters, and its
        // widest vertex in x lies away from it.
        for (int v = 10; v < 20; v++)
        {
            // The -1 seeds make vertex 10 the first candidate for both searches, so neither can
            // end on a vertex of another ring.
            if (nearJoin < 0 || near.Positions[v].Y > near.Positions[nearJoin].Y) nearJoin = v;
            if (farSide < 0 || MathF.Abs(near.Positions[v].X) > MathF.Abs(near.Positions[farSide].X)) farSide = v;
        }
        Assert.True(Brightness(nearJoin) < Brightness(farSide) * 0.95f, "occlusion where the tubes meet");
    }

    [Fact]
    public void PatternCoordinates_RunRearToFrontAndBellyToBack_AndPlainTubesSitOnTheWhiteMargin()
    {
        Mesh m = Arm(false, plainCrossing: true);
        // Starting rear and front at vertex 0 is sound because that vertex belongs to the arm,
        // which is not plain. Had the plain tube been added first, the search could start on a
        // vertex that the loop means to skip.
        int rear = 0, front = 0, plain = 0;
        for (int v = 0; v < m.VertexCount; v++)
        {
            Vector2 uv = m.Uvs[v];
            if (uv == LoftBuilder.PlainUv)
            {
                // Plain vertices share one fixed coordinate, so the rules on range and direction
                // below do not apply to them.
                plain++;
                continue;
            }
            Assert.InRange(uv.X, 0f, LoftBuilder.PatternSpan);
            Assert.InRange(uv.Y, 0f, 1f);
            // v follows the normal: up-facing vertices high, down-facing low.
            if (m.Normals[v].Y > 0.8f) Assert.True(uv.Y > 0.85f, $"vertex {v} faces up but has v {uv.Y}");
            // Normals whose y lies between -0.8 and 0.8 belong to the flanks and are only held to
            // the range 0 to 1.
            if (m.Normals[v].Y < -0.8f) Assert.True(uv.Y < 0.15f, $"vertex {v} faces down but has v {uv.Y}");
            if (m.Positions[v].Z < m.Positions[rear].Z) rear = v;
            if (m.Positions[v].Z > m.Positions[front].Z) front = v;
        }
        // The pattern must span the body exactly: the rearmost vertex gets 0 and the foremost the
        // full PatternSpan, to three decimals.
        Assert.Equal(0f, m.Uvs[rear].X, 3);
        Assert.Equal(LoftBuilder.PatternSpan, m.Uvs[front].X, 3);
        // The crossing tube has six sides, so more than six plain vertices means more than a
        // single ring was marked.
        Assert.True(plain > 6, "the crossing tube is plain");
        Assert.DoesNotContain(Arm(false).Uvs, uv => uv == LoftBuilder.PlainUv);
    }

    [Fact]
    public void SkinnedVertices_FollowTheirBones_BlendedByTheirWeights()
    {
        using var t = new TestWorld();
        GameObject model = t.World.Create("Model", new Vector3(5f, 0f, 2f), Quaternion.Identity);
        GameObject upper = t.World.Create("Upper", model.Transform);
        upper.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        GameObject lower = t.World.Create("Lower", upper.Transform);
        lower.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // The bones are posed before the skin is made, as this is the bind pose. In the model's
        // frame the upper bone sits at (0, 1, 0) and the lower one, its child, at (0, 1, 1).
        var skin = new Skin(model.Transform, new[] { upper.Transform, lower.Transform });

        // At the bind pose every vertex stays where it was modelled (model frame to world).
        skin.Update();
        // The tip lies one unit beyond the lower bone along z. The model stands at (5, 0, 2), so
        // the unbent tip comes out at (5, 1, 4).
        var tip = new Vector3(0f, 1f, 2f);
        Assert.True(Vector3.Distance(new Vector3(5f, 1f, 4f), skin.Deform(tip, SkinWeight.One(1))) < 1e-5f);

        // Bend the elbow a quarter turn about y and move the whole model: the tip swings round the elbow.
        lower.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        model.Transform.Position = new Vector3(5f, 0f, 3f);
        skin.Update();
        Vector3 elbow = lower.Transform.Position;
        // With the model at (5, 0, 3) the elbow is at (5, 1, 4). The quarter turn about y takes +z
        // to +x, so the tip lands at (6, 1, 4).
        Vector3 expectedTip = elbow + Vector3.Transform(Vector3.UnitZ, lower.Transform.Rotation);
        Assert.True(Vector3.Distance(expectedTip, skin.Deform(tip, SkinWeight.One(1))) < 1e-5f);
        Assert.True(MathF.Abs(expectedTip.Z - elbow.Z) < 1e-5f, "a quarter turn points the forearm sideways");

        // A vertex weighted half and half lies halfway between where each bone alone would take it.
        var mid = new Vector3(0.2f, 1f, 1.5f);
        // The upper bone only follows the model, giving (5.2, 1, 4.5). For the lower bone the
        // offset from the elbow, (0.2, 0, 0.5), turns into (0.5, 0, -0.2), giving (5.5, 1, 3.8).
        // The half and half vertex belongs at (5.35, 1, 4.15).
        Vector3 byUpper = skin.Deform(mid, SkinWeight.One(0)), byLower = skin.Deform(mid, SkinWeight.One(1));
        Assert.True(Vector3.Distance((byUpper + byLower) * 0.5f, skin.Deform(mid, new SkinWeight(0, 1, 0.5f))) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(5.2f, 1f, 4.5f), byUpper) < 1e-5f, "the upper bone did not move");
    }

    [Fact]
    public void BadSkinData_IsRefused()
    {
        // MaxBones itself is already out of range, so the last valid bone index is one below it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SkinWeight(0, Skin.MaxBones, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SkinWeight(-1, 0, 0.5f));
        Mesh m = Meshes.Box(Vector3.One);
        // The geometry is a valid box, so the refusal comes from the initialiser: per-vertex
        // arrays must have exactly one entry per vertex. Here Weights is too short, and below
        // Colors is one too long.
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", m.Positions, m.Normals, m.Uvs, m.Indices) { Weights = new SkinWeight[1] });
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", m.Positions, m.Normals, m.Uvs, m.Indices) { Colors = new Color[m.VertexCount + 1] });
        using var t = new TestWorld();
        Assert.Throws<ArgumentException>(() => new Skin(t.World.Create("Owner").Transform, Array.Empty<Transform>()));
    }

    [Fact]
    public void ARenderer_DrawsItsFarMeshBeyondTheLodDistance_AndTheSceneSkipsWhatIsBeyondTheDrawDistance()
    {
        using var t = new TestWorld();
        GameObject cam = t.World.Create("Cam");
        Camera camera = cam.AddComponent<Camera>();
        Mesh near = Meshes.Box(Vector3.One), far = Meshes.Box(Vector3.One * 0.5f);
        MeshRenderer r = t.World.Create("Thing", new Vector3(0f, 0f, 40f), Quaternion.Identity).AddComponent<MeshRenderer>();
        r.Mesh = near;
        r.LodMesh = far;
        r.LodDistance = 20f;
        Assert.Same(near, r.MeshAt(19f));
        Assert.Same(far, r.MeshAt(21f));
        // The scale stretches the switching distance: 20 times 1.5 is 30, so 21 still counts as
        // near.
        Assert.Same(near, r.MeshAt(21f, lodScale: 1.5f));

        var seen = new List<MeshRenderer>();
        t.World.Rendering.Cull(camera, seen);
        Assert.Contains(r, seen);
        // The fog (70 units by default) bounds what is drawn, stretched or shrunk by the quality setting.
        t.World.Rendering.Cull(camera, seen, reachScale: GraphicsQualities.ReachScale(GraphicsQuality.Low) * 0.6f);
        // The list still held r from the call before, so this also requires Cull to empty the list
        // it is given. The box is 40 units away, so the scaled fog reach must have dropped below
        // 40.
        Assert.DoesNotContain(r, seen);
        t.World.Rendering.Fog.Enabled = false;
        // Without fog even a scale of 0.1 must not hide the box, so the scaled limit tested above
        // came from the fog.
        t.World.Rendering.Cull(camera, seen, reachScale: 0.1f);
        Assert.Contains(r, seen);
        // A draw distance of 30 hides the box at 40 with the fog still off, so this limit works by
        // itself.
        t.World.Rendering.DrawDistance = 30f;
        t.World.Rendering.Cull(camera, seen);
        Assert.DoesNotContain(r, seen);
    }

    [Fact]
    public void TheBlobShadow_FacesUpAndFadesToNothingAtItsRim()
    {
        using var t = new TestWorld();
        Mesh m = BlobShadow.Mesh(t.World);
        // A second request in the same world must return the very same mesh instead of building
        // another.
        Assert.Same(m, BlobShadow.Mesh(t.World));
        Assert.True(BlobShadow.Material(t.World).Decal);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            // Taking the corners in index order, the cross product points along +y only if the
            // triangle is wound to face up.
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
        for (int v = 0; v < m.VertexCount; v++)
        {
            // Distance from the centre in the ground plane. The disc has radius 1, and only its
            // rim, where alpha must be exactly 0, and its centre are checked, not the fade between
            // them.
            float r = new Vector2(m.Positions[v].X, m.Positions[v].Z).Length();
            if (r > 0.99f) Assert.Equal(0f, m.Colors![v].A);
            if (r < 0.01f) Assert.True(m.Colors![v].A > 0.3f);
        }
    }
}
