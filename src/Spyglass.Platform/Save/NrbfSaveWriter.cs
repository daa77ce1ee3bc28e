/*
 * Encodes a save into one pooled buffer and hands it to the output stream in a single write. Write
 * copies the prebuilt prologue, appends the root's member values, then the list records, then
 * their storage arrays; the root points forward to its lists by id, and the lists to their
 * storage. The prebuilt bytes declare names and types, so the values appended after them must keep
 * the same order. One id counter and one string dictionary run through the whole stream.
 * NrbfSaveReader looks members and classes up by the same names, so a renamed one must change
 * there too.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using Spyglass.Game.Core;

namespace Spyglass.Platform.Save;

/// <summary>
/// Writes a <see cref="SaveData"/> as the MS-NRBF records a standard .NET writer produces for it: our
/// library, the two game classes with typed members, each list as the framework's generic list class
/// with <c>_items</c>, <c>_size</c> and <c>_version</c>, repeated strings written once and referenced.
/// Object ids are fixed for the records that are always there (1 the root, 2 the library, 3-6 the
/// lists, 7-10 their storage), so those records are prebuilt bytes; strings and levels count on from 11.
/// </summary>
internal static class NrbfSaveWriter
{
    /// <summary>Library name of the game's classes; fixed so the bytes do not change with our build version.</summary>
    public const string LibraryName = "Spyglass.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// The reader compares class names with these two constants, so changing either makes it reject
    /// saves already written.
    /// </summary>
    public const string SaveDataClass = "SaveData";
    public const string LevelDataClass = "LevelData";

    /// <summary>
    /// Appears only inside the list class names: a system class record carries no library id of its
    /// own.
    /// </summary>
    private const string CoreLib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    /// <summary>
    /// The `1 is the number of type arguments; the inner brackets hold one argument with its
    /// library name.
    /// </summary>
    public const string LevelListClass = "System.Collections.Generic.List`1[[" + LevelDataClass + ", " + LibraryName + "]]";
    public const string IntListClass = "System.Collections.Generic.List`1[[System.Int32, " + CoreLib + "]]";
    public const string StringListClass = "System.Collections.Generic.List`1[[System.String, " + CoreLib + "]]";

    // Record types (MS-NRBF 2.1.2.1).
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;
    private const byte ArraySinglePrimitive = 15;
    private const byte ArraySingleString = 17;

    // Binary types (2.1.2.2) and primitive types (2.1.2.3).
    private const byte Primitive = 0;
    private const byte StringType = 1;
    private const byte SystemClass = 3;
    private const byte Class = 4;
    private const byte StringArray = 6;
    private const byte PrimitiveArray = 7;
    /// <summary>
    /// Primitive types are numbered apart from binary types: Boolean and StringType are both 1, and
    /// only the position in a record tells them apart.
    /// </summary>
    private const byte Boolean = 1;
    private const byte Int32 = 8;
    private const byte Single = 11;

    private const int RootId = 1;
    private const int LibraryId = 2;
    /// <summary>
    /// List number i (Levels 0, ClaimedCollections 1, CollectedItems 2, NewlyCollectedItems 3) has
    /// id 3 + i and its storage 7 + i. A fifth list would need both ranges and FirstFreeId moved,
    /// or ids would collide.
    /// </summary>
    private const int FirstListId = 3;
    private const int FirstItemsId = 7;
    private const int FirstFreeId = 11;

    /// <summary>
    /// Built once when the type is initialised and only read afterwards, so threads can share these
    /// arrays.
    /// </summary>
    private static readonly byte[] Prologue = BuildPrologue();
    private static readonly byte[] LevelListHead = BuildListHead(0, LevelListClass, Class, LevelDataClass + "[]");
    private static readonly byte[] IntListHead = BuildListHead(1, IntListClass, PrimitiveArray, null);
    private static readonly byte[] CollectedListHead = BuildListHead(2, StringListClass, StringArray, null);
    /// <summary>
    /// Same class as CollectedListHead but with ids 6 and 10, hence a head of its own.
    /// </summary>
    private static readonly byte[] NewlyListHead = BuildListHead(3, StringListClass, StringArray, null);
    private static readonly byte[] LevelClassTail = BuildLevelClassTail();

    /// <summary>
    /// One dictionary per thread, so concurrent writes do not mix ids. It has no initialiser
    /// because that would run on one thread only; Write creates it on first use.
    /// </summary>
    [ThreadStatic] private static Dictionary<string, int>? stringIds;

    public static void Write(SaveData data, Stream output)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(output);
        var strings = stringIds ??= new Dictionary<string, int>(StringComparer.Ordinal);
        strings.Clear();
        var w = new ByteWriter(Prologue.Length + 1024);
        try
        {
            // Ids are handed out in writing order: with a LastServerTime and two levels, the time
            // gets 11, the levels 12 and 13, and the first new collected string 14.
            int nextId = FirstFreeId;
            w.Bytes(Prologue);
            // Member values carry no names, so these calls must follow the member order in
            // BuildPrologue exactly, each with the declared type.
            w.Int(data.Coins);
            w.Int(data.Hearts);
            w.Int(data.Hints);
            w.Int(data.Bombs);
            WriteString(ref w, data.LastServerTime, strings, ref nextId);
            w.Float(data.HeartsRechargeRemainingTime);
            w.Byte(data.IsHeartless ? (byte)1 : (byte)0);
            WriteReference(ref w, data.Levels, FirstListId);
            WriteReference(ref w, data.ClaimedCollections, FirstListId + 1);
            WriteReference(ref w, data.CollectedItems, FirstListId + 2);
            WriteReference(ref w, data.NewlyCollectedItems, FirstListId + 3);

            // The lists follow the root, then their storage arrays, as a standard writer orders them.
            WriteListRecord(ref w, LevelListHead, data.Levels?.Count);
            WriteListRecord(ref w, IntListHead, data.ClaimedCollections?.Count);
            WriteListRecord(ref w, CollectedListHead, data.CollectedItems?.Count);
            WriteListRecord(ref w, NewlyListHead, data.NewlyCollectedItems?.Count);

            // A null list gets neither a list record nor storage, and its two fixed ids stay
            // unused. An empty list gets both, with a storage length of 0.
            if (data.Levels is not null) WriteLevels(ref w, data.Levels, ref nextId);
            if (data.ClaimedCollections is not null) WriteInts(ref w, FirstItemsId + 1, data.ClaimedCollections);
            if (data.CollectedItems is not null) WriteStrings(ref w, FirstItemsId + 2, data.CollectedItems, strings, ref nextId);
            if (data.NewlyCollectedItems is not null) WriteStrings(ref w, FirstItemsId + 3, data.NewlyCollectedItems, strings, ref nextId);
            w.Byte(MessageEnd);

            // Nothing reaches the stream before this point, so a failure while encoding leaves the
            // output untouched.
            output.Write(w.Written);
        }
        finally
        {
            w.Dispose();
            // Emptied here too, so that the thread's dictionary does not keep the save's strings
            // alive between writes.
            strings.Clear();
        }
    }

    /// <summary>
    /// Writes a forward reference: the record with this id comes later in the stream, from
    /// WriteListRecord.
    /// </summary>
    private static void WriteReference(ref ByteWriter w, object? list, int id)
    {
        if (list is null)
        {
            w.Byte(ObjectNull);
            return;
        }
        w.Byte(MemberReference);
        w.Int(id);
    }

    private static void WriteListRecord(ref ByteWriter w, byte[] head, int? count)
    {
        // A null count means a null list, which the root has already recorded as ObjectNull.
        // Otherwise the head refers to a storage array that Write must still add.
        if (count is not int size) return;
        w.Bytes(head);
        w.Int(size);
        w.Int(size); // _version: a modification counter nobody reads; a list filled by adds has this value
    }

    private static void WriteLevels(ref ByteWriter w, List<LevelData> levels, ref int nextId)
    {
        w.Byte(BinaryArray);
        w.Int(FirstItemsId);
        w.Byte(0); // single-dimensional
        w.Int(1);  // rank
        w.Int(levels.Count);
        w.Byte(Class);
        w.String(LevelDataClass);
        w.Int(LibraryId);

        // Zero can mean "no class written yet" because ids here start at 11.
        int metadataId = 0;
        foreach (var level in levels)
        {
            int id = nextId++;
            if (metadataId == 0)
            {
                // Only the first level spells out the class; later ones name its id. With levels
                // 12, 13 and 14, the last two each carry metadata id 12 and take 21 bytes: type,
                // two ids and three values.
                metadataId = id;
                w.Byte(ClassWithMembersAndTypes);
                w.Int(id);
                w.Bytes(LevelClassTail);
            }
            else
            {
                w.Byte(ClassWithId);
                w.Int(id);
                w.Int(metadataId);
            }
            w.Int(level.Number);
            w.Int(level.Stars);
            w.Int(level.Score);
        }
    }

    private static void WriteInts(ref ByteWriter w, int arrayId, List<int> values)
    {
        // The elements are bare four-byte values without records or ids, so this method does not
        // touch the id counter.
        w.Byte(ArraySinglePrimitive);
        w.Int(arrayId);
        w.Int(values.Count);
        w.Byte(Int32);
        foreach (int v in values) w.Int(v);
    }

    private static void WriteStrings(ref ByteWriter w, int arrayId, List<string> values,
        Dictionary<string, int> strings, ref int nextId)
    {
        w.Byte(ArraySingleString);
        w.Int(arrayId);
        // The count includes nulls, although a run of them is written as one record.
        w.Int(values.Count);
        int nulls = 0;
        foreach (var value in values)
        {
            if (value is null)
            {
                nulls++;
                continue;
            }
            // Pending nulls must go out before the string, or it would land at too low an index:
            // "a", null, null, "b" becomes a string, a run of 2 and a string.
            WriteNullRun(ref w, nulls);
            nulls = 0;
            WriteString(ref w, value, strings, ref nextId);
        }
        // Nulls at the end have no string after them to trigger the write; without this call the
        // array would fall short of its declared count.
        WriteNullRun(ref w, nulls);
    }

    /// <summary>
    /// Picks the shortest form: nothing for 0, one byte for a single null, two bytes for 2 to 255
    /// (the count must fit a byte), five from 256 on.
    /// </summary>
    private static void WriteNullRun(ref ByteWriter w, int count)
    {
        if (count == 0) return;
        if (count == 1)
        {
            w.Byte(ObjectNull);
        }
        else if (count < 256)
        {
            w.Byte(ObjectNullMultiple256);
            w.Byte((byte)count);
        }
        else
        {
            w.Byte(ObjectNullMultiple);
            w.Int(count);
        }
    }

    /// <summary>A string's first occurrence is written out; later ones refer to it.</summary>
    private static void WriteString(ref ByteWriter w, string? value, Dictionary<string, int> strings, ref int nextId)
    {
        if (value is null)
        {
            w.Byte(ObjectNull);
            return;
        }
        // The dictionary spans LastServerTime and both string lists, so an item present in both
        // lists is stored once and costs five bytes the second time.
        if (strings.TryGetValue(value, out int existing))
        {
            w.Byte(MemberReference);
            w.Int(existing);
            return;
        }
        int id = nextId++;
        strings.Add(value, id);
        w.Byte(BinaryObjectString);
        w.Int(id);
        w.String(value);
    }

    private static byte[] BuildPrologue()
    {
        var w = new ByteWriter(1024);
        w.Byte(SerializedStreamHeader);
        w.Int(RootId);
        w.Int(-1); // header id
        w.Int(1);  // major version
        w.Int(0);  // minor version

        // The library comes before the root class, which refers to it by id.
        w.Byte(BinaryLibrary);
        w.Int(LibraryId);
        w.String(LibraryName);

        string[] members =
        [
            "Coins", "Hearts", "Hints", "Bombs", "LastServerTime", "HeartsRechargeRemainingTime", "IsHeartless",
            "Levels", "ClaimedCollections", "CollectedItems", "NewlyCollectedItems",
        ];
        w.Byte(ClassWithMembersAndTypes);
        w.Int(RootId);
        w.String(SaveDataClass);
        w.Int(members.Length);
        foreach (var name in members) w.String(name);
        // One binary type per member, in the order of the names: eleven of each.
        w.Bytes([Primitive, Primitive, Primitive, Primitive, StringType, Primitive, Primitive,
                 SystemClass, SystemClass, SystemClass, SystemClass]);
        // Details follow only for types that need them: a primitive type for the six primitives,
        // then a class name for the four lists. LastServerTime, a plain string type, has no entry,
        // so Single comes straight after the four Int32.
        w.Bytes([Int32, Int32, Int32, Int32, Single, Boolean]);
        w.String(LevelListClass);
        w.String(IntListClass);
        w.String(StringListClass);
        w.String(StringListClass);
        // Closes the class record by naming the library SaveData belongs to; the member values
        // appended by Write come next.
        w.Int(LibraryId);
        return w.ToArrayAndDispose();
    }

    /// <summary>A list record up to its <c>_size</c>: the class, its three members and the reference to its storage.</summary>
    private static byte[] BuildListHead(int index, string className, byte itemsType, string? itemsClass)
    {
        var w = new ByteWriter(512);
        w.Byte(SystemClassWithMembersAndTypes);
        w.Int(FirstListId + index);
        w.String(className);
        w.Int(3);
        w.String("_items");
        w.String("_size");
        w.String("_version");
        w.Bytes([itemsType, Primitive, Primitive]);
        // What follows depends on the type of _items: a class array needs its class name and
        // library id, a primitive array its element type, a string array nothing.
        if (itemsClass is not null)
        {
            w.String(itemsClass);
            w.Int(LibraryId);
        }
        else if (itemsType == PrimitiveArray)
        {
            w.Byte(Int32);
        }
        w.Bytes([Int32, Int32]);
        // This is the value of _items, the first member; WriteListRecord appends _size and
        // _version to complete the record.
        w.Byte(MemberReference);
        w.Int(FirstItemsId + index);
        return w.ToArrayAndDispose();
    }

    /// <summary>The first level's class record after its id: name, members, their types and the library.</summary>
    private static byte[] BuildLevelClassTail()
    {
        var w = new ByteWriter(128);
        w.String(LevelDataClass);
        w.Int(3);
        w.String("Number");
        w.String("Stars");
        w.String("Score");
        // Three binary types, then the primitive type of each; the order must match the names
        // above and the values in WriteLevels.
        w.Bytes([Primitive, Primitive, Primitive, Int32, Int32, Int32]);
        w.Int(LibraryId);
        return w.ToArrayAndDispose();
    }

    /// <summary>Little-endian bytes into a pooled buffer that grows as needed.</summary>
    private struct ByteWriter(int capacity) : IDisposable
    {
        /// <summary>
        /// The pool may return a larger array with old content, so only the first length bytes
        /// count as written.
        /// </summary>
        private byte[] buffer = ArrayPool<byte>.Shared.Rent(capacity);
        private int length;

        public readonly ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

        public void Byte(byte value) => Take(1)[0] = value;

        public void Int(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

        public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

        public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

        /// <summary>A length-prefixed string: the UTF-8 byte count in 7-bit groups, then the bytes.</summary>
        public void String(string value)
        {
            int count = Encoding.UTF8.GetByteCount(value);
            for (uint rest = (uint)count; ; rest >>= 7)
            {
                // Low groups go first, with the high bit set while more follow: 300 bytes gives AC
                // 02, and an empty string a single 0.
                if (rest < 0x80)
                {
                    Byte((byte)rest);
                    break;
                }
                Byte((byte)(rest | 0x80));
            }
            Encoding.UTF8.GetBytes(value, Take(count));
        }

        public byte[] ToArrayAndDispose()
        {
            // Copied before Dispose, since the pool may lend the buffer to someone else
            // afterwards.
            var bytes = Written.ToArray();
            Dispose();
            return bytes;
        }

        public void Dispose()
        {
            // An empty buffer marks the writer as disposed, so a second call does not return the
            // same array to the pool twice.
            if (buffer.Length == 0) return;
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = [];
            length = 0;
        }

        /// <summary>
        /// Reserves the next count bytes and advances length. The caller must fill the span at
        /// once: it may hold old data, and a later Take can replace the buffer beneath it.
        /// </summary>
        private Span<byte> Take(int count)
        {
            if (length + count > buffer.Length) Grow(length + count);
            var span = buffer.AsSpan(length, count);
            length += count;
            return span;
        }

        private void Grow(int needed)
        {
            // Doubling keeps copies rare, and needed wins for one large piece: a full 1024-byte
            // buffer asks for 2048 to add 100 bytes, but 6024 to add 5000.
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, buffer.Length * 2));
            Written.CopyTo(larger);
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = larger;
        }
    }
}
