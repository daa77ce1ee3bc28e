/*
 * Mixes the send down to one input signal, filters it once per output channel and adds the result
 * to the output, leaving the dry sound there as it is. The constructor derives the filter
 * coefficients and the factor that adapts delay lengths, tuned in samples at 44100 Hz, to the
 * actual rate. TailSeconds has to be asked before the buffers are allocated, since Process drops
 * whatever falls past their end.
 */
using Spyglass.ContentBuilder.Audio.Scores;

namespace Spyglass.ContentBuilder.Audio.Synthesis;

/// <summary>
/// A Schroeder–Moorer room in the Freeverb layout: eight damped feedback combs in parallel, then
/// four allpasses, per channel, the right side slightly detuned for width. Linear and
/// time-invariant, so a loop's tail can be folded back onto its start.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTuning = [556, 441, 341, 225];
    private const int StereoSpread = 23;
    private const double InputGain = 0.015;
    private const double WetScale = 3;

    private readonly ReverbSpec spec;
    private readonly double feedback;
    private readonly double damp;
    private readonly double scale;

    public Reverb(ReverbSpec spec, int sampleRate)
    {
        this.spec = spec;
        // Room 0 gives 0.7 and Room 1 gives 0.98. The combs die away only while this stays below
        // 1.
        feedback = spec.Room * 0.28 + 0.7;
        damp = spec.Damp * 0.4;
        scale = sampleRate / 44100.0;
    }

    /// <summary>Seconds until the room has died away by about 60 dB.</summary>
    public double TailSeconds(int sampleRate)
    {
        if (spec.Wet <= 0) return 0;
        var loop = (CombTuning[^1] + StereoSpread) * scale;
        // 60 dB is a factor of 1000, hence 3 over the log10 loss per pass: about 19 passes at 0.7
        // and 342 at 0.98. The longest comb sets the time; at 0.98 it would need about 12.7 s, so
        // the 12 s cap applies.
        var passes = 3 / -Math.Log10(feedback);
        return Math.Min(12, loop * passes / sampleRate + spec.PreDelay + 0.1);
    }

    /// <summary>Adds the wet room sound of <paramref name="send"/> into <paramref name="output"/>.</summary>
    public void Process(double[][] send, double[][] output, int sampleRate)
    {
        if (spec.Wet <= 0) return;
        var length = send[0].Length;
        var stereo = output.Length == 2;
        var input = new double[length];
        var preDelay = (int)Math.Round(spec.PreDelay * sampleRate);
        for (var i = 0; i + preDelay < length; i++)
            input[i + preDelay] = (stereo ? send[0][i] + send[1][i] : send[0][i] * 2) * InputGain;

        var left = Channel(input, 0);
        if (!stereo)
        {
            for (var i = 0; i < length; i++) output[0][i] += left[i] * spec.Wet * WetScale;
            return;
        }
        var right = Channel(input, StereoSpread);
        // The two gains always add up to Wet * WetScale. Width 1 keeps the sides apart, while
        // width 0 gives both outputs the same half-and-half mix.
        var wet1 = spec.Wet * WetScale * (spec.Width / 2 + 0.5);
        var wet2 = spec.Wet * WetScale * ((1 - spec.Width) / 2);
        for (var i = 0; i < length; i++)
        {
            output[0][i] += left[i] * wet1 + right[i] * wet2;
            output[1][i] += right[i] * wet1 + left[i] * wet2;
        }
    }

    private double[] Channel(double[] input, int spread)
    {
        var output = new double[input.Length];
        foreach (var tuning in CombTuning)
        {
            var buffer = new double[(int)Math.Round((tuning + spread) * scale)];
            var store = 0.0;
            var at = 0;
            for (var i = 0; i < input.Length; i++)
            {
                var y = buffer[at];
                // Low-passes what goes back into the comb, so high frequencies fade faster than
                // low ones.
                store = y * (1 - damp) + store * damp;
                buffer[at] = input[i] + store * feedback;
                if (++at == buffer.Length) at = 0;
                output[i] += y;
            }
        }
        // Unlike the combs, which all read the same input and are summed, each allpass reworks the
        // previous one's output in place.
        foreach (var tuning in AllpassTuning)
        {
            var buffer = new double[(int)Math.Round((tuning + spread) * scale)];
            var at = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var y = buffer[at];
                var x = output[i];
                buffer[at] = x + y * 0.5;
                output[i] = y - x;
                if (++at == buffer.Length) at = 0;
            }
        }
        return output;
    }
}
