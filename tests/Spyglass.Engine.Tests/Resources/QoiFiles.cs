namespace Spyglass.Engine.Tests.Resources;

/// <summary>QOI files written for tests, byte by byte from the format's definition.</summary>
internal static class QoiFiles
{
    private static readonly byte[] End = [0, 0, 0, 0, 0, 0, 0, 1];

    public static byte[] Of(int width, int height, IEnumerable<byte> chunks) =>
    [
        (byte)'q', (byte)'o', (byte)'i', (byte)'f',
        (byte)(width >> 24), (byte)(width >> 16), (byte)(width >> 8), (byte)width,
        (byte)(height >> 24), (byte)(height >> 16), (byte)(height >> 8), (byte)height,
        4, 0, .. chunks, .. End,
    ];

    /// <summary>Every pixel written out in full (RGBA chunks).</summary>
    public static byte[] Literal(int width, int height, byte[] rgba) =>
        Of(width, height, Enumerable.Range(0, width * height).SelectMany(i => new byte[] { 0xFF, rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3] }));

    /// <summary>
    /// Every kind of chunk, with runs of up to 62 pixels that cross rows and the edges of bands, then
    /// one run to the last pixel. Seeded, so a failure comes back.
    /// </summary>
    public static byte[] Mixed(int width, int height, int seed)
    {
        var random = new Random(seed);
        var chunks = new List<byte>();
        long left = (long)width * height;
        while (left > 0)
        {
            var n = 1;
            switch (random.Next(6))
            {
                case 0: chunks.AddRange([0xFE, (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)]); break;
                case 1: chunks.AddRange([0xFF, (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)]); break;
                case 2: chunks.Add((byte)(0x40 | random.Next(64))); break;
                case 3: chunks.AddRange([(byte)(0x80 | random.Next(64)), (byte)random.Next(256)]); break;
                case 4: chunks.Add((byte)random.Next(64)); break;
                default:
                    n = (int)Math.Min(left, 1 + random.Next(62));
                    chunks.Add((byte)(0xC0 | (n - 1)));
                    break;
            }
            left -= n;
        }
        return Of(width, height, chunks);
    }
}
