using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;

namespace Croc.Content.Worlds;

/// <summary>What a rule plants.</summary>
public enum PlantKind
{
    Broadleaf = 0,
    Palm = 1,
    Fern = 2,
    Bush = 3,
    Reeds = 4,
    Log = 5,
    Rock = 6,
    Boulder = 7,
}

/// <summary>
/// Where one kind of plant grows: a try every <see cref="Spacing"/> metres (a jittered grid, or along the paths'
/// sides for street trees), kept with <see cref="Chance"/> (more where the clumping noise is high), on ground no
/// steeper than <see cref="MaxSlope"/> (rise per metre) between <see cref="MinHeight"/> and <see cref="MaxHeight"/>,
/// <see cref="WaterFrom"/> to <see cref="WaterTo"/> metres from a water's edge (negative: inside it),
/// <see cref="PathClear"/> beyond a path's edge, <see cref="ZoneClear"/> beyond every zone's radius (or within its
/// outer <see cref="ZoneRim"/>; or only inside zones named with <see cref="InsideZones"/>), and
/// <see cref="SpotClear"/> from every kept-clear spot.
/// </summary>
public sealed record PlantRule(PlantKind Kind, float Spacing, float Chance)
{
    public float MaxSlope { get; init; } = 0.5f;
    public float MinHeight { get; init; } = -0.3f;
    public float MaxHeight { get; init; } = 100f;
    public float WaterFrom { get; init; } = 3f;
    public float WaterTo { get; init; } = float.PositiveInfinity;
    public float PathClear { get; init; } = 1.5f;
    public float ZoneClear { get; init; } = 2f;

    /// <summary>Share of a zone's radius, from its edge inwards, where this (non-solid) plant may still grow: 0 none.</summary>
    public float ZoneRim { get; init; }
    public string? InsideZones { get; init; }
    public float SpotClear { get; init; } = 4f;
    public float ScaleMin { get; init; } = 0.8f;
    public float ScaleMax { get; init; } = 1.2f;

    /// <summary>How much the clumping noise thins the plant out (0: even everywhere, 1: only in clumps).</summary>
    public float Clumping { get; init; } = 0.6f;

    /// <summary>Planted in rows along both sides of every path, <see cref="PathClear"/> out from its edge.</summary>
    public bool AlongPaths { get; init; }
}

/// <summary>One planted thing: its kind and look variant, its foot on the ground, its heading (degrees) and scale.</summary>
public readonly record struct Plant(PlantKind Kind, int Variant, Vector3 At, float Heading, float Scale);

/// <summary>
/// The vegetation a world grows by rules at build time: a rule set per world (<see cref="RuleSets"/>), planted from
/// a fixed seed, so a world looks the same on every run. Nothing is planted on paths, in the zones (parks are
/// planted on purpose; low plants and stones may take a zone's outer rim), near the objects of the world file, or near the kept-clear spots (the start and every
/// quest's positions); plants with a collider keep room between them to walk through.
/// </summary>
public static class Vegetation
{
    /// <summary>Plants with a collider keep at least this far from each other and from solid objects of the file.</summary>
    public const float SolidGap = 3.2f;

    /// <summary>Plants with a collider keep at least this far from every kept-clear spot.</summary>
    public const float SolidSpotClear = 7f;

