using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Audio;
using Croc.Platform.Physics;
using Croc.Platform.StarterKit;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>State of a hostile creature's brain.</summary>
public enum AIState
{
    /// <summary>Chasing its target.</summary>
    Moving = 0,
    /// <summary>At striking distance, attacking.</summary>
    Pausing = 1,
    /// <summary>No engagement; the patrol mover may wander.</summary>
    Idle = 2,
    /// <summary>Declared for designers; this brain never enters it.</summary>
    Patrol = 3,
}

/// <summary>
/// Combat brain of a hostile creature ("Enemy"): an aggressive one picks the nearest "Player" or "Ally" within its
/// detect range (grown by lost sight + 3 once hurt), chases it, stops at striking distance and attacks with a
/// wind-up that a hit cancels; it gives up at lost sight with its health refilled. A timid one flees from the
/// player through its patrol mover. Death, hiding the player and waking at checkpoints are done to it by others.
/// </summary>
public partial class AIsetC : Component, IUpdate, ISkillUser, IReusable
{
    public bool Agressive;
    public GameObject? mainModel;
    public GameObject? followTarget;
    public float approachDistance = 2f;
    public float detectRange = 15f;
    public float lostSight = 100f;
    public float speed = 4f;

    /// <summary>Flies (a wasp): keeps its height instead of walking on the ground.</summary>
    public bool flying;
    public float FleeAwayDistance = 20f;

    /// <summary>True: animation-state-machine mode; false: clip mode.</summary>
    public bool useMecanim;

    /// <summary>Its animation-state machine (state-machine mode); taken from the model at start when empty.</summary>
    public Animator? animator;

    public AnimationClip? movingAnimation;
    public AnimationClip? walkAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip?[] attackAnimation = Array.Empty<AnimationClip?>();
    public AnimationClip? hurtAnimation;
    public bool flinch;
    public bool stability;
    public bool freeze;
    public Template? bulletPrefab;
    public GameObject? attackPoint;
    public GameObject? CastEffect;
    public float attackCast = 0.3f;
    public float attackDelay = 0.5f;
    public AIState followState = AIState.Idle;
    public float distance;
    public int atk;
    public int matk;
    public Vector3 knock;
    public bool cancelAttack;
    public bool attacking;
    public bool castSkill;
    public GameObject? gos;
    public AudioClip? attackVoice;
    public AudioClip? hurtVoice;
    public bool aimAtTarget = true;
    public float aimUpward = 0.8f;

    /// <summary>Its floating health bar; hidden while the creature is calm.</summary>
    public Canvas? HealthCanvas;

    public bool isPatrolling;
    public StatusC? stat;
    public float distance1;

    private PatrollingAiC? _patrol;
    private AudioSource? _voice;
    private ClipAnimation? _clips;
    private static readonly string[] TargetTags = { Tags.Player, Tags.Ally };
    private readonly List<Collider> _hits = new();
    private readonly List<BulletStatusC> _damage = new();

    /// <summary>Attack routines started (for reports and tests).</summary>
    public int AttacksStarted { get; private set; }

    private float _builtDetectRange = 15f;
    private GameObject? _builtTarget;

    /// <summary>Its routine objects are made with the creature, so that its first fight in play allocates nothing.</summary>
    public AIsetC()
    {
        _attacks.MakeAhead(this);
        _knockBacks.MakeAhead(this);
        ReserveRoutines(4);
    }

    /// <summary>A step of the creature's own: along the ground, or through the air for a flier.</summary>
    internal void Step(Vector3 delta)
    {
        if (flying) CreatureKit.Move(GameObject, delta);
        else CreatureKit.Walk(GameObject, delta);
    }

    protected override void OnCreate()
    {
        _builtDetectRange = detectRange;
        _builtTarget = followTarget;
    }

