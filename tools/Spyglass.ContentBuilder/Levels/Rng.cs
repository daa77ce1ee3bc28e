namespace Spyglass.ContentBuilder.Levels;

/// <summary>SplitMix64: our own so that the art never changes with a runtime's random source.</summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed;

    public ulong NextUInt64()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (float)((NextUInt64() >> 40) * (1.0 / (1UL << 24)));

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public int Next(int count) => (int)(NextUInt64() % (ulong)count);

    public static ulong Mix(ulong a, ulong b) => new Rng(a ^ (b * 0x9E3779B97F4A7C15UL)).NextUInt64();
}
