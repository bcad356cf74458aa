/*
 * Tests HttpService against FakeNetwork, a message handler that answers from a table, so
 * redirects, failures and cancellation run without sockets. Some tests await the service directly;
 * others start requests from a component in a TestWorld and step frames, to tie a request's life
 * to its owner. Requests may run on other threads while the test looks on, so the fake guards its
 * record of addresses with a lock and its counter with interlocked access. Answers and held
 * addresses are set up before the requests that use them.
 */
using System.Net;
using System.Text;
using Croc.Platform.Services;
using Croc.TestKit;

namespace Croc.Platform.Tests.Services;

/// <summary>
/// A network without sockets: answers by absolute address, records every address asked for, and can hold a
/// request until it is cancelled.
/// </summary>
internal sealed class FakeNetwork : HttpMessageHandler
{
    /// <summary>
    /// Holds factories rather than responses, so an address asked for repeatedly, as in the
    /// redirect loop, gets a fresh response each time.
    /// </summary>
    private readonly Dictionary<string, Func<HttpResponseMessage>> _answers = new(StringComparer.Ordinal);
    private readonly List<string> _asked = new();
    private int _cancelled;

    public IReadOnlyList<string> Asked
    {
        get
        {
            // Returns a copy made under the lock, so a caller can compare or count it while
            // further requests are being added.
            lock (_asked) return _asked.ToArray();
        }
    }

    /// <summary>Requests that were held and then cancelled.</summary>
    public int Cancelled => Volatile.Read(ref _cancelled);

    /// <summary>Addresses that are held until cancelled.</summary>
    public HashSet<string> Held { get; } = new(StringComparer.Ordinal);

    /// <summary>What the handler throws for addresses it does not know; none for a 404.</summary>
    public Exception? Failure { get; set; }

    public void Answer(string url, string body, HttpStatusCode status = HttpStatusCode.OK) =>
        _answers[url] = () => new HttpResponseMessage(status) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };

    public void Redirect(string url, string? location, int status = 302) =>
        _answers[url] = () =>
        {
            var r = new HttpResponseMessage((HttpStatusCode)status);
            if (location != null) r.Headers.TryAddWithoutValidation("Location", location);
            return r;
        };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string url = request.RequestUri!.AbsoluteUri;
        // Recorded before anything can hold or fail the request, so Asked also lists requests that
        // got no answer.
        lock (_asked) _asked.Add(url);
        if (Held.Contains(url))
        {
            try
            {
                // This wait ends only by cancellation, which throws. The finally block counts it
                // and the exception goes on to the caller, so a held address does not reach the
                // answers below.
                await Task.Delay(Timeout.Infinite, cancellationToken);
            }
            finally
            {
                Interlocked.Increment(ref _cancelled);
            }
        }
        if (_answers.TryGetValue(url, out Func<HttpResponseMessage>? answer)) return answer();
        // Comes after the table, so Failure affects only addresses without an answer.
        if (Failure != null) throw Failure;
        return new HttpResponseMessage(HttpStatusCode.NotFound);
    }
}

public sealed class HttpTests
{
    private const string Start = "https://a.test/start";

    private static HttpService Service(FakeNetwork net) => new(new HttpOptions { Timeout = TimeSpan.FromSeconds(30) }, net);

