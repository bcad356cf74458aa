using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Audio;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.StarterKit;

namespace Croc.Content.Player;

/// <summary>
/// The playable crocodile: its template (model, state machine, statistics, attacks, feeding, hunger, super
/// attack, voices, trigger volume), the gameplay camera rig, the presentation camera, its bite and its two
/// magic projectiles, and the water volumes it swims and drinks in.
/// </summary>
public static class CrocodileContent
{
    public const string PlayerName = "Crocodile";

    private static readonly Lazy<Mesh> BallMesh = new(() => Meshes.Sphere(0.5f, 8, 5, "MagicBall"));
    private static readonly Lazy<Mesh> RingMesh = new(() => Meshes.Cylinder(1.6f, 0.05f, 14, "Ring"));
    private static readonly Lazy<Mesh> MarkerMesh = new(() => Meshes.Cone(0.45f, 0.8f, 6, "TargetMarker"));
    private static readonly Material FireMaterial = new("Fireball", new Color(1f, 0.45f, 0.1f)) { Unlit = true };
    private static readonly Material EnergyMaterial = new("EnergyBall", new Color(0.45f, 0.8f, 1f)) { Unlit = true };
    private static readonly Material RippleMaterial = new("Ripples", new Color(0.8f, 0.92f, 1f, 0.5f)) { Transparent = true, Unlit = true };
    private static readonly Material BloodMaterial = new("Blood", new Color(0.7f, 0.05f, 0.05f));
    private static readonly Material MarkerMaterial = new("TargetMarker", new Color(1f, 0.85f, 0.1f)) { Unlit = true };
    private static readonly Material SelectedMaterial = new("Selected", new Color(1f, 0.2f, 0.2f, 0.6f)) { Transparent = true, Unlit = true };
    private static readonly Material WaterMaterial = new("Water", new Color(0.18f, 0.42f, 0.58f, 0.75f)) { Transparent = true };
    private static readonly Material DummyMaterial = new("Dummy", new Color(0.72f, 0.55f, 0.35f));
    private static readonly Material GlowMaterial = new("SuperGlow", new Color(1f, 0.9f, 0.4f, 0.5f)) { Transparent = true, Unlit = true };

