/*
 * Checks what rays, sweeps and overlap queries find among boxes, spheres, capsules and terrain.
 * Each test places shapes at distances worked out by hand, then compares the collider, distance
 * and normal that come back. Several queries run without a frame after the colliders are made,
 * while tests that move objects step a frame before they ask again. Lists passed to the queries
 * are reused between calls, so the exact comparisons also show that old results are replaced.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Gentle on purpose for the normal check: the slope stays within 0.15 along x and 0.025 along
    /// z, so the surface normal is almost vertical, well above the 0.8 asked for.
    /// </summary>
    private static float Hill(int x, int z) => 2f + 0.5f * MathF.Sin(x * 0.3f) + 0.25f * z * 0.1f;

    [Fact]
    public void RayDown_HitsTerrainAtItsSampledHeight_RayUpFromBelowMisses()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        TerrainCollider t = Build.Terrain(w, new Vector3(-10f, 0f, -10f), 21, Hill);
        var p = new Vector3(1.3f, 50f, 2.7f);

        Assert.True(w.Physics.Raycast(p, -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(t, hit.Collider);
        Assert.Equal(t.SampleHeight(p), hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.8f);
        Assert.Equal(50f - hit.Point.Y, hit.Distance, 3);

        // Starts below the ground and meets the triangles from behind, which must not count as a
        // hit.
        Assert.False(w.Physics.Raycast(new Vector3(1.3f, -5f, 2.7f), Vector3.UnitY, out _));
        // Ten units down from 50 ends at 40, while the ground is nowhere higher than 3.
        Assert.False(w.Physics.Raycast(p, -Vector3.UnitY, out _, maxDistance: 10f));
    }

    [Fact]
    public void TerrainSampleHeight_MatchesTheTriangles()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        // The bump of 3 at sample (1, 1) makes the first cell's halves slope differently and so
        // shows which way the cell is split. At its centre the diagonal used gives 1 + (1 + 2) / 2
        // = 2.5; the other diagonal would give 1 + (0 + 6) / 2 = 4.
        TerrainCollider t = Build.Terrain(w, new Vector3(5f, 1f, 5f), 4, (x, z) => x * 1f + z * 2f + (x == 1 && z == 1 ? 3f : 0f));
        // Corners, the cell's diagonal from (x+1, z) to (x, z+1), and a point in each half of the cell.
        Assert.Equal(1f + 0f, t.SampleHeight(new Vector3(5f, 0f, 5f)), 4);
        Assert.Equal(1f + 1f + 2f + 3f, t.SampleHeight(new Vector3(6f, 0f, 6f)), 4);
        Assert.Equal(1f + 0.5f * (1f + 2f), t.SampleHeight(new Vector3(5.5f, 0f, 5.5f)), 4);
        Assert.Equal(1f + 0.6f * 1f + 0.2f * 2f, t.SampleHeight(new Vector3(5.6f, 0f, 5.2f)), 4);
        // The first point lies in the near half of the first cell (0.6 + 0.2 is below 1), the
        // second in its far half (0.8 + 0.9 is above 1), the third in another cell.
        foreach (var p in new[] { new Vector3(5.6f, 40f, 5.2f), new Vector3(5.8f, 40f, 5.9f), new Vector3(7.3f, 40f, 6.1f) })
        {
            Assert.True(w.Physics.Raycast(p, -Vector3.UnitY, out RaycastHit hit));
            Assert.Equal(t.SampleHeight(p), hit.Point.Y, 3);
            Assert.Equal(1f, Vector3.Dot(t.SampleNormal(p), hit.Normal), 3);
        }
        Assert.Same(t, w.Physics.ActiveTerrain);
    }

    [Fact]
    public void Raycast_ReturnsTheNearest_RespectsMasksAndTriggers_AndSkipsWhatContainsTheOrigin()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        BoxCollider near = Build.Box(w, "Near", new Vector3(0f, 0f, 5f), Vector3.One);
        Build.Sphere(w, "Far", new Vector3(0f, 0f, 10f), 1f);
        BoxCollider zone = Build.Box(w, "Zone", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true);
        // Surrounds the origin the rays start from, so it must not show up in any result, not even
        // for the ray going backwards.
        SphereCollider around = Build.Sphere(w, "Around", Vector3.Zero, 0.5f);

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, triggers: TriggerQuery.Ignore));
        Assert.Same(near, hit.Collider);
        // The unit box at z = 5 has its near face at 4.5; the trigger in front of it is ignored
        // here.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerQuery.Collide));
        Assert.Same(zone, hit.Collider);

        // The default mask leaves this layer out, so the ray passes the box and meets the sphere
        // at 10 - 1 = 9.
        near.GameObject.Layer = Layers.IgnoreRaycast;
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerQuery.Ignore));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.Equal(9f, hit.Distance, 3);

        // From far outside everything, and into empty space.
        Assert.True(w.Physics.Raycast(new Vector3(-500f, 0f, 5f), Vector3.UnitX, out hit, triggers: TriggerQuery.Ignore, layerMask: Layers.AllLayers));
        Assert.Same(near, hit.Collider);
        Assert.Equal(499.5f, hit.Distance, 2);
        Assert.False(w.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));

        var all = new List<RaycastHit>();
        w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, all, 100f, Layers.AllLayers);
        // Listed by distance, 1.5, 4.5 and 9, although the far sphere was created before the zone.
        Assert.Equal(["Zone", "Near", "Far"], all.Select(h => h.Collider.Name));
        Assert.DoesNotContain(all, h => h.Collider == around);
    }

    [Fact]
    public void OverlapSphere_FindsExactlyTheCollidersInside_InAStableOrder()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        // Just inside / just outside radius 5 around the origin, for each shape.
        Build.Sphere(w, "SphereIn", new Vector3(5.9f, 0f, 0f), 1f);
        Build.Sphere(w, "SphereOut", new Vector3(-6.1f, 0f, 0f), 1f);
        Build.Box(w, "BoxIn", new Vector3(0f, 0f, 5.4f), Vector3.One);
        Build.Box(w, "BoxOut", new Vector3(0f, 0f, -5.6f), Vector3.One);
        // The box corner (3.5, 3.5) is 4.95 away: inside; its centre is far.
        Build.Box(w, "CornerIn", new Vector3(4f, 4f, 0f), Vector3.One);
        // Height counts the round caps, so the lower end is at 6.4 - 1.5 = 4.9.
        Build.Collider<CapsuleCollider>(w, "CapsuleIn", new Vector3(0f, 6.4f, 0f), c => { c.Radius = 0.5f; c.Height = 3f; });
        Build.Collider<CapsuleCollider>(w, "CapsuleOut", new Vector3(0f, -6.6f, 0f), c => { c.Radius = 0.5f; c.Height = 3f; });
        Build.Box(w, "TriggerIn", new Vector3(1f, 0f, 0f), Vector3.One, trigger: true);
        Build.Terrain(w, new Vector3(-50f, -20f, -50f), 101, (_, _) => 0f);
        tw.Frame();

        var found = new List<Collider>();
        w.Physics.OverlapSphere(Vector3.Zero, 5f, found);
        // Names come back in creation order, whatever their distance.
        Assert.Equal(["SphereIn", "BoxIn", "CornerIn", "CapsuleIn", "TriggerIn"], found.Select(c => c.Name));

        w.Physics.OverlapSphere(Vector3.Zero, 5f, found, triggers: TriggerQuery.Ignore);
        Assert.DoesNotContain(found, c => c.Name == "TriggerIn");

        // Reaching below the terrain's surface includes it.
        w.Physics.OverlapSphere(new Vector3(0f, -16f, 0f), 5f, found);
        Assert.Equal(["Terrain"], found.Select(c => c.Name));
    }

    [Fact]
    public void Crowd_MovingBetweenCells_IsFoundWhereItIs()
    {
        // Forty balls in one place fill its cell's storage several times over; moving them away empties it, and
        // moving half back and half elsewhere reuses the storage given back.
        using var tw = new TestWorld();
        World w = tw.World;
        var balls = new List<SphereCollider>();
        // Integer division puts the balls in rows of eight, so the whole group fits within about
        // one unit.
        for (int i = 0; i < 40; i++) balls.Add(Build.Sphere(w, "Ball" + i, new Vector3(i % 8 * 0.1f, 0f, i / 8 * 0.1f), 0.2f));
        // The three places are much further apart than the query radius of 3, so a ball found at
        // the wrong one was left behind by the move.
        Vector3 a = Vector3.Zero, b = new(60f, 0f, 0f), c = new(-40f, 0f, 30f);
        var found = new List<Collider>();
        string[] Near(Vector3 at)
        {
            w.Physics.OverlapSphere(at, 3f, found);
            // Sorted by name because only membership matters here; Names sorts the same way, so
            // Ball10 comes before Ball2 on both sides.
            return found.Select(f => f.Name).Order(StringComparer.Ordinal).ToArray();
        }
        string[] Names(int from, int to) => balls.Skip(from).Take(to - from).Select(x => x.Name).Order(StringComparer.Ordinal).ToArray();
        void MoveTo(int from, int to, Vector3 at)
        {
            for (int i = from; i < to; i++) balls[i].Transform.Position = at + new Vector3(i % 8 * 0.1f, 0f, i / 8 * 0.1f);
            // The frame lets physics take in the new positions before the next query. The end
            // index is exclusive.
            tw.Frame();
        }

        tw.Frame();
        Assert.Equal(Names(0, 40), Near(a));
        MoveTo(0, 40, b);
        Assert.Empty(Near(a));
        Assert.Equal(Names(0, 40), Near(b));
        MoveTo(0, 20, a);
        MoveTo(20, 40, c);
        Assert.Equal(Names(0, 20), Near(a));
        Assert.Empty(Near(b));
        Assert.Equal(Names(20, 40), Near(c));
    }

    [Fact]
    public void SphereCast_StopsAtTheFirstObstacle()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Build.Box(w, "Wall", new Vector3(0f, 0f, 10f), new Vector3(10f, 10f, 1f));
        Assert.True(w.Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out RaycastHit hit, 50f));
        Assert.Equal("Wall", hit.Collider.Name);
        // The wall's face is at 9.5, and the distance is how far the sphere's centre travels: 9.5
        // - 1 = 8.5.
        Assert.Equal(8.5f, hit.Distance, 2);
        Assert.True(hit.Normal.Z < -0.9f);
        Assert.False(w.Physics.SphereCast(Vector3.Zero, 1f, -Vector3.UnitZ, out _, 50f));

        // A lying capsule 0.5 thick reaches the wall when its side does.
        Assert.True(w.Physics.CapsuleCast(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f, Vector3.UnitZ, out hit, 50f));
        Assert.Equal(9f, hit.Distance, 2);
        // Sweeps meet terrain from above.
        Build.Terrain(w, new Vector3(-20f, -3f, -20f), 41, (_, _) => 0f);
        Assert.True(w.Physics.SphereCast(new Vector3(0f, 5f, 0f), 0.5f, -Vector3.UnitY, out hit, 50f));
        Assert.Equal("Terrain", hit.Collider.Name);
        // From 5 down to the ground at -3 is 8, less the radius of 0.5.
        Assert.Equal(7.5f, hit.Distance, 2);
    }
}
