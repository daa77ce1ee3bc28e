using System.Globalization;
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.EagleEye;

/// <summary>
/// The rules of the Eagle Eye bonus round: a 60-second clock, ten stages of the grid, the nudge toward
/// the bomb, the first-time tutorial and the end reward. The round ends once (ten stages or the clock),
/// and from then on nothing restarts its clock.
/// </summary>
public sealed class EagleEyeController : Behaviour
{
    public const float RoundTime = 60;
    public const float WrongTapCost = 10;
    public const float AdExtraTime = 30;
    public const int Stages = 10;
    public const int CoinsPerStage = 5;
    public const int TimeBonusCoins = 10;

    public GameState gameState = null!;
    public UIGameManager m_UI = null!;

    /// <summary>The end panel's ways out, opened once the reward has counted up.</summary>
    public EagleEyeEndPanel? endPanel;
    public RectTransform? floatTimeText;
    public AnimateTutorialStep? Tutorial_Step_1;
    public AnimateTutorialStep? Tutorial_Step_2;
    public AnimateTutorialStep? Tutorial_Step_3;
    public Transform? stageProgressBar;
    public Text? bonusCoinsText;
    public Text? bonusHintsText;
    public Transform? bombButton;
    public GameObject? needHelpPopup;
    public GameObject? fadeGameplay;
    public GameObject? timeBonus;
    public float pulseBombButtonTime = 4;
    public float pulseTime;
    public int tutorialStep = 1;
    public int score;
    public Sprite? stageCompletedSprite;

    /// <summary>The dim layer that holds the tutorial panels.</summary>
    public GameObject? tutorialLayer;

    private bool ended;

    /// <summary>Set first thing in <see cref="Lose"/>: the round is over and stays over.</summary>
    public bool HasEnded => ended;

    /// <summary>The reward on the end panel has finished counting; the end buttons may be used.</summary>
    public bool RewardShown { get; private set; }

    protected override void Awake()
    {
        gameState ??= GameManager.Instance!.gameState;
        FadeManager.Instance?.FadeIn(SceneController.FadeTime);
        gameState.TimeLimit = gameState.TimeLimitFor(RoundTime);
        gameState.TimeLeft = gameState.TimeLimit;
        if (Game.Prefs.HasKey(PrefKeys.EagleEyeTutorial))
        {
            gameState.GameStarted = true;
        }
        else
        {
            // The clock waits for the tutorial, whatever the last round left behind.
            gameState.GameStarted = false;
            TutorialSteps(tutorialStep);
        }
        gameState.IsGameEnded = false;
        AudioManager.Instance?.PlayTimerTick(false);
        AdsManager.REWARD_EVENT += AdRewarded;
        pulseTime = pulseBombButtonTime;
    }

    protected override void Start() => m_UI.UpdateBombs();

    protected override void OnDisable() => AdsManager.REWARD_EVENT -= AdRewarded;

    protected override void Update()
    {
        if (!gameState.GameStarted) return;
        gameState.TimeLeft -= Time.DeltaTime;
        pulseTime -= Time.DeltaTime;
        if (pulseTime < 0)
        {
            BombButtonShake();
            pulseTime = pulseBombButtonTime;
            needHelpPopup?.SetActive(true);
        }
        if (gameState.TimeLeft <= 0)
        {
            gameState.IsGameEnded = true;
            gameState.GameStarted = false;
            gameState.TimeLeft = 0;
            Lose();
        }
    }

    public void BombButtonShake()
    {
        if (bombButton is null) return;
        bombButton.DOKill(true);
        bombButton.DOScale(new Vector2(1.2f, 1.2f), 0.2f).SetLoops(4, LoopType.Yoyo);
    }

    /// <summary>A wrong tap: the time comes off the clock, and the next frame of the clock ends the round if it ran out.</summary>
    public void DecreaseTime(float time)
    {
        gameState.TimeLeft -= time;
        if (floatTimeText is null) return;
        floatTimeText.DOKill();
        floatTimeText.GameObject.SetActive(true);
        floatTimeText.LocalPosition = new Vector2(0, 35);
        floatTimeText.DOLocalMoveY(80, 0.5f).OnComplete(() => floatTimeText.GameObject.SetActive(false));
    }

    /// <summary>The odd tile was found: the stage's marker fills, and after the tenth the round ends.</summary>
    public void OddOneOut()
    {
        if (ended) return;
        AudioManager.Instance?.PlaySFX(GameManager.Instance?.sfx.FoundOddObject);
        Haptics.Play(HapticType.Selection);
        if (stageProgressBar is not null && score < stageProgressBar.ChildCount &&
            stageProgressBar.GetChild(score).GameObject.GetComponent<Image>() is { } marker)
        {
            marker.Sprite = stageCompletedSprite;
            marker.Transform.DOPunchScale(new Vector2(0.35f, 0.35f), 0.35f, 4, 0.5f);
        }
        score += 1;
        pulseTime = pulseBombButtonTime;
        needHelpPopup?.SetActive(false);
        if (score >= Stages) Lose();
    }

