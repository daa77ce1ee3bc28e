/*
 * Drives SceneController through a headless core game and checks which scenes are loaded after
 * each request, and what FadeManager's cover does meanwhile. AtHomeMenu boots the harness and
 * makes the first switch, so the tests built on it start with the home menu loaded. Loads and
 * unloads are only requested by the calls; the checks on loaded scenes come after the host has
 * stepped. SceneController and FadeManager are reached through static Instance members, so the
 * class belongs to the shared collection, whose tests do not run in parallel, and each test
 * disposes its harness.
 */
using Spyglass.Game.Core;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Scenes;

[Collection(GameStaticsCollection.Name)]
public class SceneFlowTests
{
    /// <summary>
    /// Ownership passes to the caller, who must dispose the harness.
    /// </summary>
    private static CoreGameHarness AtHomeMenu()
    {
        var h = new CoreGameHarness().Boot();
        SceneController.Instance!.GoToScene(SceneIndexes.MAIN_MENU, true); // first switch: no fade
        h.Host.Step(2);
        return h;
    }

    [Fact]
    public void TheFirstSwitchesHaveNoFade_LaterOnesFadeOutAndSwap()
    {
        using var h = new CoreGameHarness().Boot();
        var sc = SceneController.Instance!;
        h.Host.Step(2);
        Assert.True(h.Game.Scenes.IsLoaded("Splash"));
        Assert.Equal(SceneIndexes.NONE, sc.previousScene); // the splash is not remembered
        sc.GoToScene(SceneIndexes.MAIN_MENU, true);
        h.Host.Step();
        Assert.True(h.Game.Scenes.IsLoaded("MainMenu"));
        Assert.Equal(1, FadeManager.Instance!.Opacity); // still the cover the app opens with: no fade-out ran
        // Nothing else clears the opening cover here, so the test does. The 0.35 s step outlasts
        // the 0.3 s fade.
        FadeManager.Instance.FadeIn(0.3f);
        h.Host.Advance(0.35f);
        Assert.Equal(0, FadeManager.Instance.Opacity);

        // From here a switch has two phases: after one frame the cover already blocks input but
        // the old scene is still loaded, and the swap comes later, once the fade-out is over.
        sc.GoToScene(SceneIndexes.LEVEL, true);
        h.Host.Step();
        Assert.True(FadeManager.Instance.BlocksInput);
        Assert.True(h.Game.Scenes.IsLoaded("MainMenu"));
        h.Host.Advance(0.35f);
        Assert.False(h.Game.Scenes.IsLoaded("MainMenu"));
        Assert.True(h.Game.Scenes.IsLoaded("Level"));
        // Covered and blocking until the new scene fades in.
        Assert.Equal(1, FadeManager.Instance.Opacity);
        Assert.True(FadeManager.Instance.BlocksInput);
    }

    [Fact]
    public void GoingToTheSceneOnScreenReloadsAFreshCopy()
    {
        using var h = AtHomeMenu();
        // Keeping the old instance lets NotSame tell a real reload from a scene that simply
        // stayed; the Single check then shows that the old copy was unloaded.
        var before = h.Game.Scenes.Get("MainMenu");
        SceneController.Instance!.GoToScene(SceneIndexes.MAIN_MENU, true);
        h.Host.Advance(0.4f);
        Assert.NotSame(before, h.Game.Scenes.Get("MainMenu"));
        Assert.Single(h.Game.Scenes.Loaded, s => s.Name == "MainMenu");
    }

