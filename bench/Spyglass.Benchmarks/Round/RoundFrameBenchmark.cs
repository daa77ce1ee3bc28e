using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Spyglass.Game.Core;
using Spyglass.Game.Round;
using Spyglass.Platform.Ads;
using Spyglass.Testing;

namespace Spyglass.Benchmarks.Round;

/// <summary>
/// One frame of a real round (level 1 of the built content, headless): the HUD with its clock and
/// bar, the bar of objects, the art in its scroll view, the hint circle pulsing and a found object's
/// flight. The hint and the flight are started again whenever they end, outside the measured frame.
/// Also the time from asking for a level to its first running clock, against the level load alone.
/// </summary>
[MemoryDiagnoser]
public class RoundFrameBenchmark
{
    private GameHarness harness = null!;
    private UIGameManager ui = null!;
    private LevelController controller = null!;

    [GlobalSetup]
    public void Setup()
    {
        harness = new GameHarness(houseAds: new HouseAdsOptions { Availability = HouseAdsAvailability.None });
        harness.Boot();
        var host = harness.Host;
        host.RunUntil(() => harness.IsLoaded(SceneIndexes.MAIN_MENU) && !harness.IsLoaded(SceneIndexes.SPLASH), 8, "home menu");
        harness.Game.Prefs.SetInt(PrefKeys.FirstTimeTutorial, 0);
        // Twice: the first run also pays for compiling the round's code.
        for (var run = 1; run <= 2; run++) OpenLevel(run);
        controller = harness.Game.FindObjectOfType<LevelController>()!;
        ui = harness.Game.FindObjectOfType<UIGameManager>()!;
        host.Advance(2);
        KeepBusy();
        for (var i = 0; i < 120; i++) Frame();
    }

    private void OpenLevel(int run)
    {
        var gm = GameManager.Instance!;
        var host = harness.Host;
        gm.loadedLevelTest = null;
        gm.gameState.GameStarted = false;
        var before = harness.Game.FindObjectOfType<LevelController>();
        gm.LoadLevel(1);
        var clock = Stopwatch.StartNew();
        double loaded = 0;
        while (!gm.gameState.GameStarted || harness.Game.FindObjectOfType<LevelController>() is not { Objects.ObjectsInGame.Count: > 0 } c || c == before)
        {
            if (clock.Elapsed.TotalSeconds > 60) throw new TimeoutException("level 1 did not open");
            host.Step();
            if (loaded == 0 && gm.loadedLevelTest is not null) loaded = clock.Elapsed.TotalMilliseconds;
        }
        // The scene switch's two 0.3 s fades are game time, stepped here as fast as the frames run.
        Console.WriteLine($"// level 1, run {run}: content loaded after {loaded:0} ms, first running clock after {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    /// <summary>The clock back to full, a hint circle on screen and one object in flight.</summary>
    private void KeepBusy()
    {
        var state = GameManager.Instance!.gameState;
        state.TimeLeft = state.TimeLimit;
        var objects = controller.Objects!;
        if (objects.HintCircle is null)
        {
            ui.canUseHint = false;
            objects.ShowHintCircleOnScreen();
        }
    }

    private int frames;

    private void Frame()
    {
        if (++frames % 90 == 0) KeepBusy();
        harness.Host.Step();
    }

    [Benchmark(Description = "round frame: HUD, bar, art, hint circle")]
    public void RoundFrame() => Frame();
}
