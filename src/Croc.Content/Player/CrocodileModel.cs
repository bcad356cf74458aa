using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;

namespace Croc.Content.Player;

/// <summary>
/// The crocodile's low-poly body: a jointed hierarchy of boxes (hips, two body segments, neck, head with an
/// opening lower jaw, four tail segments, four legs), about 4.8 units from snout to tail tip. Joint names are
/// what the clips move.
/// </summary>
public static class CrocodileModel
{
    public const string Hips = "Hips", BodyFront = "BodyFront", BodyBack = "BodyBack", Neck = "Neck", Head = "Head", Jaw = "Jaw";
    public const string Tail1 = "Tail1", Tail2 = "Tail2", Tail3 = "Tail3", Tail4 = "Tail4";
    public const string LegFL = "LegFL", LegFR = "LegFR", LegBL = "LegBL", LegBR = "LegBR";
    public const string MouthFemale = "MouthFemale", MouthMale = "MouthMale", MouthDeer = "MouthDeer";

    public static readonly Color SkinColour = new(0.24f, 0.38f, 0.17f);
    public static readonly Color BellyColour = new(0.62f, 0.63f, 0.38f);

    private static Mesh Unit(World w) => w.Library.Get("CrocBox", static () => Meshes.Box(Vector3.One, "CrocBox"));

    private static Mesh Eye(World w) => w.Library.Get("CrocEye", static () => Meshes.Sphere(0.5f, 6, 3, "CrocEye"));

    private static Material EyeMaterial(World w) => w.Library.Material("CrocEye", new Color(0.95f, 0.8f, 0.15f));

    private static Material MouthMaterial(World w) => w.Library.Material("CrocMouth", new Color(0.75f, 0.35f, 0.35f));

    private static Material ToothMaterial(World w) => w.Library.Material("CrocTeeth", new Color(0.95f, 0.93f, 0.85f));

    /// <summary>What the builder hands back: the skin meshes (sharing one material) and the named joints.</summary>
    public sealed class Parts
    {
        public required Material Skin { get; init; }
        public required MeshRenderer SkinMesh { get; init; }
        public required Transform Head { get; init; }
        public required Transform Jaw { get; init; }
        public required Transform MouthFemale { get; init; }
        public required Transform MouthMale { get; init; }
        public required Transform MouthDeer { get; init; }
        public required Transform UpperBody { get; init; }
    }

