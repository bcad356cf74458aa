using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;

namespace Croc.Game;

/// <summary>
/// The patrol mover of a hostile creature: while its brain is idle it stands, turns at random and walks; with
/// <see cref="Run"/> set it runs in random directions without pausing. Bumping into anything but the ground
/// ("Terrain" exactly, or names with "Rock", "floor" or "Stage") turns it. It also carries the super attack's
/// markers. A checkpoint wakes it, a death switches it off, and ice stops it.
/// </summary>
public class PatrollingAiC : Component, IUpdate, ICharacterHitListener, IReusable
{
    public float walkSpeed = 1.5f;
    public float runSpeed = 2.5f;
    public float speed = 4f;
    public AIsetC? ai;

    /// <summary>0 standing, 1 moving.</summary>
    public int state;

    public AnimationClip? movingAnimation;
    public AnimationClip? walkAnimation;
    public AnimationClip? idleAnimation;
    public GameObject? mainModel;

    /// <summary>Time standing before the next turn, in seconds.</summary>
    public float idleDuration = 2f;

    /// <summary>Time moving before it stops, in seconds.</summary>
    public float moveDuration = 3f;

    /// <summary>The calm standing time, restored after fleeing.</summary>
    public float Duration;

    /// <summary>The calm moving time, restored after fleeing.</summary>
    public float d2;

    public bool useMecanim;
    public Animator? animator;

    /// <summary>Flee: run in random directions without pausing.</summary>
    public bool Run;

    public float wait;

    /// <summary>Marker shown over the creature while the super attack can choose it.</summary>
    public GameObject? Target;

    /// <summary>Effect shown while the super attack has chosen the creature.</summary>
    public Transform? SelectedParticles;

    public GameObject? Player;

    /// <summary>1 once the first turn of a flight has been made.</summary>
    public int i;

    private ClipAnimation? _clips;

    private (float Idle, float Move, float Speed, GameObject? Player) _built;

    protected override void OnCreate() => _built = (idleDuration, moveDuration, speed, Player);

    /// <summary>A pooled creature's next life: standing, calm, with the times and speed it was built with.</summary>
    public void Reuse()
    {
        (idleDuration, moveDuration, speed, Player) = _built;
        Run = false;
        state = 0;
        wait = 0f;
        i = 0;
    }

    protected override void OnStart()
    {
        if (Target != null && !Target.IsDestroyed) Target.SetActive(false);
        ai = GetComponent<AIsetC>();
        mainModel = ai?.mainModel ?? GameObject;
        if (ai != null)
        {
            useMecanim = ai.useMecanim;
            movingAnimation = ai.movingAnimation;
            walkAnimation = ai.walkAnimation;
            idleAnimation = ai.idleAnimation;
        }
        if (useMecanim) animator = ai?.animator ?? CreatureKit.StateMachine(mainModel);
        else _clips = CreatureKit.Clips(mainModel);
        Player ??= World.FindWithTag(Tags.Player);
        Duration = idleDuration;
        d2 = moveDuration;
    }

    public void Update()
    {
        float dt = Clock.DeltaTime;
        if (Run && i == 0)
        {
            RandomTurning();
            i = 1;
        }
        if (GlobalConditionC.freezeAll)
        {
            IdleAnimation();
            wait = 0f;
            state = 0;
            return;
        }
        if (ai != null && ai.followState != AIState.Idle) return;
        if (state == 1)
        {
            if (ai != null) ai.Step(Transform.Forward * speed * dt);
            else CreatureKit.Walk(GameObject, Transform.Forward * speed * dt);
        }
        if (wait >= idleDuration && state == 0) RandomTurning();
        if (wait >= moveDuration && state == 1)
        {
            IdleAnimation();
            wait = 0f;
            state = 0;
        }
        wait += dt;
    }

    /// <summary>Turns to a random heading and starts moving; a creature with a run clip takes the flight or calm speed and times.</summary>
    public void RandomTurning()
    {
        CreatureKit.SetYaw(Transform, World.Random.Range(0, 360));
        if (movingAnimation != null)
        {
            if (Run)
            {
                speed = runSpeed;
                moveDuration = d2 + 5f;
                idleDuration = 0f;
                RunAnimation();
            }
            else
            {
                i = 0;
                speed = walkSpeed;
                idleDuration = Duration;
                moveDuration = d2;
                WalkAnimation();
            }
        }
        wait = 0f;
        state = 1;
    }

    /// <summary>Bumping into something that is not ground turns the creature to a heading from 0 to 179 degrees.</summary>
    public void Bump(GameObject other)
    {
        if (CreatureRules.IsBumpExempt(other.Name)) return;
        CreatureKit.SetYaw(Transform, World.Random.Range(0, 180));
    }

    public void OnCharacterHit(in CharacterHit hit)
    {
        if (!IsActiveAndEnabled) return;
        Bump(hit.GameObject);
    }

    private void IdleAnimation()
    {
        if (useMecanim)
        {
            animator?.SetBool("run", false);
            animator?.SetBool("walk", false);
        }
        else if (idleAnimation != null) CreatureKit.CrossFade(_clips, idleAnimation);
    }

    private void WalkAnimation()
    {
        if (useMecanim)
        {
            animator?.SetBool("run", false);
            animator?.SetBool("walk", true);
        }
        else CreatureKit.CrossFade(_clips, walkAnimation);
    }

    private void RunAnimation()
    {
        if (useMecanim)
        {
            animator?.SetBool("run", true);
            animator?.SetBool("walk", false);
        }
        else CreatureKit.CrossFade(_clips, movingAnimation);
    }
}
