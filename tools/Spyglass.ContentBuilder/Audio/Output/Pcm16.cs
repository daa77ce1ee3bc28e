/*
 * Converts a rendered sound to interleaved 16-bit samples and measures its levels from those
 * samples, after rounding and clipping. From does the conversion; the level properties are worked
 * out again on each read and pass through Db, which turns a linear level into decibels.
 */
using Spyglass.ContentBuilder.Audio.Synthesis;

namespace Spyglass.ContentBuilder.Audio.Output;

/// <summary>A sound as interleaved 16-bit samples, with the levels that were measured on them.</summary>
internal sealed class Pcm16
{
    /// <summary>Momentary loudness window, as broadcast meters use.</summary>
    private const double WindowSeconds = 0.4;

    public required string Name { get; init; }
    public required short[] Samples { get; init; }
    public required int Channels { get; init; }
    public required int SampleRate { get; init; }
    public required bool Loop { get; init; }

    public int Frames => Samples.Length / Channels;
    public double LengthSeconds => (double)Frames / SampleRate;

    public static Pcm16 From(RenderedSound sound)
    {
        var channels = sound.Channels.Length;
        var samples = new short[sound.Frames * channels];
        for (var i = 0; i < sound.Frames; i++)
        {
            // Frame by frame, channels side by side: in stereo, frame 3 of channel 1 lands at
            // index 7. Clamping comes before the cast, so 1.2 becomes 32767 instead of wrapping
            // round.
            for (var c = 0; c < channels; c++)
                samples[i * channels + c] = (short)Math.Clamp(Math.Round(sound.Channels[c][i] * 32767), -32768, 32767);
        }
        return new Pcm16 { Name = sound.Name, Samples = samples, Channels = channels, SampleRate = sound.SampleRate, Loop = sound.Loop };
    }

    public double PeakDbfs
    {
        get
        {
            var peak = 0;
            // Widened to int first, because Math.Abs throws on the short -32768.
            foreach (var s in Samples) peak = Math.Max(peak, Math.Abs((int)s));
            return Db(peak / 32768.0);
        }
    }

    public double RmsDbfs => Db(Rms(0, Frames));

    /// <summary>The loudest <see cref="WindowSeconds"/> of the sound, as RMS dBFS.</summary>
    public double LoudestDbfs
    {
        get
        {
            // At 48000 Hz the window is 19200 frames and moves on by 4800; a shorter sound is
            // measured whole.
            var window = Math.Min(Frames, (int)(WindowSeconds * SampleRate));
            // At least 1, or a window under four frames would never advance.
            var hop = Math.Max(1, window / 4);
            var loudest = 0.0;
            for (var start = 0; start + window <= Frames; start += hop) loudest = Math.Max(loudest, Rms(start, window));
            return Db(loudest);
        }
    }

    private double Rms(int startFrame, int frames)
    {
        // Avoids 0/0, so an empty sound counts as silence.
        if (frames == 0) return 0;
        var sum = 0.0;
        for (var i = startFrame * Channels; i < (startFrame + frames) * Channels; i++)
        {
            var x = Samples[i] / 32768.0;
            sum += x * x;
        }
        return Math.Sqrt(sum / (frames * Channels));
    }

    /// <summary>
    /// Silence has no logarithm, so it reads -120; a level of 0.5 gives about -6.
    /// </summary>
    private static double Db(double linear) => linear <= 0 ? -120 : 20 * Math.Log10(linear);
}
