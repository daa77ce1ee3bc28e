using System.Buffers.Binary;

namespace Spyglass.Testing.Fuzzing;

/// <summary>
/// A seeded mutator over real inputs: bit flips, interesting bytes and 32-bit counts written anywhere,
/// cuts, dropped, repeated and spliced ranges, and references planted to random object ids (which make
/// cycles in a save stream). The same seed gives the same inputs, so a failure names its seed and
/// index and can be replayed (<see cref="Keep"/> writes it out).
/// </summary>
public sealed class Mutator(IReadOnlyList<byte[]> seeds, int seed)
{
    private static readonly int[] Counts = [0, 1, -1, 2, 7, 255, 256, 65_536, 1 << 20, 1 << 30, int.MaxValue, int.MinValue, Array.MaxLength, -2_147_483_647];
    private static readonly byte[] Bytes = [0, 1, 0x7F, 0x80, 0xFF, 9, 10, 11, 13, 14, 17];

    private readonly Random random = new(seed);

    public byte[] Next()
    {
        var input = new List<byte>(seeds[random.Next(seeds.Count)]);
        var rounds = 1 + random.Next(4);
        for (var i = 0; i < rounds; i++) Mutate(input);
        return input.ToArray();
    }

    private void Mutate(List<byte> b)
    {
        if (b.Count == 0)
        {
            b.Add(Bytes[random.Next(Bytes.Length)]);
            return;
        }
        var at = random.Next(b.Count);
        switch (random.Next(9))
        {
            case 0: b[at] ^= (byte)(1 << random.Next(8)); break;
            case 1: b[at] = Bytes[random.Next(Bytes.Length)]; break;
            case 2: WriteInt(b, at, Counts[random.Next(Counts.Length)]); break;
            case 3: b.RemoveRange(at, b.Count - at); break; // cut short
            case 4: b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(16))); break;
            case 5:
                var len = Math.Min(b.Count - at, 1 + random.Next(64));
                b.InsertRange(random.Next(b.Count), b.GetRange(at, len));
                break;
            case 6:
                var other = seeds[random.Next(seeds.Count)];
                var from = random.Next(other.Length);
                b.InsertRange(at, other.Skip(from).Take(1 + random.Next(32)));
                break;
            case 7:
                // A MemberReference (9) to an object id nearby: points back at the root, a list, itself.
                var reference = new byte[5];
                reference[0] = 9;
                BinaryPrimitives.WriteInt32LittleEndian(reference.AsSpan(1), random.Next(-2, 16));
                b.InsertRange(at, reference);
                break;
            default: WriteInt(b, at, random.Next(-1000, 1000)); break;
        }
    }

    /// <summary>Writes a failing input where it can be replayed from, and returns the path.</summary>
    public static string Keep(byte[] input)
    {
        var name = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(input))[..16];
        var path = Path.Combine(Path.GetTempPath(), $"spyglass-fuzz-{name}.bin");
        File.WriteAllBytes(path, input);
        return path;
    }

    private static void WriteInt(List<byte> b, int at, int value)
    {
        Span<byte> v = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(v, value);
        for (var i = 0; i < 4 && at + i < b.Count; i++) b[at + i] = v[i];
    }
}

/// <summary>How long and from which seed a fuzz test runs: short in CI, as long as wanted from tests/fuzz.sh.</summary>
public static class FuzzBudget
{
    public static TimeSpan Time => TimeSpan.FromSeconds(Number("SPYGLASS_FUZZ_SECONDS", 3));
    public static long MaxInputs => Number("SPYGLASS_FUZZ_INPUTS", long.MaxValue);
    public static int Seed => (int)Number("SPYGLASS_FUZZ_SEED", 20261223);

    private static long Number(string name, long fallback) =>
        long.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;
}
