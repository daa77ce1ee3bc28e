using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Tests.Resources;

public sealed class QoiDecoderTests
{
    private static readonly byte[] End = [0, 0, 0, 0, 0, 0, 0, 1];

    private static byte[] Qoi(uint width, uint height, byte channels, params byte[] chunks) =>
    [
        (byte)'q', (byte)'o', (byte)'i', (byte)'f',
        (byte)(width >> 24), (byte)(width >> 16), (byte)(width >> 8), (byte)width,
        (byte)(height >> 24), (byte)(height >> 16), (byte)(height >> 8), (byte)height,
        channels, 0, .. chunks, .. End,
    ];

    // One chunk of every kind, worked out by hand from the format's definition.
    private static readonly byte[] EveryChunk =
    [
        0xFE, 16, 32, 48,        // RGB
        0x76,                    // DIFF  +1 -1 0
        0xAA, 0x5A,              // LUMA  dg +10, dr-dg -3, db-dg +2
        0xFF, 200, 100, 50, 128, // RGBA
        0xC1,                    // RUN of 2
        0x15,                    // INDEX 21: the first pixel again
        0x4A,                    // DIFF  -2 0 0
    ];

    [Fact]
    public void DecodesEveryKindOfChunk()
    {
        var image = QoiDecoder.Decode(Qoi(4, 2, 4, EveryChunk));
        Assert.Equal((4, 2), (image.Width, image.Height));
        byte[] expected =
        [
            16, 32, 48, 255, 17, 31, 48, 255, 24, 41, 60, 255, 200, 100, 50, 128,
            200, 100, 50, 128, 200, 100, 50, 128, 16, 32, 48, 255, 14, 32, 48, 255,
        ];
        Assert.Equal(expected, image.Rgba);
        Assert.False(image.IsOpaque);
    }

    [Fact]
    public void ARunAtTheStartRepeatsOpaqueBlack()
    {
        var image = QoiDecoder.Decode(Qoi(3, 1, 3, 0xC2));
        Assert.Equal(new byte[] { 0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255 }, image.Rgba);
        Assert.True(image.IsOpaque);
    }

    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not qoi", [.. "png!"u8, .. new byte[20]] },
        { "too short for a header", [(byte)'q', (byte)'o', (byte)'i', (byte)'f', 0, 0] },
        { "zero width", Qoi(0, 2, 4) },
        { "absurd size", Qoi(100_000, 100_000, 4, 0xC0) },
        { "five channels", Qoi(1, 1, 5, 0xC0) },
        { "too few pixels", Qoi(4, 2, 4, 0xFE, 1, 2, 3) },
        { "cut inside a pixel", [.. Qoi(1, 1, 4)[..14], 0xFF, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void RefusesBrokenFiles(string label, byte[] data)
    {
        var e = Assert.Throws<InvalidDataException>(() => QoiDecoder.Decode(data));
        Assert.False(string.IsNullOrEmpty(e.Message), label);
    }

    // 512×512 pixels of every chunk kind, longer than the decoder takes in one go while bytes arrive.
    private static byte[] Large() => Qoi(512, 512, 4, [.. Enumerable.Repeat(EveryChunk, 512 * 512 / 8).SelectMany(c => c)]);

    [Fact]
    public void BytesStillArrivingDecodeAsTheWholeFileDoes()
    {
        var file = Large();
        var asked = new List<int>();
        var streamed = QoiDecoder.DecodeToNative(file, needed =>
        {
            asked.Add(needed);
            return needed; // no more than asked for: every wait lands wherever it falls
        });

        using (streamed.Pixels)
        {
            Assert.True(streamed.Pixels.Span.SequenceEqual(QoiDecoder.Decode(file).Rgba));
            Assert.False(streamed.IsOpaque);
            Assert.True(asked.Count > 2, $"asked {asked.Count} times");
        }
    }

    [Fact]
    public void BytesDecodedIntoNativeMemoryAreTheSamePixels()
    {
        var file = Large();
        var native = QoiDecoder.DecodeToNative(file, needed => needed);
        using (native.Pixels)
        {
            Assert.Equal((512, 512, false), (native.Width, native.Height, native.IsOpaque));
            Assert.True(native.Pixels.Span.SequenceEqual(QoiDecoder.Decode(file).Rgba));
        }
        Assert.True(native.Pixels.IsFreed);
    }

    [Fact]
    public void BytesThatStopComingAreAPictureCutShort()
    {
        var file = Large();
        var e = Assert.Throws<InvalidDataException>(() => QoiDecoder.DecodeToNative(file, needed => Math.Min(needed, file.Length / 2)));
        Assert.Contains("ends before its last pixel", e.Message);
    }
}
