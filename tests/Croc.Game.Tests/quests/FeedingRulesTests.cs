/*
 * Checks FeedingRules apart from any scene: the mouth anchor chosen by name, the capped refill,
 * the fill timings and the growth of both capacities. The methods are called directly with plain
 * values, and growth gets an in-memory settings store so that the stored result can be read back.
 */
using Croc.Game;
using Croc.Platform.Storage;

namespace Croc.Game.Tests.quests;

public sealed class FeedingRulesTests
{
    /// <summary>
    /// AnimalMale giving Deer shows that the animal match is taken before the male one, and
    /// lower-case animal giving None shows that case matters.
    /// </summary>
    [Theory]
    [InlineData("AnimalDeer", MouthAnchor.Deer)]
    [InlineData("Guy_02", MouthAnchor.Female)]
    [InlineData("Women", MouthAnchor.Female)]
    [InlineData("MaleHuman", MouthAnchor.Male)]
    [InlineData("AnimalMale", MouthAnchor.Deer)]
    [InlineData("Hare", MouthAnchor.None)]
    [InlineData("animal", MouthAnchor.None)]
    public void MouthAnchor_IsChosenByName(string name, MouthAnchor expected) =>
        Assert.Equal(expected, FeedingRules.AnchorFor(name));

    /// <summary>
    /// The sum is cut, not the amount: 25 + 10 = 35 becomes 30. A negative level is not raised to
    /// zero first, so -3 + 20 gives 17.
    /// </summary>
    [Theory]
    [InlineData(25f, 10, 30, 30f)]
    [InlineData(12f, 10, 30, 22f)]
    [InlineData(-3f, 20, 30, 17f)]
    [InlineData(29f, 20, 40, 40f)]
    public void FoodAndWater_AreCappedAtTheCapacity(float current, int amount, int capacity, float expected) =>
        Assert.Equal(expected, FeedingRules.AddCapped(current, amount, capacity));

    [Fact]
    public void MealsAndDrinks_FillInTwentySteps()
    {
        Assert.Equal(20, FeedingRules.FillSteps(FeedingRules.MealFillStep));
        Assert.Equal(20, FeedingRules.FillSteps(FeedingRules.DrinkFillStep));
        // The last argument is a number of decimal places, which absorbs the rounding of the float
        // products.
        Assert.Equal(3f, 20 * FeedingRules.MealFillWait + FeedingRules.MealAfterWait, 4);
        Assert.Equal(4f, 20 * FeedingRules.DrinkFillWait, 4);
    }

    [Fact]
    public void Growth_AddsTenToBothCapacities_AndStoresThem()
    {
        SettingsStore store = SettingsStore.InMemory();
        int eat = 30, drink = 30;
        FeedingRules.Grow(store, ref eat, ref drink);
        Assert.Equal((40, 40), (eat, drink));
        Assert.Equal(40, store.GetInt(SettingsKeys.EatStat, 0));
        Assert.Equal(40, store.GetInt(SettingsKeys.DrinkStat, 0));
    }
}
