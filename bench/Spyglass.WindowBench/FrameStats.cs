using System.Diagnostics;

namespace Spyglass.WindowBench;

/// <summary>Frame-to-frame intervals after a warm-up; prints one summary line.</summary>
public sealed class FrameStats(string mode, int warmup, int frames)
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly List<double> intervals = new(frames);
    private double last = -1;
    private int seen;

    /// <summary>Marks the end of a frame; true once enough frames are measured.</summary>
    public bool Tick()
    {
        var now = watch.Elapsed.TotalMilliseconds;
        if (seen++ >= warmup && last >= 0) intervals.Add(now - last);
        last = now;
        return intervals.Count >= frames;
    }

    public void Print()
    {
        var sorted = intervals.Order().ToArray();
        Console.WriteLine(FormattableString.Invariant(
            $"{mode}: mean {intervals.Average():0.000} ms, median {sorted[sorted.Length / 2]:0.000} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:0.000} ms over {sorted.Length} frames, gen0 collections {GC.CollectionCount(0)}, allocated {GC.GetTotalAllocatedBytes() / 1024} KiB"));
    }
}
