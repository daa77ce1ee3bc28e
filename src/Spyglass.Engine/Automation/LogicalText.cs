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
        return string.Join('\n', lines).Normalize(NormalizationForm.FormKC);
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
