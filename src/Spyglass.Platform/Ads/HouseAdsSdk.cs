using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Ads;

/// <summary>
/// The ads layer of the desktop game, where there is no ad network: "ads" are the game's own sponsor
/// cards, shown in an overlay with a countdown. A load takes a moment; after a completed view nothing is
/// ready for a cooldown. While an ad shows, the game gets the app-pause notification, as on a phone.
/// Every load request is recorded with its extras. Everything runs on the main thread, on the game's
/// real-time clock.
/// </summary>
public sealed class HouseAdsSdk : IAdsSdk
{
    public const string TestAdUnit = "house-test-rewarded";

    private readonly List<HouseRewardedAd> loading = new();
    private readonly List<(string adUnitId, AdRequest request)> requests = new();
    private double cooldownUntil = double.NegativeInfinity;
    private bool initialized;
    private int cardsShown;

    public HouseAdsSdk(GameInstance game, HouseAdsOptions? options = null)
    {
        Game = game ?? throw new ArgumentNullException(nameof(game));
        Options = options ?? new HouseAdsOptions();
        if (!(Options.ViewSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(options), "a view lasts more than 0 seconds");
    }

    public GameInstance Game { get; }
    public HouseAdsOptions Options { get; }

    public string TestRewardedAdUnitId => TestAdUnit;

    /// <summary>Every load request so far, in order, with the ad unit it was for.</summary>
    public IReadOnlyList<(string adUnitId, AdRequest request)> Requests => requests;

    /// <summary>The ad on screen, if one is.</summary>
    public HouseRewardedAd? Showing { get; internal set; }

    /// <summary>Real time at which ads are ready again after a completed view.</summary>
    public double CooldownUntil => cooldownUntil;

    internal double Now => Game.Time.UnscaledTime;

    /// <summary>The cards take turns, one per view.</summary>
    internal int NextCardIndex() => cardsShown++;

    public void Initialize(Action? onComplete)
    {
        if (!initialized)
        {
            initialized = true;
            var start = Game.Scenes.Get(0) ?? throw new InvalidOperationException("the house ads start with the start scene");
            start.CreateRoot("HouseAds").AddComponent(new HouseAdsClock { Sdk = this });
        }
        onComplete?.Invoke();
    }

    public IRewardedAd CreateRewardedAd(string adUnitId) => new HouseRewardedAd(this, adUnitId);

    internal void BeginLoad(HouseRewardedAd ad, AdRequest request)
    {
        requests.Add((ad.AdUnitId, request));
        Game.Log.Info($"House ad requested for {ad.AdUnitId} with extras {request}");
        var readyAt = Now + (Options.Availability == HouseAdsAvailability.Ready ? 0 : Options.LoadSeconds);
        if (Options.Availability == HouseAdsAvailability.Normal) readyAt = Math.Max(readyAt, cooldownUntil);
        ad.ReadyAt = readyAt;
        if (!loading.Contains(ad)) loading.Add(ad);
        if (readyAt <= Now) Tick();
    }

    internal void CompletedView()
    {
        if (Options.Availability == HouseAdsAvailability.Normal) cooldownUntil = Now + Options.CooldownSeconds;
    }

    /// <summary>Finishes the loads that are due (every frame, and at once for ready ads).</summary>
    internal void Tick()
    {
        for (var i = 0; i < loading.Count; i++)
        {
            var ad = loading[i];
            if (ad.IsDestroyed)
            {
                loading.RemoveAt(i--);
                continue;
            }
            if (Now < ad.ReadyAt) continue;
            loading.RemoveAt(i--);
            if (Options.Availability == HouseAdsAvailability.None) ad.FailLoad("no house ad to show");
            else ad.FinishLoad();
        }
    }

    /// <summary>Drives the loads on the frame loop; lives in the start scene.</summary>
    private sealed class HouseAdsClock : Behaviour
    {
        public HouseAdsSdk? Sdk;

        protected override void Update() => Sdk?.Tick();
    }
}
