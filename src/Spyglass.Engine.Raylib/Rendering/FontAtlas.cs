using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Builds a font atlas as raylib's LoadFontEx does (the same glyphs, packing and metrics), but keeps it on
/// the GPU as one byte per texel: raylib's atlas is white everywhere with the coverage in alpha, so a
/// single coverage channel read back as (1, 1, 1, coverage) draws the very same pixels in half the memory.
/// Where the GL calls for that are not reachable (<see cref="IsAvailable"/>), the caller uses LoadFontEx.
/// For measuring, the same glyphs' metrics come without any atlas (<see cref="LoadMetrics"/>).
/// Main thread only (needs the GL context).
/// </summary>
internal static unsafe class FontAtlas
{
    private const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;
    private const int Padding = 4; // raylib's FONT_TTF_DEFAULT_CHARS_PADDING, as LoadFontEx packs

    // Where raylib's GL loader keeps the function; it is filled in once the window exists, so read at each use.
    private static readonly nint Slot = RaylibGl.Slot("glTexParameteriv");

    private static delegate* unmanaged<int, int, int*, void> TexParameteriv =>
        (delegate* unmanaged<int, int, int*, void>)RaylibGl.Read(Slot);

    /// <summary>Whether the atlas can be kept as one channel (a window is open and GL's function is reachable).</summary>
    public static bool IsAvailable => TexParameteriv != null;

    /// <summary>The atlas of <paramref name="codepoints"/> of the face in <paramref name="file"/> at <paramref name="size"/> pixels; default when the face has none of them.</summary>
    public static Font Load(byte[] file, int size, int[] codepoints)
    {
        if (TexParameteriv == null) throw new InvalidOperationException("glTexParameteriv is not reachable");
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // Drawing and measuring read only the atlas and the metrics: the glyphs' own bitmaps can go.
        for (var i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var texture = UploadCoverage(atlas);
        RL.UnloadImage(atlas);
        return new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>
    /// The metrics of the same glyphs without an atlas, for measuring. raylib's MeasureTextEx reads the
    /// advances (and for a glyph without one, the width of its packed rectangle, which is its bitmap's),
    /// never the texture: <paramref name="standIn"/> is there only because it refuses a font without one.
    /// Free with UnloadFontData and MemFree of the rectangles, not UnloadFont.
    /// </summary>
    public static Font LoadMetrics(byte[] file, int size, int[] codepoints, Texture2D standIn)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        var recs = (Rectangle*)RL.MemAlloc((uint)(codepoints.Length * sizeof(Rectangle)));
        for (var i = 0; i < codepoints.Length; i++)
        {
            recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Texture = standIn,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    // The atlas comes as grey+alpha with grey 255 throughout: upload the alpha alone and have GL read it as (1, 1, 1, a).
    private static Texture2D UploadCoverage(Image atlas)
    {
        var count = atlas.Width * atlas.Height;
        var coverage = (byte*)NativeMemory.Alloc((nuint)count);
        try
        {
            var grayAlpha = (byte*)atlas.Data;
            for (var i = 0; i < count; i++) coverage[i] = grayAlpha[2 * i + 1];
            var texture = RL.LoadTextureFromImage(new Image
            {
                Data = coverage,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayscale,
            });
            if (texture.Id == 0) return texture;
            var swizzle = stackalloc int[] { One, One, One, Red };
            Rlgl.EnableTexture(texture.Id);
            TexParameteriv(Texture2D, SwizzleRgba, swizzle);
            Rlgl.DisableTexture();
            return texture;
        }
        finally
        {
            NativeMemory.Free(coverage);
        }
    }
}
