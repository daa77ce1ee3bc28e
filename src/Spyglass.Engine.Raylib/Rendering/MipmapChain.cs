using System.Runtime.InteropServices;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// The mipmap levels of an RGBA8 picture, made on the CPU with a 2×2 box filter (<see cref="MipChain"/>),
/// laid out one level after the other as raylib uploads them, the picture first. Software GL builds each
/// texture's chain by compiling and running a blit shader (tens of milliseconds for the first one, a few
/// for each after); averaging here costs well under a millisecond per icon. Levels halve (rounding down,
/// never below 1) down to 1×1.
/// </summary>
public static unsafe class MipmapChain
{
    /// <summary>How many levels a <paramref name="width"/>×<paramref name="height"/> picture has, itself included.</summary>
    public static int LevelCount(int width, int height) => MipChain.Levels(width, height);

    /// <summary>Bytes of all levels together.</summary>
    public static long ByteCount(int width, int height) => (long)width * height * 4 + MipChain.SmallerLevelsBytes(width, height);

    /// <summary>
    /// A native buffer with <paramref name="rgba"/> followed by its smaller levels; free it with
    /// <see cref="NativeMemory.Free"/> once uploaded.
    /// </summary>
    public static byte* Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("the pixels do not match the size", nameof(rgba));
        levels = LevelCount(width, height);
        var total = ByteCount(width, height);
        var chain = (byte*)NativeMemory.Alloc((nuint)total);
        rgba.CopyTo(new Span<byte>(chain, rgba.Length));
        MipChain.Fill(rgba, new Span<byte>(chain + rgba.Length, (int)(total - rgba.Length)), width, height);
        return chain;
    }
}
