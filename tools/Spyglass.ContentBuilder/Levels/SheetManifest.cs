/*
 * Serialises a sheet plan to indented UTF-8 JSON: the art, the placed objects and the levels that
 * use them. Plan coordinates start at the top-left corner with y down, so Write shifts and flips
 * them on the way out. ArtEntry and PictureEntry provide the picture names that the manifest
 * refers to.
 */
using System.Text.Json;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>
/// Writes sheet.json. Positions and sizes are art pixels with the origin at the art's centre and
/// y up; rotation is in degrees, counter-clockwise.
/// </summary>
public static class SheetManifest
{
    public const string ArtEntry = "art.qoi";

    public static string PictureEntry(string objectName) => $"objects/{objectName}.qoi";

    public static byte[] Write(SheetPlan plan)
    {
        var recipe = plan.Recipe;
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read, because disposing the writer flushes its
        // pending JSON into the stream.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("FormatVersion", 1);
            json.WriteString("Key", recipe.Key);
            json.WriteString("Theme", recipe.Theme);
            json.WriteStartObject("Art");
            json.WriteString("Picture", ArtEntry);
            json.WriteNumber("Width", recipe.ArtWidth);
            json.WriteNumber("Height", recipe.ArtHeight);
            json.WriteEndObject();
            json.WriteStartArray("Objects");
            foreach (var t in plan.Targets)
            {
                json.WriteStartObject();
                json.WriteString("Name", t.Name);
                json.WriteString("Item", t.Item);
                json.WriteString("Picture", PictureEntry(t.Name));
                // Measured from the centre: in art 4096 x 2048, a target at (3000, 200) becomes
                // (952, 824).
                json.WriteNumber("X", Round(t.X - recipe.ArtWidth / 2f));
                json.WriteNumber("Y", Round(recipe.ArtHeight / 2f - t.Y));
                json.WriteNumber("Width", t.Width);
                json.WriteNumber("Height", t.Height);
                // Flipping y reverses the sense of rotation, so a clockwise 12 is written as -12.
                json.WriteNumber("Rotation", Round(-t.Rotation));
                // HitMargin is left out unless at least one margin is positive; when present, it
                // holds both values.
                if (t.MarginWidth > 0 || t.MarginHeight > 0)
                {
                    json.WriteStartObject("HitMargin");
                    json.WriteNumber("Width", Round(t.MarginWidth));
                    json.WriteNumber("Height", Round(t.MarginHeight));
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            // One entry per recipe level, in recipe order; objects are referred to by name.
            json.WriteStartArray("mapObjects");
            foreach (var level in recipe.Levels)
            {
                json.WriteStartObject();
                json.WriteNumber("LevelNumber", level.Level);
                json.WriteStartArray("Objects");
                foreach (var name in level.Objects) json.WriteStringValue(name);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        // Has to follow the writer's disposal, or the newline would land ahead of JSON still
        // waiting to be flushed.
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Two decimals keep float noise out of the file. Exact halves go to the even digit, so 2.125
    /// becomes 2.12.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 2, MidpointRounding.ToEven);
}
