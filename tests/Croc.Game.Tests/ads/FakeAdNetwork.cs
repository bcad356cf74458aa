/*
 * Replaces the ad client libraries and the HTTP network with objects a test steers by hand. All ad
 * clients and the ads they create write to one shared call list, so the order of calls across
 * networks can be checked. Apart from the rewarded video's Opening, raised inside Show, no ad
 * event comes by itself: the test raises it through ReportLoaded, ReportFailed, Finish, ReportAll
 * or the stored ShowResult. FakeWeb answers at once from replies registered beforehand and keeps a
 * list of the addresses asked for.
 */
using System.Net;
using Croc.Platform.Services;

namespace Croc.Game.Tests;

/// <summary>
/// Client libraries that record every call as a line ("A.Start local-A", "A.Rewarded.Load std local-A-rw") and
/// answer as the test sets them: loads wait until the test reports them, zones are ready when told.
/// </summary>
internal sealed class FakeAdNetworks : IAdNetworkClients
{
    public readonly Dictionary<string, FakeAdClient> Clients = new(StringComparer.Ordinal);
    public readonly List<string> Calls = new();

    public FakeAdNetworks()
    {
        // Each client gets the same Calls list, not one of its own; that is what keeps lines of
        // different networks in one sequence.
        foreach (string l in new[] { "A", "B", "C", "D", "E", "F", "G" }) Clients[l] = new FakeAdClient(l, Calls);
    }

    /// <summary>
    /// Throws for an unknown letter, which exposes a typing error in a test, whereas Get returns
    /// null for one. Keys are case-sensitive, so "a" is not "A".
    /// </summary>
    public FakeAdClient this[string network] => Clients[network];

    public IAdNetworkClient? Get(string network) => Clients.GetValueOrDefault(network);
}

internal sealed class FakeAdClient(string network, List<string> calls) : IAdNetworkClient
{
    public string Network { get; } = network;

    public bool Started { get; private set; }

    /// <summary>
    /// One rewarded video serves the client for its whole life, while every Create call adds a new
    /// interstitial or banner. Those stay listed after Destroy, so a list's Count is the number
    /// ever created.
    /// </summary>
    public readonly FakeRewarded Rewarded = new(network, calls);
    public readonly List<FakeInterstitial> Interstitials = new();
    public readonly List<FakeBanner> Banners = new();

    /// <summary>Whether the zone has a video; the zone asked about is recorded.</summary>
    public bool ZoneReady;

    /// <summary>The result handler of the last zone show: the test finishes or skips the video through it.</summary>
    public Action<AdShowResult>? ShowResult;

    public IRewardedVideo RewardedVideo => Rewarded;

    public void Start(string appId, bool testMode)
    {
        Started = true;
        // Start("local-A", true) on network A records "A.Start local-A test"; without test mode
        // the last word is missing.
        calls.Add($"{Network}.Start {appId}{(testMode ? " test" : "")}");
    }

    public void SetEventReceiver(string objectName) => calls.Add($"{Network}.Receiver {objectName}");

    public string TestUnit(string kind) => "test-" + kind;

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        calls.Add($"{Network}.Interstitial {unitId}");
        var ad = new FakeInterstitial(Network, unitId, calls);
        Interstitials.Add(ad);
        return ad;
    }

    public IBannerAd CreateBanner(string unitId, BannerSize size, BannerPosition position, int x = 0, int y = 0)
    {
        // A full-width 320 by 50 banner "id" on network A at 0,0 starts "A.Banner id 320x50 wide",
        // followed by the position and "0,0".
        calls.Add($"{Network}.Banner {unitId} {size.Width}x{size.Height}{(size.FullWidth ? " wide" : "")} {position} {x},{y}");
        var b = new FakeBanner(unitId, size, position, x, y, Network, calls);
        Banners.Add(b);
        return b;
    }

    public bool IsReady(string? zone)
    {
        // The quotes keep a missing zone visible: null and an empty string are both recorded as
        // ''.
        calls.Add($"{Network}.IsReady '{zone}'");
        return ZoneReady;
    }

    public void Show(string zone, Action<AdShowResult> onResult)
    {
        // Does not look at ZoneReady and reports no result; the video stays open until the test
        // calls ShowResult. A second Show replaces the first handler.
        calls.Add($"{Network}.Show {zone}");
        ShowResult = onResult;
    }
}

internal static class Requests
{
    /// <summary>
    /// Shortens a request to one word for the call lines. "std" needs ChildDirected to be exactly
    /// false and color_bg to be 9B30FF; further extras do not matter. "plain" needs null and no
    /// extras. False with no extras is therefore "other".
    /// </summary>
    public static string Name(AdRequest r) =>
        r.ChildDirected == false && r.Extras.TryGetValue("color_bg", out string? c) && c == "9B30FF" ? "std" : r.ChildDirected == null && r.Extras.Count == 0 ? "plain" : "other";
}

internal sealed class FakeRewarded(string network, List<string> calls) : IRewardedVideo
{
    public bool IsLoaded { get; set; }

    public string UnitId { get; private set; } = "";

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Rewarded;
    public event Action? Closed;
    public event Action? LeftApplication;

