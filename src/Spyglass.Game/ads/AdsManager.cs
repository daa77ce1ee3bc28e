using Spyglass.Engine.Objects;
using Spyglass.Game.Core;
using Spyglass.Game.Localization;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Ads;

/// <summary>
/// The one component that talks to the ads SDK. It keeps one rewarded ad loaded, shows it with the kind
/// of reward the viewer is to get, and grants that reward in the late step after the ad was closed
/// following a completed view. Hearts and coins it grants itself; the round's kinds go out through
/// <see cref="REWARD_EVENT"/>. The SDK's callbacks only set flags (and start the next load), so every
/// effect happens on the frame loop whatever thread the SDK calls back on.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public enum RewardType { Time, Lives, Coins, Double, Extra20 }

    public const string NonPersonalizedKey = "npa";

    /// <summary>Waits after failed loads, in seconds of real time; the last one repeats.</summary>
    public static readonly float[] RetryDelays = [5, 30, 120];

    public static AdsManager? Instance;

    /// <summary>A <see cref="RewardType.Time"/>, <see cref="RewardType.Double"/> or <see cref="RewardType.Extra20"/> reward is due.</summary>
    public static event Action<RewardType>? REWARD_EVENT;

    public IRewardedAd? rewardedAd;
    public bool isWatching;
    public bool isRewarded;
    public bool isDoneWatching;
    public RewardType rewardType;

    public string android_rewardedID = "house-rewarded";
    public string ios_rewardedID = "house-rewarded";
    public bool testAds;
    public bool showRelavantAds;

    private IAdsSdk? sdk;

    // The ad of the view in progress: it may still report (an earned that comes just after its close)
    // until the late step has settled the view, even after the next ad has replaced it.
    private IRewardedAd? watchedAd;
    private int failedLoads;
    private double retryAt = double.NaN;

    internal static void ResetStatics()
    {
        Instance = null;
        REWARD_EVENT = null;
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(Instance, this, wholeObject: true)) return;
        // The start scene is never unloaded: living there keeps this across scene changes.
        Instance = this;
        sdk = Game.GetService<IAdsSdk>();
        if (sdk is null)
        {
            Game.Log.Warning("No ads SDK is installed: rewarded ads are off for this run");
            return;
        }
        sdk.Initialize(() => { });
        CreateRewardedAd();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        Detach(rewardedAd);
        Detach(watchedAd);
    }

    /// <summary>An ad is on screen: shown and not closed yet.</summary>
    public bool IsShowingAd => isWatching && !isDoneWatching;

    /// <summary>True when the current rewarded ad has finished loading and can be shown.</summary>
    public bool CheckRewardedAd() => rewardedAd?.IsLoaded() == true;

    /// <summary>Shows the current ad for <paramref name="type"/>; callers test <see cref="CheckRewardedAd"/> first.</summary>
    public void ShowRewardedAd(RewardType type)
    {
        rewardType = type;
        // A view starts clean: an earned or closed flag left by an earlier ad must not pay for this one.
        if (watchedAd is not null && watchedAd != rewardedAd) Release(watchedAd);
        watchedAd = rewardedAd;
        isRewarded = false;
        isDoneWatching = false;
        isWatching = true;
        rewardedAd?.Show(RewardLine(type));
    }

    /// <summary>Replaces the current ad with a new one and starts loading it.</summary>
    public void CreateRewardedAd()
    {
        if (sdk is null) return;
        var adUnitId = testAds ? sdk.TestRewardedAdUnitId : android_rewardedID;
        // A replaced ad reports nothing any more, unless it is the one being watched (see watchedAd).
        if (rewardedAd is not null && rewardedAd != watchedAd) Release(rewardedAd);
        var ad = sdk.CreateRewardedAd(adUnitId);
        rewardedAd = ad;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        retryAt = double.NaN;
        ad.LoadAd(CreateAdRequest());
    }

    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        if (!showRelavantAds) request.AddExtra(NonPersonalizedKey, "1");
        return request;
    }

    /// <summary>Records the viewer's answer on personalised ads (true gives consent, false takes it back) and reloads.</summary>
    public void InitUserConsent(bool c)
    {
        showRelavantAds = c;
        CreateRewardedAd();
    }

    public void HandleUserEarnedReward(object? sender, AdReward reward) => isRewarded = true;

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        isDoneWatching = true;
        CreateRewardedAd();
    }

    private void HandleRewardedAdLoaded(object? sender, EventArgs args) => failedLoads = 0;

    private void HandleRewardedAdFailedToLoad(object? sender, AdError error)
    {
        var wait = RetryDelays[Math.Min(failedLoads, RetryDelays.Length - 1)];
        failedLoads++;
        Game.Log.Warning($"The rewarded ad failed to load ({error.Message}); trying again in {wait:0} s");
        retryAt = Time.UnscaledTime + wait;
    }

    protected override void Update()
    {
        if (!double.IsNaN(retryAt) && Time.UnscaledTime >= retryAt) CreateRewardedAd();
    }

    protected override void LateUpdate()
    {
        if (!isWatching || !isDoneWatching) return;
        if (isRewarded) Grant(rewardType);
        isRewarded = false;
        isWatching = false;
        isDoneWatching = false;
        if (watchedAd is not null && watchedAd != rewardedAd) Release(watchedAd);
        watchedAd = null;
    }

    private static void Grant(RewardType type)
    {
        switch (type)
        {
            case RewardType.Lives:
                GameManager.Instance?.AddHearts(1);
                break;
            case RewardType.Coins:
                SceneController.Instance?.LoadExtraScene(SceneIndexes.COINREWARD);
                GameManager.Instance?.AddCoins(10);
                break;
            default:
                REWARD_EVENT?.Invoke(type);
                break;
        }
    }

    private void Release(IRewardedAd ad)
    {
        Detach(ad);
        ad.Destroy();
    }

    private void Detach(IRewardedAd? ad)
    {
        if (ad is null) return;
        ad.OnUserEarnedReward -= HandleUserEarnedReward;
        ad.OnAdClosed -= HandleRewardedAdClosed;
        ad.OnAdLoaded -= HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad -= HandleRewardedAdFailedToLoad;
    }

    /// <summary>What the viewer gets, in the player's language, for the ad layer to show.</summary>
    private string RewardLine(RewardType type) => Strings.GetLogical(Game, "Ads", "Reward" + type);
}
