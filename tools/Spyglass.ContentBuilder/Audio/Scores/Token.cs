namespace Spyglass.ContentBuilder.Audio.Scores;

/// <summary>A word of a source line; lines and columns count from 1.</summary>
internal readonly record struct Token(string Text, string File, int Line, int Column)
{
    public ScoreFormatException Error(string detail) => new(File, Line, Column, detail);

    /// <summary>An error pointing <paramref name="offset"/> characters into this token.</summary>
    public ScoreFormatException ErrorAt(int offset, string detail) => new(File, Line, Column + offset, detail);
}

/// <summary>A non-empty source line split into words, comments removed.</summary>
internal sealed record SourceLine(IReadOnlyList<Token> Tokens, bool Indented)
{
    public Token First => Tokens[0];

    /// <summary>
    /// Splits text into lines of words. A word that starts with '#' starts a comment, so sharps
    /// inside notes (f#4) stay notes.
    /// </summary>
    public static List<SourceLine> Read(string file, string text)
    {
        var lines = new List<SourceLine>();
        var rows = text.Replace("\r\n", "\n").Split('\n');
        for (var row = 0; row < rows.Length; row++)
        {
            var s = rows[row];
            var tokens = new List<Token>();
            var i = 0;
            while (i < s.Length)
            {
                if (char.IsWhiteSpace(s[i])) { i++; continue; }
                if (s[i] == '#') break;
                var start = i;
                while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
                tokens.Add(new Token(s[start..i], file, row + 1, start + 1));
            }
            if (tokens.Count > 0)
                lines.Add(new SourceLine(tokens, char.IsWhiteSpace(s[0])));
        }
        return lines;
    }
}
