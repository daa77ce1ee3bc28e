/*
 * Parses one score into a Score or throws an error that names the place of the fault. Blocks
 * splits the text into headings with their indented lines; ParseScore first stores headers and
 * track blocks while reading patches and includes at once, then resolves the headers and parses
 * the tracks. The delay lets a track use a patch or meter written below it. Patches from the score
 * and its included files share one table, filled by ParseShared, and each track's notes go through
 * a NoteParser of its own. The static Parse creates a fresh instance for each score.
 */
using System.Globalization;

namespace Spyglass.ContentBuilder.Audio.Scores;

/// <summary>
/// Reads a score: header statements, <c>patch</c> blocks (instruments) and <c>track</c> blocks
/// (notes). Blocks are the indented lines under their heading; order of statements is free.
/// content/source/sounds/README.md describes the format.
/// </summary>
internal sealed class ScoreParser
{
    /// <summary>Far beyond any sound of the game; a runaway repeat stops here instead of filling memory.</summary>
    private const double MaxSeconds = 600;

    private static readonly HashSet<string> HeaderWords = ["tempo", "meter", "channels", "loop", "peak", "seed", "reverb"];

    private readonly Func<string, string> readInclude;
    /// <summary>
    /// Filled from the score and its includes alike, so a patch name must be unique across them.
    /// </summary>
    private readonly Dictionary<string, PatchSpec> patches = new(StringComparer.Ordinal);
    /// <summary>
    /// Names of files already taken in; a name is added before its file is read, which ends a chain
    /// of files that include each other.
    /// </summary>
    private readonly HashSet<string> included = new(StringComparer.Ordinal);

    private ScoreParser(Func<string, string> readInclude) => this.readInclude = readInclude;

    /// <param name="name">The sound's name; also used as the file name in messages.</param>
    /// <param name="readInclude">Returns the text of a patch file named by an include statement.</param>
    public static Score Parse(string name, string fileName, string text, Func<string, string>? readInclude = null)
    {
        // FileNotFoundException is an IOException, so Include catches the one thrown here and
        // reports it at the include statement.
        var parser = new ScoreParser(readInclude ?? (f => throw new FileNotFoundException($"no include files here ({f})")));
        return parser.ParseScore(name, fileName, text);
    }

    private Score ParseScore(string name, string fileName, string text)
    {
        var blocks = Blocks(fileName, text);
        var headers = new Dictionary<string, SourceLine>(StringComparer.Ordinal);
        var trackBlocks = new List<(SourceLine Head, List<SourceLine> Body)>();
        foreach (var (head, body) in blocks)
        {
            var word = head.First.Text;
            if (HeaderWords.Contains(word))
            {
                if (!headers.TryAdd(word, head)) throw head.First.Error($"'{word}' is given twice");
                if (body.Count > 0) throw body[0].First.Error($"'{word}' takes no indented lines");
            }
            else if (word == "track") trackBlocks.Add((head, body));
            else ParseShared(head, body);
        }

        var tempo = headers.TryGetValue("tempo", out var t) ? SingleNumber(t, 20, 400) : 120;
        var barBeats = headers.TryGetValue("meter", out var m) ? Meter(m) : (double?)null;
        var channels = headers.TryGetValue("channels", out var c) ? Channels(c) : 1;
        // The presence of the line is the value, so l is null exactly when loop is false.
        var loop = headers.TryGetValue("loop", out var l);
        if (l is not null && l.Tokens.Count > 1) throw l.Tokens[1].Error("'loop' takes no value: the loop is as long as the tracks");
        var peak = headers.TryGetValue("peak", out var p) ? SingleNumber(p, -24, -0.1) : -3;
        var seed = headers.TryGetValue("seed", out var s) ? (ulong)SingleNumber(s, 0, int.MaxValue) : 1UL;
        // Wet is set to 0 here because a plain ReverbSpec has 0.3; a bare 'reverb' line does give
        // 0.3, through Reverb.
        var reverb = headers.TryGetValue("reverb", out var r) ? Reverb(r) : new ReverbSpec { Wet = 0 };

        if (trackBlocks.Count == 0)
            throw new ScoreFormatException(fileName, 1, 1, "the score has no track; add a 'track NAME patch=...' block with notes");

        var tracks = new List<TrackSpec>();
        foreach (var (head, body) in trackBlocks)
        {
            var track = ParseTrack(head, body, barBeats);
            if (tracks.Any(x => x.Name == track.Name)) throw head.Tokens[1].Error($"track '{track.Name}' is defined twice");
            tracks.Add(track);
        }

        var length = tracks.Max(x => x.LengthBeats);
        if (length <= 0) throw trackBlocks[0].Head.First.Error("the score has no notes");
        // Beats times 60 over tempo is seconds: 1200 beats at tempo 120 last exactly 600 and pass,
        // 1201 last 600.5 and fail.
        if (length * 60 / tempo > MaxSeconds)
            throw trackBlocks[0].Head.First.Error($"the score lasts {length * 60 / tempo / 60:0.#} minutes; a sound may last at most {MaxSeconds / 60} minutes");
        if (loop)
        {
            // Every track of a loop must fill it, or a forgotten bar shifts one part against the others.
            for (var i = 0; i < tracks.Count; i++)
            {
                // tracks[i] was parsed from trackBlocks[i], so the same index finds the heading to
                // blame. The tolerance absorbs rounding in sums of triplets.
                if (Math.Abs(tracks[i].LengthBeats - length) > 1e-9)
                    throw trackBlocks[i].Head.Tokens[1].Error(
                        $"track '{tracks[i].Name}' lasts {Beats(tracks[i].LengthBeats, barBeats)} but the loop lasts {Beats(length, barBeats)}; all tracks of a loop must end together");
            }
        }

        return new Score
        {
            Name = name,
            Tempo = tempo,
            BarBeats = barBeats,
            Channels = channels,
            Loop = loop,
            PeakDb = peak,
            Seed = seed,
            Reverb = reverb,
            Tracks = tracks,
        };
    }

