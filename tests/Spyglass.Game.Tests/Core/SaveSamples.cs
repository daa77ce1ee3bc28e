/*
 * Supplies the records, the comparison, the clock and the temporary folder that the tests share.
 * Theories receive a sample name from Names and turn it into a record with Get, which builds a new
 * one on each call, so a test may change its copy. AssertSameRecord then compares two records
 * member by member.
 */
using Spyglass.Game.Core;

namespace Spyglass.Game.Tests.Core;

/// <summary>Records that exercise the format, by name, for theories.</summary>
internal static class SaveSamples
{
    /// <summary>
    /// Each name needs a matching arm in Get, which throws for any other. A sample added to both
    /// runs in every theory that uses Names.
    /// </summary>
    public static TheoryData<string> Names => new() { "new", "starting", "full", "null runs" };

    public static SaveData Get(string name) => name switch
    {
        "new" => new SaveData(),
        "starting" => SaveData.CreateStartingRecord(),
        "full" => Full(),
        "null runs" => NullRuns(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>76 levels, 40 collected items, 10 claims (with a repeat), strings shared between lists, a set timer.</summary>
    public static SaveData Full()
    {
        var data = new SaveData
        {
            Coins = 12345,
            Hearts = 2,
            Hints = -1,
            Bombs = int.MaxValue,
            LastServerTime = null,
            HeartsRechargeRemainingTime = 431_250.75f,
            IsHeartless = true,
        };
        // Numbers run from 1 and stars cycle 1, 2, 3: level 1 has score 100, level 2 has 2 stars
        // and 107, and level 76 has 1 star and 625.
        for (int i = 0; i < 76; i++) data.Levels.Add(new LevelData(i + 1, 1 + i % 3, 100 + 7 * i));
        // Gives 0 to 8 and then 3 again, so a reader that dropped repeats would return 9 entries
        // instead of 10.
        for (int i = 0; i < 10; i++) data.ClaimedCollections.Add(i == 9 ? 3 : i);
        for (int i = 0; i < 40; i++) data.CollectedItems.Add(ItemName(i));
        // The item at index 5 appears twice as the same string object, next to non-ASCII names and
        // an empty string, which must not turn into null.
        data.NewlyCollectedItems.AddRange(["Teekanne ☕", "فانوس", data.CollectedItems[5], "", data.CollectedItems[5]]);
        return data;
    }

    /// <summary>
    /// Numbers from 3 up are padded to two digits, so 5 gives "Item 05", the text the format tests
    /// count.
    /// </summary>
    public static string ItemName(int i) => i switch
    {
        0 => "Compass",
        1 => "Spyglass",
        2 => "Pocket Watch",
        _ => $"Item {i:00}",
    };

    /// <summary>
    /// NRBF can pack consecutive nulls into one record with a count. The runs here are 1, 3 and 300
    /// long; 300 does not fit a one-byte count, so it needs the wider form. "Lantern" is in both
    /// lists, so a string reference follows the long run.
    /// </summary>
    private static SaveData NullRuns()
    {
        var data = SaveData.CreateStartingRecord();
        data.CollectedItems.Add(null!);
        data.CollectedItems.Add("Lantern");
        data.CollectedItems.AddRange(Enumerable.Repeat<string>(null!, 3));
        data.CollectedItems.Add("Key");
        data.NewlyCollectedItems.AddRange(Enumerable.Repeat<string>(null!, 300));
        data.NewlyCollectedItems.Add("Lantern");
        return data;
    }

    /// <summary>
    /// Compares member by member, so a new SaveData member is not checked until it gets a line
    /// here.
    /// </summary>
    public static void AssertSameRecord(SaveData expected, SaveData actual)
    {
        Assert.Equal(expected.Coins, actual.Coins);
        Assert.Equal(expected.Hearts, actual.Hearts);
        Assert.Equal(expected.Hints, actual.Hints);
        Assert.Equal(expected.Bombs, actual.Bombs);
        Assert.Equal(expected.LastServerTime, actual.LastServerTime);
        // Comparing the bits tells 0 from -0 and one NaN from another, which float equality may
        // not.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.HeartsRechargeRemainingTime),
            BitConverter.SingleToInt32Bits(actual.HeartsRechargeRemainingTime));
        Assert.Equal(expected.IsHeartless, actual.IsHeartless);
        Assert.Equal(expected.Levels, actual.Levels);
        Assert.Equal(expected.ClaimedCollections, actual.ClaimedCollections);
        Assert.Equal(expected.CollectedItems, actual.CollectedItems);
        Assert.Equal(expected.NewlyCollectedItems, actual.NewlyCollectedItems);
    }
}

/// <summary>A clock that says what the test tells it.</summary>
internal sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    /// <summary>
    /// Replaces the wall clock alone: timers and GetTimestamp keep the system behaviour of the base
    /// class.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A fresh folder under the system temp folder, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path already has its value here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "spyglass-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Builds a path and creates nothing. Inside this class, File and Path mean these members,
    /// which is why the framework types are written out in full.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// The order in which the system lists files is not guaranteed, so they are sorted to compare
    /// with a fixed list. Subfolders are left out.
    /// </summary>
    public string[] FileNames() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A file that is still open can block the deletion on some systems; that must not turn a
        // passing test into a failure.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
