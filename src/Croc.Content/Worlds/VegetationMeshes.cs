using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;

namespace Croc.Content.Worlds;

/// <summary>
/// Low-poly plants and stones as single flat-shaded meshes with their colours in the vertices (a white material
/// draws them), so every copy of one kind and variant is one instanced draw. Each is built on the origin, its foot
/// on the ground (y = 0), facing +z; trees have a lighter far version. The same call always gives the same mesh.
/// </summary>
public static class VegetationMeshes
{
    // The low plants' looks, made once for the process and shared by every world and every baked chunk (read only).
    private static readonly Mesh[] Looks = [Fern(), Bush(0), Bush(1), Reeds(), Rock(0), Rock(1)];

    /// <summary>The shared look of a low plant (a fern, bush, reeds or stone; any other kind a stone), never to be edited.</summary>
    public static Mesh Look(PlantKind kind, int variant) => kind switch
    {
        PlantKind.Fern => Looks[0],
        PlantKind.Bush => Looks[variant == 0 ? 1 : 2],
        PlantKind.Reeds => Looks[3],
        _ => Looks[variant == 0 ? 4 : 5],
    };

    public static Mesh Broadleaf(int variant, bool far)
    {
        var b = new FacetBuilder((ulong)(17 + variant));
        Color bark = new(0.36f, 0.26f, 0.17f);
        Color leaves = variant == 0 ? new Color(0.2f, 0.44f, 0.15f) : new Color(0.33f, 0.5f, 0.17f);
        b.Prism(Vector3.Zero, new Vector3(0.1f, 3.4f, 0f), 0.3f, 0.17f, far ? 4 : 5, bark, Color.Lerp(bark, Color.White, 0.15f));
        if (far)
        {
            b.Blob(new Vector3(0.1f, 4.4f, 0f), new Vector3(2.1f, 1.7f, 2.1f), leaves, 0.12f);
        }
        else
        {
            b.Blob(new Vector3(0.1f, 4.3f, 0.1f), new Vector3(1.8f, 1.45f, 1.8f), leaves, 0.18f);
            b.Blob(new Vector3(-0.9f, 3.7f, -0.4f), new Vector3(1.2f, 1f, 1.2f), Color.Lerp(leaves, Color.Black, 0.12f), 0.2f);
            b.Blob(new Vector3(0.9f, 3.9f, -0.6f), new Vector3(1.15f, 1f, 1.15f), Color.Lerp(leaves, new Color(0.6f, 0.7f, 0.2f), 0.15f), 0.2f);
        }
        return b.Build(far ? $"BroadleafFar{variant}" : $"Broadleaf{variant}");
    }

