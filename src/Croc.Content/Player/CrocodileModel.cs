using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;

namespace Croc.Content.Player;

/// <summary>
/// The crocodile's body: a jointed skeleton (hips, neck, head with an opening lower jaw, four tail segments, four
/// legs), about 5 units from snout to tail tip, with one smooth skinned skin lofted over it (snout to tail in one
/// tube, the lower jaw, legs, eyes, teeth, a ridge of scutes) and a blob shadow. Joint names are what the clips
/// move; the skin follows them. The skin's material is white and wears a skin pattern as its texture (the classic
/// one unless a skin is chosen): the hide's mesh colours are light shading (baked occlusion, scutes, bands) that
/// the pattern colours, while the eyes, teeth and the inside of the mouth keep their own colours under any skin.
/// </summary>
public static class CrocodileModel
{
    public const string Hips = "Hips", BodyFront = "BodyFront", BodyBack = "BodyBack", Neck = "Neck", Head = "Head", Jaw = "Jaw";
    public const string Tail1 = "Tail1", Tail2 = "Tail2", Tail3 = "Tail3", Tail4 = "Tail4";
    public const string LegFL = "LegFL", LegFR = "LegFR", LegBL = "LegBL", LegBR = "LegBR";
    public const string MouthFemale = "MouthFemale", MouthMale = "MouthMale", MouthDeer = "MouthDeer";

    public static readonly Color SkinColour = new(0.24f, 0.38f, 0.17f);
    public static readonly Color BellyColour = new(0.62f, 0.63f, 0.38f);

    private const int BHips = 0, BNeck = 1, BHead = 2, BJaw = 3, BTail1 = 4, BTail2 = 5, BTail3 = 6, BTail4 = 7, BLegFL = 8, BLegFR = 9, BLegBL = 10, BLegBR = 11;

    /// <summary>What the builder hands back: the skin (its renderer and material) and the named joints.</summary>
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

    /// <summary>The near and far meshes of the crocodile's skin, built once a world.</summary>
    public static (Mesh Near, Mesh Far) SkinMeshes(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return (w.Library.Get("CrocodileSkin", static () => BuildMesh(false)), w.Library.Get("CrocodileSkinFar", static () => BuildMesh(true)));
    }

    /// <summary>Builds the body under <paramref name="root"/> (whose origin is on the ground under the belly).</summary>
    public static Parts Build(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        World w = root.World;
        var skin = new Material("CrocSkin", Color.White) { Texture = FrontEnd.Wardrobe.SkinTexture(w, 0) };

        Transform hips = Joint(w, Hips, root.Transform, new Vector3(0f, 0.5f, 0f));
        Transform neck = Joint(w, Neck, hips, new Vector3(0f, 0.03f, 0.8f));
        Transform head = Joint(w, Head, neck, new Vector3(0f, 0.02f, 0.35f));
        Transform jaw = Joint(w, Jaw, head, new Vector3(0f, -0.1f, 0.05f));
        Transform mouthF = Joint(w, MouthFemale, jaw, new Vector3(0f, 0.1f, 0.7f));
        Transform mouthM = Joint(w, MouthMale, jaw, new Vector3(0f, 0.1f, 0.7f));
        Transform mouthD = Joint(w, MouthDeer, jaw, new Vector3(0f, 0.1f, 0.75f));
        mouthF.LocalRotation = MathX.Euler(0f, 90f, 0f);
        mouthM.LocalRotation = MathX.Euler(0f, 90f, 0f);
        mouthD.LocalRotation = MathX.Euler(0f, 90f, 0f);

        var tail = new Transform[4];
        Transform parent = hips;
        Vector3 at = new(0f, 0f, -0.92f);
        float[] lengths = { 0.6f, 0.55f, 0.5f, 0.45f };
        string[] names = { Tail1, Tail2, Tail3, Tail4 };
        for (int i = 0; i < 4; i++)
        {
            tail[i] = Joint(w, names[i], parent, at);
            parent = tail[i];
            at = new Vector3(0f, 0f, -lengths[i]);
        }
        Transform legFL = Joint(w, LegFL, hips, new Vector3(0.5f, -0.12f, 0.55f));
        Transform legFR = Joint(w, LegFR, hips, new Vector3(-0.5f, -0.12f, 0.55f));
        Transform legBL = Joint(w, LegBL, hips, new Vector3(0.48f, -0.12f, -0.6f));
        Transform legBR = Joint(w, LegBR, hips, new Vector3(-0.48f, -0.12f, -0.6f));

        // The skin lives on its own object at the root's frame; its bones are the joints above, in bone order.
        GameObject skinObject = w.Create(BodyFront, root.Transform);
        MeshRenderer body = skinObject.AddComponent<MeshRenderer>();
        (Mesh near, Mesh far) = SkinMeshes(w);
        body.Mesh = near;
        body.LodMesh = far;
        body.LodDistance = 30f;
        body.Material = skin;
        body.Skin = new Skin(skinObject.Transform, new[] { hips, neck, head, jaw, tail[0], tail[1], tail[2], tail[3], legFL, legFR, legBL, legBR });
        BlobShadow.Add(root, new Vector3(0f, 0.04f, -0.2f), new Vector2(1.05f, 2.6f));

        return new Parts
        {
            Skin = skin,
            SkinMesh = body,
            Head = head,
            Jaw = jaw,
            MouthFemale = mouthF,
            MouthMale = mouthM,
            MouthDeer = mouthD,
            UpperBody = neck,
        };
    }

