using System.Collections;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Typography;
using Spyglass.Engine.UI;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Localization;

/// <summary>
/// Keeps a label in the font of the language: the Latin pair for every locale but Arabic, the Arabic pair
/// for "ar". Listens while active; a label that was inactive during a change catches up when it starts
/// or comes back.
/// </summary>
public sealed class LocalizeFont : Behaviour
{
    private Text? text;
    private ILocalizationService? service;
    private bool started;

    /// <summary>The label uses the outlined (bold) font of the pair.</summary>
    public bool IsOutline;

    protected override void Awake() => text = GameObject.GetComponent<Text>();

    protected override void OnEnable()
    {
        service = Game.GetService<ILocalizationService>();
        if (service is null) return;
        service.SelectedLocaleChanged += LocaleChanged;
        // Changes made while it was inactive went unheard.
        if (started && service.IsInitialized && service.SelectedLocale is { } locale) LocaleChanged(locale);
    }

    protected override void OnDisable()
    {
        if (service is not null) service.SelectedLocaleChanged -= LocaleChanged;
    }

    protected override void Start()
    {
        started = true;
        StartCoroutine(RequestLocale());
    }

    // The service answers once it has initialised. The answer is read when the request completes, not
    // when it was made: a change that landed in between must not be undone by an older answer.
    private IEnumerator RequestLocale()
    {
        var svc = service ?? Game.GetService<ILocalizationService>();
        while (svc is { IsInitialized: false }) yield return null;
        if (svc?.SelectedLocale is { } locale) LocaleChanged(locale);
        else if (text is not null && LocalizationScript.Instance?.EnglishFont is { } english) text.Font = english;
    }

    /// <summary>Applies the font of <paramref name="locale"/>; without the fonts' holder the label keeps its font.</summary>
    public void LocaleChanged(Locale locale)
    {
        if (text is null || LocalizationScript.Instance is not { } fonts) return;
        if (fonts.FontFor(locale, IsOutline) is { } font) text.Font = font;
        text.RightToLeft = ArabicShaper.ContainsArabic(text.Value);
    }
}
