using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Spyglass.Game.Core;

namespace Spyglass.Platform.Save;

/// <summary>
/// Reads a <see cref="SaveData"/> from MS-NRBF with <see cref="NrbfDecoder"/>, which never loads a type:
/// the records are checked by their names and member values only. It takes what standard writers
/// produce: any library name, the game's classes in any namespace, shared strings, list storage longer
/// than the list, and bytes left after the end record (never read). Any failure, whatever the decoder
/// throws, comes out as a <see cref="SerializationException"/>; no array is materialised before its
/// declared length has been checked, so a few bytes declaring billions of nulls cost nothing.
/// </summary>
internal static class NrbfSaveReader
{
    /// <summary>The game has under a hundred levels; a record claiming this many is not a player's.</summary>
    public const int MaxLevels = 10_000;

    /// <summary>No list of a save (its storage included) comes near this many elements.</summary>
    public const int MaxListElements = 65_536;

    public static SaveData Read(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(input, leaveOpen: true);
        }
        catch (EndOfStreamException)
        {
            throw new SerializationException("The data ends before its end record: the file is cut short.");
        }
        catch (Exception e)
        {
            // Whatever the decoder throws (an I/O error for a negative length, say), it is a bad stream.
            throw new SerializationException("The data is not a valid MS-NRBF stream: " + e.Message, e);
        }

        try
        {
            return ReadSaveData(root);
        }
        catch (Exception e) when (e is not SerializationException)
        {
            throw new SerializationException($"The save record is malformed: {e.Message} ({e.GetType().Name})", e);
        }
    }

    private static SaveData ReadSaveData(SerializationRecord root)
    {
        if (root is not ClassRecord record || !HasClassName(record, NrbfSaveWriter.SaveDataClass))
            throw new SerializationException($"The root object is {Describe(root)}, not a SaveData.");

        return new SaveData
        {
            Coins = Member<int>(record, "Coins"),
            Hearts = Member<int>(record, "Hearts"),
            Hints = Member<int>(record, "Hints"),
            Bombs = Member<int>(record, "Bombs"),
            LastServerTime = StringMember(record, "LastServerTime"),
            HeartsRechargeRemainingTime = Member<float>(record, "HeartsRechargeRemainingTime"),
            IsHeartless = Member<bool>(record, "IsHeartless"),
            Levels = ReadLevels(record),
            ClaimedCollections = ReadList<int>(record, "ClaimedCollections"),
            CollectedItems = ReadList<string>(record, "CollectedItems"),
            NewlyCollectedItems = ReadList<string>(record, "NewlyCollectedItems"),
        };
    }

    private static List<LevelData> ReadLevels(ClassRecord saveData)
    {
        var (items, size) = ListStorage(saveData, "Levels");
        if (items is null) return new List<LevelData>();
        if (items is not SZArrayRecord<SerializationRecord> records)
            throw new SerializationException($"Levels._items is {Describe(items)}, not an array of LevelData.");
        CheckSize("Levels", size, records.Length);
        if (size > MaxLevels) throw new SerializationException($"Levels holds {size} levels; the game has far fewer.");
        var levels = new List<LevelData>(size);

        var elements = records.GetArray();
        for (int i = 0; i < size; i++)
        {
            if (elements[i] is not ClassRecord level || !HasClassName(level, NrbfSaveWriter.LevelDataClass))
                throw new SerializationException($"Levels[{i}] is {Describe(elements[i])}, not a LevelData.");
            levels.Add(new LevelData(
                Member<int>(level, "Number", $"Levels[{i}]."),
                Member<int>(level, "Stars", $"Levels[{i}]."),
                Member<int>(level, "Score", $"Levels[{i}].")));
        }
        return levels;
    }

    private static List<T> ReadList<T>(ClassRecord saveData, string name)
    {
        var (items, size) = ListStorage(saveData, name);
        if (items is null) return new List<T>();
        if (items is not SZArrayRecord<T> array)
            throw new SerializationException($"{name}._items is {Describe(items)}, not an array of {typeof(T).Name}.");
        CheckSize(name, size, array.Length);
        var values = array.GetArray();
        var list = new List<T>(size);
        for (int i = 0; i < size; i++) list.Add(values[i]!); // a list of strings may hold nulls
        return list;
    }

    /// <summary>A list's storage array and element count; a null list reads as an empty one.</summary>
    private static (SerializationRecord? Items, int Size) ListStorage(ClassRecord saveData, string name)
    {
        RequireMember(saveData, name, "");
        var value = saveData.GetRawValue(name);
        if (value is null) return (null, 0);
        if (value is not ClassRecord list || !list.HasMember("_items") || !list.HasMember("_size"))
            throw new SerializationException($"Member {name} is {Describe(value)}, not a list.");

        int size = Member<int>(list, "_size", name + ".");
        if (size < 0) throw new SerializationException($"{name}._size is {size}, below zero.");
        var items = list.GetRawValue("_items");
        if (items is null)
        {
            if (size > 0) throw new SerializationException($"{name}._size is {size} but it has no _items.");
            return (null, 0);
        }
        if (items is not SerializationRecord array)
            throw new SerializationException($"{name}._items is {Describe(items)}, not an array.");
        return (array, size);
    }

    private static void CheckSize(string name, int size, int length)
    {
        // Before GetArray: the decoder keeps runs of nulls as counts, the array would be real memory.
        if (length > MaxListElements)
            throw new SerializationException($"{name}._items declares {length} elements, more than a save holds.");
        if (size > length)
            throw new SerializationException($"{name}._size is {size} but _items holds only {length} elements.");
    }

    private static T Member<T>(ClassRecord record, string name, string path = "")
    {
        RequireMember(record, name, path);
        var value = record.GetRawValue(name);
        if (value is T typed) return typed;
        throw new SerializationException($"Member {path}{name} is {Describe(value)}, not a {typeof(T).Name}.");
    }

    private static string? StringMember(ClassRecord record, string name)
    {
        RequireMember(record, name, "");
        return record.GetRawValue(name) switch
        {
            null => null,
            string text => text,
            PrimitiveTypeRecord<string> text => text.Value,
            var other => throw new SerializationException($"Member {name} is {Describe(other)}, not a String."),
        };
    }

    private static void RequireMember(ClassRecord record, string name, string path)
    {
        if (!record.HasMember(name)) throw new SerializationException($"Member {path}{name} is missing.");
    }

    /// <summary>Matches "SaveData" as our writer names it, or "Any.Namespace.SaveData" as a standard writer would.</summary>
    private static bool HasClassName(ClassRecord record, string name) =>
        record.TypeName.Name == name && !record.TypeName.IsConstructedGenericType;

    private static string Describe(object? value) => value switch
    {
        null => "null",
        ClassRecord c => "an object of class " + c.TypeName.FullName,
        ArrayRecord a => "an array (" + a.RecordType + ")",
        SerializationRecord r => "a " + r.RecordType + " record",
        _ => "a value of type " + value.GetType().Name,
    };
}
