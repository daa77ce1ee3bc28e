namespace Spyglass.Game.Platform;

/// <summary>A language the game is translated into: its code ("en", "ar") and its own name for itself.</summary>
public sealed record Locale(string Code, string Name);

/// <summary>
/// Translated string tables, one set per locale, and the locale selected now. Main thread; listeners
/// hear <see cref="SelectedLocaleChanged"/> synchronously inside the change.
/// </summary>
public interface ILocalizationService
{
    /// <summary>The tables are loaded (or found missing); the other members are usable from then on.</summary>
    bool IsInitialized { get; }

    /// <summary>In the order the settings screen steps through them; English first.</summary>
    IReadOnlyList<Locale> AvailableLocales { get; }

    /// <summary>Null only when no locale could be loaded. Setting a locale not in the list is ignored.</summary>
    Locale? SelectedLocale { get; set; }

    event Action<Locale>? SelectedLocaleChanged;

    /// <summary>
    /// The entry's text in the selected locale, else in English; null when neither has it.
    /// </summary>
    string? GetLocalizedString(string table, string entry);
}
