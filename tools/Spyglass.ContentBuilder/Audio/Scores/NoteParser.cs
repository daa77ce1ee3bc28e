/*
 * Keeps a running position in beats and appends a NoteEvent for each sounding note as words
 * arrive. Add sends each word through Word, which peels off opening brackets, hands the middle to
 * Note or BarCheck, then closes groups. Note reads the pitch first and the suffix second, and
 * moves the position on by the resulting duration. Octave, duration, velocity, the open chord and
 * open repeats live in fields, so they carry across words and across calls to Add. Use one
 * instance per track, and call Finish once after the last Add.
 */
using System.Globalization;

namespace Spyglass.ContentBuilder.Audio.Scores;

/// <summary>
/// Turns the words of a track into timed notes. A note is PITCH[/DURATION][@VELOCITY]; the
/// octave, duration and velocity carry over to the following notes until changed. <c>&lt;c4 e g&gt;/2</c>
/// is a chord, <c>r</c> a rest, <c>x</c> a hit for unpitched patches, <c>|</c> checks a bar line and
/// <c>( ... )x2</c> repeats.
/// </summary>
internal sealed class NoteParser(int octave, double transpose, double? barBeats)
{
    private const string DurationHelp = "note values are 1, 2, 4, 8, 16, 32 or 64, with dots (4.) or t for triplets (8t), joined by + (2+8)";
    /// <summary>Ten minutes at the fastest tempo; bounds the work a runaway repeat can ask for.</summary>
    private const double MaxBeats = 4000;
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // a b c d e f g

    private readonly List<NoteEvent> events = [];
    /// <summary>
    /// Holds where each open repeat began, as an index into events and a beat; a stack lets repeats
    /// nest, with the innermost closing first.
    /// </summary>
    private readonly Stack<(int EventIndex, double Position, Token At)> groups = new();
    private readonly List<(double Midi, Token At)> chord = [];
    private Token? chordStart;
    private double position;
    private double duration = 1;
    private double velocity = 1;
    private double lastBarLine;

    public void Add(IReadOnlyList<Token> words)
    {
        foreach (var word in words) Word(word);
    }

    public (IReadOnlyList<NoteEvent> Notes, double Length) Finish(Token trackName)
    {
        // An open chord or repeat can only be judged here, since either may run over several
        // lines. A track of rests alone passes, because its position has moved on from 0.
        if (chordStart is { } c) throw c.Error("chord opened with '<' is not closed with '>'");
        if (groups.Count > 0) throw groups.Peek().At.Error("'(' is not closed with ')xN'");
        if (events.Count == 0 && position == 0) throw trackName.Error($"track '{trackName.Text}' has no notes");
        return (events, position);
    }

    private void Word(Token word)
    {
        var text = word.Text;
        var offset = 0;
        if (text == "|") { BarCheck(word); return; }
        while (offset < text.Length && text[offset] == '(')
        {
            if (chordStart is not null) throw word.ErrorAt(offset, "a repeat cannot start inside a chord");
            groups.Push((events.Count, position, word));
            offset++;
        }
        var close = text.IndexOf(')', offset);
        var note = close < 0 ? text[offset..] : text[offset..close];
        if (note == "|") BarCheck(word);
        else if (note.Length > 0) Note(word, note, offset);
        // Closings run left to right after the note is added, so 'c4)x2)x3' ends the inner group
        // first and the outer one then repeats its copies too.
        while (close >= 0)
        {
            var next = text.IndexOf(')', close + 1);
            CloseGroup(word, next < 0 ? text[close..] : text[close..next], close);
            close = next;
        }
    }

