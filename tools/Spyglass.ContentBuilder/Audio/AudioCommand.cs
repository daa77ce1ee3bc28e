using System.Diagnostics;
using System.Globalization;
using Spyglass.ContentBuilder.Audio.Output;
using Spyglass.ContentBuilder.Audio.Scores;
using Spyglass.ContentBuilder.Audio.Synthesis;

namespace Spyglass.ContentBuilder.Audio;

/// <summary>
/// audio --source DIR --out DIR: renders every score in DIR to NAME.wav and lists them in
/// sounds.json. Nothing is written unless every score reads cleanly.
/// </summary>
public static class AudioCommand
{
    private const string Usage = "usage: Spyglass.ContentBuilder audio --source DIR --out DIR";

    public static int Run(string[] args)
    {
        if (SourceOutArgs.Parse("audio", args, Usage) is not { } parsed) return 2;
        var (source, output) = parsed;
        if (!Directory.Exists(source))
        {
            Console.Error.WriteLine($"audio: the source folder {source} does not exist");
            return 1;
        }

        var clock = Stopwatch.StartNew();
        IReadOnlyList<Score> scores;
        try
        {
            scores = SoundLibrary.Load(source);
        }
        catch (ScoreFormatException e)
        {
            // The compiler's message shape, so the build and editors point at the line.
            Console.Error.WriteLine($"{Path.Combine(source, e.File)}({e.Line},{e.Column}): error: {e.Detail}");
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"audio: {e.Message}");
            return 1;
        }

        var sounds = new Pcm16[scores.Count];
        Parallel.For(0, scores.Count, i => sounds[i] = Pcm16.From(ScoreRenderer.Render(scores[i])));

        try
        {
            Directory.CreateDirectory(output);
            foreach (var sound in sounds) WriteAtomically(Path.Combine(output, sound.Name + ".wav"), WavFile.Encode(sound));
            WriteAtomically(Path.Combine(output, SoundManifest.FileName), SoundManifest.Encode(sounds));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"audio: cannot write to {output}: {e.Message}");
            return 1;
        }

        foreach (var s in sounds)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {s.Name,-18} {s.LengthSeconds,7:0.000} s  {(s.Channels == 2 ? "stereo" : "mono  ")}  peak {s.PeakDbfs,6:0.0} dBFS  loudest {s.LoudestDbfs,6:0.0} dBFS{(s.Loop ? "  loop" : "")}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"audio: {sounds.Length} sounds in {clock.Elapsed.TotalSeconds:0.00} s -> {output}"));
        return 0;
    }

    /// <summary>
    /// A build stopped half-way must not leave a torn file that looks up to date; two builds
    /// rendering at once each use their own temporary file and write the same bytes.
    /// </summary>
    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
