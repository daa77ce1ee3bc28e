/*
 * Carries pixels between SkiaSharp bitmaps and a plain byte array, in which each pixel is four
 * bytes and rows follow each other without padding.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>Straight (unpremultiplied) RGBA8 pixels, rows top to bottom.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels)
{
    public static RgbaImage From(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        // Pinned because ReadPixels writes through a raw address; the collector must not move the
        // array until the finally block frees the handle.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            // Reading with this info also converts the source's colour layout and premultiplied
            // alpha to straight RGBA.
            if (pixmap is null || !pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
                throw new InvalidOperationException("could not read the rendered pixels");
        }
        finally
        {
            handle.Free();
        }
        return new RgbaImage(bitmap.Width, bitmap.Height, pixels);
    }

    public SKBitmap ToBitmap()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // Copies the array as one block, so Pixels must hold exactly Width x Height x 4 bytes.
        Marshal.Copy(Pixels, 0, bitmap.GetPixels(), Pixels.Length);
        return bitmap;
    }

    public byte[] EncodePng()
    {
        using var bitmap = ToBitmap();
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
