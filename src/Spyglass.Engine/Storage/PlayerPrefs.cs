using System.Text.Json;
using Spyglass.Engine.Diagnostics;

namespace Spyglass.Engine.Storage;

/// <summary>
/// Stored preferences: integers, floats and strings by key, kept in one JSON file in the data folder.
/// Changes are written at the end of the frame in which they happen (and on quit), atomically. A file that
/// can't be read is set aside with a warning and the game starts with empty preferences. Main thread only.
/// </summary>
public sealed class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log log;

    /// <summary>Preferences stored in <paramref name="folder"/>; null keeps them in memory only.</summary>
    public PlayerPrefs(string? folder, Log log)
    {
        this.log = log;
        if (folder is null) return;
        path = Path.Combine(folder, FileName);
        Load();
    }

    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The stored string, or <paramref name="defaultValue"/> (empty) when absent.</summary>
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.TryGetValue(key, out var old) && old == value && !floats.ContainsKey(key) && !strings.ContainsKey(key)) return;
        floats.Remove(key);
        strings.Remove(key);
        ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ints.Remove(key);
        strings.Remove(key);
        floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        floats.Remove(key);
        strings[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the file now if anything changed. Failures are logged; the values stay in memory.</summary>
    public void Save()
    {
        if (!IsDirty || path is null) return;
        try
        {
            var doc = new PrefsFile { Ints = new(ints), Floats = new(floats), Strings = new(strings) };
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(doc, PrefsJson.Default.PrefsFile));
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved to {path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            var doc = JsonSerializer.Deserialize(File.ReadAllBytes(path), PrefsJson.Default.PrefsFile)
                ?? throw new JsonException("empty document");
            foreach (var (k, v) in doc.Ints ?? new()) ints[k] = v;
            foreach (var (k, v) in doc.Floats ?? new()) floats[k] = v;
            foreach (var (k, v) in doc.Strings ?? new()) strings[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            try
            {
                var aside = AtomicFile.SetAside(path, "unreadable", DateTime.UtcNow);
                log.Warning($"Preferences file could not be read ({e.Message}); moved to {aside}, starting with empty preferences");
            }
            catch (IOException io)
            {
                log.Warning($"Preferences file could not be read ({e.Message}) nor moved aside ({io.Message})");
            }
        }
    }
}

internal sealed class PrefsFile
{
    public Dictionary<string, int>? Ints { get; set; }
    public Dictionary<string, float>? Floats { get; set; }
    public Dictionary<string, string>? Strings { get; set; }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(PrefsFile))]
internal sealed partial class PrefsJson : System.Text.Json.Serialization.JsonSerializerContext;
