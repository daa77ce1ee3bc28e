/*
 * Exercises SaveFileStore against real files: plain saving and loading, failed writes, unreadable
 * files being set aside, and the static SaveLoadManager in front of it. Expected file contents
 * come from Encode, so saves are compared byte for byte as well as by record. The main store gets
 * a manual clock that is not advanced, which makes the names of set-aside files predictable. Each
 * test case has its own folder, log and store, but SaveLoadManager's store is static, which is why
 * the class joins the statics collection.
 */
using System.Runtime.Serialization;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Game.Tests.Core.Peer;
using Spyglass.Platform.Save;
using static Spyglass.Game.Tests.Core.SaveFormatTests;
using GameSaveData = Spyglass.Game.Core.SaveData;

namespace Spyglass.Game.Tests.Core;

[Collection(GameStaticsCollection.Name)]
public sealed class SaveFileStoreTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 10, 15, 0, TimeSpan.Zero);
    /// <summary>
    /// The suffix is the UTC time of Now to the second, so 10:15:00 ends the name with T101500Z.
    /// The two constants must be changed together.
    /// </summary>
    private const string AsideName = "Player.dat.unreadable-20261223T101500Z";

    private readonly TempFolder folder = new();
    private readonly Log log = new();
    private readonly ManualClock clock = new(Now);
    private readonly SaveFileStore store;

    public SaveFileStoreTests() => store = new SaveFileStore(folder.Path, log, new NrbfSaveSerializer(), clock);

    public void Dispose() => folder.Dispose();

    private string PlayerDat => folder.File("Player.dat");

    [Fact]
    public void A_new_player_has_no_record_and_nothing_is_logged()
    {
        Assert.Null(store.Load());
        Assert.Empty(log.Entries);
        // Loading alone must not create a file; the first one appears with the first Save.
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void The_starting_record_is_saved_whole_and_loads_back()
    {
        var start = GameSaveData.CreateStartingRecord();
        store.Save(start);

        Assert.Equal(["Player.dat"], folder.FileNames());
        Assert.Equal(Encode(start), File.ReadAllBytes(PlayerDat));
        SaveSamples.AssertSameRecord(start, store.Load()!);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_shorter_record_replaces_the_file_whole()
    {
        // The longer record goes first: writing over it in place would leave its tail behind, and
        // the comparison of whole files would catch that.
        store.Save(SaveSamples.Full());
        var shorter = GameSaveData.CreateStartingRecord();
        store.Save(shorter);

        Assert.Equal(Encode(shorter), File.ReadAllBytes(PlayerDat));
        SaveSamples.AssertSameRecord(shorter, store.Load()!);
    }

    [Fact]
    public void A_file_with_an_old_tail_after_its_end_record_loads_and_stays()
    {
        var old = Encode(SaveSamples.Full());
        var current = GameSaveData.CreateStartingRecord();
        // Lays the shorter stream over a copy of the longer one, so bytes of the old record follow
        // the new end record. The reader must stop at that record and not treat the rest as
        // damage. CopyTo throws if the current stream is ever the longer one.
        var file = (byte[])old.Clone();
        Encode(current).CopyTo(file, 0);
        File.WriteAllBytes(PlayerDat, file);

        SaveSamples.AssertSameRecord(current, store.Load()!);
        Assert.Equal(["Player.dat"], folder.FileNames());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_reaches_the_caller()
    {
        // So deep a folder that Player.dat fits the path limit but no temporary name beside it does.
        using var deep = new DeepFolder(SaveFileStore.FileName.Length);
        var deepStore = new SaveFileStore(deep.Path, log, new NrbfSaveSerializer());
        var before = Encode(SaveSamples.Full());
        File.WriteAllBytes(deep.PlayerDat, before);

        // No Load comes first, so the store is not holding an unreadable save, and Save really
        // attempts the write. The I/O failure is thrown to the caller, whereas a serialization
        // error is only logged.
        var error = Record.Exception(() => deepStore.Save(GameSaveData.CreateStartingRecord()));

        Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString());
        Assert.Equal(before, File.ReadAllBytes(deep.PlayerDat));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_does_not_matter()
    {
        // Load is not called before Save, so Save itself has to cope with the leftover and must
        // leave only Player.dat.
        File.WriteAllBytes(store.TempPath, new byte[100_000]);
        var data = SaveSamples.Full();
        store.Save(data);

        Assert.Equal(["Player.dat"], folder.FileNames());
        SaveSamples.AssertSameRecord(data, store.Load()!);
    }

    [Fact]
    public void A_serialization_error_is_logged_and_the_file_stays()
    {
        store.Save(GameSaveData.CreateStartingRecord());
        var before = File.ReadAllBytes(PlayerDat);
        var failing = new SaveFileStore(folder.Path, log, new FailingSerializer());

        // This returns normally: the store catches the SerializationException and logs its message
        // after a fixed prefix.
        failing.Save(SaveSamples.Full());

        Assert.True(log.Contains(LogLevel.Error, "Error serializing this data: record too odd"));
        Assert.Equal(before, File.ReadAllBytes(PlayerDat));
        Assert.Equal(["Player.dat"], folder.FileNames());
    }

    public static TheoryData<string> UnreadableFiles => new()
    {
        "empty", "torn in half", "torn before the end record", "text", "foreign root", "wrong member type", "impossible size",
    };

    /// <summary>
    /// The torn and mistyped kinds start from a valid record, so just one thing is wrong in each.
    /// Cutting a single byte removes the whole end record, which is one byte long in this format.
    /// "foreign root" is a well-formed stream whose root is a different type, and "impossible size"
    /// pairs a one-element array with 1000. An unknown name throws instead of testing nothing.
    /// </summary>
    private static byte[] Unreadable(string kind)
    {
        var valid = Encode(SaveSamples.Full());
        return kind switch
        {
            "empty" => [],
            "torn in half" => valid[..(valid.Length / 2)],
            "torn before the end record" => valid[..^1],
            "text" => "coins=50\nhearts=3\n"u8.ToArray(),
            "foreign root" => StandardFormatter.Serialize(new Shape("Shop.Inventory", ("Coins", 50))),
            "wrong member type" => StandardFormatter.Serialize(Shape.ValidSaveData().With("Hearts", "three")),
            "impossible size" => StandardFormatter.Serialize(Shape.ValidSaveData().With("ClaimedCollections",
                Shape.List("System.Int32, " + Shape.MsCorLib, new[] { 7 }, 1000))),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_logged_set_aside_and_never_overwritten(string kind)
    {
        var bytes = Unreadable(kind);
        File.WriteAllBytes(PlayerDat, bytes);

        Assert.Null(store.Load());

        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Error deserializing this data: ", error.Message);
        // Some text must follow the prefix, so the log gives a reason and not only the fact.
        Assert.True(error.Message.Length > "Error deserializing this data: ".Length);
        Assert.Equal([AsideName], folder.FileNames());
        Assert.Equal(bytes, File.ReadAllBytes(folder.File(AsideName)));

        // The new player's record goes to a fresh file; the set-aside copy stays as it was.
        var start = GameSaveData.CreateStartingRecord();
        store.Save(start);
        SaveSamples.AssertSameRecord(start, store.Load()!);
        Assert.Equal(["Player.dat", AsideName], folder.FileNames());
        Assert.Equal(bytes, File.ReadAllBytes(folder.File(AsideName)));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllBytes(PlayerDat, [1, 2, 3]);
        Assert.Null(store.Load());
        // The clock has not moved, so the second file would get the same name. It receives "-2"
        // instead, and the first copy keeps its bytes.
        File.WriteAllBytes(PlayerDat, [4, 5, 6]);
        Assert.Null(store.Load());

        Assert.Equal([AsideName, AsideName + "-2"], folder.FileNames());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(folder.File(AsideName)));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(folder.File(AsideName + "-2")));
    }

    [Fact]
    public void The_facade_uses_the_store_it_was_configured_with()
    {
        try
        {
            // Without a store, Load throws instead of returning null, which would look like a new
            // player.
            SaveLoadManager.Configure(null);
            Assert.Throws<InvalidOperationException>(() => SaveLoadManager.Load());

            SaveLoadManager.Configure(store);
            var data = SaveSamples.Full();
            SaveLoadManager.Save(data);
            SaveSamples.AssertSameRecord(data, SaveLoadManager.Load()!);
        }
        finally
        {
            // The store is static and would outlive this test's folder, so it is cleared even when
            // an assertion fails.
            SaveLoadManager.Configure(null);
        }
    }

    private sealed class FailingSerializer : ISaveSerializer
    {
        public void Serialize(GameSaveData data, Stream output)
        {
            // Some bytes go out before the exception, so the test would notice if output reached
            // Player.dat before serialization had finished.
            output.Write([1, 2, 3]);
            throw new SerializationException("record too odd");
        }

        /// <summary>
        /// Needed only to complete the interface, since the test that uses this class just saves.
        /// </summary>
        public GameSaveData Deserialize(Stream input) => throw new SerializationException("unused");
    }
}
