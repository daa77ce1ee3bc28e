using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Tests.Resources;

public class TextureTests
{
    // 2×2: opaque red, half-clear green, clear blue, opaque white.
    private static byte[] Mixed() => [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 255, 255, 255, 255];

    private static Texture Make(byte[] rgba, bool native)
    {
        if (!native) return new Texture("t", 2, 2, rgba);
        var pixels = new NativePixels(rgba.Length);
        rgba.CopyTo(pixels.Span);
        return new Texture("t", 2, 2, pixels);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void HitTestsSeeTheSameAlphaOnceThePixelsAreReleased(bool opaque, bool native)
    {
        var rgba = Mixed();
        if (opaque) for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var texture = Make(rgba, native);
        Assert.Equal(rgba, texture.CopyPixels());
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

    [Fact]
    public void NativePixelsAreFreedWhenTheGpuHasThem()
    {
        var pixels = new NativePixels(16);
        Mixed().CopyTo(pixels.Span);
        var texture = new Texture("native", 2, 2, pixels);

        texture.ReleasePixels();

        Assert.True(pixels.IsFreed);
        Assert.Throws<ObjectDisposedException>(() => pixels.Span.Length);
        Assert.Throws<InvalidOperationException>(() => texture.CopyPixels());
        Assert.Throws<ArgumentException>(() => new Texture("short", 4, 4, new NativePixels(16)));
    }
}
