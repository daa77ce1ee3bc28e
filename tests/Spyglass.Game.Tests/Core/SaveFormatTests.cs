/*
 * Checks the binary save format that NrbfSaveSerializer writes and reads. Encode and Decode wrap
 * one shared serializer around memory streams, and other test classes import both statically. The
 * tests take records from SaveSamples and compare them after a round trip. They also open the
 * encoded bytes with NrbfDecoder to check the record layout without going through our reader. The
 * last tests hand Decode a file with an old tail and thousands of damaged variants, which must end
 * in a record or a SerializationException.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Platform.Save;

namespace Spyglass.Game.Tests.Core;

public class SaveFormatTests
{
    /// <summary>
    /// One instance serves every call, including calls from the test classes that import these
    /// helpers, so nothing may carry over from one record to the next.
    /// </summary>
    private static readonly NrbfSaveSerializer Serializer = new();

    /// <summary>
    /// Copies the bytes out before the stream is disposed, so each caller gets an array of its own
    /// that it can cut or overwrite.
    /// </summary>
    internal static byte[] Encode(SaveData data)
    {
        using var bytes = new MemoryStream();
        Serializer.Serialize(data, bytes);
        return bytes.ToArray();
    }

    internal static SaveData Decode(byte[] bytes) => Serializer.Deserialize(new MemoryStream(bytes));

    [Theory]
    [MemberData(nameof(SaveSamples.Names), MemberType = typeof(SaveSamples))]
    public void Records_round_trip_through_our_encoder_and_reader(string sample)
    {
        var data = SaveSamples.Get(sample);
        SaveSamples.AssertSameRecord(data, Decode(Encode(data)));
    }

    [Fact]
    public void Encoding_is_deterministic_and_leaves_the_stream_open_after_the_end_record()
    {
        var data = SaveSamples.Full();
        using var stream = new MemoryStream();
        Serializer.Serialize(data, stream);
        // Taken before the extra byte is written, so the last assertion compares against the
        // length of the record alone.
        long length = stream.Length;
        // Encode serializes the same record a second time, so equality here means two runs gave
        // identical bytes.
        Assert.Equal(Encode(data), stream.ToArray());
        Assert.Equal(11, stream.ToArray()[^1]); // MessageEnd
        stream.WriteByte(0); // still open
        Assert.Equal(length + 1, stream.Length);
    }

    [Fact]
    public void Records_have_the_standard_structure()
    {
        var data = SaveSamples.Full();
        // The records map holds every decoded record by id, including strings reached through
        // references; the count at the end of the test needs it.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Encode(data)), out var records);

        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.Equal("SaveData", root.TypeName.FullName);
        Assert.Equal("Spyglass.Game", root.TypeName.AssemblyName?.Name);
        // The comparison is ordered, so moving a member fails here even if every value still
        // round-trips.
        Assert.Equal(
            ["Coins", "Hearts", "Hints", "Bombs", "LastServerTime", "HeartsRechargeRemainingTime", "IsHeartless",
             "Levels", "ClaimedCollections", "CollectedItems", "NewlyCollectedItems"],
            root.MemberNames);
        Assert.Null(root.GetRawValue("LastServerTime"));
        // IsType wants the exact type: a timer written as a double would fail although its value
        // is the same.
        Assert.IsType<float>(root.GetRawValue("HeartsRechargeRemainingTime"));
        Assert.IsType<bool>(root.GetRawValue("IsHeartless"));

        (string Member, string Element, SerializationRecordType Items)[] lists =
        [
            ("Levels", "LevelData, Spyglass.Game", SerializationRecordType.BinaryArray),
            ("ClaimedCollections", "System.Int32, mscorlib", SerializationRecordType.ArraySinglePrimitive),
            ("CollectedItems", "System.String, mscorlib", SerializationRecordType.ArraySingleString),
            ("NewlyCollectedItems", "System.String, mscorlib", SerializationRecordType.ArraySingleString),
        ];
        foreach (var (member, element, itemsType) in lists)
        {
            var list = root.GetClassRecord(member)!;
            Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
            // The match stops at "Version=", so the assembly version, culture and key token after
            // it are not pinned.
            Assert.StartsWith($"System.Collections.Generic.List`1[[{element}, Version=", list.TypeName.FullName);
            Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
            // The storage record differs by element: levels need a typed binary array, while ints
            // and strings have compact array records of their own.
            Assert.Equal(itemsType, list.GetArrayRecord("_items")!.RecordType);
        }

        var levels = (SZArrayRecord<SerializationRecord>)root.GetClassRecord("Levels")!.GetArrayRecord("_items")!;
        var first = (ClassRecord)levels.GetArray()[0]!;
        Assert.Equal("LevelData", first.TypeName.FullName);
        Assert.Equal(["Number", "Stars", "Score"], first.MemberNames);
        // The second level refers to the first one's class record by id, so the member names and
        // types are not repeated for each level.
        Assert.Equal(SerializationRecordType.ClassWithId, levels.GetArray()[1]!.RecordType);

        // "Item 05" sits in both item lists but is written once.
        int writtenStrings = records.Values.Count(r => r is PrimitiveTypeRecord<string> s && s.Value == "Item 05");
        Assert.Equal(1, writtenStrings);
    }

    [Fact]
    public void Reading_stops_at_the_end_record_so_an_old_tail_is_never_read()
    {
        var longer = Encode(SaveSamples.Full());
        var shorter = SaveData.CreateStartingRecord();
        var file = Encode(shorter);
        // Without a longer old record there would be no tail left over after the copy, and the
        // test would prove nothing.
        Assert.True(file.Length < longer.Length);

        // What an in-place writer leaves behind: the new record over the start of the old one.
        var overwritten = (byte[])longer.Clone();
        file.CopyTo(overwritten, 0);
        SaveSamples.AssertSameRecord(shorter, Decode(overwritten));
    }

    [Fact]
    public void Damaged_bytes_give_a_serialization_error_or_a_record_never_another_failure()
    {
        var valid = Encode(SaveSamples.Full());
        // The fixed seed makes each round's damage repeatable, so a round number in the failure
        // list can be replayed.
        var random = new Random(20261223);
        // Unexpected exceptions are collected instead of thrown, so one run lists every failing
        // round.
        var others = new List<string>();
        for (int round = 0; round < 3000; round++)
        {
            // The three kinds of damage take turns, 1000 rounds each. The cut length runs from 0
            // to one less than the full length, so empty input is possible and a complete record
            // is not.
            byte[] bytes = (round % 3) switch
            {
                0 => valid[..random.Next(valid.Length)],
                1 => Flip(valid, random, 1 + random.Next(4)),
                _ => Splice(valid, random),
            };
            try
            {
                // The result is dropped because damage may hit a plain value, such as a coin
                // count, and still leave a readable record.
                Decode(bytes);
            }
            catch (SerializationException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
            catch (Exception e)
            {
                others.Add($"round {round}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.Empty(others);
    }

    private static byte[] Flip(byte[] source, Random random, int count)
    {
        var bytes = (byte[])source.Clone();
        // A position can come up twice and a new byte can equal the old one, so count is an upper
        // limit on the bytes changed.
        for (int i = 0; i < count; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        return bytes;
    }

    private static byte[] Splice(byte[] source, Random random)
    {
        // The position is below the length, so the 1 to 8 junk bytes land before at least one
        // original byte and shift everything after them. They are never just appended after the
        // end record.
        int at = random.Next(source.Length);
        var junk = new byte[random.Next(1, 9)];
        random.NextBytes(junk);
        return [.. source[..at], .. junk, .. source[at..]];
    }
}
