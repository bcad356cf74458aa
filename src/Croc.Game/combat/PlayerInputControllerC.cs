using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Input;
using Croc.Platform.Physics;

namespace Croc.Game;

/// <summary>Dodge-roll settings of the movement input (not used by the crocodile).</summary>
public sealed class DodgeSetting
{
    public bool canDodgeRoll;
    public int staminaUse = 25;
    public AnimationClip? dodgeForward, dodgeLeft, dodgeRight, dodgeBack;
}

/// <summary>
/// Turns the stick into the crocodile's movement: every frame the motor is asked to go straight ahead or
/// back (with the square of the push), at walking or, while running, sprint speed; a second jump in the air
/// lifts the crocodile for a quarter of a second with gravity suspended. Turning comes from the follow camera.
/// </summary>
public class PlayerInputControllerC : Component, IUpdate, ICharacterHitListener
{
    public GameObject? mainModel;
    public float walkSpeed = 6f;
    public float walkBackSpeed = 6f;
    public float sprintSpeed = 12f;
    public bool canSprint = true;
    public bool sprint;
    public bool recover;
    public float staminaRecover = 1.4f;
    public float useStamina = 0.04f;
    public bool dodging;
    public float maxStamina = 100f;
    public float stamina = 100f;
    public float recoverStamina;
    public Vector3 dir = Vector3.UnitZ;

    /// <summary>The crocodile may jump a second time in the air.</summary>
    public bool doubleJump;

    /// <summary>The double jump's lift is running.</summary>
    public bool airJump;

    /// <summary>A double jump was used in this airborne phase.</summary>
    public bool airMove;

    public bool useMecanim = true;
    public DodgeSetting dodgeRollSetting = new();
    public float x = 20f;
    public CharacterMotor? motor;
    public CharacterCollider? controller;

    /// <summary>Double jumps started (for tests and the report).</summary>
    public int DoubleJumps { get; private set; }

    protected override void OnStart()
    {
        motor = GetComponent<CharacterMotor>();
        controller = GetComponent<CharacterCollider>();
        stamina = maxStamina;
        mainModel ??= GetComponent<StatusC>()?.mainModel;
    }

    /// <summary>
    /// The crocodile left play during a double jump's lift (a failure hides it) and the lift's routine stopped
    /// with it: the lift ends here, so that a revived crocodile does not go on rising with gravity off.
    /// </summary>
    protected override void OnDisable()
    {
        if (!airJump) return;
        airJump = false;
        if (motor != null) motor.FreezeGravity = false;
    }

    public void Update()
    {
        if (recover && !sprint && !dodging)
        {
            if (recoverStamina < staminaRecover) recoverStamina += Clock.DeltaTime;
            else
            {
                stamina += 1f;
                if (stamina < maxStamina) recoverStamina = staminaRecover - 0.02f;
                else
                {
                    stamina = maxStamina;
                    recover = false;
                    recoverStamina = 0f;
                }
            }
        }
        if (Clock.TimeScale == 0f) return;

        TouchInput input = World.Input;
        float v = input.GetAxis(TouchInput.Vertical);
        if (airJump)
        {
            Vector3 lift = Transform.TransformDirection(PlayerMoveRules.LiftVelocity(v)) * Clock.DeltaTime;
            PlayerMotorLink.For(GameObject).Move(lift);
            return;
        }

        if (input.GetButtonDown(TouchInput.Jump) && motor != null && !motor.IsGrounded && doubleJump) StartRoutine(DoubleJumping());

        if (motor == null) return;
        motor.InputMoveDirection = Transform.TransformDirection(PlayerMoveRules.WantedDirection(v));
        motor.InputJump = input.GetButton(TouchInput.Jump);

        float forward = walkSpeed;
        if (PlayerMecanimAnimationC.isRunning)
        {
            if (motor.MaxBackwardSpeed != walkBackSpeed) motor.MaxBackwardSpeed = walkBackSpeed;
            forward = PlayerMoveRules.ForwardSpeed(true, v, walkSpeed, sprintSpeed);
        }
        if (motor.MaxForwardSpeed != forward) motor.MaxForwardSpeed = forward;
    }

    /// <summary>The second jump: a quarter of a second of lift with gravity suspended, once per airborne phase.</summary>
    public IEnumerator<Wait> DoubleJumping()
    {
        if (!PlayerMoveRules.TryBeginDoubleJump(ref airJump, ref airMove)) yield break;
        DoubleJumps++;
        if (motor != null) motor.FreezeGravity = true;
        yield return Wait.Seconds(PlayerMoveRules.DoubleJumpSeconds);
        if (motor != null) motor.FreezeGravity = false;
        airJump = false;
    }

    /// <summary>Landing: touching ground below ends the airborne phase, so the next one may double jump again.</summary>
    public void OnCharacterHit(in CharacterHit hit)
    {
        CharacterCollider? c = controller ?? hit.Controller;
        if (!airMove || c == null) return;
        if (PlayerMoveRules.Land(ref airMove, (c.CollisionFlags & CollisionFlags.Below) != 0) && motor != null)
            motor.FreezeGravity = false;
    }
}
