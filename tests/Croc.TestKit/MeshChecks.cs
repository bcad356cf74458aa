using System.Numerics;
using Croc.Platform.Rendering;

namespace Croc.TestKit;

/// <summary>
/// Checks a generated mesh must pass: closed, wound outwards with agreeing normals, sane skin weights. Each
/// returns null when the mesh passes, else what is wrong.
/// </summary>
public static class MeshChecks
{
    /// <summary>Every edge is shared by exactly two triangles that run along it in opposite directions.</summary>
    public static string? Closed(Mesh m)
    {
        var directed = new Dictionary<(int, int), int>();
        ushort[] ix = m.Indices;
        for (int t = 0; t < ix.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                (int, int) key = (ix[t + e], ix[t + (e + 1) % 3]);
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }
        foreach (((int a, int b), int count) in directed)
        {
            if (count != 1) return $"{m.Name}: edge {a}-{b} is used {count} times in one direction";
            if (!directed.ContainsKey((b, a))) return $"{m.Name}: edge {a}-{b} has no opposite edge (a hole)";
        }
        return null;
    }

    /// <summary>
    /// The mesh encloses positive volume (wound outwards) and no triangle faces against the smoothed normals of
    /// its own corners (an inverted or folded triangle).
    /// </summary>
    public static string? NormalsOut(Mesh m)
    {
        ushort[] ix = m.Indices;
        double volume = 0;
        for (int t = 0; t < ix.Length; t += 3)
        {
            Vector3 a = m.Positions[ix[t]], b = m.Positions[ix[t + 1]], c = m.Positions[ix[t + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            Vector3 face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f) continue;
            Vector3 corners = m.Normals[ix[t]] + m.Normals[ix[t + 1]] + m.Normals[ix[t + 2]];
            if (Vector3.Dot(Vector3.Normalize(face), corners) <= 0f) return $"{m.Name}: triangle {t / 3} at {a} faces against its corners' normals";
        }
        return volume > 0 ? null : $"{m.Name}: encloses {volume} (wound inwards)";
    }

    /// <summary>Every vertex has a weight, the two weights sum to one, and both bones exist.</summary>
    public static string? Weights(Mesh m, int boneCount)
    {
        if (m.Weights == null) return $"{m.Name}: no skin weights";
        for (int v = 0; v < m.Weights.Length; v++)
        {
            SkinWeight w = m.Weights[v];
            if (w.Weight0 < 0f || w.Weight0 > 1f || MathF.Abs(w.Weight0 + w.Weight1 - 1f) > 1e-5f) return $"{m.Name}: vertex {v} weighs {w.Weight0} + {w.Weight1}";
            if (w.Bone0 >= boneCount || w.Bone1 >= boneCount) return $"{m.Name}: vertex {v} follows bone {Math.Max(w.Bone0, w.Bone1)} of {boneCount}";
        }
        return null;
    }
}
