using System.Numerics;
using Spyglass.Engine.Resources;

namespace Spyglass.Game.Scenes;

/// <summary>
/// The loading overlay's pictures, drawn in code once per run: white shapes with soft edges that the
/// images tint. Thread-safe (lazy).
/// </summary>
internal static class LoaderOverlayArt
{
    public static readonly Vector2 PanelSize = new(720, 400);
    public const float PanelRadius = 44;
    public const float BorderWidth = 6;
    public const float ShadowSpread = 28;
    public const int SpinnerSize = 150;

    private static readonly Lazy<Sprite> panel = new(() => RoundedRect("loader/panel", PanelSize, PanelRadius, 1.2f, shade: true));
    private static readonly Lazy<Sprite> face = new(() =>
        RoundedRect("loader/face", PanelSize - new Vector2(BorderWidth * 2), PanelRadius - BorderWidth, 1.2f, shade: true));
    private static readonly Lazy<Sprite> shadow = new(() =>
        RoundedRect("loader/shadow", PanelSize + new Vector2(ShadowSpread * 2), PanelRadius + ShadowSpread, ShadowSpread, shade: false));
    private static readonly Lazy<Sprite> spinner = new(() => Ring("loader/spinner", SpinnerSize, 14));

    public static Sprite Panel => panel.Value;
    public static Sprite Face => face.Value;
    public static Sprite Shadow => shadow.Value;
    public static Sprite Spinner => spinner.Value;

    /// <summary>
    /// A rounded rectangle; <paramref name="feather"/> pixels of soft edge (large for a shadow).
    /// With <paramref name="shade"/> the lower part is a touch darker, so flat panels read as raised.
    /// </summary>
    private static Sprite RoundedRect(string name, Vector2 size, float radius, float feather, bool shade)
    {
        int w = (int)size.X, h = (int)size.Y;
        var rgba = new byte[w * h * 4];
        var half = new Vector2(w, h) / 2;
        for (var y = 0; y < h; y++)
        {
            var light = shade ? (byte)(255 - 18 * y / h) : (byte)255;
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                var q = Vector2.Abs(p) - (half - new Vector2(radius));
                var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
                var a = Math.Clamp(0.5f - outside / feather, 0, 1);
                if (!shade) a *= a; // shadows fall off gently
                var i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = light;
                rgba[i + 3] = (byte)(a * 255 + 0.5f);
            }
        }
        return new Sprite(new Texture(name, w, h, rgba), name);
    }

    /// <summary>A ring that fades from a solid head to nothing over most of a turn: it reads as motion when turned.</summary>
    private static Sprite Ring(string name, int size, float thickness)
    {
        var rgba = new byte[size * size * 4];
        var c = size / 2f;
        var outer = c - 2;
        var inner = outer - thickness;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - c;
                var dy = c - (y + 0.5f);
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var edge = Math.Clamp(MathF.Min(r - inner, outer - r) + 0.5f, 0, 1);
                // Angle from the head (pointing up), growing against the turn, so the tail trails behind.
                var turn = (MathF.Atan2(dx, dy) / (2 * MathF.PI) + 1) % 1;
                var tail = Math.Clamp(1 - turn / 0.8f, 0, 1);
                var a = edge * tail * tail;
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * 255 + 0.5f);
            }
        return new Sprite(new Texture(name, size, size, rgba), name);
    }
}
