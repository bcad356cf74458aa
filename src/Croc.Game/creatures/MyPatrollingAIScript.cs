using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Audio;
using Croc.Platform.Physics;

namespace Croc.Game;

/// <summary>
/// Live prey ("Eatable"): stands and wanders in a calm cycle, bolts in random directions when the player comes
/// within <see cref="DetectRange"/> and calms beyond <see cref="LostSight"/>; goes limp when the crocodile
/// catches it. It does not steer away from the player.
/// </summary>
public class MyPatrollingAIScript : Component, IUpdate, ICharacterHitListener, IContactListener, IReusable
{
    public bool isMecanim;
    public float speed = 4f;
    public float WalkSpeed = 4f;
    public float RunSpeed = 10f;
    public float DetectRange = 25f;
    public float LostSight = 35f;

    /// <summary>0 standing, 1 moving.</summary>
    public int state;

    public AnimationClip? idleAnimation;
    public AnimationClip? walkAnimation;
    public AnimationClip? RunAnimation;
    public AnimationClip? inMouthAnimation;
    public GameObject? mainModel;
    public AudioClip? idleSound;
    public AudioClip? DieSound;
    public AudioClip?[] RunningSounds = Array.Empty<AudioClip?>();
    public float idleDuration = 2f;
    public float moveDuration = 3f;
    public float wait;

    /// <summary>Caught: the creature no longer moves (one-way).</summary>
    public bool freeze;

    public bool UseUpDownFollow;
    public Animator? Anim;
    public bool inChase;
    public GameObject? Player;
    public float tempIdleDuration;
    public float tempRunDuration;
    public AudioSource? AS;

    private ClipAnimation? _clips;
    private CharacterCollider? _controller;
    private Rigidbody? _body;

    private (float Idle, float Move, GameObject? Player) _built;

    protected override void OnCreate() => _built = (idleDuration, moveDuration, Player);

    /// <summary>A pooled creature's next life: standing, calm, not caught, with the times it was built with.</summary>
    public void Reuse()
    {
        (idleDuration, moveDuration, Player) = _built;
        state = 0;
        wait = 0f;
        freeze = inChase = false;
        tempIdleDuration = tempRunDuration = 0f;
    }

    protected override void OnStart()
    {
        mainModel ??= GameObject;
        AS = mainModel.GetComponent<AudioSource>();
        Anim = GetComponent<Animator>();
        _clips = CreatureKit.Clips(mainModel);
        _controller = GetComponent<CharacterCollider>();
        _body = GetComponent<Rigidbody>();
        speed = WalkSpeed;
        if (Player == null && QuestManager.ins.LiveIn(World) is { } qm && qm.Player.Count > 0) Player = qm.Player[0];
    }

    public void Update()
    {
        float dt = Clock.DeltaTime;
        if (freeze || GlobalConditionC.freezeAll)
        {
            if (isMecanim || idleAnimation == null) Anim?.SetBool("walk", false);
            else CreatureKit.CrossFade(_clips, idleAnimation);
            if (AS != null && idleSound != null && !AS.IsPlaying) AS.PlayOnce(idleSound);
            wait = 0f;
            state = 0;
            return;
        }
        if (state == 1) Step(Transform.Forward * speed, dt);
        else if (_controller is { IsActiveAndEnabled: true, IsGrounded: false }) _controller.SimpleMove(Vector3.Zero);
        if (state == 0 && wait >= idleDuration) RandomTurning();
        if (state == 1 && wait >= moveDuration)
        {
            if (isMecanim) Anim?.SetBool("walk", false);
            else if (!inChase) CreatureKit.CrossFade(_clips, idleAnimation);
            if (AS != null && idleSound != null)
            {
                AS.Stop();
                AS.PlayOnce(idleSound);
            }
            wait = 0f;
            state = 0;
        }
        if (Player != null && !Player.IsDestroyed)
        {
            float d = Vector3.Distance(Transform.Position, Player.Transform.Position);
            int step = CreatureRules.PreyStep(d, DetectRange, LostSight, inChase);
            if (step > 0) switchToRun(1);
            else if (step < 0) switchToRun(0);
        }
        wait += dt;
    }

