using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Core;

/// <summary>
/// <c>spyglass --print-save FILE</c>: shows a save file as JSON for players and support. It only
/// reads; an unreadable file is reported and left exactly where and as it is.
/// </summary>
public static class SaveInspector
{
    /// <summary>Prints the record to <paramref name="output"/> and returns 0, or the reason to <paramref name="error"/> and returns 1.</summary>
    public static int PrintJson(string path, ISaveSerializer serializer, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(serializer);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        // The same checks as the game's own load (file type, size, any decoder failure), without setting aside.
        var reason = SaveFileStore.TryRead(path, serializer, out var data, out var exists);
        if (!exists)
        {
            error.WriteLine($"{path}: cannot read the file: there is no such file");
            return 1;
        }
        if (reason is not null || data is null)
        {
            error.WriteLine($"{path}: {SaveFileStore.DeserializeErrorText}{reason}");
            return 1;
        }

        output.WriteLine(ToJson(data));
        return 0;
    }

    public static string ToJson(SaveData data)
    {
        using var bytes = new MemoryStream();
        using (var json = new Utf8JsonWriter(bytes, new JsonWriterOptions
        {
            Indented = true,
            // Item names print as they are, not as \u escapes; this never lands in a web page.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            json.WriteStartObject();
            json.WriteNumber("Coins", data.Coins);
            json.WriteNumber("Hearts", data.Hearts);
            json.WriteNumber("Hints", data.Hints);
            json.WriteNumber("Bombs", data.Bombs);
            WriteString(json, "LastServerTime", data.LastServerTime);
            json.WritePropertyName("HeartsRechargeRemainingTime");
            WriteFloat(json, data.HeartsRechargeRemainingTime);
            json.WriteBoolean("IsHeartless", data.IsHeartless);

            json.WriteStartArray("Levels");
            foreach (var level in data.Levels)
            {
                json.WriteStartObject();
                json.WriteNumber("Number", level.Number);
                json.WriteNumber("Stars", level.Stars);
                json.WriteNumber("Score", level.Score);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartArray("ClaimedCollections");
            foreach (int id in data.ClaimedCollections) json.WriteNumberValue(id);
            json.WriteEndArray();
            WriteStrings(json, "CollectedItems", data.CollectedItems);
            WriteStrings(json, "NewlyCollectedItems", data.NewlyCollectedItems);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    private static void WriteStrings(Utf8JsonWriter json, string name, List<string> values)
    {
        json.WriteStartArray(name);
        foreach (var value in values)
        {
            if (value is null) json.WriteNullValue();
            else json.WriteStringValue(value);
        }
        json.WriteEndArray();
    }

    private static void WriteString(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null) json.WriteNull(name);
        else json.WriteString(name, value);
    }

    // JSON has no NaN or infinity; a damaged timer value still prints, as text.
    private static void WriteFloat(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value)) json.WriteNumberValue(value);
        else json.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
