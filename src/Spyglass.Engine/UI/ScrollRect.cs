/*
 * Turns drags, wheel input and normalized positions into changes of the content's anchored
 * position, and lets LateUpdate add spring-back, inertia and change events. The handlers and
 * LateUpdate share viewBounds and contentBounds, which are snapshots: UpdateBounds has to run
 * after a move or resize and before CalculateOffset or a normalized position reads them. While a
 * drag is on, LateUpdate measures the velocity; after the release it spends that velocity. The
 * prev fields hold the state at the last recorded change and decide whether listeners are told.
 */
using System.Numerics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (this object's
/// rect unless set). Bounds are compared in the viewport's local space, so a scaled (zoomed) content
/// scrolls over its scaled size. Clamped stops at the edges; Elastic lets the content be pulled past
/// them and springs back in about <see cref="Elasticity"/> seconds; Unrestricted never holds it. After a
/// release the content keeps its velocity, which decays by <see cref="DecelerationRate"/> per second.
/// Movement runs in LateUpdate on real (unscaled) time; <see cref="OnValueChanged"/> fires there with the
/// normalized position whenever the content moved or the sizes changed. Setting the content's anchored
/// position directly is fine; the view applies its bounds in the next LateUpdate.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Pointer (viewport space) and content position at the start of the drag; OnDrag works from
    /// this fixed pair, so errors don't add up from event to event.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Bounds viewBounds;
    private Bounds contentBounds;
    /// <summary>
    /// State as of the last change LateUpdate recorded; prevPosition also serves as the starting
    /// point for measuring drag velocity.
    /// </summary>
    private Bounds prevViewBounds;
    private Bounds prevContentBounds;
    private Vector2 prevPosition;
    /// <summary>
    /// False until the first LateUpdate with content has recorded a state; that first recording
    /// raises no event.
    /// </summary>
    private bool hasPrev;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; null uses this object's own rect.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes (roughly) to spring back inside the bounds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    /// <summary>Canvas units per second, in the viewport's space.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Resolved on each use, so a new Viewport counts from the next bounds update.
    /// </summary>
    protected RectTransform ViewRect => Viewport ?? Transform as RectTransform
        ?? throw new InvalidOperationException($"scroll view '{Name}' needs a rect transform");

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- normalized position: 0 shows the left/bottom edge of the content, 1 the right/top ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Divides the distance from the content's low edge to the view's low edge by the hidden
    /// length. With a view of 0..100 and content at -50..250, 200 units are hidden and the result
    /// is 50 / 200 = 0.25. With nothing hidden the division is skipped and the answer is 0 or 1.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var hidden = contentBounds.SizeOn(axis) - viewBounds.SizeOn(axis);
        if (hidden <= 0.0001f) return viewBounds.MinOn(axis) > contentBounds.MinOn(axis) + 0.0001f ? 1 : 0;
        return (viewBounds.MinOn(axis) - contentBounds.MinOn(axis)) / hidden;
    }

    /// <summary>
    /// Inverse of GetNormalizedPosition: for 0.25 with 200 units hidden and the view starting at 0,
    /// the content's low edge must be at -50. The value isn't clamped, so anything outside 0..1
    /// goes past an edge until LateUpdate applies the bounds. The position is written directly, so
    /// this also works on an axis that Horizontal or Vertical has turned off. Only the moved axis
    /// loses its velocity.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        var hidden = contentBounds.SizeOn(axis) - viewBounds.SizeOn(axis);
        var wantedMin = viewBounds.MinOn(axis) - value * hidden;
        var delta = wantedMin - contentBounds.MinOn(axis);
        if (MathF.Abs(delta) < 0.0001f) return;
        var ap = Content.AnchoredPosition;
        if (axis == 0) ap.X += delta; else ap.Y += delta;
        Content.AnchoredPosition = ap;
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        UpdateBounds();
    }

    // ---- pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        // Without a canvas the point can't be converted; dragging then stays false and OnDrag
        // ignores the gesture.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out pointerStartLocal)) return;
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local)) return;
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        // The bounds describe the content where it is now, so the offset is asked for the step
        // from there to the wanted position. Adding it puts the content exactly at the edge.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            // Gives back part of the pull that was just removed. Pulled 50 units past the edge of
            // a 100 unit view, the content shows about 21.6 units beyond it.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.SizeOn(0));
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.SizeOn(1));
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        delta.Y = -delta.Y; // wheel away from the player scrolls the view up, so the content moves down
        // With a single scroll axis enabled, the stronger movement on the other axis drives it, so
        // either wheel direction scrolls the view.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only Clamped is held here; in Elastic mode the wheel may push the content past an edge,
        // and LateUpdate springs it back.
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Common exit for drag, wheel and LateUpdate moves: a disabled axis keeps its current
    /// coordinate, and the bounds are refreshed after an actual move so later steps read current
    /// values.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A non-zero offset alone is enough to enter, which is how content placed out of bounds
        // from outside gets corrected. A zero dt skips the step, since SmoothDamp may divide by
        // it.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // Chosen per axis: one can spring back while the other still coasts. Speeds below
                // 1 unit per second are cut to 0 so the motion ends.
                if (Movement == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // half a second keeps about 0.37 of the speed, whether taken in one step or
                    // many.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
            }
            // Applied after the move, so inertia can't carry clamped content over an edge.
            if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            // Speed since the previous LateUpdate, blended in to smooth uneven pointer input: a
            // frame of 0.02 s contributes 20 percent, one of 0.1 s or longer replaces the old
            // value.
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (!Horizontal) velocity.X = 0;
        if (!Vertical) velocity.Y = 0;

        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || Content.AnchoredPosition != prevPosition)
        {
            // The new state is stored before the listeners run, so a move made by a listener
            // counts as a change in the next LateUpdate.
            var notify = hasPrev;
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = Content.AnchoredPosition;
            hasPrev = true;
            if (notify) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>
    /// Ends a running drag too; after enabling again, OnDrag does nothing until a new OnBeginDrag.
    /// </summary>
    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    // ---- bounds ----

    private void UpdateBounds()
    {
        var view = ViewRect.Rect;
        viewBounds = new Bounds(view.Min, view.Max);
        // Without content both bounds are equal, so nothing is hidden and the normalized position
        // reads 0.
        if (Content is null) { contentBounds = viewBounds; return; }
        contentBounds = ContentBoundsInView();
        // A content smaller than the view is treated as view-sized, placed by its pivot.
        var size = contentBounds.Max - contentBounds.Min;
        var center = (contentBounds.Min + contentBounds.Max) / 2;
        var excess = (viewBounds.Max - viewBounds.Min) - size;
        var pivot = Content.Pivot;
        // The shift keeps the pivot's side in place. Content at 0..60 in a 100 unit view has an
        // excess of 40: pivot 0 moves the centre from 30 to 50, giving 0..100, while pivot 1 moves
        // it to 10, giving -40..60.
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.SizeOn(0); }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.SizeOn(1); }
        contentBounds = new Bounds(center - size / 2, center + size / 2);
    }

    /// <summary>
    /// Goes through world space because the content may be scaled or rotated against the view;
    /// rotated content yields its bounding box. Content must not be null, which UpdateBounds checks
    /// first.
    /// </summary>
    private Bounds ContentBoundsInView()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Content!.GetWorldCorners(corners);
        var toView = ViewRect.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], toView);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Bounds(min, max);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to sit inside the bounds.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = contentBounds.Min;
        var max = contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            var maxOffset = viewBounds.Max.X - max.X;
            var minOffset = viewBounds.Min.X - min.X;
            // A gap at the low edge pulls the content back, one at the high edge pushes it
            // forward: in a 0..100 view, content at 30..330 gives -30 and at -250..50 gives 50.
            // Both gaps at once would need content smaller than the view, which UpdateBounds
            // widens. The tolerance keeps rounding errors from starting a correction.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = viewBounds.Max.Y - max.Y;
            var minOffset = viewBounds.Min.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Visible part of an overpull, with its sign: it grows ever more slowly and stays below the
    /// view size. A pull of 100 in a 100 unit view shows about 35.5. An empty view gives 0 instead
    /// of dividing by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped spring towards <paramref name="target"/> (the usual game-maths smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; the value then lands
        // on the target and the velocity becomes 0, so there is no swing back. The division needs
        // dt above 0, which LateUpdate ensures.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    /// <summary>
    /// Corners in the viewport's local space. Being a record struct, it compares by value, which
    /// the change test in LateUpdate depends on.
    /// </summary>
    private readonly record struct Bounds(Vector2 Min, Vector2 Max)
    {
        public float MinOn(int axis) => axis == 0 ? Min.X : Min.Y;
        public float SizeOn(int axis) => axis == 0 ? Max.X - Min.X : Max.Y - Min.Y;
    }
}
