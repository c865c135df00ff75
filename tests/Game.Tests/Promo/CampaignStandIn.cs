/*
 * Serves canned HTTP answers on a loopback port and keeps a record of what was asked, so tests can
 * check real client traffic. The constructor binds a port and starts the accept loop; each request
 * then runs on its own task, which parses and records it, looks up the responder for its path and
 * writes the reply. Routes and records are concurrent collections because the test and the serving
 * tasks use them at once. Cancelling the stop token in Dispose ends the loop and releases hanging
 * replies. A small PNG encoder supplies image bodies.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TorqueTrails.Game.Tests.Promo;

/// <summary>One request the stand-in service received, with its form fields in the order they were sent.</summary>
internal sealed record Received(string Method, string Path, string Body, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    /// <summary>
    /// The first match wins when a name is repeated. A missing name yields the default pair, whose
    /// value is null, so absent differs from sent empty.
    /// </summary>
    public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;
}

/// <summary>What the stand-in answers: a status and a body, or no answer at all (a hang).</summary>
internal sealed record Reply(int Status, byte[] Body, string ContentType = "application/json", bool Hang = false, bool Chunked = false, string? Location = null)
{
    public static Reply Redirect(int status, string location) => new(status, [], Location: location);
    public static Reply Json(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));
    public static Reply Png(byte[] png) => new(200, png, "image/png");
    public static Reply Error(int status) => new(status, Encoding.UTF8.GetBytes("{\"error\":true}"));
    /// <summary>
    /// The status 0 never goes out, because Serve checks Hang before it touches the response.
    /// </summary>
    public static readonly Reply Hangs = new(0, [], Hang: true);
}

/// <summary>
/// A small campaign service on 127.0.0.1 for the tests: real HTTP over an HttpListener, one responder per path,
/// every request recorded. Unknown paths answer 404.
/// </summary>
internal sealed class CampaignStandIn : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<Received> _received = new();
    private readonly ConcurrentDictionary<string, Func<Received, Reply>> _routes = new();

    public CampaignStandIn()
    {
        // Attempts 0 to 4 swallow a failed start and go round again; a failure on attempt 5, the
        // sixth try, reaches the test.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            // A listener whose start failed is closed for good, so every try needs a fresh one: another test may
            // have taken the port between our probe and the start.
            if (attempt > 0)
                _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        // Started only once the listener is listening, so a caller can send requests as soon as
        // the constructor returns.
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    /// <summary>
    /// A snapshot: a list already taken does not grow when more requests arrive.
    /// </summary>
    public IReadOnlyList<Received> Received => _received.ToArray();
    public int Count(string path) => Received.Count(r => r.Path == path);

    /// <summary>
    /// Replaces an earlier responder for the path, even while running. The function is called on a
    /// serving task, possibly for several requests at once.
    /// </summary>
    public void On(string path, Func<Received, Reply> reply) => _routes[path] = reply;
    public void On(string path, Reply reply) => _routes[path] = _ => reply;

    /// <summary>
    /// Port 0 lets the system pick a free port. It is released again before returning, so it is
    /// only likely to be free, hence the retries in the constructor.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                // Stopping the listener makes this pending wait throw; the filter below takes that
                // as the normal end of the loop.
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                return;
            }
            // Not awaited, so a hanging or slow reply does not hold up the next request.
            _ = Task.Run(() => Serve(ctx));
        }
    }

    private async Task Serve(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            // Leaves out the query, so "/img.png?k=1" is routed and counted as "/img.png".
            var path = ctx.Request.Url!.AbsolutePath;
            var rec = new Received(ctx.Request.HttpMethod, path, body, ParseForm(body));
            // Recorded before the reply is chosen, so unknown paths and hanging requests are
            // counted too.
            _received.Enqueue(rec);
            var reply = _routes.TryGetValue(path, out var r) ? r(rec) : Reply.Error(404);
            if (reply.Hang)
            {
                // Ends only by cancellation, which throws and lands in the first catch below.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            ctx.Response.StatusCode = reply.Status;
            ctx.Response.ContentType = reply.ContentType;
            if (reply.Location != null) ctx.Response.RedirectLocation = reply.Location;
            // A chunked reply announces no length in advance; the others state the exact byte
            // count.
            if (reply.Chunked) ctx.Response.SendChunked = true;
            else ctx.Response.ContentLength64 = reply.Body.Length;
            await ctx.Response.OutputStream.WriteAsync(reply.Body, _stop.Token);
            ctx.Response.Close();
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
        catch (HttpListenerException)
        {
            // The client gave up (a timed-out request); nothing to answer.
        }
    }

    private static List<KeyValuePair<string, string>> ParseForm(string body)
    {
        var list = new List<KeyValuePair<string, string>>();
        if (body.Length == 0) return list;
        foreach (var pair in body.Split('&'))
        {
            // Splits at the first equals sign only: "k=a=b" gives k with "a=b", and a bare "k"
            // gives k with an empty value.
            var eq = pair.IndexOf('=');
            // Plus signs become spaces before unescaping, so an encoded %2B still comes out as a
            // real plus.
            string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
            list.Add(eq < 0 ? new(Decode(pair), "") : new(Decode(pair[..eq]), Decode(pair[(eq + 1)..])));
        }
        return list;
    }

    public void Dispose()
    {
        // Must come before the listener stops, so that the exceptions this causes in the loop and
        // in Serve are recognised as shutdown.
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        // The listener looks its port up again while closing, and on a busy machine another process may hold
        // it by then; a stand-in that cannot close cleanly has already done its job.
        catch (Exception e) when (e is ObjectDisposedException or HttpListenerException)
        {
        }
        _stop.Dispose();
    }
}

/// <summary>Writes small solid-colour PNGs so the tests serve real image data.</summary>
internal static class TestPng
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte, 0 for none, followed by four bytes per
            // pixel. A 4 by 4 image is therefore 4 * (1 + 16) = 68 bytes before compression.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                raw.WriteByte(r);
                raw.WriteByte(g);
                raw.WriteByte(b);
                raw.WriteByte(255);
            }
        }
        var z = new MemoryStream();
        // Disposing the compressor writes out its last data, so this has to finish before z is
        // read.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBe(ihdr, 0, width);
        WriteBe(ihdr, 4, height);
        // Eight bits per channel and colour type 6, which is RGBA; the last three header bytes
        // stay 0 for the standard compression and filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data. An empty
    /// chunk such as IEND still carries its type and checksum.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBe(len, 0, data.Length);
        s.Write(len);
        var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4];
        WriteBe(crc, 0, (int)Crc32(td));
        s.Write(crc);
    }

    /// <summary>
    /// PNG integers are big-endian: 260 is written as 0, 0, 1, 4.
    /// </summary>
    private static void WriteBe(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// Bitwise CRC-32 with the reflected polynomial, as PNG readers expect; both the starting value
    /// and the final inversion are part of the result.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var d in data)
        {
            c ^= d;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
