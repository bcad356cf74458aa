using System.Globalization;
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Audio;
using Croc.Platform.Input;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The crocodile's attack controller: the bite combo while the attack key is held, the magic skills, the
/// two magic-attack buttons with their stored stock and cool-downs, aiming of the attack point, and the
/// reaction to being hit. Split by concern: input and bites here, skills and the magic-attack buttons in
/// AttackTriggerC.Magic.cs.
/// </summary>
public partial class AttackTriggerC : Component, IUpdate
{
    /// <summary>The last created attack controller.</summary>
    public static AttackTriggerC? ins;

    public GameObject? mainModel;
    public QuestManager? QM;
    public GamePlay? gameplay;
    public Transform? attackPoint;
    public Transform? cameraZoomPoint;

    /// <summary>The damage object each bite spawns.</summary>
    public Template? attackPrefab;

    /// <summary>False: clips on the model's clip animation; true: the model's animation-state machine.</summary>
    public bool useMecanim;

    public whileAtk whileAttack = whileAtk.MeleeFwd;
    public AimType aimingType = AimType.Normal;

    /// <summary>Set during the pause after the last bite of a combo; blocks all input.</summary>
    public bool atkDelay;

    /// <summary>Blocks all input; set when no attack point can be made.</summary>
    public bool freeze;

    public int skillIconSize = 80;
    public bool trig;

    /// <summary>Pause after a bite before the next one can start; also the bite cool-down.</summary>
    public float attackSpeed = 0.15f;

    /// <summary>Earliest game time for the next bite or skill.</summary>
    public float nextFire;

    /// <summary>Wind-up from the start of a bite's animation to the spawn of its damage object.</summary>
    public float atkDelay1 = 0.1f;

    /// <summary>The bite clips, in combo order.</summary>
    public AnimationClip?[] attackCombo = new AnimationClip?[3];

    public float attackAnimationSpeed = 1f;
    public SkillSetting?[] skill = new SkillSetting?[3];
    public GameObject? SpecialAttack;

    /// <summary>Set during an immobile bite; the obstruction detector leaves the motor alone meanwhile.</summary>
    public bool isAttacking;

    public AnimationClip? hurt;
    public AnimationClip? specialAttackAnimation;
    public bool meleefwd;
    public bool callMade;

    /// <summary>A bite or skill is in progress.</summary>
    public bool isCasting;

    /// <summary>Index of the next bite clip.</summary>
    public int c;

    /// <summary>Bites asked for and not yet delivered.</summary>
    public int conCombo;

    public Transform? Maincam;
    public Transform? OtherCam;
    public Template? MaincamPrefab;
    public Template? attackPointPrefab;
    public int str;
    public int matk;
    public Texture? aimIcon;
    public int aimIconSize = 40;

    /// <summary>Reeling from a hit (0.5 s); blocks attacks.</summary>
    public bool flinch;

    public int skillEquip;
    public Vector3 knock;
    public AtkSound sound = new();
    public GameObject? pet;
    public GameObject? castEff;
    public Texture? braveIcon, barrierIcon, faithIcon, magicBarrierIcon;

    /// <summary>Magic attack (0 fireball, 1 energy ball) whose stock ran out and waits for a video.</summary>
    public int currentAttackId;

    /// <summary>Key code of the bite.</summary>
    public const int AttackKey = 97;

    private StatusC? _stats;
    private AudioSource? _audio;

    /// <summary>Every bite and skill spawn, for the report and tests: the damage object made.</summary>
    public event Action<GameObject>? Spawned;

    /// <summary>Every clip started by a bite, with its combo index.</summary>
    public event Action<int>? BiteStarted;

