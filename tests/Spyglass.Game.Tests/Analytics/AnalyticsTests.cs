/*
 * Tests the two layers of analytics: the writer that puts each event on disk as a line of JSON,
 * and the game's wrapper that forwards events to whichever SDK is registered. The writer is tested
 * alone with a small size limit and a fixed clock. The wrapper runs in a booted game with a
 * recording SDK in place of the writer.
 */
using System.Text.Json;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Objects;
using Spyglass.Game.Analytics;
using Spyglass.Game.Platform;
using Spyglass.Platform.Analytics;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Analytics;

/// <summary>
/// The wrapper is reached through a static instance, so this class shares a collection with others
/// that touch such statics, and xUnit runs them one after another.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class AnalyticsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("analytics-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void EventsAreAppendedAsJsonLines_AndRotateAtTheLimit()
    {
        // The fixed clock makes the time text exact, and 400 bytes is small enough for the few
        // events below to force a rotation.
        var sdk = new JsonLinesAnalytics(dir, new Log(), maxBytes: 400, clock: () => new DateTime(2026, 12, 23, 8, 0, 0, DateTimeKind.Utc));
        sdk.Initialize();
        sdk.ProgressionEvent(ProgressionStatus.Start, "Game Launched");
        sdk.DesignEvent("Music On");
        // Read while the writer is still in use, so each event must be on disk when its call
        // returns.
        var lines = File.ReadAllLines(Path.Combine(dir, JsonLinesAnalytics.FileName));
        using (var first = JsonDocument.Parse(lines[0]))
        {
            Assert.Equal("progression", first.RootElement.GetProperty("kind").GetString());
            Assert.Equal("start", first.RootElement.GetProperty("status").GetString());
            Assert.Equal("Game Launched", first.RootElement.GetProperty("event").GetString());
            Assert.Equal("2026-12-23T08:00:00.000Z", first.RootElement.GetProperty("time").GetString());
        }
        for (var i = 0; i < 10; i++) sdk.DesignEvent("AddCoins: " + i);
        Assert.True(File.Exists(Path.Combine(dir, JsonLinesAnalytics.RotatedFileName)));
        // Rotation starts the live file again, which keeps it within the limit while the older
        // lines sit in the rotated file.
        Assert.True(new FileInfo(Path.Combine(dir, JsonLinesAnalytics.FileName)).Length <= 400);
    }

    [Fact]
    public void TheWrapperSendsGameLaunched_AndASecondOneWarnsAndDoesNotTakeOver()
    {
        var sdk = new RecordingAnalytics();
        using var harness = new CoreGameHarness();
        // Registered before Boot, because the wrapper initializes the SDK and sends its launch
        // event as the game starts.
        harness.Game.SetService<IAnalyticsSdk>(sdk);
        harness.Boot();
        harness.Host.Step();
        Assert.True(sdk.IsInitialized);
        Assert.Contains("start:Game Launched", sdk.Events);
        var first = GameAnalyticsManager.instance;
        // Added to the running game, so the first wrapper already holds the static instance and
        // must keep it.
        var second = GameObject.Create("Second", harness.Game.Scenes.Loaded[0].GetRoot(0).Transform).AddComponent<GameAnalyticsManager>();
        Assert.Same(first, GameAnalyticsManager.instance);
        Assert.True(harness.Host.Log.Contains(LogLevel.Warning, " GA Singletone Error"));
        Assert.NotSame(second, GameAnalyticsManager.instance);
    }
}
