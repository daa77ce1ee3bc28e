using System.Diagnostics;

namespace Spyglass.Engine.Diagnostics;

/// <summary>
/// Named moments of the way to the first frame (window open, game put together, booted...), kept from
/// any thread and told as milliseconds since the process started, so a slow start shows where it went.
/// Cheap enough to leave in: a time stamp and a list entry per mark, a handful of marks per run.
/// </summary>
public static class StartMarks
{
    private static readonly List<(string name, long stamp)> Marks = [];

    public static void Mark(string name)
    {
        var stamp = Stopwatch.GetTimestamp();
        lock (Marks) Marks.Add((name, stamp));
    }

    /// <summary>"window open 120 ms, game built 140 ms, ..." in the order they happened (empty when none).</summary>
    public static string Describe()
    {
        (string name, long stamp)[] marks;
        lock (Marks) marks = [.. Marks];
        if (marks.Length == 0) return "";
        var now = Stopwatch.GetTimestamp();
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        return string.Join(", ", marks.OrderBy(m => m.stamp)
            .Select(m => $"{m.name} {sinceStart - Stopwatch.GetElapsedTime(m.stamp, now).TotalMilliseconds:F0} ms"));
    }
}
