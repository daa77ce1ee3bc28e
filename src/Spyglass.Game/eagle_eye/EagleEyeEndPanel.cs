using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Round;

namespace Spyglass.Game.EagleEye;

/// <summary>
/// The ways out of the Eagle Eye end panel. They open only once the reward has finished counting, and the
/// first one taken (collect, twentyfold, restart or menu) closes the others, so a double click or a
/// second button cannot pay twice or leave during the coin flight. An ad closed before its end pays
/// nothing and gives the choices back. The coin label always shows what the collect pays.
/// </summary>
public sealed class EagleEyeEndPanel : Behaviour
{
    public UIGameManager ui = null!;
    public EagleEyeController eagleEye = null!;
    public List<Button> endButtons = [];

    private bool chosen;
    private bool awaitingAd;

    public bool ChoiceMade => chosen;

    protected override void Awake() => SetButtons(false);

    protected override void Update()
    {
        if (!eagleEye.RewardShown) return;
        if (eagleEye.score != ui.bonusScore) eagleEye.ShowPaid(ui.bonusScore);
        if (!awaitingAd || AdsManager.Instance is { isWatching: true }) return;
        awaitingAd = false;
        if (ui.EagleEyeCollected) return;
        chosen = false;
        SetButtons(true);
    }

    /// <summary>The reward has counted up: the ways out open.</summary>
    public void EnableEndButtons()
    {
        if (!chosen) SetButtons(true);
    }

    public void Collect() => Choose(ui.Collect);

    public void RestartEagleEye() => Choose(ui.RestartEagleEye);

    public void BackToMenu() => Choose(ui.BackToMenu);

    /// <summary>The twentyfold reward: only with an ad ready; the reward itself collects.</summary>
    public void WatchAd_Double20()
    {
        if (!RoundAds.CheckRewardedAd()) return;
        if (!Choose(ui.WatchAd_Double20)) return;
        awaitingAd = true;
    }

    private bool Choose(Action action)
    {
        if (chosen || !eagleEye.RewardShown) return false;
        chosen = true;
        SetButtons(false);
        action();
        return true;
    }

    private void SetButtons(bool on)
    {
        foreach (var b in endButtons) b.Interactable = on;
    }
}
