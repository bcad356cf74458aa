using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>
/// One cross-section of a lofted tube: an ellipse around <see cref="Centre"/> (in the model's frame at its bind
/// pose) with half-widths <see cref="Width"/> (sideways) and <see cref="Height"/> (up), following
/// <see cref="Bone0"/> with <see cref="Weight0"/> and <see cref="Bone1"/> with the rest. <see cref="Accent"/>
/// blends the paint's main colour towards its accent (0 to 1: feet, stripes, faces).
/// </summary>
public readonly record struct LoftRing(Vector3 Centre, float Width, float Height, int Bone0, int Bone1 = -1, float Weight0 = 1f, float Accent = 0f)
{
    /// <summary>A ring that follows one bone.</summary>
    public static LoftRing On(int bone, Vector3 centre, float width, float height, float accent = 0f) => new(centre, width, height, bone, bone, 1f, accent);

    /// <summary>A ring blended between two bones: <paramref name="toB"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static LoftRing Between(int a, int b, float toB, Vector3 centre, float width, float height, float accent = 0f) => new(centre, width, height, a, b, 1f - toB, accent);
}

/// <summary>The colours of a body: main colour, lighter belly (faces looking down), darker back (faces looking up), accent.</summary>
public readonly record struct BodyPaint(Color Main, Color Belly, Color Back, Color Accent)
{
    /// <summary>A paint from two colours: belly and back derived from the main colour, the accent as given.</summary>
    public static BodyPaint From(Color main, Color accent) => new(
        main,
        Color.Lerp(main, new Color(0.95f, 0.9f, 0.8f), 0.38f),
        Color.Lerp(main, Color.Black, 0.28f),
        accent);
}

/// <summary>
/// Builds smooth skinned bodies from lofted tubes: each tube is a run of <see cref="LoftRing"/>s joined side to
/// side and closed by rounded caps, so every tube is a closed surface. Normals are smoothed within a tube;
/// colours come from the normal (belly, back), the ring's accent and a baked ambient occlusion that darkens
/// where tubes meet and underneath. Every vertex follows at most two bones.
/// <para>
/// Texture coordinates lay a pattern over the body: u runs from the rearmost point (0) to the foremost (
/// <see cref="PatternSpan"/>) along z, v from the belly (0, normal down) to the back (1, normal up). A plain
/// tube (eyes, teeth, a beak) sits on the texture's white margin beyond <see cref="PatternSpan"/>, so a skin
/// texture leaves its colours as they are.
/// </para>
/// <para>
/// The far version of the same body comes from <see cref="Lod"/>: fewer points around each ring and every
/// other inner ring skipped.
/// </para>
/// </summary>
public sealed class LoftBuilder
{
    private readonly List<Vector3> _p = new();
    private readonly List<SkinWeight> _w = new();
    private readonly List<float> _accent = new();
    private readonly List<int> _paint = new();
    private readonly List<bool> _plain = new();
    private bool _tubePlain;

    /// <summary>The share of a skin texture's width that the pattern covers; the rest is a white margin for plain tubes.</summary>
    public const float PatternSpan = 0.875f;

    /// <summary>Where every vertex of a plain tube samples a skin texture: the middle of its white margin.</summary>
    public static readonly Vector2 PlainUv = new(0.94f, 0.5f);
    private readonly List<ushort> _i = new();
    private readonly List<(int First, int Count, LoftRing[] Rings)> _tubes = new();
    private readonly List<BodyPaint> _paints = new();

    /// <param name="lod">Builds the far version: <paramref name="sides"/> is then reduced and inner rings thinned.</param>
    public LoftBuilder(int sides = 10, bool lod = false)
    {
        if (sides < 4 || sides > 32) throw new ArgumentOutOfRangeException(nameof(sides), "A ring has 4 to 32 points.");
        Lod = lod;
        Sides = lod ? Math.Max(4, sides * 3 / 5) : sides;
    }

    public bool Lod { get; }

    /// <summary>Points around a ring of a tube that asks for the full count.</summary>
    public int Sides { get; }

    /// <summary>How much the baked occlusion darkens (0 none, 1 black where tubes meet).</summary>
    public float Occlusion { get; set; } = 0.42f;

    public int TubeCount => _tubes.Count;

