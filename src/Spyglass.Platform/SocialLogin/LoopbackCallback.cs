/*
 * Listens on a loopback port and speaks just enough HTTP to receive one redirect. The constructor
 * starts listening, so RedirectUri can be used at once. WaitAsync then takes connections one at a
 * time: ReadHeadAsync reads the request head, Match checks it against the expected state, and
 * ReplyAsync answers. A connection that is slow, broken or wrong is dropped and the next one is
 * taken. Dispose stops the listener and must come after the wait.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Spyglass.Platform.SocialLogin;

/// <summary>
/// The one-shot listener on 127.0.0.1 that receives the browser's redirect. Only "GET /callback" with the
/// expected state ends the wait; anything else gets a 400 and the wait goes on.
/// </summary>
internal sealed class LoopbackCallback : IDisposable
{
    public const int MaxHeaderBytes = 8 * 1024;
    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read from LocalEndpoint after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public LoopbackCallback()
    {
        listener.Start();
        RedirectUri = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/callback";
    }

    public string RedirectUri { get; }

    /// <summary>Waits for the matching callback and answers it with <paramref name="page"/>; returns its query.</summary>
    public async Task<Dictionary<string, string>> WaitAsync(string state, Func<Dictionary<string, string>, string> page, CancellationToken ct)
    {
        while (true)
        {
            using var client = await listener.AcceptTcpClientAsync(ct);
            var stream = client.GetStream();
            using var read = CancellationTokenSource.CreateLinkedTokenSource(ct);
            // Connections are served in turn, so one that sends nothing may hold up the real
            // answer for ten seconds at most.
            read.CancelAfter(TimeSpan.FromSeconds(10));
            string? head;
            try
            {
                // Running out of the ten seconds moves on to the next connection, while
                // cancellation by the caller passes through the filter and ends the wait.
                head = await ReadHeadAsync(stream, read.Token);
            }
            catch (OperationCanceledException) when (!ct.IsCancellationRequested)
            {
                continue;
            }
            catch (IOException)
            {
                continue;
            }
            if (head is null)
            {
                await ReplyAsync(stream, 431, "Request header too large.", ct);
                continue;
            }
            var query = Match(head, state);
            if (query is null)
            {
                await ReplyAsync(stream, 400, "This address only takes the sign-in answer.", ct);
                continue;
            }
            // Answered before returning, because leaving the loop body closes the connection.
            await ReplyAsync(stream, 200, page(query), ct, html: true);
            return query;
        }
    }

    private static Dictionary<string, string>? Match(string head, string state)
    {
        // A head without a line end gives index -1, which becomes an empty line and fails the
        // three-part check.
        var line = head[..Math.Max(0, head.IndexOf("\r\n", StringComparison.Ordinal))].Split(' ');
        if (line.Length != 3 || line[0] != "GET" || !line[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return null;
        var target = line[1];
        var q = target.IndexOf('?');
        // "/callback?state=a" passes, while "/favicon.ico" and a bare "/callback" do not.
        if ((q < 0 ? target : target[..q]) != "/callback" || q < 0) return null;
        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in target[(q + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            // Plus signs become spaces before the escapes are decoded, so an escaped plus
            // survives: "a+b%2Bc" is read as "a b+c".
            var key = Uri.UnescapeDataString((eq < 0 ? pair : pair[..eq]).Replace('+', ' '));
            var value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
            if (!query.TryAdd(key, value)) return null; // a repeated parameter is not a provider's answer
        }
        // A missing state is rejected just like a wrong one.
        return query.TryGetValue("state", out var s) && FixedEquals(s, state) ? query : null;
    }

    /// <summary>
    /// For inputs of equal length, the time taken does not reveal where the first difference lies.
    /// </summary>
    private static bool FixedEquals(string a, string b) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <returns>The request head, or null when it is larger than <see cref="MaxHeaderBytes"/>.</returns>
    private static async Task<string?> ReadHeadAsync(NetworkStream stream, CancellationToken ct)
    {
        var buffer = new byte[MaxHeaderBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(length), ct);
            if (n == 0) break;
            length += n;
            // Searches everything read so far, since the blank line that ends the head can be
            // split between two reads.
            var end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            // Keeps the line end before the blank line, so Match finds one even when the request
            // line stands alone.
            if (end >= 0) return Encoding.ASCII.GetString(buffer, 0, end + 2);
        }
        // A full buffer without a blank line means the head is too large. If the peer closed
        // early, a line end is added so that Match can still judge what arrived.
        return length >= buffer.Length ? null : Encoding.ASCII.GetString(buffer, 0, length) + "\r\n";
    }

    private static async Task ReplyAsync(NetworkStream stream, int status, string body, CancellationToken ct, bool html = false)
    {
        // Content-Length counts bytes, not characters: the dash in the sign-in page is one
        // character but three bytes.
        var content = Encoding.UTF8.GetBytes(body);
        var reason = status switch { 200 => "OK", 431 => "Request Header Fields Too Large", _ => "Bad Request" };
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {(html ? "text/html" : "text/plain")}; charset=utf-8\r\n"
            + $"Content-Length: {content.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
            await stream.WriteAsync(content, ct);
        }
        catch (IOException)
        {
            // The browser went away; the answer it carried still counts.
        }
    }

    public void Dispose() => listener.Stop();
}
