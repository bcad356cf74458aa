using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.Services;

namespace Croc.Content.Creatures;

/// <summary>
/// The creature arena of the gameplay scene, well south of the crocodile's start so the riverside stays calm:
/// ground named "Terrain", a spawner of each kind (ring spawners of hostile creatures and of prey, a drop of
/// hyenas, a wasp nest, a hunters' camp that wakes one by one, a legendary animal's call, the player start), a
/// den that wakes when the crocodile comes near, a race rival, trucks to smash, a cage to open, hay to burn,
/// quicksand and a teleporter. Crossing the gate into the arena wakes the camp, which brings the clan
/// companions, the pet, the mate and the kid to the crocodile's side.
/// </summary>
public static class CreatureArena
{
    public static readonly Vector3 Centre = new(0f, 0f, -75f);
    private const float GroundHeight = 0.02f;

    private static readonly Lazy<Mesh> Cube = new(() => Meshes.Box(Vector3.One, "ArenaBox"));
    private static readonly Lazy<Mesh> Wheel = new(() => Meshes.Cylinder(0.5f, 0.3f, 8, "Wheel"));
    private static readonly Lazy<Mesh> Bar = new(() => Meshes.Cylinder(0.06f, 2f, 5, "CageBar"));
    private static readonly Lazy<Mesh> Disc = new(() => Meshes.Cylinder(1f, 0.1f, 12, "Disc"));
    private static readonly Material TruckPaint = new("TruckPaint", new Color(0.75f, 0.2f, 0.15f));
    private static readonly Material Tyre = new("Tyre", new Color(0.1f, 0.1f, 0.1f));
    private static readonly Material Iron = new("Iron", new Color(0.3f, 0.3f, 0.32f));
    private static readonly Material Hay = new("Hay", new Color(0.85f, 0.75f, 0.35f));
    private static readonly Material Sand = new("Quicksand", new Color(0.6f, 0.5f, 0.3f, 0.8f)) { Transparent = true };
    private static readonly Material Portal = new("Portal", new Color(0.5f, 0.3f, 0.9f, 0.7f)) { Transparent = true, Unlit = true };
    private static readonly Material Smoke = new("Smoke", new Color(0.6f, 0.6f, 0.6f, 0.6f)) { Transparent = true };

    public static void Build(World w, QuestManager qm, GameObject player)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(qm);
        ArgumentNullException.ThrowIfNull(player);
        GameObject arena = w.Create("CreatureArena");
        arena.AddComponent<CreatureCensus>();

        // Ground the creatures walk on: a flat terrain a hair above the floor, named as wanderers expect.
        var field = new HeightField(61, 51, 2f, new Vector3(-60f, 0f, -120f));
        field.Fill(static (_, _) => GroundHeight);
        w.Create("Terrain", arena.Transform).AddComponent(new TerrainCollider { Data = field });

        // Prey first, so the hostile ring spawner is the scene's wave spawner that deaths report to.
        RingSpawner(w, arena, "PreySpawner", Tags.Eatable, 8,
            "Animal_Deer", "Hare", "Chicken", "Male_Villager", "Women_Villager", "Guy_Tourist");
        RingSpawner(w, arena, "WildSpawner", Tags.Enemy, 6, "Hyena", "WildBoar", "Warthog");

        // The drop of hyenas lands 50 to 52 units north-east of its lookout, inside the arena.
        GameObject lookout = w.Create("DropLookout", new Vector3(-60f, 0f, -130f), Quaternion.Identity, arena.Transform);
        GameObject drop = w.Create("HyenaDrop", arena.Transform);
        drop.AddComponent(new EnemySpawnerScript
        {
            Player = lookout,
            enemyToSpawn = new[] { new EnemyData { Enemies = new Template?[] { CreatureContent.Creature("Hyena") }, Radius = 52f, delay = 3f } },
        });

        GameObject nest = w.Create("WaspNest", new Vector3(-28f, 3f, -88f), Quaternion.Identity, arena.Transform);
        Part(w, nest, Cube.Value, Smoke, Vector3.Zero, new Vector3(1.2f, 1.6f, 1.2f));
        var points = new GameObject?[2];
        for (int i = 0; i < 2; i++) points[i] = w.Create("NestHole" + i, new Vector3(-28f + i * 3f, 3f, -86f), Quaternion.Identity, nest.Transform);
        nest.AddComponent(new spawnEnemy { enemy = new Template?[] { CreatureContent.Creature("Wasp") }, spawnPoints = points, spawnTime = 6f, SpawnLimit = 4 });