    private void Note(Token word, string text, int offset)
    {
        var opens = text.StartsWith('<');
        if (opens)
        {
            if (chordStart is not null) throw word.ErrorAt(offset, "chords cannot be nested");
            chordStart = word;
            text = text[1..];
            offset++;
        }
        var closeAt = text.IndexOf('>');
        var pitchText = closeAt >= 0 ? text[..closeAt] : text;
        var suffixStart = closeAt >= 0 ? closeAt + 1 : FirstOf(pitchText, '/', '@');
        if (closeAt < 0 && suffixStart < pitchText.Length) pitchText = pitchText[..suffixStart];
        var suffix = closeAt >= 0 ? text[(closeAt + 1)..] : text[suffixStart..];

        if (chordStart is not null)
        {
            if (closeAt < 0 && suffix.Length > 0)
                throw word.ErrorAt(offset + suffixStart, "inside a chord give only pitches; put the duration after '>', as in <c4 e g>/2");
            // An empty pitch is allowed here so that '<' or '>' can stand as a word of its own.
            if (pitchText.Length > 0) chord.Add((Pitch(word, pitchText, offset), word));
            if (closeAt < 0) return;
            if (chord.Count == 0) throw word.ErrorAt(offset + closeAt, "empty chord");
            ReadSuffix(word, suffix, offset + closeAt + 1);
            // The notes of a chord share one start, and time moves on once: with no transposing,
            // '<c4 e g>/2' at beat 0 adds pitches 60, 64 and 67 at beat 0 and leaves the position
            // at 2.
            for (var i = 0; i < chord.Count; i++)
                events.Add(new NoteEvent(position, duration, chord[i].Midi, velocity, i, chord.Count));
            chord.Clear();
            chordStart = null;
            position += duration;
            return;
        }
        if (closeAt >= 0) throw word.ErrorAt(offset + closeAt, "'>' without a chord opened by '<'");

        // NaN marks a rest: it adds no event, yet its suffix is still read, so the rest takes up
        // time and its duration carries over to the next note.
        var midi = pitchText == "r" ? double.NaN : Pitch(word, pitchText, offset);
        ReadSuffix(word, suffix, offset + suffixStart);
        if (!double.IsNaN(midi)) events.Add(new NoteEvent(position, duration, midi, velocity, 0, 1));
        position += duration;
    }

