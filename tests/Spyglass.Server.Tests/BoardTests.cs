/*
 * Exercises the leaderboard's HTTP routes through a TestBackend started afresh in each test.
 * Players are made and scores posted through the backend's helpers, then the board is read whole,
 * as a page or around the caller, and the JSON entries are compared. Order among equal totals
 * depends on when each was reached, so the tie test moves the server's clock between posts, and
 * the order of those calls matters. The remaining tests cover a caller without a score, bad
 * ranges, an unknown board and the social link route on a server started without social settings.
 */
using System.Net;
using System.Text.Json;
using Spyglass.Server.Data;

namespace Spyglass.Server.Tests;

public class BoardTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Ties_go_to_who_reached_the_value_first_then_to_the_player_id(DbKind db)
    {
        await using var server = await TestBackend.StartAsync(db);
        var (first, _) = await server.PlayerAsync(name: "First");
        var (second, _) = await server.PlayerAsync(name: "Second");
        var (top, _) = await server.PlayerAsync(name: "Top");
        var (twinA, idA) = await server.PlayerAsync(name: "TwinA");
        var (twinB, idB) = await server.PlayerAsync(name: "TwinB");
        server.Clock.Advance(TimeSpan.FromHours(1));
        // First and both twins post at the same clock reading, and Second one second later. That
        // gap is what separates First from Second at 10 points, while the twins at 4 have no gap
        // and fall through to the id.
        await server.PostScoreAsync(first, 10);
        await server.PostScoreAsync(twinA, 4);
        await server.PostScoreAsync(twinB, 4);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await server.PostScoreAsync(second, 10);
        // If the repeat restarted the time, First would have reached 10 no earlier than Second and
        // the expected order would no longer be certain.
        await server.PostScoreAsync(first, 10); // sending the same total again keeps its first time
        await server.PostScoreAsync(top, 12);

        var board = await server.BoardAsync(first);
        // Player ids come from the server, so which twin sorts first differs between runs. The
        // expected order is worked out here with the same ordinal comparison the board is held to.
        var twins = idA.CompareTo(idB, StringComparison.Ordinal) < 0 ? new[] { "TwinA", "TwinB" } : ["TwinB", "TwinA"];
        Assert.Equal(["Top", "First", "Second", .. twins], board.Select(e => e.GetProperty("displayName").GetString()));
        Assert.Equal([0L, 1, 2, 3, 4], board.Select(e => e.GetProperty("position").GetInt64()));

        // Start counts from zero: position 0 is Top, so start=1 with max=2 gives positions 1 and
        // 2.
        var page = await server.BoardAsync(first, "?start=1&max=2");
        Assert.Equal(["First", "Second"], page.Select(e => e.GetProperty("displayName").GetString()));

        // Second is at position 2, so a window of three centred on it covers positions 1 to 3,
        // ending with whichever twin ranks higher.
        var around = await server.BoardAsync(second, "/around-me?max=3");
        Assert.Equal(["First", "Second", twins[0]], around.Select(e => e.GetProperty("displayName").GetString()));
        var mine = Assert.Single(await server.BoardAsync(top, "/around-me?max=1"));
        Assert.Equal(0, mine.GetProperty("position").GetInt64());
        Assert.Equal(12, mine.GetProperty("value").GetInt64());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_player_without_a_score_is_placed_after_everyone(DbKind db)
    {
        await using var server = await TestBackend.StartAsync(db);
        var (ranked, _) = await server.PlayerAsync(name: "Ranked");
        await server.PostScoreAsync(ranked, 3);
        var (fresh, freshId) = await server.PlayerAsync(name: "Fresh");
        // One player is ranked at position 0, so the newcomer is given position 1 with value 0,
        // although no score is stored for them.
        var me = Assert.Single(await server.BoardAsync(fresh, "/around-me?max=1"));
        Assert.Equal(1, me.GetProperty("position").GetInt64());
        Assert.Equal(freshId, me.GetProperty("playerId").GetString());
        Assert.Equal("Fresh", me.GetProperty("displayName").GetString());
        Assert.Equal(0, me.GetProperty("value").GetInt64());
        Assert.Single(await server.BoardAsync(fresh)); // and is not on the board itself
    }

    [Theory]
    [InlineData("?max=101")]
    [InlineData("?max=0")]
    [InlineData("?start=-1")]
    [InlineData("?max=ten")]
    [InlineData("/around-me?max=101")]
    public async Task Board_ranges_are_bounded(string query)
    {
        await using var server = await TestBackend.StartAsync(DbKind.Sqlite);
        var (ticket, _) = await server.PlayerAsync();
        var r = await server.Client(ticket).GetAsync("/v1/boards/PlayerHighscore" + query);
        // The ticket is valid, so the refusal comes from the query alone. Zero and 101 fall just
        // outside the accepted max, and text that is no number gets the same 400.
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client(ticket).GetAsync("/v1/boards/Coins")).StatusCode);
    }

    [Fact]
    public async Task The_sign_in_routes_answer_not_implemented_yet()
    {
        await using var server = await TestBackend.StartAsync(DbKind.Sqlite);
        var (ticket, _) = await server.PlayerAsync();
        var r = await server.Client(ticket).PostAsync("/v1/me/links/social", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.NotImplemented, r.StatusCode);
        Assert.Equal("not_implemented", JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
    }
}
