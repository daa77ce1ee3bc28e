using System.Runtime.InteropServices;
using Raylib_cs;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Hosting;
using Spyglass.Engine.Raylib.Audio;
using Spyglass.Engine.Raylib.Diagnostics;
using Spyglass.Engine.Raylib.Input;
using Spyglass.Engine.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib;

/// <summary>
/// Runs a game in a desktop window: opens it, plugs raylib's backend (text measurer, sound device,
/// renderer, clipboard, web pages) into the engine's <see cref="HostLoop"/>, boots the game and runs the
/// loop, paced to the target frame rate. Minimising the window or leaving it pauses the game (no game
/// time passes, sound holds); coming back resumes it. Closing the window, Ctrl+C, SIGTERM or <c>Platform.Quit()</c> end the
/// loop after the quit callbacks. F11 toggles fullscreen. One host per process (raylib's window is
/// process-wide); everything runs on the calling thread.
/// </summary>
public sealed class DesktopHost
{
    private const float ScreenshotFrameTime = 1f / 60f;
    private const int SweepEveryFrames = 600;

    private readonly DesktopHostOptions options;
    private volatile bool interrupted;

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
        RasterThreads.Limit();
        return Run(game.Log, Task.FromResult<GameInstance?>(game));
    }

    /// <summary>
    /// Opens the window while <paramref name="create"/> puts the game together on a worker thread (each
    /// takes a good part of the start), then runs it as <see cref="Run(GameInstance)"/> does. A null game
    /// (<paramref name="create"/> has said why) closes the window again with exit code 1; an exception
    /// from it comes out of this call once the window is closed.
    /// </summary>
    public int Run(Log log, Func<GameInstance?> create)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(create);
        // Before the worker starts: the process's environment is not safe to change while threads read it.
        RasterThreads.Limit();
        return Run(log, Task.Run(create));
    }

    private int Run(Log log, Task<GameInstance?> creating)
    {
        RaylibLog.Attach(log);
        // The sound device opens beside the window: each takes a while and neither needs the other. The
        // device is handed to the loop (on this thread) once both are up.
        var openingAudio = Task.Run(() => new RaylibAudioDevice(log));
        void DropAudio()
        {
            try { openingAudio.GetAwaiter().GetResult().Dispose(); }
            catch (Exception e) { log.Warning($"The sound device could not be closed: {e.Message}"); }
        }
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync && !ScreenshotRun) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        StartMarks.Mark("window asked");
        RL.InitWindow(options.Width, options.Height, options.Title);
        StartMarks.Mark("window open");
        if (!RL.IsWindowReady())
        {
            log.Error("The window could not be opened (no display? try xvfb-run)");
            DropAudio();
            RaylibLog.Detach(log);
            return 1;
        }
        GameInstance? game;
        try
        {
            game = creating.GetAwaiter().GetResult();
            StartMarks.Mark("game taken");
        }
        catch
        {
            DropAudio();
            RL.CloseWindow();
            RaylibLog.Detach(log);
            throw;
        }
        if (game is null || game.IsBooted)
        {
            if (game is not null) log.Error("The host boots the game: it was given one that had booted already");
            DropAudio();
            RL.CloseWindow();
            RaylibLog.Detach(log);
            return 1;
        }
        var audio = openingAudio.GetAwaiter().GetResult();
        StartMarks.Mark("sound device open");

        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        var textures = new TextureCache(log);
        var fonts = new FontCache(log, options.DefaultFontPath) { OutlineInOnePass = options.OutlineInOnePass };
        var window = new RaylibWindow(new RaylibInput(X11ButtonWatcher.Create()), () => interrupted);
        var replay = new DrawListRenderer(textures, fonts, log, options.ReuseStillDrawing);
        var renderer = new RaylibFrameRenderer(game, window, replay, options);
        var backend = new RaylibBackend(window, renderer, new RaylibTextMeasurer(fonts), audio);
        var loop = new HostLoop(game, backend, new FrameClock(options.MaxDeltaTime)) { AlwaysRun = ScreenshotRun };
        try
        {
            RL.SetWindowMinSize(DesktopHostOptions.MinimumWidth, DesktopHostOptions.MinimumHeight);
            RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
            loop.Attach();
            game.Boot();
            StartMarks.Mark("booted");
            var exitCode = Loop(loop, renderer, textures);
            loop.Finish();
            return exitCode;
        }
        finally
        {
            loop.Detach();
            backend.Dispose();
            replay.Dispose();
            textures.Dispose();
            fonts.Dispose();
            RL.CloseWindow();
            RaylibLog.Detach(log);
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the quit path runs ends the process at once, as the default would.
        if (interrupted) return;
        context.Cancel = true;
        interrupted = true;
    }

    private int Loop(HostLoop loop, RaylibFrameRenderer renderer, TextureCache textures)
    {
        var pacer = new FramePacer(ScreenshotRun ? 0 : options.TargetFps);
        var sinceSweep = 0;
        var timing = new StartTiming(loop.Game.Log);
        PassResult pass;
        timing.FrameStarting();
        while ((pass = loop.RunPass(ScreenshotRun ? ScreenshotFrameTime : null)) != PassResult.Ended)
        {
            if (pass == PassResult.Paused)
            {
                Thread.Sleep(50);
                timing.FrameStarting();
                continue;
            }
            timing.FrameEnded();
            if (renderer.ScreenshotTaken) return renderer.ScreenshotWritten ? 0 : 1;
            if (++sinceSweep >= SweepEveryFrames)
            {
                sinceSweep = 0;
                textures.Sweep();
            }
            pacer.Wait();
            timing.FrameStarting();
        }
        if (ScreenshotRun && !renderer.ScreenshotTaken)
        {
            // A screenshot run that ends first must not look like one that wrote its picture.
            loop.Game.Log.Error($"The game ended at frame {loop.Game.Time.FrameCount}, before frame {options.ScreenshotAfterFrames}: no screenshot was written");
            return 1;
        }
        return 0;
    }
}
