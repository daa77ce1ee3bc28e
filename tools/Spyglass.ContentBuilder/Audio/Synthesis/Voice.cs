/*
 * Length and Render build the same envelope from the same patch, gate and rate, so a buffer sized
 * by the first fits the second. Render prepares oscillators, filters and gains, then sums the
 * oscillators for each sample and applies filters, drive and envelope in that order. Pitch and
 * filter cutoffs change at a slower control rate. All state is local to the call, so notes can be
 * rendered in parallel.
 */
using Spyglass.ContentBuilder.Audio.Scores;

namespace Spyglass.ContentBuilder.Audio.Synthesis;

/// <summary>Renders one note of a patch: oscillators, then the filters, then the envelope.</summary>
internal static class Voice
{
    private const double MiddleC = 261.6255653005986;
    /// <summary>
    /// Pitch and cutoff are recomputed once per this many samples, which spares most of the costly
    /// Pow and Tan calls.
    /// </summary>
    private const int ControlRate = 8;
    // exp(-Ln1000 * t / T) is down 60 dB at t = T.
    private static readonly double Ln1000 = Math.Log(1000);

    /// <summary>Samples a note of <paramref name="gate"/> seconds needs, release included.</summary>
    public static int Length(PatchSpec patch, double gate, int sampleRate) =>
        new Envelope(patch.Envelope, gate, sampleRate).Length;

    private struct OscState
    {
        public double Phase, ModPhase, Level, LevelStep, Index, IndexStep, Step;
        public Noise White;
        public PinkNoise Pink;
    }

