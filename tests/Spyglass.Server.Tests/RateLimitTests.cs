/*
 * Checks the server's request limits by using up an allowance and expecting the next request to
 * get 429. Each test then shows how far the limit reaches, by making a request that should not be
 * affected: another player, another device, another kind of change or an existing account. Tests
 * that need a small or special limit pass it as a setting when the server starts. Every test has
 * its own server, so no allowance is carried over.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Spyglass.Server.Data;

namespace Spyglass.Server.Tests;

/// <summary>Limits count per player (or per device for logins), never one address for everybody.</summary>
public class RateLimitTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Score_uploads_allow_a_burst_of_three_per_player(DbKind db)
    {
        await using var server = await TestBackend.StartAsync(db);
        var (alice, _) = await server.PlayerAsync();
        var (bob, _) = await server.PlayerAsync();
        // The totals rise from 1 to 4 and are all reachable in the game, so the fourth is refused
        // for its timing and not for its value.
        for (var i = 1; i <= 3; i++) Assert.Equal(HttpStatusCode.OK, (await server.PostScoreAsync(alice, i)).StatusCode);
        var refused = await server.PostScoreAsync(alice, 4);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Retry-After is parsed as whole seconds and must be at least 1, so a client is never told
        // to retry at once.
        Assert.True(int.Parse(refused.Headers.GetValues("Retry-After").Single()) is >= 1 and <= 10);
        Assert.Equal("rate_limited", (await refused.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        // Bob sends from the same machine as Alice, so his success shows that the count belongs to
        // the player and not to the address.
        Assert.Equal(HttpStatusCode.OK, (await server.PostScoreAsync(bob, 4)).StatusCode);
    }

    [Fact]
    public async Task Logins_are_limited_per_device()
    {
        await using var server = await TestBackend.StartAsync(DbKind.Sqlite);
        // Ten logins use up the allowance of this device, and the eleventh is refused although its
        // account exists.
        for (var i = 0; i < 10; i++) await server.LoginAsync("same-device-0000001");
        var refused = await server.Client().PostAsJsonAsync("/v1/login/device", new { deviceId = "same-device-0000001", createAccount = true });
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.True(refused.Headers.Contains("Retry-After"));
        await server.LoginAsync("other-device-000001");
    }

    [Fact]
    public async Task Name_changes_and_board_reads_have_their_own_limits()
    {
        // Five board reads a minute keep the loop below short; the limit on name changes stays at
        // the server's default.
        await using var server = await TestBackend.StartAsync(DbKind.Sqlite, "--Spyglass:RateLimits:BoardReadsPerMinute=5");
        var (ticket, _) = await server.PlayerAsync();
        for (var i = 0; i < 10; i++)
            Assert.Equal(HttpStatusCode.OK, (await server.Client(ticket).PutAsJsonAsync("/v1/me/display-name", new { displayName = $"Name {i}" })).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Client(ticket).PutAsJsonAsync("/v1/me/display-name", new { displayName = "One more" })).StatusCode);
        // The avatar change passes straight after the refused name change, so the two do not draw
        // on one allowance.
        Assert.Equal(HttpStatusCode.OK, (await server.Client(ticket).PutAsJsonAsync("/v1/me/avatar", new { avatarUrl = "3" })).StatusCode);

        for (var i = 0; i < 5; i++) await server.BoardAsync(ticket);
        // Five reads of the plain board leave none for the around-me route: both count against the
        // same limit.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Client(ticket).GetAsync("/v1/boards/PlayerHighscore/around-me")).StatusCode);
    }

    [Fact]
    public async Task New_accounts_per_address_are_a_setting()
    {
        await using var server = await TestBackend.StartAsync(DbKind.Sqlite, "--Spyglass:RateLimits:NewAccountsPerAddressPerHour=2");
        await server.LoginAsync("first-device-000001");
        await server.LoginAsync("second-device-00001");
        var third = await server.Client().PostAsJsonAsync("/v1/login/device", new { deviceId = "third-device-000001", createAccount = true });
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        // The status is the same as for other limits, so the code is what tells a client that new
        // accounts, not requests in general, are held back.
        Assert.Equal("too_many_accounts", (await third.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        await server.LoginAsync("first-device-000001"); // an existing account still logs in
    }
}
