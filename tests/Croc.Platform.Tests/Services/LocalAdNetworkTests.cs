/*
 * Drives LocalAdNetwork by hand: tests call Tick with chosen seconds instead of waiting, and a
 * fake presenter stands in for the screen. The presenter keeps the callback it receives, so a test
 * decides when a video ends and whether it was watched through. Results are read from an event log
 * filled by Watch, from the presenter's list of calls, or from the callback given to Show. Loads
 * finish inside Tick, so even a load time of zero needs one.
 */
using Croc.Platform.Services;
using Croc.TestKit;

namespace Croc.Platform.Tests.Services;

/// <summary>The desktop's local ad network: load times, fill, readiness, and what it reports back.</summary>
public sealed class LocalAdNetworkTests
{
    private sealed class Screen : IAdPresenter
    {
        public readonly List<string> Shown = new();
        public Action<bool>? Done;
        public float Seconds;

        /// <summary>
        /// Set by the tests alone; PlayVideo leaves it false. A second Show refused during a video
        /// is thus refused by the network's own state.
        /// </summary>
        public bool Playing { get; set; }

        public void PlayVideo(string network, bool test, float seconds, bool rewarded, Action<bool> done)
        {
            // Builds a line such as "video A test rewarded", leaving out the words whose flag is
            // off.
            Shown.Add($"video {network}{(test ? " test" : "")}{(rewarded ? " rewarded" : "")}");
            Seconds = seconds;
            Done = done;
        }

        public void ShowBanner(IBannerAd banner, string network, bool test) => Shown.Add("banner " + banner.UnitId);

        public void HideBanner(IBannerAd banner) => Shown.Add("hide " + banner.UnitId);
    }

    /// <summary>
    /// The random source has a fixed seed, so fill and default video lengths repeat from run to
    /// run. The log starts empty and records nothing until Watch is called.
    /// </summary>
    private static (LocalAdNetwork Net, Screen Screen, EventLog Log) Make(LocalAdNetworkOptions options)
    {
        var screen = new Screen();
        var net = new LocalAdNetwork("A", options, new GameRandom(3), screen);
        return (net, screen, new EventLog());
    }

    private static void Watch(IRewardedVideo v, EventLog log)
    {
        v.Loaded += () => log.Add("loaded");
        v.FailedToLoad += m => log.Add("failed " + m);
        v.Opening += () => log.Add("opening");
        v.Rewarded += () => log.Add("rewarded");
        v.Closed += () => log.Add("closed");
    }

    [Fact]
    public void ARewardedVideo_LoadsAfterTheLoadTime_PlaysAndReportsTheReward()
    {
        (LocalAdNetwork net, Screen screen, EventLog log) = Make(new LocalAdNetworkOptions { LoadSeconds = 1f, VideoSeconds = 7f });
        IRewardedVideo v = net.RewardedVideo;
        Watch(v, log);
        v.Load(AdRequest.Plain, "unit");
        // Nothing is loaded yet, so Show answers false and must not raise an event either; the
        // empty log below confirms it.
        Assert.False(v.Show());
        net.Tick(0.9f);
        Assert.Empty(log.Events);
        // Brings the total to 1.1 seconds, just past the load time of 1; the 0.9 before fell short
        // of it.
        net.Tick(0.2f);
        Assert.Equal(["loaded"], log.Events);

        Assert.True(v.Show());
        // Showing uses up the loaded video, so another needs a new Load.
        Assert.False(v.IsLoaded);
        Assert.Equal(["video A rewarded"], screen.Shown);
        Assert.Equal(7f, screen.Seconds);
        Assert.False(v.Show()); // one at a time
        screen.Done!(true);
        Assert.Equal(["loaded", "opening", "rewarded", "closed"], log.Events);
    }

    [Fact]
    public void AVideoClosedEarly_ClosesWithoutTheReward()
    {
        (LocalAdNetwork net, Screen screen, EventLog log) = Make(new LocalAdNetworkOptions { LoadSeconds = 0f });
        Watch(net.RewardedVideo, log);
        net.RewardedVideo.Load(AdRequest.Plain, "unit");
        net.Tick(0f);
        net.RewardedVideo.Show();
        // VideoSeconds is not set here, so the network picks the length itself, from 5 to 15
        // seconds.
        Assert.InRange(screen.Seconds, 5f, 15f);
        screen.Done!(false);
        Assert.Equal(["loaded", "opening", "closed"], log.Events);
    }

    [Theory]
    [InlineData(0f, true, "failed No fill")]
    [InlineData(1f, false, "failed Not ready")]
    public void NoFillOrNotReady_FailsTheLoad(float fill, bool ready, string expected)
    {
        (LocalAdNetwork net, _, EventLog log) = Make(new LocalAdNetworkOptions { FillRate = fill, Ready = ready, LoadSeconds = 0.5f });
        Watch(net.RewardedVideo, log);
        net.RewardedVideo.Load(AdRequest.Plain, "unit");
        net.Tick(1f);
        // The failure is the only event: a failed load must not also report "loaded".
        Assert.Equal([expected], log.Events);
        Assert.False(net.RewardedVideo.IsLoaded);
    }

