using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Rendering;

namespace Croc.Content.Creatures;

/// <summary>
/// Creature models on five body plans: a skeleton of named joints (<see cref="CreatureBodies"/>) with a smooth
/// body skinned over it (a far version beyond the LOD distance), a blob shadow on the ground, and the procedural
/// clips that move those joints: idle, walk, run, attack0/attack1, hurt, death and inMouth. A model stands
/// with its feet at the creature's foot height; the creature's object is at its capsule's centre.
/// </summary>
public static class CreatureModels
{
    public const string Idle = "idle", Walk = "walk", Run = "run", Attack0 = "attack0", Attack1 = "attack1", Hurt = "hurt", Death = "death", InMouth = "inMouth";

    private static Mesh Box(World w) => w.Library.Get("CreatureBox", static () => Meshes.Box(Vector3.One, "CreatureBox"));

    /// <summary>Full standing height of a body plan at size 1.</summary>
    public static float Height(BodyPlan plan) => plan switch
    {
        BodyPlan.Biped => 1.85f,
        BodyPlan.Insect => 0.8f,
        BodyPlan.Bird => 0.9f,
        BodyPlan.Croc => 0.8f,
        _ => 1.5f,
    };

    /// <summary>Radius of the body plan's capsule at size 1.</summary>
    public static float Radius(BodyPlan plan) => plan switch
    {
        BodyPlan.Biped => 0.35f,
        BodyPlan.Croc => 0.45f,
        BodyPlan.Insect or BodyPlan.Bird => 0.35f,
        _ => 0.5f,
    };

    /// <summary>Builds the model of <paramref name="entry"/> under <paramref name="root"/> and returns the model object.</summary>
    public static GameObject Build(GameObject root, CreatureEntry entry)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(entry);
        World w = root.World;
        float h = Height(entry.Body) * entry.Size;
        GameObject model = w.Create("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0f, -h * 0.5f, 0f);
        model.Transform.LocalScale = new Vector3(entry.Size);
        IReadOnlyList<CreatureBodies.JointSpec> skeleton = CreatureBodies.Skeleton(entry.Body);
        var joints = new Transform[skeleton.Count];
        for (int i = 0; i < skeleton.Count; i++)
        {
            Transform parent = skeleton[i].Parent < 0 ? model.Transform : joints[skeleton[i].Parent];
            joints[i] = w.Create(skeleton[i].Name, parent).Transform;
            joints[i].LocalPosition = skeleton[i].Local;
        }
        (Mesh near, Mesh far) = BodyMeshes(w, entry);
        MeshRenderer body = model.AddComponent<MeshRenderer>();
        body.Mesh = near;
        body.LodMesh = far;
        // Small creatures look small sooner: the far body takes over at a distance that grows with the size.
        body.LodDistance = 16f * Math.Clamp(entry.Size, 0.5f, 2f);
        body.Material = BodyMaterial(w, entry.Name);
        body.Skin = new Skin(model.Transform, joints);
        if (entry.Body == BodyPlan.Biped && entry.Rifle)
        {
            GameObject rifle = w.Create("Rifle", joints[3]);
            rifle.Transform.LocalPosition = new Vector3(0f, -0.55f, 0.35f);
            rifle.Transform.LocalScale = new Vector3(0.08f, 0.1f, 0.9f);
            MeshRenderer wood = rifle.AddComponent<MeshRenderer>();
            wood.Mesh = Box(w);
            wood.Material = w.Library.Material("RifleWood", new Color(0.3f, 0.2f, 0.12f));
        }
        if (!entry.Flying) BlobShadow.Add(root, new Vector3(0f, -h * 0.5f + 0.03f, 0f), Footprint(entry.Body) * entry.Size);
        return model;
    }

