/*
 * Gives the tests a second implementation of the save format to compare with: .NET's
 * BinaryFormatter working on look-alike classes. From and ToGame convert between the game's record
 * and the peer SaveData, and StandardFormatter turns object graphs into bytes and back. For
 * reading, PeerBinder maps the class names in our files to the peer types. Shape writes any class
 * name with any members, so tests can build streams that are valid as a format but wrong as a
 * save.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using GameLevelData = Spyglass.Game.Core.LevelData;
using GameSaveData = Spyglass.Game.Core.SaveData;

namespace Spyglass.Game.Tests.Core.Peer;

// The standard .NET writer and reader (BinaryFormatter), used only here to check our format against
// the real peer. Never deserialize anything but our own test bytes with it.

[Serializable]
public sealed class SaveData
{
    /// <summary>
    /// BinaryFormatter writes these fields under their own names and types, so renaming or retyping
    /// one changes the bytes and breaks the match with our format.
    /// </summary>
    public int Coins;
    public int Hearts;
    public int Hints;
    public int Bombs;
    public string? LastServerTime;
    public float HeartsRechargeRemainingTime;
    public bool IsHeartless;
    public List<LevelData> Levels = new();
    public List<int> ClaimedCollections = new();
    public List<string> CollectedItems = new();
    public List<string> NewlyCollectedItems = new();

    public static SaveData From(GameSaveData game)
    {
        // Equal strings become one object, so the standard writer shares them as it would in the game.
        var pool = new Dictionary<string, string>(StringComparer.Ordinal);
        // The standard writer recognises a repeated string by its object, not its text, so each
        // text is mapped to the first instance seen. Nulls skip the dictionary, which does not
        // accept a null key. Both item lists use the same pool, so "Item 05" is shared between
        // them.
        string Intern(string s) => s is null ? null! : pool.TryGetValue(s, out var seen) ? seen : pool[s] = s;
        return new SaveData
        {
            Coins = game.Coins,
            Hearts = game.Hearts,
            Hints = game.Hints,
            Bombs = game.Bombs,
            LastServerTime = game.LastServerTime,
            HeartsRechargeRemainingTime = game.HeartsRechargeRemainingTime,
            IsHeartless = game.IsHeartless,
            Levels = game.Levels.Select(l => new LevelData { Number = l.Number, Stars = l.Stars, Score = l.Score }).ToList(),
            ClaimedCollections = new List<int>(game.ClaimedCollections),
            CollectedItems = game.CollectedItems.Select(Intern).ToList(),
            NewlyCollectedItems = game.NewlyCollectedItems.Select(Intern).ToList(),
        };
    }

    /// <summary>
    /// Needs all four lists to be present: a null list throws here, so tests with null lists check
    /// the loaded record directly.
    /// </summary>
    public GameSaveData ToGame() => new()
    {
        Coins = Coins,
        Hearts = Hearts,
        Hints = Hints,
        Bombs = Bombs,
        LastServerTime = LastServerTime,
        HeartsRechargeRemainingTime = HeartsRechargeRemainingTime,
        IsHeartless = IsHeartless,
        Levels = Levels.Select(l => new GameLevelData(l.Number, l.Stars, l.Score)).ToList(),
        ClaimedCollections = new List<int>(ClaimedCollections),
        CollectedItems = new List<string>(CollectedItems),
        NewlyCollectedItems = new List<string>(NewlyCollectedItems),
    };
}

/// <summary>
/// A value type, so every slot in the array behind List&lt;LevelData&gt; holds a whole level, spare
/// slots included, and none can be null.
/// </summary>
[Serializable]
public struct LevelData
{
    public int Number;
    public int Stars;
    public int Score;
}

/// <summary>
/// An object the standard writer writes with any class name and any members, to build records that
/// are well-formed MS-NRBF but wrong as a save (foreign classes, wrong types, impossible sizes).
/// </summary>
[Serializable]
public sealed class Shape : ISerializable
{
    private readonly string className;
    private readonly string library;
    private readonly (string Name, object? Value)[] members;

    /// <summary>
    /// Uses "Peer" as the library name, for classes where the assembly does not matter to the test.
    /// </summary>
    public Shape(string className, params (string Name, object? Value)[] members)
        : this(className, "Peer", members)
    {
    }

    public Shape(string className, string library, params (string Name, object? Value)[] members)
    {
        this.className = className;
        this.library = library;
        this.members = members;
    }

    /// <summary>
    /// Returns a changed copy with the member order kept. A name that is not among the members
    /// gives an unchanged copy, without an error, so spell it exactly.
    /// </summary>
    public Shape With(string name, object? value) =>
        new(className, library, members.Select(m => m.Name == name ? (name, value) : m).ToArray());

    /// <summary>
    /// Also returns a copy; the member disappears from the written class entirely, which differs
    /// from being written as null.
    /// </summary>
    public Shape Without(string name) => new(className, library, members.Where(m => m.Name != name).ToArray());

    /// <summary>
    /// The formatter calls this while writing. The two names set here replace Shape's own in the
    /// stream, and each value is written with its runtime type, so 50 becomes an Int32 and 50L an
    /// Int64. There is no matching constructor for reading, so a Shape can be written but not
    /// loaded back.
    /// </summary>
    public void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        info.FullTypeName = className;
        info.AssemblyName = library;
        foreach (var (name, value) in members) info.AddValue(name, value);
    }

    public const string MsCorLib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// Imitates the three fields of a real List. The size is independent of the array, so a test
    /// can claim 5 entries over 2 stored ones, a negative count, or a count with null storage.
    /// </summary>
    public static Shape List(string elementType, Array items, int size) =>
        new($"System.Collections.Generic.List`1[[{elementType}]]", MsCorLib,
            ("_items", items), ("_size", size), ("_version", size));

    /// <summary>
    /// The score is an object so that a test can put text where a number belongs.
    /// </summary>
    public static Shape Level(int number, int stars, object score) =>
        new("LevelData", ("Number", number), ("Stars", stars), ("Score", score));

    /// <summary>A starting record built member by member: 50 coins, 3 hearts, 2 hints, 1 bomb, one level.</summary>
    public static Shape ValidSaveData() => new("SaveData",
        ("Coins", 50), ("Hearts", 3), ("Hints", 2), ("Bombs", 1), ("LastServerTime", null),
        ("HeartsRechargeRemainingTime", 0f), ("IsHeartless", false),
        ("Levels", List("LevelData, Peer", new object[] { Level(1, 3, 300) }, 1)),
        ("ClaimedCollections", List("System.Int32, " + MsCorLib, new[] { 4, 0 }, 1)),
        ("CollectedItems", List("System.String, " + MsCorLib, new[] { "Compass" }, 1)),
        ("NewlyCollectedItems", List("System.String, " + MsCorLib, new string?[] { "Compass", null }, 1)));
}

/// <summary>Maps the class names of our files onto the peer types, so the standard reader can load them.</summary>
public sealed class PeerBinder : SerializationBinder
{
    /// <summary>
    /// Decides by type name and ignores the assembly name. Returning null leaves the type to the
    /// formatter's own lookup, which finds the lists of int and string.
    /// </summary>
    public override Type? BindToType(string assemblyName, string typeName)
    {
        if (typeName == "SaveData") return typeof(SaveData);
        if (typeName == "LevelData") return typeof(LevelData);
        if (typeName == "LevelData[]") return typeof(LevelData[]);
        // Matches the start of the name because the assembly name and version of the element type
        // follow the comma.
        if (typeName.StartsWith("System.Collections.Generic.List`1[[LevelData,", StringComparison.Ordinal)) return typeof(List<LevelData>);
        return null;
    }
}

public static class StandardFormatter
{
    public static byte[] Serialize(object graph)
    {
        using var bytes = new MemoryStream();
        new BinaryFormatter().Serialize(bytes, graph);
        return bytes.ToArray();
    }

    /// <summary>
    /// The binder is needed for reading alone: our files name SaveData and LevelData without the
    /// namespace of the peer types. The caller checks the type of the returned object.
    /// </summary>
    public static object Deserialize(byte[] bytes) =>
        new BinaryFormatter { Binder = new PeerBinder() }.Deserialize(new MemoryStream(bytes));
}
