namespace Spyglass.Game.Platform;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>
/// Where analytics events go. Each call records one event and returns at once; a layer that cannot
/// record (a full disk, no network) drops the event and says so in the log, never to the caller.
/// Called on the main thread.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>Called once, by the analytics wrapper when it starts, before the first event.</summary>
    void Initialize();

    void DesignEvent(string eventName);

    void ProgressionEvent(ProgressionStatus status, string eventName);
}
