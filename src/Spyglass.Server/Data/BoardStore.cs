using Dapper;

namespace Spyglass.Server.Data;

/// <summary>
/// Statistics and the boards made from them. A board is ordered by value descending, then by the
/// time the value was first reached, then by player id, so every place is unique and stable.
/// </summary>
public sealed class BoardStore(Database db)
{
    static BoardStore() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    private const string BoardSelect =
        "SELECT s.player_id, p.display_name, p.avatar_url, s.value, s.reached_at FROM statistics s JOIN players p ON p.player_id = s.player_id WHERE s.name = @name";

    private const string BoardOrder = " ORDER BY s.value DESC, s.reached_at, s.player_id";

    public enum Outcome { Raised, Kept }

    /// <summary>
    /// Keeps the highest value sent. <paramref name="review"/> sees the stored value (or null) and
    /// says whether the rise is to be flagged; the upsert itself keeps the maximum atomically.
    /// </summary>
    public async Task<(Outcome Outcome, long Stored, bool Flagged)> SubmitAsync(
        string playerId, string name, long value, long now, Func<StatisticRow?, bool> review)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        var before = await c.QuerySingleOrDefaultAsync<StatisticRow>(
            "SELECT value, reached_at FROM statistics WHERE player_id = @playerId AND name = @name", new { playerId, name }, tx);
        var flagged = false;
        if (before is null || before.Value < value)
        {
            flagged = review(before);
            await c.ExecuteAsync(
                """
                INSERT INTO statistics (player_id, name, value, reached_at) VALUES (@playerId, @name, @value, @now)
                ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, reached_at = excluded.reached_at
                WHERE statistics.value < excluded.value
                """, new { playerId, name, value, now }, tx);
            if (flagged)
                await c.ExecuteAsync(
                    """
                    INSERT INTO score_reviews (review_id, player_id, name, previous_value, value, elapsed_ms, flagged_at)
                    VALUES (@id, @playerId, @name, @previous, @value, @elapsed, @now)
                    """,
                    new { id = Guid.NewGuid().ToString("N"), playerId, name, previous = before?.Value ?? 0, value, elapsed = now - (before?.ReachedAt ?? now), now }, tx);
        }
        var stored = await c.ExecuteScalarAsync<long>(
            "SELECT value FROM statistics WHERE player_id = @playerId AND name = @name", new { playerId, name }, tx);
        await tx.CommitAsync();
        return (stored == value && (before is null || before.Value < value) ? Outcome.Raised : Outcome.Kept, stored, flagged);
    }

    /// <summary>Places start..start+max-1 (from 0), best first.</summary>
    public async Task<IReadOnlyList<(long Position, BoardRow Row)>> TopAsync(string name, int start, int max)
    {
        await using var c = await db.OpenAsync();
        var rows = await c.QueryAsync<BoardRow>(BoardSelect + BoardOrder + " LIMIT @max OFFSET @start", new { name, start, max });
        return rows.Select((r, i) => ((long)start + i, r)).ToList();
    }

    public async Task<long> CountAsync(string name)
    {
        await using var c = await db.OpenAsync();
        return await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM statistics WHERE name = @name", new { name });
    }

    /// <summary>The player's own row and place (from 0); null when the player has no value yet.</summary>
    public async Task<PlaceRow?> PlaceAsync(string name, string playerId)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<PlaceRow>(
            """
            SELECT s.player_id, p.display_name, p.avatar_url, s.value, s.reached_at,
              (SELECT COUNT(*) FROM statistics o WHERE o.name = s.name AND (o.value > s.value
                OR (o.value = s.value AND (o.reached_at < s.reached_at OR (o.reached_at = s.reached_at AND o.player_id < s.player_id))))) AS ahead
            FROM statistics s JOIN players p ON p.player_id = s.player_id WHERE s.name = @name AND s.player_id = @playerId
            """, new { name, playerId });
    }

    public async Task<IReadOnlyList<ReviewRow>> ReviewsAsync(int max)
    {
        await using var c = await db.OpenAsync();
        var rows = await c.QueryAsync<ReviewRow>(
            """
            SELECT r.player_id, p.display_name, r.previous_value, r.value, r.elapsed_ms, r.flagged_at
            FROM score_reviews r JOIN players p ON p.player_id = r.player_id ORDER BY r.flagged_at DESC LIMIT @max
            """, new { max });
        return rows.ToList();
    }
}
