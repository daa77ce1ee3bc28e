/*
 * Turns each event into one prefixed string in a single list, so a test can check the order across
 * both kinds of event.
 */
using Spyglass.Game.Platform;

namespace Spyglass.Testing;

/// <summary>Keeps events in memory (tests).</summary>
public sealed class RecordingAnalytics : IAnalyticsSdk
{
    public readonly List<string> Events = new();
    public bool IsInitialized { get; private set; }
    public void Initialize() => IsInitialized = true;
    public void DesignEvent(string eventName) => Events.Add("design:" + eventName);
    /// <summary>
    /// Invariant lower-casing keeps the prefix independent of the machine's culture.
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string eventName) => Events.Add($"{status.ToString().ToLowerInvariant()}:{eventName}");
}
