using System.Globalization;
using System.Numerics;
using Croc.Content.Creatures;
using Croc.Content.Player;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;

namespace Croc.Content.Worlds;

/// <summary>
/// What a layout file may place, by template name: the world's props (kept in its content library as
/// templates), the areas that take a size (ground, water), the sun, and every creature of the roster.
/// </summary>
public static class Placeables
{
    public const string Sun = "Sun", Ground = "Ground", Water = "Water", TrainingPost = "TrainingPost", Tree = "Tree";
    public const string Marker = "Marker", SpawnPoint = "SpawnPoint";

    /// <summary>Every placeable name other than the roster's creatures.</summary>
    public static IReadOnlyList<string> Kinds { get; } = new List<string>
    {
        Sun, Ground, Water, TrainingPost, Tree, Marker, SpawnPoint,
        ArenaProps.Truck, ArenaProps.Cage, ArenaProps.FirePit, ArenaProps.HayBale, ArenaProps.Quicksand, ArenaProps.Teleporter,
    }.Concat(WorldProps.Kinds).ToArray();

    public static bool Exists(string template) => IndexOf(template) >= 0 || CreatureContent.Roster.Contains(template);

    public static bool NeedsSize(string template) => template is Ground or Water or WorldProps.Building;

    /// <summary>Places <paramref name="p"/> in world <paramref name="w"/>, under <paramref name="parent"/> when given.</summary>
    public static GameObject Place(World w, Placement p, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(p);
        Quaternion rotation = MathX.Euler(p.Rotation);
        GameObject g;
        switch (p.Template)
        {
            case Sun:
                g = w.Create(p.Name, p.At, rotation, parent);
                g.AddComponent<DirectionalLight>();
                return g;
            case Ground:
                g = w.Create(p.Name, p.At, rotation, parent);
                MeshRenderer look = g.AddComponent<MeshRenderer>();
                string key = string.Create(CultureInfo.InvariantCulture, $"Ground{p.Size.X}x{p.Size.Z}");
                Vector3 size = p.Size;
                look.Mesh = w.Library.Get(key, () => Meshes.Plane(size.X, size.Z, 8, 8, key));
                look.Material = p.Material != null ? w.Library.Material(p.Material) : w.Library.Material(Ground, new Color(0.36f, 0.5f, 0.24f));
                BoxCollider floor = g.AddComponent<BoxCollider>();
                floor.Size = new Vector3(p.Size.X, 1f, p.Size.Z);
                floor.Center = new Vector3(0f, -0.5f, 0f);
                return g;
            case Water:
                g = CrocodileContent.Water(w, p.Name, p.At, new Vector2(p.Size.X, p.Size.Z), p.Size.Y > 0f ? p.Size.Y : 2f);
                if (parent != null) g.Transform.SetParent(parent);
                return g;
            case TrainingPost:
                g = CrocodileContent.TrainingDummy(w, p.Name, p.At);
                if (parent != null) g.Transform.SetParent(parent);
                return g;
        }
        if (CreatureContent.Roster.Contains(p.Template)) return CreatureAt(w, p.Template, p.At, parent, p.Name);
        g = w.Instantiate(Template(w, p.Template), p.At, rotation, parent);
        g.Name = p.Name;
        if (p.Scale != 1f) g.Transform.LocalScale = new Vector3(p.Scale);
        switch (p.Template)
        {
            case WorldProps.Building:
                WorldProps.SizeBuilding(g, p.Size, p.Material != null ? w.Library.Material(p.Material) : null);
                break;
            case WorldProps.Boat:
                // Drifts out along its heading and back: three waypoints from where it is placed.
                Vector3 ahead = Vector3.Transform(Vector3.UnitZ, rotation) * 30f, side = Vector3.Transform(Vector3.UnitX, rotation) * 4f;
                g.GetComponent<Move>()!.points = new[] { p.At + ahead, p.At + ahead + side, p.At };
                g.GetComponent<Move>()!.orients = new[] { p.Rotation, p.Rotation + new Vector3(0f, 180f, 0f), p.Rotation };
                break;
        }
        return g;
    }

    /// <summary>A roster creature standing on a ground point (its centre lifted by half its height, fliers higher).</summary>
    public static GameObject CreatureAt(World w, string creature, Vector3 ground, Transform? parent, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(w);
        CreatureEntry entry = CreatureContent.Roster[creature];
        float lift = CreatureModels.Height(entry.Body) * entry.Size * 0.5f + (entry.Flying ? 2.5f : 0f);
        GameObject g = w.Instantiate(CreatureContent.Creature(w, creature), ground + new Vector3(0f, lift, 0f), Quaternion.Identity, parent);
        if (name != null) g.Name = name;
        if (entry.Role == CreatureRole.Prey && entry.Body == BodyPlan.Biped && g.GetComponentInChildren<MeshRenderer>() is { } body)
        {
            // People wear one of a few clothes colours, picked when they start.
            g.AddComponent(new RandomSkinChanger
            {
                BodyRenderer = new MeshRenderer?[] { body },
                Skins = new Material?[]
                {
                    w.Library.Material("ShirtRed", new Color(0.75f, 0.2f, 0.2f)), w.Library.Material("ShirtBlue", new Color(0.2f, 0.35f, 0.75f)),
                    w.Library.Material("ShirtYellow", new Color(0.9f, 0.8f, 0.25f)), w.Library.Material("ShirtWhite", new Color(0.9f, 0.9f, 0.88f)),
                },
            });
        }
        return g;
    }

    /// <summary>The world's template of a prop kind, made and kept in its library the first time.</summary>
    public static Template Template(World w, string kind)
    {
        ArgumentNullException.ThrowIfNull(w);
        return kind switch
        {
            Tree => w.Library.Get(Tree, static () => new Template(Tree, TreeBuild)),
            Marker => w.Library.Get(Marker, static () => new Template(Marker, static _ => { })),
            SpawnPoint => w.Library.Get(SpawnPoint, static () => new Template(SpawnPoint, static root => root.Tag = Tags.SpawnPoint)),
            _ when WorldProps.IsKind(kind) => WorldProps.Template(w, kind),
            _ when IndexOf(kind) >= 0 => ArenaProps.Template(w, kind),
            _ => throw new KeyNotFoundException($"There is no placeable template '{kind}'."),
        };
    }

    private static int IndexOf(string template)
    {
        for (int i = 0; i < Kinds.Count; i++)
            if (Kinds[i] == template) return i;
        return -1;
    }

    /// <summary>A broadleaf tree standing on its ground point (the vegetation's look; no collider, as before).</summary>
    private static void TreeBuild(GameObject root)
    {
        GameObject look = root.World.Create("Crown", root.Transform);
        look.Transform.LocalScale = new Vector3(1.15f);
        Vegetation.Dress(look, PlantKind.Broadleaf, 0);
    }
}
