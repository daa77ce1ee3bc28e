using System.Text.Json;

namespace Spyglass.ContentBuilder.Map;

/// <summary>map.json: what the game's map scene is built from. World units, y up, x centred.</summary>
public sealed record MapManifest(
    int FormatVersion,
    float Width,
    float Height,
    string Backdrop,
    float[] MaxPoint,
    List<MapTileEntry> Tiles,
    List<MapSpotEntry> Spots,
    List<float[]> Road,
    List<MapZoneEntry> Zones,
    List<MapDecorationEntry> Decorations,
    Dictionary<string, MapPictureEntry> Pictures)
{
    public const string FileName = "map.json";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Options);

    public static MapManifest Of(MapLayout layout, IReadOnlyList<MapTileEntry> tiles, IReadOnlyList<MapPicture> pictures)
    {
        var r = layout.Recipe;
        static float R(float v) => MathF.Round(v, 2);
        return new MapManifest(
            1, r.Width, r.Height, r.Backdrop,
            // The map is authored so that this point sits at the left edge of a fitted view.
            [-r.Width / 2, 0],
            tiles.ToList(),
            layout.Spots.Select(s => new MapSpotEntry(s.Level, s.Chest, R(s.At.X), R(s.At.Y))).ToList(),
            layout.Road.Select(p => new[] { R(p.X), R(p.Y) }).ToList(),
            layout.Zones.Select(z => new MapZoneEntry(z.Zone.Name, R(z.Bottom), R(z.Top))).ToList(),
            layout.Decorations.Select(d => new MapDecorationEntry(d.Name, d.Decoration.Kind,
                d.Decoration.Kind == "Robots" ? d.Decoration.Icons.Select(PictureName).ToList() : [PictureName(d.Decoration.Icon)],
                R(d.At.X), R(d.At.Y))).ToList(),
            pictures.OrderBy(p => p.Name, StringComparer.Ordinal).ToDictionary(p => p.Name, p => new MapPictureEntry(
                p.Name + ".qoi", p.Image.Width, p.Image.Height, R(p.Image.Width / p.PixelsPerUnit), R(p.Image.Height / p.PixelsPerUnit), p.PivotX, p.PivotY)));
    }

    public static string PictureName(string icon) => "deco_" + icon;
}

/// <summary>One slice of the map picture, <see cref="Bottom"/> to <see cref="Top"/> in world height.</summary>
public sealed record MapTileEntry(string Picture, int PixelWidth, int PixelHeight, float Bottom, float Top);

public sealed record MapSpotEntry(int Level, bool Chest, float X, float Y);

public sealed record MapZoneEntry(string Name, float Bottom, float Top);

/// <summary>Kind "Bounce", "Tree" or "Robots"; Pictures names entries of <see cref="MapManifest.Pictures"/>.</summary>
public sealed record MapDecorationEntry(string Name, string Kind, List<string> Pictures, float X, float Y);

/// <summary>A picture file and its size in pixels and in world units; the pivot is a fraction of its size, y up.</summary>
public sealed record MapPictureEntry(string File, int PixelWidth, int PixelHeight, float Width, float Height, float PivotX, float PivotY);
