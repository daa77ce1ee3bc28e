// Simulated players against a running leaderboard server: each logs in, then at a steady pace reads
// the top ten and its own place and now and then uploads a higher total or changes its name.
// usage: spyglass-server-load URL [--players 200] [--seconds 30] [--rate 500]
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

// A missing URL, or an option in its place, ends with exit code 2, so a caller can tell wrong
// usage from a run that had failed requests (1).
if (args.Length == 0 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: spyglass-server-load URL [--players 200] [--seconds 30] [--rate 500]");
    return 2;
}
var url = args[0].TrimEnd('/') + "/";
int players = 200, seconds = 30, rate = 500;
// Options are read as name and value pairs; a last name with no value after it is ignored, and a
// value that is not a whole number throws.
for (var i = 1; i + 1 < args.Length; i += 2)
{
    var v = int.Parse(args[i + 1]);
    switch (args[i])
    {
        case "--players": players = v; break;
        case "--seconds": seconds = v; break;
        case "--rate": rate = v; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
{
    BaseAddress = new Uri(url),
    Timeout = TimeSpan.FromSeconds(15),
};
// Filled by many players at once, hence the concurrent bag. Status 0 stands for a request that got
// no response.
var results = new System.Collections.Concurrent.ConcurrentBag<(string Kind, double Ms, int Status)>();
var run = Guid.NewGuid().ToString("N")[..8];
// Seconds between one player's requests so that all players together reach the rate: 200 players
// at 500 requests/s gives 0.4 s each.
var interval = TimeSpan.FromSeconds(players / (double)rate);
var clock = Stopwatch.StartNew();
var end = TimeSpan.FromSeconds(seconds);

async Task<HttpResponseMessage?> Timed(string kind, Func<Task<HttpResponseMessage>> send)
{
    var t = Stopwatch.GetTimestamp();
    try
    {
        var r = await send();
        // Reading the body before the clock is read makes the time cover the whole response, not
        // just its headers.
        await r.Content.LoadIntoBufferAsync();
        results.Add((kind, Stopwatch.GetElapsedTime(t).TotalMilliseconds, (int)r.StatusCode));
        return r;
    }
    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
    {
        // HttpClient reports its 15 s timeout as TaskCanceledException, so timeouts and connection
        // failures both land here and the player carries on.
        results.Add((kind, Stopwatch.GetElapsedTime(t).TotalMilliseconds, 0));
        return null;
    }
}

async Task Player(int n)
{
    // Adding 100 keeps warm-up players, numbered -1 to -10, at 00099 to 00090, apart from measured
    // ones, which start at 00100.
    var device = $"load-{run}-{n + 100:D5}-device";
    // Spreads the logins over one interval so the players don't send in step; the + 1 is there
    // because Next excludes its upper bound.
    await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.Next(0, (int)interval.TotalMilliseconds + 1)));
    var login = await Timed("login", () => http.PostAsJsonAsync("v1/login/device", new { deviceId = device, createAccount = true }));
    if (login is null || !login.IsSuccessStatusCode) return;
    var ticket = (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("sessionTicket").GetString();
    var auth = new AuthenticationHeaderValue("Bearer", ticket);
    // Builds a new message for each send, as HttpClient refuses to send the same one twice.
    HttpRequestMessage Req(HttpMethod m, string path, object? body = null)
    {
        var r = new HttpRequestMessage(m, path) { Headers = { Authorization = auth } };
        if (body is not null) r.Content = JsonContent.Create(body);
        return r;
    }
    var total = 0;
    var next = clock.Elapsed;
    for (var step = 0; clock.Elapsed < end; step++)
    {
        // The schedule advances by a fixed interval, not from the last response. After a 1 s
        // response at a 0.4 s interval, the following requests go out without waiting until the
        // player has caught up.
        next += interval;
        var wait = next - clock.Elapsed;
        if (wait > TimeSpan.Zero) await Task.Delay(wait);
        if (clock.Elapsed >= end) break;
        // Of 25 steps, one uploads a score, one changes the name, 11 read the board and 12 read
        // the own place. Once the total reaches 450, after 75 uploads, step 0 falls through to the
        // board case.
        switch (step % 25)
        {
            case 0 when total < 450:
                total += 6;
                // One pair for each 6 points: a total of 18 sends three pairs.
                var levels = Enumerable.Repeat(new[] { 3, 6 }, total / 6).ToArray();
                await Timed("score", () => http.SendAsync(Req(HttpMethod.Post, "v1/me/statistics", new { name = "PlayerHighscore", value = total, levels })));
                break;
            case 12:
                await Timed("name", () => http.SendAsync(Req(HttpMethod.Put, "v1/me/display-name", new { displayName = $"Player {n} {step}" })));
                break;
            case var s when s % 2 == 0:
                await Timed("board", () => http.SendAsync(Req(HttpMethod.Get, "v1/boards/PlayerHighscore?start=0&max=10")));
                break;
            default:
                await Timed("around", () => http.SendAsync(Req(HttpMethod.Get, "v1/boards/PlayerHighscore/around-me?max=1")));
                break;
        }
    }
}

// A few seconds of light traffic first, so the figures are of a warm server, not of its first calls.
var warmEnd = end;
// Player reads end, interval and run as shared variables, so the warm-up sets its own values and
// the measured ones must be back before the real players start.
end = TimeSpan.FromSeconds(3);
var measuredInterval = interval;
interval = TimeSpan.FromMilliseconds(100);
await Task.WhenAll(Enumerable.Range(0, 10).Select(n => Player(-1 - n)));
results.Clear();
(end, interval) = (warmEnd, measuredInterval);
run = Guid.NewGuid().ToString("N")[..8];
// Deadlines are compared with this clock, so it has to start again from zero before the measured
// players do.
clock.Restart();

await Task.WhenAll(Enumerable.Range(0, players).Select(Player));
var elapsed = clock.Elapsed.TotalSeconds;
var all = results.ToArray();
// Nearest-rank percentile: for 150 values, 0.99 gives 148.5, rounded up to the 149th, at index
// 148.
double Pct(IEnumerable<double> ms, double p)
{
    var sorted = ms.Order().ToArray();
    return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
Console.WriteLine($"{players} players, {elapsed:0.0} s, {all.Length} requests, {all.Length / elapsed:0} requests/s");
Console.WriteLine($"{"kind",-7} {"count",7} {"p50 ms",8} {"p99 ms",8} {"max ms",8}  errors");
foreach (var g in all.GroupBy(r => r.Kind).OrderBy(g => g.Key).Append(all.GroupBy(_ => "all").Single()))
{
    var ms = g.Select(r => r.Ms).ToArray();
    // Status 0 falls below 200, so requests without a response count as errors; 429 counts both
    // here and as rate-limited.
    var errors = g.Count(r => r.Status is < 200 or >= 300);
    var limited = g.Count(r => r.Status == 429);
    Console.WriteLine($"{g.Key,-7} {g.Count(),7} {Pct(ms, 0.5),8:0.0} {Pct(ms, 0.99),8:0.0} {ms.Max(),8:0.0}  {errors}{(limited > 0 ? $" ({limited} rate-limited)" : "")}");
}
return all.Any(r => r.Status is < 200 or >= 300) ? 1 : 0;
