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

    private static Mesh BallMesh(World w) => w.Library.Get("MagicBall", static () => Meshes.Sphere(0.5f, 8, 5, "MagicBall"));

    private static Mesh RingMesh(World w) => w.Library.Get("Ring", static () => Meshes.Cylinder(1.6f, 0.05f, 14, "Ring"));

    private static Mesh MarkerMesh(World w) => w.Library.Get("TargetMarker", static () => Meshes.Cone(0.45f, 0.8f, 6, "TargetMarker"));

    private static Mesh PostMesh(World w) => w.Library.Get("DummyPost", static () => Meshes.Cylinder(0.5f, 1f, 8, "DummyPost"));

    private static Mesh DummyHeadMesh(World w) => w.Library.Get("DummyHead", static () => Meshes.Sphere(0.5f, 10, 6, "DummyHead"));

    private static Mesh DummyArmsMesh(World w) => w.Library.Get("DummyArms", static () => Meshes.Box(Vector3.One, "DummyArms"));

    private static Material FireMaterial(World w) => w.Library.Material("Fireball", new Color(1f, 0.45f, 0.1f), unlit: true);

    private static Material EnergyMaterial(World w) => w.Library.Material("EnergyBall", new Color(0.45f, 0.8f, 1f), unlit: true);

    private static Material RippleMaterial(World w) => w.Library.Material("Ripples", new Color(0.8f, 0.92f, 1f, 0.5f), transparent: true, unlit: true);

    private static Material BloodMaterial(World w) => w.Library.Material("Blood", new Color(0.7f, 0.05f, 0.05f));

    private static Material MarkerMaterial(World w) => w.Library.Material("TargetMarker", new Color(1f, 0.85f, 0.1f), unlit: true);

    private static Material SelectedMaterial(World w) => w.Library.Material("Selected", new Color(1f, 0.2f, 0.2f, 0.6f), transparent: true, unlit: true);

    private static Material WaterMaterial(World w) =>
        w.Library.Get("Water", static () => new Material("Water", new Color(0.16f, 0.38f, 0.5f, 0.8f)) { Transparent = true, Shading = Shading.Water });

    private static Material DummyMaterial(World w) => w.Library.Material("Dummy", new Color(0.5f, 0.34f, 0.2f));

    private static Material StrawMaterial(World w) => w.Library.Material("DummyStraw", new Color(0.86f, 0.74f, 0.42f));

    private static Material GlowMaterial(World w) => w.Library.Material("SuperGlow", new Color(1f, 0.9f, 0.4f, 0.5f), transparent: true, unlit: true);

    /// <summary>The bite's hit box: a short sweep forward from the attack point.</summary>
    public static Template Bite(World w) => w.Library.Get("Bite", static () => new Template("Bite", static root =>
    {
        CrocodileTuning tune = CrocodileTuning.Default;
        SphereCollider box = root.AddComponent<SphereCollider>();
        box.IsTrigger = true;
        box.Radius = 1.1f;
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new BulletStatusC { damage = tune.BiteDamageMin, damageMax = tune.BiteDamageMax, variance = 15, AttackType = AtkType.Physic, Popup = CombatContent.DamagePopup(root.World), hitEffect = CombatContent.HitSpark(root.World) });
        root.AddComponent(new BulletShotC { Speed = 6f, duration = 0.2f });
    }) { Pooled = true });

    public static Template Fireball(World w) => w.Library.Get("Fireball", static () => Ball("Fireball", FireMaterial, Elementala.Fire, static () => CrocodileTuning.Default.Fireball));

    private static readonly (Color Head, Color Tail) FireTrail = (new Color(1f, 0.75f, 0.25f), new Color(0.9f, 0.2f, 0f));
    private static readonly (Color Head, Color Tail) EnergyTrail = (new Color(0.75f, 0.92f, 1f), new Color(0.2f, 0.45f, 1f));

    public static Template EnergyBall(World w) => w.Library.Get("EnergyBall", static () => Ball("EnergyBall", EnergyMaterial, Elementala.Lightning, static () => CrocodileTuning.Default.EnergyBall));

    /// <summary>The gameplay camera: it follows and orbits the crocodile and shakes when it is hit.</summary>
    public static Template CameraRig(World w) => w.Library.Get("MainCamera", static () => new Template("MainCamera", static root =>
    {
        root.Tag = Tags.MainCamera;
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
        // A/D, the arrows and the left stick's sideways push turn the heading (and the crocodile with it).
        follow.TurnAxis = () => input.GetAxis(Croc.Platform.Input.TouchInput.Horizontal);
        root.AddComponent<CameraShake>();
        root.AddComponent<BehindWhenShown>();
    }));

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
    public static Template Crocodile(World w) => w.Library.Get(PlayerName, static () => new Template(PlayerName, static root =>
    {
        World w = root.World;
        CrocodileTuning tune = CrocodileTuning.Default;
        CrocodileAnimation clips = CrocodileAnimation.Of(w);
        CrocodileSounds sounds = CrocodileSounds.Of(w);
        root.Tag = Tags.Player;
        CrocodileModel.Parts parts = CrocodileModel.Build(root);
        w.Rendering.ShadowFocus = root.Transform;

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = clips.Controller();

        StatusC stats = CombatContent.Fighter(root.AddComponent<StatusC>(), 75);
        stats.maxMana = 50;
        stats.mana = 50;
        stats.maxExp = 50;
        stats.atk = tune.Attack;
        stats.useMecanim = true;
        stats.stunAnimation = clips.StunClip;
        stats.webbedUpAnimation = clips.WebbedClip;
        stats.icedUpAnimation = clips.IcedClip;
        stats.DeathAnimation = clips.DeathClip;

        AudioSource voice = root.AddComponent<AudioSource>();
        voice.Volume = 0.8f;

        // The character's capsule and motor, and the trigger volume that meets water, bodies, prey and checkpoints.
        CharacterCollider capsule = root.AddComponent<CharacterCollider>();
        capsule.Radius = 0.7f;
        capsule.Height = 1.4f;
        capsule.Center = new Vector3(0f, 0.72f, 0.2f);
        // Pushing into a creature stops at it (it does not slide round), so a bite from there lands.
        capsule.SlidesOffCharacters = false;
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
            attackPrefab = Bite(w),
            attackCombo = clips.BiteClips,
            attackSpeed = tune.AttackSpeed,
            atkDelay1 = tune.BiteWindUp,
            hurt = clips.HurtClip,
            skill = new SkillSetting?[]
            {
                new() { skillName = "Fireball", skillPrefab = Fireball(w), AttackPoint = castPoint, skillAnimation = clips.FireCastClip, manaCost = tune.Fireball.ManaCost, castTime = tune.Fireball.CastTime, skillDelay = tune.Fireball.Recovery, castEffect = CombatContent.CastGlow(w) },
                new() { skillName = "Energy ball", skillPrefab = EnergyBall(w), AttackPoint = castPoint, skillAnimation = clips.EnergyCastClip, manaCost = tune.EnergyBall.ManaCost, castTime = tune.EnergyBall.CastTime, skillDelay = tune.EnergyBall.Recovery, castEffect = CombatContent.CastGlow(w) },
                null,
            },
            sound = new AtkSound
            {
                attackComboVoice = sounds.Bites,
                magicCastVoice = sounds.Cast,
                hurtVoice = sounds.Hurt,
            },
        });
        attacks.mainModel = root;

        root.AddComponent<PlayerMecanimAnimationC>().animator = animator;
        root.AddComponent<UpperBodyAnimationMixC>().upperBody = parts.UpperBody;

        GamePlay feeding = root.AddComponent(new GamePlay
        {
            mainModel = root,
            Anim = animator,
            ChangeAnim = clips.LevelUpClip,
            FemalePoint = parts.MouthFemale,
            MalePoint = parts.MouthMale,
            DeerPoint = parts.MouthDeer,
            PopUpsPrefab = CombatContent.DamagePopup(w),
        });
        feeding.swimEffect = Effect(w, "SwimRipples", root.Transform, RingMesh(w), RippleMaterial(w), new Vector3(0f, 0.35f, 0f), Vector3.One);
        CombatContent.Splash(feeding.swimEffect);
        CombatContent.Ripples(feeding.swimEffect);
        feeding.BloodEffect = Effect(w, "Blood", parts.Jaw, BallMesh(w), BloodMaterial(w), new Vector3(0f, 0.05f, 0.8f), new Vector3(0.5f, 0.3f, 0.5f));
        SoundOnShow(feeding.swimEffect, sounds.Splash);
        SoundOnShow(feeding.BloodEffect, sounds.Eating);
        feeding.C_Effect = Effect(w, "LevelUpEffect", root.Transform, RingMesh(w), GlowMaterial(w), new Vector3(0f, 0.1f, 0f), new Vector3(1.5f, 30f, 1.5f));
        CombatContent.LevelUpLight(feeding.C_Effect);
        SoundOnShow(feeding.C_Effect, sounds.LevelUp);

        // Soft footfalls on the ground, splashy ones in the shallows, none while swimming.
        Audio.FootstepSounds.Add(root, voice, heavy: false, stride: 0.9f, quiet: () => feeding.Swimming);

        // Dust at the feet when running and landing.
        GameObject feet = w.Create("Dust", root.Transform);
        feet.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.4f);
        root.AddComponent(new MotionDust { dust = CombatContent.Dust(feet) });

        // The actions without an effect to sound with: the jump, the drink (a lap each second) and the death.
        GameObject cues = w.Create("SoundCues", root.Transform);
        cues.AddComponent<AudioSource>().Volume = 0.8f;
        cues.AddComponent(new SoundCue { When = () => motor.IsJumping, Clip = sounds.Jump });
        cues.AddComponent(new SoundCue { When = () => Drinking(feeding), Clip = sounds.Drink, RepeatSeconds = 1f });
        cues.AddComponent(new SoundCue { When = () => stats.dead, Clip = sounds.Death });

        root.AddComponent<PlayerStatus>();
        HitOnpoint super = root.AddComponent(new HitOnpoint { CastEffect = Effect(w, "SuperAttackGlow", root.Transform, BallMesh(w), GlowMaterial(w), new Vector3(0f, 1f, 0.5f), new Vector3(5f, 3f, 7f)), StrikeEffect = CombatContent.SuperStrike(w) });
        CombatContent.SuperAura(super.CastEffect!);
        root.AddComponent<SwitchAimModeC>();
    }));

    /// <summary>The mesh that wears the chosen skin (its material is shared by the whole body).</summary>
    public static MeshRenderer? SkinOf(GameObject crocodile) => crocodile.Transform.FindDeep(CrocodileModel.BodyFront)?.GameObject.GetComponent<MeshRenderer>();

    /// <summary>Characters the main menu's character choice offers: 0 the crocodile, 2 the quick hunt (1 plays as 0 does not).</summary>
    public const int PlayableCharacters = 3;

    /// <summary>
    /// The scene's side of the main menu's character choice: the stored "Player" becomes the quest controller's
    /// character in play (<see cref="QuestManager.C_Player"/>; anything outside the offered characters is the
    /// crocodile). One body plays every character, so the player list holds the crocodile at each index up to
    /// the chosen one; any character but 0 goes undressed and has no magic, clan or pet, and its buttons say so.
    /// </summary>
    public static void PlayChosenCharacter(World w, QuestManager qm)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(qm);
        if (qm.Player.Count == 0) throw new InvalidOperationException("The crocodile joins the player list first.");
        int chosen = w.Settings.GetInt(SettingsKeys.Player, 0);
        if (chosen < 0 || chosen >= PlayableCharacters) chosen = 0;
        while (qm.Player.Count <= chosen) qm.Player.Add(qm.Player[0]);
        qm.C_Player = chosen;
    }

    /// <summary>
    /// Puts the crocodile and its camera rig into a gameplay scene for the quest controller: the player list,
    /// the skin mesh, the gameplay and presentation cameras.
    /// </summary>
    public static GameObject AddToScene(World w, QuestManager qm, Vector3 at, GameObject presentationCamera)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(qm);
        GameObject croc = w.Instantiate(Crocodile(w), at, Quaternion.Identity);
        GameObject cam = w.Instantiate(CameraRig(w), at + new Vector3(0f, 5f, -9f), Quaternion.Identity);
        AttackTriggerC attacks = croc.GetComponent<AttackTriggerC>()!;
        attacks.Maincam = cam.Transform;
        attacks.OtherCam = presentationCamera.Transform;
        if (cam.GetComponent<FollowCamera>() is { } follow)
        {
            follow.SetTarget(croc.Transform);
            // A camera that would sit inside a trunk, a boulder or a wall comes in in front of it.
            follow.ObstacleDistance = new SolidCameraClearance(w, Tags.Wall, Tags.Building).Distance;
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
        r.Material = WaterMaterial(w);

        GameObject swim = w.Create("SwimVolume", root.Transform);
        swim.Tag = Tags.Swim;
        swim.Transform.LocalPosition = new Vector3(0f, -depth * 0.5f + 0.2f, 0f);
        BoxCollider sb = swim.AddComponent<BoxCollider>();
        sb.IsTrigger = true;
        sb.Size = new Vector3(size.X, depth, size.Y);

        GameObject drink = w.Create("WaterEdge", root.Transform);
        drink.Tag = Tags.Water;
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
        dummy.Tag = Tags.Enemy;
        // A wooden post with a straw body, arms and head to bite at.
        DummyPart(dummy, "Post", PostMesh(w), DummyMaterial(w), new Vector3(0f, 1.1f, 0f), new Vector3(0.22f, 2.2f, 0.22f));
        DummyPart(dummy, "Body", PostMesh(w), StrawMaterial(w), new Vector3(0f, 1.25f, 0f), new Vector3(0.75f, 1f, 0.6f));
        DummyPart(dummy, "Arms", DummyArmsMesh(w), DummyMaterial(w), new Vector3(0f, 1.6f, 0f), new Vector3(1.5f, 0.12f, 0.12f));
        DummyPart(dummy, "Head", DummyHeadMesh(w), StrawMaterial(w), new Vector3(0f, 2.05f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        BoxCollider box = dummy.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 2f, 0.8f);
        box.Center = new Vector3(0f, 1f, 0f);
        CombatContent.Fighter(dummy.AddComponent<StatusC>(), 500);
        AddTargetMarker(dummy);
        return dummy;
    }

    private static void DummyPart(GameObject dummy, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale)
    {
        GameObject part = dummy.World.Create(name, dummy.Transform);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = scale;
        MeshRenderer r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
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
        patrol.Target ??= Effect(w, "TargetMarker", creature.Transform, MarkerMesh(w), MarkerMaterial(w), new Vector3(0f, 2.2f, 0f), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        patrol.SelectedParticles ??= Effect(w, "Selected", creature.Transform, RingMesh(w), SelectedMaterial(w), new Vector3(0f, 0.05f, 0f), new Vector3(0.9f, 1f, 0.9f)).Transform;
    }

    /// <summary>A drink is under way: its button shows and takes no presses until the drink ends.</summary>
    private static bool Drinking(GamePlay feeding) =>
        feeding.DrinkBtn is { ActiveInHierarchy: true } b && b.GetComponent<Croc.Platform.UI.Button>() is { Interactable: false };

    /// <summary>An effect that makes its sound each time it shows (the splash of the swim ripples, the crunch of a meal).</summary>
    private static void SoundOnShow(GameObject effect, AudioClip clip)
    {
        AudioSource source = effect.AddComponent<AudioSource>();
        source.Clip = clip;
        effect.AddComponent<PlayWhenShown>();
    }

    private static Template Ball(string name, Func<World, Material> material, Elementala element, Func<SkillTuning> tuning) => new(name, root =>
    {
        SkillTuning t = tuning();
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        r.Mesh = BallMesh(root.World);
        r.Material = material(root.World);
        root.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        SphereCollider c = root.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 0.5f;
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        bool fire = element == Elementala.Fire;
        (Color head, Color tail) = fire ? FireTrail : EnergyTrail;
        CombatContent.Trail(root, head, tail);
        Template impact = fire ? CombatContent.FireImpact(root.World) : CombatContent.EnergyImpact(root.World);
        root.AddComponent(new BulletStatusC { damage = t.DamageMin, damageMax = t.DamageMax, variance = 10, AttackType = AtkType.Magic, element = element, Popup = CombatContent.DamagePopup(root.World), hitEffect = impact, flinch = true });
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
