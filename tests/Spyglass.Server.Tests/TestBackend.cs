/*
 * Runs the server app inside the test process on ASP.NET Core's TestServer, so the clients it
 * hands out need no network port. StartAsync is the way in: the private constructor makes an empty
 * database and builds the app, then the migrations run and the host starts. The helpers send
 * requests to the /v1 routes and assert success where a test just needs the answer; PostScoreAsync
 * returns the raw response instead, so a test can check a refusal. DisposeAsync stops the app
 * before it removes the directory or schema that the constructor made.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Npgsql;
using Spyglass.Server.Data;

namespace Spyglass.Server.Tests;

/// <summary>
/// One server in process, on a fresh database (a temporary SQLite file, or its own schema in the
/// test PostgreSQL), with a clock the test moves.
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly WebApplication app;
    /// <summary>
    /// One of sqliteDir and schema is set, by the kind of database; DisposeAsync cleans up
    /// whichever is not null.
    /// </summary>
    private readonly string? sqliteDir;
    private readonly string? schema;

    public FakeTimeProvider Clock { get; } = new(Start);
    public DbKind Kind { get; }
    public Database Database => app.Services.GetRequiredService<Database>();

    private TestBackend(DbKind kind, string[] settings)
    {
        Kind = kind;
        DbTarget target;
        if (kind == DbKind.Sqlite)
        {
            sqliteDir = Directory.CreateTempSubdirectory("spyglass-server-").FullName;
            target = new DbTarget(kind, Path.Combine(sqliteDir, "test.db"));
        }
        else
        {
            var cs = OnPostgresAttribute.ConnectionString ?? throw new InvalidOperationException("no PostgreSQL for this test");
            // The leading "t" makes the name start with a letter, as an unquoted PostgreSQL
            // identifier must. With 32 lowercase hex digits after it, the name can stand unquoted
            // in the CREATE and DROP statements.
            schema = "t" + Guid.NewGuid().ToString("N");
            using (var c = new NpgsqlConnection(cs))
            {
                c.Open();
                using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
                cmd.ExecuteNonQuery();
            }
            // The search path makes unqualified table names resolve to this schema, so tests can
            // share one PostgreSQL database without meeting each other's rows.
            target = new DbTarget(kind, new NpgsqlConnectionStringBuilder(cs) { SearchPath = schema }.ToString());
        }
        app = ServerApp.Build(target, settings, b =>
        {
            b.WebHost.UseTestServer();
            // Services that ask the container for TimeProvider get the fake clock, which stands at
            // Start until a test moves it.
            b.Services.AddSingleton<TimeProvider>(Clock);
        });
    }

    public static async Task<TestBackend> StartAsync(DbKind kind, params string[] settings)
    {
        var backend = new TestBackend(kind, settings);
        await ServerApp.MigrateAsync(backend.app);
        await backend.app.StartAsync();
        return backend;
    }

    public HttpClient Client(string? ticket = null)
    {
        var c = app.GetTestClient();
        // Without a ticket the client stays anonymous, which is what LoginAsync needs.
        if (ticket is not null) c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return c;
    }

    /// <summary>Logs a device in (making the account) and returns the answer.</summary>
    public async Task<JsonElement> LoginAsync(string deviceId, bool create = true)
    {
        var r = await Client().PostAsJsonAsync("/v1/login/device", new { deviceId, createAccount = create });
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>A new player, signed in: its ticket and id.</summary>
    public async Task<(string Ticket, string PlayerId)> PlayerAsync(string? deviceId = null, string? name = null)
    {
        var login = await LoginAsync(deviceId ?? ("device-" + Guid.NewGuid().ToString("N")));
        var ticket = login.GetProperty("sessionTicket").GetString()!;
        if (name is not null)
            Assert.Equal(HttpStatusCode.OK, (await Client(ticket).PutAsJsonAsync("/v1/me/display-name", new { displayName = name })).StatusCode);
        return (ticket, login.GetProperty("playerId").GetString()!);
    }

    public Task<HttpResponseMessage> PostScoreAsync(string ticket, long value, int[][]? levels = null) =>
        Client(ticket).PostAsJsonAsync("/v1/me/statistics", new { name = "PlayerHighscore", value, levels });

    /// <summary>
    /// The query is appended as it stands, so a caller must include the leading "?".
    /// </summary>
    public async Task<JsonElement[]> BoardAsync(string ticket, string query = "?start=0&max=10")
    {
        var r = await Client(ticket).GetAsync("/v1/boards/PlayerHighscore" + query);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("entries").EnumerateArray().ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (sqliteDir is not null)
        {
            // Pooled connections keep the database file open after the app is gone, and Windows
            // refuses to delete an open file. A directory that still cannot be removed does not
            // fail the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(sqliteDir, true); } catch (IOException) { }
        }
        if (schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(OnPostgresAttribute.ConnectionString);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
