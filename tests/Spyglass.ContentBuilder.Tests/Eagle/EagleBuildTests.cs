/*
 * Covers the picture-set builder from reading recipes to drawing variants and writing the output.
 * The shipped recipe is built twice to compare bytes, while the other tests use a small icon or a
 * broken recipe. Load refuses a malformed recipe, Render refuses a missing part or a bad icon
 * name, and the command turns a variant that looks like the common picture into exit code 1. Tests
 * that write files use a folder with a random name, removed in Dispose.
 */
using System.Text.Json;
using SkiaSharp;
using Spyglass.ContentBuilder.Eagle;
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Tests.Eagle;

public sealed class EagleBuildTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "spyglass-eagle-" + Guid.NewGuid().ToString("N"));

    // Two squares in one path (left and right) and a small disc at the top right: asymmetric on purpose.
    private const string TestIcon =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"32\" height=\"32\" viewBox=\"0 0 32 32\">" +
        "<path fill=\"#d04030\" d=\"M2 10h10v12H2zM20 10h10v12H20z\"/><circle cx=\"26\" cy=\"4\" r=\"3\" fill=\"#3060d0\"/></svg>";

    /// <summary>
    /// Only the icons folder is made here; a test that needs box.svg or the eagle folder writes it
    /// itself.
    /// </summary>
    public EagleBuildTests() => Directory.CreateDirectory(Path.Combine(root, "icons"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>
    /// Walks up from the test binaries until a folder holds content/source/eagle, and returns
    /// content/source, the parent of both the recipes and the icons. Running past the drive's root
    /// leaves dir null, which becomes the exception.
    /// </summary>
    private static string ShippedSource
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "content", "source", "eagle"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("content/source not found above the test folder"), "content", "source");
        }
    }

    [Fact]
    public void TheShippedSetsAreEnoughTellableAndBuildTheSameBytesTwice()
    {
        var recipe = EagleRecipe.Load(Path.Combine(ShippedSource, "eagle", "sets.json"));
        var icons = Path.Combine(ShippedSource, "icons");
        var first = EagleBuild.Render(recipe, icons);
        var second = EagleBuild.Render(recipe, icons);
        // The rendered sets are disposable, so both builds are released even when an assertion
        // fails.
        try
        {
            Assert.True(first.Count >= 16, $"only {first.Count} picture sets");
            Assert.All(first, s => Assert.InRange(s.Pictures.Count, 3, 4));
            Assert.Empty(EagleBuild.TooAlike(first));
            var a = EagleBuild.Files(first);
            var b = EagleBuild.Files(second);
            // The keys are compared first, in order, so the lookup b[f.Key] below cannot miss.
            Assert.Equal(a.Keys, b.Keys);
            Assert.All(a, f => Assert.True(f.Value.AsSpan().SequenceEqual(b[f.Key]), $"{f.Key} differs between two builds"));
            using var manifest = JsonDocument.Parse(a[EagleBuild.ManifestName]);
            var sets = manifest.RootElement.GetProperty("Sets");
            Assert.Equal(first.Count, sets.GetArrayLength());
            // Each picture the manifest names must be among the built files, or a reader of the
            // manifest would look for something that was not written.
            Assert.All(sets.EnumerateArray(), s => Assert.All(s.GetProperty("Pictures").EnumerateArray(), p => Assert.True(a.ContainsKey(p.GetString()!))));
        }
        finally
        {
            foreach (var s in first.Concat(second)) s.Dispose();
        }
    }

    // Points in 192-px picture space: the left square's centre, the right square's centre, the disc.
    [Theory]
    [InlineData("{ \"Change\": \"drop\", \"Part\": 0, \"Contour\": 1 }", false, true, false)]
    [InlineData("{ \"Change\": \"drop\", \"Part\": 1 }", false, false, true)]
    [InlineData("{ \"Change\": \"recolor\", \"Part\": 0, \"Contour\": 0, \"Fill\": \"#20c040\" }", true, false, false)]
    [InlineData("{ \"Change\": \"mirror\" }", false, false, true)]
    [InlineData("{ \"Change\": \"turn\", \"Part\": 0, \"Contour\": 1, \"Degrees\": 90 }", false, true, false)]
    public void EachChangeTouchesOnlyItsOwnPart(string variantJson, bool left, bool right, bool disc)
    {
        var variant = JsonSerializer.Deserialize<VariantRecipe>(variantJson)!;
        // The variant comes straight from JSON and not through EagleRecipe.Load, so the test
        // validates it itself before drawing.
        variant.Validate("test");
        using var common = CardRenderer.Render(TestIcon, null, 192, "test");
        using var changed = CardRenderer.Render(TestIcon, variant, 192, "test");
        // Mirroring swaps the two squares, which share a size and colour, so both sample points
        // look unchanged and only the disc gives it away.
        Assert.Equal(left, Differs(common, changed, 48, 96));
        // The turned right square stays on its own centre but its corners move.
        Assert.Equal(right, Differs(common, changed, 144, 96) || (variant.Change == "turn" && Differs(common, changed, 122, 64)));
        // The extra corner point used for the turn is about (20.3, 10.7) in icon units. The right
        // "square" is 10 wide and 12 high, spanning 10 to 22 down; a quarter turn about its centre
        // makes it span 11 to 21, so that point is uncovered while the centre keeps its colour.
        Assert.Equal(disc, Differs(common, changed, 156, 24));
    }

    private static bool Differs(SKBitmap a, SKBitmap b, int x, int y)
    {
        // Icon space maps onto the card's middle 74 %: convert from a plain 0..192 sketch of the icon.
        var s = 192 * CardRenderer.IconShare / 32f;
        // Dividing by 6 gives icon units, as 192 / 32 = 6, and s is the pixels per icon unit on
        // the card. With a share of 0.74, x = 48 is unit 8, s is 4.44 and the margin 24.96, so
        // pixel 60 is read.
        var px = (int)(192 * (1 - CardRenderer.IconShare) / 2 + x / 6f * s);
        var py = (int)(192 * (1 - CardRenderer.IconShare) / 2 + y / 6f * s);
        return a.GetPixel(px, py) != b.GetPixel(px, py);
    }

    [Theory]
    [InlineData("{\"Sets\":[{\"Name\":\"A\",\"Icon\":\"box\",\"Variants\":[]}]}", "needs 1 to 3")]
    [InlineData("{\"Sets\":[{\"Name\":\"A\",\"Icon\":\"box\",\"Variants\":[{\"Change\":\"squash\"}]}]}", "unknown change")]
    [InlineData("{\"Sets\":[{\"Name\":\"A\",\"Icon\":\"box\",\"Variants\":[{\"Change\":\"recolor\",\"Part\":0}]}]}", "needs a fill")]
    [InlineData("{\"Sets\":[{\"Name\":\"A\",\"Icon\":\"box\",\"Variants\":[{\"Change\":\"mirror\"}]},{\"Name\":\"A\",\"Icon\":\"box\",\"Variants\":[{\"Change\":\"mirror\"}]}]}", "named twice")]
    [InlineData("{\"Sets\":[{\"Name\":\"A\",\"Icon\":\"box\",\"Variants\":[{\"Change\":\"drop\",\"Contour\":1}]}]}", "names the part")]
    public void ABrokenRecipeIsRefusedWithItsReason(string json, string reason)
    {
        // No icon is written for these cases, so the refusal has to come from reading the recipe
        // and not from drawing it.
        var path = Path.Combine(root, "sets.json");
        File.WriteAllText(path, json);
        var e = Assert.Throws<ContentException>(() => EagleRecipe.Load(path));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("../secret", "lower-case letters")]
    [InlineData("box", "part 5 does not exist")]
    public void APartOrIconThatIsNotThereIsRefused(string icon, string reason)
    {
        File.WriteAllText(Path.Combine(root, "icons", "box.svg"), TestIcon);
        // Built in code, this recipe skips Load, so Render has to make both checks. The icon has
        // parts 0 and 1 only, and "../secret" must be refused by its name.
        var recipe = new EagleRecipe { Sets = [new PictureSetRecipe { Name = "A", Icon = icon, Variants = [new VariantRecipe { Change = "drop", Part = 5 }] }] };
        var e = Assert.Throws<ContentException>(() => EagleBuild.Render(recipe, Path.Combine(root, "icons")));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void AVariantThatLooksLikeTheCommonPictureFailsTheBuildAndWritesNothing()
    {
        File.WriteAllText(Path.Combine(root, "icons", "box.svg"), TestIcon);
        Directory.CreateDirectory(Path.Combine(root, "eagle"));
        // Recolouring the disc with its own colour changes nothing a player could see.
        File.WriteAllText(Path.Combine(root, "eagle", "sets.json"),
            "{\"Sets\":[{\"Name\":\"Same\",\"Icon\":\"box\",\"Variants\":[{\"Change\":\"recolor\",\"Part\":1,\"Fill\":\"#3060d0\"}]}]}");
        var output = Path.Combine(root, "out");
        // The command expects eagle/sets.json and icons side by side under the source folder,
        // hence the two folders set up above. A missing manifest shows that the failed build
        // published no usable set.
        Assert.Equal(1, EagleCommand.Run(["--source", root, "--out", output]));
        Assert.False(File.Exists(Path.Combine(output, EagleBuild.ManifestName)));
    }
}
