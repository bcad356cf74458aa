/*
 * Runs the ad sequencer with the desktop's own ad networks and the showcase that draws their ads,
 * and checks rewarded videos from request to payment, skipping, falling through to the next
 * network, and idle cost. Make builds the scene and each test then moves time with Seconds.
 * Network statuses, the connection flag and the reward event are static and outlive a world. The
 * shared collection keeps these classes from running in parallel, and each payment handler is
 * removed at the end of its test.
 */
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>The sequencer over the desktop's local networks and their showcase, as the game runs them.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class LocalAdsTests
{
    /// <summary>
    /// Settings are prepared before the components are added, so video length and fill rates are
    /// there when the networks first read them. The caller owns the returned world and must dispose
    /// of it.
    /// </summary>
    private static (TestWorld T, AdsSequence Ads, AdShowcase Show) Make(Action<Croc.Platform.Storage.SettingsStore>? prepare = null)
    {
        var t = new TestWorld();
        t.World.Localization.LoadFile(Path.Combine(AppContext.BaseDirectory, "Data", "texts.json"));
        prepare?.Invoke(t.World.Settings);
        GameObject g = t.World.Create("Ads");
        AdShowcase show = g.AddComponent<AdShowcase>();
        g.AddComponent<LocalAdNetworks>();
        AdsSequence ads = g.AddComponent<AdsSequence>();
        g.AddComponent<LoadRewarded>();
        t.Frame();
        // The order is the order of trying, and 3 is the row the tests later pass to
        // ShowRewardedAds.
        ads.InspectorRewardAdsInit(["ADMOBREWARDEDVIDEO", "VEXTAADSREWARDEDVIDEO"], 3);
        string[] ids = new string[15];
        // Unused ids become empty strings instead of null; only the two set below belong to
        // networks in the row.
        Array.Fill(ids, "");
        ids[1] = "local-rw";
        ids[5] = "local-c";
        ads.AdsIdsInit(ids);
        AdsSequence.Internet_Available = true;
        return (t, ads, show);
    }

    [Fact]
    public void AVideo_PlaysFullScreenWithTheGameStill_AndPaysWhenTheCountdownEnds()
    {
        (TestWorld t, AdsSequence ads, AdShowcase show) = Make(s => s.SetInt(AdsKeys.LocalVideoSeconds, 6));
        using (t)
        {
            int paid = 0;
            void Pay() => paid++;
            AdsSequence.onRewardedVideoAdCompletedEvent += Pay;
            // Gives the first load time to finish; the tests that show a video right after this
            // rely on it.
            t.Seconds(1.5f);
            ads.ShowRewardedAds(3);
            Assert.True(ads.runRewarded);
            Assert.True(show.Playing);
            // The game's time stands still, yet the countdown goes on below, so it must run on
            // unscaled time.
            Assert.Equal(0f, t.World.Clock.TimeScale);
            GameObject video = t.World.Find("Ads/AdsCanvas/Video")!;
            Assert.True(video.ActiveInHierarchy);
            Assert.StartsWith("Reward in 6", t.World.Find("Ads/AdsCanvas/Video/Countdown")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);

            ads.ShowRewardedAds(3); // a second request while one plays shows nothing more
            Assert.False(ads.runRewarded);

            // The video lasts 6 seconds: at 5.8 nothing may be paid yet, and the next 0.4 bring it
            // to 6.2, past the end.
            t.Seconds(5.8f);
            Assert.Equal(0, paid);
            t.Seconds(0.4f);
            Assert.Equal(1, paid);
            Assert.False(video.ActiveSelf);
            Assert.Equal(1f, t.World.Clock.TimeScale);
            AdsSequence.onRewardedVideoAdCompletedEvent -= Pay;
        }
    }

    [Fact]
    public void TheCloseButton_BeforeTheEnd_SkipsAndPaysNothing_ThenTheNextVideoIsReady()
    {
        (TestWorld t, AdsSequence ads, AdShowcase show) = Make();
        using (t)
        {
            int paid = 0;
            void Pay() => paid++;
            AdsSequence.onRewardedVideoAdCompletedEvent += Pay;
            t.Seconds(1.5f);
            ads.ShowRewardedAds(3);
            t.Seconds(2f);
            t.World.Find("Ads/AdsCanvas/Video/Close")!.GetComponent<Button>()!.Click();
            Assert.False(show.Playing);
            Assert.Equal(1, show.videosSkipped);
            // Waits long after the skip, so a countdown that had wrongly kept running would have
            // time to pay.
            t.Seconds(20f);
            Assert.Equal(0, paid);
            Assert.Equal(adAvailable.Loaded, adAvailable.NetworkAStatus); // the opening asked for the next one
            ads.ShowRewardedAds(3);
            Assert.True(show.Playing);
            AdsSequence.onRewardedVideoAdCompletedEvent -= Pay;
        }
    }

    [Fact]
    public void ANetworkWithNoFill_FallsThroughToTheNextOfTheRow()
    {
        (TestWorld t, AdsSequence ads, AdShowcase show) = Make(s => s.SetFloat(AdsKeys.LocalFillRate("A"), 0f));
        using (t)
        {
            t.Seconds(6f); // network C's status is refreshed by the retry timer
            Assert.Equal(adAvailable.Loaded, adAvailable.NetworkCStatus);
            Assert.NotEqual(adAvailable.Loaded, adAvailable.NetworkAStatus);
            ads.ShowRewardedAds(3);
            // Network A has no video to give, so this success can only have come from the second
            // entry of the row.
            Assert.True(ads.runRewarded);
            Assert.True(show.Playing);
        }
    }

    [Fact]
    public void Idle_WithABannerUp_AllocatesNothingPerFrame()
    {
        (TestWorld t, AdsSequence ads, AdShowcase show) = Make();
        using (t)
        {
            ads.ShowBannerAds(0);
            // Start-up and the banner's first display may allocate; they have to be over before
            // the count begins.
            t.Seconds(12f);
            Assert.Equal(1, show.BannersShown);
            // Counts this thread only. It is read after the assertion above and again before the
            // one below does its work, so the assertions' own allocations stay out of the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.Frames(600);
            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
