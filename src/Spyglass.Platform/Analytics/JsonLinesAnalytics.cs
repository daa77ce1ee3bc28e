/*
 * Turns each analytics event into one JSON line and appends it to a log file in the given folder.
 * Both event methods go through Append, which builds the whole line in memory, rotates a file that
 * would grow too large, then opens the file, writes and closes it again. A failed write loses that
 * event but does not stop later ones from being tried.
 */
using System.Text.Json;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Analytics;

/// <summary>
/// Appends each event as one JSON line with a UTC timestamp to "analytics.jsonl" in the data folder; at
/// 1 MB the file is rotated to "analytics.1.jsonl" (replacing the previous one). Main thread only.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";

    private readonly string path;
    private readonly string rotated;
    private readonly long maxBytes;
    private readonly Log log;
    private readonly Func<DateTime> clock;
    private bool failed;

    public JsonLinesAnalytics(string folder, Log log, long maxBytes = 1024 * 1024, Func<DateTime>? clock = null)
    {
        path = Path.Combine(folder, FileName);
        rotated = Path.Combine(folder, RotatedFileName);
        this.maxBytes = maxBytes;
        this.log = log;
        // The Z in the timestamp format is a literal, so a supplied clock must return UTC.
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void DesignEvent(string eventName) => Append("design", null, eventName);

    public void ProgressionEvent(ProgressionStatus status, string eventName) =>
        Append("progression", status.ToString().ToLowerInvariant(), eventName);

    private void Append(string kind, string? status, string name)
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes its JSON into the buffer, so the newline written afterwards
        // ends the line.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", clock().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            if (status is not null) w.WriteString("status", status);
            w.WriteString("event", name);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            var info = new FileInfo(path);
            // With a limit of 1000 bytes, a 950-byte file and a 60-byte line rotate first, while a
            // 40-byte line still fits.
            if (info.Exists && info.Length + buffer.Length > maxBytes) File.Move(path, rotated, overwrite: true);
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            // CopyTo starts at the current position, which is the end after writing; without the
            // rewind nothing would reach the file.
            buffer.Position = 0;
            buffer.CopyTo(fs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never get in the player's way; say so once.
            if (!failed) log.Warning($"Analytics could not be written to {path}: {e.Message}");
            failed = true;
        }
    }
}
