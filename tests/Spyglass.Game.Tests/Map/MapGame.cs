using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Game.Core;
using Spyglass.Game.Map;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Map;

/// <summary>The whole game booted to the home menu with a chosen progress, then the map opened by Play.</summary>
public sealed class MapGame : IDisposable
{
    public MapGame(int completed = 0, bool firstTimeOpen = true, int hearts = 3, int stars = 3, int[]? bonusPlayed = null, bool openingPlayed = true)
    {
        G = new GameHarness().Boot();
        Host.Step(4);
        Host.RunUntil(() => !G.IsLoaded(SceneIndexes.SPLASH), 6, "splash gone");
        Host.Advance(0.4f);
        var data = GameManager.Instance!.GameData;
        for (var n = 1; n <= completed; n++) data.Levels.Add(new LevelData(n, stars, 100 * n));
        // Hearts go the way a lost round takes them, so the recharge timer runs as it would.
        for (var i = hearts; i < GameManager.MAXAllowedHearts; i++) GameManager.Instance.LoseHeart();
        if (firstTimeOpen) G.Game.Prefs.SetInt(PrefKeys.FirstTimeOpen, 0);
        foreach (var level in bonusPlayed ?? []) G.Game.Prefs.SetInt(PrefKeys.Bonus(level), 1);
        if (openingPlayed) G.Game.Prefs.SetInt(PrefKeys.ClearClouds, 1);
    }

    public GameHarness G { get; }
    public Testing.HeadlessHost Host => G.Host;

    public MapGame Open()
    {
        Host.TapObject("MenuCanvas/PlayButton");
        Host.Step(2);
        Assert.True(G.IsLoaded(SceneIndexes.LEVEL_SELECTION));
        Host.Advance(0.4f); // the map fades in; taps wait for it
        return this;
    }

    public LevelSelectController Controller => Host.Find("MapCamera").GetComponent<LevelSelectController>()!;
    public float CamY => Host.Find("MapCamera").Transform.Position.Y;
    public GameObject Group => Host.Find(Spyglass.Game.Scenes.MapScene.ButtonGroupName);
    public LevelButton Level(int n) => Host.Find($"{Spyglass.Game.Scenes.MapScene.ButtonGroupName}/Level_{n}").GetComponent<LevelButton>()!;
    public LevelButton Chest(int n) => Host.Find($"{Spyglass.Game.Scenes.MapScene.ButtonGroupName}/Chest_{n}").GetComponent<LevelButton>()!;

    /// <summary>The chest look shown (0 locked, 1 ready, 2 played), or -1 for none.</summary>
    public static int LookOf(LevelButton chest)
    {
        var looks = chest.BonusImage!.Transform;
        for (var i = 0; i < looks.ChildCount; i++) if (looks.GetChild(i).GameObject.ActiveSelf) return i;
        return -1;
    }

    public int Count(string analyticsEvent) => G.Analytics.Events.Count(e => e == analyticsEvent);

    public Vector2 ScreenOf(GameObject go) => Controller.cam!.WorldToScreenPoint(go.Transform.Position);

    /// <summary>Scrolls the camera straight onto a button (as a player would, by dragging), then taps it.</summary>
    public void TapButton(LevelButton button)
    {
        Controller.velocity = 0;
        Host.Find("MapCamera").Transform.Position = new Vector2(0, Math.Clamp(button.Transform.Position.Y, Controller.minCam, Controller.maxAllowedCam));
        Host.Step();
        Host.Tap(ScreenOf(button.GameObject));
    }

    public void Dispose() => G.Dispose();
}
