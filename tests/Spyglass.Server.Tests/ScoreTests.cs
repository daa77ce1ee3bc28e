/*
 * Checks how posted totals are judged: whether the game can reach them, whether the listed levels
 * add up to them, and how they compare with the player's earlier best. The theories take their
 * rows from the static TheoryData fields through the database attributes. The growth test depends
 * on the order of its posts and clock steps, as each verdict follows from the total and time
 * before it. Refusals come back as error codes, whereas a lower or suspicious total is answered
 * with 200 and a verdict.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Dapper;
using Spyglass.Server.Data;

namespace Spyglass.Server.Tests;

public class ScoreTests
{
    /// <summary>
    /// The growth test posts five times in one session, more than the default burst of three, so
    /// the limit is raised to keep 429 answers out of these results.
    /// </summary>
    private static readonly string[] Unlimited = ["--Spyglass:RateLimits:StatisticsBurst=1000"];

    /// <summary>
    /// The top is 456, which is 76 levels at 6 points. With no level scoring 5, the next total down
    /// swaps one 6 for a 4, giving 450 + 4 = 454, so 455 cannot be reached.
    /// </summary>
    public static readonly TheoryData<long, int> Totals = new()
    {
        { 0, 200 }, { 1, 200 }, { 454, 200 }, { 456, 200 },
        { 455, 422 }, { 457, 422 }, { -1, 422 }, { 100000, 422 },
    };

    [Theory, OnSqlite(nameof(Totals)), OnPostgres(nameof(Totals))]
    public async Task Only_totals_the_game_can_reach_are_taken(DbKind db, long total, int status)
    {
        await using var server = await TestBackend.StartAsync(db, Unlimited);
        var (ticket, _) = await server.PlayerAsync();
        var r = await server.PostScoreAsync(ticket, total);
        Assert.Equal(status, (int)r.StatusCode);
        var body = await r.Content.ReadFromJsonAsync<JsonElement>();
        if (status == 422) Assert.Equal("implausible_total", body.GetProperty("error").GetString());
        else Assert.Equal(total, body.GetProperty("value").GetInt64());
    }

    /// <summary>
    /// Each inner pair is stars, then score. Apart from the row that does not add up, the refused
    /// sets do match their total, so each fails for one reason: 77 levels of 1 point make 77, and
    /// only their number is wrong.
    /// </summary>
    public static readonly TheoryData<long, int[][], string?> LevelSets = new()
    {
        { 9, [[3, 6], [1, 1], [2, 2]], null },
        { 10, [[3, 6], [1, 1], [2, 2]], "inconsistent_levels" },  // does not add up
        { 5, [[3, 5]], "inconsistent_levels" },                    // no level scores 5
        { 8, [[4, 8]], "inconsistent_levels" },                    // four stars
        { 0, [[0, 0]], "inconsistent_levels" },
        { 0, [], null },
        { 77, Enumerable.Repeat(new[] { 1, 1 }, 77).ToArray(), "inconsistent_levels" }, // more levels than the game has
    };

    [Theory, OnSqlite(nameof(LevelSets))]
    public async Task The_levels_sent_must_make_the_total(DbKind db, long total, int[][] levels, string? error)
    {
        await using var server = await TestBackend.StartAsync(db, Unlimited);
        var (ticket, _) = await server.PlayerAsync();
        var r = await server.PostScoreAsync(ticket, total, levels);
        if (error is null) Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        else Assert.Equal(error, (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_highest_total_is_kept_and_fast_growth_is_flagged(DbKind db)
    {
        await using var server = await TestBackend.StartAsync(db, Unlimited);
        var (ticket, playerId) = await server.PlayerAsync();

        Assert.Equal((12L, "accepted"), await Post(server, ticket, 12));
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        // The answer carries the stored 12 and not the 7 that was sent, so a client learns its
        // standing best.
        Assert.Equal((12L, "kept"), await Post(server, ticket, 7));   // a reset save: not an error
        Assert.Equal((12L, "kept"), await Post(server, ticket, 12));

        // 20 minutes since 12 was reached: up to 61 levels of 6 may have been won.
        server.Clock.Advance(TimeSpan.FromMinutes(19));
        // The gain is 300 - 12 = 288, below the 61 * 6 = 366 possible in that time, so it is
        // accepted without a flag.
        Assert.Equal((300L, "accepted"), await Post(server, ticket, 300));
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal((320L, "flagged"), await Post(server, ticket, 320)); // at most 12 in 30 s: stored, but flagged

        await using var c = await server.Database.OpenAsync();
        // QuerySingleAsync throws unless there is exactly one row, so this also proves that the
        // accepted and kept posts left no review behind.
        var review = await c.QuerySingleAsync<(string, long, long)>("SELECT player_id, previous_value, value FROM score_reviews");
        Assert.Equal((playerId, 300L, 320L), review);
        // The flagged total still counts on the board; the review row is only a record beside it.
        Assert.Equal(320, (await server.BoardAsync(ticket))[0].GetProperty("value").GetInt64());
    }

    /// <summary>
    /// Insists on 200 for every verdict, then returns the value the server now holds together with
    /// its verdict.
    /// </summary>
    private static async Task<(long, string)> Post(TestBackend server, string ticket, long value)
    {
        var r = await server.PostScoreAsync(ticket, value);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var body = await r.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("value").GetInt64(), body.GetProperty("verdict").GetString()!);
    }

    [Fact]
    public async Task Only_the_known_statistic_is_taken()
    {
        await using var server = await TestBackend.StartAsync(DbKind.Sqlite);
        var (ticket, _) = await server.PlayerAsync();
        // The value 3 is a reachable total, so it is the statistic's name that gets the 404.
        var r = await server.Client(ticket).PostAsJsonAsync("/v1/me/statistics", new { name = "Coins", value = 3 });
        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        Assert.Equal("unknown_statistic", (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }
}
