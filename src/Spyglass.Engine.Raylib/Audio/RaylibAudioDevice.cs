using Raylib_cs;
using Spyglass.Engine.Audio;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Raylib.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib's device. Clips load on first play and stay loaded; overlapping plays of one clip
/// get aliases of the same samples; long loops stream from their file. Without a sound device (or for a
/// clip that will not load) voices play silently and still report playing for the clip's length — a
/// missing sound card never stops the game. Main thread only, once made (it may be made on another thread
/// and handed over, as the desktop host does while the window opens).
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Loops at least this long stream from their file rather than sitting in memory.</summary>
    public const float StreamLoopsLongerThan = 20f;

    private const int MaxChannelsPerClip = 12;

    private sealed class ClipEntry(Sound sound)
    {
        public readonly List<SoundSlot> Slots = [new SoundSlot(sound, isAlias: false)];
    }

    private readonly Log log;
    private readonly Dictionary<AudioClip, ClipEntry?> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<MusicVoice> streams = new();
    private long playCounter;
    private bool held;

    public RaylibAudioDevice(Log log)
    {
        this.log = log;
        AlsaQuiet.Install(log);
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
        if (!IsReady) log.Warning("No sound device is available; sounds play silently");
    }

    public bool IsReady { get; }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady) return new SilentVoice(clip, pitch, loop);
        if (loop && clip.Path is not null && clip.Samples is null && clip.Length >= StreamLoopsLongerThan)
            return PlayStream(clip, volume, pitch);

        var entry = GetEntry(clip);
        if (entry is null) return new SilentVoice(clip, pitch, loop);
        var slot = FreeSlot(entry);
        slot.Generation++;
        slot.Active = true;
        slot.Looping = loop;
        slot.Paused = false;
        slot.HeldByHost = false;
        slot.StartedAt = ++playCounter;
        slot.Timer = new SilentVoice(clip, Math.Max(0.01f, pitch), loop);
        RL.SetSoundVolume(slot.Sound, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(slot.Sound, Math.Max(0.01f, pitch));
        RL.PlaySound(slot.Sound);
        if (held) Hold(slot);
        return new SoundVoice(slot);
    }

    private IAudioVoice PlayStream(AudioClip clip, float volume, float pitch)
    {
        var music = RL.LoadMusicStream(clip.Path!);
        // IsMusicValid can say yes for a stream with nothing behind it; the frame count cannot.
        if (music.FrameCount == 0 || music.Stream.Buffer == IntPtr.Zero)
        {
            log.Warning($"Sound {clip.Name} could not be loaded from {clip.Path}; it plays silently");
            return new SilentVoice(clip, pitch, loop: true);
        }
        var voice = new MusicVoice(music, volume, pitch);
        if (held) voice.Hold(true);
        streams.Add(voice);
        return voice;
    }

    private ClipEntry? GetEntry(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cached)) return cached;
        var sound = Load(clip);
        ClipEntry? entry = null;
        if (RL.IsSoundValid(sound)) entry = new ClipEntry(sound);
        else log.Warning($"Sound {clip.Name} could not be loaded{(clip.Path is null ? "" : " from " + clip.Path)}; it plays silently");
        clips[clip] = entry;
        return entry;
    }

    private static Sound Load(AudioClip clip)
    {
        if (clip.Samples is { Length: > 0 } samples && clip.Channels > 0)
        {
            fixed (float* data = samples)
            {
                var wave = new Wave
                {
                    // raylib reads this field as the frame count, whatever the binding calls it.
                    SampleCount = (uint)(samples.Length / clip.Channels),
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                return RL.LoadSoundFromWave(wave);
            }
        }
        return clip.Path is not null && File.Exists(clip.Path) ? RL.LoadSound(clip.Path) : default;
    }

    private static SoundSlot FreeSlot(ClipEntry entry)
    {
        foreach (var slot in entry.Slots)
            if (!slot.Busy) return slot;
        if (entry.Slots.Count < MaxChannelsPerClip)
        {
            var alias = new SoundSlot(RL.LoadSoundAlias(entry.Slots[0].Sound), isAlias: true);
            entry.Slots.Add(alias);
            return alias;
        }
        // Every channel is busy: the oldest one-shot makes way (a loop only if nothing else can).
        var oldest = entry.Slots.Where(s => !s.Looping).MinBy(s => s.StartedAt) ?? entry.Slots.MinBy(s => s.StartedAt)!;
        RL.StopSound(oldest.Sound);
        oldest.Active = false;
        return oldest;
    }

    public void Update()
    {
        if (!IsReady) return;
        foreach (var entry in clips.Values)
        {
            if (entry is null) continue;
            foreach (var slot in entry.Slots) slot.KeepLooping();
        }
        for (var i = streams.Count - 1; i >= 0; i--)
        {
            if (streams[i].Stopped) streams.RemoveAt(i);
            else streams[i].Update();
        }
    }

    /// <summary>Holds everything that plays while the app is paused (minimised, in the background), and lets it go on after.</summary>
    public void SetPaused(bool paused)
    {
        if (!IsReady || held == paused) return;
        held = paused;
        foreach (var entry in clips.Values)
        {
            if (entry is null) continue;
            foreach (var slot in entry.Slots)
            {
                if (paused && slot.Active && !slot.Paused && RL.IsSoundPlaying(slot.Sound)) Hold(slot);
                else if (!paused && slot.HeldByHost)
                {
                    slot.HeldByHost = false;
                    if (!slot.Active || slot.Paused) continue;
                    RL.ResumeSound(slot.Sound);
                    slot.Timer.Resume();
                }
            }
        }
        foreach (var stream in streams) stream.Hold(paused);
    }

    private static void Hold(SoundSlot slot)
    {
        RL.PauseSound(slot.Sound);
        slot.Timer.Pause();
        slot.HeldByHost = true;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var stream in streams) stream.Stop();
        streams.Clear();
        foreach (var entry in clips.Values)
        {
            if (entry is null) continue;
            foreach (var slot in entry.Slots.Where(s => s.IsAlias)) RL.UnloadSoundAlias(slot.Sound);
            RL.UnloadSound(entry.Slots[0].Sound);
        }
        clips.Clear();
        RL.CloseAudioDevice();
    }
}
