/*
 * Turns a creature's body plan, colours and size into a skinned mesh, and supplies the joint table
 * that mesh is bound to. Build picks a palette with Paint, hands one LoftBuilder to the method for
 * the plan, and that method adds tubes made of rings before the builder makes the mesh. Rings name
 * their bones by number, so the constants and leg arrays in each plan method must agree with the
 * order of the matching joint table. Ring positions are in the model's frame while joints are
 * stored relative to their parent; RestPosition converts the latter to the former. The tables are
 * shared and only read, and the builder lives for a single Build call.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;

namespace Croc.Content.Creatures;

/// <summary>
/// The skeletons of the five body plans (joint names, parents and rest positions, the joints the clips move)
/// and the smooth skinned bodies lofted over them: a body of about 600-900 triangles with a far version of
/// about a third of that, coloured from the creature's main and accent colours. Positions are in the model's
/// frame at size 1 (feet on y = 0, facing +z).
/// </summary>
public static class CreatureBodies
{
    /// <summary>One joint: its name, the index of its parent joint (-1: the model itself) and its position in the parent.</summary>
    public readonly record struct JointSpec(string Name, int Parent, Vector3 Local);

    /// <summary>
    /// Legs hang from the model (-1) and not from Body, so a clip that bobs or tilts Body leaves
    /// the legs where they are, while Head and Tail go with it. Rows may only be appended or moved
    /// together with the bone numbers in Quad, and a parent has to stay above its children.
    /// </summary>
    private static readonly JointSpec[] QuadJoints =
    {
        new("Body", -1, new Vector3(0f, 0.9f, 0f)),
        new("Head", 0, new Vector3(0f, 0.3f, 0.85f)),
        new("LegFL", -1, new Vector3(-0.3f, 0.6f, 0.6f)),
        new("LegFR", -1, new Vector3(0.3f, 0.6f, 0.6f)),
        new("LegBL", -1, new Vector3(-0.3f, 0.6f, -0.6f)),
        new("LegBR", -1, new Vector3(0.3f, 0.6f, -0.6f)),
        new("Tail", 0, new Vector3(0f, 0.2f, -0.8f)),
    };

    /// <summary>
    /// Arms are children of Body and swing with the torso; legs are not. ArmL therefore rests at
    /// (-0.36, 1.15 + 0.28, 0) = (-0.36, 1.43, 0), at the height of the shoulder rings in Biped.
    /// </summary>
    private static readonly JointSpec[] BipedJoints =
    {
        new("Body", -1, new Vector3(0f, 1.15f, 0f)),
        new("Head", 0, new Vector3(0f, 0.5f, 0f)),
        new("ArmL", 0, new Vector3(-0.36f, 0.28f, 0f)),
        new("ArmR", 0, new Vector3(0.36f, 0.28f, 0f)),
        new("LegL", -1, new Vector3(-0.15f, 0.85f, 0f)),
        new("LegR", -1, new Vector3(0.15f, 0.85f, 0f)),
    };

    /// <summary>
    /// There are no leg joints: the legs built in Insect are bound to Body and move stiffly with
    /// it.
    /// </summary>
    private static readonly JointSpec[] InsectJoints =
    {
        new("Body", -1, new Vector3(0f, 0.4f, 0f)),
        new("Head", 0, new Vector3(0f, 0.05f, 0.45f)),
        new("WingL", 0, new Vector3(-0.15f, 0.18f, 0.05f)),
        new("WingR", 0, new Vector3(0.15f, 0.18f, 0.05f)),
    };

    /// <summary>
    /// Wings follow Body and legs do not, as in the other plans. The numbers 2 to 5 mean wings,
    /// then legs, where the four-legged table has legs throughout.
    /// </summary>
    private static readonly JointSpec[] BirdJoints =
    {
        new("Body", -1, new Vector3(0f, 0.45f, 0f)),
        new("Head", 0, new Vector3(0f, 0.3f, 0.25f)),
        new("WingL", 0, new Vector3(-0.22f, 0.05f, 0f)),
        new("WingR", 0, new Vector3(0.22f, 0.05f, 0f)),
        new("LegL", -1, new Vector3(-0.1f, 0.25f, 0f)),
        new("LegR", -1, new Vector3(0.1f, 0.25f, 0f)),
    };

    /// <summary>
    /// Tail comes before the legs here, so it is bone 2 and the legs are 3 to 6; in QuadJoints the
    /// legs are 2 to 5 and Tail is 6. Bone numbers cannot be carried over from one plan to the
    /// other.
    /// </summary>
    private static readonly JointSpec[] CrocJoints =
    {
        new("Body", -1, new Vector3(0f, 0.4f, 0f)),
        new("Head", 0, new Vector3(0f, 0.05f, 1.0f)),
        new("Tail", 0, new Vector3(0f, 0f, -1.0f)),
        new("LegFL", -1, new Vector3(-0.45f, 0.3f, 0.6f)),
        new("LegFR", -1, new Vector3(0.45f, 0.3f, 0.6f)),
        new("LegBL", -1, new Vector3(-0.45f, 0.3f, -0.6f)),
        new("LegBR", -1, new Vector3(0.45f, 0.3f, -0.6f)),
    };

    /// <summary>The joints of a body plan, parents before children; the index is the bone number.</summary>
    public static IReadOnlyList<JointSpec> Skeleton(BodyPlan plan) => plan switch
    {
        BodyPlan.Biped => BipedJoints,
        BodyPlan.Insect => InsectJoints,
        BodyPlan.Bird => BirdJoints,
        BodyPlan.Croc => CrocJoints,
        _ => QuadJoints,
    };

    /// <summary>A joint's rest position in the model's frame.</summary>
    public static Vector3 RestPosition(BodyPlan plan, int joint)
    {
        // Adds up the local offsets from the joint to the root, which is enough because the table
        // holds no rest rotations or scales. For the four-legged Head: (0, 0.3, 0.85) + (0, 0.9,
        // 0) = (0, 1.2, 0.85).
        IReadOnlyList<JointSpec> s = Skeleton(plan);
        Vector3 p = Vector3.Zero;
        // The walk ends at parent -1, and it must end because each parent has a lower index than
        // its child. A negative joint gives zero at once; an index past the table throws.
        for (int j = joint; j >= 0; j = s[j].Parent) p += s[j].Local;
        return p;
    }

    /// <summary>The body of a creature kind: the near version, or with <paramref name="lod"/> the far one.</summary>
    public static Mesh Build(CreatureEntry entry, bool lod)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // Near and far versions go through the same plan method with the same rings and bones;
        // only this flag differs, so a skeleton pose fits both.
        var b = new LoftBuilder(10, lod);
        BodyPaint paint = Paint(entry.Colour, entry.Accent);
        // The plans handled here and in Skeleton must match. A plan without its own case falls to
        // the four-legged body in both places, so mesh and joints still agree.
        switch (entry.Body)
        {
            // Biped also gets the raw colours, since it mixes separate palettes for skin and
            // trousers from them.
            case BodyPlan.Biped: Biped(b, paint, entry.Colour, entry.Accent); break;
            case BodyPlan.Insect: Insect(b, paint, entry.Accent); break;
            case BodyPlan.Bird: Bird(b, paint, entry.Accent); break;
            case BodyPlan.Croc: Croc(b, paint); break;
            // Only four-legged creatures larger than 2 get a trunk and tusks; a size of exactly 2
            // does not. The size is used for this choice alone, and the mesh itself stays at size
            // 1.
            default: Quad(b, paint, entry.Size > 2f); break;
        }
        // The suffix keeps the names of the two versions of one creature apart.
        return b.Build(entry.Name + (lod ? "BodyFar" : "Body"));
    }

    /// <summary>A light accent makes a light belly (deer, hare); a dark one is kept for feet, ears and tips.</summary>
    private static BodyPaint Paint(Color main, Color accent)
    {
        // The belly is replaced only when the accent is strictly brighter than the main colour,
        // and then goes 70% of the way to the accent. With main brightness 0.4 and accent 0.7 it
        // ends near 0.61; with equal brightness the palette from BodyPaint.From stays as it is.
        BodyPaint p = BodyPaint.From(main, accent);
        return Luma(accent) > Luma(main) ? p with { Belly = Color.Lerp(main, accent, 0.7f) } : p;
    }

    /// <summary>
    /// Perceived brightness, with green weighing most and blue least. The weights add up to 1, so a
    /// grey gives its own value: (0.5, 0.5, 0.5) gives 0.5.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// A ring that follows one bone only. Its position is in the model's frame, not relative to the
    /// bone, so moving a joint in the table does not move the ring.
    /// </summary>
    private static LoftRing On(int bone, float x, float y, float z, float w, float h, float accent = 0f) => LoftRing.On(bone, V(x, y, z), w, h, accent);

    /// <summary>
    /// A ring shared by two bones, with toB as the second one's share: 0.3 stays mostly with a, 0.8
    /// goes mostly with b. Used near joints so that the skin bends there instead of tearing or
    /// folding sharply.
    /// </summary>
    private static LoftRing Mix(int a, int b, float toB, float x, float y, float z, float w, float h, float accent = 0f) => LoftRing.Between(a, b, toB, V(x, y, z), w, h, accent);

    // ------------------------------------------------------------------ four legs

    private static void Quad(LoftBuilder b, BodyPaint paint, bool trunk)
    {
        // Row numbers in QuadJoints. The compiler can't notice a mismatch: reordering the table
        // would tie the rings to the wrong joints.
        const int body = 0, head = 1, tail = 6;
        // Rump to chest, then neck, head and muzzle in one tube.
        b.Tube(new[]
        {
            On(body, 0f, 0.9f, -0.86f, 0.18f, 0.2f),
            On(body, 0f, 0.92f, -0.72f, 0.32f, 0.32f),
            On(body, 0f, 0.91f, -0.42f, 0.36f, 0.35f),
            On(body, 0f, 0.89f, -0.05f, 0.34f, 0.34f),
            On(body, 0f, 0.91f, 0.32f, 0.37f, 0.38f),
            On(body, 0f, 0.96f, 0.6f, 0.3f, 0.32f),
            Mix(body, head, 0.5f, 0f, 1.07f, 0.78f, 0.19f, 0.21f),
            On(head, 0f, 1.2f, 0.92f, 0.21f, 0.22f),
            On(head, 0f, 1.19f, 1.08f, 0.19f, 0.19f),
            On(head, 0f, 1.12f, 1.25f, 0.12f, 0.12f, 0.3f),
            On(head, 0f, 1.1f, 1.36f, 0.09f, 0.08f, 0.6f),
        }, paint, Vector3.UnitY);
        // Ears.
        foreach (float side in new[] { -1f, 1f })
            b.Tube(new[]
            {
                On(head, side * 0.12f, 1.32f, 0.92f, 0.06f, 0.035f),
                On(head, side * 0.15f, 1.44f, 0.9f, 0.05f, 0.025f, 0.5f),
                On(head, side * 0.17f, 1.53f, 0.88f, 0.015f, 0.01f, 0.8f),
            }, paint, Vector3.UnitZ, 6);
        // Trunk and tusks are added over the ordinary muzzle, which is not left out for them.
        if (trunk)
        {
            // The first ring, at z 1.2, lies between the muzzle rings at 1.08 and 1.25, which
            // hides the join. All rings are on Head, so the trunk swings with it but does not bend
            // by itself.
            b.Tube(new[]
            {
                On(head, 0f, 1.12f, 1.2f, 0.13f, 0.12f),
                On(head, 0f, 0.95f, 1.42f, 0.1f, 0.1f),
                On(head, 0f, 0.65f, 1.5f, 0.075f, 0.075f),
                On(head, 0f, 0.42f, 1.52f, 0.06f, 0.06f),
            }, paint, Vector3.UnitZ, 8);
            // The accent of 1 on each ring colours the tusks wholly in the accent.
            foreach (float side in new[] { -1f, 1f })
                b.Tube(new[]
                {
                    On(head, side * 0.14f, 1.02f, 1.2f, 0.04f, 0.04f, 1f),
                    On(head, side * 0.16f, 0.85f, 1.42f, 0.03f, 0.03f, 1f),
                    On(head, side * 0.14f, 0.78f, 1.6f, 0.01f, 0.01f, 1f),
                }, paint, Vector3.UnitY, 5, detail: true);
        }
        // Legs: the top ring sits inside the body and follows it, the rest follows the leg.
        int[] legs = { 2, 3, 4, 5 };
        // Parallel to legs: front left, front right, back left, back right, with left at negative
        // x. The values repeat the x and z of the leg joints; change both together, or a leg turns
        // about a point outside its own mesh.
        float[] xs = { -0.3f, 0.3f, -0.3f, 0.3f }, zs = { 0.6f, 0.6f, -0.6f, -0.6f };
        for (int i = 0; i < 4; i++)
        {
            // Indices 2 and 3 are the hind legs, which get the stronger thigh: their top ring is
            // 0.15 * 1.15 = 0.1725 wide against 0.138 in front.
            float x = xs[i], z = zs[i], thigh = i >= 2 ? 0.15f : 0.12f;
            // The leg's share grows 0.3, 0.8, 1 down the tube, spreading the bend around the joint
            // at y 0.6.
            b.Tube(new[]
            {
                Mix(body, legs[i], 0.3f, x, 0.86f, z, thigh * 1.15f, thigh * 1.3f),
                Mix(body, legs[i], 0.8f, x, 0.62f, z, thigh, thigh * 1.1f),
                On(legs[i], x, 0.38f, z + 0.02f, 0.075f, 0.08f),
                On(legs[i], x, 0.14f, z, 0.06f, 0.065f, 0.4f),
                On(legs[i], x, 0.03f, z + 0.03f, 0.075f, 0.08f, 0.9f),
            }, paint, Vector3.UnitZ, 8);
        }
        // Starts on Body inside the rump and passes to Tail at the ring nearest that joint's rest
        // position, (0, 1.1, -0.8), so a wagging tail stays attached.
        b.Tube(new[]
        {
            On(body, 0f, 1.0f, -0.7f, 0.08f, 0.08f),
            Mix(body, tail, 0.6f, 0f, 1.08f, -0.84f, 0.06f, 0.06f),
            On(tail, 0f, 0.98f, -1.05f, 0.045f, 0.045f),
            On(tail, 0f, 0.78f, -1.2f, 0.035f, 0.035f, 0.4f),
            On(tail, 0f, 0.6f, -1.24f, 0.04f, 0.04f, 0.9f),
        }, paint, Vector3.UnitY, 6);
    }

    // ------------------------------------------------------------------ people

    private static void Biped(LoftBuilder b, BodyPaint clothes, Color shirt, Color skin)
    {
        // Row numbers in BipedJoints; keep both in step.
        const int body = 0, head = 1, armL = 2, armR = 3, legL = 4, legR = 5;
        // For this plan the creature's accent is the skin, and the dark brown given here as accent
        // shows as hair through the 0.7 on the top head ring.
        BodyPaint face = BodyPaint.From(skin, new Color(0.25f, 0.16f, 0.1f));
        // Trousers are the shirt colour drawn 60% towards a dark grey. A shirt of (0.8, 0.2, 0.2)
        // gives (0.44, 0.2, 0.23). The near-black accent colours the shoe rings.
        BodyPaint trousers = BodyPaint.From(Color.Lerp(shirt, new Color(0.2f, 0.2f, 0.25f), 0.6f), new Color(0.15f, 0.12f, 0.1f));
        // Torso, bottom up.
        b.Tube(new[]
        {
            On(body, 0f, 0.8f, 0f, 0.22f, 0.14f),
            On(body, 0f, 0.98f, 0f, 0.23f, 0.15f),
            On(body, 0f, 1.18f, 0f, 0.21f, 0.14f),
            On(body, 0f, 1.38f, 0f, 0.26f, 0.16f),
            On(body, 0f, 1.5f, 0f, 0.27f, 0.15f),
            On(body, 0f, 1.56f, 0f, 0.1f, 0.08f),
        }, clothes, Vector3.UnitZ);
        // Neck and head, with a darker cap of hair.
        b.Tube(new[]
        {
            On(body, 0f, 1.52f, 0f, 0.06f, 0.06f),
            Mix(body, head, 0.7f, 0f, 1.62f, 0f, 0.065f, 0.065f),
            On(head, 0f, 1.68f, 0.01f, 0.13f, 0.14f),
            On(head, 0f, 1.77f, 0.01f, 0.14f, 0.15f),
            On(head, 0f, 1.85f, 0f, 0.12f, 0.13f, 0.7f),
        }, face, Vector3.UnitZ);
        // Sleeves: side must carry the sign of the arm joint's x, so -1 goes with armL. The first
        // ring is half Body, which keeps the shoulder closed when the arm swings.
        foreach ((int arm, float side) in new[] { (armL, -1f), (armR, 1f) })
            b.Tube(new[]
            {
                Mix(body, arm, 0.5f, side * 0.27f, 1.46f, 0f, 0.075f, 0.075f),
                On(arm, side * 0.35f, 1.36f, 0f, 0.065f, 0.07f),
                On(arm, side * 0.37f, 1.1f, 0f, 0.055f, 0.06f),
                On(arm, side * 0.37f, 0.92f, 0.01f, 0.05f, 0.05f),
                On(arm, side * 0.37f, 0.84f, 0.02f, 0.05f, 0.045f),
            }, clothes, Vector3.UnitZ, 7);
        // Hands are tubes of their own because a tube takes one palette. They start at y 0.86,
        // above the cuff's end at 0.84, and are thinner than it, so the overlap hides the seam;
        // both follow the arm bone and can't drift apart.
        foreach ((int arm, float side) in new[] { (armL, -1f), (armR, 1f) })
            b.Tube(new[]
            {
                On(arm, side * 0.37f, 0.86f, 0.02f, 0.045f, 0.04f),
                On(arm, side * 0.37f, 0.76f, 0.03f, 0.04f, 0.035f),
            }, face, Vector3.UnitZ, 6);
        // The top ring at y 0.9 is above the torso's lower end at 0.8 and half bound to Body, so
        // no gap opens at the hip. The last two rings run forward to z 0.14 instead of down,
        // forming the shoe.
        foreach ((int leg, float side) in new[] { (legL, -1f), (legR, 1f) })
            b.Tube(new[]
            {
                Mix(body, leg, 0.5f, side * 0.12f, 0.9f, 0f, 0.11f, 0.11f),
                On(leg, side * 0.14f, 0.72f, 0f, 0.095f, 0.1f),
                On(leg, side * 0.15f, 0.42f, 0.01f, 0.07f, 0.075f),
                On(leg, side * 0.15f, 0.12f, 0f, 0.06f, 0.06f, 0.6f),
                On(leg, side * 0.15f, 0.04f, 0.05f, 0.065f, 0.05f, 1f),
                On(leg, side * 0.15f, 0.035f, 0.14f, 0.05f, 0.035f, 1f),
            }, trousers, Vector3.UnitZ, 7);
    }

    // ------------------------------------------------------------------ insects

    private static void Insect(LoftBuilder b, BodyPaint paint, Color stripe)
    {
        // Row numbers in InsectJoints; keep both in step.
        const int body = 0, head = 1, wingL = 2, wingR = 3;
        // Abdomen in bands of the two colours, then the thorax.
        b.Tube(new[]
        {
            On(body, 0f, 0.38f, -0.72f, 0.02f, 0.02f, 1f),
            On(body, 0f, 0.39f, -0.62f, 0.11f, 0.1f, 1f),
            On(body, 0f, 0.4f, -0.5f, 0.19f, 0.17f),
            On(body, 0f, 0.4f, -0.38f, 0.21f, 0.19f, 1f),
            On(body, 0f, 0.41f, -0.24f, 0.2f, 0.18f),
            On(body, 0f, 0.41f, -0.12f, 0.13f, 0.12f, 1f),
            On(body, 0f, 0.41f, -0.02f, 0.05f, 0.05f, 1f),
            On(body, 0f, 0.42f, 0.08f, 0.13f, 0.13f, 1f),
            On(body, 0f, 0.43f, 0.22f, 0.14f, 0.14f),
            On(body, 0f, 0.43f, 0.33f, 0.08f, 0.08f, 1f),
        }, paint, Vector3.UnitY);
        // The head begins at z 0.34, right after the thorax ends at 0.33, with no shared ring: it
        // turns as a rigid piece at the narrow neck.
        b.Tube(new[]
        {
            On(head, 0f, 0.44f, 0.34f, 0.06f, 0.06f, 1f),
            On(head, 0f, 0.45f, 0.42f, 0.12f, 0.12f, 1f),
            On(head, 0f, 0.45f, 0.52f, 0.11f, 0.11f, 1f),
            On(head, 0f, 0.44f, 0.58f, 0.06f, 0.06f),
        }, paint, Vector3.UnitY, 8);
        // Wings keep these fixed pale colours whatever the creature's main colour is.
        var wing = new BodyPaint(new Color(0.85f, 0.9f, 0.95f), new Color(0.8f, 0.85f, 0.9f), new Color(0.9f, 0.93f, 0.97f), stripe);
        // The root ring at x 0.12 lies slightly inside the joint at 0.15, so the root stays by the
        // body while the tip at 0.64 makes the wide stroke.
        foreach ((int w, float side) in new[] { (wingL, -1f), (wingR, 1f) })
            b.Tube(new[]
            {
                On(w, side * 0.12f, 0.58f, 0.05f, 0.05f, 0.02f),
                On(w, side * 0.3f, 0.59f, 0.02f, 0.13f, 0.025f),
                On(w, side * 0.5f, 0.6f, -0.02f, 0.1f, 0.02f),
                On(w, side * 0.64f, 0.6f, -0.05f, 0.04f, 0.015f),
            }, wing, Vector3.UnitY, 6, plain: true);
        // Three pairs of thin legs from the thorax.
        foreach (float side in new[] { -1f, 1f })
            foreach (float z in new[] { 0.04f, 0.16f, 0.28f })
                b.Tube(new[]
                {
                    On(body, side * 0.08f, 0.36f, z, 0.025f, 0.025f, 1f),
                    On(body, side * 0.24f, 0.3f, z + (z - 0.16f) * 0.6f, 0.02f, 0.02f, 1f),
                    On(body, side * 0.3f, 0.12f, z + (z - 0.16f) * 1.2f, 0.015f, 0.015f, 1f),
                }, paint, Vector3.UnitY, 4, detail: true);
    }

    // ------------------------------------------------------------------ birds

    private static void Bird(LoftBuilder b, BodyPaint paint, Color comb)
    {
        // Row numbers in BirdJoints; keep both in step.
        const int body = 0, head = 1, wingL = 2, wingR = 3, legL = 4, legR = 5;
        // Fixed colours for the beak, used again for the legs below, so neither depends on the
        // creature's entry.
        var beak = new BodyPaint(new Color(0.95f, 0.7f, 0.15f), new Color(0.9f, 0.65f, 0.15f), new Color(0.85f, 0.6f, 0.1f), new Color(0.95f, 0.7f, 0.15f));
        // Tail feathers up at the back, the round body, the neck.
        b.Tube(new[]
        {
            On(body, 0f, 0.66f, -0.36f, 0.05f, 0.1f),
            On(body, 0f, 0.55f, -0.28f, 0.14f, 0.16f),
            On(body, 0f, 0.46f, -0.12f, 0.22f, 0.22f),
            On(body, 0f, 0.44f, 0.06f, 0.22f, 0.22f),
            On(body, 0f, 0.5f, 0.2f, 0.15f, 0.17f),
            Mix(body, head, 0.6f, 0f, 0.64f, 0.25f, 0.09f, 0.09f),
            On(head, 0f, 0.74f, 0.26f, 0.11f, 0.12f),
            On(head, 0f, 0.81f, 0.27f, 0.1f, 0.1f),
            On(head, 0f, 0.86f, 0.27f, 0.05f, 0.05f),
        }, paint, Vector3.UnitZ);
        // The beak is bound to Head alone, and so is the comb after it; both turn with the head
        // without bending.
        b.Tube(new[]
        {
            On(head, 0f, 0.76f, 0.34f, 0.035f, 0.03f),
            On(head, 0f, 0.75f, 0.42f, 0.008f, 0.006f),
        }, beak, Vector3.UnitY, 5, plain: true);
        // Three rings arch over the crown, y 0.86, 0.92, 0.88 from back to front, in full accent
        // colour.
        b.Tube(new[]
        {
            On(head, 0f, 0.86f, 0.2f, 0.015f, 0.02f, 1f),
            On(head, 0f, 0.92f, 0.27f, 0.02f, 0.045f, 1f),
            On(head, 0f, 0.88f, 0.34f, 0.015f, 0.02f, 1f),
        }, paint, Vector3.UnitX, 5, detail: true);
        // The wings lie folded along the flanks, from z 0.14 back to -0.26 at nearly constant x,
        // with the joint at z 0 between the ends. Their belly colour is set to the back's, so a
        // light belly does not show on them.
        foreach ((int w, float side) in new[] { (wingL, -1f), (wingR, 1f) })
            b.Tube(new[]
            {
                On(w, side * 0.2f, 0.52f, 0.14f, 0.03f, 0.06f),
                On(w, side * 0.23f, 0.5f, 0.0f, 0.04f, 0.11f),
                On(w, side * 0.22f, 0.5f, -0.16f, 0.03f, 0.08f),
                On(w, side * 0.2f, 0.52f, -0.26f, 0.01f, 0.02f),
            }, paint with { Belly = paint.Back }, Vector3.UnitY, 6);
        // The top ring is mostly the leg's (0.7), with enough of Body to hold the join; the last
        // ring reaches forward to z 0.1 as the foot.
        foreach ((int leg, float side) in new[] { (legL, -1f), (legR, 1f) })
            b.Tube(new[]
            {
                Mix(body, leg, 0.7f, side * 0.1f, 0.3f, 0f, 0.035f, 0.035f),
                On(leg, side * 0.1f, 0.15f, 0.01f, 0.02f, 0.02f),
                On(leg, side * 0.1f, 0.02f, 0.03f, 0.025f, 0.012f),
                On(leg, side * 0.1f, 0.015f, 0.1f, 0.03f, 0.008f),
            }, beak, Vector3.UnitZ, 5, plain: true);
    }

    // ------------------------------------------------------------------ crocodiles and lizards

    private static void Croc(LoftBuilder b, BodyPaint paint)
    {
        // Row numbers in CrocJoints, where tail is 2. The shared rings at z 0.88 and -0.88 sit
        // just inside the Head and Tail joints at 1 and -1, so the single tube can bend at both
        // ends of the trunk.
        const int body = 0, head = 1, tail = 2;
        // Snout tip to tail tip in one flat tube.
        b.Tube(new[]
        {
            On(head, 0f, 0.42f, 1.82f, 0.08f, 0.05f),
            On(head, 0f, 0.43f, 1.7f, 0.13f, 0.07f),
            On(head, 0f, 0.45f, 1.35f, 0.16f, 0.09f),
            On(head, 0f, 0.47f, 1.08f, 0.24f, 0.13f),
            Mix(body, head, 0.4f, 0f, 0.44f, 0.88f, 0.3f, 0.16f),
            On(body, 0f, 0.42f, 0.6f, 0.4f, 0.2f),
            On(body, 0f, 0.43f, 0.1f, 0.44f, 0.22f),
            On(body, 0f, 0.42f, -0.45f, 0.41f, 0.21f),
            Mix(body, tail, 0.4f, 0f, 0.41f, -0.88f, 0.3f, 0.18f),
            On(tail, 0f, 0.4f, -1.25f, 0.2f, 0.15f),
            On(tail, 0f, 0.39f, -1.7f, 0.12f, 0.11f),
            On(tail, 0f, 0.38f, -2.15f, 0.06f, 0.07f),
            On(tail, 0f, 0.37f, -2.45f, 0.015f, 0.02f),
        }, paint, Vector3.UnitY, 12);
        // A pair of accent-coloured bumps on top of the head, bound to Head so that they stay put
        // on it as it moves.
        foreach (float side in new[] { -1f, 1f })
            b.Tube(new[]
            {
                On(head, side * 0.12f, 0.56f, 1.12f, 0.05f, 0.04f, 1f),
                On(head, side * 0.13f, 0.6f, 1.18f, 0.05f, 0.04f, 1f),
                On(head, side * 0.12f, 0.58f, 1.25f, 0.02f, 0.02f, 1f),
            }, paint, Vector3.UnitY, 5, detail: true);
        // The legs start at 3 because Tail takes 2 in this table.
        int[] legs = { 3, 4, 5, 6 };
        // Same order as legs, repeating the x and z of the leg joints in CrocJoints; the two must
        // change together.
        float[] xs = { -0.45f, 0.45f, -0.45f, 0.45f }, zs = { 0.6f, 0.6f, -0.6f, -0.6f };
        for (int i = 0; i < 4; i++)
        {
            // The sign pushes the lower rings outwards on either side, giving sprawled legs. For x
            // = -0.45 the rings go from -0.2475 inside the trunk to -0.45, -0.59, -0.63 and -0.65
            // at the toes.
            float x = xs[i], z = zs[i], s = MathF.Sign(x);
            // The upper two rings are shared with Body, as on the four-legged plan, and the toes
            // point forward (+z) on front and hind legs alike.
            b.Tube(new[]
            {
                Mix(body, legs[i], 0.3f, x * 0.55f, 0.4f, z, 0.12f, 0.1f),
                Mix(body, legs[i], 0.8f, x, 0.3f, z, 0.09f, 0.08f),
                On(legs[i], x + s * 0.14f, 0.2f, z + 0.02f, 0.065f, 0.06f),
                On(legs[i], x + s * 0.18f, 0.05f, z + 0.06f, 0.06f, 0.045f, 0.5f),
                On(legs[i], x + s * 0.2f, 0.03f, z + 0.18f, 0.07f, 0.025f, 0.8f),
            }, paint, Vector3.UnitZ, 7);
        }
    }
}
