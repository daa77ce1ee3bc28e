/*
 * Turns a score into finished sample arrays. Schedule first fixes the start, length, pan and seed
 * of each note, because the buffers must be sized before anything is rendered. The tracks then
 * pass one by one through a shared buffer into the master and the reverb send. The reverb is added
 * to the master before Fold or Trim so that its tail is folded or trimmed too, and Normalize comes
 * last so that it measures the sound that is kept.
 */
using System.Buffers;
using Spyglass.ContentBuilder.Audio.Scores;

namespace Spyglass.ContentBuilder.Audio.Synthesis;

/// <summary>Rendered audio, one array per channel, peak-normalised, not yet quantised.</summary>
internal sealed record RenderedSound(string Name, double[][] Channels, bool Loop, int SampleRate)
{
    public int Frames => Channels[0].Length;
}

/// <summary>
/// Mixes a score: each track's notes, its filters and echo, the reverb send, then either folds
/// the tail of a loop back onto its start or trims the silence after a one-shot, and scales the
/// result to the score's peak.
/// </summary>
internal static class ScoreRenderer
{
    public const int SampleRate = 44100;
    private const double TrimBelowDb = -60;
    private const double FadeSeconds = 0.03;

    public static RenderedSound Render(Score score)
    {
        var spb = score.SecondsPerBeat;
        var reverb = new Reverb(score.Reverb, SampleRate);
        var notes = Schedule(score);

        var end = 0L;
        // Finds the frame where the last note and its echo end. RenderNotes writes at note.Start +
        // i with no check of its own, so the buffers have to cover each note completely.
        foreach (var (spec, list) in notes)
        {
            var echoTail = spec.Echo is { } e ? (long)(Echo.TailSeconds(e, spb) * SampleRate) : 0;
            foreach (var note in list) end = Math.Max(end, note.Start + note.Samples + echoTail);
        }
        var loopFrames = (int)Math.Round(score.LengthBeats * spb * SampleRate);
        // The loop length is a lower bound, so a loop that ends in rests keeps them. The reverb
        // tail comes on top, since sound may last right up to that point.
        end = Math.Max(end, loopFrames) + (long)(reverb.TailSeconds(SampleRate) * SampleRate);
        // A score too long for an int frame count throws here instead of wrapping to a wrong size.
        var frames = checked((int)end);

        var channels = score.Channels;
        var master = Buffers(channels, frames);
        var send = Buffers(channels, frames);
        var track = Buffers(channels, frames);

        for (var t = 0; t < notes.Count; t++)
        {
            var (spec, list) = notes[t];
            // The buffers are reused and RenderNotes adds to them, so the previous track would
            // otherwise be heard again.
            foreach (var buffer in track) Array.Clear(buffer);
            RenderNotes(spec, list, track);
            foreach (var buffer in track) Tone(spec, buffer);
            if (spec.Echo is { } echo) Echo.Process(echo, spb, SampleRate, track);
            var gain = Math.Pow(10, spec.GainDb / 20);
            for (var c = 0; c < channels; c++)
            {
                for (var i = 0; i < frames; i++)
                {
                    var x = track[c][i] * gain;
                    master[c][i] += x;
                    // The send is taken after echo and gain, so repeats reach the reverb too and a
                    // quieter track also gets less of it.
                    send[c][i] += x * spec.Send;
                }
            }
        }
        reverb.Process(send, master, SampleRate);

        var result = score.Loop ? Fold(master, loopFrames) : Trim(master);
        Normalize(result, score.PeakDb);
        return new RenderedSound(score.Name, result, score.Loop, SampleRate);
    }

    /// <summary>
    /// Notes are rendered in parallel but mixed one after another in score order, so the sums, and
    /// with them the bytes of the file, do not depend on thread timing.
    /// </summary>
    private static void RenderNotes(TrackSpec spec, List<Scheduled> notes, double[][] track)
    {
        const int batch = 64;
        var rendered = new double[batch][];
        for (var first = 0; first < notes.Count; first += batch)
        {
            var count = Math.Min(batch, notes.Count - first);
            // Each iteration writes only its own slot of rendered, so no lock is needed. Working
            // in batches keeps at most 64 note buffers rented at a time.
            Parallel.For(0, count, k =>
            {
                var note = notes[first + k];
                // A rented array may be longer than asked for and hold old samples. Voice.Render
                // overwrites the first note.Samples entries, and the mixing loop reads no further.
                var buffer = ArrayPool<double>.Shared.Rent(note.Samples);
                Voice.Render(spec.Patch, note.Midi, note.Velocity, note.Gate, note.Seed, SampleRate, buffer);
                rendered[k] = buffer;
            });
            for (var k = 0; k < count; k++)
            {
                var note = notes[first + k];
                var buffer = rendered[k];
                var (gl, gr) = PanGains(track.Length == 2 ? note.Pan : 0, track.Length);
                for (var i = 0; i < note.Samples; i++)
                {
                    track[0][note.Start + i] += buffer[i] * gl;
                    if (track.Length == 2) track[1][note.Start + i] += buffer[i] * gr;
                }
                ArrayPool<double>.Shared.Return(buffer);
            }
        }
    }

    /// <summary>
    /// Start and Samples count frames, Gate is in seconds, and Pan runs from -1 (left) to 1
    /// (right).
    /// </summary>
    private sealed record Scheduled(long Start, int Samples, double Midi, double Velocity, double Gate, double Pan, ulong Seed);

