using System.Numerics;

namespace Croc.Desktop.Window;

/// <summary>
/// How much of a scenery surface shows (1 all, 0 none) so that plants and rocks never hide the player: it
/// thins out closer than <see cref="VisibleFrom"/> to the camera and is gone within <see cref="GoneWithin"/>; and
/// within a tube around the line from the camera to the player (ending in a round cap there) it is gone inside
/// <see cref="LineRadius"/> and back in full <see cref="LineBand"/> further out. The lit shader computes the same
/// and discards a fragment when the amount falls below its place in a 4x4 ordered-dither pattern, so the surface
/// dissolves in a screen-door pattern without blending or sorting.
/// </summary>
internal static class NearFade
{
    public const float GoneWithin = 2.5f, VisibleFrom = 4f;

    public const float LineRadius = 1.1f, LineBand = 1.2f;

    /// <summary>Height above the player's origin that the line aims at (the middle of the crocodile's body).</summary>
    public const float FocusHeight = 0.7f;

    /// <summary>The share of <paramref name="point"/>'s surface that shows; without a player (<paramref name="focus"/> null) only the distance counts.</summary>
    public static float Visibility(Vector3 point, Vector3 eye, Vector3? focus)
    {
        float near = Math.Clamp((Vector3.Distance(point, eye) - GoneWithin) / (VisibleFrom - GoneWithin), 0f, 1f);
        if (focus is not { } f) return near;
        Vector3 line = f - eye;
        float length2 = line.LengthSquared();
        float t = length2 > 1e-6f ? Math.Clamp(Vector3.Dot(point - eye, line) / length2, 0f, 1f) : 0f;
        float off = Vector3.Distance(point, eye + line * t);
        return MathF.Min(near, Math.Clamp((off - LineRadius) / LineBand, 0f, 1f));
    }

    /// <summary>The distances as the shader takes them: gone within, visible from, tube radius, tube band.</summary>
    public static Vector4 Uniform => new(GoneWithin, VisibleFrom, LineRadius, LineBand);
}
