using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.StarterKit;

namespace Croc.Game;

/// <summary>One group of creatures an <see cref="EnemySpawnerScript"/> drops around the player.</summary>
public sealed class EnemyData
{
    public Template?[] Enemies = Array.Empty<Template?>();
    public float Radius;
    public float delay = 2f;
}

/// <summary>
/// Drops five creatures of its first group on the ground around the player when the level starts, one every
/// <see cref="EnemyData.delay"/> seconds, at offsets of 50 to <see cref="EnemyData.Radius"/> on both axes.
/// </summary>
public class EnemySpawnerScript : Component
{
    public GameObject? Player;
    public EnemyData[] enemyToSpawn = { new() };

    /// <summary>Creatures dropped so far.</summary>
    public int Spawned { get; private set; }

    protected override void OnStart()
    {
        Player ??= World.FindWithTag(Tags.Player);
        StartRoutine(Drop());
    }

    private IEnumerator<Wait> Drop()
    {
        EnemyData? data = enemyToSpawn.Length > 0 ? enemyToSpawn[0] : null;
        if (data == null || data.Enemies.Length == 0)
        {
            Log.Once("enemy-spawner:" + Name, LogLevel.Warning, $"EnemySpawnerScript on '{Name}' has no creature template in its first group.");
            yield break;
        }
        for (int n = 0; n < 5; n++)
        {
            float x = World.Random.Range(50f, data.Radius);
            float z = World.Random.Range(50f, data.Radius);
            Vector3 origin = Player != null && !Player.IsDestroyed ? Player.Transform.Position : Transform.Position;
            Vector3 probe = origin + new Vector3(x, 20f, z);
            // The ground probe looks through trigger volumes (zones, spawner spheres): they are not ground.
            Vector3 at = World.Physics.Raycast(probe, -Vector3.UnitY, out RaycastHit hit, 1000f, Layers.DefaultRaycastLayers, TriggerQuery.Ignore) ? hit.Point : probe;
            int k = CreatureRules.AttackClipIndex(data.Enemies.Length, World.Random);
            yield return Wait.Seconds(data.delay);
            Template? t = data.Enemies[k];
            if (t == null) continue;
            GameObject copy = World.Instantiate(t);
            copy.Transform.Position = at;
            Spawned++;
        }
    }
}

/// <summary>
/// Spawns a creature at one of its spawn points every <see cref="spawnTime"/> seconds until one spawner of the
/// scene reaches its <see cref="SpawnLimit"/>; the shared <see cref="stopEnemy"/> then stops them all.
/// </summary>
public class spawnEnemy : Component
{
    public Template?[] enemy = Array.Empty<Template?>();
    public float spawnTime = 15f;
    public GameObject?[] spawnPoints = Array.Empty<GameObject?>();

    /// <summary>Shared by every spawner of this kind in the scene.</summary>
    public static bool stopEnemy;

    public int SpawnLimit;
    public QuestManager? questManager;
    public int count;

    private Action? _spawn;

    protected override void OnStart()
    {
        questManager = QuestManager.ins.LiveIn(World);
        stopEnemy = false;
        _spawn ??= Spawn;
        InvokeRepeating("Spawn", _spawn, spawnTime, spawnTime);
    }

    /// <summary>One spawn attempt.</summary>
    public void Spawn()
    {
        if (spawnPoints.Length == 0 || enemy.Length == 0)
        {
            Log.Once("spawn-enemy:" + Name, LogLevel.Warning, $"spawnEnemy on '{Name}' needs spawn points and creature templates.");
            return;
        }
        GameObject? point = spawnPoints[World.Random.Range(0, spawnPoints.Length)];
        Template? t = enemy[World.Random.Range(0, enemy.Length)];
        if (stopEnemy || point == null || point.IsDestroyed || t == null) return;
        GameObject copy = Instantiate(t, point.Transform.Position, point.Transform.Rotation, Transform);
        count++;
        QuestManager? qm = questManager != null && !questManager.IsDestroyed ? questManager : null;
        if (qm != null && (qm.currentQuest == 20 || qm.currentQuest == 21) && copy.Tag == Tags.Insect)
        {
            CapsuleCollider? capsule = copy.GetComponentInChildren<CapsuleCollider>(includeInactive: true);
            if (capsule != null) capsule.Enabled = true;
        }
        if (CreatureRules.ReachedLimit(count, SpawnLimit)) stopEnemy = true;
    }
}

/// <summary>
/// Switches pre-placed creatures on one after another (or at random, up to a number) every
/// <see cref="Activetime"/> seconds, and a set of allies and extra objects on at start; everything off for cut
/// scenes. An entry that is missing or already on ends the activations.
/// </summary>
public class ActiveEnemyAfterTime : Component, IUpdate
{
    public float Activetime = 2f;
    public bool RandomEnemy;
    public int maxRandomEnemies = 3;
    public GameObject?[] Enemy = Array.Empty<GameObject?>();
    public bool activeAllies;
    public GameObject?[] Allies = Array.Empty<GameObject?>();
    public GameObject?[] ExtraObjects = Array.Empty<GameObject?>();
    public int i;
    public float c_time;
    public bool activating;