    /// <summary>
    /// Adds a tube through <paramref name="rings"/> (at least two) in <paramref name="paint"/>.
    /// <paramref name="up"/> orients the first ring's ellipse (its "height" axis); later rings follow smoothly.
    /// <paramref name="sides"/> overrides the builder's count (small parts: ears, teeth). A
    /// <paramref name="detail"/> tube (teeth, thin legs) is left out of the far version. A <paramref name="plain"/>
    /// tube keeps its paint under any skin texture.
    /// </summary>
    public void Tube(IReadOnlyList<LoftRing> rings, BodyPaint paint, Vector3 up, int sides = 0, bool detail = false, bool plain = false)
    {
        _tubePlain = plain;
        ArgumentNullException.ThrowIfNull(rings);
        if (rings.Count < 2) throw new ArgumentException("A tube needs at least two rings.", nameof(rings));
        if (detail && Lod) return;
        LoftRing[] use = Lod ? Thin(rings) : rings.ToArray();
        int around = sides > 0 ? (Lod ? Math.Max(4, sides * 3 / 5) : Math.Max(4, sides)) : Sides;
        int paintIndex = _paints.Count;
        _paints.Add(paint);
        int first = _p.Count;
        if (first + use.Length * around + 2 > Mesh.MaxVertices) throw new InvalidOperationException("The body has too many vertices for one mesh.");

        // Ring frames: tangents from the neighbours, the up axis carried along (parallel transport).
        Vector3 prevUp = up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : Vector3.UnitY;
        var tangents = new Vector3[use.Length];
        for (int r = 0; r < use.Length; r++)
        {
            Vector3 a = use[Math.Max(0, r - 1)].Centre, b = use[Math.Min(use.Length - 1, r + 1)].Centre;
            Vector3 t = b - a;
            tangents[r] = t.LengthSquared() > 1e-10f ? Vector3.Normalize(t) : Vector3.UnitZ;
        }
        for (int r = 0; r < use.Length; r++)
        {
            LoftRing ring = use[r];
            Vector3 t = tangents[r];
            Vector3 u = prevUp - t * Vector3.Dot(prevUp, t);
            if (u.LengthSquared() < 1e-6f)
            {
                Vector3 other = MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
                u = other - t * Vector3.Dot(other, t);
            }
            u = Vector3.Normalize(u);
            prevUp = u;
            Vector3 s = Vector3.Cross(u, t);
            SkinWeight weight = Weight(ring);
            for (int k = 0; k < around; k++)
            {
                float angle = k * MathF.Tau / around;
                Vector3 p = ring.Centre + s * (MathF.Cos(angle) * ring.Width) + u * (MathF.Sin(angle) * ring.Height);
                Add(p, weight, ring.Accent, paintIndex);
            }
        }
        // Rounded caps: a pole a little beyond each end ring.
        LoftRing start = use[0], end = use[^1];
        int poleStart = Add(start.Centre - tangents[0] * CapLength(start), Weight(start), start.Accent, paintIndex);
        int poleEnd = Add(end.Centre + tangents[^1] * CapLength(end), Weight(end), end.Accent, paintIndex);

        for (int r = 0; r + 1 < use.Length; r++)
        {
            Vector3 axis = (use[r].Centre + use[r + 1].Centre) * 0.5f;
            for (int k = 0; k < around; k++)
            {
                int a = first + r * around + k, b = first + r * around + (k + 1) % around;
                int c = a + around, d = b + around;
                Triangle(a, b, c, axis);
                Triangle(b, d, c, axis);
            }
        }
        for (int k = 0; k < around; k++)
        {
            int a = first + k, b = first + (k + 1) % around;
            Triangle(poleStart, a, b, start.Centre);
            int lastRing = first + (use.Length - 1) * around;
            Triangle(poleEnd, lastRing + k, lastRing + (k + 1) % around, end.Centre);
        }
        _tubes.Add((first, _p.Count - first, use));
    }

