using System.Diagnostics;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Core;
using Spyglass.Platform.Save;

namespace Spyglass.SaveTorture;

/// <summary>
/// Usage: Spyglass.SaveTorture DATA_DIR. Continues from the record k in DATA_DIR, saves record k+1, prints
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
        // One whole save before "ready": on a busy machine a child could otherwise be killed before it
        // ever saved, and the run would prove nothing. The kills then land among the saves that follow.
        store.Save(TortureRecords.Create(++k));
        Console.WriteLine("ready");
        Console.Out.Flush();

        var alive = Stopwatch.StartNew();
        while (alive.Elapsed < TimeSpan.FromSeconds(10)) store.Save(TortureRecords.Create(++k));
        return 0;
    }
}
