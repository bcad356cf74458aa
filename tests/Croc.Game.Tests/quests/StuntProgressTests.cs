/*
 * Checks the star rating, the stored records and the choice of stunt in StuntProgress. Progress
 * lives in the SettingsStore passed to each call, so a test works on one store in memory and its
 * calls build on each other: the order in which runs are completed, or a stunt is chosen and
 * cleared, is part of the test.
 */
using Croc.Game;
using Croc.Platform.Storage;

namespace Croc.Game.Tests;

public sealed class StuntProgressTests
{
    /// <summary>
    /// Both limits are inclusive. With a par of 20, up to 20 seconds gives three stars, up to 40
    /// gives two, and anything slower gives one.
    /// </summary>
    [Theory]
    [InlineData(12f, 20f, 3)]
    [InlineData(20f, 20f, 3)]
    [InlineData(20.1f, 20f, 2)]
    [InlineData(40f, 20f, 2)]
    [InlineData(40.1f, 20f, 1)]
    [InlineData(500f, 0f, 3)]   // no par: a finish is worth three
    public void Stars_ComeFromTheRunAgainstThePar(float seconds, float par, int stars) =>
        Assert.Equal(stars, StuntProgress.StarsFor(seconds, par));

    [Fact]
    public void Completing_KeepsTheBestStarsAndTime_AndOpensOnlyTheNextStunt()
    {
        SettingsStore s = SettingsStore.InMemory();
        Assert.Equal(new[] { true, false, false }, new[] { 1, 2, 3 }.Select(n => StuntProgress.IsOpen(s, n)));
        Assert.Equal(2, StuntProgress.Complete(s, 1, 30f, 20f));
        // Complete returns the stars of this run, 1, while the stored best stays at 2.
        Assert.Equal(1, StuntProgress.Complete(s, 1, 90f, 20f));   // a worse run changes nothing stored
        Assert.Equal(2, StuntProgress.Stars(s, 1));
        Assert.Equal(300, StuntProgress.BestTenths(s, 1));
        Assert.Equal(3, StuntProgress.Complete(s, 1, 18.72f, 20f));
        Assert.Equal(3, StuntProgress.Stars(s, 1));
        // Times are kept in tenths and rounded up: 18.72 seconds is 187.2 tenths, stored as 188.
        Assert.Equal(188, StuntProgress.BestTenths(s, 1));
        Assert.Equal(new[] { true, true, false }, new[] { 1, 2, 3 }.Select(n => StuntProgress.IsOpen(s, n)));
    }

    [Fact]
    public void ChosenStunt_WinsOverTheDailyMission_WithoutTouchingItsKeys()
    {
        SettingsStore s = SettingsStore.InMemory();
        s.SetInt(SettingsKeys.DM_Progress, 1);
        s.SetInt(SettingsKeys.Current_DM, 4);
        Assert.Equal(4, StuntProgress.MissionToPlay(s));
        StuntProgress.Choose(s, 2);
        // Stunts are numbered from 1 and follow the daily missions in the index, so stunt 2 is
        // Missions + 1.
        Assert.Equal(DailyMissionTimer.Missions + 1, StuntProgress.MissionToPlay(s));
        StuntProgress.Clear(s);
        Assert.Equal(4, StuntProgress.MissionToPlay(s));
        Assert.Equal(1, s.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(4, s.GetInt(SettingsKeys.Current_DM, -1));
        // With DM_Progress at 2 and no stunt chosen there is nothing to play, even though
        // Current_DM still holds 4.
        s.SetInt(SettingsKeys.DM_Progress, 2);
        Assert.Equal(-1, StuntProgress.MissionToPlay(s));
    }
}
