/*
 * Runs the game's own HTTP backend client against a real server with a SQLite file, over a
 * loopback socket. InitializeAsync migrates and starts the server, then reads the address it was
 * given; Game builds a harness whose backend points there. The test steps frames until log
 * messages show that an answer has arrived, since replies come while the game runs. It boots the
 * game twice on the same data directory, first with the server up and then with it stopped, so the
 * second run depends on what the first one saved.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Platform.Backend;
using Spyglass.Server.Data;
using Spyglass.Testing;

namespace Spyglass.Server.Tests;

/// <summary>The game's backend client against the real server on a free loopback port.</summary>
public sealed class GameEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// Holds both the server's database and the game's data directories, so one delete in
    /// DisposeAsync clears up after the test.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spyglass-e2e-").FullName;
    private WebApplication server = null!;
    private Uri address = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so test runs side by side do not collide.
        server = ServerApp.Build(new DbTarget(DbKind.Sqlite, Path.Combine(dir, "e2e.db")), [],
            b => b.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0)));
        await ServerApp.MigrateAsync(server);
        await server.StartAsync();
        // The real port is known only once the server has started, so this must come after
        // StartAsync.
        address = new Uri(server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        // Pooled connections can keep the database file open after the server is gone, which would
        // make the delete fail on Windows. A delete that still fails with an IOException is
        // ignored so that it does not fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The same dataDir gives the same saved game and preferences, which is how the second boot
    /// continues the first.
    /// </summary>
    private CoreGameHarness Game(string dataDir) =>
        new(Path.Combine(dir, dataDir), register: g => g.SetService<IGameBackend>(new HttpGameBackend(g, address)));

    /// <summary>Frames at real pace until the condition holds: the answers come over a real socket.</summary>
    private static void RunUntil(CoreGameHarness h, Func<bool> condition, string what)
    {
        // The condition is checked before each step, so one that already holds costs no frame. The
        // limit is in wall-clock time because the replies do not follow the game's frames.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"waited 20 s for {what}");
            h.Host.Step();
            Thread.Sleep(5);
        }
    }

    private static bool Logged(CoreGameHarness h, string text) => h.Game.Log.Entries.Any(e => e.Message == text);

    [Fact]
    public async Task A_win_reaches_the_board_and_without_the_server_the_game_plays_on()
    {
        using (var h = Game("player").Boot())
        {
            // The name has to be on the server before the board is read, as it is compared with
            // the local preference below.
            RunUntil(h, () => Logged(h, "LOGIN SUCCESS!") && Logged(h, "Name Updated"), "the login and the guest name");
            GameManager.Level = 1;
            h.Manager.WinGame(3, 6);
            GameManager.Level = 2;
            h.Manager.WinGame(2, 4);
            // Waiting for both matters: after the first upload alone the total would be 6, not 6 +
            // 4 = 10.
            RunUntil(h, () => h.Game.Log.Entries.Count(e => e.Message == "User statistics updated") == 2, "both uploads");

            using var http = new HttpClient { BaseAddress = address };
            // The observer is a separate account that posts no score, so the board still has a
            // single entry.
            var login = await (await http.PostAsJsonAsync("v1/login/device", new { deviceId = "e2e-observer-device", createAccount = true }))
                .Content.ReadFromJsonAsync<JsonElement>();
            http.DefaultRequestHeaders.Authorization = new("Bearer", login.GetProperty("sessionTicket").GetString());
            var board = await http.GetFromJsonAsync<JsonElement>("v1/boards/PlayerHighscore?start=0&max=10");
            var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
            Assert.Equal(10, entry.GetProperty("value").GetInt32());
            Assert.Equal(h.Game.Prefs.GetString(PrefKeys.DisplayName), entry.GetProperty("displayName").GetString());
        }

        // From here on the address has no listener, so the next login fails at the network.
        await server.StopAsync();
        using (var h = Game("player"))
        {
            // Declared before Boot because the login that logs this error begins with the game's
            // start.
            h.Host.ExpectLoggedError("network_error");
            h.Boot();
            RunUntil(h, () => Logged(h, "LOGIN FAILED!"), "the failed login");
            Assert.Contains(h.Game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("network_error:", StringComparison.Ordinal));
            GameManager.Level = 3;
            h.Manager.WinGame(1, 1);
            h.Host.Step(30);
            // Levels 1 and 2 come from the save of the first run and level 3 was won offline, so
            // all three show that the save was loaded and extended.
            Assert.Equal(3, h.Data.Levels.Count);
            Assert.Equal("Guest", h.Game.Prefs.GetString(PrefKeys.DisplayName)[..5]); // the name survives the offline start
        }
    }
}
