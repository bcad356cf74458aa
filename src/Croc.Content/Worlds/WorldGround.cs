using System.Numerics;
using Croc.Platform;

namespace Croc.Content.Worlds;

/// <summary>
/// The ground of a world layout, worked out from its terrain, zones, paths and water: a height field over the
/// bounds (hills from noise, levelled to 0 in flat zones and along paths, dug down under water), or flat ground
/// at height 0 for a layout without a terrain. The same layout always gives the same ground.
/// </summary>
public sealed class WorldGround
{
    /// <summary>How far around a flat zone or a path the ground eases back to its hills.</summary>
    public const float Blend = 10f;

    /// <summary>
    /// The steepest rise of a bank out of the water, height over distance (about 31 degrees): well under the slope
    /// a character can walk up, so that no lake or river holds the crocodile or its prey.
    /// </summary>
    public const float BankSlope = 0.6f;

    private WorldGround(HeightField? field) => Field = field;

    /// <summary>The height field, or null for flat ground.</summary>
    public HeightField? Field { get; }

    /// <summary>The ground height at a point (0 outside the field).</summary>
    public float Height(float x, float z) => Field != null && Field.Covers(x, z) ? Field.SampleHeight(x, z) : 0f;

    /// <summary>A point given as (x, height above the ground, z) put on the ground.</summary>
    public Vector3 OnGround(Vector3 p) => new(p.X, Height(p.X, p.Z) + p.Y, p.Z);

    public static WorldGround Of(WorldLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        if (layout.Terrain is not { } t || layout.Bounds is not { } b) return new WorldGround(null);
        int nx = (int)MathF.Ceiling((b.Max.X - b.Min.X) / t.CellSize) + 1, nz = (int)MathF.Ceiling((b.Max.Z - b.Min.Z) / t.CellSize) + 1;
        var field = new HeightField(nx, nz, t.CellSize, new Vector3(b.Min.X, 0f, b.Min.Z));
        float ox = t.Seed * 17.31f, oz = t.Seed * 5.77f;
        for (int iz = 0; iz < nz; iz++)
            for (int ix = 0; ix < nx; ix++)
            {
                float x = b.Min.X + ix * t.CellSize, z = b.Min.Z + iz * t.CellSize;
                float n = 0.65f * Noise.Perlin(x * t.Scale + ox, z * t.Scale + oz) + 0.35f * Noise.Perlin(x * t.Scale * 2.7f + oz, z * t.Scale * 2.7f + ox);
                float h = t.Hills * Smooth(0.42f, 0.75f, n);
                h *= 1f - Flatness(layout, x, z);
                h = Dig(layout, x, z, h);
                field[ix, iz] = h;
            }
        field.MarkChanged();
        return new WorldGround(field);
    }

    // 1 inside a flat zone or on a path, easing to 0 over Blend around them.
    private static float Flatness(WorldLayout layout, float x, float z)
    {
        float f = 0f;
        var p = new Vector2(x, z);
        foreach (ZoneLayout zone in layout.Zones)
        {
            if (!zone.Flat) continue;
            float d = Vector2.Distance(p, new Vector2(zone.At.X, zone.At.Z)) - zone.Radius;
            f = MathF.Max(f, 1f - Smooth(0f, Blend, d));
        }
        foreach (PathLayout path in layout.Paths)
        {
            for (int i = 0; i + 1 < path.Points.Count; i++)
            {
                float d = SegmentDistance(p, new Vector2(path.Points[i].X, path.Points[i].Z), new Vector2(path.Points[i + 1].X, path.Points[i + 1].Z)) - path.Width * 0.5f;
                f = MathF.Max(f, 1f - Smooth(0f, Blend, d));
            }
        }
        return f;
    }

    // Under water the ground sinks to most of the water's depth, with a sloping bank of a few metres; where hills
    // come down to the water the bank is cut back to BankSlope, so whatever goes in can climb out on any side.
    private static float Dig(WorldLayout layout, float x, float z, float h)
    {
        foreach (WaterArea wa in layout.Water)
        {
            float dx = MathF.Abs(x - wa.At.X) - wa.Size.X * 0.5f, dz = MathF.Abs(z - wa.At.Z) - wa.Size.Z * 0.5f;
            float outside = MathF.Max(dx, dz);
            float bed = wa.At.Y - wa.Size.Y * 0.7f;
            float k = 1f - Smooth(-2f, 4f, outside);
            h = MathF.Min(h, h + (bed - h) * k);
            h = MathF.Min(h, bed + BankSlope * MathF.Max(0f, outside + 2f));
        }
        return h;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        float u = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * u);
    }

    private static float Smooth(float from, float to, float v)
    {
        float u = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
