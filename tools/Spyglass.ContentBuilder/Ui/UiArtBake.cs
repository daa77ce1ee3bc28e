using System.Security.Cryptography;
using System.Text;
using Spyglass.ContentBuilder.Levels;
using Spyglass.Game.UiKit;

namespace Spyglass.ContentBuilder.Ui;

/// <summary>
/// Bakes the UI kit's looks that the screens use (art-keys.txt beside the icons: one key a line, '#'
/// starts a comment) into OUT/art: one QOI picture per look, painted by the game's own painter, and
/// index.txt ("file&lt;TAB&gt;key" lines) by which the game finds them. Pictures no longer listed go.
/// </summary>
public static class UiArtBake
{
    public const string KeysFile = "art-keys.txt";
    public const string IndexFile = "index.txt";

    public static void Run(string source, string output)
    {
        var keys = ReadKeys(Path.Combine(source, KeysFile));
        var folder = Path.Combine(output, "art");
        Directory.CreateDirectory(folder);
        var files = keys.Select(FileName).ToArray();
        Parallel.For(0, keys.Count, i =>
        {
            var (width, height, paint) = UiArtPainter.Read(keys[i]);
            UiCommand.WriteAtomically(Path.Combine(folder, files[i]), QoiEncoder.Encode(new RgbaImage(width, height, paint())));
        });
        foreach (var old in Directory.GetFiles(folder, "*.qoi"))
            if (!files.Contains(Path.GetFileName(old), StringComparer.Ordinal)) File.Delete(old);
        var index = new StringBuilder();
        for (var i = 0; i < keys.Count; i++) index.Append(files[i]).Append('\t').Append(keys[i]).Append('\n');
        UiCommand.WriteAtomically(Path.Combine(folder, IndexFile), Encoding.UTF8.GetBytes(index.ToString()));
    }

    /// <summary>The listed keys, each checked to be one the painter reads; no list is an empty one.</summary>
    /// <exception cref="InvalidDataException">a line is not a key; the message names it</exception>
    public static List<string> ReadKeys(string path)
    {
        var keys = new List<string>();
        if (!File.Exists(path)) return keys;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lines = File.ReadAllLines(path);
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                UiArtPainter.Read(line);
            }
            catch (FormatException e)
            {
                throw new InvalidDataException($"{path} line {n + 1}: {e.Message}");
            }
            if (seen.Add(line)) keys.Add(line);
        }
        return keys;
    }

    // Named by the key's hash: stable from build to build, so an unchanged look is the same file.
    private static string FileName(string key) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..16] + ".qoi";
}