    public static Mesh Palm(bool far)
    {
        var b = new FacetBuilder(29);
        Color bark = new(0.47f, 0.37f, 0.24f), frond = new(0.22f, 0.5f, 0.17f);
        int segments = far ? 2 : 4;
        Vector3 Trunk(float t) => new(0.9f * t * t, 6.6f * t, 0f);
        for (int s = 0; s < segments; s++)
        {
            float t0 = s / (float)segments, t1 = (s + 1) / (float)segments;
            Color c0 = Color.Lerp(bark, Color.Black, 0.2f * (1f - t0)), c1 = Color.Lerp(bark, Color.Black, 0.2f * (1f - t1));
            b.Prism(Trunk(t0), Trunk(t1), MathX.Lerp(0.26f, 0.15f, t0), MathX.Lerp(0.26f, 0.15f, t1), 4, c0, c1);
        }
        Vector3 top = Trunk(1f);
        int fronds = far ? 5 : 7;
        for (int i = 0; i < fronds; i++)
        {
            float a = i * MathF.Tau / fronds + 0.3f;
            b.Leaf(top, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), 2.8f, 0.45f, 0.5f, -1.3f, Color.Lerp(frond, Color.Black, (i % 3) * 0.08f), far);
        }
        return b.Build(far ? "PalmFar" : "Palm");
    }

    public static Mesh Fern()
    {
        var b = new FacetBuilder(41);
        Color green = new(0.25f, 0.52f, 0.2f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f + (i % 2) * 0.25f;
            float length = i % 2 == 0 ? 1.15f : 0.9f;
            b.Leaf(new Vector3(0f, 0.05f, 0f), new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), length, 0.22f, 0.65f, -0.1f, Color.Lerp(green, new Color(0.45f, 0.6f, 0.2f), (i % 3) * 0.2f), false);
        }
        return b.Build("Fern");
    }

    public static Mesh Bush(int variant)
    {
        var b = new FacetBuilder((ulong)(53 + variant));
        Color green = variant == 0 ? new Color(0.18f, 0.38f, 0.13f) : new Color(0.27f, 0.42f, 0.14f);
        b.Blob(new Vector3(0f, 0.55f, 0f), new Vector3(1f, 0.75f, 1f), green, 0.2f);
        b.Blob(new Vector3(0.6f, 0.4f, 0.3f), new Vector3(0.65f, 0.55f, 0.65f), Color.Lerp(green, Color.Black, 0.1f), 0.2f);
        return b.Build($"Bush{variant}");
    }

    public static Mesh Reeds()
    {
        var b = new FacetBuilder(67);
        Color stem = new(0.45f, 0.55f, 0.24f), head = new(0.38f, 0.25f, 0.14f);
        var r = new FacetBuilder.Dice(67);
        for (int i = 0; i < 9; i++)
        {
            float a = r.Next() * MathF.Tau, d = r.Next() * 0.45f;
            Vector3 foot = new(MathF.Sin(a) * d, -0.1f, MathF.Cos(a) * d);
            float h = 1.1f + r.Next() * 0.8f;
            Vector3 lean = new((r.Next() - 0.5f) * 0.5f, h, (r.Next() - 0.5f) * 0.5f);
            Vector3 side = Vector3.Normalize(Vector3.Cross(lean, Vector3.UnitY + new Vector3(0.01f, 0f, 0.01f))) * 0.05f;
            b.Triangle(foot - side, foot + side, foot + lean, Color.Lerp(stem, Color.Black, 0.25f), stem);
            if (i % 3 == 0) b.Prism(foot + lean * 0.78f, foot + lean * 0.95f, 0.045f, 0.04f, 4, head, head);
        }
        return b.Build("Reeds");
    }

    /// <summary>A fallen trunk lying along x, 3.2 long.</summary>
    public static Mesh Log()
    {
        var b = new FacetBuilder(71);
        Color bark = new(0.33f, 0.24f, 0.15f), wood = new(0.66f, 0.52f, 0.34f);
        b.Prism(new Vector3(-1.6f, 0.3f, 0f), new Vector3(1.6f, 0.27f, 0f), 0.32f, 0.28f, 7, bark, Color.Lerp(bark, new Color(0.3f, 0.4f, 0.15f), 0.3f), capped: true, capColour: wood);
        b.Prism(new Vector3(0.4f, 0.45f, 0.1f), new Vector3(0.7f, 0.95f, 0.45f), 0.09f, 0.05f, 4, bark, bark);
        return b.Build("Log");
    }

    /// <summary>A stone about 1 across and 0.6 high, mossy on top; bigger ones are this scaled.</summary>
    public static Mesh Rock(int variant)
    {
        var b = new FacetBuilder((ulong)(83 + variant * 7));
        Color stone = variant == 0 ? new Color(0.5f, 0.48f, 0.44f) : new Color(0.44f, 0.43f, 0.42f);
        b.Blob(new Vector3(0f, 0.22f, 0f), new Vector3(0.55f, 0.38f, 0.5f), stone, 0.28f, moss: new Color(0.36f, 0.44f, 0.24f));
        return b.Build($"Rock{variant}");
    }
}

/// <summary>Collects flat-shaded, vertex-coloured triangles (every triangle its own three corners).</summary>
internal sealed class FacetBuilder
{
    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<ushort> _i = new();
    private Dice _dice;

    public FacetBuilder(ulong seed) => _dice = new Dice(seed);

    /// <summary>A small seeded generator: the same seed gives the same numbers on every machine and run.</summary>
    public struct Dice(ulong seed)
    {
        private ulong _state = seed;

        public static ulong Mix(ulong z)
        {
            z += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>From 0 (included) to 1 (excluded).</summary>
        public float Next()
        {
            _state = Mix(_state);
            return (_state >> 40) / 16777216f;
        }
    }

    /// <summary>A triangle a, b, c (its face normal by the winding), coloured from the bottom colour to the top by height.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color low, Color high)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        float lo = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), hi = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        foreach (Vector3 v in new[] { a, b, c })
        {
            _i.Add((ushort)_p.Count);
            _p.Add(v);
            _n.Add(n);
            _c.Add(hi - lo > 1e-4f ? Color.Lerp(low, high, (v.Y - lo) / (hi - lo)) : high);
        }
    }