    protected override void OnStart()
    {
        foreach (GameObject? ally in Allies)
        {
            if (ally == null || ally.IsDestroyed) continue;
            ally.SetActive(true);
            AIfriendC? companion = ally.GetComponent<AIfriendC>();
            if (companion != null)
            {
                companion.Enabled = activeAllies;
                continue;
            }
            FollowPlayer? follower = ally.GetComponent<FollowPlayer>();
            if (follower != null)
            {
                follower.Enabled = activeAllies;
                if (activeAllies && follower.master != null && !follower.master.IsDestroyed) ally.Transform.Position = follower.master.Transform.Position;
            }
        }
        foreach (GameObject? extra in ExtraObjects)
            if (extra != null && !extra.IsDestroyed) extra.SetActive(true);
    }

    public void Update()
    {
        if (Enemy.Length == 0 || activating) return;
        c_time += Clock.DeltaTime;
        if (c_time < Activetime) return;
        activating = true;
        if (RandomEnemy) RandomStep();
        else SequentialStep();
    }

    private void RandomStep()
    {
        if (i >= maxRandomEnemies) return;
        GameObject? e = Enemy[World.Random.Range(0, Enemy.Length)];
        if (e == null || e.IsDestroyed || e.ActiveSelf) return;
        e.SetActive(true);
        i++;
        c_time = 0f;
        activating = false;
    }

    private void SequentialStep()
    {
        if (i >= Enemy.Length) return;
        GameObject? e = Enemy[i];
        if (e != null && !e.IsDestroyed && !e.ActiveSelf)
        {
            e.SetActive(true);
            c_time = 0f;
            activating = false;
        }
        i++;
    }

    /// <summary>Switches every creature, ally and extra object off; missing entries are skipped.</summary>
    public void DeactivateAll()
    {
        Off(Enemy);
        Off(Allies);
        Off(ExtraObjects);
    }

    private static void Off(GameObject?[] list)
    {
        foreach (GameObject? g in list)
            if (g != null && !g.IsDestroyed) g.SetActive(false);
    }
}

/// <summary>Spawns one creature near a random spawn-point object after a short wait, then removes itself.</summary>
public class RespawnMonsterC : Component
{
    public Template? enemy;
    public string pointName = Tags.SpawnPoint;
    public float delay = 1.5f;
    public float randomPoint = 10f;

    private readonly List<GameObject> _points = new();

    protected override void OnStart() => StartRoutine(Respawn());

    private IEnumerator<Wait> Respawn()
    {
        World.FindAllWithTag(pointName, _points);
        if (_points.Count == 0)
        {
            Destroy(GameObject, delay + 1f);
            yield break;
        }
        GameObject point = _points[World.Random.Range(0, _points.Count)];
        _points.Clear();
        yield return Wait.Seconds(1.5f);
        if (enemy != null && !point.IsDestroyed)
        {
            Vector3 at = point.Transform.Position + new Vector3(World.Random.Range(0f, randomPoint), 0f, World.Random.Range(0f, randomPoint));
            GameObject copy = Instantiate(enemy, at, point.Transform.Rotation);
            copy.Name = enemy.Name;
        }
        Destroy(GameObject, delay);
    }
}

/// <summary>Places the player at level start on its named spawn point, or spawns it when the scene has none.</summary>
public class SpawnPlayerC : Component
{
    public Template? player;
    public GameObject? mainCam;
    public static bool onLoadGame;

    private readonly List<GameObject> _cams = new();

    protected override void OnStart()
    {
        // A player suspended for the level's briefing is untagged but still there: the quest controller knows it.
        GameObject? existing = World.FindWithTag(Tags.Player);
        if (existing == null && QuestManager.ins.LiveIn(World) is { } qm) existing = qm.CurrentPlayer;
        if (existing == null)
        {
            if (player == null) return;
            GameObject p = Instantiate(player, Transform.Position, Transform.Rotation);
            mainCam = World.FindWithTag(Tags.MainCamera);
            FollowCamera? follow = mainCam?.GetComponent<FollowCamera>() ?? mainCam?.GetComponentInChildren<FollowCamera>();
            follow?.SetTarget(p.Transform);
            StorePosition(p.Transform.Position);
            World.Input.CursorLocked = true;
            World.Input.CursorVisible = false;
            return;
        }
        StatusC? stat = existing.GetComponent<StatusC>();
        GameObject? spot = stat != null && !string.IsNullOrEmpty(stat.spawnPointName) ? World.Find(stat.spawnPointName) : null;
        if (spot != null && !onLoadGame)
            existing.Transform.Root.SetPositionAndRotation(spot.Transform.Position, spot.Transform.Rotation);
        onLoadGame = false;
        StorePosition(existing.Transform.Position);
        AttackTriggerC? attacks = existing.GetComponent<AttackTriggerC>();
        if (attacks?.Maincam != null)
        {
            GameObject keep = attacks.Maincam.GameObject;
            World.FindAllWithTag(Tags.MainCamera, _cams);
            foreach (GameObject cam in _cams)
                if (cam != keep && !keep.Transform.IsChildOf(cam.Transform) && !cam.Transform.IsChildOf(keep.Transform)) World.Destroy(cam);
            _cams.Clear();
        }
    }

    private void StorePosition(Vector3 p)
    {
        World.Settings.SetFloat(SettingsKeys.PlayerX, p.X);
        World.Settings.SetFloat(SettingsKeys.PlayerY, p.Y);
        World.Settings.SetFloat(SettingsKeys.PlayerZ, p.Z);
    }
}
