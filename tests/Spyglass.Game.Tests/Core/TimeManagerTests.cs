/*
 * Checks how TimeManager refills hearts over time, up to 3, with one heart for each 15 minutes.
 * StartAfter writes a record and the device uptime of a previous run to disk, then boots the game
 * with a later uptime, so the difference counts as time away. Other tests let the countdown run
 * while the game is open, or pause it and move the uptime. The last one covers the text form in
 * which the uptime is stored.
 */
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Storage;
using Spyglass.Game.Core;
using Spyglass.Platform.Save;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Core;

/// <summary>
/// TimeManager.Instance and OnSwitchTime are static. xUnit does not run tests of one collection in
/// parallel, so they cannot disturb each other's state.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class TimeManagerTests : IDisposable
{
    /// <summary>
    /// In milliseconds, a little over 83 minutes. It must be well above zero so that a test can
    /// start with a lower uptime.
    /// </summary>
    private const long StoredUptime = 5_000_000;
    /// <summary>
    /// The name is unique for each test case. The folder is not created here, so the first-run test
    /// starts without any stored data.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hearts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>A previous run left this record and uptime; the game now starts <paramref name="away"/> later.</summary>
    private CoreGameHarness StartAfter(TimeSpan away, int hearts, TimeSpan left, bool heartless = false)
    {
        // The record and the uptime must be on disk before the harness boots, because the game
        // reads them while starting.
        Directory.CreateDirectory(dir);
        var record = SaveData.CreateStartingRecord();
        record.Hearts = hearts;
        // The record keeps the time left as a float in milliseconds, so 5 minutes is stored as
        // 300000.
        record.HeartsRechargeRemainingTime = (float)left.TotalMilliseconds;
        record.IsHeartless = heartless;
        new SaveFileStore(dir, new Log(), new NrbfSaveSerializer()).Save(record);
        var prefs = new PlayerPrefs(dir, new Log());
        prefs.SetString(TimeManager.DeviceUptimeKey, TimeManager.FormatUptime(StoredUptime));
        prefs.Save();
        // A negative time away gives an uptime below the stored one, as after a restart of the
        // machine.
        var h = new CoreGameHarness(dir, StoredUptime + (long)away.TotalMilliseconds).Boot();
        h.Host.Step(3);
        return h;
    }

    /// <summary>
    /// In the second row, 4 of the 10 minutes finish the current countdown and add a heart; the
    /// other 6 come off a new period of 15, which leaves 9:00. In the third, 14:59 comes off 15:00
    /// and leaves 0:01, with no heart added.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, string> WorkedExamples => new()
    {
        // away (s), hearts, left (s) → hearts after, countdown on, display
        { 47 * 60, 1, 5 * 60, 3, false, "" },           // 3 periods + 2 min: cut to 3, no countdown
        { 10 * 60, 1, 4 * 60, 2, true, "9:00" },        // no full period; current one ended: restart at 9:00
        { 14 * 60 + 59, 2, 15 * 60, 2, true, "0:01" },  // whole minutes only: 14 → no period
        { 0, 2, 125, 2, true, "2:05" },
    };

    [Theory]
    [MemberData(nameof(WorkedExamples))]
    public void IdleTimeIsCreditedOnStart(int awaySeconds, int hearts, int leftSeconds, int heartsAfter, bool timerOn, string display)
    {
        using var h = StartAfter(TimeSpan.FromSeconds(awaySeconds), hearts, TimeSpan.FromSeconds(leftSeconds));
        Assert.Equal(heartsAfter, h.Data.Hearts);
        Assert.Equal(timerOn, TimeManager.Instance!.IsTimerOn);
        // With the countdown off the display is not compared, so the empty text in the first row
        // is just a filler.
        if (timerOn) Assert.Equal(display, TimeManager.Instance.RemainingTime);
    }

    [Fact]
    public void ANegativeIdleTime_CountsAsNone()
    {
        // The machine restarted: its uptime is now below the stored one.
        using var h = StartAfter(TimeSpan.FromMilliseconds(-StoredUptime + 1000), 1, TimeSpan.FromMinutes(3));
        // The uptime at start is 1000 ms against a stored 5,000,000. The negative difference must
        // neither take a heart nor lengthen the countdown.
        Assert.Equal(1, h.Data.Hearts);
        Assert.Equal("3:00", TimeManager.Instance!.RemainingTime);
        Assert.True(h.Host.Log.Contains(LogLevel.Information, "negative"));
    }

    [Fact]
    public void ACountdownReachingZeroWithTwoHeartsAddsTheThirdAndStops()
    {
        using var h = StartAfter(TimeSpan.Zero, 2, TimeSpan.FromSeconds(2));
        var switches = new List<bool>();
        // Subscribed after the start, so a switch reported while the game boots is not in the
        // list.
        TimeManager.OnSwitchTime += switches.Add;
        // Slightly more than the 2 seconds left, so the tick that reaches zero is included.
        h.Host.Advance(2.05f);
        Assert.Equal(3, h.Data.Hearts);
        Assert.False(TimeManager.Instance!.IsTimerOn);
        // The exact refill resets the timer and the countdown's end reports it too: off, never on again.
        Assert.NotEmpty(switches);
        Assert.DoesNotContain(true, switches);
    }

    [Fact]
    public void ACountdownWithOneHeartChainsIntoANewPeriod()
    {
        using var h = StartAfter(TimeSpan.Zero, 1, TimeSpan.FromSeconds(1));
        h.Host.Advance(1.05f);
        Assert.Equal(2, h.Data.Hearts);
        Assert.True(TimeManager.Instance!.IsTimerOn);
        // With 2 of 3 hearts the next period starts in full; the extra 0.05 s is too short to take
        // a second off the display.
        Assert.Equal("15:00", TimeManager.Instance.RemainingTime);
    }

    [Fact]
    public void ReturningFromTheBackgroundCreditsTheTimeAway()
    {
        using var h = StartAfter(TimeSpan.Zero, 1, TimeSpan.FromMinutes(5));
        h.Game.SetPaused(true);
        // Pausing has to write the record, so it is read back from disk through a separate store.
        // The last argument compares to whole milliseconds.
        Assert.Equal(TimeSpan.FromMinutes(5).TotalMilliseconds, new SaveFileStore(dir, new Log(), new NrbfSaveSerializer()).Load()!.HeartsRechargeRemainingTime, 0);
        // Moves the device uptime without running any frames, as when the game is suspended.
        h.Uptime.Advance(TimeSpan.FromMinutes(20)); // one full period, and the 5 min left of the current one
        h.Game.SetPaused(false);
        Assert.Equal(2, h.Data.Hearts);
        // The full period gave the second heart. The remaining 5 minutes used up the countdown
        // exactly, so the third heart is due but comes with the next tick.
        Assert.Equal("0:00", TimeManager.Instance!.RemainingTime);
        h.Host.Advance(1.05f); // a countdown started at zero completes at its first tick
        Assert.Equal(3, h.Data.Hearts);
        Assert.False(TimeManager.Instance.IsTimerOn);
    }

    [Fact]
    public void FirstRunStoresTheUptimeAndCreditsNothing()
    {
        using var h = new CoreGameHarness(dir, 7_654_321).Boot();
        h.Host.Step(3);
        // Seven digits fit the stored text, so this uptime is kept without rounding.
        Assert.Equal("7654321", h.Game.Prefs.GetString(TimeManager.DeviceUptimeKey));
        Assert.False(TimeManager.Instance!.IsTimerOn);
        // The record is a new one with all 3 hearts, which is why no countdown runs.
        Assert.Equal(3, h.Data.Hearts);
    }

    /// <summary>
    /// The first row has eight digits, so the text rounds it: 12,345,678 ms is read back as
    /// 12,345,680, a difference of 2 ms.
    /// </summary>
    [Theory]
    [InlineData(12_345_678f, "1.234568E+07")]
    [InlineData(1_234_567f, "1234567")]
    [InlineData(0.5f, "0.5")]
    public void UptimeTextHasSevenSignificantDigits(float ms, string text)
    {
        Assert.Equal(text, TimeManager.FormatUptime(ms));
        Assert.Equal(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture), TimeManager.ParseUptime(text));
        // Text that is not a number gives 0 instead of an exception, so a damaged setting cannot
        // stop the game from starting.
        Assert.Equal(0f, TimeManager.ParseUptime("garbage"));
    }
}
