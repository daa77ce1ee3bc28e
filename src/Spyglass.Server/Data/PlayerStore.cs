/*
 * Reads and writes player accounts and login sessions, with a fresh connection for each call.
 * Login uses FindByDeviceAsync, TryCreateAsync and AddSessionAsync in that order; authentication
 * later uses FindSessionAsync. Device ids and tickets arrive here already hashed, and callers must
 * use the same hash for storing and finding.
 */
using Dapper;

namespace Spyglass.Server.Data;

/// <summary>Players and their sessions.</summary>
public sealed class PlayerStore(Database db)
{
    /// <summary>
    /// A process-wide Dapper setting that lets player_id fill PlayerId; without it the underscored
    /// columns would leave the row properties at their defaults.
    /// </summary>
    static PlayerStore() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    private const string PlayerColumns = "player_id, display_name, avatar_url, created_at";

    public async Task<PlayerRow?> FindByDeviceAsync(string deviceHash)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<PlayerRow>(
            $"SELECT {PlayerColumns} FROM players WHERE device_hash = @deviceHash", new { deviceHash });
    }

    public async Task<PlayerRow?> FindAsync(string playerId)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<PlayerRow>(
            $"SELECT {PlayerColumns} FROM players WHERE player_id = @playerId", new { playerId });
    }

    /// <returns>False when another login created the account for this device first.</returns>
    public async Task<bool> TryCreateAsync(string playerId, string deviceHash, long now)
    {
        await using var c = await db.OpenAsync();
        // The database settles the race between two first logins: the loser inserts 0 rows and
        // gets false. Only a device_hash conflict is absorbed this way; other constraint errors
        // still throw.
        var rows = await c.ExecuteAsync(
            "INSERT INTO players (player_id, device_hash, created_at) VALUES (@playerId, @deviceHash, @now) ON CONFLICT (device_hash) DO NOTHING",
            new { playerId, deviceHash, now });
        return rows == 1;
    }

    /// <summary>Stores a new session and drops the player's expired ones.</summary>
    public async Task AddSessionAsync(string ticketHash, string playerId, long expiresAt, long now)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // A session ending exactly at now counts as expired, matching the test in
        // TicketAuthentication. The player's unexpired sessions stay, so a new login does not end
        // the others.
        await c.ExecuteAsync("DELETE FROM sessions WHERE player_id = @playerId AND expires_at <= @now", new { playerId, now }, tx);
        await c.ExecuteAsync("INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES (@ticketHash, @playerId, @expiresAt)",
            new { ticketHash, playerId, expiresAt }, tx);
        await tx.CommitAsync();
    }

    public async Task<SessionRow?> FindSessionAsync(string ticketHash)
    {
        await using var c = await db.OpenAsync();
        // Expired rows are returned too; the caller compares expires_at so it can answer
        // "session_expired" instead of "unauthorized".
        return await c.QuerySingleOrDefaultAsync<SessionRow>(
            "SELECT player_id, expires_at FROM sessions WHERE ticket_hash = @ticketHash", new { ticketHash });
    }

    public async Task SetDisplayNameAsync(string playerId, string displayName)
    {
        await using var c = await db.OpenAsync();
        // An unknown player id updates no row and raises no error.
        await c.ExecuteAsync("UPDATE players SET display_name = @displayName WHERE player_id = @playerId", new { playerId, displayName });
    }

    public async Task SetAvatarAsync(string playerId, string avatarUrl)
    {
        await using var c = await db.OpenAsync();
        await c.ExecuteAsync("UPDATE players SET avatar_url = @avatarUrl WHERE player_id = @playerId", new { playerId, avatarUrl });
    }
}
