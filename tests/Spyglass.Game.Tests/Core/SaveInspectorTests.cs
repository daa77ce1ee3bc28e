/*
 * Checks SaveInspector.PrintJson, which prints a save file as JSON for a person to read. Each test
 * points it at a path in a temporary folder and looks at the exit code, the two writers and what
 * is on disk afterwards. Success fills the output and leaves the error writer empty. For an
 * unreadable or missing file the exit code is 1, the reason goes to the error writer, and the
 * folder stays as it was.
 */
using System.Text.Json;
using Spyglass.Game.Core;
using Spyglass.Platform.Save;
using static Spyglass.Game.Tests.Core.SaveFormatTests;

namespace Spyglass.Game.Tests.Core;

public sealed class SaveInspectorTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_save_prints_as_json_with_numbers_lists_and_null()
    {
        var data = SaveSamples.Full();
        // Full collects 40 items at indexes 0 to 39, so this null lands at index 40, where it is
        // looked up below.
        data.CollectedItems.Add(null!);
        string path = folder.File("Player.dat");
        File.WriteAllBytes(path, Encode(data));

        Assert.Equal(0, SaveInspector.PrintJson(path, new NrbfSaveSerializer(), output, error));

        Assert.Empty(error.ToString());
        using var json = JsonDocument.Parse(output.ToString());
        var root = json.RootElement;
        Assert.Equal(12345, root.GetProperty("Coins").GetInt32());
        Assert.Equal(int.MaxValue, root.GetProperty("Bombs").GetInt32());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("LastServerTime").ValueKind);
        // 431250.75 has an exact float value, so plain equality works without a tolerance.
        Assert.Equal(431_250.75f, root.GetProperty("HeartsRechargeRemainingTime").GetSingle());
        Assert.True(root.GetProperty("IsHeartless").GetBoolean());
        // Index 75 is the last level: number 76, stars 1 + 75 % 3 = 1, score 100 + 7 * 75 = 625.
        var level = root.GetProperty("Levels")[75];
        Assert.Equal((76, 1, 625), (level.GetProperty("Number").GetInt32(), level.GetProperty("Stars").GetInt32(), level.GetProperty("Score").GetInt32()));
        Assert.Equal(10, root.GetProperty("ClaimedCollections").GetArrayLength());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("CollectedItems")[40].ValueKind);
        Assert.Equal("فانوس", root.GetProperty("NewlyCollectedItems")[1].GetString());
        Assert.Contains("\"Teekanne ☕\"", output.ToString()); // readable, not \u-escaped
    }

    [Fact]
    public void An_unreadable_file_is_reported_with_exit_code_1_and_left_untouched()
    {
        string path = folder.File("Player.dat");
        // The first 200 bytes hold the start of a real record without its end, like a write that
        // was cut short.
        var torn = Encode(SaveSamples.Full())[..200];
        File.WriteAllBytes(path, torn);

        Assert.Equal(1, SaveInspector.PrintJson(path, new NrbfSaveSerializer(), output, error));

        // No partial JSON may appear, so the file has to be read completely before anything is
        // printed.
        Assert.Empty(output.ToString());
        Assert.Contains("Error deserializing this data: ", error.ToString());
        // The folder must hold this one file, so a backup or temporary copy would fail the test as
        // well.
        Assert.Equal(["Player.dat"], folder.FileNames());
        Assert.Equal(torn, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_missing_file_is_reported_with_exit_code_1()
    {
        Assert.Equal(1, SaveInspector.PrintJson(folder.File("nope.dat"), new NrbfSaveSerializer(), output, error));
        Assert.Contains("nope.dat", error.ToString());
        // Looking at a missing save must not create one.
        Assert.Empty(folder.FileNames());
    }
}
