/*
 * Checks the arithmetic of DamageFormula without a world: defence and element, the attack roll,
 * drain, poison, resistance and the movement of a health bar. Values are integers and divisions
 * drop the remainder, so many rows sit where truncation or a minimum decides the result. The
 * random cases use a fixed seed, which makes them repeatable.
 */
using Croc.Game;
using Croc.Platform;

namespace Croc.Game.Tests.combat;

public sealed class DamageFormulaTests
{
    /// <summary>
    /// The result is (amount - defence) * percent / 100, raised to at least 1. For 11, 10 and 200
    /// that is 1 * 200 / 100 = 2; multiplying before dividing is what keeps it from being lost.
    /// </summary>
    [Theory]
    [InlineData(50, 10, 100, 40)]
    [InlineData(50, 10, 150, 60)]
    [InlineData(50, 10, 1, 1)]
    [InlineData(50, 10, 0, 1)]      // immune element still deals the minimum
    [InlineData(10, 10, 100, 1)]    // defence equal to the hit
    [InlineData(5, 40, 100, 1)]     // defence above the hit
    [InlineData(11, 10, 200, 2)]
    [InlineData(19, 10, 110, 9)]    // 990 / 100 truncated
    [InlineData(30, 0, 50, 15)]
    public void Reduce_AppliesDefenceThenElementPercent_WithAMinimumOfOne(int amount, int defence, int percent, int expected) =>
        Assert.Equal(expected, DamageFormula.Reduce(amount, defence, percent));

    [Fact]
    public void Reduce_WrapsLikeThirtyTwoBitArithmetic_InsteadOfThrowing() =>
        Assert.Equal(1, DamageFormula.Reduce(1 << 30, 0, 4)); // 2^32 wraps to 0: the minimum

    /// <summary>
    /// The bounds fit 30 plus 10 to 19, scaled by 85 to 114 percent: 40 * 85 / 100 = 34 and 49 *
    /// 114 / 100 = 55. The upper ends 20 and 115 are not reached.
    /// </summary>
    [Fact]
    public void Roll_OfTheCrocodileBiteExample_StaysWithin34And55_AndReachesBoth()
    {
        var random = new GameRandom(7);
        int min = int.MaxValue, max = int.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            int total = DamageFormula.Roll(30, 10, 20, 15, random);
            min = Math.Min(min, total);
            max = Math.Max(max, total);
        }
        Assert.Equal(34, min);
        Assert.Equal(55, max);
    }

    /// <summary>
    /// The dealt damage arrives as the popup's text, so words and empty text drain nothing. A real
    /// drain heals at least 1: 10 percent of 7 is 0.7 and gives 1, while 2.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(10, "7", true, 1)]
    [InlineData(10, "25", true, 2)]
    [InlineData(10, "10", true, 1)]
    [InlineData(50, "40", true, 20)]
    [InlineData(10, "Evaded", false, 0)]
    [InlineData(10, "Guard", false, 0)]
    [InlineData(10, "Invulnerable", false, 0)]
    [InlineData(10, "Miss", false, 0)]
    [InlineData(0, "25", false, 0)]
    [InlineData(10, "", false, 0)]
    public void TryDrain_HealsAShareOfDealtDamage_AndNothingOnTheNoDamageWords(int drain, string dealt, bool drains, int heal)
    {
        Assert.Equal(drains, DamageFormula.TryDrain(drain, dealt, out int h));
        Assert.Equal(heal, h);
    }

    /// <summary>
    /// There is no minimum here, unlike for a hit: 49 * 2 / 100 is 0, so creatures below 50 maximum
    /// health lose nothing per tick.
    /// </summary>
    [Theory]
    [InlineData(100, 2)]
    [InlineData(49, 0)]
    [InlineData(50, 1)]
    [InlineData(40, 0)]
    [InlineData(175, 3)]
    public void PoisonTick_IsTwoPercentOfMaximumHealth_Truncated(int maxHealth, int tick) =>
        Assert.Equal(tick, DamageFormula.PoisonTick(maxHealth));

    /// <summary>
    /// A resistance of 100 or more blocks completely.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(100, 0, 0)]
    [InlineData(150, 0, 0)]
    [InlineData(50, 45, 57)]   // 51 in 100
    public void TakesHold_FollowsTheResistance(int resistance, int atLeastPercent, int atMostPercent)
    {
        var random = new GameRandom(3);
        int held = 0;
        for (int i = 0; i < 10000; i++) if (DamageFormula.TakesHold(resistance, random)) held++;
        // Dividing by 100.0 turns a count out of 10000 into a percentage, so 5100 becomes 51.
        Assert.InRange(held / 100.0, atLeastPercent, atMostPercent);
    }

    /// <summary>
    /// Works in both directions: 0.6 moving down by 0.25 would reach 0.35 and stops at 0.5, while
    /// 0.2 moving up by 0.5 gives 0.7.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.25f, 0.75f)]
    [InlineData(0.6f, 0.5f, 0.25f, 0.5f)]   // never passes the target
    [InlineData(0.2f, 0.9f, 0.5f, 0.7f)]
    [InlineData(0.4f, 0.4f, 0.5f, 0.4f)]
    public void MoveFill_StepsTowardsTheTargetWithoutPassingIt(float fill, float target, float step, float expected) =>
        Assert.Equal(expected, DamageFormula.MoveFill(fill, target, step), 5);
}
