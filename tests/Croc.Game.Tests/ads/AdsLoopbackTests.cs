/*
 * Tests the ads document and picture downloads over real sockets, with LoopbackWeb playing the
 * remote site. A test first registers its bodies with Serve, then points the document setting at
 * Url and lets the AdsWorld run until the reader reports an outcome. The server answers on
 * background tasks while the test thread reads Asked, so both shared collections are used only
 * under their locks. Asked is the evidence for what was requested and, just as important, for what
 * was not.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>A small HTTP server on 127.0.0.1 that answers by path and records every path asked for; stopped when disposed.</summary>
internal sealed class LoopbackWeb : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so test runs do not compete for a fixed one.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly List<string> _asked = new();
    private readonly Task _loop;

    public LoopbackWeb()
    {
        _listener.Start();
        // The chosen port is known only after Start, and it is read before the accept loop begins.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<string> Asked
    {
        get
        {
            // Returns a copy, so a caller can go through it while other requests are being
            // recorded.
            lock (_asked) return _asked.ToArray();
        }
    }

    public void Serve(string path, byte[] body)
    {
        lock (_files) _files[path] = body;
    }

    public void Serve(string path, string body) => Serve(path, Encoding.UTF8.GetBytes(body));

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling the token or stopping the listener ends the wait with an exception,
                // which is how Dispose gets the loop to finish.
                return;
            }
            // Each connection gets its own task, so a slow client does not hold up the next one.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            NetworkStream s = client.GetStream();
            var reader = new StreamReader(s, Encoding.ASCII);
            string? line = await reader.ReadLineAsync();
            // Reads past the headers up to the blank line that ends them, or to the end of the
            // stream.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            // The request line "GET /img/ HTTP/1.1" gives "/img/"; a connection closed before
            // sending a line counts as "/".
            string path = line?.Split(' ')[1] ?? "/";
            lock (_asked) _asked.Add(path);
            byte[]? body;
            lock (_files) _files.TryGetValue(path, out body);
            string head = body != null
                ? $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"
                : "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head));
            if (body != null) await s.WriteAsync(body);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            // The wait is limited to five seconds, and the token source is disposed only
            // afterwards because the loop still reads it.
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}

/// <summary>The real HTTP path, over sockets to 127.0.0.1: the document, then the pictures.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class AdsLoopbackTests
{
    [Fact]
    public void TheDocumentAndItsPictures_ComeOverTheRealClient()
    {
        using var web = new LoopbackWeb();
        // 3 x 2 pixels at four bytes each make the 24 bytes; the uneven sides let the size check
        // at the end notice swapped dimensions.
        byte[] png = PngCodec.Encode(new Texture("p", 3, 2, new byte[24]));
        web.Serve("/img/croc-run.png", png);
        // This address works but ends in a slash, so it offers no file name to save the picture
        // under.
        web.Serve("/img/", png);
        web.Serve("/AdsXML/marsh.xml",
            "<?xml version=\"1.0\" encoding=\"utf-8\"?><Config><IDs MainMenu=\"ADMOBINTERSTITIAL\" OnSuccess=\"\" OnFailure=\"\" LoadingScene1=\"\" " +
            "onReward=\"VEXTAADSREWARDEDVIDEO,ADMOBREWARDEDVIDEO\" onNative=\"AdmobNative\" AdmobInterstitialAdUnitID=\"\" AdmobRewardedVideoAdUnitID=\"rw\" " +
            "AdmobBannerAdUnitID=\"\" AdmobNativeAdUnitID=\"\" ApplovinID=\"\" VextaadsAppID=\"c-app\" FacebookInterstitialUnitId=\"\" FacebookRewardedUnitId=\"\" " +
            "FacebookNativeId=\"\" FacebookBannerId=\"\" " +
            $"storeLink=\"https://store.test/croc-run,https://store.test/other\" imgLinks=\"{web.Url("/img/croc-run.png")},{web.Url("/img/")}\"/></Config>");

        using var a = new AdsWorld(s => s.SetString(AdsKeys.DocumentUrl, web.Url("/AdsXML/marsh.xml")), web: null);
        a.Until(() => a.Reader!.document != "none");
        Assert.Equal("fetched", a.Reader!.document);
        a.Until(() => a.Promo.img_Links.Count == 2 && !a.Promo.Downloading);

        // The names are turned into numbers in document order: VEXTAADSREWARDEDVIDEO is 0 and
        // ADMOBREWARDEDVIDEO is 1.
        Assert.Equal([0, 1], a.Rewarded(3));
        Assert.Equal(["A rewarded", "C"], a.Ads.networksStarted.ConvertAll(n => n.Network));
        // Both pictures were fetched, one after the other, yet only the first is listed as saved;
        // the second is explained in the log.
        Assert.Equal(["/AdsXML/marsh.xml", "/img/croc-run.png", "/img/"], web.Asked);
        Assert.Equal(["croc-run.png"], a.Promo.saved);
        Assert.True(a.T.LogContains("ends in '/'"));
        Texture saved = PngCodec.Load(Path.Combine(a.DataFolder, Promo_Image.FolderName, "croc-run.png"));
        Assert.Equal((3, 2), (saved.Width, saved.Height));
    }

    [Fact]
    public void ADocumentWithAnExternalEntity_IsRefusedWithoutReadingTheFileOrTheOtherAddress()
    {
        using var web = new LoopbackWeb();
        // The body is a valid network name, so an expanded entity would also show up as a rewarded
        // list.
        web.Serve("/leak", "ADMOBREWARDEDVIDEO");
        web.Serve("/doc.xml",
            $"<?xml version=\"1.0\"?><!DOCTYPE c [<!ENTITY f SYSTEM \"file:///etc/hostname\"><!ENTITY w SYSTEM \"{web.Url("/leak")}\">]>" +
            "<c><IDs onReward=\"&w;\" MainMenu=\"&f;\"/></c>");
        using var a = new AdsWorld(s => s.SetString(AdsKeys.DocumentUrl, web.Url("/doc.xml")), web: null);
        a.Until(() => a.Reader!.document != "none");
        // Allows another half second for a late request to arrive before Asked is checked.
        a.T.Seconds(0.5f);
        Assert.Equal("malformed", a.Reader!.document);
        Assert.Equal(["/doc.xml"], web.Asked);
        Assert.Null(a.Rewarded(3));
        Assert.Null(a.Interstitial(0));
    }
}
