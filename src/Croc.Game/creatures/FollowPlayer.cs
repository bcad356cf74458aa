using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Audio;
using Croc.Platform.Physics;

namespace Croc.Game;

/// <summary>
/// A follower ("Friend": the kid, a mate found at a checkpoint) that trails its master: it sets off 2 units away,
/// stops within 1, and runs instead of walking beyond half its detect range. It never fights.
/// </summary>
public class FollowPlayer : Component, IUpdate
{
    public enum AIStatef
    {
        Pausing = 1,
        Idle = 2,
        FollowMaster = 3,
    }

    public GameObject? master;
    public GameObject? mainModel;
    public bool useMecanim;

    /// <summary>Marks the mate: released at a checkpoint with the heart effect.</summary>
    public bool isMate;

    public Animator? animator;
    public float detectRange = 50f;
    public float startFollowDistance = 2f;
    public float masterDistance = 1f;
    public float RunSpeed = 7f;
    public float WalkSpeed = 3f;
    public float speed = 3f;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip? hurtAnimation;

    /// <summary>Set while the follower is hidden with the player.</summary>
    public bool freeze;

    public AIStatef followState = AIStatef.Idle;
    public AudioClip? hurtVoice;
    public CharacterCollider? controller;

    private ClipAnimation? _clips;

    protected override void OnStart()
    {
        GameObject.Tag = Tags.Friend;
        controller = GetComponent<CharacterCollider>();
        mainModel ??= GameObject;
        if (useMecanim) animator ??= CreatureKit.StateMachine(mainModel);
        else
        {
            animator = GetComponent<Animator>();
            _clips = CreatureKit.Clips(mainModel);
            CreatureKit.SetLayer(_clips, hurtAnimation, 10);
        }
        if (master == null) Log.Once("follower-master:" + Name, LogLevel.Warning, "Please Assign It's Master first");
        else Transform.Position = master.Transform.Position;
        followState = AIStatef.Idle;
        IdleAnimation();
        speed = WalkSpeed;
    }

    public void Update()
    {
        if (master == null || master.IsDestroyed || freeze || GlobalConditionC.freezeAll) return;
        Vector3 m = master.Transform.Position;
        switch (followState)
        {
            case AIStatef.FollowMaster:
            {
                float d = Vector3.Distance(Transform.Position, m);
                speed = FollowSpeed(d, detectRange, RunSpeed, WalkSpeed);
                if (d > masterDistance)
                {
                    CreatureKit.Walk(GameObject, Transform.Forward * speed * Clock.DeltaTime);
                    CreatureKit.FaceFull(Transform, m);
                }
                else
                {
                    followState = AIStatef.Idle;
                    IdleAnimation();
                }
                break;
            }
            case AIStatef.Idle:
                if (Vector3.Distance(Transform.Position, m) >= startFollowDistance)
                {
                    followState = AIStatef.FollowMaster;
                    RunAnimation();
                }
                break;
            case AIStatef.Pausing:
                followState = AIStatef.FollowMaster;
                RunAnimation();
                break;
        }
    }

    /// <summary>Running speed at or beyond half the detect range, walking inside it.</summary>
    public static float FollowSpeed(float masterDistance3D, float detectRange, float runSpeed, float walkSpeed) =>
        masterDistance3D >= detectRange * 0.5f ? runSpeed : walkSpeed;

    /// <summary>The master's position at the own height; the origin without a master.</summary>
    public Vector3 GetMasterPosition() =>
        master != null && !master.IsDestroyed ? CreatureKit.AtOwnHeight(Transform, master.Transform.Position) : Vector3.Zero;

    private void IdleAnimation() => CreatureKit.Locomotion(useMecanim, animator, _clips, idleAnimation, running: false);

    private void RunAnimation() => CreatureKit.Locomotion(useMecanim, animator, _clips, movingAnimation, running: true);
}

/// <summary>On the damage object of the pet skill: replaces the shooter's pet with a fresh one and removes itself.</summary>
public class SpawnPetC : Component
{
    public Template? petPrefab;
    public float additionY = 0.3f;

    protected override void OnStart()
    {
        GameObject? shooter = GetComponent<BulletStatusC>()?.shooter;
        if (shooter != null && !shooter.IsDestroyed && petPrefab != null)
        {
            AttackTriggerC? attacks = shooter.GetComponent<AttackTriggerC>();
            if (attacks != null && attacks.pet != null && !attacks.pet.IsDestroyed)
            {
                StatusC? old = attacks.pet.GetComponent<StatusC>();
                if (old != null && !old.dead) old.Death();
            }
            GameObject pet = Instantiate(petPrefab, Transform.Position + new Vector3(0f, additionY, 0f), shooter.Transform.Rotation);
            AIfriendC? ai = pet.GetComponent<AIfriendC>();
            if (ai != null) ai.master = shooter;
            if (attacks != null) attacks.pet = pet;
        }
        Destroy(GameObject);
    }
}