    [Theory]
    [InlineData(302, "https://b.test/final", true, "", "https://b.test/final")]
    [InlineData(301, "https://b.test/final", true, "", "https://b.test/final")]
    [InlineData(303, "/final", true, "", "https://a.test/final")]
    [InlineData(307, "final", true, "", "https://a.test/final")]
    [InlineData(308, "//b.test/final", true, "", "https://b.test/final")]
    [InlineData(302, "ftp://b.test/final", false, "Refused redirect", null)]
    [InlineData(302, "ws://b.test/final", false, "Refused redirect", null)]
    [InlineData(302, "gopher://b.test/final", false, "Refused redirect", null)]
    [InlineData(302, "file:///etc/passwd", false, "Refused redirect", null)]
    [InlineData(302, "javascript:alert(1)", false, "Refused redirect", null)]
    [InlineData(302, "https://user:pw@b.test/final", false, "Refused redirect", null)]
    [InlineData(302, "http://b.test/final", false, "from https", null)]
    [InlineData(302, null, false, "without a usable address", null)]
    [InlineData(302, "https://", false, "without a usable address", null)]
    public async Task Redirects_AreFollowedOnlyUnderTheAddressRules(int status, string? location, bool ok, string error, string? followed)
    {
        var net = new FakeNetwork();
        net.Redirect(Start, location, status);
        net.Answer("https://a.test/final", "here");
        net.Answer("https://b.test/final", "there");
        using HttpService http = Service(net);

        HttpResult r = await http.GetTextAsync(Start);

        Assert.Equal(ok, r.Ok);
        if (ok) Assert.Equal(followed == "https://a.test/final" ? "here" : "there", r.Text);
        else
        {
            Assert.Contains(error, r.Error, StringComparison.Ordinal);
            // A refused redirect reports the status of the redirect itself, as the target was not
            // asked.
            Assert.Equal(status, r.StatusCode);
        }
        Assert.Equal(followed == null ? new[] { Start } : new[] { Start, followed }, net.Asked);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public async Task Redirects_StopAtTheCap(int hops, bool ok)
    {
        var net = new FakeNetwork();
        // Address i points to i + 1 and the last one answers. With 5 hops, addresses 0 to 4
        // redirect and 5 answers, six requests in all; with 6 hops, address 5 redirects once more
        // and the get fails there.
        for (int i = 0; i < hops; i++) net.Redirect($"http://a.test/{i}", $"/{i + 1}");
        net.Answer($"http://a.test/{hops}", "end");
        using HttpService http = Service(net);

        HttpResult r = await http.GetTextAsync("http://a.test/0");

        Assert.Equal(ok, r.Ok);
        Assert.Equal(6, net.Asked.Count); // the sixth redirect is never followed
        if (!ok) Assert.Contains("More than 5 redirects", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ARedirectLoop_Fails()
    {
        var net = new FakeNetwork();
        net.Redirect("http://a.test/loop", "/loop");
        using HttpService http = Service(net);
        HttpResult r = await http.GetBytesAsync("http://a.test/loop");
        Assert.False(r.Ok);
        // The first request plus five followed redirects: the loop ends at the same cap as a long
        // chain.
        Assert.Equal(6, net.Asked.Count);
    }

    public static TheoryData<Exception> HandlerFailures => new()
    {
        new HttpRequestException("refused"),
        new IOException("reset"),
        new InvalidOperationException("odd"),
        new ArgumentException("bad"),
        new UriFormatException("bad address"),
        new NotSupportedException("scheme"),
    };

    [Theory]
    [MemberData(nameof(HandlerFailures))]
    public async Task WhateverTheNetworkThrows_TheGetEndsInAFailedResult(Exception failure)
    {
        var net = new FakeNetwork { Failure = failure };
        using HttpService http = Service(net);
        HttpResult r = await http.GetTextAsync("https://a.test/anything");
        Assert.False(r.Ok);
        // No response arrived, so there is no status to report and the code stays 0.
        Assert.Equal(0, r.StatusCode);
        Assert.Equal(failure.Message, r.Error);
    }

    [Fact]
    public async Task ARefusedAddress_IsShownWithoutItsControlCharacters()
    {
        using HttpService http = Service(new FakeNetwork());
        HttpResult r = await http.GetTextAsync("http://a.test/\nforged line");
        Assert.False(r.Ok);
        Assert.DoesNotContain('\n', r.Error!);
        // The line feed appears as an escape in the error text, so the reader can still see what
        // was refused.
        Assert.Contains("\\u000a", r.Error, StringComparison.Ordinal);
    }

    private sealed class Fetcher : Component
    {
        public HttpRequest? Request;
        public string? Text;

        /// <summary>
        /// The request starts here, not when the component is added, so Request stays null until
        /// the world has run a frame.
        /// </summary>
        protected override void OnStart() => StartRoutine(Fetch());

        private IEnumerator<Wait> Fetch()
        {
            // Passing this makes the component the request's owner, which the cancellation tests
            // below depend on.
            Request = World.Http.GetText("https://a.test/doc", this);
            yield return Wait.Until(() => Request.IsDone);
            Text = Request.Result!.Text;
        }
    }

    [Fact]
    public void ARoutine_PollsItsRequestToTheEnd()
    {
        var net = new FakeNetwork();
        net.Answer("https://a.test/doc", "<ads/>");
        using var t = new TestWorld(new WorldOptions { Seed = 1, HttpHandler = net });
        Fetcher f = t.World.Create("fetcher").AddComponent<Fetcher>();
        // The limit keeps a request that never finishes from hanging the test.
        Assert.True(t.Host.RunUntil(() => f.Text != null, 600));
        Assert.Equal("<ads/>", f.Text);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("scene")]
    public void AnOwnedRequest_IsCancelledWhenItsOwnerGoes(string how)
    {
        var net = new FakeNetwork();
        net.Held.Add("https://a.test/doc");
        net.Held.Add("https://a.test/free");
        using var t = new TestWorld(new WorldOptions { Seed = 1, HttpHandler = net });
        t.World.Scenes.Add("Next", static _ => { });
        GameObject parent = t.World.Create("parent");
        Fetcher f = t.World.Create("fetcher", parent.Transform).AddComponent<Fetcher>();
        // Runs OnStart, which sets f.Request; reading it sooner would give null.
        t.Frame();
        HttpRequest owned = f.Request!;
        HttpRequest free = t.World.Http.GetText("https://a.test/free");
        // Both requests must have reached the network before anything is destroyed. One cancelled
        // earlier might not be held, and the count of 2 at the end would not be reached. The wait
        // is in real time because requests do not depend on frames.
        Assert.True(SpinWait.SpinUntil(() => net.Asked.Count == 2, TimeSpan.FromSeconds(10)));
        Assert.False(owned.IsDone);

        switch (how)
        {
            case "component": t.World.Destroy(f); break;
            case "object": t.World.Destroy(f.GameObject); break;
            case "parent": t.World.Destroy(parent); break;
            default: t.World.LoadScene("Next"); break;
        }
        // Gives the world a frame in which to carry out the destruction or the scene change.
        t.Frame();

        Assert.True(SpinWait.SpinUntil(() => owned.IsDone, TimeSpan.FromSeconds(10)));
        Assert.False(owned.Result!.Ok);
        Assert.Equal("Cancelled.", owned.Result.Error);
        Assert.False(free.IsDone); // a request nobody owns lives on
        free.Cancel();
        // Cancelling the free request by hand ends the last held call, and the count then shows
        // that both were cancelled inside the network, not merely marked done.
        Assert.True(SpinWait.SpinUntil(() => free.IsDone && net.Cancelled == 2, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void ARequestForAnOwnerAlreadyGone_IsCancelledAtOnce()
    {
        var net = new FakeNetwork();
        net.Held.Add("https://a.test/doc");
        using var t = new TestWorld(new WorldOptions { Seed = 1, HttpHandler = net });
        var f = t.World.Create("fetcher").AddComponent<Fetcher>();
        t.World.Destroy(f);
        t.Frame();
        // The component is gone from the world, but the reference still exists and can be passed
        // as owner. The address is held, so only a cancellation can end this request.
        HttpRequest r = t.World.Http.GetText("https://a.test/doc", f);
        Assert.True(SpinWait.SpinUntil(() => r.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Equal("Cancelled.", r.Result!.Error);
    }
}
