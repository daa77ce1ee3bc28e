using Spyglass.ContentBuilder.Audio.Scores;

namespace Spyglass.ContentBuilder.Audio;

/// <summary>The sound sources of one folder: every NAME.score is a sound called NAME.</summary>
internal static class SoundLibrary
{
    public const string ScoreExtension = ".score";

    /// <summary>Parses every score; the first faulty one throws <see cref="ScoreFormatException"/>.</summary>
    public static IReadOnlyList<Score> Load(string folder)
    {
        var files = Directory.GetFiles(folder, "*" + ScoreExtension).Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new FileNotFoundException($"no {ScoreExtension} files in {folder}");
        return files.Select(file => Load(folder, file)).ToList();
    }

    public static Score Load(string folder, string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var fileName = Path.GetFileName(file);
        if (name.Length == 0 || !name.All(char.IsAsciiLetterOrDigit))
            throw new ScoreFormatException(fileName, 1, 1, "a sound's file name uses letters and digits only, since it names the sound in the game");
        return ScoreParser.Parse(name, fileName, File.ReadAllText(file), include => File.ReadAllText(Path.Combine(folder, include)));
    }
}
