/*
 * Follows a bundle from a local HTTP server into the cache folder and checks when it is
 * downloaded, reused or refused. Server starts a TinyHttpServer with a sheet published on it, Game
 * builds a content service on its address, and Load steps frames until the operation is done. The
 * cache files and the server's request counts then show what happened behind the result. The test
 * of a server that goes away loads through the GameManager instead, to see what the player sees.
 */
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Platform.Content;

namespace Spyglass.Game.Tests.Loading;

[Collection(GameStaticsCollection.Name)]
public sealed class HttpContentTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "spyglass-http-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> owned = new();

    private string CacheFile(string name) => Path.Combine(data, ContentLocations.CacheFolderName, name);

    private TinyHttpServer Server(SheetFixture sheet, int port = 0, Action<Route>? bundleRoute = null)
    {
        var server = new TinyHttpServer(port);
        owned.Add(server);
        Publish(server, sheet, bundleRoute);
        return server;
    }

    /// <summary>
    /// The catalog is made from the full bytes before bundleRoute runs, so a callback that changes
    /// the body makes the server disagree with its own catalog. The returned bytes are the ones the
    /// cache should hold after a good load.
    /// </summary>
    private static byte[] Publish(TinyHttpServer server, SheetFixture sheet, Action<Route>? bundleRoute = null)
    {
        var bytes = sheet.Build();
        server.Serve("/catalog.json", SheetFixture.Catalog([(sheet.Key, sheet.Key + ".bundle", bytes)]));
        var route = new Route { Body = bytes };
        bundleRoute?.Invoke(route);
        server.Routes["/" + sheet.Key + ".bundle"] = route;
        return bytes;
    }

    private LoadingGame Game(Uri url)
    {
        var game = new LoadingGame(g => ContentService.FromUrl(g, url, Path.Combine(g.Platform.PersistentDataPath, ContentLocations.CacheFolderName)), data);
        owned.Add(game);
        return game;
    }

    private static IContentOperation Load(LoadingGame game, string key = "Sheet_6", List<float>? progress = null)
    {
        var op = game.Content.LoadTemplateAsync(key);
        // Progress is read after each frame, so the list can hold the same value many times over.
        game.RunUntilReal(() => op.IsDone, eachFrame: () => progress?.Add(op.PercentComplete));
        return op;
    }

    /// <summary>A sheet with a larger art, so a paced download takes a number of frames.</summary>
    private static SheetFixture BigSheet(string theme = "") => new() { ArtWidth = 512, ArtHeight = 256, EditManifest = j => j.Replace("Test room", "Test room" + theme) };

    [Fact]
    public void DownloadsWithProgressAndKeepsTheBundleInTheCache()
    {
        var sheet = BigSheet();
        // Pacing spreads the download over many frames: 80 KB would go out as ten chunks, about
        // 150 ms in all. Unpaced, it could finish between two frames and leave no progress to see.
        var server = Server(sheet, bundleRoute: r => { r.ChunkSize = 8 * 1024; r.ChunkDelay = TimeSpan.FromMilliseconds(15); });
        var game = Game(server.BaseUrl);
        var seen = new List<float>();
        var op = Load(game, progress: seen);

        Assert.Equal(ContentStatus.Succeeded, op.Status);
        // Repeated readings are dropped, so three values here mean that the progress really moved
        // while the load was under way.
        var during = seen.Where(p => p is > 0 and < 0.6f).Distinct().ToList();
        Assert.True(during.Count >= 3, $"progress seen: {string.Join(", ", seen.Distinct())}");
        Assert.Equal(seen.OrderBy(p => p), seen); // never goes back
        Assert.Equal(server.Routes["/Sheet_6.bundle"].Body, File.ReadAllBytes(CacheFile("Sheet_6.bundle")));
        Assert.True(File.Exists(CacheFile("catalog.json")));
    }

    [Fact]
    public void TheCacheServesAgainAndWhenTheServerIsGone()
    {
        var server = Server(new SheetFixture());
        var game = Game(server.BaseUrl);
        Assert.Equal(ContentStatus.Succeeded, Load(game).Status);
        Assert.Equal(ContentStatus.Succeeded, Load(game).Status);
        // Both loads ask for the catalog, but the second finds that the cached bundle still
        // matches it and does not fetch the bundle again.
        Assert.Equal(1, server.RequestsFor("/Sheet_6.bundle"));
        Assert.Equal(2, server.RequestsFor("/catalog.json"));

        server.Stop();
        var offline = Load(game);
        Assert.Equal(ContentStatus.Succeeded, offline.Status);
        Assert.True(game.Game.Log.Contains(LogLevel.Warning, "using the cached content"));
    }

    [Fact]
    public void ABundleWhoseHashChangedIsDownloadedAgain()
    {
        var server = Server(BigSheet("one"));
        var game = Game(server.BaseUrl);
        Load(game);
        // This replaces the catalog and the bundle together, so the new catalog lists a hash that
        // the cached file no longer has.
        var newer = Publish(server, BigSheet("two"));
        Assert.Equal(ContentStatus.Succeeded, Load(game).Status);
        Assert.Equal(2, server.RequestsFor("/Sheet_6.bundle"));
        Assert.Equal(newer, File.ReadAllBytes(CacheFile("Sheet_6.bundle")));
    }

    [Theory]
    [InlineData("cut", "broke off")]
    [InlineData("short file", "is 100 bytes on the server; the catalog says")]
    [InlineData("tampered", "does not match its SHA-256")]
    [InlineData("missing", "answered 404")]
    public void ABadDownloadIsRefusedAndNeverCached(string fault, string reason)
    {
        var server = Server(BigSheet(), bundleRoute: r =>
        {
            switch (fault)
            {
                // The connection ends after half the body, while the catalog and the route still
                // stand for the whole of it.
                case "cut": r.CutAfter = r.Body.Length / 2; break;
                case "short file": r.Body = r.Body[..100]; break;
                // One flipped bit, 40 bytes from the end, leaves the size right, so the hash has
                // to catch it. The clone keeps the array that Publish built unchanged.
                case "tampered": r.Body = (byte[])r.Body.Clone(); r.Body[^40] ^= 1; break;
                case "missing": r.Status = 404; break;
            }
        });
        var game = Game(server.BaseUrl);
        game.Host.ExpectLoggedError(" refused: ");
        var op = Load(game);
        Assert.Equal(ContentStatus.Failed, op.Status);
        Assert.Contains(reason, op.Error);
        Assert.True(game.Game.Log.Contains(LogLevel.Error, reason));
        Assert.False(File.Exists(CacheFile("Sheet_6.bundle")));
    }

    [Fact]
    public void TheServerGoingAwayMidDownloadShowsTheFailureAndTheNextTryWorks()
    {
        var sheet = BigSheet();
        var server = Server(sheet, bundleRoute: r => { r.CutAfter = r.Body.Length / 3; r.GoAwayAtCut = true; r.ChunkSize = 4096; });
        var game = Game(server.BaseUrl);
        game.Host.ExpectLoggedError(" refused: ");
        // Level 46 must count as on the map, or the failure would show the "MoreLevels" text and
        // the wait below would time out.
        game.Game.Prefs.SetInt(PrefKeys.MaxLevel, 76);

        game.Manager.LoadLevel(46);
        game.RunUntilReal(() => game.ShownText == game.Message("LoadFailed"));
        // The "LoadFailed" message stays for one second; the extra 0.05 carries the game past its
        // end.
        game.Host.Advance(1.05f);
        Assert.Null(game.Overlay);
        Assert.Null(game.Manager.loadedLevelTest);
        Assert.False(game.Game.Scenes.IsLoaded("Level"));

        // The game's content service keeps the address it was built with, so the new server has to
        // listen on the same port.
        var back = new TinyHttpServer(server.Port);
        owned.Add(back);
        Publish(back, sheet);
        game.Manager.LoadLevel(46);
        game.RunUntilReal(() => game.Manager.loadedLevelTest is not null);
        game.Host.Advance(0.5f);
        Assert.True(game.Game.Scenes.IsLoaded("Level"));
    }

    public void Dispose()
    {
        for (var i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
        // The constructor only makes up a path. If no folder was ever created there, Delete throws
        // DirectoryNotFoundException, which is an IOException and is caught too.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
