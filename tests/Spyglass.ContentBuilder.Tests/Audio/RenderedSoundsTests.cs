/*
 * Checks the game's real sounds for level, length, clean loops and silent endings. The class
 * fixture is shared by the tests here and renders lazily, so the first test to read Rendered pays
 * for the rendering and the rest reuse it. Effects and Names decide which clips are expected, so a
 * new sound must be added there too.
 */
using Spyglass.ContentBuilder.Audio.Output;

namespace Spyglass.ContentBuilder.Tests.Audio;

public sealed class RenderedSoundsTests(SoundSources sources) : IClassFixture<SoundSources>
{
    private static readonly string[] Effects =
        ["FoundObject", "WrongFind", "Win", "Lose", "TimeTick", "PopUpMenu", "SideMenuWhoosh", "FoundOddObject", "CollectionReveal"];

    /// <summary>
    /// Static initializers run in textual order, so Effects must stay above this line.
    /// </summary>
    private static readonly string[] Names = [.. Effects, "ThemeSong", "BackgroundMusic"];

    public static TheoryData<string> AllSounds => new(Names);

    [Fact]
    public void EveryClipTheGameUsesIsThere()
    {
        Assert.Equal(Names.Order(), sources.Rendered.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void PeaksNearMinusThreeDbfsWithoutClipping(string name)
    {
        var sound = sources.Rendered[name];
        Assert.InRange(sound.PeakDbfs, -6.5, -2.5);
        Assert.DoesNotContain(sound.Samples, s => s is short.MaxValue or short.MinValue);
        Assert.Equal(44100, sound.SampleRate);
        Assert.Equal(name is "ThemeSong" or "BackgroundMusic" ? 2 : 1, sound.Channels);
        Assert.InRange(sound.LengthSeconds, 0.2, name == "BackgroundMusic" ? 75 : 15);
    }

    [Fact]
    public void NoEffectIsMuchLouderThanTheMusic()
    {
        // The loudest stretch of an effect is held against the music's overall level: with music
        // at -20 dB, an effect may reach -14.
        var music = sources.Rendered["BackgroundMusic"].RmsDbfs;
        foreach (var name in Effects)
            Assert.True(sources.Rendered[name].LoudestDbfs <= music + 6, $"{name} peaks at {sources.Rendered[name].LoudestDbfs:0.0} dB RMS against music at {music:0.0}");
    }

    [Theory]
    [InlineData("TimeTick", 2.0)]
    [InlineData("BackgroundMusic", 60.0)]
    public void LoopsAreExactAndJoinWithoutAClick(string name, double seconds)
    {
        var sound = sources.Rendered[name];
        Assert.True(sound.Loop);
        // Two seconds must be exactly 88200 frames; one frame more or less would make the loop
        // drift.
        Assert.Equal((int)(seconds * 44100), sound.Frames);
        Assert.InRange(Seam.JumpRatio(sound), 0, 1.5);
    }

    [Fact]
    public void OneShotsEndInSilence()
    {
        // TimeTick is skipped because it loops. The slice counts samples, so 16 frames are 32
        // samples in stereo.
        foreach (var name in Effects.Where(n => n != "TimeTick").Append("ThemeSong"))
        {
            var sound = sources.Rendered[name];
            var tail = sound.Samples[^(sound.Channels * 16)..];
            Assert.All(tail, s => Assert.InRange(s, -4, 4));
        }
    }
}
