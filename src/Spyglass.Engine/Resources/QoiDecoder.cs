using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spyglass.Engine.Resources;

/// <summary>Pixels decoded from a QOI image: straight (unpremultiplied) RGBA8, rows top to bottom.</summary>
public sealed record QoiImage(int Width, int Height, byte[] Rgba)
{

    /// <summary>Every pixel has alpha 255 (a hit test never needs to look at this picture's alpha).</summary>
    public bool IsOpaque { get; init; }
}

/// <summary>
/// Reads the "Quite OK Image" format (qoiformat.org), in which the level art ships. Lossless and
/// several times faster to decode than PNG. Pure and thread-safe: call it from a loader thread.
/// </summary>
public static class QoiDecoder
{
    /// <summary>Refuses images larger than this many pixels (a corrupt header must not allocate gigabytes).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    private const int HeaderSize = 14;
    private const int EndMarkerSize = 8;

    public static bool IsQoi(ReadOnlySpan<byte> data) =>
        data.Length >= HeaderSize && data[0] == 'q' && data[1] == 'o' && data[2] == 'i' && data[3] == 'f';

    /// <summary>Decodes a whole QOI file; a file with 3 channels still decodes to RGBA with alpha 255.</summary>
    /// <exception cref="InvalidDataException">The data is not a complete, sane QOI image.</exception>
    public static QoiImage Decode(ReadOnlySpan<byte> data)
    {
        if (!IsQoi(data)) throw new InvalidDataException("not a QOI image");
        var width = ReadBigEndian(data[4..]);
        var height = ReadBigEndian(data[8..]);
        var channels = data[12];
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue || (long)width * height > MaxPixels)
            throw new InvalidDataException($"QOI image has an unusable size {width}x{height}");
        if (channels is not (3 or 4)) throw new InvalidDataException($"QOI image has {channels} channels");

        // Every pixel is written below, so the buffer needs no clearing.
        var output = GC.AllocateUninitializedArray<byte>((int)(width * height) * 4);
        var opaque = DecodePixels(data, MemoryMarshal.Cast<byte, uint>(output.AsSpan()));
        return new QoiImage((int)width, (int)height, output) { IsOpaque = opaque };
    }

    // Fully optimised from the first call: a level's art is decoded once, long before tiering would
    // have made this loop fast. Whether every pixel came out opaque is known for free here.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool DecodePixels(ReadOnlySpan<byte> data, Span<uint> output)
    {
        Span<uint> index = stackalloc uint[64];
        index.Clear();
        uint r = 0, g = 0, b = 0, a = 255;
        var alphaSeen = 255u;
        var p = HeaderSize;
        var end = data.Length - EndMarkerSize;
        for (var o = 0; o < output.Length;)
        {
            if (p >= end) throw new InvalidDataException("QOI image ends before its last pixel");
            int op = data[p++];
            var run = 1;
            if (op == 0xFE)
            {
                if (p + 3 > end) throw new InvalidDataException("QOI image ends inside a pixel");
                r = data[p]; g = data[p + 1]; b = data[p + 2];
                p += 3;
            }
            else if (op == 0xFF)
            {
                if (p + 4 > end) throw new InvalidDataException("QOI image ends inside a pixel");
                r = data[p]; g = data[p + 1]; b = data[p + 2]; a = data[p + 3];
                alphaSeen &= a;
                p += 4;
            }
            else
            {
                switch (op >> 6)
                {
                    case 0:
                        var packed = index[op];
                        r = packed & 0xFF; g = (packed >> 8) & 0xFF; b = (packed >> 16) & 0xFF; a = packed >> 24;
                        alphaSeen &= a;
                        break;
                    case 1:
                        r = (r + (uint)((op >> 4) & 3) - 2) & 0xFF;
                        g = (g + (uint)((op >> 2) & 3) - 2) & 0xFF;
                        b = (b + (uint)(op & 3) - 2) & 0xFF;
                        break;
                    case 2:
                        if (p >= end) throw new InvalidDataException("QOI image ends inside a pixel");
                        int second = data[p++];
                        var dg = (op & 0x3F) - 32;
                        r = (uint)(r + dg - 8 + ((second >> 4) & 0x0F)) & 0xFF;
                        g = (uint)(g + dg) & 0xFF;
                        b = (uint)(b + dg - 8 + (second & 0x0F)) & 0xFF;
                        break;
                    default:
                        run = Math.Min((op & 0x3F) + 1, output.Length - o);
                        break;
                }
            }
            var pixel = r | (g << 8) | (b << 16) | (a << 24);
            index[(int)((r * 3 + g * 5 + b * 7 + a * 11) & 63)] = pixel;
            // Memory order is R, G, B, A whatever the machine's byte order.
            if (!BitConverter.IsLittleEndian) pixel = BinaryPrimitives.ReverseEndianness(pixel);
            if (run == 1) output[o++] = pixel;
            else
            {
                output.Slice(o, run).Fill(pixel);
                o += run;
            }
        }
        return alphaSeen == 255;
    }

    private static uint ReadBigEndian(ReadOnlySpan<byte> s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
}
