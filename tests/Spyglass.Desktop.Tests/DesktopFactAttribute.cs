namespace Spyglass.Desktop.Tests;

/// <summary>A test that needs a real window: skipped (never passed) where there is neither xvfb-run nor a display.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute(bool needsXdotool = false)
    {
        if (!WindowRun.CanOpenWindow) Skip = "no display and no xvfb-run: the window cannot be opened";
        else if (needsXdotool && !WindowRun.HasXdotool) Skip = "xdotool is not installed: input cannot be scripted";
    }
}
