using Raylib_cs;
using Spyglass.Engine.Audio;
using Spyglass.Engine.Hosting;
using Spyglass.Engine.Input;
using Spyglass.Engine.Raylib.Audio;
using Spyglass.Engine.Raylib.Input;
using Spyglass.Engine.Raylib.Rendering;
using Spyglass.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib;

/// <summary>The desktop's side of the host contract: raylib's window, drawing, fonts, sound and clipboard.</summary>
internal sealed class RaylibBackend : IHostBackend, IDisposable
{
    private readonly RaylibWindow window;
    private readonly RaylibFrameRenderer renderer;
    private readonly RaylibAudioDevice audio;

    public RaylibBackend(RaylibWindow window, RaylibFrameRenderer renderer, ITextMeasurer measurer, RaylibAudioDevice audio)
    {
        this.window = window;
        this.renderer = renderer;
        this.audio = audio;
        TextMeasurer = measurer;
    }

    public IHostWindow Window => window;
    public IFrameRenderer Renderer => renderer;
    public ITextMeasurer TextMeasurer { get; }
    public IAudioDevice Audio => audio;
    public IClipboard Clipboard { get; } = new RaylibClipboard();
    public IWebPageOpener WebPages { get; } = new XdgWebPageOpener();

    public void Dispose()
    {
        window.Dispose();
        audio.Dispose();
    }
}

/// <summary>
/// raylib's window. Input is read right after every event poll: the loop's own at the start of a pass
/// (so a press seen by the raw button watcher pairs with a fresh pointer position) and the one raylib
/// makes inside <c>EndDrawing</c> (which clears raylib's queues of pressed keys and typed characters, so
/// what it brought must be read before the next poll). The queue hands it all to the engine once per frame.
/// </summary>
internal sealed class RaylibWindow(RaylibInput input, Func<bool> interrupted) : IHostWindow, IDisposable
{
    private InputQueue? queue;

    // raylib clears its close flag at every event poll, so a close the game declines does not come back.
    public bool CloseRequested => RL.WindowShouldClose();
    public bool Interrupted => interrupted();
    public bool IsMinimised => RL.IsWindowMinimized();
    public bool IsFocused => RL.IsWindowFocused();
    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public float DpiScale => RL.GetWindowScaleDPI().X;
    public bool IsFullScreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    /// <summary>Called by the renderer right after <c>EndDrawing</c>, which polled the events.</summary>
    public void DrawPolled()
    {
        if (queue is not null) input.Sample(queue);
    }

    public void PollInput(InputQueue queue)
    {
        this.queue = queue;
        RL.PollInputEvents();
        input.Sample(queue);
    }

    // Borderless fullscreen keeps the desktop's resolution; the canvas scales to whatever size results.
    public void ToggleFullScreen() => RL.ToggleBorderlessWindowed();

    public void Dispose() => input.Dispose();
}

/// <summary>
/// Replays a frame's draw list between BeginDrawing and EndDrawing; a screenshot run writes its picture here.
/// A frame that would show what the window shows already is neither drawn nor swapped, and focus moving
/// draws again at once. Not in a screenshot run: its frames would then race ahead of what loads in the
/// background (a black fade stands still while a level loads), and the picture of frame N would depend on
/// how fast the machine loads. Nor when still drawing is not reused.
/// </summary>
internal sealed class RaylibFrameRenderer(GameInstance game, RaylibWindow window, DrawListRenderer replay, DesktopHostOptions options) : IFrameRenderer
{
    private readonly UnchangedFrames? unchanged = options.ReuseStillDrawing && options.ScreenshotPath is null ? new UnchangedFrames() : null;
    private bool focused;

    public bool ScreenshotTaken { get; private set; }
    public bool ScreenshotWritten { get; private set; }

    public void Present(DrawList list)
    {
        var screenshotDue = options.ScreenshotPath is not null && !ScreenshotTaken && game.Time.FrameCount >= options.ScreenshotAfterFrames;
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        // Without a compositor the desktop may have lost the window's picture when focus moved.
        if (window.IsFocused != focused)
        {
            focused = !focused;
            unchanged?.Forget();
        }
        var from = replay.FirstVisible(list, out var covered);
        if (unchanged is not null && unchanged.CanSkip(list, from, width, height)) return;
        RL.BeginDrawing();
        try
        {
            replay.Replay(list, from, covered);
            if (screenshotDue && options.ScreenshotPath is { } path)
            {
                Rlgl.DrawRenderBatchActive();
                ScreenshotWritten = Screenshot.Write(path, game.Log, game.Time.FrameCount);
                ScreenshotTaken = true;
                options.AfterScreenshot?.Invoke(game);
            }
        }
        finally
        {
            RL.EndDrawing();
            window.DrawPolled();
        }
        unchanged?.Drawn(list, from, width, height);
    }
}

internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";
    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}

/// <summary>Hands a page to the desktop's browser through xdg-open.</summary>
internal sealed class XdgWebPageOpener : IWebPageOpener
{
    public void Open(string absoluteUrl)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(absoluteUrl);
        System.Diagnostics.Process.Start(psi)?.Dispose();
    }
}
