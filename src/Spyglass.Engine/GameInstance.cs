using Spyglass.Engine.Audio;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Platform;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.Storage;
using Spyglass.Engine.Timing;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Engine.World;

namespace Spyglass.Engine;

public sealed class GameOptions
{
    /// <summary>The persistent data folder; null keeps preferences in memory (some tests).</summary>
    public string? DataPath { get; init; }

    public int? RandomSeed { get; init; }

    public Log? Log { get; init; }

    /// <summary>Initial screen size in pixels.</summary>
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>A piece of the engine that takes part in each frame at fixed points (the UI, audio, ...).</summary>
public interface IFrameSystem
{
    /// <summary>After scene loads and unloads, before input is published (background work completes here: content loads).</summary>
    void OnFrameStart() { }

    /// <summary>After input is published, before Start and Update (the event system dispatches here).</summary>
    void OnInput() { }

    /// <summary>After LateUpdate (layout is brought up to date here).</summary>
    void OnLayout() { }

    /// <summary>After layout (draw lists are built and handed to the renderer here).</summary>
    void OnDraw() { }

    /// <summary>At the very end of the frame, after destruction.</summary>
    void OnEndOfFrame() { }
}

/// <summary>
/// One running game: its clock, input, scenes, random source, preferences and platform facts. Nothing is
/// static, so two games (e.g. two headless tests) never share state. The host calls <see cref="Boot"/>
/// once, then <see cref="RunFrame"/> once per frame, on one thread.
/// <para>Frame order: scene loads/unloads → frame start (content loads complete) → input (events
/// dispatched) → Start → Update → coroutines → tweens → LateUpdate → layout → draw → renderer → end of
/// frame (end-of-frame waits, destruction, preferences written, sound device ticked).</para>
/// <para>The engine's systems are made here, once, in this order, and run first at each of their hooks;
/// systems the game adds with <see cref="AddSystem"/> follow in the order they were added:
/// <see cref="Events"/> (input) → <see cref="Ui"/> (layout) → <see cref="Compositor"/> (draw) →
/// <see cref="Audio"/> (end of frame). <see cref="Cameras"/> is the list of enabled cameras.</para>
/// </summary>
public sealed class GameInstance
{
    private readonly List<IFrameSystem> systems = new();
    private readonly List<(GameObject target, double due)> delayedDestroys = new();
    private readonly Dictionary<Type, object> services = new();

    public GameInstance(GameOptions? options = null)
    {
        options ??= new GameOptions();
        Log = options.Log ?? new Log();
        Time = new GameTime();
        Input = new InputState();
        Random = new GameRandom(options.RandomSeed);
        Scenes = new SceneManager(this);
        Objects = new ObjectLifecycle(this);
        Behaviours = new BehaviourRegistry(this);
        Coroutines = new CoroutineRunner(this);
        Tweens = new TweenManager(this, options.RandomSeed);
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        var dataPath = options.DataPath;
        if (dataPath is not null) Directory.CreateDirectory(dataPath);
        Prefs = new PlayerPrefs(dataPath, Log);
        Platform = new PlatformServices(dataPath ?? Path.Combine(Path.GetTempPath(), "spyglass-memory"), Log);

        Cameras = new CameraRegistry();
        Events = new EventSystem(this);
        Compositor = new Compositor();
        Ui = new UiSystem(this, Compositor, Events);
        Audio = new AudioSystem(this);
        foreach (var system in new IFrameSystem[] { Events, Ui, Compositor, Audio }) AddSystem(system);
        SetService(Cameras);
        SetService(Events);
        SetService(Compositor);
        SetService(Ui);
        SetService(Audio);
    }

