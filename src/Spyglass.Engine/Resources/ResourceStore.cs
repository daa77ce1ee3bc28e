namespace Spyglass.Engine.Resources;

/// <summary>
/// Loads the game's resources by path relative to one root folder ("Avatars/12" is Avatars/12.png, or .qoi),
/// caches them, and holds sprites made in code under a path of their own. One per game, registered
/// with <c>game.SetService(store)</c>. Main thread only.
/// <para>Paths are always inside the root: rooted paths and ".." that would leave it are refused, since
/// a path may be built from outside data (an avatar number from the leaderboard).</para>
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> spritesByFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontAsset> fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<byte[], string, DecodedImage>> decoders = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> pictureExtensions = new() { ".png", ".qoi" };

    public ResourceStore(string root, float pixelsPerUnit = 100f)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Root = Path.GetFullPath(root);
        PixelsPerUnit = pixelsPerUnit;
        decoders[".png"] = ImageDecoding.DecodeStb;
        decoders[".jpg"] = ImageDecoding.DecodeStb;
        decoders[".bmp"] = ImageDecoding.DecodeStb;
        decoders[".tga"] = ImageDecoding.DecodeStb;
        decoders[".qoi"] = ImageDecoding.DecodeQoi;
    }

    /// <summary>The resources folder (absolute).</summary>
    public string Root { get; }

    /// <summary>Pixels per world unit of sprites loaded from files.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>
    /// Adds a picture format: files with <paramref name="extension"/> (".qoi") decode through
    /// <paramref name="decode"/> and are tried after the ones before it when a path has no extension.
    /// </summary>
    public void AddPictureFormat(string extension, Func<byte[], string, DecodedImage> decode)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        ArgumentNullException.ThrowIfNull(decode);
        if (!extension.StartsWith('.')) extension = "." + extension;
        decoders[extension] = decode;
        if (!pictureExtensions.Contains(extension, StringComparer.OrdinalIgnoreCase)) pictureExtensions.Add(extension);
    }

    // ---- sprites ----

    /// <summary>The sprite at <paramref name="path"/>, decoded on first use and cached.</summary>
    /// <exception cref="FileNotFoundException">no picture at the path; the message names it</exception>
    /// <exception cref="InvalidDataException">the file is not a picture</exception>
    public Sprite LoadSprite(string path)
    {
        var key = Key(path);
        if (sprites.TryGetValue(key, out var cached)) return cached;
        var file = FindFile(key, pictureExtensions)
            ?? throw new FileNotFoundException($"sprite '{path}' not found under {Root} (tried {string.Join(", ", pictureExtensions)})", Path.Combine(Root, key));
        // "Avatars/12" and "Avatars/12.png" are one picture: share the decoded texture.
        if (!spritesByFile.TryGetValue(file, out var sprite))
        {
            var ext = Path.GetExtension(file);
            if (!decoders.TryGetValue(ext, out var decode)) throw new InvalidDataException($"'{path}': no decoder for {ext} pictures");
            var img = decode(File.ReadAllBytes(file), path);
            // Once uploaded the pixels go; the few readers that need them again get the file decoded anew.
            sprite = new Sprite(new Texture(key, img.Width, img.Height, img.Rgba, () => decode(File.ReadAllBytes(file), path).Rgba),
                0, 0, img.Width, img.Height, key, PixelsPerUnit);
            spritesByFile[file] = sprite;
        }
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>Like <see cref="LoadSprite"/> for optional pictures: false (and null) when there is none. A broken file still throws.</summary>
    public bool TryLoadSprite(string path, out Sprite? sprite)
    {
        sprite = null;
        if (!IsInside(path)) return false;
        var key = Key(path);
        if (!sprites.ContainsKey(key) && FindFile(key, pictureExtensions) is null) return false;
        sprite = LoadSprite(path);
        return true;
    }

    /// <summary>Makes a sprite from raw straight-alpha RGBA8 pixels (rows from the top) and stores it under <paramref name="path"/>.</summary>
    public Sprite AddSprite(string path, int width, int height, byte[] rgba, float? pixelsPerUnit = null)
    {
        var key = Key(path);
        var sprite = new Sprite(new Texture(key, width, height, rgba), 0, 0, width, height, key, pixelsPerUnit ?? PixelsPerUnit);
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>Stores a ready sprite under <paramref name="path"/> (replacing what was there).</summary>
    public void AddSprite(string path, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprites[Key(path)] = sprite;
    }

    // ---- fonts ----

    /// <summary>
    /// The TTF font at <paramref name="path"/> ("Fonts/NotoSansArabic" is Fonts/NotoSansArabic.ttf), with an
    /// optional bold face. The backend draws the characters of <see cref="FontCodepoints.LatinAndArabic"/> the face has.
    /// </summary>
    public FontAsset LoadFont(string path, string? boldPath = null)
    {
        var key = boldPath is null ? Key(path) : Key(path) + "|" + Key(boldPath);
        if (fonts.TryGetValue(key, out var cached)) return cached;
        var bold = boldPath is null ? null : LoadFont(boldPath);
        var file = FindFile(Key(path), [".ttf", ".otf"])
            ?? throw new FileNotFoundException($"font '{path}' not found under {Root}", Path.Combine(Root, Key(path)));
        var font = new FontAsset(Path.GetFileNameWithoutExtension(file), file, bold);
        fonts[key] = font;
        return font;
    }

    // ---- paths ----

    /// <summary>The absolute file for a relative resource path, refusing anything outside the root.</summary>
    public string FullPath(string path) => Path.Combine(Root, Key(path));

    private bool IsInside(string path)
    {
        try { Key(path); return true; }
        catch (ArgumentException) { return false; }
    }

    private string Key(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var p = path.Replace('\\', '/').Trim();
        if (Path.IsPathRooted(p) || p.StartsWith('/'))
            throw new ArgumentException($"resource path '{path}' must be relative to the resources folder", nameof(path));
        var parts = new List<string>();
        foreach (var part in p.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == ".." || part.Contains('\0'))
                throw new ArgumentException($"resource path '{path}' leaves the resources folder", nameof(path));
            parts.Add(part);
        }
        if (parts.Count == 0) throw new ArgumentException($"resource path '{path}' names no file", nameof(path));
        return string.Join('/', parts);
    }

    private string? FindFile(string key, IReadOnlyList<string> extensions)
    {
        var baseFile = Path.Combine(Root, key);
        var ext = Path.GetExtension(key);
        if (ext.Length > 0 && extensions.Contains(ext, StringComparer.OrdinalIgnoreCase) && File.Exists(baseFile)) return baseFile;
        foreach (var e in extensions)
        {
            var f = baseFile + e;
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
