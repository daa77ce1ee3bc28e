/*
 * Draws PNG pages and a text report by which a person can judge the built sets. Write splits the
 * sets into pages, has Page draw each one, and adds the report from EagleBuild. WriteParts works
 * on icon files instead of built sets: Entries lists one magenta recolour per part or contour, and
 * CardRenderer draws each through the same SvgEdit path as a real variant, so the printed numbers
 * are the ones a recipe needs. The two entry points share only the layout constants and the output
 * folder, and can be called in either order.
 */
using System.Xml.Linq;
using SkiaSharp;
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Eagle;

/// <summary>
/// Review pages that show every set as the player meets it: tiles at the real cell size, in 6-column
/// stages with one odd tile, plus a parts chart that numbers an icon's parts for writing recipes.
/// </summary>
public static class EagleReview
{
    private const int SetsPerPage = 4;
    private const int Cell = EagleBuild.ReviewCell;
    private const int Gap = 4;
    private const int Columns = 6, Rows = 3;
    private static readonly SKColor Backdrop = SKColor.Parse("#4B2C72");

    public static void Write(string folder, IReadOnlyList<BuiltPictureSet> sets)
    {
        Directory.CreateDirectory(folder);
        // Old pages go first: if the sets now fill fewer pages, a leftover page would still show
        // sets from an earlier run.
        foreach (var stale in Directory.GetFiles(folder, "eagle-review-*.png")) File.Delete(stale);
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        // The last page may be part full: 9 sets give pages of 4, 4 and 1. With no sets no page is
        // drawn, but the report is still written.
        for (var page = 0; page * SetsPerPage < sets.Count; page++)
        {
            var onPage = sets.Skip(page * SetsPerPage).Take(SetsPerPage).ToList();
            using var bitmap = Page(onPage, typeface);
            File.WriteAllBytes(Path.Combine(folder, $"eagle-review-{page + 1}.png"), CardRenderer.EncodePng(bitmap));
        }
        File.WriteAllText(Path.Combine(folder, "eagle-report.txt"), EagleBuild.Report(sets));
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it.
    /// </summary>
    private static SKBitmap Page(List<BuiltPictureSet> sets, SKTypeface typeface)
    {
        const int titleH = 34, margin = 20;
        // With a cell of 78 and a gap of 4, a stage is 6 × 78 + 5 × 4 = 488 wide and 3 × 78 + 2 ×
        // 4 = 242 high, which makes a block 34 + 242 + 20 = 296 high.
        var stageW = Columns * Cell + (Columns - 1) * Gap;
        var stageH = Rows * Cell + (Rows - 1) * Gap;
        var blockH = titleH + stageH + margin;
        // Room for three stages is kept even when sets have fewer variants, matching the limit of
        // 3 in EagleRecipe.Validate. A higher limit there would push stages off the right edge.
        // The width comes to 1728.
        var width = margin + 2 * (Cell + Gap) + margin + 3 * (stageW + margin);
        var bitmap = new SKBitmap(new SKImageInfo(width, margin + sets.Count * blockH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(Backdrop);
        using var font = new SKFont(typeface, 20);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (var s = 0; s < sets.Count; s++)
        {
            var set = sets[s];
            var top = margin + s * blockH;
            // Differences[i] compares variant i + 1 with the common picture, so it runs in step
            // with Variants.
            var changes = string.Join("   ", set.Recipe.Variants.Select((v, i) => $"{i + 1}: {v.Describe()} ({set.Differences[i]:P1})"));
            canvas.DrawText($"{set.Recipe.Name} ({set.Recipe.Icon})   {changes}", margin, top + 24, SKTextAlign.Left, font, ink);
            var images = set.Pictures.Select(SKImage.FromBitmap).ToList();
            try
            {
                for (var p = 0; p < images.Count; p++)
                {
                    // The set's own pictures stand in a block two wide: picture 3 lands in column
                    // 1, row 1.
                    var x = margin + p % 2 * (Cell + Gap);
                    var y = top + titleH + p / 2 * (Cell + Gap);
                    canvas.DrawImage(images[p], SKRect.Create(x, y, Cell, Cell), sampling);
                }
                // One stage per variant, the common picture around it, the odd tile somewhere new each time.
                for (var v = 1; v < images.Count; v++)
                {
                    // Stage 1 starts at x = 204, right of the picture block, and each further one
                    // 508 later.
                    var left = margin + 2 * (Cell + Gap) + margin + (v - 1) * (stageW + margin);
                    // The odd slot follows from the name's length and the variant number alone, so
                    // a rerun gives the same page. A three-letter name gives (21 + 11) % 18 = 14
                    // for variant 1, then 7 and 0.
                    var odd = (set.Recipe.Name.Length * 7 + v * 11) % (Columns * Rows);
                    for (var i = 0; i < Columns * Rows; i++)
                    {
                        var x = left + i % Columns * (Cell + Gap);
                        var y = top + titleH + i / Columns * (Cell + Gap);
                        canvas.DrawImage(images[i == odd ? v : 0], SKRect.Create(x, y, Cell, Cell), sampling);
                    }
                }
            }
            finally
            {
                foreach (var i in images) i.Dispose();
            }
        }
        return bitmap;
    }

    /// <summary>parts.png: for each icon, every part (and each contour of a path) painted magenta in turn, numbered as a recipe names it.</summary>
    public static void WriteParts(string folder, string iconFolder, IReadOnlyList<string> icons)
    {
        Directory.CreateDirectory(folder);
        const int size = 110, label = 22, columns = 12;
        // Every icon is read and its entries counted before drawing starts, because the bitmap's
        // height depends on the counts. A missing icon therefore stops the chart before anything
        // is drawn.
        var charts = icons.Select(icon => (icon, svg: EagleBuild.ReadIcon(iconFolder, icon, "parts"))).Select(c => (c.icon, c.svg, entries: Entries(c.svg))).ToList();
        // The division rounds up to whole rows: 13 entries need 2 rows, so that icon takes 22 + 2
        // × 132 = 286 pixels. An icon without entries keeps just its title line.
        var height = charts.Sum(c => label + (c.entries.Count + columns - 1) / columns * (size + label));
        using var bitmap = new SKBitmap(new SKImageInfo(columns * size, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(Backdrop);
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 16);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var gold = new SKPaint { Color = SKColor.Parse("#FFC94A"), IsAntialias = true };
        var top = 0;
        foreach (var (icon, svg, entries) in charts)
        {
            canvas.DrawText(icon, 6, top + 17, SKTextAlign.Left, font, gold);
            top += label;
            for (var i = 0; i < entries.Count; i++)
            {
                var x = i % columns * size;
                var y = top + i / columns * (size + label);
                using var tile = CardRenderer.Render(svg, entries[i], size, $"parts of {icon}");
                using var image = SKImage.FromBitmap(tile);
                canvas.DrawImage(image, x, y + label, new SKSamplingOptions(SKFilterMode.Linear));
                var e = entries[i];
                canvas.DrawText(e.Contour is { } c ? $"{e.Part}.{c}" : $"part {e.Part}", x + 8, y + 18, SKTextAlign.Left, font, ink);
            }
            // Must advance by the same rounded-up row count as the height sum above, or the icons
            // would overlap or run past the bottom.
            top += (entries.Count + columns - 1) / columns * (size + label);
        }
        File.WriteAllBytes(Path.Combine(folder, "parts.png"), CardRenderer.EncodePng(bitmap));
    }

    /// <summary>
    /// Lists the chart's tiles in recipe order: a path at part 0 with three contours gives part 0,
    /// then 0.0, 0.1 and 0.2.
    /// </summary>
    private static List<VariantRecipe> Entries(string svg)
    {
        var parts = SvgEdit.Parts(XDocument.Parse(svg));
        var entries = new List<VariantRecipe>();
        for (var p = 0; p < parts.Count; p++)
        {
            entries.Add(new VariantRecipe { Change = "recolor", Part = p, Fill = "#FF00FF" });
            // Other elements get no contour entries, since SvgEdit refuses a contour on anything
            // but a path.
            if (parts[p].Name.LocalName != "path") continue;
            using var path = SKPath.ParseSvgPathData(parts[p].Attribute("d")?.Value ?? "");
            // Path data Skia cannot read still leaves the entry for the whole part.
            if (path is null) continue;
            var contours = SvgEdit.Contours(path);
            // A single contour would look just like the whole part, so it gets no tile of its own.
            if (contours.Count > 1)
                for (var c = 0; c < contours.Count; c++) entries.Add(new VariantRecipe { Change = "recolor", Part = p, Contour = c, Fill = "#FF00FF" });
            foreach (var c in contours) c.Dispose();
        }
        return entries;
    }
}
