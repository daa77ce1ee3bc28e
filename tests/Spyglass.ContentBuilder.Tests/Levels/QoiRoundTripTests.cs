/*
 * Encodes a generated image with the builder's encoder and decodes it with the engine's decoder,
 * so the two separate implementations must agree to the byte.
 */
using Spyglass.ContentBuilder.Levels;
using Spyglass.Engine.Resources;

namespace Spyglass.ContentBuilder.Tests.Levels;

public sealed class QoiRoundTripTests
{
    [Fact]
    public void TheEnginesDecoderReadsBackExactlyWhatTheBuilderWrote()
    {
        // Runs, small steps, larger steps, repeats and alpha changes: every chunk kind shows up.
        const int w = 67, h = 23;
        var pixels = new byte[w * h * 4];
        var rng = new Rng(42);
        for (var i = 0; i < w * h; i++)
        {
            var o = i * 4;
            // The pattern changes every 97 pixels, so the 1541 pixels pass through all five kinds
            // three times. The fixed seed makes the random stretches repeat from run to run.
            var kind = i / 97 % 5;
            pixels[o] = (byte)(kind switch { 0 => 10, 1 => i, 2 => i * 7, 3 => i % 3 * 50, _ => rng.Next(256) });
            pixels[o + 1] = (byte)(kind == 4 ? rng.Next(256) : i / 5);
            pixels[o + 2] = (byte)(kind == 2 ? 255 - i : 128);
            pixels[o + 3] = (byte)(kind == 4 ? rng.Next(256) : 255);
        }
        var image = new RgbaImage(w, h, pixels);
        var decoded = QoiDecoder.Decode(QoiEncoder.Encode(image));
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        Assert.Equal(pixels, decoded.Rgba);
    }
}
