using Raylib_cs;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Typography;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// The glyphs of each font file per pixel size bucket (<see cref="FaceGlyphs"/>), each glyph rasterised the
/// first time it is measured or drawn and, once drawn, kept on pages shared by every face and size
/// (<see cref="GlyphPages"/>): only the characters the screens show take texture memory. Text is drawn
/// from the nearest bucket at or above the asked size and scaled down a little, so a few sizes serve every
/// size. The characters a face may draw are those of <see cref="FontCodepoints.LatinAndArabic"/> its cmap
/// has. A font file that cannot be loaded is reported once and the default font is used instead (raylib's
/// own when that fails too: <see cref="Get"/> gives null). Main thread only (needs the GL context).
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Debian's fonts-dejavu-core; the game ships its own faces later.</summary>
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static readonly int[] Buckets = [16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly Dictionary<(string path, int size), FaceGlyphs?> faces = new();
    private readonly Dictionary<string, (byte[] file, int[] covered)?> files = new();
    private readonly GlyphPages pages;
    private readonly Log log;
    private readonly string defaultPath;

    public FontCache(Log log, string? defaultPath = null)
    {
        this.log = log;
        this.defaultPath = defaultPath ?? DefaultFontPath;
        pages = new GlyphPages(log);
    }

    /// <summary>Outlined lines drawn in one pass (<see cref="Outlines"/>); false: as eight shifted copies.</summary>
    public bool OutlineInOnePass { get; init; } = true;

    /// <summary>Draws outlined lines in one pass.</summary>
    internal TextOutlineShader Outlines { get; } = new();

    /// <summary>The glyphs to draw or measure <paramref name="font"/> (null: the default) at <paramref name="size"/> pixels;
    /// null for raylib's built-in font. <paramref name="fauxBold"/> is true when bold was asked for a face without a bold file.</summary>
    internal FaceGlyphs? Get(FontAsset? font, bool bold, float size, out bool fauxBold) =>
        Get(PathOf(font, bold, out fauxBold), BucketFor(size));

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

    /// <summary>
    /// Puts the glyphs the text commands from <paramref name="from"/> on will draw on their pages before
    /// anything is drawn: changing a texture that queued drawing reads makes software GL finish that
    /// drawing first (1–7 ms each time a new glyph appeared mid-frame).
    /// </summary>
    internal void Prepare(DrawList list, int from)
    {
        foreach (ref readonly var cmd in list.Commands[from..])
        {
            if (cmd.Kind != DrawKind.Text || string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0 || cmd.Color.A == 0) continue;
            Get(cmd.Font, cmd.Bold, cmd.FontSize, out _)?.PlaceAll(cmd.Text);
        }
    }

    /// <summary>How far the second stroke of a faux-bold line is shifted, in pixels.</summary>
    public static float FauxBoldOffset(float size) => MathF.Max(1f, size / 24f);

    public static int BucketFor(float size)
    {
        foreach (var b in Buckets)
            if (b >= size) return b;
        return Buckets[^1];
    }

    private FaceGlyphs? Get(string path, int size)
    {
        if (faces.TryGetValue((path, size), out var known)) return known;
        var face = Load(path) is { } loaded ? new FaceGlyphs(loaded.file, size, loaded.covered, pages)
            : path != defaultPath ? Get(defaultPath, size)
            : null;
        faces[(path, size)] = face;
        return face;
    }

    // The file and the characters it has; null (reported once) when it is missing or not a font raylib reads.
    private (byte[] file, int[] covered)? Load(string path)
    {
        if (files.TryGetValue(path, out var known)) return known;
        (byte[], int[])? loaded = null;
        if (!File.Exists(path)) log.Error($"Font file {path} is missing; drawing with the default font");
        else
        {
            var file = File.ReadAllBytes(path);
            var covered = FontCoverage.Covered(file, FontCodepoints.LatinAndArabic);
            if (covered.Length > 0 && Readable(file, covered[0])) loaded = (file, covered);
            else log.Error($"Font {path} could not be loaded; drawing with the default font");
        }
        files[path] = loaded;
        return loaded;
    }

    private static unsafe bool Readable(byte[] file, int codepoint)
    {
        GlyphInfo* glyph;
        fixed (byte* data = file) glyph = RL.LoadFontData(data, file.Length, 16, &codepoint, 1, FontType.Default);
        if (glyph == null) return false;
        RL.UnloadFontData(glyph, 1);
        return true;
    }

    public void Dispose()
    {
        pages.Dispose();
        Outlines.Dispose();
        faces.Clear();
    }
}
