using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels.Painting;

/// <summary>Draws one icon the same way everywhere: art, scenery and object pictures.</summary>
public static class PieceDrawer
{
    /// <summary>Draws the icon with its ink centre at (x, y), rotated clockwise by rotation degrees.</summary>
    public static void Draw(SKCanvas canvas, Icon icon, float x, float y, float size, float rotation, bool flip,
        float fog, SKColor fogColor, bool shadow)
    {
        var scale = PieceGeometry.Scale(icon, size);
        var inkCentre = new SKPoint(
            icon.Frame.Left + icon.Ink.MidX * icon.Frame.Width,
            icon.Frame.Top + icon.Ink.MidY * icon.Frame.Height);
        using var paint = new SKPaint { IsAntialias = true };
        if (fog > 0.001f) paint.ColorFilter = FogFilter(fog, fogColor);
        if (shadow)
        {
            // The shadow falls down-right on screen whatever the piece's turn, so undo the turn here.
            var d = PieceGeometry.ShadowOffset(size) / scale;
            var r = -rotation * MathF.PI / 180f;
            var dx = d * MathF.Cos(r) - d * MathF.Sin(r);
            var dy = d * MathF.Sin(r) + d * MathF.Cos(r);
            if (flip) dx = -dx;
            var sigma = PieceGeometry.ShadowSigma(size) / scale;
            paint.ImageFilter = SKImageFilter.CreateDropShadow(dx, dy, sigma, sigma, PieceGeometry.ShadowColor);
        }
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(rotation);
        canvas.Scale(flip ? -scale : scale, scale);
        canvas.Translate(-inkCentre.X, -inkCentre.Y);
        canvas.DrawPicture(icon.Picture, paint);
        canvas.Restore();
    }

    /// <summary>Pulls colours toward the air's colour: far things fade into the distance.</summary>
    public static SKColorFilter FogFilter(float amount, SKColor color)
    {
        var k = 1 - amount;
        float[] m =
        [
            k, 0, 0, 0, amount * color.Red / 255f,
            0, k, 0, 0, amount * color.Green / 255f,
            0, 0, k, 0, amount * color.Blue / 255f,
            0, 0, 0, 1, 0,
        ];
        return SKColorFilter.CreateColorMatrix(m);
    }
}
