/*
 * Checks glyph placement and text measuring: ShelfPacker is fed random boxes, and
 * GlyphText.Measure is held against raylib's own MeasureTextEx. For a row of Lines, the measuring
 * test reads the face from the folder FontsFolder finds and measures the text twice, through
 * FaceGlyphs and through the Font WholeAtlas builds. Both get the same bytes, size and codepoints,
 * so a difference can only come from the measuring. The Font holds unmanaged memory, which the
 * test has to release itself.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Spyglass.Engine.Raylib.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Typography;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Desktop.Tests;

public unsafe class GlyphTests
{
    [Fact]
    public void Shelves_keep_pieces_apart_inside_the_page_and_refuse_once_it_is_full()
    {
        var packer = new ShelfPacker(128, 64);
        var placed = new List<(int x, int y, int w, int h)>();
        // The fixed seed repeats the same boxes on every run. Next excludes its upper bound, so
        // widths are 4 to 39 and heights 4 to 29.
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var (w, h) = (random.Next(4, 40), random.Next(4, 30));
            // A refusal doesn't end the loop, since a later, smaller box may still fit.
            if (!packer.TryPlace(w, h, out var x, out var y)) continue;
            Assert.InRange(x, 0, 128 - w);
            Assert.InRange(y, 0, 64 - h);
            // Boxes overlap only when they cross on both axes. Touching edges pass: a box at x = 0
            // with width 10 and one at x = 10 are apart, as 10 < 10 is false.
            foreach (var p in placed)
                Assert.False(x < p.x + p.w && p.x < x + w && y < p.y + p.h && p.y < y + h, $"({x},{y},{w},{h}) overlaps {p}");
            placed.Add((x, y, w, h));
        }
        // At most 199 of the 200 tries means at least one was refused.
        Assert.InRange(placed.Count, 8, 199);
        Assert.False(packer.TryPlace(129, 1, out _, out _));
        Assert.False(packer.TryPlace(1, 65, out _, out _));
    }

    public static TheoryData<string, int, string, float> Lines => new()
    {
        { "fredoka/Fredoka_700Bold.ttf", 128, "Spyglass", 0 },
        { "fredoka/Fredoka_700Bold.ttf", 20, "find what's hidden", 1.5f },
        { "fredoka/Fredoka_500Medium.ttf", 64, "Ünïcödé Łódź – “quoted”…", 0 },
        { "fredoka/Fredoka_500Medium.ttf", 32, "two\nlines, the second longer", 2 },
        { "fredoka/Fredoka_500Medium.ttf", 40, "漢 and 😀 stand in as '?'", 0 },
        { "noto-sans-arabic/NotoSansArabic_400Regular.ttf", 48, "ﻣﺮﺣﺒﺎ 123", 0 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Measuring_from_glyphs_made_on_demand_matches_raylib_with_the_whole_atlas(string face, int size, string text, float spacing)
    {
        var file = File.ReadAllBytes(Path.Combine(FontsFolder(), face));
        var covered = FontCoverage.Covered(file, FontCodepoints.LatinAndArabic);
        Assert.NotEmpty(covered);
        using var pages = new GlyphPages();
        var glyphs = new FaceGlyphs(file, size, covered, pages);
        var whole = WholeAtlas(file, size, covered);
        try
        {
            // The added zero ends the string for the native call, which is given no length.
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            Vector2 expected;
            fixed (byte* utf8 = bytes) expected = RL.MeasureTextEx(whole, (sbyte*)utf8, size * 0.9f, spacing);
            Assert.Equal(expected, GlyphText.Measure(glyphs, text, size * 0.9f, spacing));
            Assert.Equal(0, pages.PageCount); // measuring puts nothing on a page
        }
        finally
        {
            // Freed piece by piece, because UnloadFont would also unload texture 1, which was
            // never loaded.
            RL.UnloadFontData(whole.Glyphs, whole.GlyphCount);
            RL.MemFree(whole.Recs);
        }
    }

    // What raylib's loader builds for the whole character set (CPU side only: a stand-in texture id).
    private static Font WholeAtlas(byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, FaceGlyphs.Padding, 0);
        // Only the pixels are freed; the struct still holds the width and height read below.
        RL.UnloadImage(atlas);
        return new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = FaceGlyphs.Padding,
            Texture = new Texture2D { Id = 1, Width = atlas.Width, Height = atlas.Height },
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    private static string FontsFolder()
    {
        // Climbs from the test's output folder until a parent holds Spyglass.slnx.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Spyglass.slnx"))) return Path.Combine(dir.FullName, "content", "source", "fonts");
        throw new DirectoryNotFoundException("the repository root (Spyglass.slnx) is not above " + AppContext.BaseDirectory);
    }
}
