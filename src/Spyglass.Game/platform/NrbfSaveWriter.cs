/*
 * Saving runs as one forward pass: the root record goes out first with its scalar values inline,
 * then the four list records, then the storage arrays those lists point to, then the end marker.
 * Nothing is patched afterwards, so an id is reserved when a reference is written and handed on to
 * the method that later writes the record itself. One id counter and one table of strings already
 * written are shared by the whole pass. The bytes therefore depend on the call order, and the
 * member names, their types and their values must stay in the same sequence.
 */
using System.Text;
using Spyglass.Game.Core;

namespace Spyglass.Game.Platform;

/// <summary>
/// Writes a <see cref="SaveData"/> as the MS-NRBF records a standard .NET writer produces for it: our
/// library, the two game classes with typed members, each list as the framework's generic list class
/// with <c>_items</c>, <c>_size</c> and <c>_version</c>, repeated strings written once and referenced.
/// Object ids run 1 (the root), 2 (the library), then one per record in writing order.
/// </summary>
internal static class NrbfSaveWriter
{
    /// <summary>Library name of the game's classes; fixed so the bytes do not change with our build version.</summary>
    public const string LibraryName = "Spyglass.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// These names go into the stream as they stand, without a namespace, and the level list's
    /// generic name embeds the level class and library names, so changing one changes several
    /// records.
    /// </summary>
    public const string SaveDataClass = "SaveData";
    public const string LevelDataClass = "LevelData";

    private const string CoreLib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string LevelListClass = "System.Collections.Generic.List`1[[" + LevelDataClass + ", " + LibraryName + "]]";
    public const string IntListClass = "System.Collections.Generic.List`1[[System.Int32, " + CoreLib + "]]";
    public const string StringListClass = "System.Collections.Generic.List`1[[System.String, " + CoreLib + "]]";

    private const int RootId = 1;
    private const int LibraryId = 2;

    /// <summary>
    /// This order is repeated in three other places: the type bytes and type details in
    /// WriteSaveDataClass and the values in Write. A member added or moved here must be added or
    /// moved there too, or values land under the wrong names.
    /// </summary>
    private static readonly string[] SaveDataMembers =
    [
        "Coins", "Hearts", "Hints", "Bombs", "LastServerTime", "HeartsRechargeRemainingTime", "IsHeartless",
        "Levels", "ClaimedCollections", "CollectedItems", "NewlyCollectedItems",
    ];

    private static readonly string[] LevelDataMembers = ["Number", "Stars", "Score"];
    private static readonly string[] ListMembers = ["_items", "_size", "_version"];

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
    /// Primitive type codes are a separate numbering from the binary types above, so equal values
    /// such as StringType and Boolean do not clash. Being bytes, they select the one-byte Write
    /// overload; an int constant would put out four bytes.
    /// </summary>
    private const byte Boolean = 1;
    private const byte Int32 = 8;
    private const byte Single = 11;

