/*
 * Checks how a completed rewarded video is counted for a pack and how a full count unlocks what
 * the pack holds. Open builds the menu with the start flag stored, pushes the packs panel and runs
 * a frame. A test then picks a pack with watchAnAd and raises the static
 * AdsSequence.onRewardedVideoAdCompleted itself, so no video has to play. Results are read back
 * from the pack's info text and from the settings. Because that callback is static, the class sits
 * in a shared xUnit collection, whose classes run one after another.
 */
using Croc.Game;
using Croc.TestKit;

namespace Croc.Game.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class CollectionsTests
{
    /// <summary>
    /// The prepare step runs after the start flag is set and before the panel is pushed, so stored
    /// counts and unlocks are in place when the panel first shows.
    /// </summary>
    private static MenuScene Open(Action<Platform.Storage.SettingsStore>? prepare = null)
    {
        var m = new MenuScene(s =>
        {
            s.SetInt(SettingsKeys.Started, 1);
            prepare?.Invoke(s);
        });
        m.MenuStack.Push(m.Packs!.GameObject);
        m.T.Frame();
        return m;
    }

    private static string Info(MenuScene m, int i) => m.Packs!.Collection[i].infoField!.Text;

    [Fact]
    public void ThreeVideos_CountAndThenUnlock()
    {
        using MenuScene m = Open();
        Assert.Equal("0 / 3", Info(m, 0));
        var padlock = m.Packs!.Collection[0].lockedMark!;
        m.Packs.watchAnAd(0);
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal("1 / 3", Info(m, 0));
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal("2 / 3", Info(m, 0));
        // Two of three videos must leave the unlock key unset; only the third completion writes
        // it.
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.Unlock, 0));
        Assert.True(padlock.ActiveSelf);
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal("Unlocked", Info(m, 0));
        Assert.False(padlock.ActiveSelf);   // no padlock on an unlocked pass
        Assert.Equal(1, m.World.Settings.GetInt(SettingsKeys.Unlock, 0));   // the city opens
        Assert.False(m.Packs.Collection[0].Btn!.Interactable);
        Assert.False(m.Packs.Collection[0].Btn!.Transform.GetChild(2).GameObject.ActiveSelf);
        // The count stays at 3 after the unlock, and Badge, which belongs to pack 1, is untouched.
        Assert.Equal(3, m.World.Settings.GetInt("Pack0", 0));
        Assert.Equal(0, m.World.Settings.GetInt("Badge", 0));

        // The city's padlock goes when the choice opens again, and the city button opens the city.
        m.MenuStack.Back();
        m.Menu.cityLock = m.World.Create("Lock");
        m.Menu.ChooseMode();
        Assert.False(m.Menu.cityLock.ActiveSelf);
        m.Menu.PlayInCity(true);
        Assert.Equal(SceneNames.CityLevelSelection, m.FrameScene());
    }

    [Fact]
    public void LastPack_UnlocksEveryPack()
    {
        using MenuScene m = Open(s => s.SetInt("Pack2", 1));
        // Pack2 starts at 1, so this single completion brings it to 2 and unlocks it.
        m.Packs!.watchAnAd(2);
        AdsSequence.onRewardedVideoAdCompleted();
        foreach (string id in new[] { SettingsKeys.Unlock, "Badge", "All" }) Assert.Equal(1, m.World.Settings.GetInt(id, 0));
        for (int i = 0; i < 3; i++) Assert.Equal("Unlocked", Info(m, i));
        Assert.False(m.Packs.Collection[0].lockedMark!.ActiveSelf);
        // Pack 0 reads as unlocked through its unlock key alone; its own video count is not filled
        // in.
        Assert.Equal(0, m.World.Settings.GetInt("Pack0", 0));
    }

    [Fact]
    public void AnUnlockedPack_ShowsUnlockedWithADisabledButton_WhateverItsCount()
    {
        using MenuScene m = Open(s =>
        {
            s.SetInt("Badge", 1);
            s.SetInt("Pack1", 0);
        });
        Assert.Equal("Unlocked", Info(m, 1));
        Assert.False(m.Packs!.Collection[1].Btn!.Interactable);
        // Another completion for it counts again and unlocks it again, with the same result.
        m.Packs.watchAnAd(1);
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal(1, m.World.Settings.GetInt("Pack1", 0));
        Assert.Equal("Unlocked", Info(m, 1));
    }

    [Fact]
    public void OneCompletion_PaysEveryEnabledSubscriber()
    {
        using MenuScene m = Open();
        // Nobody asked the panel: the video counts for pack 0, and the main menu pays its 1000 coins.
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal(1, m.World.Settings.GetInt("Pack0", 0));
        // 1200 is the 200 coins the menu starts with plus one payment of 1000.
        Assert.Equal(1200, m.Coins);
    }

    [Fact]
    public void OneVideoPack_UnlocksOnTheFirstCompletion()
    {
        using MenuScene m = Open();
        m.Packs!.watchAnAd(1);
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal(1, m.World.Settings.GetInt("Badge", 0));
    }

    [Fact]
    public void VideoButton_WithoutASequencer_SaysSoAndCountsNothing()
    {
        using MenuScene m = Open();
        Assert.Null(AdsSequence.instance);
        m.Packs!.watchAnAd(1);
        // The chosen pack is remembered even though no video can be shown, while its count stays
        // at 0.
        Assert.Equal(1, m.Packs.ad);
        Assert.Equal(0, m.World.Settings.GetInt("Pack1", 0));
    }
}
