using System.Numerics;
using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// Shakes the gameplay camera when the crocodile is hit: a sway along the line to the shake and a
/// noise-driven turn, both weakening over the shake's duration and with the shake's distance from the camera.
/// Only the most recently enabled shake of the scene runs.
/// </summary>
public class CameraShake : Component, IUpdate
{
    /// <summary>Strength over the shake's course (time 0 to 1).</summary>
    public Func<float, float> ShakeCurve = ShakeMath.EaseInOut;

    public float Duration = 2f;
    public float Speed = 22f;
    public float Magnitude = 1f;

    /// <summary>Distance at which the shake no longer reaches the camera.</summary>
    public float DistanceForce = 100f;

    public float RotationDamper = 2f;
    public bool IsEnabled = true;
    public bool isPlaying;
    public bool canUpdate;

    private readonly List<CameraShake> _others = new();

    /// <summary>Shakes started (for tests and the report).</summary>
    public int ShakesPlayed { get; private set; }

    protected override void OnEnable()
    {
        isPlaying = true;
        World.FindObjectsOfType(_others);
        foreach (CameraShake s in _others) s.canUpdate = false;
        _others.Clear();
        canUpdate = true;
    }

    public void Update()
    {
        if (isPlaying && IsEnabled)
        {
            isPlaying = false;
            PlayShake();
        }
    }

    /// <summary>Plays the shake on the quest controller's gameplay camera when that camera is showing.</summary>
    public void PlayShake()
    {
        GameObject? cam = QuestManager.ins.LiveIn(World)?.MainCam;
        if (cam == null || cam.IsDestroyed || !cam.ActiveInHierarchy || !GameObject.ActiveInHierarchy) return;
        ShakesPlayed++;
        StartRoutine(Shake(cam.Transform));
    }

    private IEnumerator<Wait> Shake(Transform c)
    {
        float elapsed = 0f;
        Vector3 baseRotation = c.EulerAngles;
        Vector3 toShake = Transform.Position - c.Position;
        float distance = toShake.Length();
        // A shake sitting on the camera itself has no direction to sway along; it still turns the camera.
        Vector3 direction = distance > 1e-5f ? toShake / distance : Vector3.Zero;
        float phase = 0f;
        float r = World.Random.Range(-1000f, 1000f);
        float distanceDamper = ShakeMath.DistanceDamper(distance, DistanceForce);
        Vector3 lastOffset = Vector3.Zero;

        while (elapsed < Duration && canUpdate)
        {
            if (c.GameObject.IsDestroyed) yield break;
            float dt = Clock.DeltaTime;
            elapsed += dt;
            float percent = elapsed / Duration;
            float damper = ShakeCurve(percent) * distanceDamper;
            phase += dt * damper;

            c.Position += ShakeMath.SwayStep(direction, dt, phase, Speed, damper, Magnitude);

            if (!SameAngles(c.EulerAngles, baseRotation + lastOffset)) baseRotation = c.EulerAngles;
            Vector3 offset = ShakeMath.RotationOffset(r, percent, Speed, damper, phase, Magnitude, RotationDamper);
            lastOffset = offset;
            c.EulerAngles = baseRotation + offset;
            yield return Wait.NextFrame;
        }
    }

    private static bool SameAngles(Vector3 a, Vector3 b) =>
        MathF.Abs(DeltaAngle(a.X, b.X)) < 0.01f && MathF.Abs(DeltaAngle(a.Y, b.Y)) < 0.01f && MathF.Abs(DeltaAngle(a.Z, b.Z)) < 0.01f;

    private static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
