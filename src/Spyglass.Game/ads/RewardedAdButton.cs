using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Localization;

namespace Spyglass.Game.Ads;

/// <summary>
/// Keeps an ad offer's button honest: while no rewarded ad is ready it cannot be pressed and its line
/// says "No video right now"; once one is ready it says what the video gives. A screen that closes the
/// offer for good (hearts already full) sets <see cref="offerClosed"/>, and the button is left alone.
/// </summary>
public sealed class RewardedAdButton : Behaviour
{
    public Button? button;

    /// <summary>The line under the offer: what it gives, or that no video is there.</summary>
    public Text? stateText;

    public string table = "Ads";
    public string readyEntry = "";
    public string notReadyEntry = "NoVideo";
    public bool offerClosed;

    private bool? shownReady;

    public bool ShowsReady => shownReady == true;

    /// <summary>Ends the offer for good: the button is no more pressed, and the line says what it would have given.</summary>
    public void CloseOffer()
    {
        offerClosed = true;
        if (button is not null) button.Interactable = false;
        if (stateText is not null) stateText.Value = Strings.Get(Game, table, readyEntry);
    }

    protected override void OnEnable()
    {
        shownReady = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (offerClosed) return;
        var ready = AdsManager.Instance?.CheckRewardedAd() == true;
        if (ready == shownReady) return;
        shownReady = ready;
        if (button is not null) button.Interactable = ready;
        if (stateText is not null) stateText.Value = Strings.Get(Game, table, ready ? readyEntry : notReadyEntry);
    }
}
