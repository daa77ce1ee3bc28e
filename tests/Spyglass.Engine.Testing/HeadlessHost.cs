using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.UI;

namespace Spyglass.Testing;

/// <summary>
/// The engine without a window or sound device, on a manual clock. Input goes through the same
/// <see cref="InputState"/> the desktop window writes, one frame at a time. An exception thrown inside a
/// frame (in any component callback) fails the step that ran it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<Exception> errors = new();
    private readonly string? ownedDataDir;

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
        register?.Invoke(Game);
    }

    public GameInstance Game { get; }
    public Log Log => Game.Log;
    public InputState Input => Game.Input;
    public string DataPath { get; }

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

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.RunFrame(FrameTime);
            ThrowIfErrors();
        }
    }

    /// <summary>Runs one frame of exactly <paramref name="seconds"/>.</summary>
    public void StepWith(float seconds)
    {
        Game.RunFrame(seconds);
        ThrowIfErrors();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (the last frame may be shorter).</summary>
    public void Advance(float seconds)
    {
        var left = (double)seconds;
        while (left > 1e-7)
        {
            var dt = (float)Math.Min(FrameTime, left);
            Game.RunFrame(dt);
            ThrowIfErrors();
            left -= dt;
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="budgetSeconds"/> of game clock.</summary>
    public void RunUntil(Func<bool> condition, float budgetSeconds = 10, string? what = null)
    {
        var limit = Game.Time.UnscaledTime + budgetSeconds;
        while (!condition())
        {
            if (Game.Time.UnscaledTime >= limit)
                throw new TimeoutException($"condition {what ?? ""} not reached within {budgetSeconds} s (frame {Game.Time.FrameCount})");
            Step();
        }
    }

    private void ThrowIfErrors()
    {
        if (errors.Count == 0 || !ThrowOnFrameErrors) return;
        var copy = errors.ToArray();
        errors.Clear();
        throw copy.Length == 1 ? new FrameException(copy[0]) : new FrameException(new AggregateException(copy));
    }

    // ---- input, through the same state the window writes ----

    public void PointerMove(Vector2 screen) => Input.SetPointerPosition(screen);

    public void PointerDown(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.SetPointerButton(true);
        Input.SetTouch(0, screen);
    }

    public void PointerUp(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.SetPointerButton(false);
        Input.SetTouch(0, screen, ended: true);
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
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Input.SetPointerPosition(p);
            Input.SetTouch(0, p);
            Step();
        }
        PointerUp(to);
        Step();
    }

    /// <summary>Two fingers from around <paramref name="center"/>: their distance goes from <paramref name="startGap"/> to <paramref name="endGap"/>.</summary>
    public void Pinch(Vector2 center, float startGap, float endGap, int steps = 10)
    {
        for (var i = 0; i <= steps; i++)
        {
            var gap = startGap + (endGap - startGap) * i / steps;
            Input.SetTouch(0, center - new Vector2(gap / 2, 0));
            Input.SetTouch(1, center + new Vector2(gap / 2, 0));
            Step();
        }
        Input.SetTouch(0, center - new Vector2(endGap / 2, 0), ended: true);
        Input.SetTouch(1, center + new Vector2(endGap / 2, 0), ended: true);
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

    /// <summary>What the last frame drew (empty before the UI systems are installed).</summary>
    public DrawList? DrawList => Game.GetService<Compositor>()?.DrawList;

    public void PressKey(Key key)
    {
        Input.KeyEvent(key, true);
        Step();
        Input.KeyEvent(key, false);
        Step();
    }

    public void Type(string text)
    {
        Input.AddText(text);
        Step();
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