    private void ReadSuffix(Token word, string suffix, int offset)
    {
        if (suffix.Length == 0) return;
        var at = suffix.IndexOf('@');
        var durText = at >= 0 ? suffix[..at] : suffix;
        if (durText.Length > 0)
        {
            if (durText[0] != '/') throw word.ErrorAt(offset, $"expected /DURATION or @VELOCITY after the pitch, found '{durText}'");
            duration = Duration(word, durText[1..], offset + 1);
        }
        if (at >= 0)
        {
            var v = suffix[(at + 1)..];
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var vel) || vel is < 0 or > 1)
                throw word.ErrorAt(offset + at + 1, $"velocity after @ is a number from 0 to 1, found '{v}'");
            velocity = vel;
        }
    }

    /// <summary>Length in beats (quarter notes) of a duration like 4, 8., 8t or 2+8.</summary>
    public static double Duration(Token word, string text, int offset)
    {
        var total = 0.0;
        foreach (var part in text.Split('+'))
        {
            var p = part;
            var factor = 1.0;
            if (p.EndsWith('t')) { factor = 2.0 / 3; p = p[..^1]; }
            var dots = 0;
            while (p.EndsWith('.')) { dots++; p = p[..^1]; }
            if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
                || value is not (1 or 2 or 4 or 8 or 16 or 32 or 64) || dots > 2)
                throw word.ErrorAt(offset, $"bad duration '{text}': {DurationHelp}");
            // Each dot adds half of the previous addition: '4.' is 1 * 1.5 beats, '8t' is 0.5 *
            // 2/3 and '2+8' is 2 + 0.5 = 2.5.
            total += 4.0 / value * (2 - Math.Pow(0.5, dots)) * factor;
        }
        return total;
    }

    private double Pitch(Token word, string text, int offset)
    {
        if (text == "x") return 60;
        var letter = text.Length > 0 ? text[0] - 'a' : -1;
        if (letter is < 0 or > 6)
            throw word.ErrorAt(offset, $"unknown note '{text}': a pitch is a letter a–g, then # or b, then an octave 0–8 (f#4), or r for a rest");
        var i = 1;
        var semitone = Semitones[letter];
        if (i < text.Length && text[i] == '#') { semitone++; i++; }
        else if (i < text.Length && text[i] == 'b') { semitone--; i++; }
        if (i < text.Length)
        {
            if (i != text.Length - 1 || !char.IsAsciiDigit(text[i]) || text[i] > '8')
                throw word.ErrorAt(offset + i, $"unknown note '{text}': a pitch is a letter a–g, then # or b, then an octave 0–8 (f#4), or r for a rest");
            octave = text[i] - '0';
        }
        // Before transposing, c4 is 12 * 5 + 0 = 60 and f#4 is 66; 'x' has returned earlier, so
        // neither octave nor transpose touches it.
        var midi = 12 * (octave + 1) + semitone + transpose;
        if (midi is < 12 or > 120) throw word.ErrorAt(offset, $"note '{text}' is outside the range c0 to c9 once transposed");
        return midi;
    }

    private void BarCheck(Token word)
    {
        if (barBeats is not { } bar) throw word.Error("a bar line '|' needs a meter statement, such as meter 4/4");
        if (chordStart is not null) throw word.Error("bar line inside a chord");
        // Tests only that the position is a whole number of bars, with a tolerance because
        // triplets such as 1/3 do not add up exactly. In 4/4, position 7 gives 1.75 bars and is
        // reported as bar 2, beat 4.
        var bars = position / bar;
        if (Math.Abs(bars - Math.Round(bars)) > 1e-6)
        {
            var inBar = Math.Floor(bars);
            throw word.Error(
                $"bar line in the middle of bar {inBar + 1} (at beat {Fmt(position - inBar * bar + 1)}): " +
                $"the notes since the previous bar line add up to {Fmt(position - lastBarLine)} beats, a bar holds {Fmt(bar)}");
        }
        lastBarLine = position;
    }

    private void CloseGroup(Token word, string text, int offset)
    {
        if (text.Length < 3 || text[1] != 'x' || !int.TryParse(text[2..], NumberStyles.None, CultureInfo.InvariantCulture, out var times) || times is < 1 or > 64)
            throw word.ErrorAt(offset, $"a repeat closes with )xN, N from 1 to 64, found '{text}'");
        if (chordStart is not null) throw word.ErrorAt(offset, "a repeat cannot end inside a chord; close the chord with '>' first");
        if (groups.Count == 0) throw word.ErrorAt(offset, "')' without an opening '('");
        var (first, start, _) = groups.Pop();
        var span = position - start;
        // Checked before copying, so an oversized repeat fails without filling the list.
        if (position + span * (times - 1) > MaxBeats)
            throw word.ErrorAt(offset, $"this repeat makes the track longer than {MaxBeats} beats");
        // The count is fixed before the loop because events grows inside it. A group from beat 4
        // to 8 closed with )x3 gets copies shifted by 4 and 8 beats and ends at 16; the copies
        // keep the pitch, duration and velocity first parsed.
        var count = events.Count - first;
        for (var r = 1; r < times; r++)
        {
            for (var i = 0; i < count; i++)
            {
                var e = events[first + i];
                events.Add(e with { StartBeats = e.StartBeats + span * r });
            }
        }
        // A bar line inside the group moves to its place in the last pass, so the next bar error
        // counts from there.
        if (lastBarLine > start) lastBarLine += span * (times - 1);
        position += span * (times - 1);
    }

    private static int FirstOf(string s, char a, char b)
    {
        var i = s.IndexOfAny([a, b]);
        return i < 0 ? s.Length : i;
    }

    private static string Fmt(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
