using System.Net;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Storage;

namespace Spyglass.Platform.Content;

/// <summary>
/// Bundles from a web server that serves the content folder as it is (catalog.json and the bundles next
/// to it). Every load asks for the catalog first; a bundle whose cached copy still matches the catalog
/// is not downloaded again, one whose hash changed is. When the server cannot be reached the cached
/// catalog and bundles are used. The cache lives in one folder of the data folder and is written whole
/// files at a time, so a broken download never leaves half a bundle behind.
/// </summary>
internal sealed class HttpContentSource : IBundleSource, IDisposable
{
    private static readonly TimeSpan HeadersTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan StallTimeout = TimeSpan.FromSeconds(20);

    private readonly HttpClient client;
    private readonly Log log;

    public HttpContentSource(Uri baseUrl, string cacheFolder, Log log, HttpMessageHandler? handler = null)
    {
        if (baseUrl.Scheme != Uri.UriSchemeHttp && baseUrl.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"content address must be http or https, not {baseUrl}", nameof(baseUrl));
        BaseUrl = Normalize(baseUrl);
        CacheFolder = Path.GetFullPath(cacheFolder);
        this.log = log;
        client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            AutomaticDecompression = DecompressionMethods.None,
        })
        { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Spyglass/1.0");
    }

    public Uri BaseUrl { get; }
    public string CacheFolder { get; }
    public string Description => BaseUrl.AbsoluteUri;

    /// <summary>The folder form of an address: no query or fragment, ending in '/'.</summary>
    public static Uri Normalize(Uri url)
    {
        var b = new UriBuilder(url) { Query = "", Fragment = "" };
        if (!b.Path.EndsWith('/')) b.Path += "/";
        return b.Uri;
    }

    public async Task<byte[]> FetchAsync(string key, Action<float> progress, CancellationToken cancel)
    {
        var catalog = await CatalogAsync(cancel).ConfigureAwait(false);
        var entry = catalog.Get(key);
        var cached = Path.Combine(CacheFolder, entry.File);
        if (TryReadCached(cached, entry) is { } hit)
        {
            progress(1);
            return hit;
        }

        var url = new Uri(BaseUrl, entry.File);
        var bytes = await DownloadAsync(url, entry.Size, progress, cancel).ConfigureAwait(false);
        ContentCatalog.Verify(bytes, entry);
        try
        {
            AtomicFile.WriteAllBytes(cached, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Level content {entry.File} could not be kept in the cache: {e.Message}");
        }
        return bytes;
    }

    private byte[]? TryReadCached(string path, CatalogEntry entry)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != entry.Size) return null;
            var bytes = File.ReadAllBytes(path);
            ContentCatalog.Verify(bytes, entry);
            return bytes;
        }
        catch (ContentRefusedException)
        {
            return null; // an older version of the bundle: download the one the catalog names
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cached level content {path} could not be read: {e.Message}");
            return null;
        }
    }

    private async Task<ContentCatalog> CatalogAsync(CancellationToken cancel)
    {
        var cachedPath = Path.Combine(CacheFolder, ContentCatalog.FileName);
        string problem;
        try
        {
            var bytes = await DownloadAsync(new Uri(BaseUrl, ContentCatalog.FileName), LocalFolderSource.MaxCatalogSize, _ => { }, cancel,
                catalog: true).ConfigureAwait(false);
            var fresh = ContentCatalog.Parse(bytes);
            try
            {
                AtomicFile.WriteAllBytes(cachedPath, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The content catalog could not be kept in the cache: {e.Message}");
            }
            return fresh;
        }
        catch (ContentRefusedException e)
        {
            problem = e.Message;
        }

        byte[] cachedBytes;
        try
        {
            cachedBytes = File.ReadAllBytes(cachedPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentRefusedException($"{problem}, and no content is cached yet");
        }
        var cachedCatalog = ContentCatalog.Parse(cachedBytes);
        log.Warning($"Content server {BaseUrl} unusable ({problem}); using the cached content");
        return cachedCatalog;
    }

    private async Task<byte[]> DownloadAsync(Uri url, long size, Action<float> progress, CancellationToken cancel, bool catalog = false)
    {
        long received = 0;
        var answered = false;
        try
        {
            using var headers = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            headers.CancelAfter(HeadersTimeout);
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, headers.Token).ConfigureAwait(false);
            answered = true;
            if (!response.IsSuccessStatusCode)
                throw new ContentRefusedException($"{url} answered {(int)response.StatusCode} {response.ReasonPhrase}");
            var announced = response.Content.Headers.ContentLength;
            if (!catalog && announced is { } n && n != size)
                throw new ContentRefusedException($"{url} is {n} bytes on the server; the catalog says {size}");
            if (catalog && announced > size) throw new ContentRefusedException($"{url} is too large for a catalog");
            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            return await StreamReading.ReadBoundedAsync(body, size, f =>
            {
                received = (long)(f * size);
                progress(f);
            }, cancel, StallTimeout, catalog ? 64 * 1024 : null).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new ContentRefusedException($"{url} did not answer in time");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            var what = answered ? $"the download of {url} broke off after {received} of {size} bytes" : $"{url} could not be fetched";
            throw new ContentRefusedException($"{what} ({e.Message})");
        }
    }

    public void Dispose() => client.Dispose();
}
