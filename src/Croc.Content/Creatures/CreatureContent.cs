using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Audio;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.Services;

namespace Croc.Content.Creatures;

/// <summary>
/// Templates of the roster's creatures and their corpses, and of the props they meet: damage objects (bites,
/// stings, rifle shots), vehicles that a charge throws, cages that open, burnable hay, fire and a teleporter.
/// Each template is built once per name and cached.
/// </summary>
public static class CreatureContent
{
    private static readonly Dictionary<string, Template> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static readonly Lazy<Mesh> BulletMesh = new(() => Meshes.Sphere(0.12f, 6, 4, "RifleShot"));
    private static readonly Lazy<Mesh> FlameMesh = new(() => Meshes.Cone(0.6f, 1.4f, 7, "Flame"));
    private static readonly Material ShotMaterial = new("RifleShot", new Color(1f, 0.9f, 0.5f)) { Unlit = true };
    private static readonly Material FlameMaterial = new("Flame", new Color(1f, 0.5f, 0.1f, 0.85f)) { Unlit = true, Transparent = true };

    public static CreatureRoster Roster => CreatureRoster.Default;

    /// <summary>The template of a roster creature by name.</summary>
    public static Template Creature(string name) => Cached(name, () => Make(Roster[name]));

    /// <summary>The corpse left by a hostile creature: tagged "DeathBody", eatable, removed after a while.</summary>
    public static Template Corpse(string name) => Cached(name + "Body", () => MakeCorpse(Roster[name]));

