using System.Buffers.Binary;
using Spyglass.Game.Core;
using static Spyglass.Game.Tests.Core.SaveFormatTests;

namespace Spyglass.Game.Tests.Core;

/// <summary>
/// Save streams made to hurt: a real record whose bytes are edited where a hostile file would edit
/// them. Our writer gives the collected items' storage the object id 9 and the levels' storage 7.
/// </summary>
internal static class CraftedSaves
{
    private const byte ArraySingleString = 17, BinaryArray = 7, BinaryObjectString = 6, ObjectNullMultiple = 14;

    public static TheoryData<string> Names => new() { "billions of nulls", "negative string length", "a billion levels", "huge string length" };

    public static byte[] Get(string name) => name switch
    {
        "billions of nulls" => BillionsOfNulls(),
        "negative string length" => StringLength([0xFF, 0xFF, 0xFF, 0xFF, 0x0F]),
        "huge string length" => StringLength([0xFF, 0xFF, 0xFF, 0xFF, 0x07]),
        "a billion levels" => ABillionLevels(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>The collected items' storage declared as Array.MaxLength slots, filled by one 5-byte null run.</summary>
    private static byte[] BillionsOfNulls()
    {
        var bytes = Encode(WithItem("zz"));
        int at = Find(bytes, ArraySingleString, 9);
        int element = at + 9; // type, id, length
        int after = element + 1 + 4 + 1 + 2; // BinaryObjectString: type, id, length byte, "zz"
        var crafted = new List<byte>(bytes[..(at + 5)]);
        crafted.AddRange(Int(Array.MaxLength));
        crafted.Add(ObjectNullMultiple);
        crafted.AddRange(Int(Array.MaxLength));
        crafted.AddRange(bytes[after..]);
        return crafted.ToArray();
    }

    /// <summary>The one item string's 7-bit length prefix replaced by <paramref name="prefix"/>.</summary>
    private static byte[] StringLength(byte[] prefix)
    {
        var bytes = Encode(WithItem("zz"));
        int at = Find(bytes, ArraySingleString, 9) + 9;
        if (bytes[at] != BinaryObjectString) throw new InvalidOperationException("unexpected layout");
        int length = at + 5;
        return [.. bytes[..length], .. prefix, .. bytes[(length + 1)..]];
    }

    /// <summary>The levels' list and its storage both claiming a billion levels.</summary>
    private static byte[] ABillionLevels()
    {
        var data = SaveData.CreateStartingRecord();
        data.Levels.Add(new LevelData(1, 3, 100));
        var bytes = Encode(data);
        int at = Find(bytes, BinaryArray, 7);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 1 + 4 + 1 + 4), 1 << 30);
        return bytes;
    }

    private static SaveData WithItem(string item)
    {
        var data = SaveData.CreateStartingRecord();
        data.CollectedItems.Add(item);
        return data;
    }

    private static int Find(byte[] bytes, byte recordType, int id)
    {
        for (int i = bytes.Length - 5; i >= 0; i--)
            if (bytes[i] == recordType && BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i + 1)) == id) return i;
        throw new InvalidOperationException($"record {recordType} #{id} not found");
    }

    private static byte[] Int(int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return b;
    }
}
