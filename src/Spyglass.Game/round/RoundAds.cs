using Spyglass.Game.Ads;

namespace Spyglass.Game.Round;

/// <summary>The round's questions to the ads manager (which may be missing, in which case no ad is ever ready).</summary>
internal static class RoundAds
{
    public static bool CheckRewardedAd() => AdsManager.Instance?.CheckRewardedAd() == true;

    public static void ShowRewardedAd(AdsManager.RewardType kind) => AdsManager.Instance?.ShowRewardedAd(kind);
}
