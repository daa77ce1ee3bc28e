namespace Spyglass.Engine.Raylib;

/// <summary>How the desktop window opens and paces itself.</summary>
public sealed class DesktopHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinimumWidth = 360;
    public const int MinimumHeight = 480;

    public string Title { get; init; } = "Spyglass";
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Frames per second the loop aims for; 0 runs as fast as the machine allows.</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>Longest frame the game is told about, so a hiccup doesn't jump animations.</summary>
    public float MaxDeltaTime { get; init; } = 0.1f;

    /// <summary>
    /// Writes a PNG of frame <see cref="ScreenshotAfterFrames"/> here and ends the run. Such a run steps
    /// exactly 1/60 s per frame and as fast as it can, so the picture is the same on every machine.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotAfterFrames { get; init; } = 60;

    /// <summary>Called in the screenshot's frame, right after the picture was taken (the UI tree is written here).</summary>
    public Action<GameInstance>? AfterScreenshot { get; init; }

    /// <summary>
    /// Draw what stays the same from frame to frame (a backdrop, a bar of tabs, a still screen) from cached
    /// pictures instead of anew each frame. Off only to compare pictures or to chase a drawing fault.
    /// </summary>
    public bool ReuseStillDrawing { get; init; } = true;

    /// <summary>Draw an outlined line in one pass over its glyphs; off draws its outline as eight shifted copies (to compare).</summary>
    public bool OutlineInOnePass { get; init; } = true;

    /// <summary>The TTF used where a text has no font of its own (and when a font fails to load).</summary>
    public string? DefaultFontPath { get; init; }
}