    /// <summary>Builds the body under <paramref name="root"/> (whose origin is on the ground under the belly).</summary>
    public static Parts Build(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        World w = root.World;
        var skin = new Material("CrocSkin", SkinColour);
        var belly = new Material("CrocBelly", BellyColour);

        Transform hips = Joint(w, Hips, root.Transform, new Vector3(0f, 0.5f, 0f));
        MeshRenderer front = Box(w, BodyFront, hips, new Vector3(0f, 0.02f, 0.35f), new Vector3(1.05f, 0.5f, 0.95f), skin);
        Box(w, "BellyFront", hips, new Vector3(0f, -0.2f, 0.35f), new Vector3(0.95f, 0.14f, 0.9f), belly);
        Box(w, BodyBack, hips, new Vector3(0f, 0f, -0.5f), new Vector3(0.95f, 0.46f, 0.85f), skin);
        for (int i = 0; i < 4; i++)
            Box(w, "Scute" + i, hips, new Vector3(0f, 0.3f, 0.6f - i * 0.42f), new Vector3(0.55f, 0.09f, 0.26f), skin);

        Transform neck = Joint(w, Neck, hips, new Vector3(0f, 0.03f, 0.8f));
        Box(w, "NeckMesh", neck, new Vector3(0f, 0f, 0.17f), new Vector3(0.78f, 0.42f, 0.4f), skin);

        Transform head = Joint(w, Head, neck, new Vector3(0f, 0.02f, 0.35f));
        Box(w, "Skull", head, new Vector3(0f, 0.06f, 0.18f), new Vector3(0.72f, 0.32f, 0.42f), skin);
        Box(w, "Snout", head, new Vector3(0f, 0.02f, 0.78f), new Vector3(0.46f, 0.17f, 0.95f), skin);
        Box(w, "UpperTeeth", head, new Vector3(0f, -0.08f, 0.8f), new Vector3(0.42f, 0.05f, 0.9f), ToothMaterial(w));
        Box(w, "Palate", head, new Vector3(0f, -0.07f, 0.55f), new Vector3(0.36f, 0.03f, 0.55f), MouthMaterial(w));
        Box(w, "Nostrils", head, new Vector3(0f, 0.12f, 1.18f), new Vector3(0.2f, 0.06f, 0.1f), skin);
        foreach (float side in new[] { -1f, 1f })
        {
            MeshRenderer eye = Part(w, "Eye", head, new Vector3(side * 0.24f, 0.24f, 0.22f), Vector3.One * 0.16f, Eye(w), EyeMaterial(w));
            eye.Transform.LocalScale = new Vector3(0.16f, 0.14f, 0.18f);
        }

        Transform jaw = Joint(w, Jaw, head, new Vector3(0f, -0.1f, 0.05f));
        Box(w, "LowerJaw", jaw, new Vector3(0f, -0.04f, 0.62f), new Vector3(0.46f, 0.12f, 1.12f), belly);
        Box(w, "LowerTeeth", jaw, new Vector3(0f, 0.04f, 0.7f), new Vector3(0.4f, 0.05f, 0.9f), ToothMaterial(w));
        Box(w, "Tongue", jaw, new Vector3(0f, 0.02f, 0.45f), new Vector3(0.3f, 0.03f, 0.5f), MouthMaterial(w));
        Transform mouthF = Joint(w, MouthFemale, jaw, new Vector3(0f, 0.1f, 0.7f));
        Transform mouthM = Joint(w, MouthMale, jaw, new Vector3(0f, 0.1f, 0.7f));
        Transform mouthD = Joint(w, MouthDeer, jaw, new Vector3(0f, 0.1f, 0.75f));
        mouthF.LocalRotation = MathX.Euler(0f, 90f, 0f);
        mouthM.LocalRotation = MathX.Euler(0f, 90f, 0f);
        mouthD.LocalRotation = MathX.Euler(0f, 90f, 0f);

        Transform parent = hips;
        Vector3 at = new(0f, 0f, -0.92f);
        float[] widths = { 0.72f, 0.52f, 0.36f, 0.22f };
        float[] lengths = { 0.6f, 0.55f, 0.5f, 0.45f };
        string[] names = { Tail1, Tail2, Tail3, Tail4 };
        for (int i = 0; i < 4; i++)
        {
            Transform seg = Joint(w, names[i], parent, at);
            float h = widths[i] * 0.62f;
            Box(w, names[i] + "Mesh", seg, new Vector3(0f, -0.02f * i, -lengths[i] * 0.5f), new Vector3(widths[i], h, lengths[i] + 0.04f), skin);
            Box(w, names[i] + "Ridge", seg, new Vector3(0f, h * 0.5f + 0.03f, -lengths[i] * 0.5f), new Vector3(widths[i] * 0.35f, 0.07f, lengths[i] * 0.8f), skin);
            parent = seg;
            at = new Vector3(0f, 0f, -lengths[i]);
        }

        Leg(w, LegFL, hips, new Vector3(0.5f, -0.12f, 0.55f), 1f, skin, belly);
        Leg(w, LegFR, hips, new Vector3(-0.5f, -0.12f, 0.55f), -1f, skin, belly);
        Leg(w, LegBL, hips, new Vector3(0.48f, -0.12f, -0.6f), 1f, skin, belly);
        Leg(w, LegBR, hips, new Vector3(-0.48f, -0.12f, -0.6f), -1f, skin, belly);

        return new Parts
        {
            Skin = skin,
            SkinMesh = front,
            Head = head,
            Jaw = jaw,
            MouthFemale = mouthF,
            MouthMale = mouthM,
            MouthDeer = mouthD,
            UpperBody = neck,
        };
    }

    private static void Leg(World w, string name, Transform hips, Vector3 at, float side, Material skin, Material foot)
    {
        Transform leg = Joint(w, name, hips, at);
        Box(w, name + "Upper", leg, new Vector3(side * 0.14f, -0.05f, 0f), new Vector3(0.3f, 0.2f, 0.24f), skin);
        Box(w, name + "Lower", leg, new Vector3(side * 0.26f, -0.22f, 0.02f), new Vector3(0.17f, 0.3f, 0.18f), skin);
        Box(w, name + "Foot", leg, new Vector3(side * 0.28f, -0.36f, 0.1f), new Vector3(0.22f, 0.06f, 0.32f), foot);
    }

    private static Transform Joint(World w, string name, Transform parent, Vector3 local)
    {
        GameObject g = w.Create(name, parent);
        g.Transform.LocalPosition = local;
        return g.Transform;
    }

    private static MeshRenderer Box(World w, string name, Transform parent, Vector3 local, Vector3 size, Material material)
    {
        MeshRenderer r = Part(w, name, parent, local, size, Unit(w), material);
        return r;
    }

    private static MeshRenderer Part(World w, string name, Transform parent, Vector3 local, Vector3 scale, Mesh mesh, Material material)
    {
        GameObject g = w.Create(name, parent);
        g.Transform.LocalPosition = local;
        g.Transform.LocalScale = scale;
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
