using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Rendering;

namespace Croc.Content.Creatures;

/// <summary>
/// Low-poly creature models built from primitives on five body plans, each with named joints, and the
/// procedural clips that move those joints: idle, walk, run, attack0/attack1, hurt, death and inMouth.
/// A model stands with its feet at the creature's foot height; the creature's object is at its capsule's centre.
/// </summary>
public static class CreatureModels
{
    public const string Idle = "idle", Walk = "walk", Run = "run", Attack0 = "attack0", Attack1 = "attack1", Hurt = "hurt", Death = "death", InMouth = "inMouth";

    private static Mesh Box(World w) => w.Library.Get("CreatureBox", static () => Meshes.Box(Vector3.One, "CreatureBox"));

    private static Mesh Ball(World w) => w.Library.Get("CreatureBall", static () => Meshes.Sphere(0.5f, 8, 5, "CreatureBall"));

    private static Mesh Limb(World w) => w.Library.Get("CreatureLimb", static () => Meshes.Cylinder(0.5f, 1f, 6, "CreatureLimb"));

    private static Mesh Spike(World w) => w.Library.Get("CreatureSpike", static () => Meshes.Cone(0.5f, 1f, 6, "CreatureSpike"));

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
        Material skin = w.Library.Material(entry.Name + "Skin", entry.Colour);
        Material accent = w.Library.Material(entry.Name + "Accent", entry.Accent);
        switch (entry.Body)
        {
            case BodyPlan.Biped: Biped(w, model, skin, accent, entry.Rifle); break;
            case BodyPlan.Insect: Insect(w, model, skin, accent); break;
            case BodyPlan.Bird: Bird(w, model, skin, accent); break;
            case BodyPlan.Croc: Croc(w, model, skin, accent); break;
            default: Quad(w, model, skin, accent, entry.Size > 2f); break;
        }
        return model;
    }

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

    private static GameObject Joint(World w, string name, GameObject parent, Vector3 at)
    {
        GameObject j = w.Create(name, parent.Transform);
        j.Transform.LocalPosition = at;
        return j;
    }

    private static void Part(World w, GameObject parent, Mesh mesh, Material m, Vector3 at, Vector3 scale, Vector3? euler = null)
    {
        GameObject p = w.Create(mesh.Name, parent.Transform);
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = scale;
        if (euler.HasValue) p.Transform.LocalEulerAngles = euler.Value;
        MeshRenderer r = p.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = m;
    }

    private static void Quad(World w, GameObject model, Material skin, Material accent, bool tusks)
    {
        GameObject body = Joint(w, "Body", model, new Vector3(0f, 0.9f, 0f));
        Part(w, body, Box(w), skin, Vector3.Zero, new Vector3(0.8f, 0.7f, 1.6f));
        GameObject head = Joint(w, "Head", body, new Vector3(0f, 0.3f, 0.85f));
        Part(w, head, Ball(w), skin, new Vector3(0f, 0f, 0.15f), new Vector3(0.55f, 0.5f, 0.6f));
        Part(w, head, Box(w), accent, new Vector3(0f, -0.08f, 0.45f), new Vector3(0.28f, 0.22f, 0.35f));
        Part(w, head, Spike(w), accent, new Vector3(-0.18f, 0.3f, 0.1f), new Vector3(0.12f, 0.22f, 0.12f));
        Part(w, head, Spike(w), accent, new Vector3(0.18f, 0.3f, 0.1f), new Vector3(0.12f, 0.22f, 0.12f));
        if (tusks)
        {
            Part(w, head, Spike(w), accent, new Vector3(-0.15f, -0.2f, 0.55f), new Vector3(0.08f, 0.5f, 0.08f), new Vector3(70f, 0f, 0f));
            Part(w, head, Spike(w), accent, new Vector3(0.15f, -0.2f, 0.55f), new Vector3(0.08f, 0.5f, 0.08f), new Vector3(70f, 0f, 0f));
            Part(w, head, Limb(w), skin, new Vector3(0f, -0.45f, 0.55f), new Vector3(0.14f, 0.7f, 0.14f));
        }
        foreach ((string n, float x, float z) in new[] { ("LegFL", -0.3f, 0.6f), ("LegFR", 0.3f, 0.6f), ("LegBL", -0.3f, -0.6f), ("LegBR", 0.3f, -0.6f) })
        {
            GameObject leg = Joint(w, n, model, new Vector3(x, 0.6f, z));
            Part(w, leg, Limb(w), accent, new Vector3(0f, -0.3f, 0f), new Vector3(0.2f, 0.6f, 0.2f));
        }
        GameObject tail = Joint(w, "Tail", body, new Vector3(0f, 0.2f, -0.8f));
        Part(w, tail, Spike(w), skin, new Vector3(0f, 0f, -0.3f), new Vector3(0.15f, 0.6f, 0.15f), new Vector3(-100f, 0f, 0f));
    }

    private static void Biped(World w, GameObject model, Material skin, Material accent, bool rifle)
    {
        GameObject body = Joint(w, "Body", model, new Vector3(0f, 1.15f, 0f));
        Part(w, body, Box(w), skin, Vector3.Zero, new Vector3(0.55f, 0.65f, 0.3f));
        GameObject head = Joint(w, "Head", body, new Vector3(0f, 0.5f, 0f));
        Part(w, head, Ball(w), accent, new Vector3(0f, 0.05f, 0f), new Vector3(0.35f, 0.38f, 0.35f));
        GameObject armL = Joint(w, "ArmL", body, new Vector3(-0.36f, 0.28f, 0f));
        Part(w, armL, Limb(w), accent, new Vector3(0f, -0.3f, 0f), new Vector3(0.13f, 0.6f, 0.13f));
        GameObject armR = Joint(w, "ArmR", body, new Vector3(0.36f, 0.28f, 0f));
        Part(w, armR, Limb(w), accent, new Vector3(0f, -0.3f, 0f), new Vector3(0.13f, 0.6f, 0.13f));
        if (rifle) Part(w, armR, Box(w), w.Library.Material("RifleWood", new Color(0.3f, 0.2f, 0.12f)), new Vector3(0f, -0.55f, 0.35f), new Vector3(0.08f, 0.1f, 0.9f));
        GameObject legL = Joint(w, "LegL", model, new Vector3(-0.15f, 0.85f, 0f));
        Part(w, legL, Limb(w), skin, new Vector3(0f, -0.42f, 0f), new Vector3(0.17f, 0.85f, 0.17f));
        GameObject legR = Joint(w, "LegR", model, new Vector3(0.15f, 0.85f, 0f));
        Part(w, legR, Limb(w), skin, new Vector3(0f, -0.42f, 0f), new Vector3(0.17f, 0.85f, 0.17f));
    }

    private static void Insect(World w, GameObject model, Material skin, Material accent)
    {
        GameObject body = Joint(w, "Body", model, new Vector3(0f, 0.4f, 0f));
        Part(w, body, Ball(w), skin, new Vector3(0f, 0f, -0.25f), new Vector3(0.4f, 0.35f, 0.7f));
        Part(w, body, Ball(w), accent, new Vector3(0f, 0f, 0.2f), new Vector3(0.28f, 0.28f, 0.3f));
        GameObject head = Joint(w, "Head", body, new Vector3(0f, 0.05f, 0.45f));
        Part(w, head, Ball(w), accent, Vector3.Zero, new Vector3(0.25f, 0.25f, 0.25f));
        Part(w, body, Spike(w), accent, new Vector3(0f, 0f, -0.65f), new Vector3(0.08f, 0.25f, 0.08f), new Vector3(-90f, 0f, 0f));
        GameObject wl = Joint(w, "WingL", body, new Vector3(-0.15f, 0.18f, 0.05f));
        Part(w, wl, Box(w), w.Library.Material("Wing", new Color(0.85f, 0.9f, 0.95f)), new Vector3(-0.3f, 0f, 0f), new Vector3(0.6f, 0.02f, 0.25f));
        GameObject wr = Joint(w, "WingR", body, new Vector3(0.15f, 0.18f, 0.05f));
        Part(w, wr, Box(w), w.Library.Material("Wing", new Color(0.85f, 0.9f, 0.95f)), new Vector3(0.3f, 0f, 0f), new Vector3(0.6f, 0.02f, 0.25f));
    }

    private static void Bird(World w, GameObject model, Material skin, Material accent)
    {
        GameObject body = Joint(w, "Body", model, new Vector3(0f, 0.45f, 0f));
        Part(w, body, Ball(w), skin, Vector3.Zero, new Vector3(0.45f, 0.45f, 0.6f));
        GameObject head = Joint(w, "Head", body, new Vector3(0f, 0.3f, 0.25f));
        Part(w, head, Ball(w), skin, Vector3.Zero, new Vector3(0.25f, 0.28f, 0.25f));
        Part(w, head, Spike(w), accent, new Vector3(0f, 0.17f, 0f), new Vector3(0.08f, 0.14f, 0.14f));
        Part(w, head, Spike(w), w.Library.Material("Beak", new Color(0.95f, 0.7f, 0.15f)), new Vector3(0f, 0f, 0.16f), new Vector3(0.07f, 0.12f, 0.07f), new Vector3(90f, 0f, 0f));
        GameObject wl = Joint(w, "WingL", body, new Vector3(-0.22f, 0.05f, 0f));
        Part(w, wl, Box(w), skin, new Vector3(-0.05f, 0f, 0f), new Vector3(0.08f, 0.25f, 0.4f));
        GameObject wr = Joint(w, "WingR", body, new Vector3(0.22f, 0.05f, 0f));
        Part(w, wr, Box(w), skin, new Vector3(0.05f, 0f, 0f), new Vector3(0.08f, 0.25f, 0.4f));
        GameObject legL = Joint(w, "LegL", model, new Vector3(-0.1f, 0.25f, 0f));
        Part(w, legL, Limb(w), accent, new Vector3(0f, -0.12f, 0f), new Vector3(0.05f, 0.25f, 0.05f));
        GameObject legR = Joint(w, "LegR", model, new Vector3(0.1f, 0.25f, 0f));
        Part(w, legR, Limb(w), accent, new Vector3(0f, -0.12f, 0f), new Vector3(0.05f, 0.25f, 0.05f));
    }

    private static void Croc(World w, GameObject model, Material skin, Material accent)
    {
        GameObject body = Joint(w, "Body", model, new Vector3(0f, 0.4f, 0f));
        Part(w, body, Box(w), skin, Vector3.Zero, new Vector3(0.8f, 0.4f, 2.0f));
        Part(w, body, Box(w), accent, new Vector3(0f, -0.15f, 0f), new Vector3(0.7f, 0.12f, 1.8f));
        GameObject head = Joint(w, "Head", body, new Vector3(0f, 0.05f, 1.0f));
        Part(w, head, Box(w), skin, new Vector3(0f, 0.05f, 0.4f), new Vector3(0.5f, 0.2f, 0.8f));
        Part(w, head, Ball(w), accent, new Vector3(-0.15f, 0.18f, 0.15f), new Vector3(0.12f, 0.12f, 0.12f));
        Part(w, head, Ball(w), accent, new Vector3(0.15f, 0.18f, 0.15f), new Vector3(0.12f, 0.12f, 0.12f));
        GameObject tail = Joint(w, "Tail", body, new Vector3(0f, 0f, -1.0f));
        Part(w, tail, Spike(w), skin, new Vector3(0f, 0f, -0.7f), new Vector3(0.35f, 1.4f, 0.25f), new Vector3(-90f, 0f, 0f));
        foreach ((string n, float x, float z) in new[] { ("LegFL", -0.45f, 0.6f), ("LegFR", 0.45f, 0.6f), ("LegBL", -0.45f, -0.6f), ("LegBR", 0.45f, -0.6f) })
        {
            GameObject leg = Joint(w, n, model, new Vector3(x, 0.3f, z));
            Part(w, leg, Limb(w), skin, new Vector3(0f, -0.15f, 0f), new Vector3(0.16f, 0.3f, 0.16f));
        }
    }

    // ---------------------------------------------------------------- clips

    private static AnimationClip[] MakeClips(BodyPlan plan)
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
