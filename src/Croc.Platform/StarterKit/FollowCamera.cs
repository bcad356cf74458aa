using System.Numerics;

namespace Croc.Platform.StarterKit;

/// <summary>
/// Camera rig of a third-person character: it orbits a look target at a distance, looking at a point
/// <see cref="LookHeight"/> above it. Orbit input (yaw and pitch, e.g. the "Mouse X" and "Mouse Y" axes) comes
/// from <see cref="OrbitAxes"/>. The body target (the character) is turned to the camera's heading while the
/// forward/back input (<see cref="ForwardAxis"/>) is not zero, and every frame while <see cref="LockOn"/> is set.
/// Runs in the late step, after the character moved.
/// With <see cref="ChaseOffset"/> set it chases instead of orbiting: it sits at that offset in the look target's
/// own frame, turning with it, and looks <see cref="LookAhead"/> ahead of the target and <see cref="LookHeight"/>
/// above it, catching up at <see cref="ChaseRate"/>.
/// </summary>
public sealed class FollowCamera : Component, ILateUpdate
{
    private float _pitch = 15f;
    private bool _placed;

    public Transform? LookTarget { get; set; }

    public Transform? BodyTarget { get; set; }

    /// <summary>Height above the look target's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.6f;

    public bool LockOn { get; set; }

    public float Distance { get; set; } = 7f;

    /// <summary>Heading in degrees about the world up axis.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees above the horizon, kept between <see cref="MinPitch"/> and <see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, MinPitch, MaxPitch);
    }

    public float MinPitch { get; set; } = -30f;

    public float MaxPitch { get; set; } = 70f;

    /// <summary>Degrees turned per unit of orbit input.</summary>
    public float OrbitSpeed { get; set; } = 3f;

    /// <summary>Degrees per second the body turns to the heading (0 turns it at once).</summary>
    public float BodyTurnSpeed { get; set; } = 720f;

    /// <summary>Orbit input per frame: x turns the heading, y tilts (up moves the camera down, as a mouse look does).</summary>
    public Func<Vector2>? OrbitAxes { get; set; }

    /// <summary>
    /// Turning input (−1 to 1, the keys or stick that steer): turns the heading at <see cref="TurnSpeed"/> and,
    /// while it is not zero, the body with it, as a mouse look while walking does.
    /// </summary>
    public Func<float>? TurnAxis { get; set; }

    /// <summary>Degrees per second of heading at full turning input.</summary>
    public float TurnSpeed { get; set; } = 150f;

    /// <summary>The character's forward/back input.</summary>
    public Func<float>? ForwardAxis { get; set; }

    /// <summary>
    /// Optional obstacle test: given the focus point and the wanted camera position, the free distance from the
    /// focus (the physics layer casts a ray). Without it the camera keeps its full distance.
    /// </summary>
    public Func<Vector3, Vector3, float>? ObstacleDistance { get; set; }

    /// <summary>Chase mode: the camera's place in the look target's frame (x right, y up, z forward); null orbits.</summary>
    public Vector3? ChaseOffset { get; set; }

    /// <summary>How far ahead of the look target a chasing camera looks.</summary>
    public float LookAhead { get; set; }

    /// <summary>How quickly a chasing camera catches up, per second; 0 keeps it in place every frame. It jumps into place when switched on.</summary>
    public float ChaseRate { get; set; }

    /// <summary>The camera's heading and tilt as a rotation (what aiming along the camera uses).</summary>
    public Quaternion AimRotation => MathX.Euler(_pitch, Yaw, 0f);

    public Vector3 FocusPoint => LookTarget == null ? Transform.Position : LookTarget.Position + Vector3.UnitY * LookHeight;

    /// <summary>Follows a new character: look and body target, heading behind it.</summary>
    public void SetTarget(Transform? target)
    {
        LookTarget = target;
        BodyTarget = target;
        if (target != null) Yaw = target.EulerAngles.Y;
    }

    protected override void OnEnable() => _placed = false;

    public void LateUpdate()
    {
        if (ChaseOffset is { } offset)
        {
            Chase(offset);
            return;
        }

        if (OrbitAxes != null)
        {
            Vector2 d = OrbitAxes();
            Yaw = MathX.Wrap360(Yaw + d.X * OrbitSpeed);
            Pitch = _pitch - d.Y * OrbitSpeed;
        }
        float turn = TurnAxis?.Invoke() ?? 0f;
        if (turn != 0f) Yaw = MathX.Wrap360(Yaw + Math.Clamp(turn, -1f, 1f) * TurnSpeed * Clock.DeltaTime);

        if (BodyTarget != null)
        {
            float forward = ForwardAxis?.Invoke() ?? 0f;
            if (LockOn || forward != 0f || turn != 0f)
            {
                Quaternion want = MathX.Euler(0f, Yaw, 0f);
                BodyTarget.Rotation = BodyTurnSpeed > 0f
                    ? MathX.RotateTowards(BodyTarget.Rotation, want, BodyTurnSpeed * Clock.DeltaTime)
                    : want;
            }
        }

        if (LookTarget == null) return;
        Vector3 focus = FocusPoint;
        Quaternion aim = AimRotation;
        Vector3 back = -Vector3.Transform(Vector3.UnitZ, aim);
        float distance = Distance;
        if (ObstacleDistance != null) distance = Math.Clamp(ObstacleDistance(focus, focus + back * Distance), 0.3f, Distance);
        Transform.SetPositionAndRotation(focus + back * distance, aim);
    }

    private void Chase(Vector3 offset)
    {
        if (LookTarget == null || LookTarget.GameObject.IsDestroyed) return;
        Transform t = LookTarget;
        Vector3 wanted = t.Position + Vector3.Transform(offset, t.Rotation);
        float k = _placed && ChaseRate > 0f ? 1f - MathF.Exp(-ChaseRate * Clock.DeltaTime) : 1f;
        _placed = true;
        Transform.Position = k >= 1f ? wanted : Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(t.Position + t.Forward * LookAhead + Vector3.UnitY * LookHeight);
    }
}
