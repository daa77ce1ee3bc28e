namespace Spyglass.ContentBuilder.Audio.Scores;

/// <summary>A score or patch file that cannot be read, with the place of the fault.</summary>
internal sealed class ScoreFormatException(string file, int line, int column, string detail)
    : FormatException($"{file} line {line}, column {column}: {detail}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public int Column { get; } = column;
    public string Detail { get; } = detail;
}
