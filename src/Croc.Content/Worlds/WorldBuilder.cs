using System.Numerics;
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

    public static WorldGround Build(World w, WorldLayout layout)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(layout);
        layout.AddPalette(w);
        WorldGround ground = WorldGround.Of(layout);
        if (ground.Field is { } field)
        {
            GameObject terrain = w.Create("Terrain");
            terrain.AddComponent(new TerrainCollider { Data = field });
            Material m = w.Library.Material(layout.Terrain!.Material ?? "Grass", new Color(0.36f, 0.5f, 0.24f));
            Meshes.BuildTerrain(terrain, field, m, ChunkCells);
        }
        foreach (WaterArea wa in layout.Water)
        {
            GameObject water = CrocodileContent.Water(w, wa.Name, wa.At, new Vector2(wa.Size.X, wa.Size.Z), wa.Size.Y);
            if (wa.Material != null) water.Transform.Find("Surface")!.GameObject.GetComponent<MeshRenderer>()!.Material = w.Library.Material(wa.Material);
        }
        foreach (PathLayout path in layout.Paths) Path(w, path, ground);
        foreach (ZoneLayout zone in layout.Zones) w.Create(zone.Name, ground.OnGround(new Vector3(zone.At.X, 0f, zone.At.Z)), Quaternion.Identity);
        if (layout.Bounds is { } b) Walls(w, b);
        bool lift = ground.Field != null;
        foreach (Placement p in layout.Objects)
            Placeables.Place(w, lift && p.Template != Placeables.Sun ? p with { At = ground.OnGround(p.At) } : p);
        if (layout.Vegetation != null) Vegetation.Grow(w, Vegetation.Plan(layout, ground));
        return ground;
    }

    private static void Path(World w, PathLayout path, WorldGround ground)
    {
        GameObject root = w.Create(path.Name);
        Mesh strip = w.Library.Get("UnitBox", static () => Meshes.Box(Vector3.One, "UnitBox"));
        Material m = w.Library.Material(path.Material ?? "Dirt", new Color(0.5f, 0.4f, 0.28f));
        for (int i = 0; i + 1 < path.Points.Count; i++)
        {
            Vector3 a = path.Points[i], c = path.Points[i + 1];
            Vector3 mid = (a + c) * 0.5f;
            float length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(c.X, c.Z));
            float heading = MathF.Atan2(c.X - a.X, c.Z - a.Z) * 180f / MathF.PI;
            GameObject seg = w.Create("Segment", root.Transform);
            seg.Transform.Position = new Vector3(mid.X, ground.Height(mid.X, mid.Z) + 0.03f, mid.Z);
            seg.Transform.Rotation = MathX.Euler(new Vector3(0f, heading, 0f));
            seg.Transform.LocalScale = new Vector3(path.Width, 0.04f, length + path.Width * 0.5f);
            MeshRenderer r = seg.AddComponent<MeshRenderer>();
            r.Mesh = strip;
            r.Material = m;
        }
    }

    // Invisible walls along the bounds keep everything inside the world.
    private static void Walls(World w, WorldBounds b)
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
    }
}
