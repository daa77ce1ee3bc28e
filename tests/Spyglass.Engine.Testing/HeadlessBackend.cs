using Spyglass.Engine.Audio;
using Spyglass.Engine.Hosting;
using Spyglass.Engine.Input;
using Spyglass.Engine.Rendering;

namespace Spyglass.Testing;

/// <summary>
/// The headless side of the host contract: a window a test can unfocus, minimise, resize or close, no
/// drawing, estimated text sizes, no sound device (sources play on the engine's silent recording one),
/// a clipboard in memory and a web-page opener that only writes down what it was asked to open.
/// </summary>
public sealed class HeadlessBackend : IHostBackend
{
    public HeadlessBackend(int width, int height) => Window = new HeadlessWindow(width, height);

    public HeadlessWindow Window { get; }
    IHostWindow IHostBackend.Window => Window;
    public HeadlessRenderer Renderer { get; } = new();
    IFrameRenderer IHostBackend.Renderer => Renderer;
    public ITextMeasurer TextMeasurer { get; } = new EstimatingTextMeasurer();
    public IAudioDevice? Audio => null;
    public IClipboard Clipboard { get; } = new MemoryClipboard();
    public RecordingWebPages WebPages { get; } = new();
    IWebPageOpener IHostBackend.WebPages => WebPages;
}

/// <summary>A window that is whatever the test says it is. Input reaches the queue straight from the host's methods.</summary>
public sealed class HeadlessWindow(int width, int height) : IHostWindow
{
    private bool closeClicked;

    /// <summary>Like a real window: set by a close click, true for the one pass that reads it.</summary>
    public bool CloseRequested
    {
        get
        {
            var clicked = closeClicked;
            closeClicked = false;
            return clicked;
        }
        set => closeClicked = value;
    }

    public bool Interrupted { get; set; }
    public bool IsMinimised { get; set; }
    public bool IsFocused { get; set; } = true;
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public float DpiScale { get; set; } = 1;
    public bool IsFullScreen { get; set; }

    /// <summary>How many passes read input (once each).</summary>
    public int Polls { get; private set; }

    public void PollInput(InputQueue queue) => Polls++;

    public void ToggleFullScreen() => IsFullScreen = !IsFullScreen;
}

/// <summary>Counts what would have been put on screen.</summary>
public sealed class HeadlessRenderer : IFrameRenderer
{
    public int Presented { get; private set; }
    public DrawList? Last { get; private set; }

    public void Present(DrawList list)
    {
        Presented++;
        Last = list;
    }
}

public sealed class RecordingWebPages : IWebPageOpener
{
    private readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;
    public void Open(string absoluteUrl) => opened.Add(absoluteUrl);
}
