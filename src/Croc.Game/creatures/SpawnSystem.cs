using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Services;

namespace Croc.Game;

/// <summary>
/// Keeps a population of creatures in a ring 20 to 30 units around itself: spawns copies of its templates on
/// the ground until <see cref="maxEnemies"/> managed creatures live, removes copies that leave its sphere and
/// tops up whenever one dies or leaves. A managed creature carries <see cref="SpawnerTag"/> and "_Pooled" in
/// its name, whichever spawner made it.
/// </summary>
public class SpawnSystem : Component, ITriggerListener
{
    public const string PooledMark = "_Pooled";

    public static SpawnSystem? ins;

    public Template?[] enemyPrefab = Array.Empty<Template?>();
    public float spawnHeightOffset;
    public float spawnRadiusMin = 20f;
    public float spawnRadiusMax = 30f;
    public float spawnDelay = 0.5f;
    public bool useTerrain = true;
    public float[] enemyHeight = Array.Empty<float>();
    public int curWave = 1;
    public bool isSpawning;
    public int maxEnemies = 10;

    /// <summary>The managed creatures found by the last count.</summary>
    public List<GameObject> curEnemies = new();

    public Vector3 spawnPoint;
    public string SpawnerTag = "";
    public int length;
    public SphereCollider? destroyer;
    public int totalEnemies;

    /// <summary>Copies made by this spawner (for reports and tests).</summary>
    public int Spawned { get; private set; }

    private readonly List<GameObject> _tagged = new();

    protected override void OnCreate() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    protected override void OnStart()
    {
        ins = this;
        UpdateValues();
        destroyer ??= GetComponent<SphereCollider>();
        StartRoutine(SpawnPass());
    }

    /// <summary>Rebuilds <see cref="enemyHeight"/> from the templates' character-collider heights.</summary>
    public void UpdateValues()
    {
        length = 0;
        enemyHeight = new float[enemyPrefab.Length];
        if (enemyPrefab.Length == 0) return;
        // Templates are builders: read each one's capsule from a copy built under a switched-off holder, so
        // none of its components wakes, then throw the copy away.
        GameObject holder = World.Create("SpawnSystem.Measure");
        holder.SetActive(false);
        for (int k = 0; k < enemyPrefab.Length && length < enemyHeight.Length; k++)
        {
            Template? t = enemyPrefab[k];
            float h = 0f;
            if (t != null)
            {
                int parked = World.ParkedCount;
                GameObject probe = World.Instantiate(t, holder.Transform);
                if (World.ParkedCount < parked) World.Destroy(probe); // a copy built ahead goes back to its pool
                CharacterCollider? cc = probe.GetComponent<CharacterCollider>();
                if (cc != null) h = cc.Height;
                else Log.Once("spawn-height:" + t.Name, LogLevel.Error, $"SpawnSystem on '{Name}': template '{t.Name}' has no character collider; its height cannot be read.");
            }
            enemyHeight[length] = h;
            length++;
        }
        World.Destroy(holder);
    }

    /// <summary>
    /// Builds copies of each pooled template into its pool, up to the cap, so that the spawner's passes and
    /// top-ups during play hand out parked copies and build none, whichever kinds the draws pick; and as many of
    /// each kind's pooled corpse, which a death leaves for half a minute. Not called on its own: a level that
    /// wants its creatures built ahead calls it while it is built. Draws nothing from the world's random numbers.
    /// </summary>
    public void FillPools()
    {
        for (int k = 0; k < enemyPrefab.Length; k++)
        {
            Template? t = enemyPrefab[k];
            if (t == null || !t.Pooled || Array.IndexOf(enemyPrefab, t) < k) continue;
            World.Prewarm(t, maxEnemies);
            // The corpse's template is the copy's own: read from a parked copy, left asleep in its pool.
            Template? body = World.PeekParked(t)?.GetComponent<StatusC>()?.deathBody;
            if (body is { Pooled: true }) World.Prewarm(body, maxEnemies);
        }
    }

    /// <summary>Counts the managed creatures and starts a spawning pass when there are fewer than the cap (not while one runs).</summary>
    public virtual void CheckEnemiesLeft()
    {
        if (isSpawning) return;
        CountEnemies();
        if (totalEnemies < maxEnemies) StartRoutine(SpawnPass());
    }

    /// <summary>Raises the wave counter and starts a spawning pass.</summary>
    public void IncreaseWave()
    {
        curWave++;
        StartRoutine(SpawnPass());
    }

    /// <summary>Removes every managed creature at once.</summary>
    public void DestroyAllEnemies()
    {
        if (string.IsNullOrEmpty(SpawnerTag)) return;
        World.FindAllWithTag(SpawnerTag, curEnemies);
        for (int i = 0; i < curEnemies.Count; i++)
            if (curEnemies[i].Name.Contains(PooledMark, StringComparison.Ordinal)) World.Destroy(curEnemies[i]);
    }

