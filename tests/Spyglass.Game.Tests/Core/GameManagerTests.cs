/*
 * Boots the game through CoreGameHarness and drives GameManager's operations, checking four places
 * a result can land: the in-memory record, the save file, the recorded analytics events and
 * TimeManager's countdown. Most tests go through Booted, which settles the start-up frames and
 * empties the event list, then call one operation and compare. OnDisk reads the file back, so a
 * test can tell a changed record from a saved one. GameManager.Level, its update events and
 * TimeManager.Instance are static, so the class joins a named xUnit collection, whose tests do not
 * run in parallel with one another.
 */
using Spyglass.Game.Core;
using Spyglass.Game.Online;
using Spyglass.Platform.Save;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Core;

[Collection(GameStaticsCollection.Name)]
public class GameManagerTests
{
    private static CoreGameHarness Booted()
    {
        var h = new CoreGameHarness().Boot();
        h.Host.Step(3); // TimeManager's start runs a frame after its Start
        // Start-up may report events of its own; clearing them lets a test compare the list, or
        // its emptiness, against its own calls alone.
        h.Analytics.Events.Clear();
        return h;
    }

    /// <summary>
    /// Reads through a separate store with its own log, so the result comes from the file and not
    /// from the live record. The file must exist and be readable, because a null from Load is not
    /// expected here.
    /// </summary>
    private static SaveData OnDisk(CoreGameHarness h) =>
        new SaveFileStore(h.Host.DataPath, new Engine.Diagnostics.Log(), new NrbfSaveSerializer()).Load()!;

    [Fact]
    public void FirstStart_CreatesTheStartingRecordAndFile()
    {
        // Boots directly instead of through Booted, so that the frame in which the splash scene
        // loads can be stepped below.
        using var h = new CoreGameHarness().Boot();
        var d = h.Data;
        Assert.Equal((50, 3, 2, 1), (d.Coins, d.Hearts, d.Hints, d.Bombs));
        Assert.True(h.GameState.IsMaxHearts);
        Assert.True(File.Exists(Path.Combine(h.Host.DataPath, SaveFileStore.FileName)));
        Assert.Equal(50, OnDisk(h).Coins);
        Assert.True(h.GameState.IsVibrationOn);
        h.Host.Step(2); // Start asks for the splash; the load completes a frame later
        Assert.True(h.Game.Scenes.IsLoaded("Splash"));
    }

    [Fact]
    public void OperationsSaveRaiseAndReportInOrder()
    {
        using var h = Booted();
        var order = new List<string>();
        // The handlers read the file while the event is being raised, which exposes the order of
        // saving and raising. Coins already show 50 - 5 = 45, while hints still show the starting
        // 2; the final check on disk finds 2 + 3 = 5.
        GameManager.OnUpdateCoins += () => order.Add("coins:" + OnDisk(h).Coins);
        GameManager.OnUpdateHints += () => order.Add("hints:" + OnDisk(h).Hints);
        h.Manager.AddCoins(-5);
        h.Manager.AddHints(3);
        // Coins save before the event; hints raise before saving.
        Assert.Equal(["coins:45", "hints:2"], order);
        Assert.Equal(["design:AddCoins: -5", "design:AddHints: 3"], h.Analytics.Events);
        Assert.Equal(5, OnDisk(h).Hints);
    }

    /// <summary>
    /// A price equal to the balance is accepted, and a price of 0 passes with no coins. One coin
    /// short (84 for 85) leaves the balance alone and opens the store scene, which is loaded only
    /// after the next frame.
    /// </summary>
    [Theory]
    [InlineData(85, 85, true, 0)]
    [InlineData(85, 84, false, 84)]
    [InlineData(0, 0, true, 0)]
    public void BuyWithCoins(int price, int coins, bool ok, int left)
    {
        using var h = Booted();
        h.Data.Coins = coins;
        Assert.Equal(ok, h.Manager.BuyWithCoins(price));
        Assert.Equal(left, h.Data.Coins);
        h.Host.Step();
        Assert.Equal(!ok, h.Game.Scenes.IsLoaded(SceneController.StoreSceneName));
    }

