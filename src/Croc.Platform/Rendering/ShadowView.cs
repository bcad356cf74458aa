using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>
/// The sun's view for a shadow map around a point: an orthographic box <see cref="Radius"/> units to each side of
/// the focus, looking along the sun, deep enough to hold casters well above it. The box moves in whole texels of
/// the map, so shadows do not shimmer as the focus walks. Matrices use row vectors and clip depth −1 to 1, as
/// <see cref="Camera"/> does.
/// </summary>
public readonly struct ShadowView
{
    public ShadowView(Vector3 focus, Vector3 sunDirection, float radius, int mapSize)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius));
        if (mapSize < 16) throw new ArgumentOutOfRangeException(nameof(mapSize));
        Vector3 f = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        // A sun straight overhead has no "up" of its own: take the world's z then.
        Vector3 refUp = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(refUp, f));
        Vector3 up = Vector3.Cross(f, right);
        float texel = 2f * radius / mapSize;
        float x = MathF.Floor(Vector3.Dot(focus, right) / texel) * texel;
        float y = MathF.Floor(Vector3.Dot(focus, up) / texel) * texel;
        Vector3 centre = right * x + up * y + f * Vector3.Dot(focus, f);
        float depth = radius * 4f;
        Vector3 eye = centre - f * (depth * 0.5f);
        var toWorld = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            eye.X, eye.Y, eye.Z, 1f);
        Matrix4x4.Invert(toWorld, out Matrix4x4 view);
        const float near = 0.1f;
        float far = depth;
        var projection = new Matrix4x4(
            1f / radius, 0f, 0f, 0f,
            0f, 1f / radius, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
        View = view;
        Projection = projection;
        Centre = centre;
        Radius = radius;
    }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>The focus moved to the texel grid.</summary>
    public Vector3 Centre { get; }

    public float Radius { get; }

    /// <summary>Whether a box may cast a shadow into the map: it overlaps the map's column along the sun.</summary>
    public bool Holds(Bounds b)
    {
        Matrix4x4 vp = ViewProjection;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            Vector4 c = Vector4.Transform(new Vector4(corner, 1f), vp);
            var p = new Vector3(c.X, c.Y, c.Z);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return max.X >= -1f && min.X <= 1f && max.Y >= -1f && min.Y <= 1f && max.Z >= -1f && min.Z <= 1f;
    }
}
