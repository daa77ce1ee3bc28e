/*
 * Holds an uptime that stands still until a test sets or advances it.
 */
using Spyglass.Game.Platform;

namespace Spyglass.Testing;

/// <summary>A clock tests set by hand.</summary>
public sealed class ManualUptimeClock(long startMilliseconds = 3_600_000) : IUptimeClock
{
    public long ElapsedRealtimeMilliseconds { get; set; } = startMilliseconds;

    /// <summary>
    /// The cast drops fractions: 1.9 ms adds 1.
    /// </summary>
    public void Advance(TimeSpan by) => ElapsedRealtimeMilliseconds += (long)by.TotalMilliseconds;
}