    /// <summary>The bite's hit box: a short sweep forward from the attack point.</summary>
    public static readonly Template Bite = new("Bite", static root =>
    {
        CrocodileTuning tune = CrocodileTuning.Default;
        SphereCollider box = root.AddComponent<SphereCollider>();
        box.IsTrigger = true;
        box.Radius = 1.1f;
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new BulletStatusC { damage = tune.BiteDamageMin, damageMax = tune.BiteDamageMax, variance = 15, AttackType = AtkType.Physic, Popup = CombatContent.DamagePopup, hitEffect = CombatContent.HitSpark });
        root.AddComponent(new BulletShotC { Speed = 6f, duration = 0.2f });
    });

    public static readonly Template Fireball = Ball("Fireball", FireMaterial, Elementala.Fire, static () => CrocodileTuning.Default.Fireball);

    public static readonly Template EnergyBall = Ball("EnergyBall", EnergyMaterial, Elementala.Lightning, static () => CrocodileTuning.Default.EnergyBall);

    /// <summary>The gameplay camera: it follows and orbits the crocodile and shakes when it is hit.</summary>
    public static readonly Template CameraRig = new("MainCamera", static root =>
    {
        root.Tag = "MainCamera";
        root.AddComponent<Camera>().Depth = 0f;
        FollowCamera follow = root.AddComponent<FollowCamera>();
        follow.Distance = 9f;
        follow.LookHeight = 1.6f;
        follow.Pitch = 18f;
        Croc.Platform.Input.TouchInput input = root.World.Input;
        // At most a few units a frame: a window that takes the cursor can report one huge jump on its first frame.
        follow.OrbitAxes = () => new Vector2(
            Math.Clamp(input.GetAxis(Croc.Platform.Input.TouchInput.MouseX), -4f, 4f),
            Math.Clamp(input.GetAxis(Croc.Platform.Input.TouchInput.MouseY), -4f, 4f));
        follow.ForwardAxis = () => input.GetAxis(Croc.Platform.Input.TouchInput.Vertical);
        root.AddComponent<CameraShake>();
        root.AddComponent<BehindWhenShown>();
    });

    /// <summary>The camera used while play is suspended (briefing, meals, completion): high over the start.</summary>
    public static GameObject PresentationCamera(World w, Vector3 position, Vector3 lookAt)
    {
        ArgumentNullException.ThrowIfNull(w);
        GameObject cam = w.Create("PresentationCamera", position, Quaternion.Identity);
        cam.AddComponent<Camera>().Depth = 1f;
        cam.Transform.LookAt(lookAt);
        cam.SetActive(false);
        return cam;
    }

    /// <summary>The crocodile: model, state machine and every player component, with designer values.</summary>
    public static readonly Template Crocodile = new(PlayerName, static root =>
    {
        World w = root.World;
        CrocodileTuning tune = CrocodileTuning.Default;
        root.Tag = "Player";
        CrocodileModel.Parts parts = CrocodileModel.Build(root);

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = CrocodileAnimation.Controller();

        StatusC stats = CombatContent.Fighter(root.AddComponent<StatusC>(), 75);
        stats.maxMana = 50;
        stats.mana = 50;
        stats.maxExp = 50;
        stats.atk = tune.Attack;
        stats.useMecanim = true;
        stats.stunAnimation = CrocodileAnimation.StunClip;
        stats.webbedUpAnimation = CrocodileAnimation.WebbedClip;
        stats.icedUpAnimation = CrocodileAnimation.IcedClip;
        stats.DeathAnimation = CrocodileAnimation.DeathClip;

        AudioSource voice = root.AddComponent<AudioSource>();
        voice.Volume = 0.8f;

        // The character's capsule and motor, and the trigger volume that meets water, bodies, prey and checkpoints.
        CharacterCollider capsule = root.AddComponent<CharacterCollider>();
        capsule.Radius = 0.7f;
        capsule.Height = 1.4f;
        capsule.Center = new Vector3(0f, 0.72f, 0.2f);
        CharacterMotor motor = root.AddComponent<CharacterMotor>();
        motor.JumpHeight = tune.JumpHeight;
        motor.Gravity = FeedingRules.LandGravity;
        motor.MaxFallSpeed = FeedingRules.LandMaxFallSpeed;
        motor.MaxGroundAcceleration = 40f;
        root.AddComponent(new PlayerInputControllerC { doubleJump = tune.DoubleJump, walkSpeed = tune.WalkSpeed, walkBackSpeed = tune.WalkBackSpeed, sprintSpeed = tune.SprintSpeed });
        SphereCollider volume = root.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 2f;
        volume.Center = new Vector3(0f, 0.8f, 0.6f);

        Transform attackPoint = w.Create("AttackPoint", root.Transform).Transform;
        attackPoint.LocalPosition = new Vector3(0f, 0.6f, 1.9f);
        Transform castPoint = w.Create("CastPoint", root.Transform).Transform;
        castPoint.LocalPosition = new Vector3(0f, 0.9f, 2.3f);

        AttackTriggerC attacks = root.AddComponent(new AttackTriggerC
        {
            useMecanim = true,
            whileAttack = whileAtk.MeleeFwd,
            attackPoint = attackPoint,
            attackPrefab = Bite,
            attackCombo = CrocodileAnimation.BiteClips,
            attackSpeed = tune.AttackSpeed,
            atkDelay1 = tune.BiteWindUp,
            hurt = CrocodileAnimation.HurtClip,
            skill = new SkillSetting?[]
            {
                new() { skillName = "Fireball", skillPrefab = Fireball, AttackPoint = castPoint, skillAnimation = CrocodileAnimation.FireCastClip, manaCost = tune.Fireball.ManaCost, castTime = tune.Fireball.CastTime, skillDelay = tune.Fireball.Recovery, castEffect = CombatContent.CastGlow },
                new() { skillName = "Energy ball", skillPrefab = EnergyBall, AttackPoint = castPoint, skillAnimation = CrocodileAnimation.EnergyCastClip, manaCost = tune.EnergyBall.ManaCost, castTime = tune.EnergyBall.CastTime, skillDelay = tune.EnergyBall.Recovery, castEffect = CombatContent.CastGlow },
                null,
            },
            sound = new AtkSound
            {
                attackComboVoice = CrocodileSounds.Bites,
                magicCastVoice = CrocodileSounds.Cast.Value,
                hurtVoice = CrocodileSounds.Hurt.Value,
            },
        });
        attacks.mainModel = root;

        root.AddComponent<PlayerMecanimAnimationC>().animator = animator;
        root.AddComponent<UpperBodyAnimationMixC>().upperBody = parts.UpperBody;

        GamePlay feeding = root.AddComponent(new GamePlay
        {
            mainModel = root,
            Anim = animator,
            ChangeAnim = CrocodileAnimation.LevelUpClip,
            FemalePoint = parts.MouthFemale,
            MalePoint = parts.MouthMale,
            DeerPoint = parts.MouthDeer,
            PopUpsPrefab = CombatContent.DamagePopup,
        });
        feeding.swimEffect = Effect(w, "SwimRipples", root.Transform, RingMesh.Value, RippleMaterial, new Vector3(0f, 0.35f, 0f), Vector3.One);
        feeding.BloodEffect = Effect(w, "Blood", parts.Jaw, BallMesh.Value, BloodMaterial, new Vector3(0f, 0.05f, 0.8f), new Vector3(0.5f, 0.3f, 0.5f));
        SoundOnShow(feeding.swimEffect, CrocodileSounds.Splash.Value);
        SoundOnShow(feeding.BloodEffect, CrocodileSounds.Eating.Value);
        feeding.C_Effect = Effect(w, "LevelUpEffect", root.Transform, RingMesh.Value, GlowMaterial, new Vector3(0f, 0.1f, 0f), new Vector3(1.5f, 30f, 1.5f));

        root.AddComponent<PlayerStatus>();
        root.AddComponent(new HitOnpoint { CastEffect = Effect(w, "SuperAttackGlow", root.Transform, BallMesh.Value, GlowMaterial, new Vector3(0f, 1f, 0.5f), new Vector3(5f, 3f, 7f)) });
        root.AddComponent<SwitchAimModeC>();
    });

    /// <summary>The mesh that wears the chosen skin (its material is shared by the whole body).</summary>
    public static MeshRenderer? SkinOf(GameObject crocodile) => crocodile.Transform.FindDeep(CrocodileModel.BodyFront)?.GameObject.GetComponent<MeshRenderer>();

    /// <summary>
    /// Puts the crocodile and its camera rig into a gameplay scene for the quest controller: the player list,
    /// the skin mesh, the gameplay and presentation cameras.
    /// </summary>
    public static GameObject AddToScene(World w, QuestManager qm, Vector3 at, GameObject presentationCamera)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(qm);
        GameObject croc = w.Instantiate(Crocodile, at, Quaternion.Identity);
        GameObject cam = w.Instantiate(CameraRig, at + new Vector3(0f, 5f, -9f), Quaternion.Identity);
        AttackTriggerC attacks = croc.GetComponent<AttackTriggerC>()!;
        attacks.Maincam = cam.Transform;
        attacks.OtherCam = presentationCamera.Transform;
        if (cam.GetComponent<FollowCamera>() is { } follow)
        {
            follow.SetTarget(croc.Transform);
            follow.ObstacleDistance = null;
        }
        croc.GetComponent<GamePlay>()!.questManager = qm;
        qm.Player.Add(croc);
        if (SkinOf(croc) is { } skin) qm.PlayerSkin.Add(skin);
        return croc;
    }

    /// <summary>
    /// A body of water: a visible surface, a "Swim" volume over its whole area and a slightly larger "Water"
    /// volume, so the crocodile is offered a drink at the edge before it swims.
    /// </summary>
    public static GameObject Water(World w, string name, Vector3 centre, Vector2 size, float depth = 2f)
    {
        ArgumentNullException.ThrowIfNull(w);
        GameObject root = w.Create(name, centre, Quaternion.Identity);
        GameObject surface = w.Create("Surface", root.Transform);
        surface.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        MeshRenderer r = surface.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Plane(size.X, size.Y, 2, 2);
        r.Material = WaterMaterial;

        GameObject swim = w.Create("SwimVolume", root.Transform);
        swim.Tag = "Swim";
        swim.Transform.LocalPosition = new Vector3(0f, -depth * 0.5f + 0.2f, 0f);
        BoxCollider sb = swim.AddComponent<BoxCollider>();
        sb.IsTrigger = true;
        sb.Size = new Vector3(size.X, depth, size.Y);

        GameObject drink = w.Create("WaterEdge", root.Transform);
        drink.Tag = "Water";
        drink.Transform.LocalPosition = new Vector3(0f, -depth * 0.5f + 0.2f, 0f);
        BoxCollider db = drink.AddComponent<BoxCollider>();
        db.IsTrigger = true;
        db.Size = new Vector3(size.X + 8f, depth, size.Y + 8f);
        return root;
    }

    /// <summary>A training post to bite: a hostile target with plenty of health that stands still and counts for no quest.</summary>
    public static GameObject TrainingDummy(World w, string name, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(w);
        GameObject dummy = w.Create(name, at, Quaternion.Identity);
        dummy.Tag = "Enemy";
        GameObject post = w.Create("Post", dummy.Transform);
        post.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        post.Transform.LocalScale = new Vector3(0.8f, 2f, 0.8f);
        MeshRenderer r = post.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box(Vector3.One);
        r.Material = DummyMaterial;
        BoxCollider box = dummy.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 2f, 0.8f);
        box.Center = new Vector3(0f, 1f, 0f);
        CombatContent.Fighter(dummy.AddComponent<StatusC>(), 500);
        AddTargetMarker(dummy);
        return dummy;
    }

    /// <summary>
    /// Gives a hostile creature what the super attack switches: a target marker over it and a selection ring
    /// under it, both hidden, on its patrol mover (added when missing, switched off until its AI wakes it).
    /// </summary>
    public static void AddTargetMarker(GameObject creature)
    {
        ArgumentNullException.ThrowIfNull(creature);
        World w = creature.World;
        PatrollingAiC? patrol = creature.GetComponent<PatrollingAiC>();
        if (patrol == null)
        {
            patrol = creature.AddComponent<PatrollingAiC>();
            patrol.Enabled = false;
        }
        patrol.Target ??= Effect(w, "TargetMarker", creature.Transform, MarkerMesh.Value, MarkerMaterial, new Vector3(0f, 2.2f, 0f), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        patrol.SelectedParticles ??= Effect(w, "Selected", creature.Transform, RingMesh.Value, SelectedMaterial, new Vector3(0f, 0.05f, 0f), new Vector3(0.9f, 1f, 0.9f)).Transform;
    }

    /// <summary>An effect that makes its sound each time it shows (the splash of the swim ripples, the crunch of a meal).</summary>
    private static void SoundOnShow(GameObject effect, AudioClip clip)
    {
        AudioSource source = effect.AddComponent<AudioSource>();
        source.Clip = clip;
        effect.AddComponent<PlayWhenShown>();
    }

    private static Template Ball(string name, Material material, Elementala element, Func<SkillTuning> tuning) => new(name, root =>
    {
        SkillTuning t = tuning();
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        r.Mesh = BallMesh.Value;
        r.Material = material;
        root.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        SphereCollider c = root.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 0.5f;
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new BulletStatusC { damage = t.DamageMin, damageMax = t.DamageMax, variance = 10, AttackType = AtkType.Magic, element = element, Popup = CombatContent.DamagePopup, hitEffect = CombatContent.HitSpark, flinch = true });
        root.AddComponent(new BulletShotC { Speed = t.Speed, duration = 2f });
    });

    private static GameObject Effect(World w, string name, Transform parent, Mesh mesh, Material material, Vector3 local, Vector3 scale, Quaternion? rotation = null)
    {
        GameObject g = w.Create(name, parent);
        g.Transform.LocalPosition = local;
        g.Transform.LocalScale = scale;
        if (rotation is { } q) g.Transform.LocalRotation = q;
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        g.SetActive(false);
        return g;
    }
}
