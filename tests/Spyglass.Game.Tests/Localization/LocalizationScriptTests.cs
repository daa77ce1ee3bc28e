/*
 * Checks how the language switcher picks, stores and reports a locale, and how labels change font
 * with it. Each test makes a FakeService with a list of codes and passes it to a Rig, which boots
 * a headless game with one scene: the managers, the switcher and three labels. The test then calls
 * ChangeLocale or selects on the service directly, and compares fonts, the stored index and the
 * service's selection. Rig resets static game state before and after, under a lease, so it must be
 * disposed for the next test.
 */
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Localization;
using Spyglass.Game.Platform;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Localization;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters because Rig resets
/// statics shared by the whole process.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LocalizationScriptTests
{
    /// <summary>
    /// Tests compare fonts by reference, so these shared instances are the ones handed to the
    /// script and the labels.
    /// </summary>
    private static readonly FontAsset Latin = new("latin", "latin.ttf");
    private static readonly FontAsset LatinBold = new("latin-bold", "latin-bold.ttf");
    private static readonly FontAsset Arabic = new("arabic", "arabic.ttf");
    private static readonly FontAsset ArabicOutline = new("arabic-outline", "arabic-outline.ttf");
    private static readonly FontAsset Fallback = new("fallback", "fallback.ttf");

    /// <summary>A service over the given codes that can be held "still initialising".</summary>
    private sealed class FakeService(params string[] codes) : ILocalizationService
    {
        /// <summary>
        /// Stays null until something is selected; until then the getter reports the first locale.
        /// </summary>
        private Locale? selected;
        /// <summary>
        /// Set to false before the game boots and to true later to imitate a service that is slow
        /// to load.
        /// </summary>
        public bool Initialized = true;
        public bool IsInitialized => Initialized;
        public IReadOnlyList<Locale> AvailableLocales { get; } = codes.Select(c => new Locale(c, c)).ToArray();

        public Locale? SelectedLocale
        {
            get => selected ?? AvailableLocales.FirstOrDefault();
            set
            {
                // Null, unknown and already selected locales are dropped without raising the
                // event, so listeners hear real changes only. Selecting the first locale at the
                // beginning is therefore no change either.
                if (value is null || !AvailableLocales.Contains(value) || value == SelectedLocale) return;
                selected = value;
                SelectedLocaleChanged?.Invoke(value);
            }
        }

        public event Action<Locale>? SelectedLocaleChanged;
        public string? GetLocalizedString(string table, string entry) => null;
        /// <summary>
        /// First throws on a code that is not in the list, so a typo in a test shows at once.
        /// </summary>
        public void Select(string code) => SelectedLocale = AvailableLocales.First(l => l.Code == code);
    }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the lease is held before any
        /// static is reset.
        /// </summary>
        private readonly GameStaticsLease lease = GameStaticsLease.Take();
        public readonly HeadlessHost Host;
        public readonly RecordingAnalytics Analytics = new();
        /// <summary>
        /// The scene callback fills these fields; Script stays null when withScript is false.
        /// </summary>
        public LocalizationScript Script = null!;
        public Text Plain = null!, Outlined = null!, Hidden = null!;

        public Rig(FakeService service, Action<Spyglass.Engine.Storage.PlayerPrefs>? prefs = null, bool withScript = true)
        {
            GameStatics.ResetAll();
            Host = new HeadlessHost(game =>
            {
                game.SetService<ILocalizationService>(service);
                game.SetService<IAnalyticsSdk>(Analytics);
                // Stored preferences go in before boot, so the switcher finds them when it starts,
                // as it would on a later run of the game.
                prefs?.Invoke(game.Prefs);
                game.Scenes.Register(0, "Start", scene =>
                {
                    var managers = scene.CreateRoot("Managers");
                    managers.AddComponent<Spyglass.Game.Analytics.GameAnalyticsManager>();
                    if (withScript)
                        Script = managers.AddComponent(new LocalizationScript
                        {
                            EnglishFont = Latin,
                            EnglishBoldFont = LatinBold,
                            ArabicFont = Arabic,
                            ArabicOutlineFont = ArabicOutline,
                            LatinFallbackFont = Fallback,
                            LatinFallbackCodes = ["tr"],
                        });
                    var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                    Plain = Label(canvas.Transform, "Plain", outline: false);
                    Outlined = Label(canvas.Transform, "Outlined", outline: true);
                    Hidden = Label(canvas.Transform, "Hidden", outline: false);
                    // Switched off while the scene is still being built, so its font component has
                    // not started when the language first changes.
                    Hidden.GameObject.SetActive(false);
                });
            });
            Host.Boot();
            // Two steps let the start work finish, so tests can check the restored index and fonts
            // right away.
            Host.Step(2);
        }

        private static Text Label(Transform parent, string name, bool outline)
        {
            var text = UiFactory.CreateText(name, parent, "Label");
            // Both kinds of label begin with the plain Latin font, so bold on an outlined one
            // proves that LocalizeFont acted.
            text.Font = Latin;
            text.GameObject.AddComponent(new LocalizeFont { IsOutline = outline });
            return text;
        }

        /// <summary>
        /// The lease goes last: the host may still use statics while it shuts down, and no other
        /// holder should see them before they are reset.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            GameStatics.ResetAll();
            lease.Dispose();
        }
    }

    /// <summary>
    /// With three locales, 2 + 1 wraps to 0 and 0 - 1 wraps to 2, while 1 + 1 = 2 is an ordinary
    /// step.
    /// </summary>
    [Theory]
    [InlineData(2, +1, 0)]
    [InlineData(0, -1, 2)]
    [InlineData(1, +1, 2)]
    public void ChangeLocaleWrapsRound_StoresTheIndex_AndReportsIt(int from, int direction, int expected)
    {
        var service = new FakeService("en", "ar", "es");
        using var rig = new Rig(service, prefs => prefs.SetInt(PrefKeys.Language, from));
        Assert.Equal(from, rig.Script.localeSelectedIndex);

        rig.Script.ChangeLocale(direction);

        Assert.Equal(expected, rig.Script.localeSelectedIndex);
        Assert.Same(service.AvailableLocales[expected], service.SelectedLocale);
        // The default of -1 is no valid index, so a key that was never stored fails here instead
        // of passing as 0.
        Assert.Equal(expected, rig.Host.Game.Prefs.GetInt(PrefKeys.Language, -1));
        Assert.Contains("design:switch Language", rig.Analytics.Events);
    }

    /// <summary>
    /// The list is en, ar, tr, so three steps forward visit Arabic, then Turkish, and wrap round to
    /// English.
    /// </summary>
    [Fact]
    public void ArabicSwitchesEveryActiveLabelAtOnce_AndAnInactiveOneCatchesUpOnStart()
    {
        var service = new FakeService("en", "ar", "tr");
        using var rig = new Rig(service);
        Assert.Same(Latin, rig.Plain.Font);
        Assert.Same(LatinBold, rig.Outlined.Font);

        rig.Script.ChangeLocale(+1);
        Assert.Same(Arabic, rig.Plain.Font);
        Assert.Same(ArabicOutline, rig.Outlined.Font);
        Assert.Same(Latin, rig.Hidden.Font); // inactive: not listening

        rig.Hidden.GameObject.SetActive(true);
        rig.Host.Step(2);
        Assert.Same(Arabic, rig.Hidden.Font); // it starts now, in the current language

        rig.Script.ChangeLocale(+1); // Turkish: Latin letters the English pair lacks
        Assert.All([rig.Plain, rig.Outlined, rig.Hidden], t => Assert.Same(Fallback, t.Font));
        rig.Script.ChangeLocale(+1);
        Assert.Same(Latin, rig.Plain.Font);
        Assert.Same(LatinBold, rig.Outlined.Font);
    }

    /// <summary>
    /// Each case puts a near miss of "ar" in second place and steps onto it. The code is not among
    /// the fallback codes either, so the English pair must remain.
    /// </summary>
    [Theory]
    [InlineData("ar-SA")]
    [InlineData("AR")]
    [InlineData("ara")]
    public void OnlyTheExactCodeArGetsArabicFonts(string code)
    {
        var service = new FakeService("en", code);
        using var rig = new Rig(service);
        rig.Script.ChangeLocale(+1);
        Assert.Same(Latin, rig.Plain.Font);
        Assert.Same(LatinBold, rig.Outlined.Font);
    }

    [Fact]
    public void FirstStartKeepsTheServicesChoice_AndStoresNothingUntilTheFirstChange()
    {
        var service = new FakeService("en", "ar", "es", "fr");
        // Selected before the rig exists, so the script must take index 2 from the service rather
        // than begin at 0.
        service.Select("es"); // what the system language chose
        using var rig = new Rig(service);
        Assert.Equal(2, rig.Script.localeSelectedIndex);
        Assert.Equal("es", service.SelectedLocale!.Code);
        Assert.False(rig.Host.Game.Prefs.HasKey(PrefKeys.Language));

        rig.Script.ChangeLocale(+1);
        Assert.Equal(3, rig.Host.Game.Prefs.GetInt(PrefKeys.Language, -1));
    }

    /// <summary>
    /// Ten locales, l0 to l9, give valid indexes 0 to 9. From 9 the next step is (9 + 1) % 10 = 0;
    /// from a rejected 10 or -3 the index is 0 and the next step is 1.
    /// </summary>
    [Theory]
    [InlineData(9, "l9", 9)]   // the last of ten
    [InlineData(10, "l0", 0)]  // past the end: the selection stays, the next step is a real language
    [InlineData(-3, "l0", 0)]
    public void AStoredIndexIsRestored_OrLeftAloneWhenOutsideTheList(int stored, string selectedCode, int indexAfter)
    {
        var service = new FakeService(Enumerable.Range(0, 10).Select(i => "l" + i).ToArray());
        using var rig = new Rig(service, prefs => prefs.SetInt(PrefKeys.Language, stored));
        Assert.Equal(selectedCode, service.SelectedLocale!.Code);
        Assert.Equal(10, rig.Script.numberOfLocales);
        Assert.Equal(indexAfter, rig.Script.localeSelectedIndex);

        rig.Script.ChangeLocale(+1);
        var next = (indexAfter + 1) % 10;
        Assert.Equal("l" + next, service.SelectedLocale!.Code);
        Assert.Equal(next, rig.Host.Game.Prefs.GetInt(PrefKeys.Language, -1));
    }

    /// <summary>
    /// While the service is not ready the script has counted no locales, so steps in either
    /// direction must neither select nor store anything.
    /// </summary>
    [Fact]
    public void AChangeBeforeTheStartSequenceIsIgnored_AndALateAnswerDoesNotUndoANewerChoice()
    {
        var service = new FakeService("en", "ar", "es") { Initialized = false };
        using var rig = new Rig(service);
        Assert.Equal(0, rig.Script.numberOfLocales);

        rig.Script.ChangeLocale(-1);
        rig.Script.ChangeLocale(+1);
        Assert.False(rig.Host.Game.Prefs.HasKey(PrefKeys.Language));
        Assert.Equal("en", service.SelectedLocale!.Code);

        // The labels asked for the locale while the service was still loading; Arabic lands meanwhile.
        service.Select("ar");
        service.Initialized = true;
        // The waiting start work now finishes. The labels must end in Arabic, the current choice,
        // and not in the English that was selected when they first asked.
        rig.Host.Step(2);
        Assert.Same(Arabic, rig.Plain.Font);
        Assert.Same(ArabicOutline, rig.Outlined.Font);
        Assert.Equal(3, rig.Script.numberOfLocales);
    }

    /// <summary>
    /// The labels have their LocalizeFont but no script to supply fonts. Outlined staying plain
    /// Latin, not bold, shows that nothing was assigned even at start.
    /// </summary>
    [Fact]
    public void WithoutTheFontHolderALabelKeepsItsFont()
    {
        var service = new FakeService("en", "ar");
        using var rig = new Rig(service, withScript: false);
        service.Select("ar");
        rig.Host.Step();
        Assert.Same(Latin, rig.Plain.Font);
        Assert.Same(Latin, rig.Outlined.Font);
    }
}
