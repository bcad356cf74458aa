using System.Numerics;
using Croc.Platform;

namespace Croc.Game;

/// <summary>The camera shake's arithmetic: strength by distance, the sway and the noise-driven turn.</summary>
public static class ShakeMath
{
    /// <summary>The default shake curve: eases from 1 at time 0 to 0 at time 1.</summary>
    public static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float s = t * t * (3f - 2f * t);
        return 1f - s;
    }

    /// <summary>Full strength at the camera, half at half the force distance, none at or beyond it.</summary>
    public static float DistanceDamper(float distance, float distanceForce)
    {
        if (!(distanceForce > 0f)) return distance <= 0f ? 1f : 0f;
        return 1f - Math.Clamp(distance / distanceForce, 0f, 1f);
    }

    /// <summary>The turn added to the camera's base angles (degrees) for one frame of the shake.</summary>
    public static Vector3 RotationOffset(float randomStart, float percent, float speed, float damper, float phase, float magnitude, float rotationDamper)
    {
        float a = randomStart + speed * percent / 10f;
        float u = 2f * Noise.Perlin(a, 0f) - 1f;
        float v = 2f * Noise.Perlin(a + 1000f, a + 1000f) - 1f;
        float w = 2f * Noise.Perlin(0f, a) - 1f;
        float k = damper * MathF.Sin(phase * speed) * magnitude * rotationDamper;
        return new Vector3(v + 0.5f, u + 0.3f, w + 0.3f) * k;
    }

    /// <summary>How far the camera sways along the direction to the shake this frame.</summary>
    public static Vector3 SwayStep(Vector3 direction, float dt, float phase, float speed, float damper, float magnitude) =>
        -direction * dt * MathF.Sin(phase * speed) * damper * magnitude / 2f;
}
