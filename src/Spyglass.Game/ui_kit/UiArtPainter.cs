/*
 * Paints pictures into pixel arrays and translates between a paint request and a text key. A key
 * method writes the parameters as colon-separated fields; Read splits and checks them, then
 * returns the size and a delegate that calls Panel, Disc or Backdrop later. Each painter fills a
 * new RGBA array, works out a pixel as straight-alpha floats and stores it through Put. Nothing is
 * kept between calls, so the result depends on the arguments alone. The field order in a key
 * method, its case in Read and the painter's parameters must change together.
 */
using System.Globalization;

namespace Spyglass.Game.UiKit;

/// <summary>
/// Paints the UI kit's panels, discs and backdrops pixel by pixel, and names each look with a key. Pure
/// and self-contained: the content tool compiles this same file to bake the looks the screens use into
/// the built content, so a baked picture and one painted at run time are the same bytes.
/// </summary>
public static class UiArtPainter
{
    /// <summary>A colour as the painter works with it: straight alpha, components 0..1 (the engine's colour maths).</summary>
    public readonly record struct Rgba(float R, float G, float B, float A)
    {
        public static readonly Rgba Clear = new(0, 0, 0, 0);
        public static readonly Rgba White = new(1, 1, 1, 1);

        public Rgba WithAlpha(float a) => this with { A = a };

        /// <summary>
        /// Blends alpha along with the colour and does not clamp t; the painters pass values within
        /// 0..1.
        /// </summary>
        public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
            a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

        /// <summary>
        /// The invariant culture matters because commas separate the components: a decimal comma
        /// would turn 0.5 into two pieces and ParseRgba would reject the colour.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{R},{G},{B},{A}");
    }

    public static string PanelKey(int width, int height, float radius, Rgba top, Rgba bottom, Rgba border, float borderWidth, float shadow) =>
        string.Create(CultureInfo.InvariantCulture, $"panel:{width}x{height}:{radius}:{top}:{bottom}:{border}:{borderWidth}:{shadow}");

    public static string DiscKey(int size, Rgba inner, Rgba outer, Rgba ring, float ringWidth) =>
        string.Create(CultureInfo.InvariantCulture, $"disc:{size}:{inner}:{outer}:{ring}:{ringWidth}");

    public static string BackdropKey(int width, int height, Rgba top, Rgba bottom, int spots, int seed) =>
        string.Create(CultureInfo.InvariantCulture, $"backdrop:{width}x{height}:{top}:{bottom}:{spots}:{seed}");

    /// <summary>Reads a key back: the picture's size and how to paint it.</summary>
    /// <exception cref="FormatException">the text is not a key as the methods above write them</exception>
    public static (int Width, int Height, Func<byte[]> Paint) Read(string key)
    {
        // Colours use commas and sizes an x, so colons part whole fields: 8 for a panel, 6 for a
        // disc or backdrop. A known name with another count falls through to the default case.
        var parts = key.Split(':');
        switch (parts[0])
        {
            case "panel" when parts.Length == 8:
                {
                    var (w, h) = ParseSize(parts[1]);
                    var (radius, top, bottom, border) = (ParseFloat(parts[2]), ParseRgba(parts[3]), ParseRgba(parts[4]), ParseRgba(parts[5]));
                    var (borderWidth, shadow) = (ParseFloat(parts[6]), ParseFloat(parts[7]));
                    // A malformed field has already thrown by this point, before any painting. The
                    // delegate holds the parsed values and paints a fresh array on each call.
                    return (w, h, () => Panel(w, h, radius, top, bottom, border, borderWidth, shadow));
                }
            case "disc" when parts.Length == 6:
                {
                    var size = ParseInt(parts[1]);
                    if (size <= 0) throw new FormatException($"'{key}' has no size");
                    var (inner, outer, ring, ringWidth) = (ParseRgba(parts[2]), ParseRgba(parts[3]), ParseRgba(parts[4]), ParseFloat(parts[5]));
                    return (size, size, () => Disc(size, inner, outer, ring, ringWidth));
                }
            case "backdrop" when parts.Length == 6:
                {
                    var (w, h) = ParseSize(parts[1]);
                    var (top, bottom, spots, seed) = (ParseRgba(parts[2]), ParseRgba(parts[3]), ParseInt(parts[4]), ParseInt(parts[5]));
                    // Enumerable.Range would throw a different exception for a negative count, and
                    // not until the delegate ran.
                    if (spots < 0) throw new FormatException($"'{key}' has a negative number of light spots");
                    return (w, h, () => Backdrop(w, h, top, bottom, spots, seed));
                }
            default:
                throw new FormatException($"'{key}' is not a panel, disc or backdrop key");
        }
    }

