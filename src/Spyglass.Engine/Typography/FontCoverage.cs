using System.Buffers.Binary;

namespace Spyglass.Engine.Typography;

/// <summary>
/// Which characters a TrueType/OpenType face has glyphs for, read from its own cmap table, so an atlas
/// holds only what the face can draw. Reads the Unicode subtables in format 4 (BMP) and 12 (full range).
/// </summary>
public static class FontCoverage
{
    /// <summary>The characters of <paramref name="wanted"/> that the face in <paramref name="fontFile"/>
    /// maps to a real glyph, in the order given. A file without a readable Unicode cmap covers nothing.</summary>
    public static int[] Covered(ReadOnlySpan<byte> fontFile, ReadOnlySpan<int> wanted)
    {
        var result = new List<int>(wanted.Length);
        try
        {
            var (table, format) = FindUnicodeSubtable(fontFile);
            if (format == 0) return [];
            foreach (var c in wanted)
                if (GlyphIndex(fontFile, table, format, c) != 0) result.Add(c);
        }
        catch (ArgumentOutOfRangeException) { return []; } // a truncated or corrupt file
        return result.ToArray();
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));

    private static (int offset, int format) FindUnicodeSubtable(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return (0, 0);
        int tables = U16(f, 4), cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + i * 16;
            if (U32(f, rec) == 0x636D6170) cmap = (int)U32(f, rec + 8); // 'cmap'
        }
        if (cmap < 0) return (0, 0);
        int best = 0, bestFormat = 0;
        for (int i = 0, n = U16(f, cmap + 2); i < n; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            var sub = cmap + (int)U32(f, rec + 4);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            var format = U16(f, sub);
            if (format == 12 || (format == 4 && bestFormat != 12)) (best, bestFormat) = (sub, format);
        }
        return (best, bestFormat);
    }

    private static int GlyphIndex(ReadOnlySpan<byte> f, int sub, int format, int c)
    {
        if (format == 12)
        {
            var groups = (int)U32(f, sub + 12);
            for (var i = 0; i < groups; i++)
            {
                var g = sub + 16 + i * 12;
                uint start = U32(f, g), end = U32(f, g + 4);
                if (c >= start && c <= end) return (int)(U32(f, g + 8) + (uint)c - start);
            }
            return 0;
        }
        if (c > 0xFFFF) return 0;
        var segs = U16(f, sub + 6) / 2;
        int ends = sub + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (var i = 0; i < segs; i++)
        {
            if (c > U16(f, ends + i * 2)) continue;
            int start = U16(f, starts + i * 2);
            if (c < start) return 0;
            int delta = U16(f, deltas + i * 2), rangeAt = ranges + i * 2, range = U16(f, rangeAt);
            if (range == 0) return (c + delta) & 0xFFFF;
            var glyph = U16(f, rangeAt + range + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
}
