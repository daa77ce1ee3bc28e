/*
 * Plans the committed map recipe in memory and checks the order and spacing of its buttons, then
 * builds it to disk and checks the output. The planning tests read MapLayout.Plan directly and
 * need no files besides map.json. The build test runs MapBuild twice into separate temporary
 * folders, follows the names in the manifest to the pictures, and compares the two folders byte by
 * byte.
 */
using System.Numerics;
using System.Text.Json;
using Spyglass.ContentBuilder.Map;

namespace Spyglass.ContentBuilder.Tests.Map;

/// <summary>The shipped map recipe, planned and built: the button order, the road and the files the game reads.</summary>
public sealed class MapBuildTests
{
    /// <summary>
    /// The compiler fills in this source file's path when the argument is omitted. Three steps up
    /// from its Map folder is the repository root, so moving the file to another depth breaks the
    /// lookup.
    /// </summary>
    private static string RepoSource([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "source"));

    private static MapRecipe Recipe() => MapRecipe.Load(Path.Combine(RepoSource(), "map", "map.json"));

    /// <summary>
    /// Sibling indexes start at 0, and a chest carries the level of the button after it. Each chest
    /// passed shifts later levels by one: sibling 9 is chest 10, 10 is level 10, 20 is chest 20 and
    /// 21 is level 20. The last index is 76 + 7 - 1 = 82.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(8, 9, false)]
    [InlineData(9, 10, true)]
    [InlineData(10, 10, false)]
    [InlineData(11, 11, false)]
    [InlineData(20, 20, true)]
    [InlineData(21, 20, false)]
    [InlineData(30, 29, false)]
    [InlineData(75, 70, true)]
    [InlineData(82, 76, false)]
    public void Buttons_take_their_level_and_chest_from_the_sibling_order(int sibling, int level, bool chest)
    {
        var spot = MapLayout.Plan(Recipe()).Spots[sibling];
        Assert.Equal((level, chest), (spot.Level, spot.Chest));
    }

    [Fact]
    public void The_shipped_map_holds_every_level_and_a_chest_before_each_tenth_on_one_road()
    {
        var layout = MapLayout.Plan(Recipe());
        Assert.Equal(83, layout.Spots.Count);
        Assert.Equal(Enumerable.Range(1, 76), layout.Spots.Where(s => !s.Chest).Select(s => s.Level));
        Assert.Equal([10, 20, 30, 40, 50, 60, 70], layout.Spots.Where(s => s.Chest).Select(s => s.Level));
        // Bottom to top, each on the road, none crowding the next.
        for (var i = 1; i < layout.Spots.Count; i++)
        {
            Assert.True(layout.Spots[i].At.Y > layout.Spots[i - 1].At.Y);
            // The upper bound matters too: it catches a gap in the chain of buttons.
            Assert.InRange(Vector2.Distance(layout.Spots[i].At, layout.Spots[i - 1].At), 42, 80);
        }
        Assert.All(layout.Spots, s => Assert.True(MapLayout.DistanceToLine(layout.Road, s.At) < 1.5f, $"button {s.Index} is off the road"));
        // The road is measured from its middle line, so a decoration's point must lie more than
        // half the width away.
        Assert.All(layout.Decorations, d => Assert.True(MapLayout.DistanceToLine(layout.Road, d.At) > layout.Recipe.RoadWidth / 2, $"{d.Name} stands on the road"));
        Assert.Equal(layout.Decorations.Count, layout.Decorations.Select(d => d.Name).Distinct().Count());
    }

    [Fact]
    public void A_build_writes_every_picture_it_names_and_the_same_bytes_twice()
    {
        var root = Path.Combine(Path.GetTempPath(), "spyglass-map-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Path.Combine(root, "a");
            var second = Path.Combine(root, "b");
            // Only the first run gets a review folder, so the comparison below also shows that
            // asking for a review leaves the game's files unchanged.
            Assert.Equal(0, new MapBuild(new MapOptions(RepoSource(), first, Path.Combine(root, "review")), TextWriter.Null).Run());
            Assert.Equal(0, new MapBuild(new MapOptions(RepoSource(), second, null), TextWriter.Null).Run());

            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(first, MapManifest.FileName)));
            var m = doc.RootElement;
            Assert.Equal(83, m.GetProperty("Spots").GetArrayLength());
            var tiles = m.GetProperty("Tiles").EnumerateArray().ToList();
            // Tiles are listed from the top down: the first starts at the map's full height and
            // the last ends at 0, within three decimals.
            Assert.Equal(m.GetProperty("Height").GetSingle(), tiles[0].GetProperty("Top").GetSingle());
            Assert.Equal(0, tiles[^1].GetProperty("Bottom").GetSingle(), 3);
            var named = tiles.Select(t => t.GetProperty("Picture").GetString()!)
                .Concat(m.GetProperty("Pictures").EnumerateObject().Select(p => p.Value.GetProperty("File").GetString()!));
            foreach (var file in named) Assert.True(File.Exists(Path.Combine(first, file)), $"{file} is named but missing");
            // Decorations refer to pictures by their key in the Pictures table, not by file name,
            // so they are looked up there; the files behind those keys were checked just above.
            foreach (var deco in m.GetProperty("Decorations").EnumerateArray())
                foreach (var picture in deco.GetProperty("Pictures").EnumerateArray())
                    Assert.True(m.GetProperty("Pictures").TryGetProperty(picture.GetString()!, out _));
            Assert.True(File.Exists(Path.Combine(root, "review", MapReview.FileName)));

            var a = Directory.GetFiles(first).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).Order().ToList();
            var b = Directory.GetFiles(second).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).Order().ToList();
            // Names are compared before contents because Zip stops at the shorter list and would
            // hide an extra file.
            Assert.Equal(a.Select(Path.GetFileName), b.Select(Path.GetFileName));
            foreach (var (fa, fb) in a.Zip(b)) Assert.True(File.ReadAllBytes(fa).AsSpan().SequenceEqual(File.ReadAllBytes(fb)), $"{Path.GetFileName(fa)} differs between builds");
        }
        finally
        {
            // Deleting a folder that was never created would throw and hide the failure that led
            // here.
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
