using System.Buffers.Binary;
using System.Numerics;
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
/// What <see cref="QoiDecoder.Check"/> found: the size, whether every pixel is opaque, and where each band of
/// <see cref="BandRows"/> rows begins in the file (for <see cref="QoiPicture"/>).
/// </summary>
public sealed record QoiChecked(int Width, int Height, bool IsOpaque)
{
    /// <summary>Rows of the bands a checked picture can be decoded in, each on its own.</summary>
    public const int BandRows = 128;

    internal QoiDecoder.State[] Marks { get; init; } = [];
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
            TouchPages(output.Span);
            var opaque = DecodeStreamed(data, arrived, MemoryMarshal.Cast<byte, uint>(output.Span), (long)width * height);
            return new NativeQoiImage(width, height, output, opaque);
        }
        catch
        {
            output.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Decodes a file still arriving, as <see cref="DecodeToNative"/> does, with every check, but keeps no
    /// pixels: for a picture held as its file until the GPU takes it (<see cref="QoiPicture"/>), whose
    /// tens of megabytes of pixels then never exist at once. Where each band of
    /// <see cref="QoiChecked.BandRows"/> rows begins is noted, so that the bands can later be decoded
    /// side by side.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is not a complete, sane QOI image.</exception>
    public static QoiChecked Check(ReadOnlySpan<byte> data, Func<int, int> arrived)
    {
        ArgumentNullException.ThrowIfNull(arrived);
        var (width, height) = ReadHeader(data[..Math.Min(arrived(HeaderSize), data.Length)]);
        // Whole rows, a power of two of them (so bands end where the scratch does), about 64 K pixels.
        var rows = Math.Min(QoiChecked.BandRows, (int)Math.Max(1, BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, (1 << 16) / width + 1)) / 2));
        var scratchPixels = rows * width;
        var scratch = System.Buffers.ArrayPool<uint>.Shared.Rent(scratchPixels);
        var marks = new State[(height + QoiChecked.BandRows - 1) / QoiChecked.BandRows];
        try
        {
            var opaque = DecodeStreamed(data, arrived, scratch.AsSpan(0, scratchPixels), (long)width * height, marks, (long)QoiChecked.BandRows * width);
            return new QoiChecked(width, height, opaque) { Marks = marks };
        }
        finally
        {
            System.Buffers.ArrayPool<uint>.Shared.Return(scratch);
        }
    }

    // Decodes every pixel into output, or, where output is smaller than the picture, into it again and
    // again (a check that keeps nothing), noting the state at the start of every band of bandPixels.
    // Returns whether every pixel came out opaque.
    private static bool DecodeStreamed(ReadOnlySpan<byte> file, Func<int, int> arrived, Span<uint> output, long pixels,
        State[]? marks = null, long bandPixels = 0)
    {
        var length = file.Length;
        var state = new State();
        var end = length - EndMarkerSize;
        for (long done = 0; done < pixels; done += output.Length)
        {
            if (marks is not null && done % bandPixels == 0) marks[done / bandPixels] = state;
            var room = output[..(int)Math.Min(output.Length, pixels - done)];
            state.O = 0;
            while (state.O < room.Length)
            {
                var wanted = Math.Min(state.P + StreamChunk, length);
                var have = arrived(wanted);
                if (have < wanted) throw new InvalidDataException("QOI image ends before its last pixel");
                var complete = have >= length;
                // Until every byte is there, only chunks that have all their bytes (five at most) are started.
                if (complete) DecodePixels(file, room, ref state, end, end, complete: true);
                else DecodePixels(file, room, ref state, Math.Min(have - 5, end), Math.Min(have, end), complete: false);
            }
        }
        return state.AlphaSeen == 255;
    }

    /// <summary>Decodes the next <paramref name="rgba"/>.Length / 4 pixels of a file already checked whole.</summary>
    internal static void NextRows(ReadOnlySpan<byte> file, Span<byte> rgba, ref State state)
    {
        var end = file.Length - EndMarkerSize;
        state.O = 0;
        DecodePixels(file, MemoryMarshal.Cast<byte, uint>(rgba), ref state, end, end, complete: true);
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
    internal struct ColourIndex
    {
        private uint first;
    }

    /// <summary>Where a decode stands between two calls of <see cref="DecodePixels"/>.</summary>
    internal struct State
    {
        public uint R, G, B, A, AlphaSeen;
        public int P, O;
        // What is left of a run that went past the end of the last output (a band of rows).
        public int Pending;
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
    internal static void DecodePixels(ReadOnlySpan<byte> data, Span<uint> output, ref State state, int start, int end, bool complete)
    {
        Span<uint> index = state.Index;
        uint r = state.R, g = state.G, b = state.B, a = state.A;
        var alphaSeen = state.AlphaSeen;
        var p = state.P;
        var o = state.O;
        var pending = state.Pending;
        if (pending > 0)
        {
            // A run carried over from the band before: the last pixel, repeated.
            var n = Math.Min(pending, output.Length - o);
            var last = r | (g << 8) | (b << 16) | (a << 24);
            if (!BitConverter.IsLittleEndian) last = BinaryPrimitives.ReverseEndianness(last);
            output.Slice(o, n).Fill(last);
            o += n;
            pending -= n;
        }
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
                        run = (op & 0x3F) + 1;
                        pending = run - Math.Min(run, output.Length - o);
                        run -= pending;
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
        (state.R, state.G, state.B, state.A, state.AlphaSeen, state.P, state.O, state.Pending) = (r, g, b, a, alphaSeen, p, o, pending);
    }

    private static uint ReadBigEndian(ReadOnlySpan<byte> s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
}