    /// <summary>
    /// A carcass of <paramref name="entry"/>'s kind lying on its side at <paramref name="at"/> on the ground (its
    /// skinned body at rest, head dropped, no brain), under <paramref name="parent"/>.
    /// </summary>
    public static GameObject Carcass(World w, string name, CreatureEntry entry, Transform? parent, Vector3 at, float heading = 0f)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(entry);
        GameObject root = w.Create(name, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathX.Deg2Rad), parent);
        LieOnSide(root, Build(root, entry), entry, 0f);
        return root;
    }

    /// <summary>
    /// Lays a creature's <paramref name="model"/> (built under <paramref name="root"/>) on its side, the spine over
    /// the root, resting on the ground <paramref name="groundY"/> below the root, head dropped, its shadow under it.
    /// </summary>
    public static void LieOnSide(GameObject root, GameObject model, CreatureEntry entry, float groundY)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(entry);
        float spine = CreatureBodies.RestPosition(entry.Body, 0).Y * entry.Size;
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        model.Transform.LocalPosition = new Vector3(spine, groundY + Radius(entry.Body) * entry.Size * 0.7f, 0f);
        if (model.Transform.FindDeep("Head") is { } head) head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        if (root.Transform.FindDeep("BlobShadow") is { } shadow)
        {
            shadow.LocalPosition = new Vector3(0f, groundY + 0.03f, 0f);
            Vector2 foot = Footprint(entry.Body) * entry.Size;
            shadow.LocalScale = new Vector3(MathF.Max(foot.X, spine * 0.8f), 1f, foot.Y);
        }
    }

    /// <summary>The roster kind a carcass prop is named after ("Deer_Body" is a deer, "Boar_Body" a wild boar), or null.</summary>
    public static CreatureEntry? CarcassKind(CreatureRoster roster, string propName)
    {
        ArgumentNullException.ThrowIfNull(roster);
        ArgumentNullException.ThrowIfNull(propName);
        string kind = propName.EndsWith("_Body", StringComparison.Ordinal) ? propName[..^5] : propName;
        if (kind.Length == 0) return null;
        if (roster.Contains(kind)) return roster[kind];
        foreach (CreatureEntry e in roster.Entries)
            if (e.Name.Contains(kind, StringComparison.OrdinalIgnoreCase)) return e;
        return null;
    }

    /// <summary>The near and far bodies of a kind, built once a world and shared by every creature of that kind.</summary>
    /// <summary>
    /// The material every body of a kind shares: white (the colours are in the mesh) with the kind's pattern
    /// texture where it has one (<see cref="SkinPatterns.ForCreature"/>), so each kind still draws in one batch.
    /// </summary>
    public static Material BodyMaterial(World w, string kind)
    {
        ArgumentNullException.ThrowIfNull(w);
        if (SkinPatterns.ForCreature(kind) is not { } pattern) return w.Library.Material("CreatureBody", Color.White);
        return w.Library.Get("CreatureBody:" + kind, () => PatternedBody(kind, pattern));
    }

    /// <summary>A patterned creature's body material (pure data: made on any thread).</summary>
    internal static Material PatternedBody(string kind, SkinPattern pattern) => new Material("CreatureBody:" + kind, Color.White)
    {
        Texture = SkinPatterns.Texture("Pattern:" + kind, pattern),
    }.Freeze();

    public static (Mesh Near, Mesh Far) BodyMeshes(World w, CreatureEntry entry)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(entry);
        Mesh near = w.Library.Get("Body:" + entry.Name, () => CreatureBodies.Build(entry, lod: false));
        Mesh far = w.Library.Get("BodyFar:" + entry.Name, () => CreatureBodies.Build(entry, lod: true));
        return (near, far);
    }

    // Half-width and half-length of the shadow at size 1.
    private static Vector2 Footprint(BodyPlan plan) => plan switch
    {
        BodyPlan.Biped => new Vector2(0.4f, 0.3f),
        BodyPlan.Insect => new Vector2(0.35f, 0.5f),
        BodyPlan.Bird => new Vector2(0.3f, 0.35f),
        BodyPlan.Croc => new Vector2(0.6f, 1.5f),
        _ => new Vector2(0.55f, 1.05f),
    };

    /// <summary>The clips of a body plan, shared by every creature of world <paramref name="w"/> built on it.</summary>
    public static AnimationClip[] Clips(World w, BodyPlan plan)
    {
        ArgumentNullException.ThrowIfNull(w);
        return w.Library.Get("Clips:" + plan.ToString(), () => MakeClips(plan));
    }

    public static AnimationClip Clip(World w, BodyPlan plan, string name)
    {
        foreach (AnimationClip c in Clips(w, plan))
            if (c.Name == name) return c;
        throw new KeyNotFoundException($"No clip '{name}' for body plan {plan}.");
    }

    // ---------------------------------------------------------------- clips

    internal static AnimationClip[] MakeClips(BodyPlan plan)
    {
        string[] legs = plan switch
        {
            BodyPlan.Biped or BodyPlan.Bird => new[] { "LegL", "LegR" },
            BodyPlan.Insect => Array.Empty<string>(),
            _ => new[] { "LegFL", "LegBR", "LegFR", "LegBL" },
        };
        bool wings = plan is BodyPlan.Insect or BodyPlan.Bird;
        return new[]
        {
            new AnimationClip(Idle, 2f, WrapMode.Loop, Channels(wings ? Flap(0.15f, 25f) : null,
                JointChannel.Swing("Head", Vector3.UnitX, 6f, 2f), JointChannel.Swing("Body", Vector3.UnitZ, 1.5f, 2f))),
            new AnimationClip(Walk, 0.9f, WrapMode.Loop, Channels(wings ? Flap(0.12f, 35f) : null, Gait(legs, 25f, 0.9f, JointChannel.Swing("Head", Vector3.UnitX, 5f, 0.45f)))),
            new AnimationClip(Run, 0.5f, WrapMode.Loop, Channels(wings ? Flap(0.07f, 50f) : null, Gait(legs, 40f, 0.5f, JointChannel.Swing("Body", Vector3.UnitX, 5f, 0.25f)))),
            new AnimationClip(Attack0, 0.6f, WrapMode.Once, Channels(wings ? Flap(0.06f, 50f) : null,
                Keys("Head", Vector3.UnitX, new[] { 0f, 0.2f, 0.35f, 0.6f }, new[] { 0f, -25f, 30f, 0f }),
                Keys(plan == BodyPlan.Biped ? "ArmR" : "Body", Vector3.UnitX, new[] { 0f, 0.25f, 0.6f }, new[] { 0f, plan == BodyPlan.Biped ? -80f : 8f, 0f }))),
            new AnimationClip(Attack1, 0.8f, WrapMode.Once, Channels(null,
                Keys("Body", Vector3.UnitX, new[] { 0f, 0.3f, 0.5f, 0.8f }, new[] { 0f, -20f, 10f, 0f }),
                Keys("Head", Vector3.UnitY, new[] { 0f, 0.3f, 0.5f, 0.8f }, new[] { 0f, 20f, -20f, 0f }))),
            new AnimationClip(Hurt, 0.4f, WrapMode.Once, Channels(null,
                Keys("Body", Vector3.UnitZ, new[] { 0f, 0.1f, 0.4f }, new[] { 0f, 15f, 0f }),
                Keys("Head", Vector3.UnitX, new[] { 0f, 0.1f, 0.4f }, new[] { 0f, -20f, 0f }))),
            new AnimationClip(Death, 1f, WrapMode.ClampForever, Channels(null,
                Keys("Body", Vector3.UnitZ, new[] { 0f, 0.6f, 1f }, new[] { 0f, 80f, 90f }),
                Keys("Head", Vector3.UnitX, new[] { 0f, 1f }, new[] { 0f, 30f }))),
            new AnimationClip(InMouth, 0.4f, WrapMode.Loop, Channels(null, Gait(legs, 50f, 0.4f, JointChannel.Swing("Head", Vector3.UnitZ, 20f, 0.4f)))),
        };
    }

    private static JointChannel[] Flap(float period, float degrees) => new[]
    {
        JointChannel.Swing("WingL", Vector3.UnitZ, degrees, period),
        JointChannel.Swing("WingR", Vector3.UnitZ, -degrees, period),
    };

    private static JointChannel[] Gait(string[] legs, float degrees, float period, JointChannel extra)
    {
        var list = new List<JointChannel> { extra };
        for (int i = 0; i < legs.Length; i++) list.Add(JointChannel.Swing(legs[i], Vector3.UnitX, degrees, period, i % 2 == 0 ? 0f : 0.5f));
        return list.ToArray();
    }

    private static JointChannel Keys(string joint, Vector3 axis, float[] times, float[] degrees)
    {
        var q = new Quaternion[degrees.Length];
        for (int i = 0; i < degrees.Length; i++) q[i] = Quaternion.CreateFromAxisAngle(axis, degrees[i] * MathX.Deg2Rad);
        return JointChannel.Keys(joint, times, q);
    }

    private static JointChannel[] Channels(JointChannel[]? first, params JointChannel[] rest)
    {
        if (first == null) return rest;
        var all = new JointChannel[first.Length + rest.Length];
        first.CopyTo(all, 0);
        rest.CopyTo(all, first.Length);
        return all;
    }
}
