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
        var length = BundleReader.Inflate(zip, entry, BundleReader.MaxEntryBytes, Buffers.Rent, out var buffer);
        try
        {
            var bytes = buffer.AsSpan(0, length);
            // Checked before decoding, so a lying header never gets its pixels allocated.
            if (!QoiDecoder.IsQoi(bytes)) throw new ContentRefusedException($"{entry} is not a QOI picture");
            var (w, h) = (BigEndian(bytes, 4), BigEndian(bytes, 8));
            if (w != width || h != height)
                throw new ContentRefusedException($"{entry} is {w}x{h}; {SheetManifest.EntryName} says {width}x{height}");
            return QoiDecoder.Decode(bytes);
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

    private static long BigEndian(ReadOnlySpan<byte> b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
