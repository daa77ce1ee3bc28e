using Raylib_cs;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Typography;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Font atlases per (file, pixel size bucket, script), built on first use with only the characters the
/// face itself has (read from its cmap): a Latin atlas for most text, and one with the Arabic letters and
/// presentation forms too, built the first time Arabic text is drawn in a face that has them. Text is drawn from the nearest bucket at or above the asked size and scaled down a little, so a few
/// atlases serve every size. Each atlas is one byte per texel on the GPU (see <see cref="FontAtlas"/>). A font file that cannot be loaded is reported once and the default font is
/// used instead. Main thread only (needs the GL context).
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Debian's fonts-dejavu-core; the game ships its own faces later.</summary>
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static readonly int[] Buckets = [16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly Dictionary<(string path, int size, bool arabic), Font> fonts = new();
    private readonly Dictionary<(string path, int size, bool arabic), Font> metrics = new();
    private readonly Dictionary<string, FaceCharacters> characters = new();
    private readonly HashSet<string> broken = new();
    private readonly Log log;
    private readonly string defaultPath;

    public FontCache(Log log, string? defaultPath = null)
    {
        this.log = log;
        this.defaultPath = defaultPath ?? DefaultFontPath;
    }

    /// <summary>The atlas to draw <paramref name="font"/> (null: the default) at <paramref name="size"/> pixels.
    /// <paramref name="fauxBold"/> is true when bold was asked for a face without a bold file.</summary>
    public Font Get(FontAsset? font, bool bold, float size, out bool fauxBold) => Get(font, bold, size, null, out fauxBold);

    /// <summary>As above, for drawing <paramref name="text"/>: Arabic in it picks the atlas with the Arabic letters.</summary>
    public Font Get(FontAsset? font, bool bold, float size, string? text, out bool fauxBold) =>
        Get(PathOf(font, bold, out fauxBold), BucketFor(size), ArabicShaper.ContainsArabic(text));

    /// <summary>
    /// What measuring <paramref name="text"/> reads: the atlas <see cref="Get(FontAsset?, bool, float, string?, out bool)"/>
    /// draws it from once that exists, else the very same glyphs' metrics alone. Layout measures at the canvas's size,
    /// which the window often never draws at: no atlas is built only to measure.
    /// </summary>
    public Font GetMetrics(FontAsset? font, bool bold, float size, string? text, out bool fauxBold) =>
        GetMetrics(PathOf(font, bold, out fauxBold), BucketFor(size), ArabicShaper.ContainsArabic(text));

    private string PathOf(FontAsset? font, bool bold, out bool fauxBold)
    {
        var path = font?.Path ?? defaultPath;
        fauxBold = false;
        if (bold)
        {
            if (font?.Bold is { } boldFace) path = boldFace.Path;
            else fauxBold = true;
        }
        return path;
    }

    /// <summary>How far the second stroke of a faux-bold line is shifted, in pixels.</summary>
    public static float FauxBoldOffset(float size) => MathF.Max(1f, size / 24f);

    public static int BucketFor(float size)
    {
        foreach (var b in Buckets)
            if (b >= size) return b;
        return Buckets[^1];
    }

    private Font Get(string path, int size, bool arabic)
    {
        if (fonts.TryGetValue((path, size, arabic), out var cached)) return cached;
        Font font;
        if (broken.Contains(path)) font = Fallback(path, size, arabic);
        else if (!File.Exists(path))
        {
            log.Error($"Font file {path} is missing; drawing with the default font");
            broken.Add(path);
            font = Fallback(path, size, arabic);
        }
        else
        {
            var face = CharactersOf(path);
            // A face without Arabic letters draws Arabic text from its Latin atlas, as it would with any other gap.
            if (arabic && face.WithArabic.Length == face.Latin.Length) return fonts[(path, size, arabic)] = Get(path, size, false);
            var codepoints = arabic ? face.WithArabic : face.Latin;
            font = codepoints.Length == 0 ? default
                : FontAtlas.IsAvailable ? FontAtlas.Load(face.File, size, codepoints)
                : RL.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (!RL.IsFontValid(font) || font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                log.Error($"Font {path} could not be loaded; drawing with the default font");
                broken.Add(path);
                font = Fallback(path, size, arabic);
            }
            else
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                DropGlyphImages(font);
            }
        }
        fonts[(path, size, arabic)] = font;
        return font;
    }

    private Font GetMetrics(string path, int size, bool arabic)
    {
        if (fonts.TryGetValue((path, size, arabic), out var atlas)) return atlas;
        if (metrics.TryGetValue((path, size, arabic), out var known)) return known;
        // A file that is missing or broken is reported (and replaced) by the atlas path.
        if (broken.Contains(path) || !File.Exists(path)) return Get(path, size, arabic);
        var face = CharactersOf(path);
        if (arabic && face.WithArabic.Length == face.Latin.Length) return GetMetrics(path, size, false);
        var codepoints = arabic ? face.WithArabic : face.Latin;
        var font = codepoints.Length == 0 ? default : FontAtlas.LoadMetrics(face.File, size, codepoints, RL.GetFontDefault().Texture);
        if (font.GlyphCount == 0) return Get(path, size, arabic);
        metrics[(path, size, arabic)] = font;
        return font;
    }

    // Drawing and measuring read only the atlas and the glyph metrics: the per-glyph bitmaps raylib keeps
    // after packing are dead weight (UnloadFont frees null images safely).
    private static unsafe void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            if (glyph.Image.Data == null) continue;
            RL.UnloadImage(glyph.Image);
            glyph.Image.Data = null;
        }
    }

    private FaceCharacters CharactersOf(string path)
    {
        if (characters.TryGetValue(path, out var known)) return known;
        var file = File.ReadAllBytes(path);
        var covered = FontCoverage.Covered(file, FontCodepoints.LatinAndArabic);
        var face = new FaceCharacters(file, covered.Where(c => !IsArabic(c)).ToArray(), covered);
        characters[path] = face;
        return face;
    }

    private static bool IsArabic(int c) => c is (>= 0x0600 and <= 0x06FF) or (>= 0x0750 and <= 0x077F) or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF);

    private sealed record FaceCharacters(byte[] File, int[] Latin, int[] WithArabic);

    private Font Fallback(string failedPath, int size, bool arabic) =>
        failedPath != defaultPath ? Get(defaultPath, size, arabic) : RL.GetFontDefault();

    public unsafe void Dispose()
    {
        var defaultId = RL.GetFontDefault().Texture.Id;
        foreach (var font in fonts.Values.DistinctBy(f => f.Texture.Id))
            if (font.Texture.Id != defaultId) RL.UnloadFont(font);
        fonts.Clear();
        // Only their glyphs are theirs (the texture stands in).
        foreach (var font in metrics.Values)
        {
            RL.UnloadFontData(font.Glyphs, font.GlyphCount);
            RL.MemFree(font.Recs);
        }
        metrics.Clear();
    }
}
