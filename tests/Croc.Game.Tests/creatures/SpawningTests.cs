/*
 * Drives the creature and player spawners through a simulated world and checks how many copies
 * appear, when and where. The helpers build templates in code, a spawner with its trigger sphere,
 * and copies carrying the mark by which SpawnSystem knows its own. A test usually places its
 * objects, steps the clock with T, then reads the spawner's counters and the objects found in W.
 * Waits are chosen to end just before and just after an expected instant, so changing a delay
 * means changing the sums in the waits too. KillAndReplace stands apart: it makes a world of its
 * own and is run twice to compare pooled with unpooled copies.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Game.Tests.creatures;

/// <summary>
/// xUnit runs tests of one collection one after another. That matters here because
/// spawnEnemy.stopEnemy is static: a test running in parallel could halt the spawners of another.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class SpawningTests : CreatureFixture
{
    /// <summary>
    /// Raised by the build callback in Creature, so it counts copies built and not templates
    /// declared. xUnit makes a new instance of the class for each test, so it starts at 0.
    /// </summary>
    private int _built;

    private Template Creature(string name = "Hyena", float height = 2f) => new(name, go =>
    {
        _built++;
        go.Tag = Tags.Enemy;
        go.AddComponent<CharacterCollider>().Height = height;
        go.AddComponent(new StatusC { maxHealth = 10, health = 10, elementEffective = elem.AllNormal() });
        go.AddComponent<AIsetC>();
    });

    /// <summary>
    /// The sphere's radius of 40 encloses the ring of 20 to 30 units on which copies appear, so a
    /// fresh copy starts inside and is not taken for one that has left. The spawner stands at the
    /// origin, from which the ring is measured.
    /// </summary>
    private SpawnSystem Spawner(int max, params Template[] templates)
    {
        GameObject go = W.Create("Spawner");
        SphereCollider sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 40f;
        sphere.IsTrigger = true;
        return go.AddComponent(new SpawnSystem { maxEnemies = max, SpawnerTag = Tags.Enemy, enemyPrefab = templates, useTerrain = false });
    }

    /// <summary>
    /// Builds the copy through the normal template path and then adds the mark to its name, which
    /// makes the spawner count it against its cap as if it had spawned it.
    /// </summary>
    private GameObject Managed(string name, Vector3 at)
    {
        GameObject g = W.Instantiate(Creature(name), at, Quaternion.Identity);
        g.Name += SpawnSystem.PooledMark;
        return g;
    }

    [Fact]
    public void ACapOfZero_EndsThePassAtOnce()
    {
        SpawnSystem s = Spawner(0, Creature());
        T.Seconds(3f);
        Assert.Equal(0, s.Spawned);
        Assert.False(s.isSpawning);
        Assert.Equal(0, CreatureRules.SpawnsToCap(0, 0));
    }

    [Fact]
    public void SevenOfTen_OnePassSpawnsThreeHalfASecondApart_OnTheRing_AndStops()
    {
        // Seven marked creatures under a cap of 10 leave room for three. The object after them has
        // the tag but not the mark; were it counted, the total would start at 8 and just two would
        // spawn.
        for (int i = 0; i < 7; i++) Managed("Lion", new Vector3(i, 0, 0));
        W.Create("NotManaged").Tag = Tags.Enemy;
        SpawnSystem s = Spawner(10, Creature());
        T.Frame();
        Assert.True(s.isSpawning);
        Assert.Equal(new[] { 2f }, s.enemyHeight);
        // The first copy is due after half a second: 0.46 s falls short of it and the next 0.06 s
        // crosses it. The second follows by about 1.02 s and the third near 1.5 s, so the last
        // wait of 2 s would show a fourth if the cap did not hold.
        T.Seconds(0.46f);
        Assert.Equal(0, s.Spawned);
        T.Seconds(0.06f);
        Assert.Equal(1, s.Spawned);
        T.Seconds(0.5f);
        Assert.Equal(2, s.Spawned);
        T.Seconds(2f);
        Assert.Equal(3, s.Spawned);
        Assert.False(s.isSpawning);
        Assert.Equal(10, s.totalEnemies);
        foreach (GameObject g in s.curEnemies)
        {
            Assert.EndsWith("_Pooled", g.Name);
            // The list also holds the seven lions, which were placed near the origin by hand and
            // so are not on the ring.
            if (!g.Name.StartsWith("Hyena", StringComparison.Ordinal)) continue;
            float r = Flat(Vector3.Zero, g.Transform.Position);
            Assert.InRange(r, 19.99f, 30.01f);
            Assert.Equal(1f, g.Transform.Position.Y, 3); // half the capsule above the ground
        }
        Assert.Equal(3, CreatureRules.SpawnsToCap(7, 10));
    }

    [Fact]
    public void ADyingManagedCreature_IsNotCounted_AndIsReplaced()
    {
        SpawnSystem s = Spawner(3, Creature());
        // Three copies half a second apart need 1.5 s, so the cap is reached before the kill.
        T.Seconds(2f);
        Assert.Equal(3, s.Spawned);
        StatusC victim = s.curEnemies[0].GetComponent<StatusC>()!;
        // 50 damage against 10 health kills. Death takes the Enemy tag away, which drops the count
        // to 2 and opens a place. Spawned is a running total and goes to 4, while CountEnemies
        // gives the living and returns to 3.
        victim.OnDamage(50, 0);
        Assert.Equal("Untagged", victim.GameObject.Tag);
        T.Seconds(1f);
        Assert.Equal(4, s.Spawned);
        Assert.Equal(3, s.CountEnemies());
    }

    [Fact]
    public void AManagedCreatureLeavingTheSphere_IsRemovedAndReplaced()
    {
        SpawnSystem s = Spawner(2, Creature());
        T.Seconds(1.5f);
        Assert.Equal(2, s.Spawned);
        GameObject runaway = s.curEnemies[0];
        // The copy has to be known as inside the sphere first, or the jump to 200, far beyond the
        // radius of 40, would not register as leaving it.
        T.Frames(2);
        runaway.Transform.Position = new Vector3(200f, 0f, 0f);
        T.Frames(3);
        Assert.True(runaway.IsDestroyed);
        T.Seconds(1f);
        Assert.Equal(3, s.Spawned);
        Assert.Equal(2, s.CountEnemies());
    }

    [Fact]
    public void APreySpawner_KeepsItsOwnKindInSight_AndIgnoresEverythingElse()
    {
        // Deer carry the Eatable tag and no StatusC, so this spawner has to work for creatures
        // without health.
        var deer = new Template("Animal_Deer", go =>
        {
            go.Tag = Tags.Eatable;
            go.AddComponent<CharacterCollider>().Height = 1.2f;
        });
        GameObject host = W.Create("PreySpawner");
        SphereCollider sphere = host.AddComponent(new SphereCollider { Radius = 40f, IsTrigger = true });
        SpawnSystem s = host.AddComponent(new SpawnSystem { maxEnemies = 3, SpawnerTag = Tags.Eatable, enemyPrefab = new[] { deer }, useTerrain = false });
        GameObject rock = W.Create("Rock");
        rock.AddComponent<BoxCollider>();
        T.Seconds(3f);
        Assert.Equal(3, s.Spawned); // none was removed the moment it appeared
        Assert.Equal(3, s.CountEnemies());
        // The sphere ignores the rock but must go on seeing the deer, because a deer's leaving is
        // noticed through that same sphere.
        Assert.True(W.Physics.IsIgnoring(sphere, rock.GetComponent<BoxCollider>()!));
        Assert.False(W.Physics.IsIgnoring(sphere, s.curEnemies[0].GetComponent<CharacterCollider>()!));
    }

    [Fact]
    public void FilledPools_HandOutTheSameKindsAndPlaces_AsBuildingEachCopy_AndBuildNothingInPlay()
    {
        (List<string> built, _) = KillAndReplace(pooled: false);
        (List<string> parked, int buildsInPlay) = KillAndReplace(pooled: true);
        Assert.Equal(built, parked);
        Assert.Equal(0, buildsInPlay);
    }

    // Six rounds of a spawner of two kinds (one drawn twice as often) topping up after a kill: the living copies
    // after each round, by name and place; and how many copies were built after the first frame.
    private static (List<string> Living, int BuildsInPlay) KillAndReplace(bool pooled)
    {
        // Each run gets a fresh world, so both start from the same state and their lists can be
        // compared entry by entry.
        using var t = new TestWorld();
        World w = t.World;
        int builds = 0;
        Template Kind(string name) => new(name, go =>
        {
            builds++;
            go.Tag = Tags.Enemy;
            go.AddComponent<CharacterCollider>().Height = 2f;
            go.AddComponent(new StatusC { maxHealth = 10, health = 10, elementEffective = elem.AllNormal() });
        }) { Pooled = pooled };
        Template hyena = Kind("Hyena"), boar = Kind("Boar");
        GameObject host = w.Create("Spawner");
        host.AddComponent(new SphereCollider { Radius = 40f, IsTrigger = true });
        // Listing hyena twice is what doubles its share of the draws. With 0.1 s between spawns,
        // four copies need about 0.4 s, so the one second given to a round is ample for topping
        // up.
        SpawnSystem s = host.AddComponent(new SpawnSystem { maxEnemies = 4, SpawnerTag = Tags.Enemy, enemyPrefab = new Template?[] { hyena, boar, hyena }, useTerrain = false, spawnDelay = 0.1f });
        s.FillPools();
        t.Frame();
        // Taken after the pools are filled and the first frame has run, so the difference at the
        // end holds just the copies built during play.
        int atStart = builds;
        var living = new List<string>();
        var round = new List<string>();
        for (int r = 0; r < 6; r++)
        {
            t.Seconds(1f);
            // The returned count is dropped; the call is there to bring curEnemies up to date
            // before it is read.
            s.CountEnemies();
            round.Clear();
            foreach (GameObject g in s.curEnemies) round.Add($"{g.Name} {g.Transform.Position}");
            // Sorting removes the order of the list from the comparison, so the two runs need to
            // agree on names and places alone. It also makes the choice of victim below the same
            // in both.
            round.Sort(StringComparer.Ordinal);
            living.AddRange(round);
            living.Add("|");
            // With four living, the six rounds take indexes 0, 1, 2, 3, 0, 1, so the kills are
            // spread over the sorted list without a random draw.
            string victim = round[r % round.Count];
            s.curEnemies.Find(g => $"{g.Name} {g.Transform.Position}" == victim)!.GetComponent<StatusC>()!.OnDamage(50, 0);
        }
        // Four living in each of six rounds plus six separators make 30. This guards against two
        // runs that agree only because both failed to refill.
        Assert.Equal(4 * 6 + 6, living.Count);
        return (living, builds - atStart);
    }

    [Fact]
    public void DestroyAllEnemies_RemovesOnlyManagedCreatures()
    {
        // A cap of 0 keeps the spawner from adding copies of its own. The two lions then differ in
        // nothing but the mark, which must decide who is removed.
        SpawnSystem s = Spawner(0, Creature());
        GameObject managed = Managed("Lion", Vector3.Zero);
        GameObject placed = W.Instantiate(Creature("Lion"), Vector3.Zero, Quaternion.Identity);
        T.Frame();
        s.DestroyAllEnemies();
        Assert.True(managed.IsDestroyed);
        Assert.False(placed.IsDestroyed);
    }

    [Fact]
    public void ATemplateWithoutACharacterCollider_IsASetUpError()
    {
        // Announced before the spawner exists, since the error is logged while it sets up. The
        // template still keeps its slot in enemyHeight, with height 0, so the indexes go on
        // matching enemyPrefab.
        T.ExpectErrors(1);
        SpawnSystem s = Spawner(0, new Template("Ghost", _ => { }));
        T.Frame();
        Assert.True(T.LogContains("has no character collider"));
        Assert.Equal(new[] { 0f }, s.enemyHeight);
    }

    [Theory]
    [InlineData(0, false)] // a limit of 0 is never met: the count only grows past it
    [InlineData(2, true)]
    public void spawnEnemy_StopsEverySpawnerOnceOneMeetsItsLimit(int limit, bool stopped)
    {
        GameObject point = W.Create("Point", new Vector3(3, 0, 3), Quaternion.Identity);
        var a = W.Create("SpawnerA").AddComponent(new spawnEnemy { enemy = new[] { Creature() }, spawnPoints = new[] { point }, spawnTime = 1f, SpawnLimit = limit });
        var b = W.Create("SpawnerB").AddComponent(new spawnEnemy { enemy = new[] { Creature() }, spawnPoints = new[] { point }, spawnTime = 1f, SpawnLimit = 100 });
        // One copy a second gives two after 2.1 s and five after 5.1 s. Spawner A meets a limit of
        // 2 here and raises the static flag, which halts B although B's own limit is 100.
        T.Seconds(2.1f);
        Assert.Equal(2, a.count);
        Assert.Equal(stopped, spawnEnemy.stopEnemy);
        // Read and not written as a number, because whether B still got its second copy depends on
        // which spawner ran first in that frame.
        int bAtStop = b.count;
        T.Seconds(3f);
        Assert.Equal(stopped ? 2 : 5, a.count);
        Assert.Equal(stopped ? bAtStop : 5, b.count);
        Assert.Equal(a.count, a.Transform.ChildCount);
        Assert.Equal(limit == 2, CreatureRules.ReachedLimit(2, limit));
    }

    [Fact]
    public void SequentialActivation_SwitchesOnePerInterval_AndAnEntryAlreadyOnEndsIt()
    {
        GameObject[] e = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            e[i] = W.Create("Wolf" + i);
            e[i].SetActive(i == 2);
        }
        ActiveEnemyAfterTime a = W.Create("Waves").AddComponent(new ActiveEnemyAfterTime { Enemy = e });
        // The interval is 2 s: entry 0 comes on at 2 s and entry 1 at 4 s. The last wait runs to
        // about 10 s, long enough for entry 3 to have come on had the sequence continued.
        T.Seconds(2.05f);
        Assert.True(e[0].ActiveSelf);
        Assert.False(e[1].ActiveSelf);
        T.Seconds(2f);
        Assert.True(e[1].ActiveSelf);
        T.Seconds(6f);
        Assert.False(e[3].ActiveSelf); // entry 2 was on already: the sequence ended there
        Assert.True(a.activating);
        Assert.Equal(3, a.i);
    }

    [Fact]
    public void RandomActivation_ThatDrawsAnEntryAlreadyOn_StopsFurtherActivations()
    {
        GameObject on = W.Create("Awake");
        // With a single entry in the array, the draw can pick nothing but the one that is already
        // on, so the random mode is tested without depending on chance.
        ActiveEnemyAfterTime a = W.Create("Waves").AddComponent(new ActiveEnemyAfterTime { Enemy = new GameObject?[] { on }, RandomEnemy = true, maxRandomEnemies = 3, Activetime = 1f });
        T.Seconds(1.05f);
        Assert.True(a.activating);
        Assert.Equal(0, a.i);
        float c = a.c_time;
        T.Seconds(5f);
        Assert.Equal(c, a.c_time); // the timer no longer runs
    }

    [Fact]
    public void Allies_AreSwitchedOn_WithTheirBrainsEnabledOnlyWhenAsked()
    {
        GameObject master = Target("Croc", new Vector3(4, 0, 4));
        GameObject clan = W.Create("Clan");
        clan.AddComponent(new AIfriendC { master = master });
        clan.SetActive(false);
        GameObject kid = W.Create("Kid");
        FollowPlayer f = kid.AddComponent(new FollowPlayer { master = master });
        kid.SetActive(false);
        // With activeAllies false the objects come on but their AIfriendC and FollowPlayer
        // components end up disabled, so the allies are visible and do not act.
        W.Create("Waves").AddComponent(new ActiveEnemyAfterTime { Allies = new GameObject?[] { clan, kid }, activeAllies = false });
        T.Frame();
        Assert.True(clan.ActiveSelf);
        Assert.True(kid.ActiveSelf);
        Assert.False(clan.GetComponent<AIfriendC>()!.Enabled);
        Assert.False(f.Enabled);
    }

    [Fact]
    public void RespawnMonster_WithoutSpawnPoints_SpawnsNothing_AndGoesAfter2Point5s()
    {
        GameObject r = W.Create("Respawn");
        r.AddComponent(new RespawnMonsterC { enemy = Creature() });
        // The waits of 2.45 s and 2.55 s enclose the removal at 2.5 s. No object carries the
        // SpawnPoint tag, so the template is never built.
        T.Seconds(2.45f);
        Assert.False(r.IsDestroyed);
        T.Seconds(0.1f);
        Assert.True(r.IsDestroyed);
        Assert.Equal(0, _built);
    }

    [Fact]
    public void RespawnMonster_SpawnsNearAPoint_WithTheTemplatesName_AfterOnePointFiveSeconds()
    {
        GameObject point = W.Create("P", new Vector3(10, 0, 10), Quaternion.Identity);
        point.Tag = Tags.SpawnPoint;
        GameObject r = W.Create("Respawn");
        r.AddComponent(new RespawnMonsterC { enemy = Creature("Boar") });
        T.Seconds(1.45f);
        Assert.Equal(0, _built);
        T.Seconds(0.1f);
        GameObject? boar = W.Find("Boar");
        Assert.NotNull(boar);
        // The offset from the point is 0 to 10 on both axes and never negative, hence 10 to 20 and
        // not 0 to 20.
        Assert.InRange(boar!.Transform.Position.X, 10f, 20f);
        Assert.InRange(boar.Transform.Position.Z, 10f, 20f);
        T.Seconds(1.6f);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void SpawnPlayer_SpawnsThePlayerWhenTheSceneHasNone()
    {
        var croc = new Template("Croc", g => g.Tag = Tags.Player);
        W.Create("Start", new Vector3(2, 0, 3), Quaternion.Identity).AddComponent(new SpawnPlayerC { player = croc });
        T.Frame();
        GameObject? p = W.FindWithTag(Tags.Player);
        Assert.NotNull(p);
        Assert.Equal(new Vector3(2, 0, 3), p!.Transform.Position);
        // The stored value is the Z of the start object, where the new player was put.
        Assert.Equal(3f, W.Settings.GetFloat(SettingsKeys.PlayerZ));
        Assert.True(W.Input.CursorLocked);
    }

    [Fact]
    public void EnemySpawner_DropsFiveOnTheSameSide_NeverTheLastTemplate()
    {
        GameObject player = Target("Croc", Vector3.Zero);
        GameObject ground = W.Create("Ground", new Vector3(0, -0.5f, 0), Quaternion.Identity);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
        GameObject zone = W.Create("Zone", new Vector3(55, 5, 55), Quaternion.Identity);
        // The trigger reaches up to y = 17 over the drop area. A downward search for the ground
        // that counted triggers would stop on it and leave the lions in the air.
        zone.AddComponent(new SphereCollider { Radius = 12f, IsTrigger = true });
        var group = new EnemyData { Enemies = new[] { Creature("Lion"), Creature("Boar") }, Radius = 60f, delay = 2f };
        EnemySpawnerScript s = W.Create("Drops").AddComponent(new EnemySpawnerScript { enemyToSpawn = new[] { group } });
        T.Seconds(1.9f);
        Assert.Equal(0, s.Spawned);
        // Drops fall due at 2, 4, 6, 8 and 10 s, and this wait ends at 10.1 s. Boar is last in the
        // array and must not be drawn, so all five are lions.
        T.Seconds(8.2f);
        Assert.Equal(5, s.Spawned);
        Assert.Null(W.Find("Boar"));
        var lions = new List<GameObject>();
        W.FindAllWithTag(Tags.Enemy, lions);
        Assert.Equal(5, lions.Count);
        foreach (GameObject l in lions)
        {
            Assert.True(l.Transform.Position.X >= 50f && l.Transform.Position.Z >= 50f);
            Assert.Equal(0f, l.Transform.Position.Y, 3); // on the ground, not on the zone's sphere
        }
    }
}
