/*
 * Animates the crocodile's model by clip name through its ClipAnimation. OnStart resolves the
 * model and the motor link and sets the clip speeds; after that, Update turns the stick axes into
 * one movement clip per frame and cross-fades to it. The run and walk buttons change the speed
 * field, then go through AnimationSpeedSet, which copies it into the clip states.
 */
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Input;

namespace Croc.Game;

/// <summary>
/// Clip-mode animation of the crocodile: the movement clip follows the stick every frame while it stands on
/// ground; hurt and double-jump clips play on higher layers.
/// </summary>
public class PlayerAnimationC : Component, IUpdate
{
    /// <summary>
    /// Shared by the run, right and left clips; a new value has no effect until ApplySpeeds copies
    /// it.
    /// </summary>
    public float runMaxAnimationSpeed;
    public float backMaxAnimationSpeed;
    public float sprintAnimationSpeed = 1.5f;
    public GameObject? player;
    public GameObject? mainModel;
    public GamePlay? gamePlay;
    public AnimationClip? idle, run, right, left, back;
    public AnimationClip? jump, jumpUp;
    public AnimationClip? hurt;
    public AnimationClip? doubleJump;

    /// <summary>Set by the run button, cleared by the walk button.</summary>
    public static bool isRunning;

    public GameObject? runBtn, walkBtn;

    private PlayerMotorLink _motor;

    protected override void OnStart()
    {
        player ??= GameObject;
        AttackTriggerC? attack = GetComponent<AttackTriggerC>();
        // Replaces any model assigned beforehand, and must precede ApplySpeeds and the hurt layer,
        // which reach the clips through it.
        mainModel = attack?.mainModel ?? GameObject;
        if (attack != null) attack.useMecanim = false;
        _motor = PlayerMotorLink.For(player);
        ApplySpeeds();
        gamePlay = GetComponent<GamePlay>();
        if (hurt != null && Clips?[hurt.Name] is { } h) h.Layer = 5;
    }

    /// <summary>
    /// Looked up on each use, so a replaced mainModel is followed.
    /// </summary>
    private ClipAnimation? Clips => mainModel?.GetComponent<ClipAnimation>();

    public void Update()
    {
        if (Clock.TimeScale == 0f) return;
        ClipAnimation? clips = Clips;
        // Tested before the ground check, so a frozen crocodile fades to idle even in mid-air.
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer)
        {
            if (idle != null) clips?.CrossFade(idle.Name, 0.3f);
            return;
        }
        // In the air no clip is picked and the current one carries on.
        if (!_motor.GroundBelow) return;
        TouchInput input = World.Input;
        AnimationClip? pick = PickMovementClip(input.GetAxis(TouchInput.Horizontal), input.GetAxis(TouchInput.Vertical));
        if (pick != null) clips?.CrossFade(pick.Name, 0.2f);
    }

    /// <summary>First match wins: right, left, run, back, else idle.</summary>
    public AnimationClip? PickMovementClip(float h, float v)
    {
        // Sideways wins over forward: h 0.5 with v 1 gives right, not run.
        if (h > 0.1f) return right;
        if (h < -0.1f) return left;
        if (v > 0.1f) return run;
        if (v < -0.1f) return back;
        return idle;
    }

    public void AnimationSpeedSet()
    {
        mainModel = GetComponent<AttackTriggerC>()?.mainModel ?? GameObject;
        ApplySpeeds();
    }

    public void runBtnPressed()
    {
        runMaxAnimationSpeed = 2.5f;
        isRunning = true;
        runBtn?.SetActive(false);
        walkBtn?.SetActive(true);
        AnimationSpeedSet();
    }

    public void walkBtnPressed()
    {
        runMaxAnimationSpeed = 1.5f;
        isRunning = false;
        runBtn?.SetActive(true);
        walkBtn?.SetActive(false);
        AnimationSpeedSet();
    }

    public void DoubleJumpAnimation()
    {
        // Does nothing when the clip is unassigned or the model has no state of that name.
        if (doubleJump == null || Clips is not { } clips || clips[doubleJump.Name] is not { } s) return;
        s.Layer = 2;
        clips.Play(doubleJump.Name);
    }

    private void ApplySpeeds()
    {
        if (Clips is not { } clips) return;
        SetSpeed(clips, run, runMaxAnimationSpeed);
        SetSpeed(clips, right, runMaxAnimationSpeed);
        SetSpeed(clips, left, runMaxAnimationSpeed);
        SetSpeed(clips, back, backMaxAnimationSpeed);
    }

    private static void SetSpeed(ClipAnimation clips, AnimationClip? clip, float speed)
    {
        // Unassigned or unknown clips are skipped.
        if (clip != null && clips[clip.Name] is { } s) s.Speed = speed;
    }
}
