using System.Buffers.Binary;
using NVorbis;

namespace Spyglass.Engine.Audio;

/// <summary>
/// Reads what the engine needs to know about a sound file without a device: its length, channels and
/// sample rate (WAV from the header, OGG Vorbis from its pages). The samples stay in the file; the
/// backend plays from <see cref="AudioClip.Path"/>.
/// </summary>
public static class AudioClipLoader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Loads a .wav or .ogg file (decided by its first bytes, not its name).</summary>
    /// <exception cref="FileNotFoundException">no such file; the message names it</exception>
    /// <exception cref="InvalidDataException">not a WAV (PCM or float) or OGG Vorbis file; the message names it</exception>
    public static AudioClip Load(string path, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"sound file '{path}' not found", path);
        name ??= Path.GetFileNameWithoutExtension(path);
        using var stream = File.OpenRead(path);
        return Read(stream, name, path);
    }

    /// <summary>Reads a clip's facts from a stream; <paramref name="path"/> is kept on the clip for the backend.</summary>
    public static AudioClip Read(Stream stream, string name, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var what = path ?? name;
        Span<byte> magic = stackalloc byte[4];
        var start = stream.CanSeek ? stream.Position : 0;
        if (ReadFully(stream, magic) < 4) throw new InvalidDataException($"'{what}' is too short to be a sound file");
        if (stream.CanSeek) stream.Position = start;
        if (magic.SequenceEqual("RIFF"u8)) return ReadWav(stream, name, path, what);
        if (magic.SequenceEqual("OggS"u8)) return ReadOgg(stream, name, path, what);
        throw new InvalidDataException($"'{what}' is neither a WAV nor an OGG file");
    }

    private static AudioClip ReadWav(Stream stream, string name, string? path, string what)
    {
        Span<byte> head = stackalloc byte[12];
        if (ReadFully(stream, head) < 12 || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{what}' is a RIFF file but not WAVE");

        ushort format = 0, channels = 0, blockAlign = 0, bits = 0;
        uint sampleRate = 0;
        var haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (ReadFully(stream, chunk) == 8)
        {
            var id = chunk[..4];
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"'{what}': WAV format chunk is too short");
                var n = (int)Math.Min(size, fmt.Length);
                if (ReadFully(stream, fmt[..n]) < n) break;
                Skip(stream, size - n + (size & 1));
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // Extensible headers carry the real format in the first two bytes of the sub-format GUID.
                if (format == FormatExtensible && n >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"'{what}': WAV data comes before its format");
                if (format is not (FormatPcm or FormatFloat))
                    throw new InvalidDataException($"'{what}': WAV encoding {format} is not supported (use PCM or float)");
                if (channels == 0 || sampleRate == 0 || blockAlign == 0 || bits == 0)
                    throw new InvalidDataException($"'{what}': WAV format has zero channels, rate or sample size");
                // Streamed writers leave the size at its maximum; what the file holds is what plays.
                if (stream.CanSeek) size = Math.Min(size, Math.Max(0, stream.Length - stream.Position));
                var frames = size / blockAlign;
                return new AudioClip(name, path, (float)(frames / (double)sampleRate), channels, (int)sampleRate);
            }
            else Skip(stream, size + (size & 1));
        }
        throw new InvalidDataException($"'{what}': WAV file has no {(haveFormat ? "data" : "format")} chunk");
    }

    private static AudioClip ReadOgg(Stream stream, string name, string? path, string what)
    {
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            if (reader.Channels <= 0 || reader.SampleRate <= 0) throw new InvalidDataException($"'{what}': OGG stream has no audio");
            return new AudioClip(name, path, (float)reader.TotalTime.TotalSeconds, reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"'{what}' is not a readable OGG Vorbis file: {e.Message}", e);
        }
    }

    private static int ReadFully(Stream s, Span<byte> into)
    {
        var total = 0;
        while (total < into.Length)
        {
            var n = s.Read(into[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    private static void Skip(Stream s, long count)
    {
        if (count <= 0) return;
        if (s.CanSeek) { s.Seek(count, SeekOrigin.Current); return; }
        Span<byte> buf = stackalloc byte[256];
        while (count > 0)
        {
            var n = s.Read(buf[..(int)Math.Min(buf.Length, count)]);
            if (n == 0) return;
            count -= n;
        }
    }
}
