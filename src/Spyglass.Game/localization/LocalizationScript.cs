using System.Collections;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Game.Analytics;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Localization;

/// <summary>
/// Remembers the player's language as an index into the service's list of locales, steps through that
/// list from the settings screen, and holds the two font pairs the labels switch between. Lives in the
/// start scene, so it exists before any label asks for its fonts.
/// </summary>
public sealed class LocalizationScript : Behaviour
{
    /// <summary>The only code that gets the Arabic fonts (exact, case-sensitive).</summary>
    public const string ArabicCode = "ar";

    public static LocalizationScript? Instance;

    public FontAsset? EnglishFont;
    public FontAsset? EnglishBoldFont;
    public FontAsset? ArabicFont;
    public FontAsset? ArabicOutlineFont;

    /// <summary>Latin font, plain and outlined, for the locales in <see cref="LatinFallbackCodes"/>: their letters are missing from the English pair.</summary>
    public FontAsset? LatinFallbackFont;
    public IReadOnlyCollection<string> LatinFallbackCodes = [];

    public int localeSelectedIndex;

    /// <summary>0 until the start sequence has run; changes are ignored until then.</summary>
    public int numberOfLocales;

    internal static void ResetStatics() => Instance = null;

    private ILocalizationService? Service => Game.GetService<ILocalizationService>();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => StartCoroutine(StartSequence());

    private IEnumerator StartSequence()
    {
        var service = Service;
        if (service is null)
        {
            Game.Log.Warning("No localization service: the language stays as it is");
            yield break;
        }
        while (!service.IsInitialized) yield return null;

        var locales = service.AvailableLocales;
        var current = service.SelectedLocale is { } selected ? IndexOf(locales, selected) : -1;
        var prefs = Game.Prefs;
        localeSelectedIndex = prefs.HasKey(PrefKeys.Language) ? prefs.GetInt(PrefKeys.Language, current) : current;
        LocaleSelected(localeSelectedIndex);
        numberOfLocales = locales.Count;
        // A stored index the list no longer has (or no locale at all) leaves the selection as it is;
        // mirror what is really selected, so the next step lands on a real language.
        if (localeSelectedIndex < 0 || localeSelectedIndex >= numberOfLocales) localeSelectedIndex = Math.Max(0, current);
    }

    /// <summary>Steps the language by <paramref name="direction"/>, wrapping round at both ends, and remembers it.</summary>
    public void ChangeLocale(int direction)
    {
        if (numberOfLocales <= 0) return; // the start sequence has not run: there is nothing to step through yet
        var index = localeSelectedIndex + direction;
        if (index >= numberOfLocales) index = 0;
        else if (index < 0) index = numberOfLocales - 1;
        localeSelectedIndex = index;
        LocaleSelected(index);
        Game.Prefs.SetInt(PrefKeys.Language, index);
        GameAnalyticsManager.instance?.ReportEvent("switch Language");
    }

    /// <summary>Makes the locale at <paramref name="index"/> of the list the selected one; an index outside the list changes nothing.</summary>
    public void LocaleSelected(int index)
    {
        var service = Service;
        if (service is null) return;
        var locales = service.AvailableLocales;
        if (index < 0 || index >= locales.Count)
        {
            Game.Log.Warning($"Language {index} is not one of the {locales.Count} available; keeping the current one");
            return;
        }
        service.SelectedLocale = locales[index];
    }

    /// <summary>The font for a label of the given kind in <paramref name="locale"/>.</summary>
    public FontAsset? FontFor(Locale locale, bool outline)
    {
        if (locale.Code == ArabicCode) return outline ? ArabicOutlineFont : ArabicFont;
        if (LatinFallbackFont is not null && LatinFallbackCodes.Contains(locale.Code)) return LatinFallbackFont;
        return outline ? EnglishBoldFont : EnglishFont;
    }

    private static int IndexOf(IReadOnlyList<Locale> locales, Locale locale)
    {
        for (var i = 0; i < locales.Count; i++)
            if (locales[i] == locale) return i;
        return -1;
    }
}