    /// <summary>Statements allowed in both scores and patch files.</summary>
    private void ParseShared(SourceLine head, List<SourceLine> body)
    {
        // Serves both ParseScore and Include; a score's header words and tracks are taken out
        // before they get here, and Include passes on only patch and include.
        switch (head.First.Text)
        {
            case "patch":
                var patch = PatchParser.Parse(head, body);
                if (!patches.TryAdd(patch.Name, patch)) throw head.Tokens[1].Error($"patch '{patch.Name}' is defined twice");
                break;
            case "include":
                Include(head);
                break;
            default:
                throw head.First.Error($"unknown statement '{head.First.Text}' (expected tempo, meter, channels, loop, peak, seed, reverb, include, patch or track)");
        }
    }

    private void Include(SourceLine head)
    {
        if (head.Tokens.Count != 2) throw head.First.Error("include takes one file name");
        var file = head.Tokens[1];
        // Only a sibling file: a score must not reach outside the sounds folder.
        if (file.Text.IndexOfAny(['/', '\\']) >= 0 || file.Text.StartsWith('.') || !file.Text.EndsWith(".patches", StringComparison.Ordinal))
            throw file.Error($"include takes the name of a .patches file in the same folder, found '{file.Text}'");
        // A second include of the same file does nothing; reading it again would fail on patches
        // defined twice.
        if (!included.Add(file.Text)) return;
        string text;
        try { text = readInclude(file.Text); }
        catch (IOException e) { throw file.Error($"cannot read '{file.Text}': {e.Message}"); }
        // Blocks gets the included file's name, so errors inside it point there and not at the
        // score. Includes may nest through ParseShared.
        foreach (var (h, b) in Blocks(file.Text, text))
        {
            if (h.First.Text is not ("patch" or "include"))
                throw h.First.Error($"a patch file holds only patch and include statements, found '{h.First.Text}'");
            ParseShared(h, b);
        }
    }

    private TrackSpec ParseTrack(SourceLine head, List<SourceLine> body, double? barBeats)
    {
        // An '=' in the second token means the name was left out, as in 'track patch=lead', which
        // would otherwise be reported as a bad name.
        if (head.Tokens.Count < 2 || head.Tokens[1].Text.Contains('='))
            throw head.First.Error("a track needs a name: track NAME patch=PATCH ...");
        var name = head.Tokens[1];
        CheckName(name, "track");
        var settings = new Settings($"track '{name.Text}'", name, head.Tokens.Skip(2));
        var patchName = settings.Word("patch") ?? throw name.Error($"track '{name.Text}' needs patch=NAME");
        if (!patches.TryGetValue(patchName, out var patch))
        {
            var known = patches.Count == 0 ? "none are defined" : "defined: " + string.Join(", ", patches.Keys.Order(StringComparer.Ordinal));
            throw settings.Raw("patch")!.Value.Error($"unknown patch '{patchName}' ({known})");
        }

        // Sets where the track starts; the first note with an octave digit replaces it. The cast
        // drops any fraction.
        var octave = (int)settings.Number("octave", 4, 0, 8);
        var transpose = settings.Number("transpose", 0, -48, 48);
        EchoSpec? echo = null;
        // The echo time uses the note-value syntax, so echo=8. is 0.75 beats, not seconds. Its
        // companion settings are refused without it, since they would have nothing to act on.
        if (settings.Raw("echo") is { } echoToken)
        {
            echo = new EchoSpec(
                NoteParser.Duration(echoToken, echoToken.Text, 0),
                settings.Number("feedback", 0.3, 0, 0.95),
                settings.Number("echo-mix", 0.3, 0, 1),
                settings.Number("echo-damp", 0.3, 0, 0.95));
        }
        else if (settings.Has("feedback") || settings.Has("echo-mix") || settings.Has("echo-damp"))
            throw settings.Error($"track '{name.Text}': feedback, echo-mix and echo-damp need echo=DURATION");

        // These settings are read before any note, so RejectUnknown can refuse a misspelt one
        // before the notes are parsed.
        var track = new
        {
            Pan = settings.Number("pan", 0, -1, 1),
            Spread = settings.Number("spread", 0, 0, 1),
            Gain = settings.Number("gain", 0, -60, 12),
            Send = settings.Number("send", 0, 0, 1),
            Gate = settings.Number("gate", 0.9, 0.05, 1),
            Humanize = settings.Number("humanize", 0, 0, 50),
            LowCut = settings.Number("lowcut", 0, 0, 20000),
            HighCut = settings.Number("highcut", 0, 0, 20000),
        };
        settings.RejectUnknown();

        var notes = new NoteParser(octave, transpose, barBeats);
        // Lines are fed in without a reset between them, so octave, duration, velocity, chords and
        // repeats run on from line to line.
        foreach (var line in body) notes.Add(line.Tokens);
        var (events, length) = notes.Finish(name);

        return new TrackSpec
        {
            Name = name.Text,
            Patch = patch,
            Pan = track.Pan,
            Spread = track.Spread,
            GainDb = track.Gain,
            Send = track.Send,
            Gate = track.Gate,
            HumanizeMs = track.Humanize,
            LowCut = track.LowCut,
            HighCut = track.HighCut,
            Echo = echo,
            Notes = events,
            LengthBeats = length,
        };
    }

