/*
 * Checks preferences through a real folder on disk: each test saves with one PlayerPrefs and reads
 * back with a new instance, so what it sees must have come from the file. The cases cover a plain
 * restart, a leftover temporary file and a file that does not parse.
 */
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Storage;

namespace Spyglass.Engine.Tests.Storage;

public class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so the random name gives each test a
    /// folder of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));

    public PlayerPrefsTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void ValuesSurviveARestart_AndDefaultsApply()
    {
        var log = new Log();
        var prefs = new PlayerPrefs(dir, log);
        Assert.Equal(7, prefs.GetInt("Coins", 7));
        Assert.Equal("", prefs.GetString("PlayerName"));
        prefs.SetInt("Level", 12);
        prefs.SetString("Name", "Ada ☂ عربي");
        prefs.SetInt("Gone", 1);
        // Deleted before the save, so the reloaded instance shows whether a removed key stays out
        // of the file.
        prefs.DeleteKey("Gone");
        prefs.Save();
        var again = new PlayerPrefs(dir, log);
        Assert.Equal(12, again.GetInt("Level"));
        Assert.Equal("Ada ☂ عربي", again.GetString("Name"));
        Assert.False(again.HasKey("Gone"));
    }

    [Fact]
    public void ATornTemporaryFileNeverReplacesTheRealOne()
    {
        var prefs = new PlayerPrefs(dir, new Log());
        prefs.SetInt("Level", 3);
        prefs.Save();
        // A crash mid-write leaves only a temporary file behind.
        File.WriteAllText(Path.Combine(dir, ".prefs.json.123.abc.tmp"), "{\"Ints\":{\"Lev");
        Assert.Equal(3, new PlayerPrefs(dir, new Log()).GetInt("Level"));
    }

    [Fact]
    public void AnUnreadableFileIsSetAsideWithAWarning()
    {
        File.WriteAllText(Path.Combine(dir, PlayerPrefs.FileName), "not json at all");
        var log = new Log();
        var prefs = new PlayerPrefs(dir, log);
        Assert.False(prefs.HasKey("anything"));
        Assert.True(log.Contains(LogLevel.Warning, "Preferences file could not be read"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        // Setting the bad file aside must leave the store usable: a later save has to load again.
        prefs.SetInt("x", 1);
        prefs.Save();
        Assert.Equal(1, new PlayerPrefs(dir, new Log()).GetInt("x"));
    }
}
