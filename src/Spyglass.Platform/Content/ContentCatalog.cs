using System.Security.Cryptography;
using System.Text.Json;

namespace Spyglass.Platform.Content;

/// <summary>One bundle of catalog.json: its file next to the catalog, its size and SHA-256 (lower-case hex).</summary>
public sealed record CatalogEntry(string Key, string File, long Size, string Sha256);

/// <summary>
/// catalog.json as the content build writes it: { "FormatVersion": 1, "Bundles": [ { Key, File, Size,
/// Sha256 } ] }. Entries with an unusable key, file name, size or hash are kept out, with the reason,
/// so a request for them fails saying why. Immutable; safe to share between threads.
/// </summary>
public sealed class ContentCatalog
{
    public const string FileName = "catalog.json";
    public const int FormatVersion = 1;

    /// <summary>No level bundle comes near this; a catalog claiming more is not ours.</summary>
    public const long MaxBundleBytes = 256L * 1024 * 1024;

    private readonly Dictionary<string, CatalogEntry> entries;
    private readonly Dictionary<string, string> refused;

    private ContentCatalog(Dictionary<string, CatalogEntry> entries, Dictionary<string, string> refused)
    {
        this.entries = entries;
        this.refused = refused;
    }

    public IReadOnlyCollection<CatalogEntry> Entries => entries.Values;

    /// <summary>The entry for <paramref name="key"/>; refuses a key the catalog lacks or could not accept.</summary>
    /// <exception cref="ContentRefusedException">no usable entry</exception>
    internal CatalogEntry Get(string key)
    {
        if (entries.TryGetValue(key, out var e)) return e;
        if (refused.TryGetValue(key, out var why)) throw new ContentRefusedException($"the catalog entry for '{key}' is unusable: {why}");
        throw new ContentRefusedException($"the catalog has no bundle for '{key}'");
    }

    /// <exception cref="ContentRefusedException">not a catalog this game reads</exception>
    internal static ContentCatalog Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            return ParseChecked(json);
        }
        catch (InvalidOperationException e)
        {
            // Valid JSON can still hold strings that are not valid UTF-8; they only fail when read.
            throw new ContentRefusedException($"the catalog holds text that cannot be read ({e.Message})", e);
        }
    }

    private static ContentCatalog ParseChecked(ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new ContentRefusedException($"the catalog is not valid JSON ({e.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentRefusedException("the catalog is not a JSON object");
            if (!root.TryGetProperty("FormatVersion", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version))
                throw new ContentRefusedException("the catalog has no FormatVersion");
            if (version != FormatVersion)
                throw new ContentRefusedException($"the catalog has format version {version}; this game reads version {FormatVersion}");
            if (!root.TryGetProperty("Bundles", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new ContentRefusedException("the catalog has no Bundles list");

            var entries = new Dictionary<string, CatalogEntry>(StringComparer.Ordinal);
            var refused = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) continue;
                var key = Str(item, "Key");
                if (!ContentNames.IsPlainKey(key) || entries.ContainsKey(key!) || refused.ContainsKey(key!)) continue;
                var file = Str(item, "File");
                var hash = Str(item, "Sha256")?.ToLowerInvariant();
                long size = -1;
                if (item.TryGetProperty("Size", out var s) && s.ValueKind == JsonValueKind.Number) s.TryGetInt64(out size);
                var problem =
                    !ContentNames.IsPlainFileName(file) ? $"file name '{file}' is not a plain file name"
                    : size < 0 || size > MaxBundleBytes ? $"size {size} is out of range"
                    : hash is null || hash.Length != SHA256.HashSizeInBytes * 2 || !hash.All(Uri.IsHexDigit) ? "SHA-256 is not 64 hex digits"
                    : null;
                if (problem is null) entries[key!] = new CatalogEntry(key!, file!, size, hash!);
                else refused[key!] = problem;
            }
            return new ContentCatalog(entries, refused);
        }
    }

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;

    /// <summary>Refuses bytes whose size or SHA-256 differ from <paramref name="entry"/>.</summary>
    /// <exception cref="ContentRefusedException">a mismatch</exception>
    internal static void Verify(ReadOnlySpan<byte> bundle, CatalogEntry entry)
    {
        if (bundle.Length != entry.Size)
            throw new ContentRefusedException($"bundle {entry.File} is {bundle.Length} bytes; the catalog says {entry.Size}");
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bundle, hash);
        if (!Convert.ToHexStringLower(hash).Equals(entry.Sha256, StringComparison.Ordinal))
            throw new ContentRefusedException($"bundle {entry.File} does not match its SHA-256 in the catalog");
    }
}
