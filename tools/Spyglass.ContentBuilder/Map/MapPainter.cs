/*
 * Turns a finished MapLayout into one bitmap in painter's order, so whatever runs later covers
 * what ran before: land, road, clearings, scenery, then the edge shading over everything. Paint
 * owns the bitmap and canvas and lends the canvas to each step, which must leave its state as it
 * found it. ToPixels is the shared way from world units to picture pixels. Random detail is seeded
 * from the recipe's Seed, so adding, removing or reordering a random draw moves the detail that
 * comes after it in the same sequence.
 */
using System.Numerics;
using SkiaSharp;
using Spyglass.ContentBuilder.Levels;
using Spyglass.ContentBuilder.Levels.Painting;

namespace Spyglass.ContentBuilder.Map;

/// <summary>
/// Paints the map picture: each zone's land (its ground, then its drawing steps), soft seams between
/// zones, the road through the buttons, clearings under the buttons and the scenery beside the road.
/// </summary>
public static class MapPainter
{
    /// <summary>How far a zone's land reaches under the zone below it, fading out, in world units.</summary>
    public const float Seam = 70;

    public static RgbaImage Paint(MapLayout layout, IconSet icons)
    {
        var r = layout.Recipe;
        var ppu = r.PixelsPerUnit;
        // The default recipe, 300 by 4100 units at 3 pixels per unit, gives a picture of 900 by
        // 12300 pixels.
        var width = (int)MathF.Round(r.Width * ppu);
        var height = (int)MathF.Round(r.Height * ppu);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(Colors.Parse(r.Backdrop, SKColors.DarkGreen));

        foreach (var band in layout.Zones) PaintZone(canvas, layout, band, icons, width);
        PaintRoad(canvas, layout);
        PaintClearings(canvas, layout);
        // Props with the larger world y stand farther up the map and go first, so a lower one
        // overlaps the one behind it.
        foreach (var prop in layout.Props.OrderByDescending(p => p.At.Y)) PaintProp(canvas, layout, prop, icons);
        PaintEdges(canvas, width, height);
        canvas.Flush();
        return RgbaImage.From(bitmap);
    }

    /// <summary>
    /// Shifts x by half the width and flips y, because the canvas counts y downward: with the
    /// default recipe (0, 4100) becomes pixel (450, 0) and (-150, 0) becomes (0, 12300).
    /// </summary>
    public static SKPoint ToPixels(MapRecipe r, Vector2 world) =>
        new((world.X + r.Width / 2) * r.PixelsPerUnit, (r.Height - world.Y) * r.PixelsPerUnit);

