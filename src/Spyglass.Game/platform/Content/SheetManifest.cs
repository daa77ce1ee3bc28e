using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Spyglass.Game.Platform.Content;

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
        Dto? dto;
        try
        {
            dto = JsonSerializer.Deserialize<Dto>(json, Options);
        }
        catch (JsonException e)
        {
            throw Bad($"is not valid JSON ({e.Message})");
        }
        if (dto is null) throw Bad("is empty");
        if (dto.FormatVersion != FormatVersion) throw Bad($"has format version {dto.FormatVersion}; this game reads version {FormatVersion}");
        if (dto.Key != expectedKey) throw Bad($"describes '{dto.Key}', not '{expectedKey}'");
        if (dto.Art is not { } art || !ContentNames.IsSafeEntryName(art.Picture) || !IsSide(art.Width) || !IsSide(art.Height))
            throw Bad("has no usable Art (picture and size)");

        var objects = new List<SheetObject>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in dto.Objects ?? [])
        {
            if (o is null || !ContentNames.IsPlainKey(o.Name)) throw Bad($"has an object with an unusable name '{o?.Name}'");
            if (!names.Add(o.Name!)) throw Bad($"lists the object '{o.Name}' twice");
            if (!ContentNames.IsSafeEntryName(o.Picture)) throw Bad($"gives object '{o.Name}' an unusable picture name '{o.Picture}'");
            if (!IsSide(o.Width) || !IsSide(o.Height)) throw Bad($"gives object '{o.Name}' the size {o.Width}x{o.Height}");
            if (!float.IsFinite(o.X) || !float.IsFinite(o.Y) || !float.IsFinite(o.Rotation)) throw Bad($"places object '{o.Name}' nowhere");
            Vector2? margin = null;
            if (o.HitMargin is { } m)
            {
                if (!(m.Width >= 0 && m.Height >= 0 && float.IsFinite(m.Width) && float.IsFinite(m.Height)))
                    throw Bad($"gives object '{o.Name}' the hit margin {m.Width}x{m.Height}");
                margin = new Vector2(m.Width, m.Height);
            }
            var item = string.IsNullOrEmpty(o.Item) ? ItemName(o.Name!) : o.Item;
            objects.Add(new SheetObject(o.Name!, item, o.Picture!, o.X, o.Y, o.Width, o.Height, o.Rotation, margin));
        }
        if (objects.Count == 0) throw Bad("has no objects");
        var pixels = (long)art.Width * art.Height + objects.Sum(o => (long)o.Width * o.Height);
        if (pixels > MaxSheetPixels) throw Bad($"asks for {pixels} pixels of pictures, more than a level sheet needs");

        var levels = new List<SheetLevel>();
        foreach (var l in dto.MapObjects ?? [])
        {
            if (l is null || l.LevelNumber <= 0) throw Bad("has a level list without a level number");
            var list = l.Objects ?? [];
            foreach (var n in list)
                if (n is null || !names.Contains(n)) throw Bad($"asks for '{n}' in level {l.LevelNumber}, which is not one of its objects");
            levels.Add(new SheetLevel(l.LevelNumber, list.ToArray()!));
        }
        return new SheetManifest(dto.Key!, dto.Theme ?? "", new SheetArt(art.Picture!, art.Width, art.Height), objects, levels);

        static ContentRefusedException Bad(string what) => new($"{EntryName} {what}");
        static bool IsSide(int v) => v is > 0 and <= MaxPictureSide;
    }

    /// <summary>The collection item an object stands for: its name without trailing digits and underscores.</summary>
    public static string ItemName(string objectName) => objectName.TrimEnd("_0123456789".ToCharArray());

    private static readonly JsonSerializerOptions Options = new()
    {
        MaxDepth = 16,
        NumberHandling = JsonNumberHandling.Strict,
    };

    private sealed class Dto
    {
        public int FormatVersion { get; set; }
        public string? Key { get; set; }
        public string? Theme { get; set; }
        public ArtDto? Art { get; set; }
        public List<ObjectDto?>? Objects { get; set; }
        [JsonPropertyName("mapObjects")] public List<LevelDto?>? MapObjects { get; set; }
    }

    private sealed class ArtDto
    {
        public string? Picture { get; set; }
        public int Width { get; set; }
        public int Height { get; set; }
    }

    private sealed class ObjectDto
    {
        public string? Name { get; set; }
        public string? Item { get; set; }
        public string? Picture { get; set; }
        public float X { get; set; }
        public float Y { get; set; }
        public int Width { get; set; }
        public int Height { get; set; }
        public float Rotation { get; set; }
        public MarginDto? HitMargin { get; set; }
    }

    private sealed class MarginDto
    {
        public float Width { get; set; }
        public float Height { get; set; }
    }

    private sealed class LevelDto
    {
        public int LevelNumber { get; set; }
        public List<string?>? Objects { get; set; }
    }
}
