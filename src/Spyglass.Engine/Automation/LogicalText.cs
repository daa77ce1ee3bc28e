using System.Text;
using Spyglass.Engine.Typography;

namespace Spyglass.Engine.Automation;

/// <summary>
/// Turns a label's display string back into the order a reader reads it: shaped Arabic lines are
/// stored reversed and in presentation forms, while a script wants the letters as typed.
/// </summary>
public static class LogicalText
{
    public static string Of(string display)
    {
        if (!ArabicShaper.ContainsArabic(display)) return display;
        var lines = display.Split('\n');
        for (var i = 0; i < lines.Length; i++)
            if (ArabicShaper.ContainsArabic(lines[i])) lines[i] = LineToLogical(lines[i]);
        return ToBaseLetters(string.Join('\n', lines));
    }

    // Presentation form → the letter(s) it shows, learnt from the shaper itself, so the two never disagree.
    private static readonly Dictionary<char, string> BaseOf = BuildBaseLetters();

    private static string ToBaseLetters(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text) sb.Append(BaseOf.TryGetValue(c, out var letters) ? letters : c.ToString());
        return sb.ToString();
    }

    private static Dictionary<char, string> BuildBaseLetters()
    {
        const char beh = '\u0628'; // joins on both sides
        var map = new Dictionary<char, string>();
        void Learn(string shaped, int at, string letters)
        {
            if (at < shaped.Length && shaped[at] >= '\uFB50') map.TryAdd(shaped[at], letters);
        }
        for (var c = '\u0621'; c <= '\u064A'; c++)
        {
            var l = c.ToString();
            Learn(ArabicShaper.JoinLetters(l), 0, l);
            Learn(ArabicShaper.JoinLetters(l + beh), 0, l);
            Learn(ArabicShaper.JoinLetters($"{beh}{l}{beh}"), 1, l);
            Learn(ArabicShaper.JoinLetters($"{beh}{l}"), 1, l);
        }
        foreach (var alef in "\u0622\u0623\u0625\u0627")
        {
            var pair = "\u0644" + alef;
            Learn(ArabicShaper.JoinLetters(pair), 0, pair);
            Learn(ArabicShaper.JoinLetters(beh + pair), 1, pair);
        }
        return map;
    }

    // A shaped line is a right-to-left paragraph laid out visually: reversing it restores the Arabic
    // order, and the Latin words and numbers inside it (kept left to right on screen) turn back again.
    private static string LineToLogical(string line)
    {
        var c = line.ToCharArray();
        Array.Reverse(c);
        var i = 0;
        while (i < c.Length)
        {
            if (!IsLeftToRight(c[i])) { i++; continue; }
            var end = i;
            for (var j = i + 1; j < c.Length && !ArabicShaper.ContainsArabic(c[j].ToString()); j++)
                if (IsLeftToRight(c[j])) end = j;
            Array.Reverse(c, i, end - i + 1);
            i = end + 1;
        }
        return new string(c);
    }

    private static bool IsLeftToRight(char c) => char.IsAsciiLetterOrDigit(c) || (char.IsLetterOrDigit(c) && !ArabicShaper.ContainsArabic(c.ToString()));
}