    public Log Log { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public PlayerPrefs Prefs { get; }
    public PlatformServices Platform { get; }
    public TweenManager Tweens { get; }
    public ScreenInfo Screen { get; }

    /// <summary>Pointer events: raycasts at the pointer each frame, before Start and Update.</summary>
    public EventSystem Events { get; }

    /// <summary>Canvases and their layout, after LateUpdate.</summary>
    public UiSystem Ui { get; }

    /// <summary>Collects the draw layers of all loaded scenes into this frame's draw list.</summary>
    public Compositor Compositor { get; }

    /// <summary>The sound device the sources play on, ticked once at the end of each frame.</summary>
    public AudioSystem Audio { get; }

    public CameraRegistry Cameras { get; }

    internal ObjectLifecycle Objects { get; }
    internal BehaviourRegistry Behaviours { get; }
    internal CoroutineRunner Coroutines { get; }

    public bool IsBooted { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    /// <summary>Where exceptions from game callbacks go. The default logs them and the frame goes on.</summary>
    public Action<Behaviour?, Exception>? ExceptionHandler { get; set; }

    /// <summary>Called once per frame at the draw point, after the systems' <see cref="IFrameSystem.OnDraw"/>.</summary>
    public Action<GameInstance>? Renderer { get; set; }

    public void AddSystem(IFrameSystem system) => systems.Add(system);

    /// <summary>Game-wide services by type (platform layers, backends); one instance per type.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"service {typeof(T).Name} is not registered");

    /// <summary>Loads the start scene (build index 0) at once.</summary>
    public void Boot()
    {
        if (IsBooted) throw new InvalidOperationException("the game is already booted");
        if (!Scenes.InBuildList(0)) throw new InvalidOperationException("the build list has no start scene (index 0)");
        IsBooted = true;
        Scenes.LoadNow(0);
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void RunFrame(float unscaledDelta)
    {
        if (!IsBooted) throw new InvalidOperationException("call Boot before RunFrame");
        Time.BeginFrame(unscaledDelta);
        Scenes.ProcessPending();
        RunSystems(SystemHook.FrameStart);
        Input.BeginFrame();
        RunSystems(SystemHook.Input);
        Behaviours.Compact();
        Behaviours.RunStarts();
        Behaviours.RunUpdates();
        Coroutines.Tick();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Behaviours.RunLateUpdates();
        RunSystems(SystemHook.Layout);
        RunSystems(SystemHook.Draw);
        RunRenderer();
        Coroutines.TickEndOfFrame();
        RunDelayedDestroys();
        Objects.FlushDestroyed();
        Prefs.Save();
        RunSystems(SystemHook.EndOfFrame);
    }

    private enum SystemHook { FrameStart, Input, Layout, Draw, EndOfFrame }

    // Called directly rather than through delegates, so a frame allocates nothing. By index: a system
    // added by another system's hook takes part from that point on.
    private void RunSystems(SystemHook hook)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (hook)
                {
                    case SystemHook.FrameStart: s.OnFrameStart(); break;
                    case SystemHook.Input: s.OnInput(); break;
                    case SystemHook.Layout: s.OnLayout(); break;
                    case SystemHook.Draw: s.OnDraw(); break;
                    default: s.OnEndOfFrame(); break;
                }
            }
            catch (Exception e) { ReportException(null, e); }
        }
    }

    private void RunRenderer()
    {
        if (Renderer is not { } r) return;
        try { r(this); }
        catch (Exception e) { ReportException(null, e); }
    }

    internal void Guard(Behaviour b, Action callback)
    {
        try { callback(); }
        catch (Exception e) { ReportException(b, e); }
    }

    internal void ReportException(Behaviour? where, Exception e)
    {
        if (ExceptionHandler is { } h) { h(where, e); return; }
        Log.Error(where is null ? $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}" : $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    // ---- objects ----

    public void Destroy(GameObject go) => Objects.Destroy(go);
    public void Destroy(Component c) => Objects.Destroy(c);

    public void Destroy(GameObject go, float delay)
    {
        if (delay <= 0) { Objects.Destroy(go); return; }
        delayedDestroys.Add((go, Time.Time + delay));
    }

    private void RunDelayedDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, due) = delayedDestroys[i];
            if (go.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (Time.Time + 1e-9 < due) continue;
            delayedDestroys.RemoveAt(i);
            Objects.Destroy(go);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> in any loaded scene (scene order, then tree order).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.RootTransforms)
            {
                var found = root.GameObject.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.RootTransforms)
                root.GameObject.GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    // ---- app notifications ----

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        foreach (var b in Behaviours.Active) Guard(b, () => b.OnApplicationPause(paused));
    }

    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        foreach (var b in Behaviours.Active) Guard(b, () => b.OnApplicationFocus(focused));
    }

    /// <summary>The app is ending: quit callbacks, then preferences are written.</summary>
    public void NotifyQuit()
    {
        foreach (var b in Behaviours.Active) Guard(b, b.OnApplicationQuit);
        Prefs.Save();
    }
}

/// <summary>The window (or the headless screen) in pixels.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; } = 96;
    public bool FullScreen { get; set; }

    /// <summary>Bumped on every size change, so layouts can tell cheaply whether to recompute.</summary>
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
