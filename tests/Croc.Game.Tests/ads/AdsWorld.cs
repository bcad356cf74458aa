/*
 * Builds one test world in which the ad sequencer, the optional reader, the promotion pictures and
 * the reward timer sit on a single "Ads" object, as tests expect them. Settings, data folder and
 * reachability are put in place before any component is added, and the fake networks are handed
 * over before a frame runs. Tests then call the components directly, step with Frame or Until, and
 * read what happened from Calls, Web and Opener.
 */
using System.Diagnostics;
using Croc.Platform;
using Croc.Platform.Services;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>
/// A world with the advertising object as the game builds it, over fake client libraries and a fake (or real)
/// network, with a data folder of its own that is removed afterwards.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    /// <param name="web">The network; none for real sockets.</param>
    public AdsWorld(Action<Croc.Platform.Storage.SettingsStore>? prepare = null, HttpMessageHandler? web = null, bool reader = true, bool reachable = true)
    {
        // Null for real sockets and also for any handler that is not a FakeWeb, so only tests that
        // pass one may use Web.
        Web = web as FakeWeb;
        T = new TestWorld(new WorldOptions { Seed = 7, HttpHandler = web });
        World = T.World;
        DataFolder = Path.Combine(Path.GetTempPath(), "croc-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        World.DataFolderPath = DataFolder;
        World.App.ReachabilityProbe = reachable ? () => NetworkReachability.ReachableViaLocalAreaNetwork : () => NetworkReachability.NotReachable;
        // Runs before the first AddComponent, so a component that reads settings as it is added
        // already finds the prepared values.
        prepare?.Invoke(World.Settings);
        GameObject ads = World.Create("Ads");
        Ads = ads.AddComponent<AdsSequence>();
        Ads.networks = Net;
        if (reader)
        {
            Reader = ads.AddComponent<Reader>();
            // Points into the new, empty folder, so no bundled document exists unless a test
            // writes one there.
            Reader.bundledPath = Path.Combine(DataFolder, "ads-config.xml");
        }
        Promo = ads.AddComponent<Promo_Image>();
        GameObject canvas = World.Create("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject pop = World.Create("PopUp", canvas.Transform);
        pop.AddComponent<RectTransform>().Stretch();
        Promo.promoImage = pop.AddComponent<Image>();
        Timer = ads.AddComponent<LoadRewarded>();
    }

    public TestWorld T { get; }
    public World World { get; }
    public FakeWeb? Web { get; }
    public FakeAdNetworks Net { get; } = new();
    public AdsSequence Ads { get; }
    public Reader? Reader { get; }
    public Promo_Image Promo { get; }
    public LoadRewarded Timer { get; }
    public string DataFolder { get; }
    public RecordingUrlOpener Opener => (RecordingUrlOpener)World.App.UrlOpener;

    public List<string> Calls => Net.Calls;

    public void Frame() => T.Frame();

    /// <summary>Runs frames until the condition holds (requests answer on worker threads); fails after 10 s of waiting.</summary>
    public void Until(Func<bool> done)
    {
        // Real time, not the world's clock, which the frames themselves advance. The condition is
        // tested before the limit, so one that already holds runs no frame at all.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("The world never got there.");
            T.Frame();
            Thread.Yield();
        }
    }

    public List<int>? Rewarded(int row) => Ads.scenesArray[row].rewardedScene.RewardedVideoDetails?.ConvertAll(v => (int)v);

    public List<int>? Native(int row) => Ads.scenesArray[row].nativeAdScene.NativeDetails?.ConvertAll(v => (int)v);

    public List<int>? Interstitial(int row) => Ads.scenesArray[row].interstialScene.interstitialAndVideoDetails?.ConvertAll(v => (int)v);

    public void Dispose()
    {
        // The world goes first, so its folder is not removed while it is still running.
        T.Dispose();
        try
        {
            // An IOException, such as a file still in use, leaves the folder behind rather than
            // failing a test that has passed.
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
