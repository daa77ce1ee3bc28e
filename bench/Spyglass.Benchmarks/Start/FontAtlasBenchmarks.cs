using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Typography;
using Spyglass.Platform.Content;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Benchmarks.Start;

/// <summary>
/// What building one font atlas costs on the CPU (rasterising the glyphs and packing them, as the desktop's
/// font cache does before the upload): per size bucket, for the display face with the glyphs it has, and
/// for the body face with and without its Arabic letters.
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
