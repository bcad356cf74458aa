/*
 * Pins down the rules in QuestRules with tables of inputs and expected results: the counter text,
 * matching of targets and meals by name, and what a revive gives back. The methods are called
 * directly with plain values, so no scene or store is needed.
 */
using Croc.Game;

namespace Croc.Game.Tests;

public sealed class QuestRulesTests
{
    /// <summary>
    /// A requirement of 0 skips its objective: with no checkpoints asked for, 3 kills of 5 give "3
    /// - 5". With nothing left to count the text is null.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, 0, 0, true, "1 - 2")]    // checkpoints come first
    [InlineData(0, 0, 3, 5, 0, 0, true, "3 - 5")]
    [InlineData(0, 0, 0, 0, 2, 6, true, "2 - 6")]
    [InlineData(0, 0, 0, 0, 2, 6, false, null)]      // daily missions have no meals
    [InlineData(0, 0, 0, 0, 0, 0, true, null)]
    public void CounterText_FirstObjectiveWithARequirement(int cp, int cpReq, int kills, int killsReq, int eats, int eatsReq, bool campaign, string? expected) =>
        Assert.Equal(expected, QuestRules.CounterText(cp, cpReq, kills, killsReq, eats, eatsReq, campaign));

    /// <summary>
    /// Case matters, and the target may be any part of the name, so the ending of a pooled clone
    /// does not spoil the match.
    /// </summary>
    [Theory]
    [InlineData("Lion_Pooled(Clone)", "Lion", true)]
    [InlineData("lion", "Lion", false)]
    [InlineData("Hyena", "Lion", false)]
    [InlineData("Anything", "", true)]
    public void IsTarget_ByOrdinalNameFragment(string name, string target, bool counts) =>
        Assert.Equal(counts, QuestRules.IsTarget(name, target));

    [Theory]
    [InlineData("Women_2", "Human", true)]
    [InlineData("Guy", "Humans", true)]
    [InlineData("Male(Clone)", "Human", true)]
    [InlineData("Women", "Deer", false)]
    [InlineData("Deer_Body", "Deer", true)]
    [InlineData("Deer_Body", "Human", false)]
    public void MealCounts_NameFragmentOrHumanWords(string eaten, string target, bool counts) =>
        Assert.Equal(counts, QuestRules.MealCounts(eaten, target));

    /// <summary>
    /// The gain is 40 percent without coins and 70 percent with them: 75 health gives 30 or 52
    /// (from 52.5), and 1 mana without coins gives 0.
    /// </summary>
    [Theory]
    [InlineData(75, 50, false, 30, 20)]
    [InlineData(75, 50, true, 52, 35)]
    [InlineData(250, 33, true, 175, 23)]
    [InlineData(9, 1, false, 3, 0)]
    public void ReviveGains_RoundDown(int maxHp, int maxMp, bool coins, int hp, int mp) =>
        Assert.Equal((hp, mp), QuestRules.ReviveGains(maxHp, maxMp, coins));
}
