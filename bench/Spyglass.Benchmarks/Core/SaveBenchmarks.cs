using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Core;
using Spyglass.Platform.Save;

namespace Spyglass.Benchmarks.Core;

/// <summary>Encoding the record in memory: our encoder against the standard writer. Goal: at least 5x faster.</summary>
[MemoryDiagnoser]
public class SaveEncodeBenchmarks
{
    private readonly MemoryStream buffer = new(16 * 1024);
    private readonly NrbfSaveSerializer serializer = new();
    private readonly BinaryFormatter standard = new();
    private SaveData record = null!;
    private PeerSaveData peer = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The generated benchmark host may not carry the project's opt-in; the baseline needs it.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        record = SaveRecords.Seasoned();
        peer = PeerSaveData.From(record);
    }

    [Benchmark(Baseline = true)]
    public long StandardWriter()
    {
        buffer.SetLength(0);
        standard.Serialize(buffer, peer);
        return buffer.Length;
    }

    [Benchmark]
    public long OurEncoder()
    {
        buffer.SetLength(0);
        serializer.Serialize(record, buffer);
        return buffer.Length;
    }
}

/// <summary>The whole save as the game does it after every change: encode, write, flush to disk, rename. Goal: median at most 2 ms.</summary>
public class AtomicSaveBenchmarks
{
    private string folder = null!;
    private SaveFileStore store = null!;
    private SaveData record = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "spyglass-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        store = new SaveFileStore(folder, new Log(), new NrbfSaveSerializer());
        record = SaveRecords.Seasoned();
        store.Save(record);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public void AtomicSave() => store.Save(record);
}
