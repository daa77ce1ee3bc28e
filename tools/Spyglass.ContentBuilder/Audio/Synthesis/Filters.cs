using Spyglass.ContentBuilder.Audio.Scores;

namespace Spyglass.ContentBuilder.Audio.Synthesis;

/// <summary>
/// Two-pole state-variable filter (topology-preserving form); it stays stable while its cutoff
/// moves every few samples, which the filter envelopes need.
/// </summary>
internal struct StateVariableFilter
{
    private double ic1, ic2, a1, a2, a3, k;
    private readonly FilterMode mode;

    public StateVariableFilter(FilterMode mode, double cutoff, double q, double sampleRate)
    {
        this.mode = mode;
        k = 1 / q;
        SetCutoff(cutoff, sampleRate);
    }

    public void SetCutoff(double cutoff, double sampleRate)
    {
        var g = Math.Tan(Math.PI * Math.Clamp(cutoff, 10, sampleRate * 0.45) / sampleRate);
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public double Process(double x)
    {
        var v3 = x - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return mode switch
        {
            FilterMode.Lowpass => v2,
            FilterMode.Highpass => x - k * v1 - v2,
            _ => k * v1,
        };
    }
}

/// <summary>One-pole low-pass; its complement gives a gentle 6 dB/octave high-pass.</summary>
internal struct OnePole(double cutoff, double sampleRate)
{
    private readonly double a = 1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate);
    private double y;

    public double Lowpass(double x) => y += a * (x - y);

    public double Highpass(double x) => x - Lowpass(x);
}
