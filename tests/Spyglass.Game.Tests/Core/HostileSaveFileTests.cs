/*
 * Puts crafted streams, unusual file system entries and planted links where the save code will
 * meet them, and checks what it returns, logs and leaves on disk. xUnit builds a new instance for
 * each test case, so the folder, log and store are not shared between cases. Make places one kind
 * of entry at PlayerDat; the tests then load, inspect the folder and often save again to show that
 * play can go on. DeepFolder supplies paths at the length limit and also serves the other save
 * tests in this namespace. The cases rely on Unix features such as mkfifo, /proc and file modes.
 */
using System.Diagnostics;
using System.Runtime.Serialization;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Core;
using Spyglass.Platform.Save;
using static Spyglass.Game.Tests.Core.SaveFormatTests;
using GameSaveData = Spyglass.Game.Core.SaveData;

namespace Spyglass.Game.Tests.Core;

/// <summary>
/// Save files made by someone who wants the game to crash, hang, eat memory or write where it should
/// not. Whatever is there, the load ends quickly on the unreadable path, the original is kept, and
/// nothing is written outside the data folder.
/// </summary>
public sealed class HostileSaveFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();
    private readonly SaveFileStore store;

    public HostileSaveFileTests() => store = new SaveFileStore(folder.Path, log, new NrbfSaveSerializer());

    public void Dispose() => folder.Dispose();

    private string PlayerDat => folder.File(SaveFileStore.FileName);

    [Theory]
    [MemberData(nameof(CraftedSaves.Names), MemberType = typeof(CraftedSaves))]
    public void A_crafted_stream_is_refused_by_the_reader_fast_and_without_allocating_its_claims(string name)
    {
        // Fetched before the counter and the clock start, so building the input is not charged to
        // the reader.
        var bytes = CraftedSaves.Get(name);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();

        var error = Record.Exception(() => Decode(bytes));

        // IsType demands this exact type, so no exception, an out-of-memory error or a derived
        // type all fail the test.
        Assert.IsType<SerializationException>(error);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
        // Subtraction binds tighter than the shift, and the shift tighter than the comparison, so
        // the growth is compared with 64 × 1,048,576 = 67,108,864 bytes. The counter covers this
        // thread only, which is enough while Decode works synchronously.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 << 20, "allocated more than the input justifies");
    }

    /// <summary>
    /// Each name must have a case in Make. A name without one would create no file, and Load would
    /// then act as for a new player, with no error logged, so the test would fail.
    /// </summary>
    public static TheoryData<string> HostileEntries()
    {
        var cases = new TheoryData<string> { "fifo", "folder", "dangling link", "looping link", "read fails", "huge file", "crafted stream" };
        if (Environment.UserName != "root") cases.Add("no read permission"); // root reads everything
        return cases;
    }

    private void Make(string kind)
    {
        switch (kind)
        {
            case "fifo":
                // Opening a pipe for reading normally blocks until a writer appears, so a store
                // that simply opened the path would hang here.
                Run("mkfifo", PlayerDat);
                break;
            case "folder":
                // The inner folder keeps this one from being empty, so neither a plain delete nor
                // a file renamed over it would get it out of the way.
                Directory.CreateDirectory(Path.Combine(PlayerDat, "inside"));
                break;
            case "dangling link":
                // Opening this reports a missing file although the entry exists; it must still
                // count as unreadable and not as a new player without a save.
                File.CreateSymbolicLink(PlayerDat, folder.File("nothing-here"));
                break;
            case "looping link":
                File.CreateSymbolicLink(PlayerDat, PlayerDat);
                break;
            case "read fails":
                File.CreateSymbolicLink(PlayerDat, "/proc/self/mem"); // a regular file whose first read is an I/O error
                break;
            case "huge file":
                // Exactly one byte over the limit, made by setting the length instead of writing
                // the content.
                using (var f = File.Create(PlayerDat)) f.SetLength(SaveFileStore.MaxFileBytes + 1);
                break;
            case "crafted stream":
                File.WriteAllBytes(PlayerDat, CraftedSaves.Get("billions of nulls"));
                break;
            case "no read permission":
                // The content is a valid record, so a refusal can come only from the missing
                // permission.
                File.WriteAllBytes(PlayerDat, Encode(SaveSamples.Full()));
                File.SetUnixFileMode(PlayerDat, UnixFileMode.None);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void Anything_but_a_readable_save_takes_the_unreadable_path_and_is_set_aside(string kind)
    {
        Make(kind);
        var clock = Stopwatch.StartNew();

        Assert.Null(store.Load());

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith(SaveFileStore.DeserializeErrorText, error.Message);
        // False means the entry was moved out of the way, which leaves the name free for the save
        // below.
        Assert.False(store.IsHoldingUnreadableSave);
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder.Path), p => p.Contains(SaveFileStore.UnreadableSuffix));
        // Asks about the entry itself and not what it points to, so a dangling link that was set
        // aside still counts as present.
        Assert.NotEqual(Engine.Storage.FileKind.Missing, Engine.Storage.FileKinds.OfEntry(aside));

        var start = GameSaveData.CreateStartingRecord();
        store.Save(start);
        Assert.Equal(Engine.Storage.FileKind.Regular, Engine.Storage.FileKinds.OfEntry(PlayerDat));
        SaveSamples.AssertSameRecord(start, store.Load()!);
    }

    [Fact]
    public void A_printed_save_that_is_a_fifo_or_crafted_exits_1_without_hanging()
    {
        Make("fifo");
        var crafted = folder.File("crafted.dat");
        File.WriteAllBytes(crafted, CraftedSaves.Get("negative string length"));
        foreach (var path in new[] { PlayerDat, crafted })
        {
            var (output, error) = (new StringWriter(), new StringWriter());
            // Errors go to the error writer and the normal output stays empty, so a caller reading
            // the JSON gets no partial text. Unlike Load, printing moves nothing: the pipe is
            // still in place at the end.
            Assert.Equal(1, SaveInspector.PrintJson(path, new NrbfSaveSerializer(), output, error));
            Assert.Contains(SaveFileStore.DeserializeErrorText, error.ToString());
            Assert.Empty(output.ToString());
        }
        Assert.Equal(Engine.Storage.FileKind.Other, Engine.Storage.FileKinds.OfEntry(PlayerDat));
    }

    [Fact]
    public void A_temporary_file_that_is_a_link_is_never_followed()
    {
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "not yours");
        // An ordinary write through this link would replace the victim's text, so the unchanged
        // text shows that the store dealt with the link itself.
        File.CreateSymbolicLink(store.TempPath, victim);
        var outside = Path.Combine(Path.GetTempPath(), "spyglass-victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "not yours either");
        var secondStore = new SaveFileStore(folder.Path, log, new NrbfSaveSerializer());
        try
        {
            var data = SaveSamples.Full();
            store.Save(data);
            // Creating a link fails if the name is taken, so this line also shows that the first
            // save left nothing at the temporary path.
            File.CreateSymbolicLink(store.TempPath, outside); // one planted after the first save, too
            store.Save(data);
            secondStore.Save(data);

            Assert.Equal("not yours", File.ReadAllText(victim));
            Assert.Equal("not yours either", File.ReadAllText(outside));
            Assert.Equal(Engine.Storage.FileKind.Regular, Engine.Storage.FileKinds.OfEntry(PlayerDat));
            Assert.Equal(Encode(data), File.ReadAllBytes(PlayerDat));
        }
        finally
        {
            // This file lies outside the test's folder, so Dispose does not remove it.
            File.Delete(outside);
        }
    }

    [Fact]
    public void Leftover_temporary_files_are_cleaned_at_start_and_a_folder_in_the_way_does_not_stop_saving()
    {
        // Both the plain temporary name and one with a further suffix must be gone after Load,
        // even though there is no save to read.
        File.WriteAllBytes(store.TempPath, new byte[1000]);
        File.WriteAllBytes(store.TempPath + ".0123abcd", new byte[10]);
        Assert.Null(store.Load());
        Assert.Empty(folder.FileNames());

        // A folder that is not empty holds the temporary name, so no file can be created there,
        // yet Save must still produce a complete Player.dat.
        Directory.CreateDirectory(Path.Combine(store.TempPath, "not empty"));
        var data = SaveSamples.Full();
        store.Save(data);
        SaveSamples.AssertSameRecord(data, store.Load()!);
        Assert.Equal([SaveFileStore.FileName], folder.FileNames());
    }

    [Fact]
    public void A_save_that_can_be_neither_moved_nor_copied_aside_is_kept_and_never_written_over()
    {
        // The data folder is so deep that Player.dat fits the system's path limit but no longer name does.
        using var deep = new DeepFolder(SaveFileStore.FileName.Length);
        var deepStore = new SaveFileStore(deep.Path, log, new NrbfSaveSerializer());
        var original = new byte[] { 1, 2, 3, 4 };
        File.WriteAllBytes(deep.PlayerDat, original);

        Assert.Null(deepStore.Load());
        Assert.True(deepStore.IsHoldingUnreadableSave);
        // While the store holds the unreadable save, Save returns without writing or throwing. Two
        // calls are made because the message about lost progress must be logged once, not per
        // save.
        deepStore.Save(GameSaveData.CreateStartingRecord());
        deepStore.Save(GameSaveData.CreateStartingRecord());

        Assert.Equal(original, File.ReadAllBytes(deep.PlayerDat));
        // The original is the only entry, so no partial copy or temporary file was left beside it.
        Assert.Single(Directory.GetFileSystemEntries(deep.Path));
        Assert.Single(log.Entries, e => e.Message.StartsWith("Progress is not saved", StringComparison.Ordinal));
    }

    private static void Run(string tool, string argument)
    {
        using var p = Process.Start(tool, argument);
        p.WaitForExit();
        // A failed tool stops the test here, before a missing entry could be mistaken for a result
        // of the store.
        Assert.Equal(0, p.ExitCode);
    }
}

