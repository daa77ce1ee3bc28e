using Spyglass.Engine.Objects;

namespace Spyglass.Game.Core;

/// <summary>
/// Switches the main scene behind a fade and opens and closes the extra scenes on top of it. Opening and
/// closing are idempotent and each close names its own scene. A main-scene switch leaves extra scenes
/// open, so callers close them first.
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

    private readonly HashSet<SceneIndexes> opening = new();
    private readonly HashSet<SceneIndexes> closeWhenOpened = new();

    internal static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(Instance, this)) return;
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

    /// <summary>
    /// Opens <paramref name="scene"/> over the loaded scenes; its load completes at the next frame, then
    /// <paramref name="CallBack"/> runs. Does nothing while that scene is open or already on its way in,
    /// so a double press never stacks two copies.
    /// </summary>
    public void LoadExtraScene(SceneIndexes scene, Action? CallBack = null)
    {
        if (opening.Contains(scene))
        {
            closeWhenOpened.Remove(scene);
            return;
        }
        if (Game.Scenes.IsLoaded((int)scene)) return;
        if (!Game.Scenes.InBuildList((int)scene))
        {
            Game.Log.Error($"Scene {scene} can't be opened: it is not in the build list");
            return;
        }
        opening.Add(scene);
        Game.Scenes.LoadAdditive((int)scene, loaded =>
        {
            opening.Remove(scene);
            if (closeWhenOpened.Remove(scene))
            {
                Game.Scenes.Unload(loaded);
                return;
            }
            CallBack?.Invoke();
        });
    }

    /// <summary>Whether <paramref name="scene"/> is loaded or loading, and not on its way out.</summary>
    public bool IsOpen(SceneIndexes scene) =>
        (opening.Contains(scene) && !closeWhenOpened.Contains(scene)) || Game.Scenes.IsLoaded((int)scene);

    /// <summary>
    /// Closes <paramref name="scene"/> itself, once: nothing when it is not open or already closing, so a
    /// click and the back key in one frame never close the screen below. The start scene and the main
    /// scene on screen are not extra scenes and are refused.
    /// </summary>
    public bool CloseExtraScene(SceneIndexes scene)
    {
        if (scene == SceneIndexes.NONE || (scene == previousScene && scene != SceneIndexes.SPLASH))
        {
            Game.Log.Error($"Scene {scene} is not an extra scene: only the next main scene replaces it");
            return false;
        }
        if (opening.Contains(scene))
        {
            // Still on its way in: it goes again as soon as it has arrived.
            return closeWhenOpened.Add(scene);
        }
        var loaded = Game.Scenes.Get((int)scene);
        if (loaded is null) return false;
        Game.Scenes.Unload(loaded);
        return true;
    }

    /// <summary>Closes <paramref name="scene"/>, the screen the caller's close button belongs to.</summary>
    public void UnloadExtraScene(SceneIndexes scene) => CloseExtraScene(scene);

    public void UnloadTab(SceneIndexes scene) => CloseExtraScene(scene);

    /// <summary>Closes the coin store when it is open.</summary>
    public void UnloadStore() => CloseExtraScene(SceneIndexes.STORE);
}
