/*
 * Checks device login, session tickets, request body errors and database migrations against a
 * fresh TestBackend in each test. A login returns a player id and a ticket, and later requests are
 * sent through a client carrying that ticket. Time comes from the server's clock, which the tests
 * move forward themselves, so a day passes without waiting. Two tests also open the database
 * directly to see what was written, as the HTTP answers cannot show it.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Dapper;
using Spyglass.Server.Data;

namespace Spyglass.Server.Tests;

public class LoginTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_device_makes_its_account_once_and_gets_it_back_with_its_name(DbKind db)
    {
        await using var server = await TestBackend.StartAsync(db);
        var first = await server.LoginAsync("device-0001-abcdef");
        Assert.True(first.GetProperty("newlyCreated").GetBoolean());
        // The property is present with a JSON null, which GetProperty relies on: a missing
        // property would throw instead.
        Assert.Equal(JsonValueKind.Null, first.GetProperty("displayName").ValueKind);
        var ticket = first.GetProperty("sessionTicket").GetString()!;
        Assert.Equal(43, ticket.Length);
        // The clock has not been moved since the start, so the expiry can be compared exactly.
        Assert.Equal(TestBackend.Start.AddHours(24), first.GetProperty("expiresAt").GetDateTimeOffset());

        await server.Client(ticket).PutAsJsonAsync("/v1/me/display-name", new { displayName = "Nadia" });
        await server.Client(ticket).PutAsJsonAsync("/v1/me/avatar", new { avatarUrl = "7" });
        // With create set to false the login can only succeed by finding the account, so a match
        // proves that the id leads back to the same player.
        var again = await server.LoginAsync("device-0001-abcdef", create: false);
        Assert.False(again.GetProperty("newlyCreated").GetBoolean());
        Assert.Equal(first.GetProperty("playerId").GetString(), again.GetProperty("playerId").GetString());
        Assert.Equal("Nadia", again.GetProperty("displayName").GetString());
        Assert.Equal("7", again.GetProperty("avatarUrl").GetString());
        // Each of the two logins hands out its own ticket, even for the same device.
        Assert.NotEqual(ticket, again.GetProperty("sessionTicket").GetString());

        // The id is well formed, so the 404 means that there is no such account, not that the id
        // broke the rule.
        var unknown = await server.Client().PostAsJsonAsync("/v1/login/device", new { deviceId = "device-never-seen-0", createAccount = false });
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.Equal("account_not_found", (await unknown.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());

        // Only hashes reach the database.
        await using var c = await server.Database.OpenAsync();
        // Both hash columns are joined into one string, so a single search per secret covers every
        // row of the two tables.
        var stored = string.Join(" ", await c.QueryAsync<string>("SELECT device_hash FROM players UNION ALL SELECT ticket_hash FROM sessions"));
        Assert.DoesNotContain("device-0001-abcdef", stored);
        Assert.DoesNotContain(ticket, stored);
    }

    /// <summary>
    /// The first two cases miss on length, with 15 and 65 characters. The space, the dots and the
    /// umlaut sit in ids of 17, 20 and 18 characters, so there the character is what is refused.
    /// </summary>
    [Theory]
    [InlineData("short-id-15char")]
    [InlineData("an-id-that-is-sixty-five-characters-long-and-so-one-too-many-xxxx")]
    [InlineData("has a space in it")]
    [InlineData("dots.are.not.allowed")]
    [InlineData("ümlaut-device-0000")]
    [InlineData("")]
    public async Task Device_ids_outside_the_rule_are_refused(string id)
    {
        await using var server = await TestBackend.StartAsync(DbKind.Sqlite);
        var r = await server.Client().PostAsJsonAsync("/v1/login/device", new { deviceId = id, createAccount = true });
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal("invalid_device_id", (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_ticket_lasts_a_day_then_says_it_expired(DbKind db)
    {
        await using var server = await TestBackend.StartAsync(db);
        var (ticket, _) = await server.PlayerAsync();
        // One second short of 24 hours the ticket still works; the next step lands on exactly 24
        // hours, where it no longer does. The lifetime therefore excludes its end.
        server.Clock.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await server.Client(ticket).GetAsync("/v1/boards/PlayerHighscore")).StatusCode);

        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var expired = await server.Client(ticket).GetAsync("/v1/boards/PlayerHighscore");
        Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
        // An expired ticket and an unknown one both give 401, and the error code tells them apart:
        // a client can see whether it once had a valid session.
        Assert.Equal("session_expired", (await expired.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());

        var forged = await server.Client("not-a-ticket-anyone-was-given").GetAsync("/v1/boards/PlayerHighscore");
        Assert.Equal(HttpStatusCode.Unauthorized, forged.StatusCode);
        Assert.Equal("unauthorized", (await forged.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        // A request with no ticket at all is turned away as well, here on an upload rather than a
        // read.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Client().PostAsJsonAsync("/v1/me/statistics", new { name = "PlayerHighscore", value = 3 })).StatusCode);
    }

    [Fact]
    public async Task Bad_bodies_get_a_clear_error()
    {
        await using var server = await TestBackend.StartAsync(DbKind.Sqlite);
        // The key is unquoted and the object never closes, so parsing fails before there is any
        // device id to judge.
        var notJson = await server.Client().PostAsync("/v1/login/device", new StringContent("{deviceId:", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, notJson.StatusCode);
        Assert.Equal("invalid_request", (await notJson.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());

        // This id would also break the device id rule, so getting 413 instead of invalid_device_id
        // shows that the size of the body is checked first.
        var huge = new string('x', 9000);
        var tooLarge = await server.Client().PostAsJsonAsync("/v1/login/device", new { deviceId = huge, createAccount = true });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge.StatusCode);
        Assert.Equal("body_too_large", (await tooLarge.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Migrations_run_once_and_record_their_versions(DbKind db)
    {
        await using var server = await TestBackend.StartAsync(db);
        // StartAsync has already brought the schema up to date, so a second run finds nothing to
        // apply and returns an empty list.
        Assert.Empty(await Migrator.MigrateAsync(server.Database, server.Clock));
        await using var c = await server.Database.OpenAsync();
        var versions = (await c.QueryAsync<long>("SELECT version FROM schema_version ORDER BY version")).ToList();
        // Compares order as well as content: the rows are sorted by version, so Scripts must be
        // listed in rising order without repeats. The last script is then the current version,
        // which the next line relies on.
        Assert.Equal(Migrator.Scripts.Select(s => (long)s.Version), versions);
        Assert.Equal(Migrator.Scripts[^1].Version, await Migrator.CurrentVersionAsync(c));
    }
}
