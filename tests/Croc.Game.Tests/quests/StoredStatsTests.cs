/*
 * Feeds damaged or extreme numbers into the store and checks what the game makes of them. The
 * first test calls the StoredStats readers directly on a store in memory. The others write the
 * keys through QuestScene's prepare callback, since the quest controller reads them when it is
 * created, and then look at the chosen quest, the mission record or the crocodile's statistics.
 */
using Croc.Game;
using Croc.Platform.Storage;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>Stored numbers the game never writes are read as something it can play.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class StoredStatsTests
{
    /// <summary>
    /// Health, mana, MaxExp and capacity fall back to a fresh value when the stored one is not
    /// above zero, but a small positive number stands: HP 0 reads as 75, HP 3 as 3. Exp may be
    /// zero, so -7 becomes 0. StoredStats.Most caps level and health.
    /// </summary>
    [Theory]
    [InlineData("Level", 0, 1)]
    [InlineData("Level", -5, 1)]
    [InlineData("Level", int.MinValue, 1)]
    [InlineData("Level", int.MaxValue, StoredStats.Most)]
    [InlineData("Level", 12, 12)]
    [InlineData("HP", 0, 75)]
    [InlineData("HP", -1, 75)]
    [InlineData("HP", 3, 3)]
    [InlineData("HP", int.MaxValue, StoredStats.Most)]
    [InlineData("MP", int.MinValue, 50)]
    [InlineData("MaxExp", 0, 50)]
    [InlineData("Exp", -7, 0)]
    [InlineData("Exp", 10, 10)]
    [InlineData("EatStat", 0, FeedingRules.FreshCapacity)]
    [InlineData("EatStat", 45, 45)]
    public void StoredStatistics_AreReadWithinWhatTheGameCanPlay(string key, int stored, int read)
    {
        SettingsStore store = SettingsStore.InMemory();
        store.SetInt(key, stored);
        // Keys not named here go to Capacity, which takes the key as an argument.
        int got = key switch
        {
            "Level" => StoredStats.Level(store),
            "HP" => StoredStats.MaxHealth(store),
            "MP" => StoredStats.MaxMana(store),
            "MaxExp" => StoredStats.MaxExp(store),
            "Exp" => StoredStats.Exp(store),
            _ => StoredStats.Capacity(store, key),
        };
        Assert.Equal(read, got);
    }

    /// <summary>
    /// The stored level counts from 1 and currentQuest from 0, so 3 gives index 2, the last of the
    /// three quests. Zero and below are held at index 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(int.MinValue, 0)]  // once wrapped round to the end of the campaign
    [InlineData(-3, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void CurrentLevel_BelowTheList_PlaysTheFirstQuest(int stored, int quest)
    {
        using var s = new QuestScene(store => store.SetInt("CurrentLevel", stored), quests: 3);
        Assert.Equal(quest, s.QM.currentQuest);
        Assert.False(s.QM.GameEnd);
    }

    [Fact]
    public void CurrentLevel_PastTheList_StillEndsTheCampaign()
    {
        // Only the low side is pulled back into the list: a level above it means that the campaign
        // has been played through.
        using var s = new QuestScene(store => store.SetInt("CurrentLevel", int.MaxValue), quests: 3);
        Assert.True(s.QM.GameEnd);
    }

    /// <summary>
    /// Unlike CurrentLevel, this number is itself an index from 0. The scene has 6 missions, so 6
    /// is kept as it is but has no record.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    [InlineData(6, 6, false)]  // 6 or more is the daily-mission button's to turn round: no record here
    public void CurrentDailyMission_BelowZero_PlaysTheFirst(int stored, int index, bool hasRecord)
    {
        using var s = new QuestScene(store =>
        {
            store.SetInt("DM_Progress", 1);
            store.SetInt("Current_DM", stored);
        });
        Assert.Equal(index, s.QM.currentQuest);
        Assert.Equal(hasRecord, s.QM.CurrentMissionRecord != null);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-40, int.MinValue)]
    public void StoredLevelAndHealthOfZeroOrBelow_GiveAPlayableCrocodile(int hp, int level)
    {
        using var s = new QuestScene(store =>
        {
            // The same number is stored for health and mana, so each row tests both fallbacks.
            store.SetInt("HP", hp);
            store.SetInt("Level", level);
            store.SetInt("MP", hp);
        });
        s.Hunger.setStatus(false);
        Assert.Equal(StoredStats.FreshHealth, s.Stats.maxHealth);
        Assert.Equal(StoredStats.FreshHealth, s.Stats.health);
        Assert.Equal(StoredStats.FreshMana, s.Stats.maxMana);
        Assert.Equal(1, s.Stats.level);
        // The level is held by the statistics and by the quest manager, and both have to come out
        // as 1.
        Assert.Equal(1, s.QM.PlayerLevel);
    }
}