    // Moves through the character collider, falling with gravity, so the creature follows the ground down hills
    // and off ledges (a sideways move alone only ever lifts it onto rising ground); else the physics body; a
    // creature with neither stays put.
    private void Step(Vector3 velocity, float dt)
    {
        if (_controller != null && _controller.IsActiveAndEnabled) _controller.SimpleMove(velocity);
        else if (_body != null && _body.IsActiveAndEnabled) Transform.Position += velocity * dt;
    }

    /// <summary>Turns to a random heading (and pitch with <see cref="UseUpDownFollow"/>) and starts moving.</summary>
    public void RandomTurning()
    {
        int a = World.Random.Range(0, 360);
        int b = World.Random.Range(-35, 35);
        Vector3 e = Transform.EulerAngles;
        Transform.EulerAngles = UseUpDownFollow ? new Vector3(b, a, e.Z) : new Vector3(e.X, a, e.Z);
        if (!inChase)
        {
            if (isMecanim) Anim?.SetBool("walk", true);
            else if (walkAnimation != null) CreatureKit.CrossFade(_clips, walkAnimation);
        }
        wait = 0f;
        state = 1;
    }

    /// <summary>1 starts a flight (run speed, 0.1 s stands, 5 s runs, a running sound); 0 calms down.</summary>
    public void switchToRun(int Run)
    {
        if (Run != 0)
        {
            speed = RunSpeed;
            if (isMecanim)
            {
                Anim?.SetBool("walk", false);
                Anim?.SetBool("run", true);
            }
            else CreatureKit.CrossFade(_clips, RunAnimation);
            tempIdleDuration = idleDuration;
            tempRunDuration = moveDuration;
            inChase = true;
            idleDuration = 0.1f;
            moveDuration = 5f;
            if (AS != null && RunningSounds.Length > 0)
            {
                AS.Stop();
                CreatureKit.PlayOnce(AS, RunningSounds[World.Random.Range(0, RunningSounds.Length)]);
            }
            return;
        }
        speed = WalkSpeed;
        if (isMecanim)
        {
            Anim?.SetBool("run", false);
            Anim?.SetBool("walk", true);
        }
        else CreatureKit.CrossFade(_clips, walkAnimation);
        if (AS != null && idleSound != null)
        {
            AS.Stop();
            AS.PlayOnce(idleSound);
        }
        idleDuration = tempIdleDuration;
        moveDuration = tempRunDuration;
        tempIdleDuration = 0f;
        tempRunDuration = 0f;
        inChase = false;
    }

    /// <summary>Caught by the crocodile: frozen for good, limp in the mouth, its death cry.</summary>
    public void BeingEaten()
    {
        freeze = true;
        if (isMecanim)
        {
            Anim?.SetBool("run", false);
            Anim?.SetBool("walk", false);
            Anim?.SetTrigger("inMouth");
        }
        else CreatureKit.CrossFade(_clips, inMouthAnimation);
        if (AS != null && DieSound != null)
        {
            AS.Stop();
            AS.PlayOnce(DieSound);
        }
    }

    /// <summary>Touching anything but ground named "Terrain" on the default layer turns the creature.</summary>
    public void Obstacle(GameObject other)
    {
        if (CreatureRules.IsPreyGround(other.Name, other.Layer)) return;
        RandomTurning();
    }

    public void OnCharacterHit(in CharacterHit hit)
    {
        if (IsActiveAndEnabled) Obstacle(hit.GameObject);
    }

    public void OnContactEnter(in Contact contact)
    {
        if (IsActiveAndEnabled) Obstacle(contact.GameObject);
    }
}

/// <summary>A scenery animal that plays its idle clip when the player walks into its trigger volume.</summary>
public class FoodScript : Component, ITriggerListener
{
    public ClipAnimation? Eat;

    protected override void OnStart() => Eat ??= GetComponent<ClipAnimation>() ?? GetComponentInChildren<ClipAnimation>();

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != Tags.Player) return;
        if (World.Settings.GetInt(SettingsKeys.currentQuest, 0) == 0) Eat?.Play("Kang|IdleB");
    }
}
