using System.Globalization;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Round;

public sealed partial class UIGameManager
{
    public const string ShareText = "Only 5% can find the hidden objects!";
    public const int ContinueSeconds = 60;
    public const float NextRetryAfter = 3;

    /// <summary>The game's web page, given after the share text.</summary>
    public string shareLink = "https://spyglass.game";

    /// <summary>The short note shown after the share text was copied.</summary>
    public Toast? shareToast;

    /// <summary>The bonus round's grid, set by its screen: stages completed.</summary>
    public Func<int>? StagesCompleted;

    private bool awaitingCoinReward;
    private bool eagleCollected;
    private bool leaving;
    private double nextPressedAt = double.NegativeInfinity;

    /// <summary>The bonus round's reward has been paid.</summary>
    public bool EagleEyeCollected => eagleCollected;

    /// <summary>This screen's own collect started the coin flight that is running now.</summary>
    public bool AwaitingCoinReward => awaitingCoinReward;

    public void WinScreen(int numOfStars)
    {
        StopClockPulse();
        AudioManager.Instance?.PlaySFX(GameManager.Instance?.sfx.Win);
        runningAtPause = false;
        WinCanvas?.SetActive(true);
        rewardScreen?.SetActive(true);
        collectedScreen?.SetActive(false);
        StarAnimation?.SetAnimation(0, "s" + numOfStars.ToString(CultureInfo.InvariantCulture), false);
        if (shareBTN is not null) shareBTN.Transform.DOMoveY(shareBTN.Transform.Position.Y + 50, 0.75f).SetEase(Ease.InBounce).SetLoops(-1, LoopType.Yoyo);
    }

    private void StopClockPulse()
    {
        if (clockIcon is null) return;
        clockIcon.Transform.DOKill();
        clockIcon.Transform.LocalScale = System.Numerics.Vector2.One;
        RemoveWatchAdNotification();
    }

    public void DisableDoubleReward()
    {
        if (doubleBTN is not null) doubleBTN.Interactable = false;
    }

    /// <summary>Set by the collect that opens the coin-reward screen: only that flight's end moves this screen on.</summary>
    public void ExpectCoinReward() => awaitingCoinReward = true;

    public void Share()
    {
        var text = ShareText + " " + shareLink;
        if (Game.GetService<IShareSheet>() is { } sheet) sheet.ShareText(text);
        else Game.Log.Warning("No share sheet is installed");
        shareToast?.Show();
    }

    public void WatchAd_Double()
    {
        if (Game.FindObjectOfType<LevelController>() is { Collected: true }) return;
        if (RoundAds.CheckRewardedAd()) RoundAds.ShowRewardedAd(AdsManager.RewardType.Double);
    }

    public void CoinRewardEnded()
    {
        if (!awaitingCoinReward) return;
        awaitingCoinReward = false;
        if (isBonus)
        {
            SceneController.Instance?.GoToScene(SceneIndexes.MAIN_MENU, true);
            return;
        }
        rewardScreen?.SetActive(false);
        collectedScreen?.SetActive(true);
    }

    // ---- time-out ----

    public void ContinueScreen()
    {
        AudioManager.Instance?.PlayTimerTick(false);
        runningAtPause = false;
        LoseCanvas?.SetActive(true);
        if (RoundAds.CheckRewardedAd())
        {
            continueScreen?.SetActive(true);
            loseScreen?.SetActive(false);
        }
        else ContinueFailed();
    }

    public void ContinueFailed()
    {
        if (loseScreen is { ActiveSelf: true }) return;
        if (!IsEagleEye && GameManager.Instance is { } gm) Hearts.TakeForTimeOut(gm);
        AudioManager.Instance?.PlaySFX(GameManager.Instance?.sfx.Lose);
        LoseScreen();
    }

    public void LoseScreen()
    {
        RemoveWatchAdNotification();
        if (gameState.IsVibrationOn) Haptics.Play(HapticType.Failure);
        LoseCanvas?.SetActive(true);
        continueScreen?.SetActive(false);
        loseScreen?.SetActive(true);
        if (StagesCompleted is { } stages) bonusScore = stages() * 5;
    }

    public void UseCoins(int amount)
    {
        if (GameManager.Instance is not { } gm || !gm.BuyWithCoins(amount)) return;
        gameState.TimeLeft = ContinueSeconds;
        if (!IsEagleEye) Hearts.GiveBack(gm);
        gameState.GameStarted = true;
        gameState.IsGameEnded = false;
        LoseCanvas?.SetActive(false);
    }

