/*
 * Pins down how many levels MipmapChain gives a size and which bytes Build writes. The levels lie
 * back to back in unmanaged memory, picture first, so the tests read them by byte offset and free
 * the chain in a finally block.
 */
using Spyglass.Engine.Raylib.Rendering;

namespace Spyglass.Desktop.Tests;

public unsafe class MipmapChainTests
{
    /// <summary>
    /// The longer side sets the count: 300×1 runs 300 150 75 37 18 9 4 2 1, nine levels, while the
    /// short side stays at 1.
    /// </summary>
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(270, 480, 9)] // 480 240 120 60 30 15 7 3 1
    [InlineData(300, 1, 9)]
    [InlineData(1, 1, 1)]
    public void The_chain_runs_down_to_one_pixel(int width, int height, int levels) =>
        Assert.Equal(levels, MipmapChain.LevelCount(width, height));

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_block_above_it_and_the_picture_stays_first()
    {
        // 3×2: the odd column is dropped at level 1 (1×1), as GL's halving rounds down.
        byte[] rgba =
        [
            10, 0, 255, 255,   20, 0, 255, 0,   99, 99, 99, 99,
            30, 1, 255, 255,   41, 0, 255, 0,   99, 99, 99, 99,
        ];
        var chain = MipmapChain.Build(rgba, 3, 2, out var levels);
        try
        {
            Assert.Equal(2, levels);
            // 3×2 pixels take 24 bytes, and the single 1×1 level adds 4.
            Assert.Equal(rgba.Length + 4, MipmapChain.ByteCount(3, 2));
            Assert.Equal(rgba, new ReadOnlySpan<byte>(chain, rgba.Length).ToArray());
            // (10+20+30+41+2)/4 = 25, (0+0+1+0+2)/4 = 0, 255, (255+0+255+0+2)/4 = 128
            Assert.Equal(new byte[] { 25, 0, 255, 128 }, new ReadOnlySpan<byte>(chain + rgba.Length, 4).ToArray());
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(chain);
        }
    }

    [Fact]
    public void A_strip_one_pixel_high_halves_along_its_length_only()
    {
        byte[] rgba = [0, 0, 0, 0, 200, 100, 50, 255, 8, 8, 8, 8, 8, 8, 8, 8];
        var chain = MipmapChain.Build(rgba, 4, 1, out var levels);
        try
        {
            Assert.Equal(3, levels);
            // 4×1 → 2×1 → 1×1
            Assert.Equal(new byte[] { 100, 50, 25, 128, 8, 8, 8, 8 }, new ReadOnlySpan<byte>(chain + 16, 8).ToArray());
            // Level 2 starts at 16 + 8 = 24. Its blue is (25 + 8) / 2 = 16.5, rounded up to 17.
            Assert.Equal(new byte[] { 54, 29, 17, 68 }, new ReadOnlySpan<byte>(chain + 24, 4).ToArray());
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(chain);
        }
    }
}
