namespace Spyglass.ContentBuilder.Audio.Synthesis;

/// <summary>Seeded white noise: the same seed gives the same samples on every run.</summary>
internal struct Noise(ulong seed)
{
    private ulong state = Mix(seed ^ 0x9E3779B97F4A7C15UL);

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next()
    {
        state += 0x9E3779B97F4A7C15UL;
        return (Mix(state) >> 11) * (2.0 / (1UL << 53)) - 1.0;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit() => (Next() + 1) * 0.5;

    /// <summary>Folds several numbers into one seed, so each note of each track gets its own noise.</summary>
    public static ulong Seed(ulong a, ulong b, ulong c = 0, ulong d = 0) =>
        Mix(Mix(Mix(a + 0x632BE59BD9B4E019UL) ^ b) ^ c) ^ d;

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>White noise shaped to fall 3 dB per octave (Paul Kellet's filter).</summary>
internal struct PinkNoise(ulong seed)
{
    private Noise white = new(seed);
    private double b0, b1, b2, b3, b4, b5, b6;

    public double Next()
    {
        var w = white.Next();
        b0 = 0.99886 * b0 + w * 0.0555179;
        b1 = 0.99332 * b1 + w * 0.0750759;
        b2 = 0.96900 * b2 + w * 0.1538520;
        b3 = 0.86650 * b3 + w * 0.3104856;
        b4 = 0.55000 * b4 + w * 0.5329522;
        b5 = -0.7616 * b5 - w * 0.0168980;
        var pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362;
        b6 = w * 0.115926;
        return pink * 0.2;
    }
}
