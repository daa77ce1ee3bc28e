using System.Diagnostics;

namespace Spyglass.Engine.Raylib;

/// <summary>
/// Holds the loop to a frame rate: sleeps most of the wait and spins only the last fraction of a
/// millisecond (a sleep on Linux wakes within about 0.1 ms), so an idle screen does not keep a core busy.
/// </summary>
internal sealed class FramePacer(int targetFps)
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly double interval = targetFps > 0 ? 1.0 / targetFps : 0;
    private double deadline;

    public void Wait()
    {
        if (interval <= 0) return;
        deadline += interval;
        var now = watch.Elapsed.TotalSeconds;
        // Far behind (a slow frame, a pause): start counting again from now instead of racing to catch up.
        if (now > deadline + interval) deadline = now;
        while (true)
        {
            var left = deadline - watch.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0005));
            else Thread.SpinWait(50);
        }
    }
}
