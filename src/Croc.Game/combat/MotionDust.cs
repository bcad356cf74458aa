using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;

namespace Croc.Game;

/// <summary>
/// Dust at a runner's feet: steady puffs while it runs on the ground faster than <see cref="RunSpeed"/>, a
/// burst when it lands from a fall faster than <see cref="LandSpeed"/>; none while it swims.
/// </summary>
public sealed class MotionDust : Component, IUpdate
{
    public ParticleEmitter? dust;

    /// <summary>Ground speed (units a second) from which running raises dust.</summary>
    public float RunSpeed = 4f;

    /// <summary>Puffs a second at a run.</summary>
    public float RunRate = 14f;

    /// <summary>Falling speed from which a landing throws dust.</summary>
    public float LandSpeed = 3f;

    public int LandBurst = 16;

    private CharacterMotor? _motor;
    private GamePlay? _feeding;
    private bool _wasGrounded = true;
    private float _fall;

    protected override void OnStart()
    {
        _motor = GetComponent<CharacterMotor>();
        _feeding = GetComponent<GamePlay>();
    }

    public void Update()
    {
        if (dust == null || _motor == null) return;
        bool swimming = _feeding?.Swimming ?? false;
        bool grounded = _motor.IsGrounded && !swimming;
        Vector3 v = _motor.Velocity;
        float ground = new Vector2(v.X, v.Z).Length();
        dust.Rate = grounded && ground >= RunSpeed ? RunRate : 0f;
        if (grounded && !_wasGrounded && _fall >= LandSpeed) dust.Emit(LandBurst);
        if (!grounded) _fall = MathF.Max(_fall, -v.Y);
        else _fall = 0f;
        _wasGrounded = grounded;
    }
}
