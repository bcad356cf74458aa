/*
 * Checks how vegetation is planned from a world layout and its ground, and how that plan becomes
 * objects in a built world. Vegetation.Plan yields plain Plant values that the rule tests measure
 * directly, while WorldBuilder.Build turns them into renderers under a root named "Vegetation",
 * where a space in a renderer's name marks a baked chunk. The walkability test combines the built
 * colliders with the quest data and a flood fill over a grid. Fingerprint and PlantOrder serve the
 * tests that compare whole results, where the order of the items matters.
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
public sealed class VegetationTests
{
    /// <summary>
    /// The clear spots come from the quest data and are not in the world file, so they are added
    /// here. A layout loaded without this step would leave Plan unaware of where quests put their
    /// targets.
    /// </summary>
    private static WorldLayout Layout(string world) =>
        WorldLayout.Load(WorldLayout.DefaultPath(world)) with { ClearSpots = Vegetation.QuestSpots(QuestData.Load(QuestData.DefaultPath), world) };

    [Theory]
    [InlineData("jungle", new[] { PlantKind.Broadleaf, PlantKind.Palm, PlantKind.Fern, PlantKind.Bush, PlantKind.Reeds, PlantKind.Log, PlantKind.Rock, PlantKind.Boulder })]
    [InlineData("city", new[] { PlantKind.Broadleaf, PlantKind.Bush, PlantKind.Fern, PlantKind.Rock })]
    public void AWorld_GrowsTheSamePlantsEveryTime_AndAnotherSeedGrowsOthers(string world, PlantKind[] kinds)
    {
        WorldLayout layout = Layout(world);
        WorldGround ground = WorldGround.Of(layout);
        // The second plan starts from a freshly loaded layout and a new ground, so a match shows
        // that the result depends on the data alone. The lists are compared element by element, so
        // the order of the plants counts too.
        List<Plant> once = Vegetation.Plan(layout, ground), again = Vegetation.Plan(Layout(world), WorldGround.Of(layout));
        Assert.Equal(once, again);
        foreach (PlantKind k in kinds) Assert.Contains(once, p => p.Kind == k);

        // Only the vegetation seed changes and the same ground is passed in, so any difference
        // between the plans comes from the planting.
        WorldLayout reseeded = layout with { Vegetation = layout.Vegetation! with { Seed = layout.Vegetation.Seed + 1 } };
        List<Plant> other = Vegetation.Plan(reseeded, ground);
        Assert.NotEqual(once.Take(50), other.Take(50));
    }

    [Theory]
    [InlineData("jungle")]
    [InlineData("city")]
    public void EveryPlant_KeepsToItsRules_OnTheGround_OffPathsAndWater_AwayFromQuestSpots(string world)
    {
        WorldLayout layout = Layout(world);
        WorldGround ground = WorldGround.Of(layout);
        foreach (Plant p in Vegetation.Plan(layout, ground))
        {
            var at = new Vector2(p.At.X, p.At.Z);
            string where = $"{p.Kind} at {p.At}";
            Assert.True(MathF.Abs(p.At.Y - ground.Height(at.X, at.Y)) < 0.5f, where + " floats or sinks");
            // The distance is negative inside the water and positive on land. Reeds may stand from
            // 2 m inside the edge to 1.5 m outside it, with 0.01 m of slack for rounding; other
            // kinds must be on land.
            float water = Vegetation.WaterDistance(layout, at);
            if (p.Kind == PlantKind.Reeds) Assert.True(water is > -2.01f and < 1.51f, where + $" is {water} m from the water's edge");
            else Assert.True(water > -0.01f, where + " stands in water");
            // Each path is a chain of straight segments, and a plant must be farther from each
            // segment than half the width. On a path 4 m wide, a plant 1.9 m from the centre line
            // fails.
            foreach (PathLayout path in layout.Paths)
                for (int i = 0; i + 1 < path.Points.Count; i++)
                    Assert.True(WorldGround.SegmentDistance(at, new Vector2(path.Points[i].X, path.Points[i].Z), new Vector2(path.Points[i + 1].X, path.Points[i + 1].Z)) > path.Width * 0.5f, where + " is on " + path.Name);
            // Solid kinds need the wider rule constant around a quest spot, while the others need
            // only 3 m. The player's start counts as one more spot.
            float clear = Vegetation.IsSolid(p.Kind) ? Vegetation.SolidSpotClear : 3f;
            foreach (Vector3 s in layout.ClearSpots.Append(layout.Start))
                Assert.True(Vector2.Distance(at, new Vector2(s.X, s.Z)) >= clear, where + $" is within {clear} m of the quest spot {s}");
            // One kind can have several rules in a set, and a Plant does not say which of them
            // placed it, so the loosest slope limit among them is the one that can be checked.
            float steepest = Vegetation.RuleSets[layout.Vegetation!.Rules].Where(r => r.Kind == p.Kind).Max(r => r.MaxSlope);
            Assert.True(Vegetation.Slope(ground, at) <= steepest, where + " stands on a slope steeper than its rule allows");
        }
    }

    [Fact]
    public void ASmallWorld_PlantsReedsOnlyAtTheWater_TreesOnlyOffTheSlope_AndNothingInTheClearedZone()
    {
        // A pond, a steep ridge along x = 40 and a zone in the middle; the rest gentle ground.
        string json = """
            {
              "bounds": {"min": [-60, -10, -60], "max": [60, 30, 60]},
              "terrain": {"cellSize": 2, "hills": 0, "seed": 1},
              "vegetation": {"rules": "jungle", "seed": 5},
              "water": [{"name": "Pond", "at": [-30, 0, -30], "size": [20, 2, 20]}],
              "zones": [{"name": "Camp", "at": [20, 0, 20], "radius": 12, "flat": true}],
              "objects": [{"template": "Hut", "at": [-30, 0, 30]}]
            }
            """;
        // No clear spots are given here, so the gaps checked below come from the zone, the hut and
        // the pond in the layout itself.
        WorldLayout layout = WorldLayout.Parse(json, "small.json");
        List<Plant> plants = Vegetation.Plan(layout, WorldGround.Of(layout));
        Assert.Contains(plants, p => p.Kind == PlantKind.Reeds);
        Assert.Contains(plants, p => p.Kind == PlantKind.Broadleaf);
        foreach (Plant p in plants)
        {
            var at = new Vector2(p.At.X, p.At.Z);
            if (p.Kind == PlantKind.Reeds) Assert.True(Vegetation.WaterDistance(layout, at) < 1.51f, $"reeds at {at} far from the pond");
            // Only low plants and stones on the camp's outer rim; nothing solid in it, nothing in its middle.
            float fromCentre = Vector2.Distance(at, new Vector2(20f, 20f));
            // The camp has a radius of 12 m. A fern 8 m from its centre passes, a fern at 5 m
            // fails, and a boulder at 8 m fails the next check, which keeps solid kinds outside
            // the full radius.
            Assert.True(fromCentre > 6f, $"{p.Kind} at {at} in the middle of the camp");
            if (Vegetation.IsSolid(p.Kind)) Assert.True(fromCentre > 12f, $"{p.Kind} at {at} inside the camp");
            Assert.True(Vector2.Distance(at, new Vector2(-30f, 30f)) > 3.2f, $"{p.Kind} at {at} inside the hut");
        }
    }

    [Theory]
    [InlineData("jungle")]
    [InlineData("city")]
    public void EveryQuestTargetAndCheckpoint_HasNoColliderWithinTwoMetres_AndCanBeWalkedToFromItsStart(string world)
    {
        WorldLayout layout = Layout(world);
        using var t = new TestWorld();
        WorldGround ground = WorldBuilder.Build(t.World, layout);
        t.Frame();
        PhysicsWorld physics = t.World.Physics;
        var hits = new List<Collider>();
        // Reports whether a solid collider overlaps a sphere whose lowest point is 0.15 m above
        // the ground: for a radius of 2 the centre sits 2.15 m up. Triggers, terrain and the
        // bounds' walls are passed over. The hits list is shared with the enclosing test, which
        // prints it on failure.
        bool Blocked(Vector2 at, float radius)
        {
            // Just above the ground, so that floors and the terrain are not counted.
            physics.OverlapSphere(new Vector3(at.X, ground.Height(at.X, at.Y) + radius + 0.15f, at.Y), radius, hits);
            foreach (Collider c in hits)
                if (!c.IsTrigger && c is not TerrainCollider && !IsBoundsWall(c)) return true;
            return false;
        }

        // Walkable cells 2 m apart: no solid within 0.9 m of the cell's centre (water is swum through).
        const float Cell = 2f;
        WorldBounds b = layout.Bounds!;
        // The casts truncate, so a strip narrower than one cell at the far edges is left out of
        // the grid; CellOf clamps points there, or outside the bounds, to the nearest edge cell.
        int nx = (int)((b.Max.X - b.Min.X) / Cell), nz = (int)((b.Max.Z - b.Min.Z) / Cell);
        var open = new bool[nx, nz];
        // The grid is filled once and reused for each quest, since it holds only the built world's
        // colliders and does not depend on where a quest starts.
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++) open[x, z] = !Blocked(CellCentre(x, z), 0.9f);
        // With a lower bound of -60, cell 1 spans -58 to -56 and its centre is -60 + 1.5 * 2 =
        // -57. CellOf turns any point in that span back into 1.
        Vector2 CellCentre(int x, int z) => new(b.Min.X + (x + 0.5f) * Cell, b.Min.Z + (z + 0.5f) * Cell);
        (int, int) CellOf(Vector3 p) => (Math.Clamp((int)((p.X - b.Min.X) / Cell), 0, nx - 1), Math.Clamp((int)((p.Z - b.Min.Z) / Cell), 0, nz - 1));

        QuestData data = QuestData.Load(QuestData.DefaultPath);
        foreach (QuestEntry q in data.Quests.Concat(data.DailyMissions).Where(q => q.World == world))
        {
            // Each quest has its own start, so the reachable cells are worked out anew for each
            // one.
            bool[,] seen = Flood(open, CellOf(q.Start));
            foreach (QuestProp p in q.Props)
            {
                var at = new Vector2(p.At.X, p.At.Z);
                // Only the kinds listed here need free space and a way to them; props of other
                // kinds are skipped.
                if (p.Kind is not (PropKind.CheckPoint or PropKind.Enemy or PropKind.Prey or PropKind.Body or PropKind.Nest or PropKind.Ally or PropKind.Mate or PropKind.Drum or PropKind.Den or PropKind.Cage)) continue;
                // Arguments are evaluated left to right, so Blocked has filled hits before
                // Describe reads it. The message may also name triggers or terrain that Blocked
                // passed over.
                Assert.False(Blocked(at, 2f), $"{q.Name}: a collider stands within 2 m of its {p.Kind} at {p.At}: {Describe(hits)}");
                (int cx, int cz) = CellOf(p.At);
                // The target's own cell must be open and joined to the start by open cells, unless
                // it is the start cell itself, which Flood marks regardless.
                Assert.True(seen[cx, cz], $"{q.Name}: its {p.Kind} at {p.At} cannot be reached from the start {q.Start}");
            }
        }
    }

    /// <summary>
    /// A collider without a parent gives null here, which is unequal to "Bounds", so it counts as
    /// an ordinary obstacle.
    /// </summary>
    private static bool IsBoundsWall(Collider c) => c.GameObject.Transform.Parent?.GameObject.Name == "Bounds";

    private static string Describe(List<Collider> hits) => string.Join(", ", hits.Select(h => h.GameObject.Name));

    /// <summary>
    /// Breadth-first search over the open cells, returning those that can be reached from the given
    /// one. A cell is marked when it is queued, not when it is taken out, so it enters the queue at
    /// most once and the loop ends.
    /// </summary>
    private static bool[,] Flood(bool[,] open, (int X, int Z) from)
    {
        int nx = open.GetLength(0), nz = open.GetLength(1);
        var seen = new bool[nx, nz];
        var queue = new Queue<(int, int)>();
        // The start itself may touch a prop; walking begins from it regardless.
        seen[from.X, from.Z] = true;
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            (int x, int z) = queue.Dequeue();
            // Steps go along the axes only. Two open cells that touch just at a corner are not
            // joined, so a route cannot squeeze diagonally between two blocked cells.
            foreach ((int dx, int dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int ax = x + dx, az = z + dz;
                // The range checks must come first: they stop the evaluation before seen or open
                // is indexed outside the grid.
                if (ax < 0 || az < 0 || ax >= nx || az >= nz || seen[ax, az] || !open[ax, az]) continue;
                seen[ax, az] = true;
                queue.Enqueue((ax, az));
            }
        }
        return seen;
    }

    // A small world of every feature the rules read: hills, a pond, a path, a park, a camp, a hut and kept-clear spots.
    private static WorldLayout Fixture(string rules) => WorldLayout.Parse($$"""
        {
          "bounds": {"min": [-96, -10, -96], "max": [96, 40, 96]},
          "terrain": {"cellSize": 2, "hills": 6, "seed": 3},
          "vegetation": {"rules": "{{rules}}", "seed": 11},
          "water": [{"name": "Pond", "at": [-40, 0, -40], "size": [24, 2, 18]}],
          "paths": [{"name": "Trail", "width": 3, "points": [[-90, 0, 10], [0, 0, 0], [90, 0, -20]]}],
          "zones": [{"name": "Park", "at": [40, 0, 40], "radius": 30, "flat": true}, {"name": "Camp", "at": [-40, 0, 50], "radius": 12, "flat": true}],
          "objects": [{"template": "Hut", "at": [-60, 0, 60]}]
        }
        """, "fixture.json") with { ClearSpots = [new Vector3(10f, 0f, -30f), new Vector3(-20f, 0f, 20f)] };

    // Fingerprints of what the fixture grows by each rule set, taken from the build before its growing was made
    // cheaper: the same plants and the same baked meshes must come out, bit for bit. The jungle's were taken again
    // when water banks were cut back to a walkable slope: 11 plants within 10 m of the pond stand lower and one
    // fern there is gone, the rest as before.
    [Theory]
    [InlineData("jungle", 7391110762422243113UL, 5858272826755013194UL)]
    [InlineData("city", 778987497448621820UL, 15544941161259963026UL)]
    public void AWorld_GrowsExactlyWhatItGrewBefore(string rules, ulong planPrint, ulong scenePrint)
    {
        using var t = new TestWorld();
        WorldLayout layout = Fixture(rules);
        List<Plant> plants = Vegetation.Plan(layout, WorldGround.Of(layout));
        var plan = new Fingerprint();
        // The hash depends on order, so a plan with the same plants in another sequence, or a
        // field added in another place, gives a different print.
        foreach (Plant p in plants) plan.Add((int)p.Kind).Add(p.Variant).Add(p.At).Add(p.Heading).Add(p.Scale);

        WorldBuilder.Build(t.World, layout);
        var renderers = new List<MeshRenderer>();
        t.World.Find("Vegetation")!.GetComponentsInChildren(renderers);
        // Makes sure that at least one baked chunk exists; otherwise the vertex data below would
        // never enter the print.
        Assert.Contains(renderers, r => r.Name.Contains(' ', StringComparison.Ordinal));
        var scene = new Fingerprint();
        // Sorting by name and then position makes the print independent of the order in which the
        // hierarchy lists its renderers. The ordinal comparer keeps the sort the same under any
        // culture.
        foreach (MeshRenderer r in renderers.OrderBy(r => r.Name, StringComparer.Ordinal).ThenBy(r => r.Transform.Position.X).ThenBy(r => r.Transform.Position.Z))
        {
            scene.Add(r.Name).Add(r.Transform.Position).Add(r.Transform.Rotation.Y).Add(r.Transform.LocalScale.X).Add(r.Mesh!.TriangleCount);
            // Single plants add only their pose, scale and triangle count. Baked chunks go on to
            // add all positions, normals, indices and vertex colours, since their geometry is put
            // together from the plan.
            if (!r.Name.Contains(' ', StringComparison.Ordinal)) continue;
            foreach (Vector3 v in r.Mesh.Positions) scene.Add(v);
            foreach (Vector3 n in r.Mesh.Normals) scene.Add(n);
            foreach (ushort i in r.Mesh.Indices) scene.Add(i);
            foreach (Color c in r.Mesh.Colors!) scene.Add(new Vector3(c.R, c.G, c.B));
        }
        Assert.Equal((planPrint, scenePrint), (plan.Value, scene.Value));
    }

    [Fact]
    public void EveryBuildOfAWorld_SharesItsBakedChunks_AndTheBandsHoldEveryPlantOnce()
    {
        WorldLayout layout = Layout("jungle");
        PreparedGround first = WorldBuilder.Prepare(layout), again = WorldBuilder.Prepare(layout);
        IReadOnlyList<Plant> plants = first.Plants!;
        IReadOnlyList<VegetationBand> bands = first.Vegetation!;
        // Both calls must return the very same list and meshes, not equal copies, which is how the
        // test sees that prepared vegetation is reused between builds.
        Assert.Same(plants, again.Plants);
        Assert.Equal(WorldBuilder.VegetationParts, bands.Count);
        Assert.All(bands.SelectMany(b => b.Chunks).Zip(again.Vegetation!.SelectMany(b => b.Chunks)), p => Assert.Same(p.First.Mesh, p.Second.Mesh));

        // One band or eight: the same plants placed one by one and the same chunks, each chunk in one band only.
        VegetationBand whole = Vegetation.Prepare(plants, layout.Bounds, 1)[0];
        // Bands split the plants differently from a single band, so both sides are sorted before
        // they are compared. A plant that sits in two bands, or in none, makes the sequences
        // differ.
        Assert.Equal(whole.Single.Order(PlantOrder.Instance), bands.SelectMany(b => b.Single).Order(PlantOrder.Instance));
        Assert.Equal(whole.Chunks.Select(c => (c.Name, c.Mesh.TriangleCount)).Order(), bands.SelectMany(b => b.Chunks).Select(c => (c.Name, c.Mesh.TriangleCount)).Order());
        // Baked plants and singly placed ones must add up to the whole plan, so each plant is
        // drawn by exactly one of the two ways.
        Assert.Equal(plants.Count, plants.Count(p => Vegetation.IsBaked(p.Kind)) + whole.Single.Length);
    }

    /// <summary>
    /// Gives two lists of the same plants a common order by X, then Z, then kind. It only arranges
    /// them: whether two plants are equal is still decided by comparing the plants themselves.
    /// </summary>
    private sealed class PlantOrder : IComparer<Plant>
    {
        public static readonly PlantOrder Instance = new();

        public int Compare(Plant a, Plant b) => (a.At.X, a.At.Z, (int)a.Kind).CompareTo((b.At.X, b.At.Z, (int)b.Kind));
    }

    /// <summary>
    /// A running 64-bit hash in the manner of FNV-1a, except that it folds in 32 bits at a time
    /// instead of a byte. The Add overloads all end in the integer one and return the same
    /// instance, so calls can be chained. Changing the constants or the order of the steps
    /// invalidates the expected prints in the test.
    /// </summary>
    private sealed class Fingerprint
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public Fingerprint Add(int v)
        {
            // The cast to uint stops a negative number from spreading its sign into the upper
            // half: -1 enters as 0xFFFFFFFF. The product is meant to wrap around at 64 bits.
            Value = (Value ^ (uint)v) * 1099511628211UL;
            return this;
        }

        /// <summary>
        /// Hashes the exact bits without any tolerance, so a change in the last digit, or -0 in
        /// place of 0, alters the print.
        /// </summary>
        public Fingerprint Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public Fingerprint Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);

        public Fingerprint Add(string s)
        {
            foreach (char c in s) Add(c);
            return this;
        }
    }

    [Fact]
    public void TreesDrawInstanced_LowPlantsBakedByChunk_SmallOnesOnlyNearby()
    {
        using var t = new TestWorld();
        WorldLayout layout = Layout("jungle");
        List<Plant> plants = Vegetation.Plan(layout, WorldGround.Of(layout));
        WorldBuilder.Build(t.World, layout);
        var renderers = new List<MeshRenderer>();
        t.World.Find("Vegetation")!.GetComponentsInChildren(renderers);
        Assert.All(renderers, r => Assert.True(r.Material.Frozen && !r.HasOverrides));

        // Trees, palms, logs and boulders: one object each, copies sharing one mesh and material per kind and variant.
        List<MeshRenderer> single = renderers.Where(r => !r.Name.Contains(' ', StringComparison.Ordinal)).ToList();
        Assert.Equal(plants.Count(p => !Vegetation.IsBaked(p.Kind)), single.Count);
        // Four kinds with one or two variants each give 4 to 8 distinct pairs. If copies had
        // meshes or materials of their own, the count would rise with the number of plants.
        Assert.InRange(single.Select(r => (r.Mesh, r.Material)).Distinct().Count(), 4, 8);
        Assert.All(single.Where(r => r.Name is "Broadleaf" or "Palm"), r => Assert.True(r.LodMesh!.Indices.Length < r.Mesh!.Indices.Length));

        // Low plants: a mesh per kind and chunk holding every plant of it, within the chunk (plus a plant's reach).
        List<MeshRenderer> baked = renderers.Except(single).ToList();
        int bakedPlants = plants.Count(p => Vegetation.IsBaked(p.Kind));
        // Demands more than five plants per chunk mesh on average, as baking would otherwise save
        // few draws.
        Assert.True(baked.Count * 5 < bakedPlants, $"{baked.Count} chunk meshes for {bakedPlants} plants");
        // Summing the near mesh of each baked plant gives the triangles the chunks must hold in
        // total. A plant lost or baked twice would shift the sum.
        long triangles = plants.Where(p => Vegetation.IsBaked(p.Kind)).Sum(p => (long)Vegetation.Meshes(t.World, p.Kind, p.Variant).Near.TriangleCount);
        Assert.Equal(triangles, baked.Sum(r => (long)r.Mesh!.TriangleCount));
        foreach (MeshRenderer r in baked)
        {
            // Chunk meshes are built around their own centre, so the limit is half a chunk to
            // either side plus 3 m for plants that lean over the edge.
            Bounds b = r.Mesh!.Bounds;
            Assert.True(b.Min.X > -Vegetation.ChunkSize * 0.5f - 3f && b.Max.X < Vegetation.ChunkSize * 0.5f + 3f, $"{r.Name} spills out of its chunk");
            Assert.True(r.DrawDistance < 60f, $"{r.Name} is drawn to the fog");
        }
        Assert.All(baked.Where(r => r.Name.StartsWith("Fern", StringComparison.Ordinal)), r => Assert.True(r.DrawDistance < 45f));
    }

    [Fact]
    public void PlantMeshes_AreLowPoly_FacedTheWayTheirNormalsSay_AndColoured()
    {
        using var t = new TestWorld();
        foreach (PlantKind kind in Enum.GetValues<PlantKind>())
            for (int variant = 0; variant < 2; variant++)
            {
                (Mesh near, Mesh? far) = Vegetation.Meshes(t.World, kind, variant);
                // Kinds without a distant version return null for it, and then only the near mesh
                // is checked.
                foreach (Mesh m in far == null ? new[] { near } : new[] { near, far })
                {
                    Assert.InRange(m.Indices.Length / 3, 8, 130);
                    Assert.NotNull(m.Colors);
                    for (int i = 0; i < m.Indices.Length; i += 3)
                    {
                        Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
                        Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                        // A dot product above 0.99 means the normal lies within about 8 degrees of
                        // the face given by the winding. A triangle without area has a NaN face,
                        // which fails the comparison as well.
                        Assert.True(Vector3.Dot(face, m.Normals[m.Indices[i]]) > 0.99f, $"{m.Name}: triangle {i / 3} faces against its normal");
                    }
                    Assert.True(m.Bounds.Min.Y > -0.2f, $"{m.Name} reaches below its foot");
                }
            }
    }
}