    /// <summary>
    /// Paints one zone with its own top-left corner as origin, then merges it over the zones
    /// already drawn. Zones must come bottom first, with Index equal to their place in the list:
    /// index 0 gets no fading lower edge and the last gets no extension at its top.
    /// </summary>
    private static void PaintZone(SKCanvas canvas, MapLayout layout, ZoneBand band, IconSet icons, int width)
    {
        var r = layout.Recipe;
        var ppu = r.PixelsPerUnit;
        var seam = band.Index == 0 ? 0 : Seam;
        // Each zone also reaches under the fading edge of the one above, so no bare ground shows between.
        var over = band.Index == layout.Zones.Count - 1 ? 0 : Seam;
        var top = (r.Height - band.Top - over) * ppu;
        var bottom = (r.Height - band.Bottom + seam) * ppu;
        var zoneHeight = bottom - top;
        // The mask further down needs this separate layer: DstIn scales the alpha of whatever is
        // already there, and on the shared canvas it would also wipe out the zones painted
        // earlier. The last Restore merges the layer and undoes the translation with it.
        canvas.SaveLayer();
        canvas.Translate(0, top);
        var rect = new SKRect(0, 0, width, zoneHeight);
        // The recipe lists ground colours bottom first, while the canvas runs downward, so the
        // order is turned round.
        var ground = band.Zone.Ground.Reverse().Select(c => Colors.Parse(c, SKColors.Green)).ToArray();
        using (var fill = PaintContext.Gradient(rect, ground)) canvas.DrawRect(rect, fill);
        // Mixing the index into the seed gives each zone its own random sequence, so editing the
        // steps of one zone leaves the others as they were.
        var context = new PaintContext
        {
            Canvas = canvas,
            Width = width,
            Height = zoneHeight,
            Icons = icons,
            Random = new Rng(Rng.Mix(r.Seed, (ulong)band.Index * 104729)),
        };
        for (var i = 0; i < band.Zone.Backdrop.Count; i++)
        {
            var op = band.Zone.Backdrop[i];
            // Clips and transforms set by one step must not reach the next; the finally block
            // restores them even when the step throws.
            canvas.Save();
            try
            {
                BackdropPainter.Run(context, op);
            }
            catch (ContentException e)
            {
                throw new ContentException($"map zone '{band.Zone.Name}': step {i + 1} ({op.Op}): {e.Message}");
            }
            finally
            {
                canvas.Restore();
            }
        }
        if (seam > 0)
        {
            // The lower edge fades into the zone below, so the land changes gently along the road.
            var fadeTop = zoneHeight - seam * ppu * 2;
            // The fade is two seams long, 140 units or 420 pixels at 3 per unit, and is centred on
            // the zone's Bottom. An adjoining zone below reaches 70 units above that border, so
            // there is land under the whole fade.
            using var mask = new SKPaint { BlendMode = SKBlendMode.DstIn };
            mask.Shader = SKShader.CreateLinearGradient(new SKPoint(0, fadeTop), new SKPoint(0, zoneHeight),
                [SKColors.White, SKColors.White.WithAlpha(0)], null, SKShaderTileMode.Clamp);
            canvas.DrawRect(new SKRect(0, fadeTop, width, zoneHeight), mask);
        }
        canvas.Restore();
    }

    /// <summary>
    /// Joins the road points with straight lines, so the curve is only as smooth as the points are
    /// dense. Road must hold at least one point; the caller disposes the path.
    /// </summary>
    private static SKPath RoadPath(MapLayout layout)
    {
        using var builder = new SKPathBuilder();
        var first = ToPixels(layout.Recipe, layout.Road[0]);
        builder.MoveTo(first);
        foreach (var p in layout.Road.Skip(1)) builder.LineTo(ToPixels(layout.Recipe, p));
        return builder.Snapshot();
    }

