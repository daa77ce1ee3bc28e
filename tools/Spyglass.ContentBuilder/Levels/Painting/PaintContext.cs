/*
 * Carries what one drawing step needs and turns the step's fractions of the picture into pixels.
 * Painters place a shape with Area or At, then take a paint from Fill or Gradient, which the
 * caller must dispose.
 */
using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels.Painting;

public sealed class PaintContext
{
    public required SKCanvas Canvas { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required IconSet Icons { get; init; }
    public required Rng Random { get; init; }

    public float X(float fraction) => fraction * Width;

    public float Y(float fraction) => fraction * Height;

    /// <summary>
    /// Left, top, right and bottom as fractions: on a 1000 by 500 picture, 0.1, 0.5, 0.9, 1 becomes
    /// 100, 250, 900, 500.
    /// </summary>
    public SKRect Area(PaintOp op) => op.Area is { } a ? new SKRect(X(a[0]), Y(a[1]), X(a[2]), Y(a[3])) : new SKRect(0, 0, Width, Height);

    public SKPoint At(PaintOp op) => op.At is { } a ? new SKPoint(X(a[0]), Y(a[1])) : new SKPoint(Width / 2, Height / 2);

    public static SKPaint Fill(SKColor color, string? blend = null) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill, BlendMode = Colors.Blend(blend) };

    /// <summary>A vertical gradient over the rect (or a solid colour for one colour), turned by angle degrees.</summary>
    public static SKPaint Gradient(SKRect rect, SKColor[] colors, float angle = 0, string? blend = null)
    {
        var paint = Fill(colors[0], blend);
        if (colors.Length < 2) return paint;
        var c = new SKPoint(rect.MidX, rect.MidY);
        var r = angle * MathF.PI / 180f;
        // Half the rect's extent along the gradient, so the end colours meet its outermost corners
        // at any angle: 200 by 100 gives 50 at 0 degrees and 100 at 90.
        var half = MathF.Abs(rect.Height / 2 * MathF.Cos(r)) + MathF.Abs(rect.Width / 2 * MathF.Sin(r));
        var dir = new SKPoint(-MathF.Sin(r), MathF.Cos(r));
        paint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(c.X - dir.X * half, c.Y - dir.Y * half), new SKPoint(c.X + dir.X * half, c.Y + dir.Y * half),
            colors, null, SKShaderTileMode.Clamp);
        return paint;
    }
}
