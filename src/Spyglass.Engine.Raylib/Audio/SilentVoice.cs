using System.Diagnostics;
using Spyglass.Engine.Audio;

namespace Spyglass.Engine.Raylib.Audio;

/// <summary>
/// A voice without a sound device: plays nothing, but reports playing for as long as the clip would
/// (scaled by pitch; a loop plays until stopped), so waits on "is it still playing" behave as with sound.
/// </summary>
public sealed class SilentVoice : IAudioVoice
{
    private readonly float length;
    private readonly bool loop;
    private readonly Func<double> clock;
    private double played;      // clip seconds played before the last pitch change or pause
    private double since;       // clock reading when the current stretch began
    private float pitch;
    private bool paused;
    private bool stopped;

    /// <param name="clock">seconds, increasing; real time by default</param>
    public SilentVoice(AudioClip clip, float pitch, bool loop, Func<double>? clock = null)
    {
        length = clip.Length;
        this.loop = loop;
        this.clock = clock ?? RealClock;
        this.pitch = Math.Max(0f, pitch);
        since = this.clock();
    }

    private static readonly Stopwatch Watch = Stopwatch.StartNew();
    private static double RealClock() => Watch.Elapsed.TotalSeconds;

    public bool IsPlaying => !stopped && !paused && (loop || Played < length);

    public float Volume { set { } }

    public float Pitch
    {
        set
        {
            Fold();
            pitch = Math.Max(0f, value);
        }
    }

    private double Played => paused ? played : played + (clock() - since) * pitch;

    private void Fold()
    {
        played = Played;
        since = clock();
    }

    public void Stop() => stopped = true;

    public void Pause()
    {
        if (paused) return;
        Fold();
        paused = true;
    }

    public void Resume()
    {
        if (!paused) return;
        since = clock();
        paused = false;
    }
}