    public void Load(AdRequest request, string unitId)
    {
        // Only notes the request. IsLoaded stays as it was until the test calls ReportLoaded, so a
        // test can examine the time in between.
        UnitId = unitId;
        calls.Add($"{network}.Rewarded.Load {Requests.Name(request)} {unitId}");
    }

    public bool Show()
    {
        // Recorded before the check, so a refused Show also leaves a line.
        calls.Add($"{network}.Rewarded.Show");
        if (!IsLoaded) return false;
        // The video is used up before Opening is raised, so a handler that loads the next one from
        // there does not see the old one as still loaded.
        IsLoaded = false;
        Opening?.Invoke();
        return true;
    }

    public void ReportLoaded()
    {
        // Set before the event, so a handler can call Show straight away and succeed.
        IsLoaded = true;
        Loaded?.Invoke();
    }

    public void ReportFailed(string message) => FailedToLoad?.Invoke(message);

    /// <summary>The player watched to the end (rewarded, then closed) or closed it early (closed only).</summary>
    public void Finish(bool watched)
    {
        // The reward comes before the close, so a listener can tell a watched video from a skipped
        // one when Closed arrives. LeftApplication follows in both cases.
        if (watched) Rewarded?.Invoke();
        Closed?.Invoke();
        LeftApplication?.Invoke();
    }
}

internal sealed class FakeInterstitial(string network, string unitId, List<string> calls) : IInterstitialAd
{
    public string UnitId { get; } = unitId;

    public bool IsLoaded { get; set; }

    public bool Destroyed { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action? LeftApplication;
    public event Action? Impression;
    public event Action? Clicked;

    public void RegisterWith(string objectName) => calls.Add($"{network}.Interstitial.Register {UnitId} {objectName}");

    public void Load(AdRequest request) => calls.Add($"{network}.Interstitial.Load {Requests.Name(request)} {UnitId}");

    /// <summary>
    /// Refuses even when IsLoaded is true, and leaves no line in the calls.
    /// </summary>
    public bool Show() => false;

    public void Destroy()
    {
        Destroyed = true;
        calls.Add($"{network}.Interstitial.Destroy {UnitId}");
    }

    /// <summary>
    /// Raises every event once, including both Loaded and FailedToLoad. It exercises the handlers
    /// and is not a course a real ad could take; IsLoaded is not changed.
    /// </summary>
    public void ReportAll()
    {
        Loaded?.Invoke();
        FailedToLoad?.Invoke("x");
        Opened?.Invoke();
        Closed?.Invoke();
        LeftApplication?.Invoke();
        Impression?.Invoke();
        Clicked?.Invoke();
    }
}

internal sealed class FakeBanner(string unitId, BannerSize size, BannerPosition position, int x, int y, string network, List<string> calls) : IBannerAd
{
    public string UnitId { get; } = unitId;

    public BannerSize Size { get; } = size;

    public BannerPosition Position { get; } = position;

    public int X { get; } = x;

    public int Y { get; } = y;

    public bool Visible { get; private set; }

    public void Load(AdRequest request)
    {
        // A banner counts as visible from Load, not from its creation. Only Hide clears this;
        // Destroy leaves it alone.
        Visible = true;
        calls.Add($"{network}.Banner.Load {Requests.Name(request)} {UnitId}");
    }

    public void Hide()
    {
        Visible = false;
        calls.Add($"{network}.Banner.Hide {UnitId}");
    }

    public void Destroy() => calls.Add($"{network}.Banner.Destroy {UnitId}");
}

/// <summary>A network without sockets for the reader and the pictures: answers by address and records what was asked.</summary>
internal sealed class FakeWeb : HttpMessageHandler
{
    /// <summary>
    /// Holds functions rather than responses, because a response's content may be disposed once
    /// read; each request for the same address gets a new one.
    /// </summary>
    private readonly Dictionary<string, Func<HttpResponseMessage>> _answers = new(StringComparer.Ordinal);
    private readonly List<string> _asked = new();

    public IReadOnlyList<string> Asked
    {
        get
        {
            // Requests may arrive on worker threads while the test reads, so it gets a copy made
            // under the lock.
            lock (_asked) return _asked.ToArray();
        }
    }

    /// <summary>The body of every address not answered otherwise; none for a 404.</summary>
    public byte[]? Any { get; set; }

    /// <summary>
    /// A later answer for the same address replaces the earlier one.
    /// </summary>
    public void Answer(string url, byte[] body, HttpStatusCode status = HttpStatusCode.OK) =>
        _answers[url] = () => new HttpResponseMessage(status) { Content = new ByteArrayContent(body) };

    public void Answer(string url, string body, HttpStatusCode status = HttpStatusCode.OK) => Answer(url, System.Text.Encoding.UTF8.GetBytes(body), status);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string url = request.RequestUri!.AbsoluteUri;
        // Noted before the lookup, so addresses that end in a 404 are listed too.
        lock (_asked) _asked.Add(url);
        if (_answers.TryGetValue(url, out var a)) return Task.FromResult(a());
        return Task.FromResult(Any != null ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Any) } : new HttpResponseMessage(HttpStatusCode.NotFound));
    }
}