    [Fact]
    public void AHalfFillRate_FillsAboutHalfTheLoads()
    {
        (LocalAdNetwork net, Screen screen, EventLog log) = Make(new LocalAdNetworkOptions { FillRate = 0.5f, LoadSeconds = 0f });
        Watch(net.RewardedVideo, log);
        int filled = 0;
        for (int i = 0; i < 400; i++)
        {
            net.RewardedVideo.Load(AdRequest.Plain, "unit");
            net.Tick(0f);
            if (net.RewardedVideo.IsLoaded)
            {
                filled++;
                Assert.True(net.RewardedVideo.Show());
                // Ends the video so that the next round can load and show again; without this the
                // loop would stall at the first fill.
                screen.Done!(true);
            }
        }
        // About 200 of 400 loads should fill. The standard deviation is 10, so the bounds lie five
        // of them away on either side.
        Assert.InRange(filled, 150, 250);
    }

    [Fact]
    public void AZone_IsReadyAfterStartAndTheLoadTime_AndReportsFinishedOrSkipped()
    {
        (LocalAdNetwork net, Screen screen, _) = Make(new LocalAdNetworkOptions { LoadSeconds = 2f });
        // Before Start no zone is ready.
        Assert.False(net.IsReady(""));
        net.Start("app", testMode: true);
        net.Tick(1f);
        Assert.False(net.IsReady("rewardedVideo"));
        net.Tick(1.1f);
        Assert.True(net.IsReady("rewardedVideo"));

        var results = new List<AdShowResult>();
        net.Show("rewardedVideo", results.Add);
        Assert.Equal(["video A test rewarded"], screen.Shown);
        // A shown zone is spent. It becomes ready again 2.1 seconds later without another call to
        // Start or a load.
        Assert.False(net.IsReady("rewardedVideo"));
        screen.Done!(false);
        Assert.Equal([AdShowResult.Skipped], results);

        net.Tick(2.1f);
        net.Show("rewardedVideo", results.Add);
        screen.Done!(true);
        Assert.Equal([AdShowResult.Skipped, AdShowResult.Finished], results);

        net.Show("rewardedVideo", results.Add); // not ready again yet: fails, later
        // The failure is not reported from inside Show: the count stays at 2 until the next Tick
        // delivers the third result.
        Assert.Equal(2, results.Count);
        net.Tick(0f);
        Assert.Equal(AdShowResult.Failed, results[^1]);
    }

    [Fact]
    public void Banners_ShowWhenLoadedAndGoWhenHiddenOrDestroyed()
    {
        (LocalAdNetwork net, Screen screen, _) = Make(new LocalAdNetworkOptions { LoadSeconds = 0.5f });
        IBannerAd b = net.CreateBanner("strip", new BannerSize(300, 45), BannerPosition.Custom, 30, 250);
        b.Load(AdRequest.Plain);
        Assert.False(b.Visible);
        net.Tick(0.6f);
        // A banner shows itself once loaded; there is no separate call to show it.
        Assert.True(b.Visible);
        b.Destroy();
        // Destroying twice must hide the banner only once, and loading after that must do nothing.
        // The two entries in the presenter's list prove both.
        b.Destroy();
        b.Load(AdRequest.Plain);
        net.Tick(1f);
        Assert.Equal(["banner strip", "hide strip"], screen.Shown);
    }

    [Fact]
    public void WhileAnyVideoPlays_NoOtherNetworkStartsOne()
    {
        (LocalAdNetwork net, Screen screen, _) = Make(new LocalAdNetworkOptions { LoadSeconds = 0f });
        net.Start("app", false);
        net.RewardedVideo.Load(AdRequest.Plain, "u");
        net.Tick(0f);
        screen.Playing = true; // another network's video
        Assert.False(net.IsReady(""));
        Assert.False(net.RewardedVideo.Show());
        screen.Playing = false;
        // Another network's video only blocks the loaded ad and does not use it up, so both the
        // zone and the rewarded video are available again at once.
        Assert.True(net.IsReady(""));
        Assert.True(net.RewardedVideo.Show());
    }

    [Fact]
    public void WithoutAPresenter_NothingShows()
    {
        var net = new LocalAdNetwork("C", new LocalAdNetworkOptions { LoadSeconds = 0f }, new GameRandom(1), presenter: null);
        net.Start("app", false);
        net.RewardedVideo.Load(AdRequest.Plain, "u");
        net.Tick(0f);
        // The load itself may succeed, but with no presenter to play it Show must return false
        // instead of throwing.
        Assert.False(net.RewardedVideo.Show());
        Assert.False(net.IsReady(""));
    }
}
