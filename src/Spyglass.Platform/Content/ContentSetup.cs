using Spyglass.Engine;
using Spyglass.Game.Platform;
using Spyglass.Platform.Localization;

namespace Spyglass.Platform.Content;

/// <summary>
/// Plugs the content and localization services into a game. Call <see cref="Configure"/> once before
/// boot from the composition root.
/// </summary>
public static class ContentSetup
{
    /// <param name="content">
    /// --content as given: an http(s) address, a folder, or null for the build's own content output.
    /// </param>
    /// <param name="builtLevels">the build's level folder when the caller knows it (else it is looked for)</param>
    /// <param name="stringsFolder">where the string tables are; null for the ones beside the app</param>
    /// <param name="systemLanguage">the system's language (LANG) the first selection follows; null for English</param>
    public static ContentService Configure(GameInstance game, string? content, string? builtLevels = null, string? stringsFolder = null,
        string? systemLanguage = null)
    {
        var service = CreateContentService(game, content, builtLevels);
        game.SetService<IContentService>(service);
        game.Log.Info($"Level content from {service.Source}");
        game.SetService<ILocalizationService>(StringTables.Load(stringsFolder ?? StringTables.DefaultFolder, game.Log, systemLanguage));
        return service;
    }

    private static ContentService CreateContentService(GameInstance game, string? content, string? builtLevels)
    {
        if (content is not null && Uri.TryCreate(content, UriKind.Absolute, out var url) &&
            (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps))
            return ContentService.FromUrl(game, url, Path.Combine(game.Platform.PersistentDataPath, ContentLocations.CacheFolderName));
        if (content is not null) return ContentService.FromFolder(game, content);
        if (builtLevels is not null && File.Exists(Path.Combine(builtLevels, ContentCatalog.FileName)))
            return ContentService.FromFolder(game, builtLevels);

        var found = ContentLocations.FindBuiltLevels();
        if (found is null)
        {
            var expected = builtLevels ?? Path.Combine(AppContext.BaseDirectory, "content", "levels");
            game.Log.Error($"No level content found (looked in {expected} and for {ContentLocations.RepoRelativeLevels} above the app): " +
                "build the game with 'dotnet build Spyglass.slnx', or start it with --content DIR|URL");
            return ContentService.FromFolder(game, expected);
        }
        return ContentService.FromFolder(game, found);
    }
}