    protected override void OnCreate()
    {
        mainModel ??= GameObject;
        ins = this;
        _stats = GetComponent<StatusC>();
        _audio = GetComponent<AudioSource>();
        if (_stats != null)
        {
            _stats.mainModel = mainModel;
            _stats.useMecanim = useMecanim;
        }
        // The crocodile is tagged as in play, unless the quest controller already suspended play for its
        // briefing (confirming the briefing tags it again).
        if (QuestManager.ins.LiveIn(World) is not { OkPressed: false }) GameObject.Tag = Tags.Player;
        gameplay ??= GetComponent<GamePlay>();

        if (Maincam == null && MaincamPrefab != null)
            Maincam = Instantiate(MaincamPrefab, Transform.Position, Transform.Rotation).Transform;
        SetUpFollowCamera();

        if (_stats != null)
        {
            str = _stats.addAtk;
            matk = _stats.addMatk;
        }

        if (!useMecanim && Clips is { } clips)
        {
            foreach (AnimationClip? clip in attackCombo)
            {
                if (clip == null) break;
                if (clips[clip.Name] is { } state) state.Layer = 15;
            }
        }

        if (attackPoint == null)
        {
            if (attackPointPrefab == null)
            {
                Log.Warning("Please assign Attack Point");
                freeze = true;
                return;
            }
            GameObject point = Instantiate(attackPointPrefab, Transform.Position, Transform.Rotation);
            point.Transform.SetParent(Transform, true);
            attackPoint = point.Transform;
        }

        if (!useMecanim && GetComponent<PlayerAnimationC>() is { hurt: { } h }) hurt = h;
        if (aimingType == AimType.Raycast) SetLockOn(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    protected override void OnStart()
    {
        QM ??= QuestManager.ins.LiveIn(World);
        UpdateAttacksLeft();
    }

    private QuestManager? Quest => QM.LiveIn(World) ?? QuestManager.ins.LiveIn(World);

    private ClipAnimation? Clips => mainModel?.GetComponent<ClipAnimation>();

    private Animator? ModelAnimator => mainModel?.GetComponent<Animator>() ?? mainModel?.GetComponentInChildren<Animator>();

    public void Update()
    {
        if (freeze || atkDelay || flinch || Clock.TimeScale == 0f) return;
        if (_stats != null && _stats.freeze) return;
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer) return;

        if (meleefwd) MoveCharacter(Transform.Forward * (AttackRules.LungeSpeed * Clock.DeltaTime));

        if (aimingType == AimType.Raycast) Aiming();
        else if (attackPoint != null) attackPoint.Rotation = FollowAimRotation();

        TouchInput input = World.Input;
        float now = Clock.Time;
        if (input.GetKey(AttackKey) && now > nextFire && !isCasting)
        {
            if (AttackRules.ComboRestarts(now, nextFire)) c = 0;
            if (attackCombo.Length > 0)
            {
                conCombo++;
                StartRoutine(AttackCombo());
            }
        }

        if (input.GetButtonDown(TouchInput.Fire2) && now > nextFire && !isCasting
            && (uint)skillEquip < (uint)skill.Length && skill[skillEquip]?.skillPrefab != null
            && !(_stats?.silence ?? false))
        {
            StartRoutine(MagicSkill(skillEquip));
        }

        for (int i = 0; i < 3; i++)
        {
            if (input.GetKeyDown((int)KeyCode.Alpha1 + i) && !isCasting && i < skill.Length && skill[i]?.skillPrefab != null)
                skillEquip = i;
        }
    }

    // The combo's steps, run by ComboRun (AttackTriggerC.Routines.cs); false ends the routine.
    private bool ComboOpen()
    {
        if (c >= attackCombo.Length) c = 0;
        if (attackCombo[c] == null)
        {
            Log.Once("attack-clip:" + Name, LogLevel.Warning, "Please assign attack animation in Attack Combo");
            return false;
        }
        if (_stats != null)
        {
            str = _stats.addAtk;
            matk = _stats.addMatk;
        }
        isCasting = true;
        TakeControl(whileAttack);

        AudioClip? voice = c < sound.attackComboVoice.Length ? sound.attackComboVoice[c] : null;
        if (voice != null) _audio?.PlayOnce(voice);
        return true;
    }

    /// <summary>Starts the next bite of the combo and gives the pause after the combo's last bite; false when no bite is left.</summary>
    private bool ComboBiteStart(out float pause)
    {
        pause = 0f;
        AnimationClip? clip = conCombo <= 0 ? null : attackCombo[c];
        if (clip == null)
        {
            isCasting = false;
            SetMotorControl(true);
            isAttacking = false;
            return false;
        }
        BiteStarted?.Invoke(c);
        if (useMecanim)
        {
            PlayerMecanimAnimationC? anim = GetComponent<PlayerMecanimAnimationC>();
            anim?.AttackAnimation(clip.Name);
            int clips = ModelAnimator?.GetCurrentClipCount(0) ?? 1;
            pause = clips - AttackRules.ComboPauseTrim;
        }
        else
        {
            if (Clips is { } ca && ca[clip.Name] is { } state)
            {
                state.Speed = attackAnimationSpeed;
                ca.Play(clip.Name);
            }
            pause = clip.Length;
        }
        return true;
    }

    /// <summary>The bite lands; true when the combo has more bites, false after its last (the combo starts over).</summary>
    private bool ComboBiteLand()
    {
        c++;
        nextFire = Clock.Time + attackSpeed;
        if (SpawnDamage(attackPrefab, attackPoint) != null) BitesDelivered++;
        conCombo--;
        if (c < attackCombo.Length) return true;
        c = 0;
        return false;
    }

    /// <summary>
    /// The crocodile left play (a failure hides it) and its bite, skill and reel routines stopped where they
    /// were: what they would have cleared is cleared here, so that a revived crocodile has the motor's control
    /// back and can bite and cast again.
    /// </summary>
    private void EndAttacks()
    {
        bool tookControl = isCasting || atkDelay || meleefwd || isAttacking;
        isCasting = false;
        atkDelay = false;
        meleefwd = false;
        isAttacking = false;
        flinch = false;
        conCombo = 0;
        if (castEff != null)
        {
            if (!castEff.IsDestroyed) Destroy(castEff);
            castEff = null;
        }
        if (tookControl) SetMotorControl(true);
        if (tookControl && aimingType == AimType.Normal) SetLockOn(false); // a cast holds it on until its spawn
    }

    /// <summary>A hit from a hostile damage object: the hurt voice, a short reel, the hurt clip and a camera shake.</summary>
    public virtual void Flinch(Vector3 dir)
    {
        if (sound.hurtVoice != null && (_stats?.health ?? 1) >= 1) _audio?.PlayOnce(sound.hurtVoice);
        if (GlobalConditionC.freezePlayer) return;
        knock = dir;
        if (GameObject.ActiveInHierarchy) StartRoutine(KnockBack());
        if (hurt != null)
        {
            if (useMecanim) ModelAnimator?.Play(hurt.Name);
            else Clips?.Play(hurt.Name);
        }
        Maincam?.GameObject.GetComponent<CameraShake>()?.PlayShake();
    }

    /// <summary>Sets how the crocodile moves during bites: 1 immobile, 2 free, anything else a forward lunge.</summary>
    public void WhileAttackSet(int watk) =>
        whileAttack = watk == 1 ? whileAtk.Immobile : watk == 2 ? whileAtk.WalkFree : whileAtk.MeleeFwd;

    /// <summary>Plays a random bite clip on the crocodile's state machine (kill zones call this when it crushes something).</summary>
    public void PlayAttackAnim()
    {
        if (attackCombo.Length == 0) return;
        AnimationClip? clip = attackCombo[World.Random.Range(0, attackCombo.Length)];
        if (clip != null) ModelAnimator?.Play(clip.Name);
    }

    /// <summary>Aims the attack point at what lies under the centre of the gameplay camera's view.</summary>
    public void Aiming()
    {
        if (attackPoint == null) return;
        Camera? cam = GameplayCamera;
        if (cam == null) return;
        Ray ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        if (!RaycastFromCamera(ray, out GameObject? hitObject, out Vector3 point))
        {
            attackPoint.Rotation = FollowAimRotation();
            return;
        }
        if (hitObject != null && (hitObject.CompareTag(Tags.Enemy) || hitObject.CompareTag(Tags.Building) || hitObject.CompareTag(Tags.Props) || hitObject.CompareTag(Tags.Vehicle)))
            attackPoint.LookAt(point);
    }

    private Camera? GameplayCamera
    {
        get
        {
            if (Maincam == null || Maincam.GameObject.IsDestroyed) return null;
            return Maincam.GameObject.GetComponent<Camera>() ?? Maincam.GameObject.GetComponentInChildren<Camera>();
        }
    }

    private void TakeControl(whileAtk mode)
    {
        switch (mode)
        {
            case whileAtk.MeleeFwd:
                SetMotorControl(false);
                StartRoutine(MeleeDash());
                break;
            case whileAtk.Immobile:
                SetMotorControl(false);
                isAttacking = true;
                break;
        }
    }

    private GameObject? SpawnDamage(Template? prefab, Transform? at)
    {
        if (prefab == null || at == null) return null;
        GameObject bullet = Instantiate(prefab, at.Position, at.Rotation);
        ConfigureDamage(bullet);
        Spawned?.Invoke(bullet);
        return bullet;
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

}
