namespace Spyglass.Game.Round;

/// <summary>The rewards a round asks rewarded ads for.</summary>
public enum RoundReward { Time, Double, Extra20 }

/// <summary>
/// The round's one door to rewarded ads: whether one is ready, showing one, and the rewards coming back
/// to the round's components. Until an ads service is installed no ad is ever ready, so the offers
/// are simply not made.
/// </summary>
public static class RoundAds
{
    private static readonly List<LevelController> controllers = new();
    private static readonly List<UIGameManager> screens = new();

    public static bool CheckRewardedAd() => false;

    public static void ShowRewardedAd(RoundReward kind) { }

    internal static void Subscribe(LevelController c) => controllers.Add(c);
    internal static void Unsubscribe(LevelController c) => controllers.Remove(c);
    internal static void Subscribe(UIGameManager s) => screens.Add(s);
    internal static void Unsubscribe(UIGameManager s) => screens.Remove(s);

    /// <summary>Hands a granted reward to the open round's components, the screen first.</summary>
    public static void Grant(RoundReward kind)
    {
        foreach (var s in screens.ToArray()) s.OnAdRewarded(kind);
        foreach (var c in controllers.ToArray())
        {
            if (kind == RoundReward.Double) c.OnDoubleRewarded();
            else if (kind == RoundReward.Time) c.OnTimeRewarded();
        }
    }

    internal static void ResetStatics()
    {
        controllers.Clear();
        screens.Clear();
    }
}
