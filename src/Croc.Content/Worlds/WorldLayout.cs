using System.Numerics;
using System.Text.Json;
using Croc.Content.Creatures;
using Croc.Platform;
using Croc.Platform.Storage;

namespace Croc.Content.Worlds;

/// <summary>One placed object of a layout: what to place (a template of the world), where, turned how.</summary>
/// <param name="Template">The template's name (see <see cref="Placeables"/>).</param>
/// <param name="Name">The object's name (the template's name when the file gives none).</param>
/// <param name="At">The position in world units; ground objects stand on it.</param>
/// <param name="Rotation">Euler angles in degrees (x pitch, y heading, z roll).</param>
/// <param name="Size">The extent of an area (ground, water): x by z, y the depth where it has one.</param>
/// <param name="Material">A material of the world's palette, for templates that take one.</param>
/// <param name="Scale">A uniform scale of the placed object (vegetation and rocks vary so).</param>
public sealed record Placement(string Template, string Name, Vector3 At, Vector3 Rotation, Vector3 Size, string? Material, float Scale = 1f);

/// <summary>The box a world's content lies in: x and z are the playable area, y the lowest and highest height.</summary>
public sealed record WorldBounds(Vector3 Min, Vector3 Max)
{
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>
/// A world's rolling ground over its bounds: samples <see cref="CellSize"/> apart, hills up to
/// <see cref="Hills"/> high from noise of feature size 1 / <see cref="Scale"/>, shifted by <see cref="Seed"/>;
/// flattened to height 0 in flat zones and along paths, and dug down under water.
/// </summary>
public sealed record TerrainLayout(float CellSize, float Hills, float Scale, int Seed, string? Material);

/// <summary>A body of water (river reach, lake, swamp, canal): its surface's centre, x by z, y its depth.</summary>
public sealed record WaterArea(string Name, Vector3 At, Vector3 Size, string? Material);

/// <summary>A path or road: a polyline of points, <see cref="Width"/> wide, drawn on flattened ground.</summary>
public sealed record PathLayout(string Name, float Width, string? Material, IReadOnlyList<Vector3> Points);

/// <summary>A named area (clearing, camp, village, park); a flat one has its ground levelled to height 0.</summary>
public sealed record ZoneLayout(string Name, Vector3 At, float Radius, bool Flat);

/// <summary>The vegetation a world grows at build time: a rule set of <see cref="Worlds.Vegetation.RuleSets"/> and its seed.</summary>
public sealed record VegetationLayout(string Rules, int Seed);

/// <summary>A named material of a world's palette.</summary>
public sealed record PaletteEntry(string Name, Color Colour, bool Transparent, bool Unlit);

/// <summary>Where the presentation camera stands and what it looks at.</summary>
public sealed record CameraSpot(Vector3 At, Vector3 LookAt);

/// <summary>A group of creatures that a spawner keeps alive inside a sphere.</summary>
public sealed record RingSpawnerLayout(string Name, string Tag, int Max, float Radius, IReadOnlyList<string> Creatures);

/// <summary>A creature (or pack) that waits switched off until something wakes it.</summary>
public sealed record CreatureSpot(string Creature, Vector3 At);

/// <summary>
/// The creature arena of a world: ring spawners, a drop, a nest, a camp that wakes at the gate, companions and
/// followers, a den, a race rival, the legendary call, and plain props (<see cref="Objects"/>).
/// </summary>
public sealed record ArenaLayout(
    Vector3 Centre,
    Vector3 GroundCorner,
    int GroundCellsX,
    int GroundCellsZ,
    float GroundCellSize,
    float GroundHeight,
    IReadOnlyList<RingSpawnerLayout> Spawners,
    Vector3 DropLookout,
    string DropCreature,
    float DropRadius,
    float DropDelay,
    Vector3 NestAt,
    IReadOnlyList<Vector3> NestHoles,
    string NestCreature,
    float NestEvery,
    int NestLimit,
    Vector3 CampAt,
    IReadOnlyList<CreatureSpot> Hunters,
    float CampWakeAfter,
    IReadOnlyList<CreatureSpot> Allies,
    Vector3 GateAt,
    float GateRadius,
    string LegendaryCreature,
    float LegendaryDelay,
    float LegendarySpread,
    Vector3 DenAt,
    string DenCreature,
    int DenPack,
    float DenRing,
    float DenWakeRadius,
    string? RivalCreature,
    IReadOnlyList<Vector3> RivalPath,
    IReadOnlyList<Placement> Objects);

/// <summary>
/// A world or level layout file (<c>Data/worlds/*.json</c>): a palette of materials by name, the placed objects
/// by template name and position, the crocodile's start and the presentation camera, and optionally the creature
/// arena. <see cref="Load"/> checks the whole file (every template and creature name, every number) before any
/// scene is built from it, and names the first fault by file and path
/// (<c>jungle.json: objects[3].at: expected three numbers</c>).
/// </summary>
public sealed record WorldLayout(
    string FileName,
    IReadOnlyList<PaletteEntry> Palette,
    IReadOnlyList<Placement> Objects,
    Vector3 Start,
    CameraSpot Camera,
    ArenaLayout? Arena)
{
    public const int MaxObjects = 4000;

    /// <summary>The playable box; null for a small level without one (the training ground).</summary>
    public WorldBounds? Bounds { get; init; }

    /// <summary>The rolling ground; null: the objects stand on what the file places (a Ground plane).</summary>
    public TerrainLayout? Terrain { get; init; }

    public IReadOnlyList<WaterArea> Water { get; init; } = Array.Empty<WaterArea>();

    public IReadOnlyList<PathLayout> Paths { get; init; } = Array.Empty<PathLayout>();

    public IReadOnlyList<ZoneLayout> Zones { get; init; } = Array.Empty<ZoneLayout>();

    /// <summary>The vegetation grown by rules; null: only what the file places.</summary>
    public VegetationLayout? Vegetation { get; init; }

    /// <summary>
    /// Spots the vegetation keeps clear of besides the start (every quest's positions in this world); not read
    /// from the file but given by whoever loads the quests, so the world grows the same for every quest.
    /// </summary>
    public IReadOnlyList<Vector3> ClearSpots { get; init; } = Array.Empty<Vector3>();

    /// <summary>The zone of this name, or null.</summary>
    public ZoneLayout? Zone(string name)
    {
        foreach (ZoneLayout z in Zones)
            if (z.Name == name) return z;
        return null;
    }

    /// <summary>
    /// The walkable rectangle (x and z from, x and z to): the playable box a few units in from its walls when
    /// the file has one, else its ground planes a few units in from their edges, else the whole world.
    /// </summary>
    public (Vector2 Min, Vector2 Max) WalkableRect(float margin = 3f)
    {
        if (Bounds is { } box)
            return (new Vector2(box.Min.X + margin, box.Min.Z + margin), new Vector2(box.Max.X - margin, box.Max.Z - margin));
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Placement p in Objects)
        {
            if (p.Template != Placeables.Ground) continue;
            min = Vector2.Min(min, new Vector2(p.At.X - p.Size.X * 0.5f + margin, p.At.Z - p.Size.Z * 0.5f + margin));
            max = Vector2.Max(max, new Vector2(p.At.X + p.Size.X * 0.5f - margin, p.At.Z + p.Size.Z * 0.5f - margin));
        }
        return min.X > max.X ? (new Vector2(-MaxCoordinate), new Vector2(MaxCoordinate)) : (min, max);
    }

