using System.Numerics;
using System.Text.Json;

namespace Spyglass.Platform.Content;

/// <summary>The art of a sheet: its picture entry and its size in pixels.</summary>
public sealed record SheetArt(string Picture, int Width, int Height);

/// <summary>
/// A findable object: its centre (<see cref="X"/>, <see cref="Y"/>) in art pixels from the art's centre,
/// y up; its picture's size; a counter-clockwise turn in degrees; the optional hit-zone margin.
/// </summary>
public sealed record SheetObject(string Name, string Item, string Picture, float X, float Y, int Width, int Height, float Rotation,
    Vector2? HitMargin);

/// <summary>The objects to find in one level, in bar order.</summary>
public sealed record SheetLevel(int LevelNumber, IReadOnlyList<string> Objects);

/// <summary>
/// sheet.json of a level bundle, checked: every name and number is usable and every list names objects
/// the sheet has. Anything else is refused, so a bad bundle fails like a failed download.
/// </summary>
public sealed record SheetManifest(string Key, string Theme, SheetArt Art, IReadOnlyList<SheetObject> Objects, IReadOnlyList<SheetLevel> MapObjects)
{
    public const string EntryName = "sheet.json";
    public const int FormatVersion = 1;
    public const int MaxPictureSide = 16384;

    /// <summary>All pictures of a sheet together; a level sheet has about a third of this.</summary>
    public const long MaxSheetPixels = 32L * 1024 * 1024;

    /// <exception cref="ContentRefusedException">not a sheet this game can use</exception>
    internal static SheetManifest Parse(ReadOnlySpan<byte> json, string expectedKey)
    {
        try
        {
            return ParseChecked(json, expectedKey);
        }
        catch (InvalidOperationException e)
        {
            // Valid JSON can still hold strings that are not valid UTF-8; they only fail when read.
            throw new ContentRefusedException($"{EntryName} holds text that cannot be read ({e.Message})", e);
        }
    }

    private static SheetManifest ParseChecked(ReadOnlySpan<byte> json, string expectedKey)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw Bad($"is not valid JSON ({e.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad("is not a JSON object");
            var version = Int(root, "FormatVersion");
            if (version != FormatVersion) throw Bad($"has format version {version}; this game reads version {FormatVersion}");
            var key = Str(root, "Key");
            if (key != expectedKey) throw Bad($"describes '{key}', not '{expectedKey}'");
            if (!root.TryGetProperty("Art", out var art) || art.ValueKind != JsonValueKind.Object) throw Bad("has no Art");
            var artPicture = Str(art, "Picture");
            var (artWidth, artHeight) = (Int(art, "Width"), Int(art, "Height"));
            if (!ContentNames.IsSafeEntryName(artPicture) || !IsSide(artWidth) || !IsSide(artHeight))
                throw Bad("has no usable Art (picture and size)");

            var objects = new List<SheetObject>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var o in Items(root, "Objects"))
            {
                var name = Str(o, "Name");
                if (!ContentNames.IsPlainKey(name)) throw Bad($"has an object with an unusable name '{name}'");
                if (!names.Add(name!)) throw Bad($"lists the object '{name}' twice");
                var picture = Str(o, "Picture");
                if (!ContentNames.IsSafeEntryName(picture)) throw Bad($"gives object '{name}' an unusable picture name '{picture}'");
                var (width, height) = (Int(o, "Width"), Int(o, "Height"));
                if (!IsSide(width) || !IsSide(height)) throw Bad($"gives object '{name}' the size {width}x{height}");
                var (x, y, rotation) = (Float(o, "X"), Float(o, "Y"), Float(o, "Rotation") ?? 0);
                if (x is not { } px || y is not { } py || !float.IsFinite(px) || !float.IsFinite(py) || !float.IsFinite(rotation))
                    throw Bad($"places object '{name}' nowhere");
                Vector2? margin = null;
                if (o.TryGetProperty("HitMargin", out var m) && m.ValueKind != JsonValueKind.Null)
                {
                    var (mw, mh) = (m.ValueKind == JsonValueKind.Object ? Float(m, "Width") : null, m.ValueKind == JsonValueKind.Object ? Float(m, "Height") : null);
                    if (!(mw >= 0 && mh >= 0 && float.IsFinite(mw.Value) && float.IsFinite(mh.Value)))
                        throw Bad($"gives object '{name}' an unusable hit margin");
                    margin = new Vector2(mw.Value, mh.Value);
                }
                var item = Str(o, "Item") is { Length: > 0 } given ? given : ItemName(name!);
                objects.Add(new SheetObject(name!, item, picture!, px, py, width, height, rotation, margin));
            }
            if (objects.Count == 0) throw Bad("has no objects");
            var pixels = (long)artWidth * artHeight + objects.Sum(o => (long)o.Width * o.Height);
            if (pixels > MaxSheetPixels) throw Bad($"asks for {pixels} pixels of pictures, more than a level sheet needs");

            var levels = new List<SheetLevel>();
            foreach (var l in Items(root, "mapObjects"))
            {
                var number = Int(l, "LevelNumber");
                if (number <= 0) throw Bad("has a level list without a level number");
                var list = new List<string>();
                foreach (var n in Items(l, "Objects"))
                {
                    var objectName = n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                    if (objectName is null || !names.Contains(objectName))
                        throw Bad($"asks for '{objectName}' in level {number}, which is not one of its objects");
                    list.Add(objectName);
                }
                // A level with nothing to find cannot be played; the content build never makes one.
                if (list.Count == 0) throw Bad($"lists no objects for level {number}");
                levels.Add(new SheetLevel(number, list));
            }
            return new SheetManifest(key!, Str(root, "Theme") ?? "", new SheetArt(artPicture!, artWidth, artHeight), objects, levels);
        }

        static ContentRefusedException Bad(string what) => new($"{EntryName} {what}");
        static bool IsSide(int v) => v is > 0 and <= MaxPictureSide;
    }

    private static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;

    /// <summary>A whole number, or -1 when the field is missing or is not one.</summary>
    private static int Int(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var v) ? v : -1;

    private static float? Float(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number ? p.GetSingle() : null;

    private static IEnumerable<JsonElement> Items(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Array ? p.EnumerateArray() : [];

    /// <summary>The collection item an object stands for: its name without trailing digits and underscores.</summary>
    public static string ItemName(string objectName) => objectName.TrimEnd("_0123456789".ToCharArray());
}
