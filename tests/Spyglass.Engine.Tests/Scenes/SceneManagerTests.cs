/*
 * Tests additive scene loading and unloading on a headless host with a start scene and two
 * registered extras. Requests are made first and take effect in host.Step(), so each test steps
 * once before it looks at the result. Counts include the start scene, which stays loaded
 * throughout.
 */
using Spyglass.Engine.Diagnostics;

namespace Spyglass.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private static Testing.HeadlessHost Host() => TestScenes.Host(null,
        (1, "Menu", s => s.CreateRoot("MenuRoot")),
        (2, "02_MAP", s => s.CreateRoot("MapRoot")));

    [Fact]
    public void LoadCompletesOnTheNextFrame_WithCallback_AndStacksOnTop()
    {
        using var host = Host();
        var scenes = host.Game.Scenes;
        var called = 0;
        scenes.LoadAdditive(1, _ => called++);
        Assert.False(scenes.IsLoaded("Menu"));
        host.Step();
        Assert.True(scenes.IsLoaded("Menu"));
        Assert.Equal(1, called);
        scenes.LoadAdditive(2);
        host.Step();
        Assert.Equal("02_MAP", scenes.LastLoaded!.Name);
        scenes.Unload(2);
        // IsLoaded turns false as soon as Unload is called, while LastLoaded and LoadedCount are
        // read after the step that finishes it.
        Assert.True(scenes.IsLoaded(2) == false); // marked as going at once
        host.Step();
        Assert.Equal("Menu", scenes.LastLoaded!.Name);
        Assert.Equal(2, scenes.LoadedCount);
    }

    [Fact]
    public void UnloadDestroysTheScenesObjects_AndTheStartSceneStays()
    {
        // The expected error is declared up front because unloading the start scene is refused
        // with a log entry, not an exception.
        using var host = Host().ExpectLoggedError("start scene");
        var scenes = host.Game.Scenes;
        scenes.LoadAdditive(1);
        host.Step();
        var menuRoot = scenes.Get(1)!.Find("MenuRoot")!;
        scenes.Unload(1);
        scenes.Unload(scenes.Get(0)!);
        host.Step();
        Assert.True(menuRoot.IsDestroyed);
        Assert.True(scenes.IsLoaded("Start"));
        Assert.True(host.Log.Contains(LogLevel.Error, "start scene"));
    }

    [Theory]
    [InlineData("load-unknown")]
    [InlineData("unload-not-loaded")]
    public void MisuseIsLoggedAndChangesNothing(string what)
    {
        // Both misuses log a message containing this text, and exactly one error each.
        using var host = Host().ExpectLoggedError("couldn't be");
        var scenes = host.Game.Scenes;
        if (what == "load-unknown") scenes.LoadAdditive(42); else scenes.Unload(2);
        host.Step();
        Assert.Equal(1, scenes.LoadedCount);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ReloadingTheSameScene_UnloadsTheOldCopyAndLoadsAFreshOne()
    {
        using var host = Host();
        var scenes = host.Game.Scenes;
        scenes.LoadAdditive(1);
        host.Step();
        var old = scenes.Get(1)!;
        scenes.Unload(1);
        // Both requests fall in the same frame. The load must not be dropped because the old copy
        // is still there, and Get(1) has to return the new one afterwards.
        scenes.LoadAdditive(1);
        host.Step();
        Assert.NotSame(old, scenes.Get(1));
        Assert.False(old.IsLoaded);
        Assert.Equal(2, scenes.LoadedCount);
    }
}
