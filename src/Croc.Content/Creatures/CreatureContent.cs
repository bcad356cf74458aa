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
/// Each template is made once per world and name, and kept in that world's content library.
/// </summary>
public static class CreatureContent
{
    public static CreatureRoster Roster => CreatureRoster.Default;

    /// <summary>The template of a roster creature by name, from world <paramref name="w"/>'s library.</summary>
    public static Template Creature(World w, string name)
    {
        ArgumentNullException.ThrowIfNull(w);
        return w.Library.Get(name, () => Make(Roster[name]));
    }

    /// <summary>The corpse left by a hostile creature: tagged "DeathBody", eatable, removed after a while.</summary>
    public static Template Corpse(World w, string name)
    {
        ArgumentNullException.ThrowIfNull(w);
        return w.Library.Get(name + "Body", () => MakeCorpse(Roster[name]));
    }

    private static Template Make(CreatureEntry entry) => entry.Role switch
    {
        // Spawners keep these populations up and deaths leave corpses: their copies are parked and handed out again.
        CreatureRole.Hostile => new Template(entry.Name, root => Hostile(root, entry)) { Pooled = true },
        CreatureRole.Prey => new Template(entry.Name, root => Prey(root, entry)) { Pooled = true },
        CreatureRole.Clan or CreatureRole.Pet => new Template(entry.Name, root => Companion(root, entry)),
        CreatureRole.Mate or CreatureRole.Kid => new Template(entry.Name, root => Follower(root, entry)),
        CreatureRole.Insect => new Template(entry.Name, root => Insect(root, entry)),
        _ => new Template(entry.Name, root => Rival(root, entry)),
    };

