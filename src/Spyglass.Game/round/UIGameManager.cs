using System.Collections;
using System.Globalization;
using System.Numerics;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Game.UiKit.Feedback;

namespace Spyglass.Game.Round;

/// <summary>
/// The round screen's interface: the clock and timer bar, the bar of objects to find, the booster
/// button (hints here, bombs in the bonus round), wrong taps, the extra-time offer, pause and the 3-2-1
/// resume. The end screens are the other half of this class. The same class serves the Eagle Eye screen.
/// </summary>
public sealed partial class UIGameManager : Behaviour
{
    public const float WrongTapPenalty = 10;
    public const int OfferAtSeconds = 29;
    public const float PopInTime = 0.25f;
    public const float PopInStep = 0.2f;

    public GameObject? WinCanvas, LoseCanvas, ResumeCanvas, continueScreen, loseScreen;
    public GameObject? ContentParent;
    public ISkeletonAnimation? StarAnimation;
    public Text? HintsAmountText;
    public GameObject? HintsPlusIcon;
    public Text? CoinsAmountText_LoseScreen;
    public Text? ResumeCounterText;
    public Text? ObjectsCounterText;
    public int numOfObjectsToFind;
    public Text? TimeText;
    public Image? TimeImageSlider;
    public Image? TimeImageSlider_red;
    public GameState gameState = null!;
    public RectTransform? ObjectsToFindBarContent;
    public bool IsTimerPaused;
    public bool IsPlayerNotified;
    public GameObject? clockIcon;
    public GameObject? shareBTN;
    public ProgressBar? _progressBar;
    public float delay;
    public int bonusScore;
    public GameObject? rewardScreen, collectedScreen;
    public bool isBonus;
    public bool canUseHint = true;

    /// <summary>The pause panel, opened by the pause button and the keys.</summary>
    public GameObject? pausePanel;

    /// <summary>The win screen's double-reward button.</summary>
    public Button? doubleBTN;

    /// <summary>What a wrong tap shakes, when haptics are on (the desktop's jolt).</summary>
    public FeedbackPlayer? wrongTapFeedback;

    /// <summary>What the extra-time offer pulses, when haptics are on.</summary>
    public FeedbackPlayer? warningFeedback;

    /// <summary>Set on the Eagle Eye screen's copy: bombs, no heart rules, its own end.</summary>
    public bool IsEagleEye;

    /// <summary>The heart this round puts at stake (the hidden-object screen only).</summary>
    public RoundHearts Hearts { get; } = new();

    private Coroutine? countdown;
    private bool runningAtPause;
    private bool runningAtBackground;
    private int resumeCounter;

    /// <summary>A 3-2-1 resume is counting.</summary>
    public bool IsCountingDown => countdown is not null;

    protected override void Awake()
    {
        var level = GameManager.Level;
        isBonus = level % 10 == 0 && Game.Prefs.GetInt(PrefKeys.Bonus(level), PrefKeys.Defaults.Bonus) != 1;
        if (GameManager.Instance is { } gm)
        {
            ShowStock(isBonus ? gm.GameData.Bombs : gm.GameData.Hints);
            if (CoinsAmountText_LoseScreen is not null) CoinsAmountText_LoseScreen.Value = Decimal(gm.GameData.Coins);
        }
    }

    protected override void Start()
    {
        if (_progressBar is null) return;
        _progressBar.ChangeColorWhenBumping = false;
        _progressBar.SetBar(1, 0, 1);
    }

    protected override void OnEnable()
    {
        GameManager.OnUpdateCoins += UpdateCoins;
        GameManager.OnUpdateHints += UpdateHints;
        GameManager.OnUpdateBombs += UpdateBombs;
        AdsManager.REWARD_EVENT += AdRewarded;
        PickUpCoinPath.CoinRewardedEvent += CoinRewardEnded;
        GuardWindowClose(true);
    }

    protected override void OnDisable()
    {
        GameManager.OnUpdateCoins -= UpdateCoins;
        GameManager.OnUpdateHints -= UpdateHints;
        GameManager.OnUpdateBombs -= UpdateBombs;
        AdsManager.REWARD_EVENT -= AdRewarded;
        PickUpCoinPath.CoinRewardedEvent -= CoinRewardEnded;
        GuardWindowClose(false);
    }

    protected override void Update()
    {
        if (!gameState.GameStarted || Time.FrameCount % 5 != 0) return;
        if (_progressBar is { IsBumping: true }) return;
        var v = gameState.TimeLimit > 0 ? gameState.TimeLeft / gameState.TimeLimit : 0;
        if (_progressBar is not null)
        {
            _progressBar.ChangeColorWhenBumping = false;
            _progressBar.SetBar(v, 0, 1);
        }
        if (TimeImageSlider_red is not null) TimeImageSlider_red.FillAmount = v;
        var s = WriteClock();
        if (gameState.GameStarted && s <= OfferAtSeconds && !IsPlayerNotified && RoundAds.CheckRewardedAd()) NotifyPlayerToWatchAd();
    }

