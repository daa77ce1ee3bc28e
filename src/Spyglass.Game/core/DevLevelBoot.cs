using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Game.Menus;
using Spyglass.Game.Round;

namespace Spyglass.Game.Core;

/// <summary>
/// The --level N developer start: loads level N's content through the game's own loader and overlay,
/// reports in the log what came in, and ends the app. Handy for checking a sheet. The load is asked for
/// once the start-up is through (the home menu has started and drawn a frame), as a player's would be,
/// so its time is the load's own rather than the start-up's frames: from asking to the content being
/// ready (read, checked, decoded, its textures and template made). The GPU upload comes at the first
/// frame that draws the round, which this start never shows.
/// </summary>
public sealed class DevLevelBoot : Behaviour
{
    // Past this, the load is asked for even if the start-up never says it is done.
    private const float MaxSettleSeconds = 10;

    // The splash scene is up by then when the game has one.
    private const int NoSplashFrames = 5;

    private LevelsLoader? loader;
    private int level;
    private bool loaded;
    private int? waiting;
    private bool settling;
    private float waited;
    private System.Diagnostics.Stopwatch? clock;

    /// <summary>What the run came to: null while loading, then true (loaded) or false (failed).</summary>
    public bool? Outcome { get; private set; }

    /// <summary>
    /// Starts loading <paramref name="level"/>. Call after boot, once the start scene's managers exist;
    /// the app quits when the load has succeeded or failed.
    /// </summary>
    public static DevLevelBoot Run(GameInstance game, int level)
    {
        var scene = game.Scenes.Get(0) ?? throw new InvalidOperationException("boot the game before starting a level");
        var boot = scene.CreateRoot("DevLevelBoot").AddComponent<DevLevelBoot>();
        game.SetService(boot); // the app reads the outcome for its exit code
        boot.waiting = level;
        return boot;
    }

    private void Begin(int n)
    {
        level = n;
        loader = GameManager.Instance?.loader ?? Game.FindObjectOfType<LevelsLoader>();
        if (loader is null)
        {
            Finish(false, $"Level {n} not loaded: the start scene has no level loader");
            return;
        }
        if (loader.KeyFor(n).Length == 0)
        {
            Finish(false, $"level {n} does not exist: {loader.LevelRange()}");
            return;
        }
        if (GameManager.Instance is { } gm)
        {
            gm.initTimeLimit = gm.gameState.TimeLimitFor(GameManager.DesignedTimeLimit(n));
            GameManager.Level = n;
        }
        Game.Log.Info($"Loading level {n} ({(loader.KeyFor(n) is { Length: > 0 } k ? k : "no key")})");
        clock = System.Diagnostics.Stopwatch.StartNew();
        loader.DownloadAndLoadLevel(n, () =>
        {
            loaded = true;
            clock.Stop();
        });
    }

    protected override void Update()
    {
        if (waiting is { } n)
        {
            if (!StartUpDone()) return;
            waiting = null;
            Begin(n);
        }
        if (Outcome is not null || loader is null) return;
        if (loaded)
        {
            Report();
            return;
        }
        // The overlay goes away without a callback when the load failed (after its message).
        if (loader.progressText is { IsDestroyed: true }) Finish(false, $"Level {level} could not be loaded (see the log above)");
    }

    // The frame after the home menu started (its first frame, with the start-up's uploads, is then
    // drawn); a game with no splash has none to wait for once its first frames are through.
    private bool StartUpDone()
    {
        waited += Game.Time.UnscaledDeltaTime;
        if (settling || waited > MaxSettleSeconds) return true;
        settling = SplashLoadingScreen.Instance is { } splash ? splash.isDoneLoading : Game.Time.FrameCount >= NoSplashFrames;
        return false;
    }

    private void Report()
    {
        var key = loader!.KeyFor(level);
        var template = GameManager.Instance?.loadedLevelTest;
        if (template is null)
        {
            Finish(false, $"Level {level} loaded but no level content was handed over");
            return;
        }
        // Build one copy, as the round will, and count what it asks for.
        var copy = template.Instantiate(Transform);
        var manager = copy.GetComponent<ObjectFoundManager>();
        var list = manager?.mapObjects.FirstOrDefault(m => m.LevelNumber == level);
        Game.Destroy(copy);
        if (list is null || list.Objects.Count == 0)
        {
            Finish(false, $"Level {level} loaded: {key}, but it lists no objects for level {level}");
            return;
        }
        Game.Log.Info($"Level {level} loaded: {key}, {list.Objects.Count} objects ({clock!.ElapsedMilliseconds} ms)");
        Finish(true, "There is no round screen yet: stopping after the load");
    }

    private void Finish(bool ok, string message)
    {
        Outcome = ok;
        if (ok) Game.Log.Info(message); else Game.Log.Error(message);
        // The process's high-water mark: runtime, game and the load together.
        Game.Log.Info($"Peak memory {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        Game.Platform.Quit();
    }
}
