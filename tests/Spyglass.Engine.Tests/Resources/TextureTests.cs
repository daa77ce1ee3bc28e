using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Tests.Resources;

public class TextureTests
{
    // 2×2: opaque red, half-clear green, clear blue, opaque white.
    private static byte[] Mixed() => [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 255, 255, 255, 255];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HitTestsSeeTheSameAlphaOnceThePixelsAreReleased(bool opaque)
    {
        var rgba = Mixed();
        if (opaque) for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var texture = new Texture("t", 2, 2, rgba);
        byte[] before = [texture.AlphaAt(0, 0), texture.AlphaAt(1, 0), texture.AlphaAt(0, 1), texture.AlphaAt(1, 1), texture.AlphaAt(-3, 9)];

        texture.ReleasePixels();
        texture.ReleasePixels();

        Assert.False(texture.HasPixels);
        Assert.Equal(before, new[] { texture.AlphaAt(0, 0), texture.AlphaAt(1, 0), texture.AlphaAt(0, 1), texture.AlphaAt(1, 1), texture.AlphaAt(-3, 9) });
        var e = Assert.Throws<InvalidOperationException>(() => texture.Pixels.Length);
        Assert.Contains("t 2x2", e.Message);
    }

    [Fact]
    public void ReleasedPixelsAreDecodedAgainOnlyWhereTheTextureCanBeRemade()
    {
        var fromFile = new Texture("file", 2, 2, Mixed(), reload: Mixed);
        var made = new Texture("made", 2, 2, Mixed());
        fromFile.ReleasePixels();
        made.ReleasePixels();

        Assert.Equal(Mixed(), fromFile.CopyPixels());
        Assert.Throws<InvalidOperationException>(() => made.CopyPixels());
        // The shared white texture never gives its pixels up.
        Texture.White.ReleasePixels();
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Texture.White.CopyPixels());
    }
}