    /// <summary>
    /// A pooled creature's next life: no target, calm, not reeling or attacking, its detect range as built
    /// (a timid one zeroes it every frame); its start then sets it up again.
    /// </summary>
    public void Reuse()
    {
        detectRange = _builtDetectRange;
        followTarget = _builtTarget;
        followState = AIState.Idle;
        flinch = freeze = cancelAttack = attacking = castSkill = false;
        distance = distance1 = 0f;
        knock = Vector3.Zero;
        gos = null;
        AttacksStarted = 0;
        _hits.Clear();
        _damage.Clear();
    }

    protected override void OnStart()
    {
        stat = GetComponent<StatusC>();
        GameObject.Tag = Tags.Enemy;
        Canvas? canvas = FindChildCanvas();
        if (canvas != null)
        {
            HealthCanvas = canvas;
            CreatureKit.ShowCanvas(HealthCanvas, false);
        }
        attackPoint ??= GameObject;
        mainModel ??= GameObject;
        if (stat != null)
        {
            stat.useMecanim = useMecanim;
            stat.mainModel = mainModel;
            atk = stat.atk;
            matk = stat.matk;
        }
        else
        {
            Log.Once("ai-status:" + Name, LogLevel.Warning, $"AIsetC on '{Name}' has no StatusC: it will not hunt.");
        }
        followState = AIState.Idle;
        _patrol = GetComponent<PatrollingAiC>();
        _voice = GetComponent<AudioSource>();
        if (!useMecanim)
        {
            _clips = CreatureKit.Clips(mainModel);
            CreatureKit.PlayNow(_clips, idleAnimation);
            CreatureKit.SetLayer(_clips, hurtAnimation, 10);
        }
        else
        {
            animator ??= CreatureKit.StateMachine(mainModel);
        }
        isPatrolling = _patrol != null && _patrol.Enabled;
        if (attackAnimation.Length == 0)
            Log.Once("ai-clips:" + Name, LogLevel.Warning, $"AIsetC on '{Name}' has no attack clip: it chases but cannot strike.");
    }

