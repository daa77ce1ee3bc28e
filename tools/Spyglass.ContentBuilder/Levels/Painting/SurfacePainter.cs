/*
 * Fills an area with a repeating pattern of stripes, boards, tiles, bricks or curtain folds. All
 * but Drape first clip the canvas to the step's area, so their pieces may start and end outside
 * it. They leave that clip, and in Stripes also the turned axes, in place and rely on
 * BackdropPainter.Paint to save and restore the canvas around each step. Apart from Stripes and
 * Drape, the patterns vary their shades through the context's Random.
 */
using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels.Painting;

/// <summary>Patterned surfaces: wallpaper, floorboards, tiles, masonry, curtains.</summary>
public static class SurfacePainter
{
    /// <summary>
    /// Draws parallel bands turned by Angle around the area's centre. Width is a band's thickness
    /// and Gap the clear space between bands, which equals the thickness when it is not positive.
    /// </summary>
    public static void Stripes(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var color = Colors.Parse(op.Color, new SKColor(255, 255, 255, 40));
        var width = op.Width > 0 ? op.Width : 40;
        var gap = op.Gap > 0 ? op.Gap : width;
        // Clipping comes before the turn, so the visible area stays upright while the bands rotate
        // inside it.
        c.Canvas.ClipRect(rect);
        c.Canvas.Translate(rect.MidX, rect.MidY);
        c.Canvas.RotateDegrees(op.Angle);
        // The full diagonal is twice the distance from centre to corner, so the bands cover the
        // area at any angle: 300 by 400 gives 500.
        var reach = MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height);
        using var paint = PaintContext.Fill(color, op.Blend);
        for (var x = -reach; x < reach; x += width + gap) c.Canvas.DrawRect(x, -reach, width, reach * 2, paint);
    }

    /// <summary>Floorboards in Rows rows, each board Width long, rows growing toward the viewer by Amplitude.</summary>
    public static void Planks(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var colors = Colors.ParseAll(op.Colors, op.Color, new SKColor(0xa0, 0x6a, 0x3c));
        var seam = Colors.Parse(op.Color, Colors.Shade(colors[0], 0.55f));
        var rows = Math.Max(1, op.Rows);
        var growth = 1 + op.Amplitude;
        // Row heights grow by a constant factor and are scaled to fill the area. Rows 3 and
        // Amplitude 0.5 give weights 1, 1.5 and 2.25 with total 4.75, so 475 pixels split into
        // 100, 150 and 225. Amplitude 0 makes the rows equal.
        var weights = Enumerable.Range(0, rows).Select(i => MathF.Pow(growth, i)).ToArray();
        var total = weights.Sum();
        var length = op.Width > 0 ? op.Width : 600;
        c.Canvas.ClipRect(rect);
        var y = rect.Top;
        using var board = PaintContext.Fill(colors[0]);
        using var line = PaintContext.Fill(seam);
        using var grain = PaintContext.Fill(new SKColor(0, 0, 0, 22));
        for (var i = 0; i < rows; i++)
        {
            var h = rect.Height * weights[i] / total;
            // Boards get shorter toward the top along with the row height, but keep at least 60%
            // for any positive growth. With weights 1, 1.5 and 2.25 the top row gets 0.6 + 0.4 /
            // 2.25, about 0.78 of the length.
            var boardLength = length * (0.6f + 0.4f * weights[i] / weights[^1]);
            // A random start left of the area staggers the joints from row to row; the clip hides
            // the overhang.
            var x = rect.Left - c.Random.Range(0, boardLength);
            while (x < rect.Right)
            {
                var w = boardLength * c.Random.Range(0.7f, 1.3f);
                var tone = colors[c.Random.Next(colors.Length)];
                board.Color = Colors.Shade(tone, c.Random.Range(0.92f, 1.06f));
                c.Canvas.DrawRect(x, y, w, h, board);
                // A couple of grain streaks per board.
                for (var g = 0; g < 3; g++)
                {
                    var gy = y + h * c.Random.Range(0.15f, 0.85f);
                    // A streak starts at most 30% along and runs at most 70% of the board, so it
                    // cannot spill onto the next one.
                    c.Canvas.DrawRect(x + w * c.Random.Range(0, 0.3f), gy, w * c.Random.Range(0.3f, 0.7f), MathF.Max(1.5f, h * 0.04f), grain);
                }
                // Each board draws only the joint at its left end; the next board's joint closes
                // its right end.
                c.Canvas.DrawRect(x, y, MathF.Max(2, h * 0.06f), h, line);
                x += w;
            }
            // The seam lies inside the row's own height, so the boards of the next row do not
            // paint over it.
            c.Canvas.DrawRect(rect.Left, y + h - MathF.Max(2, h * 0.05f), rect.Width, MathF.Max(2, h * 0.05f), line);
            y += h;
        }
    }

    /// <summary>Square tiles of Size pixels in alternating Colors, grout in Color; Rows > 0 gives a receding floor.</summary>
    public static void Tiles(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        // Color is for the grout alone, so null is passed here and tiles without Colors are white.
        var colors = Colors.ParseAll(op.Colors, null, SKColors.White);
        var grout = Colors.Parse(op.Color, new SKColor(0, 0, 0, 50));
        var size = op.Size > 0 ? op.Size : 120;
        c.Canvas.ClipRect(rect);
        using var tile = PaintContext.Fill(colors[0]);
        using var line = PaintContext.Fill(grout);
        if (op.Rows > 0)
        {
            // Rows shrink toward the top, columns converge toward the middle: a floor seen from above the horizon.
            var rows = op.Rows;
            var growth = 1 + op.Amplitude;
            var weights = Enumerable.Range(0, rows).Select(i => MathF.Pow(growth, i)).ToArray();
            var total = weights.Sum();
            var y = rect.Top;
            // Columns are laid out to both sides of the middle, with enough to spare for the
            // narrow top. Width 600 and size 120 give 5 + 2 = 7, which at scale 0.75 reaches 630
            // left of the middle where 300 is needed.
            var columns = (int)MathF.Ceiling(rect.Width / size) + 2;
            for (var i = 0; i < rows; i++)
            {
                var h = rect.Height * weights[i] / total;
                // The scale runs from 0.75 at the area's top to 1 at its bottom. A row's bottom
                // scale equals the next row's top scale, so the column lines meet without a step.
                var topScale = 0.75f + 0.25f * (y - rect.Top) / rect.Height;
                var bottomScale = 0.75f + 0.25f * (y + h - rect.Top) / rect.Height;
                for (var j = -columns; j <= columns; j++)
                {
                    var x0t = rect.MidX + j * size * topScale; var x1t = rect.MidX + (j + 1) * size * topScale;
                    var x0b = rect.MidX + j * size * bottomScale; var x1b = rect.MidX + (j + 1) * size * bottomScale;
                    // j starts below zero, and Abs keeps the index valid. Two colours still
                    // alternate across the middle, since -1 and 1 both pick colour 1 and 0 picks
                    // colour 0.
                    tile.Color = Colors.Shade(colors[Math.Abs(i + j) % colors.Length], c.Random.Range(0.96f, 1.03f));
                    using var path = new SKPathBuilder();
                    path.MoveTo(x0t, y); path.LineTo(x1t, y); path.LineTo(x1b, y + h); path.LineTo(x0b, y + h); path.Close();
                    c.Canvas.DrawPath(path, tile);
                    using var edge = new SKPathBuilder();
                    var g = MathF.Max(2, h * 0.05f);
                    // A slanted strip along the tile's left side that follows its slope; the right
                    // side is closed by the next tile's strip.
                    edge.MoveTo(x0t, y); edge.LineTo(x0t + g, y); edge.LineTo(x0b + g, y + h); edge.LineTo(x0b, y + h); edge.Close();
                    c.Canvas.DrawPath(edge, line);
                }
                c.Canvas.DrawRect(rect.Left, y, rect.Width, MathF.Max(2, h * 0.05f), line);
                y += h;
            }
            return;
        }
        var g2 = MathF.Max(2, size * 0.05f);
        for (var y = rect.Top; y < rect.Bottom; y += size)
        {
            var row = (int)((y - rect.Top) / size);
            for (var x = rect.Left; x < rect.Right; x += size)
            {
                var col = (int)((x - rect.Left) / size);
                // Row plus column picks the colour, so with two colours direct neighbours differ:
                // row 1, column 2 gives 3 % 2 = 1.
                tile.Color = Colors.Shade(colors[(row + col) % colors.Length], c.Random.Range(0.96f, 1.03f));
                c.Canvas.DrawRect(x, y, size, size, tile);
            }
            c.Canvas.DrawRect(rect.Left, y, rect.Width, g2, line);
        }
        // Upright grout lies over the tiles' left edges, so it has to wait until the tiles are
        // painted.
        for (var x = rect.Left; x < rect.Right; x += size) c.Canvas.DrawRect(x, rect.Top, g2, rect.Height, line);
    }

    /// <summary>Masonry: bricks Size wide and Width tall in Colors, mortar in Color.</summary>
    public static void Bricks(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var colors = Colors.ParseAll(op.Colors, null, new SKColor(0x9a, 0x8f, 0x84));
        var mortar = Colors.Parse(op.Color, Colors.Shade(colors[0], 0.6f));
        var bw = op.Size > 0 ? op.Size : 220;
        var bh = op.Width > 0 ? op.Width : 110;
        var g = MathF.Max(3, bh * 0.07f);
        c.Canvas.ClipRect(rect);
        // Mortar is the background. Each brick is drawn g / 2 smaller on every side, so it shows
        // through as joints g wide: 7.7 pixels at the default height of 110.
        using (var m = PaintContext.Fill(mortar)) c.Canvas.DrawRect(rect, m);
        using var brick = PaintContext.Fill(colors[0]);
        using var light = PaintContext.Fill(new SKColor(255, 255, 255, 26));
        var row = 0;
        for (var y = rect.Top; y < rect.Bottom; y += bh, row++)
        {
            // Odd rows move half a brick to the left, so the upright joints do not line up with
            // the rows above and below. The extra shift of up to 10% makes this less regular.
            var x = rect.Left - (row % 2 == 1 ? bw / 2 : 0) - c.Random.Range(0, bw * 0.1f);
            while (x < rect.Right)
            {
                var w = bw * c.Random.Range(0.85f, 1.15f);
                brick.Color = Colors.Shade(colors[c.Random.Next(colors.Length)], c.Random.Range(0.88f, 1.08f));
                var r = new SKRect(x + g / 2, y + g / 2, x + w - g / 2, y + bh - g / 2);
                c.Canvas.DrawRoundRect(r, g, g, brick);
                c.Canvas.DrawRect(r.Left, r.Top, r.Width, r.Height * 0.18f, light);
                x += w;
            }
        }
    }

    /// <summary>A hanging curtain: Count folds shading between Colors[0] (lit) and Colors[1] (deep).</summary>
    public static void Drape(PaintContext c, PaintOp op)
    {
        var rect = c.Area(op);
        var colors = Colors.ParseAll(op.Colors, op.Color, new SKColor(0xb0, 0x30, 0x40));
        var lit = colors[0];
        var deep = colors.Length > 1 ? colors[1] : Colors.Shade(lit, 0.6f);
        var folds = Math.Max(2, op.Count);
        var stops = new List<SKColor>();
        // Two stops per fold and one more, evenly spaced, so the curtain begins and ends deep: 2
        // folds give deep, lit, deep, lit, deep.
        for (var i = 0; i <= folds * 2; i++) stops.Add(i % 2 == 0 ? deep : lit);
        using var path = new SKPathBuilder();
        path.MoveTo(rect.Left, rect.Top);
        path.LineTo(rect.Right, rect.Top);
        path.LineTo(rect.Right, rect.Bottom);
        var step = rect.Width / (folds * 2);
        // The hem runs from right to left because the outline has just reached the bottom right
        // corner. Each half fold is one curve, sagging for even i and lifting slightly for odd i.
        // A step of 100 puts the control points 35 below and 10 above the area's bottom, and with
        // no clip the hem may hang past it.
        for (var i = folds * 2; i > 0; i--)
        {
            var x = rect.Left + step * i;
            path.QuadTo(x - step / 2, rect.Bottom + (i % 2 == 0 ? step * 0.35f : -step * 0.1f), x - step, rect.Bottom);
        }
        path.Close();
        using var paint = PaintContext.Fill(lit);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, 0), new SKPoint(rect.Right, 0), stops.ToArray(), null, SKShaderTileMode.Clamp);
        c.Canvas.DrawPath(path, paint);
        // Covers the same outline again to darken the curtain gradually toward the hem, on top of
        // the folds' left-to-right shading.
        using var shade = PaintContext.Gradient(rect, [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 60)]);
        c.Canvas.DrawPath(path, shade);
    }
}
