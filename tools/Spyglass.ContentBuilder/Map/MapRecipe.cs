using System.Text.Json;
using System.Text.Json.Serialization;
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Map;

/// <summary>
/// The level map as its author writes it (content/source/map/map.json). World units, y up, x centred:
/// the map spans x in [-Width/2, Width/2] and y in [0, Height]. Zone backdrops are drawing steps with
/// areas as fractions of the zone (from its top-left corner, y down), like a sheet's.
/// </summary>
public sealed class MapRecipe
{
    public ulong Seed { get; set; }
    public float Width { get; set; } = 300;
    public float Height { get; set; } = 4100;
    /// <summary>Picture pixels per world unit of the map picture.</summary>
    public float PixelsPerUnit { get; set; } = 3;
    /// <summary>Pixels per world unit of the small pictures (faces, chests, clouds).</summary>
    public float SpritePixelsPerUnit { get; set; } = 4;
    public int Levels { get; set; } = 76;
    public float FirstSpot { get; set; } = 240;
    public float Spacing { get; set; } = 44;
    public float Swing { get; set; } = 92;
    public float RoadWidth { get; set; } = 26;
    public string RoadColor { get; set; } = "#ecd9a8";
    public string RoadEdge { get; set; } = "#8a6a3e";
    /// <summary>Seen beside the map in a wide window and past its ends.</summary>
    public string Backdrop { get; set; } = "#2c4a34";
    public string Avatar { get; set; } = "owl";
    public List<MapZone> Zones { get; set; } = [];

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static MapRecipe Load(string path)
    {
        MapRecipe? recipe;
        try
        {
            recipe = JsonSerializer.Deserialize<MapRecipe>(File.ReadAllText(path), Options);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path}: {e.Message}");
        }
        if (recipe is null) throw new ContentException($"{path}: empty map recipe");
        recipe.Check(path);
        return recipe;
    }

    /// <summary>Buttons on the map: nine levels, a chest, then the tenth level, for every ten levels.</summary>
    public int ButtonCount => Levels + Levels / 10;

    private void Check(string path)
    {
        void Fail(string message) => throw new ContentException($"{path}: {message}");
        if (Width is < 50 or > 2000 || Height is < 200 or > 20000) Fail($"map size {Width}x{Height} is out of range");
        if (PixelsPerUnit is <= 0 or > 8 || SpritePixelsPerUnit is <= 0 or > 8) Fail("pixels per unit must be between 0 and 8");
        if (Width * PixelsPerUnit > 4096) Fail("the map picture would be wider than 4096 pixels");
        if (Levels is < 1 or > 500) Fail($"{Levels} levels is out of range");
        if (Spacing <= 0 || FirstSpot <= 0) Fail("FirstSpot and Spacing must be positive");
        if (Swing < 0 || Swing + RoadWidth > Width / 2) Fail("the road's swing leaves the map");
        if (Zones.Count == 0) Fail("the map needs at least one zone");
        var top = FirstSpot + (ButtonCount - 1) * Spacing;
        if (top > Height - 150) Fail($"the last button stands at {top:0}, too close to the top ({Height})");
        foreach (var z in Zones)
        {
            if (string.IsNullOrWhiteSpace(z.Name)) Fail("a zone has no Name");
            if (z.Ground.Length == 0) Fail($"zone '{z.Name}' has no Ground colours");
            if (z.Props.Size.Length != 2 || z.Props.Size[0] <= 0 || z.Props.Size[1] < z.Props.Size[0]) Fail($"zone '{z.Name}': Props.Size must be [min, max]");
        }
    }
}

/// <summary>One stretch of the road: a group of eleven buttons and the land around it.</summary>
public sealed class MapZone
{
    public string Name { get; set; } = "";
    /// <summary>Ground colours, bottom of the zone first.</summary>
    public string[] Ground { get; set; } = [];
    public List<PaintOp> Backdrop { get; set; } = [];
    public MapProps Props { get; set; } = new();
    public List<MapDecoration> Decorations { get; set; } = [];
}

/// <summary>Scenery scattered beside the road, painted into the map picture.</summary>
public sealed class MapProps
{
    public int Count { get; set; }
    /// <summary>Smallest and largest size in world units.</summary>
    public float[] Size { get; set; } = [30, 60];
    public List<string> Icons { get; set; } = [];
}

/// <summary>A tappable figure standing on the map (a separate picture).</summary>
public sealed class MapDecoration
{
    public string Icon { get; set; } = "";
    /// <summary>"Bounce" (hops and shakes), "Tree" (drops leaves) or "Robots" (one of Icons at random).</summary>
    public string Kind { get; set; } = "Bounce";
    public float Size { get; set; } = 50;
    /// <summary>For "Robots": the figures, one shown at random.</summary>
    public List<string> Icons { get; set; } = [];
}
