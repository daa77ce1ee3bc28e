/*
 * Answers download requests from a table of routes and can pace, cut or reset an answer to imitate
 * a bad connection. The constructor starts listening and runs AcceptLoop in the background, which
 * hands each connection to its own Handle task; that reads the request line, counts the path,
 * looks up its Route and sends the body in chunks. Tests change Routes and read Requests while
 * those tasks run, so both are concurrent dictionaries. One cancellation source ends the loop and
 * the pending reads, writes and delays, whether through Stop or when the lifetime runs out.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Spyglass.Game.Tests.Loading;

/// <summary>How the server answers one path.</summary>
internal sealed class Route
{
    public required byte[] Body { get; set; }
    public int Status { get; set; } = 200;

    /// <summary>Sent with the answer (a redirect's Location, say).</summary>
    public Dictionary<string, string> Headers { get; } = new(StringComparer.Ordinal);

    /// <summary>Send only this many body bytes, then drop the connection (the Content-Length still says the whole).</summary>
    public int? CutAfter { get; set; }

    /// <summary>Stop the whole server at the cut, as if it went away.</summary>
    public bool GoAwayAtCut { get; set; }

    /// <summary>Pace the body: this many bytes, then <see cref="ChunkDelay"/>.</summary>
    public int ChunkSize { get; set; } = 64 * 1024;
    /// <summary>
    /// The pause follows each chunk, the last one included; zero, the default, sends without
    /// pausing.
    /// </summary>
    public TimeSpan ChunkDelay { get; set; }
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for the download tests: GET only, one request per connection.
/// It stops by itself after <c>lifetime</c>, so a test that forgets it never leaves it running.
/// </summary>
internal sealed class TinyHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop;
    /// <summary>
    /// Accepted connections stay in here even after they are answered, so Stop must cope with ones
    /// that are already closed.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> clients = new();
    private readonly Task loop;

    /// <summary>
    /// Port 0 lets the system pick a free port; a fixed one lets a test start a second server where
    /// the first one was.
    /// </summary>
    public TinyHttpServer(int port = 0, TimeSpan? lifetime = null)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        // Must be set before Start, which binds the socket.
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        // With port 0 the real number is known only once the listener has started.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        stop = new CancellationTokenSource(lifetime ?? TimeSpan.FromSeconds(60));
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public Uri BaseUrl => new($"http://127.0.0.1:{Port}/");
    public ConcurrentDictionary<string, Route> Routes { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys are the raw request target, query string included, and paths without a route are
    /// counted too.
    /// </summary>
    public ConcurrentDictionary<string, int> Requests { get; } = new(StringComparer.Ordinal);

    public int RequestsFor(string path) => Requests.TryGetValue(path, out var n) ? n : 0;

    /// <summary>
    /// Replaces the whole Route, so earlier cut or pacing settings for the path are lost; its
    /// request count stays.
    /// </summary>
    public void Serve(string path, byte[] body) => Routes[path] = new Route { Body = body };

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Recorded before the handler starts, so that Stop can find a connection still being
            // answered.
            clients.Add(client);
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using var _ = client;
        // Nobody awaits this task, so a client hanging up or the server stopping ends quietly in
        // the catch below.
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            // No usable GET request: the connection closes without an answer and is not counted.
            if (path is null) return;
            Requests.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (!Routes.TryGetValue(path, out var route))
            {
                await Write(stream, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                return;
            }
            var extra = string.Concat(route.Headers.Select(h => $"{h.Key}: {h.Value}\r\n"));
            await Write(stream, $"HTTP/1.1 {route.Status} X\r\n{extra}Content-Length: {route.Body.Length}\r\nConnection: close\r\n\r\n");
            // With a 100,000-byte body, CutAfter 70,000 and the default chunk size, the loop sends
            // 65,536 bytes and then 4,464. A cut beyond the body is limited to its length.
            // ChunkSize must be above zero for the loop to advance.
            var end = Math.Min(route.CutAfter ?? route.Body.Length, route.Body.Length);
            for (var at = 0; at < end; at += route.ChunkSize)
            {
                await stream.WriteAsync(route.Body.AsMemory(at, Math.Min(route.ChunkSize, end - at)), stop.Token);
                await stream.FlushAsync(stop.Token);
                if (route.ChunkDelay > TimeSpan.Zero) await Task.Delay(route.ChunkDelay, stop.Token);
            }
            // Any CutAfter value leads to the reset, even one that let the whole body through.
            if (route.CutAfter is not null)
            {
                // Zero linger makes the close at the end of this method send a reset and discard
                // unsent data.
                client.Client.LingerState = new LingerOption(true, 0); // a reset, not a clean end
                if (route.GoAwayAtCut) Stop();
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Returns the target of a GET request, or null when the client closes early, uses another
    /// method or sends no end of headers within 8192 bytes.
    /// </summary>
    private async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var n = 0;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        // The five seconds cover the whole request, not each read.
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        while (n < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(n), timeout.Token);
            if (read == 0) return null;
            n += read;
            // Everything received so far is decoded again, so a blank line split between two reads
            // is still found.
            var text = Encoding.ASCII.GetString(buffer, 0, n);
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal)) continue;
            // "GET /a.bundle HTTP/1.1" splits into three parts, and the second is the path.
            var parts = text[..text.IndexOf('\r')].Split(' ');
            return parts.Length >= 2 && parts[0] == "GET" ? parts[1] : null;
        }
        return null;
    }

    private Task Write(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token).AsTask();

    /// <summary>Stops listening and drops every open connection.</summary>
    public void Stop()
    {
        // Cancelling comes first, so the loop and handlers see the stop before their sockets close
        // under them. Stop may run twice, once from a route's GoAwayAtCut and again from Dispose.
        stop.Cancel();
        listener.Stop();
        foreach (var c in clients)
        {
            try
            {
                if (c.Client is { } socket) socket.LingerState = new LingerOption(true, 0);
                c.Close();
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException) { }
        }
    }

    public void Dispose()
    {
        Stop();
        // The loop still reads the token source, so it gets up to two seconds to end before that
        // is disposed.
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
