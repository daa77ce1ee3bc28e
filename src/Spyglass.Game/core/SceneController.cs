using Spyglass.Engine.Objects;

namespace Spyglass.Game.Core;

/// <summary>
/// Switches the main scene behind a fade and opens and closes the extra scenes on top of it. Extra
/// scenes are not tracked: a main-scene switch leaves them open, so callers close them first.
/// </summary>
public sealed class SceneController : Behaviour
{
    public const string MapSceneName = "02_MAP";
    public const string StoreSceneName = "01_Store";
    public const float FadeTime = 0.3f;

    public static SceneController? Instance;

    /// <summary>The scene names of the build list.</summary>
    public static string SceneName(SceneIndexes scene) => scene switch
    {
        SceneIndexes.NONE => "00_Start",
        SceneIndexes.MAIN_MENU => "MainMenu",
        SceneIndexes.LEVEL_SELECTION => MapSceneName,
        SceneIndexes.LEVEL => "Level",
        SceneIndexes.SETTINGS => "Settings",
        SceneIndexes.STORE => StoreSceneName,
        SceneIndexes.POPUP => "PopUp",
        SceneIndexes.COLLECCTION => "Collection",
        SceneIndexes.LEADERBOARD => "Leaderboard",
        SceneIndexes.EAGLEEYE => "EagleEye",
        SceneIndexes.COINREWARD => "CoinReward",
        SceneIndexes.SPLASH => "Splash",
        _ => scene.ToString(),
    };

    /// <summary>The main scene on screen, the one the next <see cref="GoToScene"/> unloads.</summary>
    public SceneIndexes previousScene = SceneIndexes.NONE;

    internal static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Game.Destroy(this);
            return;
        }
        Instance = this;
    }

    /// <summary>
    /// Switches the main scene. The first switch (no main scene yet) loads at once without a fade;
    /// later ones fade out over 0.3 s, unload the old main scene and load the new one.
    /// </summary>
    public void GoToScene(SceneIndexes scene, bool save)
    {
        if (previousScene == SceneIndexes.NONE)
        {
            if (save) previousScene = scene;
            Game.Scenes.LoadAdditive((int)scene);
            return;
        }
        FadeManager.Instance!.FadeOut(FadeTime, null, () =>
        {
            Game.Scenes.Unload((int)previousScene);
            if (save) previousScene = scene;
            Game.Scenes.LoadAdditive((int)scene);
        });
    }

    public void LoadExtraScene(SceneIndexes scene, Action? CallBack = null) =>
        Game.Scenes.LoadAdditive((int)scene, CallBack is null ? null : _ => CallBack());

    /// <summary>Closes the most recently loaded scene, whichever it is; <paramref name="scene"/> is what the caller expects.</summary>
    public void UnloadExtraScene(SceneIndexes scene)
    {
        var last = Game.Scenes.LastLoaded;
        if (last is null || last.BuildIndex == (int)SceneIndexes.NONE)
        {
            Game.Log.Error($"No extra scene is open to close (expected {scene})");
            return;
        }
        if (last.BuildIndex == (int)previousScene)
        {
            Game.Log.Error($"No extra scene is open to close (expected {scene}); the main scene stays");
            return;
        }
        Game.Scenes.Unload(last);
    }

    public void UnloadTab(SceneIndexes scene)
    {
        if (scene == SceneIndexes.LEVEL_SELECTION && !Game.Scenes.IsLoaded(MapSceneName)) return;
        Game.Scenes.Unload((int)scene);
    }

    public void UnloadStore()
    {
        if (Game.Scenes.IsLoaded(StoreSceneName)) Game.Scenes.Unload((int)SceneIndexes.STORE);
    }
}
