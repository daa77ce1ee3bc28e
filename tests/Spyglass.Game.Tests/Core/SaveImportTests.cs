/*
 * Checks SaveImport.WriteFromJson, which turns the JSON printed by SaveInspector back into a save
 * file. Each test passes its JSON through Write, which stores it as in.json in a temporary folder
 * and returns the exit code, with messages collected in the two writers. Exit code 0 must leave
 * one readable save file. Exit code 1 must come with a message naming the problem, and where the
 * tests look for a save file there must be none.
 */
using System.Text.Json.Nodes;
using Spyglass.Game.Core;
using Spyglass.Platform.Save;

namespace Spyglass.Game.Tests.Core;

public sealed class SaveImportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the folder and both writers
    /// start out empty every time.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The data subfolder is not created here, so a successful import has to create it, and a
    /// refused one can be checked by the missing save file.
    /// </summary>
    private int Write(string json)
    {
        var path = folder.File("in.json");
        File.WriteAllText(path, json);
        return SaveImport.WriteFromJson(path, folder.File("data"), new NrbfSaveSerializer(), output, error);
    }

    private string SavePath => Path.Combine(folder.File("data"), SaveFileStore.FileName);

    [Fact]
    public void What_print_save_prints_writes_back_to_the_same_record()
    {
        var data = SaveSamples.Full();
        // Full has -1 hints, which the import would refuse just as it refuses -1 coins below.
        data.Hints = 2; // the format sample holds a negative stock, which a record to write may not
        // Covers a null list entry, which has to survive as a JSON null and come back as null.
        data.CollectedItems.Add(null!);
        var json = SaveInspector.ToJson(data);

        Assert.Equal(0, Write(json));
        Assert.Empty(error.ToString());
        using var file = File.OpenRead(SavePath);
        var back = new NrbfSaveSerializer().Deserialize(file);
        SaveSamples.AssertSameRecord(data, back);
        Assert.Equal([SaveFileStore.FileName], Directory.GetFiles(folder.File("data")).Select(Path.GetFileName)); // no temporary file left
    }

    /// <summary>
    /// Each row holds either a whole input that is not a JSON object, or a set of fields to lay
    /// over a valid record, followed by a fragment of the expected message.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("""{"Coins":-1}""", "\"Coins\" is -1: a stock cannot be negative")]
    [InlineData("""{"Coins":"lots"}""", "\"Coins\" must be a whole number, not \"lots\"")]
    [InlineData("""{"Coins":1.5}""", "\"Coins\" must be a whole number, not 1.5")]
    [InlineData("""{"Hearts":4}""", "at most 3")]
    [InlineData("""{"Bombs":null}""", "\"Bombs\" must be a whole number, not null")]
    [InlineData("""{"Hints":null}""", "\"Hints\" must be a whole number")]
    [InlineData("""{"IsHeartless":"yes"}""", "\"IsHeartless\" must be true or false")]
    [InlineData("""{"HeartsRechargeRemainingTime":"NaN"}""", "\"HeartsRechargeRemainingTime\" must be a number")]
    [InlineData("""{"HeartsRechargeRemainingTime":-5}""", "cannot be negative")]
    [InlineData("""{"Levels":[{"Number":0,"Stars":1,"Score":1}]}""", "\"Levels[0].Number\" is 0: levels are numbered from 1")]
    [InlineData("""{"Levels":[{"Number":1,"Stars":1,"Score":1},{"Number":1,"Stars":1,"Score":1}]}""", "like Levels[0]: a level is recorded once")]
    [InlineData("""{"Levels":[{"Number":2,"Stars":1,"Score":1}]}""", "it must be 1")]
    [InlineData("""{"Levels":[{"Number":1,"Stars":4,"Score":1}]}""", "\"Levels[0].Stars\" is 4: stars are 0 to 3")]
    [InlineData("""{"Levels":[{"Number":1,"Stars":-1,"Score":1}]}""", "stars are 0 to 3")]
    [InlineData("""{"Levels":[{"Number":1,"Stars":1}]}""", "\"Levels[0].Score\" is missing")]
    [InlineData("""{"Levels":{}}""", "\"Levels\" must be a list")]
    [InlineData("""{"ClaimedCollections":[1,"x"]}""", "\"ClaimedCollections[1]\" must be a whole number")]
    [InlineData("""{"CollectedItems":[3]}""", "\"CollectedItems[0]\" must be an item name")]
    [InlineData("""{"Gold":3}""", "unknown field \"Gold\"")]
    public void A_wrong_record_names_the_field_and_writes_nothing(string change, string expected)
    {
        string json;
        // The length check keeps the lone "{" away from JsonNode.Parse, which would throw inside
        // the test instead of letting the import report it.
        if (change.StartsWith('{') && change.Length > 1 && JsonNode.Parse(change) is JsonObject patch)
        {
            // Starting from a complete valid record leaves the patched field as the one thing
            // wrong. With {"Coins":-1} alone, the ten missing fields would be errors as well.
            var record = JsonNode.Parse(SaveInspector.ToJson(SaveData.CreateStartingRecord()))!.AsObject();
            // A node that already has a parent cannot be attached to another, hence the clone.
            // JSON null arrives as a C# null and is stored as null, which the Bombs and Hints rows
            // rely on. An unknown key such as Gold is added as a new field.
            foreach (var (key, value) in patch) record[key] = value?.DeepClone();
            json = record.ToJsonString();
        }
        else json = change;

        Assert.Equal(1, Write(json));
        Assert.Contains(expected, error.ToString());
        Assert.Contains("nothing was written", error.ToString());
        // The message could claim that nothing was written while a file exists, so the disk is
        // checked too.
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void A_missing_field_is_named()
    {
        var record = JsonNode.Parse(SaveInspector.ToJson(SaveData.CreateStartingRecord()))!.AsObject();
        // The patch rows above can set or add a field but cannot take one away, so this case needs
        // a test of its own.
        record.Remove("NewlyCollectedItems");
        Assert.Equal(1, Write(record.ToJsonString()));
        Assert.Contains("\"NewlyCollectedItems\" is missing", error.ToString());
    }
}
