/*
 * Checks the game's rules as plain calculations, with no world, frames or components. The rule
 * methods keep no state of their own here: callers pass flags, mana and indexes by reference and
 * carry them from one call to the next, as the tests do with local variables. Only the magic
 * stocks persist, in a settings store held in memory. Exact limits are tested on both sides,
 * because most of these rules turn on a threshold.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform.Storage;

namespace Croc.Game.Tests.combat;

public sealed class PlayerRulesTests
{
    /// <summary>
    /// The push is squared but keeps its sign, so -0.5 gives -0.25, and it is limited to full
    /// length, so 1.7 gives 1 and not 2.89.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(-0.5f, -0.25f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(0f, 0f)]
    public void StickPush_AsksForTheSquareOfItsLength_StraightAheadOrBack(float vertical, float expectedZ)
    {
        Vector3 d = PlayerMoveRules.WantedDirection(vertical);
        Assert.Equal(0f, d.X);
        Assert.Equal(0f, d.Y);
        Assert.Equal(expectedZ, d.Z, 5);
    }

    /// <summary>
    /// The threshold of 0.5 is inclusive and looks at the size of the push, not its direction, so
    /// -0.6 sprints too.
    /// </summary>
    [Theory]
    [InlineData(true, 0.6f, 12f)]
    [InlineData(true, 0.5f, 12f)]
    [InlineData(true, 0.4f, 6f)]
    [InlineData(true, -0.6f, 12f)]
    [InlineData(false, 1f, 6f)]
    public void ForwardSpeed_SprintsOnlyWhileRunningWithAtLeastHalfAPush(bool running, float vertical, float expected) =>
        Assert.Equal(expected, PlayerMoveRules.ForwardSpeed(running, vertical, 6f, 12f));

    [Fact]
    public void DoubleJump_LiftsOncePerAirbornePhase()
    {
        bool airJump = false, airMove = false;
        Assert.True(PlayerMoveRules.TryBeginDoubleJump(ref airJump, ref airMove));
        // With airJump false again, only airMove, set by the first call, can refuse the second
        // one; landing clears it, and only with ground below.
        airJump = false; // the lift ended
        Assert.False(PlayerMoveRules.TryBeginDoubleJump(ref airJump, ref airMove));
        Assert.False(airJump);
        Assert.False(PlayerMoveRules.Land(ref airMove, groundBelow: false));
        Assert.True(PlayerMoveRules.Land(ref airMove, groundBelow: true));
        Assert.True(PlayerMoveRules.TryBeginDoubleJump(ref airJump, ref airMove));
    }

    /// <summary>
    /// The reduction is a percentage of the cost: 30 % of 10 leaves 7. Halves are dropped, so 15 at
    /// 50 % costs 7 and not 8, and reductions above 100 % stop at zero instead of giving mana back.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 10)]
    [InlineData(10, 30, 7)]
    [InlineData(10, 150, 0)]
    [InlineData(10, 100, 0)]
    [InlineData(15, 50, 7)]
    public void ManaCost_TakesTheHiddenReductionOff(int cost, int mpReduce, int expected) =>
        Assert.Equal(expected, AttackRules.ManaCost(cost, mpReduce));

    /// <summary>
    /// The counts are exact, so summing the steps in another precision or another way may move 41
    /// or 101 by one.
    /// </summary>
    [Theory]
    [InlineData(0, 41)]
    [InlineData(1, 101)]
    [InlineData(2, 0)]
    public void CooldownFill_TakesItsSinglePrecisionStepCount(int id, int steps) =>
        Assert.Equal(steps, AttackRules.CooldownSteps(id));

    [Fact]
    public void MagicStocks_StartAtTwo_CountDown_AndTheVideoAddsThree()
    {
        SettingsStore store = SettingsStore.InMemory();
        // Nothing has been stored yet, so 2 is the default of each stock. Taking one writes the
        // remainder back under the stock's own key, and the fallback of -1 below proves that a
        // value was really written.
        Assert.Equal(2, AttackRules.ReadStock(store, 0));
        Assert.Equal(2, AttackRules.ReadStock(store, 1));
        Assert.True(AttackRules.TakeFromStock(store, 0, out int left));
        Assert.Equal(1, left);
        Assert.Equal(1, store.GetInt("AttackCount0", -1));
        Assert.True(AttackRules.TakeFromStock(store, 0, out _));
        // An empty stock refuses and still reports 0 left; it does not go negative, so the grant
        // afterwards gives exactly 3 and leaves the other stock at 2.
        Assert.False(AttackRules.TakeFromStock(store, 0, out left));
        Assert.Equal(0, left);
        Assert.Equal(3, AttackRules.GrantVideoStock(store, 0));
        Assert.Equal(2, AttackRules.ReadStock(store, 1));
        Assert.Equal(1, SuperAttackStock.Read(store));
    }

    /// <summary>
    /// Id 0 is measured against the first level and id 1 against the second, both inclusive: at
    /// level 5 the first is open (3) and the second is not (6). Another character or id stays
    /// locked even at level 9.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 3, 6, true)]
    [InlineData(0, 0, 2, 3, 6, false)]
    [InlineData(0, 1, 5, 3, 6, false)]
    [InlineData(0, 1, 6, 3, 6, true)]
    [InlineData(1, 0, 9, 3, 6, false)]
    [InlineData(0, 2, 9, 3, 6, false)]
    public void MagicAttack_UnlocksByLevelForTheCrocodileOnly(int cPlayer, int id, int level, int at1, int at2, bool unlocked) =>
        Assert.Equal(unlocked, AttackRules.IsUnlocked(cPlayer, id, level, at1, at2));

    /// <summary>
    /// The limit of 10 applies only to starting with statistics present. Stopping is allowed at any
    /// mana tested, so a tired runner can still leave the running state.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    [InlineData(12f, true)]
    public void Running_CannotStartBelowTen(float mana, bool mayStart)
    {
        Assert.Equal(mayStart, StaminaRules.MayToggle(isRunning: false, hasStats: true, mana));
        Assert.True(StaminaRules.MayToggle(isRunning: true, hasStats: true, mana));
        Assert.True(StaminaRules.MayToggle(isRunning: false, hasStats: false, mana));
    }

    [Fact]
    public void RunningForward_DrainsThreeASecond_AndStopsBelowFive()
    {
        float mana = 12f;
        // The loop counts only steps that return false, so starting at 1 makes the result the
        // number of the step that stopped the run. Each step costs 0.06: 116 steps leave 5.04 and
        // the 117th leaves 4.98.
        int frames = 1;
        while (!StaminaRules.Step(isRunning: true, vertical: 1f, ref mana, maxMana: 50, dt: 0.02f)) frames++;
        // 12 to below 5 is 7/3 s: the stop comes on about the 117th frame at 50 frames a second.
        Assert.InRange(frames, 116, 118);
        Assert.InRange(mana, 4.9f, 5f);
    }

    [Fact]
    public void RunningInPlace_RefillsSixASecond_UpToAboutTheMaximum()
    {
        float mana = 20f;
        for (int i = 0; i < 50; i++) Assert.False(StaminaRules.Step(isRunning: true, vertical: 0f, ref mana, 50, 0.02f));
        Assert.Equal(26f, mana, 3);
        // A step adds 0.12 and is not cut to the maximum, so the final value may pass 50 by up to
        // one step. Not running refills even with the stick pushed forward.
        for (int i = 0; i < 1000; i++) StaminaRules.Step(false, 1f, ref mana, 50, 0.02f);
        Assert.InRange(mana, 50f, 50.12f);
    }

    /// <summary>
    /// The strength falls in a straight line, 1 - distance / 100, and is held at zero beyond the
    /// range instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 0f)]
    [InlineData(250f, 0f)]
    public void ShakeStrength_FallsWithDistance(float distance, float damper) =>
        Assert.Equal(damper, ShakeMath.DistanceDamper(distance, 100f), 5);

    [Fact]
    public void ShakeCurve_EasesFromOneToZero()
    {
        Assert.Equal(1f, ShakeMath.EaseInOut(0f));
        Assert.Equal(0.5f, ShakeMath.EaseInOut(0.5f), 5);
        Assert.Equal(0f, ShakeMath.EaseInOut(1f));
        Assert.Equal(Vector3.Zero, ShakeMath.RotationOffset(12.5f, 0.3f, 22f, 0f, 1f, 1f, 2f));
    }

    /// <summary>
    /// Parts of a name are enough to match. "Building tree" fits two groups and gives Grass, so the
    /// order in which groups are tried is part of the rule, while "Tree" and "vehicle" fail on
    /// their case alone.
    /// </summary>
    [Theory]
    [InlineData("Bench_01", ImpactSound.Wood)]
    [InlineData("Cube", ImpactSound.Wood)]
    [InlineData("StreetLight (3)", ImpactSound.Metal)]
    [InlineData("palm tree", ImpactSound.Grass)]
    [InlineData("Vehicle_Bus", ImpactSound.Car)]
    [InlineData("Building tree", ImpactSound.Grass)]
    [InlineData("Crate Building", ImpactSound.Metal)]
    [InlineData("Tree", ImpactSound.None)]
    [InlineData("vehicle", ImpactSound.None)]
    [InlineData("rock", ImpactSound.None)]
    public void PlaySound_PicksTheFirstMatchingGroup_CaseSensitive(string name, ImpactSound expected) =>
        Assert.Equal(expected, SoundGroups.Pick(name));

    [Fact]
    public void MovePath_VisitsThePointsOnce_ThenRestsOnTheFirst()
    {
        int index = 0;
        var visited = new List<int>();
        for (int i = 0; i < 5; i++) visited.Add(MovePath.Advance(ref index, 3));
        // The index climbs to 2, the last of three points, and stays there; each later call then
        // returns 0 again without starting another round.
        Assert.Equal(new[] { 1, 2, 0, 0, 0 }, visited);
        Assert.Equal(2, index);
    }
}