    private static List<(TrackSpec Track, List<Scheduled> Notes)> Schedule(Score score)
    {
        var spb = score.SecondsPerBeat;
        var result = new List<(TrackSpec, List<Scheduled>)>();
        for (var t = 0; t < score.Tracks.Count; t++)
        {
            var track = score.Tracks[t];
            var list = new List<Scheduled>();
            for (var n = 0; n < track.Notes.Count; n++)
            {
                var note = track.Notes[n];
                // The seed depends on the score's seed and the track and note positions, so a
                // render is repeatable, but inserting a track or note changes the noise and timing
                // of those after it.
                var seed = Noise.Seed(score.Seed, (ulong)t, (ulong)n);
                var feel = new Noise(Noise.Seed(seed, 0xFEE1));
                // Humanising only delays notes, so nothing moves before the start of a loop.
                var start = (long)Math.Round((note.StartBeats * spb + feel.NextUnit() * track.HumanizeMs / 1000) * SampleRate);
                // Lowers the velocity by up to 8 %. With HumanizeMs 0, both timing and velocity
                // stay exactly as written.
                var velocity = note.Velocity * (track.HumanizeMs > 0 ? 1 - 0.08 * feel.NextUnit() : 1);
                var gate = note.LengthBeats * spb * track.Gate;
                var pan = track.Pan;
                // Spreads a chord evenly around the track's pan: three notes with Spread 0.5 get
                // offsets -0.5, 0 and 0.5. The size check avoids dividing by zero for single
                // notes.
                if (note.ChordSize > 1) pan += track.Spread * (2.0 * note.ChordIndex / (note.ChordSize - 1) - 1);
                list.Add(new Scheduled(start, Voice.Length(track.Patch, gate, SampleRate), note.Midi, velocity, gate, Math.Clamp(pan, -1, 1), seed));
            }
            result.Add((track, list));
        }
        return result;
    }

    private static (double Left, double Right) PanGains(double pan, int channels)
    {
        if (channels == 1) return (1, 0);
        // Equal-power panning: the squares of the gains add up to 2 at each position. Centre gives
        // 1 and 1, hard left gives about 1.414 and 0.
        var angle = (pan + 1) * Math.PI / 4;
        return (Math.Cos(angle) * Math.Sqrt(2), Math.Sin(angle) * Math.Sqrt(2));
    }

    private static void Tone(TrackSpec spec, double[] buffer)
    {
        // A cut of 0 turns that filter off. The filters are created per call, so the two channels
        // never share filter state.
        if (spec.LowCut > 0)
        {
            var hp = new OnePole(spec.LowCut, SampleRate);
            for (var i = 0; i < buffer.Length; i++) buffer[i] = hp.Highpass(buffer[i]);
        }
        if (spec.HighCut > 0)
        {
            var lp = new OnePole(spec.HighCut, SampleRate);
            for (var i = 0; i < buffer.Length; i++) buffer[i] = lp.Lowpass(buffer[i]);
        }
    }

    /// <summary>
    /// Adds everything past the loop's end back onto its start, as if the loop had been playing
    /// forever; the seam then joins the end to exactly what follows it.
    /// </summary>
    private static double[][] Fold(double[][] master, int loopFrames)
    {
        var result = Buffers(master.Length, loopFrames);
        for (var c = 0; c < master.Length; c++)
        {
            // The modulo wraps a tail longer than the loop as often as needed: with 1000 loop
            // frames, frame 2300 is added to frame 300. loopFrames must be above 0.
            for (var i = 0; i < master[c].Length; i++) result[c][i % loopFrames] += master[c][i];
        }
        return result;
    }

    /// <summary>Cuts the inaudible end of a one-shot and fades the last few milliseconds.</summary>
    private static double[][] Trim(double[][] master)
    {
        var peak = Peak(master);
        var threshold = peak * Math.Pow(10, TrimBelowDb / 20);
        var last = 0;
        foreach (var channel in master)
        {
            // Stopping at last means a later channel can only move the end further out, so the cut
            // suits the channel that sounds longest.
            for (var i = channel.Length - 1; i > last; i--)
            {
                if (Math.Abs(channel[i]) > threshold) { last = i; break; }
            }
        }
        var fade = (int)(FadeSeconds * SampleRate);
        // Half the fade, 661 of 1323 frames, lies after the last audible sample and the rest
        // overlaps it, unless the buffer ends sooner. A silent sound keeps last at 0 and stays
        // short but not empty.
        var frames = Math.Min(master[0].Length, last + 1 + fade / 2);
        var result = Buffers(master.Length, frames);
        for (var c = 0; c < master.Length; c++)
        {
            Array.Copy(master[c], result[c], frames);
            var from = Math.Max(0, frames - fade);
            // A half cosine from almost 1 down to 0 on the last frame, where the fraction is
            // exactly 1, so playback ends without a click.
            for (var i = from; i < frames; i++)
                result[c][i] *= 0.5 + 0.5 * Math.Cos(Math.PI * (i - from + 1) / (frames - from));
        }
        return result;
    }

    private static void Normalize(double[][] channels, double peakDb)
    {
        var peak = Peak(channels);
        // Silence has no peak to scale by, and dividing by it would fill the buffer with NaN.
        if (peak <= 0) return;
        // One factor for all channels keeps the stereo balance; a peakDb of -6 puts the loudest
        // sample at about 0.5.
        var scale = Math.Pow(10, peakDb / 20) / peak;
        foreach (var channel in channels)
        {
            for (var i = 0; i < channel.Length; i++) channel[i] *= scale;
        }
    }

    private static double Peak(double[][] channels)
    {
        var peak = 0.0;
        foreach (var channel in channels)
        {
            foreach (var x in channel) peak = Math.Max(peak, Math.Abs(x));
        }
        return peak;
    }

    private static double[][] Buffers(int channels, int frames)
    {
        var buffers = new double[channels][];
        for (var c = 0; c < channels; c++) buffers[c] = new double[frames];
        return buffers;
    }
}
