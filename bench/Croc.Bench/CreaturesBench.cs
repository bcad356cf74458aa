using System.Numerics;
using Croc.Content.Creatures;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;

namespace Croc.Bench;

/// <summary>
/// The living world: N hostile creatures of the game's roster (hyenas and boars hunting, warthogs timid,
/// about half each; N is the argument, 100 by default) and N/2 prey kept alive over rolling
/// terrain by two ring spawners, around a crocodile that walks a circle. Two phases of 3,000 frames each: the
/// crocodile suspended (as during a briefing: untagged, so everything only wanders and searches), and in play
/// (hunters chase and bite, timid ones and prey bolt). Time and bytes per frame of each. The brains, movers and
/// searches allocate nothing per frame; what the figures show is the world's own churn: creatures that wander
/// out of a spawner's sphere are removed and replaced (counted as replacements), and bites are damage objects.
/// </summary>
public sealed class CreaturesBench : IBenchmark
{
    private const int Frames = 3000;
    private const float Dt = 1f / 60f;
    private World _world = null!;
    private GameObject _croc = null!;
    private GameObject _camera = null!;
    private SpawnSystem _hostiles = null!;
    private SpawnSystem _prey = null!;
    private float _angle;
    private int _count = 100;
    private readonly List<AIsetC> _hunters = new();

    public string Name => "creatures";

    public string Description => "N hostile creatures (argument, 100 by default) and N/2 prey with their spawners over terrain, 3,000 frames roaming and 3,000 hunting: time and bytes per frame, and the target search alone";

    public int Rounds => 3;

