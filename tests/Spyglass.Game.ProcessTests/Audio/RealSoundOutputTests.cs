/*
 * Checks at the level of recorded samples that audio reaches an output device. Each test starts a
 * private null sink, begins recording its monitor before anything plays, and then judges levels in
 * a snapshot of the samples. The first test proves the measuring chain itself with a generated
 * tone; the second relies on that chain to listen to the app as a child process. Sample counts
 * serve as the clock throughout: 44100 samples are one second.
 */
using System.Diagnostics;

namespace Spyglass.Game.ProcessTests.Audio;

/// <summary>Sound that really comes out, through a PulseAudio null sink that keeps real time.</summary>
public class RealSoundOutputTests
{
    // A quiet passage of real music sits well above this; an empty sink reads −inf.
    private const double SilenceFloorDbfs = -50;

    /// <summary>
    /// Cuts a stretch given in seconds out of mono samples: from 0.5 for 1 s skips 22050 samples
    /// and takes 44100. Skip and Take don't throw when the samples run out, so the result can be
    /// shorter than asked; callers wait for enough samples first.
    /// </summary>
    private static short[] Window(short[] samples, double fromSeconds, double seconds) =>
        samples.Skip((int)(fromSeconds * PulseAudioNullSink.Rate)).Take((int)(seconds * PulseAudioNullSink.Rate)).ToArray();

    /// <summary>
    /// Writes a mono 16-bit PCM WAV file. The amplitude is a share of full scale and must stay
    /// within 0 to 1, or the cast to short overflows; 0.25 peaks near 8191.
    /// </summary>
    private static void WriteTone(string path, double seconds, double hz, double amplitude)
    {
        var frames = (int)(seconds * PulseAudioNullSink.Rate);
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size counts everything after its own field: 4 bytes for WAVE, 24 for the fmt
        // chunk, 8 for the data header, then two bytes a frame. One second gives 36 + 88200 =
        // 88236.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((ushort)1); w.Write((ushort)1);
        // With one channel of two bytes, a frame is 2 bytes, so the byte rate is 88200. These
        // fields must agree with the samples written below.
        w.Write(PulseAudioNullSink.Rate); w.Write(PulseAudioNullSink.Rate * 2); w.Write((ushort)2); w.Write((ushort)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (var i = 0; i < frames; i++) w.Write((short)(amplitude * 32767 * Math.Sin(2 * Math.PI * hz * i / PulseAudioNullSink.Rate)));
    }

    [PulseAudioFact]
    public void TheNullSinkRecordsWhatIsPlayedAndSilenceWhenNothingIs()
    {
        var tone = Path.Combine(Path.GetTempPath(), $"spyglass-tone-{Guid.NewGuid():N}.wav");
        WriteTone(tone, 1.0, 440, 0.25);
        try
        {
            using var pulse = PulseAudioNullSink.Start();
            using var recording = pulse.Record();
            // Half a second (22050 samples) must arrive before the tone, which proves the recorder
            // runs and supplies the silent stretch measured later.
            Assert.True(recording.WaitFor(PulseAudioNullSink.Rate / 2, TimeSpan.FromSeconds(10)), "parec wrote nothing");
            // This count is the border between silence and tone, so it has to be read before Play
            // starts the player.
            var before = recording.Count;
            pulse.Play(tone);
            // Asks for 66150 samples past the border, 1.5 s, so the one-second tone fits in with
            // room for start-up delay.
            Assert.True(recording.WaitFor(before + PulseAudioNullSink.Rate * 3 / 2, TimeSpan.FromSeconds(10)));
            var samples = recording.Snapshot();

            Assert.True(PulseAudioNullSink.RmsDbfs(samples.AsSpan(0, before)) < SilenceFloorDbfs, "the sink was not silent before anything played");
            // 0.25 of full scale as a sine is −15 dBFS.
            var played = PulseAudioNullSink.RmsDbfs(samples.AsSpan(before));
            // The sine's RMS is 0.25/√2 = 0.177, or −15.05 dBFS. Silence around the tone lowers
            // the average: 1 s of tone in 1.5 s reads about −16.8. Hence the wide room below and
            // the narrow room above.
            Assert.InRange(played, -25, -14);
        }
        finally
        {
            File.Delete(tone);
        }
    }

    /// <summary>
    /// The real app under xvfb-run, playing into the null sink: the theme song starts with the game and
    /// its first second is music, not silence or a click.
    /// </summary>
    [PulseAudioFact(NeedsDisplay = true)]
    public void TheAppPlaysTheThemeSongAtStart()
    {
        var root = RepoRoot();
        // The tests run from a folder such as bin/Debug/net10.0, so the parent's name gives the
        // configuration, and the app is looked for in the same one.
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var app = Path.Combine(root, "src", "Spyglass", "bin", configuration, "net10.0", "spyglass.dll");
        Assert.True(File.Exists(app), $"build the app first: {app} is missing");
        var data = Directory.CreateTempSubdirectory("spyglass-app-").FullName;

        using var pulse = PulseAudioNullSink.Start();
        using var recording = pulse.Record();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // Without a display the app runs under xvfb-run, which picks a free display number (-a).
        // There dotnet is the last argument, so the app's own arguments can be appended the same
        // way in both cases.
        var start = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }
            ? new ProcessStartInfo(dotnet)
            : new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 540x960x24", dotnet]);
        foreach (var a in new[] { app, "--data-dir", data, "--window", "540x960" }) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        pulse.Route(start);
        using var process = Process.Start(start)!;
        // Both pipes are drained from the start, since a full pipe would block the app; the text
        // also serves the failure message.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // Find where the sound starts (the app takes a moment to open its window), then take a second.
            var limit = DateTime.UtcNow.AddSeconds(30);
            var onset = -1;
            while (onset < 0)
            {
                Assert.False(DateTime.UtcNow > limit || process.HasExited,
                    $"no sound within 30 s (app exited: {process.HasExited})\n{(output.IsCompleted ? output.Result : "")}{(errors.IsCompleted ? errors.Result : "")}");
                Thread.Sleep(100);
                // The whole recording is searched again each time, so the index is a position from
                // its start, and −1 means still silent. 300 is about −41 dBFS. The cast to int
                // matters because Math.Abs of a short throws on −32768.
                onset = Array.FindIndex(recording.Snapshot(), s => Math.Abs((int)s) > 300);
            }
            // Waits for two seconds past the onset, so the one-second window below is full.
            Assert.True(recording.WaitFor(onset + PulseAudioNullSink.Rate * 2, TimeSpan.FromSeconds(10)));
            var samples = recording.Snapshot();
            var firstSecond = PulseAudioNullSink.RmsDbfs(Window(samples, onset / (double)PulseAudioNullSink.Rate, 1));
            Assert.True(firstSecond > -35, $"the theme's first second is at {firstSecond:0.0} dBFS");
        }
        finally
        {
            // The direct child may be xvfb-run, so the whole tree is killed to take the app down
            // with it.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Spyglass.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Spyglass.slnx above " + AppContext.BaseDirectory);
    }
}
