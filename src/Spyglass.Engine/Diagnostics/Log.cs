namespace Spyglass.Engine.Diagnostics;

public enum LogLevel
{
    Debug,
    Information,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc);

/// <summary>
/// The engine log. One per game instance; tests read <see cref="Entries"/>. Thread-safe: downloads and
/// backend requests may log from worker threads.
/// </summary>
public sealed class Log
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = new();
    private readonly int capacity;

    public Log(int capacity = 10_000) => this.capacity = capacity;

    /// <summary>Lowest level written to <see cref="Sink"/>; every entry is kept in <see cref="Entries"/>.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    /// <summary>Where entries at or above <see cref="MinimumLevel"/> go (the console in the app; nothing in tests).</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>Every entry, whatever its level, on the thread that wrote it (the headless host watches for errors here).</summary>
    public event Action<LogEntry>? Written;

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (gate)
        {
            if (entries.Count >= capacity) entries.RemoveRange(0, capacity / 10);
            entries.Add(entry);
        }
        if (level >= MinimumLevel) Sink?.Invoke(entry);
        Written?.Invoke(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public bool Contains(LogLevel level, string text)
    {
        lock (gate) return entries.Exists(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    }

    public static void WriteToConsole(LogEntry e) =>
        (e.Level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine($"[{e.Level}] {e.Message}");
}
