using System.Text.Json;
using System.Text.RegularExpressions;
using Spyglass.Engine.Diagnostics;
using Spyglass.Platform.Localization;

namespace Spyglass.Game.Tests.Localization;

/// <summary>The string tables the game ships: the fixed locale order, and every table complete.</summary>
public sealed partial class ShippedTablesTests
{
    // The stored "Language" preference is an index into this order: it never changes, only grows at the end.
    private static readonly string[] Order = ["en", "ar", "es", "fr", "de", "pt-BR", "it", "tr", "id", "pl"];

    private static string Folder => StringTables.DefaultFolder;

    public static TheoryData<string> Translations() => new(Order.Skip(1));

    [Fact]
    public void TheLocalesComeInTheFixedOrder()
    {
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
        var missing = english.Keys.Except(translated.Keys).Order().ToList();
        var extra = translated.Keys.Except(english.Keys).Order().ToList();
        Assert.True(missing.Count == 0, $"{code} lacks: {string.Join(", ", missing)}");
        Assert.True(extra.Count == 0, $"{code} has entries English does not: {string.Join(", ", extra)}");
        foreach (var (key, text) in english)
        {
            Assert.Equal(Placeholders(text), Placeholders(translated[key]));
            Assert.False(string.IsNullOrWhiteSpace(translated[key]), $"{code}: {key} is empty");
        }
    }

    private static List<string> Placeholders(string text) => Placeholder().Matches(text).Select(m => m.Value).Order().ToList();

    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>"Table/Entry" → text.</summary>
    private static Dictionary<string, string> Read(string code)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, code + ".json")));
        var result = new Dictionary<string, string>();
        foreach (var table in doc.RootElement.GetProperty("Tables").EnumerateObject())
            foreach (var entry in table.Value.EnumerateObject())
                result[table.Name + "/" + entry.Name] = entry.Value.GetString()!;
        return result;
    }
}
