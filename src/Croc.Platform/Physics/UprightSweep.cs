using System.Numerics;

namespace Croc.Platform.Physics;

/// <summary>
/// Closed-form sweep of an upright capsule against another upright capsule or a sphere (a capsule of no
/// length): the pair a crowd of characters meets most. Two upright capsules touch where the moving centre meets
/// their Minkowski sum, an upright capsule of the summed radius and half-length, so the sweep is a ray against a
/// capsule. It answers as the general sweep does: no hit when the shapes overlap at the start (that is the
/// push-out's job), otherwise the fraction of the motion travelled, the contact point and the obstacle's
/// surface normal there (pointing back at the mover).
/// </summary>
internal static class UprightSweep
{
    private const float UprightDot = 0.9999f;

    /// <summary>Whether <paramref name="c"/> is a sphere or a capsule whose axis is vertical.</summary>
    public static bool Handles(Collider c) =>
        c.Kind == ColliderKind.Sphere || (c.Kind == ColliderKind.Capsule && MathF.Abs(c.AxisWorld.Y) >= UprightDot);

    /// <summary>
    /// Sweeps the upright capsule centred at <paramref name="from"/> (radius <paramref name="ra"/>, segment
    /// half-length <paramref name="ha"/>) along <paramref name="motion"/> against the upright capsule at
    /// <paramref name="cb"/>. <paramref name="lambda"/> is the fraction of the motion (0 to 1) at first contact.
    /// </summary>
    public static bool Sweep(Vector3 from, float ra, float ha, Vector3 motion, Vector3 cb, float rb, float hb,
        out float lambda, out Vector3 point, out Vector3 normal)
    {
        lambda = 0f;
        point = default;
        normal = default;
        float r = ra + rb, h = ha + hb, r2 = r * r;
        Vector3 o = from - cb;
        float over = MathF.Max(MathF.Abs(o.Y) - h, 0f);
        if (o.X * o.X + o.Z * o.Z + over * over < r2) return false; // overlapping at the start

        float best = float.PositiveInfinity;
        float a = motion.X * motion.X + motion.Z * motion.Z;
        if (a > 1e-12f)
        {
            // The round side: an infinite vertical cylinder, kept where the height lies along the segment.
            float b = o.X * motion.X + o.Z * motion.Z;
            float c = o.X * o.X + o.Z * o.Z - r2;
            float disc = b * b - a * c;
            if (disc >= 0f && b < 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f && t <= 1f && MathF.Abs(o.Y + t * motion.Y) <= h) best = t;
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            // The caps: spheres at both ends of the summed segment, met beyond their end.
            float vv = motion.LengthSquared();
            if (vv > 1e-12f)
            {
                for (int s = -1; s <= 1; s += 2)
                {
                    Vector3 oc = new(o.X, o.Y - s * h, o.Z);
                    float b = Vector3.Dot(oc, motion);
                    if (b >= 0f) continue; // moving away from this cap
                    float c = oc.LengthSquared() - r2;
                    float disc = b * b - vv * c;
                    if (disc < 0f) continue;
                    float t = (-b - MathF.Sqrt(disc)) / vv;
                    if (t < 0f || t > 1f || t >= best) continue;
                    if ((oc.Y + t * motion.Y) * s < 0f) continue; // that part of the sphere is inside the side
                    best = t;
                }
            }
        }
        if (best > 1f) return false;

        lambda = best;
        Vector3 at = o + motion * best; // the mover's centre at contact, relative to the obstacle
        float segY = Math.Clamp(at.Y, -h, h);
        Vector3 d = new(at.X, at.Y - segY, at.Z);
        float len = d.Length();
        normal = len > 1e-9f ? d / len : -Vector3.Normalize(motion);
        Vector3 centre = from + motion * best;
        // The point of the mover's segment that meets the obstacle: the middle of the overlap of the two
        // segments' heights on the side, or the end that touches on a cap.
        float loA = centre.Y - ha, hiA = centre.Y + ha, loB = cb.Y - hb, hiB = cb.Y + hb;
        float y = hiA < loB ? hiA : loA > hiB ? loA : (MathF.Max(loA, loB) + MathF.Min(hiA, hiB)) * 0.5f;
        point = new Vector3(centre.X, y, centre.Z) - normal * ra;
        return true;
    }

    /// <summary>
    /// Whether the upright capsule centred at <paramref name="at"/> overlaps the upright capsule at
    /// <paramref name="cb"/>, and if so by how much (<paramref name="depth"/>) along <paramref name="normal"/>,
    /// the direction from the first towards the second: moving the first back along it by the depth separates them.
    /// </summary>
    public static bool Overlap(Vector3 at, float ra, float ha, Vector3 cb, float rb, float hb, out Vector3 normal, out float depth)
    {
        float r = ra + rb, h = ha + hb;
        Vector3 o = at - cb;
        Vector3 d = new(o.X, o.Y - Math.Clamp(o.Y, -h, h), o.Z);
        float d2 = d.LengthSquared();
        if (d2 >= r * r)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        float len = MathF.Sqrt(d2);
        normal = len > 1e-6f ? -d / len : Vector3.UnitX; // one inside the other's axis: out along x
        depth = r - len;
        return true;
    }
}
