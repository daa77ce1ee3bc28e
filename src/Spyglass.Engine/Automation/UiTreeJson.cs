/*
 * Turns scanned elements into the UTF-8 bytes of one JSON object, writing each part in a fixed
 * order as it goes. Write lays down the outer document and lets the caller fill "state";
 * WriteElement adds one object per element, and WriteValue picks the JSON type for the extra
 * fields. Nothing is kept between calls.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Spyglass.Engine.Automation;

/// <summary>
/// The UI tree document: <c>{"frame", "window", "scenes", "state", "elements"}</c>, one JSON object.
/// Rects are whole pixels <c>[x, y, width, height]</c>. The game writes its own "state" fields.
/// </summary>
public static class UiTreeJson
{
    /// <summary>
    /// The relaxed encoder leaves non-Latin letters and characters such as &amp; and &lt; as they
    /// are, so texts stay readable; the result must be escaped before it goes into HTML.
    /// </summary>
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Write(GameInstance game, IReadOnlyList<UiTreeElement> elements, Action<Utf8JsonWriter>? writeState)
    {
        using var buffer = new MemoryStream();
        // The inner block matters: disposing the writer flushes its buffered tail into the stream,
        // so ToArray has to come after it.
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", game.Time.FrameCount);
            w.WriteStartObject("window");
            w.WriteNumber("width", game.Screen.Width);
            w.WriteNumber("height", game.Screen.Height);
            w.WriteEndObject();
            w.WriteStartArray("scenes");
            foreach (var scene in game.Scenes.Loaded) w.WriteStringValue(scene.Name);
            w.WriteEndArray();
            w.WriteStartObject("state");
            // Runs inside the open object, so the callback must write name and value pairs and
            // close whatever it opens. With null, "state" is {}.
            writeState?.Invoke(w);
            w.WriteEndObject();
            w.WriteStartArray("elements");
            foreach (var e in elements) WriteElement(w, e);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteElement(Utf8JsonWriter w, UiTreeElement e)
    {
        w.WriteStartObject();
        w.WriteString("scene", e.Scene);
        w.WriteString("path", e.Path);
        w.WriteString("name", e.Name);
        w.WriteString("kind", e.Kind);
        w.WriteString("text", e.Text);
        w.WriteString("picture", e.Picture);
        w.WriteStartArray("rect");
        // Edges are rounded, not sizes, so neighbours that share an edge still meet. X 10.4 with
        // width 5.2 gives x 10 and right edge 16, hence width 6.
        var x = (int)MathF.Round(e.Rect.X);
        var y = (int)MathF.Round(e.Rect.Y);
        w.WriteNumberValue(x);
        w.WriteNumberValue(y);
        w.WriteNumberValue((int)MathF.Round(e.Rect.X + e.Rect.Width) - x);
        w.WriteNumberValue((int)MathF.Round(e.Rect.Y + e.Rect.Height) - y);
        w.WriteEndArray();
        w.WriteBoolean("interactable", e.Interactable);
        w.WriteBoolean("hit", e.Hit);
        foreach (var (name, value) in e.Fields) WriteValue(w, name, value);
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case float f: w.WriteNumber(name, MathF.Round(f, 3)); break;
            // Other types, long and double among them, become JSON strings.
            default: w.WriteString(name, value.ToString()); break;
        }
    }
}
