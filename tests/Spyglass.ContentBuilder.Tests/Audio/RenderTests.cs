using System.Buffers.Binary;
using Spyglass.ContentBuilder.Audio.Output;
using Spyglass.ContentBuilder.Audio.Scores;
using Spyglass.ContentBuilder.Audio.Synthesis;

namespace Spyglass.ContentBuilder.Tests.Audio;

public sealed class RenderTests
{
    private static Pcm16 Render(string text) => Pcm16.From(ScoreRenderer.Render(ScoreParser.Parse("Test", "Test.score", text)));

    // Noise, a filter sweep, an echo and the reverb: everything that could vary between runs.
    private const string Busy = """
        tempo 120
        channels 2
        reverb room=0.7 wet=0.3
        patch air
          osc noise
          osc saw level=0.5
          filter bandpass cutoff=400 env=3 env-attack=0.1 env-decay=0.3
          env attack=0.05 decay=0.3 sustain=0
        track t patch=air send=0.5 echo=8 feedback=0.4 humanize=10 spread=1
          <c4 g4>/8 e5/4
        """;

    [Fact]
    public void SameScoreGivesTheSameBytesAsAValidWav()
    {
        var first = WavFile.Encode(Render(Busy));
        var second = WavFile.Encode(Render(Busy));
        Assert.Equal(first, second);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(first, 0, 4));
        Assert.Equal(first.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(first.AsSpan(20)));      // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(first.AsSpan(22)));      // channels
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(first.AsSpan(34)));
        Assert.Equal(first.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(40)));
    }

    [Fact]
    public void ALoopCarriesWhatRingsPastItsEndIntoItsStart()
    {
        // A held tone crossing the end of the loop, a long reverb: cut off, this would click.
        var sound = Render("""
            tempo 120
            meter 4/4
            loop
            reverb room=0.9 wet=0.5
            patch pad
              osc triangle
              env attack=0.2 sustain=1 release=1.5
            track t patch=pad send=0.8 gate=1
              r/2 a3/2 |
            """);
        Assert.Equal(2 * 44100, sound.Frames);
        Assert.InRange(Seam.JumpRatio(sound), 0, 1.5);
        // The release of the tone is heard at the start rather than lost.
        var start = sound.Samples.Take(2000).Max(s => Math.Abs((int)s));
        Assert.True(start > 1000, $"start of the loop is silent ({start})");
    }
}
