/*
 * Composes a picture for checking the map by eye, from the same layout, painted map and small
 * pictures that the builder works with. Write makes a sheet with the map on the left and a 520
 * pixel column on the right, takes the map from Dressed, fills the column through Parts and saves
 * the result as a PNG. Dressed can also be called alone and then gives just the map. Pictures are
 * looked up by fixed names, so those in MapSprites.Paint and the names used here must change
 * together.
 */
using System.Numerics;
using SkiaSharp;
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Map;

/// <summary>
/// map.png in the review folder: the whole map at one pixel per unit with every button dressed as a
/// mid-game player would see it (levels done, the current one, a ready chest, locked ones beyond),
/// the trail, the decorations and the zone names; beside it every small picture with its name.
/// </summary>
public static class MapReview
{
    public const string FileName = "map.png";

    /// <summary>
    /// Creates the folder if needed and replaces an earlier map.png. With the default recipe the
    /// sheet is 820 by 4100 pixels, 300 of the width being the map.
    /// </summary>
    public static void Write(string folder, MapLayout layout, RgbaImage art, IReadOnlyList<MapPicture> pictures)
    {
        Directory.CreateDirectory(folder);
        var r = layout.Recipe;
        var mapW = (int)r.Width;
        var mapH = (int)r.Height;
        const int partsW = 520;
        using var sheet = new SKBitmap(new SKImageInfo(mapW + partsW, mapH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(24, 24, 28));
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        // Dressed hands over ownership of its bitmap, so it is disposed here once it has been
        // drawn.
        using (var dressed = Dressed(layout, art, pictures))
        using (var image = SKImage.FromBitmap(dressed))
            canvas.DrawImage(image, 0, 0);
        Parts(canvas, pictures, mapW, partsW, typeface, sampling);
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 80);
        File.WriteAllBytes(Path.Combine(folder, FileName), data.ToArray());
    }

