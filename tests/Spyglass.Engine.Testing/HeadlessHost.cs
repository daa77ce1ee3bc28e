using System.Collections.Concurrent;
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Hosting;
using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.UI;

namespace Spyglass.Testing;

/// <summary>
/// The engine without a window or sound device, on a manual clock, through the same <see cref="HostLoop"/>
/// as the desktop window: input goes into the loop's <see cref="InputQueue"/> (the mouse doubles as touch
/// 0 there), leaving the window (<see cref="Window"/>: unfocus, minimise) pauses the game, a resize
/// reaches the screen on the next step. An exception thrown inside a frame (in any component callback)
/// fails the step that ran it, and so does an error logged at any time, unless the test said it expects
/// it (<see cref="ExpectLoggedError"/>).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<Exception> errors = new();
    private readonly ConcurrentQueue<LogEntry> loggedErrors = new();
    private readonly List<string> expectedErrors = new();
    private readonly string? ownedDataDir;
    private bool ended;

    /// <param name="register">registers the build list (and services) before boot</param>
    /// <param name="dataPath">data folder; null makes a fresh temporary one, deleted on dispose</param>
    public HeadlessHost(Action<GameInstance>? register = null, string? dataPath = null, int? seed = 1234,
        float framesPerSecond = 60, int width = 540, int height = 960)
    {
        if (dataPath is null)
        {
            ownedDataDir = Path.Combine(Path.GetTempPath(), "spyglass-test-" + Guid.NewGuid().ToString("N"));
            dataPath = ownedDataDir;
        }
        DataPath = dataPath;
        FrameTime = 1f / framesPerSecond;
        Game = new GameInstance(new GameOptions { DataPath = dataPath, RandomSeed = seed, ScreenWidth = width, ScreenHeight = height });
        Game.ExceptionHandler = (where, e) => errors.Add(where is null ? e : new InvalidOperationException($"in {where}: {e.Message}", e));
        Game.Log.Written += e => { if (e.Level >= LogLevel.Error) loggedErrors.Enqueue(e); };
        Backend = new HeadlessBackend(width, height);
        Loop = new HostLoop(Game, Backend);
        Loop.Attach();
        register?.Invoke(Game);
    }

    public GameInstance Game { get; }
    public Log Log => Game.Log;
    public string DataPath { get; }

    /// <summary>The loop both hosts run; its <see cref="HostLoop.Input"/> queue is where this host's input goes.</summary>
    public HostLoop Loop { get; }

    public HeadlessBackend Backend { get; }

    /// <summary>The stand-in window: unfocus or minimise it to leave the game, resize it, close it.</summary>
    public HeadlessWindow Window => Backend.Window;

    /// <summary>The input queue, as the desktop window fills it (one change per button and key per frame).</summary>
    public InputQueue Queue => Loop.Input;

    /// <summary>
    /// The input state the frames read. Writing it directly skips the queue (a press and a release in one
    /// frame, say); the host's own input methods go through the queue.
    /// </summary>
    public InputState Input => Game.Input;

    /// <summary>True once the window closed or the game asked to quit (the quit callbacks have run): steps run no more frames.</summary>
    public bool HasEnded => ended;

    /// <summary>Errors logged so far that no test expected (they fail the next step; read them when <see cref="ThrowOnFrameErrors"/> is off).</summary>
    public IReadOnlyList<LogEntry> UnexpectedLoggedErrors => unexpectedLogged;

    private readonly List<LogEntry> unexpectedLogged = new();

    /// <summary>An error whose message contains <paramref name="text"/> is part of what the test checks: it does not fail a step.</summary>
    public HeadlessHost ExpectLoggedError(string text)
    {
        expectedErrors.Add(text);
        return this;
    }

    /// <summary>Seconds per frame used by <see cref="Step"/> and <see cref="Advance"/>.</summary>
    public float FrameTime { get; set; }

    /// <summary>Whether exceptions inside frames throw out of Step (default) or are only collected.</summary>
    public bool ThrowOnFrameErrors { get; set; } = true;
    public IReadOnlyList<Exception> FrameErrors => errors;

    public HeadlessHost Boot()
    {
        Game.Boot();
        ThrowIfErrors();
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> passes of the loop (no frame runs while the window is left or after the game ended).</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Pass(FrameTime);
    }

    /// <summary>Runs one pass with a frame of exactly <paramref name="seconds"/>.</summary>
    public void StepWith(float seconds) => Pass(seconds);

    private void Pass(float seconds)
    {
        ThrowIfErrors();
        if (ended) return;
        if (Loop.RunPass(seconds) == PassResult.Ended)
        {
            ended = true;
            Loop.Finish();
        }
        ThrowIfErrors();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (the last frame may be shorter).</summary>
    public void Advance(float seconds)
    {
        var left = (double)seconds;
        while (left > 1e-7)
        {
            var dt = (float)Math.Min(FrameTime, left);
            Pass(dt);
            left -= dt;
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="budgetSeconds"/> of game clock.</summary>
    public void RunUntil(Func<bool> condition, float budgetSeconds = 10, string? what = null)
    {
        // Counted in passes, so a paused game (no game time passes) still runs out of budget.
        var passes = (int)Math.Ceiling(budgetSeconds / FrameTime);
        while (!condition())
        {
            if (passes-- <= 0 || ended)
                throw new TimeoutException($"condition {what ?? ""} not reached within {budgetSeconds} s (frame {Game.Time.FrameCount}{(ended ? ", the game ended" : "")})");
            Step();
        }
    }

    /// <summary>Fails if an error was logged that the test did not expect (steps check this themselves).</summary>
    public void ThrowIfErrors()
    {
        while (loggedErrors.TryDequeue(out var e))
            if (!expectedErrors.Exists(x => e.Message.Contains(x, StringComparison.Ordinal))) unexpectedLogged.Add(e);
        if (!ThrowOnFrameErrors) return;
        if (unexpectedLogged.Count > 0)
        {
            var text = string.Join("\n", unexpectedLogged.Select(e => e.Message));
            unexpectedLogged.Clear();
            throw new LoggedErrorException(text);
        }
        if (errors.Count == 0) return;
        var copy = errors.ToArray();
        errors.Clear();
        throw copy.Length == 1 ? new FrameException(copy[0]) : new FrameException(new AggregateException(copy));
    }

    // ---- input, through the queue the window fills ----

    public void PointerMove(Vector2 screen) => Queue.PointerMoved(screen);

    public void PointerDown(Vector2 screen)
    {
        Queue.PointerMoved(screen);
        Queue.PointerButton(true, screen);
    }

    public void PointerUp(Vector2 screen)
    {
        Queue.PointerMoved(screen);
        Queue.PointerButton(false, screen);
    }

    /// <summary>Pointer down and up at a screen point on consecutive frames.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Queue.PointerMoved(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerUp(to);
        Step();
    }

    /// <summary>Two fingers from around <paramref name="center"/>: their distance goes from <paramref name="startGap"/> to <paramref name="endGap"/>.</summary>
    public void Pinch(Vector2 center, float startGap, float endGap, int steps = 10)
    {
        var fingers = new (int, Vector2)[2];
        for (var i = 0; i <= steps; i++)
        {
            var gap = startGap + (endGap - startGap) * i / steps;
            fingers[0] = (0, center - new Vector2(gap / 2, 0));
            fingers[1] = (1, center + new Vector2(gap / 2, 0));
            Queue.SetTouches(fingers);
            Step();
        }
        Queue.SetTouches([]);
        Step();
    }

    // ---- UI objects ----

    /// <summary>
    /// The object at <paramref name="path"/> ("Canvas/Panel/Play") from a root of any loaded scene, the
    /// scene loaded last first. Throws when there is none.
    /// </summary>
    public GameObject Find(string path)
    {
        var loaded = Game.Scenes.Loaded;
        for (var i = loaded.Count - 1; i >= 0; i--)
            if (loaded[i].Find(path) is { } go) return go;
        throw new InvalidOperationException($"no object at '{path}' in the loaded scenes ({string.Join(", ", loaded.Select(s => s.Name))})");
    }

    /// <summary>Screen pixels (origin top-left, y down) of a UI object's rect as last laid out.</summary>
    public ScreenRect ScreenRectOf(GameObject go)
    {
        if (go.Transform is not RectTransform rt) throw new ArgumentException($"'{go}' is not a UI object (it has no rect transform)", nameof(go));
        if (rt.Canvas is null) throw new ArgumentException($"'{go}' is not under a canvas", nameof(go));
        return rt.ScreenRect;
    }

    public Vector2 ScreenCenterOf(GameObject go)
    {
        var r = ScreenRectOf(go);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Taps the centre of a named UI object's rect, through the event system like a real tap.</summary>
    public void TapObject(string path)
    {
        var go = Find(path);
        if (!go.ActiveInHierarchy) throw new InvalidOperationException($"'{path}' is not active, so it cannot be tapped");
        Tap(ScreenCenterOf(go));
    }

    /// <summary>Drags from the centre of a named UI object by <paramref name="screenDelta"/> pixels.</summary>
    public void DragObject(string path, Vector2 screenDelta, int steps = 10)
    {
        var from = ScreenCenterOf(Find(path));
        Drag(from, from + screenDelta, steps);
    }

    /// <summary>What the last frame drew.</summary>
    public DrawList DrawList => Game.Compositor.DrawList;

    public void PressKey(Key key)
    {
        Queue.Key(key, true);
        Step();
        Queue.Key(key, false);
        Step();
    }

    public void Type(string text)
    {
        Queue.Text(text);
        Step();
    }

    /// <summary>Leaves the window (it loses focus) and runs one pass: the game pauses.</summary>
    public void LeaveWindow()
    {
        Window.IsFocused = false;
        Step();
    }

    /// <summary>Comes back to the window and runs one pass: the game resumes and runs a frame.</summary>
    public void ReturnToWindow()
    {
        Window.IsFocused = true;
        Window.IsMinimised = false;
        Step();
    }

    /// <summary>The window takes a new size; the screen follows on the next step.</summary>
    public void ResizeWindow(int width, int height)
    {
        Window.Width = width;
        Window.Height = height;
    }

    public void Dispose()
    {
        if (ownedDataDir is not null && Directory.Exists(ownedDataDir))
        {
            try { Directory.Delete(ownedDataDir, recursive: true); } catch (IOException) { }
        }
    }
}

public sealed class FrameException(Exception inner) : Exception($"exception inside a frame: {inner.Message}", inner);

/// <summary>The game logged an error that the test did not say it expects.</summary>
public sealed class LoggedErrorException(string messages) : Exception($"the game logged an unexpected error: {messages}");
