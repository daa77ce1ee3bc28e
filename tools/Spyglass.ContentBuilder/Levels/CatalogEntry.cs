/*
 * Describes each built bundle by key, file name, byte length and SHA-256, and turns lists of such
 * entries into catalog JSON and back. LevelsBuild makes entries with For once a bundle's bytes are
 * final, then serialises them with Write. A later run calls Read to learn which files must still
 * exist. Write and Read have to agree on property names.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>One line of catalog.json: where a key's bundle is and how to check it.</summary>
public sealed record CatalogEntry(string Key, string File, long Size, string Sha256)
{
    public static CatalogEntry For(string key, string file, byte[] bytes) =>
        new(key, file, bytes.LongLength, Convert.ToHexStringLower(SHA256.HashData(bytes)));

    public static byte[] Write(IEnumerable<CatalogEntry> entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("FormatVersion", 1);
            json.WriteStartArray("Bundles");
            foreach (var e in entries)
            {
                json.WriteStartObject();
                json.WriteString("Key", e.Key);
                json.WriteString("File", e.File);
                json.WriteNumber("Size", e.Size);
                json.WriteString("Sha256", e.Sha256);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        // The writer's using block has to close first: disposing it flushes its buffered JSON, so
        // the newline lands after the last brace.
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public static List<CatalogEntry> Read(string path)
    {
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(path));
        // A missing property throws instead of yielding a partial entry.
        return doc.RootElement.GetProperty("Bundles").EnumerateArray()
            .Select(e => new CatalogEntry(e.GetProperty("Key").GetString()!, e.GetProperty("File").GetString()!,
                e.GetProperty("Size").GetInt64(), e.GetProperty("Sha256").GetString()!))
            .ToList();
    }
}
