using System.Net;
using System.Net.Sockets;
using System.Text;
using Croc.Platform.Services;
using Croc.TestKit;

namespace Croc.Platform.Tests.Services;

/// <summary>A tiny HTTP server on 127.0.0.1 that answers by path; stopped when disposed.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly List<TcpClient> _held = new();

    public LoopbackServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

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
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        NetworkStream s = client.GetStream();
        var reader = new StreamReader(s, Encoding.ASCII);
        string? line = await reader.ReadLineAsync();
        while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
        string path = line?.Split(' ')[1] ?? "/";
        byte[] body;
        string headers;
        switch (path)
        {
            case "/config.xml":
                body = Encoding.UTF8.GetBytes("\uFEFF<ads><network name=\"A\"/></ads>");
                headers = $"HTTP/1.1 200 OK\r\nContent-Type: text/xml\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                break;
            case "/big":
                body = new byte[5000];
                headers = $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                break;
            case "/big-unsized":
                body = new byte[5000];
                headers = "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n";
                break;
            case "/moved":
                body = Array.Empty<byte>();
                headers = "HTTP/1.1 302 Found\r\nLocation: /config.xml\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                break;
            case "/to-file":
                body = Array.Empty<byte>();
                headers = "HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                break;
            case "/missing":
                body = Array.Empty<byte>();
                headers = "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                break;
            default: // "/silent": never answers until the server stops
                lock (_held) _held.Add(client);
                return;
        }
        await s.WriteAsync(Encoding.ASCII.GetBytes(headers));
        await s.WriteAsync(body);
        client.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
            foreach (TcpClient c in _held) c.Dispose();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}

public sealed class NetworkTests
{
    [Fact]
    public async Task HttpGet_AgainstLoopback_HonoursStatusRedirectsTimeoutAndSizeCap()
    {
        using var server = new LoopbackServer();
        // A generous overall timeout for the answers that come, a short one for the server that never answers.
        using var http = new HttpService(new HttpOptions { Timeout = TimeSpan.FromSeconds(20), MaxBytes = 1000 });
        using var impatient = new HttpService(new HttpOptions { Timeout = TimeSpan.FromMilliseconds(300) });

        HttpResult ok = await http.GetTextAsync(server.Url("/config.xml"));
        Assert.True(ok.Ok, ok.Error);
        Assert.Equal("<ads><network name=\"A\"/></ads>", ok.Text);
        Assert.Equal("A", SafeXml.Parse(ok.Text!).Root!.Element("network")!.Attribute("name")!.Value);

        HttpResult moved = await http.GetTextAsync(server.Url("/moved"));
        Assert.True(moved.Ok, moved.Error);
        Assert.Equal(ok.Text, moved.Text);
        HttpResult toFile = await http.GetTextAsync(server.Url("/to-file"));
        Assert.False(toFile.Ok);
        Assert.Equal(302, toFile.StatusCode);

        HttpResult missing = await http.GetTextAsync(server.Url("/missing"));
        Assert.False(missing.Ok);
        Assert.Equal(404, missing.StatusCode);

        foreach (string path in new[] { "/big", "/big-unsized" })
        {
            HttpResult big = await http.GetBytesAsync(server.Url(path));
            Assert.False(big.Ok);
            Assert.Contains("larger than 1000", big.Error, StringComparison.Ordinal);
        }
        Assert.True((await http.GetBytesAsync(server.Url("/big"), maxBytes: 999)).Error!.Contains("999", StringComparison.Ordinal));

        HttpResult silent = await impatient.GetTextAsync(server.Url("/silent"));
        Assert.False(silent.Ok);
        Assert.Contains("Timed out", silent.Error, StringComparison.Ordinal);

        HttpResult refused = await http.GetTextAsync("file:///etc/passwd");
        Assert.False(refused.Ok);
        Assert.Equal(0, refused.StatusCode);
    }

    [Theory]
    [InlineData("https://example.com/app?id=1", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://user:secret@example.com/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpenUrl_OnlyHandsOnHttpAndHttps(string? address, bool opened)
    {
        using var tw = new TestWorld();
        var opener = new RecordingUrlOpener();
        tw.World.App.UrlOpener = opener;
        Assert.Equal(opened, tw.World.App.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opened ? 0 : 1, tw.World.Log.WarningCount);
    }

    [Fact]
    public void World_DefaultOpener_OpensNothing()
    {
        using var tw = new TestWorld();
        Assert.IsType<RecordingUrlOpener>(tw.World.App.UrlOpener);
        tw.World.App.Quit();
        Assert.True(tw.World.App.QuitRequested);
    }
}

public sealed class SafeXmlTests
{
    [Theory]
    [InlineData("<!DOCTYPE ads [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;\">]><ads>&b;</ads>")]
    [InlineData("<!DOCTYPE ads SYSTEM \"file:///etc/passwd\"><ads/>")]
    [InlineData("<ads><unclosed></ads>")]
    public void Xml_WithDtdOrMalformed_IsRefused(string xml)
    {
        Assert.Throws<InvalidDataException>(() => SafeXml.Parse(xml));
    }

    [Fact]
    public void Xml_OverTheCap_IsRefused()
    {
        string big = "<a>" + new string('x', 2000) + "</a>";
        Assert.Throws<InvalidDataException>(() => SafeXml.Parse(big, maxChars: 1000));
        using var ms = new MemoryStream(Encoding.UTF8.GetBytes(big));
        Assert.Throws<InvalidDataException>(() => SafeXml.Load(ms, maxChars: 1000));
        Assert.Equal(2000, SafeXml.Parse(big).Root!.Value.Length);
        Assert.Equal("Tom & Jerry <3 \u00e9", SafeXml.Parse("<a>Tom &amp; Jerry &lt;3 &#233;</a>").Root!.Value);
    }
}