    public const int MaxPalette = 200;
    public const float MaxCoordinate = 10_000f;

    /// <summary>The folder of the shipped world files.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Data", "worlds");

    public static string DefaultPath(string world) => Path.Combine(Folder, world + ".json");

    public static WorldLayout Load(string path) => DataFile.Load(path, Read);

    public static WorldLayout Parse(string json, string fileName) => DataFile.Parse(json, fileName, Read);

    private static WorldLayout Read(DataNode root)
    {
        root.OnlyFields("palette", "bounds", "terrain", "vegetation", "water", "paths", "zones", "objects", "start", "camera", "arena");
        var palette = new List<PaletteEntry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (root.TryField("palette", out DataNode pal))
        {
            foreach ((string name, DataNode m) in pal.Fields(MaxPalette))
            {
                m.OnlyFields("colour", "alpha", "transparent", "unlit");
                Color c = m.Colour("colour");
                float alpha = m.Float("alpha", 0f, 1f, 1f);
                palette.Add(new PaletteEntry(name, c.WithAlpha(alpha), m.Bool("transparent", false), m.Bool("unlit", false)));
                names.Add(name);
            }
        }
        IReadOnlyList<Placement> objects = root.TryField("objects", out DataNode list) ? Placements(list, names) : Array.Empty<Placement>();
        Vector3 start = root.Vector3("start", Vector3.Zero, MaxCoordinate);
        var camera = new CameraSpot(new Vector3(0f, 30f, -45f), Vector3.Zero);
        if (root.TryField("camera", out DataNode cam))
        {
            cam.OnlyFields("at", "lookAt");
            camera = new CameraSpot(cam.Vector3("at", MaxCoordinate), cam.Vector3("lookAt", MaxCoordinate));
        }
        ArenaLayout? arena = root.TryField("arena", out DataNode a) ? ReadArena(a, names) : null;
        WorldBounds? bounds = null;
        if (root.TryField("bounds", out DataNode b))
        {
            b.OnlyFields("min", "max");
            Vector3 min = b.Vector3("min", MaxCoordinate), max = b.Vector3("max", MaxCoordinate);
            if (max.X <= min.X || max.Y <= min.Y || max.Z <= min.Z) throw b.Field("max").Error("must be above min on every axis");
            bounds = new WorldBounds(min, max);
        }
        TerrainLayout? terrain = null;
        if (root.TryField("terrain", out DataNode t))
        {
            t.OnlyFields("cellSize", "hills", "scale", "seed", "material");
            if (bounds == null) throw t.Error("a terrain needs the file's bounds");
            terrain = new TerrainLayout(t.Float("cellSize", 1f, 50f), t.Float("hills", 0f, 100f, 0f), t.Float("scale", 0.0001f, 1f, 0.02f), t.Int("seed", 0, 1_000_000, 0), Material(t, names));
        }
        VegetationLayout? vegetation = null;
        if (root.TryField("vegetation", out DataNode veg))
        {
            veg.OnlyFields("rules", "seed");
            if (bounds == null) throw veg.Error("vegetation needs the file's bounds");
            DataNode rules = veg.Field("rules");
            string set = rules.Text(64, allowEmpty: false);
            if (!Worlds.Vegetation.RuleSets.ContainsKey(set)) throw rules.Error($"'{set}' is not a vegetation rule set (one of {string.Join(", ", Worlds.Vegetation.RuleSets.Keys)})");
            vegetation = new VegetationLayout(set, veg.Int("seed", 0, 1_000_000, 0));
        }
        var water = new List<WaterArea>();
        if (root.TryField("water", out DataNode wl))
        {
            foreach (DataNode e in wl.Items(200))
            {
                e.OnlyFields("name", "at", "size", "material");
                Vector3 size = e.Vector3("size", MaxCoordinate);
                if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) throw e.Field("size").Error("needs x, depth and z above 0");
                water.Add(new WaterArea(e.Text("name", 64, allowEmpty: false), e.Vector3("at", MaxCoordinate), size, Material(e, names)));
            }
        }
        var paths = new List<PathLayout>();
        if (root.TryField("paths", out DataNode pl))
        {
            foreach (DataNode e in pl.Items(200))
            {
                e.OnlyFields("name", "width", "material", "points");
                List<Vector3> pts = Points(e.Field("points"), 200);
                if (pts.Count < 2) throw e.Field("points").Error("needs at least two points");
                paths.Add(new PathLayout(e.Text("name", 64, allowEmpty: false), e.Float("width", 0.5f, 100f), Material(e, names), pts));
            }
        }
        var zones = new List<ZoneLayout>();
        if (root.TryField("zones", out DataNode zl))
        {
            foreach (DataNode e in zl.Items(200))
            {
                e.OnlyFields("name", "at", "radius", "flat");
                zones.Add(new ZoneLayout(e.Text("name", 64, allowEmpty: false), e.Vector3("at", MaxCoordinate), e.Float("radius", 0.5f, 1000f), e.Bool("flat", false)));
            }
        }
        return new WorldLayout(root.File, palette, objects, start, camera, arena) { Bounds = bounds, Terrain = terrain, Vegetation = vegetation, Water = water, Paths = paths, Zones = zones };
    }

    private static string? Material(DataNode o, HashSet<string> palette)
    {
        if (!o.TryField("material", out DataNode m)) return null;
        string material = m.Text(64, allowEmpty: false);
        if (!palette.Contains(material)) throw m.Error($"'{material}' is not in this file's palette");
        return material;
    }

    private static List<Placement> Placements(DataNode list, HashSet<string> palette)
    {
        var result = new List<Placement>();
        foreach (DataNode o in list.Items(MaxObjects))
        {
            o.OnlyFields("template", "name", "at", "rotation", "size", "material", "scale");
            DataNode t = o.Field("template");
            string template = t.Text(64, allowEmpty: false);
            if (!Placeables.Exists(template)) throw t.Error($"'{template}' is not a template of this world (one of {string.Join(", ", Placeables.Kinds)} or a creature of the roster)");
            string? material = Material(o, palette);
            Vector3 size = o.Vector3("size", Vector3.Zero, MaxCoordinate);
            if (Placeables.NeedsSize(template) && (size.X <= 0f || size.Z <= 0f))
                throw (o.TryField("size", out DataNode s) ? s : o).Error($"a {template} needs a size with x and z above 0");
            result.Add(new Placement(template, o.TextOr("name", template, 64), o.Vector3("at", MaxCoordinate), o.Vector3("rotation", Vector3.Zero, 360f), size, material, o.Float("scale", 0.05f, 20f, 1f)));
        }
        return result;
    }

    private static string Creature(DataNode parent, string field)
    {
        DataNode n = parent.Field(field);
        string name = n.Text(64, allowEmpty: false);
        if (!CreatureContent.Roster.Contains(name)) throw n.Error($"'{name}' is not a creature of the roster");
        return name;
    }

    private static List<Vector3> Points(DataNode list, int max)
    {
        var points = new List<Vector3>();
        foreach (DataNode p in list.Items(max)) points.Add(p.Vector3(MaxCoordinate));
        return points;
    }

    private static List<CreatureSpot> Spots(DataNode list, int max)
    {
        var spots = new List<CreatureSpot>();
        foreach (DataNode s in list.Items(max))
        {
            s.OnlyFields("creature", "at");
            spots.Add(new CreatureSpot(Creature(s, "creature"), s.Vector3("at", MaxCoordinate)));
        }
        return spots;
    }

    private static ArenaLayout ReadArena(DataNode a, HashSet<string> palette)
    {
        a.OnlyFields("centre", "ground", "spawners", "drop", "nest", "camp", "allies", "gate", "legendary", "den", "rival", "objects");
        DataNode ground = a.Field("ground");
        ground.OnlyFields("corner", "cells", "cellSize", "height");
        DataNode cells = ground.Field("cells");
        IReadOnlyList<DataNode> xz = cells.Items(2);
        if (xz.Count != 2) throw cells.Error("expected [cells along x, cells along z]");

        var spawners = new List<RingSpawnerLayout>();
        foreach (DataNode s in a.Field("spawners").Items(16))
        {
            s.OnlyFields("name", "tag", "max", "radius", "creatures");
            var creatures = new List<string>();
            foreach (DataNode c in s.Field("creatures").Items(32))
            {
                string name = c.Text(64, allowEmpty: false);
                if (!CreatureContent.Roster.Contains(name)) throw c.Error($"'{name}' is not a creature of the roster");
                creatures.Add(name);
            }
            if (creatures.Count == 0) throw s.Field("creatures").Error("needs at least one creature");
            spawners.Add(new RingSpawnerLayout(s.Text("name", 64, allowEmpty: false), s.Text("tag", 64, allowEmpty: false), s.Int("max", 1, 500), s.Float("radius", 1f, 1000f), creatures));
        }

        DataNode drop = a.Field("drop");
        drop.OnlyFields("lookout", "creature", "radius", "delay");
        DataNode nest = a.Field("nest");
        nest.OnlyFields("at", "holes", "creature", "every", "limit");
        DataNode camp = a.Field("camp");
        camp.OnlyFields("at", "hunters", "wakeAfter");
        DataNode gate = a.Field("gate");
        gate.OnlyFields("at", "radius");
        DataNode legend = a.Field("legendary");
        legend.OnlyFields("creature", "delay", "spread");
        DataNode den = a.Field("den");
        den.OnlyFields("at", "creature", "pack", "ring", "wakeRadius");
        // A race rival belongs to its race quest; an arena may still hold one for trying races out.
        string? rivalCreature = null;
        List<Vector3> path = new();
        if (a.TryField("rival", out DataNode rival))
        {
            rival.OnlyFields("creature", "path");
            path = Points(rival.Field("path"), 64);
            if (path.Count < 2) throw rival.Field("path").Error("needs at least two points");
            rivalCreature = Creature(rival, "creature");
        }

        return new ArenaLayout(
            a.Vector3("centre", MaxCoordinate),
            ground.Vector3("corner", MaxCoordinate), xz[0].Int(1, 1000), xz[1].Int(1, 1000), ground.Float("cellSize", 0.1f, 100f), ground.Float("height", -100f, 100f),
            spawners,
            drop.Vector3("lookout", MaxCoordinate), Creature(drop, "creature"), drop.Float("radius", 0f, 1000f), drop.Float("delay", 0f, 600f),
            nest.Vector3("at", MaxCoordinate), Points(nest.Field("holes"), 16), Creature(nest, "creature"), nest.Float("every", 0.1f, 600f), nest.Int("limit", 1, 100),
            camp.Vector3("at", MaxCoordinate), Spots(camp.Field("hunters"), 32), camp.Float("wakeAfter", 0f, 600f),
            Spots(a.Field("allies"), 32),
            gate.Vector3("at", MaxCoordinate), gate.Float("radius", 0.1f, 1000f),
            Creature(legend, "creature"), legend.Float("delay", 0f, 600f), legend.Float("spread", 0f, 1000f),
            den.Vector3("at", MaxCoordinate), Creature(den, "creature"), den.Int("pack", 1, 50), den.Float("ring", 0f, 100f), den.Float("wakeRadius", 0.1f, 1000f),
            rivalCreature, path,
            a.TryField("objects", out DataNode objects) ? Placements(objects, palette) : Array.Empty<Placement>());
    }

    /// <summary>The layout as a file the reader accepts again (indented, notes dropped).</summary>
    public string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var j = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            j.WriteStartObject();
            j.WriteStartObject("palette");
            foreach (PaletteEntry p in Palette)
            {
                j.WriteStartObject(p.Name);
                Three(j, "colour", new Vector3(p.Colour.R, p.Colour.G, p.Colour.B));
                j.WriteNumber("alpha", p.Colour.A);
                j.WriteBoolean("transparent", p.Transparent);
                j.WriteBoolean("unlit", p.Unlit);
                j.WriteEndObject();
            }
            j.WriteEndObject();
            if (Bounds is { } b)
            {
                j.WriteStartObject("bounds");
                Three(j, "min", b.Min);
                Three(j, "max", b.Max);
                j.WriteEndObject();
            }
            if (Terrain is { } t)
            {
                j.WriteStartObject("terrain");
                j.WriteNumber("cellSize", t.CellSize);
                j.WriteNumber("hills", t.Hills);
                j.WriteNumber("scale", t.Scale);
                j.WriteNumber("seed", t.Seed);
                if (t.Material != null) j.WriteString("material", t.Material);
                j.WriteEndObject();
            }
            if (Vegetation is { } veg)
            {
                j.WriteStartObject("vegetation");
                j.WriteString("rules", veg.Rules);
                j.WriteNumber("seed", veg.Seed);
                j.WriteEndObject();
            }
            j.WriteStartArray("water");
            foreach (WaterArea wa in Water)
            {
                j.WriteStartObject();
                j.WriteString("name", wa.Name);
                Three(j, "at", wa.At);
                Three(j, "size", wa.Size);
                if (wa.Material != null) j.WriteString("material", wa.Material);
                j.WriteEndObject();
            }
            j.WriteEndArray();
            j.WriteStartArray("paths");
            foreach (PathLayout pa in Paths)
            {
                j.WriteStartObject();
                j.WriteString("name", pa.Name);
                j.WriteNumber("width", pa.Width);
                if (pa.Material != null) j.WriteString("material", pa.Material);
                Points(j, "points", pa.Points);
                j.WriteEndObject();
            }
            j.WriteEndArray();
            j.WriteStartArray("zones");
            foreach (ZoneLayout z in Zones)
            {
                j.WriteStartObject();
                j.WriteString("name", z.Name);
                Three(j, "at", z.At);
                j.WriteNumber("radius", z.Radius);
                j.WriteBoolean("flat", z.Flat);
                j.WriteEndObject();
            }
            j.WriteEndArray();
            Three(j, "start", Start);
            j.WriteStartObject("camera");
            Three(j, "at", Camera.At);
            Three(j, "lookAt", Camera.LookAt);
            j.WriteEndObject();
            WritePlacements(j, Objects);
            if (Arena is { } a) WriteArena(j, a);
            j.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteArena(Utf8JsonWriter j, ArenaLayout a)
    {
        j.WriteStartObject("arena");
        Three(j, "centre", a.Centre);
        j.WriteStartObject("ground");
        Three(j, "corner", a.GroundCorner);
        j.WriteStartArray("cells");
        j.WriteNumberValue(a.GroundCellsX);
        j.WriteNumberValue(a.GroundCellsZ);
        j.WriteEndArray();
        j.WriteNumber("cellSize", a.GroundCellSize);
        j.WriteNumber("height", a.GroundHeight);
        j.WriteEndObject();
        j.WriteStartArray("spawners");
        foreach (RingSpawnerLayout s in a.Spawners)
        {
            j.WriteStartObject();
            j.WriteString("name", s.Name);
            j.WriteString("tag", s.Tag);
            j.WriteNumber("max", s.Max);
            j.WriteNumber("radius", s.Radius);
            j.WriteStartArray("creatures");
            foreach (string c in s.Creatures) j.WriteStringValue(c);
            j.WriteEndArray();
            j.WriteEndObject();
        }
        j.WriteEndArray();
        j.WriteStartObject("drop");
        Three(j, "lookout", a.DropLookout);
        j.WriteString("creature", a.DropCreature);
        j.WriteNumber("radius", a.DropRadius);
        j.WriteNumber("delay", a.DropDelay);
        j.WriteEndObject();
        j.WriteStartObject("nest");
        Three(j, "at", a.NestAt);
        Points(j, "holes", a.NestHoles);
        j.WriteString("creature", a.NestCreature);
        j.WriteNumber("every", a.NestEvery);
        j.WriteNumber("limit", a.NestLimit);
        j.WriteEndObject();
        j.WriteStartObject("camp");
        Three(j, "at", a.CampAt);
        Spots(j, "hunters", a.Hunters);
        j.WriteNumber("wakeAfter", a.CampWakeAfter);
        j.WriteEndObject();
        Spots(j, "allies", a.Allies);
        j.WriteStartObject("gate");
        Three(j, "at", a.GateAt);
        j.WriteNumber("radius", a.GateRadius);
        j.WriteEndObject();
        j.WriteStartObject("legendary");
        j.WriteString("creature", a.LegendaryCreature);
        j.WriteNumber("delay", a.LegendaryDelay);
        j.WriteNumber("spread", a.LegendarySpread);
        j.WriteEndObject();
        j.WriteStartObject("den");
        Three(j, "at", a.DenAt);
        j.WriteString("creature", a.DenCreature);
        j.WriteNumber("pack", a.DenPack);
        j.WriteNumber("ring", a.DenRing);
        j.WriteNumber("wakeRadius", a.DenWakeRadius);
        j.WriteEndObject();
        if (a.RivalCreature != null)
        {
            j.WriteStartObject("rival");
            j.WriteString("creature", a.RivalCreature);
            Points(j, "path", a.RivalPath);
            j.WriteEndObject();
        }
        WritePlacements(j, a.Objects);
        j.WriteEndObject();
    }

    private static void WritePlacements(Utf8JsonWriter j, IReadOnlyList<Placement> objects)
    {
        j.WriteStartArray("objects");
        foreach (Placement p in objects)
        {
            j.WriteStartObject();
            j.WriteString("template", p.Template);
            if (p.Name != p.Template) j.WriteString("name", p.Name);
            Three(j, "at", p.At);
            if (p.Rotation != Vector3.Zero) Three(j, "rotation", p.Rotation);
            if (p.Size != Vector3.Zero) Three(j, "size", p.Size);
            if (p.Material != null) j.WriteString("material", p.Material);
            if (p.Scale != 1f) j.WriteNumber("scale", p.Scale);
            j.WriteEndObject();
        }
        j.WriteEndArray();
    }

    private static void Spots(Utf8JsonWriter j, string name, IReadOnlyList<CreatureSpot> spots)
    {
        j.WriteStartArray(name);
        foreach (CreatureSpot s in spots)
        {
            j.WriteStartObject();
            j.WriteString("creature", s.Creature);
            Three(j, "at", s.At);
            j.WriteEndObject();
        }
        j.WriteEndArray();
    }

    private static void Points(Utf8JsonWriter j, string name, IReadOnlyList<Vector3> points)
    {
        j.WriteStartArray(name);
        foreach (Vector3 p in points) Three(j, null, p);
        j.WriteEndArray();
    }

    private static void Three(Utf8JsonWriter j, string? name, Vector3 v)
    {
        if (name != null) j.WriteStartArray(name);
        else j.WriteStartArray();
        j.WriteNumberValue(v.X);
        j.WriteNumberValue(v.Y);
        j.WriteNumberValue(v.Z);
        j.WriteEndArray();
    }

    /// <summary>Puts the palette into the world's library (a name already there keeps its material).</summary>
    public void AddPalette(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        foreach (PaletteEntry p in Palette) w.Library.Material(p.Name, p.Colour, p.Transparent, p.Unlit);
    }
}
