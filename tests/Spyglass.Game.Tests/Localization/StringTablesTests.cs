/*
 * Checks how string tables load from a folder, how a missing text falls back to English, and how
 * labels bound to an entry follow the language. The constructor writes a good German, a good
 * English and a broken file into a folder of its own, and some tests add files before they call
 * StringTables.Load. The binding tests boot a headless game with the loaded tables as its
 * localization service and then change SelectedLocale. The Arabic test builds its tables in memory
 * instead. Dispose removes the folder.
 */
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Typography;
using Spyglass.Engine.UI;
using Spyglass.Game.Localization;
using Spyglass.Game.Platform;
using Spyglass.Platform.Localization;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Localization;

public sealed class StringTablesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so files that one test adds are never seen by
    /// another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "spyglass-strings-" + Guid.NewGuid().ToString("N"));

    public StringTablesTests()
    {
        Directory.CreateDirectory(folder);
        // German has no MoreLevels entry on purpose; the fallback test needs that gap.
        File.WriteAllText(Path.Combine(folder, "de.json"),
            """{ "Code": "de", "Name": "Deutsch", "Tables": { "Loader": { "LoadFailed": "Nicht geladen" } } }""");
        File.WriteAllText(Path.Combine(folder, "en.json"),
            """{ "Code": "en", "Name": "English", "Tables": { "Loader": { "LoadFailed": "Not loaded", "MoreLevels": "More soon" } } }""");
        // The JSON stops after "Tables":, so it cannot be parsed.
        File.WriteAllText(Path.Combine(folder, "xx.json"), """{ "Code": "xx", "Tables": """);
    }

    [Fact]
    public void EnglishComesFirstAndFillsInWhatALocaleLacks()
    {
        var log = new Log();
        var tables = StringTables.Load(folder, log);
        // Although de.json comes before en.json both in name and in writing order, English must
        // lead.
        Assert.Equal(["en", "de"], tables.AvailableLocales.Select(l => l.Code));
        Assert.Equal("en", tables.SelectedLocale!.Code);
        Assert.True(log.Contains(LogLevel.Error, "xx.json")); // the broken file is left out, and said so

        tables.SelectedLocale = tables.AvailableLocales[1];
        Assert.Equal("Nicht geladen", tables.GetLocalizedString("Loader", "LoadFailed"));
        // The German table lacks this entry, so the English text stands in; the null results below
        // are for names that English lacks as well.
        Assert.Equal("More soon", tables.GetLocalizedString("Loader", "MoreLevels"));
        Assert.Null(tables.GetLocalizedString("Loader", "Nothing"));
        Assert.Null(tables.GetLocalizedString("Nowhere", "LoadFailed"));
    }

    /// <summary>
    /// No Step is called after Boot, so a new reference, a language change and a reactivation must
    /// each update the label at once.
    /// </summary>
    [Fact]
    public void TheBindingShowsItsEntryAndFollowsTheLanguage()
    {
        var tables = StringTables.Load(folder, new Log());
        // Assigned in the scene callback, so it is usable only after Boot.
        LocalizeStringEvent binding = null!;
        Text label = null!;
        using var host = new HeadlessHost(game =>
        {
            game.SetService<ILocalizationService>(tables);
            game.Scenes.Register(0, "Start", scene =>
            {
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                label = UiFactory.CreateText("Label", canvas.Transform, "before");
                binding = label.GameObject.AddComponent<LocalizeStringEvent>();
            });
        });
        host.Boot();
        Assert.Equal("before", label.Value); // not pointed yet: left alone

        binding.SetReference("Loader", "LoadFailed");
        Assert.Equal("Not loaded", label.Value);
        tables.SelectedLocale = tables.AvailableLocales[1];
        Assert.Equal("Nicht geladen", label.Value);

        binding.GameObject.SetActive(false);
        // The locale goes back to English while the binding is off, so the label's text is out of
        // date until it is switched on again.
        tables.SelectedLocale = tables.AvailableLocales[0];
        Assert.Equal("Nicht geladen", label.Value); // inactive: not listening
        binding.GameObject.SetActive(true);
        Assert.Equal("Not loaded", label.Value); // and catches up when it comes back

        binding.SetReference("Loader", "Nothing");
        // An entry that no table has shows its own name, which keeps the gap visible on screen,
        // and the log gets a warning.
        Assert.Equal("Nothing", label.Value);
        Assert.True(host.Log.Contains(LogLevel.Warning, "No localized text for Loader/Nothing"));
    }

    [Fact]
    public void ArabicIsShapedOnce_RightToLeft_WithItsNumbersInOrder()
    {
        // Level holds a finished number and Next a placeholder, so a stored text and a formatted
        // one can be compared at the end.
        var tables = StringTables.FromTables([
            (new Locale("en", "English"), new() { ["T"] = new() { ["Level"] = "Level 12", ["Next"] = "Level {0}" } }),
            (new Locale("ar", "العربية"), new() { ["T"] = new() { ["Level"] = "المستوى 12", ["Next"] = "المستوى {0}" } }),
        ]);
        Text label = null!;
        using var host = new HeadlessHost(game =>
        {
            game.SetService<ILocalizationService>(tables);
            game.Scenes.Register(0, "Start", scene =>
            {
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                label = UiFactory.CreateText("Label", canvas.Transform, "");
                label.GameObject.AddComponent<LocalizeStringEvent>().SetReference("T", "Level");
            });
        });
        host.Boot();
        Assert.False(label.RightToLeft);

        tables.SelectedLocale = tables.AvailableLocales[1];
        Assert.True(label.RightToLeft);
        // The label must hold the result of one Shape pass over the stored text.
        Assert.Equal(ArabicShaper.Shape("المستوى 12"), label.Value);
        // The stored text has the number after the word; in visual order it moves to the front but
        // still reads 12, not 21.
        Assert.StartsWith("12 ", label.Value); // visual order: the number on the left, digits unreversed
        // U+0644 is in the stored word, so finding it here would mean that the letters were never
        // joined.
        Assert.DoesNotContain('\u0644', label.Value); // connected forms, not the bare letters

        var formatted = Strings.Format(host.Game, "T", "Next", 345);
        // Swapping 12 for 345 in the shaped label gives the expected result, so formatted text
        // must be shaped like stored text, with its digits as 345 and not 543.
        Assert.Equal(label.Value.Replace("12", "345"), formatted);
    }

    /// <summary>
    /// Covers an exact language, a region without its own table, another region of the same
    /// language, different case, and values with no matching table, null among them, which end in
    /// English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de_AT", "de")]      // a region without a table of its own: the language's
    [InlineData("pt_PT.UTF-8", "pt-BR")]
    [InlineData("PT_br", "pt-BR")]
    [InlineData("ja_JP.UTF-8", "en")]
    [InlineData("C", "en")]
    [InlineData(null, "en")]
    public void TheFirstSelectionFollowsTheSystemLanguage(string? lang, string expected)
    {
        // Added for this test alone, so that the Portuguese cases have a regional table to find;
        // there is no plain "pt".
        File.WriteAllText(Path.Combine(folder, "pt-BR.json"), """{ "Code": "pt-BR", "Name": "Português", "Tables": {} }""");
        var tables = StringTables.Load(folder, new Log(), lang);
        Assert.Equal(expected, tables.SelectedLocale!.Code);
    }

    [Fact]
    public void TheOrderFileFixesTheLocalesOrder_AndUnlistedOnesComeLast()
    {
        File.WriteAllText(Path.Combine(folder, "ar.json"), """{ "Code": "ar", "Name": "العربية", "Tables": {} }""");
        File.WriteAllText(Path.Combine(folder, "zz.json"), """{ "Code": "zz", "Name": "Zz", "Tables": {} }""");
        // The file has a comment line and a comment after a code, and both must be ignored.
        // Leaving zz out shows where an unlisted locale goes, while the broken xx is still
        // dropped.
        File.WriteAllText(Path.Combine(folder, StringTables.OrderFile), "# order\nen\nde # German\nar\n");
        var tables = StringTables.Load(folder, new Log());
        Assert.Equal(["en", "de", "ar", "zz"], tables.AvailableLocales.Select(l => l.Code));
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because a file is in use must not turn a passed test
        // into a failure.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
