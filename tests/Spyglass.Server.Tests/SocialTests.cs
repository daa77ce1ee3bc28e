/*
 * Checks the linking of players to accounts at a sign-in provider and the friends' board built on
 * those links. InitializeAsync starts a provider for each test, and ServerAsync starts a backend
 * pointed at its issuer, so the provider has to be running first. A test signs in a player for a
 * ticket, gets an access token from the provider for a named user, and sends both: the ticket says
 * who is playing, the token which provider account is theirs. The last test breaks the connection
 * between backend and provider on purpose.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Spyglass.Server.Data;
using Spyglass.SignIn.Tests;

namespace Spyglass.Server.Tests;

/// <summary>Linking and the friends' board against a real provider on 127.0.0.1.</summary>
public sealed class SocialTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs, so the tests can use
    /// it without a null check.
    /// </summary>
    private ProviderHost provider = null!;

    public async Task InitializeAsync() => provider = await ProviderHost.StartAsync();

    public async Task DisposeAsync() => await provider.DisposeAsync();

    // The provider's first answers are slow on a busy test machine; the 502 for a provider that cannot be
    // reached has its own test, so these wait longer than the server's default.
    private Task<TestBackend> ServerAsync(DbKind db, string secret = ProviderHost.BackendSecret) =>
        TestBackend.StartAsync(db, $"--Spyglass:Social:Issuer={provider.Issuer}", $"--Spyglass:Social:ClientSecret={secret}",
            "--Spyglass:Social:Timeout=00:00:30");

    /// <summary>
    /// Force is on by default, so a test that wants the conflict answer has to turn it off.
    /// </summary>
    private static Task<HttpResponseMessage> LinkAsync(TestBackend server, string ticket, string token, bool force = true) =>
        server.Client(ticket).PostAsJsonAsync("/v1/me/links/social", new { accessToken = token, forceLink = force });

    private static async Task<JsonElement> JsonAsync(HttpResponseMessage r) => await r.Content.ReadFromJsonAsync<JsonElement>();

    [Theory, OnSqlite, OnPostgres]
    public async Task Linking_needs_a_token_the_provider_vouches_for(DbKind db)
    {
        await using var server = await ServerAsync(db);
        var (ticket, _) = await server.PlayerAsync(name: "Ann");
        var forged = await LinkAsync(server, ticket, "not-a-token");
        // The game ticket is valid here, so the answer is 403 about the social token and not the
        // 401 given for a bad session.
        Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        Assert.Equal("invalid_social_token", (await JsonAsync(forged)).GetProperty("error").GetString());

        var token = await provider.AccessTokenAsync("alice");
        var linked = await LinkAsync(server, ticket, token);
        Assert.Equal(HttpStatusCode.OK, linked.StatusCode);
        // Moved is false because no other player held this provider account before.
        Assert.False((await JsonAsync(linked)).GetProperty("moved").GetBoolean());
        // Linking the same player to the same account again is no conflict, so a client may repeat
        // the request.
        Assert.Equal(HttpStatusCode.OK, (await LinkAsync(server, ticket, token)).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_forced_link_moves_the_account_and_is_audited(DbKind db)
    {
        await using var server = await ServerAsync(db);
        var (first, _) = await server.PlayerAsync(name: "Old");
        var (second, secondId) = await server.PlayerAsync(name: "New");
        var token = await provider.AccessTokenAsync("alice");
        Assert.Equal(HttpStatusCode.OK, (await LinkAsync(server, first, token)).StatusCode);

        // The account belongs to the first player by now, so without force the link is refused and
        // stays where it is.
        Assert.Equal(HttpStatusCode.Conflict, (await LinkAsync(server, second, token, force: false)).StatusCode);
        var moved = await LinkAsync(server, second, token);
        Assert.True((await JsonAsync(moved)).GetProperty("moved").GetBoolean());

        // Built directly on the server's database, because the audit count and the stored links
        // are read here without going through a route.
        var store = new SocialStore(server.Database, Microsoft.Extensions.Logging.Abstractions.NullLogger<SocialStore>.Instance);
        var providerKey = provider.Issuer.ToString();
        // Three link requests were made, but only the forced move is counted: neither the first
        // link nor the refused one leaves an audit entry.
        Assert.Equal(1, await store.AuditCountAsync(providerKey, "1001"));
        // A single result also shows that the first player has lost the link, so one provider
        // account leads to one player.
        Assert.Equal(secondId, Assert.Single(await store.PlayersOfAsync(providerKey, ["1001"])));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Friends_board_ranks_the_caller_and_the_friends_who_linked(DbKind db)
    {
        await using var server = await ServerAsync(db);
        // alice's friends are bob and carol; dave is bob's friend only; carol never links.
        var players = new Dictionary<string, (string Ticket, string Token)>();
        // Dan has the highest score on purpose: if someone who is not alice's friend slipped in,
        // he would take the first place and break the expected order.
        foreach (var (user, name, score) in new[] { ("alice", "Ann", 5L), ("bob", "Ben", 9L), ("dave", "Dan", 20L) })
        {
            var (ticket, _) = await server.PlayerAsync(name: name);
            var token = await provider.AccessTokenAsync(user);
            Assert.Equal(HttpStatusCode.OK, (await LinkAsync(server, ticket, token)).StatusCode);
            await server.PostScoreAsync(ticket, score);
            // Ticket and token are kept per user because the requests below combine them, once
            // matching and once mixed.
            players[user] = (ticket, token);
        }

        var r = await server.Client(players["alice"].Ticket).PostAsJsonAsync("/v1/boards/PlayerHighscore/friends", new { accessToken = players["alice"].Token });
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var entries = (await JsonAsync(r)).GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(["Ben", "Ann"], entries.Select(e => e.GetProperty("displayName").GetString()));
        // Positions are counted among the friends alone. On the full board Dan's 20 would come
        // first and push Ben to position 1.
        Assert.Equal([0L, 1], entries.Select(e => e.GetProperty("position").GetInt64()));

        // Someone else's token does not list friends for this player.
        var other = await server.Client(players["alice"].Ticket).PostAsJsonAsync("/v1/boards/PlayerHighscore/friends", new { accessToken = players["bob"].Token });
        // Both the ticket and the token are genuine, but they belong to different people, so the
        // server has to compare the token's account with the caller's link.
        Assert.Equal(HttpStatusCode.Forbidden, other.StatusCode);
    }

    [Theory, OnSqlite]
    public async Task Provider_down_or_wrong_secret_is_a_clear_refusal(DbKind db)
    {
        // Taken from the running provider first, so the token is good in both cases and the
        // failures come from the server's side of the connection.
        var token = await provider.AccessTokenAsync("alice");
        await using (var wrongSecret = await ServerAsync(db, "wrong"))
        {
            var (ticket, _) = await wrongSecret.PlayerAsync(name: "Ann");
            // The provider turns down the backend itself here, so the player gets a 502 and is not
            // told that their token is invalid, which would be a 403.
            Assert.Equal(HttpStatusCode.BadGateway, (await LinkAsync(wrongSecret, ticket, token)).StatusCode);
        }
        // Nothing is expected to listen on this port. The short timeout keeps the test quick even
        // where the connection hangs instead of being refused.
        await using var down = await TestBackend.StartAsync(db, "--Spyglass:Social:Issuer=http://127.0.0.1:9/", "--Spyglass:Social:Timeout=00:00:02");
        var (t, _) = await down.PlayerAsync(name: "Bea");
        var r = await LinkAsync(down, t, token);
        Assert.Equal(HttpStatusCode.BadGateway, r.StatusCode);
        Assert.Equal("provider_unavailable", (await JsonAsync(r)).GetProperty("error").GetString());
    }
}