    [Fact]
    public void ExtraScenes_EachCloseUnloadsItsOwnScene_OnceAndOnlyWhenOpen()
    {
        using var h = AtHomeMenu();
        var sc = SceneController.Instance!;
        // The count is the baseline: closing something that is not open must change neither it nor
        // the error log.
        var loaded = h.Game.Scenes.LoadedCount;
        sc.UnloadTab(SceneIndexes.LEVEL_SELECTION); // map not open: nothing
        sc.UnloadStore();
        h.Host.Step();
        Assert.Equal(loaded, h.Game.Scenes.LoadedCount);
        Assert.DoesNotContain(h.Host.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);

        // The pop-up is opened first so that the store lies over it. Closing by index must then
        // take the lower scene, not the latest one.
        sc.LoadExtraScene(SceneIndexes.POPUP);
        h.Host.Step();
        sc.LoadExtraScene(SceneIndexes.STORE);
        h.Host.Step();
        // The pop-up's close button closes the pop-up, even with the store over it.
        sc.UnloadExtraScene(SceneIndexes.POPUP);
        sc.UnloadExtraScene(SceneIndexes.POPUP); // a second press in the same frame: nothing more
        h.Host.Step();
        Assert.False(h.Game.Scenes.IsLoaded("PopUp"));
        Assert.True(h.Game.Scenes.IsLoaded(SceneController.StoreSceneName));
        Assert.True(h.Game.Scenes.IsLoaded("MainMenu"));
        // A late close, frames after the pop-up has gone, must not fall through to the store,
        // which is the only extra scene still open.
        sc.UnloadExtraScene(SceneIndexes.POPUP);
        h.Host.Step();
        Assert.True(h.Game.Scenes.IsLoaded(SceneController.StoreSceneName));
        sc.UnloadStore();
        h.Host.Step();
        Assert.False(h.Game.Scenes.IsLoaded(SceneController.StoreSceneName));
        Assert.True(h.Game.Scenes.IsLoaded("MainMenu"));
    }

    [Fact]
    public void ExtraScenes_OpenTwiceGivesOneCopy_AndACloseBeforeTheLoadEndsItAtOnce()
    {
        using var h = AtHomeMenu();
        var sc = SceneController.Instance!;
        var called = 0;
        // No frame runs between these two requests, so the second finds the first still pending.
        // IsOpen is already true then, one copy arrives, and just one of the two callbacks runs.
        sc.LoadExtraScene(SceneIndexes.STORE, () => called++);
        sc.LoadExtraScene(SceneIndexes.STORE, () => called++);
        Assert.True(sc.IsOpen(SceneIndexes.STORE));
        h.Host.Step();
        // This repeats the request with the store already loaded, the other way a duplicate could
        // appear.
        sc.LoadExtraScene(SceneIndexes.STORE);
        h.Host.Step();
        Assert.Single(h.Game.Scenes.Loaded, s => s.Name == SceneController.StoreSceneName);
        Assert.Equal(1, called);

        sc.LoadExtraScene(SceneIndexes.POPUP);
        sc.UnloadExtraScene(SceneIndexes.POPUP); // closed before it arrived
        Assert.False(sc.IsOpen(SceneIndexes.POPUP));
        // Stepping past the frame in which the load would have arrived shows that it was
        // cancelled, not just hidden from IsOpen.
        h.Host.Step(2);
        Assert.False(h.Game.Scenes.IsLoaded("PopUp"));

        // The main scene and the start scene are not extra scenes.
        h.Host.ExpectLoggedError("not an extra scene");
        sc.UnloadExtraScene(SceneIndexes.MAIN_MENU);
        sc.UnloadExtraScene(SceneIndexes.NONE);
        h.Host.Step();
        Assert.True(h.Game.Scenes.IsLoaded("MainMenu"));
        // Both refused calls must log, so MAIN_MENU and NONE give 2 errors.
        Assert.Equal(2, h.Host.Log.Entries.Count(e => e.Level == Engine.Diagnostics.LogLevel.Error && e.Message.Contains("not an extra scene")));
    }

    [Fact]
    public void AFadeShorterThanAFrame_CompletesOnItsSecondFrame()
    {
        using var h = AtHomeMenu();
        var done = 0;
        FadeManager.Instance!.FadeOut(0.001f, Engine.Color.White, () => done++);
        Assert.Equal(0, done); // first frame: the fade starts at 0
        // One frame is longer than the whole 0.001 s fade, so this step takes it to the end: full
        // opacity, and the callback run once.
        h.Host.Step();
        Assert.Equal(1, done);
        Assert.Equal(1, FadeManager.Instance.Opacity);
        Assert.Equal(Engine.Color.White, FadeManager.Instance.CoverColor);
    }
}
