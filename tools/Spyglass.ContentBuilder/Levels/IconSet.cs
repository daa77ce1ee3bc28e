using SkiaSharp;
using Svg.Skia;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>A parsed icon: its vector picture and where its ink lies.</summary>
public sealed class Icon
{
    public required string Name { get; init; }
    public required SKPicture Picture { get; init; }
    /// <summary>The icon's own canvas (its viewBox).</summary>
    public required SKRect Frame { get; init; }
    /// <summary>The bounds of the visible pixels, as fractions of Frame.</summary>
    public required SKRect Ink { get; init; }
}

/// <summary>
/// The SVG icons of content/source/icons, parsed once up front. Pictures are immutable after
/// loading, so sheets may draw them from several threads.
/// </summary>
public sealed class IconSet
{
    private readonly string folder;
    private readonly Dictionary<string, Icon> icons = new(StringComparer.Ordinal);

    public IconSet(string folder) => this.folder = folder;

    public bool Exists(string name) =>
        icons.ContainsKey(name) || (IsPlainName(name) && File.Exists(PathOf(name)));

    public Icon Get(string name)
    {
        lock (icons)
        {
            if (icons.TryGetValue(name, out var icon)) return icon;
            icon = Load(name);
            icons[name] = icon;
            return icon;
        }
    }

    private string PathOf(string name) => Path.Combine(folder, name + ".svg");

    // Icon names come from recipes; keep them to plain file names inside the icon folder.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-');

    private Icon Load(string name)
    {
        if (!IsPlainName(name)) throw new ContentException($"icon name '{name}' must be lower-case letters, digits and dashes");
        var path = PathOf(name);
        if (!File.Exists(path)) throw new ContentException($"icon '{name}' not found ({path})");
        var svg = new SKSvg();
        var picture = svg.FromSvg(File.ReadAllText(path)) ?? throw new ContentException($"icon '{name}' could not be read ({path})");
        var frame = picture.CullRect;
        if (frame.Width <= 0 || frame.Height <= 0) throw new ContentException($"icon '{name}' has an empty canvas");
        return new Icon { Name = name, Picture = picture, Frame = frame, Ink = MeasureInk(picture, frame) };
    }

    private static SKRect MeasureInk(SKPicture picture, SKRect frame)
    {
        const int side = 256;
        using var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(side / frame.Width, side / frame.Height);
            canvas.Translate(-frame.Left, -frame.Top);
            canvas.DrawPicture(picture);
        }
        int minX = side, minY = side, maxX = -1, maxY = -1;
        var pixels = bitmap.GetPixelSpan();
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                if (pixels[(y * side + x) * 4 + 3] < 8) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        if (maxX < 0) return new SKRect(0, 0, 1, 1);
        return new SKRect(minX / (float)side, minY / (float)side, (maxX + 1) / (float)side, (maxY + 1) / (float)side);
    }
}
