using Spyglass.Engine.Objects;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Localization;

/// <summary>The start scene's language holder, with the game's faces as its font pairs.</summary>
public static class LocalizationSetup
{
    /// <summary>
    /// Locales whose letters Fredoka lacks (Turkish ğ ş İ, Polish ą ę ć ń ś ź ż): their Latin texts use the
    /// body face, which has the whole Latin Extended-A block they need.
    /// </summary>
    public static readonly string[] BodyFaceLocales = ["tr", "pl"];

    public static LocalizationScript AddTo(GameObject managers)
    {
        var fonts = GameFonts.For(managers.Game);
        return managers.AddComponent(new LocalizationScript
        {
            EnglishFont = fonts.Display,
            EnglishBoldFont = fonts.Display,
            ArabicFont = fonts.Body,
            ArabicOutlineFont = fonts.Body,
            LatinFallbackFont = fonts.Body,
            LatinFallbackCodes = BodyFaceLocales,
        });
    }
}
