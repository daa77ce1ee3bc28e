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
            ForeignKeys = true,
        }.ToString();
        // WAL stays set in the file: board readers go on while a score is written.
        using var c = new SqliteConnection(sqlite);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;";
        cmd.ExecuteNonQuery();
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (postgres is not null) return await postgres.OpenConnectionAsync(ct);
        var c = new SqliteConnection(sqlite);
        await c.OpenAsync(ct);
        // Per connection: wait for a writer instead of failing at once; in WAL a commit need not wait
        // for the disk (a crash may lose the last commits, never corrupt the file).
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout=10000; PRAGMA synchronous=NORMAL;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    public void Dispose() => postgres?.Dispose();
}
