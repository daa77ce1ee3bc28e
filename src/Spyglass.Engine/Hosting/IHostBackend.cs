using Spyglass.Engine.Audio;
using Spyglass.Engine.Input;
using Spyglass.Engine.Rendering;

namespace Spyglass.Engine.Hosting;

/// <summary>
/// Everything a host provides to the engine, in one place: the desktop backend implements it over raylib,
/// the headless host over stand-ins. <see cref="HostLoop"/> plugs each part into the game when it attaches.
/// </summary>
public interface IHostBackend
{
    IHostWindow Window { get; }
    IFrameRenderer Renderer { get; }
    ITextMeasurer TextMeasurer { get; }

    /// <summary>The sound device; null for none (sources then play on the engine's silent recording device).</summary>
    IAudioDevice? Audio { get; }

    IClipboard Clipboard { get; }
    IWebPageOpener WebPages { get; }
}

/// <summary>The window as the loop sees it once per pass. Main thread only.</summary>
public interface IHostWindow
{
    /// <summary>The player clicked the window's close button since the last pass (true for that one pass).</summary>
    bool CloseRequested { get; }

    /// <summary>The process was asked to end (a signal): the game quits without asking.</summary>
    bool Interrupted => false;

    bool IsMinimised { get; }
    bool IsFocused { get; }

    /// <summary>Drawable size in pixels (0 while the platform does not know it).</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Pixels per 96 dpi unit (1 on an ordinary screen).</summary>
    float DpiScale { get; }

    bool IsFullScreen { get; }

    /// <summary>Moves what the player did since the last pass into <paramref name="queue"/>. Called once per pass, before the frame.</summary>
    void PollInput(InputQueue queue);

    void ToggleFullScreen();
}

/// <summary>Puts a finished frame on screen. Also called while the game is paused, to keep the last frame painted.</summary>
public interface IFrameRenderer
{
    void Present(DrawList list);
}

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>Opens a web page in the player's browser. Gets only absolute http(s) addresses (checked before).</summary>
public interface IWebPageOpener
{
    void Open(string absoluteUrl);
}

/// <summary>A clipboard that lives in memory (headless games, and where the platform offers none).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";
    public string GetText() => text;
    public void SetText(string text) => this.text = text ?? "";
}
