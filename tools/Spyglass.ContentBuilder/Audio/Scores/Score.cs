namespace Spyglass.ContentBuilder.Audio.Scores;

/// <summary>One sound: its instruments, its tracks of notes and how it is mixed.</summary>
internal sealed class Score
{
    public required string Name { get; init; }
    public double Tempo { get; init; } = 120;
    /// <summary>Beats per bar (quarter notes), when the score declares a meter.</summary>
    public double? BarBeats { get; init; }
    public int Channels { get; init; } = 1;
    /// <summary>A loop is exactly <see cref="LengthBeats"/> long and wraps its tails into its start.</summary>
    public bool Loop { get; init; }
    public double PeakDb { get; init; } = -3;
    public ulong Seed { get; init; } = 1;
    public ReverbSpec Reverb { get; init; } = new();
    public required IReadOnlyList<TrackSpec> Tracks { get; init; }

    public double LengthBeats => Tracks.Count == 0 ? 0 : Tracks.Max(t => t.LengthBeats);
    public double SecondsPerBeat => 60.0 / Tempo;
}

internal sealed record ReverbSpec
{
    public double Room { get; init; } = 0.5;
    public double Damp { get; init; } = 0.5;
    public double Wet { get; init; } = 0.3;
    public double Width { get; init; } = 1;
    public double PreDelay { get; init; }
}

internal enum Waveform { Sine, Triangle, Saw, Square, Noise, Pink }

internal sealed record OscSpec
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public double Ratio { get; init; } = 1;
    /// <summary>A fixed frequency in Hz; 0 follows the note.</summary>
    public double FixedHz { get; init; }
    public double DetuneCents { get; init; }
    public double Level { get; init; } = 1;
    /// <summary>Extra exponential decay (seconds to −60 dB) on top of the envelope; 0 = none.</summary>
    public double Decay { get; init; }
    public double Phase { get; init; }
    public double PulseWidth { get; init; } = 0.5;
    public double FmRatio { get; init; }
    public double FmIndex { get; init; }
    /// <summary>Seconds for the modulation index to fall to −60 dB; 0 keeps it constant.</summary>
    public double FmDecay { get; init; }
}

internal sealed record EnvelopeSpec
{
    public double Attack { get; init; } = 0.005;
    public double Decay { get; init; } = 0.2;
    public double Sustain { get; init; } = 1;
    public double Release { get; init; } = 0.1;
}

internal enum FilterMode { Lowpass, Highpass, Bandpass }

internal sealed record FilterSpec
{
    public FilterMode Mode { get; init; }
    public double Cutoff { get; init; } = 2000;
    public double Q { get; init; } = 0.707;
    /// <summary>0 keeps the cutoff fixed; 1 moves it with the note's pitch.</summary>
    public double KeyTrack { get; init; }
    /// <summary>Octaves the cutoff rises at the peak of its own attack/decay envelope.</summary>
    public double EnvOctaves { get; init; }
    public double EnvAttack { get; init; }
    public double EnvDecay { get; init; } = 0.3;
    /// <summary>Octaves the cutoff rises for a note at full velocity compared with silence.</summary>
    public double VelocityOctaves { get; init; }

    public bool IsModulated => EnvOctaves != 0;
}

internal sealed record PatchSpec
{
    public required string Name { get; init; }
    public required IReadOnlyList<OscSpec> Oscillators { get; init; }
    public EnvelopeSpec Envelope { get; init; } = new();
    public IReadOnlyList<FilterSpec> Filters { get; init; } = [];
    /// <summary>Semitones the pitch starts away from the note, gliding back over <see cref="PitchTime"/>.</summary>
    public double PitchDrop { get; init; }
    public double PitchTime { get; init; } = 0.05;
    public double VibratoRate { get; init; }
    public double VibratoCents { get; init; }
    public double VibratoDelay { get; init; }
    public double GainDb { get; init; }
    /// <summary>Soft saturation amount; 0 leaves the voice clean.</summary>
    public double Drive { get; init; }
}

internal sealed record EchoSpec(double TimeBeats, double Feedback, double Mix, double Damp);

internal sealed record NoteEvent(double StartBeats, double LengthBeats, double Midi, double Velocity, int ChordIndex, int ChordSize);

internal sealed class TrackSpec
{
    public required string Name { get; init; }
    public required PatchSpec Patch { get; init; }
    public double Pan { get; init; }
    /// <summary>How far apart the notes of a chord are panned, 0..1.</summary>
    public double Spread { get; init; }
    public double GainDb { get; init; }
    /// <summary>Reverb send, 0..1.</summary>
    public double Send { get; init; }
    /// <summary>Fraction of each written note that is held before its release.</summary>
    public double Gate { get; init; } = 0.9;
    public double HumanizeMs { get; init; }
    public double LowCut { get; init; }
    public double HighCut { get; init; }
    public EchoSpec? Echo { get; init; }
    public required IReadOnlyList<NoteEvent> Notes { get; init; }
    public double LengthBeats { get; init; }
}
