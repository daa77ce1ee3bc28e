using System.Text.Json;
using System.Text.Json.Serialization;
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

    /// <summary>The file that fixes the locales' order: one code a line, '#' starts a comment.</summary>
    public const string OrderFile = "locales.txt";

    /// <summary>
    /// Reads every &lt;code&gt;.json in <paramref name="folder"/>; a broken file is logged and left out. The
    /// locales come in the order of <see cref="OrderFile"/> (English first without it; unlisted ones
    /// after the listed, by code). The first selection follows <paramref name="systemLanguage"/> (a LANG
    /// value such as "pt_BR.UTF-8") when it names one of them, English otherwise.
    /// </summary>
    public static StringTables Load(string folder, Log log, string? systemLanguage = null)
    {
        var result = new StringTables();
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                result.Add(JsonSerializer.Deserialize(File.ReadAllBytes(file), LocaleJson.Default.LocaleFile), file);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log.Error($"String table {file} could not be read: {e.Message}");
            }
        }
        if (result.locales.Count == 0) log.Error($"No string tables in {folder}: texts will show their entry names");
        var order = ReadOrder(Path.Combine(folder, OrderFile), log);
        int Rank(Locale l) => order.IndexOf(l.Code) is >= 0 and var i ? i : l.Code == FallbackCode ? -1 : int.MaxValue;
        var sorted = result.locales.OrderBy(Rank).ThenBy(l => l.Code, StringComparer.Ordinal).ToList();
        result.locales.Clear();
        result.locales.AddRange(sorted);
        result.selected = MatchSystemLanguage(result.locales, systemLanguage)
            ?? result.locales.FirstOrDefault(l => l.Code == FallbackCode) ?? result.locales.FirstOrDefault();
        return result;
    }

    private static List<string> ReadOrder(string path, Log log)
    {
        if (!File.Exists(path)) return [];
        try
        {
            return File.ReadAllLines(path).Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Locale order {path} could not be read: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// The locale a LANG value names: "pt_BR.UTF-8" is pt-BR, "es_MX" is es (the language alone when the
    /// region has no table of its own); "C", "POSIX" and unknown languages name none.
    /// </summary>
    public static Locale? MatchSystemLanguage(IReadOnlyList<Locale> locales, string? lang)
    {
        if (string.IsNullOrWhiteSpace(lang)) return null;
        var tag = lang.Split('.', '@')[0].Trim().Replace('_', '-');
        if (tag.Length == 0 || tag is "C" or "POSIX") return null;
        var exact = locales.FirstOrDefault(l => string.Equals(l.Code, tag, StringComparison.OrdinalIgnoreCase));
        if (exact is not null) return exact;
        var language = tag.Split('-')[0];
        return locales.FirstOrDefault(l => string.Equals(l.Code, language, StringComparison.OrdinalIgnoreCase))
            ?? locales.FirstOrDefault(l => string.Equals(l.Code.Split('-')[0], language, StringComparison.OrdinalIgnoreCase));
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

    internal sealed class LocaleFile
    {
        public string? Code { get; set; }
        public string? Name { get; set; }
        public Dictionary<string, Dictionary<string, string>>? Tables { get; set; }
    }
}

// Read without reflection, so the native build needs no code made at run time.
[JsonSerializable(typeof(StringTables.LocaleFile))]
internal sealed partial class LocaleJson : JsonSerializerContext;
