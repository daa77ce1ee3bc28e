/*
 * Applies embedded SQL scripts to the database in version order and records each one. LoadScripts
 * fills Scripts once, when the class is initialized; MigrateAsync then walks that list on a single
 * connection, skipping versions already in schema_version. CurrentVersionAsync reads the same
 * table, so it needs MigrateAsync to have created it.
 */
using System.Data.Common;
using System.Reflection;
using Dapper;

namespace Spyglass.Server.Data;

/// <summary>
/// Brings the schema up to date from the numbered scripts embedded in the server ("0001_initial.sql",
/// ...). Each script runs in its own transaction together with its row in schema_version, so a failed
/// script leaves the database at the version before it. Two servers starting at once take turns.
/// </summary>
public static class Migrator
{
    public sealed record Script(int Version, string Name, string Sql);

    /// <summary>
    /// A badly named or duplicate script throws during static initialization, so callers see it
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static IReadOnlyList<Script> Scripts { get; } = LoadScripts();

    /// <returns>The versions applied now (empty when the schema was current).</returns>
    public static async Task<IReadOnlyList<int>> MigrateAsync(Database db, TimeProvider clock, CancellationToken ct = default)
    {
        await using var c = await db.OpenAsync(ct);
        await c.ExecuteAsync(
            "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)");
        var applied = new List<int>();
        foreach (var script in Scripts)
        {
            await using var tx = await c.BeginTransactionAsync(ct);
            // The lock lasts until the transaction ends. A second server waits here, then finds
            // the version recorded and skips it, which is why the count is read after the lock and
            // not before the loop.
            if (db.Kind == DbKind.Postgres)
                await c.ExecuteAsync("SELECT pg_advisory_xact_lock(72610018)", transaction: tx);
            var done = await c.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM schema_version WHERE version = @v", new { v = script.Version }, tx);
            if (done > 0) { await tx.RollbackAsync(ct); continue; }
            await c.ExecuteAsync(script.Sql, transaction: tx);
            await c.ExecuteAsync("INSERT INTO schema_version (version, name, applied_at) VALUES (@v, @n, @t)",
                new { v = script.Version, n = script.Name, t = clock.GetUtcNow().ToUnixTimeMilliseconds() }, tx);
            await tx.CommitAsync(ct);
            // Added only after the commit. If a later script throws, the earlier ones stay applied
            // although no list is returned.
            applied.Add(script.Version);
        }
        return applied;
    }

    /// <summary>
    /// MAX over an empty table is NULL, which becomes 0.
    /// </summary>
    public static async Task<int> CurrentVersionAsync(DbConnection c) =>
        await c.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version") ?? 0;

    private static List<Script> LoadScripts()
    {
        var asm = Assembly.GetExecutingAssembly();
        var scripts = new List<Script>();
        foreach (var res in asm.GetManifestResourceNames())
        {
            if (!res.StartsWith("migrations/", StringComparison.Ordinal) || !res.EndsWith(".sql", StringComparison.Ordinal)) continue;
            // "migrations/0001_initial.sql" becomes the name "0001_initial"; the underscore is at
            // index 4 and "0001" parses to version 1.
            var name = res["migrations/".Length..^".sql".Length];
            var underscore = name.IndexOf('_');
            if (underscore <= 0 || !int.TryParse(name[..underscore], out var version))
                throw new InvalidOperationException($"migration script without a number: {res}");
            using var reader = new StreamReader(asm.GetManifestResourceStream(res)!);
            scripts.Add(new Script(version, name, reader.ReadToEnd()));
        }
        // Resource order is not relied on. Sorting by number also puts equal versions side by
        // side, so comparing neighbours catches duplicates such as "0001_a" and "1_b".
        scripts.Sort((a, b) => a.Version.CompareTo(b.Version));
        for (var i = 1; i < scripts.Count; i++)
            if (scripts[i].Version == scripts[i - 1].Version)
                throw new InvalidOperationException($"two migration scripts numbered {scripts[i].Version}");
        return scripts;
    }
}
