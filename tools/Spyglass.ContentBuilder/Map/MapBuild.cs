/*
 * Builds the map's output folder from a recipe and an icon folder. Run plans the layout, checks
 * its icons, paints the large art and the small pictures in parallel, cuts the art into tiles and
 * encodes everything to QOI. The results gather in memory, in a dictionary from file name to
 * bytes, and the output folder's old pictures are touched only after that dictionary is complete.
 * Failures leave Run as exceptions, which MapCommand turns into exit codes.
 */
using System.Diagnostics;
using SkiaSharp;
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Map;

/// <summary>
/// A null Review skips the review pictures.
/// </summary>
public sealed record MapOptions(string Source, string Output, string? Review);

/// <summary>
/// The recipe and icons in; the map picture in tiles, the small pictures and map.json out, swapped
/// into the output folder only once all of them exist.
/// </summary>
public sealed class MapBuild(MapOptions options, TextWriter log)
{
    /// <summary>
    /// Limits a tile's height only; each tile keeps the art's full width.
    /// </summary>
    public const int TilePixels = 1024;

    public const string RecipeFile = "map.json";

    public string RecipePath => Path.Combine(options.Source, "map", RecipeFile);
    public string IconsDir => Path.Combine(options.Source, "icons");

    public int Run()
    {
        var clock = Stopwatch.StartNew();
        if (!File.Exists(RecipePath)) throw new ContentException($"no map recipe at {RecipePath}");
        var recipe = MapRecipe.Load(RecipePath);
        var icons = new IconSet(IconsDir);
        var layout = MapLayout.Plan(recipe);
        // Checked before the parallel work, because Parallel.Invoke would wrap an exception from
        // either painter in an AggregateException.
        foreach (var name in layout.Props.Select(p => p.Icon).Concat(layout.Decorations.SelectMany(DecorationIcons)).Append(recipe.Avatar).Distinct())
            if (!icons.Exists(name)) throw new ContentException($"map: icon '{name}' not found in {IconsDir}");

        RgbaImage? art = null;
        List<MapPicture>? pictures = null;
        // Both delegates share layout and icons, so neither may change the layout and icon lookups
        // must tolerate concurrent calls. Invoke returns only when both are done, so art and
        // pictures are set afterwards.
        Parallel.Invoke(() => art = MapPainter.Paint(layout, icons), () => pictures = Pictures(layout, icons));
        log.WriteLine($"map: painted in {clock.Elapsed.TotalSeconds:0.0} s");

        var tiles = Tiles(art!, recipe);
        pictures = pictures!;
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var encoded = new byte[tiles.Count + pictures.Count][];
        // One index runs over tiles, then pictures: with 3 tiles, index 4 is pictures[1]. Each
        // pass writes only its own slot, so no lock is needed; the dictionary is filled afterwards
        // on one thread.
        Parallel.For(0, encoded.Length, i => encoded[i] = QoiEncoder.Encode(i < tiles.Count ? tiles[i].Image : pictures[i - tiles.Count].Image));
        for (var i = 0; i < tiles.Count; i++) files[tiles[i].Entry.Picture] = encoded[i];
        for (var i = 0; i < pictures.Count; i++) files[pictures[i].Name + ".qoi"] = encoded[tiles.Count + i];
        var manifest = MapManifest.Of(layout, tiles.Select(t => t.Entry).ToList(), pictures);
        files[MapManifest.FileName] = manifest.ToJson();
        var notice = Path.Combine(IconsDir, "LICENSE");
        if (File.Exists(notice)) files["LICENSE-icons.txt"] = File.ReadAllBytes(notice);

        // The lock file lives in this folder, so the folder must exist first.
        Directory.CreateDirectory(options.Output);
        using (OutputLock.Acquire(Path.Combine(options.Output, ".build.lock"), log))
        {
            // Removes pictures whose names the new build no longer produces, under the lock so
            // that another build using it cannot interfere.
            foreach (var stale in Directory.GetFiles(options.Output, "*.qoi").Where(f => !files.ContainsKey(Path.GetFileName(f)))) File.Delete(stale);
            OutputFolder.Replace(options.Output, files, log);
        }
        if (options.Review is { } review)
        {
            MapReview.Write(review, layout, art!, pictures);
            log.WriteLine($"map: review pictures in {review}");
        }
        log.WriteLine($"map: {layout.Spots.Count} buttons, {layout.Props.Count} pieces of scenery, {layout.Decorations.Count} decorations, " +
            $"{tiles.Count} tiles, {files.Values.Sum(f => (long)f.Length) / 1048576.0:0.0} MB, in {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    /// <summary>The small pictures: faces, chests, clouds and the rest, then every decoration's figures.</summary>
    public static List<MapPicture> Pictures(MapLayout layout, IconSet icons)
    {
        var recipe = layout.Recipe;
        // Distinct works on icon and size together, so decorations sharing both need one picture.
        // Sorting by name keeps the order independent of placement.
        var decorations = layout.Decorations.SelectMany(d => DecorationIcons(d).Select(i => (i, d.Decoration.Size))).Distinct()
            .Select(d => new MapPicture(MapManifest.PictureName(d.i), MapSprites.Icon(icons, d.i, d.Size * recipe.SpritePixelsPerUnit), recipe.SpritePixelsPerUnit, 0.5f, 0.3f));
        return MapSprites.Paint(recipe, icons).Concat(decorations.OrderBy(d => d.Name, StringComparer.Ordinal)).ToList();
    }

    private static IEnumerable<string> DecorationIcons(PlacedDecoration d) =>
        d.Decoration.Kind == "Robots" ? d.Decoration.Icons : [d.Decoration.Icon];

    /// <summary>Cuts the picture into slices of at most <see cref="TilePixels"/> rows, top first.</summary>
    private static List<(MapTileEntry Entry, RgbaImage Image)> Tiles(RgbaImage art, MapRecipe recipe)
    {
        var tiles = new List<(MapTileEntry, RgbaImage)>();
        var row = art.Width * 4;
        for (int y = 0, n = 0; y < art.Height; y += TilePixels, n++)
        {
            var h = Math.Min(TilePixels, art.Height - y);
            var pixels = new byte[row * h];
            Array.Copy(art.Pixels, (long)y * row, pixels, 0, pixels.Length);
            // Rows count down from the top while world height counts up from the bottom. With
            // height 3000, 2 pixels per unit and 6000 rows, tile 0 spans 3000 down to 2488, and
            // the last, 880 rows high, spans 440 to 0.
            var top = recipe.Height - y / recipe.PixelsPerUnit;
            var bottom = recipe.Height - (y + h) / recipe.PixelsPerUnit;
            tiles.Add((new MapTileEntry($"tile_{n:00}.qoi", art.Width, h, MathF.Round(bottom, 3), MathF.Round(top, 3)), new RgbaImage(art.Width, h, pixels)));
        }
        return tiles;
    }
}
