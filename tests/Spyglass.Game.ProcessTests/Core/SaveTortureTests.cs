/*
 * Tests that saving survives sudden death of the process. Each round starts a child on the same
 * folder, waits for its ready line, lets it save for a few milliseconds, kills it and inspects
 * what is on disk. The folder is kept between rounds, so the record number found after one kill is
 * the lower bound for the next. Environment variables set the number of kills and the time
 * allowed, and whichever limit is reached first ends the loop.
 */
using System.Diagnostics;
using Spyglass.Game.Core;
using Spyglass.SaveTorture;
using Spyglass.Platform.Save;
using Xunit.Abstractions;

namespace Spyglass.Game.ProcessTests.Core;

/// <summary>
/// Kills a process that saves in a loop, again and again, at random moments. Whatever the moment,
/// "Player.dat" must hold one whole record: the last one saved, never a torn or mixed one. CI runs a
/// few dozen kills; tests/kill-loop.sh runs thousands (SPYGLASS_KILLS, SPYGLASS_KILL_SECONDS).
/// </summary>
public sealed class SaveTortureTests(ITestOutputHelper output) : IDisposable
{
    private static readonly int Kills = FromEnvironment("SPYGLASS_KILLS", 30);
    private static readonly int Seconds = FromEnvironment("SPYGLASS_KILL_SECONDS", 20);
    private static readonly NrbfSaveSerializer Serializer = new();
    private readonly string folder = Directory.CreateTempSubdirectory("spyglass-torture-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Gives the exact bytes expected on disk, so equal records must serialize to equal bytes for
    /// the comparison in the test to hold.
    /// </summary>
    private static byte[] Encode(SaveData data)
    {
        var stream = new MemoryStream();
        Serializer.Serialize(data, stream);
        return stream.ToArray();
    }

    private static SaveData Decode(byte[] bytes) => Serializer.Deserialize(new MemoryStream(bytes));

    /// <summary>
    /// Missing, non-numeric, zero and negative values all give the fallback: SPYGLASS_KILLS=0 still
    /// means 30.
    /// </summary>
    private static int FromEnvironment(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;

    [Fact]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_record()
    {
        // The fixed seed repeats the same delays in each run, but the point where a kill lands
        // still varies with process timing.
        var random = new Random(4);
        int leftovers = 0;
        var deadline = Stopwatch.StartNew();
        string playerDat = Path.Combine(folder, SaveFileStore.FileName);
        int lastSeen = 0;
        int kills = 0;

        // The time is checked only between rounds, so a round under way is finished even when it
        // passes the limit.
        while (kills < Kills && deadline.Elapsed < TimeSpan.FromSeconds(Seconds))
        {
            using (var child = StartChild())
            {
                try
                {
                    // Blocks until the child prints a line or closes its output. Null means it
                    // ended early, and only then is its error text read to the end.
                    string? first = child.StandardOutput.ReadLine();
                    Assert.True(first == "ready", $"the child did not start: {first} {(first is null ? child.StandardError.ReadToEnd() : "")}");
                    // The upper bound is exclusive: 1 to 39 ms.
                    Thread.Sleep(random.Next(1, 40));
                }
                finally
                {
                    child.Kill();
                    // The file may be read only once the child is gone; this also runs when the
                    // start check fails.
                    child.WaitForExit();
                }
            }
            kills++;
            if (Directory.EnumerateFileSystemEntries(folder, SaveFileStore.FileName + ".tmp*").Any()) leftovers++;

            if (!File.Exists(playerDat)) continue; // killed before its first save finished
            var bytes = File.ReadAllBytes(playerDat);
            // Coins doubles as the record number, so the full expected record can be rebuilt from
            // it. If 17 is read, the file must match record 17 byte for byte, and a mix of 17 and
            // 18 fails.
            int k = Decode(bytes).Coins;
            Assert.Equal(Encode(TortureRecords.Create(k)), bytes);
            // An equal number is fine: the child died before a newer save finished.
            Assert.True(k >= lastSeen, $"record {k} came back after record {lastSeen}");
            lastSeen = k;
            Assert.DoesNotContain(Directory.GetFiles(folder), n => n.Contains(SaveFileStore.UnreadableSuffix));
        }

        output.WriteLine($"{kills} kills in {deadline.Elapsed.TotalSeconds:0.0} s; last record {lastSeen}; {leftovers} kills left a temporary file behind");
        // Guards against a pass with hardly any kills. With SPYGLASS_KILLS=5 the loop stops at 5,
        // so the minimum drops to 5 as well.
        Assert.True(kills >= Math.Min(10, Kills), $"only {kills} kills in the time allowed");
        // Guards against a pass where nothing was saved: 30 kills need record 15 or later.
        Assert.True(lastSeen >= kills / 2, $"the child saved only {lastSeen} records in {kills} runs");
    }

    private Process StartChild()
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Spyglass.SaveTorture.dll"));
        start.ArgumentList.Add(folder);
        return Process.Start(start)!;
    }
}