    /// <summary>Body, capsule, clips and voice box shared by every living creature.</summary>
    private static ClipAnimation Body(GameObject root, CreatureEntry entry)
    {
        CreatureModels.Build(root, entry);
        float h = CreatureModels.Height(entry.Body) * entry.Size;
        root.AddComponent(new CharacterCollider { Height = h, Radius = MathF.Min(CreatureModels.Radius(entry.Body) * entry.Size, h * 0.5f) });
        ClipAnimation clips = root.AddComponent<ClipAnimation>();
        foreach (AnimationClip c in CreatureModels.Clips(root.World, entry.Body)) clips.AddClip(c);
        root.AddComponent<AudioSource>();
        if (entry.Body == BodyPlan.Quad && entry.Size >= Audio.FootstepSounds.HeavySize)
        {
            // Big animals are heard walking, from close by only.
            GameObject feet = root.World.Create("Feet", root.Transform);
            AudioSource thuds = feet.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 3f, MaxDistance = 24f });
            Audio.FootstepSounds.Add(root, thuds, heavy: true, stride: 1.3f * entry.Size);
        }
        return clips;
    }

    private static StatusC Stats(GameObject root, CreatureEntry entry)
    {
        StatusC st = CombatContent.Fighter(root.AddComponent<StatusC>(), entry.Health);
        st.atk = entry.Atk;
        st.def = entry.Def;
        st.characterName = entry.Name;
        st.DeathAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Death);
        return st;
    }

    private static AnimationClip?[] Attacks(World w, CreatureEntry entry)
    {
        // A hostile creature never plays the last of several attack clips, so a second clip is given as a
        // spare: with "attacks" 2 both named clips exist and the first is the one seen.
        var list = new AnimationClip?[entry.Attacks];
        for (int i = 0; i < list.Length; i++) list[i] = CreatureModels.Clip(w, entry.Body, i % 2 == 0 ? CreatureModels.Attack0 : CreatureModels.Attack1);
        return list;
    }

    private static void Hostile(GameObject root, CreatureEntry entry)
    {
        CreatureSounds sounds = CreatureSounds.Of(root.World);
        root.Tag = Tags.Enemy;
        Body(root, entry);
        StatusC st = Stats(root, entry);
        st.deathBody = Corpse(root.World, entry.Name);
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
            flying = entry.Flying,
            stability = entry.Stability,
            attackPoint = mouth,
            bulletPrefab = entry.Rifle ? RifleShot(root.World) : Strike(root.World, entry.Size),
            idleAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Idle),
            walkAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Walk),
            movingAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Run),
            hurtAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Hurt),
            attackAnimation = Attacks(root.World, entry),
            attackVoice = entry.Rifle ? sounds.Shot : sounds.Voice(entry).Call,
            hurtVoice = sounds.Voice(entry).Hurt,
            // A bite winds up visibly and the creature draws back after it: the crocodile can answer a pack.
            attackCast = entry.Rifle ? 0.5f : 0.45f,
            attackDelay = entry.Rifle ? 1.2f : 1.4f,
        });
        root.AddComponent(new PatrollingAiC { walkSpeed = entry.Speed * 0.35f, runSpeed = entry.Speed * 0.6f });
        if (entry.Rifle)
        {
            // Now and then a hunter fires an aimed shot from farther off than its ordinary reach.
            var skills = root.AddComponent(new Croc.Platform.StarterKit.MonsterSkills { MinInterval = 4f, MaxInterval = 7f });
            skills.Skills.Add(new Croc.Platform.StarterKit.MonsterSkill { Skill = RifleShot(root.World), Animation = CreatureModels.Attack0, MinDistance = 6f, MaxDistance = 30f });
        }
        if (entry.Skill != null)
        {
            // Every few seconds within reach the creature uses its kind's skill: a hit that brings an abnormal
            // state, or a roar that makes it braver for a while.
            var kit = root.GetComponent<Croc.Platform.StarterKit.MonsterSkills>() ?? root.AddComponent(new Croc.Platform.StarterKit.MonsterSkills { MinInterval = 2.5f, MaxInterval = 5f });
            kit.Skills.Add(new Croc.Platform.StarterKit.MonsterSkill { Skill = SkillHit(root.World, entry.Skill, entry.Size), Animation = CreatureModels.Attack1, MinDistance = 0f, MaxDistance = entry.Approach + 2f });
        }
        root.AddComponent<MinimapMarker>().Color = new Color(0.9f, 0.2f, 0.15f);
    }

    /// <summary>The damage object of a creature's skill (see <see cref="CreatureRoster.Skills"/>).</summary>
    public static Template SkillHit(World w, string skill, float size)
    {
        ArgumentNullException.ThrowIfNull(w);
        int id = Array.IndexOf(CreatureRoster.Skills, skill);
        return w.Library.Get("Skill:" + skill + size.ToString(System.Globalization.CultureInfo.InvariantCulture), () => new Template("Skill_" + skill, root =>
        {
            root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1.2f * MathF.Max(1f, size) });
            root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            root.AddComponent(new BulletStatusC { damage = 3, damageMax = 7, AttackType = id == 4 ? AtkType.Magic : AtkType.Physic, element = id == 4 ? Elementala.Ice : Elementala.Normal, Popup = CombatContent.DamagePopup(root.World), hitEffect = CombatContent.HitSpark(root.World) });
            if (id < 5) root.AddComponent(new StatusAttackC { statId = id, duration = id is 0 or 4 ? 5f : 2.5f });
            else root.AddComponent(new BuffSkillC { statId = 3, amount = 6, duration = 8f });
            if (id == 2)
            {
                // The stunning charge rides on the charger (a parented shot) and sweeps with two horn volumes
                // that share its damage.
                root.AddComponent(new BulletSetParentC { duration = 0.4f });
                foreach (float x in new[] { -0.8f, 0.8f })
                {
                    GameObject horn = root.World.Create("Horn", root.Transform);
                    horn.Transform.LocalPosition = new Vector3(x * size, 0f, 0.6f * size);
                    horn.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.6f * size });
                    horn.AddComponent(new BulletStatusC { damage = 3, damageMax = 7, Popup = CombatContent.DamagePopup(root.World) });
                    horn.AddComponent(new BulletChildGetDamageC { master = root });
                }
            }
            else
            {
                root.AddComponent(new SelfDestruct { selfdestruct_in = 0.2f });
            }
        }));
    }

    /// <summary>
    /// An insect: tagged "insect", it wanders like small prey; its "Catch" volume (a checkpoint, switched off)
    /// is switched on by its nest in the insect quests, so that touching it catches it.
    /// </summary>
    private static void Insect(GameObject root, CreatureEntry entry)
    {
        root.Tag = Tags.Insect;
        Body(root, entry);
        root.AddComponent(new MyPatrollingAIScript
        {
            WalkSpeed = entry.Speed,
            RunSpeed = entry.RunSpeed,
            DetectRange = 6f,
            LostSight = 12f,
            idleAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Idle),
            walkAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Walk),
            RunAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Run),
        });
        GameObject catcher = root.World.Create("Catch", root.Transform);
        catcher.Tag = Tags.CheckPoint;
        catcher.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 1.2f, Height = 2.4f, Enabled = false });
        catcher.AddComponent<MinimapMarker>().Color = Color.Yellow;
    }

    private static void Prey(GameObject root, CreatureEntry entry)
    {
        CreatureSounds sounds = CreatureSounds.Of(root.World);
        root.Tag = Tags.Eatable;
        Body(root, entry);
        root.AddComponent(new MyPatrollingAIScript
        {
            WalkSpeed = entry.Speed,
            RunSpeed = entry.RunSpeed,
            idleAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Idle),
            walkAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Walk),
            RunAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Run),
            inMouthAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.InMouth),
            idleSound = sounds.Voice(entry).Call,
            DieSound = sounds.Voice(entry).Death,
            RunningSounds = new AudioClip?[] { sounds.Scamper, sounds.Voice(entry).Hurt },
        });
    }

    private static void Companion(GameObject root, CreatureEntry entry)
    {
        CreatureSounds sounds = CreatureSounds.Of(root.World);
        root.Tag = Tags.Ally;
        Body(root, entry);
        Stats(root, entry);
        var clips = new AnimationClip?[entry.Attacks];
        var voices = new AudioClip?[Math.Max(3, entry.Attacks)];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = CreatureModels.Clip(root.World, entry.Body, i % 2 == 0 ? CreatureModels.Attack0 : CreatureModels.Attack1);
            voices[i] = sounds.Voice(entry).Call;
        }
        root.AddComponent(new AIfriendC
        {
            approachDistance = entry.Approach,
            speed = entry.Speed,
            attackPrefab = AllyBite(root.World, entry.Size),
            idleAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Idle),
            movingAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Run),
            hurtAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Hurt),
            attackAnimation = clips,
            attackVoice = voices,
            hurtVoice = sounds.Voice(entry).Hurt,
            attackType = entry.Role == CreatureRole.Pet ? AIfriendC.AIatkType.MeleeDash : AIfriendC.AIatkType.Immobile,
        });
    }

    private static void Follower(GameObject root, CreatureEntry entry)
    {
        root.Tag = Tags.Friend;
        Body(root, entry);
        root.AddComponent(new FollowPlayer
        {
            isMate = entry.Role == CreatureRole.Mate,
            WalkSpeed = entry.Speed,
            RunSpeed = entry.RunSpeed,
            startFollowDistance = entry.Role == CreatureRole.Mate ? 4f : 2f,
            masterDistance = entry.Role == CreatureRole.Mate ? 3f : 1.5f,
            idleAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Idle),
            movingAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Run),
            hurtAnimation = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Hurt),
        });
    }

    private static void Rival(GameObject root, CreatureEntry entry)
    {
        Body(root, entry);
        root.AddComponent(new PathMover { Speed = entry.Speed });
        root.AddComponent(new RaceController
        {
            runAnim = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Run),
            idleAnim = CreatureModels.Clip(root.World, entry.Body, CreatureModels.Idle),
            UseFlying = entry.Flying,
        });
    }

    private static Template MakeCorpse(CreatureEntry entry) => new(entry.Name + "Body", root =>
    {
        root.Tag = Tags.DeathBody;
        float h = CreatureModels.Height(entry.Body) * entry.Size;
        // The object stands where the creature's capsule was: its ground is half the height below.
        CreatureModels.LieOnSide(root, CreatureModels.Build(root, entry), entry, -h * 0.5f);
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(h, 0.6f * entry.Size, 1.6f * entry.Size);
        box.IsTrigger = true;
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new DestroyObjectC { duration = 30f });
        // The death cry: a body of this kind appears only where a creature has just died.
        AudioSource cry = root.AddComponent<AudioSource>();
        cry.Clip = CreatureSounds.Of(root.World).Voice(entry).Death;
        cry.SpatialBlend = 1f;
        cry.PlayOnStart = true;
    }) { Pooled = true };

    // ---------------------------------------------------------------- damage objects

    private static Template Strike(World w, float size) => w.Library.Get("Strike" + size.ToString(System.Globalization.CultureInfo.InvariantCulture), () => new Template("Strike", root =>
    {
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.9f * MathF.Max(1f, size) });
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new BulletStatusC { damage = 4, damageMax = 9, AttackType = AtkType.Physic, flinch = true, Popup = CombatContent.DamagePopup(root.World), hitEffect = CombatContent.HitSpark(root.World) });
        root.AddComponent(new SelfDestruct { selfdestruct_in = 0.15f });
    }) { Pooled = true });

    private static Template AllyBite(World w, float size) => w.Library.Get("AllyBite" + size.ToString(System.Globalization.CultureInfo.InvariantCulture), () => new Template("AllyBite", root =>
    {
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1.2f * MathF.Max(1f, size) });
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new BulletStatusC { damage = 6, damageMax = 12, AttackType = AtkType.Physic, flinch = true, Popup = CombatContent.DamagePopup(root.World), hitEffect = CombatContent.HitSpark(root.World) });
        root.AddComponent(new SelfDestruct { selfdestruct_in = 0.15f });
    }) { Pooled = true });

    /// <summary>The hunter's shot: a small fast damage object that flies straight for two seconds.</summary>
    public static Template RifleShot(World w) => w.Library.Get("RifleShot", static () => new Template("RifleShot", static root =>
    {
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.25f });
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        r.Mesh = root.World.Library.Get("RifleShot", static () => Meshes.Sphere(0.12f, 6, 4, "RifleShot"));
        r.Material = root.World.Library.Material("RifleShot", new Color(1f, 0.9f, 0.5f), unlit: true);
        root.AddComponent(new BulletStatusC { damage = 8, damageMax = 14, AttackType = AtkType.Physic, Popup = CombatContent.DamagePopup(root.World), hitEffect = CombatContent.HitSpark(root.World) });
        root.AddComponent(new BulletShotC { Speed = 30f, duration = 2f, shooterTag = Tags.Enemy });
    }) { Pooled = true });

    /// <summary>
    /// The pet skill's damage object: cast by the crocodile (its damage component records the caster), it calls
    /// a fresh pet lizard to the caster's side, the old pet dying first, and goes.
    /// </summary>
    public static Template PetCall(World w) => w.Library.Get("PetCall", static () => new Template("PetCall", static root =>
    {
        root.AddComponent(new BulletStatusC { damage = 0, damageMax = 0 });
        root.AddComponent(new SpawnPetC { petPrefab = Creature(root.World, "PetLizard"), additionY = 0.3f });
    }));

    /// <summary>Flames put on burning props; they die down after six seconds.</summary>
    public static Template Fire(World w) => w.Library.Get("Fire", static () => new Template("Fire", static root =>
    {
        GameObject flame = root.World.Create("Flame", root.Transform);
        flame.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        MeshRenderer r = flame.AddComponent<MeshRenderer>();
        r.Mesh = root.World.Library.Get("Flame", static () => Meshes.Cone(0.6f, 1.4f, 7, "Flame"));
        r.Material = root.World.Library.Material("Flame", new Color(1f, 0.5f, 0.1f, 0.85f), transparent: true, unlit: true);
        // The fire lights what stands around it.
        flame.AddComponent(new PointLight { Color = new Color(1f, 0.55f, 0.2f), Intensity = 1.6f, Range = 7f });
        root.AddComponent(new UpDownObjectC { moveY = 0.3f, duration = 0.4f });
        root.AddComponent(new SelfDestruct { selfdestruct_in = 6f });
    }));
}
