using System.Globalization;
using System.Numerics;
using Croc.Content.Worlds;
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
/// companions, the pet, the mate and the kid to the crocodile's side. Where everything stands is the world
/// file's <c>arena</c> section (<see cref="ArenaLayout"/>); this class only wires it.
/// </summary>
public static class CreatureArena
{
    /// <summary>The arena's flat ground as a height field, a hair above the floor.</summary>
    public static HeightField Ground(ArenaLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        float groundHeight = layout.GroundHeight;
        var field = new HeightField(layout.GroundCellsX + 1, layout.GroundCellsZ + 1, layout.GroundCellSize, layout.GroundCorner);
        field.Fill((_, _) => groundHeight);
        return field;
    }

    /// <summary>
    /// Builds the arena; with <paramref name="ground"/> (the collision triangles of a <see cref="Ground"/> of the same
    /// layout, made ahead on a worker) its ground adopts them. Built in steps, the ground wakes with this part.
    /// </summary>
    public static void Build(World w, QuestManager qm, GameObject player, ArenaLayout layout, TerrainShape? ground = null)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(qm);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(layout);
        GameObject arena = w.Create("CreatureArena");
        arena.AddComponent<CreatureCensus>();
        float groundHeight = layout.GroundHeight;
        Vector3 lift = new(0f, groundHeight, 0f);

        // Ground the creatures walk on: a flat terrain a hair above the floor, named as wanderers expect.
        GameObject terrain = w.Create("Terrain", arena.Transform);
        terrain.AddComponent(new TerrainCollider { Data = ground?.Field ?? Ground(layout), PreparedShape = ground });
        w.WakeEarly(terrain);

        // Prey first in the file, so the hostile ring spawner is the scene's wave spawner that deaths report to.
        foreach (RingSpawnerLayout ring in layout.Spawners)
        {
            GameObject go = w.Create(ring.Name, layout.Centre, Quaternion.Identity, arena.Transform);
            go.AddComponent(new SphereCollider { Radius = ring.Radius, IsTrigger = true });
            var templates = new Template?[ring.Creatures.Count];
            for (int i = 0; i < templates.Length; i++) templates[i] = CreatureContent.Creature(w, ring.Creatures[i]);
            // Its copies are built now, with the level, so that spawning and topping up during play build none.
            go.AddComponent(new SpawnSystem { enemyPrefab = templates, SpawnerTag = ring.Tag, maxEnemies = ring.Max, spawnDelay = 1f }).FillPools();
        }

        // The drop lands its creatures the drop radius away from its lookout, inside the arena.
        GameObject lookout = w.Create("DropLookout", layout.DropLookout, Quaternion.Identity, arena.Transform);
        GameObject drop = w.Create("HyenaDrop", arena.Transform);
        drop.AddComponent(new EnemySpawnerScript
        {
            Player = lookout,
            enemyToSpawn = new[] { new EnemyData { Enemies = new Template?[] { CreatureContent.Creature(w, layout.DropCreature) }, Radius = layout.DropRadius, delay = layout.DropDelay } },
        });

        GameObject nest = w.Create("WaspNest", layout.NestAt, Quaternion.Identity, arena.Transform);
        Part(w, nest, Cube(w), Smoke(w), Vector3.Zero, new Vector3(1.2f, 1.6f, 1.2f));
        var points = new GameObject?[layout.NestHoles.Count];
        for (int i = 0; i < points.Length; i++) points[i] = w.Create("NestHole" + i.ToString(CultureInfo.InvariantCulture), layout.NestHoles[i], Quaternion.Identity, nest.Transform);
        nest.AddComponent(new spawnEnemy { enemy = new Template?[] { CreatureContent.Creature(w, layout.NestCreature) }, spawnPoints = points, spawnTime = layout.NestEvery, SpawnLimit = layout.NestLimit });

