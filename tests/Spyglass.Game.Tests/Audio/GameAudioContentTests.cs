/*
 * Checks how the game's sounds are loaded from a folder holding a JSON list and WAV files. Most
 * tests write a small valid fixture into a temporary folder, damage one thing in it, and expect
 * `GameAudioContent.Load` to throw an exception whose message names the problem. One test checks
 * that an intact fixture puts each clip in its slot and on the audio manager, and the last loads
 * the sounds produced by the build.
 */
using System.Text;
using System.Text.Json;
using Spyglass.Game.Audio;
using Spyglass.Game.Platform;
using Spyglass.Platform.Content;

namespace Spyglass.Game.Tests.Audio;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters for tests
/// that touch the game's statics.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class GameAudioContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// empty folder and `Dispose` removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spyglass-sounds-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A mono 16-bit WAV of <paramref name="frames"/> silent frames at 1 kHz.</summary>
    private static byte[] Wav(int frames)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts what follows its own field: 4 bytes for `WAVE`, 24 for the format
        // chunk and 8 for the data chunk's header make 36, plus two bytes a frame. With 100 frames
        // that is 236, in an array of 244 bytes.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        // In order: chunk size 16, PCM, one channel, 1000 frames a second, 2000 bytes a second, 2
        // bytes a frame, 16 bits a sample. The rates must change together if one does.
        w.Write("fmt "u8); w.Write(16); w.Write((ushort)1); w.Write((ushort)1); w.Write(1000); w.Write(2000); w.Write((ushort)2); w.Write((ushort)16);
        w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Every required sound, each (i + 1) × 100 ms long, listed as the content tool lists them.</summary>
    private void WriteFixture(Func<string, string?>? fileOf = null)
    {
        var names = GameAudioContent.RequiredNames;
        // At 1 kHz a frame lasts a millisecond, so the first sound has 100 frames and lasts 0.1 s,
        // the second 0.2 s, and so on. The different lengths let a test tell the clips apart.
        for (var i = 0; i < names.Count; i++) File.WriteAllBytes(Path.Combine(dir, names[i] + ".wav"), Wav((i + 1) * 100));
        // A null from `fileOf` means the usual file name, while an empty string is kept and
        // written to the list as it is.
        var sounds = names.Select(n => new { name = n, file = fileOf?.Invoke(n) ?? n + ".wav" });
        File.WriteAllText(Path.Combine(dir, GameAudioContent.ManifestFileName),
            JsonSerializer.Serialize(new { format = "wav-pcm16", sounds }), Encoding.UTF8);
    }

    [Fact]
    public void LoadsEveryClipIntoItsSlot()
    {
        WriteFixture();
        var content = GameAudioContent.Load(dir);
        var s = content.Sounds;
        // The order here must match `RequiredNames`, because names and lengths are compared by
        // position. Two clips loaded into each other's slots would fail both checks.
        var byName = new[] { s.FoundObject, s.WrongFind, s.Win, s.Lose, s.TimeTick, s.PopUpMenu, s.SideMenuWhoosh, s.FoundOddObject,
            content.ThemeSong, content.BackgroundMusic, content.CollectionReveal };
        Assert.Equal(GameAudioContent.RequiredNames, byName.Select(c => c!.Name));
        // The eleven clips should last 0.1 to 1.1 s. Rounding to three places removes
        // floating-point noise before the exact comparison.
        Assert.Equal(Enumerable.Range(1, byName.Length).Select(i => i / 10.0), byName.Select(c => Math.Round(c!.Length, 3)));
        Assert.Equal(Path.Combine(dir, "Win.wav"), s.Win!.Path);

        var manager = new AudioManager();
        content.ApplyTo(manager);
        Assert.Same(content.ThemeSong, manager.veldaneThemeSong);
        Assert.Same(content.BackgroundMusic, manager.backgroundMusic);
        Assert.Same(content.CollectionReveal, manager.collectionReveal);
    }

    [Fact]
    public void AMissingSoundFileFailsWithItsPath()
    {
        WriteFixture();
        var gone = Path.Combine(dir, "Lose.wav");
        File.Delete(gone);
        var e = Assert.Throws<FileNotFoundException>(() => GameAudioContent.Load(dir));
        Assert.Contains(gone, e.Message);
    }

    [Fact]
    public void AMissingListFailsWithItsPath()
    {
        // No fixture is written, so the folder exists but is empty. A folder that does not exist
        // gives a different exception type, checked below.
        var e = Assert.Throws<FileNotFoundException>(() => GameAudioContent.Load(dir));
        Assert.Contains(Path.Combine(dir, "sounds.json"), e.Message);
        Assert.Throws<DirectoryNotFoundException>(() => GameAudioContent.Load(Path.Combine(dir, "nowhere")));
    }

    [Theory]
    [InlineData("TimeTick", null, "lists no sound 'TimeTick'")]
    [InlineData("Win", "../Win.wav", "points outside its folder")]
    [InlineData("Win", "/etc/passwd", "points outside its folder")]
    [InlineData("Win", "", "without a name or a file")]
    public void ABadListIsRefusedWithWhatIsWrong(string sound, string? file, string message)
    {
        // For the row with a null file the list first gets an empty file name, which does not
        // matter because the whole entry is removed below.
        WriteFixture(n => n == sound ? file ?? "" : null);
        if (file is null)
        {
            var manifest = Path.Combine(dir, GameAudioContent.ManifestFileName);
            var doc = JsonSerializer.Deserialize<JsonElement>(File.ReadAllText(manifest));
            var kept = doc.GetProperty("sounds").EnumerateArray().Where(e => e.GetProperty("name").GetString() != sound);
            // The rewritten list also loses its `format` property, yet the row still expects the
            // message about the missing sound.
            File.WriteAllText(manifest, JsonSerializer.Serialize(new { sounds = kept }));
        }
        var e = Assert.Throws<InvalidDataException>(() => GameAudioContent.Load(dir));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ATornListIsRefusedWithItsPath()
    {
        WriteFixture();
        var manifest = Path.Combine(dir, GameAudioContent.ManifestFileName);
        // Forty characters end right after the first entry's `"name":`, so the JSON breaks off in
        // the middle of an object.
        File.WriteAllText(manifest, File.ReadAllText(manifest)[..40]);
        var e = Assert.Throws<InvalidDataException>(() => GameAudioContent.Load(dir));
        Assert.Contains(manifest, e.Message);
    }

    [Fact]
    public void TheBuiltSoundsAreAllThereAndTheLoopsAreLongEnough()
    {
        // The build renders the sounds into the built content's audio folder.
        var content = GameAudioContent.Load(Path.Combine(GameContentPaths.RequireBuiltContent(), "audio"));
        // The bounds are in seconds, wide enough for the sounds to be re-rendered at a somewhat
        // different length.
        Assert.InRange(content.ThemeSong.Length, 3, 15);
        Assert.InRange(content.BackgroundMusic.Length, 45, 90);
        Assert.Equal(2, content.BackgroundMusic.Channels);
        Assert.InRange(content.Sounds.TimeTick!.Length, 0.5, 4);
    }
}
