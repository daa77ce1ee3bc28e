/*
 * Stands in for the platform's share sheet by appending each text to a list that tests read.
 */
using Spyglass.Game.Platform;

namespace Spyglass.Testing;

/// <summary>Keeps what was shared, oldest first.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private readonly List<string> shared = new();

    public IReadOnlyList<string> Shared => shared;

    public void ShareText(string text) => shared.Add(text);
}
