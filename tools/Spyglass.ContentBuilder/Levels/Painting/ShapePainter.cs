/*
 * Draws single shapes, glows, windows, shelves and groups of icons for a backdrop. Positions come
 * from the step as fractions of the picture and go through PaintContext, while radii, blurs and
 * icon sizes are in pixels. Window, IconRow and IconScatter also take values from the context's
 * Random, so changing one of their random calls alters what follows in that step. The two icon
 * methods choose size, place and tilt themselves and leave the drawing to PieceDrawer.
 */
using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels.Painting;

public static class ShapePainter
{
    /// <summary>
    /// Angle 0 runs the colours from top to bottom; a single colour gives a flat fill, since
    /// Gradient then sets no shader.
    /// </summary>
    public static void FillArea(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        using var paint = PaintContext.Gradient(rect, Colors.ParseAll(op.Colors, op.Color, SKColors.Gray), op.Angle, op.Blend);
        c.Canvas.DrawRect(rect, paint);
    }

    /// <summary>
    /// Works like FillArea, except that a positive Size rounds the corners by that radius in
    /// pixels.
    /// </summary>
    public static void Rect(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        using var paint = PaintContext.Gradient(rect, Colors.ParseAll(op.Colors, op.Color, SKColors.Gray), op.Angle, op.Blend);
        if (op.Size > 0) c.Canvas.DrawRoundRect(rect, op.Size, op.Size, paint);
        else c.Canvas.DrawRect(rect, paint);
    }

    public static void Ellipse(PaintContext c, PaintOp op)
    {
        var at = c.At(op);
        var radii = op.Radii ?? [op.Size, op.Size];
        // The last entry serves as the vertical radius, so one value makes a circle, while 80 and
        // 30 make an oval 160 by 60. Radii must hold at least one entry when it is given.
        var rect = new SKRect(at.X - radii[0], at.Y - radii[^1], at.X + radii[0], at.Y + radii[^1]);
        using var paint = PaintContext.Gradient(rect, Colors.ParseAll(op.Colors, op.Color, SKColors.Gray), op.Angle, op.Blend);
        // Width has no part in the oval's size; it is the blur that softens the edge, and zero
        // keeps the edge sharp.
        if (op.Width > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, op.Width);
        c.Canvas.DrawOval(rect, paint);
    }

    public static void Polygon(PaintContext c, PaintOp op)
    {
        // Missing Points fail this test as well as too few. BackdropPainter.Paint adds the recipe
        // key and step number to the message.
        if (op.Points is not { Length: >= 3 } points) throw new ContentException("a polygon needs at least three points");
        using var path = new SKPathBuilder();
        path.MoveTo(c.X(points[0][0]), c.Y(points[0][1]));
        foreach (var p in points.Skip(1)) path.LineTo(c.X(p[0]), c.Y(p[1]));
        path.Close();
        // The gradient spans the polygon's own bounds, because the step's Area plays no part here.
        using var paint = PaintContext.Gradient(path.Bounds(), Colors.ParseAll(op.Colors, op.Color, SKColors.Gray), op.Angle, op.Blend);
        if (op.Width > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, op.Width);
        c.Canvas.DrawPath(path, paint);
    }

    /// <summary>A round glow: Colors run from the centre outward; Size is the radius in pixels.</summary>
    public static void Radial(PaintContext c, PaintOp op)
    {
        var at = c.At(op);
        var colors = Colors.ParseAll(op.Colors, op.Color, SKColors.White);
        // A single colour fades to transparent, so the glow has no visible rim. With several
        // colours the last is used as given, and an opaque one leaves a hard edge.
        if (colors.Length == 1) colors = [colors[0], colors[0].WithAlpha(0)];
        using var paint = PaintContext.Fill(colors[0], op.Blend ?? "Screen");
        paint.Shader = SKShader.CreateRadialGradient(at, op.Size, colors, null, SKShaderTileMode.Clamp);
        c.Canvas.DrawCircle(at, op.Size, paint);
    }

