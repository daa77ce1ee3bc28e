namespace Spyglass.Platform.Content;

/// <summary>
/// Where the built content (pictures, fonts, sounds, level bundles) lives: next to the app in a
/// "content" folder when it was published that way, else the repository's artifacts/content, found by
/// walking up from the app (a developer checkout, where the build writes it).
/// </summary>
public static class GameContentPaths
{
    public static string? FindBuiltContent(string? startDirectory = null)
    {
        var start = startDirectory ?? AppContext.BaseDirectory;
        var beside = Path.Combine(start, "content");
        if (Directory.Exists(Path.Combine(beside, "ui"))) return beside;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "artifacts", "content");
            if (Directory.Exists(Path.Combine(candidate, "ui"))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Like <see cref="FindBuiltContent"/>, but a missing folder is an error that says what to do: in a
    /// source checkout, build it; in a player's build, the game's own folder is incomplete.
    /// </summary>
    public static string RequireBuiltContent(string? startDirectory = null)
    {
        var start = startDirectory ?? AppContext.BaseDirectory;
        return FindBuiltContent(start) ?? throw new DirectoryNotFoundException(InSourceCheckout(start)
            ? "The game's built content was not found (expected artifacts/content with ui/, audio/ and levels/). " +
              "Build the solution first: dotnet build Spyglass.slnx"
            : $"The game's content is missing: the folder {Path.Combine(start, "content")} should hold ui/, audio/ and levels/. " +
              "Install the game again, keeping the content folder beside it.");
    }

    private static bool InSourceCheckout(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Spyglass.slnx"))) return true;
        return false;
    }
}
