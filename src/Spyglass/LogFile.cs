using System.Globalization;
using Spyglass.Engine.Diagnostics;

namespace Spyglass;

/// <summary>
/// The game's log as a player meets it: warnings and errors on the console, every line (information
/// included) in "spyglass.log" in the data folder, rotated at 1 MB to "spyglass.1.log". With --verbose
/// the console shows everything too. A log file that cannot be written is reported once on the console.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "spyglass.log";
    public const string RotatedFileName = "spyglass.1.log";

    private readonly string path;
    private readonly string rotated;
    private readonly long maxBytes;
    private readonly object gate = new();
    private StreamWriter? writer;
    private long size;
    private bool failed;

    public LogFile(string folder, long maxBytes = 1024 * 1024)
    {
        path = Path.Combine(folder, FileName);
        rotated = Path.Combine(folder, RotatedFileName);
        this.maxBytes = maxBytes;
    }

    public string FilePath => path;

    /// <summary>The sink for the game's <see cref="Log"/>: the file always, the console as <paramref name="verbose"/> says.</summary>
    public Action<LogEntry> Sink(bool verbose) => e =>
    {
        if (verbose || e.Level >= LogLevel.Warning) Log.WriteToConsole(e);
        Write(e);
    };

    // Entries may come from worker threads (content loads), hence the lock.
    private void Write(LogEntry e)
    {
        lock (gate)
        {
            if (failed) return;
            try
            {
                var line = $"{e.TimeUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} [{e.Level}] {e.Message}";
                if (writer is null) Open();
                if (size + line.Length + 1 > maxBytes && size > 0)
                {
                    writer!.Dispose();
                    File.Move(path, rotated, overwrite: true);
                    Open();
                }
                writer!.WriteLine(line);
                size += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                failed = true;
                Console.Error.WriteLine($"[Warning] The log file {path} cannot be written: {x.Message}");
            }
        }
    }

    private void Open()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        size = stream.Length;
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
