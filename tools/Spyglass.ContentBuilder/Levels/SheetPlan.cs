using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>An icon baked into the art. Pixels of the art, origin top-left, y down; rotation clockwise.</summary>
public sealed record BakedPiece(
    string Icon, float X, float Y, float Size, float Rotation, bool Flip,
    float Fog, SKColor FogColor, bool Shadow, bool ContactShadow);

/// <summary>
/// A findable object. X/Y is the centre of its picture in art pixels (top-left origin, y down);
/// Width/Height are the picture's pixel size; Rotation is clockwise on screen.
/// </summary>
public sealed record PlacedTarget(
    string Name, string Item, string Icon, float IconSize, float X, float Y,
    int Width, int Height, float Rotation, float MarginWidth, float MarginHeight)
{
    public float HitWidth => Width + MarginWidth;
    public float HitHeight => Height + MarginHeight;

    /// <summary>Axis-aligned bounds of the rotated hit zone.</summary>
    public SKRect HitBounds
    {
        get
        {
            var r = Rotation * MathF.PI / 180f;
            var c = MathF.Abs(MathF.Cos(r));
            var s = MathF.Abs(MathF.Sin(r));
            var w = HitWidth * c + HitHeight * s;
            var h = HitWidth * s + HitHeight * c;
            return new SKRect(X - w / 2, Y - h / 2, X + w / 2, Y + h / 2);
        }
    }
}

public sealed class SheetPlan
{
    public required Recipe Recipe { get; init; }
    public List<BakedPiece> BackScenery { get; } = [];
    public List<BakedPiece> Clutter { get; } = [];
    public List<BakedPiece> FrontScenery { get; } = [];
    public List<PlacedTarget> Targets { get; } = [];

    public IEnumerable<BakedPiece> Baked => BackScenery.Concat(Clutter).Concat(FrontScenery);

    /// <summary>Art pixels per reference unit: the art is shown 1500 units high at 1x zoom.</summary>
    public float PixelsPerUnit => Recipe.ArtHeight / 1500f;
}

/// <summary>Drop-shadow and sprite geometry shared by the art and the object pictures.</summary>
public static class PieceGeometry
{
    public static readonly SKColor ShadowColor = new(20, 12, 8, 96);

    public static float ShadowOffset(float size) => size * 0.022f;

    public static float ShadowSigma(float size) => size * 0.014f;

    /// <summary>Transparent border around an object picture, room for its shadow.</summary>
    public static int SpritePad(float size) => (int)MathF.Ceiling(ShadowOffset(size) + 3 * ShadowSigma(size)) + 1;

    public static float Scale(Icon icon, float size) => size / MathF.Max(icon.Frame.Width, icon.Frame.Height);

    public static (int Width, int Height) SpriteSize(Icon icon, float size)
    {
        var s = Scale(icon, size);
        var pad = SpritePad(size);
        var w = (int)MathF.Ceiling(icon.Ink.Width * icon.Frame.Width * s) + 2 * pad;
        var h = (int)MathF.Ceiling(icon.Ink.Height * icon.Frame.Height * s) + 2 * pad;
        return (w, h);
    }
}
