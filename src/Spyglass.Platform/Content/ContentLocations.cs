namespace Spyglass.Platform.Content;

/// <summary>Where the build puts the level content, found without being told.</summary>
public static class ContentLocations
{
    /// <summary>The cache of downloaded content inside the data folder.</summary>
    public const string CacheFolderName = "content-cache";

    /// <summary>artifacts/content/levels under the repository root.</summary>
    public static readonly string RepoRelativeLevels = Path.Combine("artifacts", "content", "levels");

    /// <summary>
    /// The first folder holding a catalog.json: levels/ of the game's built content (see
    /// <see cref="GameContentPaths"/>), content/levels beside the app, then artifacts/content/levels in
    /// any folder above the app or the working folder (a clone whose UI content is not built). Null when
    /// there is none.
    /// </summary>
    public static string? FindBuiltLevels(string? appFolder = null, string? workingFolder = null)
    {
        appFolder ??= AppContext.BaseDirectory;
        workingFolder ??= Directory.GetCurrentDirectory();
        if (GameContentPaths.FindBuiltContent(appFolder) is { } root && HasCatalog(Path.Combine(root, "levels")))
            return Path.GetFullPath(Path.Combine(root, "levels"));
        var beside = Path.Combine(appFolder, "content", "levels");
        if (HasCatalog(beside)) return Path.GetFullPath(beside);
        foreach (var start in new[] { appFolder, workingFolder })
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, RepoRelativeLevels);
                if (HasCatalog(candidate)) return candidate;
            }
        return null;
    }

    private static bool HasCatalog(string folder) => File.Exists(Path.Combine(folder, ContentCatalog.FileName));
}
