using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Spyglass.Server.Data;

/// <summary>
/// Opens connections to the one database the server runs on. The SQL is shared between SQLite and
/// PostgreSQL wherever the two agree; <see cref="Kind"/> is there for the few places they do not.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly NpgsqlDataSource? postgres;
    private readonly string? sqlite;

    public DbKind Kind { get; }

    public Database(DbTarget target)
    {
        Kind = target.Kind;
        if (Kind == DbKind.Postgres)
        {
            postgres = NpgsqlDataSource.Create(target.Value);
            return;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(target.Value));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        sqlite = new SqliteConnectionStringBuilder
        {
            DataSource = target.Value,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (postgres is not null) return await postgres.OpenConnectionAsync(ct);
        var c = new SqliteConnection(sqlite);
        await c.OpenAsync(ct);
        // Per connection: wait for a writer instead of failing at once, and enforce the foreign keys.
        // WAL lets the board readers go on while a score is written.
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON; PRAGMA synchronous=NORMAL;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    public void Dispose() => postgres?.Dispose();
}
