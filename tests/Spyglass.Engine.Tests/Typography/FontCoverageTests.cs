/*
 * Checks that FontCoverage.Covered returns just those requested code points that a font file
 * contains, both for shipped faces and for bytes that are no font.
 */
using Spyglass.Engine.Resources;
using Spyglass.Engine.Typography;

namespace Spyglass.Engine.Tests.Typography;

public class FontCoverageTests
{
    /// <summary>
    /// Climbs from the test output folder to the one holding Spyglass.slnx, so the tests need the
    /// source tree around them and throw if it isn't there.
    /// </summary>
    private static string FontFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Spyglass.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("no Spyglass.slnx above the tests"), "content", "source", "fonts", relative);
    }

    [Theory]
    [InlineData("fredoka/Fredoka_500Medium.ttf", false)]
    [InlineData("fredoka/Fredoka_700Bold.ttf", false)]
    [InlineData("noto-sans-arabic/NotoSansArabic_400Regular.ttf", true)]
    [InlineData("noto-sans-arabic/NotoSansArabic_700Bold.ttf", true)]
    public void Reads_which_letters_a_shipped_face_has(string file, bool hasArabic)
    {
        var covered = FontCoverage.Covered(File.ReadAllBytes(FontFile(file)), FontCodepoints.LatinAndArabic);
        Assert.Contains((int)' ', covered);
        Assert.Contains((int)'A', covered);
        Assert.Equal(hasArabic, covered.Contains(0x0628)); // beh
        Assert.Equal(hasArabic, covered.Contains(0xFE91)); // beh, initial form
        // The highest Unicode code point is a noncharacter, so no letter can be found there.
        Assert.DoesNotContain(0x10FFFF, FontCoverage.Covered(File.ReadAllBytes(FontFile(file)), [0x10FFFF]));
        // Being shorter than the request shows that the list was filtered and not handed back
        // whole.
        Assert.True(covered.Length < FontCodepoints.LatinAndArabic.Length);
    }

    [Fact]
    public void A_file_that_is_no_font_covers_nothing()
    {
        // Unreadable data gives an empty result, not an exception.
        Assert.Empty(FontCoverage.Covered([], [65]));
        Assert.Empty(FontCoverage.Covered("not a font at all, just some text"u8, [65]));
    }
}
