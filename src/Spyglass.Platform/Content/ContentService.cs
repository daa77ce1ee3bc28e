using Spyglass.Engine;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Objects;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Content;

/// <summary>
/// The content service over one source (a folder or a web server). A load runs fetch, check and decode
/// on the thread pool; a frame system then makes the textures and the template on the main thread at
/// the start of the frame after the work ended. Every refusal is logged with its reason and fails the
/// operation; nothing half-loaded is ever handed out.
/// </summary>
public sealed class ContentService : IContentService, IFrameSystem, IDisposable
{
    // Fetching is most of the wait over a network, decoding most of it from a folder; either way the
    // bar keeps moving.
    private const float FetchShare = 0.6f;

    // The frame after which the first-use costs of a load are paid in the background (see WarmUp).
    private const int WarmUpFrame = 3;

    private readonly IBundleSource source;
    private readonly GameInstance game;
    private readonly Log log;
    private bool warmed;
    private readonly List<ContentOperation> running = new();
    private readonly CancellationTokenSource stopping = new();

    internal ContentService(GameInstance game, IBundleSource source)
    {
        this.source = source;
        this.game = game;
        log = game.Log;
        game.AddSystem(this);
    }

    /// <summary>Bundles from <paramref name="folder"/>, next to its catalog.json.</summary>
    public static ContentService FromFolder(GameInstance game, string folder) => new(game, new LocalFolderSource(folder));

    /// <summary>Bundles from a web server, cached in <paramref name="cacheFolder"/> for use offline.</summary>
    public static ContentService FromUrl(GameInstance game, Uri baseUrl, string cacheFolder) =>
        new(game, new HttpContentSource(baseUrl, cacheFolder, game.Log));

    /// <summary>As <see cref="FromUrl(GameInstance, Uri, string)"/>, with other time limits (tests).</summary>
    internal static ContentService FromUrl(GameInstance game, Uri baseUrl, string cacheFolder, DownloadLimits limits) =>
        new(game, new HttpContentSource(baseUrl, cacheFolder, game.Log, limits: limits));

    /// <summary>Where the content comes from, for people: "folder /x/y" or the server's address.</summary>
    public string Source => source.Description;

    /// <summary>Loads still in flight.</summary>
    public int Running => running.Count;

    public IContentOperation LoadTemplateAsync(string key)
    {
        key ??= "";
        var op = new ContentOperation(key);
        if (!ContentNames.IsPlainKey(key))
        {
            // Refused before anything touches the disk or the network.
            Refuse(op, key.Length == 0 ? "no content key was given" : "it is not a plain content key");
            return op;
        }
        warmed = true; // a load under way pays its own first-use costs; a warm-up beside it would only compete
        var cancel = stopping.Token;
        op.Work = Task.Run(async () =>
        {
            op.WorkerStartedMs = op.Clock.ElapsedMilliseconds;
            void Decoding(float f) => op.ReportProgress(FetchShare + f * (1 - FetchShare));
            try
            {
                return await Fetch().ConfigureAwait(false);
            }
            finally
            {
                op.WorkerDoneMs = op.Clock.ElapsedMilliseconds;
            }

            Task<Func<Template>> Fetch() => source.FetchAsync<Func<Template>>(key, f => op.ReportProgress(f * FetchShare), bytes =>
            {
                op.ReadMs = op.Clock.ElapsedMilliseconds;
                // The album is its own kind of bundle; every other key is a level content.
                if (key == Spyglass.Game.Collection.CollectionBook.ContentKey)
                {
                    var pages = CollectionsBundleReader.Read(bytes, Decoding);
                    return () => CollectionsTemplateBuilder.Build(pages);
                }
                var hash = LastLevelContent.Hash(bytes);
                if (LastLevelContent.Find(key, hash) is { } built)
                {
                    Decoding(1);
                    return () => built;
                }
                var sheet = BundleReader.Read(bytes, key, Decoding);
                return () => LastLevelContent.Keep(key, hash, LevelTemplateBuilder.Build(sheet));
            }, cancel);
        }, cancel);
        running.Add(op);
        return op;
    }

    void IFrameSystem.OnFrameStart()
    {
        if (!warmed && game.Time.FrameCount >= WarmUpFrame)
        {
            warmed = true;
            _ = Task.Run(() => WarmUp(stopping.Token));
        }
        for (var i = 0; i < running.Count; i++)
        {
            var op = running[i];
            op.PublishProgress();
            if (op.Work is not { IsCompleted: true } work) continue;
            running.RemoveAt(i--);
            Complete(op, work);
        }
    }

    private void Complete(ContentOperation op, Task<Func<Template>> work)
    {
        if (work.IsCanceled)
        {
            Refuse(op, "the game is closing");
            return;
        }
        if (work.Exception is { } failed)
        {
            var e = failed.GetBaseException();
            if (e is ContentRefusedException) Refuse(op, e.Message);
            else
            {
                log.Error($"Level content '{op.Key}': unexpected {e.GetType().Name}\n{e}");
                Refuse(op, $"{e.GetType().Name}: {e.Message}");
            }
            return;
        }
        try
        {
            var picked = op.Clock.ElapsedMilliseconds;
            op.Succeed(work.Result());
            log.Info($"Level content '{op.Key}': worker began at {op.WorkerStartedMs} ms, had the file at {op.ReadMs} ms, " +
                $"was done at {op.WorkerDoneMs} ms; picked up at {picked} ms, built at {op.Clock.ElapsedMilliseconds} ms");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Refuse(op, $"its template could not be built ({e.Message})");
        }
    }

    // A first load pays once for the inflater and for a first file read and JSON parse: tens of
    // milliseconds while the player waits. Paid here, once the first frames are up, it is off the wait.
    // Not the hashing library: loading it here cost the home menu 4 MiB and gained the load nothing
    // measurable. Nothing is kept and nothing is said: a real load reports its own trouble.
    private async Task WarmUp(CancellationToken cancel)
    {
        try
        {
            using (var inflate = new System.IO.Compression.DeflateStream(new MemoryStream(EmptyDeflate), System.IO.Compression.CompressionMode.Decompress))
                inflate.ReadByte();
            if (source is LocalFolderSource folder) await folder.ReadCatalogAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The load that follows meets the same trouble and says so.
        }
    }

    // A deflate stream of nothing: one final, fixed-Huffman block holding only its end.
    private static readonly byte[] EmptyDeflate = [0x03, 0x00];

    private void Refuse(ContentOperation op, string reason)
    {
        log.Error($"Level content '{Printable(op.Key)}' from {source.Description} refused: {reason}");
        op.Fail(reason);
    }

    // A key that was refused for its characters still goes into the log; keep it on one line.
    private static string Printable(string key) =>
        string.Concat(key.Take(80).Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    public void Dispose()
    {
        stopping.Cancel();
        (source as IDisposable)?.Dispose();
    }
}
