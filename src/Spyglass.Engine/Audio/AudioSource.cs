using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Audio;

/// <summary>
/// A sound player on an object: one clip that <see cref="Play"/> starts (from the beginning, looping if
/// asked), plus any number of one-shots layered over it. Volume, mute and pitch changes reach the sounds
/// that are playing at once: a source at volume 0 plays silently and is heard as soon as it is raised.
/// Sounds run on real (unscaled) time. Disabling or destroying the source stops its sounds; enabling it
/// with <see cref="PlayOnAwake"/> and a clip starts the clip. Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(IAudioVoice voice, float scale)> oneShots = new();
    private IAudioVoice? voice;
    private AudioClip? voiceClip;
    private bool voiceLoops;
    private Playhead head;
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private bool paused;

    /// <summary>The clip <see cref="Play"/> starts. Changing it does not touch what is playing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> loops the clip; read when it starts.</summary>
    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0..1 (clamped); applies to the playing clip and one-shots at once.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (v == volume) return;
            volume = v;
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            if (value == mute) return;
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Playback speed (1 normal); applies to everything this source plays, at once.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value));
            if (value == pitch) return;
            pitch = value;
            var now = Now;
            head.SetPitch(now, value);
            if (voice is not null) voice.Pitch = value;
            foreach (var (v, _) in oneShots) v.Pitch = value;
        }
    }

    /// <summary>The clip started by <see cref="Play"/> is playing (not paused, not ended, not stopped).</summary>
    public bool IsPlaying => voice is { IsPlaying: true } && !paused && !IsDestroyed;

    public bool IsPaused => paused;

    /// <summary>Whether anything from this source sounds, one-shots included.</summary>
    public bool IsPlayingAnything
    {
        get
        {
            if (IsPlaying) return true;
            if (paused) return false;
            foreach (var (v, _) in oneShots) if (v.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>Seconds into the clip started by <see cref="Play"/> (wrapped when it loops); 0 when stopped or ended.</summary>
    public float PlaybackTime =>
        voiceClip is null || !(paused || IsPlaying) ? 0 : (float)head.ClipTime(Now, voiceClip.Length, voiceLoops);

    private double Now => Game.Time.UnscaledTime;

    private float Effective(float scale) => mute ? 0 : volume * scale;

    private IAudioDevice Device => Game.Audio.Device;


    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing what <see cref="Play"/> started before. One-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        voice?.Stop();
        voice = null;
        paused = false;
        if (Clip is null)
        {
            Game.Log.Warning($"{this}: Play with no clip");
            return;
        }
        voiceClip = Clip;
        voiceLoops = Loop;
        voice = Device.Play(Clip, Effective(1), pitch, Loop);
        head.Start(Now, pitch);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (clip is null)
        {
            Game.Log.Warning($"{this}: PlayOneShot with no clip");
            return;
        }
        oneShots.RemoveAll(static o => !o.voice.IsPlaying);
        var scale = float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale);
        var v = Device.Play(clip, Effective(scale), pitch, false);
        if (paused) v.Pause();
        oneShots.Add((v, scale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        voice?.Stop();
        voice = null;
        voiceClip = null;
        paused = false;
        foreach (var (v, _) in oneShots) v.Stop();
        oneShots.Clear();
    }

    /// <summary>Holds the clip and the one-shots where they are; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (paused || voice is null && oneShots.Count == 0) return;
        paused = true;
        head.Pause(Now);
        voice?.Pause();
        foreach (var (v, _) in oneShots) v.Pause();
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        head.Resume(Now);
        voice?.Resume();
        foreach (var (v, _) in oneShots) v.Resume();
    }

    // An inactive source would never hear its OnDisable, so its sound could not be stopped.
    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        if (!IsDestroyed) Game.Log.Warning($"{this}: {what} on a source that is not active and enabled");
        return false;
    }

    private void ApplyVolume()
    {
        if (voice is not null) voice.Volume = Effective(1);
        foreach (var (v, scale) in oneShots) v.Volume = Effective(scale);
    }
}