    /// <summary>The whole map at one pixel per world unit, dressed as after level 24, with the zones named.</summary>
    public static SKBitmap Dressed(MapLayout layout, RgbaImage art, IReadOnlyList<MapPicture> pictures)
    {
        var r = layout.Recipe;
        var mapW = (int)r.Width;
        var mapH = (int)r.Height;
        var sheet = new SKBitmap(new SKImageInfo(mapW, mapH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(sheet);
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        // The painted map is larger than the sheet at the default 3 pixels per unit, so it is
        // scaled down to one pixel per unit with the cubic filter.
        using (var bitmap = art.ToBitmap())
        using (var image = SKImage.FromBitmap(bitmap))
            canvas.DrawImage(image, new SKRect(0, 0, mapW, mapH), sampling);

        // Names must be unique or this throws, and Put throws for a name that is missing,
        // including the "deco_" picture of any decoration in the layout.
        var byName = pictures.ToDictionary(p => p.Name, StringComparer.Ordinal);
        SKPoint At(Vector2 world) => new(world.X + r.Width / 2, r.Height - world.Y);
        // Draws a picture at its world size with its pivot on the given point. The pivot counts y
        // from the bottom, so the part above the point is 1 - PivotY: the avatar, 250 units high
        // at scale 0.2, reaches 48.5 pixels above its point and 1.5 below.
        void Put(string name, Vector2 world, float scale = 1)
        {
            var p = byName[name];
            var w = p.Image.Width / p.PixelsPerUnit * scale;
            var h = p.Image.Height / p.PixelsPerUnit * scale;
            var at = At(world);
            using var bitmap = p.Image.ToBitmap();
            using var image = SKImage.FromBitmap(bitmap);
            canvas.DrawImage(image, new SKRect(at.X - w * p.PivotX, at.Y - h * (1 - p.PivotY), at.X + w * (1 - p.PivotX), at.Y + h * p.PivotY), sampling);
        }

        using (var dash = new SKPaint { Color = new SKColor(0, 0, 0, 150), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f })
        {
            dash.PathEffect = SKPathEffect.CreateDash([5, 4], 0);
            using var path = new SKPathBuilder();
            path.MoveTo(At(layout.Road[0]));
            foreach (var p in layout.Road.Skip(1)) path.LineTo(At(p));
            using var snapshot = path.Snapshot();
            canvas.DrawPath(snapshot, dash);
        }
        // A "Robots" decoration is shown by its first icon, so its Icons list must not be empty.
        foreach (var d in layout.Decorations)
            Put(MapManifest.PictureName(d.Decoration.Kind == "Robots" ? d.Decoration.Icons[0] : d.Decoration.Icon), d.At);

        // Dressed as after level 24: 1–24 done, chest 30 locked ahead, 25 current.
        const int done = 24;
        using var font = new SKFont(typeface, 15);
        using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var outline = new SKPaint { Color = new SKColor(43, 33, 64), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        foreach (var s in layout.Spots)
        {
            if (s.Chest)
            {
                Put("chest_base", s.At);
                // The chest's own level decides its look: up to 24 open, exactly 25 ready, above
                // that locked. It is raised 4 units above the centre of its base.
                Put(s.Level <= done ? "chest_open" : s.Level == done + 1 ? "chest_ready" : "chest_locked", s.At + new Vector2(0, 4));
                continue;
            }
            Put(s.Level <= done ? "level_open" : s.Level == done + 1 ? "level_current" : "level_locked", s.At);
            var label = s.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var at = At(s.At);
            // The dark outline goes first so that the white text covers its inner half and stays
            // readable on any face.
            canvas.DrawText(label, at.X, at.Y + 5, SKTextAlign.Center, font, outline);
            canvas.DrawText(label, at.X, at.Y + 5, SKTextAlign.Center, font, white);
            // Finished levels show one to three lit stars, picked by level only for variety: level
            // 22 gets two, 23 three and 24 one. They hang 21 units below the centre, the middle
            // one 2 lower.
            if (s.Level <= done)
                for (var i = 0; i < 3; i++) Put(i < 1 + s.Level % 3 ? "star_on" : "star_off", s.At + new Vector2((i - 1) * 11, -21 + (i == 1 ? -2 : 0)));
        }
        // Spots is indexed from zero and holds chests as well: 24 levels and the 2 chests among
        // them precede level 25, so it sits at index 26. The list must reach that far. The pin's
        // tip lands 25 units above the button's centre, clear of its 20 unit radius.
        Put("avatar", layout.Spots[done + done / 10].At + new Vector2(0, 25), 0.2f);

        using var zoneFont = new SKFont(typeface, 18);
        using var zoneBack = new SKPaint { Color = new SKColor(0, 0, 0, 150) };
        foreach (var z in layout.Zones)
        {
            // Baseline of the name, 26 pixels below the zone's upper border; the box behind starts
            // 7 pixels below that border and leaves 6 pixels on each side of the text.
            var y = r.Height - z.Top + 26;
            canvas.DrawRect(4, y - 19, zoneFont.MeasureText(z.Zone.Name) + 12, 26, zoneBack);
            canvas.DrawText(z.Zone.Name, 10, y, SKTextAlign.Left, zoneFont, white);
        }

        return sheet;
    }

    /// <summary>Every small picture with its name, each on a checkerboard so transparency shows.</summary>
    private static void Parts(SKCanvas canvas, IReadOnlyList<MapPicture> pictures, int mapW, int partsW, SKTypeface typeface, SKSamplingOptions sampling)
    {
        using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var x = mapW + 16f;
        var rowY = 16f;
        var rowH = 0f;
        using var label2 = new SKFont(typeface, 13);
        foreach (var p in pictures)
        {
            // Shrinks the longer side to 220 pixels at most and never enlarges: a 680 by 280 cloud
            // becomes 220 by about 91.
            var scale = MathF.Min(1, 220f / MathF.Max(p.Image.Width, p.Image.Height));
            var w = p.Image.Width * scale;
            var h = p.Image.Height * scale;
            // Starts a new row when the picture would pass the right margin. The extra 30 pixels
            // leave room for the names under the row just finished.
            if (x + w > mapW + partsW - 8) { x = mapW + 16; rowY += rowH + 30; rowH = 0; }
            Checker(canvas, new SKRect(x, rowY, x + w, rowY + h));
            using (var bitmap = p.Image.ToBitmap())
            using (var image = SKImage.FromBitmap(bitmap))
                canvas.DrawImage(image, new SKRect(x, rowY, x + w, rowY + h), sampling);
            canvas.DrawText(p.Name, x, rowY + h + 15, SKTextAlign.Left, label2, white);
            // A name can be wider than its picture, so the wider of the two sets where the next
            // one starts.
            x += MathF.Max(w, label2.MeasureText(p.Name)) + 14;
            rowH = MathF.Max(rowH, h);
        }
    }

    private static void Checker(SKCanvas canvas, SKRect rect)
    {
        using var a = new SKPaint { Color = new SKColor(70, 70, 78) };
        using var b = new SKPaint { Color = new SKColor(50, 50, 56) };
        canvas.Save();
        // The 12 pixel squares overrun the right and bottom edges unless the size is a multiple of
        // 12; the clip cuts them off.
        canvas.ClipRect(rect);
        for (var y = rect.Top; y < rect.Bottom; y += 12)
            for (var x = rect.Left; x < rect.Right; x += 12)
                canvas.DrawRect(x, y, 12, 12, ((int)((x - rect.Left) / 12) + (int)((y - rect.Top) / 12)) % 2 == 0 ? a : b);
        canvas.Restore();
    }
}
