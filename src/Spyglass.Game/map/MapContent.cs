/*
 * Turns a folder holding map.json and QOI pictures into sprites sized in world units. For is the
 * caching entry: it asks the game for a MapContent registered earlier and otherwise runs Load,
 * which validates the layout and passes each picture through Decode. The MapLayoutFile classes
 * mirror the JSON, and their initial values stand in for properties the file leaves out. Loading
 * is all or nothing: one bad entry throws, and For turns the exception types it expects into a
 * logged null.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spyglass.Engine;
using Spyglass.Engine.Resources;

namespace Spyglass.Game.Map;

/// <summary>
/// The built map (artifacts/content/map): its layout from map.json and its pictures as sprites sized
/// in world units. Decoded once per game and kept, since the map is opened again and again.
/// </summary>
public sealed class MapContent
{
    public const string Folder = "map";

    /// <summary>
    /// Keyed by the picture's name in the layout, not its file name; the comparison is ordinal, so
    /// case matters.
    /// </summary>
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    private MapContent(MapLayoutFile layout) => Layout = layout;

    public MapLayoutFile Layout { get; }

    /// <summary>
    /// Follows the order of the layout's tiles, with bottom and top copied from each entry; empty
    /// until Load assigns it.
    /// </summary>
    public IReadOnlyList<(Sprite sprite, float bottom, float top)> Tiles { get; private set; } = [];

    /// <summary>The sprite of a named picture ("level_open", "deco_cow"), or null when the map has none by that name.</summary>
    public Sprite? Sprite(string name) => sprites.GetValueOrDefault(name);

    /// <summary>
    /// An unknown name gives a zero size instead of an exception, so test Sprite for null where the
    /// difference matters.
    /// </summary>
    public Vector2 SizeOf(string name) => sprites.TryGetValue(name, out var s) ? s.WorldSize : Vector2.Zero;

    /// <summary>The map of <paramref name="game"/>'s built content, or null (logged) when it is missing or unreadable.</summary>
    public static MapContent? For(GameInstance game)
    {
        if (game.GetService<MapContent>() is { } loaded) return loaded;
        var store = game.GetService<ResourceStore>();
        if (store is null) return null;
        var folder = Path.Combine(store.Root, Folder);
        try
        {
            var content = Load(folder);
            // Registered only once Load has returned, so a failed read leaves nothing behind and
            // the next call tries the disk again.
            game.SetService(content);
            return content;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            game.Log.Error($"The level map could not be read from {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Caches nothing and lets its exceptions out: each call reads and decodes the whole folder
    /// anew.
    /// </summary>
    public static MapContent Load(string folder)
    {
        // Only a file holding the JSON literal null reaches this throw; a zero-byte file already
        // fails inside Deserialize with a JsonException.
        var layout = JsonSerializer.Deserialize(File.ReadAllBytes(Path.Combine(folder, "map.json")), MapLayoutJson.Default.MapLayoutFile)
            ?? throw new InvalidDataException("map.json is empty");
        // A file without the property keeps the default 0 and is refused here too.
        if (layout.FormatVersion != 1) throw new InvalidDataException($"map.json has format {layout.FormatVersion}; this game reads 1");
        if (layout.Spots.Count == 0 || layout.Tiles.Count == 0) throw new InvalidDataException("map.json has no buttons or no picture");
        var content = new MapContent(layout);
        var tiles = new List<(Sprite, float, float)>();
        foreach (var t in layout.Tiles)
        {
            var image = Decode(folder, t.Picture, t.PixelWidth, t.PixelHeight);
            // Pixels per world unit, chosen so that each tile spans the full map width: a tile
            // 1024 pixels wide on a map 512 units wide gets 2.
            var ppu = t.PixelWidth / layout.Width;
            tiles.Add((new Sprite(new Texture("map/" + t.Picture, image.Width, image.Height, image.Rgba), 0, 0, image.Width, image.Height, "map/" + t.Picture, ppu), t.Bottom, t.Top));
        }
        content.Tiles = tiles;
        foreach (var (name, p) in layout.Pictures)
        {
            // Width is the divisor of the scale below, so zero must be stopped before it gets
            // there.
            if (p.Width <= 0 || p.Height <= 0) throw new InvalidDataException($"picture {name} has no size");
            var image = Decode(folder, p.File, p.PixelWidth, p.PixelHeight);
            var texture = new Texture("map/" + p.File, image.Width, image.Height, image.Rgba);
            // The scale comes from the width alone: 128 pixels over a Width of 32 gives 4 pixels
            // per unit, so 64 rows stand 16 units high whatever Height says.
            content.sprites[name] = new Sprite(texture, 0, 0, image.Width, image.Height, "map/" + name, image.Width / p.Width, new Vector2(p.PivotX, p.PivotY));
        }
        return content;
    }

    private static QoiImage Decode(string folder, string file, int width, int height)
    {
        // Names come from the manifest: plain file names inside the map folder only.
        if (file.Length == 0 || file.Contains('/') || file.Contains('\\') || file.Contains("..", StringComparison.Ordinal))
            throw new InvalidDataException($"'{file}' is not a plain file name");
        var bytes = File.ReadAllBytes(Path.Combine(folder, file));
        if (!QoiDecoder.IsQoi(bytes)) throw new InvalidDataException($"{file} is not a QOI picture");
        var image = QoiDecoder.Decode(bytes);
        // Tile scale is computed from the layout's pixel width while the sprite's rectangle uses
        // the decoded one, so a mismatch would draw the tile at the wrong size.
        if (image.Width != width || image.Height != height) throw new InvalidDataException($"{file} is {image.Width}x{image.Height}; map.json says {width}x{height}");
        return image;
    }
}

/// <summary>map.json as the content tool writes it (docs/content-format.md).</summary>
public sealed class MapLayoutFile
{
    public int FormatVersion { get; set; }
    public float Width { get; set; }
    public float Height { get; set; }
    public string Backdrop { get; set; } = "#2c4a34";
    public float[] MaxPoint { get; set; } = [-150, 0];
    public List<TileEntry> Tiles { get; set; } = [];
    public List<SpotEntry> Spots { get; set; } = [];
    public List<float[]> Road { get; set; } = [];
    public List<ZoneEntry> Zones { get; set; } = [];
    public List<DecorationEntry> Decorations { get; set; } = [];
    /// <summary>
    /// The keys are the names that Sprite and SizeOf look up.
    /// </summary>
    public Dictionary<string, PictureEntry> Pictures { get; set; } = [];

    public sealed class TileEntry
    {
        public string Picture { get; set; } = "";
        public int PixelWidth { get; set; }
        public int PixelHeight { get; set; }
        public float Bottom { get; set; }
        public float Top { get; set; }
    }

    public sealed class SpotEntry
    {
        public int Level { get; set; }
        public bool Chest { get; set; }
        public float X { get; set; }
        public float Y { get; set; }
    }

    public sealed class ZoneEntry
    {
        public string Name { get; set; } = "";
        public float Bottom { get; set; }
        public float Top { get; set; }
    }

    public sealed class DecorationEntry
    {
        public string Name { get; set; } = "";
        public string Kind { get; set; } = "Bounce";
        public List<string> Pictures { get; set; } = [];
        public float X { get; set; }
        public float Y { get; set; }
    }

    public sealed class PictureEntry
    {
        public string File { get; set; } = "";
        public int PixelWidth { get; set; }
        public int PixelHeight { get; set; }
        public float Width { get; set; }
        public float Height { get; set; }
        public float PivotX { get; set; } = 0.5f;
        public float PivotY { get; set; } = 0.5f;
    }
}

// Read without reflection, so the native build needs no code made at run time.
[JsonSerializable(typeof(MapLayoutFile))]
internal sealed partial class MapLayoutJson : JsonSerializerContext;
