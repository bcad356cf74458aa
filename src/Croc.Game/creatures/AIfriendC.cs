/*
 * Steers a companion with a per-frame state machine that hands over to a combo routine while it
 * fights. OnStart gathers references and places the companion at its master; Update then picks a
 * target, and the followState branch walks, turns or changes state. When a target other than the
 * player is within approachDistance, a chase starts Attack, whose AttackRun goes through
 * AttackOpen, WindUp, Strike and AttackClose and ends with CheckDistance, which selects the next
 * state or combo. While freeze is set, Update skips target search and state changes. Flinch
 * interrupts through cancelAttack, which AttackRun tests after a wind-up.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Audio;

namespace Croc.Game;

/// <summary>
/// Brain of a clan companion or the pet ("Ally"): follows its master, picks the nearest hostile creature by the
/// tag index, chases it and plays its combo of hits on the player's side, and runs back to the master when it
/// strays. With no hostile creature left it stays near the player and never attacks it.
/// </summary>
public partial class AIfriendC : Component, IUpdate, IMessageReceiver
{
    public enum AIStatef
    {
        Moving = 0,
        Pausing = 1,
        Escape = 2,
        Idle = 3,
        FollowMaster = 4,
    }

    public enum AIatkType
    {
        Immobile = 0,
        MeleeDash = 1,
    }

    public GameObject? master;
    public GameObject? mainModel;

    /// <summary>True: animation-state-machine mode; false: clip mode.</summary>
    public bool useMecanim;

    public Animator? animator;
    public GameObject? followTarget;

    /// <summary>Fallback target when there is no hostile creature: the player.</summary>
    public GameObject? Mate;

    public float approachDistance = 30f;
    /// <summary>
    /// Used for two limits: an idle companion engages a target nearer than this, and a chase or
    /// finished combo is given up when the master is more than this plus 5 away, 105 by default.
    /// </summary>
    public float detectRange = 100f;
    public float lostSight = 200f;
    public float speed = 4f;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip? eatAnimation;
    public AnimationClip?[] attackAnimation = new AnimationClip?[1];
    public AnimationClip? hurtAnimation;
    public static bool mateIsEating;
    public static bool mateFound;
    public static float distanceFromMate;
    public bool stayWithMate;
    public bool flinch;
    public bool stability;

    /// <summary>Attacking; also set by the quest controller while the companion is hidden.</summary>
    public bool freeze;

    public Template? attackPrefab;
    public GameObject? attackPoint;
    public float attackCast = 0.5f;
    public float attackDelay = 1f;
    /// <summary>
    /// Number of hits in a combo. OnStart overwrites it with the length of attackAnimation, so an
    /// empty clip slot still counts as a hit.
    /// </summary>
    public int continueAttack;
    public float continueAttackDelay = 0.8f;
    public AIStatef followState = AIStatef.FollowMaster;
    public float distance;
    public float masterDistance;
    /// <summary>
    /// Copied from the StatusC at start and again when a combo opens, so a change during a combo
    /// counts from the next one.
    /// </summary>
    public int atk;
    public int mag;
    public bool cancelAttack;
    public bool meleefwd;
    public AIatkType attackType = AIatkType.Immobile;
    public AudioClip?[] attackVoice = new AudioClip?[3];
    public AudioClip? hurtVoice;
    public GameObject? castEffect;
    public QuestManager? Quest;

    private StatusC? _stat;
    private ClipAnimation? _clips;
    private AudioSource? _voice;
    /// <summary>
    /// Reused by each target search so that a search per frame needs no new list; emptied
    /// afterwards so that it holds no creatures between frames.
    /// </summary>
    private readonly List<GameObject> _enemies = new();

    /// <summary>Hits that landed (for reports and tests).</summary>
    public int HitsLanded { get; private set; }

    protected override void OnStart()
    {
        Mate = World.FindWithTag(Tags.Player);
        followTarget = World.FindWithTag(Tags.Enemy);
        GameObject.Tag = Tags.Ally;
        Quest = QuestManager.ins.LiveIn(World);
        _stat = GetComponent<StatusC>();
        animator = GetComponent<Animator>();
        mainModel ??= GameObject;
        // Handed over after the default above, because StatusC plays its state and death clips on
        // this model.
        if (_stat != null) _stat.mainModel = mainModel;
        if (master == null) Log.Once("ally-master:" + Name, LogLevel.Warning, "Please Assign It's Master first");
        attackPoint ??= GameObject;
        if (_stat != null)
        {
            _stat.useMecanim = useMecanim;
            atk = _stat.atk;
            mag = _stat.matk;
        }
        continueAttack = attackAnimation.Length;
        followState = AIStatef.FollowMaster;
        _voice = GetComponent<AudioSource>();
        if (!useMecanim)
        {
            _clips = CreatureKit.Clips(mainModel);
            CreatureKit.SetLayer(_clips, hurtAnimation, 10);
        }
        else
        {
            // The companion's own Animator wins; the model is searched when its object has none.
            animator ??= CreatureKit.StateMachine(mainModel);
        }
        RunAnimation();
        if (master != null) Transform.Position = master.Transform.Position;
    }

    /// <summary>
    /// A destroyed object is not null here, so both tests are needed before followTarget is used.
    /// </summary>
    private bool HasTarget => followTarget != null && !followTarget.IsDestroyed;

    /// <summary>
    /// Freeze from stun, web or ice, kept apart from this component's own freeze, so that the end
    /// of a combo cannot lift an abnormal state.
    /// </summary>
    private bool StatFrozen => _stat != null && _stat.freeze;

    public void Update()
    {
        if (master == null || master.IsDestroyed) return;
        float dt = Clock.DeltaTime;
        // Must come before the freeze test: WindUp sets freeze and then starts the dash, so in the
        // other order the dash would not move. At 5 units per second for 0.2 s it covers about 1
        // unit.
        if (meleefwd && !StatFrozen)
        {
            CreatureKit.Walk(GameObject, Transform.Forward * 5f * dt);
            return;
        }
        if (freeze || StatFrozen || GlobalConditionC.freezeAll) return;
        if (useMecanim) animator?.SetBool("hurt", flinch);
        // Reached once freeze is off, so a companion hit during a wind-up does not slide back
        // until AttackRun has released it.
        if (flinch)
        {
            cancelAttack = true;
            CreatureKit.SimpleMove(GameObject, -Transform.Forward * 0.5f, dt);
            return;
        }
        FindClosest();
        // The player stands in when no living target is left. FindClosest replaces it as soon as a
        // hostile creature is in the tag index.
        if (!HasTarget) followTarget = Mate != null && !Mate.IsDestroyed ? Mate : null;

        switch (followState)
        {
            case AIStatef.Moving:
                masterDistance = Vector3.Distance(Transform.Position, GetMasterPosition());
                // The leash is tested before the target, so a companion that strayed turns back
                // even with an enemy at striking distance. It ignores height, as GetMasterPosition
                // uses the companion's own.
                if (masterDistance > detectRange + 5f)
                {
                    followState = AIStatef.FollowMaster;
                    RunAnimation();
                }
                else if (HasTarget && Vector3.Distance(Transform.Position, followTarget!.Transform.Position) <= approachDistance)
                {
                    followState = AIStatef.Pausing;
                    IdleAnimation();
                    // The player can be the target through the fallback; the companion then stops
                    // beside it without starting a combo.
                    if (followTarget != Mate) StartRoutine(Attack());
                }
                else if (HasTarget && Vector3.Distance(Transform.Position, followTarget!.Transform.Position) >= lostSight)
                {
                    followState = AIStatef.Idle;
                    IdleAnimation();
                }
                else if (HasTarget)
                {
                    CreatureKit.Walk(GameObject, Transform.Forward * speed * dt);
                    CreatureKit.FaceFlat(Transform, followTarget!.Transform.Position);
                }
                break;
            // A combo holds freeze during its wind-ups and strikes, so this branch serves a
            // companion standing without one, such as beside the player.
            case AIStatef.Pausing:
                if (HasTarget) CreatureKit.FaceFlat(Transform, followTarget!.Transform.Position);
                distance = Vector3.Distance(Transform.Position, GetDestination());
                masterDistance = Vector3.Distance(Transform.Position, GetMasterPosition());
                if (masterDistance > CreatureRules.CompanionPauseLeash)
                {
                    followState = AIStatef.FollowMaster;
                    RunAnimation();
                }
                else if (distance > approachDistance)
                {
                    followState = AIStatef.Moving;
                    RunAnimation();
                }
                break;
            case AIStatef.Escape:
                break;
            case AIStatef.Idle:
                distance = Vector3.Distance(Transform.Position, GetDestination());
                masterDistance = Vector3.Distance(Transform.Position, GetMasterPosition());
                // distance is measured at the companion's own height, so the height difference
                // needs its own test; otherwise a target far above or below would count as near.
                if (HasTarget && distance < detectRange && MathF.Abs(followTarget!.Transform.Position.Y - Transform.Position.Y) <= CreatureRules.EngageHeight)
                {
                    followState = AIStatef.Moving;
                    RunAnimation();
                }
                else if (masterDistance > CreatureRules.CompanionIdleLeash)
                {
                    followState = AIStatef.FollowMaster;
                    RunAnimation();
                }
                break;
            case AIStatef.FollowMaster:
                // Targets are not engaged on the way back; the companion first has to come within
                // the return distance and turn Idle. The master was checked for null and
                // destruction at the top of Update.
                if (Vector3.Distance(Transform.Position, master.Transform.Position) <= CreatureRules.CompanionReturnDistance)
                {
                    followState = AIStatef.Idle;
                    IdleAnimation();
                }
                else
                {
                    CreatureKit.Walk(GameObject, Transform.Forward * speed * dt);
                    CreatureKit.FaceFlat(Transform, master.Transform.Position);
                }
                break;
        }
    }

    /// <summary>The target's position at the own height (the own position without a target).</summary>
    public Vector3 GetDestination() => HasTarget ? CreatureKit.AtOwnHeight(Transform, followTarget!.Transform.Position) : Transform.Position;

    /// <summary>The master's position at the own height; the origin without a master.</summary>
    public Vector3 GetMasterPosition() =>
        master != null && !master.IsDestroyed ? CreatureKit.AtOwnHeight(Transform, master.Transform.Position) : Vector3.Zero;

    /// <summary>The nearest "Enemy" from the tag index becomes the target (the first of equals); none keeps the current one.</summary>
    public void FindClosest()
    {
        World.FindAllWithTag(Tags.Enemy, _enemies);
        if (_enemies.Count == 0)
        {
            // With no hostile creature left, a living target such as the player is kept; a
            // destroyed one is dropped and the companion heads back to its master.
            if (followTarget != null && followTarget.IsDestroyed)
            {
                followTarget = null;
                followState = AIStatef.FollowMaster;
                RunAnimation();
            }
            return;
        }
        Vector3 here = Transform.Position;
        GameObject? best = null;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < _enemies.Count; i++)
        {
            // Squared distances order the same way as distances, so no square root is needed to
            // find the nearest.
            float d = Vector3.DistanceSquared(here, _enemies[i].Transform.Position);
            if (d < bestSq)
            {
                bestSq = d;
                best = _enemies[i];
            }
        }
        _enemies.Clear();
        followTarget = best;
    }

    /// <summary>After a combo: back to the master when too far, another combo at striking distance, else chase or idle.</summary>
    public void CheckDistance()
    {
        // Called by AttackRun after attackDelay, with freeze already cleared, so Update can act on
        // the state chosen here.
        masterDistance = Vector3.Distance(Transform.Position, GetMasterPosition());
        if (masterDistance > detectRange + 5f)
        {
            followState = AIStatef.FollowMaster;
            RunAnimation();
            return;
        }
        if (HasTarget)
        {
            if (Vector3.Distance(Transform.Position, followTarget!.Transform.Position) <= approachDistance)
            {
                CreatureKit.FaceFlat(Transform, followTarget.Transform.Position);
                StartRoutine(Attack());
            }
            else
            {
                followState = AIStatef.Moving;
                RunAnimation();
            }
            return;
        }
        IdleAnimation();
        followState = AIStatef.Idle;
    }

    // The combo's steps, run by AttackRun (AIfriendC.Routines.cs).
    private bool AttackOpen()
    {
        if (_stat != null)
        {
            atk = _stat.atk;
            mag = _stat.matk;
        }
        // A request left from an earlier hit would otherwise end the new combo at its first
        // wind-up.
        cancelAttack = false;
        // True makes AttackRun wait one frame before it looks at the first hit.
        return flinch;
    }

    /// <summary>
    /// Needs a living target: AttackRun tests HasTarget immediately before calling it. A missing
    /// clip skips the animation, while the hit still follows after attackCast seconds.
    /// </summary>
    private void WindUp(int c)
    {
        freeze = true;
        if (attackType == AIatkType.MeleeDash) StartRoutine(MeleeDash());
        CreatureKit.FaceFlat(Transform, followTarget!.Transform.Position);
        AnimationClip? clip = c < attackAnimation.Length ? attackAnimation[c] : null;
        if (clip != null)
        {
            if (useMecanim) animator?.Play(clip.Name);
            else _clips?.Play(clip);
        }
        if (castEffect != null && !castEffect.IsDestroyed) castEffect.SetActive(true);
    }

    /// <summary>
    /// Runs when a wind-up ended undisturbed. Hits beyond the voice array are silent: with five
    /// clips and three voices, the fourth and fifth make no sound.
    /// </summary>
    private void Strike(int c)
    {
        AudioClip? voice = c < attackVoice.Length ? attackVoice[c] : null;
        if (voice != null) CreatureKit.PlayOnce(_voice, voice);
        if (attackPrefab != null && attackPoint != null && !attackPoint.IsDestroyed)
        {
            GameObject copy = Instantiate(attackPrefab, attackPoint.Transform.Position, attackPoint.Transform.Rotation);
            // Passes the player's tag, not the companion's own Ally tag, so that the damage object
            // works for the player's side; a StatusAttackC beside it then looks for Enemy targets.
            copy.GetComponent<BulletStatusC>()?.Setting(atk, mag, Tags.Player, GameObject);
        }
        // Counts strikes carried out, whether or not a damage object was spawned or touched
        // anything.
        HitsLanded++;
    }

    /// <summary>
    /// Also reached by a cancelled combo, so the cast effect does not stay on. It leaves freeze
    /// alone; AttackRun clears that after attackDelay.
    /// </summary>
    private void AttackClose()
    {
        if (castEffect != null && !castEffect.IsDestroyed) castEffect.SetActive(false);
    }

    /// <summary>A flinching hit: cancels the pending hit, reels for 0.2 s and chases. Ignored with <see cref="stability"/>.</summary>
    public void Flinch(Vector3 dir)
    {
        if (stability || GameObject.IsDestroyed || (_stat != null && _stat.dead)) return;
        if (hurtVoice != null && _stat != null && _stat.health >= 1) CreatureKit.PlayOnce(_voice ?? GetComponent<AudioSource>(), hurtVoice);
        // Outlasts the 0.2 s flinch flag: a hit 0.1 s into a 0.5 s wind-up stops reeling at 0.3 s,
        // yet the strike due at 0.5 s is still dropped.
        cancelAttack = true;
        if (HasTarget) CreatureKit.FaceFlat(Transform, followTarget!.Transform.Position);
        StartRoutine(KnockBack());
        RunAnimation();
        followState = AIStatef.Moving;
    }

    public void OnMessage(string message, MessageArg arg)
    {
        // An inactive or disabled companion ignores the message; an argument that is not a vector
        // counts as zero.
        if (message == "Flinch" && IsActiveAndEnabled) Flinch(arg.Object is Vector3 v ? v : Vector3.Zero);
    }

    private void IdleAnimation() => CreatureKit.Locomotion(useMecanim, animator, _clips, idleAnimation, running: false);

    private void RunAnimation() => CreatureKit.Locomotion(useMecanim, animator, _clips, movingAnimation, running: true);
}
