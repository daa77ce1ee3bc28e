/*
 * Pins down the QOI decoder and the banded picture reader with files built in memory, some by hand
 * and some from a seed. The first class compares decoded pixels with worked values and then uses
 * that plain decode as the reference for the streamed one. The second class does the same for
 * pictures kept encoded and read band by band. Where a decoder takes a callback, it passes the
 * number of bytes it needs and gets back how many are there; the array itself is complete from the
 * start, so only the reported count imitates a slow or broken arrival.
 */
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Tests.Resources;

public sealed class QoiDecoderTests
{
    private static readonly byte[] End = [0, 0, 0, 0, 0, 0, 0, 1];

    /// <summary>
    /// Writes the 14-byte header with big-endian sizes, then the chunks, then the end marker. Sizes
    /// and channel count are not checked against the chunks, which lets the broken cases be built
    /// with it too.
    /// </summary>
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
        // The LUMA step takes 17,31,48 to 24,41,60: green gains 10, red 10-3=7 and blue 10+2=12.
        // INDEX 21 finds the first pixel because (16*3 + 32*5 + 48*7 + 255*11) % 64 is 21. The run
        // only repeats the RGBA pixel before it, so seven chunks fill eight pixels.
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
        // The low six bits hold the run length minus one, so 0xC2 is a run of three. No pixel
        // comes before it, which leaves the format's starting value of 0,0,0,255 to be repeated.
        var image = QoiDecoder.Decode(Qoi(3, 1, 3, 0xC2));
        Assert.Equal(new byte[] { 0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255 }, image.Rgba);
        Assert.True(image.IsOpaque);
    }

    /// <summary>
    /// Each entry breaks one thing. The absurd size is 10,000,000,000 pixels, more than an int can
    /// count, and the last entry keeps only the 14 header bytes and then gives an RGBA chunk two of
    /// its four values. The label is shown when an assertion on the message fails.
    /// </summary>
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

        // The caller owns the native pixels and has to dispose them, which the next test checks
        // through IsFreed.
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
        // The reported count stops at half the file, so a request beyond that gets fewer bytes
        // than it asked for. The decoder has to take this as the end of the data and throw instead
        // of asking forever.
        var e = Assert.Throws<InvalidDataException>(() => QoiDecoder.DecodeToNative(file, needed => Math.Min(needed, file.Length / 2)));
        Assert.Contains("ends before its last pixel", e.Message);
    }
}

public sealed class QoiPictureTests
{
    /// <summary>
    /// Check reads the managed array while the picture keeps a native copy of the same bytes. The
    /// length is passed separately from the buffer, and disposing the picture is left to the test.
    /// </summary>
    private static QoiPicture Keep(byte[] qoi)
    {
        var file = new NativePixels(qoi.Length);
        qoi.CopyTo(file.Span);
        return new QoiPicture(file, qoi.Length, QoiDecoder.Check(qoi, n => n));
    }

    [Theory]
    [InlineData(8, 300, 1)]    // runs across rows and across the edges of bands; a short last band
    [InlineData(33, 256, 2)]   // odd width, bands exactly
    [InlineData(700, 129, 3)]  // a last band of one row
    [InlineData(5, 40, 4)]     // a single band
    public void BandsDecodedEachFromItsOwnStartMakeTheWholePicture(int width, int height, int seed)
    {
        var qoi = QoiFiles.Mixed(width, height, seed);
        var whole = QoiDecoder.Decode(qoi).Rgba;
        using var picture = Keep(qoi);
        var rowBytes = width * 4;

        // Last band first: none depends on another having been decoded.
        for (var b = picture.Bands - 1; b >= 0; b--)
        {
            var top = b * QoiChecked.BandRows;
            // The last band may be short, so its buffer is cut to the rows that remain.
            var rows = Math.Min(QoiChecked.BandRows, height - top);
            var band = new byte[rows * rowBytes];
            picture.BeginAt(b).Next(band);
            Assert.True(band.AsSpan().SequenceEqual(whole.AsSpan(top * rowBytes, band.Length)), $"band {b}");
        }

        // From the top, in pieces of any whole number of rows.
        var pieces = new byte[whole.Length];
        var reader = picture.Begin();
        // From 1 the step runs 4, 13, 6, 2, 7 and so on up to 17, so pieces start and end at many
        // different offsets from the band edges. The body trims n before y advances by it, which
        // makes the loop end exactly on the last row.
        for (int y = 0, n = 1; y < height; y += n, n = n * 3 % 17 + 1)
        {
            n = Math.Min(n, height - y);
            reader.Next(pieces.AsSpan(y * rowBytes, n * rowBytes));
        }
        Assert.Equal(whole, pieces);
        Assert.True(picture.DecodeAll().Span.SequenceEqual(whole));
    }

    [Theory]
    [MemberData(nameof(QoiDecoderTests.BrokenFiles), MemberType = typeof(QoiDecoderTests))]
    public void TheCheckRefusesWhatTheDecoderRefuses(string label, byte[] data)
    {
        // Capping the answer at the array length keeps the callback from promising bytes that do
        // not exist.
        var e = Assert.Throws<InvalidDataException>(() => QoiDecoder.Check(data, n => Math.Min(n, data.Length)));
        Assert.False(string.IsNullOrEmpty(e.Message), label);
    }

    [Fact]
    public void TheCheckFollowsBytesStillArrivingAndTellsOpaqueFromSeeThrough()
    {
        var qoi = QoiFiles.Mixed(64, 512, 5);
        var asked = 0;
        var check = QoiDecoder.Check(qoi, n => { asked++; return n; });
        Assert.Equal((64, 512, false), (check.Width, check.Height, check.IsOpaque));
        Assert.True(asked > 2, $"asked {asked} times");
        // Runs of the starting pixel, opaque black, throughout.
        var black = QoiFiles.Of(300, 200, Enumerable.Repeat((byte)(0xC0 | 59), 1000));
        // Each chunk is a run of 60, and 1000 of them cover the 300×200 = 60,000 pixels. No chunk
        // carries an alpha value, so the check must count the starting pixel as opaque.
        Assert.True(QoiDecoder.Check(black, n => n).IsOpaque);
    }
}
