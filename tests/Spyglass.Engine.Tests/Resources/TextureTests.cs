/*
 * Checks what a texture still knows after its pixels are released, for the three ways it can hold
 * them: a managed array, native memory or an encoded QOI file. Make and OverFile build the same
 * 2×2 picture in each form. The tests read pixels and alpha, call ReleasePixels, then check that
 * hit tests still answer, that the memory is freed and that pixel access fails unless the texture
 * has a reload function.
 */
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Tests.Resources;

public class TextureTests
{
    // 2×2: opaque red, half-clear green, clear blue, opaque white.
    private static byte[] Mixed() => [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 255, 255, 255, 255];

    /// <summary>
    /// Any kind other than "managed" and "file" falls through to native memory. The texture takes
    /// over that buffer and frees it on release, so the caller must not dispose it.
    /// </summary>
    private static Texture Make(byte[] rgba, string kind)
    {
        if (kind == "managed") return new Texture("t", 2, 2, rgba);
        if (kind == "file") return OverFile(QoiFiles.Literal(2, 2, rgba));
        var pixels = new NativePixels(rgba.Length);
        rgba.CopyTo(pixels.Span);
        return new Texture("t", 2, 2, pixels);
    }

    // As the level art is: its file, checked, in native memory.
    private static Texture OverFile(byte[] qoi)
    {
        var file = new NativePixels(qoi.Length);
        qoi.CopyTo(file.Span);
        var check = QoiDecoder.Check(qoi, n => n);
        return new Texture("t", new QoiPicture(file, qoi.Length, check), isOpaque: check.IsOpaque);
    }

    [Theory]
    [InlineData(false, "managed")]
    [InlineData(true, "managed")]
    [InlineData(false, "native")]
    [InlineData(true, "native")]
    [InlineData(false, "file")]
    [InlineData(true, "file")]
    public void HitTestsSeeTheSameAlphaOnceThePixelsAreReleased(bool opaque, string kind)
    {
        var rgba = Mixed();
        // Alpha is every fourth byte starting at index 3; setting them all to 255 gives the opaque
        // variant.
        if (opaque) for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var texture = Make(rgba, kind);
        Assert.Equal(rgba, texture.CopyPixels());
        // The last point lies outside the 2×2 picture. Its answer is not fixed here, only required
        // to be the same after the release.
        byte[] before = [texture.AlphaAt(0, 0), texture.AlphaAt(1, 0), texture.AlphaAt(0, 1), texture.AlphaAt(1, 1), texture.AlphaAt(-3, 9)];

        texture.ReleasePixels();
        // Releasing a second time must change nothing.
        texture.ReleasePixels();

        Assert.False(texture.HasPixels);
        Assert.Equal(before, new[] { texture.AlphaAt(0, 0), texture.AlphaAt(1, 0), texture.AlphaAt(0, 1), texture.AlphaAt(1, 1), texture.AlphaAt(-3, 9) });
        var e = Assert.Throws<InvalidOperationException>(() => texture.Pixels.Length);
        Assert.Contains("t 2x2", e.Message);
    }

    [Fact]
    public void ReleasedPixelsAreDecodedAgainOnlyWhereTheTextureCanBeRemade()
    {
        // Only this texture gets a reload function, so only it can produce its pixels again after
        // a release.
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
        // A 4×4 texture needs 64 bytes, so a 16-byte buffer is refused when the texture is built.
        Assert.Throws<ArgumentException>(() => new Texture("short", 4, 4, new NativePixels(16)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APictureKeptAsItsFileIsReleasedWithoutBeingDecodedWhole(bool opaque)
    {
        var rgba = Mixed();
        if (opaque) for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var texture = OverFile(QoiFiles.Literal(2, 2, rgba));
        // Keep the reference now, because Encoded is null after the release.
        var file = texture.Encoded!;

        // What the uploader does: the file a band at a time, then the release keeps only the alpha.
        var band = new byte[rgba.Length];
        file.Begin().Next(band);
        Assert.Equal(rgba, band);
        texture.ReleasePixels();

        Assert.True(file.IsFreed);
        Assert.Null(texture.Encoded);
        Assert.Equal((opaque, false), (texture.IsKnownOpaque, texture.HasPixels));
        // Index 7 is the alpha of pixel (1, 0): 1*4 + 3. It is 128 in the mixed picture and 255 in
        // the opaque one.
        Assert.Equal(rgba[7], texture.AlphaAt(1, 0));
    }
}
