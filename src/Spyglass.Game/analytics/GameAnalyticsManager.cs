/*
 * Forwards game events to the analytics SDK that the host registered as a service, or drops them
 * when there is none. Awake publishes the first manager through the static field, Start
 * initializes the SDK and then reports the launch, and the report methods pass their event name on
 * unchanged.
 */
using Spyglass.Engine.Objects;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Analytics;

/// <summary>The game's thin wrapper over the analytics SDK; lives in the start scene.</summary>
public sealed class GameAnalyticsManager : Behaviour
{
    public static GameAnalyticsManager? instance;

    private IAnalyticsSdk? sdk;

    internal static void ResetStatics() => instance = null;

    /// <summary>
    /// Looked up on first use and then kept, so a service registered after that is not picked up;
    /// the fallback spares callers a null check.
    /// </summary>
    private IAnalyticsSdk Sdk => sdk ??= Game.GetService<IAnalyticsSdk>() ?? NoAnalytics.Instance;

    protected override void Awake()
    {
        // The first manager to awake keeps the static reference; a later one only logs a warning.
        if (instance is not null)
        {
            Game.Log.Warning(" GA Singletone Error");
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        Sdk.Initialize();
        Sdk.ProgressionEvent(ProgressionStatus.Start, "Game Launched");
    }

    public void ReportEvent(string eventName) => Sdk.DesignEvent(eventName);
    public void ReportEventStart(string eventName) => Sdk.ProgressionEvent(ProgressionStatus.Start, eventName);
    public void ReportEventComplete(string eventName) => Sdk.ProgressionEvent(ProgressionStatus.Complete, eventName);
    public void ReportEventFail(string eventName) => Sdk.ProgressionEvent(ProgressionStatus.Fail, eventName);
}

/// <summary>Where events go when the host plugged in no analytics layer: nowhere.</summary>
internal sealed class NoAnalytics : IAnalyticsSdk
{
    /// <summary>
    /// One shared object is enough, since it holds no state.
    /// </summary>
    public static readonly NoAnalytics Instance = new();

    public void Initialize() { }

    public void DesignEvent(string eventName) { }

    public void ProgressionEvent(ProgressionStatus status, string eventName) { }
}
