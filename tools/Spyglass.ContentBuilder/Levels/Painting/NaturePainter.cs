/*
 * Draws outdoor scenery from simple shapes that are placed and varied at random. Each method turns
 * the step's area or point into pixels through PaintContext, falls back to its own default colour
 * and size, and draws straight onto the context's canvas. The methods keep no state between calls.
 * They take values from the context's Random in drawing order, so adding, removing or moving one
 * random call changes whatever that step draws after it.
 */
using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels.Painting;

/// <summary>Landscape and sky: hills, clouds, stars, ground speckle, grass, water, light shafts.</summary>
public static class NaturePainter
{
    /// <summary>A ridge between the area's top and its middle, filled down to its bottom.</summary>
    public static void Hills(PaintContext c, PaintOp op, bool jagged)
    {
        var rect = c.Area(op);
        var colors = Colors.ParseAll(op.Colors, op.Color, new SKColor(0x6a, 0xa8, 0x4f));
        var waves = Math.Max(1, op.Count);
        using var path = new SKPathBuilder();
        path.MoveTo(rect.Left, rect.Bottom);
        // Amplitude is the share of the area's height that the ridge may use, measured from the
        // top; zero or less means half. In an area 400 high, 0.25 keeps the ridge within the top
        // 100 pixels.
        var band = rect.Height * (op.Amplitude > 0 ? op.Amplitude : 0.5f);
        if (jagged)
        {
            // Points 0 to peaks alternate low and high, starting low at the left and ending high
            // at the right: a Count of 3 gives 8 points, with summits at 1, 3, 5 and 7.
            var peaks = waves * 2 + 1;
            for (var i = 0; i <= peaks; i++)
            {
                // Two neighbours can close in by at most 0.6 of a segment, so the points stay in
                // left-to-right order and the outline does not fold back. The clamp below holds
                // the end points inside the area.
                var x = rect.Left + rect.Width * i / peaks + c.Random.Range(-0.3f, 0.3f) * rect.Width / peaks;
                var y = i % 2 == 1 ? rect.Top + c.Random.Range(0, band * 0.5f) : rect.Top + band * c.Random.Range(0.6f, 1f);
                path.LineTo(Math.Clamp(x, rect.Left, rect.Right), y);
            }
        }
        else
        {
            var phases = new[] { c.Random.Range(0, 6.28f), c.Random.Range(0, 6.28f), c.Random.Range(0, 6.28f) };
            const int steps = 160;
            for (var i = 0; i <= steps; i++)
            {
                var t = i / (float)steps;
                // The weights 0.55, 0.3 and 0.15 sum to 1, so v stays within -1 to 1 and the ridge
                // within the band: v = 1 touches the area's top, v = -1 lies a full band below it.
                // The uneven frequency ratios keep the waves from looking regular.
                var v = 0.55f * MathF.Sin(t * waves * 6.28f + phases[0])
                      + 0.3f * MathF.Sin(t * waves * 2.3f * 6.28f + phases[1])
                      + 0.15f * MathF.Sin(t * waves * 5.1f * 6.28f + phases[2]);
                path.LineTo(rect.Left + rect.Width * t, rect.Top + band * (0.5f - 0.5f * v));
            }
        }
        path.LineTo(rect.Right, rect.Bottom);
        path.Close();
        // The gradient spans the whole area, not the ridge's own bounds, so a low stretch of ridge
        // starts part-way through the colours.
        using var paint = PaintContext.Gradient(rect, colors, 0, op.Blend);
        c.Canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Draws Count clouds, each a row of circles on a flat rounded base. The shape is painted
    /// twice, first as a darker belly and then as the body moved slightly up, so the belly shows
    /// where the body no longer reaches. Centres fall inside the area, but the puffs may extend
    /// beyond it.
    /// </summary>
    public static void Clouds(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var color = Colors.Parse(op.Color, SKColors.White);
        var width = op.Size > 0 ? op.Size : 500;
        using var body = PaintContext.Fill(color, op.Blend);
        using var belly = PaintContext.Fill(Colors.Shade(color, 0.88f).WithAlpha(color.Alpha));
        for (var n = 0; n < op.Count; n++)
        {
            var w = width * c.Random.Range(0.6f, 1.3f);
            var cx = c.Random.Range(rect.Left, rect.Right);
            var cy = c.Random.Range(rect.Top, rect.Bottom);
            var puffs = 4 + c.Random.Next(4);
            using var cloud = new SKPathBuilder();
            for (var i = 0; i < puffs; i++)
            {
                var t = (i + 0.5f) / puffs;
                // The sine swells the puffs toward the middle. With 5 puffs and before the random
                // factor, the middle one has t = 0.5 and radius 0.26 w, while the outer ones have
                // t = 0.1 or 0.9 and about 0.177 w.
                var r = w * (0.14f + 0.12f * MathF.Sin(t * MathF.PI)) * c.Random.Range(0.8f, 1.2f);
                cloud.AddCircle(cx - w / 2 + w * t, cy - r * 0.5f, r);
            }
            cloud.AddRoundRect(new SKRect(cx - w / 2, cy - w * 0.08f, cx + w / 2, cy + w * 0.08f), w * 0.08f, w * 0.08f);
            c.Canvas.Save();
            // Set before the shift below, so the clip stays put while the body moves. It cuts the
            // puffs off level with the bottom of the base, which gives the cloud its flat
            // underside.
            c.Canvas.ClipRect(new SKRect(cx - w, cy - w, cx + w, cy + w * 0.08f));
            c.Canvas.DrawPath(cloud, belly);
            c.Canvas.Translate(0, -w * 0.03f);
            c.Canvas.DrawPath(cloud, body);
            c.Canvas.Restore();
        }
    }

    public static void Stars(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var color = Colors.Parse(op.Color, SKColors.White);
        var size = op.Size > 0 ? op.Size : 4;
        using var dot = PaintContext.Fill(color, op.Blend);
        using var glow = PaintContext.Fill(color.WithAlpha(60), op.Blend);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 1.5f);
        for (var i = 0; i < op.Count; i++)
        {
            var x = c.Random.Range(rect.Left, rect.Right);
            var y = c.Random.Range(rect.Top, rect.Bottom);
            // Cubing favours tiny stars, and the 0.8 keeps the smallest visible. At size 4 a
            // random value of 0.5 gives 4 * 0.125 + 0.8 = 1.3, and it takes a value above about
            // 0.74 to pass the glow limit of 2.4.
            var r = size * MathF.Pow(c.Random.NextFloat(), 3) + 0.8f;
            dot.Color = color.WithAlpha((byte)(color.Alpha * c.Random.Range(0.4f, 1f)));
            c.Canvas.DrawCircle(x, y, r, dot);
            if (r > size * 0.6f) c.Canvas.DrawCircle(x, y, r * 3, glow);
        }
    }