    private Canvas? FindChildCanvas()
    {
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Canvas? c = t.GetChild(i).GameObject.GetComponentInChildren<Canvas>(includeInactive: true);
            if (c != null) return c;
        }
        return null;
    }

    private bool Dead => stat == null || stat.dead;

    private bool HasTarget => followTarget != null && !followTarget.IsDestroyed;

    public void Update()
    {
        if (Dead) return;
        if (!Agressive)
        {
            detectRange = 0f;
            FindPlayer();
        }
        else
        {
            FindClosestEnemy();
        }
        if (useMecanim) animator?.SetBool("hurt", flinch);
        if (flinch)
        {
            Step(knock * 6f * Clock.DeltaTime);
            return;
        }
        if (freeze || stat!.freeze) return;
        if (GlobalConditionC.freezeAll)
        {
            followState = AIState.Idle;
            IdleAnimation();
            return;
        }
        if (!HasTarget)
        {
            if (followTarget != null) followTarget = null;
            if (followState is AIState.Moving or AIState.Pausing)
            {
                followState = AIState.Idle;
                IdleAnimation();
            }
            return;
        }

        Vector3 dest = GetDestination();
        distance = Vector3.Distance(Transform.Position, dest);
        switch (followState)
        {
            case AIState.Idle:
                IdleAnimation();
                if (stat.health > 0 || (distance < detectRange && MathF.Abs(followTarget!.Transform.Position.Y - Transform.Position.Y) <= CreatureRules.EngageHeight))
                {
                    followState = AIState.Moving;
                    CreatureKit.ShowCanvas(HealthCanvas, true);
                }
                break;
            case AIState.Pausing:
                IdleAnimation();
                CreatureKit.FaceFlat(Transform, dest);
                if (distance > approachDistance) followState = AIState.Moving;
                break;
            case AIState.Moving:
                RunAnimation();
                if (distance <= approachDistance)
                {
                    followState = AIState.Pausing;
                    StartRoutine(Attack());
                }
                else if (distance >= lostSight)
                {
                    stat.health = stat.maxHealth;
                    followState = AIState.Idle;
                    CreatureKit.ShowCanvas(HealthCanvas, false);
                    IdleAnimation();
                }
                else
                {
                    Step(Transform.Forward * speed * Clock.DeltaTime);
                    CreatureKit.FaceFlat(Transform, dest);
                }
                break;
        }
    }

    /// <summary>The target's position at the creature's own height.</summary>
    public Vector3 GetDestination() =>
        HasTarget ? CreatureKit.AtOwnHeight(Transform, followTarget!.Transform.Position) : Transform.Position;

    /// <summary>A timid creature flees from the player inside the flee distance and calms beyond it + 5.</summary>
    public void FindPlayer()
    {
        if (Dead) return;
        gos = World.FindWithTag(Tags.Player);
        if (gos != null) distance1 = Vector3.Distance(Transform.Position, gos.Transform.Position);
        PatrollingAiC? mover = _patrol ?? GetComponent<PatrollingAiC>();
        int step = CreatureRules.FleeStep(distance1, FleeAwayDistance);
        if (step > 0)
        {
            if (mover != null)
            {
                if (!isPatrolling && !mover.Enabled) mover.Enabled = true;
                mover.Run = true;
            }
            CreatureKit.ShowCanvas(HealthCanvas, true);
        }
        else if (step < 0)
        {
            if (mover != null)
            {
                if (isPatrolling) mover.Run = false;
                else if (mover.Enabled)
                {
                    mover.Run = false;
                    mover.Enabled = false;
                }
            }
            CreatureKit.ShowCanvas(HealthCanvas, false);
        }
    }

    /// <summary>
    /// Picks the nearest "Player" or "Ally" collider inside the search sphere; the first of equals (in the order of
    /// the sphere query over all layers) wins. Without a candidate the current target stays. Only the objects
    /// carrying those tags are tested, so the search costs the same however many creatures crowd the sphere.
    /// </summary>
    public void FindClosestEnemy()
    {
        if (Dead) return;
        float radius = CreatureRules.TargetRadius(detectRange, lostSight, stat!.health, stat.maxHealth);
        Vector3 here = Transform.Position;
        World.Physics.OverlapSphereTagged(here, radius, TargetTags, _hits, Layers.AllLayers, TriggerQuery.Ignore);
        GameObject? best = null;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < _hits.Count; i++)
        {
            GameObject g = _hits[i].GameObject;
            string tag = g.Tag;
            if (tag != Tags.Player && tag != Tags.Ally) continue;
            float d = Vector3.DistanceSquared(here, g.Transform.Position);
            if (d < bestSq)
            {
                bestSq = d;
                best = g;
            }
        }
        _hits.Clear();
        if (best != null) followTarget = best;
    }

    private void BeginAttack()
    {
        cancelAttack = false;
        freeze = true;
        attacking = true;
        AttacksStarted++;
        AnimationClip? clip = attackAnimation.Length > 0 ? attackAnimation[CreatureRules.AttackClipIndex(attackAnimation.Length, World.Random)] : null;
        PlayAction(clip?.Name, clip);
        AimAttackPoint();
    }

    private void Strike()
    {
        if (attackVoice != null && !flinch) CreatureKit.PlayOnce(_voice, attackVoice);
        if (bulletPrefab != null && attackPoint != null && !attackPoint.IsDestroyed)
        {
            GameObject copy = Instantiate(bulletPrefab, attackPoint.Transform.Position, attackPoint.Transform.Rotation);
            CreatureKit.SetUpDamage(copy, atk, matk, Tags.Enemy, GameObject, _damage, childrenFirst: true);
        }
    }

    private void AimAttackPoint()
    {
        if (!aimAtTarget || !HasTarget || attackPoint == null || attackPoint.IsDestroyed) return;
        Vector3 aim = followTarget!.Transform.Position;
        Vector3 from = attackPoint.Transform.Position;
        if (MathF.Abs(from.Y - aim.Y) > 0.3f) aim.Y += aimUpward;
        Vector3 d = aim - from;
        if (d.LengthSquared() > 1e-10f) attackPoint.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(d));
    }

    /// <summary>After an attack: another one at striking distance, else chase; idle without a target or while the world is frozen.</summary>
    public void CheckDistance()
    {
        if (Dead) return;
        if (!HasTarget || GlobalConditionC.freezeAll)
        {
            followState = AIState.Idle;
            IdleAnimation();
            return;
        }
        if (Vector3.Distance(Transform.Position, followTarget!.Transform.Position) <= approachDistance)
        {
            CreatureKit.FaceFlat(Transform, followTarget.Transform.Position);
            StartRoutine(Attack());
        }
        else
        {
            followState = AIState.Moving;
            RunAnimation();
        }
    }

    /// <summary>A flinching hit: cancels a wind-up, reels back and turns to the target. Ignored with <see cref="stability"/>.</summary>
    public virtual void Flinch(Vector3 dir)
    {
        // A hit that killed the creature (and put its corpse in its place) leaves nothing to reel.
        if (stability || GameObject.IsDestroyed || (stat != null && stat.dead)) return;
        if (hurtVoice != null && stat != null && stat.health > 0) CreatureKit.PlayOnce(_voice ?? GetComponent<AudioSource>(), hurtVoice);
        cancelAttack = true;
        if (HasTarget) CreatureKit.FaceFlat(Transform, followTarget!.Transform.Position);
        StartRoutine(KnockBack());
        if (!useMecanim && hurtAnimation != null)
        {
            ClipAnimation? clips = _clips ?? CreatureKit.Clips(mainModel ?? GameObject);
            CreatureKit.PlayNow(clips, hurtAnimation);
            CreatureKit.CrossFade(clips, movingAnimation);
        }
        followState = AIState.Moving;
    }

    /// <summary>Offered a skill by the creature's skill list: cast with the creature's own wind-up and recovery.</summary>
    public void ActivateSkill(Template? skill, float castTime, float delay, string anim, float MinDist, float MaxDist) =>
        StartRoutine(UseSkill(skill, attackCast, attackDelay, anim, MinDist, MaxDist));

    /// <summary>
    /// A skill cast at a target between <paramref name="MinDist"/> and <paramref name="MaxDist"/>; a hit during the
    /// cast cancels it. Runs on a routine object of the creature's own, reused from cast to cast.
    /// </summary>
    public IEnumerator<Wait> UseSkill(Template? skill, float castTime, float delay, string anim, float MinDist, float MaxDist)
    {
        SkillRun run = _skills.Take(this);
        run.Begin(skill, castTime, delay, anim, MinDist, MaxDist);
        return run;
    }

    // The cast's steps, run by SkillRun: false ends the routine.
    private bool BeginCast(string anim, float minDist, float maxDist)
    {
        cancelAttack = false;
        if (flinch || !HasTarget || stat == null || stat.silence || stat.freeze || castSkill) return false;
        float d = Vector3.Distance(Transform.Position, followTarget!.Transform.Position);
        if (d > maxDist || d < minDist) return false;
        freeze = true;
        castSkill = true;
        PlayAction(anim, null);
        AimAttackPoint();
        return true;
    }

    private bool Cast(Template? skill)
    {
        if (cancelAttack)
        {
            EndCast();
            return false;
        }
        if (skill != null && attackPoint != null && !attackPoint.IsDestroyed)
        {
            GameObject copy = Instantiate(skill, attackPoint.Transform.Position, attackPoint.Transform.Rotation);
            copy.GetComponent<BulletStatusC>()?.Setting(atk, matk, Tags.Enemy, GameObject);
        }
        return true;
    }

    private void EndCast()
    {
        freeze = false;
        castSkill = false;
    }

    private void PlayAction(string? name, AnimationClip? clip)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (useMecanim)
        {
            animator?.Play(name);
            return;
        }
        ClipAnimation? clips = _clips;
        if (clips == null) return;
        if (clip != null) clips.Play(clip);
        else clips.Play(name);
    }

    private void IdleAnimation() => CreatureKit.Locomotion(useMecanim, animator, _clips, idleAnimation, running: false);

    private void RunAnimation() => CreatureKit.Locomotion(useMecanim, animator, _clips, movingAnimation, running: true);
}
