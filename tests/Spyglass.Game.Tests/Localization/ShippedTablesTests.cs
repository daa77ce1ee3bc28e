/*
 * Checks the real string tables and fonts that come with the game, not samples. The load test
 * compares the locale order with the fixed list, while the theories run once per locale code and
 * read its JSON directly through Read. One compares a translation's keys and placeholders with
 * English; the other shapes all its texts and looks their characters up in the font files and the
 * atlas set. The font test needs built content on disk.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Typography;
using Spyglass.Game.Localization;
using Spyglass.Platform.Content;
using Spyglass.Platform.Localization;

namespace Spyglass.Game.Tests.Localization;

/// <summary>The string tables the game ships: the fixed locale order, and every table complete.</summary>
public sealed partial class ShippedTablesTests
{
    // The stored "Language" preference is an index into this order: it never changes, only grows at the end.
    private static readonly string[] Order = ["en", "ar", "es", "fr", "de", "pt-BR", "it", "tr", "id", "pl"];

    private static string Folder => StringTables.DefaultFolder;

    /// <summary>
    /// English is the reference for the comparison, so it is skipped; this relies on it being first
    /// in Order.
    /// </summary>
    public static TheoryData<string> Translations() => new(Order.Skip(1));

    [Fact]
    public void TheLocalesComeInTheFixedOrder()
    {
        // The comparison covers the whole sequence, so a missing, added or moved locale fails, not
        // just a wrong first one.
        var log = new Log();
        var tables = StringTables.Load(Folder, log);
        Assert.Equal(Order, tables.AvailableLocales.Select(l => l.Code));
        Assert.False(log.Contains(LogLevel.Error, ""));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void EveryTableHasEveryEnglishEntry_NoOther_AndKeepsItsPlaceholders(string code)
    {
        var english = Read("en");
        var translated = Read(code);
        // The key sets are compared both ways and checked before the loop, so looking up
        // translated[key] there cannot miss.
        var missing = english.Keys.Except(translated.Keys).Order().ToList();
        var extra = translated.Keys.Except(english.Keys).Order().ToList();
        Assert.True(missing.Count == 0, $"{code} lacks: {string.Join(", ", missing)}");
        Assert.True(extra.Count == 0, $"{code} has entries English does not: {string.Join(", ", extra)}");
        foreach (var (key, text) in english)
        {
            // The lists are sorted, so "{0} of {1}" matches "{1}: {0}": a translation may reorder
            // placeholders but not drop, repeat or reformat them.
            Assert.Equal(Placeholders(text), Placeholders(translated[key]));
            Assert.False(string.IsNullOrWhiteSpace(translated[key]), $"{code}: {key} is empty");
        }
    }

    // Every letter a locale shows must be in the face it is drawn in (the body face for the locales whose
    // letters the display face lacks, and for Arabic once shaped) and in the atlas the renderer builds.
    [Theory]
    [MemberData(nameof(AllLocales))]
    public void TheLocalesFaceHasEveryLetterOfItsTexts(string code)
    {
        var fonts = Path.Combine(GameContentPaths.RequireBuiltContent(), "ui", "fonts");
        var face = code == "ar" || LocalizationSetup.BodyFaceLocales.Contains(code) ? "NotoSansArabic" : "Fredoka";
        // The lightest face differs between the families, Medium for one and Regular for the
        // other, and a letter must be in both weights.
        foreach (var weight in face == "Fredoka" ? new[] { "500Medium", "700Bold" } : ["400Regular", "700Bold"])
        {
            var file = File.ReadAllBytes(Path.Combine(fonts, $"{face}_{weight}.ttf"));
            // Texts are shaped first because Arabic is drawn with joined forms that have code
            // points of their own. Runes keep a surrogate pair as one value, and the comparison
            // with a space drops spaces and control characters.
            var wanted = Read(code).Values.SelectMany(t => ArabicShaper.Shape(t).EnumerateRunes()).Select(r => r.Value)
                .Where(c => c > ' ').Distinct().Order().ToArray();
            var covered = FontCoverage.Covered(file, wanted).ToHashSet();
            // A letter counts as missing when either the font file or the atlas set lacks it. Code
            // points print as at least four hex digits, such as U+0141 'Ł'.
            var missing = wanted.Where(c => !covered.Contains(c) || !FontCodepoints.Contains(c)).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'");
            Assert.True(!missing.Any(), $"{code}: {face} {weight} cannot draw {string.Join(", ", missing)}");
        }
    }

    public static TheoryData<string> AllLocales() => new(Order);

    private static List<string> Placeholders(string text) => Placeholder().Matches(text).Select(m => m.Value).Order().ToList();

    /// <summary>
    /// Matches numbered placeholders with an optional format, such as {0} or {1:N0}, but not named
    /// ones such as {name}.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>"Table/Entry" → text.</summary>
    private static Dictionary<string, string> Read(string code)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, code + ".json")));
        var result = new Dictionary<string, string>();
        // LoadFailed in the table Loader becomes "Loader/LoadFailed", so equal entry names in
        // different tables stay apart. A file without "Tables" throws, and the test for that
        // locale fails.
        foreach (var table in doc.RootElement.GetProperty("Tables").EnumerateObject())
            foreach (var entry in table.Value.EnumerateObject())
                result[table.Name + "/" + entry.Name] = entry.Value.GetString()!;
        return result;
    }
}
