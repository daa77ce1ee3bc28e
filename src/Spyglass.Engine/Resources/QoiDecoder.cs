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

/// <summary>As <see cref="QoiImage"/>, its pixels in native memory that the receiver owns and frees.</summary>
public sealed record NativeQoiImage(int Width, int Height, NativePixels Pixels, bool IsOpaque);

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
        var (width, height) = ReadHeader(data);
        // Every pixel is written below, so the buffer needs no clearing.
        var output = GC.AllocateUninitializedArray<byte>(width * height * 4);
        var state = new State();
        var end = data.Length - EndMarkerSize;
        DecodePixels(data, MemoryMarshal.Cast<byte, uint>(output.AsSpan()), ref state, end, end, complete: true);
        return new QoiImage(width, height, output) { IsOpaque = state.AlphaSeen == 255 };
    }

    /// <summary>
    /// As <see cref="Decode(ReadOnlySpan{byte})"/>, for a file that fills all of <paramref name="data"/>
    /// but is still being written into it, from the start, by another thread (inflated, say), so the two
    /// overlap. <paramref name="arrived"/> waits until at least the given number of bytes are there, or no
    /// more will come, and returns how many are (fewer only when no more will come). The pixels go into
    /// native memory that the caller frees (for pictures of many megabytes, whose pixels are only wanted
    /// until the GPU has them).
    /// </summary>
    /// <exception cref="InvalidDataException">The data is not a complete, sane QOI image.</exception>
    public static NativeQoiImage DecodeToNative(ReadOnlySpan<byte> data, Func<int, int> arrived)
    {
        ArgumentNullException.ThrowIfNull(arrived);
        var (width, height) = ReadHeader(data[..Math.Min(arrived(HeaderSize), data.Length)]);
        var output = new NativePixels(width * height * 4);
        try
        {
            var opaque = DecodeStreamed(data, arrived, output.Span);
            return new NativeQoiImage(width, height, output, opaque);
        }
        catch
        {
            output.Dispose();
            throw;
        }
    }

    // Returns whether every pixel came out opaque.
    private static bool DecodeStreamed(ReadOnlySpan<byte> file, Func<int, int> arrived, Span<byte> output)
    {
        var length = file.Length;
        TouchPages(output);
        var pixels = MemoryMarshal.Cast<byte, uint>(output);
        var state = new State();
        var end = length - EndMarkerSize;
        while (state.O < pixels.Length)
        {
            var wanted = Math.Min(state.P + StreamChunk, length);
            var have = arrived(wanted);
            if (have < wanted) throw new InvalidDataException("QOI image ends before its last pixel");
            var complete = have >= length;
            // Until every byte is there, only chunks that have all their bytes (five at most) are started.
            if (complete) DecodePixels(file, pixels, ref state, end, end, complete: true);
            else DecodePixels(file, pixels, ref state, Math.Min(have - 5, end), Math.Min(have, end), complete: false);
        }
        return state.AlphaSeen == 255;
    }

    private const int StreamChunk = 256 * 1024;

    // A fresh buffer of tens of megabytes costs the decode a page fault every 4 KiB; taken on all cores
    // at once beforehand, they cost a fraction (while the first bytes arrive anyway).
    private static unsafe void TouchPages(Span<byte> buffer)
    {
        const int Block = 1 << 20;
        var length = buffer.Length;
        fixed (byte* start = buffer)
        {
            var p = (nint)start;
            Parallel.For(0, (length + Block - 1) / Block, i =>
                new Span<byte>((byte*)p + (long)i * Block, Math.Min(Block, length - i * Block)).Clear());
        }
    }

    private static (int Width, int Height) ReadHeader(ReadOnlySpan<byte> data)
    {
        if (!IsQoi(data)) throw new InvalidDataException("not a QOI image");
        var width = ReadBigEndian(data[4..]);
        var height = ReadBigEndian(data[8..]);
        var channels = data[12];
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue || (long)width * height > MaxPixels)
            throw new InvalidDataException($"QOI image has an unusable size {width}x{height}");
        if (channels is not (3 or 4)) throw new InvalidDataException($"QOI image has {channels} channels");
        return ((int)width, (int)height);
    }

    [InlineArray(64)]
    private struct ColourIndex
    {
        private uint first;
    }

    /// <summary>Where a decode stands between two calls of <see cref="DecodePixels"/>.</summary>
    private struct State
    {
        public uint R, G, B, A, AlphaSeen;
        public int P, O;
        public ColourIndex Index;

        public State()
        {
            A = 255;
            AlphaSeen = 255;
            P = HeaderSize;
        }
    }

    // Decodes chunks that start before start; none reads at or past end (the end marker's start, or the
    // bytes there so far). Running out is an error once every byte is there, else a wait. Fully optimised from the first call: a level's
    // art is decoded once, long before tiering would have made this loop fast. Whether every pixel came
    // out opaque is known for free here.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DecodePixels(ReadOnlySpan<byte> data, Span<uint> output, ref State state, int start, int end, bool complete)
    {
        Span<uint> index = state.Index;
        uint r = state.R, g = state.G, b = state.B, a = state.A;
        var alphaSeen = state.AlphaSeen;
        var p = state.P;
        var o = state.O;
        while (o < output.Length)
        {
            if (p >= start)
            {
                if (complete) throw new InvalidDataException("QOI image ends before its last pixel");
                break;
            }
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
        (state.R, state.G, state.B, state.A, state.AlphaSeen, state.P, state.O) = (r, g, b, a, alphaSeen, p, o);
    }

    private static uint ReadBigEndian(ReadOnlySpan<byte> s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
}
