/*
 * Builds the JSON index of the rendered sounds as UTF-8 bytes in memory, one object per sound, and
 * returns them for the caller to store.
 */
using System.Text.Json;

namespace Spyglass.ContentBuilder.Audio.Output;

/// <summary>sounds.json: every rendered sound with its file, length, levels and whether it loops.</summary>
internal static class SoundManifest
{
    public const string FileName = "sounds.json";

    public static byte[] Encode(IEnumerable<Pcm16> sounds)
    {
        using var stream = new MemoryStream();
        // This inner using must end before the newline is added: disposing the writer flushes its
        // buffered JSON into the stream, and a byte written earlier would land ahead of it.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", "wav-pcm16");
            json.WriteStartArray("sounds");
            // Ordinal order by name keeps the output the same for distinct names, whatever order
            // the sounds arrive in and whatever the machine's culture.
            foreach (var sound in sounds.OrderBy(s => s.Name, StringComparer.Ordinal))
            {
                json.WriteStartObject();
                json.WriteString("name", sound.Name);
                json.WriteString("file", sound.Name + ".wav");
                json.WriteNumber("channels", sound.Channels);
                json.WriteNumber("sampleRate", sound.SampleRate);
                json.WriteNumber("frames", sound.Frames);
                json.WriteNumber("lengthSeconds", Math.Round(sound.LengthSeconds, 3));
                json.WriteNumber("peakDbfs", Math.Round(sound.PeakDbfs, 2));
                json.WriteNumber("rmsDbfs", Math.Round(sound.RmsDbfs, 2));
                json.WriteNumber("loudestDbfs", Math.Round(sound.LoudestDbfs, 2));
                json.WriteBoolean("loop", sound.Loop);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
