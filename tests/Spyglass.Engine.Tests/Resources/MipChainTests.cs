using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Tests.Resources;

public class MipChainTests
{
    [Fact]
    public void EachLevelAveragesTheFourPixelsUnderIt()
    {
        // 4×2, one channel pattern per pixel; alpha averaged like the colours (straight alpha).
        byte[] pixels =
        [
            0, 0, 0, 0, 255, 255, 255, 255, 10, 20, 30, 40, 10, 20, 30, 40,
            255, 255, 255, 255, 0, 0, 0, 0, 50, 60, 70, 80, 90, 100, 110, 120,
        ];
        var levels = new byte[MipChain.SmallerLevelsBytes(4, 2)];
        MipChain.Fill(pixels, levels, 4, 2);

        // Level 1 is 2×1, level 2 is 1×1 (the two averaged again, rounded to nearest).
        Assert.Equal(new byte[] { 128, 128, 128, 128, 40, 50, 60, 70, 84, 89, 94, 99 }, levels);
    }

    [Theory]
    [InlineData(4096, 2048, 13, 2, 1)]
    [InlineData(780, 460, 10, 3, 1)]
    [InlineData(3, 1, 2, 3, 1)]
    public void LevelsHalveDownToOnePixel(int width, int height, int levels, int secondLastWidth, int secondLastHeight)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal((secondLastWidth, secondLastHeight), MipChain.SizeOf(width, height, levels - 2));
        Assert.Equal((1, 1), MipChain.SizeOf(width, height, levels - 1));

        // A side of one pixel pairs with itself rather than reading past the row.
        var pixels = Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 7)).ToArray();
        var filled = new byte[MipChain.SmallerLevelsBytes(width, height)];
        MipChain.Fill(pixels, filled, width, height);
        if (width == 3) Assert.Equal(new byte[] { 14, 21, 28, 35 }, filled);
    }

    [Theory]
    [InlineData(8, 300, 4)]
    [InlineData(33, 64, 16)]
    public void LevelsMadeABandOfRowsAtATimeAreTheWholeChainsLevels(int width, int height, int bandRows)
    {
        var pixels = Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 31 % 251)).ToArray();
        var filled = new byte[MipChain.SmallerLevelsBytes(width, height)];
        MipChain.Fill(pixels, filled, width, height);

        // Level 1 from bands of the picture, each band's rows halved on their own.
        var (w1, h1) = MipChain.SizeOf(width, height, 1);
        var level1 = new byte[w1 * h1 * 4];
        for (var top = 0; top < height; top += bandRows)
        {
            var rows = Math.Min(bandRows, height - top);
            var half = Math.Min(rows / 2, h1 - top / 2);
            MipChain.Halve(pixels.AsSpan(top * width * 4, rows * width * 4), width, rows, level1.AsSpan(top / 2 * w1 * 4), w1, half);
        }
        Assert.Equal(filled.AsSpan(0, level1.Length).ToArray(), level1);
    }
}

