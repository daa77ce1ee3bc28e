using System.Text.Json;
using Spyglass.Engine.Audio;
using Spyglass.Game.Core;

namespace Spyglass.Game.Audio;

/// <summary>
/// The game's rendered sounds, read from one folder (the content tool's audio output: NAME.wav files
/// listed in sounds.json). Every sound is required: the game is not playable as intended without them,
/// so a missing or broken one throws with its path instead of leaving a silent hole.
/// </summary>
public sealed class GameAudioContent
{
    public const string ManifestFileName = "sounds.json";
    public const string ThemeSongName = "ThemeSong";
    public const string BackgroundMusicName = "BackgroundMusic";
    public const string CollectionRevealName = "CollectionReveal";

    private static readonly (string name, Action<GameSounds, AudioClip> set)[] EffectSlots =
    [
        (nameof(GameSounds.FoundObject), (s, c) => s.FoundObject = c),
        (nameof(GameSounds.WrongFind), (s, c) => s.WrongFind = c),
        (nameof(GameSounds.Win), (s, c) => s.Win = c),
        (nameof(GameSounds.Lose), (s, c) => s.Lose = c),
        (nameof(GameSounds.TimeTick), (s, c) => s.TimeTick = c),
        (nameof(GameSounds.PopUpMenu), (s, c) => s.PopUpMenu = c),
        (nameof(GameSounds.SideMenuWhoosh), (s, c) => s.SideMenuWhoosh = c),
        (nameof(GameSounds.FoundOddObject), (s, c) => s.FoundOddObject = c),
    ];

    /// <summary>Every sound the game needs, by the name it has in the manifest.</summary>
    public static IReadOnlyList<string> RequiredNames { get; } =
        [.. EffectSlots.Select(e => e.name), ThemeSongName, BackgroundMusicName, CollectionRevealName];

    private GameAudioContent(string folder, GameSounds sounds, AudioClip theme, AudioClip music, AudioClip reveal)
    {
        Folder = folder;
        Sounds = sounds;
        ThemeSong = theme;
        BackgroundMusic = music;
        CollectionReveal = reveal;
    }

    public string Folder { get; }

    /// <summary>The effects, for <see cref="GameManager.sfx"/>.</summary>
    public GameSounds Sounds { get; }

    public AudioClip ThemeSong { get; }
    public AudioClip BackgroundMusic { get; }
    public AudioClip CollectionReveal { get; }

    /// <summary>Reads the manifest and every required sound's header (lengths; the samples stay on disk).</summary>
    /// <exception cref="DirectoryNotFoundException">the folder is missing</exception>
    /// <exception cref="FileNotFoundException">the manifest or a sound file is missing; the message names it</exception>
    /// <exception cref="InvalidDataException">the manifest is unreadable, lacks a sound, or a file is not a sound</exception>
    public static GameAudioContent Load(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"sound folder '{folder}' not found (build the game to render the sounds)");
        var manifestPath = Path.Combine(folder, ManifestFileName);
        var files = ReadManifest(manifestPath);

        AudioClip Clip(string name)
        {
            if (!files.TryGetValue(name, out var file))
                throw new InvalidDataException($"'{manifestPath}' lists no sound '{name}'");
            return AudioClipLoader.Load(Path.Combine(folder, file), name);
        }

        var sounds = new GameSounds();
        foreach (var (name, set) in EffectSlots) set(sounds, Clip(name));
        return new GameAudioContent(folder, sounds, Clip(ThemeSongName), Clip(BackgroundMusicName), Clip(CollectionRevealName));
    }

    /// <summary>Gives the manager its music, theme and reveal clips (set before its first frame).</summary>
    public void ApplyTo(AudioManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.veldaneThemeSong = ThemeSong;
        manager.backgroundMusic = BackgroundMusic;
        manager.collectionReveal = CollectionReveal;
    }

    private static Dictionary<string, string> ReadManifest(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"sound list '{path}' not found (build the game to render the sounds)", path);
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            // From a stream, so a list saved by an editor with a byte-order mark still reads.
            using var stream = File.OpenRead(path);
            using var doc = JsonDocument.Parse(stream);
            if (!doc.RootElement.TryGetProperty("sounds", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"'{path}' has no list of sounds");
            foreach (var entry in list.EnumerateArray())
            {
                var name = entry.TryGetProperty("name", out var n) ? n.GetString() : null;
                var file = entry.TryGetProperty("file", out var f) ? f.GetString() : null;
                if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(file))
                    throw new InvalidDataException($"'{path}' has a sound without a name or a file");
                // The list only names files in its own folder; anything else is not ours to open.
                if (Path.GetFileName(file) != file || file is "." or "..")
                    throw new InvalidDataException($"'{path}': sound '{name}' points outside its folder ('{file}')");
                files[name] = file;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new InvalidDataException($"'{path}' is not a readable sound list: {e.Message}", e);
        }
        return files;
    }
}