    public bool Configure(IReadOnlyList<string> args)
    {
        if (args.Count == 0) return true;
        return args.Count == 1 && int.TryParse(args[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _count)
            && _count is >= 2 and <= 5000;
    }

    private sealed class Circler : Component, IUpdate
    {
        public CreaturesBench Owner = null!;

        public void Update()
        {
            Owner._angle += Clock.DeltaTime * 0.2f;
            Vector3 want = new(100f + MathF.Cos(Owner._angle) * 8f, 0f, 100f + MathF.Sin(Owner._angle) * 8f);
            CharacterCollider cc = GetComponent<CharacterCollider>()!;
            Vector3 d = want - Transform.Position;
            d.Y = 0f;
            cc.Move(d);
            // The follow camera behind the crocodile, looking the way it walks (models far from it are posed less often).
            Vector3 heading = new(-MathF.Sin(Owner._angle), 0f, MathF.Cos(Owner._angle));
            Transform eye = Owner._camera.Transform;
            eye.Position = Transform.Position - heading * 7f + new Vector3(0f, 4f, 0f);
            eye.LookAt(Transform.Position + heading * 5f);
        }
    }

    public void Setup()
    {
        _world = new World(11);
        World w = _world;
        var field = new HeightField(135, 135, 1.5f, Vector3.Zero);
        field.Fill((x, z) => 2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.5f * MathF.Sin(x * 0.21f + z * 0.13f));
        w.Create("Terrain").AddComponent(new TerrainCollider { Data = field });
        for (int i = 0; i < 60; i++)
        {
            float x = 10f + (i * 37 % 180), z = 10f + (i * 53 % 180);
            GameObject rock = w.Create("Rock" + i, new Vector3(x, field.SampleHeight(x, z) + 0.5f, z), Quaternion.Identity);
            rock.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.5f, 2f) });
        }

        _croc = w.Create("Croc", new Vector3(108f, field.SampleHeight(108f, 100f) + 1f, 100f), Quaternion.Identity);
        _croc.Tag = Tags.Player;
        _croc.AddComponent(new CharacterCollider { Height = 1.2f, Radius = 0.5f });
        _croc.AddComponent(new StatusC { maxHealth = 1000, health = 1000, immortal = true, elementEffective = elem.AllNormal() });
        _camera = w.Create("Main Camera");
        _camera.Tag = Camera.MainCameraTag;
        _camera.AddComponent<Camera>();
        _croc.AddComponent(new Circler { Owner = this });

        // The game's own roster: low-poly models with clips, voices, damage objects and corpses.
        Template hunter = CreatureContent.Creature(w, "Hyena");
        Template boar = CreatureContent.Creature(w, "WildBoar");
        Template timid = CreatureContent.Creature(w, "Warthog");
        Template[] prey = { CreatureContent.Creature(w, "Animal_Deer"), CreatureContent.Creature(w, "Hare"), CreatureContent.Creature(w, "Chicken"), CreatureContent.Creature(w, "Male_Villager") };

        int preyCount = _count / 2;
        _hostiles = Spawner(w, "HostileSpawner", "Enemy", _count, hunter, boar, timid, timid);
        _prey = Spawner(w, "PreySpawner", "Eatable", preyCount, prey);

        // Fill both populations (a spawn every 0.5 s, faster for the large ones), then let them settle.
        _hostiles.spawnDelay = _prey.spawnDelay = MathF.Min(0.5f, 50f / _count);
        _croc.Tag = GameObject.Untagged;
        for (int i = 0; i < 60 * 60 && (_hostiles.CountEnemies() < _count || _prey.CountEnemies() < preyCount); i++) w.Step(Dt);
        _hostiles.spawnDelay = _prey.spawnDelay = 0.5f;
        for (int i = 0; i < 300; i++) w.Step(Dt);
        // Creatures that wander out of a spawner's sphere are replaced a spawn at a time: wait for the last ones.
        for (int i = 0; i < 60 * 10 && (_hostiles.CountEnemies() < _count || _prey.CountEnemies() < preyCount); i++) w.Step(Dt);
        if (_hostiles.CountEnemies() < _count || _prey.CountEnemies() < preyCount)
            throw new InvalidOperationException($"populations not filled: {_hostiles.totalEnemies} hostile, {_prey.totalEnemies} prey ({_prey.Spawned} prey spawned)");
    }

    private static List<T> Collect<T>(World w) where T : class
    {
        var list = new List<T>();
        w.FindObjectsOfType(list);
        return list;
    }

    private static SpawnSystem Spawner(World w, string name, string tag, int max, params Template[] templates)
    {
        GameObject go = w.Create(name, new Vector3(100f, 0f, 100f), Quaternion.Identity);
        go.AddComponent(new SphereCollider { Radius = 90f, IsTrigger = true });
        SpawnSystem s = go.AddComponent(new SpawnSystem { SpawnerTag = tag, maxEnemies = max, enemyPrefab = templates, spawnRadiusMin = 20f, spawnRadiusMax = 30f });
        s.FillPools(); // as a level's build does
        return s;
    }

    // What suspending play does to the creatures: the player loses its tag and hostile creatures their targets.
    private void Suspend(World w)
    {
        _croc.Tag = GameObject.Untagged;
        var enemies = new List<GameObject>();
        w.FindAllWithTag(Tags.Enemy, enemies);
        foreach (GameObject e in enemies)
            if (e.GetComponent<AIsetC>() is { } ai) ai.followTarget = null;
    }

    // Prey watch the quest controller's player; the benchmark has no quest controller, so point them at the
    // crocodile (those spawned during a phase wander without watching).
    private void WatchCroc(World w)
    {
        foreach (MyPatrollingAIScript p in Collect<MyPatrollingAIScript>(w)) p.Player = _croc;
    }

    private static TimeSpan ProcessorTime()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    private void SearchAll()
    {
        for (int i = 0; i < _hunters.Count; i++) _hunters[i].FindClosestEnemy();
    }

    public void Run(Figures figures)
    {
        World w = _world;
        WatchCroc(w);
        Suspend(w);
        int spawned = _hostiles.Spawned + _prey.Spawned;
        TimeSpan cpu = ProcessorTime();
        (double roamUs, double roamBytes) = Measure.Block(Frames, () => w.Step(Dt));
        double roamCpu = (ProcessorTime() - cpu).TotalMilliseconds / Frames;
        int roamSpawns = _hostiles.Spawned + _prey.Spawned - spawned;
        _croc.Tag = Tags.Player;
        spawned = _hostiles.Spawned + _prey.Spawned;
        cpu = ProcessorTime();
        (double huntUs, double huntBytes) = Measure.Block(Frames, () => w.Step(Dt));
        double huntCpu = (ProcessorTime() - cpu).TotalMilliseconds / Frames;
        int huntSpawns = _hostiles.Spawned + _prey.Spawned - spawned;
        // The hunters' target searches alone, each hostile creature once, with the crocodile in play.
        _hunters.Clear();
        foreach (AIsetC ai in Collect<AIsetC>(w))
            if (ai.Agressive && ai.Enabled) _hunters.Add(ai);
        (double searchUs, double searchBytes) = Measure.Block(200, SearchAll);
        figures.Add("creatures_count", _count, "hostile");
        figures.Add("creatures_roam_frame_time", roamUs / 1000.0, "ms");
        figures.Add("creatures_roam_frame_alloc", roamBytes, "B");
        figures.Add("creatures_hunt_frame_time", huntUs / 1000.0, "ms");
        figures.Add("creatures_hunt_frame_alloc", huntBytes, "B");
        // The process's processor time per frame: on a shared machine the wall time also counts the time others ran.
        figures.Add("creatures_roam_frame_cpu", roamCpu, "ms");
        figures.Add("creatures_hunt_frame_cpu", huntCpu, "ms");
        figures.Add("creatures_hunt_per_creature", huntUs / _count, "us");
        figures.Add("creatures_search_per_hunter", _hunters.Count > 0 ? searchUs / _hunters.Count : 0, "us");
        figures.Add("creatures_search_alloc", searchBytes, "B");
        figures.Add("creatures_roam_replacements", roamSpawns, "spawns");
        figures.Add("creatures_hunt_replacements", huntSpawns, "spawns");
        figures.Add("creatures_posed_per_frame", _world.Animation.EvaluatedLastFrame, "models");
        figures.Add("creatures_alive_hostile", _hostiles.CountEnemies(), "count");
        figures.Add("creatures_alive_prey", _prey.CountEnemies(), "count");
    }
}
