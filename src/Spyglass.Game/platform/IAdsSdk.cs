namespace Spyglass.Game.Platform;

/// <summary>
/// The rewarded-video ads SDK. The game keeps one rewarded ad loaded, shows it on request, and grants the
/// reward once the viewer has earned it and closed the ad. Callbacks may come on any thread: handlers
/// only set flags, and the game acts on them on its frame loop.
/// </summary>
public interface IAdsSdk
{
    /// <summary>The SDK's public test ad unit for rewarded ads (serves test ads only).</summary>
    string TestRewardedAdUnitId { get; }

    /// <summary>Starts the SDK once; <paramref name="onComplete"/> runs when it is ready (the game does not wait).</summary>
    void Initialize(Action? onComplete);

    /// <summary>A new, unloaded rewarded ad for <paramref name="adUnitId"/>.</summary>
    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>
/// One rewarded ad: loaded once, shown at most once. For a completed view <see cref="OnUserEarnedReward"/>
/// comes before <see cref="OnAdClosed"/>; the closed notification comes once for every ad shown.
/// </summary>
public interface IRewardedAd
{
    event EventHandler<AdReward>? OnUserEarnedReward;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLoaded;
    event EventHandler<AdError>? OnAdFailedToLoad;

    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    /// <summary>True once the load has finished and the ad has not been shown yet.</summary>
    bool IsLoaded();

    /// <summary>
    /// Shows the ad over the game. <paramref name="rewardLine"/> names what the viewer gets ("+1 heart"),
    /// for ad layers that can show it.
    /// </summary>
    void Show(string? rewardLine = null);

    /// <summary>Lets go of the ad; no notification comes from it afterwards.</summary>
    void Destroy();
}

/// <summary>What a load asks for: extra key-value settings such as "npa" = "1" (non-personalised ads).</summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Extras => extras;

    public AdRequest AddExtra(string key, string value)
    {
        extras[key] = value;
        return this;
    }

    public override string ToString() => extras.Count == 0 ? "{}" : "{" + string.Join(", ", extras.Select(e => $"{e.Key}={e.Value}")) + "}";
}

public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

public sealed class AdError(string message) : EventArgs
{
    public string Message { get; } = message;
}
