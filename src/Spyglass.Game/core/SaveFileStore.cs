using System.Globalization;
using System.Runtime.Serialization;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Storage;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Core;

/// <summary>
/// "Player.dat" in the data folder. A save never tears the only copy: the record goes to a temporary
/// file of our own beside it (created new, never a file or link that was already there), is flushed to
/// the disk, and then replaces the old file in one rename. A file that cannot be read, for whatever
/// reason, is moved aside under a new name (or copied, if it cannot be moved) and the player starts
/// afresh; one that can be neither stays where it is and nothing is saved over it in this run.
/// Main thread only: one write buffer is reused across saves.
/// </summary>
public sealed class SaveFileStore : ISaveStore
{
    public const string FileName = "Player.dat";
    public const string UnreadableSuffix = ".unreadable-";
    public const string SerializeErrorText = "Error serializing this data: ";
    public const string DeserializeErrorText = "Error deserializing this data: ";

    /// <summary>A save record is a few kilobytes; a file many times this size is not one, and is not read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly string folder;
    private readonly Log log;
    private readonly ISaveSerializer serializer;
    private readonly TimeProvider clock;
    private readonly MemoryStream buffer = new(4096);
    private bool folderChecked;
    private bool leftoversCleaned;
    private bool toldHeld;

    public SaveFileStore(string dataFolder, Log log, ISaveSerializer serializer, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(serializer);
        folder = dataFolder;
        this.log = log;
        this.serializer = serializer;
        this.clock = clock ?? TimeProvider.System;
        FilePath = Path.Combine(dataFolder, FileName);
    }

    public string FilePath { get; }

    /// <summary>The temporary file a save is written to before it replaces <see cref="FilePath"/>.</summary>
    public string TempPath => FilePath + ".tmp";

    /// <inheritdoc />
    public bool IsHoldingUnreadableSave { get; private set; }

