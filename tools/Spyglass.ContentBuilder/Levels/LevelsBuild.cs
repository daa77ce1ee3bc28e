/*
 * Runs the level content build from recipes to finished output folder. Run takes the folder's
 * lock, returns early if the input stamp still matches, then plans and validates all sheets,
 * renders them in parallel and hands the complete set of files to OutputFolder. Broken rules are
 * collected as text and stop the build before rendering. The stamp is written at the very end, so
 * it vouches for a build that got all the way through.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>
/// A null Review skips the contact sheet, Partial lifts the demand for a recipe per content key,
/// and Force rebuilds even when the stamp matches.
/// </summary>
public sealed record LevelsOptions(string Source, string Output, string? Review, bool Partial = false, bool Force = false);

public sealed record BuiltSheet(SheetPlan Plan, RenderedSheet Rendered, byte[] Bundle);

/// <summary>
/// Recipes and icons in, bundles and a catalog out. Everything is checked before anything is
/// written, and the outputs are swapped in only once all of them exist.
/// </summary>
public sealed class LevelsBuild(LevelsOptions options, TextWriter log)
{
    public string SheetsDir => Path.Combine(options.Source, "sheets");
    public string IconsDir => Path.Combine(options.Source, "icons");

    /// <returns>0 on success, 1 when the content breaks a rule.</returns>
    public int Run()
    {
        Directory.CreateDirectory(options.Output);
        // Taken before the stamp is compared and held until Run returns, so a second builder that
        // had to wait sees the first one's finished outputs and can stop at the up-to-date check.
        using var gate = OutputLock.Acquire(Path.Combine(options.Output, ".build.lock"), log);
        var clock = Stopwatch.StartNew();

        // Hashed before any recipe is loaded: a source edited during the build then differs from
        // the saved stamp, and the next run rebuilds.
        var stamp = InputStamp();
        var stampPath = Path.Combine(options.Output, ".inputs.sha256");
        if (!options.Force && IsUpToDate(stampPath, stamp))
        {
            // Touch the outputs so the build's timestamp check is satisfied next time.
            var now = DateTime.UtcNow;
            foreach (var file in Directory.GetFiles(options.Output)) File.SetLastWriteTimeUtc(file, now);
            log.WriteLine("levels: content is up to date");
            return 0;
        }

        var icons = new IconSet(IconsDir);
        var recipes = LoadRecipes();
        var plans = new List<SheetPlan>();
        var errors = new List<string>();
        // Every sheet is planned before any error is reported, so one run lists the broken rules
        // of all of them. A ContentException from loading or planning still ends the run at once.
        foreach (var recipe in recipes)
        {
            var plan = SheetPlanner.Plan(recipe, icons);
            errors.AddRange(SheetValidator.Validate(plan));
            plans.Add(plan);
        }
        // Needs all plans together, and must precede the album check, which relies on the
        // itemIcons it fills.
        errors.AddRange(CrossSheetRules(plans, out var itemIcons));
        var collectionsPath = Path.Combine(SheetsDir, "collections.json");
        var collections = File.Exists(collectionsPath) ? CollectionsRecipe.Load(collectionsPath) : null;
        if (collections is not null) errors.AddRange(CollectionsBook.Validate(collections, itemIcons));
        if (errors.Count > 0)
        {
            foreach (var e in errors) log.WriteLine($"error: {e}");
            log.WriteLine($"levels: {errors.Count} rule(s) broken; nothing was written");
            return 1;
        }
        log.WriteLine($"levels: {plans.Count} sheets planned and checked in {clock.Elapsed.TotalSeconds:0.0} s");

        // Each iteration writes only its own slot, so no lock is needed here and the order follows
        // the plans, whichever thread finishes first. The shared IconSet does its own locking in
        // Get.
        var built = new BuiltSheet[plans.Count];
        Parallel.For(0, plans.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var rendered = SheetRenderer.Render(plans[i], icons);
            built[i] = new BuiltSheet(plans[i], rendered, BundleWriter.Write(BundleEntries(plans[i], rendered)));
        });
        log.WriteLine($"levels: rendered in {clock.Elapsed.TotalSeconds:0.0} s");

        // Collects the whole output in memory, keyed by file name, so nothing in the folder is
        // touched while bundles are still being made.
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var catalog = new List<CatalogEntry>();
        foreach (var sheet in built)
        {
            var file = sheet.Plan.Recipe.Key + ".bundle";
            files[file] = sheet.Bundle;
            catalog.Add(CatalogEntry.For(sheet.Plan.Recipe.Key, file, sheet.Bundle));
        }
        if (collections is not null)
        {
            var json = CollectionsBook.WriteJson(collections);
            var bundle = BundleWriter.Write(CollectionsBook.BundleEntries(collections, json, itemIcons, icons));
            files["collections.json"] = json;
            files["collections.bundle"] = bundle;
            catalog.Add(CatalogEntry.For("Collections", "collections.bundle", bundle));
        }
        // The art is made from MIT-licensed icons; their notice travels with the built content.
        var notice = Path.Combine(IconsDir, "LICENSE");
        if (File.Exists(notice)) files["LICENSE-icons.txt"] = File.ReadAllBytes(notice);
        files["catalog.json"] = CatalogEntry.Write(catalog);
        // Replace also deletes any .bundle in the folder that is missing from files. Every bundle
        // to keep must therefore be in the dictionary, and a partial build removes the bundles of
        // sheets it has no recipe for.
        OutputFolder.Replace(options.Output, files, log);

        if (options.Review is { } review)
        {
            using var map = ReviewMap(icons);
            ReviewWriter.Write(review, built, icons, map);
            log.WriteLine($"levels: review sheet in {review}");
        }
        // Comes after the outputs and the review sheet. If either fails on changed inputs, the
        // saved stamp does not match them and the next run builds again.
        File.WriteAllText(stampPath, stamp);
        log.WriteLine($"levels: {built.Length} bundles, {files.Values.Sum(f => (long)f.Length) / 1048576.0:0.0} MB, in {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    public string MapRecipePath => Path.Combine(options.Source, "map", Map.MapBuild.RecipeFile);

    /// <summary>The level map for the contact sheet, painted from its recipe; null when there is none.</summary>
    private SKBitmap? ReviewMap(IconSet icons)
    {
        if (!File.Exists(MapRecipePath)) return null;
        var layout = Map.MapLayout.Plan(Map.MapRecipe.Load(MapRecipePath));
        return Map.MapReview.Dressed(layout, Map.MapPainter.Paint(layout, icons), Map.MapBuild.Pictures(layout, icons));
    }

    /// <summary>
    /// Sorts by sheet number, so Sheet_2 comes before Sheet_10. That order carries through to the
    /// catalog and decides which sheet first claims an item in CrossSheetRules.
    /// </summary>
    public List<Recipe> LoadRecipes()
    {
        if (!Directory.Exists(SheetsDir)) throw new ContentException($"no recipes folder at {SheetsDir}");
        var recipes = Directory.GetFiles(SheetsDir, "Sheet_*.json")
            .Select(Recipe.Load)
            .OrderBy(r => SheetNumber(r.Key)).ThenBy(r => r.Key, StringComparer.Ordinal)
            .ToList();
        foreach (var r in recipes)
        {
            // The key names the output bundle. Tying it to the file name keeps two recipes from
            // sharing a key and overwriting each other's bundle.
            if (Path.GetFileNameWithoutExtension(r.SourcePath) != r.Key)
                throw new ContentException($"{r.SourcePath}: its key is '{r.Key}'; name the file after its key");
        }
        return recipes;
    }

    /// <summary>
    /// "Sheet_12" gives 12. A key without the prefix or with no valid number after it gives
    /// int.MaxValue and sorts last, where LoadRecipes orders such keys by name.
    /// </summary>
    public static int SheetNumber(string key) =>
        key.StartsWith("Sheet_", StringComparison.Ordinal) && int.TryParse(key.AsSpan(6), out var n) ? n : int.MaxValue;

    /// <summary>
    /// Checks what no single sheet can show: one icon per item, one sheet per level, and a recipe
    /// for every content key. Along the way it fills itemIcons, the list of collectable items the
    /// album is checked against.
    /// </summary>
    private List<string> CrossSheetRules(List<SheetPlan> plans, out Dictionary<string, string> itemIcons)
    {
        var errors = new List<string>();
        itemIcons = new Dictionary<string, string>(StringComparer.Ordinal);
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var plan in plans)
        {
            var asked = plan.Recipe.Levels.SelectMany(l => l.Objects).ToHashSet(StringComparer.Ordinal);
            foreach (var t in plan.Targets)
            {
                // One item, one look: the album shows a single icon for it.
                if (owner.TryGetValue(t.Item, out var first) && itemIcons[t.Item] != t.Icon)
                    errors.Add($"{plan.Recipe.Key}: item '{t.Item}' uses icon '{t.Icon}' but {first} draws it as '{itemIcons[t.Item]}'");
                else if (!owner.ContainsKey(t.Item) && asked.Contains(t.Name))
                {
                    // Only a target that some level of its sheet asks for claims the item, so
                    // itemIcons leaves out items that are merely drawn. The first such sheet sets
                    // the icon that later ones must match.
                    owner[t.Item] = plan.Recipe.Key;
                    itemIcons[t.Item] = t.Icon;
                }
            }
        }
        // Flattens the plans to (level, key) pairs and groups them by level. Level 25 in both
        // Sheet_1 and Sheet_2 is an error; Distinct means a level repeated within one recipe is
        // not reported here.
        var byLevel = plans.SelectMany(p => p.Recipe.Levels.Select(l => (l.Level, p.Recipe.Key))).GroupBy(x => x.Level);
        foreach (var g in byLevel.Where(g => g.Select(x => x.Key).Distinct().Count() > 1))
            errors.Add($"level {g.Key} is listed in {string.Join(" and ", g.Select(x => x.Key).Distinct())}");
        if (!options.Partial)
        {
            var keys = plans.Select(p => p.Recipe.Key).ToHashSet(StringComparer.Ordinal);
            foreach (var (key, _) in LevelKeys.Table.Where(k => !keys.Contains(k.Key)))
                errors.Add($"{key}: no recipe (every content key needs one)");
        }
        return errors;
    }

    private static Dictionary<string, byte[]> BundleEntries(SheetPlan plan, RenderedSheet rendered)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["sheet.json"] = SheetManifest.Write(plan),
            [SheetManifest.ArtEntry] = QoiEncoder.Encode(rendered.Art),
        };
        foreach (var (name, picture) in rendered.Pictures) entries[SheetManifest.PictureEntry(name)] = QoiEncoder.Encode(picture);
        return entries;
    }

    /// <summary>A hash over the tool itself and every source file it reads.</summary>
    private string InputStamp()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The module's version id stands for the tool's own code, so a changed tool rebuilds even
        // when the sources are the same.
        hash.AppendData(typeof(LevelsBuild).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        // Records whether a review was asked for, not where; IsUpToDate looks for the report in
        // the requested folder.
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(options.Review is null ? "-" : "review"));
        foreach (var dir in new[] { SheetsDir, IconsDir, Path.GetDirectoryName(MapRecipePath)! })
        {
            if (!Directory.Exists(dir)) continue;
            // Sorted because the file system promises no order, and the hash depends on it.
            // Subfolders are not read.
            foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            {
                // Hashing the name too makes a rename count as a change.
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(file)));
                hash.AppendData(File.ReadAllBytes(file));
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>
    /// A matching stamp is not enough: the catalog, every bundle it names and any requested review
    /// report must also exist. Only existence is tested here, not the sizes or hashes in the
    /// catalog.
    /// </summary>
    private bool IsUpToDate(string stampPath, string stamp)
    {
        if (!File.Exists(stampPath) || File.ReadAllText(stampPath) != stamp) return false;
        var catalog = Path.Combine(options.Output, "catalog.json");
        if (!File.Exists(catalog)) return false;
        if (options.Review is { } review && !File.Exists(Path.Combine(review, ReviewWriter.ReportName))) return false;
        return CatalogEntry.Read(catalog).All(e => File.Exists(Path.Combine(options.Output, e.File)));
    }
}
