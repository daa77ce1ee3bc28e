using System.Runtime.InteropServices;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// The mipmap levels of an RGBA8 picture, made on the CPU with a 2×2 box filter, laid out one level after
/// the other as raylib uploads them. Software GL builds each texture's chain by compiling and running a
/// blit shader (tens of milliseconds for the first one, a few for each after); averaging here costs well
/// under a millisecond per icon. Levels halve (rounding down, never below 1) down to 1×1.
/// </summary>
public static unsafe class MipmapChain
{
    /// <summary>How many levels a <paramref name="width"/>×<paramref name="height"/> picture has, itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of all levels together.</summary>
    public static long ByteCount(int width, int height)
    {
        long total = 0;
        var levels = LevelCount(width, height);
        for (var level = 0; level < levels; level++)
        {
            total += (long)width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// A native buffer with <paramref name="rgba"/> followed by its smaller levels; free it with
    /// <see cref="NativeMemory.Free"/> once uploaded.
    /// </summary>
    public static byte* Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("the pixels do not match the size", nameof(rgba));
        levels = LevelCount(width, height);
        var chain = (byte*)NativeMemory.Alloc((nuint)ByteCount(width, height));
        rgba.CopyTo(new Span<byte>(chain, rgba.Length));
        var source = chain;
        int w = width, h = height;
        for (var level = 1; level < levels; level++)
        {
            var target = source + (long)w * h * 4;
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            Halve(source, w, h, target, nw, nh);
            source = target;
            w = nw;
            h = nh;
        }
        return chain;
    }

    // Each target pixel is the rounded mean of the 2×2 block under it (an odd side drops its last texel;
    // a 1-pixel-wide side repeats itself).
    private static void Halve(byte* source, int w, int h, byte* target, int nw, int nh)
    {
        var stride = w * 4;
        for (var y = 0; y < nh; y++)
        {
            var row0 = source + (long)Math.Min(2 * y, h - 1) * stride;
            var row1 = source + (long)Math.Min(2 * y + 1, h - 1) * stride;
            var o = target + (long)y * nw * 4;
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(2 * x, w - 1) * 4;
                var x1 = Math.Min(2 * x + 1, w - 1) * 4;
                for (var c = 0; c < 4; c++)
                    o[x * 4 + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
    }
}