    /// <summary>Smooths the normals, bakes colours and occlusion, and makes the mesh.</summary>
    public Mesh Build(string name)
    {
        if (_tubes.Count == 0) throw new InvalidOperationException("A body needs at least one tube.");
        var normals = new Vector3[_p.Count];
        for (int t = 0; t < _i.Count; t += 3)
        {
            int a = _i[t], b = _i[t + 1], c = _i[t + 2];
            Vector3 face = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int v = 0; v < normals.Length; v++)
            normals[v] = normals[v].LengthSquared() > 1e-16f ? Vector3.Normalize(normals[v]) : Vector3.UnitY;

        var colours = new Color[_p.Count];
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (Vector3 p in _p)
        {
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
        }
        float span = MathF.Max(highest - lowest, 1e-3f);
        for (int tube = 0; tube < _tubes.Count; tube++)
        {
            (int first, int count, _) = _tubes[tube];
            for (int v = first; v < first + count; v++)
            {
                BodyPaint paint = _paints[_paint[v]];
                Vector3 n = normals[v];
                float accent = _accent[v];
                Color c = Color.Lerp(paint.Main, paint.Accent, accent);
                float down = Smooth(0.15f, 0.75f, -n.Y) * (1f - accent);
                float upward = Smooth(0.55f, 0.95f, n.Y) * (1f - accent);
                c = Color.Lerp(c, paint.Belly, down);
                c = Color.Lerp(c, paint.Back, upward * 0.7f);
                float ao = 1f - Occlusion * Buried(v, tube);
                // Underneath and low down gets less sky.
                ao *= 1f - 0.22f * MathF.Max(-n.Y, 0f) - 0.12f * (1f - (_p[v].Y - lowest) / span);
                colours[v] = new Color(c.R * ao, c.G * ao, c.B * ao, 1f);
            }
        }
        float rear = float.MaxValue, front = float.MinValue;
        foreach (Vector3 p in _p)
        {
            rear = MathF.Min(rear, p.Z);
            front = MathF.Max(front, p.Z);
        }
        float length = MathF.Max(front - rear, 1e-3f);
        var uvs = new Vector2[_p.Count];
        for (int v = 0; v < uvs.Length; v++)
            uvs[v] = _plain[v] ? PlainUv : new Vector2((_p[v].Z - rear) / length * PatternSpan, Math.Clamp((normals[v].Y + 1f) * 0.5f, 0f, 1f));
        return new Mesh(name, _p.ToArray(), normals, uvs, _i.ToArray()) { Colors = colours, Weights = _w.ToArray() };
    }

    // How deep a vertex sits among the other tubes: near another tube's surface it is shadowed by it.
    private float Buried(int v, int own)
    {
        Vector3 p = _p[v];
        float most = 0f;
        for (int tube = 0; tube < _tubes.Count; tube++)
        {
            if (tube == own) continue;
            LoftRing[] rings = _tubes[tube].Rings;
            for (int r = 0; r + 1 < rings.Length; r++)
            {
                // Distance to the segment between two ring centres, in that segment's radii.
                Vector3 a = rings[r].Centre, b = rings[r + 1].Centre, ab = b - a;
                float t = ab.LengthSquared() > 1e-10f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                float radius = MathX.Lerp(MathF.Max(rings[r].Width, rings[r].Height), MathF.Max(rings[r + 1].Width, rings[r + 1].Height), t);
                float d = Vector3.Distance(p, a + ab * t) / MathF.Max(radius, 1e-4f);
                most = MathF.Max(most, 1f - Smooth(1f, 2.2f, d));
            }
        }
        return most;
    }

    // How far a cap's pole stands out: rounded for round rings, and far enough that flat ones (wings, feet) still close smoothly.
    private static float CapLength(LoftRing r) => MathF.Max(MathF.Min(r.Width, r.Height) * 0.6f, MathF.Max(r.Width, r.Height) * 0.35f);

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static SkinWeight Weight(LoftRing ring) =>
        new(ring.Bone0, ring.Bone1 < 0 ? ring.Bone0 : ring.Bone1, ring.Bone1 < 0 ? 1f : ring.Weight0);

    private int Add(Vector3 p, SkinWeight w, float accent, int paint)
    {
        _p.Add(p);
        _w.Add(w);
        _accent.Add(accent);
        _paint.Add(paint);
        _plain.Add(_tubePlain);
        return _p.Count - 1;
    }

    // Winds a triangle to face away from a point on the tube's axis.
    private void Triangle(int a, int b, int c, Vector3 inside)
    {
        Vector3 cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
        if (cross.LengthSquared() < 1e-16f) return;
        Vector3 centroid = (_p[a] + _p[b] + _p[c]) / 3f;
        if (Vector3.Dot(cross, centroid - inside) < 0f) (b, c) = (c, b);
        _i.Add((ushort)a);
        _i.Add((ushort)b);
        _i.Add((ushort)c);
    }

    // The far version keeps both ends, every ring that blends two bones (the joints bend there) and every
    // other ring between them.
    private static LoftRing[] Thin(IReadOnlyList<LoftRing> rings)
    {
        if (rings.Count <= 3) return rings.ToArray();
        var kept = new List<LoftRing> { rings[0] };
        bool skipped = false;
        for (int r = 1; r < rings.Count - 1; r++)
        {
            bool blend = rings[r].Bone1 >= 0 && rings[r].Bone1 != rings[r].Bone0;
            if (blend || skipped)
            {
                kept.Add(rings[r]);
                skipped = false;
            }
            else skipped = true;
        }
        kept.Add(rings[^1]);
        return kept.ToArray();
    }
}
