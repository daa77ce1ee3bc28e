using StbImageSharp;

namespace Spyglass.Desktop.Tests;

/// <summary>A decoded screenshot with the few questions the window tests ask of it.</summary>
public sealed class Png
{
    private readonly ImageResult image;

    public Png(string path) => image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    public int Width => image.Width;
    public int Height => image.Height;

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public bool IsNear(int x, int y, (byte R, byte G, byte B) expected, int tolerance = 12)
    {
        var c = At(x, y);
        return Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 4) seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return seen.Count;
    }

    /// <summary>Pixels in the rectangle whose channels are all at least <paramref name="min"/> (white-ish text).</summary>
    public int BrightPixels(int x0, int y0, int width, int height, byte min = 200)
    {
        var n = 0;
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
            {
                var c = At(x, y);
                if (c.R >= min && c.G >= min && c.B >= min) n++;
            }
        return n;
    }

    /// <summary>Pixels in the rectangle near <paramref name="colour"/> (each channel within <paramref name="tolerance"/>).</summary>
    public int PixelsNear(int x0, int y0, int width, int height, (byte R, byte G, byte B) colour, int tolerance = 12)
    {
        var n = 0;
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
                if (IsNear(x, y, colour, tolerance)) n++;
        return n;
    }

    /// <summary>Pixels whose colour differs from the same pixel of <paramref name="other"/> by more than <paramref name="tolerance"/> in a channel (same size assumed).</summary>
    public int DifferingPixels(Png other, int tolerance = 0)
    {
        var n = 0;
        for (var i = 0; i < image.Data.Length && i < other.image.Data.Length; i += 4)
            for (var c = 0; c < 3; c++)
                if (Math.Abs(image.Data[i + c] - other.image.Data[i + c]) > tolerance) { n++; break; }
        return n;
    }
}
