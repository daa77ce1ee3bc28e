namespace Spyglass.Engine.Typography;

/// <summary>
/// A single-line bidirectional reorder for display, enough for game texts: the line's direction comes
/// from its first strong letter; right-to-left runs are reversed, while numbers (with their separators)
/// and Latin words inside them keep their left-to-right order; spaces and punctuation take the direction
/// of what surrounds them; brackets in right-to-left runs are mirrored. No explicit embeddings.
/// </summary>
public static class BidiOrder
{
    private enum Kind : byte { L, R, Number, Separator, NumberSuffix, Neutral, Space }

    /// <summary>Visual order of one logical line (no line breaks inside).</summary>
    public static string ToVisual(string line)
    {
        if (line.Length < 2) return line;
        var kinds = new Kind[line.Length];
        for (var i = 0; i < line.Length; i++) kinds[i] = Classify(line[i]);

        var paragraphRtl = ParagraphIsRtl(kinds);
        AttachNumberParts(kinds);
        var resolved = ResolveStrong(kinds, paragraphRtl);
        var levels = Levels(kinds, resolved, paragraphRtl);

        var chars = line.ToCharArray();
        Reorder(chars, levels);
        return new string(chars);
    }

    private static Kind Classify(char c)
    {
        if (c is >= '0' and <= '9' or >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9') return Kind.Number;
        if (c is '.' or ',' or ':' or '/' or '\u066B' or '\u066C') return Kind.Separator;
        if (c is '%' or '\u066A' or '\u00B0') return Kind.NumberSuffix;
        if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF') return Kind.R;
        if (char.IsWhiteSpace(c)) return Kind.Space;
        if (char.IsLetter(c)) return Kind.L;
        return Kind.Neutral;
    }

    private static bool ParagraphIsRtl(Kind[] kinds)
    {
        foreach (var k in kinds)
        {
            if (k == Kind.L) return false;
            if (k == Kind.R) return true;
        }
        return false;
    }

    // "1,000", "12:30" and "50%" stay one number.
    private static void AttachNumberParts(Kind[] kinds)
    {
        for (var i = 1; i + 1 < kinds.Length; i++)
            if (kinds[i] == Kind.Separator && kinds[i - 1] == Kind.Number && kinds[i + 1] == Kind.Number) kinds[i] = Kind.Number;
        for (var i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] != Kind.NumberSuffix) continue;
            var touchesNumber = (i > 0 && kinds[i - 1] == Kind.Number) || (i + 1 < kinds.Length && kinds[i + 1] == Kind.Number);
            kinds[i] = touchesNumber ? Kind.Number : Kind.Neutral;
        }
        for (var i = 0; i < kinds.Length; i++)
            if (kinds[i] == Kind.Separator) kinds[i] = Kind.Neutral;
    }

    /// <summary>Every character's direction: true for right-to-left. Numbers after Latin read as Latin.</summary>
    private static bool[] ResolveStrong(Kind[] kinds, bool paragraphRtl)
    {
        var n = kinds.Length;
        var rtl = new bool[n];
        var isNeutral = new bool[n];
        var lastStrongRtl = paragraphRtl;
        for (var i = 0; i < n; i++)
        {
            switch (kinds[i])
            {
                case Kind.L: rtl[i] = false; lastStrongRtl = false; break;
                case Kind.R: rtl[i] = true; lastStrongRtl = true; break;
                case Kind.Number:
                    // A number after Latin is part of the Latin text; otherwise it acts as right-to-left
                    // towards the spaces around it (its own digits still read left to right).
                    if (!lastStrongRtl) kinds[i] = Kind.L;
                    rtl[i] = lastStrongRtl;
                    break;
                default: isNeutral[i] = true; break;
            }
        }

        // A run of spaces and punctuation between two equal directions takes it; otherwise the line's.
        var start = 0;
        while (start < n)
        {
            if (!isNeutral[start]) { start++; continue; }
            var end = start;
            while (end < n && isNeutral[end]) end++;
            var before = start > 0 ? rtl[start - 1] : paragraphRtl;
            var after = end < n ? rtl[end] : paragraphRtl;
            var dir = before == after ? before : paragraphRtl;
            for (var i = start; i < end; i++) rtl[i] = dir;
            start = end;
        }
        return rtl;
    }

    private static byte[] Levels(Kind[] kinds, bool[] rtl, bool paragraphRtl)
    {
        var n = kinds.Length;
        var levels = new byte[n];
        var baseLevel = (byte)(paragraphRtl ? 1 : 0);
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.Number) levels[i] = (byte)(baseLevel + (paragraphRtl ? 1 : 2));
            else if (rtl[i]) levels[i] = paragraphRtl ? baseLevel : (byte)1;
            else levels[i] = paragraphRtl ? (byte)2 : baseLevel;
        }
        // Trailing spaces stay at the line's own end.
        for (var i = n - 1; i >= 0 && kinds[i] == Kind.Space; i--) levels[i] = baseLevel;
        return levels;
    }

    private static void Reorder(char[] chars, byte[] levels)
    {
        byte highest = 0, lowestOdd = byte.MaxValue;
        foreach (var l in levels)
        {
            if (l > highest) highest = l;
            if ((l & 1) == 1 && l < lowestOdd) lowestOdd = l;
        }
        for (var i = 0; i < chars.Length; i++)
            if ((levels[i] & 1) == 1) chars[i] = Mirror(chars[i]);
        if (lowestOdd == byte.MaxValue) return;

        for (var level = highest; level >= lowestOdd; level--)
        {
            var i = 0;
            while (i < chars.Length)
            {
                if (levels[i] < level) { i++; continue; }
                var end = i;
                while (end < chars.Length && levels[end] >= level) end++;
                Array.Reverse(chars, i, end - i);
                Array.Reverse(levels, i, end - i);
                i = end;
            }
        }
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        _ => c,
    };
}
