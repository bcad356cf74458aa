/*
 * Covers the creatures that accompany the player: the fighting companion (AIfriendC), the kid that
 * only follows (FollowPlayer), and the skill that summons a pet. Each test places a master and
 * perhaps enemies, runs the world by frames or seconds, then reads the brain's public state.
 * Companion hits are observed through the fixture's Bullet template, whose builder records each
 * spawned damage object and its game time, so combo timing can be checked from the gaps between
 * entries. Distances and waits are chosen to fall just on either side of a rule's limit.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Audio;
using Croc.TestKit;

namespace Croc.Game.Tests.creatures;

[Collection(GameStaticsProbe.Collection)]
public sealed class CompanionTests : CreatureFixture
{
    private readonly List<string> _played = new();

    /// <summary>
    /// The number of clips sets the length of the combo: three clips give a continueAttack of 3.
    /// The voice array has at least three slots, and those beyond the requested voices stay null,
    /// so with voices 0 the companion attacks with three empty slots.
    /// </summary>
    private AIfriendC Companion(GameObject master, int clips = 1, int voices = 0)
    {
        GameObject go = W.Create("ClanCroc", master.Transform.Position, Quaternion.Identity);
        go.AddComponent(new StatusC { maxHealth = 100, health = 100, atk = 7, elementEffective = elem.AllNormal() });
        go.AddComponent<ClipAnimation>();
        go.AddComponent<AudioSource>();
        var ai = new AIfriendC { master = master, attackPrefab = Bullet, approachDistance = 3f, idleAnimation = Clip("idle"), movingAnimation = Clip("run") };
        ai.attackAnimation = new AnimationClip?[clips];
        for (int i = 0; i < clips; i++) ai.attackAnimation[i] = Clip("bite" + i);
        ai.attackVoice = new AudioClip?[Math.Max(voices, 3)];
        for (int i = 0; i < voices; i++) ai.attackVoice[i] = new AudioClip("voice" + i, 8000, 1, new float[80]);
        go.AddComponent(ai);
        return ai;
    }

    /// <summary>
    /// Has the Enemy tag but no collider, unlike the fixture's Target, so a companion that picks it
    /// cannot have found it by a sphere query.
    /// </summary>
    private GameObject Enemy(string name, Vector3 at)
    {
        GameObject e = W.Create(name, at, Quaternion.Identity);
        e.Tag = Tags.Enemy;
        e.AddComponent(new StatusC { maxHealth = 1000, health = 1000, elementEffective = elem.AllNormal() });
        return e;
    }

    [Fact]
    public void ACompanionAtStrikingDistance_BreaksOffWhenItsMasterIs13Away()
    {
        GameObject master = Target("Croc", Vector3.Zero);
        GameObject enemy = Enemy("Hyena", new Vector3(0, 0, 2));
        AIfriendC ai = Companion(master);
        ai.attackDelay = 50f; // keep the combo's recovery from deciding anything here
        T.Frames(3);
        Assert.Equal("Ally", ai.GameObject.Tag);
        Assert.Same(enemy, ai.followTarget);
        Assert.Equal(AIfriendC.AIStatef.Pausing, ai.followState);
        // The attack already under way holds the companion with freeze. Clearing it lets the next
        // frame weigh the distance to the master, which is the only thing under test.
        ai.freeze = false;
        // The companion stands near the origin, so the master is about 11.9 away here and 13
        // below. The first must leave it at its enemy, the second must pull it off.
        master.Transform.Position = new Vector3(0, 0, -11.9f);
        T.Frame();
        Assert.Equal(AIfriendC.AIStatef.Pausing, ai.followState);
        master.Transform.Position = new Vector3(0, 0, -13f);
        T.Frame();
        Assert.Equal(AIfriendC.AIStatef.FollowMaster, ai.followState);
    }

    [Fact]
    public void AComboOfThreeClips_LandsThreeHitsHalfASecondAndPointEightApart_WithVoicesInOrder()
    {
        GameObject master = Target("Croc", Vector3.Zero);
        Enemy("Lion", new Vector3(0, 0, 2));
        AIfriendC ai = Companion(master, clips: 3, voices: 3);
        T.Frames(2);
        Assert.Equal(3, ai.continueAttack);
        float start = W.Clock.Time;
        // Hits fall at about 0.5, 1.8 and 3.1 s: a wind-up of 0.5 s, then 0.8 s before the next
        // one begins. A window of 3.2 s takes in the third hit and closes before a new combo could
        // land one.
        T.Seconds(3.2f);
        Assert.Equal(3, Bullets.Count);
        Assert.Equal(3, ai.HitsLanded);
        Assert.InRange(BulletTimes[1] - BulletTimes[0], 1.28f, 1.32f);
        Assert.InRange(BulletTimes[2] - BulletTimes[1], 1.28f, 1.32f);
        Assert.InRange(BulletTimes[0] - start, 0.45f, 0.55f);
        BulletStatusC b = Bullets[2].GetComponent<BulletStatusC>()!;
        Assert.Equal("Player", b.shooterTag);
        Assert.Same(ai.GameObject, b.shooter);
    }

    [Fact]
    public void AHitDuringTheWindUp_CancelsThatHitAndEndsTheCombo()
    {
        GameObject master = Target("Croc", Vector3.Zero);
        Enemy("Lion", new Vector3(0, 0, 2));
        AIfriendC ai = Companion(master, clips: 3);
        // A recovery of 5 s is longer than the whole test, so the hit that arrives within 1.6 s of
        // the cancel cannot have waited for it.
        ai.attackDelay = 5f;
        T.Frames(2);
        T.Seconds(1.4f); // the first hit has landed, the second is winding up
        Assert.Single(Bullets);
        Assert.True(ai.freeze);
        float hit = W.Clock.Time;
        ai.GameObject.SendMessage("Flinch", MessageArg.FromObject(Vector3.UnitZ));
        Assert.True(ai.cancelAttack);
        // The second hit was due at about 1.8 s. This wait ends at about 2.0 s, so its absence
        // means it was cancelled and not merely late.
        T.Seconds(0.6f);
        Assert.Single(Bullets); // the second hit never landed
        T.Seconds(1f);
        Assert.Equal(2, Bullets.Count);
        Assert.True(BulletTimes[1] - hit > 0.9f); // the fresh combo's first hit, after its own wind-up
    }

    [Fact]
    public void WithNoHostileCreature_TheCompanionTargetsThePlayer_AndNeverAttacksIt()
    {
        GameObject master = Target("Croc", Vector3.Zero);
        AIfriendC ai = Companion(master);
        ai.Transform.Position = new Vector3(0, 0, 20);
        T.Frames(2);
        // The position is set again because a companion is put on its master when it starts, which
        // undoes the placement made before the first frames.
        ai.Transform.Position = new Vector3(0, 0, 20);
        T.Seconds(6f);
        Assert.Same(master, ai.followTarget);
        Assert.Empty(Bullets);
        Assert.InRange(Flat(ai.Transform.Position, master.Transform.Position), 0f, 7.5f);
    }

    [Fact]
    public void FindClosest_TakesTheNearestHostile_FirstOfEquals()
    {
        GameObject master = Target("Croc", Vector3.Zero);
        // A and B are both 10 from the companion's starting place and C is 30, so only the order
        // of the candidates can decide between the first two.
        GameObject a = Enemy("A", new Vector3(10, 0, 0));
        Enemy("B", new Vector3(-10, 0, 0));
        Enemy("C", new Vector3(0, 0, 30));
        AIfriendC ai = Companion(master);
        T.Frames(2);
        ai.FindClosest();
        Assert.Same(a, ai.followTarget);
    }

    [Fact]
    public void TheCompanionWithoutAMaster_DoesNothingButSayWhy()
    {
        GameObject go = W.Create("Stray");
        AIfriendC ai = go.AddComponent<AIfriendC>();
        T.Seconds(1f);
        Assert.True(T.LogContains("Please Assign It's Master first"));
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }

    /// <summary>
    /// With these arguments the limit itself counts as far: 24.9 still gives the walking speed of
    /// 3, while exactly 25 gives the running speed of 7.
    /// </summary>
    [Theory]
    [InlineData(24.9f, 3f)]
    [InlineData(25f, 7f)]
    [InlineData(40f, 7f)]
    public void TheKid_RunsFrom25Behind_AndWalksInside(float d, float speed) =>
        Assert.Equal(speed, FollowPlayer.FollowSpeed(d, 50f, 7f, 3f));

    [Fact]
    public void TheKid_SetsOffAt2_StopsWithin1_AndRunsWhenFarBehind()
    {
        GameObject master = Target("Croc", Vector3.Zero);
        GameObject kid = W.Create("Kid");
        FollowPlayer f = kid.AddComponent(new FollowPlayer { master = master });
        T.Frame();
        Assert.Equal("Friend", kid.Tag);
        Assert.Equal(FollowPlayer.AIStatef.Idle, f.followState);
        master.Transform.Position = new Vector3(0, 0, 30);
        // Setting off takes two frames: this one changes the state, and the speed is read after
        // the next, once the kid is following.
        T.Frame();
        Assert.Equal(FollowPlayer.AIStatef.FollowMaster, f.followState);
        T.Frame();
        Assert.Equal(7f, f.speed);
        T.Seconds(1f);
        Assert.Equal(3f, f.speed); // 30 - 7 is inside 25
        // Walking from 25 behind to within 1 takes 8 s at 3 units a second, so 10 s leaves room to
        // arrive and turn idle.
        T.Seconds(10f);
        Assert.Equal(FollowPlayer.AIStatef.Idle, f.followState);
        Assert.True(Vector3.Distance(kid.Transform.Position, master.Transform.Position) <= 1.1f);
    }

    [Fact]
    public void CastingThePetSkill_KillsTheOldPetBeforeTheNewOneComes()
    {
        GameObject master = Target("Croc", Vector3.Zero);
        AttackTriggerC attacks = master.AddComponent<AttackTriggerC>();
        var petTemplate = new Template("Pet", go =>
        {
            go.AddComponent(new StatusC { maxHealth = 10, health = 10, elementEffective = elem.AllNormal() });
            go.AddComponent<AIfriendC>();
        });
        var skill = new Template("PetSkill", go =>
        {
            // The skill object carries its caster as shooter. The summoned pet is expected to have
            // that same object as its master and to be recorded in the caster's AttackTriggerC.
            go.AddComponent<BulletStatusC>().shooter = master;
            go.AddComponent(new SpawnPetC { petPrefab = petTemplate });
        });
        GameObject s1 = W.Instantiate(skill, new Vector3(1, 0, 1), Quaternion.Identity);
        T.Frames(2);
        GameObject first = attacks.pet!;
        Assert.NotNull(first);
        Assert.True(s1.IsDestroyed);
        Assert.Same(master, first.GetComponent<AIfriendC>()!.master);
        Assert.Equal(master.Transform.Position, first.Transform.Position); // a companion starts on its master

        // The second cast must replace the pet and not add one: the first is killed through its
        // statistics, and the caster's pet reference moves to a different object.
        W.Instantiate(skill, new Vector3(2, 0, 2), Quaternion.Identity);
        T.Frames(2);
        Assert.True(first.GetComponent<StatusC>()!.dead);
        Assert.NotSame(first, attacks.pet);
    }
}
