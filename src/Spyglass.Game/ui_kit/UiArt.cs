using System.Collections.Concurrent;
using Spyglass.Engine;
using Spyglass.Engine.Resources;

namespace Spyglass.Game.UiKit;

/// <summary>
/// Panels, buttons, badges and backdrops: rounded rectangles with a vertical gradient, a border and a
/// soft drop shadow, anti-aliased (see <see cref="UiArtPainter"/>). The looks the screens use are baked
/// into the built content (ui/art) and only decoded here; a look that was not baked is painted at run
/// time. Made once per look and size and kept for the whole run (one instance per game, as a service).
/// The pictures are immutable, so the cache is shared by every game in the process (the tests boot
/// hundreds; each would redraw them all).
/// </summary>
public sealed class UiArt
{
    /// <summary>The baked pictures' folder inside the built content, and the index of their keys in it.</summary>
    public const string BakedFolder = "ui/art";
    public const string BakedIndexFile = "index.txt";

    private static readonly ConcurrentDictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, string>> indexes = new(StringComparer.Ordinal);

    private readonly IReadOnlyDictionary<string, string> baked;
    private readonly Engine.Diagnostics.Log? log;
    private readonly ConcurrentDictionary<string, byte> asked = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> unbaked = new(StringComparer.Ordinal);

    private UiArt(IReadOnlyDictionary<string, string> baked, Engine.Diagnostics.Log? log)
    {
        this.baked = baked;
        this.log = log;
    }

    public static UiArt For(GameInstance game)
    {
        var art = game.GetService<UiArt>();
        if (art is null)
        {
            var root = game.GetService<ResourceStore>()?.FullPath(BakedFolder);
            art = new UiArt(root is null ? new Dictionary<string, string>() : indexes.GetOrAdd(root, ReadIndex), game.Log);
            game.SetService(art);
        }
        return art;
    }

    /// <summary>Keys of the looks this game asked for that were not baked (painted at run time instead).</summary>
    public IReadOnlyCollection<string> Unbaked => unbaked.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Keys of the looks the built content holds baked.</summary>
    public IReadOnlyCollection<string> Baked => baked.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Keys of the looks this game asked for, baked or not.</summary>
    public IReadOnlyCollection<string> Asked => asked.Keys.Order(StringComparer.Ordinal).ToArray();

    // The texture keeps the full key (it must be unique); the sprite's name is what a script reads in the UI
    // tree: "art/panel 380x130", not every colour of it.
    private static string ArtName(string key)
    {
        var parts = key.Split(':');
        return parts.Length > 1 ? $"art/{parts[0]} {parts[1]}" : "art/" + key;
    }

    /// <summary>A rounded rectangle <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public Sprite Panel(int width, int height, float radius, Color top, Color bottom, Color border = default,
        float borderWidth = 0, float shadow = 0) =>
        Get(UiArtPainter.PanelKey(width, height, radius, P(top), P(bottom), P(border), borderWidth, shadow), width, height,
            () => UiArtPainter.Panel(width, height, radius, P(top), P(bottom), P(border), borderWidth, shadow));

    /// <summary>A filled disc with an optional ring.</summary>
    public Sprite Disc(int size, Color inner, Color outer, Color ring = default, float ringWidth = 0) =>
        Get(UiArtPainter.DiscKey(size, P(inner), P(outer), P(ring), ringWidth), size, size,
            () => UiArtPainter.Disc(size, P(inner), P(outer), P(ring), ringWidth));

    /// <summary>A vertical gradient for backdrops, with soft light spots for atmosphere.</summary>
    public Sprite Backdrop(int width, int height, Color top, Color bottom, int spots = 0, int seed = 7) =>
        Get(UiArtPainter.BackdropKey(width, height, P(top), P(bottom), spots, seed), width, height,
            () => UiArtPainter.Backdrop(width, height, P(top), P(bottom), spots, seed));

    private static UiArtPainter.Rgba P(Color c) => new(c.R, c.G, c.B, c.A);

    private Sprite Get(string key, int width, int height, Func<byte[]> paint)
    {
        asked.TryAdd(key, 0);
        if (!baked.ContainsKey(key)) unbaked.TryAdd(key, 0);
        if (cache.TryGetValue(key, out var s)) return s;
        var texture = ReadBaked(key, width, height) ?? new Texture(key, width, height, paint());
        s = new Sprite(texture, ArtName(key));
        cache[key] = s;
        return s;
    }

    // A baked picture that cannot be read (or is not the size asked) is painted instead: the look stays right.
    // Its pixels go to native memory, freed once the GPU has them: decoded into managed arrays, the
    // start's looks left megabytes of garbage that grew the managed heap for the rest of the run.
    private Texture? ReadBaked(string key, int width, int height)
    {
        if (!baked.TryGetValue(key, out var file)) return null;
        try
        {
            var data = File.ReadAllBytes(file);
            var image = QoiDecoder.DecodeToNative(data, _ => data.Length);
            if (image.Width == width && image.Height == height) return new Texture(key, width, height, image.Pixels, image.IsOpaque);
            image.Pixels.Dispose();
            log?.Warning($"Baked UI art {file} is {image.Width}x{image.Height}, not {width}x{height}; painting it instead");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log?.Warning($"Baked UI art {file} could not be read ({e.Message}); painting it instead");
        }
        return null;
    }

    // "file<TAB>key" lines, as the content tool writes them; no index means nothing was baked.
    private static IReadOnlyDictionary<string, string> ReadIndex(string folder)
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(Path.Combine(folder, BakedIndexFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return index;
        }
        foreach (var line in lines)
        {
            var tab = line.IndexOf('\t');
            if (tab <= 0) continue;
            var file = line[..tab];
            if (file.Contains('/') || file.Contains('\\') || file.Contains("..", StringComparison.Ordinal)) continue;
            index[line[(tab + 1)..]] = Path.Combine(folder, file);
        }
        return index;
    }
}
