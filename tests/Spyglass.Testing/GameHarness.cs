/*
 * Runs the game's real setup against recording or scripted platform layers. The constructor takes
 * the statics lease, resets the statics and passes HeadlessHost a callback that configures content
 * and installs a GameSetup holding the fakes. Tests then call Boot, drive the game through Host
 * and Uptime, and read what the recorders kept. Built content must exist on disk, because the
 * levels are read from its folder.
 */
using Spyglass.Engine;
using Spyglass.Engine.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Game.Scenes;
using Spyglass.Platform.Ads;
using Spyglass.Platform.Content;
using Spyglass.Platform.Save;

namespace Spyglass.Testing;

/// <summary>The whole game, headless: the real build list and start scene on fakes for the platform layers.</summary>
public sealed class GameHarness : IDisposable
{
    /// <summary>
    /// Held from before the constructor body until the end of Dispose, since the reset below
    /// affects the whole process.
    /// </summary>
    private readonly GameStaticsLease lease = GameStaticsLease.Take();

    public GameHarness(string? dataPath = null, long uptimeMs = 3_600_000, ScriptedStartSettings? scripted = null,
        IAdsSdk? ads = null, HouseAdsOptions? houseAds = null, IGameBackend? backend = null,
        ISocialLogin? socialLogin = null)
    {
        try
        {
            // Set before the host is created, because the setup callback reads it.
            Uptime = new ManualUptimeClock(uptimeMs);
            Host = new HeadlessHost(game =>
            {
                // The recorder needs the game instance, so it is made here and not in a property
                // initializer; Audio is null until this line has run.
                game.SetService<IAudioDevice>(Audio = new RecordingAudioDevice(game));
                var contentRoot = GameContentPaths.RequireBuiltContent();
                ContentSetup.Configure(game, null, Path.Combine(contentRoot, "levels"));
                // The houseAds options count only when ads is null; a test that passes its own ads
                // layer gets that one and the options are ignored.
                var setup = new GameSetup
                {
                    ContentRoot = contentRoot,
                    Uptime = Uptime,
                    Analytics = Analytics,
                    Haptics = Haptics,
                    ScriptedStart = scripted,
                    SaveSerializer = new NrbfSaveSerializer(),
                    Ads = ads ?? new HouseAdsSdk(game, houseAds),
                    Backend = backend,
                    Share = Share,
                    SocialLogin = socialLogin,
                };
                setup.Install(game);
            }, dataPath);
        }
        catch
        {
            // Dispose can't be called on a harness that failed to construct, so the lease is
            // returned here.
            lease.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }
    public GameInstance Game => Host.Game;
    public ManualUptimeClock Uptime { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public RecordingShareSheet Share { get; } = new();
    public RecordingAudioDevice Audio { get; private set; } = null!;

    public GameHarness Boot()
    {
        Host.Boot();
        return this;
    }

    /// <summary>The desktop's house ads, unless the test gave its own ads layer.</summary>
    public HouseAdsSdk? HouseAds => Game.GetService<IAdsSdk>() as HouseAdsSdk;

    /// <summary>
    /// Scenes are looked up by build index, which is the enum's numeric value.
    /// </summary>
    public bool IsLoaded(SceneIndexes scene) => Game.Scenes.IsLoaded((int)scene);

    public void Dispose()
    {
        // Shut the host down before clearing the statics, and let the next harness in only after
        // both.
        Host.Dispose();
        GameStatics.ResetAll();
        lease.Dispose();
    }
}
