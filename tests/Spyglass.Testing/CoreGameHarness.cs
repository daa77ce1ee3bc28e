/*
 * Builds a small game for tests whose start scene carries the managers, while the other scenes
 * load empty. The constructor takes the statics lease, clears the statics, then gives HeadlessHost
 * a callback that registers services, the save store and scenes. GameState stays null until the
 * start scene's own callback has run, and Manager and Data go through the static
 * GameManager.Instance, so read them only after Boot.
 */
using Spyglass.Engine;
using Spyglass.Game.Ads;
using Spyglass.Game.Analytics;
using Spyglass.Game.Core;
using Spyglass.Game.Online;
using Spyglass.Game.Platform;
using Spyglass.Platform.Save;

namespace Spyglass.Testing;

/// <summary>
/// A headless game whose start scene holds the core managers (no screens): for tests of the economy,
/// the heart timer and the scene flow. Other scenes of the build list are empty.
/// </summary>
public sealed class CoreGameHarness : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the lease is held before any static
    /// is touched.
    /// </summary>
    private readonly GameStaticsLease lease = GameStaticsLease.Take();

    public CoreGameHarness(string? dataPath = null, long uptimeMs = 3_600_000, Action<GameInstance>? register = null,
        IGameBackend? backend = null)
    {
        try
        {
            GameStatics.ResetAll();
            Uptime = new ManualUptimeClock(uptimeMs);
            Host = new HeadlessHost(game =>
            {
                game.SetService<IUptimeClock>(Uptime);
                game.SetService<IAnalyticsSdk>(Analytics);
                game.SetService<IAdsSdk>(Ads);
                if (backend is not null) game.SetService(backend);
                SaveLoadManager.Configure(new SaveFileStore(game.Platform.PersistentDataPath, game.Log, new NrbfSaveSerializer()));
                game.Scenes.Register(0, SceneController.SceneName(SceneIndexes.NONE), scene =>
                {
                    // GameManager and TimeManager get the same GameState object, so what one
                    // changes the other sees.
                    var managers = scene.CreateRoot("Managers");
                    GameState = new GameState();
                    var gm = managers.AddComponent<GameManager>();
                    gm.gameState = GameState;
                    gm.loader = managers.AddComponent<LevelsLoader>();
                    managers.AddComponent<SceneController>();
                    managers.AddComponent<FadeManager>();
                    managers.AddComponent<TimeManager>().gameState = GameState;
                    managers.AddComponent<GameAnalyticsManager>();
                    managers.AddComponent<AdsManager>();
                    managers.AddComponent<Playfab>();
                    managers.AddComponent<FacebookController>();
                });
                foreach (SceneIndexes s in Enum.GetValues<SceneIndexes>())
                    if (s != SceneIndexes.NONE) game.Scenes.Register((int)s, SceneController.SceneName(s), _ => { });
                // Runs last, so a test's callback finds the services and scenes above already
                // registered.
                register?.Invoke(game);
            }, dataPath);
        }
        catch
        {
            // A caller gets no object to dispose when construction throws; without this, a later
            // harness could wait out the lease's two minutes.
            lease.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }
    public ManualUptimeClock Uptime { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public ScriptedAdsSdk Ads { get; } = new();
    public GameState GameState { get; private set; } = null!;
    public GameInstance Game => Host.Game;
    public GameManager Manager => GameManager.Instance!;
    public SaveData Data => Manager.GameData;

    public CoreGameHarness Boot()
    {
        Host.Boot();
        return this;
    }

    public void Dispose()
    {
        // The host goes while its statics still exist, and the lease goes last so that a waiting
        // harness cannot start before they are cleared.
        Host.Dispose();
        GameStatics.ResetAll();
        lease.Dispose();
    }
}
