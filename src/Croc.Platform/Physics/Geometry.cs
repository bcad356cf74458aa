/*
 * Answers sphere-against-collider, box-against-box and ray-against-box questions without keeping
 * any state. SphereOverlaps finds the point of the shape nearest the sphere's center and compares
 * squared distances, handing meshes and terrain to the collider's own method; the mesh in turn
 * calls ClosestPointOnTriangle for each triangle. SphereOverlaps makes no call to refresh the
 * collider, so its world-space data must be current before the query.
 */
using System.Numerics;

namespace Croc.Platform.Physics;

/// <summary>Small closed-form geometry used by the queries.</summary>
internal static class Geometry
{
    /// <summary>
    /// Rules out the corner and edge regions first, then blends the corners by area weights. With
    /// a=(0,0,0), b=(4,0,0), c=(0,4,0) and p=(1,1,5), va=128 and vb=vc=64, so both blend factors
    /// are 0.25 and the result is (1,1,0).
    /// </summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Whether a sphere touches a collider (exact for boxes, spheres, capsules and meshes).</summary>
    public static bool SphereOverlaps(Collider c, Vector3 center, float radius)
    {
        switch (c.Kind)
        {
            case ColliderKind.Sphere:
            {
                float r = radius + c.ScaledRadius;
                return Vector3.DistanceSquared(center, c.WorldCenter) <= r * r;
            }
            case ColliderKind.Capsule:
            {
                Vector3 axis = c.AxisWorld;
                float t = Math.Clamp(Vector3.Dot(center - c.WorldCenter, axis), -c.HalfLength, c.HalfLength);
                float r = radius + c.ScaledRadius;
                return Vector3.DistanceSquared(center, c.WorldCenter + axis * t) <= r * r;
            }
            case ColliderKind.Box:
            {
                // Undoing the rotation makes the box axis-aligned, so a clamp gives its nearest
                // point. A center inside the box clamps to itself, giving distance 0 and an
                // overlap.
                Vector3 local = Vector3.Transform(center - c.WorldCenter, Quaternion.Conjugate(c.WorldRotation));
                Vector3 q = Vector3.Clamp(local, -c.HalfExtents, c.HalfExtents);
                return Vector3.DistanceSquared(q, local) <= radius * radius;
            }
            case ColliderKind.Mesh:
                return ((MeshCollider)c).OverlapsSphere(center, radius);
            case ColliderKind.Terrain:
                return ((TerrainCollider)c).OverlapsSphere(center, radius);
            default:
                return false;
        }
    }

    /// <summary>
    /// The comparisons include equality, so boxes that only touch overlap.
    /// </summary>
    public static bool AabbOverlap(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax) =>
        amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;

    /// <summary>Slab test of a ray against a box; returns the entry distance (0 when the origin is inside).</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDist, out float tEnter)
    {
        // Each axis narrows the interval t0 to t1, and an empty interval is a miss. From x=-5
        // along +X, a box from -1 to 1 gives 4 to 6, so the entry is 4.
        float t0 = 0f, t1 = maxDist;
        tEnter = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A ray parallel to this slab never crosses its planes, so it misses unless it starts
            // between them; dividing by da would be meaningless.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float inv = 1f / da;
            float ta = (mn - oa) * inv, tb = (mx - oa) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        tEnter = t0;
        return true;
    }
}
