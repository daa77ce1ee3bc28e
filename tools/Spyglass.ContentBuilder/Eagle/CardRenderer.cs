using SkiaSharp;
using Spyglass.ContentBuilder.Levels;
using Svg.Skia;

namespace Spyglass.ContentBuilder.Eagle;

/// <summary>
/// Draws one picture of a set as a finished tile: a rounded cream card with its rim and shade, the
/// icon on top. The card is part of the picture, so a tile whose picture is switched off leaves a
/// clean gap in the grid.
/// </summary>
public static class CardRenderer
{
    private static readonly SKColor CardTop = SKColor.Parse("#FFFDF7");
    private static readonly SKColor CardBottom = SKColor.Parse("#F1E2C2");
    private static readonly SKColor Rim = SKColor.Parse("#E2CC9E");
    private static readonly SKColor Shade = new(0x8A, 0x6A, 0x3A, 0x40);

    /// <summary>Share of the card's side the icon's canvas takes.</summary>
    public const float IconShare = 0.74f;

    public static SKBitmap Render(string svgText, VariantRecipe? variant, int size, string where)
    {
        using var svg = new SKSvg();
        var text = variant is null ? svgText : SvgEdit.Apply(svgText, variant, where);
        var picture = svg.FromSvg(text) ?? throw new ContentException($"eagle: {where}: the changed icon cannot be drawn");
        // Every picture of a set is placed by the icon's own canvas, not by its ink, so a variant
        // lines up with the common picture everywhere except where it was changed.
        var frame = picture.CullRect;
        if (frame.Width <= 0 || frame.Height <= 0) throw new ContentException($"eagle: {where}: the icon has an empty canvas");

        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        DrawCard(canvas, size);

        var side = size * IconShare;
        var scale = side / Math.Max(frame.Width, frame.Height);
        canvas.Save();
        canvas.Translate(size / 2f, size / 2f);
        if (variant?.Part is null && variant?.Change == "mirror") canvas.Scale(-1, 1);
        if (variant?.Part is null && variant?.Change == "turn") canvas.RotateDegrees(variant.Degrees);
        canvas.Scale(scale);
        canvas.Translate(-frame.MidX, -frame.MidY);
        canvas.DrawPicture(picture);
        canvas.Restore();
        return bitmap;
    }

    private static void DrawCard(SKCanvas canvas, int size)
    {
        var inset = size * 0.03f;
        var radius = size * 0.16f;
        var card = new SKRect(inset, inset, size - inset, size - inset);
        using (var shade = new SKPaint { Color = Shade, IsAntialias = true })
            canvas.DrawRoundRect(new SKRect(card.Left, card.Top + size * 0.025f, card.Right, card.Bottom + size * 0.02f), radius, radius, shade);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, card.Top), new SKPoint(0, card.Bottom),
                [CardTop, CardBottom], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(card, radius, radius, fill);
        }
        using var rim = new SKPaint { Color = Rim, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.025f };
        var r = size * 0.0125f;
        canvas.DrawRoundRect(new SKRect(card.Left + r, card.Top + r, card.Right - r, card.Bottom - r), radius - r, radius - r, rim);
    }

    /// <summary>PNG bytes (straight alpha) of a rendered picture; the same pixels always give the same bytes.</summary>
    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>How different two pictures look: the share of pixels whose colour moved by more than a clear step.</summary>
    public static float Difference(SKBitmap a, SKBitmap b)
    {
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        var changed = 0;
        for (var i = 0; i < pa.Length; i += 4)
        {
            var d = Math.Abs(pa[i] - pb[i]) + Math.Abs(pa[i + 1] - pb[i + 1]) + Math.Abs(pa[i + 2] - pb[i + 2]) + Math.Abs(pa[i + 3] - pb[i + 3]);
            if (d > 96) changed++;
        }
        return changed / (float)(pa.Length / 4);
    }

    public static SKBitmap Scaled(SKBitmap source, int size)
    {
        var scaled = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(scaled);
        canvas.Clear(SKColors.Transparent);
        using var image = SKImage.FromBitmap(source);
        canvas.DrawImage(image, new SKRect(0, 0, size, size), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return scaled;
    }
}
