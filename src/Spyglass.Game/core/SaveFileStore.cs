using System.Globalization;
using System.Runtime.Serialization;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Core;

/// <summary>
/// "Player.dat" in the data folder. A save never tears the only copy: the record goes to a temporary
/// file beside it, is flushed to the disk, and then replaces the old file in one rename. A file that
/// cannot be read is moved aside under a new name (never overwritten) and the player starts afresh.
/// Main thread only: one write buffer is reused across saves.
/// </summary>
public sealed class SaveFileStore : ISaveStore
{
    public const string FileName = "Player.dat";
    public const string UnreadableSuffix = ".unreadable-";
    public const string SerializeErrorText = "Error serializing this data: ";
    public const string DeserializeErrorText = "Error deserializing this data: ";

    private readonly string folder;
    private readonly Log log;
    private readonly ISaveSerializer serializer;
    private readonly TimeProvider clock;
    private readonly MemoryStream buffer = new(4096);
    private bool folderChecked;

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

    /// <summary>
    /// Encodes the record in memory, writes it to <see cref="TempPath"/>, flushes it to the disk and
    /// renames it over <see cref="FilePath"/>. An encoding error is logged and leaves the file as it
    /// was; an input/output error (a full disk, say) also leaves it as it was and reaches the caller.
    /// </summary>
    public void Save(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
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
        try
        {
            // FileShare.None: a second copy of the game cannot write into the same temporary file.
            using (var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                file.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(TempPath);
            throw;
        }
    }

    /// <summary>
    /// The stored record, or null when there is no file. A file that does not decode to a save record
    /// is logged, moved aside and read as no file, so the caller starts a new record without
    /// destroying the old one. Other input/output errors reach the caller.
    /// </summary>
    public SaveData? Load()
    {
        if (!File.Exists(FilePath)) return null;

        string reason;
        using (var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            try
            {
                return serializer.Deserialize(file);
            }
            catch (SerializationException e)
            {
                reason = e.Message;
            }
        }

        log.Error(DeserializeErrorText + reason);
        SetAside();
        return null;
    }

    private void SetAside()
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string basePath = FilePath + UnreadableSuffix + stamp;
        for (int n = 1; n < 1000; n++)
        {
            string target = n == 1 ? basePath : basePath + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(FilePath, target, overwrite: false);
                log.Warning($"The unreadable save was kept as {Path.GetFileName(target)}; starting a new record.");
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not move the unreadable save aside: {e.Message}");
                return;
            }
        }
        log.Error("Could not move the unreadable save aside: too many files with the same name.");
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
            // The save failed already; a stale temporary file is replaced by the next save.
        }
    }
}