    /// <summary>"2:30" for 150 s: the time left rounded up to whole seconds.</summary>
    public static string ClockText(float timeLeft)
    {
        var s = (int)MathF.Ceiling(Math.Max(0, timeLeft));
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", s / 60, s % 60);
    }

    // The texts of the clock, made once per second shown rather than every fifth frame.
    private static readonly string?[] clockTexts = new string?[3601];
    private int shownSeconds = -1;

    private int WriteClock()
    {
        var s = (int)MathF.Ceiling(Math.Max(0, gameState.TimeLeft));
        if (TimeText is not null && s != shownSeconds)
        {
            shownSeconds = s;
            TimeText.Value = s < clockTexts.Length ? clockTexts[s] ??= ClockText(s) : ClockText(s);
        }
        return s;
    }

    /// <summary>Writes the clock and bar now (at the start, and when the clock stops between two updates).</summary>
    public void RefreshClock()
    {
        WriteClock();
        var v = gameState.TimeLimit > 0 ? Math.Clamp(gameState.TimeLeft / gameState.TimeLimit, 0, 1) : 0;
        if (TimeImageSlider_red is not null) TimeImageSlider_red.FillAmount = v;
        if (_progressBar is { IsBumping: false }) _progressBar.SetBar(v, 0, 1);
    }

    // ---- extra time for an ad ----

    public void NotifyPlayerToWatchAd()
    {
        IsPlayerNotified = true;
        if (gameState.IsVibrationOn)
        {
            Haptics.Play(HapticType.Warning);
            warningFeedback?.PlayFeedbacks();
        }
        if (clockIcon is null) return;
        if (clockIcon.Transform.ChildCount > 0) clockIcon.Transform.GetChild(0).GameObject.SetActive(true);
        if (clockIcon.GetComponent<Button>() is { } b) b.Interactable = true;
        clockIcon.Transform.DOScale(0.7f, 0.3f).SetLoops(-1, LoopType.Yoyo);
    }

    public void WatchAdForRewardTime()
    {
        if (!RoundAds.CheckRewardedAd()) return;
        RoundAds.ShowRewardedAd(AdsManager.RewardType.Time);
        RemoveWatchAdNotification();
    }

    public void RemoveWatchAdNotification()
    {
        if (clockIcon is not null)
        {
            if (clockIcon.Transform.ChildCount > 0) clockIcon.Transform.GetChild(0).GameObject.SetActive(false);
            if (clockIcon.GetComponent<Button>() is { } b) b.Interactable = false;
        }
        AudioManager.Instance?.PlayTimerTick(false);
    }

    // ---- the bar of objects to find ----

    public IEnumerator AddObjectToFind(GameObject entry)
    {
        if (ObjectsToFindBarContent is null) yield break;
        entry.Transform.SetParent(ObjectsToFindBarContent, worldPositionStays: true);
        entry.Transform.LocalScale = Vector2.Zero;
        yield return null;
        if (entry.IsDestroyed) yield break;
        var rt = (RectTransform)entry.Transform;
        var h = rt.Rect.Height;
        yield return null;
        if (entry.IsDestroyed) yield break;
        rt.SizeDelta = new Vector2(h, h);
        ObjectsToFindBarContent.AnchoredPosition = new Vector2(ObjectsToFindBarContent.Rect.Width / 2, 0);
        numOfObjectsToFind = ObjectsToFindBarContent.ChildCount;
        if (ObjectsCounterText is not null) ObjectsCounterText.Value = Counter(numOfObjectsToFind, numOfObjectsToFind);
        rt.DOScale(1, PopInTime).SetEase(Ease.OutBounce).SetDelay(delay);
        delay += PopInStep;
    }

    public void RemoveItemFromSearch(int count)
    {
        if (ObjectsCounterText is not null) ObjectsCounterText.Value = Counter(count, numOfObjectsToFind);
    }

    private static string Counter(int left, int total) => left.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    // ---- boosters ----

    /// <summary>The level content's objects-to-find manager (the first child of the scroll view).</summary>
    public ObjectFoundManager? ObjectsManager =>
        ContentParent is { Transform.ChildCount: > 0 } p ? p.Transform.GetChild(0).GameObject.GetComponent<ObjectFoundManager>() : null;

    public void UseHint()
    {
        if (!canUseHint || !gameState.GameStarted) return;
        // A hint is paid only when it has something to point at.
        if (ObjectsManager is not { } manager || manager.HintTargetCount() == 0) return;
        var gm = GameManager.Instance!;
        if (!gm.UseHint())
        {
            gm.popUpType = PopUpType.AddHints;
            SceneController.Instance?.LoadExtraScene(SceneIndexes.POPUP);
            Pause();
            return;
        }
        UpdateHints();
        canUseHint = false;
        manager.ShowHintCircleOnScreen();
    }

    public void ResetHintUsage() => canUseHint = true;

    public void ResumeFromHint()
    {
        if (!runningAtPause || Hearts.Taken) return;
        runningAtPause = false;
        gameState.GameStarted = true;
    }

    /// <summary>The bonus round's grid, set by its screen: hides wrong tiles.</summary>
    public Action? EliminateHalf;

