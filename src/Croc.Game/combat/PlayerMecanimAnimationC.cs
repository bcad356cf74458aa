using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Input;

namespace Croc.Game;

/// <summary>
/// Drives the crocodile's animation-state machine from the stick, the jump and the attack controller, and
/// owns the running stamina (the mana of the crocodile's statistics): running forward drains it, walking
/// refills it, and running stops by itself when it runs low.
/// </summary>
public class PlayerMecanimAnimationC : Component, IUpdate
{
    public GameObject? player;
    public GameObject? mainModel;
    public Animator? animator;
    public string moveHorizontalState = "horizontal";
    public string moveVerticalState = "vertical";
    public string jumpState = "jump";
    public string hurtState = "hurt";
    public bool attacking;
    public bool flinch;

    /// <summary>The crocodile runs; the movement input reads it to choose its speed.</summary>
    public static bool isRunning;

    /// <summary>Stamina source; without it the stamina rules are skipped.</summary>
    public StatusC? Stats;

    /// <summary>Key code of the run/walk toggle.</summary>
    public const int RunKey = 114;

    private AttackTriggerC? _attack;
    private PlayerMotorLink _motor;

    protected override void OnStart()
    {
        player ??= GameObject;
        _attack = GetComponent<AttackTriggerC>();
        mainModel = _attack?.mainModel;
        Stats = mainModel?.GetComponent<StatusC>();
        mainModel ??= GameObject;
        animator ??= mainModel.GetComponent<Animator>() ?? mainModel.GetComponentInChildren<Animator>();
        _motor = PlayerMotorLink.For(player);
        if (_attack != null) _attack.useMecanim = true;
        isRunning = false;
    }

    public void Update()
    {
        if (_attack != null)
        {
            attacking = _attack.isCasting;
            flinch = _attack.flinch;
        }
        animator?.SetBool(hurtState, flinch);
        if (attacking || flinch) return;
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer) return;

        TouchInput input = World.Input;
        float h = input.GetAxis(TouchInput.Horizontal);
        float v = input.GetAxis(TouchInput.Vertical);
        if (_motor.GroundBelow)
        {
            animator?.SetFloat(moveHorizontalState, h);
            animator?.SetFloat(moveVerticalState, v);
        }
        if (input.GetKeyDown(RunKey)) RunOrWalk();
        if (input.GetAxis(TouchInput.Jump) != 0f) animator?.Play(jumpState);

        if (Stats != null && StaminaRules.Step(isRunning, v, ref Stats.mana, Stats.maxMana, Clock.DeltaTime)) RunOrWalk();
    }

    /// <summary>Plays a state at once (bites and skills).</summary>
    public void AttackAnimation(string anim) => animator?.Play(anim);

    /// <summary>Plays a state at once (stun, webbed).</summary>
    public void PlayAnim(string anim) => animator?.Play(anim);

    /// <summary>Toggles running; starting needs 10 stamina.</summary>
    public void RunOrWalk()
    {
        if (!StaminaRules.MayToggle(isRunning, Stats != null, Stats?.mana ?? 0f)) return;
        isRunning = !isRunning;
        animator?.SetBool("isRunning", isRunning);
    }

    /// <summary>The equipment layer's weapon kind, then its idle state.</summary>
    public void SetWeaponType(int val, string idle)
    {
        animator?.SetInteger("weaponType", val);
        animator?.Play(idle);
    }
}
