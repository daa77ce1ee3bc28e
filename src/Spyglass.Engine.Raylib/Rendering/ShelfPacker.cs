namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Places rectangles on one fixed-size page in shelves (rows as tall as their tallest piece), left to
/// right, top to bottom. A piece goes on the first shelf it fits that is not much taller than itself, else on a new
/// shelf below; when none is left, the page is full. Glyphs of one size are nearly the same height, so
/// shelves waste little.
/// </summary>
internal sealed class ShelfPacker(int width, int height)
{
    // A piece may sit on a shelf up to this much taller than itself before a closer-fitting shelf is opened.
    private const float MaxShelfSlack = 1.25f;

    private readonly List<(int y, int height, int used)> shelves = new();
    private int bottom;

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>The height used so far (the bottom of the lowest shelf).</summary>
    public int UsedHeight => bottom;

    /// <summary>Where a <paramref name="w"/> × <paramref name="h"/> piece goes, or false when the page has no room for it.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        if (OnShelf(w, h, h * MaxShelfSlack, out x, out y)) return true;
        if (bottom + h <= Height)
        {
            shelves.Add((bottom, h, w));
            y = bottom;
            bottom += h;
            return true;
        }
        // No room below: any shelf tall enough will do.
        return OnShelf(w, h, float.MaxValue, out x, out y);
    }

    private bool OnShelf(int w, int h, float tallest, out int x, out int y)
    {
        x = y = 0;
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (h > s.height || s.height > tallest || s.used + w > Width) continue;
            x = s.used;
            y = s.y;
            shelves[i] = (s.y, s.height, s.used + w);
            return true;
        }
        return false;
    }
}
