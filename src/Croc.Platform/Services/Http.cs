using System.Net;
using System.Text;

namespace Croc.Platform.Services;

public sealed class HttpOptions
{
    /// <summary>Longest wait for the connection to be made.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Longest time for a whole request, body included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest body accepted; bigger answers fail without being read to the end.</summary>
    public long MaxBytes { get; init; } = 8L * 1024 * 1024;

    public string UserAgent { get; init; } = "MarshJaws/1.0";
}

/// <summary>The outcome of a GET: the body on success (status 2xx), otherwise a short reason.</summary>
public sealed class HttpResult
{
    public bool Ok { get; init; }

    /// <summary>The HTTP status, or 0 when no answer came (refused address, timeout, connection failure).</summary>
    public int StatusCode { get; init; }

    public byte[]? Bytes { get; init; }

    public string? Text { get; init; }

    public string? Error { get; init; }

    internal static HttpResult Fail(string error, int status = 0) => new() { Ok = false, Error = error, StatusCode = status };
}

/// <summary>A GET running in the background that a routine on the main thread waits for (<c>Wait.Until(() => r.IsDone)</c>).</summary>
public sealed class HttpRequest
{
    private volatile HttpResult? _result;

    internal HttpRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _result != null;

    public HttpResult? Result => _result;

    internal void Complete(HttpResult r) => _result = r;
}

/// <summary>
/// HTTP GET of text documents and pictures over one shared client. Only http and https addresses are fetched;
/// redirects are followed up to 5 times; each request is bounded by the connect and overall timeouts and
/// by a size cap. Failures never throw: they come back as a result with <see cref="HttpResult.Ok"/> false.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;

    public HttpService(HttpOptions? options = null)
    {
        Options = options ?? new HttpOptions();
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = Options.ConnectTimeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
        };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd(Options.UserAgent);
    }

    public HttpOptions Options { get; }

    /// <summary>True for absolute http or https addresses (without user information).</summary>
    public static bool IsWebAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (u.UserInfo.Length > 0 || u.Host.Length == 0) return false;
        uri = u;
        return true;
    }

    /// <summary>
    /// A text GET. The task completes on a worker thread, so code that awaits it must not touch the world
    /// afterwards; game code starts an <see cref="HttpRequest"/> with <see cref="GetText"/> and polls it instead.
    /// </summary>
    public Task<HttpResult> GetTextAsync(string url, CancellationToken cancel = default) => GetAsync(url, Options.MaxBytes, asText: true, cancel);

    /// <summary>A GET of bytes, capped at the smaller of <paramref name="maxBytes"/> and the service's cap; completes on a worker thread as <see cref="GetTextAsync"/> does.</summary>
    public Task<HttpResult> GetBytesAsync(string url, long? maxBytes = null, CancellationToken cancel = default) =>
        GetAsync(url, Math.Min(maxBytes ?? Options.MaxBytes, Options.MaxBytes), asText: false, cancel);

    /// <summary>Starts a text GET and returns at once.</summary>
    public HttpRequest GetText(string url) => Track(url, GetTextAsync(url));

    /// <summary>Starts a GET of bytes (a picture) and returns at once.</summary>
    public HttpRequest GetBytes(string url, long? maxBytes = null) => Track(url, GetBytesAsync(url, maxBytes));

    private static HttpRequest Track(string url, Task<HttpResult> task)
    {
        var r = new HttpRequest(url);
        task.ContinueWith(static (t, state) =>
        {
            var req = (HttpRequest)state!;
            req.Complete(t.IsCompletedSuccessfully ? t.Result : HttpResult.Fail(t.Exception?.GetBaseException().Message ?? "cancelled"));
        }, r, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return r;
    }

    private async Task<HttpResult> GetAsync(string url, long maxBytes, bool asText, CancellationToken cancel)
    {
        if (!IsWebAddress(url, out Uri? uri)) return HttpResult.Fail($"Refused address '{url}': only http and https are fetched.");
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(Options.Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) return HttpResult.Fail($"HTTP status {status}.", status);
            long? declared = response.Content.Headers.ContentLength;
            if (declared > maxBytes) return HttpResult.Fail($"Answer of {declared} bytes is larger than {maxBytes}.", status);
            byte[]? body = await ReadCapped(response, maxBytes, cts.Token).ConfigureAwait(false);
            if (body == null) return HttpResult.Fail($"Answer is larger than {maxBytes} bytes.", status);
            if (!asText) return new HttpResult { Ok = true, StatusCode = status, Bytes = body };
            return new HttpResult { Ok = true, StatusCode = status, Bytes = body, Text = Decode(body) };
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return HttpResult.Fail($"Timed out after {Options.Timeout.TotalSeconds:0.###} s.");
        }
        catch (OperationCanceledException)
        {
            return HttpResult.Fail("Cancelled.");
        }
        catch (HttpRequestException e)
        {
            return HttpResult.Fail(e.Message);
        }
        catch (IOException e)
        {
            return HttpResult.Fail(e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or UriFormatException)
        {
            return HttpResult.Fail(e.Message);
        }
    }

    private static async Task<byte[]?> ReadCapped(HttpResponseMessage response, long maxBytes, CancellationToken cancel)
    {
        await using Stream s = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await s.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) return ms.ToArray();
            if (ms.Length + n > maxBytes) return null;
            ms.Write(buffer, 0, n);
        }
    }

    private static string Decode(byte[] body)
    {
        ReadOnlySpan<byte> span = body;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public void Dispose() => _client.Dispose();
}
