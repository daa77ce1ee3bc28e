using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.World;

/// <summary>
/// Draws a sprite at its object's transform: the sprite's pivot at the object's origin, its size
/// <see cref="Sprite.WorldSize"/> times the transform's scale, tinted by <see cref="Color"/>.
/// </summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Mirror the sprite about the object's origin.</summary>
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Whether world raycasts hit this sprite (objects with a collider use the collider instead).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Pixels with less alpha than this (0..1) let raycasts through; 0 hits the whole rectangle.</summary>
    public float AlphaHitThreshold { get; set; }

    /// <summary>The sprite's rectangle in the object's local space (flips applied); empty without a sprite.</summary>
    public (Vector2 min, Vector2 max) LocalBounds
    {
        get
        {
            if (Sprite is not { } s) return (Vector2.Zero, Vector2.Zero);
            var size = s.WorldSize;
            var min = -s.Pivot * size;
            var max = (Vector2.One - s.Pivot) * size;
            if (FlipX) (min.X, max.X) = (-max.X, -min.X);
            if (FlipY) (min.Y, max.Y) = (-max.Y, -min.Y);
            return (min, max);
        }
    }

    protected internal override void Emit(DrawList list, in WorldView view)
    {
        if (Sprite is not { } s || Color.A <= 0) return;
        var (min, max) = LocalBounds;
        var m = Transform.LocalToWorld * view.WorldToScreen;
        var tl = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var tr = Vector2.Transform(max, m);
        var br = Vector2.Transform(new Vector2(max.X, min.Y), m);
        var bl = Vector2.Transform(min, m);
        var lo = Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl));
        var hi = Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(br, bl));
        if (!view.Overlaps(lo, hi)) return;

        var uvMin = s.UvMin;
        var uvMax = s.UvMax;
        if (FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        list.AddQuad(s.Texture, tl, tr, br, bl, uvMin, uvMax, Color.ToColor32());
    }

    /// <summary>Whether the sprite covers <paramref name="world"/> (alpha tested when <see cref="AlphaHitThreshold"/> is above 0).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (Sprite is not { } s) return false;
        var local = Transform.InverseTransformPoint(world);
        var (min, max) = LocalBounds;
        if (local.X < min.X || local.Y < min.Y || local.X > max.X || local.Y > max.Y) return false;
        if (AlphaHitThreshold <= 0) return true;
        var fx = (local.X - min.X) / (max.X - min.X);
        var fy = (max.Y - local.Y) / (max.Y - min.Y);
        if (FlipX) fx = 1 - fx;
        if (FlipY) fy = 1 - fy;
        var px = s.X + (int)MathF.Min(s.Width - 1, fx * s.Width);
        var py = s.Y + (int)MathF.Min(s.Height - 1, fy * s.Height);
        return s.Texture.AlphaAt(px, py) / 255f >= AlphaHitThreshold;
    }
}
