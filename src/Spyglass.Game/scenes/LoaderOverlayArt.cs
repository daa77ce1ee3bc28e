using Spyglass.Engine.Resources;

namespace Spyglass.Game.Scenes;

/// <summary>The loading spinner's picture, drawn in code once per run. Thread-safe (lazy).</summary>
internal static class LoaderOverlayArt
{
    public const int SpinnerSize = 150;

    private static readonly Lazy<Sprite> spinner = new(() => Ring("loader/spinner", SpinnerSize, 16));

    public static Sprite Spinner => spinner.Value;

    /// <summary>A white ring that fades from a round head to nothing over most of a turn: it reads as motion when turned.</summary>
    private static Sprite Ring(string name, int size, float thickness)
    {
        var rgba = new byte[size * size * 4];
        var c = size / 2f;
        var outer = c - 2;
        var inner = outer - thickness;
        var mid = (outer + inner) / 2;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - c;
                var dy = c - (y + 0.5f);
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var band = Math.Clamp(MathF.Min(r - inner, outer - r) + 0.5f, 0, 1);
                // Turn measured from the head (pointing up) against the spin, so the tail trails behind.
                var turn = (MathF.Atan2(-dx, dy) / (2 * MathF.PI) + 1) % 1;
                var tail = Math.Clamp(1 - turn / 0.85f, 0, 1);
                var a = band * tail * tail;
                // The head is a round cap rather than a cut.
                var hx = dx;
                var hy = dy - mid;
                var cap = Math.Clamp(thickness / 2 - MathF.Sqrt(hx * hx + hy * hy) + 0.5f, 0, 1);
                a = MathF.Max(a, cap);
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * 255 + 0.5f);
            }
        return new Sprite(new Texture(name, size, size, rgba), name);
    }
}
