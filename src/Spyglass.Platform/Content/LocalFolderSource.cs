using Spyglass.Engine.Storage;

namespace Spyglass.Platform.Content;

/// <summary>
/// Bundles in a folder next to their catalog.json: the build's own output, or any folder given with
/// --content. The catalog is read on every load, so a rebuild shows up without a restart.
/// </summary>
internal sealed class LocalFolderSource(string folder) : IBundleSource
{
    private const long MaxCatalogBytes = 4 * 1024 * 1024;

    public string Folder { get; } = Path.GetFullPath(folder);

    public string Description => "folder " + Folder;

    public async Task<T> FetchAsync<T>(string key, Action<float> progress, Func<byte[], T> open, CancellationToken cancel)
    {
        var catalog = await ReadCatalogAsync(cancel).ConfigureAwait(false);
        var entry = catalog.Get(key);
        var bytes = await ReadAsync(Path.Combine(Folder, entry.File), entry.Size, progress, cancel).ConfigureAwait(false);
        ContentCatalog.Verify(bytes, entry);
        return open(bytes);
    }

    /// <summary>The catalog as it is now (read on every load).</summary>
    internal async Task<ContentCatalog> ReadCatalogAsync(CancellationToken cancel) =>
        ContentCatalog.Parse(await ReadAsync(Path.Combine(Folder, ContentCatalog.FileName), MaxCatalogBytes, _ => { }, cancel, 64 * 1024).ConfigureAwait(false));

    internal const long MaxCatalogSize = MaxCatalogBytes;

    private static async Task<byte[]> ReadAsync(string path, long expected, Action<float> progress, CancellationToken cancel, int? initial = null)
    {
        try
        {
            if (FileKinds.WhyNotRegular(path, out _) is { } notAFile) throw new ContentRefusedException($"{path} cannot be read: {notAFile}");
            await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            return await StreamReading.ReadBoundedAsync(file, expected, progress, cancel, initialCapacity: initial).ConfigureAwait(false);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentRefusedException($"{path} does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentRefusedException($"{path} could not be read ({e.Message})");
        }
    }
}
