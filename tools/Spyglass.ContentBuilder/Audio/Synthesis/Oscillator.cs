using Spyglass.ContentBuilder.Audio.Scores;

namespace Spyglass.ContentBuilder.Audio.Synthesis;

/// <summary>
/// Periodic waveforms at phase 0..1. Saw and square are corrected with polyBLEP at their jumps so
/// high notes do not fold back as harsh aliases.
/// </summary>
internal static class Oscillator
{
    public static double Sample(Waveform wave, double phase, double dt, double pulseWidth) => wave switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * phase),
        Waveform.Triangle => 4 * Math.Abs(phase - 0.5) - 1,
        Waveform.Saw => 2 * phase - 1 - PolyBlep(phase, dt),
        Waveform.Square => (phase < pulseWidth ? 1 : -1) + PolyBlep(phase, dt) - PolyBlep(Frac(phase - pulseWidth + 1), dt),
        _ => 0,
    };

    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static double Frac(double x) => x - Math.Floor(x);
}
