namespace Spyglass.Engine.Audio;

/// <summary>
/// A sound: a file (WAV or OGG) or samples in memory. <see cref="Length"/> is known without a device
/// (read from the file header), so timed sequences can wait a clip's length in tests.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? path, float length, int channels = 1, int sampleRate = 44100, float[]? samples = null)
    {
        Name = name;
        Path = path;
        Length = length;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public string? Path { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Interleaved samples −1..1 when the clip lives in memory.</summary>
    public float[]? Samples { get; }

    public override string ToString() => Name;
}

/// <summary>One playing sound on the device.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { set; }
    float Pitch { set; }
    void Stop();
    void Pause();
    void Resume();
}

/// <summary>
/// The sound device. The desktop backend plays through raylib; without a sound card it logs once and
/// returns voices that play silently (they still report playing for the clip's length).
/// </summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Called once per frame, at the end of the frame, by the game's audio system (streams are refilled here).</summary>
    void Update();

    /// <summary>Holds every voice (the app went to the background) or lets them go on.</summary>
    void SetPaused(bool paused) { }
}