    /// <summary>The end of the round, whether the stages were done or the clock ran out. Runs once.</summary>
    public void Lose()
    {
        if (ended) return;
        ended = true;
        gameState.IsGameEnded = true;
        AudioManager.Instance?.PlaySFX(GameManager.Instance?.sfx.Win);
        fadeGameplay?.SetActive(true);
        needHelpPopup?.SetActive(false);
        gameState.GameStarted = false;

        m_UI.LoseScreen();
        score *= CoinsPerStage;
        ShowCoins();
        if (bonusHintsText is not null) bonusHintsText.Value = "+1";
        RewardAnimation();

        Game.Prefs.SetInt(PrefKeys.Bonus(GameManager.Level), 1);
        AudioManager.Instance?.PlayTimerTick(false);
    }

    private void ShowCoins()
    {
        if (bonusCoinsText is not null) bonusCoinsText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", score);
    }

    private void RewardAnimation()
    {
        var hints = bonusHintsText?.Transform.Parent;
        var coins = bonusCoinsText?.Transform.Parent;
        if (hints is not null)
        {
            hints.DOLocalMoveY(bonusHintsText!.Transform.LocalPosition.Y + 100, 0.2f).SetLoops(4, LoopType.Yoyo);
            hints.DOPunchScale(new Vector2(1.1f, 1.1f), 0.4f, 2, 0);
        }
        if (coins is null)
        {
            TimeBonusStep();
            return;
        }
        coins.DOLocalMoveY(bonusCoinsText!.Transform.LocalPosition.Y + 100, 0.2f).SetLoops(4, LoopType.Yoyo).SetDelay(0.4f);
        coins.DOPunchScale(new Vector2(1.1f, 1.1f), 0.4f, 2, 0).SetDelay(0.4f).OnComplete(TimeBonusStep);
    }

    private void TimeBonusStep()
    {
        if (!m_UI.EagleEyeTimeBonus())
        {
            FinishReward();
            return;
        }
        if (timeBonus is not null)
        {
            timeBonus.SetActive(true);
            timeBonus.Transform.DOScale(new Vector2(1.2f, 1.2f), 0.2f).SetLoops(6, LoopType.Yoyo);
        }
        var coins = bonusCoinsText?.Transform.Parent;
        if (coins is null)
        {
            score = m_UI.bonusScore;
            ShowCoins();
            FinishReward();
            return;
        }
        // One count per bonus coin, so the label ends on what Collect pays.
        coins.DOScale(new Vector2(1.3f, 1.3f), 0.2f).SetLoops(TimeBonusCoins, LoopType.Restart)
            .OnStepComplete(() =>
            {
                score += 1;
                ShowCoins();
            })
            .OnComplete(() =>
            {
                coins.LocalScale = Vector2.One;
                FinishReward();
            });
    }

    private void FinishReward()
    {
        RewardShown = true;
        endPanel?.EnableEndButtons();
    }

    /// <summary>Shows what the end panel pays after the twentyfold reward.</summary>
    public void ShowPaid(int coins)
    {
        score = coins;
        ShowCoins();
        bonusCoinsText?.Transform.Parent?.DOPunchScale(new Vector2(0.3f, 0.3f), 0.4f, 4, 0.5f);
    }

    /// <summary>
    /// The extra-time ad: 30 more seconds, only for a <see cref="AdsManager.RewardType.Time"/> reward and
    /// only before the end (the twentyfold reward of the end panel must not restart a finished clock).
    /// </summary>
    public void AdRewarded(AdsManager.RewardType reward)
    {
        if (reward != AdsManager.RewardType.Time || ended) return;
        gameState.GameStarted = true;
        gameState.TimeLeft += AdExtraTime;
        AudioManager.Instance?.PlayTimerTick(false);
    }

    public void TutorialSteps(int step)
    {
        switch (step)
        {
            case 1:
                tutorialLayer?.SetActive(true);
                Tutorial_Step_1?.GameObject.SetActive(true);
                break;
            case 2:
                Tutorial_Step_1?.Close();
                Tutorial_Step_2?.GameObject.SetActive(true);
                break;
            case 3:
                Tutorial_Step_2?.Close();
                Tutorial_Step_3?.GameObject.SetActive(true);
                break;
            default:
                Tutorial_Step_3?.Close();
                tutorialLayer?.SetActive(false);
                gameState.GameStarted = true;
                Game.Prefs.SetInt(PrefKeys.EagleEyeTutorial, 0);
                break;
        }
    }

    public void NextTutorial()
    {
        // Only while the tutorial is on: a stray press later must not start a paused clock.
        if (!InTutorial) return;
        tutorialStep += 1;
        TutorialSteps(tutorialStep);
    }

    /// <summary>The tutorial is on screen (the clock has not started for the first time).</summary>
    public bool InTutorial => tutorialStep <= 3 && !Game.Prefs.HasKey(PrefKeys.EagleEyeTutorial);
}
