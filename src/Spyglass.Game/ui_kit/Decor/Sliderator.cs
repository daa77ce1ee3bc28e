/*
 * Moves the target's anchored position between two points, using only X and Y of the vectors.
 * DoSlide plays a single pass and replaces the one before, while Loop repeats until StopLoop. Both
 * get their tween from Move, and OnDisable kills both.
 */
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;

namespace Spyglass.Game.UiKit;

/// <summary>Slides a UI rectangle between two anchored positions, once (<see cref="Tween"/>) or back and forth for ever.</summary>
public sealed class Sliderator : Behaviour
{
    public RectTransform? target;
    public Vector3 from, to;
    public Ease easing = Ease.OutQuad;
    public float duration = 0.5f;
    public float delay;
    public bool silentOnEnable;
    public bool loopOnEnable;
    public LoopType loopType = LoopType.Yoyo;
    public Tween? loopTween;

    private Tween? slide;

    protected override void OnEnable()
    {
        // Zero times put the target straight at the end point. If loopOnEnable is set too, Loop
        // then takes it back to the start.
        if (silentOnEnable) DoSlide(0, 0);
        if (loopOnEnable) Loop();
    }

    protected override void OnDisable()
    {
        StopLoop();
        slide?.Kill();
        slide = null;
    }

    public void Tween() => DoSlide(duration, delay);

    public void DoSlide(float duration, float delay)
    {
        if (target is null) return;
        slide?.Kill();
        slide = null;
        target.AnchoredPosition = new Vector2(from.X, from.Y);
        // Both must be zero or less to skip the tween: DoSlide(0, 2) still waits two seconds at
        // the start point.
        if (duration <= 0 && delay <= 0)
        {
            target.AnchoredPosition = new Vector2(to.X, to.Y);
            return;
        }
        slide = Move(duration, delay);
    }

    public void Loop()
    {
        // A running loop is kept, so changed points or timing need StopLoop first.
        if (loopTween is not null || target is null) return;
        target.AnchoredPosition = new Vector2(from.X, from.Y);
        loopTween = Move(duration, delay).SetLoops(-1, loopType);
    }

    public void StopLoop()
    {
        loopTween?.Kill();
        loopTween = null;
    }

    private Tweener Move(float seconds, float wait)
    {
        // The local copy ties the tween to this rectangle even if the target field changes later.
        var rt = target!;
        return Game.Tweens.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, new Vector2(to.X, to.Y), seconds)
            .SetDelay(wait).SetEase(easing).SetTarget(this);
    }
}
