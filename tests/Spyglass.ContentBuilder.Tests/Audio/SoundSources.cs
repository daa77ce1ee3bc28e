using Spyglass.ContentBuilder.Audio;
using Spyglass.ContentBuilder.Audio.Output;
using Spyglass.ContentBuilder.Audio.Synthesis;

namespace Spyglass.ContentBuilder.Tests.Audio;

/// <summary>The committed sound sources, rendered once for all the tests that look at them.</summary>
public sealed class SoundSources
{
    public static readonly string Folder = Path.Combine(RepoRoot(), "content", "source", "sounds");

    private readonly Lazy<IReadOnlyDictionary<string, Pcm16>> rendered = new(() =>
    {
        var scores = SoundLibrary.Load(Folder);
        var sounds = new Pcm16[scores.Count];
        Parallel.For(0, scores.Count, i => sounds[i] = Pcm16.From(ScoreRenderer.Render(scores[i])));
        return sounds.ToDictionary(s => s.Name);
    });

    internal IReadOnlyDictionary<string, Pcm16> Rendered => rendered.Value;

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Spyglass.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
    }
}

internal static class Seam
{
    /// <summary>
    /// How much bigger the jump from the last sample to the first is than the largest step in the
    /// samples just before the seam (per channel, worst channel). A click makes this large.
    /// </summary>
    public static double JumpRatio(Pcm16 sound, int window = 32)
    {
        var worst = 0.0;
        for (var c = 0; c < sound.Channels; c++)
        {
            double At(int frame) => sound.Samples[frame * sound.Channels + c];
            var last = sound.Frames - 1;
            var local = 2.0; // a couple of LSBs of rounding are never a click
            for (var i = last - window; i < last; i++) local = Math.Max(local, Math.Abs(At(i + 1) - At(i)));
            worst = Math.Max(worst, Math.Abs(At(0) - At(last)) / local);
        }
        return worst;
    }
}
