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

    /// <summary>Most redirects followed for one GET; one more fails it.</summary>
    public int MaxRedirects { get; init; } = 5;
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

/// <summary>
/// A GET running in the background that a routine on the main thread waits for (<c>Wait.Until(() => r.IsDone)</c>).
/// A request started for a component is cancelled when that component or its object is removed (a scene
/// load removes them too); its result then says "Cancelled.".
/// </summary>
public sealed class HttpRequest : IOwnedWork
{
    private readonly CancellationTokenSource _cancel = new();
    private volatile HttpResult? _result;

    internal HttpRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _result != null;

    public HttpResult? Result => _result;

    internal CancellationToken Token => _cancel.Token;

    bool IOwnedWork.Finished => IsDone;

    /// <summary>Stops the request; it completes soon after with a failed result, unless it had already completed.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        try
        {
            _cancel.Cancel();
        }
        catch (AggregateException)
        {
            // A callback of the client failed while stopping: the request still ends as cancelled.
        }
    }

    void IOwnedWork.OwnerGone() => Cancel();

    internal void Complete(HttpResult r) => _result = r;
}

/// <summary>
/// HTTP GET of text documents and pictures over one shared client. Only http and https addresses without
/// user information are fetched. Redirects (301, 302, 303, 307, 308) are followed by this class itself, up to
/// <see cref="HttpOptions.MaxRedirects"/> times, and each new address must pass the same test as the first
/// one; a move from https to http is refused as well. Each request is bounded by the connect and overall
/// timeouts and by a size cap. Failures never throw: they come back as a result with <see cref="HttpResult.Ok"/> false.
/// </summary>
public sealed class HttpService : IDisposable
{
    private const int MaxAddressLength = 2048;
    private const int ShownAddressLength = 200;

    private readonly HttpClient _client;

    /// <param name="options">Timeouts, size cap, agent and redirect cap; the defaults when none.</param>
    /// <param name="handler">The network: none for real sockets. The service uses it for its whole life and disposes it.</param>
    public HttpService(HttpOptions? options = null, HttpMessageHandler? handler = null)
    {
        Options = options ?? new HttpOptions();
        handler ??= new SocketsHttpHandler
        {
            ConnectTimeout = Options.ConnectTimeout,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
        };
        TurnOffAutomaticRedirects(handler);
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd(Options.UserAgent);
    }

    public HttpOptions Options { get; }

