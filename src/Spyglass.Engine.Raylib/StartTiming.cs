using System.Diagnostics;
using Spyglass.Engine.Diagnostics;

namespace Spyglass.Engine.Raylib;

/// <summary>
/// How the start went, written to the log once the first <see cref="Frames"/> frames have run: when the
/// first frame was shown after the process started, and the longest of the frames after it (a menu that
/// comes up with a hitch shows here). Main thread only.
/// </summary>
internal sealed class StartTiming(Log log)
{
    public const int Frames = 120;

    private readonly Stopwatch watch = new();
    private int frames;
    private double firstFrameMs;
    private double longestMs;
    private int longestFrame;

    public void FrameStarting() => watch.Restart();

    public void FrameEnded()
    {
        if (frames > Frames) return;
        frames++;
        var ms = watch.Elapsed.TotalMilliseconds;
        if (frames == 1)
        {
            firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        else if (ms > longestMs)
        {
            longestMs = ms;
            longestFrame = frames;
        }
        if (frames == Frames)
            log.Info($"Start: the first frame was shown {firstFrameMs:F0} ms after the process started; the longest of frames 2-{Frames} was frame {longestFrame} ({longestMs:F0} ms)");
    }
}
