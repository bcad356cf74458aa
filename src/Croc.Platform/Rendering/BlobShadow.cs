using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>
/// A soft dark disc on the ground under a character: one shared mesh (dark in the middle, fading to nothing at
/// the rim through its vertex alpha) drawn as a decal, so every shadow in view goes in one instanced call. The
/// mesh and material are kept in the world's content library.
/// </summary>
public static class BlobShadow
{
    /// <summary>The world's shared disc: radius 1 in x and z, facing up.</summary>
    public static Mesh Mesh(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return w.Library.Get("BlobShadow", static () => MakeDisc(16));
    }

    /// <summary>The world's shared shadow material: black, blended as a decal.</summary>
    public static Material Material(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return w.Library.Get("BlobShadow", static () => new Material("BlobShadow", new Color(0f, 0f, 0f, 1f)) { Decal = true, Unlit = true });
    }

    /// <summary>Adds a shadow under <paramref name="parent"/> at <paramref name="local"/>, <paramref name="halfSize"/> wide (x) and long (z).</summary>
    public static MeshRenderer Add(GameObject parent, Vector3 local, Vector2 halfSize)
    {
        ArgumentNullException.ThrowIfNull(parent);
        GameObject g = parent.World.Create("BlobShadow", parent.Transform);
        g.Layer = parent.Layer;
        g.Transform.LocalPosition = local;
        g.Transform.LocalScale = new Vector3(halfSize.X, 1f, halfSize.Y);
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        r.Mesh = Mesh(parent.World);
        r.Material = Material(parent.World);
        return r;
    }

    private static Mesh MakeDisc(int sides)
    {
        // A centre, an inner ring at 55 % and the rim: darkest in the middle, gone at the edge.
        var p = new Vector3[1 + sides * 2];
        var c = new Color[p.Length];
        p[0] = Vector3.Zero;
        c[0] = new Color(1f, 1f, 1f, 0.5f);
        for (int k = 0; k < sides; k++)
        {
            float a = k * MathF.Tau / sides;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            p[1 + k] = d * 0.55f;
            c[1 + k] = new Color(1f, 1f, 1f, 0.36f);
            p[1 + sides + k] = d;
            c[1 + sides + k] = new Color(1f, 1f, 1f, 0f);
        }
        var idx = new List<ushort>();
        void Up(int a, int b, int d)
        {
            // Wind so that the face points up (+y).
            if (Vector3.Cross(p[b] - p[a], p[d] - p[a]).Y < 0f) (b, d) = (d, b);
            idx.Add((ushort)a);
            idx.Add((ushort)b);
            idx.Add((ushort)d);
        }
        for (int k = 0; k < sides; k++)
        {
            int i0 = 1 + k, i1 = 1 + (k + 1) % sides, o0 = i0 + sides, o1 = i1 + sides;
            Up(0, i0, i1);
            Up(i0, o0, o1);
            Up(i0, o1, i1);
        }
        var n = new Vector3[p.Length];
        Array.Fill(n, Vector3.UnitY);
        return new Mesh("BlobShadow", p, n, new Vector2[p.Length], idx.ToArray()) { Colors = c };
    }
}
