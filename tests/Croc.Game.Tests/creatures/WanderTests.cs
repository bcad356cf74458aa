/*
 * Checks how calm creatures roam and how prey flees, by stepping a simulated world and reading the
 * scripts' fields. PatrollingAiC wanders beside an AIsetC brain and must give way when that brain
 * fights; MyPatrollingAIScript moves prey and reacts to the distance of its Player. In both, state
 * 0 stands and state 1 moves, with wait as the timer between them. The Wanderer and Prey helpers
 * build the creature and run one frame, so a test starts with the scripts already set up. Distance
 * and name rules are also asked directly of CreatureRules, where exact limits can be tested
 * without movement.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Game.Tests.creatures;

/// <summary>
/// GlobalConditionC.freezeAll is static and would stop creatures in any test running at the same
/// time, so the class shares the collection whose tests run one after another.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class WanderTests : CreatureFixture
{
    /// <summary>
    /// The run clip is taken from the brain before the first frame, so the creature has been
    /// without it from its very first update.
    /// </summary>
    private PatrollingAiC Wanderer(bool runClip = true)
    {
        AIsetC ai = Hostile("Boar", Vector3.Zero);
        if (!runClip) ai.movingAnimation = null;
        T.Frame();
        return ai.GetComponent<PatrollingAiC>()!;
    }

    [Fact]
    public void ACalmCreature_Stands2s_Walks4Point5UnitsIn3s_AndStandsAgain()
    {
        PatrollingAiC p = Wanderer();
        Vector3 start = p.Transform.Position;
        // Standing ends at 2 s, between the readings at 1.9 s and 2.1 s. The walk ends at 5 s,
        // before the reading at 5.2 s, and 3 s at 1.5 units per second give 4.5 units. The last
        // wait ends at 6.7 s, before the next walk is due at 7 s.
        T.Seconds(1.9f);
        Assert.Equal(0, p.state);
        Assert.Equal(start, p.Transform.Position);
        T.Seconds(0.2f);
        Assert.Equal(1, p.state);
        Assert.Equal(1.5f, p.speed);
        T.Seconds(3.1f);
        Assert.Equal(0, p.state);
        Assert.InRange(Flat(start, p.Transform.Position), 4.4f, 4.6f);
        Vector3 stood = p.Transform.Position;
        T.Seconds(1.5f);
        Assert.Equal(stood, p.Transform.Position);
    }

    [Fact]
    public void SettingRun_TurnsOnTheNextFrame_AndRuns2Point5PerSecondFor8s()
    {
        PatrollingAiC p = Wanderer();
        p.Run = true;
        T.Frame();
        Assert.Equal(1, p.i);
        Assert.Equal(1, p.state);
        Assert.Equal(2.5f, p.speed);
        Assert.Equal(8f, p.moveDuration);
        Assert.Equal(0f, p.idleDuration);
        Vector3 from = p.Transform.Position;
        T.Seconds(1f);
        Assert.InRange(Flat(from, p.Transform.Position), 2.4f, 2.6f);
        // About 7.9 s of the 8 s run have passed, so the creature must still be moving.
        T.Seconds(6.9f);
        Assert.Equal(1, p.state);

        // Clearing the flag takes effect at the next turn, which brings the calm times back.
        p.Run = false;
        // This crosses the turn at 8 s, where the calm speed and times are set again.
        T.Seconds(0.3f);
        Assert.Equal(1.5f, p.speed);
        Assert.Equal(2f, p.idleDuration);
        Assert.Equal(3f, p.moveDuration);
    }

    /// <summary>
    /// The rows show that case counts and that the words are matched differently: a prefix spoils
    /// "Terrain", as in JungleTerrain, but not "Rock", as in BigRock.
    /// </summary>
    [Theory]
    [InlineData("Terrain", true)]
    [InlineData("JungleTerrain", false)]
    [InlineData("terrain", false)]
    [InlineData("BigRock", true)]
    [InlineData("rock", false)]
    [InlineData("floor_2", true)]
    [InlineData("Floor", false)]
    [InlineData("Stage1", true)]
    [InlineData("Tree", false)]
    public void Bumping_LeavesTheHeadingOnlyForGroundNames(string name, bool exempt)
    {
        Assert.Equal(exempt, CreatureRules.IsBumpExempt(name));
        PatrollingAiC p = Wanderer();
        // 200 degrees lies outside the 0 to 179 that a bump may give, so a heading left unchanged
        // cannot pass for a new one.
        p.Transform.Rotation = MathX.Euler(0, 200f, 0);
        Quaternion before = p.Transform.Rotation;
        p.Bump(W.Create(name));
        if (exempt) Assert.Equal(before, p.Transform.Rotation);
        else Assert.InRange(MathX.Wrap360(p.Transform.EulerAngles.Y), -0.01f, 179.01f);
    }

    [Fact]
    public void FreezeAll_HoldsTheWandererStill_WithItsTimerAtZero()
    {
        PatrollingAiC p = Wanderer();
        // At 2.5 s the creature is half a second into its walk, so the freeze has to break off a
        // movement and not merely prolong a stand.
        T.Seconds(2.5f);
        GlobalConditionC.freezeAll = true;
        Vector3 at = p.Transform.Position;
        T.Seconds(3f);
        Assert.Equal(0f, p.wait);
        Assert.Equal(0, p.state);
        Assert.Equal(at, p.Transform.Position);
    }

    [Fact]
    public void WithoutARunClip_TheWandererTurnsAndMovesButNeverChangesSpeed()
    {
        PatrollingAiC p = Wanderer(runClip: false);
        p.Run = true;
        T.Frame();
        Assert.Equal(1, p.state);
        // Neither the calm 1.5 nor the running 2.5: without the clip the speed and the 3 s of
        // movement keep their starting values, though Run still ends the stand at once.
        Assert.Equal(4f, p.speed);
        Assert.Equal(3f, p.moveDuration);
        Vector3 from = p.Transform.Position;
        T.Seconds(1f);
        Assert.InRange(Flat(from, p.Transform.Position), 3.9f, 4.1f);
    }

    [Fact]
    public void TheWanderer_StaysPut_WhileItsBrainFights()
    {
        // At 10 units the player is near enough for the brain to start moving towards it. The
        // wanderer's timer must then stay at 0, or both scripts would move the same creature.
        Target("Croc", new Vector3(0, 0, 10));
        PatrollingAiC p = Wanderer();
        T.Frames(3);
        Assert.Equal(AIState.Moving, p.ai!.followState);
        T.Seconds(3f);
        Assert.Equal(0f, p.wait);
    }

    // ---------------------------------------------------------------- prey

    private MyPatrollingAIScript Prey(Vector3 at, GameObject? player, bool body = true)
    {
        GameObject go = W.Create("Animal_Deer", at, Quaternion.Identity);
        go.Tag = Tags.Eatable;
        // The body is what lets the prey be moved. Kinematic means the physics does not push it,
        // so its position changes through the script alone.
        if (body) go.AddComponent<Rigidbody>().IsKinematic = true;
        var prey = new MyPatrollingAIScript { Player = player, walkAnimation = Clip("walk"), RunAnimation = Clip("run"), idleAnimation = Clip("idle") };
        go.AddComponent(prey);
        T.Frame();
        return prey;
    }

    /// <summary>
    /// The step is 1 to start fleeing, -1 to calm down and 0 for no change. Flight starts at 25 or
    /// nearer but ends only beyond 35, so a fleeing animal at 30 keeps running instead of switching
    /// back and forth at one limit.
    /// </summary>
    [Theory]
    [InlineData(25f, false, 1)]
    [InlineData(25.01f, false, 0)]
    [InlineData(35f, true, 0)]
    [InlineData(35.01f, true, -1)]
    [InlineData(30f, true, 0)]
    public void Prey_FleesAtExactlyDetectRange_AndKeepsFleeingAtExactlyLostSight(float d, bool fleeing, int step) =>
        Assert.Equal(step, CreatureRules.PreyStep(d, 25f, 35f, fleeing));

    [Fact]
    public void Prey_BoltsWhenThePlayerComesNear_AndCalmsWhenItIsFar()
    {
        GameObject player = W.Create("Croc", new Vector3(100, 0, 0), Quaternion.Identity);
        MyPatrollingAIScript prey = Prey(Vector3.Zero, player);
        Assert.Equal(4f, prey.speed);
        // Placed relative to the prey, so the distance is exactly the detection limit wherever the
        // prey stands.
        player.Transform.Position = prey.Transform.Position + new Vector3(25f, 0, 0);
        T.Frame();
        Assert.True(prey.inChase);
        Assert.Equal(10f, prey.speed);
        Assert.Equal(0.1f, prey.idleDuration);
        Assert.Equal(5f, prey.moveDuration);
        // The calm standing time of 2 s is kept here during the flight, while idleDuration is cut
        // to 0.1, and is put back when the prey calms down.
        Assert.Equal(2f, prey.tempIdleDuration);

        player.Transform.Position = prey.Transform.Position + new Vector3(200f, 0, 0);
        T.Frame();
        Assert.False(prey.inChase);
        Assert.Equal(4f, prey.speed);
        Assert.Equal(2f, prey.idleDuration);
        Assert.Equal(3f, prey.moveDuration);
        Assert.Equal(0f, prey.tempRunDuration);
    }

    [Fact]
    public void PreyWithoutColliderOrBody_TurnsButDoesNotMove()
    {
        MyPatrollingAIScript prey = Prey(Vector3.Zero, null, body: false);
        T.Seconds(3f);
        Assert.Equal(1, prey.state);
        Assert.Equal(Vector3.Zero, prey.Transform.Position);

        MyPatrollingAIScript moving = Prey(new Vector3(50, 0, 0), null);
        // Two seconds of standing leave about one second of walking at 4 units per second, so a
        // prey with a body gets clearly past 3 units.
        T.Seconds(3f);
        Assert.True(Flat(new Vector3(50, 0, 0), moving.Transform.Position) > 3f);
    }

    [Theory]
    [InlineData("Terrain", Layers.Default, false)]
    [InlineData("Terrain_Jungle", Layers.Default, false)]
    [InlineData("Terrain", 8, true)]
    [InlineData("Rock", Layers.Default, true)]
    public void PreyContact_TurnsItUnlessGroundNamedTerrainOnTheDefaultLayer(string name, int layer, bool turns)
    {
        Assert.Equal(!turns, CreatureRules.IsPreyGround(name, layer));
        MyPatrollingAIScript prey = Prey(Vector3.Zero, null);
        // After 1 s the prey is still in its 2 s stand, so a state of 1 below can come only from
        // the contact.
        T.Seconds(1f);
        GameObject other = W.Create(name);
        other.Layer = layer;
        prey.Obstacle(other);
        Assert.Equal(turns ? 1 : 0, prey.state);
    }

    // A deer that ran over a hilltop used to run on at the hilltop's height, over the valley and the water
    // beyond, out of the crocodile's reach: a sideways move only ever lifts a character onto rising ground.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PreyAboveTheGround_ComesDownToIt_FleeingOrStanding(bool fleeing)
    {
        GameObject ground = W.Create("Terrain", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        // At 10 units the player is inside the detection range of 25; at 150 it is far outside,
        // and the deer stands.
        GameObject player = W.Create("Croc", new Vector3(fleeing ? 10f : 150f, 0f, 0f), Quaternion.Identity);
        GameObject go = W.Create("Animal_Deer", new Vector3(0f, 4f, 0f), Quaternion.Identity);
        go.Tag = Tags.Eatable;
        CharacterCollider capsule = go.AddComponent<CharacterCollider>();
        var prey = new MyPatrollingAIScript { Player = player, walkAnimation = Clip("walk"), RunAnimation = Clip("run"), idleAnimation = Clip("idle") };
        go.AddComponent(prey);
        // Long enough to come down the 4 units to the ground, whose top is at y = 0, yet short of
        // the 2 s after which a calm deer would start to walk.
        T.Seconds(1.5f);
        Assert.Equal(fleeing, prey.inChase);
        Assert.Equal(fleeing ? 1 : 0, prey.state);
        Assert.InRange(capsule.FootPosition.Y, -0.01f, 0.1f);
        Assert.True(capsule.IsGrounded);
    }

    [Fact]
    public void CaughtPrey_HoldsStateAndTimerAtZero()
    {
        // At 5 units the prey is already fleeing when it is caught, so BeingEaten has to stop an
        // animal on the run.
        GameObject player = W.Create("Croc", new Vector3(5, 0, 0), Quaternion.Identity);
        MyPatrollingAIScript prey = Prey(Vector3.Zero, player);
        T.Seconds(1f);
        prey.BeingEaten();
        Vector3 at = prey.Transform.Position;
        T.Seconds(2f);
        Assert.True(prey.freeze);
        Assert.Equal(0, prey.state);
        Assert.Equal(0f, prey.wait);
        Assert.Equal(at, prey.Transform.Position);
    }
}
