namespace Spyglass.Game.Platform;

/// <summary>
/// The native share sheet. A desktop has none: its layer puts the text on the clipboard. Registered as
/// a game service. Main thread only.
/// </summary>
public interface IShareSheet
{
    void ShareText(string text);
}

/// <summary>Keeps what was shared, for tests.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private readonly List<string> shared = new();

    public IReadOnlyList<string> Shared => shared;

    public void ShareText(string text) => shared.Add(text);
}