/// <summary>A folder nested so deep that a file name of <c>nameLength</c> characters in it reaches the path limit exactly.</summary>
internal sealed class DeepFolder : IDisposable
{
    /// <summary>
    /// Linux allows 4096 bytes for a path including the terminating null, which leaves 4095 for the
    /// text.
    /// </summary>
    private const int PathMax = 4095;
    private readonly string root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "spyglass-deep-" + Guid.NewGuid().ToString("N"));

    public DeepFolder(int nameLength)
    {
        var path = root;
        // Leaves room for one separator and the file name. For the 10 characters of Player.dat the
        // folder is 4084 long, and 4084 + 1 + 10 = 4095.
        int target = PathMax - nameLength - 1;
        while (path.Length < target)
        {
            // One character is kept for the separator that Combine adds, and parts stop at 200 to
            // stay under the usual limit of 255 per name. From a root of 50, twenty parts add 20 ×
            // 201 = 4020, and a last part of 13 reaches 4084. If only a separator would fit, the
            // loop ends one character short.
            int room = target - path.Length - 1;
            if (room <= 0) break;
            path = System.IO.Path.Combine(path, new string('d', Math.Min(200, room)));
        }
        Directory.CreateDirectory(path);
        Path = path;
    }

    public string Path { get; }

    public string PlayerDat => System.IO.Path.Combine(Path, SaveFileStore.FileName);

    public void Dispose()
    {
        // Deletes from the top of the chain. An I/O error during this cleanup is ignored so that
        // it does not fail a test that has passed.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
