/*
 * Serves pages of a ranked board and the part of it around the signed-in player. Both handlers
 * first check the statistic with Unknown and the numbers with TryRange, then query the stores and
 * shape the rows through Entry and Board. Positions count from zero in queries and answers alike.
 * Both routes need a signed-in user and share the Boards rate limit.
 */
using System.Security.Claims;
using Spyglass.Server.Auth;
using Spyglass.Server.Data;
using Spyglass.Server.Limits;

namespace Spyglass.Server.Api;

/// <summary>The ranked board of a statistic, and the signed-in player's place on it.</summary>
public static class BoardEndpoints
{
    public const int MaxEntries = 100;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/boards/{statistic}", TopAsync).RequireAuthorization().RequireRateLimiting(RateLimits.Boards);
        app.MapGet("/v1/boards/{statistic}/around-me", AroundMeAsync).RequireAuthorization().RequireRateLimiting(RateLimits.Boards);
    }

    private static async Task<IResult> TopAsync(string statistic, string? start, string? max, BoardStore boards)
    {
        if (Unknown(statistic) is { } unknown) return unknown;
        // The numbers arrive as text, so a malformed one gets the API's own error body.
        if (!TryRange(start, 0, 0, int.MaxValue, out var from) || !TryRange(max, 10, 1, MaxEntries, out var count))
            return ApiResults.Error(400, "invalid_request", $"start is 0 or more and max is 1 to {MaxEntries}");
        var rows = await boards.TopAsync(statistic, from, count);
        return Board(rows.Select(r => Entry(r.Position, r.Row)));
    }

    /// <summary>
    /// The player's row in the middle of up to max rows. A player without a value yet is shown
    /// after everyone with a value, at 0, so the screen can still show the player's own row.
    /// </summary>
    private static async Task<IResult> AroundMeAsync(string statistic, string? max, ClaimsPrincipal user, BoardStore boards, PlayerStore players)
    {
        if (Unknown(statistic) is { } unknown) return unknown;
        if (!TryRange(max, 1, 1, MaxEntries, out var count))
            return ApiResults.Error(400, "invalid_request", $"max is 1 to {MaxEntries}");
        var playerId = TicketAuthentication.PlayerId(user);
        var place = await boards.PlaceAsync(statistic, playerId);
        if (place is not null)
        {
            // PlaceAsync already returned the player's row, so a single row needs no further
            // query.
            if (count == 1) return Board([Entry(place.Ahead, place)]);
            var total = await boards.CountAsync(statistic);
            // Centres the player, then keeps the window on the board. With count 5 and 10 ahead of
            // 100, it starts at 8. With a total of 12 it starts at min(8, 7) = 7, so the page
            // stays full. With 1 ahead, -1 is raised to 0.
            var from = Math.Max(0, Math.Min(place.Ahead - (count - 1) / 2, total - count));
            var rows = await boards.TopAsync(statistic, (int)from, count);
            return Board(rows.Select(r => Entry(r.Position, r.Row)));
        }
        var me = await players.FindAsync(playerId);
        // The ticket was accepted but names a player who is not in the store, so a new login is
        // needed.
        if (me is null) return ApiResults.Error(401, "unauthorized", "log in again");
        var ranked = await boards.CountAsync(statistic);
        // Leaves one row for the player. With 20 ranked and count 5, it fetches 4 rows from 16,
        // and the player follows at position 20.
        var before = count - 1 == 0 ? [] : await boards.TopAsync(statistic, (int)Math.Max(0, ranked - (count - 1)), count - 1);
        var entries = before.Select(r => Entry(r.Position, r.Row)).ToList();
        entries.Add(new BoardEntry(ranked, me.PlayerId, me.DisplayName, me.AvatarUrl, 0));
        return Board(entries);
    }

    /// <summary>
    /// Returns null for the known statistic, so a handler can return at once whatever else it gets.
    /// </summary>
    private static IResult? Unknown(string statistic) =>
        statistic == StatisticsEndpoints.PlayerHighscore ? null
            : ApiResults.Error(404, "unknown_statistic", $"there is no board {statistic}; the board is {StatisticsEndpoints.PlayerHighscore}");

    /// <summary>
    /// An absent value takes the fallback without a range check, so the fallback must itself be
    /// valid. Only plain digits are read: "-1", "+5" and " 5" are refused, as is a number too large
    /// for an int.
    /// </summary>
    private static bool TryRange(string? text, int fallback, int min, int max, out int value)
    {
        value = fallback;
        if (string.IsNullOrEmpty(text)) return true;
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value)
            && value >= min && value <= max;
    }

    private static BoardEntry Entry(long position, BoardRow r) => new(position, r.PlayerId, r.DisplayName, r.AvatarUrl, r.Value);

    private static IResult Board(IEnumerable<BoardEntry> entries) =>
        ApiResults.Ok(new BoardResponse(entries.ToList()), ServerJson.Default.BoardResponse);
}
