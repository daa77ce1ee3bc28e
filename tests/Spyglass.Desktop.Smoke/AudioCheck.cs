/*
 * Runs one coroutine that writes two sine-wave files, starts four voices on them, and prints
 * IsPlaying after each change of state. The output is for a reader or a calling script to judge,
 * since nothing is asserted here. At the end it deletes the files and quits the game, which ends
 * the run.
 */
using System.Collections;
using Spyglass.Engine.Audio;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;

namespace Spyglass.Desktop.Smoke;

/// <summary>
/// Plays WAV clips through the window's sound device the way the game will (overlapping one-shots, a
/// short loop, a long streamed loop) and prints what the voices report; the same with or without a card.
/// </summary>
public sealed class AudioCheck : Behaviour
{
    protected override void Start() => StartCoroutine(Check());

    private IEnumerator Check()
    {
        var audio = Game.RequireService<IAudioDevice>();
        var folder = Directory.CreateTempSubdirectory("spyglass-audio-").FullName;
        var beep = WriteTone(Path.Combine(folder, "beep.wav"), 0.3f, 660);
        var hum = WriteTone(Path.Combine(folder, "hum.wav"), 25f, 110);
        Console.WriteLine($"device ready {audio.IsReady}");

        var first = audio.Play(beep, 1f, 1f, loop: false);
        var second = audio.Play(beep, 0.5f, 1.5f, loop: false);
        var loop = audio.Play(beep, 0.5f, 1f, loop: true);
        var music = audio.Play(hum, 0.3f, 1f, loop: true);
        Console.WriteLine($"started {first.IsPlaying} {second.IsPlaying} {loop.IsPlaying} {music.IsPlaying}");
        // This outlasts the 0.3 s beep, so the one-shots have time to finish while both loops go
        // on; the 25 s hum does not reach its end during the check.
        yield return new WaitForSecondsRealtime(0.8f);
        Console.WriteLine($"after 0.8 s {first.IsPlaying} {second.IsPlaying} {loop.IsPlaying} {music.IsPlaying}");
        music.Volume = 0.1f;
        music.Pause();
        Console.WriteLine($"music paused {music.IsPlaying}");
        music.Resume();
        loop.Stop();
        music.Stop();
        Console.WriteLine($"stopped {loop.IsPlaying} {music.IsPlaying}");
        // No such file was written, so the 0.5 s length given to the clip is the only thing known
        // about it.
        var missing = audio.Play(new AudioClip("missing", Path.Combine(folder, "nothing.wav"), 0.5f), 1f, 1f, loop: false);
        Console.WriteLine($"missing file plays silently {missing.IsPlaying}");
        Directory.Delete(folder, recursive: true);
        Game.Platform.Quit();
    }

    private static AudioClip WriteTone(string path, float seconds, float hz)
    {
        const int rate = 44100;
        var frames = (int)(seconds * rate);
        // The block closes the file before the clip is returned, so a player never opens a
        // half-written one.
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // The RIFF size counts what follows it: 36 header bytes plus two bytes per mono 16-bit
            // frame. For 0.3 s that is 13230 frames, 26460 data bytes and a size of 26496. The u8
            // literals are written as raw bytes, whereas Write(string) would put a length in front
            // and spoil the header.
            w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(frames * 2);
            // The peak of 8000 is about a quarter of the 16-bit range, which leaves room for
            // several voices at once.
            for (var i = 0; i < frames; i++) w.Write((short)(8000 * MathF.Sin(i * 2 * MathF.PI * hz / rate)));
        }
        return new AudioClip(Path.GetFileNameWithoutExtension(path), path, seconds);
    }
}
