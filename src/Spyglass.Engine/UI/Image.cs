using System.Numerics;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI.Layout;

namespace Spyglass.Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins: for <see cref="FillMethod.Horizontal"/> Left/Right, Vertical Bottom/Top, Radial360 any of the four.</summary>
public enum FillOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// A sprite (or a plain colour without one) stretched over the rect, or filled part-way: horizontally,
/// vertically or radially. Fill amount 0..1. Its preferred layout size is the sprite's size.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; Horizontal uses Left (default) or Right, Vertical Bottom or Top.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills only: the direction the fill grows from its origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draws the sprite at its own proportions inside the rect, placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Taps on pixels with alpha below this (0..1) pass through; 0 tests the rect only.</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>Sizes the rect to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, SpriteSize.X);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, SpriteSize.Y);
    }

    private Vector2 SpriteSize => Sprite is null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height) * (100f / Sprite.PixelsPerUnit);

    /// <summary>The part of the rect the sprite covers (the whole rect unless the aspect is preserved).</summary>
    public Rect DrawnRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Sprite is null || r.Width <= 0 || r.Height <= 0) return r;
            var spriteRatio = Sprite.Aspect;
            var pivot = RectTransform.Pivot;
            if (spriteRatio > r.Width / r.Height)
            {
                var h = r.Width / spriteRatio;
                return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
            }
            var w = r.Height * spriteRatio;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
    }

    protected internal override void OnEmit(UiDrawContext draw)
    {
        var color = draw.Tint(this, Color);
        if (color.A == 0) return;
        var rect = DrawnRect;
        if (rect.Width == 0 || rect.Height == 0) return;
        var mesh = new ImageMesh(this, draw, rect, color);
        if (Type == ImageType.Simple || FillAmount >= 1) { mesh.Part(rect); return; }
        if (FillAmount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                var w = rect.Width * FillAmount;
                mesh.Part(FillOrigin == FillOrigin.Right ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : rect with { Width = w });
                break;
            case FillMethod.Vertical:
                var h = rect.Height * FillAmount;
                mesh.Part(FillOrigin == FillOrigin.Top ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : rect with { Height = h });
                break;
            default:
                mesh.Radial(FillOrigin, FillClockwise, FillAmount);
                break;
        }
    }

    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        if (AlphaHitTestMinimumThreshold <= 0 || Sprite is null) return true;
        var rect = DrawnRect;
        if (!rect.Contains(localPoint)) return false;
        var s = Sprite;
        var u = (localPoint.X - rect.X) / rect.Width;
        var v = (rect.YMax - localPoint.Y) / rect.Height;
        var alpha = s.Texture.AlphaAt(s.X + (int)(u * (s.Width - 1) + 0.5f), s.Y + (int)(v * (s.Height - 1) + 0.5f));
        return alpha / 255f >= AlphaHitTestMinimumThreshold;
    }

    // ---- layout ----

    public float MinWidth => 0;
    public float PreferredWidth => SpriteSize.X;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => SpriteSize.Y;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}

/// <summary>Turns parts of an image's rect into quads or triangles with the matching texture coordinates.</summary>
internal readonly ref struct ImageMesh
{
    private readonly Image image;
    private readonly UiDrawContext draw;
    private readonly Rect full;
    private readonly Color32 color;
    private readonly Vector2 uvMin;
    private readonly Vector2 uvMax;

    public ImageMesh(Image image, UiDrawContext draw, Rect full, Color32 color)
    {
        this.image = image;
        this.draw = draw;
        this.full = full;
        this.color = color;
        if (image.Sprite is { } s)
        {
            var tw = (float)s.Texture.Width;
            var th = (float)s.Texture.Height;
            uvMin = new Vector2(s.X / tw, s.Y / th);
            uvMax = new Vector2((s.X + s.Width) / tw, (s.Y + s.Height) / th);
        }
        else
        {
            uvMin = Vector2.Zero;
            uvMax = Vector2.One;
        }
    }

    private Texture? Texture => image.Sprite?.Texture;

    /// <summary>Texture coordinate of a local point; textures run top-down while local space runs up.</summary>
    private Vector2 Uv(Vector2 local) => new(
        uvMin.X + (local.X - full.X) / full.Width * (uvMax.X - uvMin.X),
        uvMin.Y + (full.YMax - local.Y) / full.Height * (uvMax.Y - uvMin.Y));

    public void Part(Rect r) =>
        draw.Quad(image, Texture, r, Uv(new Vector2(r.XMin, r.YMax)), Uv(new Vector2(r.XMax, r.YMin)), color);

    /// <summary>
    /// A pie of the rect from the origin's edge midpoint, sweeping <paramref name="amount"/> of a turn.
    /// Angles are taken in the rect's normalized square, so a quarter fill covers exactly one quadrant.
    /// </summary>
    public void Radial(FillOrigin origin, bool clockwise, float amount)
    {
        var start = origin switch
        {
            FillOrigin.Bottom => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            _ => 180f,
        };
        var dir = clockwise ? -1f : 1f;
        var sweep = amount * 360f;
        var end = start + dir * sweep;
        var center = full.Center;
        var prev = OnSquare(start);
        // Corners of the square sit at 45° + k·90°; walk those inside the sweep, in its direction.
        var m = clockwise ? MathF.Ceiling((start - 45f) / 90f) - 1 : MathF.Floor((start - 45f) / 90f) + 1;
        for (var k = 0; k < 5; k++)
        {
            var corner = 45f + 90f * (m + dir * k);
            if (dir * (corner - start) >= sweep) break;
            var p = OnSquare(corner);
            Slice(center, prev, p);
            prev = p;
        }
        Slice(center, prev, OnSquare(end));
    }

    private void Slice(Vector2 center, Vector2 a, Vector2 b)
    {
        if (a == b) return;
        draw.Triangle(image, Texture, center, Uv(center), a, Uv(a), b, Uv(b), color);
    }

    /// <summary>Where a ray from the centre at this angle leaves the rect.</summary>
    private Vector2 OnSquare(float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var n = d * t; // on the square [-1,1]²
        return new Vector2(full.X + (n.X + 1) * 0.5f * full.Width, full.Y + (n.Y + 1) * 0.5f * full.Height);
    }
}
