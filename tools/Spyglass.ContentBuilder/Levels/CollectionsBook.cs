/*
 * Loads the album recipe, checks it against the items the levels ask for, and produces its JSON
 * and the contents of its icon bundle. LevelsBuild calls Load and Validate before rendering
 * anything, and goes on to WriteJson and BundleEntries only when no rule is broken. IconEntry
 * supplies the icon paths for both the JSON and the bundle, so the two cannot drift apart.
 */
using System.Text.Json;
using SkiaSharp;
using Spyglass.ContentBuilder.Levels.Painting;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>The album's pages as their author lists them (content/source/sheets/collections.json).</summary>
public sealed class CollectionsRecipe
{
    public List<CollectionPage> Collections { get; set; } = [];

    /// <summary>
    /// Comments and trailing commas are accepted. Malformed JSON is rethrown as ContentException
    /// with the path in front, which LevelsCommand reports as a one-line error; a file holding just
    /// the literal null counts as empty.
    /// </summary>
    public static CollectionsRecipe Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<CollectionsRecipe>(File.ReadAllText(path),
                new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                ?? throw new ContentException($"{path}: empty");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path}: {e.Message}");
        }
    }
}

public sealed class CollectionPage
{
    public string Title { get; set; } = "";
    public List<string> Items { get; set; } = [];
}

/// <summary>Checks the album against the levels and writes collections.json and collections.bundle.</summary>
public static class CollectionsBook
{
    public const int MinItems = 6;
    public const int MaxItems = 8;
    public const int IconSize = 192;

    public static string IconEntry(string item) => $"icons/{item}.qoi";

    /// <param name="itemIcons">Every item some level asks for, with its icon.</param>
    public static List<string> Validate(CollectionsRecipe recipe, IReadOnlyDictionary<string, string> itemIcons)
    {
        // Errors are gathered instead of thrown, so one run reports every broken page.
        var errors = new List<string>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var page in recipe.Collections)
        {
            // Both limits are inclusive: 6 and 8 items pass, 5 and 9 are errors.
            if (page.Items.Count is < MinItems or > MaxItems)
                errors.Add($"collection '{page.Title}' has {page.Items.Count} items (wants {MinItems} to {MaxItems})");
            foreach (var item in page.Items)
            {
                if (!itemIcons.ContainsKey(item)) errors.Add($"collection '{page.Title}': no level asks for '{item}', so it could never be collected");
                // TryAdd leaves the first page's title in place when it fails, so seen[item] names
                // the earlier owner. An item repeated within one page is caught as well.
                if (!seen.TryAdd(item, page.Title)) errors.Add($"collection '{page.Title}': '{item}' is already in '{seen[item]}'");
            }
        }
        return errors;
    }

    public static byte[] WriteJson(CollectionsRecipe recipe)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("FormatVersion", 1);
            json.WriteString("Icons", "collections.bundle");
            json.WriteStartArray("Collections");
            for (var i = 0; i < recipe.Collections.Count; i++)
            {
                var page = recipe.Collections[i];
                json.WriteStartObject();
                // The ID is the page's position in the recipe, so inserting or reordering pages
                // renumbers those after it.
                json.WriteNumber("ID", i);
                json.WriteString("Title", page.Title);
                json.WriteStartArray("Items");
                foreach (var item in page.Items)
                {
                    json.WriteStartObject();
                    json.WriteString("ItemName", item);
                    json.WriteString("ItemIcon", IconEntry(item));
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Call only after Validate has passed: itemIcons[item] throws for an item no level asks for.
    /// The json argument goes in unchanged, so the bundled copy matches the bytes passed in.
    /// </summary>
    public static Dictionary<string, byte[]> BundleEntries(CollectionsRecipe recipe, byte[] json,
        IReadOnlyDictionary<string, string> itemIcons, IconSet icons)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal) { ["collections.json"] = json };
        foreach (var item in recipe.Collections.SelectMany(c => c.Items))
            entries[IconEntry(item)] = QoiEncoder.Encode(RenderIcon(icons.Get(itemIcons[item])));
        return entries;
    }

    /// <summary>The icon centred on a square tile, ink filling 90% of it.</summary>
    public static RgbaImage RenderIcon(Icon icon)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(IconSize, IconSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Ink is stored as fractions of Frame, so multiplying gives the ink's longer side in
            // the icon's own units. A 100 by 50 frame with ink 0.5 wide and 0.8 high gives 50 and
            // 40, so 50.
            var inkLong = MathF.Max(icon.Ink.Width * icon.Frame.Width, icon.Ink.Height * icon.Frame.Height);
            // Scales the whole frame so that its ink, not its margins, reaches 90% of the tile.
            // Continuing the example, 192 * 0.9 * 100 / 50 = 345.6 for the frame's longer side,
            // which makes the ink 172.8 pixels long.
            var size = IconSize * 0.9f * MathF.Max(icon.Frame.Width, icon.Frame.Height) / inkLong;
            PieceDrawer.Draw(canvas, icon, IconSize / 2f, IconSize / 2f, size, 0, false, 0, SKColors.White, false);
        }
        return RgbaImage.From(bitmap);
    }
}
