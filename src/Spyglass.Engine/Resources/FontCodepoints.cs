namespace Spyglass.Engine.Resources;

/// <summary>
/// The characters every font atlas holds: Latin (printable ASCII, Latin-1 and Latin Extended-A), the common punctuation of
/// running text (dashes, quotes) and Arabic with its
/// presentation forms, so shaped Arabic text draws from the same atlas as Latin.
/// </summary>
public static class FontCodepoints
{
    private static readonly int[] Table = Build();

    /// <summary>Ascending, without duplicates or the Unicode noncharacters U+FDD0–FDEF.</summary>
    public static ReadOnlySpan<int> LatinAndArabic => Table;

    /// <summary>A fresh copy, for APIs that want an array (e.g. raylib's font loader).</summary>
    public static int[] LatinAndArabicArray() => (int[])Table.Clone();

    public static bool Contains(int codepoint) => Array.BinarySearch(Table, codepoint) >= 0;

    private static int[] Build()
    {
        var list = new List<int>(1300);
        void Add(int from, int to)
        {
            for (var c = from; c <= to; c++)
                if (c is < 0xFDD0 or > 0xFDEF) list.Add(c);
        }
        Add(0x20, 0x7E);
        Add(0xA0, 0xFF);
        Add(0x100, 0x17F); // Latin Extended-A: Turkish and Polish letters
        Add(0x0600, 0x06FF);
        Add(0x2010, 0x2027); // dashes, curly quotes, the ellipsis
        Add(0xFB50, 0xFDFF);
        Add(0xFE70, 0xFEFF);
        return list.ToArray();
    }
}
