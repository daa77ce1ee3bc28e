/*
 * Plays the ads SDK for tests by recording calls and raising ad events on request.
 * CreateRewardedAd keeps each ad in a list, and LoadAd logs its request with the owning SDK, then
 * either finishes at once or waits for FinishLoad or FailLoad, depending on LoadAtOnce. Showing an
 * ad raises nothing; the test follows up with Earn and Close in the order it wants to try.
 */
using Spyglass.Game.Platform;

namespace Spyglass.Testing;

/// <summary>An ads SDK the test drives: loads finish, fail, earn and close only when the test says so.</summary>
public sealed class ScriptedAdsSdk : IAdsSdk
{
    private readonly List<ScriptedRewardedAd> ads = new();

    /// <summary>Whether a load finishes at once (else the test calls <see cref="ScriptedRewardedAd.FinishLoad"/>).</summary>
    public bool LoadAtOnce { get; set; } = true;

    public int Initialized { get; private set; }
    public string TestRewardedAdUnitId => "scripted-test-unit";
    public IReadOnlyList<ScriptedRewardedAd> Ads => ads;
    /// <summary>
    /// The newest ad created; throws when there is none yet.
    /// </summary>
    public ScriptedRewardedAd Current => ads[^1];

    /// <summary>Every load request, in order.</summary>
    public List<AdRequest> Requests { get; } = new();

    public void Initialize(Action? onComplete)
    {
        Initialized++;
        // Completes before Initialize returns, so callers see the callback run synchronously.
        onComplete?.Invoke();
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var ad = new ScriptedRewardedAd(this, adUnitId);
        ads.Add(ad);
        return ad;
    }

    public sealed class ScriptedRewardedAd(ScriptedAdsSdk sdk, string adUnitId) : IRewardedAd
    {
        public event EventHandler<AdReward>? OnUserEarnedReward;
        public event EventHandler? OnAdClosed;
        public event EventHandler? OnAdLoaded;
        public event EventHandler<AdError>? OnAdFailedToLoad;

        public string AdUnitId { get; } = adUnitId;
        public bool Loaded { get; private set; }
        public bool Destroyed { get; private set; }
        public int Shows { get; private set; }
        public string? LastRewardLine { get; private set; }
        public AdRequest? Request { get; private set; }

        public void LoadAd(AdRequest request)
        {
            // Recorded before the load can finish, so a handler of OnAdLoaded already finds the
            // request.
            Request = request;
            sdk.Requests.Add(request);
            if (sdk.LoadAtOnce) FinishLoad();
        }

        /// <summary>
        /// A destroyed ad reports false even if its load had finished.
        /// </summary>
        public bool IsLoaded() => Loaded && !Destroyed;

        public void Show(string? rewardLine = null)
        {
            Shows++;
            LastRewardLine = rewardLine;
        }

        public void Destroy() => Destroyed = true;

        public void FinishLoad()
        {
            // Set before the event, so a handler that asks IsLoaded gets true.
            Loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }

        /// <summary>
        /// Leaves Loaded as it was, so an ad that fails its first load stays unloaded.
        /// </summary>
        public void FailLoad() => OnAdFailedToLoad?.Invoke(this, new AdError("no fill"));
        public void Earn() => OnUserEarnedReward?.Invoke(this, new AdReward("coins", 1));
        public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
