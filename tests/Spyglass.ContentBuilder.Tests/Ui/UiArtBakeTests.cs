/*
 * Runs UiArtBake on a small key list in temporary folders and reads back what it wrote. One test
 * covers a good list, from the keys through the index to the decoded pixels; the other covers a
 * bad line.
 */
using Spyglass.ContentBuilder.Ui;
using Spyglass.Engine.Resources;
using Spyglass.Game.UiKit;

namespace Spyglass.ContentBuilder.Tests.Ui;

public sealed class UiArtBakeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with its own empty folders and
    /// Dispose removes them.
    /// </summary>
    private readonly string source = Directory.CreateTempSubdirectory("spyglass-art-src-").FullName;
    private readonly string output = Directory.CreateTempSubdirectory("spyglass-art-out-").FullName;

    public void Dispose()
    {
        Directory.Delete(source, recursive: true);
        Directory.Delete(output, recursive: true);
    }

    [Fact]
    public void Each_listed_look_is_painted_once_into_the_index_and_unlisted_pictures_go()
    {
        var disc = UiArtPainter.DiscKey(9, new(1, 0.5f, 0, 1), new(0, 0, 1, 0.25f), new(1, 1, 1, 1), 2);
        var panel = UiArtPainter.PanelKey(30, 20, 6, new(1, 1, 1, 0.75f), new(0.2f, 0.1f, 0.3f, 1), new(1, 0.8f, 0.3f, 1), 2, 3);
        // The comment and blank line must be skipped, and the repeated disc must not add a second
        // entry.
        File.WriteAllLines(Path.Combine(source, UiArtBake.KeysFile), ["# looks", disc, "", panel, disc]);
        var art = Path.Combine(output, "art");
        Directory.CreateDirectory(art);
        File.WriteAllText(Path.Combine(art, "0123456789abcdef.qoi"), "a look no longer listed");

        UiArtBake.Run(source, output);

        var index = File.ReadAllLines(Path.Combine(art, UiArtBake.IndexFile)).Select(l => l.Split('\t')).ToList();
        // An index line is the picture's file name, a tab, then its key, in the order the keys
        // were first listed.
        Assert.Equal([disc, panel], index.Select(e => e[1]));
        // Equality in both directions also proves that the stale picture was removed.
        Assert.Equal(index.Select(e => e[0]).Order(), Directory.GetFiles(art, "*.qoi").Select(Path.GetFileName).Order());
        var baked = QoiDecoder.Decode(File.ReadAllBytes(Path.Combine(art, index[1][0])));
        Assert.Equal(UiArtPainter.Read(panel).Paint(), baked.Rgba);
    }

    [Fact]
    public void A_line_that_is_no_key_is_reported_with_its_number()
    {
        File.WriteAllLines(Path.Combine(source, UiArtBake.KeysFile), ["# looks", "disc:12:1,1,1,1:0,0,0,1:0,0,0,0:0", "panel:big"]);
        var e = Assert.Throws<InvalidDataException>(() => UiArtBake.Run(source, output));
        Assert.Contains("line 3", e.Message);
        Assert.False(File.Exists(Path.Combine(output, "art", UiArtBake.IndexFile)));
    }
}
