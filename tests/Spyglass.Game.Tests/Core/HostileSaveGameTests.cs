/*
 * Starts the game on a prepared data folder and plays on far enough to see that bad contents do no
 * lasting harm. The first test writes well-formed saves with impossible numbers, so decoding
 * succeeds and the game's own range checks have to act. The second uses bytes that cannot be
 * decoded in a DeepFolder where they cannot be moved either, and follows the outcome to the notice
 * on the home menu. In both, the files must be in place before Boot, which reads them.
 */
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Storage;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Menus;
using Spyglass.Platform.Save;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Core;

/// <summary>The whole game on records and data folders no play could produce.</summary>
public sealed class HostileSaveGameTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The rows cover values beyond both ends of a range, as well as NaN and infinity. The uptimes
    /// of ±3E+38 are close to the float limit of about 3.4E+38, so arithmetic on them can easily
    /// overflow.
    /// </summary>
    public static TheoryData<int, int, float, string> AbsurdRecords => new()
    {
        // hearts, coins, heart timer (ms), stored device uptime
        { int.MaxValue, 50, 60_000, "5000000" },
        { -7, int.MinValue, float.NaN, "5000000" },
        { 1, int.MaxValue, float.PositiveInfinity, "-3E+38" },
        { 2, 10, 1e30f, "3E+38" },
        { 0, 10, -5, "NaN" },
    };

    [Theory]
    [MemberData(nameof(AbsurdRecords))]
    public void Absurd_but_decodable_values_are_clamped_and_every_later_start_works(int hearts, int coins, float timer, string uptime)
    {
        var record = SaveData.CreateStartingRecord();
        (record.Hearts, record.Coins, record.HeartsRechargeRemainingTime) = (hearts, coins, timer);
        new SaveFileStore(folder.Path, new Log(), new NrbfSaveSerializer()).Save(record);
        var prefs = new PlayerPrefs(folder.Path, new Log());
        prefs.SetString(TimeManager.DeviceUptimeKey, uptime);
        prefs.Save();

        // The second start reads what the first one saved, so a bad value that was written back
        // would show up here.
        for (var start = 0; start < 2; start++)
        {
            // The current uptime is 60,000 past the stored "5000000" of the first two rows.
            using var h = new CoreGameHarness(folder.Path, 5_000_000 + 60_000).Boot();
            h.Host.Step(3);
            h.Host.Advance(2);
            Assert.Empty(h.Host.FrameErrors);
            Assert.InRange(h.Data.Hearts, 0, GameManager.MAXAllowedHearts);
            Assert.InRange(h.Data.Coins, 0, int.MaxValue);
            Assert.True(float.IsFinite(h.GameState.HeartsRechargeRemainingTime));
            // With plain int arithmetic, 2,147,483,647 + 5 would wrap to -2,147,483,644. Both
            // additions must stop at their maximum instead.
            h.Manager.AddCoins(5);
            h.Manager.AddHearts(int.MaxValue);
            Assert.True(h.Data.Coins >= 5, $"coins wrapped to {h.Data.Coins}");
            Assert.Equal(GameManager.MAXAllowedHearts, h.Data.Hearts);
            // The warning is required on the first start only, since the additions above have by
            // then saved values that are within range.
            if (start == 0 && (hearts != 3 || coins < 0 || !float.IsFinite(timer)))
                Assert.True(h.Host.Log.Contains(LogLevel.Warning, "out of range"));
        }
    }

    [Fact]
    public void A_save_that_cannot_be_set_aside_is_kept_and_the_player_is_told_on_the_home_menu()
    {
        using var deep = new DeepFolder(SaveFileStore.FileName.Length);
        var original = new byte[] { 9, 9, 9 };
        File.WriteAllBytes(deep.PlayerDat, original);

        using var g = new GameHarness(deep.Path);
        // The deep folder fails every write beside Player.dat too (preferences, analytics): expected here.
        g.Host.ExpectLoggedError(SaveFileStore.DeserializeErrorText).ExpectLoggedError("unreadable save")
            .ExpectLoggedError("Preferences could not be saved");
        g.Boot();
        var notice = g.Host.Find("GameManagers").GetComponent<SaveNotice>()!;
        g.Host.RunUntil(() => g.IsLoaded(SceneIndexes.MAIN_MENU) && notice.IsShowing, 10, "the notice on the home menu");
        var text = g.Host.Find($"GameManagers/{SaveNotice.Name}/Panel/Message/Text").GetComponent<Text>()!;
        Assert.Contains("left untouched", text.Value);

        g.Host.Advance(1); // the home menu's fade-in
        g.Host.TapObject($"GameManagers/{SaveNotice.Name}/Panel/{nameof(SaveNotice.CloseSaveNotice)}");
        g.Host.Step(2);
        Assert.False(notice.IsShowing);

        // AddCoins normally saves, so the unchanged bytes show that the hold on the file lasts
        // into play after the notice is closed.
        GameManager.Instance!.AddCoins(100);
        Assert.Equal(original, File.ReadAllBytes(deep.PlayerDat));
    }
}
