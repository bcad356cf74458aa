/*
 * Checks that a creature taken from a template's pool cannot be told from a newly built one.
 * LivedAndParked puts a copy through a life that changes as much of it as possible and lets it be
 * removed; the tests then instantiate the template again and compare the returning copy with a
 * fresh one. The comparison runs through the State table, one named reading per test case, so a
 * failure names what was carried over. Prewarmed copies go through the same table, and a last test
 * looks at the world's own lists of colliders, markers, routines and tags.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;
using Croc.Platform.Services;
using Croc.TestKit;

namespace Croc.Game.Tests.creatures;

[Collection(GameStaticsProbe.Collection)]
public sealed class PooledCreatureTests : CreatureFixture
{
    /// <summary>
    /// Counts runs of the builder. A copy that comes back from the pool does not run it, so this
    /// number tells reuse from construction.
    /// </summary>
    private int _built;

    /// <summary>
    /// Built once per test and kept, so that repeated reads hand the world the same template; the
    /// tests depend on this to get the parked copy back. The builder records into this instance's
    /// counter and bullet list, which is why the template is not static.
    /// </summary>
    private Template Pooled => _pooled ??= new Template("Boar", go =>
    {
        _built++;
        go.Tag = Tags.Enemy;
        go.AddComponent(new CharacterCollider { Height = 1.2f, Radius = 0.4f });
        go.AddComponent(new StatusC { maxHealth = 40, health = 40, atk = 5, elementEffective = elem.AllNormal() });
        go.AddComponent<ClipAnimation>();
        go.AddComponent(new AIsetC
        {
            Agressive = true,
            bulletPrefab = Bullet,
            idleAnimation = Clip("idle"),
            movingAnimation = Clip("run"),
            hurtAnimation = Clip("hurt"),
            attackAnimation = new AnimationClip?[] { Clip("bite") },
        });
        go.AddComponent(new PatrollingAiC { idleDuration = 2f, moveDuration = 3f });
        go.AddComponent<MinimapMarker>();
        W.Create("AttackPoint", go.Transform).Transform.LocalPosition = new Vector3(0f, 0.1f, 0.9f);
    }) { Pooled = true };

    private Template? _pooled;

    // What a creature's life changes, read the same way from a fresh copy and from one that comes back.
    private static readonly Dictionary<string, Func<GameObject, object?>> State = new()
    {
        ["tag"] = g => g.Tag,
        ["health"] = g => g.GetComponent<StatusC>()!.health,
        ["dead"] = g => g.GetComponent<StatusC>()!.dead,
        ["poisoned"] = g => g.GetComponent<StatusC>()!.poison,
        ["frozen"] = g => g.GetComponent<StatusC>()!.freeze,
        ["brave"] = g => g.GetComponent<StatusC>()!.brave + ":" + g.GetComponent<StatusC>()!.buffAtk,
        ["statistics enabled"] = g => g.GetComponent<StatusC>()!.Enabled,
        ["brain enabled"] = g => g.GetComponent<AIsetC>()!.Enabled,
        ["brain state"] = g => g.GetComponent<AIsetC>()!.followState,
        ["target"] = g => g.GetComponent<AIsetC>()!.followTarget?.Name,
        ["reeling"] = g => g.GetComponent<AIsetC>()!.flinch,
        ["attacking"] = g => g.GetComponent<AIsetC>()!.attacking + ":" + g.GetComponent<AIsetC>()!.freeze,
        ["attacks started"] = g => g.GetComponent<AIsetC>()!.AttacksStarted,
        ["mover enabled"] = g => g.GetComponent<PatrollingAiC>()!.Enabled,
        ["mover times"] = g => g.GetComponent<PatrollingAiC>()!.idleDuration + ":" + g.GetComponent<PatrollingAiC>()!.moveDuration + ":" + g.GetComponent<PatrollingAiC>()!.Run,
        ["capsule enabled"] = g => g.GetComponent<CharacterCollider>()!.IsActiveAndEnabled,
        ["clips playing"] = g => g.GetComponent<ClipAnimation>()!.IsPlaying("hurt") + ":" + g.GetComponent<ClipAnimation>()!.IsPlaying("idle"),
        ["marker shown"] = g => g.GetComponent<MinimapMarker>()!.Visible,
        ["attack point"] = g => g.Transform.Find("AttackPoint")!.LocalRotation,
        ["children"] = g => g.Transform.ChildCount,
    };

    /// <summary>
    /// Each key becomes one case in both theories, so a new entry in State is tested for returning
    /// and prewarmed creatures without further work.
    /// </summary>
    public static TheoryData<string> StateNames => new(State.Keys);

    /// <summary>A creature that lived a full life: targeted, buffed, poisoned, hit while attacking, an effect on it, killed and removed.</summary>
    private GameObject LivedAndParked(GameObject player)
    {
        GameObject g = W.Instantiate(Pooled, new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        T.Frames(5);
        StatusC st = g.GetComponent<StatusC>()!;
        AIsetC ai = g.GetComponent<AIsetC>()!;
        Assert.Same(player, ai.followTarget);
        g.GetComponent<PatrollingAiC>()!.Run = true;
        g.GetComponent<MinimapMarker>()!.Hide();
        // This rotation and the child added next alter the object tree and not a component, so
        // resetting the components alone would leave them behind.
        g.Transform.Find("AttackPoint")!.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0.3f, 0f);
        W.Create("PoisonCloud", g.Transform);
        // Poison for 30 s and the buff for 60 s both outlast the creature, which is gone after
        // about 13 s. They are therefore still running when it is parked.
        st.ApplyAbnormalStat(StatusC.PoisonId, 30f);
        st.ApplyBuff(StatusC.BraveId, 60f, 5);
        T.Seconds(1.5f); // chasing, then at striking distance
        // The flinch comes directly before the killing blow so that the creature dies in the
        // middle of a reel, with that state still set.
        ai.Flinch(Vector3.UnitX);
        st.OnDamage(1000, (int)Elementala.Normal);
        Assert.True(st.dead);
        T.Seconds(11f); // the corpse-less creature goes 10 s after its death
        // A parked copy reports itself as destroyed, although the same object can be handed out
        // again later.
        Assert.True(g.IsDestroyed);
        return g;
    }

    [Theory]
    [MemberData(nameof(StateNames))]
    public void PooledCreature_ComesBackAsAFreshOne(string what)
    {
        GameObject player = Target("Croc", new Vector3(0f, 0.6f, 4f));
        GameObject lived = LivedAndParked(player);
        Assert.Same(lived, W.Instantiate(Pooled, new Vector3(-30f, 0.6f, 0f), Quaternion.Identity)); // the parked copy first ...
        GameObject fresh = W.Instantiate(Pooled, new Vector3(30f, 0.6f, 0f), Quaternion.Identity); // ... then a new one
        // Three creatures were asked for but only two built, which confirms that one of them was
        // reused.
        Assert.Equal(2, _built);
        // Done before the first frame, so neither brain finds a target and both copies are read in
        // their resting state.
        player.Tag = GameObject.Untagged; // neither is engaged yet
        T.Frame();
        Assert.Equal(State[what](fresh), State[what](lived));
    }

    [Theory]
    [MemberData(nameof(StateNames))]
    public void PrewarmedCreature_WakesAsAFreshOne_AndHunts(string what)
    {
        GameObject player = Target("Croc", new Vector3(0f, 0.6f, 4f));
        // Builds one copy ahead and parks it. The frame that follows passes while it is parked and
        // must leave no trace on it.
        W.Prewarm(Pooled, 1);
        T.Frame();
        // The two stand at -2 and 2, mirrored about the player's line, so both are equally far
        // from the target and their behaviour can be compared.
        GameObject warm = W.Instantiate(Pooled, new Vector3(-2f, 0.6f, 0f), Quaternion.Identity);
        GameObject fresh = W.Instantiate(Pooled, new Vector3(2f, 0.6f, 0f), Quaternion.Identity);
        Assert.Equal(2, _built);
        T.Frame();
        Assert.Equal(State[what](fresh), State[what](warm));
        T.Frames(5);
        Assert.Same(player, warm.GetComponent<AIsetC>()!.followTarget);
        // The second comparison is made while both hunt, which catches leftovers that only matter
        // once the brain is running.
        Assert.Equal(State[what](fresh), State[what](warm));
    }

    [Fact]
    public void PooledCreature_KeepsNothingOfItsOldLife_InTheWorldsLists()
    {
        GameObject player = Target("Croc", new Vector3(0f, 0.6f, 4f));
        SphereCollider zone = W.Create("Zone").AddComponent(new SphereCollider { Radius = 50f, IsTrigger = true });
        // The baseline is taken with the player and the zone already present, so any later
        // difference belongs to the pooled creature.
        int colliders = W.Physics.ColliderCount, markers = W.Minimap.MarkerCount, routines = W.RoutineCount;
        GameObject lived = LivedAndParked(player);
        CharacterCollider capsule = lived.GetComponent<CharacterCollider>()!;
        // The pair is registered while the capsule is parked, and it must be gone once the
        // creature returns, or the zone would overlook the new life.
        W.Physics.IgnoreCollision(zone, capsule); // as a spawner ignores what leaves it untagged
        var enemies = new List<GameObject>();
        W.FindAllWithTag(Tags.Enemy, enemies);
        Assert.Empty(enemies);
        Assert.Equal(colliders, W.Physics.ColliderCount);
        Assert.Equal(markers, W.Minimap.MarkerCount);
        Assert.Equal(routines, W.RoutineCount);

        GameObject again = W.Instantiate(Pooled, new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        Assert.Same(lived, again);
        T.Frames(3);
        W.FindAllWithTag(Tags.Enemy, enemies);
        Assert.Equal(new[] { again }, enemies);
        // Exactly one more than the baseline: the returning creature must enter the lists again,
        // and only once.
        Assert.Equal(colliders + 1, W.Physics.ColliderCount);
        Assert.Equal(markers + 1, W.Minimap.MarkerCount);
        Assert.False(W.Physics.IsIgnoring(zone, capsule));
        // A delayed removal queued in the old life does not reach the new one.
        T.Seconds(12f);
        // The 12 s just run are longer than the 10 s between a death and its removal, so a removal
        // left over from the old life would have struck by now.
        Assert.False(again.IsDestroyed);
    }
}
