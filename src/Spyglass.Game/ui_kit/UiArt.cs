using System.Collections.Concurrent;
using Spyglass.Engine;
using Spyglass.Engine.Resources;

namespace Spyglass.Game.UiKit;

/// <summary>
/// Panels, buttons, badges and backdrops drawn into pictures at run time: rounded rectangles with a
/// vertical gradient, a border and a soft drop shadow, anti-aliased. Made once per look and size and
/// kept for the whole run (one instance per game, as a service). The pictures are immutable, so the
/// cache is shared by every game in the process (the tests boot hundreds; each would redraw them all).
/// </summary>
public sealed class UiArt
{
    private static readonly ConcurrentDictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    public static UiArt For(GameInstance game)
    {
        var art = game.GetService<UiArt>();
        if (art is null)
        {
            art = new UiArt();
            game.SetService(art);
        }
        return art;
    }

    // The texture keeps the full key (it must be unique); the sprite's name is what a script reads in the UI
    // tree: "art/panel 380x130", not every colour of it.
    private static string ArtName(string key)
    {
        var parts = key.Split(':');
        return parts.Length > 1 ? $"art/{parts[0]} {parts[1]}" : "art/" + key;
    }

    /// <summary>A rounded rectangle <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public Sprite Panel(int width, int height, float radius, Color top, Color bottom, Color border = default,
        float borderWidth = 0, float shadow = 0)
    {
        var key = $"panel:{width}x{height}:{radius}:{top}:{bottom}:{border}:{borderWidth}:{shadow}";
        if (cache.TryGetValue(key, out var s)) return s;
        var pixels = new byte[width * height * 4];
        var inset = shadow;
        float x0 = inset, y0 = inset * 0.5f, x1 = width - inset, y1 = height - inset * 1.5f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var d = RoundedBoxDistance(px, py, x0, y0, x1, y1, radius);
                var fillA = Math.Clamp(0.5f - d, 0, 1);
                Color c = Color.Clear;
                if (shadow > 0)
                {
                    var sd = RoundedBoxDistance(px, py - shadow * 0.6f, x0, y0, x1, y1, radius);
                    var sa = Math.Clamp(1 - (sd + shadow * 0.2f) / shadow, 0, 1);
                    c = new Color(0, 0, 0, 0.35f * sa * sa);
                }
                if (fillA > 0)
                {
                    var t = Math.Clamp((py - y0) / Math.Max(1, y1 - y0), 0, 1);
                    var fill = Color.Lerp(top, bottom, t);
                    if (borderWidth > 0 && d > -borderWidth) fill = Color.Lerp(fill, border, Math.Clamp(d + borderWidth + 0.5f, 0, 1));
                    // A soft highlight along the upper edge gives the surface some depth.
                    var gloss = Math.Clamp(1 - (py - y0) / (radius * 1.5f + 1), 0, 1) * 0.18f;
                    fill = Color.Lerp(fill, Color.White.WithAlpha(fill.A), gloss);
                    c = Over(fill.WithAlpha(fill.A * fillA), c);
                }
                Put(pixels, width, x, y, c);
            }
        }
        s = new Sprite(new Texture(key, width, height, pixels), ArtName(key));
        cache[key] = s;
        return s;
    }

    /// <summary>A filled disc with an optional ring.</summary>
    public Sprite Disc(int size, Color inner, Color outer, Color ring = default, float ringWidth = 0)
    {
        var key = $"disc:{size}:{inner}:{outer}:{ring}:{ringWidth}";
        if (cache.TryGetValue(key, out var s)) return s;
        var pixels = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var dist = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(r - dist, 0, 1);
                if (a <= 0) continue;
                var c = Color.Lerp(inner, outer, Math.Clamp(dist / r, 0, 1));
                if (ringWidth > 0) c = Color.Lerp(c, ring, Math.Clamp(dist - (r - ringWidth) + 0.5f, 0, 1));
                Put(pixels, size, x, y, c.WithAlpha(c.A * a));
            }
        s = new Sprite(new Texture(key, size, size, pixels), ArtName(key));
        cache[key] = s;
        return s;
    }

    /// <summary>A vertical gradient for backdrops, with soft light spots for atmosphere.</summary>
    public Sprite Backdrop(int width, int height, Color top, Color bottom, int spots = 0, int seed = 7)
    {
        var key = $"backdrop:{width}x{height}:{top}:{bottom}:{spots}:{seed}";
        if (cache.TryGetValue(key, out var s)) return s;
        var pixels = new byte[width * height * 4];
        var random = new Random(seed);
        var lights = Enumerable.Range(0, spots)
            .Select(_ => (x: random.NextSingle() * width, y: random.NextSingle() * height * 0.8f, r: (0.05f + random.NextSingle() * 0.12f) * width))
            .ToArray();
        for (var y = 0; y < height; y++)
        {
            var row = Color.Lerp(top, bottom, y / (float)(height - 1));
            for (var x = 0; x < width; x++)
            {
                var c = row;
                foreach (var (lx, ly, lr) in lights)
                {
                    var dx = x - lx;
                    var dy = y - ly;
                    var f = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy) / lr, 0, 1);
                    c = Color.Lerp(c, Color.White, f * f * 0.25f);
                }
                Put(pixels, width, x, y, c);
            }
        }
        s = new Sprite(new Texture(key, width, height, pixels), ArtName(key));
        cache[key] = s;
        return s;
    }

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

    private static Color Over(Color top, Color under)
    {
        var a = top.A + under.A * (1 - top.A);
        if (a <= 0) return Color.Clear;
        return new Color(
            (top.R * top.A + under.R * under.A * (1 - top.A)) / a,
            (top.G * top.A + under.G * under.A * (1 - top.A)) / a,
            (top.B * top.A + under.B * under.A * (1 - top.A)) / a,
            a);
    }

    private static void Put(byte[] pixels, int width, int x, int y, Color c)
    {
        var i = (y * width + x) * 4;
        var c32 = c.ToColor32();
        pixels[i] = c32.R;
        pixels[i + 1] = c32.G;
        pixels[i + 2] = c32.B;
        pixels[i + 3] = c32.A;
    }
}
