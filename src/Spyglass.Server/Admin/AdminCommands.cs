/*
 * Answers an operator's questions by printing aligned text to the given writer. Each command
 * returns a number, 0 when it did its work and 1 when the player asked for does not exist. The
 * board, player and flagged commands read through the stores, and PlayerAsync adds two counts over
 * its own connection. Times are held as Unix milliseconds and pass through Time for display.
 */
using Dapper;
using Spyglass.Server.Api;
using Spyglass.Server.Data;

namespace Spyglass.Server.Admin;

/// <summary>What an operator asks the database from the command line: the board, a player, the flagged uploads.</summary>
public sealed class AdminCommands(Database db, TextWriter output)
{
    /// <summary>
    /// The board and player commands both report on this one statistic.
    /// </summary>
    private const string Stat = StatisticsEndpoints.PlayerHighscore;

    public async Task<int> MigrateAsync()
    {
        await using var c = await db.OpenAsync();
        output.WriteLine($"schema version {await Migrator.CurrentVersionAsync(c)}");
        return 0;
    }

    public async Task<int> BoardAsync(int max)
    {
        var boards = new BoardStore(db);
        var rows = await boards.TopAsync(Stat, 0, max);
        output.WriteLine($"{Stat}: {await boards.CountAsync(Stat)} players");
        output.WriteLine($"{"place",5}  {"score",5}  {"player",-16}  {"reached (UTC)",-19}  name");
        // Positions count from zero, so position 0 is printed as place 1.
        foreach (var (position, r) in rows)
            output.WriteLine($"{position + 1,5}  {r.Value,5}  {r.PlayerId,-16}  {Time(r.ReachedAt),-19}  {r.DisplayName ?? "-"}");
        return 0;
    }

    public async Task<int> PlayerAsync(string playerId)
    {
        var player = await new PlayerStore(db).FindAsync(playerId);
        if (player is null)
        {
            output.WriteLine($"no player {playerId}");
            // Returned before the further queries, which have nothing to report without a player.
            return 1;
        }
        var place = await new BoardStore(db).PlaceAsync(Stat, playerId);
        await using var c = await db.OpenAsync();
        // A session is live while its expiry lies strictly after now. Expired rows still in the
        // table are left out of the count.
        var sessions = await c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM sessions WHERE player_id = @playerId AND expires_at > @now",
            new { playerId, now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() });
        var reviews = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM score_reviews WHERE player_id = @playerId", new { playerId });
        output.WriteLine($"player   {player.PlayerId}");
        output.WriteLine($"name     {player.DisplayName ?? "-"}");
        output.WriteLine($"avatar   {player.AvatarUrl ?? "-"}");
        output.WriteLine($"created  {Time(player.CreatedAt)}");
        // Ahead is the number of players in front, so 0 ahead is place 1. A null place means there
        // is no score yet.
        output.WriteLine(place is not null ? $"score    {place.Value} (place {place.Ahead + 1}, reached {Time(place.ReachedAt)})" : "score    none yet");
        output.WriteLine($"sessions {sessions} live");
        output.WriteLine($"flagged  {reviews}");
        return 0;
    }

    public async Task<int> FlaggedAsync(int max)
    {
        var rows = await new BoardStore(db).ReviewsAsync(max);
        // Counts the rows fetched with this max; no separate total is queried.
        output.WriteLine($"{rows.Count} flagged uploads (newest first)");
        foreach (var r in rows)
            output.WriteLine($"{Time(r.FlaggedAt),-19}  {r.PlayerId,-16}  {r.PreviousValue,4} -> {r.Value,-4} in {TimeSpan.FromMilliseconds(r.ElapsedMs):g}  {r.DisplayName ?? "-"}");
        return 0;
    }

    /// <summary>
    /// Gives UTC with a fixed 19 characters, the width of the time columns: 0 becomes "1970-01-01
    /// 00:00:00".
    /// </summary>
    private static string Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss");
}