        GameObject camp = w.Create("HunterCamp", layout.CampAt, Quaternion.Identity, arena.Transform);
        var hunters = new GameObject?[layout.Hunters.Count];
        for (int i = 0; i < hunters.Length; i++)
        {
            hunters[i] = Placeables.CreatureAt(w, layout.Hunters[i].Creature, layout.Hunters[i].At + lift, camp.Transform);
            hunters[i]!.SetActive(false);
        }
        var allies = new List<GameObject?>();
        foreach (CreatureSpot spot in layout.Allies)
        {
            GameObject ally = QuestContent.Ally(w, qm, spot.Creature, spot.At + lift, arena.Transform, player);
            ally.SetActive(false);
            allies.Add(ally);
        }
        camp.AddComponent(new ActiveEnemyAfterTime { Enemy = hunters, Activetime = layout.CampWakeAfter, Allies = allies.ToArray(), activeAllies = true });
        camp.SetActive(false);
        GameObject gate = w.Create("ArenaGateZone", layout.GateAt, Quaternion.Identity, arena.Transform);
        gate.AddComponent(new SphereCollider { IsTrigger = true, Radius = layout.GateRadius });
        gate.AddComponent(new ActivateOnCollision { Objects = new GameObject?[] { camp }, activeDistance = layout.GateRadius });

        w.Create("ElephantCall", arena.Transform).AddComponent(new RespawnMonsterC { enemy = CreatureContent.Creature(w, layout.LegendaryCreature), delay = layout.LegendaryDelay, randomPoint = layout.LegendarySpread });

        w.Create("PlayerStart", player.Transform.Position, player.Transform.Rotation, arena.Transform).AddComponent(new SpawnPlayerC { player = Player.CrocodileContent.Crocodile(w) });

        Den(w, arena, layout, lift);
        Rival(w, arena, layout, lift);
        foreach (Placement p in layout.Objects) Placeables.Place(w, p, arena.Transform);
    }

    private static void Den(World w, GameObject arena, ArenaLayout layout, Vector3 lift)
    {
        GameObject den = w.Create("HyenaDen", layout.DenAt, Quaternion.Identity, arena.Transform);
        Part(w, den, Disc(w), Smoke(w), new Vector3(0f, 0.05f, 0f), new Vector3(4f, 1f, 4f));
        var pack = new GameObject?[layout.DenPack];
        for (int i = 0; i < pack.Length; i++)
        {
            float a = i * MathF.Tau / pack.Length;
            pack[i] = Placeables.CreatureAt(w, layout.DenCreature, layout.DenAt + new Vector3(MathF.Cos(a) * layout.DenRing, 0f, MathF.Sin(a) * layout.DenRing) + lift, den.Transform);
            pack[i]!.SetActive(false);
        }
        den.AddComponent(new SphereCollider { IsTrigger = true, Radius = layout.DenWakeRadius });
        den.AddComponent(new ActivateOnCollision { Objects = pack, activeDistance = layout.DenWakeRadius });
    }

    private static void Rival(World w, GameObject arena, ArenaLayout layout, Vector3 lift)
    {
        if (layout.RivalCreature == null) return;
        GameObject rival = Placeables.CreatureAt(w, layout.RivalCreature, layout.RivalPath[0] + lift, arena.Transform);
        PathMover mover = rival.GetComponent<PathMover>()!;
        float y = rival.Transform.Position.Y;
        foreach (Vector3 p in layout.RivalPath) mover.Points.Add(new Vector3(p.X, y, p.Z));
    }

    private static void Part(World w, GameObject parent, Mesh mesh, Material m, Vector3 at, Vector3 scale, Vector3? euler = null) => ArenaProps.Part(w, parent, mesh, m, at, scale, euler);

    private static Mesh Cube(World w) => ArenaProps.Cube(w);

    private static Mesh Disc(World w) => ArenaProps.Disc(w);

    private static Material Smoke(World w) => ArenaProps.Smoke(w);
}

/// <summary>
/// The arena's props as templates of the world's library: trucks a charge throws, a cage that opens, a fire pit
/// that sets hay alight, hay bales, quicksand that swallows hostile creatures, a teleporter. A prop's object is
/// where the layout puts it (a truck's is the middle of its body, 1.1 above the ground).
/// </summary>
public static class ArenaProps
{
    public const string Truck = "Truck_Vehicle", Cage = "LionCage", FirePit = "FirePit", HayBale = "HayBale", Quicksand = "Quicksand", Teleporter = "Teleporter";

