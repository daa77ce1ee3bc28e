using System.Collections;
using Spyglass.Engine.Audio;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;
using Spyglass.Game.Core;

namespace Spyglass.Game.Audio;

/// <summary>
/// The one owner of the game's sound: a looping music player, a player for one-shot effects (any number
/// may overlap) and a looping player for the countdown tick. Lives in the start scene, created after
/// <see cref="GameManager"/> (the tick clip comes from its <c>sfx</c>). At start it plays the theme song
/// once, then loops the background music for the rest of the run. Volumes are 0 or 1, from the
/// "MusicVolume" and "SFXVolume" preferences and the settings switches. Main thread only.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string BackgroundMusicName = "Background Music";
    public const string SfxName = "SFX";

    public static AudioManager? Instance;

    public AudioSource backgroundSource = null!;
    public AudioSource sfxSource = null!;
    public AudioSource timeTickSource = null!;

    /// <summary>The regular music, looped after the theme.</summary>
    public AudioClip? backgroundMusic;

    /// <summary>Played once at start-up.</summary>
    public AudioClip? veldaneThemeSong;

    /// <summary>The collection album's reveal, played with a volume factor.</summary>
    public AudioClip? collectionReveal;

    internal static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(Instance, this, wholeObject: true)) return;
        // The start scene is never unloaded, so living there is what keeps this across scene changes.
        Instance = this;

        backgroundSource = CreatePlayer(BackgroundMusicName);
        sfxSource = CreatePlayer(SfxName);
        timeTickSource = CreatePlayer(SfxName);

        timeTickSource.Loop = true;
        if (GameManager.Instance is { } gm) timeTickSource.Clip = gm.sfx.TimeTick;
        else Game.Log.Error("AudioManager was created before GameManager: the countdown tick has no clip");

        // A stored value other than 0 or 1 counts as off, as the switches show it.
        SetMusicVolume(Menus.PreferenceSwitches.Volume(Game, PrefKeys.MusicVolume));
        SetSFXVolume(Menus.PreferenceSwitches.Volume(Game, PrefKeys.SFXVolume));
        backgroundSource.Mute = Game.IsPaused;
    }

    protected override void Start()
    {
        // A duplicate is only gone at the end of the frame; it must not start the music again.
        if (Instance == this) StartCoroutine(ThemeThenMusic());
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // Effects and the tick keep sounding in the background; only the music goes quiet.
    protected override void OnApplicationPause(bool paused)
    {
        if (backgroundSource is not null) backgroundSource.Mute = paused;
    }

    private AudioSource CreatePlayer(string name)
    {
        var source = GameObject.Create(name, Transform).AddComponent<AudioSource>();
        // Nothing may start by itself when the manager is switched off and on again.
        source.PlayOnAwake = false;
        return source;
    }

    private IEnumerator ThemeThenMusic()
    {
        // The theme plays once, not looped: the switch to the music lands on a frame boundary, and a
        // looping theme would sound its opening again for whatever part of a frame overshoots its end.
        backgroundSource.Clip = veldaneThemeSong;
        backgroundSource.Loop = false;
        backgroundSource.Play();
        if (veldaneThemeSong is not null) yield return new WaitForSecondsRealtime(veldaneThemeSong.Length);

        backgroundSource.Stop();
        backgroundSource.Clip = backgroundMusic;
        backgroundSource.Loop = true;
        backgroundSource.Play();
    }

    /// <summary>Plays <paramref name="clip"/> once at pitch 1, over whatever effects are already sounding.</summary>
    public void PlaySFX(AudioClip? clip)
    {
        sfxSource.Pitch = 1;
        sfxSource.PlayOneShot(clip);
    }

    /// <summary>As <see cref="PlaySFX(AudioClip?)"/>, with <paramref name="v"/> as this one sound's volume factor.</summary>
    public void PlaySFX(AudioClip? clip, float v)
    {
        sfxSource.Pitch = 1;
        sfxSource.PlayOneShot(clip, v);
    }

    /// <summary>Makes <paramref name="clip"/> the music and loops it from its start.</summary>
    public void PlayBackground(AudioClip? clip)
    {
        backgroundSource.Clip = clip;
        backgroundSource.Loop = true;
        backgroundSource.Play();
    }

    /// <summary>0 or 1; the music keeps playing at 0, so switching it back on is heard at once.</summary>
    public void SetMusicVolume(float v) => backgroundSource.Volume = v;

    /// <summary>0 or 1, for the effects and the countdown tick alike.</summary>
    public void SetSFXVolume(float v)
    {
        sfxSource.Volume = v;
        timeTickSource.Volume = v;
    }

    /// <summary>True starts the looping tick from its beginning (even if it was ticking); false stops it.</summary>
    public void PlayTimerTick(bool play)
    {
        if (play) timeTickSource.Play();
        else timeTickSource.Stop();
    }

    public bool IsTimerPlaying() => timeTickSource.IsPlaying;
}
