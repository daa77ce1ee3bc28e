namespace Spyglass.Game.Platform;

/// <summary>
/// Milliseconds since the machine booted, counting time spent suspended; never the wall clock, so a
/// player who sets the date forward gains nothing. Never goes back within one boot. Any thread.
/// </summary>
public interface IUptimeClock
{
    long ElapsedRealtimeMilliseconds { get; }
}