    /// <summary>A triangle turned to face away from <paramref name="inside"/>, in one colour.</summary>
    public void Outward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color colour)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - inside) < 0f) (b, c) = (c, b);
        Triangle(a, b, c, colour, colour);
    }

    /// <summary>A tapered prism from <paramref name="from"/> to <paramref name="to"/>, open unless <paramref name="capped"/>.</summary>
    public void Prism(Vector3 from, Vector3 to, float r0, float r1, int sides, Color c0, Color c1, bool capped = false, Color capColour = default)
    {
        Vector3 axis = Vector3.Normalize(to - from);
        Vector3 u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        Vector3 v = Vector3.Cross(axis, u);
        var bottom = new Vector3[sides];
        var top = new Vector3[sides];
        for (int k = 0; k < sides; k++)
        {
            float a = k * MathF.Tau / sides;
            Vector3 d = u * MathF.Cos(a) + v * MathF.Sin(a);
            bottom[k] = from + d * r0;
            top[k] = to + d * r1;
        }
        Vector3 mid = (from + to) * 0.5f;
        for (int k = 0; k < sides; k++)
        {
            int k1 = (k + 1) % sides;
            Side(bottom[k], bottom[k1], top[k1], mid, c0, c1);
            Side(bottom[k], top[k1], top[k], mid, c0, c1);
            if (capped)
            {
                Outward(from, bottom[k], bottom[k1], mid, capColour);
                Outward(to, top[k], top[k1], mid, capColour);
            }
        }
    }

    private void Side(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color low, Color high)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - inside) < 0f) (b, c) = (c, b);
        Triangle(a, b, c, low, high);
    }

    private static readonly Vector3[] Ico = BuildIco();
    private static readonly int[] IcoFaces =
    {
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    };

    private static Vector3[] BuildIco()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        return v;
    }

    /// <summary>
    /// A lumpy closed blob (an icosahedron with its corners pushed in and out by up to <paramref name="lumps"/>),
    /// darker underneath; with <paramref name="moss"/>, faces looking up take that colour.
    /// </summary>
    public void Blob(Vector3 centre, Vector3 radii, Color colour, float lumps, Color? moss = null)
    {
        var corners = new Vector3[Ico.Length];
        for (int i = 0; i < Ico.Length; i++) corners[i] = centre + Ico[i] * radii * (1f + (_dice.Next() * 2f - 1f) * lumps);
        for (int f = 0; f < IcoFaces.Length; f += 3)
        {
            Vector3 a = corners[IcoFaces[f]], b = corners[IcoFaces[f + 1]], c = corners[IcoFaces[f + 2]];
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (Vector3.Dot(n, (a + b + c) / 3f - centre) < 0f)
            {
                (b, c) = (c, b);
                n = -n;
            }
            Color shade = Color.Lerp(colour, Color.Black, 0.3f * MathF.Max(-n.Y, 0f));
            if (moss is { } m && n.Y > 0.55f) shade = Color.Lerp(shade, m, 0.7f);
            shade = Color.Lerp(shade, Color.White, 0.06f * (_dice.Next() - 0.3f));
            Triangle(a, b, c, shade, shade);
        }
    }

    /// <summary>
    /// A leaf or frond from <paramref name="root"/> out along <paramref name="out"/>: rising by <paramref name="rise"/> to
    /// its middle and ending <paramref name="droop"/> below the root (thin: drawn from both sides).
    /// </summary>
    public void Leaf(Vector3 root, Vector3 @out, float length, float width, float rise, float droop, Color colour, bool simple)
    {
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, @out)) * width;
        Vector3 mid = root + @out * (length * 0.5f) + new Vector3(0f, rise, 0f);
        Vector3 tip = root + @out * length + new Vector3(0f, droop, 0f);
        Vector3 fold = new(0f, -width * 0.3f, 0f);
        Color dark = Color.Lerp(colour, Color.Black, 0.2f);
        if (simple)
        {
            Triangle(root, mid + side + fold, tip, dark, colour);
            Triangle(root, tip, mid - side + fold, dark, colour);
            return;
        }
        Triangle(root, mid + side + fold, mid, dark, colour);
        Triangle(root, mid, mid - side + fold, dark, colour);
        Triangle(mid, mid + side + fold, tip, colour, colour);
        Triangle(mid, tip, mid - side + fold, colour, colour);
    }

    public Mesh Build(string name)
    {
        var uv = new Vector2[_p.Count];
        return new Mesh(name, _p.ToArray(), _n.ToArray(), uv, _i.ToArray()) { Colors = _c.ToArray() };
    }
}