    /// <summary>
    /// Encodes the record in memory, writes it to a new temporary file, flushes it to the disk and
    /// renames it over <see cref="FilePath"/>. An encoding error is logged and leaves the file as it
    /// was; an input/output error (a full disk, say) also leaves it as it was and reaches the caller.
    /// While an unreadable save is held in place, nothing is written.
    /// </summary>
    public void Save(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (IsHoldingUnreadableSave)
        {
            if (!toldHeld) log.Warning("Progress is not saved in this run: the unreadable save file is kept in place untouched.");
            toldHeld = true;
            return;
        }
        buffer.SetLength(0);
        try
        {
            serializer.Serialize(data, buffer);
        }
        catch (SerializationException e)
        {
            log.Error(SerializeErrorText + e.Message);
            return;
        }

        EnsureFolder();
        CleanLeftovers();
        string temp = TempPath;
        try
        {
            using (var file = CreateTemp(out temp))
            {
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// The stored record, or null when there is no file. A file that does not give a save record — it
    /// does not decode, is too large, is not a regular file, is a dangling or looping link, or cannot be
    /// opened or read — is logged, set aside and read as no file, so the caller starts a new record
    /// without destroying the old one.
    /// </summary>
    public SaveData? Load()
    {
        CleanLeftovers();
        var reason = TryRead(FilePath, serializer, out var data, out var exists);
        if (reason is null) return data;
        if (!exists) return null;

        log.Error(DeserializeErrorText + reason);
        if (!SetAside())
        {
            IsHoldingUnreadableSave = true;
            log.Error("The unreadable save could not be moved or copied aside; it is kept in place and this run's progress will not be saved over it.");
        }
        return null;
    }

    /// <summary>
    /// Reads a save file without changing anything: null with the record (or with nothing, when there is
    /// no file, <paramref name="exists"/> false); otherwise why it cannot be read. The file's type is
    /// looked at before it is opened, and its size before anything is allocated.
    /// </summary>
    internal static string? TryRead(string path, ISaveSerializer serializer, out SaveData? data, out bool exists)
    {
        data = null;
        var name = Path.GetFileName(path);
        if (FileKinds.WhyNotRegular(path, out exists) is { } notAFile) return $"{name} cannot be used: {notAFile}.";
        if (!exists) return null;
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            if (file.Length > MaxFileBytes) return $"{name} is {file.Length} bytes, far more than a save record.";
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            if (file.ReadByte() != -1) return $"{name} grew while it was read.";
        }
        catch (FileNotFoundException)
        {
            exists = false; // gone between the look and the open
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{name} cannot be read: {e.Message}";
        }

        try
        {
            data = serializer.Deserialize(new MemoryStream(bytes, writable: false));
            return null;
        }
        catch (Exception e)
        {
            // Every failure of the decoder, whatever its kind, means the same to the player.
            return e is SerializationException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>Moves the unreadable file to a new name beside it, else copies it there; false when neither worked.</summary>
    private bool SetAside()
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string basePath = FilePath + UnreadableSuffix + stamp;
        for (int n = 1; n < 1000; n++)
        {
            string target = n == 1 ? basePath : basePath + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (FileKinds.OfEntry(target) != FileKind.Missing) continue;
            try
            {
                if (FileKinds.OfEntry(FilePath) == FileKind.Directory) Directory.Move(FilePath, target);
                else File.Move(FilePath, target, overwrite: false);
                log.Warning($"The unreadable save was kept as {Path.GetFileName(target)}; starting a new record.");
                return true;
            }
            catch (IOException) when (FileKinds.OfEntry(target) != FileKind.Missing)
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not move the unreadable save aside: {e.Message}");
                return TryCopyAside(basePath);
            }
        }
        log.Error("Could not move the unreadable save aside: too many files with the same name.");
        return false;
    }

    private bool TryCopyAside(string target)
    {
        try
        {
            File.Copy(FilePath, target, overwrite: false);
            log.Warning($"The unreadable save was copied to {Path.GetFileName(target)}; starting a new record.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not copy the unreadable save aside either: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A new file that is ours alone: CreateNew fails on anything already there (a stale file, a link,
    /// a folder) instead of opening or following it. What is in the way is removed once; if it cannot
    /// be, a fresh name is used.
    /// </summary>
    private FileStream CreateTemp(out string path)
    {
        path = TempPath;
        try
        {
            return OpenNew(path);
        }
        catch (IOException) when (FileKinds.OfEntry(path) != FileKind.Missing)
        {
            if (TryRemoveStale(path))
            {
                try
                {
                    return OpenNew(path);
                }
                catch (IOException) when (FileKinds.OfEntry(path) != FileKind.Missing)
                {
                    // Someone put it back at once; fall through to a fresh name.
                }
            }
        }
        path = TempPath + "." + Guid.NewGuid().ToString("N");
        return OpenNew(path);
    }

    // FileShare.None: a second copy of the game cannot write into the same temporary file.
    private static FileStream OpenNew(string path) =>
        new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);

    /// <summary>Removes temporary files a crash left behind (once, at the first load or save).</summary>
    private void CleanLeftovers()
    {
        if (leftoversCleaned) return;
        leftoversCleaned = true;
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder, FileName + ".tmp*"))
                if (TryRemoveStale(entry)) log.Info($"Removed a leftover temporary save file {Path.GetFileName(entry)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not look for leftover temporary save files: {e.Message}");
        }
    }

    /// <summary>Deletes a file or link (the link itself, never its target) or an empty folder.</summary>
    private static bool TryRemoveStale(string path)
    {
        try
        {
            if (FileKinds.OfEntry(path) == FileKind.Directory) Directory.Delete(path, recursive: false);
            else File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void EnsureFolder()
    {
        if (folderChecked) return;
        Directory.CreateDirectory(folder);
        folderChecked = true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save failed already; a stale temporary file is removed at the next start.
        }
    }
}
