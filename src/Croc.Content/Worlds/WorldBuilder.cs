using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Croc.Content.Player;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;

namespace Croc.Content.Worlds;

/// <summary>
/// Builds a world layout into a scene: the palette into the library, the ground (a chunked terrain named
/// "Terrain" with its collider, when the layout has one), its water, paths drawn on the levelled ground, a marker
/// per zone, walls along the bounds, and the placed objects standing on the ground (with a terrain, an object's
/// y is its height above the ground), then the vegetation its rules grow (under "Vegetation").
/// </summary>
public static class WorldBuilder
{
    /// <summary>Cells per terrain chunk: small enough to cull, big enough to keep draw calls down.</summary>
    public const int ChunkCells = 25;

    /// <summary>Placed objects made in one part of a build in steps.</summary>
    public const int ObjectsPerStep = 64;

    /// <summary>Parts the vegetation grows in: bands of whole chunk rows across the bounds, south to north.</summary>
    public const int VegetationParts = 8;

    public static WorldGround Build(World w, WorldLayout layout)
    {
        var build = new WorldBuild(layout);
        foreach (string _ in build.Steps(w))
        {
        }
        return build.Ground!;
    }

    // What a layout's build works out from the layout alone (its ground, terrain chunk meshes, collision triangles,
    // vegetation and arena ground), made once and shared by every build of it: the same layout always gives the same
    // result, the height fields are frozen and the meshes never edited, so a reload allocates none of it again.
    private static readonly ConditionalWeakTable<WorldLayout, PreparedGround> Prepared = new();

    /// <summary>
    /// The ground worked out and its terrain chunks meshed: plain, unchanging data made from the layout alone, so a
    /// worker thread may make it while a loading screen shows; the build adopts it on the main thread. Made once per
    /// layout: later calls with the same layout return the same object.
    /// </summary>
    public static PreparedGround Prepare(WorldLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        return Prepared.GetValue(layout, Make);
    }

    private static PreparedGround Make(WorldLayout layout)
    {
        WorldGround ground = WorldGround.Of(layout);
        ground.Field?.Freeze();
        IReadOnlyList<Plant>? plants = null;
        VegetationBand[]? bands = null;
        if (layout.Vegetation != null)
        {
            List<Plant> planned = Vegetation.Plan(layout, ground);
            plants = planned;
            bands = Vegetation.Prepare(planned, layout.Bounds, VegetationParts);
        }
        TerrainShape? arena = layout.Arena != null ? TerrainCollider.PrepareShape(Creatures.CreatureArena.Ground(layout.Arena).Freeze()) : null;
        return ground.Field is { } field
            ? new PreparedGround(layout, ground, Meshes.TerrainChunks(field, ChunkCells), TerrainCollider.PrepareShape(field), plants, bands) { ArenaGround = arena }
            : new PreparedGround(layout, ground, null, null, plants, bands) { ArenaGround = arena };
    }

    /// <summary>
    /// A world layout built in parts (<see cref="StepCount"/> of them): the ground, its drawn chunks, the water, paths, zones and
    /// walls, then the placed objects <see cref="ObjectsPerStep"/> at a time, then the vegetation. <see cref="Ground"/> is there after the
    /// first part. With <see cref="Prepared"/> (of the same layout) the ground is adopted instead of worked out.
    /// </summary>
    public sealed class WorldBuild(WorldLayout layout)
    {
        public WorldLayout Layout { get; } = layout ?? throw new ArgumentNullException(nameof(layout));

        public PreparedGround? Prepared { get; init; }

        public WorldGround? Ground { get; private set; }

        public int StepCount => 3 + (Layout.Objects.Count + ObjectsPerStep - 1) / ObjectsPerStep + (Layout.Vegetation != null ? VegetationParts : 1);

