/*
 * Turns the indented lines of one patch block into a PatchSpec. Parse goes through the lines once,
 * collecting oscillators and filters in lists, in the order written, and the other settings in
 * locals that start at the values used when a line is absent; the spec is built only after the
 * last line. Osc and Filter each read one line: a keyword looked up in a table, then named
 * settings through Settings. ScoreParser calls Parse for patches in scores and in included files,
 * and lends its name and number checks.
 */
namespace Spyglass.ContentBuilder.Audio.Scores;

/// <summary>Reads a <c>patch NAME</c> block: oscillators, envelope, filters and pitch movement.</summary>
internal static class PatchParser
{
    /// <summary>
    /// The keys are the words a patch may use, matched with case, and their list is also printed in
    /// the error for an unknown waveform.
    /// </summary>
    private static readonly Dictionary<string, Waveform> Waves = new(StringComparer.Ordinal)
    {
        ["sine"] = Waveform.Sine,
        ["triangle"] = Waveform.Triangle,
        ["saw"] = Waveform.Saw,
        ["square"] = Waveform.Square,
        ["noise"] = Waveform.Noise,
        ["pink"] = Waveform.Pink,
    };

    private static readonly Dictionary<string, FilterMode> Modes = new(StringComparer.Ordinal)
    {
        ["lowpass"] = FilterMode.Lowpass,
        ["highpass"] = FilterMode.Highpass,
        ["bandpass"] = FilterMode.Bandpass,
    };

    public static PatchSpec Parse(SourceLine head, List<SourceLine> body)
    {
        if (head.Tokens.Count != 2) throw head.First.Error("a patch heading is 'patch NAME' with the settings on indented lines below");
        var name = head.Tokens[1];
        ScoreParser.CheckName(name, "patch");

        var oscs = new List<OscSpec>();
        var filters = new List<FilterSpec>();
        EnvelopeSpec? env = null;
        // These stand when a line is absent, and can differ from what a bare line gives: no
        // 'vibrato' line leaves rate and depth at 0, while 'vibrato' alone gives a rate of 5 and a
        // depth of 10.
        double pitchDrop = 0, pitchTime = 0.05, vibRate = 0, vibCents = 0, vibDelay = 0, gain = 0, drive = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);

        foreach (var line in body)
        {
            var word = line.First.Text;
            // Only osc and filter may appear more than once; for the rest, a second line is an
            // error rather than a silent override.
            if (word is not ("osc" or "filter") && !seen.Add(word))
                throw line.First.Error($"'{word}' is given twice in patch '{name.Text}'");
            var owner = $"{word} in patch '{name.Text}'";
            switch (word)
            {
                case "osc":
                    oscs.Add(Osc(line, owner));
                    break;
                case "filter":
                    filters.Add(Filter(line, owner));
                    break;
                case "env":
                    {
                        var s = new Settings(owner, line.First, line.Tokens.Skip(1));
                        // The fallback values repeat the defaults of EnvelopeSpec, which is used
                        // when the line is missing; change both together, or a bare 'env' would
                        // give a different envelope from none.
                        env = new EnvelopeSpec
                        {
                            Attack = s.Number("attack", 0.005, 0, 10),
                            Decay = s.Number("decay", 0.2, 0.001, 30),
                            Sustain = s.Number("sustain", 1, 0, 1),
                            Release = s.Number("release", 0.1, 0.001, 10),
                        };
                        s.RejectUnknown();
                        break;
                    }
                case "pitch":
                    {
                        var s = new Settings(owner, line.First, line.Tokens.Skip(1));
                        pitchDrop = s.Number("drop", 0, -48, 48);
                        pitchTime = s.Number("time", 0.05, 0.001, 5);
                        s.RejectUnknown();
                        break;
                    }
                case "vibrato":
                    {
                        var s = new Settings(owner, line.First, line.Tokens.Skip(1));
                        vibRate = s.Number("rate", 5, 0.1, 20);
                        vibCents = s.Number("depth", 10, 0, 200);
                        vibDelay = s.Number("delay", 0, 0, 5);
                        s.RejectUnknown();
                        break;
                    }
                case "gain":
                    gain = ScoreParser.SingleNumber(line, -60, 24);
                    break;
                case "drive":
                    drive = ScoreParser.SingleNumber(line, 0, 10);
                    break;
                default:
                    throw line.First.Error($"unknown patch setting '{word}' (expected osc, env, filter, pitch, vibrato, gain or drive)");
            }
        }