    public static IReadOnlyDictionary<string, IReadOnlyList<PlantRule>> RuleSets { get; } = new Dictionary<string, IReadOnlyList<PlantRule>>(StringComparer.Ordinal)
    {
        ["jungle"] = new PlantRule[]
        {
            new(PlantKind.Broadleaf, 8f, 0.6f) { MaxSlope = 0.35f, WaterFrom = 6f, PathClear = 3f, ZoneClear = 4f, Clumping = 0.8f },
            new(PlantKind.Palm, 8f, 0.55f) { MaxSlope = 0.3f, WaterFrom = 3f, WaterTo = 28f, PathClear = 3f, ZoneClear = 3f, Clumping = 0.3f },
            new(PlantKind.Fern, 3.5f, 0.45f) { MaxSlope = 0.6f, WaterFrom = 1.5f, PathClear = 0.8f, ZoneClear = -3f, ZoneRim = 0.5f, SpotClear = 3f, Clumping = 0.7f },
            new(PlantKind.Bush, 6f, 0.4f) { MaxSlope = 0.5f, WaterFrom = 2f, PathClear = 1.5f, ZoneClear = 0f, ZoneRim = 0.3f, Clumping = 0.6f },
            new(PlantKind.Reeds, 3f, 0.55f) { MinHeight = -2.5f, MaxSlope = 1f, WaterFrom = -2f, WaterTo = 1.5f, PathClear = 2f, ZoneClear = 0f, SpotClear = 3f, Clumping = 0.4f },
            new(PlantKind.Log, 18f, 0.4f) { MaxSlope = 0.25f, WaterFrom = 5f, PathClear = 4f, ZoneClear = 5f, ScaleMin = 0.8f, ScaleMax = 1.1f, Clumping = 0.2f },
            new(PlantKind.Rock, 10f, 0.3f) { MaxSlope = 0.9f, WaterFrom = 0f, PathClear = 1f, ZoneClear = 0f, ZoneRim = 0.5f, ScaleMin = 0.5f, ScaleMax = 1.4f, Clumping = 0.3f },
            new(PlantKind.Boulder, 20f, 0.45f) { MinHeight = 0.8f, MaxSlope = 0.9f, WaterFrom = 6f, PathClear = 4f, ZoneClear = 5f, ScaleMin = 2.2f, ScaleMax = 3.4f, Clumping = 0.2f },
        },
        ["city"] = new PlantRule[]
        {
            new(PlantKind.Broadleaf, 16f, 1f) { AlongPaths = true, PathClear = 1.8f, WaterFrom = 3f, Clumping = 0f, ScaleMin = 0.75f, ScaleMax = 0.95f },
            new(PlantKind.Broadleaf, 8f, 0.5f) { InsideZones = "Park", WaterFrom = 4f, PathClear = 3f, Clumping = 0.5f },
            new(PlantKind.Bush, 5f, 0.35f) { InsideZones = "Park", WaterFrom = 2f, PathClear = 1.5f, Clumping = 0.5f, ScaleMin = 0.6f, ScaleMax = 1f },
            new(PlantKind.Fern, 3.5f, 0.3f) { InsideZones = "Park", WaterFrom = 1.5f, PathClear = 0.8f, SpotClear = 3f, Clumping = 0.6f },
            new(PlantKind.Rock, 12f, 0.25f) { InsideZones = "Park", WaterFrom = 1f, PathClear = 1f, ScaleMin = 0.5f, ScaleMax = 1.1f },
        },
    };

    /// <summary>Whether <paramref name="kind"/> stands in the way (trees, logs, boulders); ferns, bushes, reeds and stones do not.</summary>
    public static bool IsSolid(PlantKind kind) => kind is PlantKind.Broadleaf or PlantKind.Palm or PlantKind.Log or PlantKind.Boulder;

    /// <summary>How far from the camera a kind is still drawn (small plants give out first; trees and boulders go to the fog).</summary>
    public static float DrawDistance(PlantKind kind) => kind switch
    {
        PlantKind.Fern or PlantKind.Rock => 38f,
        PlantKind.Reeds => 45f,
        PlantKind.Bush or PlantKind.Log => 55f,
        _ => float.PositiveInfinity,
    };

    /// <summary>The start and every position that a quest or mission of <paramref name="world"/> names (its props and their paths).</summary>
    public static List<Vector3> QuestSpots(QuestData data, string world)
    {
        ArgumentNullException.ThrowIfNull(data);
        var spots = new List<Vector3>();
        void Add(IReadOnlyList<QuestEntry> entries)
        {
            foreach (QuestEntry q in entries)
            {
                if (q.World != world) continue;
                spots.Add(q.Start);
                foreach (QuestProp p in q.Props)
                {
                    spots.Add(p.At);
                    if (p.Path != null) spots.AddRange(p.Path);
                }
            }
        }
        Add(data.Quests);
        Add(data.DailyMissions);
        Add(data.Stunts);
        return spots;
    }

