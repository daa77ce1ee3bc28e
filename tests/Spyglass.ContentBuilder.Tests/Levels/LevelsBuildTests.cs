/*
 * Runs the whole level build on the fixture's small source tree and inspects what lands on disk. A
 * test writes a recipe, builds into a folder under the fixture's root, then opens the catalog, the
 * bundle or the log. The fixture belongs to one test instance, and disposing it removes sources
 * and outputs together. The recipe must be written before the build runs, because the fixture's
 * constructor creates only the icons.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Spyglass.ContentBuilder.Levels;
using Spyglass.Engine.Resources;

namespace Spyglass.ContentBuilder.Tests.Levels;

public sealed class LevelsBuildTests : IDisposable
{
    private readonly Fixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Builds into a named subfolder and fails the calling test at once on a non-zero exit code.
    /// Force is on by default so that a build does its work whatever the folder already holds.
    /// </summary>
    private string Build(string name, bool force = true)
    {
        var output = Path.Combine(fixture.Root, name);
        var code = new LevelsBuild(new LevelsOptions(fixture.Source, output, null, Partial: true, Force: force), TextWriter.Null).Run();
        Assert.Equal(0, code);
        return output;
    }

    [Fact]
    public void TwoBuildsGiveTheSameBytesAndTheCatalogMatchesTheBundles()
    {
        fixture.WriteRecipe(Fixture.Recipe());
        var first = Build("one");
        var second = Build("two");

        // Names starting with a dot are left out, so such files may differ between builds without
        // failing the test.
        var files = Directory.GetFiles(first).Select(Path.GetFileName).Where(n => !n!.StartsWith('.')).Order().ToList();
        Assert.Contains("Sheet_16.bundle", files);
        foreach (var file in files)
            Assert.Equal(File.ReadAllBytes(Path.Combine(first, file!)), File.ReadAllBytes(Path.Combine(second, file!)));

        var catalog = CatalogEntry.Read(Path.Combine(first, "catalog.json"));
        Assert.Equal(["Sheet_16"], catalog.Select(e => e.Key));
        foreach (var entry in catalog)
        {
            var bytes = File.ReadAllBytes(Path.Combine(first, entry.File));
            Assert.Equal(entry.Size, bytes.LongLength);
            // The hash is compared as text, so the catalog has to store it as lower-case hex,
            // taken over the finished bundle's bytes.
            Assert.Equal(entry.Sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)));
        }
    }

    [Fact]
    public void ABundleHoldsTheManifestArtAndPicturesInTheArtsCentredSpace()
    {
        var recipe = Fixture.Recipe();
        fixture.WriteRecipe(recipe);
        var output = Build("out");
        using var zip = ZipFile.OpenRead(Path.Combine(output, "Sheet_16.bundle"));
        Assert.All(zip.Entries, e => Assert.DoesNotContain("..", e.FullName));
        // Entries must be in ordinal order, which does not depend on the machine's culture and
        // helps keep bundles byte-identical.
        Assert.Equal(zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal), zip.Entries.Select(e => e.FullName));

        using var manifest = JsonDocument.Parse(zip.GetEntry("sheet.json")!.Open());
        var root = manifest.RootElement;
        Assert.Equal("Sheet_16", root.GetProperty("Key").GetString());
        var first = root.GetProperty("Objects")[0];
        // Placed at 7% across and 75% down: left of the centre and below it.
        Assert.Equal(0.07 * 1024 - 512, first.GetProperty("X").GetDouble(), 1);
        // Y grows upwards from the centre: 256 - 384 = -128, while X above is 71.68 - 512 =
        // -440.32. The last argument is an integer, so it means one decimal place and not a
        // tolerance of 1.
        Assert.Equal(256 - 0.75 * 512, first.GetProperty("Y").GetDouble(), 1);
        var level = root.GetProperty("mapObjects")[0];
        Assert.Equal(6, level.GetProperty("LevelNumber").GetInt32());
        Assert.Equal(recipe.Levels[0].Objects, level.GetProperty("Objects").EnumerateArray().Select(o => o.GetString()));

        var art = Decode(zip, root.GetProperty("Art").GetProperty("Picture").GetString()!);
        Assert.Equal((1024, 512), (art.Width, art.Height));
        var picture = Decode(zip, first.GetProperty("Picture").GetString()!);
        Assert.Equal((first.GetProperty("Width").GetInt32(), first.GetProperty("Height").GetInt32()), (picture.Width, picture.Height));
        // The object's picture is not blank.
        Assert.Contains(Enumerable.Range(0, picture.Width * picture.Height), i => picture.Rgba[i * 4 + 3] == 255);
    }

    [Fact]
    public void ABrokenSheetFailsTheBuildAndWritesNothing()
    {
        var recipe = Fixture.Recipe();
        // Two 80-pixel objects now share one centre, which the validator reports as an overlap.
        recipe.Targets[1].At = recipe.Targets[0].At;
        fixture.WriteRecipe(recipe);
        var output = Path.Combine(fixture.Root, "broken");
        var log = new StringWriter();
        Assert.Equal(1, new LevelsBuild(new LevelsOptions(fixture.Source, output, null, Partial: true), log).Run());
        Assert.Contains("overlaps", log.ToString());
        Assert.False(File.Exists(Path.Combine(output, "catalog.json")));
    }

    [Fact]
    public void AnUnchangedSourceIsNotRebuilt()
    {
        fixture.WriteRecipe(Fixture.Recipe());
        var output = Build("again");
        var log = new StringWriter();
        Assert.Equal(0, new LevelsBuild(new LevelsOptions(fixture.Source, output, null, Partial: true), log).Run());
        // A full rebuild would also return 0, so only the log shows that the work was skipped.
        Assert.Contains("up to date", log.ToString());
    }

    /// <summary>
    /// The decoder takes a whole array, so the entry is unpacked into memory first. The entry must
    /// exist in the bundle.
    /// </summary>
    private static QoiImage Decode(ZipArchive zip, string entry)
    {
        using var stream = zip.GetEntry(entry)!.Open();
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return QoiDecoder.Decode(buffer.ToArray());
    }
}
