/*
 * Checks the generated meshes, skeletons and clips of the creatures and the crocodile. Mesh tests
 * run the MeshChecks helpers over the near and far versions, where null means no fault was found.
 * Pose tests build a model in a TestWorld, call Skin.Update after the bones are placed and read
 * vertices through Skin.Deform, so they judge the skinned shape and not the stored one.
 */
using System.Numerics;
using Croc.Content.Creatures;
using Croc.Content.Player;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Content.Tests;

[Collection("Scene statics")]
public sealed class CreatureBodyTests
{
    /// <summary>
    /// Yields one case per roster entry, so a creature added to the roster is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var d = new TheoryData<string>();
        foreach (CreatureEntry e in CreatureRoster.Default.Entries) d.Add(e.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindsBody_IsClosedWoundOutwardsSkinnedToItsSkeleton_WithASmallerFarVersion(string kind)
    {
        CreatureEntry entry = CreatureRoster.Default[kind];
        // The weights are checked against the bone count of this body plan, so a mesh and its
        // skeleton have to change together.
        int bones = CreatureBodies.Skeleton(entry.Body).Count;
        foreach (bool lod in new[] { false, true })
        {
            Mesh m = CreatureBodies.Build(entry, lod);
            Assert.Null(MeshChecks.Closed(m));
            Assert.Null(MeshChecks.NormalsOut(m));
            Assert.Null(MeshChecks.Weights(m, bones));
        }
        using var t = new TestWorld();
        (Mesh near, Mesh far) = CreatureModels.BodyMeshes(t.World, entry);
        Assert.InRange(near.TriangleCount, 300, 1100);
        // Doubling the far count avoids integer division: with 301 near triangles, 150 far ones
        // pass and 151 fail.
        Assert.True(far.TriangleCount * 2 < near.TriangleCount, $"{kind}: far {far.TriangleCount} vs near {near.TriangleCount}");
        // A second request must return the same mesh object, so creatures of one kind share it
        // instead of each building their own.
        Assert.Same(near, CreatureModels.BodyMeshes(t.World, entry).Near);
    }

    [Fact]
    public void TheCrocodilesSkin_IsClosedWoundOutwardsAndWeighted()
    {
        foreach (Mesh m in new[] { CrocodileModel.BuildMesh(false), CrocodileModel.BuildMesh(true) })
        {
            Assert.Null(MeshChecks.Closed(m));
            Assert.Null(MeshChecks.NormalsOut(m));
            // The crocodile's skin is held to 12 bones, written out here; a change to its skeleton
            // has to change this number too.
            Assert.Null(MeshChecks.Weights(m, 12));
        }
        using var t = new TestWorld();
        (Mesh near, Mesh far) = CrocodileModel.SkinMeshes(t.World);
        Assert.True(far.TriangleCount * 2 < near.TriangleCount);
    }

    [Theory]
    [InlineData(BodyPlan.Quad)]
    [InlineData(BodyPlan.Biped)]
    [InlineData(BodyPlan.Insect)]
    [InlineData(BodyPlan.Bird)]
    [InlineData(BodyPlan.Croc)]
    public void TheClipsMoveTheSkeleton_AndTheSkinFollows(BodyPlan plan)
    {
        using var t = new TestWorld();
        // First throws when no entry uses the plan, so each plan listed above needs at least one
        // creature in the roster.
        CreatureEntry entry = CreatureRoster.Default.Entries.First(e => e.Body == plan);
        GameObject root = t.World.Create("Creature", new Vector3(3f, 1f, -2f), Quaternion.Identity);
        GameObject model = CreatureModels.Build(root, entry);
        MeshRenderer body = model.GetComponent<MeshRenderer>()!;
        Skin skin = body.Skin!;

        // Every joint a clip moves is a bone of the skin.
        var boneNames = skin.Bones.Select(b => b.GameObject.Name).ToHashSet();
        foreach (AnimationClip clip in CreatureModels.Clips(t.World, plan))
            foreach (JointChannel c in clip.Channels)
                Assert.Contains(c.Joint, boneNames);

        // Turning the head moves the vertices that follow it, and only those.
        skin.Update();
        // Records the pose before the head turns. Positions and weights are paired by vertex
        // index, and Update must run again after a bone moves for Deform to see it.
        Vector3[] before = body.Mesh!.Positions.Select((p, v) => skin.Deform(p, body.Mesh.Weights![v])).ToArray();
        Transform head = skin.Bones.First(b => b.GameObject.Name == "Head");
        int headBone = Array.IndexOf(skin.Bones, head);
        head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        skin.Update();
        int moved = 0;
        for (int v = 0; v < before.Length; v++)
        {
            SkinWeight w = body.Mesh.Weights![v];
            // A vertex can name two bones, and a bone with zero weight has no pull, so naming the
            // head is not enough to count as following it.
            bool followsHead = (w.Bone0 == headBone && w.Weight0 > 0f) || (w.Bone1 == headBone && w.Weight1 > 0f);
            float d = Vector3.Distance(before[v], skin.Deform(body.Mesh.Positions[v], w));
            // Other vertices must stay within 0.0001. This also means that Head can have no child
            // bone carrying vertices, since those would turn with it. Followers near the pivot may
            // barely move, so they are not failed one by one; more than 20 must pass 0.001.
            if (!followsHead) Assert.True(d < 1e-4f, $"vertex {v} moved without following the head");
            else if (d > 1e-3f) moved++;
        }
        Assert.True(moved > 20, $"{moved} head vertices moved");
    }

    /// <summary>
    /// The "_Body" ending is optional and the rest may be only part of a kind's name: Deer finds
    /// Animal_Deer and Boar finds WildBoar. A name with no matching kind gives null, which ?.
    /// carries into the comparison.
    /// </summary>
    [Theory]
    [InlineData("Deer_Body", "Animal_Deer")]
    [InlineData("Boar_Body", "WildBoar")]
    [InlineData("Hyena", "Hyena")]
    [InlineData("Rock_Body", null)]
    [InlineData("_Body", null)]
    public void ACarcassProp_IsTheKindItIsNamedAfter(string prop, string? kind) =>
        Assert.Equal(kind, CreatureModels.CarcassKind(CreatureRoster.Default, prop)?.Name);

    [Fact]
    public void ACarcass_LiesOnItsSideOnTheGround_WithItsKindsBody()
    {
        using var t = new TestWorld();
        CreatureEntry deer = CreatureRoster.Default["Animal_Deer"];
        GameObject carcass = CreatureModels.Carcass(t.World, "Deer_Body", deer, null, new Vector3(4f, 0f, 7f));
        MeshRenderer body = carcass.Transform.FindDeep("Model")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(CreatureModels.BodyMeshes(t.World, deer).Near, body.Mesh);
        body.Skin!.Update();
        float low = float.MaxValue, high = float.MinValue;
        for (int v = 0; v < body.Mesh!.VertexCount; v++)
        {
            // The carcass is placed at height 0, so the deformed Y can be compared with the ground
            // directly. All vertices are scanned because either extreme may lie on any part of the
            // body.
            float y = body.Skin.Deform(body.Mesh.Positions[v], body.Mesh.Weights![v]).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        Assert.InRange(low, -0.15f, 0.1f);                        // resting on the ground
        // Plan height times the entry's size is the standing height; a body on its side must span
        // less than 80 percent of it.
        Assert.True(high - low < CreatureModels.Height(deer.Body) * deer.Size * 0.8f, $"{high - low} high: not standing");
    }
}
