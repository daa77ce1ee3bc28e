using Spyglass.Engine;
using Spyglass.Engine.Resources;

namespace Spyglass.Game.UiKit;

/// <summary>Small symbols drawn at run time where the fonts have no glyph: the play triangle of a video offer.</summary>
public static class ShapeArt
{
    private sealed class Cache : Dictionary<string, Sprite>;

    /// <summary>A right-pointing triangle with rounded-off edges, <paramref name="size"/> pixels square.</summary>
    public static Sprite Play(GameInstance game, int size, Color color)
    {
        var cache = game.GetService<Cache>();
        if (cache is null)
        {
            cache = new Cache();
            game.SetService(cache);
        }
        var key = $"play:{size}:{color}";
        if (cache.TryGetValue(key, out var sprite)) return sprite;
        var pixels = new byte[size * size * 4];
        // Corners of the triangle, in pixels, with a little margin.
        float ax = size * 0.22f, ay = size * 0.12f, bx = size * 0.22f, by = size * 0.88f, cx = size * 0.9f, cy = size * 0.5f;
        var c32 = color.ToColor32();
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var d = MathF.Max(MathF.Max(Edge(px, py, ax, ay, bx, by), Edge(px, py, bx, by, cx, cy)), Edge(px, py, cx, cy, ax, ay));
                var a = Math.Clamp(0.5f - d, 0, 1);
                if (a <= 0) continue;
                var i = (y * size + x) * 4;
                pixels[i] = c32.R;
                pixels[i + 1] = c32.G;
                pixels[i + 2] = c32.B;
                pixels[i + 3] = (byte)(c32.A * a);
            }
        sprite = new Sprite(new Texture(key, size, size, pixels));
        cache[key] = sprite;
        return sprite;
    }

    // Signed distance to the line through (x0,y0)-(x1,y1); negative on the triangle's side (corners in screen order, y down).
    private static float Edge(float px, float py, float x0, float y0, float x1, float y1)
    {
        var nx = y1 - y0;
        var ny = x0 - x1;
        var len = MathF.Sqrt(nx * nx + ny * ny);
        return -((px - x0) * nx + (py - y0) * ny) / len;
    }
}