    /// <summary>A window onto the sky: Colors for the sky, Color for the frame, Columns x Rows panes.</summary>
    public static void Window(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var frame = Colors.Parse(op.Color, new SKColor(0xf4, 0xee, 0xe0));
        // The trim scales with this width, 3.5% of the window but at least 10 pixels: a window 600
        // wide gets 21, one 200 wide gets 10.
        var bar = MathF.Max(10, rect.Width * 0.035f);
        using (var shadow = PaintContext.Fill(new SKColor(0, 0, 0, 70)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, bar * 0.8f);
            // Shifted to the lower right and drawn first, so the frame covers all but the rim of
            // the shadow.
            c.Canvas.DrawRect(new SKRect(rect.Left + bar * 0.5f, rect.Top + bar * 0.7f, rect.Right + bar * 0.5f, rect.Bottom + bar * 1.2f), shadow);
        }
        using (var frameFill = PaintContext.Fill(frame)) c.Canvas.DrawRect(rect, frameFill);
        // SKRect is a struct, so shrinking this copy leaves rect as the outer frame.
        var glass = rect;
        glass.Inflate(-bar, -bar);
        // Color belongs to the frame here, so null is passed in its place and a window without
        // Colors gets the default sky.
        using (var sky = PaintContext.Gradient(glass, Colors.ParseAll(op.Colors, null, new SKColor(0x9c, 0xd3, 0xf5))))
            c.Canvas.DrawRect(glass, sky);
        // A few soft clouds and a sheen across the glass.
        c.Canvas.Save();
        // Clouds near the side edges can reach past the glass. The clip must be gone again before
        // the sill is drawn, since the sill lies outside the glass.
        c.Canvas.ClipRect(glass);
        using (var cloud = PaintContext.Fill(new SKColor(255, 255, 255, 150)))
        {
            cloud.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, glass.Width * 0.02f);
            for (var i = 0; i < 3; i++)
            {
                var cx = glass.Left + c.Random.Range(0.1f, 0.9f) * glass.Width;
                var cy = glass.Top + c.Random.Range(0.15f, 0.6f) * glass.Height;
                var r = glass.Width * c.Random.Range(0.08f, 0.14f);
                c.Canvas.DrawOval(cx, cy, r * 1.6f, r * 0.55f, cloud);
            }
        }
        using (var sheen = PaintContext.Fill(new SKColor(255, 255, 255, 40)))
        {
            using var path = new SKPathBuilder();
            path.MoveTo(glass.Left + glass.Width * 0.15f, glass.Bottom);
            path.LineTo(glass.Left + glass.Width * 0.45f, glass.Top);
            path.LineTo(glass.Left + glass.Width * 0.62f, glass.Top);
            path.LineTo(glass.Left + glass.Width * 0.32f, glass.Bottom);
            path.Close();
            c.Canvas.DrawPath(path, sheen);
        }
        c.Canvas.Restore();
        using var bars = PaintContext.Fill(frame);
        var columns = Math.Max(1, op.Columns);
        var rows = Math.Max(1, op.Rows);
        // Starts at 1 because n panes need n - 1 bars: 3 columns on glass 300 wide put bars
        // centred 100 and 200 from its left edge. One column draws none.
        for (var i = 1; i < columns; i++)
        {
            var x = glass.Left + glass.Width * i / columns;
            c.Canvas.DrawRect(x - bar * 0.35f, glass.Top, bar * 0.7f, glass.Height, bars);
        }
        for (var j = 1; j < rows; j++)
        {
            var y = glass.Top + glass.Height * j / rows;
            c.Canvas.DrawRect(glass.Left, y - bar * 0.35f, glass.Width, bar * 0.7f, bars);
        }
        using var sill = PaintContext.Fill(Colors.Shade(frame, 0.85f));
        // Drawn last, to cover the frame's lower edge, and one bar wider than the frame on each
        // side.
        c.Canvas.DrawRect(rect.Left - bar, rect.Bottom - bar * 0.3f, rect.Width + 2 * bar, bar * 1.1f, sill);
    }

    /// <summary>A board with a front face and a soft shadow below it.</summary>
    public static void Shelf(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var color = Colors.Parse(op.Color, new SKColor(0x8b, 0x5a, 0x2b));
        using (var shadow = PaintContext.Fill(new SKColor(0, 0, 0, 90)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, rect.Height * 0.6f);
            // The shadow starts at the board's lower edge. The board is painted after it and hides
            // the blur that spreads upward.
            c.Canvas.DrawRect(rect.Left + 6, rect.Bottom, rect.Width - 12, rect.Height * 1.2f, shadow);
        }
        // The upper 35% is the lighter top face and the rest the front: an area 40 high splits
        // into 14 and 26.
        var top = new SKRect(rect.Left, rect.Top, rect.Right, rect.Top + rect.Height * 0.35f);
        var front = new SKRect(rect.Left, top.Bottom, rect.Right, rect.Bottom);
        using (var t = PaintContext.Fill(Colors.Shade(color, 1.18f))) c.Canvas.DrawRect(top, t);
        using (var f = PaintContext.Gradient(front, [color, Colors.Shade(color, 0.75f)])) c.Canvas.DrawRect(front, f);
        using var edge = PaintContext.Fill(Colors.Shade(color, 0.6f));
        c.Canvas.DrawRect(rect.Left, rect.Bottom - 3, rect.Width, 3, edge);
    }

    /// <summary>
    /// Tints the whole picture toward its corners and ignores Area. Strength, held to 0 to 1, is
    /// the opacity reached at the corners and replaces the colour's own alpha.
    /// </summary>
    public static void Vignette(PaintContext c, PaintOp op)
    {
        var color = Colors.Parse(op.Color, SKColors.Black);
        var centre = new SKPoint(c.Width / 2, c.Height / 2);
        // Half the diagonal, so the last stop falls on the corners. A 1600 by 1200 picture gives
        // 1000, and the middle stays clear out to 550.
        var radius = MathF.Sqrt(c.Width * c.Width + c.Height * c.Height) / 2;
        using var paint = PaintContext.Fill(color, op.Blend);
        paint.Shader = SKShader.CreateRadialGradient(centre, radius,
            [color.WithAlpha(0), color.WithAlpha(0), color.WithAlpha((byte)(255 * Math.Clamp(op.Strength, 0, 1)))],
            [0, 0.55f, 1], SKShaderTileMode.Clamp);
        c.Canvas.DrawRect(0, 0, c.Width, c.Height, paint);
    }

    /// <summary>Icons side by side standing on the area's bottom edge (books on a shelf, a tree line).</summary>
    public static void IconRow(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var names = op.Icons ?? throw new ContentException("a row needs Icons");
        var fogColor = Colors.Parse(op.Color, SKColors.White);
        // Below 1, Strength is how far the icons fade toward the fog colour; 1 or more turns the
        // fog off instead of hiding the icons completely.
        var fog = op.Strength >= 1 ? 0 : op.Strength;
        var x = rect.Left + c.Random.Range(0, op.Gap);
        while (x < rect.Right)
        {
            var icon = c.Icons.Get(names[c.Random.Next(names.Length)]);
            var size = op.Size * c.Random.Range(0.8f, 1.1f);
            var scale = PieceGeometry.Scale(icon, size);
            // Ink is the visible part of the icon as fractions of its Frame. Spacing by ink keeps
            // empty margins from widening the gaps.
            var inkW = icon.Ink.Width * icon.Frame.Width * scale;
            var inkH = icon.Ink.Height * icon.Frame.Height * scale;
            // The first icon that does not fit ends the row; no narrower one is tried, so some
            // space may stay free at the right.
            if (x + inkW > rect.Right) break;
            var tilt = c.Random.Range(-op.Angle, op.Angle);
            // Draw expects the ink centre, hence half the ink width and height. An untilted icon
            // then stands exactly on the area's bottom edge.
            PieceDrawer.Draw(c.Canvas, icon, x + inkW / 2, rect.Bottom - inkH / 2, size, tilt, c.Random.NextFloat() < 0.3f,
                fog, fogColor, op.Shadow);
            x += inkW + c.Random.Range(op.Gap * 0.2f, op.Gap);
        }
    }

    /// <summary>Icons strewn over an area without shadows: far-off trees, houses, reef.</summary>
    public static void IconScatter(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var names = op.Icons ?? throw new ContentException("a scatter needs Icons");
        var fogColor = Colors.Parse(op.Color, SKColors.White);
        var fog = op.Strength >= 1 ? 0 : op.Strength;
        var pieces = new List<(float X, float Y, float Size, string Icon, float Tilt, bool Flip)>();
        for (var i = 0; i < op.Count; i++)
        {
            var y = c.Random.Range(rect.Top, rect.Bottom);
            var depth = rect.Height <= 0 ? 1 : (y - rect.Top) / rect.Height;
            // Arguments are evaluated left to right, which fixes the order of the random draws.
            // Pieces higher up are smaller: Size 100 halfway down gives 85 times 0.6 to 1, so 51
            // to 85.
            pieces.Add((c.Random.Range(rect.Left, rect.Right), y, op.Size * c.Random.Range(0.6f, 1f) * (0.7f + 0.3f * depth),
                names[c.Random.Next(names.Length)], c.Random.Range(-op.Angle, op.Angle), c.Random.NextFloat() < 0.4f));
        }
        // Painting from top to bottom puts lower, nearer pieces in front. The random choices are
        // already made, so sorting does not affect them.
        foreach (var p in pieces.OrderBy(p => p.Y))
        {
            PieceDrawer.Draw(c.Canvas, c.Icons.Get(p.Icon), p.X, p.Y, p.Size, p.Tilt, p.Flip, fog, fogColor, false);
        }
    }
}