    [Fact]
    public void UseBoostersRefuseAtZeroWithoutSaving()
    {
        using var h = Booted();
        // Only the in-memory record drops to 0, so the file still holding 2 after the refusal
        // shows that nothing was saved. The check has to come before UseBombs, whose own save
        // could write the 0. With one starting bomb, the first use succeeds and the second is
        // refused, and only the success is reported.
        h.Data.Hints = 0;
        Assert.False(h.Manager.UseHint());
        Assert.Equal(2, OnDisk(h).Hints);
        Assert.True(h.Manager.UseBombs());
        Assert.False(h.Manager.UseBombs());
        Assert.Equal(["design:Use Bombs"], h.Analytics.Events);
    }

    /// <summary>
    /// The result is held between 0 and 3: 1 + 3 is cut to 3, and 2 - 5 stops at 0. Reaching 3
    /// exactly and being cut to 3 differ only in what happens to the countdown.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool> HeartCases => new()
    {
        // start hearts, add, result, IsMaxHearts, countdown still running
        { 0, 3, 3, true, false },  // exactly to max: countdown reset
        { 1, 3, 3, true, true },   // cut to max: a running countdown keeps running
        { 3, 0, 3, true, false },  // AddHearts(0) at max resets the countdown
        { 1, 1, 2, false, true },
        { 2, -5, 0, false, true },
    };

    [Theory]
    [MemberData(nameof(HeartCases))]
    public void AddHearts(int start, int add, int result, bool max, bool timerOn)
    {
        using var h = Booted();
        h.Data.Hearts = 3;
        h.Manager.LoseHeart(); // starts a countdown from full
        // Hearts and the flag are set by hand after LoseHeart, because the countdown must already
        // be running whatever number of hearts the case starts with.
        h.Data.Hearts = start;
        h.GameState.IsMaxHearts = start == 3;
        var raised = 0;
        GameManager.OnUpdateHearts += () => raised++;
        h.Manager.AddHearts(add);
        Assert.Equal(result, h.Data.Hearts);
        Assert.Equal(max, h.GameState.IsMaxHearts);
        Assert.Equal(timerOn, TimeManager.Instance!.IsTimerOn);
        Assert.Equal(1, raised);
        Assert.Equal(result, OnDisk(h).Hearts);
        Assert.Equal("design:AddHearts: " + add, h.Analytics.Events[^1]);
    }

    [Fact]
    public void LoseHeart_FromFullStartsAFreshCountdown_AtZeroStaysZero_HeartlessDoesNothing()
    {
        using var h = Booted();
        h.Manager.LoseHeart();
        Assert.Equal(2, h.Data.Hearts);
        Assert.True(TimeManager.Instance!.IsTimerOn);
        Assert.Equal("15:00", TimeManager.Instance.RemainingTime);
        // Slightly more than one second, so that the displayed time has moved from 15:00 to 14:59
        // without depending on rounding at the exact second.
        h.Host.Advance(1.01f);
        Assert.Equal("14:59", TimeManager.Instance.RemainingTime);

        h.Data.Hearts = 0;
        h.Manager.LoseHeart();
        Assert.Equal(0, h.Data.Hearts);
        Assert.False(h.GameState.IsMaxHearts);

        // In this state LoseHeart takes no heart and raises no event. The empty analytics list
        // below also covers the two earlier calls, so losing a heart is not reported in any of the
        // three cases.
        h.GameState.IsHeartless = true;
        h.Data.Hearts = 1;
        var raised = 0;
        GameManager.OnUpdateHearts += () => raised++;
        h.Manager.LoseHeart();
        Assert.Equal(1, h.Data.Hearts);
        Assert.Equal(0, raised);
        Assert.Empty(h.Analytics.Events);
    }

