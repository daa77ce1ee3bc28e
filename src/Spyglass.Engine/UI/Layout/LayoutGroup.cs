using System.Numerics;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.UI.Layout;

/// <summary>
/// Base of the components that place their children. Each layout pass runs, over the whole canvas,
/// <see cref="CalculateLayoutInputHorizontal"/> (children first), <see cref="SetLayoutHorizontal"/>
/// (parents first), then the same for the vertical axis. A group reports the size its children need as
/// its own layout element, so groups nest and a size fitter can wrap one. Subclasses (a grid that sizes
/// its cells to the rect, say) override the four steps and place children with <see cref="SetChildAlongAxis(RectTransform,int,float,float)"/>.
/// Axis 0 is horizontal, 1 vertical; positions along the vertical axis are measured down from the top.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    private readonly List<RectTransform> rectChildren = new();
    private Vector2 totalMin;
    private Vector2 totalPreferred;
    private Vector2 totalFlexible;

    public RectOffset Padding { get; set; } = new();
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' needs a rect transform to carry a {GetType().Name}");

    /// <summary>The children this group places, in order; refreshed at the start of each horizontal pass.</summary>
    protected List<RectTransform> RectChildren => rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (LayoutUtility.TakesPart(t.GetChild(i))) rectChildren.Add((RectTransform)t.GetChild(i));
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => totalMin.X;
    public virtual float PreferredWidth => totalPreferred.X;
    public virtual float FlexibleWidth => totalFlexible.X;
    public virtual float MinHeight => totalMin.Y;
    public virtual float PreferredHeight => totalPreferred.Y;
    public virtual float FlexibleHeight => totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    /// <summary>Records what the children need along an axis (padding included); read back as this group's layout sizes.</summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    /// <summary>0 start, 0.5 centre, 1 end of the axis for the child alignment.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();

    /// <summary>Where content of this size (padding excluded) starts so that it sits as the alignment says.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        var size = axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y;
        Place(rect, axis, pos, size, setSize: false, scale: 1);
    }

    /// <summary>Places a child and gives it <paramref name="size"/> along the axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) => Place(rect, axis, pos, size, true, 1);

    /// <summary>As <see cref="SetChildAlongAxis(RectTransform,int,float,float)"/>, for a child whose scale takes up room.</summary>
    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor) =>
        Place(rect, axis, pos, size, true, scaleFactor);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        var size = axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y;
        Place(rect, axis, pos, size, false, scaleFactor);
    }

    /// <summary>Clamps testing the lower bound first, so a range whose top is below its bottom gives the bottom.</summary>
    protected static float ClampLowFirst(float value, float low, float high) => value < low ? low : value > high ? high : value;

    private static void Place(RectTransform rect, int axis, float pos, float size, bool setSize, float scale)
    {
        // Anchored to the top-left corner of the group along the placed axis.
        var aMin = rect.AnchorMin;
        var aMax = rect.AnchorMax;
        var sd = rect.SizeDelta;
        var ap = rect.AnchoredPosition;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0;
            if (setSize) sd.X = size;
            ap.X = pos + size * rect.Pivot.X * scale;
        }
        else
        {
            aMin.Y = aMax.Y = 1;
            if (setSize) sd.Y = size;
            ap.Y = -pos - size * (1 - rect.Pivot.Y) * scale;
        }
        rect.AnchorMin = aMin;
        rect.AnchorMax = aMax;
        rect.SizeDelta = sd;
        rect.AnchoredPosition = ap;
    }
}
