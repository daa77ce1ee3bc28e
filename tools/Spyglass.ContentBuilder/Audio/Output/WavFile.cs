/*
 * Lays out a whole WAV file in one array: a 44-byte header, then the samples in the order they are
 * held, so a stereo sound must already be interleaved.
 */
using System.Buffers.Binary;

namespace Spyglass.ContentBuilder.Audio.Output;

/// <summary>Writes a canonical 44-byte-header PCM WAV file (little-endian, 16-bit).</summary>
internal static class WavFile
{
    public static byte[] Encode(Pcm16 sound)
    {
        var dataBytes = sound.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts the bytes after this field, which is the file less 8: 10 samples give 20 data
        // bytes, 56 here and a 64-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)sound.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sound.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sound.SampleRate * sound.Channels * 2);
        // Bytes in one frame across the channels, 4 for stereo; the byte rate above is this times
        // the sample rate.
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(sound.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < sound.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], sound.Samples[i]);
        return bytes;
    }
}
