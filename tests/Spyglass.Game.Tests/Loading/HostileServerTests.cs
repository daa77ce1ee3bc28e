/*
 * Runs real loads over HTTP against a local TinyHttpServer, with the cache in a temporary folder.
 * Publish puts a catalog and one bundle on the server, Break replaces them with a faulty pair, and
 * Load steps the game until the operation ends. The two theories go through the same Faults: one
 * after a good load has filled the cache, the other with the cache empty. Servers and games are
 * kept in owned, so Dispose can stop them before it deletes the folder.
 */
using System.Diagnostics;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Platform;
using Spyglass.Platform.Content;

namespace Spyglass.Game.Tests.Loading;

/// <summary>
/// A content server that drips, redirects where it should not, or serves bundles that pass the catalog
/// but not the content checks: each load ends in bounded time, with a clear reason, on the last good
/// copy when there is one, and the cache never takes what did not pass.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HostileServerTests : IDisposable
{
    // Short limits, so a drip is caught in about a second instead of the game's fifteen.
    private static readonly DownloadLimits Quick = new(TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(1), 2048, TimeSpan.FromSeconds(8));

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with an
    /// empty folder and no cache.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("spyglass-hostile-").FullName;
    private readonly List<IDisposable> owned = new();

    private string CacheFile(string name) => Path.Combine(data, ContentLocations.CacheFolderName, name);

    private TinyHttpServer Server()
    {
        var server = new TinyHttpServer();
        owned.Add(server);
        return server;
    }

    /// <summary>
    /// The catalog is computed from the same bytes that are served, so size and hash agree, and a
    /// fault comes only from the bundle itself or from a callback. Setting a route again replaces
    /// the earlier one, which lets Break publish over a good copy.
    /// </summary>
    private static byte[] Publish(TinyHttpServer server, byte[] bundle, Action<Route>? bundleRoute = null, Action<Route>? catalogRoute = null)
    {
        var catalog = new Route { Body = SheetFixture.Catalog([("Sheet_6", "Sheet_6.bundle", bundle)]) };
        catalogRoute?.Invoke(catalog);
        server.Routes["/catalog.json"] = catalog;
        var route = new Route { Body = bundle };
        bundleRoute?.Invoke(route);
        server.Routes["/Sheet_6.bundle"] = route;
        return bundle;
    }

    private LoadingGame Game(Uri url)
    {
        // The game gets data as its data path, so the cache the service writes to is the folder
        // CacheFile reads from.
        var game = new LoadingGame(g => ContentService.FromUrl(g, url, Path.Combine(g.Platform.PersistentDataPath, ContentLocations.CacheFolderName), Quick), data);
        owned.Add(game);
        return game;
    }

    private static IContentOperation Load(LoadingGame game)
    {
        var op = game.Content.LoadTemplateAsync("Sheet_6");
        // The 30 seconds lie above the 20 the theories assert, so a load that takes 25 fails on
        // the assertion that prints its time, not on a timeout.
        game.RunUntilReal(() => op.IsDone, seconds: 30);
        return op;
    }

    /// <summary>
    /// A different theme changes the manifest text and with it the bundle's bytes and hash, so a
    /// copy cached under another theme no longer fits the catalog.
    /// </summary>
    private static byte[] Good(string theme = "") => new SheetFixture { EditManifest = j => j.Replace("Test room", "Test room" + theme) }.Build();

    /// <summary>
    /// The first string picks a case in Break, which has no default: a name missing there would
    /// publish nothing. The second is a part of the message that the warning or the error must
    /// contain.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "bundle drips", "too slow" },
        { "catalog drips", "too slow" },
        { "bundle redirected to ftp", "redirected to a ftp: address" },
        { "catalog redirected to file", "redirected to a file: address" },
        { "bundle redirected to itself", "redirected more than 3 times" },
        { "content fails its checks", "lists no objects for level 46" },
        { "padded picture", "is too large" },
    };

    private static void Break(TinyHttpServer server, string fault)
    {
        // One byte every 400 ms keeps the connection busy but brings only 2.5 bytes a second: a
        // body of 1000 bytes would need 400 seconds.
        var drip = (Route r) => { r.ChunkSize = 1; r.ChunkDelay = TimeSpan.FromMilliseconds(400); };
        // The bundle has to differ from the cached one, or the cache could answer and the faulty
        // bundle route would not be asked.
        var newer = Good("newer");
        switch (fault)
        {
            case "bundle drips": Publish(server, newer, bundleRoute: drip); break;
            case "catalog drips": Publish(server, newer, catalogRoute: drip); break;
            case "bundle redirected to ftp": Publish(server, newer, r => { r.Status = 302; r.Headers["Location"] = "ftp://127.0.0.1/Sheet_6.bundle"; }); break;
            case "catalog redirected to file": Publish(server, newer, catalogRoute: r => { r.Status = 301; r.Headers["Location"] = "file:///etc/passwd"; }); break;
            // The address points back at the same route, so each follow-up request is redirected
            // again until the limit on redirects ends it.
            case "bundle redirected to itself": Publish(server, newer, r => { r.Status = 307; r.Headers["Location"] = "/Sheet_6.bundle"; }); break;
            case "content fails its checks":
                // Level 46 is listed with no objects. The catalog matches these bytes, so the
                // download itself passes and the refusal has to come from the content checks.
                Publish(server, new SheetFixture { Levels = [(46, []), (49, ["Vase_6"])] }.Build());
                break;
            case "padded picture":
                // A valid picture with 20 MB of zeros behind it: the zip keeps it small, inflating it would not be.
                var sheet = new SheetFixture();
                var lamp = Qoi.Encode(8, 6, (x, y) => (200, 1, 2, 255));
                sheet.ExtraEntries["objects/Lamp_6.qoi"] = [.. lamp, .. new byte[20 << 20]];
                Publish(server, sheet.Build());
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_hostile_server_fails_the_load_with_its_reason_and_the_last_good_copy_is_used(string fault, string reason)
    {
        var server = Server();
        var good = Publish(server, Good());
        var game = Game(server.BaseUrl);
        // This load fills the cache with the copy that the rest of the test falls back on.
        Assert.Equal(ContentStatus.Succeeded, Load(game).Status);

        Break(server, fault);
        var clock = Stopwatch.StartNew();
        var op = Load(game);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
        // The load succeeds in spite of the fault, so the warning in the log is where the reason
        // must appear.
        Assert.Equal(ContentStatus.Succeeded, op.Status);
        Assert.True(game.Game.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(reason, StringComparison.Ordinal)),
            string.Join("\n", game.Game.Log.Entries.Select(e => e.Message)));
        Assert.Equal(good, File.ReadAllBytes(CacheFile("Sheet_6.bundle")));

        // And offline later, the good copy still serves.
        server.Stop();
        // With no server, the cached catalog must still fit the cached bundle; a newer catalog
        // stored without its bundle would show up here.
        Assert.Equal(ContentStatus.Succeeded, Load(game).Status);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Without_a_good_copy_the_load_fails_with_its_reason_and_nothing_is_cached(string fault, string reason)
    {
        // When the catalog cannot be had, the load turns to the cached one. With an empty cache
        // that is the error the operation reports, in place of the fault's own reason.
        if (fault.StartsWith("catalog", StringComparison.Ordinal)) reason = "no content is cached yet";
        var server = Server();
        Break(server, fault);
        var game = Game(server.BaseUrl);
        game.Host.ExpectLoggedError(" refused: ");
        var clock = Stopwatch.StartNew();

        var op = Load(game);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
        Assert.Equal(ContentStatus.Failed, op.Status);
        Assert.Contains(reason, op.Error);
        Assert.False(File.Exists(CacheFile("Sheet_6.bundle")));
    }

    [Fact]
    public void A_padded_picture_is_refused_before_it_is_inflated()
    {
        var server = Server();
        Break(server, "padded picture");
        var game = Game(server.BaseUrl);
        game.Host.ExpectLoggedError(" refused: ");
        // Read after Break, because building the padded bundle allocates the 20 MB in this same
        // process.
        long before = GC.GetTotalAllocatedBytes(precise: true);

        Assert.Equal(ContentStatus.Failed, Load(game).Status);

        // The count covers all threads of the process. The bound is 16,777,216 bytes and the
        // padding alone 20,971,520, so inflating the entry into memory would go past it.
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 16 << 20, "the padding was inflated");
    }

    [Fact]
    public void A_fifo_in_the_cache_or_the_content_folder_is_never_opened()
    {
        // The cached catalog is a FIFO and the server is gone: the offline fallback must not hang on it.
        Directory.CreateDirectory(Path.Combine(data, ContentLocations.CacheFolderName));
        // Opening a FIFO for reading normally blocks until something opens it for writing, and
        // nothing here does. Waiting for mkfifo to exit makes sure the FIFO exists before the load
        // looks for it.
        Process.Start("mkfifo", CacheFile(ContentCatalog.FileName)).WaitForExit();
        var gone = Server();
        var url = gone.BaseUrl;
        gone.Stop();
        var offline = Game(url);
        offline.Host.ExpectLoggedError(" refused: ");
        Assert.Contains("no content is cached yet", Load(offline).Error);

        using var folder = new ContentFolder(new SheetFixture());
        // mkfifo fails on a path that already exists, so the real bundle has to go first.
        File.Delete(Path.Combine(folder.Path, "Sheet_6.bundle"));
        Process.Start("mkfifo", Path.Combine(folder.Path, "Sheet_6.bundle")).WaitForExit();
        var local = new LoadingGame(g => ContentService.FromFolder(g, folder.Path));
        owned.Add(local);
        local.Host.ExpectLoggedError(" refused: ");
        Assert.Contains("FIFO", Load(local).Error);
    }

    public void Dispose()
    {
        // Newest first, so a game is disposed before the server it downloads from.
        for (var i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
