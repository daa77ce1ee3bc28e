using System.Diagnostics;

namespace Spyglass.Testing.Fuzzing;

/// <summary>What one fuzz run did, for the test's output and the closing figures.</summary>
public sealed record FuzzReport(string Target, long Inputs, long Accepted, TimeSpan Elapsed, TimeSpan Slowest, long MostAllocated, int Seed)
{
    public override string ToString() =>
        $"{Target} fuzz: {Inputs} inputs in {Elapsed.TotalSeconds:0.0} s (seed {Seed}), {Accepted} accepted, the rest refused; " +
        $"slowest {Slowest.TotalMilliseconds:0.0} ms, most allocated {MostAllocated / 1024} KB";
}

/// <summary>
/// Feeds mutated inputs to a reader for the budget's time: each must be accepted or refused with the
/// reader's own exception; anything else, an input that allocates more than
/// <c>allowance + perByte × its length</c>, or one that takes over <see cref="MaxInputTime"/>, fails
/// the run with the seed, the index and the input kept on disk.
/// </summary>
public static class FuzzLoop
{
    public static readonly TimeSpan MaxInputTime = TimeSpan.FromSeconds(2);

    public static FuzzReport Run(string target, IReadOnlyList<byte[]> seeds, Action<byte[]> read, Func<Exception, bool> isRefusal,
        long allowance = 16 << 20, long perByte = 64)
    {
        var seed = FuzzBudget.Seed;
        var mutator = new Mutator(seeds, seed);
        var clock = Stopwatch.StartNew();
        long inputs = 0, accepted = 0, mostAllocated = 0;
        var slowest = TimeSpan.Zero;
        while (clock.Elapsed < FuzzBudget.Time && inputs < FuzzBudget.MaxInputs)
        {
            var input = mutator.Next();
            var started = clock.Elapsed;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                read(input);
                accepted++;
            }
            catch (Exception e) when (isRefusal(e))
            {
            }
            catch (Exception e)
            {
                throw new InvalidOperationException(
                    $"{target} input {inputs} of seed {seed} escaped with {e.GetType().Name}: {e.Message} (kept in {Mutator.Keep(input)})", e);
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            mostAllocated = Math.Max(mostAllocated, allocated);
            if (allocated > allowance + perByte * input.Length)
                throw new InvalidOperationException(
                    $"{target} input {inputs} of seed {seed} allocated {allocated} bytes for {input.Length} (kept in {Mutator.Keep(input)})");
            var took = clock.Elapsed - started;
            if (took > slowest) slowest = took;
            if (took > MaxInputTime)
                throw new InvalidOperationException($"{target} input {inputs} of seed {seed} took {took} (kept in {Mutator.Keep(input)})");
            inputs++;
        }
        return new FuzzReport(target, inputs, accepted, clock.Elapsed, slowest, mostAllocated, seed);
    }
}
