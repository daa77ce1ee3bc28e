/*
 * Stores which player holds which social account and reads scores for a chosen group of players.
 * LinkAsync makes every change to a link in one transaction and reports the result as a
 * LinkOutcome. For the friends' board, SubjectOfAsync confirms the caller's own link,
 * PlayersOfAsync turns the provider's friend ids into player ids, and BoardAmongAsync ranks those
 * players. The last two build their SQL lists with InList.
 */
using Dapper;

namespace Spyglass.Server.Data;

/// <summary>Social accounts linked to players, and the friends' board made from them.</summary>
public sealed class SocialStore(Database db, ILogger<SocialStore> log)
{
    static SocialStore() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    public enum LinkOutcome { Linked, AlreadyLinked, Moved, TakenByAnother }

    /// <summary>
    /// Links (provider, subject) to the player, replacing the player's earlier link to that provider.
    /// A link held by another player moves only when forced, and each move is written to the audit table.
    /// </summary>
    public async Task<LinkOutcome> LinkAsync(string provider, string subject, string playerId, bool force, long now)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        var holder = await c.QuerySingleOrDefaultAsync<string>(
            "SELECT player_id FROM social_links WHERE provider = @provider AND subject = @subject", new { provider, subject }, tx);
        // Nothing is written for a repeated link, so linked_at keeps its first time.
        if (holder == playerId)
        {
            await tx.CommitAsync();
            return LinkOutcome.AlreadyLinked;
        }
        // Decided before the DELETE below, so a refused player keeps their earlier link.
        if (holder is not null && !force)
        {
            await tx.CommitAsync();
            return LinkOutcome.TakenByAnother;
        }
        // Keeps a player to one link per provider, which SubjectOfAsync relies on: a player linked
        // to subject A who now links B loses the A row, and A becomes free for others.
        await c.ExecuteAsync("DELETE FROM social_links WHERE player_id = @playerId AND provider = @provider", new { playerId, provider }, tx);
        if (holder is null)
        {
            var rows = await c.ExecuteAsync(
                """
                INSERT INTO social_links (provider, subject, player_id, linked_at) VALUES (@provider, @subject, @playerId, @now)
                ON CONFLICT (provider, subject) DO NOTHING
                """, new { provider, subject, playerId, now }, tx);
            // Rolling back also undoes the DELETE above, so the player's earlier link survives.
            if (rows == 0)
            {
                // Another request linked the account in between: report it rather than overwrite.
                await tx.RollbackAsync();
                return LinkOutcome.TakenByAnother;
            }
            await tx.CommitAsync();
            return LinkOutcome.Linked;
        }
        // A forced move changes the existing row's owner, so the former holder is left without
        // this link. The audit row below shares the transaction, so neither is saved without the
        // other.
        await c.ExecuteAsync(
            "UPDATE social_links SET player_id = @playerId, linked_at = @now WHERE provider = @provider AND subject = @subject",
            new { provider, subject, playerId, now }, tx);
        await c.ExecuteAsync(
            """
            INSERT INTO social_link_audit (audit_id, provider, subject, from_player, to_player, moved_at)
            VALUES (@id, @provider, @subject, @holder, @playerId, @now)
            """, new { id = Guid.NewGuid().ToString("N"), provider, subject, holder, playerId, now }, tx);
        await tx.CommitAsync();
        // Logged after the commit, so a move that failed to save is not reported.
        log.LogWarning("Social link {Provider} {Subject} moved from player {From} to player {To}", provider, subject, holder, playerId);
        return LinkOutcome.Moved;
    }

    public async Task<string?> SubjectOfAsync(string provider, string playerId)
    {
        await using var c = await db.OpenAsync();
        // Null when the player has no link to this provider; more than one row would throw.
        return await c.QuerySingleOrDefaultAsync<string>(
            "SELECT subject FROM social_links WHERE provider = @provider AND player_id = @playerId", new { provider, playerId });
    }

    /// <summary>The players linked to any of the subjects.</summary>
    public async Task<IReadOnlyList<string>> PlayersOfAsync(string provider, IReadOnlyList<string> subjects)
    {
        // Avoids an empty "IN ()", which PostgreSQL rejects.
        if (subjects.Count == 0) return [];
        await using var c = await db.OpenAsync();
        var found = new List<string>();
        // Keeps the parameter count of each query bounded: 450 subjects run as queries of 200, 200
        // and 50. Results are simply appended, in no promised order.
        foreach (var chunk in subjects.Chunk(200))
        {
            var (list, args) = InList("s", chunk);
            args.Add("provider", provider);
            found.AddRange(await c.QueryAsync<string>($"SELECT player_id FROM social_links WHERE provider = @provider AND subject IN ({list})", args));
        }
        return found;
    }

    /// <summary>The board of the statistic among these players only, best first, in the board's usual order.</summary>
    public async Task<IReadOnlyList<BoardRow>> BoardAmongAsync(string name, IReadOnlyCollection<string> playerIds)
    {
        await using var c = await db.OpenAsync();
        // Done as one query, not in chunks, because the ordering must span the whole group. The
        // collection must not be empty; FriendsAsync ensures this by including the caller.
        var (list, args) = InList("p", playerIds);
        args.Add("name", name);
        var rows = await c.QueryAsync<BoardRow>(
            $"""
            SELECT s.player_id, p.display_name, p.avatar_url, s.value, s.reached_at
            FROM statistics s JOIN players p ON p.player_id = s.player_id
            WHERE s.name = @name AND s.player_id IN ({list})
            ORDER BY s.value DESC, s.reached_at, s.player_id
            """, args);
        return rows.ToList();
    }

    // One named parameter per value: the same SQL on SQLite and PostgreSQL, values never in the text.
    private static (string List, DynamicParameters Args) InList(string prefix, IEnumerable<string> values)
    {
        var args = new DynamicParameters();
        var names = new List<string>();
        foreach (var v in values)
        {
            var name = prefix + names.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            names.Add("@" + name);
            args.Add(name, v);
        }
        return (string.Join(", ", names), args);
    }

    public async Task<int> AuditCountAsync(string provider, string subject)
    {
        await using var c = await db.OpenAsync();
        // Counts forced moves only, since a first link writes no audit row; an account that never
        // changed hands gives 0.
        return await c.ExecuteScalarAsync<int>(
            "SELECT COUNT(*) FROM social_link_audit WHERE provider = @provider AND subject = @subject", new { provider, subject });
    }
}
