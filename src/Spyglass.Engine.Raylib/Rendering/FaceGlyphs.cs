using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>One glyph of a face at one size: raylib's metrics, and where its bitmap sits once drawn.</summary>
internal struct Glyph
{
    public int AdvanceX;
    public int OffsetX;
    public int OffsetY;
    public int Width;
    public int Height;
    /// <summary>The page holding the bitmap; id 0 until the glyph is first drawn (or when it has no pixels).</summary>
    public Texture2D Page;
    public int X;
    public int Y;
    public bool OnPage;
    /// <summary>The character rasterised (a stand-in's own).</summary>
    public int Codepoint;
}

/// <summary>
/// The glyphs of one face at one pixel size, rasterised one by one when first measured or drawn, by the
/// same rasteriser and with the same metrics raylib's font loader gives. A character the face lacks
/// (or that is not among the characters the game draws) stands in as '?' (else the face's first
/// character), as raylib's lookup does. Measuring keeps metrics only; drawing places the bitmap on a shared page.
/// Main thread only.
/// </summary>
internal sealed unsafe class FaceGlyphs
{
    /// <summary>The padding raylib's font loader packs with: glyph quads reach this far around the bitmap.</summary>
    public const int Padding = 4;

    private readonly byte[] file;
    private readonly int[] covered;
    private readonly GlyphPages pages;
    private readonly int[] ascii = new int[128];
    private readonly Dictionary<int, int> others = new();
    private Glyph[] glyphs = new Glyph[32];
    private int count;
    private int fallback = -1;

    /// <param name="covered">The characters the face has, ascending.</param>
    public FaceGlyphs(byte[] file, int size, int[] covered, GlyphPages pages)
    {
        this.file = file;
        Size = size;
        this.covered = covered;
        this.pages = pages;
        Array.Fill(ascii, -1);
    }

    public int Size { get; }

    /// <summary>The metrics of <paramref name="codepoint"/>'s glyph (its stand-in's when the face lacks it).</summary>
    public ref readonly Glyph Measure(int codepoint) => ref glyphs[IndexOf(codepoint)];

    /// <summary>As <see cref="Measure"/>, with the bitmap on a page (<see cref="Glyph.Page"/> id 0 when it has no pixels).</summary>
    public ref readonly Glyph Draw(int codepoint)
    {
        var i = IndexOf(codepoint);
        ref var glyph = ref glyphs[i];
        if (!glyph.OnPage) Load(glyph.Codepoint, ref glyph, place: true);
        return ref glyph;
    }

    /// <summary>Puts every glyph of <paramref name="text"/> on a page (each new one once).</summary>
    public void PlaceAll(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value is not ('\n' or ' ' or '\t')) Draw(rune.Value);
    }

    private int IndexOf(int codepoint)
    {
        if ((uint)codepoint < 128)
        {
            var known = ascii[codepoint];
            if (known >= 0) return known;
        }
        else if (others.TryGetValue(codepoint, out var other)) return other;
        var index = Array.BinarySearch(covered, codepoint) >= 0 ? Rasterise(codepoint) : Fallback();
        if ((uint)codepoint < 128) ascii[codepoint] = index;
        else others[codepoint] = index;
        return index;
    }

    private int Fallback()
    {
        if (fallback >= 0) return fallback;
        var stand = Array.BinarySearch(covered, '?') >= 0 ? '?' : covered.Length > 0 ? covered[0] : '?';
        fallback = stand < 128 && ascii[stand] >= 0 ? ascii[stand] : Rasterise(stand);
        if (stand < 128) ascii[stand] = fallback;
        return fallback;
    }

    private int Rasterise(int codepoint)
    {
        if (count == glyphs.Length) Array.Resize(ref glyphs, count * 2);
        var index = count++;
        ref var glyph = ref glyphs[index];
        glyph = new Glyph { Codepoint = codepoint };
        Load(codepoint, ref glyph, place: false);
        return index;
    }

    private void Load(int codepoint, ref Glyph glyph, bool place)
    {
        GlyphInfo* info;
        fixed (byte* data = file)
            info = RL.LoadFontData(data, file.Length, Size, &codepoint, 1, FontType.Default);
        if (info == null)
        {
            glyph.OnPage = place;
            return;
        }
        try
        {
            glyph.AdvanceX = info->AdvanceX;
            glyph.OffsetX = info->OffsetX;
            glyph.OffsetY = info->OffsetY;
            glyph.Width = info->Image.Width;
            glyph.Height = info->Image.Height;
            if (!place) return;
            glyph.OnPage = true;
            // Spaces are never drawn (raylib gives them a blank bitmap only to pack).
            if (codepoint is ' ' or '\t' || glyph.Width <= 0 || glyph.Height <= 0 || info->Image.Data == null) return;
            if (pages.Place((byte*)info->Image.Data, glyph.Width, glyph.Height, out var page, out var x, out var y))
            {
                glyph.Page = page;
                glyph.X = x;
                glyph.Y = y;
            }
        }
        finally
        {
            RL.UnloadFontData(info, 1);
        }
    }
}
