/*
 * Builds small level bundles in memory, together with the catalog.json that lists them, and lays
 * both out in a temporary folder for loader tests. SheetFixture turns its object and level lists
 * into manifest text, zips it with generated QOI pictures, and describes finished bundles by size
 * and hash. ContentFolder runs those steps for the sheets it is given and writes the results to
 * disk; its Write can be called again with altered bundles or false catalog values. Manifest and
 * Build read the properties afresh at each call, so set them up first.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Spyglass.Game.Tests.Loading;

/// <summary>One findable object of a fixture sheet (art pixels, origin at the art's centre, y up).</summary>
internal sealed record FixtureObject(string Name, float X, float Y, int Width, int Height, float Rotation = 0, (float w, float h)? Margin = null);

/// <summary>
/// A tiny level bundle built the way the content build writes one (zip of sheet.json and QOI pictures),
/// with hooks to break it in the ways the loader must refuse.
/// </summary>
internal sealed class SheetFixture
{
    public string Key { get; init; } = "Sheet_6";
    public int ArtWidth { get; init; } = 64;
    public int ArtHeight { get; init; } = 32;

    /// <summary>
    /// The defaults mix a turned object with a margin, a plain one and one turned the other way;
    /// without a Margin the manifest has no HitMargin key at all.
    /// </summary>
    public List<FixtureObject> Objects { get; init; } =
    [
        new("Lamp_6", 10, -4, 8, 6, Rotation: 15, Margin: (4, 2)),
        new("Key_6", -20, 8, 6, 6),
        new("Vase_6", 0, 0, 10, 12, Rotation: -5),
    ];

    /// <summary>
    /// Nothing checks these names against Objects, so a test can list an object that does not
    /// exist.
    /// </summary>
    public List<(int level, string[] objects)> Levels { get; init; } = [(46, ["Key_6", "Lamp_6"]), (49, ["Vase_6"])];

    /// <summary>Entries added as they are (names are not checked: that is the point).</summary>
    public Dictionary<string, byte[]> ExtraEntries { get; } = new();

    /// <summary>Entries left out of the zip although the manifest names them.</summary>
    public HashSet<string> Omit { get; } = new();

    /// <summary>Replaces the manifest text (after it is written).</summary>
    public Func<string, string>? EditManifest { get; init; }

    public string Manifest()
    {
        // Dictionary keys are serialized as they stand, which keeps mapObjects lower-case beside
        // the capitalised keys. Item is the name with trailing digits and underscores trimmed, so
        // Lamp_6 gives Lamp.
        var doc = new Dictionary<string, object?>
        {
            ["FormatVersion"] = 1,
            ["Key"] = Key,
            ["Theme"] = "Test room",
            ["Art"] = new { Picture = "art.qoi", Width = ArtWidth, Height = ArtHeight },
            ["Objects"] = Objects.Select(o => new Dictionary<string, object?>
            {
                ["Name"] = o.Name,
                ["Item"] = o.Name.TrimEnd("_0123456789".ToCharArray()),
                ["Picture"] = $"objects/{o.Name}.qoi",
                ["X"] = o.X,
                ["Y"] = o.Y,
                ["Width"] = o.Width,
                ["Height"] = o.Height,
                ["Rotation"] = o.Rotation,
                ["HitMargin"] = o.Margin is { } m ? new { Width = m.w, Height = m.h } : null,
            }.Where(kv => kv.Value is not null).ToDictionary()).ToList(),
            ["mapObjects"] = Levels.Select(l => new { LevelNumber = l.level, Objects = l.objects }).ToList(),
        };
        var json = JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true });
        // The hook works on finished text, so it can also return something that is no longer JSON;
        // a null result falls back to the unedited text.
        return EditManifest?.Invoke(json) ?? json;
    }

    public byte[] Build()
    {
        // Ordinal sorting gives the zip a fixed entry order: art.qoi, the objects, then
        // sheet.json. The art's colours are byte casts that wrap past 255; at the default 64 by 32
        // they peak at 63 * 4 = 252 and 31 * 8 = 248.
        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["sheet.json"] = Encoding.UTF8.GetBytes(Manifest()),
            ["art.qoi"] = Qoi.Encode(ArtWidth, ArtHeight, (x, y) => ((byte)(x * 4), (byte)(y * 8), 120, 255)),
        };
        foreach (var o in Objects)
            entries[$"objects/{o.Name}.qoi"] = Qoi.Encode(o.Width, o.Height, (x, y) => (200, (byte)(x * 20), (byte)(y * 20), 255));
        // Omit runs before ExtraEntries, so an extra entry can replace a standard one or put back
        // an omitted name with other bytes.
        foreach (var name in Omit) entries.Remove(name);
        foreach (var (name, bytes) in ExtraEntries) entries[name] = bytes;

        using var buffer = new MemoryStream();
        // The zip's central directory is written when the archive is disposed, so this block must
        // end before the buffer is copied out below.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
            {
                // An archive in Create mode allows one open entry at a time, so the stream is
                // closed at the end of each pass.
                using var s = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                s.Write(bytes);
            }
        return buffer.ToArray();
    }

    public static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>catalog.json for these bundles; <paramref name="size"/> and <paramref name="hash"/> can lie.</summary>
    public static byte[] Catalog(IEnumerable<(string key, string file, byte[] bytes)> bundles, Func<string, long>? size = null, Func<string, string>? hash = null)
    {
        // The true size and hash are used when no delegate is given. A hash delegate may also
        // return null for a key to keep the true hash, while a size delegate must answer for each
        // bundle.
        var doc = new
        {
            FormatVersion = 1,
            Bundles = bundles.Select(b => new
            {
                Key = b.key,
                File = b.file,
                Size = size?.Invoke(b.key) ?? b.bytes.LongLength,
                Sha256 = hash?.Invoke(b.key) ?? Sha256(b.bytes),
            }).ToList(),
        };
        return JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = true });
    }
}

/// <summary>Writes QOI files the simplest valid way: one RGBA chunk per pixel.</summary>
internal static class Qoi
{
    /// <summary>
    /// Calls pixel row by row from y = 0, left to right. The result is 14 header bytes, 5 per pixel
    /// and 8 at the end, so a 6 by 6 picture takes 14 + 180 + 8 = 202 bytes.
    /// </summary>
    public static byte[] Encode(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var o = new MemoryStream();
        o.Write("qoif"u8);
        // One scratch span serves both sizes, since Write copies it out before the height
        // overwrites the width. QOI wants them big-endian.
        Span<byte> be = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(be, (uint)width);
        o.Write(be);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(be, (uint)height);
        o.Write(be);
        // Four channels (RGBA), then colour space 0.
        o.WriteByte(4);
        o.WriteByte(0);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                // 0xFF is the tag of a full RGBA chunk, so no pixel depends on the one before it.
                o.Write([0xFF, r, g, b, a]);
            }
        // The end marker that QOI requires after the last chunk.
        o.Write([0, 0, 0, 0, 0, 0, 0, 1]);
        return o.ToArray();
    }
}

/// <summary>A content folder (catalog + bundles) in a temporary directory, deleted on dispose.</summary>
internal sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// Files are named after the sheet's Key, so two sheets with the same Key share one bundle
    /// file: the later one overwrites it while the catalog lists both.
    /// </summary>
    public ContentFolder(params SheetFixture[] sheets)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "spyglass-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Write(sheets.Select(s => (s.Key, s.Key + ".bundle", s.Build())).ToList());
    }

    /// <summary>
    /// This property hides System.IO.Path inside the class, hence the fully qualified calls.
    /// </summary>
    public string Path { get; }

    public void Write(List<(string key, string file, byte[] bytes)> bundles, Func<string, long>? size = null, Func<string, string>? hash = null)
    {
        // A name with a separator or ".." is not written to disk but still goes into the catalog,
        // so a test can offer the loader such a path without creating a file outside the folder.
        // Bundles from an earlier call stay where they are.
        foreach (var (_, file, bytes) in bundles)
            if (!file.Contains('/') && !file.Contains('\\') && !file.Contains("..")) File.WriteAllBytes(System.IO.Path.Combine(Path, file), bytes);
        File.WriteAllBytes(System.IO.Path.Combine(Path, "catalog.json"), SheetFixture.Catalog(bundles, size, hash));
    }

    public void Dispose()
    {
        // A folder that is already gone or still in use raises an IOException, which must not fail
        // a finished test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
