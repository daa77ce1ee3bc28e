using System.Collections;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Game.EagleEye;

public sealed partial class EagleEyeUI
{
    /// <summary>The end of the round: the end panel shows, its buttons wait for the reward count, the reward is 5 coins per stage.</summary>
    private bool awaitingExtra20;

    public void LoseScreen()
    {
        pausePanel?.SetActive(false);
        Haptics.Play(HapticType.Failure);
        LoseCanvas?.SetActive(true);
        loseScreen?.SetActive(true);
        SetEndButtons(false);
        bonusScore = grid.Score * EagleEyeController.CoinsPerStage;
        ShowClock();
    }

    /// <summary>Ten or more seconds left: the clock drains into 10 more coins.</summary>
    public bool EagleEyeTimeBonus()
    {
        if (gameState.TimeLeft < TimeBonusThreshold) return false;
        if (TimeImageSlider_red is not null) TimeImageSlider_red.FillAmount = 0;
        if (TimeImageSlider is not null)
        {
            TimeImageSlider.FillAmount = 1;
            var slider = TimeImageSlider;
            Game.Tweens.To(() => slider.FillAmount, f => slider.FillAmount = f, 0f, 1.5f).SetTarget(slider.Transform);
        }
        bonusScore += TimeBonusCoins;
        return true;
    }

    /// <summary>Called when the reward has finished counting: from now on one of the ways out may be taken.</summary>
    public void EnableEndButtons()
    {
        if (!endChoiceMade) SetEndButtons(true);
    }

    private void SetEndButtons(bool on)
    {
        foreach (var b in endButtons) b.Interactable = on;
    }

    /// <summary>Takes the end panel's choice once: the first of collect, twentyfold, restart and menu wins.</summary>
    private bool TakeEndChoice()
    {
        if (endChoiceMade || !eagleEye.RewardShown) return false;
        endChoiceMade = true;
        SetEndButtons(false);
        return true;
    }

    public void Collect()
    {
        if (!TakeEndChoice()) return;
        Pay();
    }

    private void Pay()
    {
        var gm = GameManager.Instance!;
        gm.AddCoins(bonusScore);
        gm.AddHints(1);
        isBonus = true;
        StartCoroutine(AfterCollect());
    }

    private IEnumerator AfterCollect()
    {
        yield return new WaitForSecondsRealtime(collectDelay);
        CoinRewardEnded();
    }

    public void CoinRewardEnded()
    {
        if (isBonus) SceneController.Instance?.GoToScene(SceneIndexes.MAIN_MENU, true);
    }

    /// <summary>The twentyfold reward by a rewarded ad; without a ready ad nothing happens and the panel stays open.</summary>
    public void WatchAd_Double20()
    {
        if (AdsManager.Instance is not { } ads || !ads.CheckRewardedAd()) return;
        if (!TakeEndChoice()) return;
        awaitingExtra20 = true;
        ads.ShowRewardedAd(AdsManager.RewardType.Extra20);
    }

    /// <summary>The round's ad rewards: the twentyfold collect after the end, the extra time's bar while it runs.</summary>
    public void AdRewarded(AdsManager.RewardType reward)
    {
        if (reward == AdsManager.RewardType.Time)
        {
            if (!eagleEye.HasEnded) ShowClock();
            return;
        }
        if (reward != AdsManager.RewardType.Extra20 || !awaitingExtra20) return;
        awaitingExtra20 = false;
        bonusScore *= Extra20Multiplier;
        eagleEye.ShowPaid(bonusScore);
        Pay();
    }

    // An ad closed before its end pays nothing: the panel's choices come back.
    private void WatchAdState()
    {
        if (!awaitingExtra20 || AdsManager.Instance is { isWatching: true }) return;
        awaitingExtra20 = false;
        endChoiceMade = false;
        SetEndButtons(true);
    }

    /// <summary>Another round straight away; the bonus round neither needs nor costs a heart.</summary>
    public void RestartEagleEye()
    {
        if (eagleEye.HasEnded && !TakeEndChoice()) return;
        endChoiceMade = true;
        SceneController.Instance?.GoToScene(SceneIndexes.EAGLEEYE, true);
    }

    /// <summary>To the home menu, from the end panel or the pause panel; no heart is taken.</summary>
    public void BackToMenu()
    {
        if (eagleEye.HasEnded && !TakeEndChoice()) return;
        endChoiceMade = true;
        gameState.GameStarted = false;
        SceneController.Instance?.GoToScene(SceneIndexes.MAIN_MENU, true);
    }
}
