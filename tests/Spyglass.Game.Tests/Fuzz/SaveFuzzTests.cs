using System.Diagnostics;
using System.Runtime.Serialization;
using Spyglass.Game.Tests.Core;
using Spyglass.Game.Tests.Core.Peer;
using Spyglass.Platform.Save;
using Xunit.Abstractions;

namespace Spyglass.Game.Tests.Fuzz;

/// <summary>
/// Mutated save streams straight into the reader, in-process: each one either decodes or is refused
/// with a <see cref="SerializationException"/>; nothing else escapes, none takes long, and none
/// allocates more than a small multiple of its own size.
/// </summary>
public sealed class SaveFuzzTests(ITestOutputHelper output)
{
    private const long AllocationAllowance = 16 << 20;

    private static List<byte[]> Seeds()
    {
        var seeds = new List<byte[]> { StandardFormatter.Serialize(Shape.ValidSaveData()) };
        foreach (string name in SaveSamples.Names) seeds.Add(SaveFormatTests.Encode(SaveSamples.Get(name)));
        foreach (string name in CraftedSaves.Names) seeds.Add(CraftedSaves.Get(name));
        return seeds;
    }

    [Fact]
    public void Mutated_saves_decode_or_are_refused_and_nothing_else_escapes()
    {
        var serializer = new NrbfSaveSerializer();
        var mutator = new Mutator(Seeds(), FuzzBudget.Seed);
        var clock = Stopwatch.StartNew();
        long inputs = 0, decoded = 0, maxAllocated = 0;
        var slowest = TimeSpan.Zero;
        while (clock.Elapsed < FuzzBudget.Time && inputs < FuzzBudget.MaxInputs)
        {
            var input = mutator.Next();
            var started = clock.Elapsed;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                serializer.Deserialize(new MemoryStream(input, writable: false));
                decoded++;
            }
            catch (SerializationException)
            {
            }
            catch (Exception e)
            {
                Assert.Fail($"input {inputs} of seed {FuzzBudget.Seed} escaped with {e.GetType().Name}: {e.Message} (kept in {Keep(input)})");
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            maxAllocated = Math.Max(maxAllocated, allocated);
            Assert.True(allocated < AllocationAllowance + 64L * input.Length,
                $"input {inputs} of seed {FuzzBudget.Seed} allocated {allocated} bytes for {input.Length} (kept in {Keep(input)})");
            var took = clock.Elapsed - started;
            if (took > slowest) slowest = took;
            inputs++;
        }
        output.WriteLine($"save fuzz: {inputs} inputs in {clock.Elapsed.TotalSeconds:0.0} s (seed {FuzzBudget.Seed}), {decoded} decoded, " +
            $"the rest refused; slowest {slowest.TotalMilliseconds:0.0} ms, most allocated {maxAllocated / 1024} KB");
        Assert.True(slowest < TimeSpan.FromSeconds(2), $"one input took {slowest}");
        Assert.True(inputs > 100);
    }

    /// <summary>Writes a failing input where it can be replayed from.</summary>
    internal static string Keep(byte[] input)
    {
        var path = Path.Combine(Path.GetTempPath(), $"spyglass-fuzz-{Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(input))[..16]}.bin");
        File.WriteAllBytes(path, input);
        return path;
    }
}
