/*
 * Checks terrain whose collision triangles were prepared before the collider existed, and terrain
 * whose triangles arrive over several frames of a scene build. The tests probe the ground with
 * downward rays and dropped boxes, comparing heights with those written into the height field.
 * Later tests load scenes one after another in the same world, where a prepared shape's engine
 * body and the engine's pair table outlive the scene that first used them. Those tests depend on
 * load order: a first load sets the reference that each later load is measured against.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Platform.Tests.Physics;

/// <summary>Collision triangles made ahead on a worker are adopted only while they still match the collider's field.</summary>
public sealed class PreparedTerrainTests
{
    /// <summary>
    /// Eleven samples one unit apart from -5 cover x and z from -5 to 5, so the ray at (0.3, 0.6)
    /// falls inside a cell rather than on a sample.
    /// </summary>
    private static HeightField Flat(float height)
    {
        var field = new HeightField(11, 11, 1f, new Vector3(-5f, 0f, -5f));
        for (int z = 0; z < 11; z++)
            for (int x = 0; x < 11; x++) field[x, z] = height;
        return field;
    }

    [Theory]
    [InlineData("same field", 2f)]
    [InlineData("field raised after the shape was made", 5f)]
    [InlineData("shape of another field", 2f)]
    public void TheTerrainCollides_AtItsFieldsHeights_WhateverShapeWasPrepared(string prepared, float expected)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        HeightField field = Flat(2f);
        // The foreign shape is made at height 7 while the collider's field stays at 2, so a hit at
        // 7 would reveal that the wrong triangles were adopted.
        TerrainShape shape = prepared == "shape of another field"
            ? TerrainCollider.PrepareShape(Flat(7f))
            : TerrainCollider.PrepareShape(field);
        if (prepared == "field raised after the shape was made")
        {
            for (int z = 0; z < 11; z++)
                for (int x = 0; x < 11; x++) field[x, z] = 5f;
            // Called once all samples are rewritten and before the collider receives both field
            // and shape. The shape was made at height 2, so the expected 5 can only come from the
            // field's present samples.
            field.MarkChanged();
        }
        w.Create("Terrain").AddComponent(new TerrainCollider { Data = field, PreparedShape = shape });
        tw.Frame();
        Assert.True(w.Physics.Raycast(new Vector3(0.3f, 50f, 0.6f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(expected, hit.Point.Y, 3);
    }

    [Fact]
    public void ATerrainWokenDuringABuildInSteps_GetsItsTrianglesOverFrames_AllOfThemBeforePlay()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        // With no time allowed per frame, the build takes the smallest steps it can, which keeps
        // the far corner unfinished for the check two frames in.
        w.SceneStepBudget = TimeSpan.Zero;
        var field = new HeightField(101, 101, 1f, new Vector3(-50f, 0f, -50f)); // 20,000 triangles
        for (int z = 0; z < 101; z++)
            for (int x = 0; x < 101; x++) field[x, z] = 3f;
        w.Scenes.Add("Screen", static sw => sw.Create("ScreenRoot"));
        w.Scenes.Add("Play", sw => new ScenePlan(2, Parts(sw)));
        // An iterator runs only as far as it is pulled, so the ground is created when the build
        // asks for the first part. The two yields match the count of 2 given to the plan.
        IEnumerable<string> Parts(World sw)
        {
            GameObject ground = sw.Create("Ground");
            ground.AddComponent(new TerrainCollider { Data = field });
            // Wakes the terrain while the build is still under way; its triangles can then go in
            // over the following frames instead of when the scene starts.
            sw.WakeEarly(ground);
            yield return "ground";
            yield return "rest";
        }
        w.LoadScene("Screen");
        SceneBuild build = w.LoadSceneInSteps("Play", w.Find("ScreenRoot"))!;
        // Holding the build keeps it from finishing during the two frames below, so the missing
        // corner is seen in a build that is still going on.
        build.Held = true;
        tw.Frames(2);
        // The far corner's triangles come last: not in yet, a few frames into the build.
        Assert.False(w.Physics.Raycast(new Vector3(45.3f, 50f, 45.2f), -Vector3.UnitY, out _));
        build.Held = false;
        tw.Frames(2);
        Assert.True(build.Finished);
        foreach (Vector3 at in new[] { new Vector3(-45.3f, 50f, -45.2f), new Vector3(0.2f, 50f, 0.3f), new Vector3(45.3f, 50f, 45.2f) })
        {
            Assert.True(w.Physics.Raycast(at, -Vector3.UnitY, out RaycastHit hit), $"no ground under {at}");
            Assert.Equal(3f, hit.Point.Y, 3);
        }
        // The triangles rest in the physics tree (they never move), yet what falls on them lands, first ones and last.
        BoxCollider[] crates = [Build.Box(w, "CrateMiddle", new Vector3(0.2f, 6f, 0.3f), Vector3.One), Build.Box(w, "CrateCorner", new Vector3(45.3f, 6f, 45.2f), Vector3.One)];
        foreach (BoxCollider c in crates) c.GameObject.AddComponent<Rigidbody>();
        tw.Seconds(2f);
        // The ground is at 3 and a unit crate's centre rests half a unit higher, at 3.5.
        foreach (BoxCollider c in crates) Assert.InRange(c.Transform.Position.Y, 3.4f, 3.6f);
    }

    /// <summary>
    /// The field is centred on the origin and climbs along x only, from 2 to 2 + rise. With 80
    /// cells and a rise of 10, world x = 0.3 is 40.3 cells in, giving 2 + 10 * 40.3 / 80 = 7.04. A
    /// rise of 0 gives flat ground at 2.
    /// </summary>
    private static HeightField Sloped(int cells, float rise)
    {
        var field = new HeightField(cells + 1, cells + 1, 1f, new Vector3(-cells / 2f, 0f, -cells / 2f));
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++) field[x, z] = 2f + rise * x / cells;
        return field.Freeze();
    }

    /// <summary>A scene of one terrain of <paramref name="shape"/>'s field, built in one go or over frames.</summary>
    private static void AddTerrainScene(World w, string name, TerrainShape shape, bool inSteps)
    {
        if (inSteps) w.Scenes.Add(name, sw => new ScenePlan(2, Parts(sw)));
        else w.Scenes.Add(name, sw => Make(sw));
        IEnumerable<string> Parts(World sw)
        {
            sw.WakeEarly(Make(sw));
            yield return "ground";
            yield return "rest";
        }
        GameObject Make(World sw)
        {
            GameObject ground = sw.Create(name + " ground");
            // Data is the very field the shape was prepared from, so the shape matches and can be
            // adopted.
            ground.AddComponent(new TerrainCollider { Data = shape.Field, PreparedShape = shape });
            return ground;
        }
    }

    private static void Load(TestWorld tw, string scene, bool inSteps)
    {
        if (inSteps)
        {
            SceneBuild build = tw.World.LoadSceneInSteps(scene)!;
            // The cap of 20 frames turns a build that never ends into a failed assertion instead
            // of a hang.
            for (int i = 0; i < 20 && !build.Finished; i++) tw.Frame();
            Assert.True(build.Finished);
        }
        else
        {
            tw.World.LoadScene(scene);
        }
        // Both routes end with one more frame, so callers look at a scene that has already run.
        tw.Frame();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondLoadOfTheSamePreparedTerrain_TakesOverItsEngineBody_AndCollidesAsAFreshOne(bool inSteps)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        w.SceneStepBudget = TimeSpan.Zero;
        TerrainShape jungle = TerrainCollider.PrepareShape(Sloped(80, 10f)); // 12,800 triangles
        TerrainShape other = TerrainCollider.PrepareShape(Sloped(10, 0f));
        AddTerrainScene(w, "Jungle", jungle, inSteps);
        AddTerrainScene(w, "Other", other, inSteps);
        // The middle probe lies over both terrains. The last one, at x = 38.2, is over the 80-cell
        // ground but far outside the 10-cell one, which reaches only to 5, so there it must find
        // nothing.
        var probes = new[] { new Vector3(-35.3f, 50f, -20.2f), new Vector3(0.3f, 50f, 0.6f), new Vector3(38.2f, 50f, 30.1f) };

        float[] Heights(TerrainCollider owner)
        {
            var heights = new float[probes.Length];
            for (int i = 0; i < probes.Length; i++)
            {
                Assert.True(w.Physics.Raycast(probes[i], -Vector3.UnitY, out RaycastHit hit), $"no ground under {probes[i]}");
                // Checking the owner as well as the height catches a reused body that still
                // reports the collider of the previous scene.
                Assert.Same(owner, hit.Collider);
                heights[i] = hit.Point.Y;
            }
            return heights;
        }

        Load(tw, "Jungle", inSteps);
        TerrainCollider first = w.FindObjectOfType<TerrainCollider>()!;
        Jitter2.Dynamics.RigidBody firstBody = first.Body!;
        float[] fresh = Heights(first);

        Load(tw, "Jungle", inSteps);
        TerrainCollider second = w.FindObjectOfType<TerrainCollider>()!;
        Assert.NotSame(first, second);
        Assert.Same(firstBody, second.Body);
        // Compared without tolerance: the same body with the same triangles must give identical
        // heights.
        Assert.Equal(fresh, Heights(second));

        // A box dropped on the taken-over ground comes to rest on it, as on the fresh one.
        GameObject box = w.Create("Box");
        box.Transform.Position = new Vector3(0.3f, 12f, 0.6f);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        tw.Frames(150);
        Assert.Equal(fresh[1] + 0.5f, box.Transform.Position.Y, 0.1f);

        // Another world's scene (a menu, say): the first ground is kept, but no query meets it.
        var lastOwner = new WeakReference(second);
        // The locals are cleared so that they do not keep the old colliders alive. firstBody stays
        // referenced, so the weak reference can only die if the body no longer leads to its last
        // collider.
        first = null!;
        second = null!;
        Load(tw, "Other", inSteps);
        TerrainCollider small = w.FindObjectOfType<TerrainCollider>()!;
        Assert.NotSame(firstBody, small.Body);
        Assert.True(w.Physics.Raycast(new Vector3(0.3f, 50f, 0.6f), -Vector3.UnitY, out RaycastHit onSmall));
        Assert.Same(small, onSmall.Collider);
        Assert.Equal(2f, onSmall.Point.Y, 3);
        Assert.False(w.Physics.Raycast(probes[2], -Vector3.UnitY, out _));
        Assert.False(w.Physics.SphereCast(probes[2], 0.5f, -Vector3.UnitY, out _));
        // The one kept terrain is the large ground, put aside while the small one is in use.
        Assert.Equal(1, w.Physics.KeptTerrainCount);
        // The kept body holds none of the scenes that went.
        GC.Collect();
        // Objects with finalizers survive the first collection; once those have run, the second
        // can reclaim them and what they held.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(lastOwner.IsAlive);

        // And the first world again: its kept body, the same ground.
        Load(tw, "Jungle", inSteps);
        TerrainCollider third = w.FindObjectOfType<TerrainCollider>()!;
        Assert.Same(firstBody, third.Body);
        Assert.Equal(fresh, Heights(third));
    }

    /// <summary>
    /// A plain scene on the shared ground: a box dropped on it. Before it, optionally a scene whose slab lies over
    /// every triangle of the ground (20,000 overlapping pairs, far more than the engine's pair table holds at first).
    /// </summary>
    private static (Vector3 Resting, (int Slots, int Pairs) Before, (int Slots, int Pairs) After) DropOnGround(bool crowdedFirst)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        // Flat ground at 2 with 100 by 100 cells, two triangles each. Both scenes share this
        // shape, so the second one meets the same ground as the first.
        TerrainShape ground = TerrainCollider.PrepareShape(Sloped(100, 0f));
        w.Scenes.Add("Crowded", sw =>
        {
            sw.Create("Ground").AddComponent(new TerrainCollider { Data = ground.Field, PreparedShape = ground });
            GameObject slab = sw.Create("Slab");
            slab.Transform.Position = new Vector3(0f, 2.5f, 0f);
            // Centred at 2.5 and 2 thick, the slab spans 1.5 to 3.5 and so cuts through the ground
            // at 2. Reaching 49.5 each way, it also overlaps the outermost cells.
            slab.AddComponent(new BoxCollider { Size = new Vector3(99f, 2f, 99f) });
            slab.AddComponent<Rigidbody>();
        });
        w.Scenes.Add("Plain", sw =>
        {
            sw.Create("Ground").AddComponent(new TerrainCollider { Data = ground.Field, PreparedShape = ground });
            GameObject box = sw.Create("Box");
            box.Transform.Position = new Vector3(0.3f, 6f, 0.6f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        });
        if (crowdedFirst)
        {
            Load(tw, "Crowded", inSteps: false);
            tw.Frame();
        }
        (int, int) before = w.Physics.PairTable;
        Load(tw, "Plain", inSteps: false);
        tw.Frames(100);
        return (w.Find("Box")!.Transform.Position, before, w.Physics.PairTable);
    }

    [Fact]
    public void ThePairTableKeepsTheSizeACrowdedSceneGaveIt_AndTheNextSceneCollidesAsInAFreshWorld()
    {
        var fresh = DropOnGround(crowdedFirst: false);
        var reused = DropOnGround(crowdedFirst: true);
        // Guards the test itself: unless the crowded scene really enlarged the table, the equal
        // size checked next would prove nothing.
        Assert.True(reused.Before.Slots > fresh.After.Slots, $"the crowded scene left {reused.Before.Slots} slots");
        Assert.Equal(reused.Before.Slots, reused.After.Slots);
        Assert.Equal(2.5f, fresh.Resting.Y, 0.05f);
        Assert.Equal(fresh.Resting.X, reused.Resting.X, 0.01f);
        Assert.Equal(fresh.Resting.Y, reused.Resting.Y, 0.01f);
        Assert.Equal(fresh.Resting.Z, reused.Resting.Z, 0.01f);
    }
}
