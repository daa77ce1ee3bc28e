using Spyglass.Engine.Audio;
using Spyglass.Engine.Input;
using Spyglass.Engine.Rendering;

namespace Spyglass.Engine.Hosting;

public enum PassResult
{
    /// <summary>A frame ran.</summary>
    Ran,

    /// <summary>The game is paused (window minimised or not focused): no frame ran, no game time passed.</summary>
    Paused,

    /// <summary>The window was closed or the game asked to quit: call <see cref="HostLoop.Finish"/>.</summary>
    Ended,
}

/// <summary>
/// The one host loop, driven by the desktop host (once per window frame) and by the headless host (once
/// per step). Each pass: read the window's input once; pause or resume on focus and minimise (app pause
/// and focus callbacks, sound held, the clock restarted so the pause is no long frame); bring the screen
/// size up to date; hand the input queue's share to the game; run one frame; F11 toggles full screen.
/// <code>
///   host (desktop / headless)
///     └─ HostLoop.RunPass ──► IHostWindow.PollInput ─► InputQueue ─► InputState
///                         ──► pause/focus ─► GameInstance.SetFocus/SetPaused, IAudioDevice.SetPaused
///                         ──► GameInstance.RunFrame ─► … draw ─► IFrameRenderer.Present(DrawList)
/// </code>
/// Main thread only.
/// </summary>
public sealed class HostLoop
{
    private readonly IHostBackend backend;
    private readonly FrameClock clock;
    private bool attached;
    private bool running = true;
    private (int, int) lastWindowSize;

    /// <param name="clock">real time between frames; tests pass one with a hand-driven time source</param>
    public HostLoop(GameInstance game, IHostBackend backend, FrameClock? clock = null)
    {
        Game = game ?? throw new ArgumentNullException(nameof(game));
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        this.clock = clock ?? new FrameClock(0.1f);
    }

    public GameInstance Game { get; }
    public IHostBackend Backend => backend;
    public IHostWindow Window => backend.Window;

    /// <summary>What the window reported, handed to the game one frame at a time.</summary>
    public InputQueue Input { get; } = new();

    /// <summary>Never pause (screenshot runs step on whatever the window's focus).</summary>
    public bool AlwaysRun { get; set; }

    /// <summary>False while the game is paused for focus loss or minimising.</summary>
    public bool IsRunning => running;

    /// <summary>
    /// Plugs the backend into the game: text measurer, sound device, renderer, clipboard and web pages;
    /// the screen takes the window's size. Call once, before boot; services registered later replace these.
    /// </summary>
    public void Attach()
    {
        if (attached) throw new InvalidOperationException("the loop is already attached");
        attached = true;
        Game.SetService(backend.TextMeasurer);
        if (backend.Audio is { } audio) Game.SetService(audio);
        Game.Platform.Clipboard = backend.Clipboard;
        Game.Platform.UrlOpener = backend.WebPages.Open;
        var compositor = Game.Compositor;
        var renderer = backend.Renderer;
        Game.Renderer = _ => renderer.Present(compositor.DrawList);
        SyncScreen();
    }

    /// <summary>Takes the backend out again (the window is going away): a game left over measures by estimate.</summary>
    public void Detach()
    {
        if (!attached) return;
        attached = false;
        Game.Renderer = null;
        Game.SetService<ITextMeasurer>(new EstimatingTextMeasurer());
    }

    /// <summary>One pass of the loop; <paramref name="delta"/> fixes the frame's length (else real time, clamped).</summary>
    public PassResult RunPass(float? delta = null)
    {
        if (Window.Interrupted || Game.Platform.QuitRequested) return PassResult.Ended;
        // The game may ask the player first (a running round costs a heart); a second close then quits.
        if (Window.CloseRequested && Game.Platform.CloseGuard?.Invoke() != true) return PassResult.Ended;
        Window.PollInput(Input);

        var shouldRun = AlwaysRun || (!Window.IsMinimised && Window.IsFocused);
        if (shouldRun != running)
        {
            running = shouldRun;
            SetRunning(running);
            clock.Restart();
        }
        if (!running)
        {
            // Keep the window painted with the last frame; nothing in the game moves.
            if (!Window.IsMinimised) backend.Renderer.Present(Game.Compositor.DrawList);
            return PassResult.Paused;
        }

        SyncScreen();
        Input.Flush(Game.Input);
        Game.RunFrame(delta ?? clock.Next());
        if (Game.Input.GetKeyDown(Key.F11))
        {
            Window.ToggleFullScreen();
            SyncScreen();
        }
        return PassResult.Ran;
    }

    /// <summary>The loop ended: quit callbacks, preferences written.</summary>
    public void Finish() => Game.NotifyQuit();

    private void SetRunning(bool run)
    {
        var device = Game.GetService<IAudioDevice>();
        if (run)
        {
            device?.SetPaused(false);
            Game.SetPaused(false);
            Game.SetFocus(true);
        }
        else
        {
            Game.SetFocus(false);
            Game.SetPaused(true);
            device?.SetPaused(true);
        }
    }

    // Only a change of the window's size is passed on, so a test may also size the screen itself.
    private void SyncScreen()
    {
        var (w, h) = (Window.Width, Window.Height);
        if (w > 0 && h > 0 && (w, h) != lastWindowSize) Game.Screen.Resize(w, h);
        lastWindowSize = (w, h);
        Game.Screen.FullScreen = Window.IsFullScreen;
        if (Window.DpiScale > 0) Game.Screen.Dpi = 96f * Window.DpiScale;
    }
}