    /// <summary>Small ovals strewn over an area: sand, pebbles, gravel, snow, leaf litter.</summary>
    public static void Speckles(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var colors = Colors.ParseAll(op.Colors, op.Color, new SKColor(0, 0, 0, 40));
        var size = op.Size > 0 ? op.Size : 6;
        // Width is a ratio here, not pixels: the oval's height relative to its width before it is
        // turned.
        var ratio = op.Width > 0 ? op.Width : 0.7f;
        using var paint = PaintContext.Fill(colors[0], op.Blend);
        for (var i = 0; i < op.Count; i++)
        {
            var x = c.Random.Range(rect.Left, rect.Right);
            var y = c.Random.Range(rect.Top, rect.Bottom);
            // Speckles at the area's top are drawn at half scale and those at the bottom at full
            // scale, as if the ground receded. A flat area gets 1, which avoids dividing by zero.
            var depth = rect.Height <= 0 ? 1 : 0.5f + 0.5f * (y - rect.Top) / rect.Height;
            var r = size * c.Random.Range(0.4f, 1f) * depth;
            paint.Color = colors[c.Random.Next(colors.Length)];
            c.Canvas.Save();
            c.Canvas.Translate(x, y);
            c.Canvas.RotateDegrees(c.Random.Range(-op.Angle, op.Angle));
            c.Canvas.DrawOval(0, 0, r, r * ratio, paint);
            c.Canvas.Restore();
        }
    }

    /// <summary>
    /// Draws Count blades, each a closed shape of two curves between a foot at y and a leaning tip.
    /// Size is the greatest blade height, reached only at the area's bottom; blades at the top grow
    /// to half of it. Feet lie inside the area, but tips may rise above it.
    /// </summary>
    public static void Grass(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var colors = Colors.ParseAll(op.Colors, op.Color, new SKColor(0x4e, 0x9a, 0x3a));
        var height = op.Size > 0 ? op.Size : 40;
        using var paint = PaintContext.Fill(colors[0], op.Blend);
        for (var i = 0; i < op.Count; i++)
        {
            var x = c.Random.Range(rect.Left, rect.Right);
            var y = c.Random.Range(rect.Top, rect.Bottom);
            var depth = rect.Height <= 0 ? 1 : 0.5f + 0.5f * (y - rect.Top) / rect.Height;
            var h = height * c.Random.Range(0.5f, 1f) * depth;
            // Width and lean follow the height, so blades keep their proportions: one 40 high is
            // 9.6 wide at the foot and leans up to 18 to either side.
            var w = h * 0.12f;
            var lean = c.Random.Range(-0.45f, 0.45f) * h;
            paint.Color = colors[c.Random.Next(colors.Length)];
            using var blade = new SKPathBuilder();
            blade.MoveTo(x - w, y);
            blade.QuadTo(x - w * 0.3f + lean * 0.3f, y - h * 0.6f, x + lean, y - h);
            blade.QuadTo(x + w * 0.3f + lean * 0.3f, y - h * 0.6f, x + w, y);
            blade.Close();
            c.Canvas.DrawPath(blade, paint);
        }
    }

