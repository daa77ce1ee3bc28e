using System.IO.Compression;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>
/// A bundle is a zip whose entries are sorted by name and carry one fixed date, so the same
/// content always gives the same bytes.
/// </summary>
public static class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(IReadOnlyDictionary<string, byte[]> entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                CheckEntryName(name);
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = FixedTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Plain relative names only: a loader unpacking a bundle must never be led outside its folder.</summary>
    public static void CheckEntryName(string name)
    {
        if (name.Length == 0 || name.StartsWith('/') || name.Contains('\\') || name.Contains(':')
            || name.Split('/').Any(part => part is "" or "." or ".."))
            throw new ContentException($"bundle entry name '{name}' is not a plain relative name");
    }
}
