using Spyglass.Engine;
using Spyglass.Game.Core;
using Spyglass.Game.Localization;
using Spyglass.Game.Platform.Content;
using Spyglass.Game.Scenes;

namespace Spyglass.Game.Platform;

/// <summary>
/// Plugs the content and localization services into a game, and gives the level loader its scene
/// values. Call <see cref="Configure"/> once before boot from the composition root; hand
/// <see cref="ConfigureLoader"/> to the start scene.
/// </summary>
public static class ContentSetup
{
    /// <param name="content">
    /// --content as given: an http(s) address, a folder, or null for the build's own content output.
    /// </param>
    /// <param name="builtLevels">the build's level folder when the caller knows it (else it is looked for)</param>
    /// <param name="stringsFolder">where the string tables are; null for the ones beside the app</param>
    public static ContentService Configure(GameInstance game, string? content, string? builtLevels = null, string? stringsFolder = null)
    {
        var service = CreateContentService(game, content, builtLevels);
        game.SetService<IContentService>(service);
        game.Log.Info($"Level content from {service.Source}");
        game.SetService<ILocalizationService>(StringTables.Load(stringsFolder ?? StringTables.DefaultFolder, game.Log));
        return service;
    }

    /// <summary>The loader's scene values: the loading overlay and the table entries of its two messages.</summary>
    public static void ConfigureLoader(LevelsLoader loader)
    {
        loader.LoaderCanvas = LoaderOverlay.Create();
        loader.ProgressTableRef = "Loader";
        loader.ProgressMoreLevelsKey = "MoreLevels";
        loader.ProgressFailKey = "LoadFailed";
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