    /// <summary>The bonus round's grid, set by its screen: whether a bomb would hide anything now (else none is spent).</summary>
    public Func<bool>? CanEliminate;

    public void UseElimination()
    {
        if (CanEliminate is { } can && !can()) return;
        var gm = GameManager.Instance!;
        if (gm.UseBombs())
        {
            UpdateBombs();
            EliminateHalf?.Invoke();
            return;
        }
        gm.popUpType = PopUpType.AddBombs;
        SceneController.Instance?.LoadExtraScene(SceneIndexes.POPUP);
    }

    public void UpdateHints()
    {
        if (GameManager.Instance is { } gm) ShowStock(gm.GameData.Hints);
    }

    public void UpdateBombs()
    {
        if (GameManager.Instance is { } gm) ShowStock(gm.GameData.Bombs);
    }

    public void UpdateCoins()
    {
        if (CoinsAmountText_LoseScreen is not null && GameManager.Instance is { } gm) CoinsAmountText_LoseScreen.Value = Decimal(gm.GameData.Coins);
    }

    private void ShowStock(int stock)
    {
        if (HintsAmountText is not null)
        {
            HintsAmountText.Value = Decimal(stock);
            HintsAmountText.GameObject.SetActive(stock > 0);
        }
        HintsPlusIcon?.SetActive(stock <= 0);
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void OpenCoinsStore() => SceneController.Instance?.LoadExtraScene(SceneIndexes.STORE);

    // ---- wrong tap ----

    public void WrongClick()
    {
        AudioManager.Instance?.PlaySFX(GameManager.Instance?.sfx.WrongFind);
        if (gameState.IsVibrationOn)
        {
            Haptics.Play(HapticType.MediumImpact);
            wrongTapFeedback?.PlayFeedbacks();
        }
        gameState.TimeLeft -= WrongTapPenalty;
        if (_progressBar is null) return;
        _progressBar.BumpScaleOnChange = true;
        _progressBar.ChangeColorWhenBumping = true;
        _progressBar.SetBar(gameState.TimeLimit > 0 ? gameState.TimeLeft / gameState.TimeLimit : 0, 0, 1);
        _progressBar.BumpScaleOnChange = false;
    }

    // ---- pause and resume ----

    public void Pause()
    {
        runningAtPause |= gameState.GameStarted || countdown is not null;
        if (countdown is not null)
        {
            StopCoroutine(countdown);
            countdown = null;
            ResumeCanvas?.SetActive(false);
        }
        gameState.GameStarted = false;
        if (AudioManager.Instance is { } audio && audio.IsTimerPlaying())
        {
            IsTimerPaused = true;
            audio.PlayTimerTick(false);
        }
    }

    /// <summary>The 3-2-1 countdown, then the clock runs; only for a round that was running when it was paused.</summary>
    public void Resume()
    {
        if (!runningAtPause) return;
        if (countdown is not null) StopCoroutine(countdown);
        ResumeCanvas?.SetActive(true);
        countdown = StartCoroutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        resumeCounter = 3;
        if (ResumeCounterText is null) yield break;
        var label = ResumeCounterText.Transform;
        var start = label.LocalScale;
        ResumeCounterText.Value = Decimal(resumeCounter);
        for (var i = 0; i < 3; i++)
        {
            label.DOKill();
            label.LocalScale = start;
            label.DOScale(1.4f * start.X, 1).SetEase(Ease.Flash);
            yield return new WaitForSeconds(1);
            resumeCounter -= 1;
            ResumeCounterText.Value = resumeCounter > 0 ? Decimal(resumeCounter) : "";
        }
        label.DOKill();
        label.LocalScale = start;
        ResumeCanvas?.SetActive(false);
        countdown = null;
        runningAtPause = false;
        gameState.GameStarted = true;
        if (IsTimerPaused)
        {
            IsTimerPaused = false;
            AudioManager.Instance?.PlayTimerTick(true);
        }
    }

    /// <summary>The pause panel is up (and not on its way out).</summary>
    public bool IsPauseOpen => pausePanel is { ActiveSelf: true } && pausePanel.GetComponentInChildren<UiKit.AnimationUI>() is not { IsClosing: true };

    /// <summary>Opens the pause panel and stops the clock (the pause button, P, Space, Esc).</summary>
    public void OpenPause()
    {
        if (pausePanel is null || IsPauseOpen) return;
        Pause();
        // Caught on its way out: open it afresh.
        if (pausePanel.ActiveSelf) pausePanel.SetActive(false);
        pausePanel.SetActive(true);
    }

    /// <summary>Closes the pause panel; a round that was running counts 3-2-1 and goes on.</summary>
    public void ClosePause()
    {
        if (pausePanel is null || !IsPauseOpen) return;
        if (pausePanel.GetComponentInChildren<UiKit.AnimationUI>() is { } anim) anim.Close();
        else pausePanel.SetActive(false);
        Resume();
    }

    // Losing focus is this desktop's background: the clock holds, and comes back only if it was running.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            runningAtBackground = gameState.GameStarted || countdown is not null;
            if (runningAtBackground) Pause();
        }
        else if (runningAtBackground)
        {
            runningAtBackground = false;
            Resume();
        }
    }
}