    /// <summary>Groups lines into a heading and the indented lines under it.</summary>
    private static List<(SourceLine Head, List<SourceLine> Body)> Blocks(string file, string text)
    {
        var blocks = new List<(SourceLine, List<SourceLine>)>();
        foreach (var line in SourceLine.Read(file, text))
        {
            // The tuple holds a reference to its list, so adding through blocks[^1] fills the
            // block already stored.
            if (!line.Indented) blocks.Add((line, []));
            else if (blocks.Count == 0) throw line.First.Error("indented line outside a patch or track block");
            else blocks[^1].Item2.Add(line);
        }
        return blocks;
    }

    internal static void CheckName(Token name, string what)
    {
        // The ASCII test refuses letters such as 'é', and the length test is needed because All is
        // true for an empty string.
        if (name.Text.Length == 0 || !name.Text.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
            throw name.Error($"a {what} name uses letters, digits, - and _ only, found '{name.Text}'");
    }

    internal static double SingleNumber(SourceLine line, double min, double max)
    {
        var word = line.First.Text;
        if (line.Tokens.Count != 2) throw line.First.Error($"'{word}' takes one number");
        var token = line.Tokens[1];
        // Both ends of the range are allowed. The invariant culture makes '.' the decimal point on
        // any machine.
        if (!double.TryParse(token.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw token.Error($"'{word}' must be a number between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}, found '{token.Text}'");
        return v;
    }

    private static int Channels(SourceLine line) =>
        line.Tokens.Count == 2 && line.Tokens[1].Text is "1" or "2"
            ? line.Tokens[1].Text[0] - '0'
            : throw (line.Tokens.Count > 1 ? line.Tokens[1] : line.First).Error("channels must be 1 (effects) or 2 (music)");

    private static double Meter(SourceLine line)
    {
        var parts = line.Tokens.Count == 2 ? line.Tokens[1].Text.Split('/') : [];
        // A bar is counted in quarter notes: 6/8 is 6 * 4.0 / 8 = 3 beats and 7/8 is 3.5, which
        // integer division would cut to 3. A wrong token count leaves parts empty and falls
        // through to the error.
        if (parts.Length == 2 && int.TryParse(parts[0], out var n) && int.TryParse(parts[1], out var d)
            && n is >= 1 and <= 32 && d is 1 or 2 or 4 or 8 or 16)
            return n * 4.0 / d;
        throw (line.Tokens.Count > 1 ? line.Tokens[1] : line.First).Error("meter takes a time signature like 4/4, 3/4 or 6/8");
    }

    private static ReverbSpec Reverb(SourceLine line)
    {
        var settings = new Settings("reverb", line.First, line.Tokens.Skip(1));
        var spec = new ReverbSpec
        {
            Room = settings.Number("room", 0.5, 0, 1),
            Damp = settings.Number("damp", 0.5, 0, 1),
            Wet = settings.Number("wet", 0.3, 0, 1),
            Width = settings.Number("width", 1, 0, 1),
            PreDelay = settings.Number("predelay", 0, 0, 0.2),
        };
        settings.RejectUnknown();
        return spec;
    }

    /// <summary>
    /// Gives whole bars when a meter is set and the length fits it, so in 4/4 a length of 16 reads
    /// '4 bars' and 15 reads '15 beats'; without a meter it is beats.
    /// </summary>
    private static string Beats(double beats, double? barBeats) =>
        barBeats is { } b && Math.Abs(beats / b - Math.Round(beats / b)) < 1e-9
            ? $"{Math.Round(beats / b).ToString(CultureInfo.InvariantCulture)} bars"
            : $"{beats.ToString("0.###", CultureInfo.InvariantCulture)} beats";
}
