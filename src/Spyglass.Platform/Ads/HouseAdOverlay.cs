using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Ads;

/// <summary>
/// The sponsor overlay of one house ad: a card, the reward line and a countdown ring on the real clock.
/// At the countdown's end the reward is earned and the ad closes. The × (or Esc, or the mouse's back
/// button) asks "Close and lose the reward?" first, and the countdown waits while it asks; Esc on that
/// question keeps watching, since closing costs the reward. While it is up the game is told the app
/// is paused, as a phone does while an ad plays.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    public float seconds = HouseAdsOptions.DefaultViewSeconds;
    public Image? ring;
    public Text? countdownText;
    public GameObject? confirm;

    internal HouseRewardedAd? ad;
    private float remaining;
    private bool ended;

    public float Remaining => remaining;
    public bool IsAsking => confirm is { ActiveSelf: true };

    internal static HouseAdOverlay Open(HouseAdsSdk sdk, HouseRewardedAd ad, string? rewardLine)
    {
        var overlay = HouseAdOverlayView.Build(sdk, rewardLine);
        overlay.ad = ad;
        overlay.seconds = sdk.Options.ViewSeconds;
        overlay.remaining = overlay.seconds;
        overlay.ShowTime();
        sdk.Game.SetPaused(true);
        return overlay;
    }

    protected override void Update()
    {
        if (ended) return;
        // The window coming back to the front resumes the game; the ad is still playing, so pause again.
        if (!Game.IsPaused) Game.SetPaused(true);
        if (Input.GetKeyDown(Key.Escape))
        {
            if (IsAsking) KeepWatching();
            else AskToClose();
            return;
        }
        if (IsAsking) return;
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0)
        {
            remaining = 0;
            ShowTime();
            End(earned: true);
            return;
        }
        ShowTime();
    }

    private InputState Input => Game.Input;

    /// <summary>The × button: asks before the reward is lost.</summary>
    public void AskToClose()
    {
        if (ended) return;
        confirm?.SetActive(true);
    }

    public void KeepWatching() => confirm?.SetActive(false);

    public void CloseAndLoseReward() => End(earned: false);

    private void End(bool earned)
    {
        if (ended) return;
        ended = true;
        if (earned) ad?.Earned();
        Game.SetPaused(false);
        ad?.Closed();
        GameObject.Destroy();
    }

    private void ShowTime()
    {
        if (ring is not null) ring.FillAmount = seconds > 0 ? remaining / seconds : 0;
        if (countdownText is not null)
            countdownText.Value = ((int)MathF.Ceiling(remaining)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