    private static Template Cached(string key, Func<Template> make)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(key, out Template? t))
            {
                t = make();
                Cache[key] = t;
            }
            return t;
        }
    }

    private static Template Make(CreatureSpec spec) => spec.Role switch
    {
        CreatureRole.Hostile => new Template(spec.Name, root => Hostile(root, spec)),
        CreatureRole.Prey => new Template(spec.Name, root => Prey(root, spec)),
        CreatureRole.Clan or CreatureRole.Pet => new Template(spec.Name, root => Companion(root, spec)),
        CreatureRole.Mate or CreatureRole.Kid => new Template(spec.Name, root => Follower(root, spec)),
        _ => new Template(spec.Name, root => Rival(root, spec)),
    };

    /// <summary>Body, capsule, clips and voice box shared by every living creature.</summary>
    private static ClipAnimation Body(GameObject root, CreatureSpec spec)
    {
        CreatureModels.Build(root, spec);
        float h = CreatureModels.Height(spec.Body) * spec.Size;
        root.AddComponent(new CharacterCollider { Height = h, Radius = MathF.Min(CreatureModels.Radius(spec.Body) * spec.Size, h * 0.5f) });
        ClipAnimation clips = root.AddComponent<ClipAnimation>();
        foreach (AnimationClip c in CreatureModels.Clips(spec.Body)) clips.AddClip(c);
        root.AddComponent<AudioSource>();
        return clips;
    }

    private static StatusC Stats(GameObject root, CreatureSpec spec)
    {
        StatusC st = CombatContent.Fighter(root.AddComponent<StatusC>(), spec.Health);
        st.atk = spec.Atk;
        st.def = spec.Def;
        st.characterName = spec.Name;
        st.DeathAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Death);
        return st;
    }

    private static AnimationClip?[] Attacks(CreatureSpec spec)
    {
        // A hostile creature never plays the last of several attack clips, so a second clip is given as a
        // spare: with "attacks" 2 both named clips exist and the first is the one seen.
        var list = new AnimationClip?[spec.Attacks];
        for (int i = 0; i < list.Length; i++) list[i] = CreatureModels.Clip(spec.Body, i % 2 == 0 ? CreatureModels.Attack0 : CreatureModels.Attack1);
        return list;
    }

    private static void Hostile(GameObject root, CreatureSpec spec)
    {
        root.Tag = "Enemy";
        Body(root, spec);
        StatusC st = Stats(root, spec);
        st.deathBody = Corpse(spec.Name);
        FloatingHealthBar.AddTo(root, CreatureModels.Height(spec.Body) * spec.Size);
        GameObject mouth = root.World.Create("AttackPoint", root.Transform);
        mouth.Transform.LocalPosition = new Vector3(0f, 0.1f * spec.Size, 0.9f * spec.Size);
        root.AddComponent(new AIsetC
        {
            Agressive = spec.Aggressive,
            detectRange = spec.DetectRange,
            lostSight = spec.LostSight,
            approachDistance = spec.Approach,
            FleeAwayDistance = spec.Flee,
            speed = spec.Speed,
            stability = spec.Stability,
            attackPoint = mouth,
            bulletPrefab = spec.Rifle ? RifleShot : Strike(spec.Size),
            idleAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Idle),
            walkAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Walk),
            movingAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Run),
            hurtAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Hurt),
            attackAnimation = Attacks(spec),
            attackVoice = spec.Rifle ? CreatureSounds.Shot.Value : spec.Body == BodyPlan.Insect ? CreatureSounds.Buzz.Value : CreatureSounds.Growl.Value,
            hurtVoice = CreatureSounds.Yelp.Value,
            attackCast = spec.Rifle ? 0.5f : 0.3f,
            attackDelay = spec.Rifle ? 1.2f : 0.5f,
        });
        root.AddComponent(new PatrollingAiC { walkSpeed = spec.Speed * 0.35f, runSpeed = spec.Speed * 0.6f });
        if (spec.Rifle)
        {
            // Now and then a hunter fires an aimed shot from farther off than its ordinary reach.
            var skills = root.AddComponent(new Croc.Platform.StarterKit.MonsterSkills { MinInterval = 4f, MaxInterval = 7f });
            skills.Skills.Add(new Croc.Platform.StarterKit.MonsterSkill { Skill = RifleShot, Animation = CreatureModels.Attack0, MinDistance = 6f, MaxDistance = 30f });
        }
        root.AddComponent<MinimapMarker>().Color = new Color(0.9f, 0.2f, 0.15f);
    }

    private static void Prey(GameObject root, CreatureSpec spec)
    {
        root.Tag = "Eatable";
        Body(root, spec);
        root.AddComponent(new MyPatrollingAIScript
        {
            WalkSpeed = spec.Speed,
            RunSpeed = spec.RunSpeed,
            idleAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Idle),
            walkAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Walk),
            RunAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Run),
            inMouthAnimation = CreatureModels.Clip(spec.Body, CreatureModels.InMouth),
            idleSound = CreatureSounds.Bleat.Value,
            DieSound = CreatureSounds.Cry.Value,
            RunningSounds = new AudioClip?[] { CreatureSounds.Scamper.Value, CreatureSounds.Cry.Value },
        });
    }

    private static void Companion(GameObject root, CreatureSpec spec)
    {
        root.Tag = "Ally";
        Body(root, spec);
        Stats(root, spec);
        var clips = new AnimationClip?[spec.Attacks];
        var voices = new AudioClip?[Math.Max(3, spec.Attacks)];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = CreatureModels.Clip(spec.Body, i % 2 == 0 ? CreatureModels.Attack0 : CreatureModels.Attack1);
            voices[i] = CreatureSounds.Growl.Value;
        }
        root.AddComponent(new AIfriendC
        {
            approachDistance = spec.Approach,
            speed = spec.Speed,
            attackPrefab = AllyBite(spec.Size),
            idleAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Idle),
            movingAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Run),
            hurtAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Hurt),
            attackAnimation = clips,
            attackVoice = voices,
            hurtVoice = CreatureSounds.Yelp.Value,
            attackType = spec.Role == CreatureRole.Pet ? AIfriendC.AIatkType.MeleeDash : AIfriendC.AIatkType.Immobile,
        });
    }

    private static void Follower(GameObject root, CreatureSpec spec)
    {
        root.Tag = "Friend";
        Body(root, spec);
        root.AddComponent(new FollowPlayer
        {
            isMate = spec.Role == CreatureRole.Mate,
            WalkSpeed = spec.Speed,
            RunSpeed = spec.RunSpeed,
            startFollowDistance = spec.Role == CreatureRole.Mate ? 4f : 2f,
            masterDistance = spec.Role == CreatureRole.Mate ? 3f : 1.5f,
            idleAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Idle),
            movingAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Run),
            hurtAnimation = CreatureModels.Clip(spec.Body, CreatureModels.Hurt),
        });
    }

    private static void Rival(GameObject root, CreatureSpec spec)
    {
        Body(root, spec);
        root.AddComponent(new PathMover { Speed = spec.Speed });
        root.AddComponent(new RaceController
        {
            runAnim = CreatureModels.Clip(spec.Body, CreatureModels.Run),
            idleAnim = CreatureModels.Clip(spec.Body, CreatureModels.Idle),
            UseFlying = spec.Flying,
        });
    }

    private static Template MakeCorpse(CreatureSpec spec) => new(spec.Name + "Body", root =>
    {
        root.Tag = "DeathBody";
        GameObject model = CreatureModels.Build(root, spec);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        float h = CreatureModels.Height(spec.Body) * spec.Size;
        model.Transform.LocalPosition = new Vector3(-h * 0.5f, -h * 0.5f + 0.3f * spec.Size, 0f);
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(h, 0.6f * spec.Size, 1.6f * spec.Size);
        box.IsTrigger = true;
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new DestroyObjectC { duration = 30f });
    });

    // ---------------------------------------------------------------- damage objects

    private static Template Strike(float size) => Cached("Strike" + size.ToString(System.Globalization.CultureInfo.InvariantCulture), () => new Template("Strike", root =>
    {
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.9f * MathF.Max(1f, size) });
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new BulletStatusC { damage = 4, damageMax = 9, AttackType = AtkType.Physic, flinch = true, Popup = CombatContent.DamagePopup, hitEffect = CombatContent.HitSpark });
        root.AddComponent(new SelfDestruct { selfdestruct_in = 0.15f });
    }));

    private static Template AllyBite(float size) => Cached("AllyBite" + size.ToString(System.Globalization.CultureInfo.InvariantCulture), () => new Template("AllyBite", root =>
    {
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1.2f * MathF.Max(1f, size) });
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new BulletStatusC { damage = 6, damageMax = 12, AttackType = AtkType.Physic, flinch = true, Popup = CombatContent.DamagePopup, hitEffect = CombatContent.HitSpark });
        root.AddComponent(new SelfDestruct { selfdestruct_in = 0.15f });
    }));

    /// <summary>The hunter's shot: a small fast damage object that flies straight for two seconds.</summary>
    public static readonly Template RifleShot = new("RifleShot", static root =>
    {
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.25f });
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        r.Mesh = BulletMesh.Value;
        r.Material = ShotMaterial;
        root.AddComponent(new BulletStatusC { damage = 8, damageMax = 14, AttackType = AtkType.Physic, Popup = CombatContent.DamagePopup, hitEffect = CombatContent.HitSpark });
        root.AddComponent(new BulletShotC { Speed = 30f, duration = 2f, shooterTag = "Enemy" });
    });

    /// <summary>Flames put on burning props; they die down after six seconds.</summary>
    public static readonly Template Fire = new("Fire", static root =>
    {
        GameObject flame = root.World.Create("Flame", root.Transform);
        flame.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        MeshRenderer r = flame.AddComponent<MeshRenderer>();
        r.Mesh = FlameMesh.Value;
        r.Material = FlameMaterial;
        root.AddComponent(new UpDownObjectC { moveY = 0.3f, duration = 0.4f });
        root.AddComponent(new SelfDestruct { selfdestruct_in = 6f });
    });
}
