using System.Diagnostics;
using Spyglass.Engine.Diagnostics;

namespace Spyglass.Engine.Raylib;

/// <summary>
/// How the start went, written to the log once the first <see cref="Frames"/> frames have run: when the
/// first frame was shown after the process started, the longest of the frames after it (a menu that
/// comes up with a hitch shows here) and the <see cref="StartMarks"/> on the way. Main thread only.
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
            StartMarks.Mark("first frame shown");
            // Now, not only at frame 120: a short run (bench/start-up.sh) reads it too.
            log.Info($"Start: first frame shown {firstFrameMs:F0} ms after the process started");
        }
        else if (ms > longestMs)
        {
            longestMs = ms;
            longestFrame = frames;
        }
        if (frames == Frames)
        {
            log.Info($"Start: the first frame was shown {firstFrameMs:F0} ms after the process started; the longest of frames 2-{Frames} was frame {longestFrame} ({longestMs:F0} ms)");
            log.Info($"Start, on the way: {StartMarks.Describe()}");
        }
    }
}
