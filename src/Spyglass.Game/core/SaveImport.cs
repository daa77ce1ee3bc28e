/*
 * Turns JSON text into a save record and hands it to the save store, accepting only input that
 * matches the record's fields, types and ranges. WriteFromJson reads the text, Parse turns it into
 * either a record or an error text, and the store does the encoding and writing. Read walks the
 * JSON tree field by field through small typed helpers, which throw a FieldException at the first
 * bad value. Parse catches that exception, so one refusal ends the whole import with one message.
 */
using System.Text.Json;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Core;

/// <summary>
/// <c>spyglass --write-save FILE.json</c>, the inverse of <see cref="SaveInspector"/>: reads a record in
/// exactly the form --print-save prints and writes it as the data folder's "Player.dat" with the game's
/// own encoder, atomically. Anything malformed, of the wrong type or impossible is refused with the
/// field it concerns, and nothing is written.
/// </summary>
public static class SaveImport
{
    /// <summary>
    /// Returns 0 after the save, and 1 when reading, checking or writing fails, with the reason on
    /// error. The store is built only once a complete record exists, so refused input never touches
    /// the data folder.
    /// </summary>
    public static int WriteFromJson(string jsonPath, string dataFolder, ISaveSerializer serializer, TextWriter output, TextWriter error)
    {
        string json;
        try { json = File.ReadAllText(jsonPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"spyglass: {jsonPath}: cannot read the file: {e.Message}");
            return 1;
        }
        var (data, problem) = Parse(json);
        if (data is null)
        {
            error.WriteLine($"spyglass: {jsonPath}: {problem}; nothing was written");
            return 1;
        }
        // This store has not called Load, so it holds no unreadable save and Save replaces an
        // existing Player.dat without reading it or setting it aside.
        var store = new SaveFileStore(dataFolder, new Log(), serializer);
        try { store.Save(data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"spyglass: {store.FilePath} could not be written: {e.Message}");
            return 1;
        }
        output.WriteLine($"Wrote {store.FilePath}");
        return 0;
    }

    /// <summary>The record, or null and a text naming the field that is wrong.</summary>
    public static (SaveData? data, string? error) Parse(string json)
    {
        try
        {
            // The elements are valid only until the document is disposed, so Read must copy every
            // value into the record before it returns.
            using var doc = JsonDocument.Parse(json);
            return (Read(doc.RootElement), null);
        }
        catch (JsonException e)
        {
            return (null, $"not valid JSON ({e.Message})");
        }
        catch (FieldException e)
        {
            return (null, e.Message);
        }
    }

    /// <summary>
    /// Carries the finished message from any depth of Read to Parse, which lets the helpers throw
    /// inside an expression.
    /// </summary>
    private sealed class FieldException(string message) : Exception(message);

    /// <summary>
    /// The names SaveInspector.ToJson writes at the top level. A new SaveData field has to be added
    /// here, in Read and in ToJson together, or printed records will be refused as having an
    /// unknown field.
    /// </summary>
    private static readonly string[] Fields =
    [
        "Coins", "Hearts", "Hints", "Bombs", "LastServerTime", "HeartsRechargeRemainingTime", "IsHeartless",
        "Levels", "ClaimedCollections", "CollectedItems", "NewlyCollectedItems",
    ];

