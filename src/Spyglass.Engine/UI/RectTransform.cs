using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Rendering;

namespace Spyglass.Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed against its parent's rectangle by anchors (fractions
/// of the parent's rect), a pivot (fraction of its own rect), a size delta and an anchored position.
/// Local space is y-up like world space; the local origin is the pivot, so <see cref="Rect"/> runs from
/// -pivot×size to (1-pivot)×size. <see cref="Transform.LocalPosition"/> is the pivot's position in the
/// parent's local space and follows from the rect fields (setting it moves the anchored position).
/// <para>Rects are computed lazily and cached; changing a parent's size invalidates its subtree.
/// Under a parent that is not a rect transform the parent rect is taken as an empty rect at its origin.</para>
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;

    private bool rectDirty = true;
    private Rect rect;
    private Vector2 anchorReference;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { anchorMin = value; MarkRectDirty(); } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { anchorMax = value; MarkRectDirty(); } }
    }

    /// <summary>The point of the rect (0..1 on each axis) that the anchored position places and that scale and rotation turn about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; MarkRectDirty(); } }
    }

    /// <summary>Size beyond the distance between the anchors; with both anchors together, the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) { sizeDelta = value; MarkRectDirty(); } }
    }

    /// <summary>Position of the pivot relative to the anchor reference point (the anchors blended by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = sizeDelta - offset;
            AnchoredPosition = anchoredPosition + offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = sizeDelta + offset;
            AnchoredPosition = anchoredPosition + offset * pivot;
        }
    }

    /// <summary>This object's rectangle in its own local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            if (rectDirty) Recompute();
            return rect;
        }
    }

    public Vector2 Size => Rect.Size;

    public override Vector2 LocalPosition
    {
        get
        {
            if (rectDirty) Recompute();
            return anchorReference + anchoredPosition;
        }
        set
        {
            if (rectDirty) Recompute();
            AnchoredPosition = value - anchorReference;
        }
    }

    // The pivot is both the settable local position and the local origin.
    protected override Vector2 LocalOrigin => LocalPosition;

    protected override void OnParentChanged() => MarkRectDirty();

    /// <summary>Sets the size along one axis, keeping the anchors (and the pivot in place).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect().Size;
        var sd = sizeDelta;
        if (i == 0) sd.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sd.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Anchors the rect to one edge of the parent, <paramref name="inset"/> away from it, with this size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        var end = edge is RectEdge.Right or RectEdge.Top;
        float anchor = end ? 1 : 0;
        var aMin = anchorMin;
        var aMax = anchorMax;
        var sd = sizeDelta;
        var ap = anchoredPosition;
        if (axis == 0)
        {
            aMin.X = aMax.X = anchor;
            sd.X = size;
            ap.X = end ? -inset - size * (1 - pivot.X) : inset + size * pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = anchor;
            sd.Y = size;
            ap.Y = end ? -inset - size * (1 - pivot.Y) : inset + size * pivot.Y;
        }
        AnchorMin = aMin;
        AnchorMax = aMax;
        SizeDelta = sd;
        AnchoredPosition = ap;
    }

    /// <summary>Stretches the rect over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        var r = Rect;
        corners[0] = new Vector2(r.XMin, r.YMin);
        corners[1] = new Vector2(r.XMin, r.YMax);
        corners[2] = new Vector2(r.XMax, r.YMax);
        corners[3] = new Vector2(r.XMax, r.YMin);
    }

    /// <summary>Corners in world (canvas) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (var i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], m);
    }

    public Vector2[] GetWorldCorners()
    {
        var c = new Vector2[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The canvas this rect is drawn by (the nearest enabled canvas up the tree), or null.</summary>
    public Canvas? Canvas => Canvas.Of(this);

    /// <summary>
    /// The screen-pixel bounds of the rect (origin top-left, y down) as drawn by its canvas; the bounding
    /// box when rotated. Empty when the object is not under a canvas.
    /// </summary>
    public ScreenRect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas is null) return default;
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return canvas.WorldToScreenBounds(c);
        }
    }

    internal Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    private void Recompute()
    {
        var parentRect = ParentRect();
        var parentSize = parentRect.Size;
        var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        anchorReference = parentRect.Min + parentSize * Vector2.Lerp(anchorMin, anchorMax, pivot);
        rect = new Rect(-pivot * size, size);
        rectDirty = false;
    }

    /// <summary>This rect changed: it and every descendant recompute, and world matrices follow.</summary>
    internal void MarkRectDirty()
    {
        MarkRectDirtyTree(this);
        MarkWorldDirty();
    }

    private static void MarkRectDirtyTree(Transform t)
    {
        if (t is RectTransform r)
        {
            // A dirty rect has a dirty subtree already.
            if (r.rectDirty) return;
            r.rectDirty = true;
        }
        for (var i = 0; i < t.ChildCount; i++) MarkRectDirtyTree(t.GetChild(i));
    }
}