    /// <summary>Writes the note into <paramref name="output"/>[0..Length) (overwriting it).</summary>
    public static int Render(PatchSpec patch, double midi, double velocity, double gate, ulong seed, int sampleRate, Span<double> output)
    {
        var env = new Envelope(patch.Envelope, gate, sampleRate);
        var n = env.Length;
        // MIDI note 69 is 440 Hz and 12 notes make an octave, so note 81 gives 880 Hz.
        var noteHz = 440 * Math.Pow(2, (midi - 69) / 12);
        var specs = patch.Oscillators;
        var oscs = new OscState[specs.Count];
        for (var o = 0; o < oscs.Length; o++)
        {
            var s = specs[o];
            // Step is in cycles per sample: 441 Hz at 44100 Hz gives 0.01. A FixedHz above 0
            // replaces the note's pitch. The decay steps are per-sample factors that reach -60 dB
            // after the given seconds, and a decay of 0 holds the level.
            oscs[o] = new OscState
            {
                Phase = s.Phase,
                Level = s.Level,
                LevelStep = s.Decay > 0 ? Math.Exp(-Ln1000 / (s.Decay * sampleRate)) : 1,
                Index = s.FmIndex,
                IndexStep = s.FmDecay > 0 ? Math.Exp(-Ln1000 / (s.FmDecay * sampleRate)) : 1,
                Step = (s.FixedHz > 0 ? s.FixedHz : noteHz * s.Ratio) * Math.Pow(2, s.DetuneCents / 1200) / sampleRate,
                White = new Noise(Noise.Seed(seed, (ulong)o)),
                Pink = new PinkNoise(Noise.Seed(seed, (ulong)o, 1)),
            };
        }

        var filters = new StateVariableFilter[patch.Filters.Count];
        var baseCutoff = new double[patch.Filters.Count];
        for (var f = 0; f < filters.Length; f++)
        {
            var spec = patch.Filters[f];
            // KeyTrack 1 doubles the cutoff for each octave above middle C, and 0 ignores the
            // note. With VelocityOctaves 2, velocity 0.5 lowers it by one octave; full velocity
            // leaves it alone.
            baseCutoff[f] = spec.Cutoff * Math.Pow(noteHz / MiddleC, spec.KeyTrack) * Math.Pow(2, spec.VelocityOctaves * (velocity - 1));
            filters[f] = new StateVariableFilter(spec.Mode, baseCutoff[f], spec.Q, sampleRate);
        }

        var amp = Math.Pow(velocity, 1.5) * Math.Pow(10, patch.GainDb / 20);
        // Scales the tanh curve so that an input of 1 still comes out as 1 at any drive.
        var driveNorm = patch.Drive > 0 ? 1 / Math.Tanh(patch.Drive) : 1;
        var pitchMul = 1.0;

        for (var i = 0; i < n; i++)
        {
            if (i % ControlRate == 0)
            {
                var t = (double)i / sampleRate;
                pitchMul = PitchFactor(patch, t);
                for (var f = 0; f < filters.Length; f++)
                {
                    var spec = patch.Filters[f];
                    if (spec.IsModulated)
                        filters[f].SetCutoff(baseCutoff[f] * Math.Pow(2, spec.EnvOctaves * FilterEnv(spec, t)), sampleRate);
                }
            }

            var x = 0.0;
            for (var o = 0; o < oscs.Length; o++)
            {
                // The ref matters: OscState and its noise generators are structs, so a plain local
                // would advance a copy and the stored state would never move.
                ref var osc = ref oscs[o];
                var spec = specs[o];
                var level = osc.Level;
                osc.Level *= osc.LevelStep;
                if (spec.Wave == Waveform.Noise) { x += level * osc.White.Next(); continue; }
                if (spec.Wave == Waveform.Pink) { x += level * osc.Pink.Next(); continue; }

                // Below half a cycle per sample, the correction zones at the two ends of the phase
                // in Oscillator cannot overlap.
                var dt = Math.Min(osc.Step * pitchMul, 0.45);
                var p = osc.Phase;
                if (spec.FmRatio > 0)
                {
                    // Index is in radians, hence the division by 2π. The offset goes into p and
                    // not into osc.Phase, so modulation never builds up in the carrier's phase.
                    p += osc.Index * Math.Sin(2 * Math.PI * osc.ModPhase) / (2 * Math.PI);
                    p -= Math.Floor(p);
                    osc.Index *= osc.IndexStep;
                    osc.ModPhase = Wrap(osc.ModPhase + dt * spec.FmRatio);
                }
                x += level * Oscillator.Sample(spec.Wave, p, dt, spec.PulseWidth);
                osc.Phase = Wrap(osc.Phase + dt);
            }

            for (var f = 0; f < filters.Length; f++) x = filters[f].Process(x);
            // Driving before amp and envelope are applied keeps the amount of distortion from
            // falling as the note fades.
            if (patch.Drive > 0) x = Math.Tanh(x * patch.Drive) * driveNorm;
            output[i] = x * amp * env.Next();
        }
        return n;
    }

    private static double PitchFactor(PatchSpec patch, double t)
    {
        var cents = 0.0;
        // PitchDrop is in semitones: 12 starts an octave up. As exp(-4.6) is about 0.01, some 1 %
        // of it is left at PitchTime.
        if (patch.PitchDrop != 0) cents += 100 * patch.PitchDrop * Math.Exp(-4.6 * t / patch.PitchTime);
        if (patch.VibratoCents > 0 && t > patch.VibratoDelay)
        {
            // Vibrato grows over 0.3 s and its sine starts at zero after the delay, so the pitch
            // does not jump.
            var fadeIn = Math.Min(1, (t - patch.VibratoDelay) / 0.3);
            cents += patch.VibratoCents * fadeIn * Math.Sin(2 * Math.PI * patch.VibratoRate * (t - patch.VibratoDelay));
        }
        return cents == 0 ? 1 : Math.Pow(2, cents / 1200);
    }

    /// <summary>Rises linearly to 1 over env-attack, then falls to −60 dB over env-decay.</summary>
    private static double FilterEnv(FilterSpec spec, double t)
    {
        // With EnvAttack 0 this test fails from t = 0 on, which avoids the division and starts the
        // decay at 1.
        if (t < spec.EnvAttack) return t / spec.EnvAttack;
        return Math.Exp(-Ln1000 * (t - spec.EnvAttack) / spec.EnvDecay);
    }

    private static double Wrap(double p) => p - Math.Floor(p);
}
