using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Spyglass.Engine.Raylib;

/// <summary>
/// Holds the loop to a frame rate. On Linux it sleeps right up to the deadline (nanosleep wakes within
/// about a tenth of a millisecond); elsewhere it sleeps whole milliseconds and spins only the last
/// fraction of one. Thread.Sleep counts whole milliseconds, so it alone would leave up to a millisecond
/// and a half of spinning per frame: an idle screen must not keep a core busy.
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
            if (PreciseSleep.Sleep(left)) continue;
            if (left > 0.0015) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0005));
            else Thread.SpinWait(50);
        }
    }
}

/// <summary>A sleep to the tenth of a millisecond where the system has one (Linux: nanosleep).</summary>
internal static unsafe class PreciseSleep
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Sleeps about <paramref name="seconds"/>; false (without sleeping) where that cannot be done precisely.</summary>
    public static bool Sleep(double seconds)
    {
        if (unavailable) return false;
        var whole = (long)seconds;
        var span = new TimeSpec { Seconds = whole, Nanoseconds = (long)((seconds - whole) * 1e9) };
        try
        {
            // Woken early by a signal: the caller looks at the clock and sleeps the rest.
            nanosleep(&span, null);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc.so.6")]
    private static extern int nanosleep(TimeSpec* request, TimeSpec* remaining);
}
