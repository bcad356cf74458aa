/*
 * Pins down how hostile and timid creatures behave: finding, chasing and losing a target,
 * attacking, reeling from hits, fleeing and casting skills. Creatures come from the fixture's
 * Hostile helper and get their special settings before the first frame, after which the world is
 * stepped and the brain's state is read. Attacks count as landed when the shared Bullets list
 * grows. Rules that reduce to arithmetic are also checked directly through CreatureRules, so a
 * failure there separates a wrong limit from wrong use of it.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Game.Tests.creatures;

[Collection(GameStaticsProbe.Collection)]
public sealed class HostileAiTests : CreatureFixture
{
    [Fact]
    public void AChase_IsKeptInsideLostSight_AndGivenUpAtIt_WithHealthRefilled()
    {
        GameObject player = Target("Croc", new Vector3(0, 0, 10));
        AIsetC ai = Hostile("Hyena", Vector3.Zero);
        T.Frames(3);
        Assert.Same(player, ai.followTarget);
        Assert.Equal(AIState.Moving, ai.followState);

        // Out of the detect range but inside lost sight: the chase goes on.
        player.Transform.Position = new Vector3(0, 0, 60);
        // Taken before the second runs, so the difference below is the ground gained on a standing
        // player: 3.5 to 4.5 means a chase at about 4 units a second.
        float before = Flat(ai.Transform.Position, player.Transform.Position);
        T.Seconds(1f);
        Assert.Equal(AIState.Moving, ai.followState);
        Assert.InRange(before - Flat(ai.Transform.Position, player.Transform.Position), 3.5f, 4.5f);

        // At lost sight it stands still and heals up, every frame it looks again.
        ai.stat!.health = 40;
        // Measured from the creature's present place, since the chase has moved it. This puts the
        // player at exactly 100, and the limit itself already ends the chase.
        player.Transform.Position = ai.Transform.Position + new Vector3(0, 0, 100);
        T.Frames(2);
        Vector3 held = ai.Transform.Position;
        T.Seconds(1f);
        Assert.Equal(held, ai.Transform.Position);
        Assert.Equal(100, ai.stat.health);
        Assert.Same(player, ai.followTarget);
    }

    /// <summary>
    /// The target's collider has a radius of 0.5, so a search of radius 15 reaches centres up to
    /// 15.5 and one of 118 reaches 118.5. That is why 16 and 118.6 are missed. A single lost point,
    /// 99 of 100, is enough to switch to the wide search.
    /// </summary>
    [Theory]
    [InlineData(100, 14f, true)]
    [InlineData(100, 16f, false)]
    [InlineData(99, 117.5f, true)] // hurt: 15 + 100 + 3
    [InlineData(99, 118.6f, false)]
    public void TargetSearch_GrowsByLostSightPlusThree_OnceHurt(int health, float at, bool found)
    {
        Target("Croc", new Vector3(at, 0, 0));
        AIsetC ai = Hostile("Lion", Vector3.Zero);
        // Set before the first frame so that the very first search already sees a hurt creature.
        ai.GetComponent<StatusC>()!.health = health;
        T.Frames(2);
        Assert.Equal(found, ai.followTarget != null);
        Assert.Equal(health < 100 ? 118f : 15f, CreatureRules.TargetRadius(15f, 100f, health, 100));
    }

    [Theory]
    [InlineData(Tags.Player, Tags.Ally)]
    [InlineData(Tags.Ally, Tags.Player)]
    public void EqualDistances_TheFirstCandidateOfTheQueryWins(string firstTag, string secondTag)
    {
        GameObject first = Target("First", new Vector3(5, 0, 0), firstTag);
        Target("Second", new Vector3(-5, 0, 0), secondTag);
        // Lies at 1, closer than both candidates at 5, so choosing it would mean the tag had been
        // ignored.
        Target("Nearer but neutral", new Vector3(1, 0, 0), "Untagged");
        AIsetC ai = Hostile("Boar", Vector3.Zero);
        T.Frames(2);
        Assert.Same(first, ai.followTarget);
        Assert.Equal(0, CreatureRules.Closest(Vector3.Zero, new List<Vector3> { new(5, 0, 0), new(-5, 0, 0), new(0, 5, 0) }));
        // Shortening the third distance from 5 to 4.9 makes it win, so a later candidate must be
        // strictly nearer to replace an earlier one.
        Assert.Equal(2, CreatureRules.Closest(Vector3.Zero, new List<Vector3> { new(5, 0, 0), new(-5, 0, 0), new(0, 4.9f, 0) }));
    }

    [Fact]
    public void AHitDuringTheWindUp_CancelsTheAttack()
    {
        Target("Croc", new Vector3(0, 0, 1.5f));
        AIsetC ai = Hostile("Hyena", Vector3.Zero, patrol: false);
        T.Frames(3);
        Assert.True(ai.attacking);
        // The count is taken while the first attack winds up, so exactly one more start later
        // means one fresh attack and no repeated restarts.
        int started = ai.AttacksStarted;
        ai.Flinch(Vector3.UnitZ);
        Assert.True(ai.cancelAttack);
        T.Seconds(0.2f); // the reel is over and the brain tries to attack again while the wind-up still runs
        Assert.True(ai.cancelAttack);
        // Together with the 0.2 s above this is 0.32 s after the hit, past the 0.3 s wind-up. The
        // cancelled attack would have landed by now, and the new one is still winding up.
        T.Seconds(0.12f);
        Assert.Empty(Bullets);
        Assert.Equal(started + 1, ai.AttacksStarted); // the cancelled attack was followed by a fresh one
        Assert.False(ai.cancelAttack);

        // Unhurt, the next attack lands after its 0.3 s wind-up.
        T.Seconds(0.4f);
        Assert.NotEmpty(Bullets);
        BulletStatusC b = Bullets[0].GetComponent<BulletStatusC>()!;
        Assert.Equal("Enemy", b.shooterTag);
        Assert.Same(ai.GameObject, b.shooter);
    }

    [Fact]
    public void AKillingFlinchingBite_LeavesTheCorpse_WithoutReelingTheRemovedCreature()
    {
        AIsetC ai = Hostile("Boar", Vector3.Zero, hp: 5);
        ai.GetComponent<StatusC>()!.deathBody = new Template("BoarBody", g => g.Tag = Tags.DeathBody);
        // Thirty away is beyond the search radius of an unhurt creature, so the boar is not
        // chasing or attacking when the bite reaches it.
        GameObject croc = Target("Croc", new Vector3(0, 0, 30));
        T.Frames(2);
        GameObject bite = W.Create("Bite");
        // At least 50 damage against 5 health makes this one hit both kill the creature and ask
        // for a flinch. The flinch must cope with a creature that the death has already removed.
        BulletStatusC b = bite.AddComponent(new BulletStatusC { flinch = true, damage = 50, damageMax = 60 });
        b.Setting(50, 0, "Player", croc);
        T.Frame();
        b.Hit(ai.GameObject); // the world fails the test on any logged error
        T.Frames(2);
        Assert.True(ai.GameObject.IsDestroyed);
        Assert.NotNull(W.FindWithTag(Tags.DeathBody));
    }

    [Fact]
    public void Stability_IgnoresHitsEntirely()
    {
        Target("Croc", new Vector3(0, 0, 1.5f));
        AIsetC ai = Hostile("Elephant", Vector3.Zero, patrol: false);
        ai.stability = true;
        T.Frames(3);
        ai.Flinch(Vector3.UnitZ);
        Assert.False(ai.cancelAttack);
        T.Frame();
        Assert.False(ai.flinch);
        // Long enough for the 0.3 s wind-up to finish, so the single damage object is the attack
        // that was running when the hit came.
        T.Seconds(0.4f);
        Assert.Single(Bullets);
    }

    /// <summary>
    /// The result is 1 to start fleeing, 0 to keep the present state and -1 to calm down. Both ends
    /// of the band, 20 and 25, belong to the middle, which stops a creature at the edge from
    /// switching back and forth.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 1)]
    [InlineData(20f, 0)]
    [InlineData(25f, 0)]
    [InlineData(25.01f, -1)]
    public void FleeBand_StartsBelowTheDistance_AndCalmsOnlyBeyondItPlusFive(float d, int step) =>
        Assert.Equal(step, CreatureRules.FleeStep(d, 20f));

    [Fact]
    public void ATimidCreature_FleesAt19Point9_AndCalmsOnlyBeyond25()
    {
        // Starts at 30, outside the flee distance of 20 and the calming distance of 25, so the
        // creature begins at rest.
        GameObject player = Target("Croc", new Vector3(30, 0, 0));
        AIsetC ai = Hostile("Deer", Vector3.Zero, aggressive: false);
        PatrollingAiC mover = ai.GetComponent<PatrollingAiC>()!;
        mover.Enabled = false;
        T.Frame();
        Assert.False(ai.isPatrolling);
        Assert.Equal(0f, ai.detectRange);

        player.Transform.Position = ai.Transform.Position + new Vector3(19.9f, 0, 0);
        T.Frame();
        Assert.True(mover.Enabled);
        Assert.True(mover.Run);

        mover.Enabled = false; // keep it from running off so distances stay exact
        mover.Enabled = true;
        // At 24.9 the player is too far to start a flight but not far enough to end one, so the
        // creature must go on running.
        player.Transform.Position = ai.Transform.Position + new Vector3(24.9f, 0, 0);
        mover.runSpeed = 0f;
        T.Frame();
        Assert.True(mover.Run);

        player.Transform.Position = ai.Transform.Position + new Vector3(25.2f, 0, 0);
        T.Frame();
        Assert.False(mover.Run);
        Assert.False(mover.Enabled);
    }

    /// <summary>
    /// With several clips the draw stops short of the last: two clips give only index 0, three give
    /// 0 and 1. A lone clip is still index 0, so there is something to play.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(3, new[] { 0, 1 })]
    public void AttackClipDraws_NeverTakeTheLastOfSeveral(int clips, int[] drawn)
    {
        // A fixed seed makes the draws repeatable, and 500 of them are enough for each reachable
        // index to turn up.
        var r = new GameRandom(3);
        var seen = new SortedSet<int>();
        for (int i = 0; i < 500; i++) seen.Add(CreatureRules.AttackClipIndex(clips, r));
        Assert.Equal(drawn, seen);
    }

    [Fact]
    public void WithTwoAttackClips_OnlyTheFirstIsPlayed()
    {
        Target("Croc", new Vector3(0, 0, 1.5f));
        AIsetC ai = Hostile("Lion", Vector3.Zero, clips: 2, patrol: false);
        var clips = ai.GetComponent<Croc.Platform.Animation.ClipAnimation>()!;
        // Looks after each frame, since a clip that started and ended between two distant checks
        // would be missed.
        for (int i = 0; i < 120; i++)
        {
            T.Frame();
            Assert.False(clips.IsPlaying("attack1"));
        }
        // Without at least two attacks the loop above would prove nothing about which clip is
        // drawn.
        Assert.True(ai.AttacksStarted >= 2);
    }

    [Fact]
    public void KnockBack_StopsAFlight_AndResumesIt_ButDoesNotStartOneForAStillCreature()
    {
        GameObject player = Target("Croc", new Vector3(5, 0, 0));
        AIsetC ai = Hostile("Deer", Vector3.Zero, aggressive: false);
        PatrollingAiC mover = ai.GetComponent<PatrollingAiC>()!;
        T.Frames(2);
        Assert.True(mover.Run);
        // The hit sets the move time to 0 for the length of the reel, so the earlier value is kept
        // here to check that it is restored.
        float flight = mover.moveDuration;
        ai.Flinch(Vector3.UnitX);
        Assert.False(mover.Run);
        Assert.Equal(0f, mover.moveDuration);
        T.Seconds(1.8f);
        Assert.True(mover.Run);
        Assert.Equal(flight, mover.moveDuration);

        // Iced: the mover stands with a move time of 0; a hit must not send it running.
        player.Transform.Position = new Vector3(500, 0, 0);
        T.Frames(2);
        mover.Run = false;
        mover.moveDuration = 0f;
        // An idle time of 6 s outlasts the 1.8 s wait, so the mover does not set off on its own
        // patrol and blur the result.
        mover.idleDuration = 6f;
        ai.Flinch(Vector3.UnitX);
        T.Seconds(1.8f);
        Assert.False(mover.Run);
    }

    [Fact]
    public void FreezeAll_HoldsTheCreatureIdle()
    {
        Target("Croc", new Vector3(0, 0, 10));
        AIsetC ai = Hostile("Hyena", Vector3.Zero);
        T.Frames(3);
        GlobalConditionC.freezeAll = true;
        // Read once the creature is already chasing, so an unchanged position shows that the
        // freeze stops a movement under way.
        Vector3 at = ai.Transform.Position;
        T.Seconds(1f);
        Assert.Equal(AIState.Idle, ai.followState);
        Assert.Equal(at, ai.Transform.Position);
    }

    [Fact]
    public void ASkill_IsCastOnlyInsideItsDistanceWindow_WithTheCreaturesOwnTimes()
    {
        Target("Croc", new Vector3(0, 0, 8));
        AIsetC ai = Hostile("Hunter", Vector3.Zero, patrol: false);
        // Without speed the distance stays at 8, so only the window passed to ActivateSkill
        // decides whether the skill is cast.
        ai.speed = 0f;
        ai.attackCast = 0.3f;
        ai.attackDelay = 0.5f;
        T.Frames(3);
        // The last two numbers are the window: 8 lies outside 10 to 20 here and inside 2 to 20 in
        // the next call.
        ai.ActivateSkill(Bullet, 5f, 5f, "shoot", 10f, 20f);
        T.Seconds(1f);
        Assert.Empty(Bullets);
        ai.ActivateSkill(Bullet, 5f, 5f, "shoot", 2f, 20f);
        Assert.True(ai.castSkill);
        // The call passed times of 5 s, yet the hit is due after the creature's own attackCast of
        // 0.3 s. Its own attackDelay of 0.5 s then ends the cast at about 0.8 s, before the final
        // check at 0.85 s.
        T.Seconds(0.35f);
        Assert.Single(Bullets);
        T.Seconds(0.5f);
        Assert.False(ai.castSkill);
        Assert.False(ai.freeze);
    }

    // A hunter that chased over a hilltop ran on at the hilltop's height, over the valley beyond: a sideways move
    // only ever lifts a character onto rising ground. A flier (a wasp) keeps its height.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChasingHunter_FollowsTheGroundDown_AFlierKeepsItsHeight(bool flying)
    {
        // The box is 1 high and centred at -0.5, which puts the walking surface at exactly 0, the
        // foot height expected of the hunter.
        GameObject ground = W.Create("Terrain", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        Target("Croc", new Vector3(0, 0.5f, 12));
        AIsetC ai = Hostile("Hyena", new Vector3(0f, 4f, 0f));
        ai.flying = flying;
        CharacterCollider capsule = ai.GameObject.AddComponent(new CharacterCollider { Radius = 0.4f, Height = 1f });
        float start = capsule.FootPosition.Y;
        T.Seconds(1.5f);
        Assert.Equal(AIState.Moving, ai.followState);
        Assert.True(ai.Transform.Position.Z > 2f); // it chased
        float expected = flying ? start : 0f;
        Assert.InRange(capsule.FootPosition.Y, expected - 0.1f, expected + 0.1f);
    }
}
