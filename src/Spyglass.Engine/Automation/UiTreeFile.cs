using System.Text.Json;

namespace Spyglass.Engine.Automation;

/// <summary>
/// Keeps a file holding the current UI tree for scripts: replaced atomically (temporary file, then a
/// rename) at the end of every <see cref="EveryFrames"/>th frame and whenever <see cref="WriteNow"/> is
/// called (the host calls it at a screenshot and at exit). A reader never sees half a document.
/// A write that fails is logged once and tried again at the next turn; the game goes on.
/// </summary>
public sealed class UiTreeFile : IFrameSystem
{
    public const int DefaultEveryFrames = 10;

    private readonly GameInstance game;
    private bool failureLogged;

    private UiTreeFile(GameInstance game, string path, int everyFrames)
    {
        this.game = game;
        Path = System.IO.Path.GetFullPath(path);
        EveryFrames = everyFrames;
    }

    public string Path { get; }
    public int EveryFrames { get; }

    /// <summary>Writes the game's own "state" fields (the game sets this; empty without it).</summary>
    public Action<Utf8JsonWriter>? StateWriter { get; set; }

    /// <summary>How many documents have been written.</summary>
    public int Writes { get; private set; }

    /// <summary>Adds the writer to <paramref name="game"/> and registers it as a service (one per game).</summary>
    public static UiTreeFile Install(GameInstance game, string path, int everyFrames = DefaultEveryFrames)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(everyFrames, 1);
        if (game.GetService<UiTreeFile>() is { } existing) return existing;
        var file = new UiTreeFile(game, path, everyFrames);
        game.SetService(file);
        game.AddSystem(file);
        return file;
    }

    public void OnEndOfFrame()
    {
        if (game.Time.FrameCount % EveryFrames == 0) WriteNow();
    }

    public void WriteNow()
    {
        try
        {
            var bytes = UiTreeJson.Write(game, UiTreeScanner.Scan(game), StateWriter);
            // No flush to disk: readers need a whole document, not one that survives a power cut.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var temp = Path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, Path, overwrite: true);
            Writes++;
            failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failureLogged) return;
            failureLogged = true;
            game.Log.Warning($"The UI tree could not be written to {Path}: {e.Message}");
        }
    }
}
