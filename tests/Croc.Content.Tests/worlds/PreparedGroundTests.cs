using System.Numerics;
using Croc.Content.Worlds;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Content.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class PreparedGroundTests
{
    // Hills, a pond, a path, a flat zone, vegetation and an arena: everything a load works out from the layout.
    private static WorldLayout Fixture() => WorldLayout.Load(WorldLayout.DefaultPath("jungle"));

    [Fact]
    public void ASecondLoadOfAWorld_ReusesItsPreparedGround_AndBuildsTheSameScene()
    {
        WorldLayout layout = Fixture();
        PreparedGround first = WorldBuilder.Prepare(layout), again = WorldBuilder.Prepare(layout);
        Assert.Same(first, again);
        Assert.NotNull(first.Shape);
        Assert.NotNull(first.ArenaGround);
        Assert.NotNull(first.Chunks);
        Assert.Same(first.Ground.Field, first.Shape!.Field);

        // Two scenes of the one layout: the same drawn chunks, the same field under their colliders, the same objects.
        using var a = new TestWorld();
        using var b = new TestWorld();
        WorldBuilder.Build(a.World, layout);
        WorldBuilder.Build(b.World, layout);
        (GameObject terrainA, GameObject terrainB) = (a.World.Find("Terrain")!, b.World.Find("Terrain")!);
        Assert.NotSame(terrainA, terrainB);
        Assert.Same(first.Ground.Field, terrainA.GetComponent<TerrainCollider>()!.Data);
        Assert.Same(first.Ground.Field, terrainB.GetComponent<TerrainCollider>()!.Data);
        Assert.Equal(Meshes(terrainA), Meshes(terrainB));
        Assert.Subset(first.Chunks!.Select(c => (object)c.Mesh).ToHashSet(ReferenceEqualityComparer.Instance), Meshes(terrainA).ToHashSet(ReferenceEqualityComparer.Instance));
        Assert.Equal(Scene(a.World), Scene(b.World));
    }

    // What is shared cannot change: a scene that edits a shared field would move the ground of every other scene.
    [Fact]
    public void ASharedField_RefusesEveryChange_WhileAFreshOneTakesThem()
    {
        WorldLayout layout = Fixture();
        HeightField shared = WorldBuilder.Prepare(layout).Ground.Field!, arena = WorldBuilder.Prepare(layout).ArenaGround!.Field;
        foreach (HeightField field in new[] { shared, arena })
        {
            Assert.True(field.Frozen);
            float before = field[1, 1];
            Assert.Throws<InvalidOperationException>(() => field[1, 1] = before + 1f);
            Assert.Throws<InvalidOperationException>(() => field.Fill((_, _) => 0f));
            Assert.Throws<InvalidOperationException>(field.MarkChanged);
            Assert.Equal(before, field[1, 1]);
        }
        var fresh = new HeightField(3, 3, 1f, Vector3.Zero);
        fresh[1, 1] = 2f;
        fresh.MarkChanged();
        Assert.Equal((2f, 1), (fresh[1, 1], fresh.Version));
    }

    private static List<object> Meshes(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        return renderers.Select(r => (object)r.Mesh!).ToList();
    }

    private static List<(string Name, Vector3 At)> Scene(World w)
    {
        var roots = new List<GameObject>();
        w.GetRoots(roots);
        var all = new List<(string, Vector3)>();
        var transforms = new List<Transform>();
        foreach (GameObject root in roots)
        {
            root.GetComponentsInChildren(transforms, includeInactive: true);
            foreach (Transform t in transforms) all.Add((t.GameObject.Name, t.Position));
        }
        return all;
    }
}