    /// <summary>
    /// Where the layout's rule set plants what, from its seed: the same layout, ground and spots always give the
    /// same list. Empty for a layout without bounds or vegetation.
    /// </summary>
    public static List<Plant> Plan(WorldLayout layout, WorldGround ground)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(ground);
        var plants = new List<Plant>();
        if (layout.Vegetation is not { } v || layout.Bounds is not { } bounds || !RuleSets.TryGetValue(v.Rules, out IReadOnlyList<PlantRule>? rules)) return plants;
        var spots = new List<Vector3>(layout.ClearSpots) { layout.Start };
        List<(Vector2 At, float Radius, bool Solid, Vector2 Half)> taken = Footprints(layout);
        var solids = new SpatialHash(8f);
        foreach ((Vector2 at, float radius, bool solid, Vector2 half) in taken)
            if (solid && half == Vector2.Zero) solids.Add(at, radius);
        var site = new Site(layout, ground, spots, taken, solids);
        for (int r = 0; r < rules.Count; r++)
        {
            PlantRule rule = rules[r];
            ulong seed = FacetBuilder.Dice.Mix(((ulong)v.Seed << 20) ^ (ulong)(r + 1) * 0x51ED27UL);
            if (rule.AlongPaths) AlongPaths(rule, seed, site, plants);
            else Scatter(rule, seed, bounds, site, plants);
        }
        return plants;
    }

    private static void Scatter(PlantRule rule, ulong seed, WorldBounds bounds, Site site, List<Plant> plants)
    {
        int nx = (int)((bounds.Max.X - bounds.Min.X) / rule.Spacing), nz = (int)((bounds.Max.Z - bounds.Min.Z) / rule.Spacing);
        for (int cz = 0; cz < nz; cz++)
            for (int cx = 0; cx < nx; cx++)
            {
                var dice = new FacetBuilder.Dice(FacetBuilder.Dice.Mix(seed ^ ((ulong)cx << 32) ^ (ulong)cz));
                float keep = dice.Next();
                var at = new Vector2(bounds.Min.X + (cx + dice.Next()) * rule.Spacing, bounds.Min.Z + (cz + dice.Next()) * rule.Spacing);
                float clump = Noise.Perlin(at.X * 0.035f + (seed & 255), at.Y * 0.035f + 17f);
                float chance = rule.Chance * (1f - rule.Clumping + rule.Clumping * 2f * Smooth(0.3f, 0.7f, clump));
                if (keep >= chance) continue;
                TryPlant(rule, at, ref dice, site, plants);
            }
    }

    private static void AlongPaths(PlantRule rule, ulong seed, Site site, List<Plant> plants)
    {
        for (int p = 0; p < site.Layout.Paths.Count; p++)
        {
            PathLayout path = site.Layout.Paths[p];
            for (int i = 0; i + 1 < path.Points.Count; i++)
            {
                Vector2 a = new(path.Points[i].X, path.Points[i].Z), b = new(path.Points[i + 1].X, path.Points[i + 1].Z);
                float length = Vector2.Distance(a, b);
                if (length < 1e-3f) continue;
                Vector2 dir = (b - a) / length, side = new(-dir.Y, dir.X);
                int steps = (int)(length / rule.Spacing);
                for (int s = 0; s <= steps; s++)
                    foreach (float sign in Sides)
                    {
                        var dice = new FacetBuilder.Dice(FacetBuilder.Dice.Mix(seed ^ ((ulong)p << 40) ^ ((ulong)i << 24) ^ ((ulong)s << 2) ^ (sign > 0 ? 1UL : 2UL)));
                        if (dice.Next() >= rule.Chance) continue;
                        Vector2 at = a + dir * (s * rule.Spacing + rule.Spacing * 0.5f) + side * sign * (path.Width * 0.5f + rule.PathClear + 0.3f);
                        TryPlant(rule, at, ref dice, site, plants, ownPath: p);
                    }
            }
        }
    }

    private static readonly float[] Sides = { -1f, 1f };

    private static void TryPlant(PlantRule rule, Vector2 at, ref FacetBuilder.Dice dice, Site site, List<Plant> plants, int ownPath = -1)
    {
        WorldLayout layout = site.Layout;
        WorldBounds b = layout.Bounds!;
        if (at.X < b.Min.X + 4f || at.X > b.Max.X - 4f || at.Y < b.Min.Z + 4f || at.Y > b.Max.Z - 4f) return;
        float height = site.Ground.Height(at.X, at.Y);
        if (height < rule.MinHeight || height > rule.MaxHeight) return;
        if (Slope(site.Ground, at) > rule.MaxSlope) return;
        float water = WaterDistance(layout, at);
        if (water < rule.WaterFrom || water > rule.WaterTo) return;
        for (int p = 0; p < layout.Paths.Count; p++)
        {
            PathLayout path = layout.Paths[p];
            float clear = p == ownPath ? rule.PathClear : rule.PathClear + 1.5f;
            for (int i = 0; i + 1 < path.Points.Count; i++)
            {
                float d = WorldGround.SegmentDistance(at, new Vector2(path.Points[i].X, path.Points[i].Z), new Vector2(path.Points[i + 1].X, path.Points[i + 1].Z));
                if (d < path.Width * 0.5f + clear) return;
            }
        }
        bool inAllowedZone = false;
        foreach (ZoneLayout z in layout.Zones)
        {
            float d = Vector2.Distance(at, new Vector2(z.At.X, z.At.Z)) - z.Radius;
            if (rule.InsideZones != null && z.Name.StartsWith(rule.InsideZones, StringComparison.Ordinal))
            {
                if (d < -2f) inAllowedZone = true;
                continue;
            }
            if (d < rule.ZoneClear && d < -rule.ZoneRim * z.Radius) return;
        }
        if (rule.InsideZones != null && !inAllowedZone) return;
        bool solid = IsSolid(rule.Kind);
        float spotClear = solid ? MathF.Max(rule.SpotClear, SolidSpotClear) : rule.SpotClear;
        foreach (Vector3 s in site.Spots)
            if (Vector2.DistanceSquared(at, new Vector2(s.X, s.Z)) < spotClear * spotClear) return;
        float scale = MathX.Lerp(rule.ScaleMin, rule.ScaleMax, dice.Next());
        float radius = Radius(rule.Kind) * scale;
        foreach ((Vector2 o, float r, _, Vector2 half) in site.Taken)
        {
            if (half != Vector2.Zero)
            {
                // A building: its box, not a circle around it.
                Vector2 outside = Vector2.Max(Vector2.Abs(at - o) - half, Vector2.Zero);
                if (outside.Length() < radius + 0.6f) return;
                continue;
            }
            float need = r + radius + 0.3f;
            if (Vector2.DistanceSquared(at, o) < need * need) return;
        }
        if (solid)
        {
            if (site.Solids.Near(at, radius + SolidGap)) return;
            site.Solids.Add(at, radius);
        }
        float heading = dice.Next() * 360f;
        int variant = dice.Next() < 0.5f ? 0 : 1;
        // Feet a little into the ground so slopes leave no gap under them.
        plants.Add(new Plant(rule.Kind, variant, new Vector3(at.X, height - 0.08f * scale, at.Y), heading, scale));
    }

    /// <summary>The ground's rise per metre at a point.</summary>
    public static float Slope(WorldGround ground, Vector2 at)
    {
        ArgumentNullException.ThrowIfNull(ground);
        float dx = ground.Height(at.X + 1f, at.Y) - ground.Height(at.X - 1f, at.Y);
        float dz = ground.Height(at.X, at.Y + 1f) - ground.Height(at.X, at.Y - 1f);
        return MathF.Sqrt(dx * dx + dz * dz) * 0.5f;
    }

    /// <summary>Metres from the nearest water's edge: positive outside, negative inside.</summary>
    public static float WaterDistance(WorldLayout layout, Vector2 at)
    {
        ArgumentNullException.ThrowIfNull(layout);
        float best = float.PositiveInfinity;
        foreach (WaterArea w in layout.Water)
        {
            float dx = MathF.Abs(at.X - w.At.X) - w.Size.X * 0.5f, dz = MathF.Abs(at.Y - w.At.Z) - w.Size.Z * 0.5f;
            float d = dx > 0f && dz > 0f ? MathF.Sqrt(dx * dx + dz * dz) : MathF.Max(dx, dz);
            best = MathF.Min(best, d);
        }
        return best;
    }

    private static float Radius(PlantKind kind) => kind switch
    {
        PlantKind.Broadleaf => 0.5f,
        PlantKind.Palm => 0.4f,
        PlantKind.Log => 1.7f,
        PlantKind.Boulder => 0.55f,
        PlantKind.Bush => 0.9f,
        _ => 0.4f,
    };

    // What the world file already stands on the ground, as circles (solid ones block).
    private static List<(Vector2 At, float Radius, bool Solid, Vector2 Half)> Footprints(WorldLayout layout)
    {
        var list = new List<(Vector2, float, bool, Vector2)>();
        void Add(IReadOnlyList<Placement> objects)
        {
            foreach (Placement p in objects)
            {
                if (p.Template is Placeables.Sun or Placeables.Ground or Placeables.Water or WorldProps.Boat) continue;
                float r = p.Template switch
                {
                    WorldProps.Building => 0.5f * MathF.Sqrt(p.Size.X * p.Size.X + p.Size.Z * p.Size.Z),
                    WorldProps.Hut => 3.2f,
                    WorldProps.Tent or WorldProps.Windmill => 2.5f,
                    WorldProps.Palm => 0.8f * p.Scale,
                    Placeables.Tree => 1.6f * p.Scale,
                    WorldProps.Rock => 1.6f * p.Scale,
                    WorldProps.Bush => 1f * p.Scale,
                    WorldProps.Car => 2.6f,
                    WorldProps.StreetLight => 0.6f,
                    WorldProps.Bench => 1.2f,
                    _ => 2.5f,
                };
                bool solid = p.Template is not (Placeables.Tree or WorldProps.Bush or Placeables.Marker or Placeables.SpawnPoint);
                Vector2 half = p.Template == WorldProps.Building && p.Rotation == Vector3.Zero ? new Vector2(p.Size.X, p.Size.Z) * 0.5f : Vector2.Zero;
                list.Add((new Vector2(p.At.X, p.At.Z), r, solid, half));
            }
        }
        Add(layout.Objects);
        if (layout.Arena is { } a) Add(a.Objects);
        return list;
    }

    /// <summary>Low plants are baked together a square of this many metres at a time.</summary>
    public const float ChunkSize = 32f;

    /// <summary>Whether a kind is baked into its chunk's mesh (the low plants without colliders) rather than placed one by one.</summary>
    public static bool IsBaked(PlantKind kind) => kind is PlantKind.Fern or PlantKind.Bush or PlantKind.Reeds or PlantKind.Rock;

    /// <summary>
    /// Works out <paramref name="plants"/> as plain data for growing in <paramref name="parts"/> bands of whole chunk
    /// rows across <paramref name="bounds"/> (south to north; all in the first without bounds): per band its plants
    /// placed one by one (in the plan's order) and its low plants baked, one mesh per kind and <see cref="ChunkSize"/>
    /// square (in kind, then chunk order). Touches no scene object, so a worker may do it while a loading screen shows.
    /// </summary>
    public static VegetationBand[] Prepare(IReadOnlyList<Plant> plants, WorldBounds? bounds, int parts)
    {
        ArgumentNullException.ThrowIfNull(plants);
        ArgumentOutOfRangeException.ThrowIfLessThan(parts, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(parts, 1 << BandBits);
        float minZ = bounds?.Min.Z ?? 0f, maxZ = bounds?.Max.Z ?? 0f;
        int first = (int)MathF.Floor(minZ / ChunkSize), rows = Math.Max(1, (int)MathF.Floor(maxZ / ChunkSize) - first + 1);
        int n = plants.Count, baked = 0;
        var band = new byte[n];
        var singles = new int[parts];
        for (int i = 0; i < n; i++)
        {
            Plant p = plants[i];
            int row = (int)MathF.Floor(p.At.Z / ChunkSize) - first;
            band[i] = (byte)Math.Clamp(row * parts / rows, 0, parts - 1);
            if (IsBaked(p.Kind)) baked++;
            else singles[band[i]]++;
        }

        // The baked plants sorted by band, kind, chunk and then plan order: one key each, the plan index its low bits.
        var keys = new long[baked];
        var single = new Plant[parts][];
        var filled = new int[parts];
        for (int b = 0; b < parts; b++) single[b] = new Plant[singles[b]];
        for (int i = 0, k = 0; i < n; i++)
        {
            Plant p = plants[i];
            if (!IsBaked(p.Kind))
            {
                single[band[i]][filled[band[i]]++] = p;
                continue;
            }
            keys[k++] = ChunkKey(band[i], p.Kind, ChunkOf(p.At.X), ChunkOf(p.At.Z)) << 32 | (uint)i;
        }
        Array.Sort(keys);

        var chunks = new List<BakedChunk>[parts];
        for (int b = 0; b < parts; b++) chunks[b] = new List<BakedChunk>();
        for (int from = 0; from < keys.Length;)
        {
            long key = keys[from] >> 32;
            int to = from + 1;
            while (to < keys.Length && keys[to] >> 32 == key) to++;
            Plant head = plants[(int)(keys[from] & uint.MaxValue)];
            int cx = ChunkOf(head.At.X), cz = ChunkOf(head.At.Z);
            var centre = new Vector3((cx + 0.5f) * ChunkSize, 0f, (cz + 0.5f) * ChunkSize);
            string name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{head.Kind} {cx},{cz}");
            chunks[(int)(key >> (ChunkBits * 2 + KindBits))].Add(new BakedChunk(name, head.Kind, centre, Bake(name, plants, keys.AsSpan(from, to - from), centre)));
            from = to;
        }
        var result = new VegetationBand[parts];
        for (int b = 0; b < parts; b++) result[b] = new VegetationBand(single[b], chunks[b].ToArray());
        return result;
    }

    private const int BandBits = 6, KindBits = 4, ChunkBits = 11;

    private static int ChunkOf(float v) => (int)MathF.Floor(v / ChunkSize);

    private static long ChunkKey(int band, PlantKind kind, int cx, int cz)
    {
        const int half = 1 << (ChunkBits - 1), mask = (1 << ChunkBits) - 1;
        if (cx < -half || cx >= half || cz < -half || cz >= half) throw new ArgumentOutOfRangeException(nameof(cx), "a plant beyond the chunk grid's reach");
        return ((long)band << (KindBits + ChunkBits * 2)) | ((long)kind << (ChunkBits * 2)) | ((long)((cx + half) & mask) << ChunkBits) | (long)((cz + half) & mask);
    }

    /// <summary>
    /// Builds one prepared band under a "Vegetation" object. Trees, palms, logs and boulders are one object each (one
    /// shared mesh per kind and variant, drawn instanced, with their colliders); ferns, bushes, reeds and stones are
    /// their chunks' baked meshes ("Fern 3,-2"), so thousands of them cost a few renderers.
    /// </summary>
    public static GameObject Grow(World w, VegetationBand band)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(band);
        GameObject root = w.Create("Vegetation");
        foreach (Plant p in band.Single)
        {
            GameObject g = w.Create(KindNames[(int)p.Kind], new Vector3(p.At.X, p.At.Y, p.At.Z), MathX.Euler(new Vector3(0f, p.Heading, 0f)), root.Transform);
            g.Transform.LocalScale = new Vector3(p.Scale);
            Dress(g, p.Kind, p.Variant);
            switch (p.Kind)
            {
                case PlantKind.Broadleaf:
                    g.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 4f, Center = new Vector3(0.1f, 2f, 0f) });
                    g.Tag = Tags.Wall;
                    break;
                case PlantKind.Palm:
                    g.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 5f, Center = new Vector3(0.2f, 2.5f, 0f) });
                    g.Tag = Tags.Wall;
                    break;
                case PlantKind.Log:
                    g.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 0.6f, 0.6f), Center = new Vector3(0f, 0.3f, 0f) });
                    g.Tag = Tags.Wall;
                    break;
                case PlantKind.Boulder:
                    g.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.6f, 0.9f), Center = new Vector3(0f, 0.25f, 0f) });
                    g.Tag = Tags.Wall;
                    break;
            }
        }
        foreach (BakedChunk c in band.Chunks)
        {
            GameObject g = w.Create(c.Name, c.Centre, Quaternion.Identity, root.Transform);
            MeshRenderer r = Dress(g, c.Kind, 0);
            r.Mesh = c.Mesh;
            r.LodMesh = null;
        }
        return root;
    }

    private static readonly string[] KindNames = Enum.GetNames<PlantKind>();

    // One mesh of the plants keys point at (each its kind's look, turned, scaled and placed), around centre: its
    // arrays sized once from the looks' vertex counts.
    private static Mesh Bake(string name, IReadOnlyList<Plant> plants, ReadOnlySpan<long> keys, Vector3 centre)
    {
        int vertices = 0, indices = 0, count = 0;
        foreach (long key in keys)
        {
            Plant p = plants[(int)(key & uint.MaxValue)];
            Mesh m = VegetationMeshes.Look(p.Kind, p.Variant);
            if (vertices + m.VertexCount > Mesh.MaxVertices) break; // far more than a chunk ever holds
            vertices += m.VertexCount;
            indices += m.Indices.Length;
            count++;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colours = new Color[vertices];
        var index = new ushort[indices];
        int at = 0, ai = 0;
        foreach (long key in keys[..count])
        {
            Plant p = plants[(int)(key & uint.MaxValue)];
            Mesh m = VegetationMeshes.Look(p.Kind, p.Variant);
            Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(MathX.Euler(new Vector3(0f, p.Heading, 0f)));
            Matrix4x4 place = Matrix4x4.CreateScale(p.Scale) * turn * Matrix4x4.CreateTranslation(p.At - centre);
            int firstVertex = at;
            Color[] look = m.Colors!;
            for (int v = 0; v < m.VertexCount; v++, at++)
            {
                positions[at] = Vector3.Transform(m.Positions[v], place);
                normals[at] = Vector3.Normalize(Vector3.TransformNormal(m.Normals[v], turn));
                colours[at] = look[v];
            }
            foreach (ushort i in m.Indices) index[ai++] = (ushort)(firstVertex + i);
        }
        return new Mesh(name, positions, normals, new Vector2[vertices], index) { Colors = colours };
    }

    /// <summary>Gives <paramref name="g"/> the look of a plant kind: a renderer with the kind's shared mesh, far mesh and draw distance.</summary>
    public static MeshRenderer Dress(GameObject g, PlantKind kind, int variant)
    {
        ArgumentNullException.ThrowIfNull(g);
        World w = g.World;
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        (r.Mesh, r.LodMesh) = Meshes(w, kind, variant);
        r.LodDistance = 32f;
        r.Material = kind is PlantKind.Palm or PlantKind.Fern or PlantKind.Reeds
            ? w.Library.Get("Mat:VegetationThin", static () => new Material("VegetationThin", Color.White) { DoubleSided = true, FadesNearCamera = true }.Freeze())
            : w.Library.Get("Mat:Vegetation", static () => new Material("Vegetation", Color.White) { FadesNearCamera = true }.Freeze());
        r.DrawDistance = DrawDistance(kind);
        return r;
    }

    /// <summary>The near and far mesh of a kind's look (the far one null where the near one is light enough).</summary>
    public static (Mesh Near, Mesh? Far) Meshes(World w, PlantKind kind, int variant)
    {
        ArgumentNullException.ThrowIfNull(w);
        ContentLibrary lib = w.Library;
        return kind switch
        {
            PlantKind.Broadleaf when variant == 0 => (lib.Get("Plant:Broadleaf0", static () => VegetationMeshes.Broadleaf(0, false)), lib.Get("Plant:BroadleafFar0", static () => VegetationMeshes.Broadleaf(0, true))),
            PlantKind.Broadleaf => (lib.Get("Plant:Broadleaf1", static () => VegetationMeshes.Broadleaf(1, false)), lib.Get("Plant:BroadleafFar1", static () => VegetationMeshes.Broadleaf(1, true))),
            PlantKind.Palm => (lib.Get("Plant:Palm", static () => VegetationMeshes.Palm(false)), lib.Get("Plant:PalmFar", static () => VegetationMeshes.Palm(true))),
            PlantKind.Fern => (lib.Get("Plant:Fern", static () => VegetationMeshes.Look(PlantKind.Fern, 0)), null),
            PlantKind.Bush when variant == 0 => (lib.Get("Plant:Bush0", static () => VegetationMeshes.Look(PlantKind.Bush, 0)), null),
            PlantKind.Bush => (lib.Get("Plant:Bush1", static () => VegetationMeshes.Look(PlantKind.Bush, 1)), null),
            PlantKind.Reeds => (lib.Get("Plant:Reeds", static () => VegetationMeshes.Look(PlantKind.Reeds, 0)), null),
            PlantKind.Log => (lib.Get("Plant:Log", static () => VegetationMeshes.Log()), null),
            _ when variant == 0 => (lib.Get("Plant:Rock0", static () => VegetationMeshes.Look(PlantKind.Rock, 0)), null),
            _ => (lib.Get("Plant:Rock1", static () => VegetationMeshes.Look(PlantKind.Rock, 1)), null),
        };
    }

    private static float Smooth(float from, float to, float v)
    {
        float u = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    private sealed record Site(WorldLayout Layout, WorldGround Ground, List<Vector3> Spots, List<(Vector2 At, float Radius, bool Solid, Vector2 Half)> Taken, SpatialHash Solids);

    // Circles in buckets, to ask cheaply whether a solid stands within a distance.
    private sealed class SpatialHash(float cell)
    {
        private readonly Dictionary<(int, int), List<(Vector2 At, float Radius)>> _cells = new();

        public void Add(Vector2 at, float radius)
        {
            (int, int) key = ((int)MathF.Floor(at.X / cell), (int)MathF.Floor(at.Y / cell));
            if (!_cells.TryGetValue(key, out List<(Vector2, float)>? list)) _cells[key] = list = new List<(Vector2, float)>();
            list.Add((at, radius));
        }

        public bool Near(Vector2 at, float distance)
        {
            int reach = (int)MathF.Ceiling((distance + 10f) / cell);
            int cx = (int)MathF.Floor(at.X / cell), cz = (int)MathF.Floor(at.Y / cell);
            for (int z = cz - reach; z <= cz + reach; z++)
                for (int x = cx - reach; x <= cx + reach; x++)
                {
                    if (!_cells.TryGetValue((x, z), out List<(Vector2 At, float Radius)>? list)) continue;
                    foreach ((Vector2 o, float r) in list)
                    {
                        float need = distance + r;
                        if (Vector2.DistanceSquared(at, o) < need * need) return true;
                    }
                }
            return false;
        }
    }
}

/// <summary>One band of vegetation worked out ahead (see <see cref="Vegetation.Prepare"/>): plain data a build adopts.</summary>
public sealed record VegetationBand(Plant[] Single, BakedChunk[] Chunks);

/// <summary>A chunk's low plants of one kind baked into one mesh around <see cref="Centre"/>, and the object's name.</summary>
public readonly record struct BakedChunk(string Name, PlantKind Kind, Vector3 Centre, Mesh Mesh);