    [Fact]
    public void WinGame_KeepsTheBestScore_SendsTheTotal_AndCountsRoundsToRateUpToFive()
    {
        using var h = Booted();
        // WinGame takes the level from the static GameManager.Level and accepts at most the next
        // unplayed one, so levels 1 to 3 must be won before level 4.
        for (var level = 1; level <= 3; level++)
        {
            GameManager.Level = level;
            h.Manager.WinGame(3, 100);
        }
        GameManager.Level = 4;
        h.Manager.WinGame(3, 300);
        // A lower score changes nothing, while a higher one replaces the whole entry, even when
        // its first argument drops from 3 to 1. The uploaded total sums the best scores: 3 × 100 +
        // 310 = 610. Six wins have been played by then, yet the counter stops at 5.
        h.Manager.WinGame(1, 250);
        Assert.Equal(new LevelData(4, 3, 300), h.Data.Levels[3]);
        h.Manager.WinGame(1, 310);
        Assert.Equal(new LevelData(4, 1, 310), h.Data.Levels[3]);
        Assert.Equal(610, Playfab.LastUploadedScore);
        Assert.Equal(5, h.Game.Prefs.GetInt(GameManager.RoundsToRateKey));
        Assert.Equal("design:WinGame: 4", h.Analytics.Events[^1]);
        Assert.Equal(4, OnDisk(h).Levels.Count);

        GameManager.Level = 9; // beyond the next unplayed level: a caller error, nothing changes
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Manager.WinGame(1, 1));
        Assert.Equal(4, h.Data.Levels.Count);
    }

    /// <summary>
    /// The cases sit on both sides of each step: 150 up to level 9, 120 from 10 to 19, and 90 from
    /// 20 onwards.
    /// </summary>
    [Theory]
    [InlineData(1, 150)]
    [InlineData(9, 150)]
    [InlineData(10, 120)]
    [InlineData(19, 120)]
    [InlineData(20, 90)]
    [InlineData(25, 90)]
    [InlineData(76, 90)]
    public void LoadLevel_SetsTheTimeLimit(int level, float limit)
    {
        using var h = Booted();
        h.Manager.LoadLevel(level);
        Assert.Equal(limit, h.Manager.LevelTimeLimit);
        Assert.Equal(level, GameManager.Level);
        Assert.Equal("start:Level: " + level, h.Analytics.Events[^1]);
    }

    [Fact]
    public void CollectionBookkeeping()
    {
        using var h = Booted();
        h.Manager.FoundNewItem("Lamp");
        // A repeated find is stored once, and names are matched with regard to case. Adding the
        // item to the collection takes it off the new list, after which finding it again has no
        // effect.
        h.Manager.FoundNewItem("Lamp");
        Assert.Equal(["Lamp"], h.Data.NewlyCollectedItems);
        Assert.True(h.Manager.IsItemNewlyCollected("Lamp"));
        Assert.False(h.Manager.IsItemNewlyCollected("lamp"));
        h.Manager.AddItemToCollection("Lamp");
        Assert.Empty(h.Data.NewlyCollectedItems);
        Assert.True(h.Manager.IsItemCollected("Lamp"));
        h.Manager.FoundNewItem("Lamp"); // already collected: nothing
        Assert.Empty(h.Data.NewlyCollectedItems);
        h.Manager.ClaimCollection(2);
        // Claims are not merged: the second call adds another 2 to the list.
        h.Manager.ClaimCollection(2);
        Assert.Equal([2, 2], h.Data.ClaimedCollections);
        Assert.Equal(70, OnDisk(h).Coins);
        Assert.Contains("design:AddItemToCollection: Lamp", h.Analytics.Events);
    }

    [Fact]
    public void EagleEyeTakesTheNextUnplayedLevel()
    {
        using var h = Booted();
        GameManager.Level = 1;
        // Winning level 1 makes level 2 the next unplayed one, which is what LoadEagleEyeLevel
        // must pick, although Level still says 1.
        h.Manager.WinGame(2, 10);
        h.Manager.LoadEagleEyeLevel();
        Assert.Equal(2, GameManager.Level);
        Assert.Equal("start:EagleEye Level: 2", h.Analytics.Events[^1]);
    }
}
