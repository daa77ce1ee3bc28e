using Spyglass.Engine;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Localization;

/// <summary>One text of a string table in the current language, for code that formats it before showing it.</summary>
public static class Strings
{
    /// <summary>The entry's text; a missing entry comes back as its own name (and is logged).</summary>
    public static string Get(GameInstance game, string table, string entry)
    {
        var text = game.GetService<ILocalizationService>()?.GetLocalizedString(table, entry);
        if (text is not null) return text;
        game.Log.Warning($"No localized text for {table}/{entry}");
        return entry;
    }

    /// <summary>The entry's text as a composite format ("Next heart in {0}") filled with <paramref name="args"/>.</summary>
    public static string Format(GameInstance game, string table, string entry, params object[] args)
    {
        var format = Get(game, table, entry);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            game.Log.Warning($"The text {table}/{entry} is not a valid format: '{format}'");
            return format;
        }
    }
}
