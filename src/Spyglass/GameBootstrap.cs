using Spyglass.Engine;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Platform;
using Spyglass.Game.Core;
using Spyglass.Game.Scenes;
using Spyglass.Platform.Ads;
using Spyglass.Platform.Analytics;
using Spyglass.Platform.Backend;
using Spyglass.Platform.Content;
using Spyglass.Platform.Haptics;
using Spyglass.Platform.Save;
using Spyglass.Platform.Share;
using Spyglass.Platform.Uptime;

namespace Spyglass;

/// <summary>
/// Builds the game for a command line: data folder, screen size, the platform layers and the build list
/// of scenes. The one place that picks which layer serves each platform kind; the host then opens the
/// window and boots it.
/// </summary>
public static class GameBootstrap
{
    /// <param name="dataPath">the data folder, already resolved (--data-dir or the XDG default)</param>
    public static GameInstance Create(AppOptions options, string dataPath, Log log)
    {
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
        game.Platform.ClipboardReader = () => Raylib_cs.Raylib.GetClipboardText_();
        var contentRoot = GameContentPaths.RequireBuiltContent();
        ContentSetup.Configure(game, options.Content, Path.Combine(contentRoot, "levels"),
            systemLanguage: Environment.GetEnvironmentVariable("LANG"));
        var setup = new GameSetup
        {
            ContentRoot = contentRoot,
            Uptime = new SystemUptimeClock(),
            Analytics = new JsonLinesAnalytics(dataPath, log),
            Haptics = new DesktopHaptics(log),
            SaveSerializer = new NrbfSaveSerializer(),
            Ads = new HouseAdsSdk(game, new HouseAdsOptions { Availability = options.Ads, ViewSeconds = options.AdSeconds }),
            Backend = options.Backend is { } backend ? new HttpGameBackend(game, backend) : null,
            Share = new ClipboardShareSheet(Raylib_cs.Raylib.SetClipboardText, log),
            SocialLogin = options.Social is { } social
                ? new Platform.SocialLogin.DesktopSocialLogin(social, "spyglass-desktop",
                    new Platform.SocialLogin.RefreshTokenFile(Path.Combine(dataPath, "social-refresh-token")), game.Platform.OpenURL, new HttpClient())
                : null,
            StartLevel = options.Level,
            ScriptedStart = options.ScriptedStart,
        };
        setup.Install(game);
        if (options.UiTreePath is { } tree) GameUiTree.Attach(game, tree);
        return game;
    }
}