    private static SaveData Read(JsonElement root)
    {
        // EnumerateObject and TryGetProperty throw InvalidOperationException on anything but an
        // object, and Parse does not catch that.
        if (root.ValueKind != JsonValueKind.Object) throw new FieldException("the record must be a JSON object, as --print-save prints it");
        // Runs before any field is read, so a misspelt "Coin" is reported as unknown rather than
        // "Coins" as missing. The match is case-sensitive.
        foreach (var p in root.EnumerateObject())
            if (!Fields.Contains(p.Name, StringComparer.Ordinal)) throw new FieldException($"unknown field \"{p.Name}\"");
        var data = new SaveData
        {
            Coins = Stock(root, "Coins"),
            Hearts = Stock(root, "Hearts"),
            Hints = Stock(root, "Hints"),
            Bombs = Stock(root, "Bombs"),
            LastServerTime = NullableString(Get(root, "LastServerTime"), "LastServerTime"),
            HeartsRechargeRemainingTime = Timer(Get(root, "HeartsRechargeRemainingTime")),
            IsHeartless = Bool(Get(root, "IsHeartless"), "IsHeartless"),
        };
        // Too many hearts are refused here, whereas SaveDataLimits.Clamp would lower them to the
        // maximum.
        if (data.Hearts > GameManager.MAXAllowedHearts)
            throw new FieldException($"\"Hearts\" is {data.Hearts}: a player has at most {GameManager.MAXAllowedHearts}");

        var levels = Array(root, "Levels");
        for (var i = 0; i < levels.Length; i++)
        {
            var at = $"Levels[{i}]";
            var l = levels[i];
            if (l.ValueKind != JsonValueKind.Object) throw new FieldException($"\"{at}\" must be an object with Number, Stars and Score");
            foreach (var p in l.EnumerateObject())
                if (p.Name is not ("Number" or "Stars" or "Score")) throw new FieldException($"unknown field \"{at}.{p.Name}\"");
            var number = Int(Get(l, "Number", at), $"{at}.Number");
            var stars = Int(Get(l, "Stars", at), $"{at}.Stars");
            var score = Int(Get(l, "Score", at), $"{at}.Score");
            if (number < 1) throw new FieldException($"\"{at}.Number\" is {number}: levels are numbered from 1");
            // The order check below would also stop a repeat; looking for it first gives a clearer
            // message. Numbers 1, 2, 2 fail at i = 2 with earlier = 1, while 1, 3 finds no earlier
            // entry and is told it must be 2.
            var earlier = data.Levels.FindIndex(x => x.Number == number);
            if (earlier >= 0) throw new FieldException($"\"{at}.Number\" is {number}, like Levels[{earlier}]: a level is recorded once");
            // The game keeps level n at index n - 1 and appends the next level only.
            if (number != i + 1) throw new FieldException($"\"{at}.Number\" is {number}: the levels are kept in order, so it must be {i + 1}");
            if (stars is < 0 or > 3) throw new FieldException($"\"{at}.Stars\" is {stars}: stars are 0 to 3");
            if (score < 0) throw new FieldException($"\"{at}.Score\" is {score}: a score is 0 or more");
            data.Levels.Add(new LevelData(number, stars, score));
        }
        var claimed = Array(root, "ClaimedCollections");
        for (var i = 0; i < claimed.Length; i++)
        {
            // Repeated ids are accepted, since the record allows them.
            var id = Int(claimed[i], $"ClaimedCollections[{i}]");
            if (id < 0) throw new FieldException($"\"ClaimedCollections[{i}]\" is {id}: collection ids are 0 or more");
            data.ClaimedCollections.Add(id);
        }
        data.CollectedItems = Strings(root, "CollectedItems");
        data.NewlyCollectedItems = Strings(root, "NewlyCollectedItems");
        return data;
    }

    /// <summary>
    /// Only an absent name fails here; an explicit null is passed on for the typed helper to judge.
    /// If a name occurs twice, the last value is used.
    /// </summary>
    private static JsonElement Get(JsonElement o, string name, string? within = null) =>
        o.TryGetProperty(name, out var v) ? v : throw new FieldException($"\"{(within is null ? name : within + "." + name)}\" is missing");

    private static int Stock(JsonElement root, string name)
    {
        var n = Int(Get(root, name), name);
        return n >= 0 ? n : throw new FieldException($"\"{name}\" is {n}: a stock cannot be negative");
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a non-number. It returns false for
    /// 2.5 and for 3000000000, so both get the same message.
    /// </summary>
    private static int Int(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw new FieldException($"\"{name}\" must be a whole number, not {Shown(v)}");

    private static bool Bool(JsonElement v, string name) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FieldException($"\"{name}\" must be true or false, not {Shown(v)}"),
    };

    private static string? NullableString(JsonElement v, string name) => v.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => v.GetString(),
        _ => throw new FieldException($"\"{name}\" must be a string or null, not {Shown(v)}"),
    };

    private static float Timer(JsonElement v)
    {
        const string name = "HeartsRechargeRemainingTime";
        // A number too large for a float, such as 1e39, can parse as infinity, hence the IsFinite
        // test. A non-finite timer that --print-save shows as text is a JSON string and is refused
        // too.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new FieldException($"\"{name}\" must be a number of milliseconds, not {Shown(v)}");
        return f >= 0 ? f : throw new FieldException($"\"{name}\" is {f}: the time to the next heart cannot be negative");
    }

    private static JsonElement[] Array(JsonElement root, string name)
    {
        var v = Get(root, name);
        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().ToArray() : throw new FieldException($"\"{name}\" must be a list, not {Shown(v)}");
    }

    // A null entry is kept as it is: the save format allows it and --print-save shows it.
    private static List<string> Strings(JsonElement root, string name)
    {
        var list = new List<string>();
        var items = Array(root, name);
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                throw new FieldException($"\"{name}[{i}]\" must be an item name, not {Shown(items[i])}");
            // GetString returns null for a JSON null, and the ! only quiets the compiler, so the
            // null does enter the list.
            list.Add(items[i].GetString()!);
        }
        return list;
    }

    /// <summary>
    /// Strings are quoted so that "5" given for a number can be told from 5; numbers, true, false
    /// and null appear as they were typed.
    /// </summary>
    private static string Shown(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => v.GetRawText(),
    };
}
