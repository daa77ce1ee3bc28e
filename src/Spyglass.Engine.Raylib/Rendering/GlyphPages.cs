using System.Runtime.InteropServices;
using Raylib_cs;
using Spyglass.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// The textures glyphs are drawn from: fixed-size pages shared by every face and size, each glyph
/// rasterised and placed the first time it is drawn. A page holds coverage only, one byte per texel,
/// read back by GL as (1, 1, 1, coverage): the same pixels raylib's white-plus-alpha atlas gives, in half
/// the memory. Where GL's swizzle is not reachable, pages are white plus alpha (two bytes per texel).
/// Main thread only (needs the GL context).
/// </summary>
internal sealed unsafe class GlyphPages : IDisposable
{
    /// <summary>Empty texels kept around every glyph's bitmap, so filtering and outlines never reach a neighbour.</summary>
    public const int Margin = 9;

    private const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903, UnpackAlignment = 0x0CF5;

    private static readonly nint SwizzleSlot = RaylibGl.Slot("glTexParameteriv");
    private static readonly nint PixelStoreSlot = RaylibGl.Slot("glPixelStorei");

    private static delegate* unmanaged<int, int, int*, void> TexParameteriv =>
        (delegate* unmanaged<int, int, int*, void>)RaylibGl.Read(SwizzleSlot);

    private static delegate* unmanaged<int, int, void> PixelStorei =>
        (delegate* unmanaged<int, int, void>)RaylibGl.Read(PixelStoreSlot);

    private readonly List<(Texture2D texture, ShelfPacker packer)> pages = new();
    private readonly int pageWidth;
    private readonly int pageHeight;
    private readonly Log? log;
    private int glyphs;
    private bool? coverageOnly;

    public GlyphPages(Log? log = null, int pageWidth = 512, int pageHeight = 512)
    {
        this.log = log;
        this.pageWidth = pageWidth;
        this.pageHeight = pageHeight;
    }

    public int PageCount => pages.Count;

    /// <summary>
    /// Copies a <paramref name="width"/> × <paramref name="height"/> coverage bitmap onto a page; gives the
    /// page's texture and where the bitmap's top-left texel landed. False when the bitmap is larger than a page
    /// or a page cannot be made.
    /// </summary>
    public bool Place(byte* coverage, int width, int height, out Texture2D texture, out int x, out int y)
    {
        texture = default;
        x = y = 0;
        var w = width + 2 * Margin;
        var h = height + 2 * Margin;
        var page = -1;
        for (var i = 0; i < pages.Count && page < 0; i++)
            if (pages[i].packer.TryPlace(w, h, out x, out y)) page = i;
        if (page < 0)
        {
            if (w > pageWidth || h > pageHeight || !AddPage()) return false;
            page = pages.Count - 1;
            if (!pages[page].packer.TryPlace(w, h, out x, out y)) return false;
        }
        texture = pages[page].texture;
        glyphs++;
        x += Margin;
        y += Margin;
        Upload(texture, coverage, x, y, width, height);
        return true;
    }

    private bool AddPage()
    {
        coverageOnly ??= TexParameteriv != null;
        var format = coverageOnly.Value ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
        var bytes = (nuint)(pageWidth * pageHeight * (coverageOnly.Value ? 1 : 2));
        // A new page is empty: transparent everywhere (white with no coverage where there is no swizzle).
        var blank = (byte*)NativeMemory.AllocZeroed(bytes);
        Texture2D texture;
        try
        {
            if (!coverageOnly.Value)
                for (nuint i = 0; i < bytes; i += 2) blank[i] = 255;
            texture = RL.LoadTextureFromImage(new Image { Data = blank, Width = pageWidth, Height = pageHeight, Mipmaps = 1, Format = format });
        }
        finally
        {
            NativeMemory.Free(blank);
        }
        if (texture.Id == 0) return false;
        if (coverageOnly.Value)
        {
            var swizzle = stackalloc int[] { One, One, One, Red };
            Rlgl.EnableTexture(texture.Id);
            TexParameteriv(Texture2D, SwizzleRgba, swizzle);
            Rlgl.DisableTexture();
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        pages.Add((texture, new ShelfPacker(pageWidth, pageHeight)));
        log?.Info($"Glyph page {pages.Count} opened ({pageWidth}×{pageHeight}, {(coverageOnly.Value ? 1 : 2)} byte a texel) after {glyphs} glyphs");
        return true;
    }

    private void Upload(Texture2D texture, byte* coverage, int x, int y, int width, int height)
    {
        if (PixelStorei != null) PixelStorei(UnpackAlignment, 1);
        if (coverageOnly == true)
        {
            Rlgl.UpdateTexture(texture.Id, x, y, width, height, PixelFormat.UncompressedGrayscale, coverage);
            return;
        }
        var count = width * height;
        var grayAlpha = (byte*)NativeMemory.Alloc((nuint)(2 * count));
        try
        {
            for (var i = 0; i < count; i++)
            {
                grayAlpha[2 * i] = 255;
                grayAlpha[2 * i + 1] = coverage[i];
            }
            Rlgl.UpdateTexture(texture.Id, x, y, width, height, PixelFormat.UncompressedGrayAlpha, grayAlpha);
        }
        finally
        {
            NativeMemory.Free(grayAlpha);
        }
    }

    public void Dispose()
    {
        foreach (var (texture, _) in pages) RL.UnloadTexture(texture);
        pages.Clear();
    }
}
