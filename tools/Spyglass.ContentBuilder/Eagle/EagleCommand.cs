using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Eagle;

/// <summary>
/// eagle --source DIR --out DIR [--review DIR] [--parts ICON,...]: renders the odd-one-out picture
/// sets of DIR/eagle/sets.json from the icons of DIR/icons into tiles with their manifest.
/// </summary>
public static class EagleCommand
{
    private const string Usage = "usage: Spyglass.ContentBuilder eagle --source DIR --out DIR [--review DIR] [--parts ICON,...]";

    public static int Run(string[] args)
    {
        string? review = null, parts = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--review" && i + 1 < args.Length) review = args[++i];
            else if (args[i] == "--parts" && i + 1 < args.Length) parts = args[++i];
            else rest.Add(args[i]);
        }
        if (SourceOutArgs.Parse("eagle", [.. rest], Usage) is not { } parsed) return 2;
        var (source, output) = parsed;
        var icons = Path.Combine(source, "icons");
        try
        {
            var recipe = EagleRecipe.Load(Path.Combine(source, "eagle", "sets.json"));
            var sets = EagleBuild.Render(recipe, icons);
            try
            {
                // The review comes first, so a set that fails can still be looked at.
                if (review is not null)
                {
                    EagleReview.Write(review, sets);
                    if (parts is not null) EagleReview.WriteParts(review, icons, parts.Split(',', StringSplitOptions.RemoveEmptyEntries));
                }
                var alike = EagleBuild.TooAlike(sets);
                if (alike.Count > 0) throw new ContentException(string.Join(Environment.NewLine + "error: ", alike));
                Write(output, EagleBuild.Files(sets));
            }
            finally
            {
                foreach (var s in sets) s.Dispose();
            }
            return 0;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"eagle: {e.Message}");
            return 1;
        }
    }

    /// <summary>Each file lands whole (temporary file, then rename), the manifest last; pictures no longer named are removed.</summary>
    public static void Write(string output, IReadOnlyDictionary<string, byte[]> files)
    {
        Directory.CreateDirectory(Path.Combine(output, "pictures"));
        foreach (var (name, bytes) in files.Where(f => f.Key != EagleBuild.ManifestName).Append(files.Single(f => f.Key == EagleBuild.ManifestName)))
        {
            var path = Path.Combine(output, name);
            var temp = $"{path}.{Environment.ProcessId}.tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        foreach (var stale in Directory.GetFiles(Path.Combine(output, "pictures"), "*.png"))
            if (!files.ContainsKey("pictures/" + Path.GetFileName(stale))) File.Delete(stale);
    }
}
