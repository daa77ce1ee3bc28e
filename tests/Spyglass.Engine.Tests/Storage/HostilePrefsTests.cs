/*
 * Puts damaged, blocking or unreadable things where prefs.json belongs and checks that PlayerPrefs
 * still opens, answers with defaults and reports the problem in the log. Each test prepares the
 * temporary folder first, because the file is read while PlayerPrefs is constructed. Results of a
 * save are checked by opening a second instance on the same folder, with its own log so the
 * entries under test stay separate.
 */
using System.Diagnostics;
using System.Text;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Storage;

namespace Spyglass.Engine.Tests.Storage;

/// <summary>prefs.json as a hostile or unlucky file system leaves it: the game always starts, quickly, and loses nothing it could keep.</summary>
public sealed class HostilePrefsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs-hostile-").FullName;
    private readonly Log log = new();

    public void Dispose() => Directory.Delete(dir, true);

    private string PrefsPath => Path.Combine(dir, PlayerPrefs.FileName);

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read_as_it_is()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"Ints\":{\"MusicVolume\":0},\"Strings\":{\"DisplayName\":\"Ada\"}}"u8]);
        var prefs = new PlayerPrefs(dir, log);
        // The fallback is 1, so getting 0 proves the stored value was read past the mark.
        Assert.Equal(0, prefs.GetInt("MusicVolume", 1));
        Assert.Equal("Ada", prefs.GetString("DisplayName"));
        Assert.Empty(log.Entries);
        // One entry means the file was neither set aside nor copied.
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    public void A_float_too_large_is_dropped_when_read_and_later_saves_work(string number)
    {
        // The largest float is about 3.4e38, so 1e39 does not fit. Only that key may be lost; its
        // neighbours in the file must survive.
        File.WriteAllText(PrefsPath, $"{{\"Floats\":{{\"Huge\":{number},\"Fine\":0.5}},\"Ints\":{{\"Level\":4}}}}");
        var prefs = new PlayerPrefs(dir, log);
        Assert.False(prefs.HasKey("Huge"));
        Assert.Equal(0.5f, prefs.GetFloat("Fine"));
        Assert.True(log.Contains(LogLevel.Warning, "Huge was dropped"));

        prefs.SetInt("Level", 5);
        prefs.Save();
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(5, new PlayerPrefs(dir, new Log()).GetInt("Level"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_refused_when_set(float value)
    {
        var prefs = new PlayerPrefs(dir, log);
        prefs.SetFloat("Volume", 0.25f);
        // The refused value leaves the earlier 0.25 in place, both in memory and in the saved
        // file.
        prefs.SetFloat("Volume", value);
        Assert.Equal(0.25f, prefs.GetFloat("Volume"));
        prefs.Save();
        Assert.Equal(0.25f, new PlayerPrefs(dir, new Log()).GetFloat("Volume"));
        Assert.True(log.Contains(LogLevel.Warning, "not a finite number"));
    }

    public static TheoryData<string> NotPreferences => new() { "fifo", "folder", "huge", "garbage" };

    [Theory]
    [MemberData(nameof(NotPreferences))]
    public void Anything_but_a_preferences_file_is_set_aside_without_hanging(string kind)
    {
        switch (kind)
        {
            // Opening a pipe for reading normally blocks until someone writes to it, which is the
            // hang the time limit below guards against. This case needs the mkfifo command.
            case "fifo": Process.Start("mkfifo", PrefsPath).WaitForExit(); break;
            case "folder": Directory.CreateDirectory(Path.Combine(PrefsPath, "x")); break;
            // SetLength gives the file its size without writing the contents, one byte over the
            // limit.
            case "huge": using (var f = File.Create(PrefsPath)) f.SetLength(PlayerPrefs.MaxFileBytes + 1); break;
            // The JSON breaks off right after key "a", so HasKey("a") below also shows that no
            // half-read value is kept.
            case "garbage": File.WriteAllBytes(PrefsPath, Encoding.UTF8.GetBytes("{\"Ints\":{\"a\":")); break;
        }
        var clock = Stopwatch.StartNew();
        var prefs = new PlayerPrefs(dir, log);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5));
        Assert.False(prefs.HasKey("a"));
        Assert.True(log.Contains(LogLevel.Warning, "Preferences file could not be read"));
        prefs.SetInt("b", 2);
        prefs.Save();
        if (kind != "folder") Assert.Equal(2, new PlayerPrefs(dir, new Log()).GetInt("b")); // a folder cannot be moved by name, so it stays
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_kept_and_never_written_over()
    {
        // A regular file whose first read fails (as with no read permission, which root would not feel).
        File.CreateSymbolicLink(PrefsPath, "/proc/self/mem");
        var prefs = new PlayerPrefs(dir, log);
        Assert.Equal(1, prefs.GetInt("MusicVolume", 1));
        Assert.True(log.Contains(LogLevel.Error, "could not be read"));

        for (var frame = 0; frame < 10; frame++)
        {
            // The value alternates between 0 and 1, so each save has a real change to write.
            prefs.SetInt("MusicVolume", frame % 2);
            prefs.Save();
        }
        // The link must still be there with its old target; a save that replaced prefs.json would
        // have removed it.
        Assert.Equal("/proc/self/mem", new FileInfo(PrefsPath).LinkTarget);
        Assert.Single(log.Entries, e => e.Message.Contains("are not saved in this run"));
    }

    [Fact]
    public void A_save_that_keeps_failing_is_logged_once()
    {
        // The temporary file goes beside prefs.json; a folder in its place makes every save fail the same way.
        var prefs = new PlayerPrefs(Path.Combine(dir, "missing-parent", "x"), log);
        // A plain file now holds the parent folder's name, so no folder can be created beneath it
        // and each save fails in the same way.
        File.WriteAllText(Path.Combine(dir, "missing-parent"), "a file where the folder should be");
        for (var frame = 0; frame < 20; frame++)
        {
            prefs.SetInt("Frame", frame);
            prefs.Save();
        }
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        // The values remain marked as unsaved, so a later save can still try to write them.
        Assert.True(prefs.IsDirty);
    }

    [Fact]
    public void Leftover_temporary_files_of_a_crashed_run_are_removed()
    {
        var stale = Path.Combine(dir, $".{PlayerPrefs.FileName}.999999.0123abcd.tmp");
        File.WriteAllText(stale, "{\"Ints\":{\"Lev");
        // Constructing the preferences is enough to trigger the cleanup; no save is needed.
        new PlayerPrefs(dir, log);
        Assert.False(File.Exists(stale));
    }
}
