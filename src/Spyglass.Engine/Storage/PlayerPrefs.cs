using System.Text.Json;
using Spyglass.Engine.Diagnostics;

namespace Spyglass.Engine.Storage;

/// <summary>
/// Stored preferences: integers, floats and strings by key, kept in one JSON file in the data folder.
/// Changes are written at the end of the frame in which they happen (and on quit), atomically. A file that
/// is not valid preferences (bad JSON, not a regular file, far too large) is set aside with a warning and
/// the game starts with empty preferences; one that exists but cannot be read (no permission, an I/O
/// error) is kept as it is, not written over in this run, and the game starts with defaults. Floats are
/// always finite: a non-finite one is dropped when read and refused when set. A failing save is logged
/// once per kind of failure. Main thread only.
/// </summary>
public sealed class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log log;
    private readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);
    private bool keepingUnreadableFile;

    /// <summary>No preferences file comes near this; a larger one is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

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
        if (!float.IsFinite(value))
        {
            // The file could not hold it, and every later save would fail.
            log.Warning($"Preference {key} was not set: {value} is not a finite number");
            return;
        }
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
        if (keepingUnreadableFile)
        {
            ReportOnce("kept", $"Preferences are not saved in this run: {path} could not be read and is kept as it is");
            return;
        }
        try
        {
            var doc = new PrefsFile { Ints = new(ints), Floats = new(floats), Strings = new(strings) };
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(doc, PrefsJson.Default.PrefsFile));
            IsDirty = false;
        }
        catch (Exception e)
        {
            // Saved at the end of every frame that changed something: say it once per kind, not per frame.
            ReportOnce(e.GetType().Name, $"Preferences could not be saved to {path}: {e.Message}");
        }
    }

    private void ReportOnce(string kind, string message)
    {
        if (reportedFailures.Add(kind)) log.Error(message);
    }

    private void Load()
    {
        if (path is null) return;
        RemoveLeftoverTemporaryFiles();
        string? problem = FileKinds.WhyNotRegular(path, out var exists);
        if (!exists) return;
        if (problem is null)
        {
            byte[] bytes;
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
                if (file.Length > MaxFileBytes) problem = $"it is {file.Length} bytes";
                bytes = problem is null ? new byte[file.Length] : [];
                if (problem is null) file.ReadExactly(bytes);
                if (problem is null && file.ReadByte() != -1) problem = "it grew while it was read";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // There but unreadable (permissions, say): the player's settings may still be in it.
                keepingUnreadableFile = true;
                log.Error($"Preferences file {path} could not be read ({e.Message}); starting with defaults and leaving it as it is");
                return;
            }
            if (problem is null && Parse(bytes, out problem) is { } doc)
            {
                Fill(doc);
                return;
            }
        }
        SetAside(problem!);
    }

    /// <summary>The preferences in <paramref name="json"/>, or null with the reason (a UTF-8 byte-order mark is fine).</summary>
    internal static PrefsFile? Parse(ReadOnlySpan<byte> json, out string? problem)
    {
        problem = null;
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        try
        {
            var doc = JsonSerializer.Deserialize(json, PrefsJson.Default.PrefsFile);
            if (doc is null) problem = "empty document";
            return doc;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    private void Fill(PrefsFile doc)
    {
        foreach (var (k, v) in doc.Ints ?? new()) ints[k] = v;
        foreach (var (k, v) in doc.Floats ?? new())
        {
            if (float.IsFinite(v)) floats[k] = v;
            else log.Warning($"Preference {k} was dropped: {v} is not a finite number");
        }
        foreach (var (k, v) in doc.Strings ?? new())
            if (v is not null) strings[k] = v;
    }

    private void SetAside(string problem)
    {
        try
        {
            var aside = AtomicFile.SetAside(path!, "unreadable", DateTime.UtcNow);
            log.Warning($"Preferences file could not be read ({problem}); moved to {aside}, starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepingUnreadableFile = true;
            log.Warning($"Preferences file could not be read ({problem}) nor moved aside ({e.Message}); it is kept as it is");
        }
    }

    /// <summary>Temporary files of a save that a crash cut short (never one of a copy of the game still running).</summary>
    private void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(folder)) return;
            foreach (var temp in Directory.EnumerateFileSystemEntries(folder, $".{FileName}.*.tmp"))
            {
                var parts = Path.GetFileName(temp).Split('.');
                if (parts.Length > 3 && int.TryParse(parts[3], out var pid) && IsRunning(pid)) continue;
                if (FileKinds.OfEntry(temp) != FileKind.Directory) File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Leftover temporary preference files could not be removed: {e.Message}");
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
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
