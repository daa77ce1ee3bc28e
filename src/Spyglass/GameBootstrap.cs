using Spyglass.Engine;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Platform;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Game.Scenes;

namespace Spyglass;

/// <summary>
/// Builds the game for a command line: data folder, screen size and the build list of scenes. The host
/// then opens the window and boots it.
/// </summary>
public static class GameBootstrap
{
    public static GameInstance Create(AppOptions options, Log log)
    {
        var dataPath = Path.GetFullPath(options.DataDir ?? PlatformServices.DefaultDataPath());
        var game = new GameInstance(new GameOptions
        {
            DataPath = dataPath,
            Log = log,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
            RandomSeed = options.Seed,
        });
        if (options.Online is { } online)
        {
            var reach = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            game.Platform.ReachabilityProbe = () => reach;
        }
        var setup = new GameSetup
        {
            ContentRoot = GameContentPaths.RequireBuiltContent(),
            Content = options.Content,
            StartLevel = options.Level,
            ScriptedStart = options.ScriptedStart,
        };
        setup.Install(game);
        if (options.UiTreePath is { } tree) GameUiTree.Attach(game, tree);
        return game;
    }
}