    /// <summary>A rounded rectangle with a vertical gradient, a border, a soft drop shadow and a gloss along the top.</summary>
    public static byte[] Panel(int width, int height, float radius, Rgba top, Rgba bottom, Rgba border, float borderWidth, float shadow)
    {
        var pixels = new byte[width * height * 4];
        var inset = shadow;
        // Leaves room for the shadow inside the picture, more below than above. With shadow 20 the
        // box starts 20 from the left and 10 from the top, and ends 20 from the right and 30 from
        // the bottom.
        float x0 = inset, y0 = inset * 0.5f, x1 = width - inset, y1 = height - inset * 1.5f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // The signed distance is negative inside the box, so coverage falls from 1 to 0
                // across one pixel centred on the edge; d = 0 gives one half.
                var d = RoundedBoxDistance(px, py, x0, y0, x1, y1, radius);
                var fillA = Math.Clamp(0.5f - d, 0, 1);
                var c = Rgba.Clear;
                if (shadow > 0)
                {
                    // Sampling higher up moves the shadow down. It is strongest up to 0.2 × shadow
                    // inside its own edge and gone 0.8 × shadow outside it, which still fits the
                    // margins above.
                    var sd = RoundedBoxDistance(px, py - shadow * 0.6f, x0, y0, x1, y1, radius);
                    var sa = Math.Clamp(1 - (sd + shadow * 0.2f) / shadow, 0, 1);
                    c = new Rgba(0, 0, 0, 0.35f * sa * sa);
                }
                if (fillA > 0)
                {
                    var t = Math.Clamp((py - y0) / Math.Max(1, y1 - y0), 0, 1);
                    var fill = Rgba.Lerp(top, bottom, t);
                    // With borderWidth 6, the border colour is complete from d = -5.5 outward.
                    if (borderWidth > 0 && d > -borderWidth) fill = Rgba.Lerp(fill, border, Math.Clamp(d + borderWidth + 0.5f, 0, 1));
                    // A soft highlight along the upper edge gives the surface some depth.
                    var gloss = Math.Clamp(1 - (py - y0) / (radius * 1.5f + 1), 0, 1) * 0.18f;
                    // White takes the fill's own alpha here, so the gloss brightens a translucent
                    // panel without making it more opaque.
                    fill = Rgba.Lerp(fill, Rgba.White.WithAlpha(fill.A), gloss);
                    c = Over(fill.WithAlpha(fill.A * fillA), c);
                }
                Put(pixels, width, x, y, c);
            }
        }
        return pixels;
    }

    /// <summary>A filled disc with a radial gradient and an optional ring.</summary>
    public static byte[] Disc(int size, Rgba inner, Rgba outer, Rgba ring, float ringWidth)
    {
        var pixels = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var dist = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(r - dist, 0, 1);
                // Skipped pixels keep the array's initial zeros, which are fully transparent.
                if (a <= 0) continue;
                var c = Rgba.Lerp(inner, outer, Math.Clamp(dist / r, 0, 1));
                // For size 176 and ringWidth 16 the radius is 88, so the ring fades in between
                // distances 71.5 and 72.5.
                if (ringWidth > 0) c = Rgba.Lerp(c, ring, Math.Clamp(dist - (r - ringWidth) + 0.5f, 0, 1));
                Put(pixels, size, x, y, c.WithAlpha(c.A * a));
            }
        return pixels;
    }

    /// <summary>A vertical gradient with soft light spots placed by <paramref name="seed"/>.</summary>
    public static byte[] Backdrop(int width, int height, Rgba top, Rgba bottom, int spots, int seed)
    {
        var pixels = new byte[width * height * 4];
        var random = new Random(seed);
        // ToArray fixes the spots once; a lazy query would draw new random numbers for every
        // pixel. The order x, y, radius is part of the look, since changing it gives the same seed
        // another picture.
        var lights = Enumerable.Range(0, spots)
            .Select(_ => (x: random.NextSingle() * width, y: random.NextSingle() * height * 0.8f, r: (0.05f + random.NextSingle() * 0.12f) * width))
            .ToArray();
        for (var y = 0; y < height; y++)
        {
            var row = Rgba.Lerp(top, bottom, y / (float)(height - 1));
            for (var x = 0; x < width; x++)
            {
                var c = row;
                foreach (var (lx, ly, lr) in lights)
                {
                    var dx = x - lx;
                    var dy = y - ly;
                    var f = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy) / lr, 0, 1);
                    // A spot adds at most a quarter of the way to white, at its centre;
                    // overlapping spots build on each other's result.
                    c = Rgba.Lerp(c, Rgba.White, f * f * 0.25f);
                }
                Put(pixels, width, x, y, c);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Measures to a box shrunk by r, then subtracts r to round the corners. For a 100 by 60 box
    /// with r = 10, the centre gives -20 - 10 = -30 and the middle of a side gives 10 - 10 = 0.
    /// </summary>
    private static float RoundedBoxDistance(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        var cx = (x0 + x1) / 2;
        var cy = (y0 + y1) / 2;
        var hx = (x1 - x0) / 2 - r;
        var hy = (y1 - y0) / 2 - r;
        var qx = MathF.Abs(px - cx) - hx;
        var qy = MathF.Abs(py - cy) - hy;
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>
    /// Dividing by the combined alpha returns to straight alpha, hence the early exit at zero.
    /// White at 0.5 over black at 0.35 gives alpha 0.675 and colour 0.5 / 0.675, about 0.74.
    /// </summary>
    private static Rgba Over(Rgba top, Rgba under)
    {
        var a = top.A + under.A * (1 - top.A);
        if (a <= 0) return Rgba.Clear;
        return new Rgba(
            (top.R * top.A + under.R * under.A * (1 - top.A)) / a,
            (top.G * top.A + under.G * under.A * (1 - top.A)) / a,
            (top.B * top.A + under.B * under.A * (1 - top.A)) / a,
            a);
    }

    private static void Put(byte[] pixels, int width, int x, int y, Rgba c)
    {
        var i = (y * width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>
    /// Clamping comes before the cast to byte, as an out-of-range value would otherwise wrap round.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- reading keys back ----

    private static (int, int) ParseSize(string text)
    {
        var x = text.IndexOf('x', StringComparison.Ordinal);
        if (x < 0) throw new FormatException($"'{text}' is not WIDTHxHEIGHT");
        var (w, h) = (ParseInt(text[..x]), ParseInt(text[(x + 1)..]));
        if (w <= 0 || h <= 0) throw new FormatException($"'{text}' has no pixels");
        return (w, h);
    }

    /// <summary>
    /// Permits a sign but no spaces or separators; a number too large for int also ends as a
    /// FormatException.
    /// </summary>
    private static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{text}' is not a whole number");

    /// <summary>
    /// The Float style accepts exponents, which very small or large values are written with, such
    /// as 1E-05.
    /// </summary>
    private static float ParseFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{text}' is not a number");

    private static Rgba ParseRgba(string text)
    {
        var v = text.Split(',');
        if (v.Length != 4) throw new FormatException($"'{text}' is not R,G,B,A");
        return new Rgba(ParseFloat(v[0]), ParseFloat(v[1]), ParseFloat(v[2]), ParseFloat(v[3]));
    }
}
