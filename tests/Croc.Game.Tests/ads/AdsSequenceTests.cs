/*
 * Exercises AdsSequence against client libraries that only record what they are asked, so the
 * assertions compare ordered call lists instead of real ads. A typical test fills a row with
 * network names, passes the fifteen identifiers to AdsIdsInit, reports a load or sets a zone
 * ready, and then asks for a show. Calls is often cleared in between, so that a list holds just
 * the step under test. The reward event and the adAvailable statuses are static, which is why the
 * class runs in the serial collection and several tests take their handlers off again.
 */
using Croc.Platform;
using Croc.Platform.Services;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>The sequencer's rows, start-up, fallbacks, rewarded shows and banners, over recording client libraries.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class AdsSequenceTests
{
    /// <summary>
    /// Builds the identifier list from a few positions: Ids((1, "unit-rw")) gives fifteen entries,
    /// all empty text except entry 1. The fill matters because a new string array holds nulls.
    /// </summary>
    private static string[] Ids(params (int Entry, string Value)[] set)
    {
        var ids = new string[15];
        Array.Fill(ids, "");
        foreach ((int e, string v) in set) ids[e] = v;
        return ids;
    }

    /// <summary>
    /// Splitting an empty attribute still gives one empty name, hence the single 0. Names are
    /// neither trimmed nor matched without case, and VEXTAADSREWARDEDVIDEO is itself number 0.
    /// </summary>
    [Theory]
    [InlineData("", new[] { 0 })]
    [InlineData("ADMOBREWARDEDVIDEO", new[] { 1 })]
    [InlineData("FACEBOOKREWARDED,ADMOBREWARDEDVIDEO", new[] { 2, 1 })]
    [InlineData(" ADMOBREWARDEDVIDEO", new[] { 0 })]
    [InlineData("admobrewardedvideo,EMPTY,VEXTAADSREWARDEDVIDEO", new[] { 0, 0, 0 })]
    public void RewardedList_MatchesExactNamesAndLeavesZeroForTheRest(string attribute, int[] expected)
    {
        using var a = new AdsWorld(reader: false);
        a.Frame();
        a.Ads.InspectorRewardAdsInit(attribute.Split(','), 3);
        Assert.Equal(expected, a.Rewarded(3));
    }

    [Fact]
    public void InterstitialAndNativeLists_MatchTheirOwnMembers()
    {
        using var a = new AdsWorld(reader: false);
        a.Ads.InspectorInterstitialAdsInit("VUNGLEINTERSTITIAL,CHARTBOOST,ADMOBREWARDEDVIDEO".Split(','), 4);
        a.Ads.InspectorNativeAdsInit("AdmobNative,FacebookNative".Split(','), 3);
        // Each kind of list has its own numbering. A rewarded name means nothing in an
        // interstitial list and gives 0, while AdmobNative is 1 and FacebookNative 0.
        Assert.Equal([5, 4, 0], a.Interstitial(4));
        Assert.Equal([1, 0], a.Native(3));
        // Filling rows 3 and 4 leaves row 0 without a list at all, which is null and not an empty
        // list.
        Assert.Null(a.Rewarded(0));
        Assert.Null(a.Ads.scenesArray[0].bannerScene);
    }

    [Fact]
    public void NetworkEFirst_IsPassedOverAndNetworkAShows()
    {
        using var a = new AdsWorld(reader: false);
        a.Frame();
        a.Ads.InspectorRewardAdsInit(["FACEBOOKREWARDED", "ADMOBREWARDEDVIDEO"], 3);
        a.Ads.AdsIdsInit(Ids((1, "unit-rw")));
        // Network A must report a finished load before it can show; the calls made during start-up
        // are then cleared away.
        a.Net["A"].Rewarded.ReportLoaded();
        a.Calls.Clear();

        a.Ads.ShowRewardedAds(3);

        Assert.True(a.Ads.runRewarded);
        Assert.Equal(["A.Rewarded.Show", "A.Rewarded.Load std unit-rw"], a.Calls); // the opening loads the next one
    }

    [Fact]
    public void ShowRewarded_TriesTheRowInOrderUntilOneShows()
    {
        using var a = new AdsWorld(reader: false);
        a.Frame();
        a.Ads.InspectorRewardAdsInit(["VEXTAADSREWARDEDVIDEO", "ADMOBREWARDEDVIDEO"], 3);
        a.Ads.AdsIdsInit(Ids((1, "unit-rw"), (5, "app-c")));
        a.Calls.Clear();

        // Neither ready: C answers false, A asks for a load and answers false.
        a.Ads.ShowRewardedAds(3);
        Assert.False(a.Ads.runRewarded);
        // The failed request is not wasted: asking network A has started a load, so a later
        // request may find a video ready.
        Assert.Equal(["C.IsReady 'rewardedVideo'", "A.Rewarded.Load std unit-rw"], a.Calls);

        // C ready: it shows in its zone and A is not asked.
        a.Net["C"].ZoneReady = true;
        a.Calls.Clear();
        a.Ads.ShowRewardedAds(3);
        Assert.True(a.Ads.runRewarded);
        // The row stops at the first network that shows, so no call to A follows.
        Assert.Equal(["C.IsReady 'rewardedVideo'", "C.Show rewardedVideo"], a.Calls);

        // Rows without a rewarded list and rows outside 0-4 show nothing.
        a.Calls.Clear();
        // Only row 3 was filled; -1 and 5 lie just outside the five rows and must be ignored
        // without an exception.
        foreach (int row in new[] { 0, 1, 2, 4, -1, 5 }) a.Ads.ShowRewardedAds(row);
        Assert.Empty(a.Calls);
    }

    [Theory]
    [InlineData(AdShowResult.Finished, 1)]
    [InlineData(AdShowResult.Skipped, 0)]
    [InlineData(AdShowResult.Failed, 0)]
    public void NetworkC_PaysOnlyAVideoWatchedToTheEnd(AdShowResult result, int paid)
    {
        using var a = new AdsWorld(reader: false);
        a.Frame();
        int rewards = 0;
        void Pay() => rewards++;
        AdsSequence.onRewardedVideoAdCompletedEvent += Pay;
        a.Ads.InspectorRewardAdsInit(["VEXTAADSREWARDEDVIDEO"], 3);
        a.Net["C"].ZoneReady = true;
        a.Ads.ShowRewardedAds(3);
        // ShowResult is the callback handed over with the show, so calling it plays the part of
        // the client library ending the video.
        a.Net["C"].ShowResult!(result);
        Assert.Equal(paid, rewards);
        // The event is static, so a handler left on it would outlive this test's world.
        AdsSequence.onRewardedVideoAdCompletedEvent -= Pay;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void NetworkA_PaysOnlyWhenItReportsTheReward(bool watched, int paid)
    {
        using var a = new AdsWorld(reader: false);
        a.Frame();
        int rewards = 0;
        void Pay() => rewards++;
        AdsSequence.onRewardedVideoAdCompletedEvent += Pay;
        a.Ads.InspectorRewardAdsInit(["ADMOBREWARDEDVIDEO"], 3);
        a.Ads.AdsIdsInit(Ids((1, "unit-rw")));
        a.Net["A"].Rewarded.ReportLoaded();
        a.Ads.ShowRewardedAds(3);
        a.Net["A"].Rewarded.Finish(watched);
        Assert.Equal(paid, rewards);
        // Completions is compared with the plain number and not with an earlier reading, so the
        // test relies on it starting at zero.
        Assert.Equal(paid, AdsSequence.Completions);
        AdsSequence.onRewardedVideoAdCompletedEvent -= Pay;
    }

    [Fact]
    public void OneCompletion_PaysEverySubscriberOnceInTheOrderTheySubscribed()
    {
        using var t = new TestWorld();
        var log = new EventLog();
        // The active menu pays 1000 coins to the wallet on a completion, beside the two handlers
        // that only log. There is no sequencer here, as the event does not need one.
        var menu = t.World.Create("Menu").AddComponent<MainMenu>();
        void Packs() => log.Add("packs");
        void Menu() => log.Add("menu");
        AdsSequence.onRewardedVideoAdCompletedEvent += Menu;
        AdsSequence.onRewardedVideoAdCompletedEvent += Packs;
        int before = new CoinWallet(t.World.Settings).get();

        AdsSequence.onRewardedVideoAdCompleted();

        Assert.Equal(["menu", "packs"], log.Events);
        // A new CoinWallet is made for each reading, so the balance comes from the world's
        // settings and not from an object kept earlier.
        Assert.Equal(before + 1000, new CoinWallet(t.World.Settings).get());
        menu.GameObject.SetActive(false);
        AdsSequence.onRewardedVideoAdCompleted();
        // A switched-off menu no longer pays, so the second completion leaves the balance where it
        // was.
        Assert.Equal(before + 1000, new CoinWallet(t.World.Settings).get());
        AdsSequence.onRewardedVideoAdCompletedEvent -= Menu;
        AdsSequence.onRewardedVideoAdCompletedEvent -= Packs;
    }

    [Fact]
    public void StartUp_StoresTheFifteenEntriesAndStartsTheKnownNetworksInOrder()
    {
        using var a = new AdsWorld(reader: false);
        a.Frame();
        a.Ads.AdsIdsInit(Ids((0, "a-int"), (1, "a-rw"), (2, "a-ban"), (4, "b-key"), (5, "c-app"), (7, "e-int"), (8, "e-rw"), (11, "f-app"), (13, "g-app"), (14, "g-pl")));

        // The order is part of the check: A, then C, B and E. The banner unit in entry 2 causes no
        // call at start-up; banners are requested only when shown.
        Assert.Equal(
        [
            "A.Interstitial a-int", "A.Interstitial.Load std a-int",
            "A.Rewarded.Load std a-rw",
            "C.Start c-app",
            "B.Start b-key", "B.Receiver Ads", "B.Interstitial ", "B.Interstitial.Load plain ",
            "E.Interstitial e-int", "E.Interstitial.Register e-int Ads", "E.Interstitial.Load plain e-int",
        ], a.Calls);
        // G appears here although it leaves nothing in the call list, so this list is the way to
        // see that it started, between B and E.
        Assert.Equal(["A interstitial", "A rewarded", "C", "B", "G", "E"], a.Ads.networksStarted.ConvertAll(n => n.Network));
        // Empty entries are stored too: ID_6 exists and holds empty text.
        for (int i = 0; i < 15; i++) Assert.True(a.World.Settings.HasKey("ID_" + i));
        Assert.Equal("e-rw", a.World.Settings.GetString("ID_8"));
        Assert.Equal("", a.World.Settings.GetString("ID_6"));
        Assert.Equal("f-app", a.Ads.AdIdList.ChartboostAppID);
        Assert.Equal("", a.Ads.AdIdList.FacebookRewardedUnitId);
    }

    [Fact]
    public void Fallbacks_OnAFreshInstall_StartNothingButFillRowThree()
    {
        using var a = new AdsWorld(reader: false);
        a.Frame();
        a.Ads.InspectorInterstitialAdsInit_Withoutnet();
        a.Ads.InspectorRewardAdsInit_Withoutnet();
        a.Ads.InspectorNativeAdsInit_Withoutnet();
        a.Ads.AdsIdsInit_withoutNet();

        // With no identifiers stored, the fallback has nothing to start a network with, but the
        // lists are still filled.
        Assert.Empty(a.Calls);
        Assert.Empty(a.Ads.networksStarted);
        Assert.Equal([0, 1, 2], a.Rewarded(3));
        Assert.Equal([0, 1], a.Native(3));
        for (int row = 0; row < 5; row++)
        {
            List<int> drawn = a.Interstitial(row)!;
            // Only the count and the range of the interstitial entries are fixed, so the test does
            // not depend on which networks were picked.
            Assert.Equal(4, drawn.Count);
            Assert.All(drawn, v => Assert.InRange(v, 0, 4));
        }
        Assert.Null(a.Rewarded(0));
    }

    [Fact]
    public void Fallbacks_UseTheStoredIdentifiersButNeverStartNetworkG()
    {
        using var a = new AdsWorld(s =>
        {
            // Entries 1, 5 and 13 stand for A's rewarded unit, C and G. G starts from a fetched
            // list but not from stored values, so it is missing below.
            s.SetString("ID_1", "cached-rw");
            s.SetString("ID_5", "cached-c");
            s.SetString("ID_13", "cached-g");
        }, reader: false);
        a.Frame();
        a.Ads.AdsIdsInit_withoutNet();
        Assert.Equal(["A.Rewarded.Load std cached-rw", "C.Start cached-c"], a.Calls);
        Assert.Equal(["A rewarded", "C"], a.Ads.networksStarted.ConvertAll(n => n.Network));
    }

    [Fact]
    public void IdentifiersTwice_KeepOneSetOfHandlers_SoOneVideoPaysOnce()
    {
        using var a = new AdsWorld(reader: false);
        a.Frame();
        int rewards = 0;
        void Pay() => rewards++;
        AdsSequence.onRewardedVideoAdCompletedEvent += Pay;
        a.Ads.InspectorRewardAdsInit(["ADMOBREWARDEDVIDEO"], 3);
        a.Ads.AdsIdsInit(Ids((1, "first")));
        // The second list replaces the unit, but it must not attach the handlers again, or one
        // finished video would pay twice.
        a.Ads.AdsIdsInit(Ids((1, "second")));
        a.Net["A"].Rewarded.ReportLoaded();
        a.Ads.ShowRewardedAds(3);
        a.Net["A"].Rewarded.Finish(watched: true);
        Assert.Equal(1, rewards);
        Assert.Equal("second", a.Ads.networkARewarded!.adID);
        AdsSequence.onRewardedVideoAdCompletedEvent -= Pay;
    }

    [Fact]
    public void NetworkARewarded_ShowIfLoaded_LoadsWhenEmptyAndShowsOnceLoaded()
    {
        using var a = new AdsWorld(reader: false);
        a.Frame();
        NetworkARewarded rw = a.Ads.networkARewarded!;
        rw.initialize("unit");
        // initialize has already asked for a load; clearing it leaves only the load that
        // ShowIfLoaded starts itself.
        a.Calls.Clear();
        Assert.False(rw.ShowIfLoaded());
        Assert.Equal(["A.Rewarded.Load std unit"], a.Calls);
        a.Net["A"].Rewarded.ReportLoaded();
        Assert.Equal(adAvailable.Loaded, adAvailable.NetworkAStatus);
        Assert.True(rw.ShowIfLoaded());
        a.Net["A"].Rewarded.ReportFailed("no fill");
        // After the show, a failed load must change the shared status, or the reward button would
        // stay usable with no video behind it.
        Assert.Equal(adAvailable.Failed, adAvailable.NetworkAStatus);
    }

    [Fact]
    public void TestMode_StartsFromTheConfiguredUnitButRetriesFromTheTestUnit()
    {
        using var a = new AdsWorld(reader: false);
        // Set before the first frame, so the switch is on before any of the clients is
        // initialised.
        a.Ads.Test_Ads = true;
        a.Frame();
        a.Ads.networkARewarded!.initialize("configured");
        a.Ads.networkARewarded.Loadreward();
        a.Ads.networkABanner!.RequestBanner("configured-banner");
        a.Ads.networkAInterstitial!.RequestInterstitial("configured-int");
        a.Ads.networkC!.initialize("c-app");
        // The rewarded client begins with the configured unit and changes to the test unit on its
        // next load. Banner and interstitial use test units at once, while C keeps its app id and
        // gets a test flag.
        Assert.Equal(
        [
            "A.Rewarded.Load std configured", "A.Rewarded.Load std test-rewarded",
            "A.Banner test-banner 300x45 Custom 30,250", "A.Banner.Load plain test-banner",
            "A.Interstitial test-interstitial", "A.Interstitial.Load std test-interstitial",
            "C.Start c-app test",
        ], a.Calls);
        // Called means that a load was requested and has not been answered yet.
        Assert.Equal(adAvailable.Called, adAvailable.NetworkAStatus);
    }

    [Fact]
    public void Retry_RefreshesOnlyTheFailedNetworks()
    {
        using var a = new AdsWorld(reader: false);
        a.Frame();
        a.Ads.networkARewarded!.initialize("unit");
        a.Net["A"].Rewarded.ReportLoaded();
        // C is ready, but its status does not say so until it is asked; A already counts as loaded
        // and is left alone.
        a.Net["C"].ZoneReady = true;
        a.Calls.Clear();

        a.Ads.LoadRewarded();

        Assert.Equal(["C.IsReady ''"], a.Calls); // before any show network C is asked about its default zone
        Assert.Equal(adAvailable.Loaded, adAvailable.NetworkCStatus);
        Assert.Equal(adAvailable.Loaded, adAvailable.NetworkAStatus);
        a.Calls.Clear();
        a.Ads.LoadRewarded();
        // Both networks now count as loaded, so a second retry has nothing to ask.
        Assert.Empty(a.Calls);
    }

    [Fact]
    public void RetryTimer_RunsAboutEveryFiveSecondsOnlyWhenANetworkWasReported()
    {
        using var a = new AdsWorld(reader: false);
        // Twelve seconds would be enough for two retries, so having none shows that the timer
        // waits for Internet_Available.
        a.T.Seconds(12f);
        Assert.DoesNotContain(a.Calls, c => c.StartsWith("C.IsReady", StringComparison.Ordinal));

        AdsSequence.Internet_Available = true;
        // Slightly more than five seconds, so that one retry is due but a second is not.
        a.T.Seconds(5.1f);
        Assert.Single(a.Calls, c => c.StartsWith("C.IsReady", StringComparison.Ordinal));
        a.T.Seconds(5.1f);
        Assert.Equal(2, a.Calls.Count(c => c.StartsWith("C.IsReady", StringComparison.Ordinal)));
    }

    [Fact]
    public void RewardedButton_IsUsableWhileAVideoIsReadyAndSaysWhyNot()
    {
        using var t = new TestWorld();
        GameObject g = t.World.Create("Video");
        Button b = g.AddComponent<Button>();
        GameObject why = t.World.Create("NoVideo", g.Transform);
        adAvailable available = g.AddComponent<adAvailable>();
        available.reason = why;
        t.Frame();
        Assert.False(b.Interactable);
        Assert.True(why.ActiveSelf);

        // The statuses are static, so setting one here reaches the component without any ad client
        // in this world.
        adAvailable.NetworkAStatus = adAvailable.Loaded;
        t.Frame();
        Assert.True(b.Interactable);
        Assert.False(why.ActiveSelf);

        // A video that is only being loaded is not enough: the button is locked again until the
        // status returns to Loaded.
        adAvailable.NetworkAStatus = adAvailable.Called;
        t.Frame();
        Assert.False(b.Interactable);

        // One ready network is enough, even while the other is still loading.
        adAvailable.NetworkCStatus = adAvailable.Loaded;
        t.Frame();
        Assert.True(b.Interactable);
    }

    [Fact]
    public void RewardedAdButton_AsksForItsRow_AndStopsWhenDisabled()
    {
        using var a = new AdsWorld(reader: false);
        GameObject g = a.World.Create("Button");
        Button b = g.AddComponent<Button>();
        g.AddComponent<Rewarded_ad>().argu = 3;
        a.Frame();
        b.Click();
        // rewardedRequests counts requests and not shows: no row was filled here, yet the click is
        // counted.
        Assert.Equal(1, a.Ads.rewardedRequests);
        g.SetActive(false);
        b.Click();
        Assert.Equal(1, a.Ads.rewardedRequests);
    }

    [Fact]
    public void Banners_KindZeroFixedKindOneTopOthersNothing_AndDestroyHidesBothAgain()
    {
        using var a = new AdsWorld(s => s.SetString("ID_2", "stored-banner"), reader: false);
        a.Frame();
        // With no banner made yet, destroying makes no client call and only writes to the log.
        a.Ads.DestroyBannerAds();
        Assert.Empty(a.Calls);
        Assert.True(a.T.LogContains("destroyed"));

        a.Ads.ShowBannerAds(2);
        a.Ads.ShowBannerAds(-1);
        Assert.Empty(a.Calls);

        a.Ads.ShowBannerAds(0);
        a.Ads.ShowBannerAds(1);
        // The unit comes straight from the stored ID_2, without AdsIdsInit. Kind 0 has a fixed
        // size at a custom position, and kind 1 is 50 high at the top.
        Assert.Equal(["A.Banner stored-banner 300x45 Custom 30,250", "A.Banner.Load plain stored-banner",
            "A.Banner stored-banner 0x50 wide Top 0,0", "A.Banner.Load plain stored-banner"], a.Calls);
        a.Calls.Clear();
        a.Ads.DestroyBannerAds();
        a.Ads.DestroyBannerAds();
        // Two banners hidden by two calls make four. The second call reaches them again, so the
        // banners are still kept after the first.
        Assert.Equal(4, a.Calls.Count(c => c.StartsWith("A.Banner.Hide", StringComparison.Ordinal)));
        Assert.All(a.Net["A"].Banners, banner => Assert.False(banner.Visible));
    }

    [Fact]
    public void Banners_ComeOffWithTheOffersSetting_RewardedVideosStay()
    {
        // An Offers value of 0 turns banners off, so not even a banner object is created; the
        // rewarded path below does not look at it.
        using var a = new AdsWorld(s => s.SetInt(AdsKeys.Offers, 0), reader: false);
        a.Frame();
        a.Ads.ShowBannerAds(0);
        Assert.Empty(a.Net["A"].Banners);
        a.Ads.InspectorRewardAdsInit(["VEXTAADSREWARDEDVIDEO"], 3);
        a.Net["C"].ZoneReady = true;
        a.Ads.ShowRewardedAds(3);
        Assert.True(a.Ads.runRewarded);
    }

    [Fact]
    public void ASecondSequencer_RemovesItself_AndNoSequencerMeansRequestsDoNothing()
    {
        using var a = new AdsWorld(reader: false);
        GameObject second = a.World.Create("Second");
        second.AddComponent<AdsSequence>();
        a.Frame();
        Assert.True(second.IsDestroyed);
        Assert.Same(a.Ads, AdsSequence.instance);
        // The rejected sequencer must not add rows of its own to the first one's five.
        Assert.Equal(5, a.Ads.scenesArray.Count);

        a.World.Destroy(a.Ads.GameObject);
        a.Frame();
        Assert.Null(AdsSequence.Live(a.World));
        var button = a.World.Create("Coins").AddComponent<MainMenu>();
        button.WatchVideo(); // nothing to ask: nothing happens, nothing throws
    }
}
