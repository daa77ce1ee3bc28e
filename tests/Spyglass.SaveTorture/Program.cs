using System.Diagnostics;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Core;
using Spyglass.Platform.Save;

namespace Spyglass.SaveTorture;

/// <summary>
/// Usage: Spyglass.SaveTorture DATA_DIR. Continues from the record in DATA_DIR, saves record k+1, prints
/// "ready", then saves record k+2, k+3, ... until it is killed. It gives up by itself after a few seconds so a
/// crashed test run leaves nothing behind.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Spyglass.SaveTorture DATA_DIR");
            return 2;
        }
        var log = new Log();
        var store = new SaveFileStore(args[0], log, new NrbfSaveSerializer());
        var current = store.Load();
        // A kill mid-save leaves a temporary file, which the next start removes with an info line.
        if (log.Entries.Any(e => e.Level >= LogLevel.Warning))
        {
            Console.Error.WriteLine(string.Join(Environment.NewLine, log.Entries.Select(e => e.Message)));
            return 1;
        }
        int k = current?.Coins ?? 0;
        // One whole save before "ready": however busy the machine, every run moves the record on, and
        // the kill lands in one of the saves that follow (the same work as the first).
        store.Save(TortureRecords.Create(++k));
        Console.WriteLine("ready");
        Console.Out.Flush();

        var alive = Stopwatch.StartNew();
        while (alive.Elapsed < TimeSpan.FromSeconds(10)) store.Save(TortureRecords.Create(++k));
        return 0;
    }
}
