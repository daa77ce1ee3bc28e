/*
 * Pins down the score language by parsing small texts and checking either the resulting notes or
 * the exact error. Most texts are put after the two-line Patch constant, which gives them a patch
 * named p. Line numbers in the expected errors therefore start at 3 for the text of the case
 * itself. Includes go through a delegate, so no files are needed.
 */
using Spyglass.ContentBuilder.Audio.Scores;

namespace Spyglass.ContentBuilder.Tests.Audio;

public sealed class ScoreParserTests
{
    private const string Patch = "patch p\n  osc sine\n";

    [Fact]
    public void NotesChordsRepeatsAndDurationsLandOnTheirBeats()
    {
        var score = ScoreParser.Parse("T", "T.score", Patch + """
            meter 3/4
            track t patch=p octave=3
              (c/8 e g4)x2 | <c4 eb g>/2.@0.5 | r/8t bb3 a#/8t@1 r/4 r/8. d#/16 |
              ((r/4)x2 r/4 |)x2
            """);
        // Traced by bar: the repeated group fills beats 0 to 3, and its second pass starts on 48
        // again although the first ended on g4. The dotted half chord fills 3 to 6. In the third
        // bar a triplet eighth is a third of a beat, so bb3 starts at 6 1/3 and still has the
        // chord's velocity of 0.5.
        var notes = score.Tracks[0].Notes;
        Assert.Equal([0, 0.5, 1, 1.5, 2, 2.5, 3, 3, 3], notes.Take(9).Select(n => n.StartBeats));
        Assert.Equal([48.0, 52, 67, 48, 52, 67, 60, 63, 67], notes.Take(9).Select(n => n.Midi));
        Assert.All(notes.Skip(6).Take(3), n => Assert.Equal((3.0, 0.5, 3), (n.LengthBeats, n.Velocity, n.ChordSize)));
        var bb = notes[9];
        Assert.Equal((58.0, 6 + 1.0 / 3, 1.0 / 3, 0.5), (bb.Midi, bb.StartBeats, bb.LengthBeats, bb.Velocity));
        Assert.Equal((58.0, 1.0), (notes[10].Midi, notes[10].Velocity));
        Assert.Equal((51.0, 8.75, 0.25), (notes[11].Midi, notes[11].StartBeats, notes[11].LengthBeats));
        // The last note ends at beat 9; the two closing bars of rests add 6, so rests count
        // towards the length.
        Assert.Equal(15, score.LengthBeats);
    }

    /// <summary>
    /// Columns count from 1 and include the indent. Two limits are easy to confuse: c4/64 is 1/16
    /// beat, so three nested x64 give 16384 beats and break the 4000-beat limit, while five times
    /// 64 whole notes are only 1280 beats but last 64 minutes at tempo 20.
    /// </summary>
    [Theory]
    [InlineData("track t patch=p\n  c4/4 h4/4", "line 4, column 8: unknown note 'h4'")]
    [InlineData("meter 4/4\ntrack t patch=p\n  c4/4 d e | f", "line 5, column 12: bar line in the middle of bar 1 (at beat 4)")]
    [InlineData("track t patch=p\n  c4/3", "line 4, column 6: bad duration '3'")]
    [InlineData("track t patch=q\n  c4", "line 3, column 15: unknown patch 'q' (defined: p)")]
    [InlineData("track t patch=p pann=0.5\n  c4", "line 3, column 17: unknown setting 'pann' for track 't'")]
    [InlineData("patch r\n  osc sine\n  filter lowpass cutoff=0\ntrack t patch=r\n  c4", "line 5, column 25: filter in patch 'r': cutoff must be between 10 and 20000, found 0")]
    [InlineData("loop\ntrack a patch=p\n  c4/1\ntrack b patch=p\n  c4/2", "line 6, column 7: track 'b' lasts 2 beats but the loop lasts 4 beats")]
    [InlineData("track t patch=p\n  (c4 d4 e4", "line 4, column 3: '(' is not closed with ')xN'")]
    [InlineData("track t patch=p\n  <c4 e4/4 g4>", "line 4, column 9: inside a chord give only pitches")]
    [InlineData("include ../../secret.patches\ntrack t patch=p\n  c4", "line 3, column 9: include takes the name of a .patches file in the same folder")]
    [InlineData("tempo fast\ntrack t patch=p\n  c4", "line 3, column 7: 'tempo' must be a number between 20 and 400")]
    [InlineData("  c4", "line 3, column 3: unknown patch setting 'c4'")]
    [InlineData("track t patch=p transpose=48\n  c6", "line 4, column 3: note 'c6' is outside the range c0 to c9")]
    [InlineData("track t patch=p\n  (((c4/64)x64)x64)x64", "line 4, column 19: this repeat makes the track longer than 4000 beats")]
    [InlineData("tempo 20\ntrack t patch=p\n  (c4/1)x64 (c4/1)x64 (c4/1)x64 (c4/1)x64 (c4/1)x64", "line 4, column 1: the score lasts 64 minutes; a sound may last at most 10 minutes")]
    public void MalformedScoresAreRejectedWithTheirPlace(string body, string expected)
    {
        var error = Assert.Throws<ScoreFormatException>(() => ScoreParser.Parse("T", "T.score", Patch + body));
        Assert.StartsWith("T.score " + expected, error.Message);
    }

    [Fact]
    public void AnIndentedLineBeforeAnyHeadingIsRejected()
    {
        // Patch is left out on purpose: after it, the same indented line would be read as a patch
        // setting and give another error.
        var error = Assert.Throws<ScoreFormatException>(() => ScoreParser.Parse("T", "T.score", "  c4\n"));
        Assert.Equal("T.score line 1, column 3: indented line outside a patch or track block", error.Message);
    }

    [Fact]
    public void PatchFilesAreIncludedByName()
    {
        var score = ScoreParser.Parse("T", "T.score", "include band.patches\ntrack t patch=p\n  c4",
            file => file == "band.patches" ? Patch : throw new FileNotFoundException(file));
        Assert.Equal("p", score.Tracks[0].Patch.Name);
    }
}