    /// <summary>The crocodile's skin mesh in the root's frame at the rest pose: near, or with <paramref name="lod"/> far.</summary>
    public static Mesh BuildMesh(bool lod)
    {
        var b = new LoftBuilder(12, lod) { Occlusion = 0.35f };
        // The hide and the jaw in light shades only: the skin pattern gives them their colours.
        var hide = new BodyPaint(new Color(0.96f, 0.96f, 0.95f), Color.White, new Color(0.9f, 0.9f, 0.9f), new Color(0.62f, 0.62f, 0.6f));
        var jaw = new BodyPaint(Color.White, Color.White, new Color(0.92f, 0.92f, 0.92f), new Color(0.75f, 0.35f, 0.35f));
        var eye = new BodyPaint(new Color(0.95f, 0.8f, 0.15f), new Color(0.9f, 0.75f, 0.15f), new Color(0.95f, 0.8f, 0.15f), new Color(0.1f, 0.08f, 0.05f));
        var teeth = new BodyPaint(new Color(0.95f, 0.93f, 0.85f), new Color(0.95f, 0.93f, 0.85f), new Color(0.95f, 0.93f, 0.85f), new Color(0.95f, 0.93f, 0.85f));

        // Snout tip to tail tip in one tube; bands of darker hide across the tail.
        b.Tube(new[]
        {
            R(BHead, 0f, 0.58f, 2.44f, 0.1f, 0.05f),
            R(BHead, 0f, 0.59f, 2.3f, 0.2f, 0.075f),
            R(BHead, 0f, 0.6f, 1.95f, 0.21f, 0.08f),
            R(BHead, 0f, 0.62f, 1.6f, 0.26f, 0.1f),
            R(BHead, 0f, 0.66f, 1.32f, 0.36f, 0.15f),
            M(BNeck, BHead, 0.5f, 0f, 0.6f, 1.12f, 0.39f, 0.2f),
            R(BNeck, 0f, 0.55f, 0.95f, 0.42f, 0.23f),
            M(BHips, BNeck, 0.5f, 0f, 0.53f, 0.78f, 0.47f, 0.25f),
            R(BHips, 0f, 0.52f, 0.45f, 0.54f, 0.27f),
            R(BHips, 0f, 0.51f, 0.0f, 0.55f, 0.27f),
            R(BHips, 0f, 0.5f, -0.5f, 0.49f, 0.25f),
            M(BHips, BTail1, 0.5f, 0f, 0.5f, -0.92f, 0.38f, 0.22f),
            R(BTail1, 0f, 0.5f, -1.22f, 0.31f, 0.2f, 0.35f),
            M(BTail1, BTail2, 0.5f, 0f, 0.49f, -1.52f, 0.25f, 0.18f),
            R(BTail2, 0f, 0.49f, -1.8f, 0.19f, 0.16f, 0.35f),
            M(BTail2, BTail3, 0.5f, 0f, 0.48f, -2.07f, 0.15f, 0.14f),
            R(BTail3, 0f, 0.48f, -2.32f, 0.11f, 0.12f, 0.35f),
            M(BTail3, BTail4, 0.5f, 0f, 0.47f, -2.57f, 0.075f, 0.1f),
            R(BTail4, 0f, 0.47f, -2.8f, 0.045f, 0.07f, 0.35f),
            R(BTail4, 0f, 0.46f, -3.02f, 0.015f, 0.03f),
        }, hide, Vector3.UnitY);

        // The lower jaw, hinged under the skull; pink inside.
        b.Tube(new[]
        {
            M(BNeck, BJaw, 0.6f, 0f, 0.47f, 1.1f, 0.33f, 0.1f),
            R(BJaw, 0f, 0.46f, 1.4f, 0.26f, 0.085f),
            R(BJaw, 0f, 0.46f, 1.8f, 0.2f, 0.07f),
            R(BJaw, 0f, 0.47f, 2.2f, 0.18f, 0.06f),
            R(BJaw, 0f, 0.48f, 2.38f, 0.1f, 0.04f),
        }, jaw, Vector3.UnitY);
        b.Tube(new[]
        {
            R(BJaw, 0f, 0.52f, 1.3f, 0.19f, 0.035f, 1f),
            R(BJaw, 0f, 0.52f, 1.75f, 0.15f, 0.035f, 1f),
            R(BJaw, 0f, 0.52f, 2.1f, 0.1f, 0.03f, 1f),
        }, jaw, Vector3.UnitY, 8, detail: true, plain: true);

        // Teeth along both jaws' edges, eyes on top of the skull, nostrils at the tip.
        foreach (float side in new[] { -1f, 1f })
        {
            b.Tube(new[]
            {
                R(BHead, side * 0.2f, 0.53f, 1.45f, 0.025f, 0.035f),
                R(BHead, side * 0.19f, 0.53f, 1.9f, 0.025f, 0.035f),
                R(BHead, side * 0.16f, 0.54f, 2.3f, 0.02f, 0.03f),
            }, teeth, Vector3.UnitY, 4, detail: true, plain: true);
            b.Tube(new[]
            {
                R(BJaw, side * 0.19f, 0.55f, 1.5f, 0.02f, 0.03f),
                R(BJaw, side * 0.17f, 0.55f, 2.2f, 0.02f, 0.03f),
            }, teeth, Vector3.UnitY, 4, detail: true, plain: true);
            b.Tube(new[]
            {
                R(BHead, side * 0.24f, 0.76f, 1.27f, 0.06f, 0.05f),
                R(BHead, side * 0.25f, 0.8f, 1.37f, 0.075f, 0.06f),
                R(BHead, side * 0.24f, 0.79f, 1.48f, 0.04f, 0.035f, 1f),
            }, eye, Vector3.UnitY, 7, plain: true);
            b.Tube(new[]
            {
                R(BHead, side * 0.06f, 0.65f, 2.3f, 0.03f, 0.02f),
                R(BHead, side * 0.06f, 0.68f, 2.36f, 0.025f, 0.02f, 1f),
            }, hide, Vector3.UnitY, 4, detail: true);
        }

        // Two rows of scutes down the back and the tail's top.
        foreach (float side in new[] { -1f, 1f })
            b.Tube(new[]
            {
                R(BHips, side * 0.16f, 0.74f, 0.7f, 0.05f, 0.04f, 0.6f),
                R(BHips, side * 0.18f, 0.77f, 0.2f, 0.06f, 0.06f, 0.6f),
                R(BHips, side * 0.16f, 0.74f, -0.5f, 0.06f, 0.05f, 0.6f),
                M(BHips, BTail1, 0.6f, side * 0.1f, 0.7f, -1.0f, 0.05f, 0.05f, 0.6f),
                M(BTail1, BTail2, 0.5f, side * 0.06f, 0.66f, -1.52f, 0.04f, 0.05f, 0.6f),
                M(BTail2, BTail3, 0.5f, side * 0.03f, 0.62f, -2.07f, 0.03f, 0.04f, 0.6f),
                R(BTail3, 0f, 0.58f, -2.45f, 0.02f, 0.03f, 0.6f),
            }, hide, Vector3.UnitY, 5);

        // Sprawled legs: out from the flank, down to splayed feet.
        (int Bone, float X, float Z)[] legs = { (BLegFL, 0.5f, 0.55f), (BLegFR, -0.5f, 0.55f), (BLegBL, 0.48f, -0.6f), (BLegBR, -0.48f, -0.6f) };
        foreach ((int bone, float x, float z) in legs)
        {
            float s = MathF.Sign(x), thick = z < 0f ? 1.15f : 1f;
            b.Tube(new[]
            {
                M(BHips, bone, 0.3f, x * 0.6f, 0.44f, z, 0.17f * thick, 0.15f * thick),
                M(BHips, bone, 0.8f, x + s * 0.04f, 0.37f, z, 0.14f * thick, 0.12f * thick),
                R(bone, x + s * 0.22f, 0.27f, z + 0.02f, 0.1f * thick, 0.1f * thick),
                R(bone, x + s * 0.28f, 0.11f, z + 0.05f, 0.085f, 0.08f),
                R(bone, x + s * 0.3f, 0.04f, z + 0.14f, 0.13f, 0.04f, 0.5f),
                R(bone, x + s * 0.32f, 0.03f, z + 0.28f, 0.11f, 0.025f, 0.8f),
            }, hide, Vector3.UnitZ, 8);
        }
        return b.Build(lod ? "CrocodileFar" : "Crocodile");
    }

    private static LoftRing R(int bone, float x, float y, float z, float w, float h, float accent = 0f) => LoftRing.On(bone, new Vector3(x, y, z), w, h, accent);

    private static LoftRing M(int a, int b, float toB, float x, float y, float z, float w, float h, float accent = 0f) => LoftRing.Between(a, b, toB, new Vector3(x, y, z), w, h, accent);

    private static Transform Joint(World w, string name, Transform parent, Vector3 local)
    {
        GameObject g = w.Create(name, parent);
        g.Transform.LocalPosition = local;
        return g.Transform;
    }
}
