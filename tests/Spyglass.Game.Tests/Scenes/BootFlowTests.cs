using System.Formats.Nrbf;
using Spyglass.Game.Core;
using Spyglass.Game.Menus;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Scenes;

[Collection(GameStaticsCollection.Name)]
public class BootFlowTests
{
    [Fact]
    public void StartSceneToSplashToHomeMenu_WithBothLogosAndTheFadeIn()
    {
        using var g = new GameHarness().Boot();
        var host = g.Host;
        host.Step(2); // the game manager asks for the splash; it loads a frame later
        Assert.True(g.IsLoaded(SceneIndexes.SPLASH));
        host.Step(2); // the splash asks for the home menu at once, without a fade
        Assert.True(g.IsLoaded(SceneIndexes.MAIN_MENU));
        Assert.Equal(SceneIndexes.MAIN_MENU, SceneController.Instance!.previousScene);

        // The home menu fades in over 0.3 s and has told the splash that loading is done.
        Assert.True(SplashLoadingScreen.Instance!.isDoneLoading);
        Assert.True(FadeManager.Instance!.Opacity > 0.5f);
        host.Advance(0.35f);
        Assert.Equal(0, FadeManager.Instance.Opacity);
        Assert.False(FadeManager.Instance.BlocksInput);

        var splash = SplashLoadingScreen.Instance;
        Assert.True(splash.zanloLogo!.ActiveSelf);
        Assert.False(splash.veldaneLogo!.ActiveSelf);
        host.Advance(2);
        Assert.False(splash.zanloLogo.ActiveSelf);
        Assert.True(splash.veldaneLogo.ActiveSelf);
        host.RunUntil(() => !g.IsLoaded(SceneIndexes.SPLASH), 3, "splash unloaded");
        Assert.True(g.Game.Time.UnscaledTime >= 4);

        // The starting record is on disk and decodes with the standard reader's safe decoder.
        var file = Path.Combine(host.DataPath, SaveFileStore.FileName);
        using (var stream = File.OpenRead(file))
        {
            var root = NrbfDecoder.DecodeClassRecord(stream);
            Assert.Equal("SaveData", root.TypeName.Name.Split('.')[^1]);
            Assert.Equal(50, root.GetInt32("Coins"));
            Assert.Equal(3, root.GetInt32("Hearts"));
        }

        // The menu shows the stock, and Play opens the map on top.
        Assert.Equal("50", host.Find("MenuCanvas/Coins/Count").GetComponent<Engine.UI.Text>()!.Value);
        host.TapObject("MenuCanvas/PlayButton");
        host.Step();
        Assert.True(g.Game.Scenes.IsLoaded(SceneController.MapSceneName));
        Assert.Contains("start:Game Launched", g.Analytics.Events);
    }

    [Fact]
    public void TapsDoNothingWhileTheScreenIsCovered()
    {
        using var g = new GameHarness().Boot();
        g.Host.Step(4);
        g.Host.RunUntil(() => !g.IsLoaded(SceneIndexes.SPLASH), 6, "splash gone");
        FadeManager.Instance!.FadeOut(0.3f);
        g.Host.Advance(0.4f);
        g.Host.TapObject("MenuCanvas/PlayButton");
        g.Host.Step();
        Assert.False(g.Game.Scenes.IsLoaded(SceneController.MapSceneName));
        FadeManager.Instance.FadeIn(0.01f);
        g.Host.Step(2);
        g.Host.TapObject("MenuCanvas/PlayButton");
        g.Host.Step();
        Assert.True(g.Game.Scenes.IsLoaded(SceneController.MapSceneName));
    }

    [Fact]
    public void TheThemePlaysFirst_ThenTheMusicLoops()
    {
        using var g = new GameHarness().Boot();
        g.Host.Step(2);
        var first = g.Audio.Plays.First();
        Assert.Equal("ThemeSong", first.Clip.Name);
        g.Host.Advance(first.Clip.Length + 0.1f);
        Assert.Contains(g.Audio.Plays, p => p.Clip.Name == "BackgroundMusic" && p.Loop);
    }
}
