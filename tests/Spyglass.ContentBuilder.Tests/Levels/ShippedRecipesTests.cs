/*
 * Loads the recipes committed under content/source through LevelsBuild and holds them against the
 * level table, the sheet rules and the object-count curve. Sheets are planned and validated as
 * data, so a broken recipe shows up without any picture being written. The source folder is found
 * by climbing from the test binaries, which ties the tests to a checkout but not to a build
 * configuration.
 */
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Tests.Levels;

/// <summary>Checks the committed recipes without rendering them (planning takes about a second).</summary>
public sealed class ShippedRecipesTests
{
    private static string SourceDir
    {
        get
        {
            // Parent becomes null above the filesystem root, which ends the climb and makes the
            // return throw instead of yielding a wrong path.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "content", "source", "sheets"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("content/source not found above the test folder"), "content", "source");
        }
    }

    private static List<Recipe> Recipes() =>
        new LevelsBuild(new LevelsOptions(SourceDir, Path.GetTempPath(), null), TextWriter.Null).LoadRecipes();

    [Fact]
    public void EveryLevelHasItsListInExactlyTheSheetItsKeyNames()
    {
        var recipes = Recipes();
        Assert.Equal(LevelKeys.Table.Select(k => k.Key).Order(), recipes.Select(r => r.Key).Order());
        for (var level = 1; level <= 76; level++)
        {
            var expected = LevelKeys.Table.Single(k => k.Levels.Contains(level)).Key;
            var holders = recipes.Where(r => r.Levels.Any(l => l.Level == level)).Select(r => r.Key).ToList();
            Assert.Equal([expected], holders);
        }
        // The loop only asks which recipes hold a level; the sum also catches a level listed twice
        // inside one recipe, or one outside 1 to 76.
        Assert.Equal(76, recipes.Sum(r => r.Levels.Count));
    }

    [Fact]
    public void EveryShippedSheetPassesTheRules()
    {
        var icons = new IconSet(Path.Combine(SourceDir, "icons"));
        var errors = Recipes().SelectMany(r => SheetValidator.Validate(SheetPlanner.Plan(r, icons))).ToList();
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(4, 6)]
    [InlineData(5, 7)]
    [InlineData(10, 8)]
    [InlineData(15, 9)]
    [InlineData(19, 9)]
    [InlineData(20, 10)]
    [InlineData(76, 10)]
    public void TheObjectCountClimbsFromSixToTenByLevelTwenty(int level, int count) =>
        Assert.Equal(count, LevelCurve.ObjectCount(level));
}
