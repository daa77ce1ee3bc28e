/*
 * Renders finished sheets into pictures and a text report for a person to look over. Write drives
 * it all: it sizes the contact sheet, draws the optional map, saves one detail picture per sheet,
 * then adds the thumbnails and writes the report. Compose makes both picture sizes from the same
 * rendered art and placed targets, so they differ only in scale and labels. Difficulty and
 * Hardness supply the report's figures and work from the plan alone, without any rendering.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>
/// A contact sheet of every scene with its objects outlined, one larger picture per sheet, and a
/// text report per level, so the content can be judged at a glance.
/// </summary>
public static class ReviewWriter
{
    public const string ReportName = "report.txt";
    public const string ContactSheetName = "contact-sheet.png";

    /// <summary>
    /// Colours go by a level's position within its recipe, not by its number, and repeat after the
    /// fifth.
    /// </summary>
    private static readonly SKColor[] LevelColors =
    [
        new(255, 214, 0), new(0, 229, 255), new(255, 64, 129), new(118, 255, 3), new(255, 145, 0),
    ];

    /// <summary>Columns the level map is cut into at the right of the contact sheet.</summary>
    private const int MapColumns = 3;

    /// <param name="map">the dressed level map (one pixel per world unit), shown beside the scenes; null for none</param>
    public static void Write(string folder, IReadOnlyList<BuiltSheet> sheets, IconSet icons, SKBitmap? map = null)
    {
        Directory.CreateDirectory(folder);
        const int thumbW = 1024, labelH = 44, columns = 4;
        // Rounds up, so five sheets take two rows. The minimum of 1 keeps the bitmap's height
        // above zero when there are no sheets.
        var rows = Math.Max(1, (sheets.Count + columns - 1) / columns);
        // Cells are sized for art twice as wide as high: 512 pixels of picture under a 44-pixel
        // caption, so two rows make 1112.
        var sheetH = rows * (thumbW / 2 + labelH);
        // The map, bottom third first from the left, each third as tall as the sheet.
        var mapScale = map is null ? 0 : (sheetH - labelH) / (map.Height / (float)MapColumns);
        // Reserves three columns, each rounded up to whole pixels, plus a 24-pixel gap for each. A
        // 600 x 3000 map beside one row scales by 0.512, giving 3 x 308 + 72 = 996.
        var mapW = map is null ? 0 : (int)MathF.Ceiling(map.Width * mapScale) * MapColumns + 24 * MapColumns;
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var contact = new SKBitmap(new SKImageInfo(thumbW * columns + mapW, sheetH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var contactCanvas = new SKCanvas(contact);
        contactCanvas.Clear(new SKColor(24, 24, 28));
        if (map is not null) DrawMap(contactCanvas, map, thumbW * columns + 24, labelH, mapScale, typeface);

        // Iterations can run side by side because each composes its own bitmap and writes its own
        // file. That relies on recipe keys being distinct, since the key is the file name.
        Parallel.For(0, sheets.Count, i =>
        {
            using var detail = Compose(sheets[i], 2048, typeface, labels: true);
            File.WriteAllBytes(Path.Combine(folder, sheets[i].Plan.Recipe.Key + ".png"), Encode(detail));
        });
        // Runs serially, unlike the detail pictures, because every thumbnail is drawn on the one
        // contact canvas.
        for (var i = 0; i < sheets.Count; i++)
        {
            using var thumb = Compose(sheets[i], thumbW, typeface, labels: false);
            // The remainder picks the column and the quotient the row: index 5 lands at x 1024, y
            // 556.
            var x = i % columns * thumbW;
            var y = i / columns * (thumbW / 2 + labelH);
            using (var thumbImage = SKImage.FromBitmap(thumb)) contactCanvas.DrawImage(thumbImage, x, y + labelH, new SKSamplingOptions(SKFilterMode.Linear));
            using var font = new SKFont(typeface, 26);
            using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
            var recipe = sheets[i].Plan.Recipe;
            contactCanvas.DrawText($"{recipe.Key}  {recipe.Theme}  (levels {string.Join(", ", recipe.Levels.Select(l => l.Level))})",
                x + 12, y + 32, SKTextAlign.Left, font, text);
        }
        File.WriteAllBytes(Path.Combine(folder, ContactSheetName), Encode(contact));
        File.WriteAllText(Path.Combine(folder, ReportName), Report(sheets));
    }

    private static void DrawMap(SKCanvas canvas, SKBitmap map, float left, float top, float scale, SKTypeface typeface)
    {
        using var image = SKImage.FromBitmap(map);
        // Kept as a float so that a height not divisible by three still splits without losing
        // rows.
        var third = map.Height / (float)MapColumns;
        var w = map.Width * scale;
        for (var i = 0; i < MapColumns; i++)
        {
            // Source rows from the top of the picture: the last column shows the top third.
            var source = new SKRect(0, map.Height - third * (i + 1), map.Width, map.Height - third * i);
            var x = left + i * (w + 24);
            canvas.DrawImage(image, source, new SKRect(x, top, x + w, top + third * scale), new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        using var font = new SKFont(typeface, 26);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawText("Level map (bottom, middle, top), dressed as after level 24", left + 12, 32, SKTextAlign.Left, font, text);
    }

    /// <summary>
    /// Draws the art with its targets, outlines and optional labels at the given width. The caller
    /// owns the returned bitmap and must dispose it.
    /// </summary>
    private static SKBitmap Compose(BuiltSheet sheet, int width, SKTypeface typeface, bool labels)
    {
        var recipe = sheet.Plan.Recipe;
        var scale = width / (float)recipe.ArtWidth;
        var height = (int)MathF.Round(recipe.ArtHeight * scale);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using var art = sheet.Rendered.Art.ToBitmap();
        using var artImage = SKImage.FromBitmap(art);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        canvas.DrawImage(artImage, new SKRect(0, 0, width, height), sampling);
        // From here on coordinates are art pixels, which is what the plan holds. Lengths divided
        // by scale therefore keep a constant size in the output: at 0.5, a stroke of 3 / scale is
        // 6 art pixels and ends up 3 pixels wide. The art itself is drawn before this because its
        // rectangle is in output pixels.
        canvas.Scale(scale);
        var levelsOf = LevelsOfObjects(recipe);
        foreach (var t in sheet.Plan.Targets)
        {
            using var picture = sheet.Rendered.Pictures[t.Name].ToBitmap();
            using var image = SKImage.FromBitmap(picture);
            canvas.Save();
            // Moves the origin to the target's centre and turns the axes, so the picture and hit
            // zone can both be drawn as plain rectangles around zero.
            canvas.Translate(t.X, t.Y);
            canvas.RotateDegrees(t.Rotation);
            canvas.DrawImage(image, new SKRect(-t.Width / 2f, -t.Height / 2f, t.Width / 2f, t.Height / 2f), sampling);
            var levels = levelsOf.GetValueOrDefault(t.Name) ?? [];
            // An object used in several levels takes the colour of the first one listed. The
            // lookup finds a match because the numbers come from this same recipe. Grey marks an
            // object that no level uses.
            var color = levels.Count == 0 ? new SKColor(160, 160, 160) : LevelColors[recipe.Levels.FindIndex(l => l.Level == levels[0]) % LevelColors.Length];
            using var outline = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 / scale };
            if (levels.Count == 0) outline.PathEffect = SKPathEffect.CreateDash([12 / scale, 8 / scale], 0);
            canvas.DrawRect(-t.HitWidth / 2, -t.HitHeight / 2, t.HitWidth, t.HitHeight, outline);
            // Drops the rotation before labelling, so text stays upright and is placed in
            // unrotated art coordinates.
            canvas.Restore();
            if (labels)
            {
                using var font = new SKFont(typeface, 13 / scale);
                using var back = new SKPaint { Color = new SKColor(0, 0, 0, 170) };
                using var text = new SKPaint { Color = color, IsAntialias = true };
                var label = $"{t.Name} [{string.Join(",", levels)}]";
                var w = font.MeasureText(label);
                // HitBounds already allows for the rotation, so the label clears the lowest corner
                // of a turned hit zone.
                var ly = t.HitBounds.Bottom + 15 / scale;
                canvas.DrawRect(t.X - w / 2 - 3 / scale, ly - 13 / scale, w + 6 / scale, 17 / scale, back);
                canvas.DrawText(label, t.X - w / 2, ly, SKTextAlign.Left, font, text);
            }
        }
        return bitmap;
    }

    /// <summary>
    /// Maps each object name to the levels that list it, in recipe order. Objects in no level get
    /// no entry, which Compose reads as an empty list.
    /// </summary>
    private static Dictionary<string, List<int>> LevelsOfObjects(Recipe recipe)
    {
        var map = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (var level in recipe.Levels)
        {
            foreach (var name in level.Objects)
            {
                if (!map.TryGetValue(name, out var list)) map[name] = list = [];
                list.Add(level.Level);
            }
        }
        return map;
    }

    private static byte[] Encode(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 80);
        return data.ToArray();
    }

    /// <summary>
    /// Difficulty of a level: for each object, the decoys crowding it (within two of its long sides)
    /// over its size in 120-unit steps, summed and spread over the level's seconds, times ten.
    /// </summary>
    public static double Difficulty(SheetPlan plan, LevelList level) =>
        10 * level.Objects.Sum(name => Hardness(plan, plan.Targets.First(x => x.Name == name))) / LevelCurve.TimeLimit(level.Level);

    /// <summary>One object's share of the difficulty: the decoys crowding it over its size.</summary>
    public static double Hardness(SheetPlan plan, PlacedTarget t)
    {
        // Only clutter centres strictly inside this radius count; scenery does not. Squared
        // distances are compared, which gives the same answer without a square root.
        var radius = 2 * Math.Max(t.Width, t.Height);
        var crowd = plan.Clutter.Count(p => (p.X - t.X) * (p.X - t.X) + (p.Y - t.Y) * (p.Y - t.Y) < radius * radius);
        // Converts the short side to reference units, then to steps of MinHitUnits. In art 1500
        // pixels high, a 300 x 200 target with 10 decoys inside 600 pixels scores 10 / (200 / 120)
        // = 6.
        return crowd / (Math.Min(t.Width, t.Height) / plan.PixelsPerUnit / SheetValidator.MinHitUnits);
    }

    private static string Report(IReadOnlyList<BuiltSheet> sheets)
    {
        // Keeps decimal points the same whatever the machine's regional settings.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("Level content review");
        sb.AppendLine("Sizes are reference units (art shown 1500 units high); hit = picture plus margin.");
        sb.AppendLine("Difficulty = 10 x sum over objects of (decoys within two object lengths / (short side / 120)) / seconds.");
        sb.AppendLine();
        foreach (var sheet in sheets)
        {
            var plan = sheet.Plan;
            var unit = plan.PixelsPerUnit;
            sb.AppendLine(inv, $"{plan.Recipe.Key}: {plan.Recipe.Theme}: {plan.Targets.Count} objects, {plan.Clutter.Count} decoys, {plan.BackScenery.Count + plan.FrontScenery.Count} scenery pieces, bundle {sheet.Bundle.Length / 1024} KiB");
            var used = plan.Recipe.Levels.SelectMany(l => l.Objects).ToHashSet(StringComparer.Ordinal);
            var spare = plan.Targets.Where(t => !used.Contains(t.Name)).Select(t => t.Name).ToList();
            if (spare.Count > 0) sb.AppendLine(inv, $"  spare objects (in no level yet): {string.Join(", ", spare)}");
            // Equal scores fall back to ordinal name order, so ties do not depend on the order of
            // the targets.
            sb.AppendLine(inv, $"  objects, easiest first: {string.Join(", ", plan.Targets.OrderBy(t => Hardness(plan, t)).ThenBy(t => t.Name, StringComparer.Ordinal).Select(t => $"{t.Name} {Hardness(plan, t):0.0}"))}");
        }
        sb.AppendLine();
        // Flattens the levels of all sheets into one list by level number, keeping each level's
        // sheet for its plan.
        foreach (var (level, sheet) in sheets.SelectMany(s => s.Plan.Recipe.Levels.Select(l => (l, s))).OrderBy(x => x.l.Level))
        {
            var plan = sheet.Plan;
            var unit = plan.PixelsPerUnit;
            sb.AppendLine(inv, $"Level {level.Level} ({plan.Recipe.Key}, {LevelCurve.TimeLimit(level.Level)} s, {level.Objects.Count} objects, difficulty {Difficulty(plan, level):0.0})");
            foreach (var name in level.Objects)
            {
                // Throws when a level lists a name that has no placed target, so the names must
                // agree before a report is written.
                var t = plan.Targets.First(x => x.Name == name);
                // Dividing by unit turns art pixels into reference units: in art 2048 high, 273
                // pixels print as 200.
                sb.AppendLine(inv, $"  {t.Name,-20} picture {t.Width / unit,4:0} x {t.Height / unit,-4:0}  hit {t.HitWidth / unit,4:0} x {t.HitHeight / unit,-4:0}  turned {t.Rotation,4:0}");
            }
        }
        return sb.ToString();
    }
}
