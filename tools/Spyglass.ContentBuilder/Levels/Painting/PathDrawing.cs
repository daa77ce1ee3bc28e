/*
 * Lets painters draw or measure a path builder directly, through a snapshot that is disposed
 * before the call returns.
 */
using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels.Painting;

public static class PathDrawing
{
    public static void DrawPath(this SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Snapshot();
        canvas.DrawPath(path, paint);
    }

    public static SKRect Bounds(this SKPathBuilder builder)
    {
        using var path = builder.Snapshot();
        return path.Bounds;
    }
}
