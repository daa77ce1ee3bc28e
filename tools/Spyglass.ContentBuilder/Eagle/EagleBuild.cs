using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Eagle;

/// <summary>One built picture set: its pictures as tiles and how far each variant is from the others.</summary>
public sealed class BuiltPictureSet : IDisposable
{
    public required PictureSetRecipe Recipe { get; init; }
    public required List<SKBitmap> Pictures { get; init; }

    /// <summary>The smallest difference between two of the set's pictures, judged at the grid's cell size.</summary>
    public float SmallestDifference { get; set; }
    public List<float> Differences { get; } = [];

    public string FileOf(int picture) => $"pictures/{Recipe.Name}_{picture}.png";

    public void Dispose()
    {
        foreach (var p in Pictures) p.Dispose();
    }
}

/// <summary>Turns the recipe into tiles, checks that every variant can be told apart, and lays out the output files.</summary>
public static class EagleBuild
{
    public const string ManifestName = "eagle.json";
    public const int PictureSize = 192;

    /// <summary>The cell of a 6-column grid in the default 540×960 window.</summary>
    public const int ReviewCell = 78;

    /// <summary>Below this share of changed pixels at the cell size, two pictures look the same.</summary>
    public const float MinDifference = 0.004f;

    public static List<BuiltPictureSet> Render(EagleRecipe recipe, string iconFolder)
    {
        var sets = new BuiltPictureSet[recipe.Sets.Count];
        try
        {
            Parallel.For(0, recipe.Sets.Count, i => sets[i] = RenderSet(recipe.Sets[i], iconFolder));
        }
        catch (AggregateException e) when (e.InnerExceptions.All(x => x is ContentException))
        {
            foreach (var s in sets) s?.Dispose();
            throw new ContentException(string.Join(Environment.NewLine + "error: ", e.InnerExceptions.Select(x => x.Message)));
        }
        return [.. sets];
    }

    /// <summary>The sets whose pictures a player could not tell apart at the cell size, as messages.</summary>
    public static List<string> TooAlike(IEnumerable<BuiltPictureSet> sets) =>
        sets.Where(s => s.SmallestDifference < MinDifference)
            .Select(s => $"eagle: set '{s.Recipe.Name}': two of its pictures differ in only {s.SmallestDifference:P1} of their pixels at {ReviewCell} px; make the change larger")
            .ToList();

    private static BuiltPictureSet RenderSet(PictureSetRecipe set, string iconFolder)
    {
        var svg = ReadIcon(iconFolder, set.Icon, set.Name);
        var pictures = new List<SKBitmap> { CardRenderer.Render(svg, null, PictureSize, set.Name) };
        for (var v = 0; v < set.Variants.Count; v++)
            pictures.Add(CardRenderer.Render(svg, set.Variants[v], PictureSize, $"{set.Name} variant {v + 1}"));
        var built = new BuiltPictureSet { Recipe = set, Pictures = pictures };
        var small = pictures.Select(p => CardRenderer.Scaled(p, ReviewCell)).ToList();
        try
        {
            var smallest = float.MaxValue;
            for (var v = 1; v < small.Count; v++)
            {
                built.Differences.Add(CardRenderer.Difference(small[0], small[v]));
                for (var w = 0; w < v; w++) smallest = Math.Min(smallest, CardRenderer.Difference(small[w], small[v]));
            }
            built.SmallestDifference = smallest;
        }
        finally
        {
            foreach (var s in small) s.Dispose();
        }
        return built;
    }

    public static string ReadIcon(string iconFolder, string icon, string where)
    {
        // Icon names come from the recipe; keep them plain file names inside the icon folder.
        if (icon.Length == 0 || !icon.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-'))
            throw new ContentException($"eagle: {where}: icon name '{icon}' must be lower-case letters, digits and dashes");
        var path = Path.Combine(iconFolder, icon + ".svg");
        if (!File.Exists(path)) throw new ContentException($"eagle: {where}: icon '{icon}' not found ({path})");
        return File.ReadAllText(path);
    }

    /// <summary>Every output file by its path under the output folder; the manifest names the pictures in set order.</summary>
    public static SortedDictionary<string, byte[]> Files(IReadOnlyList<BuiltPictureSet> sets)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var set in sets)
            for (var p = 0; p < set.Pictures.Count; p++)
                files[set.FileOf(p)] = CardRenderer.EncodePng(set.Pictures[p]);
        var manifest = new
        {
            FormatVersion = 1,
            PictureSize,
            Sets = sets.Select(s => new
            {
                s.Recipe.Name,
                Pictures = Enumerable.Range(0, s.Pictures.Count).Select(s.FileOf).ToArray(),
                Changes = s.Recipe.Variants.Select(v => v.Describe()).Prepend("common").ToArray(),
            }).ToArray(),
        };
        files[ManifestName] = JsonSerializer.SerializeToUtf8Bytes(manifest, new JsonSerializerOptions { WriteIndented = true });
        return files;
    }

    public static string Report(IReadOnlyList<BuiltPictureSet> sets)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Picture sets: {sets.Count}; difference = share of pixels changed at {ReviewCell} px");
        foreach (var set in sets)
        {
            text.Append(CultureInfo.InvariantCulture, $"{set.Recipe.Name,-14} {set.Recipe.Icon,-24}");
            for (var v = 0; v < set.Recipe.Variants.Count; v++)
                text.Append(CultureInfo.InvariantCulture, $"  [{set.Recipe.Variants[v].Describe()}: {set.Differences[v]:P1}]");
            text.AppendLine(CultureInfo.InvariantCulture, $"  smallest {set.SmallestDifference:P1}");
        }
        return text.ToString();
    }
}
