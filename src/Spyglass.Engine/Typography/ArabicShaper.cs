using System.Text;

namespace Spyglass.Engine.Typography;

/// <summary>
/// Turns text with Arabic letters into the form a plain left-to-right text drawer shows correctly:
/// contextual presentation forms (U+FE80–FEF4), lam-alef ligatures (U+FEF5–FEFC), vowel marks dropped,
/// then the line put into visual order (<see cref="BidiOrder"/>). Give it logical text, once: shaping an
/// already shaped string reverses it again. Pure and thread-safe.
/// </summary>
public static class ArabicShaper
{
    private const char FirstLetter = '\u0621';
    private const char LastLetter = '\u064A';
    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';
    private const char ZeroWidthNonJoiner = '\u200C';
    private const char ZeroWidthJoiner = '\u200D';

    // Letters U+0621–064A in order, with how many presentation forms each has in U+FE80–FEF4:
    // 1 isolated only, 2 isolated and final (joins on its right only), 4 isolated, final, initial, medial.
    // U+063B–0640 have none. The forms sit back to back in that block, so the table below is enough to
    // find every one of them.
    private static readonly byte[] FormCounts =
    [
        1, 2, 2, 2, 2, 4, 2, 4, 2, 4, 4, 4, 4, 4, 2, 2, 2, 2, 4, 4, 4, 4, 4, 4, 4, 4, // 0621–063A
        0, 0, 0, 0, 0, 0,                                                           // 063B–0640
        4, 4, 4, 4, 4, 4, 4, 2, 2, 4,                                               // 0641–064A
    ];

    private static readonly char[] IsolatedForms = BuildIsolatedForms();

    private enum Joining { None, Right, Dual, Causing }

    /// <summary>True when the text holds anything from the Arabic blocks (letters, digits, marks, presentation forms).</summary>
    public static bool ContainsArabic(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text)
            if (IsArabicBlock(c)) return true;
        return false;
    }

    /// <summary>
    /// The display form of <paramref name="text"/>, line by line. Text without Arabic comes back as the
    /// same instance.
    /// </summary>
    public static string Shape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!ContainsArabic(text)) return text;
        if (text.IndexOf('\n') < 0) return BidiOrder.ToVisual(JoinLetters(text));
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
            if (ContainsArabic(lines[i])) lines[i] = BidiOrder.ToVisual(JoinLetters(lines[i]));
        return string.Join('\n', lines);
    }

    /// <summary>Contextual forms and ligatures, still in logical order; vowel marks and joiner controls dropped.</summary>
    internal static string JoinLetters(string line)
    {
        // Marks sit between letters without breaking the join, so they go first.
        var letters = new StringBuilder(line.Length);
        foreach (var c in line)
            if (!IsDroppedMark(c)) letters.Append(c);

        var output = new StringBuilder(letters.Length);
        for (var i = 0; i < letters.Length; i++)
        {
            var c = letters[i];
            var prev = i > 0 ? letters[i - 1] : '\0';
            var next = i + 1 < letters.Length ? letters[i + 1] : '\0';
            var joinsPrev = JoinsForward(prev) && JoinsBackward(c);

            if (c == Lam && LamAlefIsolated(next) is var ligature and not '\0')
            {
                output.Append((char)(ligature + (joinsPrev ? 1 : 0)));
                i++;
                continue;
            }
            if (c is ZeroWidthJoiner or ZeroWidthNonJoiner) continue;

            var type = JoiningOf(c);
            var isolated = c is >= FirstLetter and <= LastLetter ? IsolatedForms[c - FirstLetter] : '\0';
            if (isolated == '\0' || type == Joining.None) { output.Append(isolated == '\0' ? c : isolated); continue; }

            var joinsNext = type == Joining.Dual && JoinsBackward(next);
            var form = (joinsPrev, joinsNext) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                _ => 3,
            };
            output.Append((char)(isolated + form));
        }
        return output.ToString();
    }

    private static char LamAlefIsolated(char next) => next switch
    {
        '\u0622' => '\uFEF5', // alef with madda above
        '\u0623' => '\uFEF7', // alef with hamza above
        '\u0625' => '\uFEF9', // alef with hamza below
        '\u0627' => '\uFEFB', // alef
        _ => '\0',
    };

    private static Joining JoiningOf(char c)
    {
        if (c is Tatweel or ZeroWidthJoiner) return Joining.Causing;
        if (c < FirstLetter || c > LastLetter) return Joining.None;
        return FormCounts[c - FirstLetter] switch
        {
            2 => Joining.Right,
            4 => Joining.Dual,
            _ => Joining.None,
        };
    }

    /// <summary>Whether <paramref name="c"/> connects to the letter after it.</summary>
    private static bool JoinsForward(char c) => JoiningOf(c) is Joining.Dual or Joining.Causing;

    /// <summary>Whether <paramref name="c"/> connects to the letter before it.</summary>
    private static bool JoinsBackward(char c) => JoiningOf(c) is Joining.Dual or Joining.Right or Joining.Causing;

    // Harakat and the superscript alef: raylib gives zero-width glyphs an advance and garbles the line.
    private static bool IsDroppedMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    internal static bool IsArabicBlock(char c) =>
        c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    private static char[] BuildIsolatedForms()
    {
        var forms = new char[FormCounts.Length];
        var code = 0xFE80;
        for (var i = 0; i < FormCounts.Length; i++)
        {
            if (FormCounts[i] == 0) continue;
            forms[i] = (char)code;
            code += FormCounts[i];
        }
        return forms;
    }
}