    public static void Write(SaveData data, Stream output)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(output);
        // Disposing the writer flushes it but leaves the stream open for the caller, who still
        // owns it.
        using var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        var ids = new IdSource();

        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1);  // major version
        w.Write(0);  // minor version

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryName);

        WriteSaveDataClass(w);
        w.Write(data.Coins);
        w.Write(data.Hearts);
        w.Write(data.Hints);
        w.Write(data.Bombs);
        // Shared by LastServerTime and both string lists, so a collected item with the same text
        // as an earlier string becomes a reference to it.
        var strings = new Dictionary<string, int>(StringComparer.Ordinal);
        WriteStringValue(w, data.LastServerTime, strings, ids);
        w.Write(data.HeartsRechargeRemainingTime);
        w.Write(data.IsHeartless);

        // The lists follow the root, then their storage arrays, as a standard writer orders them.
        int levelsId = WriteReference(w, data.Levels, ids);
        int claimsId = WriteReference(w, data.ClaimedCollections, ids);
        int collectedId = WriteReference(w, data.CollectedItems, ids);
        int newlyId = WriteReference(w, data.NewlyCollectedItems, ids);

        // With LastServerTime set and all four lists present, the string has id 3, the lists 4 to
        // 7, their arrays 8 to 11, and the first level 12. A null list or string takes no id, and
        // later ones move down.
        int levelItems = WriteListRecord(w, levelsId, LevelListClass, data.Levels?.Count ?? 0, ids,
            Class, x => { x.Write(LevelDataClass + "[]"); x.Write(LibraryId); });
        int claimItems = WriteListRecord(w, claimsId, IntListClass, data.ClaimedCollections?.Count ?? 0, ids,
            PrimitiveArray, x => x.Write(Int32));
        int collectedItems = WriteListRecord(w, collectedId, StringListClass, data.CollectedItems?.Count ?? 0, ids,
            StringArray, null);
        int newlyItems = WriteListRecord(w, newlyId, StringListClass, data.NewlyCollectedItems?.Count ?? 0, ids,
            StringArray, null);

        if (data.Levels is not null) WriteLevelArray(w, levelItems, data.Levels, ids);
        if (data.ClaimedCollections is not null) WriteIntArray(w, claimItems, data.ClaimedCollections);
        if (data.CollectedItems is not null) WriteStringArray(w, collectedItems, data.CollectedItems, strings, ids);
        if (data.NewlyCollectedItems is not null) WriteStringArray(w, newlyItems, data.NewlyCollectedItems, strings, ids);

        w.Write(MessageEnd);
    }

    private static void WriteSaveDataClass(BinaryWriter w)
    {
        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(SaveDataClass);
        w.Write(SaveDataMembers.Length);
        foreach (var name in SaveDataMembers) w.Write(name);
        ReadOnlySpan<byte> binaryTypes =
        [
            Primitive, Primitive, Primitive, Primitive, StringType, Primitive, Primitive,
            SystemClass, SystemClass, SystemClass, SystemClass,
        ];
        // Written raw with no length in front; a reader takes the count from the number of
        // members.
        w.Write(binaryTypes);
        // Type details follow only for members whose type needs them. LastServerTime is a plain
        // string and has none, so the four Int32 are followed directly by the Single.
        w.Write(Int32); w.Write(Int32); w.Write(Int32); w.Write(Int32);
        w.Write(Single);
        w.Write(Boolean);
        w.Write(LevelListClass);
        w.Write(IntListClass);
        w.Write(StringListClass);
        w.Write(StringListClass);
        w.Write(LibraryId);
    }

    /// <summary>Writes a reference to a list record still to come, or null; returns the list's id (0 for null).</summary>
    private static int WriteReference(BinaryWriter w, object? list, IdSource ids)
    {
        if (list is null)
        {
            w.Write(ObjectNull);
            return 0;
        }
        int id = ids.Next();
        w.Write(MemberReference);
        w.Write(id);
        return id;
    }

    /// <summary>Writes one list record whose storage holds exactly its elements; returns the storage array's id.</summary>
    private static int WriteListRecord(BinaryWriter w, int listId, string className, int count, IdSource ids,
        byte itemsType, Action<BinaryWriter>? itemsTypeInfo)
    {
        // The root already holds a null for this member, so no record follows. Zero is free to
        // mean this because real ids start above the library's.
        if (listId == 0) return 0;
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(listId);
        w.Write(className);
        w.Write(ListMembers.Length);
        foreach (var name in ListMembers) w.Write(name);
        w.Write(itemsType);
        w.Write(Primitive);
        w.Write(Primitive);
        // Null for string arrays, whose type byte says everything.
        itemsTypeInfo?.Invoke(w);
        w.Write(Int32);
        w.Write(Int32);

        // The caller must write an array under this id later, or the reference points at nothing.
        int itemsId = ids.Next();
        w.Write(MemberReference);
        w.Write(itemsId);
        w.Write(count);
        w.Write(count); // _version: a modification counter nobody reads; a list filled by adds has this value
        return itemsId;
    }

    private static void WriteLevelArray(BinaryWriter w, int arrayId, List<LevelData> levels, IdSource ids)
    {
        w.Write(BinaryArray);
        w.Write(arrayId);
        w.Write((byte)0); // single-dimensional
        w.Write(1);       // rank
        w.Write(levels.Count);
        w.Write(Class);
        w.Write(LevelDataClass);
        w.Write(LibraryId);

        // Zero means no level has been written yet. The first level carries the full class layout
        // and later ones name its id: with levels 12, 13 and 14, the last two both write 12. An
        // empty list writes no layout at all.
        int metadataId = 0;
        foreach (var level in levels)
        {
            int id = ids.Next();
            if (metadataId == 0)
            {
                metadataId = id;
                w.Write(ClassWithMembersAndTypes);
                w.Write(id);
                w.Write(LevelDataClass);
                w.Write(LevelDataMembers.Length);
                foreach (var name in LevelDataMembers) w.Write(name);
                w.Write(Primitive); w.Write(Primitive); w.Write(Primitive);
                w.Write(Int32); w.Write(Int32); w.Write(Int32);
                w.Write(LibraryId);
            }
            else
            {
                w.Write(ClassWithId);
                w.Write(id);
                w.Write(metadataId);
            }
            // Both branches end here, in the order of LevelDataMembers.
            w.Write(level.Number);
            w.Write(level.Stars);
            w.Write(level.Score);
        }
    }

    private static void WriteIntArray(BinaryWriter w, int arrayId, List<int> values)
    {
        w.Write(ArraySinglePrimitive);
        w.Write(arrayId);
        w.Write(values.Count);
        w.Write(Int32);
        foreach (int v in values) w.Write(v);
    }

    private static void WriteStringArray(BinaryWriter w, int arrayId, List<string> values,
        Dictionary<string, int> strings, IdSource ids)
    {
        w.Write(ArraySingleString);
        w.Write(arrayId);
        w.Write(values.Count);
        // Nulls are counted until a string or the end comes, then written as one run: "a", null,
        // null, "b" gives a string, a run of 2 and a string, while the array length stays 4.
        int nulls = 0;
        foreach (var value in values)
        {
            if (value is null)
            {
                nulls++;
                continue;
            }
            WriteNullRun(w, nulls);
            nulls = 0;
            WriteStringValue(w, value, strings, ids);
        }
        // Writes the nulls at the end of the list; without it the array would hold fewer elements
        // than its stated length.
        WriteNullRun(w, nulls);
    }

    /// <summary>
    /// Picks the shortest form: nothing for 0, one byte for a single null, two bytes for 2 to 255,
    /// five bytes from 256 on.
    /// </summary>
    private static void WriteNullRun(BinaryWriter w, int count)
    {
        if (count == 0) return;
        if (count == 1)
        {
            w.Write(ObjectNull);
        }
        else if (count < 256)
        {
            w.Write(ObjectNullMultiple256);
            w.Write((byte)count);
        }
        else
        {
            w.Write(ObjectNullMultiple);
            w.Write(count);
        }
    }

    /// <summary>A string's first occurrence is written out; later ones refer to it.</summary>
    private static void WriteStringValue(BinaryWriter w, string? value, Dictionary<string, int> strings, IdSource ids)
    {
        if (value is null)
        {
            w.Write(ObjectNull);
        }
        else if (strings.TryGetValue(value, out int existing))
        {
            w.Write(MemberReference);
            w.Write(existing);
        }
        else
        {
            int id = ids.Next();
            // Registered under the id written just below, so the next equal string, compared
            // ordinally, finds it.
            strings.Add(value, id);
            w.Write(BinaryObjectString);
            w.Write(id);
            w.Write(value);
        }
    }

    /// <summary>
    /// A class, so that every method advances the same counter; a struct would be copied on each
    /// call and hand out ids twice.
    /// </summary>
    private sealed class IdSource
    {
        private int last = LibraryId;
        public int Next() => ++last;
    }
}
