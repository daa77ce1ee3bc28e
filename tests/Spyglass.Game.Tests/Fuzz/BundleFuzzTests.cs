using System.Text;
using Spyglass.Game.Tests.Loading;
using Spyglass.Platform.Content;
using Spyglass.Testing.Fuzzing;
using Xunit.Abstractions;

namespace Spyglass.Game.Tests.Fuzz;

/// <summary>
/// Mutated level bundles, sheet.json files and catalogs into the content checks: each is opened or
/// refused with <see cref="ContentRefusedException"/>; nothing else escapes, and nothing allocates far
/// beyond its own size and the pictures a level may have.
/// </summary>
public sealed class BundleFuzzTests(ITestOutputHelper output)
{
    private static List<byte[]> Bundles() =>
    [
        new SheetFixture().Build(),
        new SheetFixture { ArtWidth = 16, ArtHeight = 16, Levels = [(46, ["Key_6"])] }.Build(),
    ];

    [Fact]
    public void Mutated_bundles_open_or_are_refused()
    {
        var report = FuzzLoop.Run("bundle", Bundles(), input => BundleReader.Read(input, "Sheet_6", _ => { }),
            e => e is ContentRefusedException, perByte: 256);
        output.WriteLine(report.ToString());
        Assert.True(report.Inputs > 10);
    }

    [Fact]
    public void Mutated_sheet_manifests_parse_or_are_refused()
    {
        var seeds = new List<byte[]> { Encoding.UTF8.GetBytes(new SheetFixture().Manifest()) };
        var report = FuzzLoop.Run("sheet.json", seeds, input => SheetManifest.Parse(input, "Sheet_6"), e => e is ContentRefusedException);
        output.WriteLine(report.ToString());
        Assert.True(report.Inputs > 100);
    }

    [Fact]
    public void Mutated_catalogs_parse_or_are_refused()
    {
        var bundle = new SheetFixture().Build();
        var seeds = new List<byte[]> { SheetFixture.Catalog([("Sheet_6", "Sheet_6.bundle", bundle), ("Sheet_7", "Sheet_7.bundle", bundle)]) };
        var report = FuzzLoop.Run("catalog", seeds, input => ContentCatalog.Parse(input).Get("Sheet_6"), e => e is ContentRefusedException);
        output.WriteLine(report.ToString());
        Assert.True(report.Inputs > 100);
    }
}
