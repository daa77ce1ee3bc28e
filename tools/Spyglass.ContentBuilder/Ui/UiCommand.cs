using SkiaSharp;
using Spyglass.ContentBuilder.Levels;
using Svg.Skia;

namespace Spyglass.ContentBuilder.Ui;

/// <summary>
/// ui --source DIR --out DIR: renders every icon in DIR/icons/*.svg to a square QOI picture (256 px, which
/// the game decodes several times faster than PNG), bakes the UI kit's looks listed in DIR/art-keys.txt
/// (see <see cref="UiArtBake"/>) and copies the fonts of DIR/../fonts, so the game reads pictures and fonts
/// from one built folder.
/// </summary>
public static class UiCommand
{
    public const int IconSize = 256;
    private const string Usage = "usage: Spyglass.ContentBuilder ui --source DIR --out DIR";

    public static int Run(string[] args)
    {
        if (SourceOutArgs.Parse("ui", args, Usage) is not { } parsed) return 2;
        var (source, output) = parsed;
        var icons = Path.Combine(source, "icons");
        if (!Directory.Exists(icons))
        {
            Console.Error.WriteLine($"ui: the icon folder {icons} does not exist");
            return 1;
        }
        try
        {
            var iconsOut = Path.Combine(output, "icons");
            Directory.CreateDirectory(iconsOut);
            foreach (var svg in Directory.GetFiles(icons, "*.svg").Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(svg);
                WriteAtomically(Path.Combine(iconsOut, name + ".qoi"), QoiEncoder.Encode(RenderIcon(svg, IconSize)));
                // An icon left as PNG by an older build would be found first.
                File.Delete(Path.Combine(iconsOut, name + ".png"));
            }
            UiArtBake.Run(source, output);
            var fonts = Path.Combine(source, "..", "fonts");
            if (Directory.Exists(fonts))
            {
                var fontsOut = Path.Combine(output, "fonts");
                Directory.CreateDirectory(fontsOut);
                foreach (var ttf in Directory.GetFiles(fonts, "*.ttf", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                    WriteAtomically(Path.Combine(fontsOut, Path.GetFileName(ttf)), File.ReadAllBytes(ttf));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ui: {e.Message}");
            return 1;
        }
    }

    /// <summary>Renders an SVG centred in a transparent square of <paramref name="size"/> pixels.</summary>
    public static RgbaImage RenderIcon(string svgPath, int size)
    {
        using var svg = new SKSvg();
        using var picture = svg.Load(svgPath) ?? throw new InvalidDataException($"{svgPath} is not a readable SVG");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException($"{svgPath} has no size");
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var scale = Math.Min(size / bounds.Width, size / bounds.Height);
            canvas.Translate((size - bounds.Width * scale) / 2, (size - bounds.Height * scale) / 2);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }
        return RgbaImage.From(bitmap);
    }

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
