/*
 * Runs the audio command in process, the way a shell would, and checks its exit codes and the
 * files it leaves. The test framework builds a new instance for each test, so the constructor's
 * patch file and two scores sit in a temporary folder of their own, which Dispose deletes. Exit
 * code 0 means rendered, 1 a bad score and 2 bad arguments.
 */
using System.Text.Json;
using Spyglass.ContentBuilder.Audio;

namespace Spyglass.ContentBuilder.Tests.Audio;

public sealed class AudioCommandTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("spyglass-audio-").FullName;
    private string Source => Path.Combine(root, "sounds");
    private string Out => Path.Combine(root, "out");

    public AudioCommandTests()
    {
        Directory.CreateDirectory(Source);
        File.WriteAllText(Path.Combine(Source, "kit.patches"), "patch bell\n  osc sine\n  env decay=0.3 sustain=0\n");
        File.WriteAllText(Path.Combine(Source, "Ding.score"), "include kit.patches\ntrack t patch=bell\n  a5/8\n");
        File.WriteAllText(Path.Combine(Source, "Hum.score"), "channels 2\nloop\ninclude kit.patches\ntrack t patch=bell\n  a3/2\n");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void WritesEachSoundAndAManifest()
    {
        Assert.Equal(0, AudioCommand.Run(["--source", Source, "--out", Out]));

        Assert.Equal(["Ding.wav", "Hum.wav", "sounds.json"], Directory.GetFiles(Out).Select(Path.GetFileName).Order());
        using var manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Out, "sounds.json")));
        var sounds = manifest.RootElement.GetProperty("sounds").EnumerateArray().ToList();
        Assert.Equal(["Ding", "Hum"], sounds.Select(s => s.GetProperty("name").GetString()));
        var hum = sounds[1];
        // A half note lasts two beats, so one second for a3/2 pins the tempo used when a score
        // names none: 120 beats a minute.
        Assert.Equal(("Hum.wav", 2, 1.0, true), (hum.GetProperty("file").GetString(), hum.GetProperty("channels").GetInt32(),
            hum.GetProperty("lengthSeconds").GetDouble(), hum.GetProperty("loop").GetBoolean()));
        Assert.Equal(-3, sounds[0].GetProperty("peakDbfs").GetDouble(), 0.05);
        Assert.False(sounds[0].GetProperty("loop").GetBoolean());
    }

    [Fact]
    public void OneBadScoreWritesNothingAndKeepsThePreviousRender()
    {
        Assert.Equal(0, AudioCommand.Run(["--source", Source, "--out", Out]));
        var before = File.ReadAllBytes(Path.Combine(Out, "Ding.wav"));
        File.WriteAllText(Path.Combine(Source, "Ding.score"), "include kit.patches\ntrack t patch=bell\n  a5/8 q\n");
        File.WriteAllText(Path.Combine(Source, "Hum.score"), "track t patch=nothing\n  a3\n");

        // Both scores are now broken, one by the stray q and the other by an undefined patch. The
        // old bytes and the count of three show that the failed run neither replaced nor added
        // files.
        Assert.Equal(1, AudioCommand.Run(["--source", Source, "--out", Out]));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(Out, "Ding.wav")));
        Assert.Equal(3, Directory.GetFiles(Out).Length);
    }

    /// <summary>
    /// Splitting on spaces turns "--source x" into two arguments with no --out; the last case has
    /// both folders and fails only on --loud.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--source x")]
    [InlineData("--source x --out y --loud")]
    public void BadArgumentsAreAUsageError(string args) =>
        Assert.Equal(2, AudioCommand.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
}
