namespace Spyglass.ContentBuilder.Levels;

/// <summary>Swaps a new set of outputs into a folder without ever leaving a half-written file there.</summary>
public static class OutputFolder
{
    public static void Replace(string folder, IReadOnlyDictionary<string, byte[]> files, TextWriter log)
    {
        var staging = Path.Combine(folder, $".staging-{Environment.ProcessId}");
        if (Directory.Exists(staging)) Directory.Delete(staging, true);
        Directory.CreateDirectory(staging);
        try
        {
            foreach (var (name, bytes) in files)
            {
                using var stream = new FileStream(Path.Combine(staging, name), FileMode.CreateNew, FileAccess.Write);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // The catalog goes last: whoever reads it finds every bundle it names already in place.
            foreach (var name in files.Keys.Where(n => n != "catalog.json").Append("catalog.json").Where(files.ContainsKey))
                File.Move(Path.Combine(staging, name), Path.Combine(folder, name), overwrite: true);
        }
        finally
        {
            Directory.Delete(staging, true);
        }
        foreach (var stale in Directory.GetFiles(folder, "*.bundle").Where(f => !files.ContainsKey(Path.GetFileName(f))))
        {
            log.WriteLine($"levels: removing stale {Path.GetFileName(stale)}");
            File.Delete(stale);
        }
    }
}

/// <summary>One builder at a time per output folder, even across processes (parallel builds).</summary>
public sealed class OutputLock : IDisposable
{
    private readonly FileStream stream;

    private OutputLock(FileStream stream) => this.stream = stream;

    public static OutputLock Acquire(string path, TextWriter log)
    {
        var waited = false;
        var deadline = DateTime.UtcNow.AddMinutes(10);
        while (true)
        {
            try
            {
                return new OutputLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                if (!waited) log.WriteLine("levels: another build is writing this folder; waiting for it");
                waited = true;
                Thread.Sleep(250);
            }
        }
    }

    public void Dispose() => stream.Dispose();
}
