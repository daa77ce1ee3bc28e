using System.Globalization;
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Analytics;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Round;

/// <summary>
/// Runs one hidden-object round: places the level content in the screen's scroll view, runs the
/// first-time tutorial, counts the clock down (help bubble, tick, star indicators), rates the win and
/// pays it on Collect. Lives in the round screen beside <see cref="UIGameManager"/>.
/// </summary>
public sealed partial class LevelController : Behaviour
{
    public const float HelpPopupTime = 6.0f;
    public const float HelpShownTime = 5f;
    public const float TickFrom = 6;
    public const int CoinsPerStar = 5;
    public const float ExtraTime = 30;
    public const int ScrollStep = 2;
    public const int ZoomStep = 3;

    public GameState gameState = null!;
    public UIGameManager m_UI = null!;
    public AnimateTutorialStep? Tutorial_Step_1, Tutorial_Step_2, Tutorial_Step_3, Tutorial_Step_4;
    public GameObject? needHelpPopup;
    public GameObject? hintButton;
    public Button? collectBTN;
    public Text? cupsReward;
    public Text? coinsReward;
    public Text? coinsBar;
    public GameObject? stars3, stars2, stars1;
    public Sprite? greyStar;

    public bool canScroll;
    public int tutorialStep = 1;
    public float needHelpTime;
    public bool isShowingHelp;
    public int cupReward;
    public int coinReward;
    public bool isScrolling;

    /// <summary>The star rating of the win (1 to 3), never doubled.</summary>
    public int Stars { get; private set; }

    public bool HasWon { get; private set; }

    /// <summary>Collect ran: the win is recorded and paid, once.</summary>
    public bool Collected { get; private set; }

    /// <summary>The level this screen plays (the one loaded when it opened).</summary>
    public int PlayedLevel { get; private set; }

    /// <summary>The objects-to-find manager of the placed level content.</summary>
    public ObjectFoundManager? Objects { get; private set; }

    protected override void Start()
    {
        gameState.GameStarted = false;
        FadeManager.Instance?.FadeIn(SceneController.FadeTime);
        if (Game.Prefs.GetInt(PrefKeys.FirstTimeTutorial, PrefKeys.Defaults.FirstTimeTutorial) == 1) TutorialSteps(tutorialStep);
        else gameState.GameStarted = true;

        PlayedLevel = GameManager.Level;
        var gm = GameManager.Instance;
        if (gm?.loadedLevelTest is { } content && m_UI.ContentParent is { } parent)
            Objects = content.Instantiate(parent.Transform).GetComponent<ObjectFoundManager>();
        else Game.Log.Error($"Level {PlayedLevel}: no level content is loaded, the round has nothing to find");

        gameState.TimeLimit = gameState.TimeLimitFor(gm?.initTimeLimit ?? GameManager.InitLevelTime);
        gameState.TimeLeft = gameState.TimeLimit;
        gameState.IsGameEnded = false;
        AudioManager.Instance?.PlayTimerTick(false);
        ObjectFoundManager.FOUND_ALL_OBJECTS += FoundThemAll;
        AdsManager.REWARD_EVENT += AdRewarded;
        needHelpTime = HelpPopupTime;
        m_UI.RefreshClock();
    }

    protected override void OnDisable()
    {
        ObjectFoundManager.FOUND_ALL_OBJECTS -= FoundThemAll;
        AdsManager.REWARD_EVENT -= AdRewarded;
    }

    protected override void Update()
    {
        if (isScrolling && Game.Input.PointerReleased) ScrollEnded();
        if (!gameState.GameStarted) return;
        m_UI.Hearts.MarkRunning();

        var dt = Time.DeltaTime;
        gameState.TimeLeft -= dt;
        needHelpTime -= dt;
        if (needHelpTime <= 0 && !isShowingHelp) ShowHelpPopup();
        if (gameState.TimeLeft <= TickFrom && AudioManager.Instance is { } audio && !audio.IsTimerPlaying()) audio.PlayTimerTick(true);
        CheckTime();
        if (gameState.TimeLeft <= 0)
        {
            gameState.IsGameEnded = true;
            gameState.GameStarted = false;
            gameState.TimeLeft = 0;
            m_UI.RefreshClock();
            // A content without a list for this level would otherwise hang here at 0:00.
            if (ObjectFoundManager.NumberOfItemsLeft >= 1 || Objects is not { HasLevelList: true }) Lose();
        }
    }

    public void ShowHelpPopup()
    {
        isShowingHelp = true;
        needHelpPopup?.SetActive(true);
        if (hintButton is not null)
        {
            hintButton.Transform.DOKill(complete: true);
            hintButton.Transform.DOScale(1.2f, 0.2f).SetLoops(4, LoopType.Yoyo);
        }
        Invoke(ResetHelpPopup, HelpShownTime);
        GameAnalyticsManager.instance?.ReportEvent("ShowHelpPopup");
    }