    public static Template Template(World w, string kind)
    {
        ArgumentNullException.ThrowIfNull(w);
        return kind switch
        {
            Truck => w.Library.Get(Truck, static () => new Template(Truck, TruckBuild)),
            Cage => w.Library.Get(Cage, static () => new Template(Cage, CageBuild)),
            FirePit => w.Library.Get(FirePit, static () => new Template(FirePit, FirePitBuild)),
            HayBale => w.Library.Get(HayBale, static () => new Template(HayBale, HayBuild)),
            Quicksand => w.Library.Get(Quicksand, static () => new Template(Quicksand, QuicksandBuild)),
            Teleporter => w.Library.Get(Teleporter, static () => new Template(Teleporter, TeleporterBuild)),
            _ => throw new KeyNotFoundException($"There is no arena prop '{kind}'."),
        };
    }

    internal static Mesh Cube(World w) => w.Library.Get("ArenaBox", static () => Meshes.Box(Vector3.One, "ArenaBox"));

    internal static Mesh Disc(World w) => w.Library.Get("Disc", static () => Meshes.Cylinder(1f, 0.1f, 12, "Disc"));

    internal static Material Smoke(World w) => w.Library.Material("Smoke", new Color(0.6f, 0.6f, 0.6f, 0.6f), transparent: true);

    private static Mesh Wheel(World w) => w.Library.Get("Wheel", static () => Meshes.Cylinder(0.5f, 0.3f, 8, "Wheel"));

    private static Mesh Bar(World w) => w.Library.Get("CageBar", static () => Meshes.Cylinder(0.06f, 2f, 5, "CageBar"));

    private static Material TruckPaint(World w) => w.Library.Material("TruckPaint", new Color(0.75f, 0.2f, 0.15f));

    private static Material Tyre(World w) => w.Library.Material("Tyre", new Color(0.1f, 0.1f, 0.1f));

    private static Material Iron(World w) => w.Library.Material("Iron", new Color(0.3f, 0.3f, 0.32f));

    private static Material Hay(World w) => w.Library.Material("Hay", new Color(0.85f, 0.75f, 0.35f));

    private static Material Sand(World w) => w.Library.Material("Quicksand", new Color(0.6f, 0.5f, 0.3f, 0.8f), transparent: true);

    private static Material Portal(World w) => w.Library.Material("Portal", new Color(0.5f, 0.3f, 0.9f, 0.7f), transparent: true, unlit: true);

