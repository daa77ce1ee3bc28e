using System.Collections;
using System.Globalization;
using System.Numerics;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Game.EagleEye;

/// <summary>
/// The Eagle Eye screen's HUD and end screen: the clock and its bar, the bomb button and its stock, pause
/// with the 3-2-1 resume, and the end panel's reward, time bonus, collect, twentyfold, restart and menu.
/// The bonus round needs no hearts, so no way out of it costs one.
/// </summary>
public sealed partial class EagleEyeUI : Behaviour
{
    public const float TimeBonusThreshold = 10;
    public const int TimeBonusCoins = 10;
    public const int Extra20Multiplier = 20;

    /// <summary>Without a coin-reward screen to wait for, the end panel shows the paid reward this long before the menu.</summary>
    public float collectDelay = 1.2f;

    public GameState gameState = null!;
    public EagleEyeController eagleEye = null!;
    public GridOrganizer grid = null!;
    public Text? TimeText;
    public Image? TimeImageSlider;
    public Image? TimeImageSlider_red;
    public Text? HintsAmountText;
    public GameObject? HintsPlusIcon;
    public GameObject? ResumeCanvas;
    public Text? ResumeCounterText;
    public GameObject? LoseCanvas;
    public GameObject? loseScreen;
    public GameObject? pausePanel;
    public List<Button> endButtons = [];
    public Button? watchAdButton;

    public int bonusScore;
    public bool isBonus;
    public bool IsTimerPaused;

    private bool endChoiceMade;
    private bool wasRunningBeforeFocusLoss;
    private bool resuming;

    /// <summary>One of the end panel's ways out has been taken; the others no longer answer.</summary>
    public bool EndChoiceMade => endChoiceMade;

    public bool IsPaused => pausePanel is { ActiveSelf: true };

    protected override void Awake()
    {
        gameState ??= GameManager.Instance!.gameState;
        var level = GameManager.Level;
        isBonus = level % 10 == 0 && Game.Prefs.GetInt(PrefKeys.Bonus(level), PrefKeys.Defaults.Bonus) != 1;
        // The bomb is this screen's only booster, so its stock is what the button shows.
        UpdateBombs();
        SetEndButtons(false);
    }

    protected override void OnEnable()
    {
        GameManager.OnUpdateBombs += UpdateBombs;
        AdsManager.REWARD_EVENT += AdRewarded;
    }

    protected override void OnDisable()
    {
        GameManager.OnUpdateBombs -= UpdateBombs;
        AdsManager.REWARD_EVENT -= AdRewarded;
    }

    protected override void Update()
    {
        Keys();
        WatchAdState();
        if (!gameState.GameStarted || Time.FrameCount % 5 != 0) return;
        ShowClock();
    }

    public void ShowClock()
    {
        var v = gameState.TimeLimit > 0 ? Math.Clamp(gameState.TimeLeft / gameState.TimeLimit, 0, 1) : 0;
        if (TimeImageSlider_red is not null) TimeImageSlider_red.FillAmount = v;
        if (TimeText is not null) TimeText.Value = ClockText(gameState.TimeLeft);
    }

    /// <summary>The clock as minutes and seconds, rounded up: 60 s is 1:00, 0.4 s is 0:01.</summary>
    public static string ClockText(float timeLeft)
    {
        var s = Math.Max(0, (int)MathF.Ceiling(timeLeft));
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", s / 60, s % 60);
    }

    private void Keys()
    {
        var input = Game.Input;
        if (input.GetKeyDown(Key.Enter))
        {
            if (eagleEye.InTutorial) eagleEye.NextTutorial();
            else if (eagleEye.RewardShown && !endChoiceMade) Collect();
        }
        if (eagleEye.HasEnded || eagleEye.InTutorial) return;
        if (input.GetKeyDown(Key.B)) UseElimination();
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Escape))
        {
            if (IsPaused) ResumeFromPause();
            else if (gameState.GameStarted) Pause();
        }
    }

    // ---- booster ----

    /// <summary>The bomb button: spends a bomb only when it would hide at least one wrong tile; with none in stock, offers to buy.</summary>
    public void UseElimination()
    {
        if (!grid.CanEliminate) return;
        var gm = GameManager.Instance!;
        if (gm.UseBombs())
        {
            UpdateBombs();
            grid.EliminateHalf();
            return;
        }
        gm.popUpType = PopUpType.AddBombs;
        SceneController.Instance?.LoadExtraScene(SceneIndexes.POPUP);
    }

    public void UpdateBombs()
    {
        var bombs = GameManager.Instance?.GameData.Bombs ?? 0;
        if (HintsAmountText is not null)
        {
            HintsAmountText.Value = bombs.ToString(CultureInfo.InvariantCulture);
            HintsAmountText.GameObject.SetActive(bombs > 0);
        }
        HintsPlusIcon?.SetActive(bombs <= 0);
    }

    // ---- pause ----

    public void Pause()
    {
        if (eagleEye.HasEnded) return;
        gameState.GameStarted = false;
        if (AudioManager.Instance is { } audio && audio.IsTimerPlaying())
        {
            IsTimerPaused = true;
            audio.PlayTimerTick(false);
        }
        pausePanel?.SetActive(true);
    }

    /// <summary>The pause panel's resume button.</summary>
    public void ResumeFromPause()
    {
        pausePanel?.SetActive(false);
        Resume();
    }

    /// <summary>Three, two, one, then the clock runs again, unless the round has ended meanwhile.</summary>
    public void Resume()
    {
        if (resuming || eagleEye.HasEnded) return;
        StartCoroutine(ResumeCountdown());
    }

    private IEnumerator ResumeCountdown()
    {
        resuming = true;
        ResumeCanvas?.SetActive(true);
        for (var counter = 3; counter > 0; counter--)
        {
            if (ResumeCounterText is not null)
            {
                ResumeCounterText.Value = counter.ToString(CultureInfo.InvariantCulture);
                var t = ResumeCounterText.Transform;
                t.LocalScale = Vector2.One;
                t.DOScale(new Vector2(1.4f, 1.4f), 1f).SetEase(Ease.Flash);
            }
            yield return new WaitForSeconds(1f);
        }
        ResumeCanvas?.SetActive(false);
        resuming = false;
        if (eagleEye.HasEnded || IsPaused) yield break;
        gameState.GameStarted = true;
        if (IsTimerPaused)
        {
            IsTimerPaused = false;
            AudioManager.Instance?.PlayTimerTick(true);
        }
    }

    // The clock stops while the window is away and comes back only if it was running: alt-tabbing on the
    // end screen or during the tutorial must not start it.
    protected override void OnApplicationFocus(bool focused) => FocusChanged(focused);

    protected override void OnApplicationPause(bool paused) => FocusChanged(!paused);

    private void FocusChanged(bool focused)
    {
        if (!focused)
        {
            if (!gameState.GameStarted) return;
            wasRunningBeforeFocusLoss = true;
            gameState.GameStarted = false;
            return;
        }
        if (!wasRunningBeforeFocusLoss) return;
        wasRunningBeforeFocusLoss = false;
        Resume();
    }
}