    /// <summary>A granted ad reward: time revives the round (and closes the continue offer), ×20 pays the bonus round.</summary>
    public void AdRewarded(AdsManager.RewardType reward)
    {
        switch (reward)
        {
            case AdsManager.RewardType.Time:
                if (Game.FindObjectOfType<LevelController>() is { HasWon: true }) return;
                // The bonus round's end is final: a late extra-time reward must not hide its end panel.
                if (IsEagleEye && gameState.IsGameEnded) return;
                if (_progressBar is not null)
                {
                    _progressBar.ChangeColorWhenBumping = false;
                    _progressBar.SetBar(gameState.TimeLimit > 0 ? gameState.TimeLeft / gameState.TimeLimit : 0, 0, 1);
                }
                if (LoseCanvas is { ActiveSelf: true }) LoseCanvas.SetActive(false);
                break;
            case AdsManager.RewardType.Extra20:
                if (eagleCollected) return;
                bonusScore *= 20;
                Collect();
                break;
        }
    }

    // ---- ways out ----

    public void NextLevel()
    {
        var gm = GameManager.Instance!;
        if (gm.GameData.Hearts <= 0 && !gameState.IsHeartless)
        {
            OpenNoHearts(gm);
            return;
        }
        // The loader takes a moment; a second press must not start a second load.
        if (Time.UnscaledTime - nextPressedAt < NextRetryAfter) return;
        nextPressedAt = Time.UnscaledTime;
        var played = Game.FindObjectOfType<LevelController>()?.PlayedLevel ?? GameManager.Level;
        var next = played + 1;
        // The chest round stands before the first unfinished tenth level only: a replay of level 9 later on
        // goes straight to level 10, or a lost bonus flag would pay the chest again on every replay.
        var atChest = next % 10 == 0 && next == gm.GameData.Levels.Count + 1
                      && Game.Prefs.GetInt(PrefKeys.Bonus(next), PrefKeys.Defaults.Bonus) == 0;
        if (atChest) gm.LoadEagleEyeLevel();
        else gm.LoadLevel(next);
    }

    public void RestartLevel()
    {
        if (leaving) return;
        var gm = GameManager.Instance!;
        if (!IsEagleEye) Hearts.PayForLeaving(gm);
        if (gm.GameData.Hearts > 0 || gameState.IsHeartless)
        {
            leaving = true;
            gm.RestoreLoadedLevel();
            SceneController.Instance?.GoToScene(SceneIndexes.LEVEL, true);
        }
        else OpenNoHearts(gm);
    }

    public void BackToMenu()
    {
        if (leaving) return;
        leaving = true;
        if (!IsEagleEye && GameManager.Instance is { } gm) Hearts.PayForLeaving(gm);
        SceneController.Instance?.GoToScene(SceneIndexes.MAIN_MENU, true);
    }

    private static void OpenNoHearts(GameManager gm)
    {
        gm.popUpType = PopUpType.NoHearts;
        SceneController.Instance?.LoadExtraScene(SceneIndexes.POPUP);
    }

    protected override void OnApplicationQuit()
    {
        if (IsEagleEye || GameManager.Instance is not { } gm) return;
        // The heart timer saved its state before this; losing the heart may restart it.
        if (Hearts.PayForLeaving(gm)) TimeManager.Instance?.SaveTimerState();
    }

    // ---- the bonus round's end ----

    public void RestartEagleEye()
    {
        if (leaving) return;
        leaving = true;
        SceneController.Instance?.GoToScene(SceneIndexes.EAGLEEYE, true);
    }

    public bool EagleEyeTimeBonus()
    {
        if (gameState.TimeLeft < 10) return false;
        if (_progressBar is not null) _progressBar.Enabled = false;
        if (TimeImageSlider_red is not null) TimeImageSlider_red.FillAmount = 0;
        TimeImageSlider?.TweenFill(0, 1.5f);
        bonusScore += 10;
        return true;
    }

    /// <summary>The bonus round's collect: coins and a hint, once; the coin flight then leads to the menu.</summary>
    public void Collect()
    {
        if (eagleCollected || GameManager.Instance is not { } gm) return;
        eagleCollected = true;
        awaitingCoinReward = true;
        SceneController.Instance?.LoadExtraScene(SceneIndexes.COINREWARD);
        gm.AddCoins(bonusScore);
        gm.AddHints(1);
        isBonus = true;
    }

    public void WatchAd_Double20()
    {
        if (eagleCollected) return;
        if (RoundAds.CheckRewardedAd()) RoundAds.ShowRewardedAd(AdsManager.RewardType.Extra20);
    }
}
