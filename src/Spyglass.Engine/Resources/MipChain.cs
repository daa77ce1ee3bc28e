using System.Runtime.CompilerServices;

namespace Spyglass.Engine.Resources;

/// <summary>
/// Mipmaps made on the CPU: each half-size level of an RGBA8 picture down to 1×1, one after another in
/// one buffer. Under software GL, generating them on the GPU costs far more (a shader compiled on first
/// use, then a slow blit on the main thread); a 2×2 box filter here gives the same picture. Straight
/// alpha, each channel averaged on its own, as the GPU does.
/// </summary>
public static class MipChain
{
    /// <summary>Pictures this big are often drawn well below their size (level art, object pictures): mipmaps keep them from shimmering.</summary>
    public const int MinSide = 256;

    // Below this many pixels in a level, splitting its rows over threads costs more than it saves.
    private const int ParallelMinPixels = 256 * 1024;

    /// <summary>Whether a picture of this size is drawn with mipmaps.</summary>
    public static bool IsWanted(int width, int height) => width >= MinSide && height >= MinSide;

    /// <summary>How many levels a <paramref name="width"/>×<paramref name="height"/> picture has, the picture itself included.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>The size of <paramref name="level"/> (0 is the picture): halved and rounded down, never below 1.</summary>
    public static (int Width, int Height) SizeOf(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>The bytes of every level after the first.</summary>
    public static long SmallerLevelsBytes(int width, int height)
    {
        long total = 0;
        for (var l = 1; l < Levels(width, height); l++)
        {
            var (w, h) = SizeOf(width, height, l);
            total += (long)w * h * 4;
        }
        return total;
    }

    /// <summary>Fills <paramref name="levels"/> with every level after the first, each made from the one before it.</summary>
    public static unsafe void Fill(ReadOnlySpan<byte> pixels, Span<byte> levels, int width, int height)
    {
        if (pixels.Length < (long)width * height * 4) throw new ArgumentException($"a {width}x{height} picture has {(long)width * height * 4} bytes", nameof(pixels));
        if (levels.Length < SmallerLevelsBytes(width, height)) throw new ArgumentException($"the levels of a {width}x{height} picture need {SmallerLevelsBytes(width, height)} bytes", nameof(levels));
        fixed (byte* src = pixels)
        fixed (byte* dst = levels)
            Fill((nint)src, (nint)dst, width, height);
    }

    /// <summary>
    /// Makes <paramref name="rows"/> rows of the next level (<paramref name="width2"/> wide) from the
    /// <paramref name="width"/>×<paramref name="height"/> rows in <paramref name="source"/>, exactly as
    /// <see cref="Fill(ReadOnlySpan{byte}, Span{byte}, int, int)"/> makes them: for a picture handled a band
    /// of rows at a time.
    /// </summary>
    public static unsafe void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> into, int width2, int rows)
    {
        if (source.Length < (long)width * height * 4) throw new ArgumentException($"{width}x{height} rows need {(long)width * height * 4} bytes", nameof(source));
        if (into.Length < (long)width2 * rows * 4) throw new ArgumentException($"{width2}x{rows} rows need {(long)width2 * rows * 4} bytes", nameof(into));
        fixed (byte* src = source)
        fixed (byte* dst = into)
            for (var y = 0; y < rows; y++) HalveRow((nint)src, width, height, (nint)dst, width2, y);
    }

    private static void Fill(nint pixels, nint levels, int width, int height)
    {
        var src = pixels;
        var dst = levels;
        int w = width, h = height;
        for (var l = 1; l < Levels(width, height); l++)
        {
            var (w2, h2) = SizeOf(width, height, l);
            var (s, d, sw, sh) = (src, dst, w, h);
            if ((long)w2 * h2 >= ParallelMinPixels)
                Parallel.For(0, h2, y => HalveRow(s, sw, sh, d, w2, y));
            else
                for (var y = 0; y < h2; y++) HalveRow(s, sw, sh, d, w2, y);
            src = dst;
            dst += w2 * h2 * 4;
            (w, h) = (w2, h2);
        }
    }

    // Four pixels averaged a channel at a time, two channels to a 32-bit lane (sums stay below 1,023).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void HalveRow(nint src, int w, int h, nint dst, int w2, int y)
    {
        // A side of 1 has nothing to pair with: the same row (or column) is used twice.
        var row0 = (uint*)src + (long)Math.Min(2 * y, h - 1) * w;
        var row1 = (uint*)src + (long)Math.Min(2 * y + 1, h - 1) * w;
        var o = (uint*)dst + (long)y * w2;
        var dx = w > 1 ? 1 : 0;
        const uint Even = 0x00FF00FF;
        for (var x = 0; x < w2; x++)
        {
            uint a = row0[2 * x], b = row0[2 * x + dx], c = row1[2 * x], d = row1[2 * x + dx];
            var lo = (a & Even) + (b & Even) + (c & Even) + (d & Even) + 0x00020002;
            var hi = ((a >> 8) & Even) + ((b >> 8) & Even) + ((c >> 8) & Even) + ((d >> 8) & Even) + 0x00020002;
            o[x] = ((lo >> 2) & Even) | (((hi >> 2) & Even) << 8);
        }
    }
}
