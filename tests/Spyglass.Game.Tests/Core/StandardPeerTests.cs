/*
 * Compares our save format with .NET's own BinaryFormatter in both directions. One theory encodes
 * samples with our writer and loads them with the standard reader; the other goes the opposite
 * way. Further tests cover streams our writer may not produce itself: spare list storage, records
 * assembled from Shape, and null lists. The last theory feeds well-formed streams that are not a
 * save and expects a SerializationException that says why. SaveData means the peer class here,
 * while the game's own is GameSaveData.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Spyglass.Game.Tests.Core.Peer;
using static Spyglass.Game.Tests.Core.SaveFormatTests;
using GameSaveData = Spyglass.Game.Core.SaveData;

namespace Spyglass.Game.Tests.Core;

/// <summary>Our bytes against the standard .NET writer and reader, both ways.</summary>
public class StandardPeerTests
{
    [Theory]
    [MemberData(nameof(SaveSamples.Names), MemberType = typeof(SaveSamples))]
    public void The_standard_reader_loads_our_bytes(string sample)
    {
        var data = SaveSamples.Get(sample);
        // IsType fails unless the binder produced the peer class itself; the result is then
        // converted so that both sides are game records.
        var loaded = Assert.IsType<SaveData>(StandardFormatter.Deserialize(Encode(data)));
        SaveSamples.AssertSameRecord(data, loaded.ToGame());
    }

    [Theory]
    [MemberData(nameof(SaveSamples.Names), MemberType = typeof(SaveSamples))]
    public void Our_reader_loads_the_standard_writers_bytes(string sample)
    {
        var data = SaveSamples.Get(sample);
        // No binder is used for writing, so the classes go out under the peer namespace, and
        // Decode has to accept those longer names too.
        SaveSamples.AssertSameRecord(data, Decode(StandardFormatter.Serialize(SaveData.From(data))));
    }

    [Fact]
    public void Our_reader_uses_the_count_of_a_list_whose_storage_is_longer()
    {
        var peer = SaveData.From(SaveSamples.Full());
        // Removing entries lowers a list's count but keeps its array. This leaves 10 of 76 levels,
        // 3 of 40 items and 9 of 10 claims.
        peer.Levels.RemoveRange(10, 66);
        peer.CollectedItems.RemoveRange(3, 37);
        peer.ClaimedCollections.RemoveAt(9);
        var bytes = StandardFormatter.Serialize(peer);

        // The standard writer wrote the whole storage: 76+ slots for 10 levels, and so on.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        // Confirms the setup: if the storage had shrunk with the list, the rest of the test would
        // not exercise the difference. Spare capacity may make the array longer than 76.
        Assert.True(root.GetClassRecord("Levels")!.GetArrayRecord("_items")!.Lengths[0] >= 76);
        Assert.Equal(10, root.GetClassRecord("Levels")!.GetInt32("_size"));

        var loaded = Decode(bytes);
        // ToGame copies counted entries, so a reader that took the whole storage would return at
        // least 76 levels here instead of 10.
        SaveSamples.AssertSameRecord(peer.ToGame(), loaded);
        Assert.Equal(["Compass", "Spyglass", "Pocket Watch"], loaded.CollectedItems);
    }

    [Fact]
    public void A_record_written_member_by_member_by_the_standard_writer_loads()
    {
        var loaded = Decode(StandardFormatter.Serialize(Shape.ValidSaveData()));
        Assert.Equal((50, 3, 2, 1), (loaded.Coins, loaded.Hearts, loaded.Hints, loaded.Bombs));
        // The level storage in this record is an object array holding a class record, not a
        // LevelData array, and must load just the same.
        Assert.Equal([new(1, 3, 300)], loaded.Levels);
        // The storage is 4, 0 with a size of 1, so the 0 is spare and must not show up. The null
        // after "Compass" in the newly collected items is spare in the same way.
        Assert.Equal([4], loaded.ClaimedCollections);
        Assert.Equal(["Compass"], loaded.CollectedItems);
        Assert.Equal(["Compass"], loaded.NewlyCollectedItems);
    }

    /// <summary>
    /// Each row holds a label for failures, the object to write, and a fragment of the expected
    /// message. Apart from the three wrong roots, every row changes one member of a valid record,
    /// so the reason must point to that member. For example, a size of 5 over the storage 1, 2 has
    /// to be refused with both numbers.
    /// </summary>
    public static TheoryData<string, object, string> NotASave => new()
    {
        { "a foreign root class", new Shape("Shop.Inventory", ("Coins", 50)), "root object is an object of class Shop.Inventory" },
        { "a string root", "SaveData", "not a SaveData" },
        { "an array root", new[] { 1, 2, 3 }, "not a SaveData" },
        { "coins as text", Shape.ValidSaveData().With("Coins", "50"), "Member Coins is" },
        { "coins as a long", Shape.ValidSaveData().With("Coins", 50L), "Member Coins is a value of type Int64, not a Int32" },
        { "a double timer", Shape.ValidSaveData().With("HeartsRechargeRemainingTime", 1.5), "HeartsRechargeRemainingTime" },
        { "a missing member", Shape.ValidSaveData().Without("Hints"), "Member Hints is missing" },
        { "levels of ints", Shape.ValidSaveData().With("Levels", Shape.List("System.Int32, " + Shape.MsCorLib, new[] { 1 }, 1)), "Levels._items" },
        { "a foreign level", Shape.ValidSaveData().With("Levels", Shape.List("LevelData, Peer", new[] { new Shape("Prize", ("Number", 1)) }, 1)), "Levels[0] is an object of class Prize" },
        { "a score as text", Shape.ValidSaveData().With("Levels", Shape.List("LevelData, Peer", new[] { Shape.Level(1, 3, "300") }, 1)), "Member Levels[0].Score" },
        { "a list that is no list", Shape.ValidSaveData().With("CollectedItems", new Shape("Bag", ("Count", 1))), "Member CollectedItems is an object of class Bag, not a list" },
        { "strings stored as ints", Shape.ValidSaveData().With("CollectedItems", Shape.List("System.String, " + Shape.MsCorLib, new[] { 1, 2 }, 2)), "CollectedItems._items" },
        { "a count beyond the storage", Shape.ValidSaveData().With("ClaimedCollections", Shape.List("System.Int32, " + Shape.MsCorLib, new[] { 1, 2 }, 5)), "ClaimedCollections._size is 5 but _items holds only 2" },
        { "a negative count", Shape.ValidSaveData().With("CollectedItems", Shape.List("System.String, " + Shape.MsCorLib, new[] { "a" }, -1)), "CollectedItems._size is -1, below zero" },
        { "a count with no storage", Shape.ValidSaveData().With("NewlyCollectedItems", Shape.List("System.String, " + Shape.MsCorLib, null!, 2)), "NewlyCollectedItems._size is 2 but it has no _items" },
    };

    [Theory]
    [MemberData(nameof(NotASave))]
    public void Well_formed_streams_that_are_not_a_save_are_refused_with_the_reason(string what, object graph, string reason)
    {
        // Throws wants exactly SerializationException, so a cast or index error escaping from the
        // reader fails the case.
        var error = Assert.Throws<SerializationException>(() => Decode(StandardFormatter.Serialize(graph)));
        // The label and the real message are put in the failure text, since the object graph would
        // not show which row failed.
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void Null_lists_read_as_empty_lists()
    {
        var peer = SaveData.From(GameSaveData.CreateStartingRecord());
        // The standard writer stores these members as null references, with no list object at all,
        // unlike a list whose count is zero.
        peer.CollectedItems = null!;
        peer.Levels = null!;
        var loaded = Decode(StandardFormatter.Serialize(peer));
        Assert.Empty(loaded.CollectedItems);
        Assert.Empty(loaded.Levels);
        // Shows that the rest of the record was still read and not replaced by an empty one.
        Assert.Equal(50, loaded.Coins);
    }
}
