/*
 * Turns the bytes of a zipped album bundle into pages with decoded icons, wholly in memory. Read
 * checks the entry names, inflates the JSON list and has Parse reduce it to tuples, and only then
 * passes each icon name to Icon, so a malformed list is refused before any picture is decoded. No
 * state outlives a call, and CollectionsTemplateBuilder later makes textures from the returned
 * pages.
 */
using System.IO.Compression;
using System.Text.Json;
using Spyglass.Engine.Resources;

namespace Spyglass.Platform.Content;

/// <summary>One album page read from the bundle, its icons decoded.</summary>
public sealed record CollectionsPage(int ID, string Title, IReadOnlyList<(string ItemName, DecodedPicture? Icon)> Items);

/// <summary>
/// Opens the album bundle (collections.json and one QOI icon per item) after its catalog check and checks
/// it from the inside: entry names stay inside, the page list is sound, every icon decodes. A missing or
/// broken icon leaves that item without a picture rather than losing the album. Pure; worker thread.
/// </summary>
public static class CollectionsBundleReader
{
    public const string EntryName = "collections.json";
    private const long MaxJsonBytes = 1024 * 1024;
    private const int MaxIconSide = 1024;
    private const int MaxPages = 1000;
    private const int MaxItemsPerPage = 64;

    internal static IReadOnlyList<CollectionsPage> Read(byte[] bundle, Action<float> progress)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bundle, writable: false), ZipArchiveMode.Read);
            // A folder entry such as "icons/" would split into "icons" and an empty part, which
            // IsSafeEntryName rejects, so the trailing slash is trimmed first; "../" becomes ".."
            // and is still refused.
            foreach (var e in zip.Entries)
                if (!ContentNames.IsSafeEntryName(e.FullName.EndsWith('/') ? e.FullName.TrimEnd('/') : e.FullName))
                    throw new ContentRefusedException($"the bundle has an entry named '{e.FullName}', which leaves the bundle");
            BundleReader.Inflate(zip, EntryName, MaxJsonBytes, n => new byte[n], out var json);
            var pages = Parse(json);
            // Items are counted over all pages so progress covers the whole album: pages of 3 and
            // 1 items report 0.25, 0.5, 0.75 and 1. An album without items reports nothing.
            var total = Math.Max(1, pages.Sum(p => p.Item3.Count));
            var done = 0;
            var result = new List<CollectionsPage>(pages.Count);
            foreach (var (id, title, items) in pages)
            {
                var decoded = new List<(string, DecodedPicture?)>(items.Count);
                foreach (var (name, icon) in items)
                {
                    decoded.Add((name, Icon(zip, icon)));
                    progress(++done / (float)total);
                }
                result.Add(new CollectionsPage(id, title, decoded));
            }
            return result;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // ContentService shows a ContentRefusedException as a plain refusal but logs other
            // types as unexpected, so parsing and archive errors are converted here. Refusals
            // thrown above are not in the filter and keep their own message.
            throw new ContentRefusedException($"the album bundle is malformed ({e.GetType().Name}: {e.Message})", e);
        }
    }

    private static List<(int, string, List<(string, string?)>)> Parse(byte[] json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        var pages = new List<(int, string, List<(string, string?)>)>();
        var list = doc.RootElement.GetProperty("Collections");
        if (list.GetArrayLength() > MaxPages) throw new ContentRefusedException($"the album has more than {MaxPages} pages");
        var index = 0;
        foreach (var page in list.EnumerateArray())
        {
            var items = new List<(string, string?)>();
            var entries = page.GetProperty("Items");
            if (entries.GetArrayLength() > MaxItemsPerPage) throw new ContentRefusedException($"an album page has more than {MaxItemsPerPage} items");
            foreach (var item in entries.EnumerateArray())
            {
                var name = item.GetProperty("ItemName").GetString() ?? "";
                if (name.Length == 0) throw new ContentRefusedException("an album item has no name");
                // A missing or null ItemIcon means no picture, but a number or object makes
                // GetString throw InvalidOperationException, which refuses the whole album.
                var icon = item.TryGetProperty("ItemIcon", out var i) ? i.GetString() : null;
                items.Add((name, icon));
            }
            // A page's number is its place in the album, as the save keeps it.
            pages.Add((index++, page.TryGetProperty("Title", out var t) ? t.GetString() ?? "" : "", items));
        }
        return pages;
    }

    private static DecodedPicture? Icon(ZipArchive zip, string? entry)
    {
        if (entry is null || !ContentNames.IsSafeEntryName(entry) || zip.GetEntry(entry) is null) return null;
        try
        {
            BundleReader.Inflate(zip, entry, BundlePicture.MaxQoiBytes(MaxIconSide, MaxIconSide), n => new byte[n], out var bytes);
            var image = QoiDecoder.Decode(bytes);
            // The byte limit alone does not bound each side: a 4096 by 16 picture has far fewer
            // pixels than 1024 by 1024, yet is too wide.
            if (image.Width > MaxIconSide || image.Height > MaxIconSide) return null;
            return new DecodedPicture(entry, image.Width, image.Height, image.Rgba);
        }
        catch (Exception e) when (e is InvalidDataException or ContentRefusedException)
        {
            // Other exception types pass through to Read and can cost the whole album.
            return null;
        }
    }
}
