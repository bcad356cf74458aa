/*
 * Checks that what is worked out from a world layout is made once and then shared by the scenes
 * built from it. One test builds a layout in two separate worlds and compares the shared objects
 * by reference; another leaves and reloads a scene in one world and expects the same vegetation
 * back. The last shows that the shared height fields reject edits, which the sharing depends on.
 * Scene and Meshes flatten object trees into lists, so two builds can be compared item by item.
 */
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
        // The collider shape and the ground that answers height queries must hold one field, or
        // physics and placement could disagree.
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
        // Compared by reference: each mesh drawn under the terrain must be one of the prepared
        // chunks' own meshes, so an equal copy would fail.
        Assert.Subset(first.Chunks!.Select(c => (object)c.Mesh).ToHashSet(ReferenceEqualityComparer.Instance), Meshes(terrainA).ToHashSet(ReferenceEqualityComparer.Instance));
        Assert.Equal(Scene(a.World), Scene(b.World));
    }

    // In one world the vegetation grows once: a scene without it leaves it off (nothing drawn, nothing hit, no wall
    // found), and the next scene of the layout takes back the very objects, where a fresh build would put them.
    [Fact]
    public void ASecondLoadInOneWorld_TakesBackItsVegetation_AndBuildsTheSameScene()
    {
        WorldLayout layout = Fixture();
        // The baseline gets a world of its own, where nothing from an earlier load can be taken
        // back.
        using var fresh = new TestWorld();
        WorldBuilder.Build(fresh.World, layout);
        using var t = new TestWorld();
        t.World.Scenes.Add("Jungle", w => WorldBuilder.Build(w, layout));
        t.World.Scenes.Add("Empty", static w => w.Create("Nothing"));
        // One list serves all three tag searches and is refilled by each, so the first count is
        // copied to wallCount before the next search.
        var walls = new List<GameObject>();

        t.World.LoadScene("Jungle");
        t.Frames(2);
        GameObject vegetation = t.World.Find("Vegetation")!;
        GameObject tree = vegetation.Transform.GetChild(0).GameObject;
        t.World.FindAllWithTag(Tags.Wall, walls);
        int wallCount = walls.Count;
        Assert.Contains(tree, walls);
        // The ray starts 5 to the side of the tree and 2 above its origin and runs 10 along X, so
        // it crosses the tree's position halfway. The same ray is repeated after each load.
        Assert.True(t.World.Physics.Raycast(tree.Transform.Position + new Vector3(-5f, 2f, 0f), Vector3.UnitX, out RaycastHit before, 10f));

        t.World.LoadScene("Empty");
        t.Frames(2);
        t.World.FindAllWithTag(Tags.Wall, walls);
        Assert.Empty(walls);
        Assert.Null(t.World.Find("Vegetation"));
        // The tree reference outlives its scene, so its position still tells where the collider
        // stood.
        Assert.False(t.World.Physics.Raycast(tree.Transform.Position + new Vector3(-5f, 2f, 0f), Vector3.UnitX, out _, 10f));

        t.World.LoadScene("Jungle");
        t.Frames(2);
        Assert.Same(vegetation, t.World.Find("Vegetation"));
        Assert.Same(tree, vegetation.Transform.GetChild(0).GameObject);
        t.World.FindAllWithTag(Tags.Wall, walls);
        Assert.Equal(wallCount, walls.Count);
        Assert.True(t.World.Physics.Raycast(tree.Transform.Position + new Vector3(-5f, 2f, 0f), Vector3.UnitX, out RaycastHit after, 10f));
        Assert.Equal(before.Point, after.Point);
        // Roots switched off are skipped in the reloaded world, so objects it merely keeps aside
        // do not count. The fresh world is listed whole.
        Assert.Equal(Scene(fresh.World), Scene(t.World, activeOnly: true));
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
            // Writing a value one higher makes the attempt a real change, so the read at the end
            // of the loop would reveal a write that went through before the throw.
            Assert.Throws<InvalidOperationException>(() => field[1, 1] = before + 1f);
            Assert.Throws<InvalidOperationException>(() => field.Fill((_, _) => 0f));
            Assert.Throws<InvalidOperationException>(field.MarkChanged);
            Assert.Equal(before, field[1, 1]);
        }
        var fresh = new HeightField(3, 3, 1f, Vector3.Zero);
        fresh[1, 1] = 2f;
        fresh.MarkChanged();
        // After one write and one MarkChanged the version stands at 1.
        Assert.Equal((2f, 1), (fresh[1, 1], fresh.Version));
    }

    private static List<object> Meshes(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        return renderers.Select(r => (object)r.Mesh!).ToList();
    }

    /// <summary>
    /// Lists the name and position of each object in traversal order, so a changed order fails the
    /// comparison as a moved object does. With activeOnly just the root's own flag is tested;
    /// inactive children under an active root are still listed.
    /// </summary>
    private static List<(string Name, Vector3 At)> Scene(World w, bool activeOnly = false)
    {
        var roots = new List<GameObject>();
        w.GetRoots(roots);
        var all = new List<(string, Vector3)>();
        var transforms = new List<Transform>();
        foreach (GameObject root in roots)
        {
            if (activeOnly && !root.ActiveSelf) continue;
            root.GetComponentsInChildren(transforms, includeInactive: true);
            foreach (Transform t in transforms) all.Add((t.GameObject.Name, t.Position));
        }
        return all;
    }
}
