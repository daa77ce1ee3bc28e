using System.Diagnostics;

namespace Spyglass.Engine.Hosting;

/// <summary>Real seconds between frames, clamped, and restartable after a pause so the pause never shows up as one long frame.</summary>
public sealed class FrameClock
{
    private readonly Func<double> now;
    private readonly float maxDelta;
    private double last;

    /// <param name="maxDelta">the longest frame reported, so a hiccup doesn't jump animations</param>
    /// <param name="now">seconds on a monotonic clock; a stopwatch unless a test drives it</param>
    public FrameClock(float maxDelta, Func<double>? now = null)
    {
        this.maxDelta = maxDelta;
        if (now is null)
        {
            var watch = Stopwatch.StartNew();
            now = () => watch.Elapsed.TotalSeconds;
        }
        this.now = now;
        last = now();
    }

    public float Next()
    {
        var t = now();
        var dt = t - last;
        last = t;
        return (float)Math.Clamp(dt, 0, maxDelta);
    }

    public void Restart() => last = now();
}
