using Spyglass.ContentBuilder.Audio.Scores;

namespace Spyglass.ContentBuilder.Audio.Synthesis;

/// <summary>
/// ADSR with a linear attack and exponential-looking decay and release that reach their target
/// exactly, so a note always ends at zero. With sustain 0 the note is percussive: it rings out
/// its decay whatever its written length. Step through it one sample at a time with <see cref="Next"/>.
/// </summary>
internal struct Envelope
{
    private const double Bend = 5;
    private static readonly double Floor = Math.Exp(-Bend);

    private readonly EnvelopeSpec spec;
    private readonly int attackEnd, decayEnd, gateEnd, releaseEnd;
    private readonly double decayStep, releaseStep;
    private int i;
    private double curve = 1, held, releaseFrom;

    public Envelope(EnvelopeSpec spec, double gate, int sampleRate)
    {
        this.spec = spec;
        attackEnd = (int)Math.Round(spec.Attack * sampleRate);
        decayEnd = attackEnd + Math.Max(1, (int)Math.Round(spec.Decay * sampleRate));
        gateEnd = IsPercussiveSpec(spec) ? int.MaxValue : (int)Math.Round(gate * sampleRate);
        var release = Math.Max(1, (int)Math.Round(spec.Release * sampleRate));
        releaseEnd = IsPercussiveSpec(spec) ? decayEnd : gateEnd + release;
        decayStep = Math.Exp(-Bend / (decayEnd - attackEnd));
        releaseStep = Math.Exp(-Bend / release);
    }

    /// <summary>Samples from note-on until the envelope is silent.</summary>
    public readonly int Length => releaseEnd + 1;

    public double Next()
    {
        var n = i++;
        if (n < gateEnd)
        {
            if (n < attackEnd) held = (double)n / attackEnd;
            else if (n < decayEnd)
            {
                held = spec.Sustain + (1 - spec.Sustain) * Shape(curve);
                curve *= decayStep;
            }
            else held = spec.Sustain;
            return held;
        }
        if (n == gateEnd) { releaseFrom = held; curve = 1; }
        if (n >= releaseEnd) return 0;
        var level = releaseFrom * Shape(curve);
        curve *= releaseStep;
        return level;
    }

    private static bool IsPercussiveSpec(EnvelopeSpec spec) => spec.Sustain == 0;

    /// <summary>Maps exp(-Bend·x), x from 0 to 1, onto 1 down to exactly 0.</summary>
    private static double Shape(double e) => Math.Max(0, (e - Floor) / (1 - Floor));
}
