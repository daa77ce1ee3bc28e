using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Share;

/// <summary>
/// A desktop has no share sheet: the text goes on the clipboard, to be pasted wherever the player likes.
/// The app hands in its window's clipboard.
/// </summary>
public sealed class ClipboardShareSheet(Action<string> setClipboard, Log log) : IShareSheet
{
    public void ShareText(string text)
    {
        try
        {
            setClipboard(text);
            log.Info("Share text copied to the clipboard");
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"The share text could not be copied: {e.Message}");
        }
    }
}
