/*
 * Boots a headless game for the audio tests, so that they can check which clips were played
 * without a real sound device. The constructor takes the lease on the game's statics, clears them,
 * describes the services and scenes to the host, sets up the save store, and boots last. Tests
 * then reach the running manager through `Audio` and the recorded plays through `Device` or
 * `OnlyVoiceOf`. Disposal clears the statics again and gives the lease back at the end.
 */
using Spyglass.Engine.Audio;
using Spyglass.Engine.Storage;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Platform.Save;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Audio;

/// <summary>
/// A headless game whose start scene holds what the audio manager needs: the game manager (with the
/// clips), the scene controller, then the audio manager. Sound goes to a recording device.
/// </summary>
internal sealed class AudioTestGame : IDisposable
{
    private readonly GameStaticsLease lease = GameStaticsLease.Take();
    /// <summary>
    /// Lengths are given by hand, in seconds, so these clips need no sound files.
    /// </summary>
    public readonly AudioClip Theme = new("Theme", null, 8f, channels: 2);
    public readonly AudioClip Music = new("Music", null, 60f, channels: 2);
    public readonly AudioClip Reveal = new("Reveal", null, 3f);
    public readonly GameSounds Sounds = new()
    {
        FoundObject = new AudioClip("FoundObject", null, 1.2f),
        WrongFind = new AudioClip("WrongFind", null, 0.6f),
        Win = new AudioClip("Win", null, 4f),
        Lose = new AudioClip("Lose", null, 4f),
        TimeTick = new AudioClip("TimeTick", null, 2f),
        PopUpMenu = new AudioClip("PopUpMenu", null, 0.6f),
        SideMenuWhoosh = new AudioClip("SideMenuWhoosh", null, 0.8f),
        FoundOddObject = new AudioClip("FoundOddObject", null, 3f),
    };

    /// <summary>
    /// `services` runs in the host's setup callback, after the recording device is registered and
    /// before the scenes are. `prefs` runs just before `Boot`, so stored preferences are in place
    /// by the time the start scene runs.
    /// </summary>
    public AudioTestGame(Action<PlayerPrefs>? prefs = null, Action<Engine.GameInstance>? services = null)
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost(g =>
        {
            Device = new RecordingAudioDevice(g);
            g.SetService<IAudioDevice>(Device);
            services?.Invoke(g);
            g.Scenes.Register(0, "Start", s =>
            {
                s.CreateRoot("GameManager").AddComponent<GameManager>().sfx = Sounds;
                s.CreateRoot("SceneController").AddComponent<SceneController>();
                var audio = s.CreateRoot("AudioManager").AddComponent<AudioManager>();
                audio.veldaneThemeSong = Theme;
                audio.backgroundMusic = Music;
                audio.collectionReveal = Reveal;
            });
            // An empty scene, enough for a load of the splash index to find something registered.
            g.Scenes.Register((int)SceneIndexes.SPLASH, "Splash", _ => { });
        });
        SaveLoadManager.Configure(new SaveFileStore(Host.DataPath, Host.Log, new NrbfSaveSerializer()));
        prefs?.Invoke(Host.Game.Prefs);
        Host.Boot();
    }

    public HeadlessHost Host { get; }
    public RecordingAudioDevice Device { get; private set; } = null!;
    public AudioManager Audio => AudioManager.Instance ?? throw new InvalidOperationException("no audio manager");

    /// <summary>The one voice started for <paramref name="clip"/>; fails if it was started more than once.</summary>
    public RecordingAudioVoice OnlyVoiceOf(AudioClip clip) => Assert.Single(Device.PlaysOf(clip)).Voice;

    public void Dispose()
    {
        // The lease goes back last, so the statics are cleared and the host is gone before another
        // holder can take it.
        GameStatics.ResetAll();
        Host.Dispose();
        lease.Dispose();
    }
}
