using System.Text.Json;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Localization;

/// <summary>
/// The localization service over string-table files, one per locale: content/strings/&lt;code&gt;.json next
/// to the app, as { "Code": "en", "Name": "English", "Tables": { "Loader": { "LoadFailed": "…" } } }.
/// Loaded once, when created; English is selected first and is the fallback for entries a locale lacks.
/// </summary>
public sealed class StringTables : ILocalizationService
{
    public const string FallbackCode = "en";

    private readonly Dictionary<string, Dictionary<string, Dictionary<string, string>>> tables = new(StringComparer.Ordinal);
    private readonly List<Locale> locales = new();
    private Locale? selected;

    private StringTables() { }

    /// <summary>content/strings beside the app.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "strings");

    /// <summary>Reads every &lt;code&gt;.json in <paramref name="folder"/>; a broken file is logged and left out.</summary>
    public static StringTables Load(string folder, Log log)
    {
        var result = new StringTables();
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                result.Add(JsonSerializer.Deserialize<LocaleFile>(File.ReadAllBytes(file)), file);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log.Error($"String table {file} could not be read: {e.Message}");
            }
        }
        if (result.locales.Count == 0) log.Error($"No string tables in {folder}: texts will show their entry names");
        result.locales.Sort((a, b) => (b.Code == FallbackCode).CompareTo(a.Code == FallbackCode));
        result.selected = result.locales.FirstOrDefault();
        return result;
    }

    /// <summary>Tables given in code (tests, tools): locale code → table → entry → text.</summary>
    public static StringTables FromTables(IEnumerable<(Locale locale, Dictionary<string, Dictionary<string, string>> tables)> sets)
    {
        var result = new StringTables();
        foreach (var (locale, t) in sets)
        {
            result.locales.Add(locale);
            result.tables[locale.Code] = t;
        }
        result.selected = result.locales.FirstOrDefault();
        return result;
    }

    private void Add(LocaleFile? file, string path)
    {
        if (file?.Code is not { Length: > 0 } code || file.Tables is null) throw new InvalidDataException("it names no locale code or no tables");
        if (tables.ContainsKey(code)) throw new InvalidDataException($"locale '{code}' is already loaded");
        locales.Add(new Locale(code, string.IsNullOrEmpty(file.Name) ? code : file.Name));
        tables[code] = file.Tables.ToDictionary(t => t.Key, t => new Dictionary<string, string>(t.Value, StringComparer.Ordinal), StringComparer.Ordinal);
    }

    public bool IsInitialized => true;

    public IReadOnlyList<Locale> AvailableLocales => locales;

    public Locale? SelectedLocale
    {
        get => selected;
        set
        {
            if (value is null || !locales.Contains(value) || value == selected) return;
            selected = value;
            SelectedLocaleChanged?.Invoke(value);
        }
    }

    public event Action<Locale>? SelectedLocaleChanged;

    public string? GetLocalizedString(string table, string entry)
    {
        if (selected is not null && Lookup(selected.Code, table, entry) is { } text) return text;
        return Lookup(FallbackCode, table, entry);
    }

    private string? Lookup(string code, string table, string entry) =>
        tables.TryGetValue(code, out var t) && t.TryGetValue(table, out var e) && e.TryGetValue(entry, out var text) ? text : null;

    private sealed class LocaleFile
    {
        public string? Code { get; set; }
        public string? Name { get; set; }
        public Dictionary<string, Dictionary<string, string>>? Tables { get; set; }
    }
}
