using System.Numerics;
using Spyglass.Engine.UI;

namespace Spyglass.Game.UiKit;

/// <summary>
/// An image drawn everywhere except over a mask's rect: a dim with a window cut in it, for highlights.
/// It is drawn as up to four pieces around the hole, and takes taps only where it is drawn, so what
/// shows through the hole can be tapped. The hole is <see cref="mask"/>, or the nearest enclosing
/// <see cref="RectMask2D"/> or <see cref="Mask"/> when none is set (a clipping parent still clips, so
/// a cut-out over a whole screen sits beside its mask and names it here).
/// </summary>
public sealed class InvertedMaskImage : Image
{
    public RectTransform? mask;

    /// <summary>The hole in this image's local space, clamped to the image; null when it misses the image.</summary>
    public Rect? Hole
    {
        get
        {
            var m = mask ?? EnclosingMask();
            if (m is null) return null;
            var r = m.Rect;
            var toLocal = m.LocalToWorld * Transform.WorldToLocal;
            var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), toLocal);
            var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), toLocal);
            var own = DrawnRect;
            var xMin = Math.Max(Math.Min(a.X, b.X), own.XMin);
            var yMin = Math.Max(Math.Min(a.Y, b.Y), own.YMin);
            var xMax = Math.Min(Math.Max(a.X, b.X), own.XMax);
            var yMax = Math.Min(Math.Max(a.Y, b.Y), own.YMax);
            return xMax <= xMin || yMax <= yMin ? null : Rect.MinMax(xMin, yMin, xMax, yMax);
        }
    }

    /// <summary>The pieces drawn: the image minus the hole (the whole image when there is no hole).</summary>
    public IReadOnlyList<Rect> Pieces()
    {
        var r = DrawnRect;
        if (Hole is not { } h) return [r];
        var pieces = new List<Rect>(4);
        Add(pieces, Rect.MinMax(r.XMin, r.YMin, r.XMax, h.YMin)); // below
        Add(pieces, Rect.MinMax(r.XMin, h.YMax, r.XMax, r.YMax)); // above
        Add(pieces, Rect.MinMax(r.XMin, h.YMin, h.XMin, h.YMax)); // left
        Add(pieces, Rect.MinMax(h.XMax, h.YMin, r.XMax, h.YMax)); // right
        return pieces;
    }

    protected override void OnEmit(UiDrawContext draw)
    {
        var color = draw.Tint(this, Color);
        if (color.A == 0) return;
        var full = DrawnRect;
        if (full.Width <= 0 || full.Height <= 0) return;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (Sprite is { } s)
        {
            float tw = s.Texture.Width, th = s.Texture.Height;
            uvMin = new Vector2(s.X / tw, s.Y / th);
            uvMax = new Vector2((s.X + s.Width) / tw, (s.Y + s.Height) / th);
        }
        // Textures run top-down while local space runs up.
        Vector2 Uv(float x, float y) => new(
            uvMin.X + (x - full.X) / full.Width * (uvMax.X - uvMin.X),
            uvMin.Y + (full.YMax - y) / full.Height * (uvMax.Y - uvMin.Y));
        foreach (var p in Pieces())
            draw.Quad(this, Sprite?.Texture, p, Uv(p.XMin, p.YMax), Uv(p.XMax, p.YMin), color);
    }

    public override bool IsRaycastLocationValid(Vector2 localPoint) =>
        (Hole is not { } h || !h.Contains(localPoint)) && base.IsRaycastLocationValid(localPoint);

    private RectTransform? EnclosingMask()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t is RectTransform rt && (t.GameObject.GetComponent<RectMask2D>() is not null || t.GameObject.GetComponent<Mask>() is not null)) return rt;
        }
        return null;
    }

    private static void Add(List<Rect> pieces, Rect r)
    {
        if (r.Width > 0 && r.Height > 0) pieces.Add(r);
    }
}