        // An empty body ends up here too, so a PatchSpec from this parser has at least one
        // oscillator.
        if (oscs.Count == 0) throw name.Error($"patch '{name.Text}' has no oscillator; add an indented 'osc sine' line");
        return new PatchSpec
        {
            Name = name.Text,
            Oscillators = oscs,
            Envelope = env ?? new EnvelopeSpec(),
            Filters = filters,
            PitchDrop = pitchDrop,
            PitchTime = pitchTime,
            VibratoRate = vibRate,
            VibratoCents = vibCents,
            VibratoDelay = vibDelay,
            GainDb = gain,
            Drive = drive,
        };
    }

    private static OscSpec Osc(SourceLine line, string owner)
    {
        // The error points at the wrong word if there is one, otherwise at 'osc' itself, as a
        // missing waveform has no token.
        if (line.Tokens.Count < 2 || !Waves.TryGetValue(line.Tokens[1].Text, out var wave))
            throw (line.Tokens.Count > 1 ? line.Tokens[1] : line.First).Error(
                $"osc takes a waveform first: {string.Join(", ", Waves.Keys)}");
        var s = new Settings(owner, line.First, line.Tokens.Skip(2));
        var osc = new OscSpec
        {
            Wave = wave,
            Ratio = s.Number("ratio", 1, 0.01, 64),
            FixedHz = s.Number("fixed", 0, 0, 20000),
            DetuneCents = s.Number("detune", 0, -1200, 1200),
            Level = s.Number("level", 1, 0, 4),
            Decay = s.Number("decay", 0, 0, 30),
            Phase = s.Number("phase", 0, 0, 1),
            PulseWidth = s.Number("width", 0.5, 0.05, 0.95),
            FmRatio = s.Number("fm-ratio", 0, 0, 64),
            FmIndex = s.Number("fm-index", 0, 0, 50),
            FmDecay = s.Number("fm-decay", 0, 0, 30),
        };
        s.RejectUnknown();
        // Compares two conditions for being unequal: fm-index=2 without fm-ratio gives true
        // against false and fails, while leaving out both, or setting both to 0, passes.
        if ((osc.FmIndex > 0) != (osc.FmRatio > 0))
            throw line.First.Error($"{owner}: fm-ratio and fm-index go together");
        return osc;
    }

    private static FilterSpec Filter(SourceLine line, string owner)
    {
        if (line.Tokens.Count < 2 || !Modes.TryGetValue(line.Tokens[1].Text, out var mode))
            throw (line.Tokens.Count > 1 ? line.Tokens[1] : line.First).Error(
                $"filter takes a mode first: {string.Join(", ", Modes.Keys)}");
        var s = new Settings(owner, line.First, line.Tokens.Skip(2));
        // A bare 'filter lowpass' takes these fallbacks, which match the defaults in FilterSpec:
        // cutoff 2000, q 0.707 and no movement from pitch, envelope or velocity, as each of those
        // amounts is 0.
        var filter = new FilterSpec
        {
            Mode = mode,
            Cutoff = s.Number("cutoff", 2000, 10, 20000),
            Q = s.Number("q", 0.707, 0.3, 30),
            KeyTrack = s.Number("track", 0, 0, 1),
            EnvOctaves = s.Number("env", 0, -8, 8),
            EnvAttack = s.Number("env-attack", 0, 0, 10),
            EnvDecay = s.Number("env-decay", 0.3, 0.001, 30),
            VelocityOctaves = s.Number("vel", 0, 0, 6),
        };
        s.RejectUnknown();
        return filter;
    }
}