    /// <summary>Counts the managed creatures into <see cref="totalEnemies"/> and <see cref="curEnemies"/>.</summary>
    public int CountEnemies()
    {
        curEnemies.Clear();
        if (!string.IsNullOrEmpty(SpawnerTag))
        {
            World.FindAllWithTag(SpawnerTag, _tagged);
            for (int i = 0; i < _tagged.Count; i++)
                if (_tagged[i].Name.Contains(PooledMark, StringComparison.Ordinal)) curEnemies.Add(_tagged[i]);
            _tagged.Clear();
        }
        totalEnemies = curEnemies.Count;
        return totalEnemies;
    }

    /// <summary>The spawn point for template <paramref name="x"/> at a radius and whole angle: on the ground, lifted by half the template's height.</summary>
    public Vector3 FindSpawnPoint(float spawnRadius, int angleInDegrees, int x)
    {
        Vector3 p = CreatureRules.RingPoint(Transform.Position, spawnRadius, angleInDegrees);
        if (useTerrain && World.HasPhysics && World.Physics.ActiveTerrain is { } terrain) p.Y = terrain.SampleHeight(p);
        float half = (uint)x < (uint)enemyHeight.Length ? enemyHeight[x] * 0.5f : 0f;
        p.Y += half + spawnHeightOffset;
        spawnPoint = p;
        return p;
    }

    private string?[] _pooledNames = Array.Empty<string?>();

    // The managed name of template k's copies, made once (a respawn names its copy without a new string).
    private string PooledName(int k, Template t)
    {
        if (_pooledNames.Length != enemyPrefab.Length) _pooledNames = new string?[enemyPrefab.Length];
        string? name = _pooledNames[k];
        if (name == null || !name.StartsWith(t.Name, StringComparison.Ordinal) || name.Length != t.Name.Length + PooledMark.Length)
            _pooledNames[k] = name = t.Name + PooledMark;
        return name;
    }

    private readonly RoutinePool<SpawnSystem, PassRun> _passes = new(static o => new PassRun(o));

    /// <summary>One spawning pass: a copy every <see cref="spawnDelay"/> seconds until the cap is met (a reusable routine object: a top-up allocates nothing).</summary>
    private IEnumerator<Wait> SpawnPass()
    {
        PassRun run = _passes.Take(this);
        run.Begin();
        return run;
    }

    /// <summary>Spawns one copy; false ends the pass.</summary>
    private bool SpawnOne()
    {
        if (enemyPrefab.Length == 0) return false;
        int k = World.Random.Range(0, enemyPrefab.Length);
        float r = World.Random.Range(spawnRadiusMin, spawnRadiusMax);
        int a = World.Random.Range(0, 359);
        FindSpawnPoint(r, a, k);
        Template? t = enemyPrefab[k];
        if (t != null)
        {
            GameObject copy = Instantiate(t, spawnPoint, Quaternion.Identity);
            copy.Name = PooledName(k, t);
            copy.SetActive(true);
            Spawned++;
        }
        return CountEnemies() < maxEnemies;
    }

    private sealed class PassRun(SpawnSystem owner) : PooledRoutine<PassRun>
    {
        private int _n;
        private bool _waiting;

        public void Begin()
        {
            _n = 0;
            _waiting = false;
            owner.isSpawning = true;
        }

        public override bool MoveNext()
        {
            if (_waiting)
            {
                _waiting = false;
                if (!owner.SpawnOne()) return End();
                _n++;
            }
            if (_n >= owner.maxEnemies) return End();
            Current = Wait.Seconds(owner.spawnDelay);
            _waiting = true;
            return true;
        }

        private bool End()
        {
            owner.isSpawning = false;
            _n = int.MaxValue;
            _waiting = false;
            return Finish();
        }
    }

    public void OnTriggerEnter(Collider other) => IgnoreUnlessEnemy(other);

    public void OnTriggerStay(Collider other) => IgnoreUnlessEnemy(other);

    // Hostile creatures and this spawner's own kind stay seen, so their leaving is noticed; anything else is
    // ignored from then on. (Ignoring a spawner's own prey would end their pairs and remove them at once.)
    private void IgnoreUnlessEnemy(Collider other)
    {
        string tag = other.GameObject.Tag;
        if (tag == Tags.Enemy || tag == SpawnerTag) return;
        destroyer ??= GetComponent<SphereCollider>();
        if (destroyer != null) World.Physics.IgnoreCollision(destroyer, other);
    }

    public void OnTriggerExit(Collider other)
    {
        GameObject go = other.GameObject;
        if (go.Tag != SpawnerTag)
        {
            destroyer ??= GetComponent<SphereCollider>();
            if (destroyer != null) World.Physics.IgnoreCollision(destroyer, other);
            return;
        }
        if (enemyPrefab.Length == 0 || !go.Name.Contains(PooledMark, StringComparison.Ordinal)) return;
        World.Destroy(go);
        go.GetComponentInChildren<MinimapMarker>(includeInactive: true)?.Hide();
        CheckEnemiesLeft();
    }
}
