using System.Buffers;
using System.IO.Compression;
using Spyglass.Engine.Resources;

namespace Spyglass.Platform.Content;

/// <summary>
/// Inflates and decodes one QOI picture of a bundle, refusing one whose size is not the manifest's. The
/// inflated file is only needed until its pixels are out, so its buffer comes from a pool: a level
/// would otherwise leave megabytes of them for the collector each time.
/// </summary>
internal static class BundlePicture
{
    private static readonly ArrayPool<byte> Buffers = ArrayPool<byte>.Create((int)BundleReader.MaxEntryBytes, 8);

    public static QoiImage Decode(ZipArchive zip, string entry, int width, int height)
    {
        CheckHeader(zip, entry, width, height);
        // A picture of this size cannot need more bytes than this, so padding never gets inflated.
        var length = BundleReader.Inflate(zip, entry, Math.Min(BundleReader.MaxEntryBytes, MaxQoiBytes(width, height)), Buffers.Rent, out var buffer);
        try
        {
            return QoiDecoder.Decode(buffer.AsSpan(0, length));
        }
        catch (InvalidDataException e)
        {
            throw new ContentRefusedException($"{entry} is not a usable picture ({e.Message})");
        }
        finally
        {
            Buffers.Return(buffer);
        }
    }

    /// <summary>The header alone, inflated before the rest, so a lying one never gets its pixels or its padding allocated.</summary>
    private static void CheckHeader(ZipArchive zip, string entry, int width, int height)
    {
        Span<byte> header = stackalloc byte[14];
        int read;
        try
        {
            using var stream = (zip.GetEntry(entry) ?? throw new ContentRefusedException($"the bundle lacks {entry}")).Open();
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new ContentRefusedException($"{entry} cannot be inflated ({e.Message})");
        }
        if (read < header.Length || !QoiDecoder.IsQoi(header)) throw new ContentRefusedException($"{entry} is not a QOI picture");
        var (w, h) = (BigEndian(header, 4), BigEndian(header, 8));
        if (w != width || h != height)
            throw new ContentRefusedException($"{entry} is {w}x{h}; {SheetManifest.EntryName} says {width}x{height}");
    }

    /// <summary>The largest QOI file of <paramref name="width"/>×<paramref name="height"/>: header, five bytes a pixel, end marker.</summary>
    internal static long MaxQoiBytes(int width, int height) => 14 + 5L * width * height + 8;

    private static long BigEndian(ReadOnlySpan<byte> b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
