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

    // Each shake runs on a routine object of this shake's own, handed back when the shake ends, so shaking
    // again allocates nothing; two shakes at once take two.
    private readonly RoutinePool<CameraShake, ShakeRun> _runs = new(static o => new ShakeRun(o));

    private IEnumerator<Wait> Shake(Transform c)
    {
        ShakeRun run = _runs.Take(this);
        run.Begin(c);
        return run;
    }

    private sealed class ShakeRun(CameraShake owner) : PooledRoutine<ShakeRun>
    {
        private Transform? _c;
        private float _elapsed, _phase, _r, _distanceDamper;
        private Vector3 _baseRotation, _direction, _lastOffset;

        public void Begin(Transform c)
        {
            _c = c;
            Current = Wait.NextFrame;
            _elapsed = 0f;
            _baseRotation = c.EulerAngles;
            Vector3 toShake = owner.Transform.Position - c.Position;
            float distance = toShake.Length();
            // A shake sitting on the camera itself has no direction to sway along; it still turns the camera.
            _direction = distance > 1e-5f ? toShake / distance : Vector3.Zero;
            _phase = 0f;
            _r = owner.World.Random.Range(-1000f, 1000f);
            _distanceDamper = ShakeMath.DistanceDamper(distance, owner.DistanceForce);
            _lastOffset = Vector3.Zero;
        }

        public override bool MoveNext()
        {
            Transform? c = _c;
            if (c == null || _elapsed >= owner.Duration || !owner.canUpdate || c.GameObject.IsDestroyed) return Finish();
            float dt = owner.Clock.DeltaTime;
            _elapsed += dt;
            float percent = _elapsed / owner.Duration;
            float damper = owner.ShakeCurve(percent) * _distanceDamper;
            _phase += dt * damper;

            c.Position += ShakeMath.SwayStep(_direction, dt, _phase, owner.Speed, damper, owner.Magnitude);

            if (!SameAngles(c.EulerAngles, _baseRotation + _lastOffset)) _baseRotation = c.EulerAngles;
            Vector3 offset = ShakeMath.RotationOffset(_r, percent, owner.Speed, damper, _phase, owner.Magnitude, owner.RotationDamper);
            _lastOffset = offset;
            c.EulerAngles = _baseRotation + offset;
            return true;
        }

        protected override void Ended() => _c = null;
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
