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

    private static Template Make(CreatureEntry entry) => entry.Role switch
    {
        CreatureRole.Hostile => new Template(entry.Name, root => Hostile(root, entry)),
        CreatureRole.Prey => new Template(entry.Name, root => Prey(root, entry)),
        CreatureRole.Clan or CreatureRole.Pet => new Template(entry.Name, root => Companion(root, entry)),
        CreatureRole.Mate or CreatureRole.Kid => new Template(entry.Name, root => Follower(root, entry)),
        _ => new Template(entry.Name, root => Rival(root, entry)),
    };

    /// <summary>Body, capsule, clips and voice box shared by every living creature.</summary>
    private static ClipAnimation Body(GameObject root, CreatureEntry entry)
    {
        CreatureModels.Build(root, entry);
        float h = CreatureModels.Height(entry.Body) * entry.Size;
        root.AddComponent(new CharacterCollider { Height = h, Radius = MathF.Min(CreatureModels.Radius(entry.Body) * entry.Size, h * 0.5f) });
        ClipAnimation clips = root.AddComponent<ClipAnimation>();
        foreach (AnimationClip c in CreatureModels.Clips(entry.Body)) clips.AddClip(c);
        root.AddComponent<AudioSource>();
        return clips;
    }

    private static StatusC Stats(GameObject root, CreatureEntry entry)
    {
        StatusC st = CombatContent.Fighter(root.AddComponent<StatusC>(), entry.Health);
        st.atk = entry.Atk;
        st.def = entry.Def;
        st.characterName = entry.Name;
        st.DeathAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Death);
        return st;
    }

    private static AnimationClip?[] Attacks(CreatureEntry entry)
    {
        // A hostile creature never plays the last of several attack clips, so a second clip is given as a
        // spare: with "attacks" 2 both named clips exist and the first is the one seen.
        var list = new AnimationClip?[entry.Attacks];
        for (int i = 0; i < list.Length; i++) list[i] = CreatureModels.Clip(entry.Body, i % 2 == 0 ? CreatureModels.Attack0 : CreatureModels.Attack1);
        return list;
    }

    private static void Hostile(GameObject root, CreatureEntry entry)
    {
        root.Tag = "Enemy";
        Body(root, entry);
        StatusC st = Stats(root, entry);
        st.deathBody = Corpse(entry.Name);
        HealthBarContent.AddTo(root, CreatureModels.Height(entry.Body) * entry.Size);
        GameObject mouth = root.World.Create("AttackPoint", root.Transform);
        mouth.Transform.LocalPosition = new Vector3(0f, 0.1f * entry.Size, 0.9f * entry.Size);
        root.AddComponent(new AIsetC
        {
            Agressive = entry.Aggressive,
            detectRange = entry.DetectRange,
            lostSight = entry.LostSight,
            approachDistance = entry.Approach,
            FleeAwayDistance = entry.Flee,
            speed = entry.Speed,
            stability = entry.Stability,
            attackPoint = mouth,
            bulletPrefab = entry.Rifle ? RifleShot : Strike(entry.Size),
            idleAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Idle),
            walkAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Walk),
            movingAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Run),
            hurtAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Hurt),
            attackAnimation = Attacks(entry),
            attackVoice = entry.Rifle ? CreatureSounds.Shot.Value : entry.Body == BodyPlan.Insect ? CreatureSounds.Buzz.Value : CreatureSounds.Growl.Value,
            hurtVoice = CreatureSounds.Yelp.Value,
            attackCast = entry.Rifle ? 0.5f : 0.3f,
            attackDelay = entry.Rifle ? 1.2f : 0.5f,
        });
        root.AddComponent(new PatrollingAiC { walkSpeed = entry.Speed * 0.35f, runSpeed = entry.Speed * 0.6f });
        if (entry.Rifle)
        {
            // Now and then a hunter fires an aimed shot from farther off than its ordinary reach.
            var skills = root.AddComponent(new Croc.Platform.StarterKit.MonsterSkills { MinInterval = 4f, MaxInterval = 7f });
            skills.Skills.Add(new Croc.Platform.StarterKit.MonsterSkill { Skill = RifleShot, Animation = CreatureModels.Attack0, MinDistance = 6f, MaxDistance = 30f });
        }
        root.AddComponent<MinimapMarker>().Color = new Color(0.9f, 0.2f, 0.15f);
    }

    private static void Prey(GameObject root, CreatureEntry entry)
    {
        root.Tag = "Eatable";
        Body(root, entry);
        root.AddComponent(new MyPatrollingAIScript
        {
            WalkSpeed = entry.Speed,
            RunSpeed = entry.RunSpeed,
            idleAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Idle),
            walkAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Walk),
            RunAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Run),
            inMouthAnimation = CreatureModels.Clip(entry.Body, CreatureModels.InMouth),
            idleSound = CreatureSounds.Bleat.Value,
            DieSound = CreatureSounds.Cry.Value,
            RunningSounds = new AudioClip?[] { CreatureSounds.Scamper.Value, CreatureSounds.Cry.Value },
        });
    }

    private static void Companion(GameObject root, CreatureEntry entry)
    {
        root.Tag = "Ally";
        Body(root, entry);
        Stats(root, entry);
        var clips = new AnimationClip?[entry.Attacks];
        var voices = new AudioClip?[Math.Max(3, entry.Attacks)];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = CreatureModels.Clip(entry.Body, i % 2 == 0 ? CreatureModels.Attack0 : CreatureModels.Attack1);
            voices[i] = CreatureSounds.Growl.Value;
        }
        root.AddComponent(new AIfriendC
        {
            approachDistance = entry.Approach,
            speed = entry.Speed,
            attackPrefab = AllyBite(entry.Size),
            idleAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Idle),
            movingAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Run),
            hurtAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Hurt),
            attackAnimation = clips,
            attackVoice = voices,
            hurtVoice = CreatureSounds.Yelp.Value,
            attackType = entry.Role == CreatureRole.Pet ? AIfriendC.AIatkType.MeleeDash : AIfriendC.AIatkType.Immobile,
        });
    }

    private static void Follower(GameObject root, CreatureEntry entry)
    {
        root.Tag = "Friend";
        Body(root, entry);
        root.AddComponent(new FollowPlayer
        {
            isMate = entry.Role == CreatureRole.Mate,
            WalkSpeed = entry.Speed,
            RunSpeed = entry.RunSpeed,
            startFollowDistance = entry.Role == CreatureRole.Mate ? 4f : 2f,
            masterDistance = entry.Role == CreatureRole.Mate ? 3f : 1.5f,
            idleAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Idle),
            movingAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Run),
            hurtAnimation = CreatureModels.Clip(entry.Body, CreatureModels.Hurt),
        });
    }

    private static void Rival(GameObject root, CreatureEntry entry)
    {
        Body(root, entry);
        root.AddComponent(new PathMover { Speed = entry.Speed });
        root.AddComponent(new RaceController
        {
            runAnim = CreatureModels.Clip(entry.Body, CreatureModels.Run),
            idleAnim = CreatureModels.Clip(entry.Body, CreatureModels.Idle),
            UseFlying = entry.Flying,
        });
    }

    private static Template MakeCorpse(CreatureEntry entry) => new(entry.Name + "Body", root =>
    {
        root.Tag = "DeathBody";
        GameObject model = CreatureModels.Build(root, entry);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        float h = CreatureModels.Height(entry.Body) * entry.Size;
        model.Transform.LocalPosition = new Vector3(-h * 0.5f, -h * 0.5f + 0.3f * entry.Size, 0f);
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(h, 0.6f * entry.Size, 1.6f * entry.Size);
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

    /// <summary>
    /// The pet skill's damage object: cast by the crocodile (its damage component records the caster), it calls
    /// a fresh pet lizard to the caster's side, the old pet dying first, and goes.
    /// </summary>
    public static Template PetCall => Cached("PetCall", static () => new Template("PetCall", static root =>
    {
        root.AddComponent(new BulletStatusC { damage = 0, damageMax = 0 });
        root.AddComponent(new SpawnPetC { petPrefab = Creature("PetLizard"), additionY = 0.3f });
    }));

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
