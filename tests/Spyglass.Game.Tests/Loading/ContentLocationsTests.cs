/*
 * Checks where the built levels are looked for, from two starting folders, both beside them and
 * above them, using a throwaway tree under the temp folder.
 */
using Spyglass.Platform.Content;

namespace Spyglass.Game.Tests.Loading;

public sealed class ContentLocationsTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "spyglass-where-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Puts a minimal catalog.json in the folder, which makes it one the search can find, and
    /// returns its path.
    /// </summary>
    private string Catalog(string relativeFolder)
    {
        var dir = Path.Combine(root, relativeFolder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "catalog.json"), "{}");
        return dir;
    }

    [Fact]
    public void FindsTheBuildsLevelsBesideTheAppOrAboveIt()
    {
        var app = Path.Combine(root, "repo", "src", "Spyglass", "bin", "Debug");
        Directory.CreateDirectory(app);
        var elsewhere = Path.Combine(root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        Assert.Null(ContentLocations.FindBuiltLevels(app, elsewhere));

        var inRepo = Catalog(Path.Combine("repo", "artifacts", "content", "levels"));
        Assert.Equal(inRepo, ContentLocations.FindBuiltLevels(app, elsewhere));
        Assert.Equal(inRepo, ContentLocations.FindBuiltLevels(elsewhere, app)); // from the working folder too

        // The artifacts folder still has its catalog, so this shows that levels beside the app
        // win.
        var installed = Catalog(Path.Combine("repo", "src", "Spyglass", "bin", "Debug", "content", "levels"));
        Assert.Equal(installed, ContentLocations.FindBuiltLevels(app, elsewhere));
    }

    public void Dispose()
    {
        // A leftover temp folder must not fail the test.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
