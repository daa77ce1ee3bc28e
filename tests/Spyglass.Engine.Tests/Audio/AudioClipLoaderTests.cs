/*
 * Checks how AudioClipLoader gets length, channels and sample rate from WAV and Ogg files, and how
 * it fails on files it cannot use. Wav builds a file in memory byte by byte; the tests write it to
 * a temporary folder and load it back by path. The Ogg test loads a fixture kept beside the source
 * instead. The failure tests check the exception type and that the message gives the path or the
 * reason.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Spyglass.Engine.Audio;

namespace Spyglass.Engine.Tests.Audio;

public class AudioClipLoaderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("spyglass-wav-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A WAV file with a format chunk, an unrelated chunk (odd size, padded) and a data chunk.</summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, int frames, bool extensible = false, uint? dataSize = null)
    {
        // Bytes in one frame over all channels: 2 channels of 24 bits give 6. One channel of 4
        // bits divides down to 0, so the compressed case gets an empty data chunk.
        var block = (ushort)(channels * bits / 8);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format); w.Write(channels); w.Write(rate); w.Write(rate * block); w.Write(block); w.Write(bits);
        if (extensible)
        {
            // These fields fill the 24 bytes between a 16 and a 40 byte chunk: extension length
            // (2), valid bits (2), channel mask (4) and a 16-byte sub-format that starts with the
            // real format.
            w.Write((ushort)22); w.Write(bits); w.Write(0);
            w.Write(format); w.Write(new byte[14]);
        }
        w.Write("LIST"u8); w.Write(3); w.Write("abc"u8); w.Write((byte)0);
        // An override changes only the declared size; the sample bytes written next stay frames *
        // block.
        w.Write("data"u8); w.Write(dataSize ?? (uint)(frames * block));
        w.Write(new byte[frames * block]);
        w.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, 1, 44100, 16, 22050, false, 0.5)]
    [InlineData(1, 2, 48000, 16, 96000, false, 2.0)]
    [InlineData(3, 2, 22050, 32, 11025, false, 0.5)]
    [InlineData(3, 1, 16000, 32, 4000, true, 0.25)]
    [InlineData(1, 2, 8000, 24, 8000, true, 1.0)]
    public void WavLengthComesFromTheHeader(int format, int channels, int rate, int bits, int frames, bool extensible, double seconds)
    {
        var path = Path.Combine(dir, "s.wav");
        File.WriteAllBytes(path, Wav((ushort)format, (ushort)channels, rate, (ushort)bits, frames, extensible));
        var clip = AudioClipLoader.Load(path);
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(path, clip.Path);
        Assert.Equal("s", clip.Name);
    }

    [Fact]
    public void StreamedWavWithAnOversizedDataChunkCountsWhatTheFileHolds()
    {
        var path = Path.Combine(dir, "streamed.wav");
        // 500 frames of 2 bytes at 1000 Hz last 0.5 s, so the length must follow the bytes
        // present, not the declared size of about 4 GB.
        File.WriteAllBytes(path, Wav(1, 1, 1000, 16, 500, dataSize: uint.MaxValue));
        Assert.Equal(0.5, AudioClipLoader.Load(path).Length, 4);
    }

    [Theory]
    [InlineData("not a sound file at all")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0")]
    [InlineData("RIFF\0\0\0\0AVI ")]
    public void BrokenFilesFailNamingThePath(string content)
    {
        var path = Path.Combine(dir, "broken.wav");
        // Latin-1 writes each character as one byte, which keeps the NULs and the four-letter
        // chunk names in place.
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(content));
        var e = Assert.Throws<InvalidDataException>(() => AudioClipLoader.Load(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void CompressedWavIsRefused_AndAMissingFileNamesItsPath()
    {
        var path = Path.Combine(dir, "adpcm.wav");
        File.WriteAllBytes(path, Wav(2, 1, 8000, 4, 100));
        Assert.Contains("not supported", Assert.Throws<InvalidDataException>(() => AudioClipLoader.Load(path)).Message);
        var missing = Path.Combine(dir, "nope.wav");
        Assert.Contains(missing, Assert.Throws<FileNotFoundException>(() => AudioClipLoader.Load(missing)).Message);
    }

    [Fact]
    public void OggLengthIsReadWithoutADevice()
    {
        // A 0.75 s sine tone at 8 kHz, made for this test with sox.
        var clip = AudioClipLoader.Load(Path.Combine(Here(), "Fixtures", "tone-0.75s.ogg"));
        Assert.Equal(0.75, clip.Length, 3);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
    }

    /// <summary>
    /// The compiler fills in this source file's path at the call, so the fixture is read from the
    /// source tree, which must still be there when the test runs.
    /// </summary>
    private static string Here([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
