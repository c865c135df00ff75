using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace TorqueTrails.Engine;

/// <summary>
/// One HTTP request in flight. It completes on a worker thread; game code only polls <see cref="IsDone"/> from a
/// timed sequence (<c>Wait.Until(() => req.IsDone)</c>) and reads the rest once it is set.
/// </summary>
public sealed class WebRequest
{
    private volatile bool _done;
    private string? _text;

    internal WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public bool IsDone => _done;
    /// <summary>The HTTP status code, or 0 when no reply arrived.</summary>
    public int StatusCode { get; private set; }
    /// <summary>Null on success; otherwise why the request failed (no connection, an error status, too big, too slow).</summary>
    public string? Error { get; private set; }
    /// <summary>The reply body (empty when none arrived).</summary>
    public byte[] Bytes { get; private set; } = [];
    /// <summary>The reply body read as UTF-8.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    internal void Complete(int status, byte[] bytes, string? error)
    {
        StatusCode = status;
        Bytes = bytes;
        Error = error;
        // Written last, so a reader that sees IsDone also sees the fields above.
        _done = true;
    }
}

/// <summary>
/// HTTP for the game over <see cref="HttpClient"/>: form-encoded posts and plain gets, each bounded in size and
/// time, for http and https addresses only. Nothing about a request (its fields above all) is logged here.
/// </summary>
public sealed class WebClient : IDisposable
{
    /// <summary>Replies larger than this are dropped: campaign lists and their images are far smaller.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    // Made at the first request: the HTTP stack takes a good part of the start-up otherwise, and a fresh install
    // makes no request at all.
    private readonly Lazy<HttpClient> _client;
    private HttpClient _http => _client.Value;

    public WebClient(long maxBytes = DefaultMaxBytes, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        MaxBytes = maxBytes;
        Timeout = timeout ?? DefaultTimeout;
        _client = new Lazy<HttpClient>(() => MakeClient(handler, Timeout));
    }

    private static HttpClient MakeClient(HttpMessageHandler? handler, TimeSpan timeout)
    {
        handler ??= new SocketsHttpHandler
        {
            // Redirects are followed here, by rule (see RunAsync): a post carries the campaign key and must not be
            // sent on to wherever a reply points.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = timeout,
        };
        // The per-request token below carries the time limit for the whole exchange, body included.
        var http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("TorqueTrails", "1.0"));
        return http;
    }

    public long MaxBytes { get; }
    public TimeSpan Timeout { get; }

    /// <summary>Posts the fields form-encoded, in the order given. An empty list posts an empty form.</summary>
    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var req = new WebRequest("POST", url);
        if (!TryAddress(url, req, out var uri)) return req;
        _ = RunAsync(req, uri, u => new HttpRequestMessage(HttpMethod.Post, u) { Content = new FormUrlEncodedContent(fields) }, followRedirects: false);
        return req;
    }

    public WebRequest Get(string url)
    {
        var req = new WebRequest("GET", url);
        if (!TryAddress(url, req, out var uri)) return req;
        _ = RunAsync(req, uri, u => new HttpRequestMessage(HttpMethod.Get, u), followRedirects: true);
        return req;
    }

    private static bool TryAddress(string url, WebRequest req, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return true;
        req.Complete(0, [], "not an http or https address");
        return false;
    }

    /// <summary>Redirects a plain get follows; a post follows none.</summary>
    public const int MaxRedirects = 5;

    private async Task RunAsync(WebRequest req, Uri uri, Func<Uri, HttpRequestMessage> make, bool followRedirects)
    {
        using var cts = new CancellationTokenSource(Timeout);
        HttpResponseMessage? resp = null;
        try
        {
            for (var hops = 0; ; hops++)
            {
                using (var msg = make(uri)) resp = await _http.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                var code = (int)resp.StatusCode;
                if (code is < 300 or > 399 || code == 304 || resp.Headers.Location == null) break;
                if (!followRedirects)
                {
                    req.Complete(code, [], $"HTTP/1.1 {code}: redirect not followed");
                    return;
                }
                var next = resp.Headers.Location.IsAbsoluteUri ? resp.Headers.Location : new Uri(uri, resp.Headers.Location);
                if (hops >= MaxRedirects || (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps))
                {
                    req.Complete(code, [], $"HTTP/1.1 {code}: redirect not followed");
                    return;
                }
                resp.Dispose();
                resp = null;
                uri = next;
            }
            var status = (int)resp.StatusCode;
            if (resp.Content.Headers.ContentLength is long declared && declared > MaxBytes)
            {
                req.Complete(status, [], $"reply too large ({declared} bytes, limit {MaxBytes})");
                return;
            }
            var body = await ReadLimitedAsync(resp.Content, cts.Token).ConfigureAwait(false);
            if (body == null)
            {
                req.Complete(status, [], $"reply too large (over {MaxBytes} bytes)");
                return;
            }
            var error = resp.IsSuccessStatusCode ? null : $"HTTP/1.1 {status} {resp.ReasonPhrase}".TrimEnd();
            req.Complete(status, body, error);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            req.Complete(0, [], $"request timed out after {Timeout.TotalSeconds:0.##} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException or UriFormatException)
        {
            req.Complete(0, [], e.Message);
        }
        finally
        {
            resp?.Dispose();
        }
    }

    private async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > MaxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    public void Dispose()
    {
        if (_client.IsValueCreated) _client.Value.Dispose();
    }
}