        GameObject camp = w.Create("HunterCamp", new Vector3(26f, 0f, -92f), Quaternion.Identity, arena.Transform);
        var hunters = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            hunters[i] = Place(w, "Hunter", new Vector3(22f + i * 4f, 0f, -94f), camp.Transform);
            hunters[i]!.SetActive(false);
        }
        var allies = new List<GameObject?>();
        for (int i = 0; i < 2; i++)
        {
            GameObject clan = Place(w, "ClanCroc", new Vector3(-3f + i * 6f, 0f, -40f), arena.Transform);
            clan.GetComponent<AIfriendC>()!.master = player;
            clan.SetActive(false);
            qm.companions.Add(clan);
            allies.Add(clan);
        }
        GameObject pet = Place(w, "PetLizard", new Vector3(-2f, 0f, -40f), arena.Transform);
        pet.GetComponent<AIfriendC>()!.master = player;
        pet.SetActive(false);
        qm.Pet = pet;
        allies.Add(pet);
        foreach (string name in new[] { "MateCroc", "KidCroc" })
        {
            GameObject f = Place(w, name, new Vector3(2f, 0f, -40f), arena.Transform);
            f.GetComponent<FollowPlayer>()!.master = player;
            f.SetActive(false);
            allies.Add(f);
        }
        camp.AddComponent(new ActiveEnemyAfterTime { Enemy = hunters, Activetime = 4f, Allies = allies.ToArray(), activeAllies = true });
        camp.SetActive(false);
        GameObject gate = w.Create("ArenaGateZone", new Vector3(0f, 0f, -62f), Quaternion.Identity, arena.Transform);
        gate.AddComponent(new SphereCollider { IsTrigger = true, Radius = 12f });
        gate.AddComponent(new ActivateOnCollision { Objects = new GameObject?[] { camp }, activeDistance = 12f });

        foreach (Vector3 p in new[] { new Vector3(-40f, 0f, -112f), new Vector3(40f, 0f, -112f) })
        {
            GameObject point = w.Create("SpawnPoint", p, Quaternion.Identity, arena.Transform);
            point.Tag = Tags.SpawnPoint;
        }
        w.Create("ElephantCall", arena.Transform).AddComponent(new RespawnMonsterC { enemy = CreatureContent.Creature("LegendaryElephant"), delay = 1.5f, randomPoint = 6f });

        w.Create("PlayerStart", player.Transform.Position, player.Transform.Rotation, arena.Transform).AddComponent(new SpawnPlayerC { player = Player.CrocodileContent.Crocodile });

        Den(w, arena);
        Rival(w, arena);
        Truck(w, arena, new Vector3(16f, 0f, -58f), 20f);
        Truck(w, arena, new Vector3(-18f, 0f, -98f), -35f);
        Cage(w, arena, new Vector3(12f, 0f, -104f));
        FirePit(w, arena, new Vector3(-14f, 0f, -66f));
        Quicksand(w, arena, new Vector3(8f, 0f, -78f));
        Teleporter(w, arena, new Vector3(48f, 0f, -112f));
    }

    /// <summary>A roster creature placed at a ground point (its centre lifted by half its height).</summary>
    private static GameObject Place(World w, string name, Vector3 ground, Transform? parent)
    {
        CreatureEntry entry = CreatureContent.Roster[name];
        float lift = CreatureModels.Height(entry.Body) * entry.Size * 0.5f + GroundHeight + (entry.Flying ? 2.5f : 0f);
        return w.Instantiate(CreatureContent.Creature(name), ground + new Vector3(0f, lift, 0f), Quaternion.Identity, parent);
    }

    private static void RingSpawner(World w, GameObject arena, string name, string tag, int max, params string[] names)
    {
        GameObject go = w.Create(name, Centre, Quaternion.Identity, arena.Transform);
        go.AddComponent(new SphereCollider { Radius = 55f, IsTrigger = true });
        var templates = new Template?[names.Length];
        for (int i = 0; i < names.Length; i++) templates[i] = CreatureContent.Creature(names[i]);
        go.AddComponent(new SpawnSystem { enemyPrefab = templates, SpawnerTag = tag, maxEnemies = max, spawnDelay = 1f });
    }

    private static void Den(World w, GameObject arena)
    {
        var at = new Vector3(-36f, 0f, -62f);
        GameObject den = w.Create("HyenaDen", at, Quaternion.Identity, arena.Transform);
        Part(w, den, Disc.Value, Smoke, new Vector3(0f, 0.05f, 0f), new Vector3(4f, 1f, 4f));
        var pack = new GameObject?[5];
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            pack[i] = Place(w, "Hyena", at + new Vector3(MathF.Cos(a) * 4f, 0f, MathF.Sin(a) * 4f), den.Transform);
            pack[i]!.SetActive(false);
        }
        den.AddComponent(new SphereCollider { IsTrigger = true, Radius = 25f });
        den.AddComponent(new ActivateOnCollision { Objects = pack, activeDistance = 25f });
    }

    private static void Rival(World w, GameObject arena)
    {
        GameObject rival = Place(w, "RivalCroc", new Vector3(-50f, 0f, -48f), arena.Transform);
        PathMover mover = rival.GetComponent<PathMover>()!;
        float y = rival.Transform.Position.Y;
        foreach (Vector3 p in new[] { new Vector3(-50f, y, -48f), new Vector3(-50f, y, -80f), new Vector3(-30f, y, -110f), new Vector3(0f, y, -116f) }) mover.Points.Add(p);
    }

    private static void Truck(World w, GameObject arena, Vector3 at, float heading)
    {
        GameObject truck = w.Create("Truck_Vehicle", at + new Vector3(0f, 1.1f, 0f), MathX.Euler(0f, heading, 0f), arena.Transform);
        truck.Tag = Tags.Vehicle;
        Part(w, truck, Cube.Value, TruckPaint, Vector3.Zero, new Vector3(2.2f, 1.4f, 4.6f));
        Part(w, truck, Cube.Value, Iron, new Vector3(0f, 1.0f, 1.3f), new Vector3(2f, 0.8f, 1.6f));
        foreach ((float x, float z) in new[] { (-1.15f, 1.5f), (1.15f, 1.5f), (-1.15f, -1.5f), (1.15f, -1.5f) })
            Part(w, truck, Wheel.Value, Tyre, new Vector3(x, -0.6f, z), Vector3.One, new Vector3(0f, 0f, 90f));
        truck.AddComponent(new BoxCollider { Size = new Vector3(2.2f, 2.2f, 4.6f) });
        truck.AddComponent(new Rigidbody { IsKinematic = true, Mass = 800f });
        GameObject smash = w.Create("Smash", truck.Transform);
        Part(w, smash, Disc.Value, Smoke, new Vector3(0f, 1.5f, 0f), new Vector3(1.5f, 2f, 1.5f));
        smash.SetActive(false);
        GameObject zone = w.Create("HitZone", truck.Transform);
        zone.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 2.6f, 5.6f), IsTrigger = true });
        zone.AddComponent(new CollideAndKill { MainModel = truck, TargetTag = Tags.Player, DestroyMe = true, HitEffect = smash });
    }

    private static void Cage(World w, GameObject arena, Vector3 at)
    {
        GameObject cage = w.Create("LionCage", at + new Vector3(0f, GroundHeight, 0f), Quaternion.Identity, arena.Transform);
        cage.Tag = Tags.Props;
        for (int i = 0; i < 8; i++)
        {
            float x = -1.2f + i * (2.4f / 7f);
            Part(w, cage, Bar.Value, Iron, new Vector3(x, 1f, -1.2f), Vector3.One);
            Part(w, cage, Bar.Value, Iron, new Vector3(-1.2f, 1f, x), Vector3.One);
            Part(w, cage, Bar.Value, Iron, new Vector3(1.2f, 1f, x), Vector3.One);
        }
        Part(w, cage, Cube.Value, Iron, new Vector3(0f, 2.05f, 0f), new Vector3(2.6f, 0.1f, 2.6f));
        GameObject door = w.Create("Door", cage.Transform);
        door.Transform.LocalPosition = new Vector3(-1.2f, 0f, 1.2f);
        for (int i = 0; i < 8; i++) Part(w, door, Bar.Value, Iron, new Vector3(i * (2.4f / 7f), 1f, 0f), Vector3.One);
        var opening = new AnimationClip("Open", 1f, WrapMode.ClampForever,
            JointChannel.Keys("Door", new[] { 0f, 1f }, new[] { Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.6f) }));
        var controller = new AnimatorController("Cage");
        controller.AddLayer("Base").AddState("Open", opening);
        Animator animator = cage.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Enabled = false;
        cage.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 2.4f, 3.2f), Center = new Vector3(0f, 1.2f, 0f), IsTrigger = true });
        GameObject dust = w.Create("Dust", cage.Transform);
        Part(w, dust, Disc.Value, Smoke, new Vector3(0f, 0.3f, 0f), new Vector3(2f, 1f, 2f));
        dust.SetActive(false);
        cage.AddComponent(new CollideAndKill { TargetTag = Tags.Player, DestroyMe = true, isCage = true, HitEffect = dust });
    }

    private static void FirePit(World w, GameObject arena, Vector3 at)
    {
        GameObject pit = w.Create("FirePit", at, Quaternion.Identity, arena.Transform);
        Part(w, pit, Disc.Value, Iron, new Vector3(0f, 0.05f, 0f), new Vector3(3f, 1f, 3f));
        pit.AddComponent(new SphereCollider { IsTrigger = true, Radius = 4f });
        pit.AddComponent(new burnObjects { firePrefab = CreatureContent.Fire });
        for (int i = 0; i < 2; i++)
        {
            GameObject hay = w.Create("HayBale", at + new Vector3(-1.5f + i * 3f, 0.6f, 0f), Quaternion.Identity, arena.Transform);
            hay.Tag = Tags.CanBurn;
            Part(w, hay, Cube.Value, Hay, Vector3.Zero, new Vector3(1.4f, 1.1f, 1f));
            hay.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 1.1f, 1f), IsTrigger = true });
            hay.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            hay.AddComponent(new ShakeObject());
        }
    }

    private static void Quicksand(World w, GameObject arena, Vector3 at)
    {
        GameObject sand = w.Create("Quicksand", at, Quaternion.Identity, arena.Transform);
        Part(w, sand, Disc.Value, Sand, new Vector3(0f, 0.06f, 0f), new Vector3(3f, 1f, 3f));
        GameObject bubbles = w.Create("Bubbles", sand.Transform);
        Part(w, bubbles, Disc.Value, Smoke, new Vector3(0f, 0.5f, 0f), new Vector3(1.5f, 1f, 1.5f));
        bubbles.SetActive(false);
        sand.AddComponent(new SphereCollider { IsTrigger = true, Radius = 3f });
        sand.AddComponent(new CollideAndKill { TargetTag = Tags.Enemy, DoKill = true, HitEffect = bubbles });
    }

    private static void Teleporter(World w, GameObject arena, Vector3 at)
    {
        w.Create("ArenaGate", at + new Vector3(-6f, 0f, 0f), Quaternion.Identity, arena.Transform);
        GameObject tp = w.Create("Teleporter", at, Quaternion.Identity, arena.Transform);
        Part(w, tp, Disc.Value, Portal, new Vector3(0f, 1.5f, 0f), new Vector3(1.5f, 1f, 1.5f), new Vector3(90f, 0f, 0f));
        tp.AddComponent(new RotateObjectC { rotateY = 45f });
        tp.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1.5f, Center = new Vector3(0f, 1.5f, 0f) });
        tp.AddComponent(new TeleporterC { teleportToMap = SceneNames.GamePlay, spawnPointName = "ArenaGate" });
    }

    private static void Part(World w, GameObject parent, Mesh mesh, Material m, Vector3 at, Vector3 scale, Vector3? euler = null)
    {
        GameObject p = w.Create(mesh.Name, parent.Transform);
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = scale;
        if (euler.HasValue) p.Transform.LocalEulerAngles = euler.Value;
        MeshRenderer r = p.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = m;
    }
}
