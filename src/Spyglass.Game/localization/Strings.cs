using Spyglass.Engine;
using Spyglass.Engine.Typography;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Localization;

/// <summary>
/// One text of a string table in the current language, for code that formats it before showing it.
/// <see cref="Get"/> and <see cref="Format"/> give display text (Arabic shaped and in visual order, ready
/// for a label); <see cref="GetLogical"/> gives the text as written, to build a longer text from.
/// </summary>
public static class Strings
{
    /// <summary>The entry's text, ready to show; a missing entry comes back as its own name (and is logged).</summary>
    public static string Get(GameInstance game, string table, string entry) => ArabicShaper.Shape(GetLogical(game, table, entry));

    /// <summary>The entry's text as written (not shaped): for composing, e.g. as an argument of <see cref="Format"/>.</summary>
    public static string GetLogical(GameInstance game, string table, string entry)
    {
        var text = game.GetService<ILocalizationService>()?.GetLocalizedString(table, entry);
        if (text is not null) return text;
        game.Log.Warning($"No localized text for {table}/{entry}");
        return entry;
    }

    /// <summary>
    /// The entry's text as a composite format ("Next heart in {0}") filled with <paramref name="args"/>
    /// (written text, not shaped), ready to show.
    /// </summary>
    public static string Format(GameInstance game, string table, string entry, params object[] args)
    {
        var format = GetLogical(game, table, entry);
        try
        {
            return ArabicShaper.Shape(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
        }
        catch (FormatException)
        {
            game.Log.Warning($"The text {table}/{entry} is not a valid format: '{format}'");
            return ArabicShaper.Shape(format);
        }
    }
}
