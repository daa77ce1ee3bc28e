using System.Runtime.InteropServices;
using Raylib_cs;
using Spyglass.Engine.Audio;
using Spyglass.Engine.Input;
using Spyglass.Engine.Raylib.Audio;
using Spyglass.Engine.Raylib.Diagnostics;
using Spyglass.Engine.Raylib.Input;
using Spyglass.Engine.Raylib.Rendering;
using Spyglass.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib;

/// <summary>
/// Runs a game in a desktop window: opens it, plugs in the exact text measurer, the sound device and the
/// compositor, boots the game, then each frame feeds raylib's input into the engine, runs the frame and
/// draws its draw list. Minimising the window or leaving it pauses the game (no game time passes, sound
/// holds); coming back resumes it. Closing the window, Ctrl+C, SIGTERM or <c>Platform.Quit()</c> end the
/// loop after the quit callbacks. F11 toggles fullscreen. One host per process (raylib's window is
/// process-wide); everything runs on the calling thread.
/// </summary>
public sealed class DesktopHost
{
    private const float ScreenshotFrameTime = 1f / 60f;
    private const int SweepEveryFrames = 600;

    private readonly DesktopHostOptions options;
    private volatile bool interrupted;
    private bool screenshotTaken;
    private bool screenshotWritten;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        this.options = options ?? new DesktopHostOptions();
        if (this.options.ScreenshotPath is not null && this.options.ScreenshotAfterFrames < 1)
            throw new ArgumentException("a screenshot needs at least one frame", nameof(options));
    }

    private bool ScreenshotRun => options.ScreenshotPath is not null;

    /// <summary>Runs <paramref name="game"/> (booting it) until it ends; returns the process exit code.</summary>
    public int Run(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.IsBooted) throw new InvalidOperationException("the host boots the game: pass one that is not booted yet");
        var log = game.Log;
        RaylibLog.Attach(log);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync && !ScreenshotRun) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            log.Error("The window could not be opened (no display? try xvfb-run)");
            RaylibLog.Detach(log);
            return 1;
        }

        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        var textures = new TextureCache(log);
        var fonts = new FontCache(log, options.DefaultFontPath);
        var audio = new RaylibAudioDevice(log);
        var input = new RaylibInput(new InputQueue(), X11ButtonWatcher.Create());
        try
        {
            RL.SetWindowMinSize(DesktopHostOptions.MinimumWidth, DesktopHostOptions.MinimumHeight);
            RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
            SyncScreen(game);
            game.SetService<ITextMeasurer>(new RaylibTextMeasurer(fonts));
            game.SetService<IAudioDevice>(audio);
            var compositor = EnsureCompositor(game);
            var renderer = new DrawListRenderer(textures, fonts, log);
            game.Renderer = g => DrawFrame(g, renderer, compositor.DrawList);
            game.Boot();
            var exitCode = Loop(game, input, audio, textures, renderer, compositor);
            game.NotifyQuit();
            return exitCode;
        }
        finally
        {
            game.Renderer = null;
            game.SetService<ITextMeasurer>(new EstimatingTextMeasurer());
            input.Dispose();
            audio.Dispose();
            textures.Dispose();
            fonts.Dispose();
            RL.CloseWindow();
            RaylibLog.Detach(log);
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        interrupted = true;
    }

    /// <summary>The game's compositor, made and registered here if nothing made one yet.</summary>
    public static Compositor EnsureCompositor(GameInstance game)
    {
        var compositor = game.GetService<Compositor>();
        if (compositor is not null) return compositor;
        compositor = new Compositor();
        game.SetService(compositor);
        game.AddSystem(compositor);
        return compositor;
    }

    private int Loop(GameInstance game, RaylibInput input, RaylibAudioDevice audio, TextureCache textures,
        DrawListRenderer renderer, Compositor compositor)
    {
        var clock = new FrameClock(options.MaxDeltaTime);
        var pacer = new FramePacer(ScreenshotRun ? 0 : options.TargetFps);
        var queue = input.Queue;
        var running = true;
        var sinceSweep = 0;
        while (!RL.WindowShouldClose() && !game.Platform.QuitRequested && !interrupted)
        {
            var minimised = RL.IsWindowMinimized();
            var focused = RL.IsWindowFocused();
            var shouldRun = ScreenshotRun || (!minimised && focused);
            if (shouldRun != running)
            {
                running = shouldRun;
                SetRunning(game, audio, running);
                clock.Restart();
            }
            if (!running)
            {
                // Keep the window painted with the last frame; nothing in the game moves.
                if (minimised) RL.PollInputEvents();
                else DrawFrame(game, renderer, compositor.DrawList);
                input.Sample();
                Thread.Sleep(50);
                continue;
            }

            RL.PollInputEvents();
            input.Sample();
            SyncScreen(game);
            queue.Flush(game.Input);
            game.RunFrame(ScreenshotRun ? ScreenshotFrameTime : clock.Next());
            input.Sample();
            audio.Update();

            if (game.Input.GetKeyDown(Key.F11)) ToggleFullscreen(game);
            if (screenshotTaken) return screenshotWritten ? 0 : 1;
            if (++sinceSweep >= SweepEveryFrames)
            {
                sinceSweep = 0;
                textures.Sweep();
            }
            pacer.Wait();
        }
        if (ScreenshotRun && !screenshotTaken)
        {
            // A screenshot run that ends first must not look like one that wrote its picture.
            game.Log.Error($"The game ended at frame {game.Time.FrameCount}, before frame {options.ScreenshotAfterFrames}: no screenshot was written");
            return 1;
        }
        return 0;
    }

    private static void SetRunning(GameInstance game, RaylibAudioDevice audio, bool running)
    {
        if (running)
        {
            audio.SetPaused(false);
            game.SetPaused(false);
            game.SetFocus(true);
        }
        else
        {
            game.SetFocus(false);
            game.SetPaused(true);
            audio.SetPaused(true);
        }
    }

    private static void SyncScreen(GameInstance game)
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (w > 0 && h > 0) game.Screen.Resize(w, h);
        game.Screen.FullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();
        var scale = RL.GetWindowScaleDPI().X;
        if (scale > 0) game.Screen.Dpi = 96f * scale;
    }

    // Borderless fullscreen keeps the desktop's resolution; the canvas scales to whatever size results.
    private static void ToggleFullscreen(GameInstance game)
    {
        RL.ToggleBorderlessWindowed();
        SyncScreen(game);
    }

    private void DrawFrame(GameInstance game, DrawListRenderer renderer, DrawList list)
    {
        RL.BeginDrawing();
        try
        {
            var c = list.ClearColor.ToColor32();
            RL.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
            renderer.Replay(list);
            if (ScreenshotRun && !screenshotTaken && game.Time.FrameCount >= options.ScreenshotAfterFrames)
            {
                Rlgl.DrawRenderBatchActive();
                screenshotWritten = Screenshot.Write(options.ScreenshotPath!, game.Log, game.Time.FrameCount);
                screenshotTaken = true;
                options.AfterScreenshot?.Invoke(game);
            }
        }
        finally
        {
            RL.EndDrawing();
        }
    }
}
