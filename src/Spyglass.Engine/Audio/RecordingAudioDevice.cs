namespace Spyglass.Engine.Audio;

/// <summary>One <see cref="IAudioDevice.Play"/> call as the recording device saw it.</summary>
public sealed class AudioPlayRecord
{
    internal AudioPlayRecord(AudioClip clip, float volume, float pitch, bool loop, int frame, double time, RecordingAudioVoice voice)
    {
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
        Frame = frame;
        Time = time;
        Voice = voice;
    }

    public AudioClip Clip { get; }

    /// <summary>Volume, pitch and loop as asked for when the sound started (the voice has the current ones).</summary>
    public float Volume { get; }
    public float Pitch { get; }
    public bool Loop { get; }

    /// <summary>The game frame and clock time (seconds) of the call.</summary>
    public int Frame { get; }
    public double Time { get; }

    public RecordingAudioVoice Voice { get; }

    public override string ToString() => $"{Clip.Name} vol {Volume} pitch {Pitch}{(Loop ? " loop" : "")} @frame {Frame}";
}

/// <summary>
/// A sound device that plays nothing and writes down everything: every play with its clip, volume,
/// pitch, loop and frame. Its voices end after the clip's length on the clock it is given (a looping one
/// never ends), so timed code behaves as with real sound. Headless runs and tests use it; sources fall
/// back to one when no device is registered. Main thread only.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly Func<double> clock;
    private readonly Func<int> frame;
    private readonly List<AudioPlayRecord> plays = new();

    /// <summary>Runs on the game's unscaled clock, like sound on a real device.</summary>
    public RecordingAudioDevice(GameInstance game) : this(() => game.Time.UnscaledTime, () => game.Time.FrameCount)
    {
        ArgumentNullException.ThrowIfNull(game);
    }

    public RecordingAudioDevice(Func<double> clock, Func<int>? frame = null)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.frame = frame ?? (() => 0);
    }

    public bool IsReady => true;

    /// <summary>Every play so far, oldest first.</summary>
    public IReadOnlyList<AudioPlayRecord> Plays => plays;

    /// <summary>The voices that are playing now.</summary>
    public IEnumerable<RecordingAudioVoice> Playing => plays.Select(p => p.Voice).Where(v => v.IsPlaying);

    public IEnumerable<AudioPlayRecord> PlaysOf(AudioClip clip) => plays.Where(p => p.Clip == clip);

    internal double Now => clock();

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new RecordingAudioVoice(this, clip, volume, pitch, loop);
        plays.Add(new AudioPlayRecord(clip, volume, pitch, loop, frame(), clock(), voice));
        return voice;
    }

    /// <summary>How many times the game ticked the device (once per frame).</summary>
    public int Updates { get; private set; }

    /// <summary>Whether the host holds sound now (the game is paused).</summary>
    public bool IsPaused { get; private set; }

    public void Update() => Updates++;

    public void SetPaused(bool paused) => IsPaused = paused;

    /// <summary>Forgets the records (voices already handed out keep running).</summary>
    public void ClearRecords() => plays.Clear();
}

/// <summary>A silent voice that tracks its place in the clip on the device's clock.</summary>
public sealed class RecordingAudioVoice : IAudioVoice
{
    private readonly RecordingAudioDevice device;
    private Playhead head;
    private float pitch;

    internal RecordingAudioVoice(RecordingAudioDevice device, AudioClip clip, float volume, float pitch, bool loop)
    {
        this.device = device;
        Clip = clip;
        Volume = volume;
        this.pitch = pitch;
        Loop = loop;
        head.Start(device.Now, pitch);
    }

    public AudioClip Clip { get; }
    public bool Loop { get; }

    /// <summary>The volume the sound has now (a voice set to 0 still plays, silently).</summary>
    public float Volume { get; set; }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            head.SetPitch(device.Now, value);
        }
    }

    public bool IsStopped { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Playing: not stopped, not paused, and (unless it loops) not past the clip's end.</summary>
    public bool IsPlaying => !IsStopped && !IsPaused && (Loop || !head.HasEnded(device.Now, Clip.Length));

    /// <summary>Seconds into the clip.</summary>
    public double Time => head.ClipTime(device.Now, Clip.Length, Loop);

    public void Stop() => IsStopped = true;

    public void Pause()
    {
        if (IsPaused || IsStopped) return;
        IsPaused = true;
        head.Pause(device.Now);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        head.Resume(device.Now);
    }

    public override string ToString() => $"{Clip.Name} vol {Volume}{(IsPlaying ? " playing" : "")}";
}