    private static void TruckBuild(GameObject truck)
    {
        World w = truck.World;
        truck.Tag = Tags.Vehicle;
        Part(w, truck, Cube(w), TruckPaint(w), Vector3.Zero, new Vector3(2.2f, 1.4f, 4.6f));
        Part(w, truck, Cube(w), Iron(w), new Vector3(0f, 1.0f, 1.3f), new Vector3(2f, 0.8f, 1.6f));
        foreach ((float x, float z) in new[] { (-1.15f, 1.5f), (1.15f, 1.5f), (-1.15f, -1.5f), (1.15f, -1.5f) })
            Part(w, truck, Wheel(w), Tyre(w), new Vector3(x, -0.6f, z), Vector3.One, new Vector3(0f, 0f, 90f));
        truck.AddComponent(new BoxCollider { Size = new Vector3(2.2f, 2.2f, 4.6f) });
        truck.AddComponent(new Rigidbody { IsKinematic = true, Mass = 800f });
        GameObject smash = w.Create("Smash", truck.Transform);
        Part(w, smash, Disc(w), Smoke(w), new Vector3(0f, 1.5f, 0f), new Vector3(1.5f, 2f, 1.5f));
        smash.SetActive(false);
        GameObject zone = w.Create("HitZone", truck.Transform);
        zone.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 2.6f, 5.6f), IsTrigger = true });
        zone.AddComponent(new CollideAndKill { MainModel = truck, TargetTag = Tags.Player, DestroyMe = true, HitEffect = smash });
    }

    private static void CageBuild(GameObject cage)
    {
        World w = cage.World;
        cage.Tag = Tags.Props;
        for (int i = 0; i < 8; i++)
        {
            float x = -1.2f + i * (2.4f / 7f);
            Part(w, cage, Bar(w), Iron(w), new Vector3(x, 1f, -1.2f), Vector3.One);
            Part(w, cage, Bar(w), Iron(w), new Vector3(-1.2f, 1f, x), Vector3.One);
            Part(w, cage, Bar(w), Iron(w), new Vector3(1.2f, 1f, x), Vector3.One);
        }
        Part(w, cage, Cube(w), Iron(w), new Vector3(0f, 2.05f, 0f), new Vector3(2.6f, 0.1f, 2.6f));
        GameObject door = w.Create("Door", cage.Transform);
        door.Transform.LocalPosition = new Vector3(-1.2f, 0f, 1.2f);
        for (int i = 0; i < 8; i++) Part(w, door, Bar(w), Iron(w), new Vector3(i * (2.4f / 7f), 1f, 0f), Vector3.One);
        var opening = new AnimationClip("Open", 1f, WrapMode.ClampForever,
            JointChannel.Keys("Door", new[] { 0f, 1f }, new[] { Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.6f) }));
        var controller = new AnimatorController("Cage");
        controller.AddLayer("Base").AddState("Open", opening);
        Animator animator = cage.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Enabled = false;
        cage.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 2.4f, 3.2f), Center = new Vector3(0f, 1.2f, 0f), IsTrigger = true });
        GameObject dust = w.Create("Dust", cage.Transform);
        Part(w, dust, Disc(w), Smoke(w), new Vector3(0f, 0.3f, 0f), new Vector3(2f, 1f, 2f));
        dust.SetActive(false);
        cage.AddComponent(new CollideAndKill { TargetTag = Tags.Player, DestroyMe = true, isCage = true, HitEffect = dust });
    }

    private static void FirePitBuild(GameObject pit)
    {
        World w = pit.World;
        Part(w, pit, Disc(w), Iron(w), new Vector3(0f, 0.05f, 0f), new Vector3(3f, 1f, 3f));
        pit.AddComponent(new SphereCollider { IsTrigger = true, Radius = 4f });
        pit.AddComponent(new burnObjects { firePrefab = CreatureContent.Fire(w) });
    }

    /// <summary>A bale of hay (its object is the middle of the bale, 0.6 above the ground) that fire sets alight.</summary>
    private static void HayBuild(GameObject hay)
    {
        World w = hay.World;
        hay.Tag = Tags.CanBurn;
        Part(w, hay, Cube(w), Hay(w), Vector3.Zero, new Vector3(1.4f, 1.1f, 1f));
        hay.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 1.1f, 1f), IsTrigger = true });
        hay.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        hay.AddComponent(new ShakeObject());
    }

    private static void QuicksandBuild(GameObject sand)
    {
        World w = sand.World;
        Part(w, sand, Disc(w), Sand(w), new Vector3(0f, 0.06f, 0f), new Vector3(3f, 1f, 3f));
        GameObject bubbles = w.Create("Bubbles", sand.Transform);
        Part(w, bubbles, Disc(w), Smoke(w), new Vector3(0f, 0.5f, 0f), new Vector3(1.5f, 1f, 1.5f));
        bubbles.SetActive(false);
        sand.AddComponent(new SphereCollider { IsTrigger = true, Radius = 3f });
        sand.AddComponent(new CollideAndKill { TargetTag = Tags.Enemy, DoKill = true, HitEffect = bubbles });
    }

    /// <summary>A spinning portal back to the gameplay scene's "ArenaGate" (a marker the layout places beside it).</summary>
    private static void TeleporterBuild(GameObject tp)
    {
        World w = tp.World;
        Part(w, tp, Disc(w), Portal(w), new Vector3(0f, 1.5f, 0f), new Vector3(1.5f, 1f, 1.5f), new Vector3(90f, 0f, 0f));
        tp.AddComponent(new RotateObjectC { rotateY = 45f });
        tp.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1.5f, Center = new Vector3(0f, 1.5f, 0f) });
        tp.AddComponent(new TeleporterC { teleportToMap = SceneNames.GamePlay, spawnPointName = "ArenaGate" });
    }

    internal static void Part(World w, GameObject parent, Mesh mesh, Material m, Vector3 at, Vector3 scale, Vector3? euler = null)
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
