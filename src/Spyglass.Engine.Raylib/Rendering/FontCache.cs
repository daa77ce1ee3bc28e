using Raylib_cs;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Resources;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Font atlases per (file, pixel size bucket), built on first use with the Latin and Arabic code points.
/// Text is drawn from the nearest bucket at or above the asked size and scaled down a little, so a few
/// atlases serve every size. A font file that cannot be loaded is reported once and the default font is
/// used instead. Main thread only (needs the GL context).
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Debian's fonts-dejavu-core; the game ships its own faces later.</summary>
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static readonly int[] Buckets = [16, 20, 24, 32, 40, 48, 64, 80, 96, 128];
    private static readonly int[] Codepoints = FontCodepoints.LatinAndArabicArray();

    private readonly Dictionary<(string path, int size), Font> fonts = new();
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
    public Font Get(FontAsset? font, bool bold, float size, out bool fauxBold)
    {
        var path = font?.Path ?? defaultPath;
        fauxBold = false;
        if (bold)
        {
            if (font?.Bold is { } boldFace) path = boldFace.Path;
            else fauxBold = true;
        }
        return Get(path, BucketFor(size));
    }

    /// <summary>How far the second stroke of a faux-bold line is shifted, in pixels.</summary>
    public static float FauxBoldOffset(float size) => MathF.Max(1f, size / 24f);

    public static int BucketFor(float size)
    {
        foreach (var b in Buckets)
            if (b >= size) return b;
        return Buckets[^1];
    }

    private Font Get(string path, int size)
    {
        if (fonts.TryGetValue((path, size), out var cached)) return cached;
        Font font;
        if (broken.Contains(path)) font = Fallback(path, size);
        else if (!File.Exists(path))
        {
            log.Error($"Font file {path} is missing; drawing with the default font");
            broken.Add(path);
            font = Fallback(path, size);
        }
        else
        {
            font = RL.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (!RL.IsFontValid(font) || font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                log.Error($"Font {path} could not be loaded; drawing with the default font");
                broken.Add(path);
                font = Fallback(path, size);
            }
            else RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        fonts[(path, size)] = font;
        return font;
    }

    private Font Fallback(string failedPath, int size) =>
        failedPath != defaultPath ? Get(defaultPath, size) : RL.GetFontDefault();

    public void Dispose()
    {
        var defaultId = RL.GetFontDefault().Texture.Id;
        foreach (var font in fonts.Values.DistinctBy(f => f.Texture.Id))
            if (font.Texture.Id != defaultId) RL.UnloadFont(font);
        fonts.Clear();
    }
}
