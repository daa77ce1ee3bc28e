using Spyglass.Engine;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Scenes;

/// <summary>
/// Everything the game needs from its host before boot: the built content, the platform layers and the
/// build list of scenes. The desktop app and the headless tests both go through here, each with its own
/// layers (the app's come from Spyglass.Platform; tests may use fakes). The content and localization
/// services are registered on the game by the host itself, before <see cref="Install"/>.
/// </summary>
public sealed class GameSetup
{
    /// <summary>The built content folder (ui/, audio/, levels/).</summary>
    public required string ContentRoot { get; init; }

    public required IUptimeClock Uptime { get; init; }

    public required IAnalyticsSdk Analytics { get; init; }

    public required IHaptics Haptics { get; init; }

    /// <summary>Turns the record into the bytes of "Player.dat" and back.</summary>
    public required ISaveSerializer SaveSerializer { get; init; }

    /// <summary>The rewarded-ads layer.</summary>
    public required IAdsSdk Ads { get; init; }

    /// <summary>The leaderboard backend; without one every request fails with "no backend configured".</summary>
    public IGameBackend? Backend { get; init; }
    /// <summary>The share sheet; without one, sharing only logs.</summary>
    public IShareSheet? Share { get; init; }

    /// <summary>The game's sounds, read from the built content when the game is installed.</summary>
    public GameAudioContent? Audio { get; private set; }

    /// <summary>--level N: load that level's content right after start (a developer check).</summary>
    public int? StartLevel { get; init; }

    /// <summary>What a script asked the run to start with (--play, --open, --round-seconds); null for a player's start.</summary>
    public ScriptedStartSettings? ScriptedStart { get; init; }

    /// <summary>Registers the platform layers and the build list on a game that has not booted yet.</summary>
    public void Install(GameInstance game)
    {
        GameStatics.ResetAll();
        game.SetService(new ResourceStore(ContentRoot));
        game.SetService(Uptime);
        game.SetService(Analytics);
        game.SetService(Haptics);
        game.SetService(Ads);
        game.SetService(Backend ?? new Spyglass.Game.Online.UnconfiguredBackend(game));
        if (Share is not null) game.SetService(Share);
        SaveLoadManager.Configure(new SaveFileStore(game.Platform.PersistentDataPath, game.Log, SaveSerializer));
        Audio = GameAudioContent.Load(Path.Combine(ContentRoot, "audio"));
        UiSystem.Install(game);
        GameScenes.Register(game, this);
    }
}

/// <summary>The build list, numbered exactly as <see cref="SceneIndexes"/>.</summary>
public static class GameScenes
{
    public static void Register(GameInstance game, GameSetup setup)
    {
        foreach (var index in Enum.GetValues<SceneIndexes>())
        {
            var name = SceneController.SceneName(index);
            Action<Engine.Scenes.Scene> build = index switch
            {
                SceneIndexes.NONE => scene => StartScene.Build(scene, setup),
                SceneIndexes.SPLASH => SplashScene.Build,
                SceneIndexes.MAIN_MENU => MainMenuScene.Build,
                SceneIndexes.LEADERBOARD => Online.LeaderboardScene.Build,
                SceneIndexes.LEVEL_SELECTION => MapScene.Build,
                SceneIndexes.POPUP => PopUpScene.Build,
                SceneIndexes.STORE => StoreScene.Build,
                SceneIndexes.LEVEL => Round.LevelScene.Build,
                SceneIndexes.COINREWARD => Round.CoinRewardScene.Build,
                SceneIndexes.EAGLEEYE => EagleEyeScene.Build,
                SceneIndexes.COLLECCTION => CollectionScene.Build,
                SceneIndexes.SETTINGS => SettingsScene.Build,
                // Screens that are not built yet load as empty scenes, so the flow between them already works.
                _ => _ => { }
                ,
            };
            game.Scenes.Register((int)index, name, build);
        }
    }
}