    /// <summary>True for absolute http or https addresses (without user information).</summary>
    public static bool IsWebAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxAddressLength) return false;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? u)) return false;
        if (!IsWebAddress(u)) return false;
        uri = u;
        return true;
    }

    private static bool IsWebAddress(Uri u) =>
        u.IsAbsoluteUri && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.UserInfo.Length == 0
        && u.Host.Length > 0 && u.OriginalString.Length <= MaxAddressLength;

    /// <summary>
    /// A text GET. The task completes on a worker thread, so code that awaits it must not touch the world
    /// afterwards; game code starts an <see cref="HttpRequest"/> with <see cref="GetText"/> and polls it instead.
    /// </summary>
    public Task<HttpResult> GetTextAsync(string url, CancellationToken cancel = default) => GetAsync(url, Options.MaxBytes, asText: true, cancel);

    /// <summary>A GET of bytes, capped at the smaller of <paramref name="maxBytes"/> and the service's cap; completes on a worker thread as <see cref="GetTextAsync"/> does.</summary>
    public Task<HttpResult> GetBytesAsync(string url, long? maxBytes = null, CancellationToken cancel = default) =>
        GetAsync(url, Math.Min(maxBytes ?? Options.MaxBytes, Options.MaxBytes), asText: false, cancel);

    /// <summary>Starts a text GET and returns at once; with an owner, it is cancelled when the owner goes.</summary>
    public HttpRequest GetText(string url, Component? owner = null)
    {
        var r = new HttpRequest(url);
        owner?.Own(r);
        return Track(r, GetTextAsync(url, r.Token));
    }

    /// <summary>Starts a GET of bytes (a picture) and returns at once; with an owner, it is cancelled when the owner goes.</summary>
    public HttpRequest GetBytes(string url, long? maxBytes = null, Component? owner = null)
    {
        var r = new HttpRequest(url);
        owner?.Own(r);
        return Track(r, GetBytesAsync(url, maxBytes, r.Token));
    }

    private static HttpRequest Track(HttpRequest r, Task<HttpResult> task)
    {
        task.ContinueWith(static (t, state) =>
        {
            var req = (HttpRequest)state!;
            req.Complete(t.IsCompletedSuccessfully ? t.Result : HttpResult.Fail(t.Exception?.GetBaseException().Message ?? "Cancelled."));
        }, r, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return r;
    }

    private async Task<HttpResult> GetAsync(string url, long maxBytes, bool asText, CancellationToken cancel)
    {
        if (!IsWebAddress(url, out Uri? uri)) return HttpResult.Fail($"Refused address '{Shown(url)}': only http and https are fetched.");
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(Options.Timeout);
        try
        {
            for (int hops = 0; ; hops++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using HttpResponseMessage response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (IsRedirect(status))
                {
                    if (hops >= Options.MaxRedirects) return HttpResult.Fail($"More than {Options.MaxRedirects} redirects.", status);
                    string? refusal = NextAddress(uri!, response.Headers.Location, out Uri? next);
                    if (refusal != null) return HttpResult.Fail(refusal, status);
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode) return HttpResult.Fail($"HTTP status {status}.", status);
                long? declared = response.Content.Headers.ContentLength;
                if (declared > maxBytes) return HttpResult.Fail($"Answer of {declared} bytes is larger than {maxBytes}.", status);
                byte[]? body = await ReadCapped(response, maxBytes, cts.Token).ConfigureAwait(false);
                if (body == null) return HttpResult.Fail($"Answer is larger than {maxBytes} bytes.", status);
                if (!asText) return new HttpResult { Ok = true, StatusCode = status, Bytes = body };
                return new HttpResult { Ok = true, StatusCode = status, Bytes = body, Text = Decode(body) };
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return HttpResult.Fail($"Timed out after {Options.Timeout.TotalSeconds:0.###} s.");
        }
        catch (OperationCanceledException)
        {
            return HttpResult.Fail("Cancelled.");
        }
#pragma warning disable CA1031 // a GET never throws: whatever the network or a handler does ends as a failed result
        catch (Exception e)
#pragma warning restore CA1031
        {
            return HttpResult.Fail(e.Message);
        }
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>The address a redirect leads to, or why it is not followed.</summary>
    private static string? NextAddress(Uri current, Uri? location, out Uri? next)
    {
        next = null;
        if (location == null) return "Redirect without a usable address.";
        Uri target;
        if (location.IsAbsoluteUri) target = location;
        else if (!Uri.TryCreate(current, location, out target!)) return "Redirect without a usable address.";
        if (!IsWebAddress(target)) return $"Refused redirect to '{Shown(target.OriginalString)}': only http and https addresses without user information are fetched.";
        if (current.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
            return $"Refused redirect from https to '{Shown(target.OriginalString)}'.";
        next = target;
        return null;
    }

    /// <summary>An address fit for a message: control characters escaped, long ones cut.</summary>
    private static string Shown(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        var sb = new StringBuilder(Math.Min(address.Length, ShownAddressLength) + 8);
        foreach (char c in address)
        {
            if (sb.Length >= ShownAddressLength)
            {
                sb.Append("...");
                break;
            }
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The client follows redirects itself, under the address rules; the handler must not.</summary>
    private static void TurnOffAutomaticRedirects(HttpMessageHandler handler)
    {
        for (HttpMessageHandler? h = handler; h != null; h = (h as DelegatingHandler)?.InnerHandler)
        {
            if (h is SocketsHttpHandler sockets) sockets.AllowAutoRedirect = false;
            else if (h is HttpClientHandler client) client.AllowAutoRedirect = false;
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
