namespace Spyglass.Engine.Resources;

/// <summary>
/// A picture in memory: straight-alpha RGBA8 pixels, row-major from the top row. The desktop backend
/// uploads it to the GPU the first time it is drawn (keyed by <see cref="Id"/>) and may then drop nothing:
/// the pixels stay for hit tests and re-uploads. Immutable after creation.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>A 1×1 white texture, drawn for untextured shapes.</summary>
    public static readonly Texture White = new("white", 1, 1, [255, 255, 255, 255]);

    public byte AlphaAt(int x, int y) => Pixels[(Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4 + 3];

    public override string ToString() => $"{Name} {Width}x{Height}";
}