    public static void Waves(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var color = Colors.Parse(op.Color, new SKColor(255, 255, 255, 90));
        var length = op.Size > 0 ? op.Size : 200;
        var rows = Math.Max(1, op.Count);
        using var paint = new SKPaint
        {
            Color = color,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
            BlendMode = Colors.Blend(op.Blend),
        };
        for (var i = 0; i < rows; i++)
        {
            var y = rect.Top + rect.Height * (i + 0.5f) / rows;
            // Lower rows look nearer, because depth scales both stroke width and wave length:
            // three rows get 0.5, 0.7 and 0.9.
            var depth = 0.4f + 0.6f * (i + 0.5f) / rows;
            paint.StrokeWidth = MathF.Max(1.5f, (op.Width > 0 ? op.Width : 6) * depth);
            var wl = length * depth;
            // A random start left of the area keeps the rows from lining up. Nothing is clipped,
            // so strokes can cross both side edges. Each pass moves x by at least 0.7 wl, which
            // ends the loop.
            var x = rect.Left - c.Random.Range(0, wl);
            while (x < rect.Right)
            {
                var seg = wl * c.Random.Range(0.6f, 1.6f);
                // About three segments in ten are left blank, but x still moves past them, which
                // breaks up the line.
                if (c.Random.NextFloat() < 0.7f)
                {
                    using var path = new SKPathBuilder();
                    path.MoveTo(x, y);
                    // The first half bows up and the second bows down, meeting on the row's line.
                    path.QuadTo(x + seg / 4, y - wl * 0.08f, x + seg / 2, y);
                    path.QuadTo(x + seg * 3 / 4, y + wl * 0.08f, x + seg, y);
                    c.Canvas.DrawPath(path, paint);
                }
                x += seg + wl * c.Random.Range(0.1f, 0.6f);
            }
        }
    }

    /// <summary>Light shafts from At: Angle is the middle direction (clockwise from the right), Spread the fan.</summary>
    public static void Rays(PaintContext c, PaintOp op)
    {
        var at = c.At(op);
        var color = Colors.Parse(op.Color, new SKColor(255, 250, 220, 60));
        var length = op.Size > 0 ? op.Size : c.Height * 1.5f;
        var count = Math.Max(1, op.Count);
        var width = op.Width > 0 ? op.Width : 4;
        using var paint = PaintContext.Fill(color, op.Blend ?? "Screen");
        // One shader centred on the origin serves all shafts and fades them to nothing at their
        // full length, so the far edge of each triangle does not show.
        paint.Shader = SKShader.CreateRadialGradient(at, length, [color, color.WithAlpha(0)], null, SKShaderTileMode.Clamp);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, length * 0.01f);
        for (var i = 0; i < count; i++)
        {
            // Spaces the shafts evenly across the fan, both edges included. Angle 90, Spread 40
            // and Count 3 aim at 70, 90 and 110 degrees, each then moved by up to one degree. A
            // lone shaft takes the middle, which also avoids dividing by zero.
            var t = count == 1 ? 0.5f : i / (float)(count - 1);
            var a = op.Angle - op.Spread / 2 + op.Spread * t + c.Random.Range(-1f, 1f);
            var w = width * c.Random.Range(0.6f, 1.4f);
            using var path = new SKPathBuilder();
            path.MoveTo(at);
            // Width is the shaft's opening in degrees, not pixels, so a shaft widens with
            // distance. As y grows downward, 90 degrees points straight down.
            var a0 = (a - w / 2) * MathF.PI / 180f;
            var a1 = (a + w / 2) * MathF.PI / 180f;
            path.LineTo(at.X + length * MathF.Cos(a0), at.Y + length * MathF.Sin(a0));
            path.LineTo(at.X + length * MathF.Cos(a1), at.Y + length * MathF.Sin(a1));
            path.Close();
            c.Canvas.DrawPath(path, paint);
        }
    }
}