    public void ResetHelpPopup()
    {
        isShowingHelp = false;
        needHelpTime = HelpPopupTime;
        needHelpPopup?.SetActive(false);
    }

    public void FoundItem() => ResetHelpPopup();

    /// <summary>Greys the HUD's stars: the third at half the time, the second (and the third with it) at a quarter.</summary>
    public void CheckTime()
    {
        if (gameState.TimeLeft <= gameState.TimeLimit * 0.25f)
        {
            Grey(stars2);
            Grey(stars3);
        }
        else if (gameState.TimeLeft <= gameState.TimeLimit * 0.5f) Grey(stars3);
    }

    private void Grey(GameObject? stars)
    {
        if (stars is null) return;
        foreach (var child in stars.Transform.Children)
            if (child.GameObject.GetComponent<Image>() is { } image && image.Sprite != greyStar) image.Sprite = greyStar;
    }

    public void Lose()
    {
        ResetHelpPopup();
        m_UI.ContinueScreen();
    }

    /// <summary>1 to 3 stars by the time left: more than half gives 3, more than a quarter 2.</summary>
    public static int Rate(float timeLeft, float timeLimit) =>
        timeLeft > timeLimit * 0.5f ? 3 : timeLeft > timeLimit * 0.25f ? 2 : 1;

    public void FoundThemAll()
    {
        if (HasWon) return;
        HasWon = true;
        gameState.GameStarted = false;
        gameState.IsGameEnded = true;
        m_UI.Hearts.Won();
        m_UI.RefreshClock();
        ResetHelpPopup();
        Stars = Rate(gameState.TimeLeft, gameState.TimeLimit);
        cupReward = Stars;
        coinReward = CoinsPerStar * cupReward;
        ShowRewards();
        m_UI.WinScreen(cupReward);
        RewardAnimation();
        if (coinsBar is not null && GameManager.Instance is { } gm) coinsBar.Value = gm.GameData.Coins.ToString(CultureInfo.InvariantCulture);
        AudioManager.Instance?.PlayTimerTick(false);
    }

    private void ShowRewards()
    {
        if (cupsReward is not null) cupsReward.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", cupReward);
        if (coinsReward is not null) coinsReward.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", coinReward);
    }

    private void RewardAnimation()
    {
        if (cupsReward?.Transform.Parent is { } cups)
        {
            cups.DOMoveY(cupsReward.Transform.Position.Y + 100, 0.2f).SetLoops(4, LoopType.Yoyo);
            cups.DOPunchScale(new Vector2(1.1f, 1.1f), 0.4f, 2, 0);
        }
        if (coinsReward?.Transform.Parent is { } coins)
        {
            coins.DOMoveY(coinsReward.Transform.Position.Y + 100, 0.2f).SetLoops(4, LoopType.Yoyo).SetDelay(0.4f);
            coins.DOPunchScale(new Vector2(1.1f, 1.1f), 0.4f, 2, 0).SetDelay(0.4f);
        }
    }

    /// <summary>An ad's reward: the doubled win, or 30 more seconds.</summary>
    public void AdRewarded(AdsManager.RewardType reward)
    {
        if (reward == AdsManager.RewardType.Double) OnDoubleRewarded();
        else OnTimeRewarded();
    }

    /// <summary>Time from an ad: 30 more seconds and the clock runs (ignored once the round is won).</summary>
    public void OnTimeRewarded()
    {
        if (HasWon) return;
        var wasOut = gameState.IsGameEnded;
        // Back from watching during a running round the 3-2-1 is counting: it starts the clock itself.
        if (!m_UI.IsCountingDown) gameState.GameStarted = true;
        gameState.TimeLeft += ExtraTime;
        if (wasOut) gameState.IsGameEnded = false;
        AudioManager.Instance?.PlayTimerTick(false);
    }

    /// <summary>The doubled reward from an ad: cups and coins ×2, shown again, then collected.</summary>
    public void OnDoubleRewarded()
    {
        if (!HasWon || Collected) return;
        cupReward *= 2;
        coinReward *= 2;
        ShowRewards();
        RewardAnimation();
        if (collectBTN is not null) collectBTN.Press();
        else Collect();
    }

    /// <summary>Records the win and pays it, once; then the coins fly.</summary>
    public void Collect()
    {
        if (!HasWon || Collected || GameManager.Instance is not { } gm) return;
        Collected = true;
        if (collectBTN is not null) collectBTN.Interactable = false;
        m_UI.DisableDoubleReward();
        if (PlayedLevel - 1 <= gm.GameData.Levels.Count) gm.WinGame(Stars, cupReward);
        else Game.Log.Warning($"Level {PlayedLevel} is not recorded: the levels before it have not been won yet");
        gm.AddCoins(coinReward);
        if (coinsBar is not null) coinsBar.Value = gm.GameData.Coins.ToString(CultureInfo.InvariantCulture);
        m_UI.ExpectCoinReward();
        SceneController.Instance?.LoadExtraScene(SceneIndexes.COINREWARD);
    }
}