    private static void PaintRoad(SKCanvas canvas, MapLayout layout)
    {
        var r = layout.Recipe;
        var w = r.RoadWidth * r.PixelsPerUnit;
        using var path = RoadPath(layout);
        SKPaint Stroke(SKColor color, float width, float blur = 0)
        {
            var paint = new SKPaint
            {
                Color = color,
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = width,
                StrokeCap = SKStrokeCap.Round,
                StrokeJoin = SKStrokeJoin.Round,
            };
            if (blur > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
            return paint;
        }
        var road = Colors.Parse(r.RoadColor, SKColors.Wheat);
        var edge = Colors.Parse(r.RoadEdge, SKColors.SaddleBrown);
        // The same path is stroked four times, wide to narrow, so each stroke leaves a margin of
        // the last one visible. With a 78 pixel road the rim is 93.6 wide and shows 7.8 pixels on
        // either side.
        using (var shadow = Stroke(new SKColor(20, 14, 8, 90), w * 1.5f, w * 0.25f)) canvas.DrawPath(path, shadow);
        using (var rim = Stroke(edge, w * 1.2f)) canvas.DrawPath(path, rim);
        using (var fill = Stroke(road, w)) canvas.DrawPath(path, fill);
        using (var light = Stroke(Colors.Lerp(road, SKColors.White, 0.45f).WithAlpha(150), w * 0.45f, w * 0.08f)) canvas.DrawPath(path, light);
        // Pebbles along the verges.
        var random = new Rng(Rng.Mix(r.Seed, 0x726F6164));
        using var pebble = PaintContext.Fill(Colors.Shade(edge, 0.9f).WithAlpha(160));
        for (var i = 0; i < layout.Road.Count; i += 1)
        {
            if (random.NextFloat() > 0.45f) continue;
            var a = layout.Road[Math.Max(0, i - 1)];
            var b = layout.Road[Math.Min(layout.Road.Count - 1, i + 1)];
            // The direction comes from the two neighbours, or from the point itself at an end of
            // the road. The tiny offset keeps Normalize from dividing by zero when both are the
            // same point.
            var dir = Vector2.Normalize(b - a + new Vector2(1e-4f, 0));
            var side = new Vector2(-dir.Y, dir.X) * (random.NextFloat() < 0.5f ? -1 : 1);
            // The rim ends at 0.6 of the road width from the centre line, so 0.62 to 0.78 sets the
            // pebble's centre just outside it.
            var at = layout.Road[i] + side * (r.RoadWidth * random.Range(0.62f, 0.78f));
            var p = ToPixels(r, at);
            canvas.DrawOval(p.X, p.Y, random.Range(2f, 5f), random.Range(1.5f, 3.5f), pebble);
        }
    }

    /// <summary>A trodden patch under every button, warmer and brighter under the chests.</summary>
    private static void PaintClearings(SKCanvas canvas, MapLayout layout)
    {
        var r = layout.Recipe;
        foreach (var s in layout.Spots)
        {
            var p = ToPixels(r, s.At);
            // Radii are in world units and exceed the button's own 20, or the chest base's 25, so
            // a ring of glow stays visible around the picture laid on top.
            var radius = (s.Chest ? 40 : 29) * r.PixelsPerUnit;
            var inner = s.Chest ? new SKColor(255, 226, 140, 170) : new SKColor(255, 246, 214, 110);
            using var glow = new SKPaint { IsAntialias = true };
            glow.Shader = SKShader.CreateRadialGradient(p, radius, [inner, inner.WithAlpha(0)], null, SKShaderTileMode.Clamp);
            canvas.DrawCircle(p, radius, glow);
        }
    }

    private static void PaintProp(SKCanvas canvas, MapLayout layout, PlacedProp prop, IconSet icons)
    {
        var r = layout.Recipe;
        var icon = icons.Get(prop.Icon);
        var size = prop.Size * r.PixelsPerUnit;
        var p = ToPixels(r, prop.At);
        var scale = PieceGeometry.Scale(icon, size);
        // Ink is a fraction of the icon's frame, so this gives the drawn part's size in pixels;
        // the shadow follows that rather than the empty margin around it.
        var inkW = icon.Ink.Width * icon.Frame.Width * scale;
        var inkH = icon.Ink.Height * icon.Frame.Height * scale;
        using (var shadow = new SKPaint { Color = new SKColor(10, 16, 6, 70), IsAntialias = true })
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, inkW * 0.05f);
            canvas.DrawOval(p.X + inkW * 0.06f, p.Y + inkH * 0.46f, inkW * 0.48f, inkW * 0.1f, shadow);
        }
        PieceDrawer.Draw(canvas, icon, p.X, p.Y, size, 0, prop.Flip, 0, SKColors.White, true);
    }

    /// <summary>A soft darkening toward the left and right edges frames the picture.</summary>
    private static void PaintEdges(SKCanvas canvas, int width, int height)
    {
        using var paint = new SKPaint();
        // Full shade at both borders falls to nothing at 12% and 88% of the width: in a 900 pixel
        // picture only the outer 108 pixels on each side darken.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, 0),
            [new SKColor(0, 0, 0, 70), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 70)],
            [0, 0.12f, 0.88f, 1], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, width, height, paint);
    }
}