        public IEnumerable<string> Steps(World w)
        {
            ArgumentNullException.ThrowIfNull(w);
            WorldLayout layout = Layout;
            layout.AddPalette(w);
            PreparedGround prepared = Prepared is { } ready && ReferenceEquals(ready.Layout, layout) ? ready : Prepare(layout);
            WorldGround ground = prepared.Ground;
            Ground = ground;
            GameObject? terrain = null;
            if (ground.Field is { } field)
            {
                terrain = w.Create("Terrain");
                terrain.AddComponent(new TerrainCollider { Data = field, PreparedShape = prepared.Shape });
                // Built in steps, the ground wakes now: its collision triangles are the dearest thing to wake.
                w.WakeEarly(terrain);
            }
            yield return "ground";
            if (terrain != null)
            {
                Material m = w.Library.Material(layout.Terrain!.Material ?? "Grass", new Color(0.36f, 0.5f, 0.24f));
                Meshes.BuildTerrain(terrain, prepared.Chunks!, m, ground.Field);
            }
            yield return "terrain meshes";
            foreach (WaterArea wa in layout.Water)
            {
                GameObject water = CrocodileContent.Water(w, wa.Name, wa.At, new Vector2(wa.Size.X, wa.Size.Z), wa.Size.Y);
                if (wa.Material != null) water.Transform.Find("Surface")!.GameObject.GetComponent<MeshRenderer>()!.Material = w.Library.Material(wa.Material);
            }
            foreach (PathLayout path in layout.Paths) w.WakeEarly(Path(w, path, ground));
            foreach (ZoneLayout zone in layout.Zones) w.Create(zone.Name, ground.OnGround(new Vector3(zone.At.X, 0f, zone.At.Z)), Quaternion.Identity);
            if (layout.Bounds is { } b) w.WakeEarly(Walls(w, b));
            yield return "water, paths and zones";
            bool lift = ground.Field != null;
            IReadOnlyList<Placement> objects = layout.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                Placement p = objects[i];
                // Scenery without behaviour (rocks, buildings, plants) wakes with its part; the rest with the scene.
                w.WakeEarly(Placeables.Place(w, lift && p.Template != Placeables.Sun ? p with { At = ground.OnGround(p.At) } : p));
                if ((i + 1) % ObjectsPerStep == 0 && i + 1 < objects.Count) yield return "placed objects";
            }
            yield return "placed objects";
            // The rule-grown vegetation, planned and its chunks baked with the ground, grown a band of chunk rows a
            // part: the first band under "Vegetation", each further one under "Vegetation <band>" inside it.
            if (prepared.Vegetation is not { } bands)
            {
                yield return "vegetation";
                yield break;
            }
            // The vegetation is the same in every scene of this world and no one changes it: the first build grows it
            // and shelves it, later builds take it back (its objects, renderers and colliders) instead of growing it again.
            if (w.TakeFromShelf(bands) != null)
            {
                for (int i = 0; i < bands.Count; i++) yield return "vegetation";
                yield break;
            }
            GameObject? vegetation = null;
            for (int i = 0; i < bands.Count; i++)
            {
                if (bands[i].Single.Length + bands[i].Chunks.Length > 0 || (i == bands.Count - 1 && vegetation == null))
                {
                    GameObject grown = Vegetation.Grow(w, bands[i]);
                    if (vegetation == null) vegetation = grown;
                    else
                    {
                        grown.Name = string.Create(CultureInfo.InvariantCulture, $"Vegetation {i}");
                        grown.Transform.SetParent(vegetation.Transform, false);
                    }
                    w.WakeEarly(grown);
                }
                if (i == bands.Count - 1 && vegetation != null) w.Shelve(bands, vegetation);
                yield return "vegetation";
            }
        }
    }

    private static GameObject Path(World w, PathLayout path, WorldGround ground)
    {
        GameObject root = w.Create(path.Name);
        Material m = w.Library.Material(path.Material ?? "Dirt", new Color(0.5f, 0.4f, 0.28f));
        if (PathStrip(path, ground) is not { } strip) return root;
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        r.Mesh = strip;
        r.Material = m;
        return root;
    }

    /// <summary>
    /// A path as one strip laid on the ground: a row of two vertices at least every metre along it, each at the
    /// ground's own height, so the strip follows banks and hills instead of standing out of them. Null when the
    /// path has no length.
    /// </summary>
    public static Mesh? PathStrip(PathLayout path, WorldGround ground)
    {
        const float Step = 1f, Lift = 0.06f;
        var pts = new List<Vector3>(path.Points.Count);
        foreach (Vector3 p in path.Points)
            if (pts.Count == 0 || Flat(p - pts[^1]).Length() >= 0.01f) pts.Add(p);
        if (pts.Count < 2) return null;
        int rows = 1;
        for (int i = 0; i + 1 < pts.Count; i++) rows += Steps(pts[i], pts[i + 1]);
        rows = Math.Min(rows, Mesh.MaxVertices / 2);
        var positions = new Vector3[rows * 2];
        var normals = new Vector3[rows * 2];
        var uvs = new Vector2[rows * 2];
        var indices = new ushort[(rows - 1) * 6];
        float half = path.Width * 0.5f, along = 0f;
        int row = 0;
        for (int i = 0; i + 1 < pts.Count && row < rows; i++)
        {
            Vector3 a = pts[i], d = Flat(pts[i + 1] - a);
            int steps = Steps(a, pts[i + 1]);
            for (int k = i == 0 ? 0 : 1; k <= steps && row < rows; k++)
            {
                Vector3 c = a + d * (k / (float)steps);
                // At a corner the row lies across the mean of the two directions, so the strip does not pinch.
                Vector3 dir = d;
                if (k == steps && i + 2 < pts.Count) dir = Normalised(dir) + Normalised(Flat(pts[i + 2] - pts[i + 1]));
                Vector3 right = Normalised(new Vector3(dir.Z, 0f, -dir.X)) * half;
                if (row > 0) along += Vector3.Distance(Flat(positions[row * 2 - 2] + positions[row * 2 - 1]) * 0.5f, Flat(c));
                Put(row * 2, c - right, 0f);
                Put(row * 2 + 1, c + right, 1f);
                row++;
            }
        }
        for (int k = 0; k + 1 < row; k++)
        {
            int i00 = k * 2, i10 = i00 + 1, i01 = i00 + 2, i11 = i00 + 3, at = k * 6;
            indices[at] = (ushort)i00;
            indices[at + 1] = (ushort)i01;
            indices[at + 2] = (ushort)i10;
            indices[at + 3] = (ushort)i10;
            indices[at + 4] = (ushort)i01;
            indices[at + 5] = (ushort)i11;
        }
        return new Mesh(path.Name, positions, normals, uvs, indices);

        static int Steps(Vector3 a, Vector3 b) => Math.Max(1, (int)MathF.Ceiling(Flat(b - a).Length() / Step));

        void Put(int v, Vector3 p, float u)
        {
            positions[v] = new Vector3(p.X, ground.Height(p.X, p.Z) + Lift, p.Z);
            normals[v] = Vector3.UnitY;
            uvs[v] = new Vector2(u, along / MathF.Max(path.Width, 0.1f));
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Normalised(Vector3 v) => v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;

    // Invisible walls along the bounds keep everything inside the world.
    private static GameObject Walls(World w, WorldBounds b)
    {
        GameObject root = w.Create("Bounds");
        Vector3 size = b.Max - b.Min, centre = (b.Max + b.Min) * 0.5f;
        float h = size.Y;
        (Vector3 at, Vector3 s)[] sides =
        {
            (new Vector3(b.Min.X - 1f, centre.Y, centre.Z), new Vector3(2f, h, size.Z + 4f)),
            (new Vector3(b.Max.X + 1f, centre.Y, centre.Z), new Vector3(2f, h, size.Z + 4f)),
            (new Vector3(centre.X, centre.Y, b.Min.Z - 1f), new Vector3(size.X + 4f, h, 2f)),
            (new Vector3(centre.X, centre.Y, b.Max.Z + 1f), new Vector3(size.X + 4f, h, 2f)),
        };
        foreach ((Vector3 at, Vector3 s) in sides)
        {
            GameObject wall = w.Create("Wall", at, Quaternion.Identity, root.Transform);
            wall.Tag = Tags.Wall;
            wall.AddComponent(new BoxCollider { Size = s });
        }
        return root;
    }
}

/// <summary>
/// A layout's ground, terrain chunk meshes, collision triangles, planted vegetation and that vegetation worked out
/// in <see cref="WorldBuilder.VegetationParts"/> bands, and the arena's ground triangles, made ahead of its build (see <see cref="WorldBuilder.Prepare"/>).
/// </summary>
public sealed record PreparedGround(WorldLayout Layout, WorldGround Ground, IReadOnlyList<TerrainChunkMesh>? Chunks, TerrainShape? Shape,
    IReadOnlyList<Plant>? Plants, IReadOnlyList<VegetationBand>? Vegetation)
{
    /// <summary>The collision triangles of the creature arena's ground, when the layout has an arena.</summary>
    public TerrainShape? ArenaGround { get; init; }
}
