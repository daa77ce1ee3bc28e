using Spyglass.Engine.Objects;
using Spyglass.Game.Analytics;
using Spyglass.Game.Online;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Core;

/// <summary>
/// The single owner of the player's progress. Every change of coins, hearts, hints, bombs, level records
/// and the collection goes through an operation here, which changes the record, saves it whole, raises
/// the matching change event and reports to analytics, in that binding order.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const float InitLevelTime = 150;

    /// <summary>The designed seconds of level <paramref name="level"/>: 150, 30 fewer from level 10 and again from 20.</summary>
    public static float DesignedTimeLimit(int level) => InitLevelTime - 30 * Math.Clamp(level / 10, 0, 2);
    public const int MAXAllowedHearts = 3;
    public const int InitValueToShowRateUs = 5;
    public const string ClearCloudsKey = "ClearClouds";
    public const string VibrationKey = "Vibration";
    public const string RoundsToRateKey = "RoundsToRate";

    public static GameManager? Instance;

    public static event Action? OnUpdateCoins;
    public static event Action? OnUpdateHearts;
    public static event Action? OnUpdateHints;
    public static event Action? OnUpdateBombs;

    /// <summary>Copy of <see cref="gamePrefabs"/> for parts without a reference to the instance.</summary>
    public static GamePrefabs? GamePrefabs;

    /// <summary>The level being played or last started; 0 until the first level of this run.</summary>
    public static int Level { get; set; }

    /// <summary>The level content most recently loaded; the round copies it.</summary>
    public Template? loadedLevelTest;

    public GamePrefabs gamePrefabs = new();
    public LevelsLoader? loader;
    public GameState gameState = new();
    public GameSounds sfx = new();
    public Template? findObjectEffectPrefab;
    public Template? hintCirclePrefab;

    public float initTimeLimit = InitLevelTime;
    public PopUpType popUpType = PopUpType.Tutorial;
    public float zoomSpeed = 0.002f;

    public SaveData GameData { get; private set; } = null!;

    /// <summary>What the first frame starts instead of the splash (a script's --play or --open); null for the splash.</summary>
    public Action? startOverride;

    public float LevelTimeLimit => initTimeLimit;

    /// <summary>The level whose content was last loaded and opened, and its time limit (0 before any).</summary>
    public int loadedLevel;
    public float loadedTimeLimit = InitLevelTime;

    internal static void ResetStatics()
    {
        Instance = null;
        OnUpdateCoins = OnUpdateHearts = OnUpdateHints = OnUpdateBombs = null;
        GamePrefabs = null;
        Level = 0;
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(Instance, this)) return;
        Instance = this;
        Game.Prefs.DeleteKey(ClearCloudsKey);
        var loaded = SaveLoadManager.Load();
        if (loaded is null)
        {
            loaded = SaveData.CreateStartingRecord();
            GameData = loaded;
            SaveLoadManager.Save(loaded);
        }
        GameData = loaded;
        if (SaveDataLimits.Clamp(GameData, MAXAllowedHearts, Game.Log)) Save();
        gameState.HeartsRechargeRemainingTime = GameData.HeartsRechargeRemainingTime;
        gameState.IsHeartless = GameData.IsHeartless;
        GamePrefabs = gamePrefabs;
        gameState.IsMaxHearts = GameData.Hearts == MAXAllowedHearts;
        gameState.IsVibrationOn = Game.Prefs.GetInt(VibrationKey, 1) == 1;
    }

    protected override void Start()
    {
        if (startOverride is { } start) { start(); return; }
        SceneController.Instance!.GoToScene(SceneIndexes.SPLASH, false);
    }

    private void Save() => SaveLoadManager.Save(GameData);

    private static void Design(string eventName) => GameAnalyticsManager.instance?.ReportEvent(eventName);

    private void ProgressionStart(string eventName) =>
        Game.GetService<IAnalyticsSdk>()?.ProgressionEvent(ProgressionStatus.Start, eventName);

    public void AddCoins(int amount)
    {
        GameData.Coins = SaveDataLimits.Add(GameData.Coins, amount);
        Save();
        OnUpdateCoins?.Invoke();
        Design("AddCoins: " + amount);
    }

    public void AddHints(int amount)
    {
        GameData.Hints = SaveDataLimits.Add(GameData.Hints, amount);
        OnUpdateHints?.Invoke();
        Save();
        Design("AddHints: " + amount);
    }

    public void AddBombs(int amount)
    {
        GameData.Bombs = SaveDataLimits.Add(GameData.Bombs, amount);
        OnUpdateBombs?.Invoke();
        Save();
        Design("AddBombs: " + amount);
    }

    public void AddHearts(int hearts)
    {
        var sum = SaveDataLimits.Add(GameData.Hearts, hearts);
        GameData.Hearts = Math.Clamp(sum, 0, MAXAllowedHearts);
        if (GameData.Hearts == MAXAllowedHearts)
        {
            gameState.IsMaxHearts = true;
            if (sum == MAXAllowedHearts) TimeManager.Instance?.ResetTime();
        }
        OnUpdateHearts?.Invoke();
        Save();
        Design("AddHearts: " + hearts);
    }

    public void LoseHeart()
    {
        if (gameState.IsHeartless) return;
        if (GameData.Hearts == MAXAllowedHearts) TimeManager.Instance?.RestartChargingHearts();
        GameData.Hearts = Math.Clamp(GameData.Hearts - 1, 0, MAXAllowedHearts);
        gameState.IsMaxHearts = false;
        OnUpdateHearts?.Invoke();
        Save();
    }

    /// <summary>Pays with coins; with too few, opens the coin store and returns false.</summary>
    public bool BuyWithCoins(int amount)
    {
        if (GameData.Coins < amount)
        {
            SceneController.Instance?.LoadExtraScene(SceneIndexes.STORE);
            return false;
        }
        GameData.Coins -= amount;
        Save();
        OnUpdateCoins?.Invoke();
        Design("BuyWithCoins: " + amount);
        return true;
    }

    public bool UseHint()
    {
        if (GameData.Hints <= 0) return false;
        GameData.Hints -= 1;
        Save();
        Design("Use Hint");
        return true;
    }

    public bool UseBombs()
    {
        if (GameData.Bombs <= 0) return false;
        GameData.Bombs -= 1;
        Save();
        Design("Use Bombs");
        return true;
    }

    public void AddExtraSearchTime(int amount)
    {
        gameState.TimeLeft += amount;
        Design("AddExtraSearchTime: " + amount);
    }

    /// <summary>Records a won round (replacing a worse earlier result) and sends the new total score.</summary>
    public void WinGame(int stars, int score)
    {
        var i = Level - 1;
        var levels = GameData.Levels;
        if (i < 0 || i > levels.Count) throw new ArgumentOutOfRangeException(nameof(Level), $"level {Level} can't be recorded after {levels.Count} levels");
        if (levels.Count == i) levels.Add(new LevelData(Level, stars, score));
        else if (levels[i].Score < score) levels[i] = new LevelData(Level, stars, score);

        Game.Prefs.SetInt(RoundsToRateKey, Math.Clamp(Game.Prefs.GetInt(RoundsToRateKey, 0) + 1, 0, InitValueToShowRateUs));

        var total = 0;
        foreach (var l in levels) total = SaveDataLimits.Add(total, l.Score);
        Playfab.SetPlayerScore(total);
        Save();
        Design("WinGame: " + levels.Count);
    }

    public void LoadLevel(int lvl)
    {
        // A second start while one is loading (a tap racing the map's own start of level 1) is ignored.
        if (loader is { IsLoading: true }) return;
        initTimeLimit = gameState.TimeLimitFor(DesignedTimeLimit(lvl));
        Level = lvl;
        loader?.DownloadAndLoadLevel(lvl, GoToLevel);
        ProgressionStart("Level: " + lvl);
    }

    public void LoadEagleEyeLevel()
    {
        Level = GameData.Levels.Count + 1;
        SceneController.Instance!.UnloadTab(SceneIndexes.LEVEL_SELECTION);
        SceneController.Instance.GoToScene(SceneIndexes.EAGLEEYE, true);
        ProgressionStart("EagleEye Level: " + Level);
    }

    /// <summary>The level content is ready: close the map and fade to the round.</summary>
    public void GoToLevel()
    {
        loadedLevel = Level;
        loadedTimeLimit = initTimeLimit;
        SceneController.Instance!.UnloadTab(SceneIndexes.LEVEL_SELECTION);
        SceneController.Instance.GoToScene(SceneIndexes.LEVEL, true);
    }

    /// <summary>Back to the level on screen (a failed load of the next one may have moved Level on).</summary>
    public void RestoreLoadedLevel()
    {
        if (loadedLevel <= 0) return;
        Level = loadedLevel;
        initTimeLimit = loadedTimeLimit;
    }

    public void OnReceivedServerTime()
    {
        GameData.IsHeartless = gameState.IsHeartless;
        gameState.IsMaxHearts = GameData.Hearts == MAXAllowedHearts;
        Save();
        OnUpdateHearts?.Invoke();
    }

    public void FoundNewItem(string itemName)
    {
        if (GameData.CollectedItems.Contains(itemName, StringComparer.Ordinal) ||
            GameData.NewlyCollectedItems.Contains(itemName, StringComparer.Ordinal)) return;
        GameData.NewlyCollectedItems.Add(itemName);
        Save();
    }

    public bool IsItemNewlyCollected(string itemName) => GameData.NewlyCollectedItems.Contains(itemName, StringComparer.Ordinal);

    public void AddItemToCollection(string itemName)
    {
        var at = GameData.NewlyCollectedItems.FindIndex(n => string.Equals(n, itemName, StringComparison.Ordinal));
        if (at >= 0) GameData.NewlyCollectedItems.RemoveAt(at);
        if (GameData.CollectedItems.Contains(itemName, StringComparer.Ordinal)) return;
        GameData.CollectedItems.Add(itemName);
        Save();
        Design("AddItemToCollection: " + itemName);
    }

    public bool IsItemCollected(string itemName) => GameData.CollectedItems.Contains(itemName, StringComparer.Ordinal);

    public void ClaimCollection(int id)
    {
        GameData.ClaimedCollections.Add(id);
        AddCoins(10);
        Save();
    }
}
