using System.Globalization;
using System.Text;

namespace Spyglass.Server.Rules;

/// <summary>
/// What a display name may be: trimmed and in NFC, 2 to 25 characters, each one the game's fonts
/// draw (Latin, Latin-1 and the Arabic block), no control or format characters (which takes in the
/// bidi controls), and no Arabic presentation forms: those come from a client that shaped the name
/// for drawing, and stored that way it would show reversed on every other board.
/// </summary>
public static class NameRules
{
    public const int MinLength = 2;
    public const int MaxLength = 25;

    /// <returns>The name as stored, or null with the reason in <paramref name="error"/>.</returns>
    public static string? Normalize(string? raw, out string error)
    {
        error = "";
        if (raw is null) { error = "a display name is required"; return null; }
        string name;
        try { name = raw.Normalize(NormalizationForm.FormC).Trim(); }
        catch (ArgumentException) { error = "the name is not valid text"; return null; }
        var length = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            length++;
            var v = rune.Value;
            if (v is (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF))
            {
                error = "the name holds Arabic presentation forms; send the letters as typed";
                return null;
            }
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator)
            {
                error = $"the name holds an invisible or control character (U+{v:X4})";
                return null;
            }
            if (!(v is (>= 0x20 and <= 0x7E) or (>= 0xA0 and <= 0xFF) or (>= 0x0600 and <= 0x06FF)))
            {
                error = $"the game cannot draw the character U+{v:X4}";
                return null;
            }
        }
        if (length < MinLength || length > MaxLength)
        {
            error = $"a name has {MinLength} to {MaxLength} characters";
            return null;
        }
        return name;
    }
}
