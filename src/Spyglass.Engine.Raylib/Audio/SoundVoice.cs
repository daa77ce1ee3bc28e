using Raylib_cs;
using Spyglass.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Audio;

/// <summary>
/// One playback channel of a loaded clip (the sound itself or an alias of it). A voice owns it until the
/// sound ends or stops; the generation tells an old voice that its channel has been handed on.
/// </summary>
internal sealed class SoundSlot(Sound sound, bool isAlias)
{
    public readonly Sound Sound = sound;
    public readonly bool IsAlias = isAlias;
    public int Generation;
    public bool Active;
    public bool Looping;
    public bool Paused;
    public bool HeldByHost;
    public long StartedAt;

    /// <summary>
    /// The clip's own clock. A device with a deep buffer (PulseAudio) reports a sound playing long after
    /// its last sample went out; the voice goes by whichever ends first.
    /// </summary>
    public SilentVoice Timer = null!;

    public bool Busy => Active && (Looping || Paused || HeldByHost || RL.IsSoundPlaying(Sound));

    /// <summary>Replays a loop that reached its end; raylib sounds don't loop themselves.</summary>
    public void KeepLooping()
    {
        if (Active && Looping && !Paused && !HeldByHost && !RL.IsSoundPlaying(Sound)) RL.PlaySound(Sound);
    }
}

internal sealed class SoundVoice(SoundSlot slot) : IAudioVoice
{
    private readonly int generation = slot.Generation;

    private bool Owns => slot.Generation == generation && slot.Active;

    public bool IsPlaying => Owns && !slot.Paused
        && (slot.HeldByHost || (slot.Timer.IsPlaying && (slot.Looping || RL.IsSoundPlaying(slot.Sound))));

    public float Volume { set { if (Owns) RL.SetSoundVolume(slot.Sound, Math.Clamp(value, 0f, 1f)); } }

    public float Pitch
    {
        set
        {
            if (!Owns) return;
            RL.SetSoundPitch(slot.Sound, Math.Max(0.01f, value));
            slot.Timer.Pitch = Math.Max(0.01f, value);
        }
    }

    public void Stop()
    {
        if (!Owns) return;
        RL.StopSound(slot.Sound);
        slot.Active = false;
        slot.Looping = false;
        slot.Paused = false;
    }

    public void Pause()
    {
        if (!Owns || slot.Paused) return;
        RL.PauseSound(slot.Sound);
        slot.Timer.Pause();
        slot.Paused = true;
    }

    public void Resume()
    {
        if (!Owns || !slot.Paused) return;
        slot.Paused = false;
        if (!slot.HeldByHost) RL.ResumeSound(slot.Sound);
    }
}

/// <summary>A long loop streamed from its file (music): one stream per voice, refilled in the device's Update.</summary>
internal sealed class MusicVoice : IAudioVoice
{
    private Music music;

    public MusicVoice(Music music, float volume, float pitch)
    {
        this.music = music;
        this.music.Looping = true;
        RL.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        RL.SetMusicPitch(music, Math.Max(0.01f, pitch));
        RL.PlayMusicStream(music);
    }

    public bool Stopped { get; private set; }
    public bool Paused { get; private set; }
    public bool HeldByHost { get; set; }

    public bool IsPlaying => !Stopped && !Paused;

    public float Volume { set { if (!Stopped) RL.SetMusicVolume(music, Math.Clamp(value, 0f, 1f)); } }

    public float Pitch { set { if (!Stopped) RL.SetMusicPitch(music, Math.Max(0.01f, value)); } }

    public void Update()
    {
        if (!Stopped) RL.UpdateMusicStream(music);
    }

    public void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        RL.StopMusicStream(music);
        RL.UnloadMusicStream(music);
    }

    public void Pause()
    {
        if (Stopped || Paused) return;
        Paused = true;
        RL.PauseMusicStream(music);
    }

    public void Resume()
    {
        if (Stopped || !Paused) return;
        Paused = false;
        if (!HeldByHost) RL.ResumeMusicStream(music);
    }

    public void Hold(bool hold)
    {
        if (Stopped || HeldByHost == hold) return;
        HeldByHost = hold;
        if (Paused) return;
        if (hold) RL.PauseMusicStream(music); else RL.ResumeMusicStream(music);
    }
}
