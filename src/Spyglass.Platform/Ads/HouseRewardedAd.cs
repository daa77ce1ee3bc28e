/*
 * Carries one rewarded ad from load to reward. LoadAd queues the ad with the sdk, whose Tick later
 * calls FinishLoad or FailLoad; Show then claims sdk.Showing and opens the overlay. Earned starts
 * the cooldown and Closed gives the screen back. An instance gives at most one view, since shown
 * is never reset, so another view needs a new ad.
 */
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Ads;

/// <summary>One house ad: loads, shows once in the sponsor overlay, reports earned and closed.</summary>
public sealed class HouseRewardedAd : IRewardedAd
{
    private readonly HouseAdsSdk sdk;
    private bool loaded;
    private bool shown;

    internal HouseRewardedAd(HouseAdsSdk sdk, string adUnitId)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
    }

    public event EventHandler<AdReward>? OnUserEarnedReward;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdError>? OnAdFailedToLoad;

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    internal double ReadyAt { get; set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed || shown) return;
        loaded = false;
        sdk.BeginLoad(this, request);
    }

    public bool IsLoaded() => loaded && !shown && !IsDestroyed;

    public void Show(string? rewardLine = null)
    {
        if (IsDestroyed || shown) return;
        // Another ad on screen also ends up here; shown stays false, so this ad can still be shown
        // later.
        if (!loaded || sdk.Showing is not null)
        {
            // Nothing to show: the view ends at once, unrewarded, so the game never waits for it.
            sdk.Game.Log.Warning("A house ad was asked to show before it was loaded");
            OnAdClosed?.Invoke(this, EventArgs.Empty);
            return;
        }
        shown = true;
        sdk.Showing = this;
        HouseAdOverlay.Open(sdk, this, rewardLine);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        OnUserEarnedReward = null;
        OnAdClosed = null;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
    }

    internal void FinishLoad()
    {
        loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    internal void FailLoad(string why) => OnAdFailedToLoad?.Invoke(this, new AdError(why));

    internal void Earned()
    {
        // Runs before the handlers, so an ad they request at once already waits out the cooldown.
        sdk.CompletedView();
        OnUserEarnedReward?.Invoke(this, new AdReward("house", 1));
    }

    internal void Closed()
    {
        // Cleared before the handlers run, so one of them can show another loaded ad straight
        // away.
        if (sdk.Showing == this) sdk.Showing = null;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
