namespace Spyglass.Game.Platform;

/// <summary>
/// The native share sheet. A desktop has none: its layer puts the text on the clipboard. Registered as
/// a game service. Main thread only.
/// </summary>
public interface IShareSheet
{
    void ShareText(string text);
}
