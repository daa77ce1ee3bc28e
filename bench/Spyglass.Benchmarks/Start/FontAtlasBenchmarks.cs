using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Spyglass.Engine.Raylib.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Typography;
using Spyglass.Platform.Content;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Benchmarks.Start;

/// <summary>
/// What a face's glyphs cost on the CPU at one size bucket. The desktop's font cache rasterises each glyph
/// when it is first drawn and packs it onto a shared page (<see cref="MenuGlyphsOnDemand"/>: the characters of
/// the home menu's display lines, one at a time, as the cache does before each upload); the whole-range atlases
/// (every character the face has, packed at once) are what it used to build before the first frame.
/// </summary>
[MemoryDiagnoser]
public class FontAtlasBenchmarks
{
    private byte[] fredoka = null!;
    private byte[] noto = null!;
    private int[] fredokaLatin = null!;
    private int[] notoLatin = null!;
    private int[] notoAll = null!;

    [Params(32, 64, 128)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var fonts = Path.Combine(GameContentPaths.RequireBuiltContent(), "ui", "fonts");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        fredoka = File.ReadAllBytes(Path.Combine(fonts, "Fredoka_700Bold.ttf"));
        noto = File.ReadAllBytes(Path.Combine(fonts, "NotoSansArabic_400Regular.ttf"));
        fredokaLatin = FontCoverage.Covered(fredoka, FontCodepoints.LatinAndArabic).Where(c => c < 0x0600).ToArray();
        notoAll = FontCoverage.Covered(noto, FontCodepoints.LatinAndArabic);
        notoLatin = notoAll.Where(c => c < 0x0600 || c is >= 0x2010 and <= 0x2027).ToArray();
    }

    // The display lines of the home menu: title, subtitle, the Play button, the counters, the tabs.
    private const string MenuText = "Spyglass find what's hidden Play 50 3 Map Album Ranks Settings Home";

    [Benchmark]
    public unsafe int MenuGlyphsOnDemand()
    {
        var packer = new ShelfPacker(512, 512);
        var texels = 0;
        foreach (var c in MenuText.Distinct())
        {
            if (c == ' ') continue;
            int cp = c;
            GlyphInfo* glyph;
            fixed (byte* data = fredoka) glyph = RL.LoadFontData(data, fredoka.Length, Size, &cp, 1, FontType.Default);
            var pad = 2 * GlyphPages.Margin;
            if (packer.TryPlace(glyph->Image.Width + pad, glyph->Image.Height + pad, out _, out _))
                texels += (glyph->Image.Width + pad) * (glyph->Image.Height + pad);
            RL.UnloadFontData(glyph, 1);
        }
        return texels;
    }

    [Benchmark(Baseline = true)]
    public int DisplayFaceLatin() => Build(fredoka, fredokaLatin);

    [Benchmark]
    public int BodyFaceLatin() => Build(noto, notoLatin);

    [Benchmark]
    public int BodyFaceWithArabic() => Build(noto, notoAll);

    private unsafe int Build(byte[] file, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, Size, cps, codepoints.Length, FontType.Default);
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, Size, 4, 0);
        var pixels = atlas.Width * atlas.Height;
        RL.UnloadImage(atlas);
        RL.UnloadFontData(glyphs, codepoints.Length);
        RL.MemFree(recs);
        return pixels;
    }
}
