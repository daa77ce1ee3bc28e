using StbImageSharp;

namespace Spyglass.Engine.Resources;

/// <summary>Decoded picture: straight-alpha RGBA8, rows from the top.</summary>
public readonly record struct DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>Decodes picture files in managed code, so resources load in tests without a window.</summary>
public static class ImageDecoding
{
    /// <summary>Decodes PNG (and the other formats stb_image reads: JPEG, BMP, TGA) into RGBA8.</summary>
    /// <exception cref="InvalidDataException">the bytes are not a picture; the message names <paramref name="name"/></exception>
    public static DecodedImage DecodeStb(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0) throw new InvalidDataException($"'{name}' has no pixels");
            return new DecodedImage(img.Width, img.Height, img.Data);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"'{name}' could not be decoded as a picture: {e.Message}", e);
        }
    }

    /// <summary>Decodes a QOI picture (what the content tool writes: several times faster to read than PNG).</summary>
    /// <exception cref="InvalidDataException">the bytes are not a whole QOI picture; the message names <paramref name="name"/></exception>
    public static DecodedImage DecodeQoi(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            var image = QoiDecoder.Decode(bytes);
            return new DecodedImage(image.Width, image.Height, image.Rgba);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"'{name}' could not be decoded as a QOI picture: {e.Message}", e);
        }
    }
}
