using System.Net;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Storage;

namespace Spyglass.Platform.Content;

/// <summary>
/// Bundles from a web server that serves the content folder as it is (catalog.json and the bundles next
/// to it). Every load asks for the catalog first; a bundle whose cached copy still matches the catalog
/// is not downloaded again, one whose hash changed is. When the server cannot be reached the cached
/// catalog and bundles are used. The cache lives in one folder of the data folder and is written whole
/// files at a time, so a broken download never leaves half a bundle behind; a bundle enters it only
/// once it has passed every check, catalog and content alike, so the copy there is always the last good
/// one, and it is used when a newer bundle cannot be had. Redirects are followed by hand, only to
/// http(s) and never from https down to http; every request has a total deadline and a minimum rate.
/// </summary>
internal sealed class HttpContentSource : IBundleSource, IDisposable
{
    private const int MaxRedirects = 3;

    private readonly HttpClient client;
    private readonly Log log;
    private readonly DownloadLimits limits;

    public HttpContentSource(Uri baseUrl, string cacheFolder, Log log, HttpMessageHandler? handler = null, DownloadLimits? limits = null)
    {
        if (baseUrl.Scheme != Uri.UriSchemeHttp && baseUrl.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"content address must be http or https, not {baseUrl}", nameof(baseUrl));
        BaseUrl = Normalize(baseUrl);
        CacheFolder = Path.GetFullPath(cacheFolder);
        this.log = log;
        this.limits = limits ?? DownloadLimits.Default;
        client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            // Followed by hand, so a redirect to another scheme is refused with a reason, not an exception.
            AllowAutoRedirect = false,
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

    public async Task<T> FetchAsync<T>(string key, Action<float> progress, Func<byte[], T> open, CancellationToken cancel)
    {
        var catalog = await CatalogAsync(cancel).ConfigureAwait(false);
        var entry = catalog.Get(key);
        var cached = Path.Combine(CacheFolder, entry.File);
        if (TryReadCached(cached, entry) is { } hit)
        {
            progress(1);
            return open(hit);
        }

        T result;
        byte[] bytes;
        try
        {
            bytes = await DownloadAsync(new Uri(BaseUrl, entry.File), entry.Size, progress, cancel).ConfigureAwait(false);
            ContentCatalog.Verify(bytes, entry);
            result = open(bytes);
        }
        catch (ContentRefusedException e) when (LastGoodCopy(cached) is { } old)
        {
            // The newer bundle cannot be had or does not pass; the one we had still does.
            var fallback = open(old);
            log.Warning($"Level content {entry.File}: {e.Message}; using the last good copy from the cache");
            return fallback;
        }
        try
        {
            AtomicFile.WriteAllBytes(cached, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Level content {entry.File} could not be kept in the cache: {e.Message}");
        }
        return result;
    }

    /// <summary>Whatever bundle the cache holds under that name: only bundles that passed every check are written there.</summary>
    private static byte[]? LastGoodCopy(string path)
    {
        try
        {
            if (FileKinds.WhyNotRegular(path, out var exists) is not null || !exists) return null;
            var info = new FileInfo(path);
            return info.Length is > 0 and <= ContentCatalog.MaxBundleBytes ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
            // Never opened unless it is a plain file of a catalog's size: a FIFO would hang the load.
            if (FileKinds.WhyNotRegular(cachedPath, out var exists) is { } notAFile) throw new IOException(notAFile);
            if (!exists || new FileInfo(cachedPath).Length > LocalFolderSource.MaxCatalogSize) throw new FileNotFoundException();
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
        var deadline = limits.DeadlineFor(size);
        using var whole = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        whole.CancelAfter(deadline);
        try
        {
            using var response = await GetFollowingRedirects(url, whole.Token).ConfigureAwait(false);
            answered = true;
            if (!response.IsSuccessStatusCode)
                throw new ContentRefusedException($"{url} answered {(int)response.StatusCode} {response.ReasonPhrase}");
            var announced = response.Content.Headers.ContentLength;
            if (!catalog && announced is { } n && n != size)
                throw new ContentRefusedException($"{url} is {n} bytes on the server; the catalog says {size}");
            if (catalog && announced > size) throw new ContentRefusedException($"{url} is too large for a catalog");
            await using var body = await response.Content.ReadAsStreamAsync(whole.Token).ConfigureAwait(false);
            return await StreamReading.ReadBoundedAsync(body, size, f =>
            {
                received = (long)(f * size);
                progress(f);
            }, whole.Token, limits.Stall, catalog ? 64 * 1024 : null, limits.TooSlow).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new ContentRefusedException(answered
                ? $"{url} did not finish within {deadline.TotalSeconds:0} s ({received} of {size} bytes)"
                : $"{url} did not answer in time");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            var what = answered ? $"the download of {url} broke off after {received} of {size} bytes" : $"{url} could not be fetched";
            throw new ContentRefusedException($"{what} ({e.Message})");
        }
        catch (Exception e) when (e is not ContentRefusedException and not OperationCanceledException)
        {
            // Whatever else a hostile server provokes is still just a failed download.
            throw new ContentRefusedException($"{url} could not be fetched ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>The answer for <paramref name="url"/> after at most <see cref="MaxRedirects"/> redirects to http(s) addresses.</summary>
    private async Task<HttpResponseMessage> GetFollowingRedirects(Uri url, CancellationToken cancel)
    {
        using var headers = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        headers.CancelAfter(limits.Headers);
        var current = url;
        for (var hop = 0; ; hop++)
        {
            var response = await client.GetAsync(current, HttpCompletionOption.ResponseHeadersRead, headers.Token).ConfigureAwait(false);
            if ((int)response.StatusCode is not (301 or 302 or 303 or 307 or 308)) return response;
            using (response)
            {
                if (hop == MaxRedirects) throw new ContentRefusedException($"{url} was redirected more than {MaxRedirects} times");
                var location = response.Headers.Location;
                if (location is null) throw new ContentRefusedException($"{current} redirected without a usable address");
                var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    throw new ContentRefusedException($"{current} redirected to a {next.Scheme}: address, which is not followed (only http and https are)");
                if (current.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                    throw new ContentRefusedException($"{current} redirected from https to plain http ({next}), which is not followed");
                current = next;
            }
        }
    }

    public void Dispose() => client.Dispose();
}
